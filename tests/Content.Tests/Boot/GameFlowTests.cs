/*
 * Walks through the game's scenes by clicking buttons and pressing keys as a player would, and
 * checks where each step leads. Start registers the scenes with the host, loads the start-up scene
 * and, unless told otherwise, clicks past the title. A click only begins a change of scene, so
 * each one is followed by WaitFor, which steps the game until the new scene is active and the
 * loader is idle. Checks on the loader itself must come before that wait, while it is still
 * loading.
 */
using Content.Boot;
using Content.Chooser;
using Content.Menu;
using Content.Selection;
using Database;
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Content.Tests.Boot;

/// <summary>The game's scenes as registered for a run, played from the start-up scene through the loader.</summary>
public class GameFlowTests
{
    /// <summary>
    /// Single throws when no button or more than one carries the label, so call this only once the
    /// scene that owns the button is in.
    /// </summary>
    private static Button ButtonLabelled(string label) =>
        Object.FindObjectsOfType<Button>().Single(b => b.GetComponentInChildren<Text>()?.text == label);

    private static void WaitFor(TestGame game, string scene)
    {
        // The scene's name alone is not enough, as the loader may still be at work. A run that has
        // no loader yet counts as idle.
        game.StepUntil(() => SceneManager.GetActiveScene().name == scene && SceneLoader.Existing?.Loading is null, 120, "scene " + scene);
        // The menu opens the day's reward calendar over itself (before its first frame) while the day's
        // reward is uncollected: these walks close it.
        game.Step();
        if (SharedUIManager.DailyRewardPanel is { Showing: true } calendar)
        {
            calendar.Hide(false, null);
            game.Step();
        }
    }

    /// <summary>Starts the game from its start-up scene; the walks begin past the title, clicked as a player would.</summary>
    private static ContentGame Start(bool passTitle = true)
    {
        // The order matters: the run supplies the host, and the scenes must be registered there
        // before one can be loaded by name. The caller disposes the run.
        var run = new ContentGame();
        GameContent.Register(run.Game.Host);
        SceneManager.LoadScene(GameContent.StartScene);
        if (passTitle) PassTitle(run.Game);
        return run;
    }

    private static void PassTitle(TestGame game)
    {
        WaitFor(game, SceneNames.TITLE);
        game.Click(ButtonLabelled(TitleScene.PROMPT));
    }

    [Fact]
    public void The_games_scenes_take_the_build_order_and_the_start_up_leads_to_the_title_behind_the_panel_then_to_the_menu()
    {
        using var run = Start(passTitle: false);
        // The registered scenes of the build order must come first on the host, in that same
        // order. If three of them are registered, the host's first three names are compared and
        // later ones are ignored.
        Assert.Equal(SceneNames.BuildOrder.Where(run.Game.Host.Scenes.Contains), run.Game.Host.Scenes.Names.Take(SceneNames.BuildOrder.Count(run.Game.Host.Scenes.Contains)));
        Assert.Equal(1, run.Game.Host.Scenes.Names.ToList().IndexOf(SceneNames.MAIN_MENU));
        Assert.Equal(SceneNames.STARTUP, GameContent.StartScene);

        run.Game.StepFrames(2);
        // The reference is kept because the same panel is checked again after each change of
        // scene: it is hidden, not replaced.
        var panel = (LoadingPannelScript)SceneLoader.instance.listner!;
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal(SceneNames.TITLE, SceneLoader.instance.Loading);
        Assert.StartsWith("Loading.", panel.LoadingText!.text);

        WaitFor(run.Game, SceneNames.TITLE);
        Assert.False(panel.gameObject.activeSelf);
        run.Game.Click(ButtonLabelled(TitleScene.PROMPT));
        WaitFor(run.Game, SceneNames.MAIN_MENU);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void The_menu_leads_to_every_mode_and_each_stand_in_leads_back()
    {
        using var run = Start();
        WaitFor(run.Game, SceneNames.MAIN_MENU);
        Assert.False(ButtonLabelled(MenuScene.LOAD_LABEL).interactable);

        run.Game.Click(ButtonLabelled(MenuScene.PREBUILT_LABEL));
        WaitFor(run.Game, SceneNames.PRESET);
        Assert.Contains(Object.FindObjectsOfType<Text>(), t => t.text == SelectionScene.PRESET_TITLE);
        run.Game.Click(ButtonLabelled(SelectionScene.BACK_LABEL));
        WaitFor(run.Game, SceneNames.MAIN_MENU);

        run.Game.Click(ButtonLabelled(MenuScene.BUILD_LABEL));
        WaitFor(run.Game, SceneNames.CHOOSER);
        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void Saved_builds_unlock_the_load_button_and_are_listed_and_escape_goes_back()
    {
        // The title is held back so that the build is saved before the menu comes in and decides
        // whether its load button is enabled.
        using var run = Start(passTitle: false);
        var gun = GunsPersistent.GetGunFromSaved("Ar15", "Ar15")!;
        // The gun becomes ready over several frames, and it is saved only after that.
        run.Game.StepUntil(() => gun.Initialized, 60);
        GunsPersistent.SaveGun(gun, "Ar15", "Marksman");
        PassTitle(run.Game);
        WaitFor(run.Game, SceneNames.MAIN_MENU);

        run.Game.Click(ButtonLabelled(MenuScene.LOAD_LABEL));
        WaitFor(run.Game, SceneNames.SAVED_GUNS);
        Assert.Contains(Object.FindObjectsOfType<Text>(), t => t.text.Contains("Marksman"));

        // The key stays down for one step so that a frame sees it, and is let go before the next
        // scene is awaited.
        run.Game.Input().PressKey(KeyCode.Escape);
        run.Game.Step();
        run.Game.Input().ReleaseKey(KeyCode.Escape);
        WaitFor(run.Game, SceneNames.MAIN_MENU);
    }

    [Fact]
    public void The_choosers_continue_goes_through_the_loader_to_the_building_scene_whose_level_manager_makes_the_gun()
    {
        using var run = Start();
        WaitFor(run.Game, SceneNames.MAIN_MENU);
        run.Game.Click(ButtonLabelled(MenuScene.BUILD_LABEL));
        WaitFor(run.Game, SceneNames.CHOOSER);
        // This remembered name is where "Desert" comes from in the building scene; nothing in the
        // walk types it.
        PrefManager.SetLastGunName("Ar15", "Desert");
        run.Game.Click(ButtonLabelled(ChooserScene.AR15_LABEL));
        run.Game.Click(ButtonLabelled(ChooserScene.CONTINUE_LABEL));
        // One step lets the loader take up the click. WaitFor would run until loading is over, too
        // late for the two checks that follow.
        run.Game.Step();
        Assert.Equal(SceneNames.BUILDING, SceneLoader.instance.Loading);
        Assert.True(SceneLoader.instance.listner is LoadingPannelScript { gameObject.activeSelf: true });

        WaitFor(run.Game, SceneNames.BUILDING);
        var level = global::Build.LevelManager.Instance!;
        Assert.Equal(new GunSave("Ar15", "Desert", false, false), level.Save);
        Assert.Equal("Ar15", level.ModelGun!.Id);
        var gun = level.Gun!;
        Assert.Equal("Ar15-Desert", gun.gameObject.name);
        Assert.Same(SceneManager.GetActiveScene(), gun.gameObject.scene);
        // The gun exists before it is ready, so the errors are read only after it has finished
        // initialising.
        run.Game.StepUntil(() => gun.Initialized, 60, "gun initialised");
        Assert.Empty(run.Game.Errors);
    }
}
