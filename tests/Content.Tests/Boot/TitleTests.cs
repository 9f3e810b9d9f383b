using Content.Boot;
using Content.Tests.Menu;
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Content.Tests.Boot;

/// <summary>The title: what it shows, how a start leaves it for the menu once, the fade over the menu, and Escape.</summary>
public class TitleTests
{
    private static TitleScreen Title => Object.FindObjectOfType<TitleScreen>()!;

    private static List<TitleFade> Fades => Object.FindObjectsOfType<TitleFade>().ToList();

    /// <summary>Counts the arrivals at each scene from now on.</summary>
    private sealed class Arrivals : IDisposable
    {
        public readonly List<string> Names = new();
        public Arrivals() => SceneManager.sceneLoaded += OnLoaded;
        private void OnLoaded(Scene scene, LoadSceneMode mode) => Names.Add(scene.name);
        public void Dispose() => SceneManager.sceneLoaded -= OnLoaded;
    }

    private static MenuWorld AtTitle()
    {
        var w = new MenuWorld(SceneNames.TITLE);
        w.Game.StepUntil(() => Title.Gun is { Initialized: true }, 60, "the title's rifle");
        w.Game.Step();
        return w;
    }

    [Fact]
    public void The_start_up_leads_to_the_title_which_shows_the_painted_preset_turning_and_a_breathing_prompt()
    {
        using var w = new MenuWorld(SceneNames.STARTUP);
        w.WaitForScene(SceneNames.TITLE);
        w.Game.StepUntil(() => Title.Gun is { Initialized: true }, 60, "the title's rifle");
        var title = Title;
        Assert.Equal(TitleScene.HERO_GUN, title.Gun!.GunId);
        Assert.Contains(TitleScene.HERO_PRESET, title.Gun.gameObject.name);
        Assert.Contains(Object.FindObjectsOfType<Text>(), t => t.text == "RIFLEWORKS");
        // Only the shown family's template was made on the way.
        Assert.Equal([TitleScene.HERO_GUN], Model.Guns.Default!.Where(g => g.MadeTemplate is not null).Select(g => g.Id));

        var yaw0 = title.turntable!.localRotation;
        var alphas = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            w.Game.Step();
            alphas.Add(title.prompt!.color.a);
        }
        // Two seconds: the rifle has turned on (slowly, well under a quarter turn) and the prompt has breathed out and in.
        var turned = MathEx.Angle(yaw0, title.turntable.localRotation);
        Assert.InRange(turned, 5f, 45f);
        Assert.True(alphas.Max() - alphas.Min() > 0.5f, $"the prompt's opacity stays within {alphas.Min()}..{alphas.Max()}");
        Assert.Empty(w.Game.Errors);
    }

    public static TheoryData<string> Starts => new() { "click", "enter", "space" };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_click_enter_or_space_goes_to_the_menu_once_under_the_titles_fading_picture(string how)
    {
        using var w = AtTitle();
        using var arrivals = new Arrivals();
        var input = w.Game.Input();
        switch (how)
        {
            case "click": w.Game.ClickLabel(TitleScene.PROMPT); break;
            case "enter": w.Game.Key(KeyCode.Return); break;
            default: w.Game.Key(KeyCode.Space); break;
        }
        w.Game.Step();
        Assert.Equal(SceneNames.MAIN_MENU, SceneManager.GetActiveScene().name);
        var fade = Assert.Single(Fades);
        Assert.InRange(fade.Alpha, 0.5f, 1f);
        var picture = fade.Picture!;

        // The fade ends within its half second (plus a frame's slack) and takes its picture with it.
        w.Game.StepUntil(() => Fades.Count == 0, (int)(TitleFade.SECONDS * 60) + 10, "the fade over");
        Assert.True(picture.IsDestroyed);
        Assert.Equal([SceneNames.MAIN_MENU], arrivals.Names);
        Assert.Empty(w.Game.Errors);
    }

    /// <summary>A fresh run (nothing read yet) with the game's scenes, in a data folder of its own.</summary>
    private sealed class FreshRun : IDisposable
    {
        private readonly TempFolder _folder = new("rw-title-");
        public readonly TestGame Game;

        public FreshRun()
        {
            Game = new TestGame(new GameHostOptions { Seed = 5, DataDirectory = _folder.Path });
            GameContent.Register(Game.Host);
        }

        public void Dispose()
        {
            Game.Dispose();
            _folder.Dispose();
        }
    }

    /// <summary>
    /// The title opened straight, its catalogues not yet read: its first frame needs none of them. A
    /// click's press holds the rifle's making back, and a start before the rifle is shown never makes
    /// it: neither the template nor the rifle, and the menu takes over at once.
    /// </summary>
    [Theory]
    [InlineData("click on the first frame", 0)]
    [InlineData("click after the catalogues", 1)]
    [InlineData("click after the template", 2)]
    [InlineData("enter after the template", 2)]
    public void The_first_frame_waits_for_nothing_it_does_not_draw_and_an_early_start_makes_no_rifle(string how, int piecesFirst)
    {
        using var run = new FreshRun();
        var game = run.Game;
        SceneManager.LoadScene(SceneNames.TITLE);
        // The scene comes in at the end of this frame; the next is its first.
        game.StepFrames(2);
        Assert.Equal(SceneNames.TITLE, SceneManager.GetActiveScene().name);
        Assert.Contains(Object.FindObjectsOfType<Text>(), t => t.text == "RIFLEWORKS");
        Assert.Contains(Object.FindObjectsOfType<Text>(), t => t.text == TitleScene.PROMPT);
        Assert.False(Catalogues.ContentAssets.IsLoaded, "the title's first frame read the catalogues");

        game.StepFrames(piecesFirst);
        Assert.Equal(piecesFirst >= 1, Catalogues.ContentAssets.IsLoaded);
        var input = game.Input();
        if (how.StartsWith("enter", StringComparison.Ordinal))
        {
            input.PressKey(KeyCode.Return);
            game.Step();
            input.ReleaseKey(KeyCode.Return);
        }
        else
        {
            input.MovePointer(game.CentreOf(Title.prompt!));
            input.PressButton(0);
            // Held for a few frames, as a click is: the next piece waits for the start that is coming.
            game.StepFrames(5);
            input.ReleaseButton(0);
            game.Step();
        }
        game.Step();
        Assert.Equal(SceneNames.MAIN_MENU, SceneManager.GetActiveScene().name);
        var made = Model.Guns.Default!.Where(g => g.MadeTemplate is not null).Select(g => g.Id).ToList();
        Assert.Equal(piecesFirst >= 2 ? [TitleScene.HERO_GUN] : [], made);
        Assert.Empty(Object.FindObjectsOfType<Game.Gun>());
        Assert.Empty(game.Errors);
    }

    /// <summary>A press held on the title longer than a click starts nothing: the title goes on coming in, its rifle appears, and the start is the release.</summary>
    [Fact]
    public void A_press_held_on_the_title_lets_its_rifle_appear_and_starts_on_release()
    {
        using var run = new FreshRun();
        var game = run.Game;
        SceneManager.LoadScene(SceneNames.TITLE);
        game.StepFrames(2);
        var input = game.Input();
        input.MovePointer(game.CentreOf(Title.prompt!));
        input.PressButton(0);
        game.StepUntil(() => Title.Gun is { Initialized: true } && Title.turntable!.localScale == Vector3.One, 60, "the rifle shown under the held press");
        game.StepFrames(10);
        Assert.Equal(SceneNames.TITLE, SceneManager.GetActiveScene().name);
        Assert.False(Title.Leaving);

        input.ReleaseButton(0);
        game.StepFrames(2);
        Assert.Equal(SceneNames.MAIN_MENU, SceneManager.GetActiveScene().name);
        Assert.Single(Fades);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Behind the loading panel from the start-up, the title readies what a start needs at once while
    /// the panel's timed minimum runs: the catalogues (the menu builds on the very resource manager
    /// read then). The picture its last frame is kept in is made by the click, so none waits with the title.
    /// </summary>
    [Fact]
    public void Behind_the_loading_panel_the_title_reads_the_catalogues_and_the_click_makes_the_fades_picture()
    {
        using var run = new FreshRun();
        var game = run.Game;
        SceneManager.LoadScene(SceneNames.STARTUP);
        game.StepUntil(() => SceneManager.GetActiveScene().name == SceneNames.TITLE, 120, "the title");
        Assert.True(Catalogues.ContentAssets.IsLoaded, "the title came in without the catalogues read");
        var resources = ResourceManager.Instance;
        Assert.NotNull(resources);
        Assert.Null(FrameGrab.Of(game.Host).Spare);

        game.Step();
        Title.Begin();
        game.Step();
        Assert.Equal(SceneNames.MAIN_MENU, SceneManager.GetActiveScene().name);
        var picture = Assert.Single(Fades).Picture;
        Assert.NotNull(picture);
        Assert.Equal(game.Host.ScreenSize, new Vector2(picture!.width, picture.height));
        Assert.Same(resources, ResourceManager.Instance);
        Assert.Null(FrameGrab.Of(game.Host).Spare);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_second_start_in_the_same_frame_does_nothing_more_and_a_click_mid_fade_goes_to_the_menu()
    {
        using var w = AtTitle();
        using var arrivals = new Arrivals();
        var input = w.Game.Input();
        input.MovePointer(w.Game.CentreOf(Title.prompt!));
        input.PressButton(0);
        w.Game.Step();
        // The click lands with Enter and Space pressed in the same frame: one start.
        input.ReleaseButton(0);
        input.PressKey(KeyCode.Return);
        input.PressKey(KeyCode.Space);
        w.Game.Step();
        input.ReleaseKey(KeyCode.Return);
        input.ReleaseKey(KeyCode.Space);
        w.Game.Step();
        Assert.Equal(SceneNames.MAIN_MENU, SceneManager.GetActiveScene().name);
        Assert.Single(Fades);

        // Mid-fade the menu has the pointer: its calendar closes and BUILD leaves for the chooser.
        SharedUIManager.DailyRewardPanel!.Hide(false, null);
        w.Game.Step();
        Assert.InRange(Assert.Single(Fades).Alpha, 0.05f, 0.95f);
        w.Game.ClickLabel(Content.Menu.MenuScene.BUILD_LABEL);
        Assert.Equal(SceneNames.CHOOSER, SceneLoader.instance.Loading);
        Assert.Equal([SceneNames.MAIN_MENU], arrivals.Names);
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void Escape_asks_whether_to_quit_and_the_question_holds_the_start_back()
    {
        using var w = AtTitle();
        w.Game.Key(KeyCode.Escape);
        var dialog = SharedUIManager.PopUpDialog!;
        Assert.True(dialog.gameObject.activeSelf);
        Assert.Contains(Object.FindObjectsOfType<Text>(), t => t.text == TitleScreen.QUIT_MESSAGE);

        // Neither a key nor a second Escape starts the game while the question is open; Escape answers no.
        w.Game.Key(KeyCode.Return);
        w.Game.Key(KeyCode.Escape);
        w.Game.StepSeconds(0.5f);
        Assert.False(dialog.gameObject.activeSelf);
        Assert.False(Title.Leaving);
        Assert.Equal(SceneNames.TITLE, SceneManager.GetActiveScene().name);
        Assert.False(w.Game.Host.QuitRequested);

        w.Game.Key(KeyCode.Escape);
        w.Game.StepSeconds(0.3f);
        w.Game.ClickLabel("YES");
        Assert.True(w.Game.Host.QuitRequested);
        Assert.Empty(Fades);
    }
}
