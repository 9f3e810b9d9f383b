using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Desktop.Tests.Window;

/// <summary>From the start-up scene through the menu and the chooser to the building scene in a real window, behind the loading panel.</summary>
[Collection(WindowCollection.NAME)]
public class LoadingWindowTests(VirtualScreen screen)
{
    private static string ScriptPath([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../docs/screenshots/loading.script"));

    private static (int R, int G, int B) At(Image image, int x, int y)
    {
        var c = Raylib.GetImageColor(image, x, y);
        return (c.R, c.G, c.B);
    }

    private static bool Near((int R, int G, int B) c, int rgb, int tolerance = 12) =>
        Math.Abs(c.R - ((rgb >> 16) & 255)) <= tolerance && Math.Abs(c.G - ((rgb >> 8) & 255)) <= tolerance && Math.Abs(c.B - (rgb & 255)) <= tolerance;

    [WindowFact]
    public void Continue_shows_the_loading_panel_over_the_chooser_and_then_the_live_rifle()
    {
        using var dir = new TempFolder("rw-desktop-");
        var run = GameProcess.Run(["--script", ScriptPath(), "--screenshot-dir", dir.Path, "--mute", "--seed", "7"], screen.EnvironmentFor(dir.File("data")));
        Assert.True(run.ExitCode == 0, run.ToString());

        var loading = Raylib.LoadImage(dir.File("loading.png"));
        try
        {
            // The panel covers the whole screen in the skin's background: no part of the chooser shows at the corners.
            foreach (var (x, y) in new[] { (4, 4), (1275, 4), (4, 715), (1275, 715), (640, 600), (200, 300), (1100, 300) })
                Assert.True(Near(At(loading, x, y), 0x0f1216), $"({x},{y}) is {At(loading, x, y)}, not the panel");
            // The bar's track (or its fill) runs across the middle, under the label.
            Assert.True(Enumerable.Range(0, 20).Select(i => At(loading, 400 + i * 24, 436)).All(c => Near(c, 0x313a44) || Near(c, 0xf29c1f, 30)), "no bar under the label");
            // The game's name in light letters.
            Assert.True(Enumerable.Range(0, 160).Count(i => At(loading, 480 + i * 2, 315) is { R: > 150, G: > 150 }) > 10, "the game's name is not drawn");
        }
        finally { Raylib.UnloadImage(loading); }

        var building = Raylib.LoadImage(dir.File("building.png"));
        try
        {
            // The rifle lies across the stage above its stand: dark stock, receiver and handguard over the light
            // stage, along the row of that band that crosses most of it (the two families' outlines differ).
            var dark = Enumerable.Range(0, 13).Max(row => Enumerable.Range(0, 100).Count(i => At(building, 260 + i * 7, 200 + row * 10) is { R: < 80, G: < 80, B: < 90 }));
            Assert.True(dark > 30, $"only {dark} dark pixels across the middle: no rifle");
        }
        finally { Raylib.UnloadImage(building); }
    }
}
