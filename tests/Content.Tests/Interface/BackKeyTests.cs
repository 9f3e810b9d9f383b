/*
 * Presses Escape in running scenes and reads from BackKey's LastOutcome which layer took the key.
 * Each test owns a ContentGame and registers the scenes it will load; OpenGallery does this for
 * the gallery. The Escape helper presses the key, lets the screen settle and returns the outcome.
 * The presses within a test depend on their order, since each one removes the layer that would
 * have caught the next.
 */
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
    /// <summary>
    /// The caller keeps and disposes the ContentGame; what comes back is only the game inside it.
    /// </summary>
    private static TestGame OpenGallery(ContentGame g)
    {
        new GalleryScenes().Register(g.Game.Host.Scenes);
        SceneManager.LoadScene(GalleryScene.NAME);
        g.Game.StepFrames(10);
        return g.Game;
    }

    /// <summary>
    /// The frames give a dialog or panel time to close before the caller checks Showing. BackKey is
    /// looked up after them, so the outcome comes from the one present by then.
    /// </summary>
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
        // Escape must give the same answer as a click on NO, not just take the dialog away.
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

        // Nothing open: the screen's own back, which on the gallery's first page is the quit question.
        Assert.Equal(BackKey.Outcome.WentBack, Escape(game));
        Assert.True(dialog.Showing);
        Assert.Equal(BackKey.Outcome.ClosedDialog, Escape(game));
        Assert.Equal(GalleryScene.NAME, SceneManager.GetActiveScene().name);
        Assert.False(game.Host.QuitRequested);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("viewer")]
    [InlineData("test-range")]
    [InlineData("ui-gallery")]
    public void Escape_on_a_scene_opened_on_its_own_asks_whether_to_quit_and_yes_quits(string scene)
    {
        using var g = new ContentGame();
        var game = g.Game;
        // All the scenes are registered in every case, and only the one named by the case is
        // loaded.
        Content.Viewer.ViewerScene.Register(game.Host.Scenes);
        new Content.TestRange.TestRangeContent().Register(game.Host.Scenes);
        new GalleryScenes().Register(game.Host.Scenes);
        SceneManager.LoadScene(scene);
        game.StepFrames(10);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);

        Assert.Equal(BackKey.Outcome.WentBack, Escape(game));
        var dialog = SharedUIManager.PopUpDialog!;
        Assert.True(dialog.Showing);
        game.Label(QuitQuestion.MESSAGE);
        // A second Escape answers no and the scene stays; asked again, YES quits.
        Assert.Equal(BackKey.Outcome.ClosedDialog, Escape(game));
        Assert.False(dialog.Showing);
        Assert.False(game.Host.QuitRequested);
        // The outcome of this press is not checked again; it only brings the question back so that
        // YES can be clicked.
        Escape(game);
        game.ClickLabel("YES");
        Assert.True(game.Host.QuitRequested);
        // Quitting only raises a request on the host. The scene stays active, so YES must not have
        // sent the player to another one.
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Escape_while_typing_leaves_the_field_and_stays_on_the_screen()
    {
        using var g = new ContentGame();
        var game = OpenGallery(g);
        // The panel is opened first so that Escape has two things it could close. The focused
        // field must win, and the panel must still be showing afterwards.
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
        // The key is pressed directly here because the wait that follows looks for the scene
        // change itself and allows it 10 steps, fewer than the Escape helper would run.
        game.Key(KeyCode.Escape);
        game.StepUntil(() => SceneManager.GetActiveScene().name == ChooserScene.NAME, 10, "back at the chooser");
        Assert.Empty(game.Errors);
    }
}
