/*
 * Checks the shooting range's layout at several window sizes, and the camera's field of view at
 * several aspect ratios. The layout tests pass a check to WithRange, which starts a game at the
 * given size, loads the range, waits for an initialised rifle and then runs the check. The checks
 * compare screen rectangles taken from the live interface, or count layout passes between frames.
 * The field-of-view test calls RangeViewFit directly and needs no game.
 */
using Content.Catalogues;
using Content.Simulation;
using Database;
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Content.Tests.Simulation;

/// <summary>The range seen in windows of every shape: the rifle on the bench stays clear of the close-up card, the read-outs legible on their plates.</summary>
public sealed class RangeViewFitTests
{
    /// <summary>
    /// The sizes run from nearly square, 1280 by 1024 at 1.25, to ultra-wide, 2560 by 1080 at about
    /// 2.37.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void The_rifle_on_the_bench_is_never_under_the_close_up(int width, int height) => WithRange(width, height, game =>
    {
        var cam = Camera.main!;
        var card = Object.FindObjectsOfType<RectTransform>(true).Single(r => r.name == "CloseUpCard");
        var cardRect = game.ScreenRectOf(card);
        var gun = global::Simulation.LevelManager.Instance!.Gun!;
        // Hidden parts are left out, since a build carries alternatives that are switched off and
        // cover nothing.
        var parts = gun.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.activeInHierarchy).ToList();
        Assert.NotEmpty(parts);
        foreach (var part in parts)
        {
            // Each part is judged by the centre of its bounds. Z is the depth in front of the
            // camera and must be positive, because a point behind it can still project to X and Y
            // values inside the window.
            var p = cam.WorldToScreenPoint(part.bounds.center);
            Assert.True(p.Z > 0 && p.X >= 0 && p.X <= width && p.Y >= 0 && p.Y <= height, $"{part.name} is off screen at {p}");
            Assert.False(cardRect.Contains(new Vector2(p.X, p.Y)), $"{part.name} at {p} is under the close-up card {cardRect}");
        }
    });

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_read_outs_over_the_hall_stand_whole_on_plates_clear_of_the_close_up_and_the_buttons(int width, int height) => WithRange(width, height, game =>
    {
        var card = game.ScreenRectOf(Object.FindObjectsOfType<RectTransform>(true).Single(r => r.name == "CloseUpCard"));
        // Hidden buttons are skipped, as a plate may lie where one would appear.
        var buttons = Object.FindObjectsOfType<Button>().Where(b => b.gameObject.activeInHierarchy).Select(b => (b.name, rect: game.ScreenRectOf(b))).ToList();
        var screen = new Rect(0, 0, width, height);
        foreach (var name in new[] { "GunName", "Rounds", "Hint" })
        {
            var text = Object.FindObjectsOfType<Text>().Single(t => t.name == name);
            Assert.NotEmpty(text.text);
            // The plate is a sibling of the text, found by name under their common parent, so that
            // parent's child name is part of what this test relies on.
            var plate = text.transform.parent!.Find(Content.Interface.Skin.PLATE_FACE)!.GetComponent<Image>()!;
            Assert.True(plate.enabled && plate.color.a >= 0.8f, $"{name} stands on no plate");
            var textRect = game.ScreenRectOf(text);
            var plateRect = game.ScreenRectOf(plate);
            // Laid at its whole width (nothing wraps or is cut) and inside its plate, which is on screen.
            Assert.True(text.rectTransform.rect.width >= text.preferredWidth - 0.01f, $"{name} is squeezed to {text.rectTransform.rect.width} of {text.preferredWidth}");
            Assert.True(textRect.xMin >= plateRect.xMin && textRect.xMax <= plateRect.xMax && textRect.yMin >= plateRect.yMin && textRect.yMax <= plateRect.yMax,
                $"{name} {textRect} spills out of its plate {plateRect}");
            Assert.True(plateRect.xMin >= 0 && plateRect.xMax <= screen.xMax && plateRect.yMin >= 0 && plateRect.yMax <= screen.yMax, $"{name}'s plate {plateRect} leaves the screen");
            Assert.False(plateRect.Overlaps(card), $"{name}'s plate {plateRect} runs under the close-up {card}");
            foreach (var (button, rect) in buttons)
                Assert.False(plateRect.Overlaps(rect), $"{name}'s plate {plateRect} runs under {button} {rect}");
        }
    });

    [Fact]
    public void The_plates_lay_the_range_out_again_only_when_a_read_out_changes() => WithRange(1280, 720, game =>
    {
        var ui = UiSystem.For(game.Host);
        game.StepFrames(5);
        // Taken after a few frames to settle. Equality over the next 30 frames shows that an idle
        // range does no layout work.
        var passes = ui.LayoutPasses;
        game.StepFrames(30);
        Assert.Equal(passes, ui.LayoutPasses);

        // A round chambered rewrites the rounds line: one pass, and the plate takes the new width.
        var rounds = Object.FindObjectsOfType<Text>().Single(t => t.name == "Rounds");
        var before = rounds.text;
        game.Click(Object.FindObjectsOfType<Button>().Single(b => b.name == "LoadButton"));
        // Chambering takes time, so the wait is on the text itself. The two frames after it let
        // the layout catch up before widths are compared.
        game.StepUntil(() => rounds.text != before, 120, "rounds rewritten");
        game.StepFrames(2);
        Assert.True(ui.LayoutPasses > passes);
        Assert.Equal(rounds.preferredWidth, rounds.rectTransform.rect.width, 1);
        // A new baseline, because the rewritten line has rightly added to the count.
        passes = ui.LayoutPasses;
        game.StepFrames(30);
        Assert.Equal(passes, ui.LayoutPasses);
    });

    /// <summary>
    /// The window size is fixed when the host is created, so each size needs a new game. The
    /// content must be registered before the scene is loaded, and the transfer object is cleared so
    /// that the range picks its own gun. The usings unwind in reverse, closing the game before its
    /// data folder is removed.
    /// </summary>
    private static void WithRange(int width, int height, Action<TestGame> check)
    {
        using var data = new TempFolder("rw-rangefit-");
        using var game = new TestGame(new GameHostOptions { DataDirectory = data.Path, Seed = 5, ScreenSize = new Vector2(width, height) });
        ContentAssets.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        new SimulationContent().Register(game.Host.Scenes);
        Content.Interface.LoadingCanvas.Register();
        PersistentManager.Instance.TransferObj = null;
        SceneManager.LoadScene(SimulationScene.NAME);
        game.StepUntil(() => global::Simulation.LevelManager.Instance?.Gun is { Initialized: true }, 60, "gun made and initialised");
        game.StepFrames(2);
        check(game);
    }

    /// <summary>
    /// Below an aspect of 2.2 the horizontal view is held by widening the vertical one: 2 x
    /// atan(tan(21°) x 2.2 / aspect). At 16:9 that is atan(0.384 x 1.2375), about 25.4°, doubled to
    /// 50.8°. At 21:9 the aspect is already above 2.2, so 42° stays.
    /// </summary>
    [Theory]
    [InlineData(2.2f, 42f)]         // the authored view
    [InlineData(21f / 9f, 42f)]     // wider windows keep it
    [InlineData(16f / 9f, 50.8f)]   // narrower ones open up to keep the sideways view
    [InlineData(4f / 3f, 64.7f)]
    public void The_field_of_view_opens_only_for_narrow_windows(float aspect, float expected) =>
        Assert.Equal(expected, RangeViewFit.FieldOfViewFor(42f, 2.2f, aspect), 1);
}
