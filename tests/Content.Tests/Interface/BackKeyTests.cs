using Content.Chooser;
using Content.Gallery;
using Content.Interface;
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Content.Tests.Interface;

/// <summary>Escape, the back key: the open dialog first, then the open panel, then the screen's back action.</summary>
public class BackKeyTests
{
    private static TestGame OpenGallery(ContentGame g)
    {
        new GalleryScenes().Register(g.Game.Host.Scenes);
        SceneManager.LoadScene(GalleryScene.NAME);
        g.Game.StepFrames(10);
        return g.Game;
    }

    private static BackKey.Outcome Escape(TestGame game)
    {
        game.Key(KeyCode.Escape);
        game.StepFrames(20);
        return Object.FindObjectOfType<BackKey>()!.LastOutcome;
    }

    [Fact]
    public void Escape_answers_the_open_question_no_then_closes_a_notice_then_the_open_panel()
    {
        using var g = new ContentGame();
        var game = OpenGallery(g);
        var dialog = SharedUIManager.PopUpDialog!;

        game.ClickLabel("CONFIRMATION");
        game.StepFrames(20);
        Assert.Equal(BackKey.Outcome.ClosedDialog, Escape(game));
        Assert.False(dialog.Showing);
        game.Label("Last answer: NO");

        game.ClickLabel("NOTICE");
        game.StepFrames(20);
        Assert.Equal(BackKey.Outcome.ClosedDialog, Escape(game));
        game.Label("Notice closed");

        game.ClickLabel("LOADOUT PANEL");
        game.StepFrames(30);
        var panel = Object.FindObjectsOfType<ShowHidable>().Single(p => p.name == "LoadoutPanel");
        Assert.True(panel.Showing);
        Assert.Equal(BackKey.Outcome.ClosedPanel, Escape(game));
        Assert.False(panel.Showing);

        // Nothing open and no back on this screen: nothing happens.
        Assert.Equal(BackKey.Outcome.Nothing, Escape(game));
        Assert.Equal(GalleryScene.NAME, SceneManager.GetActiveScene().name);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Escape_while_typing_leaves_the_field_and_stays_on_the_screen()
    {
        using var g = new ContentGame();
        var game = OpenGallery(g);
        game.ClickLabel("LOADOUT PANEL");
        game.StepFrames(30);
        game.ClickLabel("Type a name…");
        game.Type("Fox");
        var field = Object.FindObjectOfType<InputField>()!;
        Assert.True(field.isFocused);
        Assert.Equal(BackKey.Outcome.LeftField, Escape(game));
        Assert.False(field.isFocused);
        Assert.True(Object.FindObjectsOfType<ShowHidable>().Single(p => p.name == "LoadoutPanel").Showing);
    }

    [Fact]
    public void Escape_runs_the_back_action_and_one_to_a_screen_still_to_come_keeps_the_player_here()
    {
        using var g = new ContentGame();
        var game = g.Game;
        Content.Boot.GameContent.Register(game.Host.Scenes, new ChooserContent());
        Content.Interface.LoadingCanvas.Register();
        SceneManager.LoadScene(ChooserScene.NAME);
        game.StepFrames(5);
        // The chooser goes back to the main menu; without one in this build it stays.
        Assert.Equal(BackKey.Outcome.WentBack, Escape(game));
        Assert.Equal(ChooserScene.NAME, SceneManager.GetActiveScene().name);

        game.ClickLabel(ChooserScene.CONTINUE_LABEL);
        game.StepUntil(() => SceneManager.GetActiveScene().name == GunPreviewScene.NAME, 60);
        game.StepFrames(5);
        game.Key(KeyCode.Escape);
        game.StepUntil(() => SceneManager.GetActiveScene().name == ChooserScene.NAME, 10, "back at the chooser");
        Assert.Empty(game.Errors);
    }
}
