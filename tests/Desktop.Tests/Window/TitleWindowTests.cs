using Raylib_cs;

namespace Desktop.Tests.Window;

/// <summary>
/// The title in the real window: Enter leaves it, and the menu's first frames show the title's own
/// last picture laid over them, fading, until the menu stands alone.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class TitleWindowTests(VirtualScreen screen)
{
    private const string START = """
        wait-scene Title 10
        wait 1
        screenshot title
        key Enter
        screenshot fading
        expect-scene MainMenu
        wait 1.2
        screenshot menu
        quit
        """;

    /// <summary>Mean difference of two pictures over a grid of points, per channel, 0..255.</summary>
    private static double Difference(Image a, Image b)
    {
        double sum = 0;
        var n = 0;
        for (var y = 8; y < a.Height; y += 16)
            for (var x = 8; x < a.Width; x += 16)
            {
                var (p, q) = (Raylib.GetImageColor(a, x, y), Raylib.GetImageColor(b, x, y));
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                n += 3;
            }
        return sum / n;
    }

    [WindowFact]
    public void Leaving_the_title_fades_its_last_picture_out_over_the_menu()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("start.txt"), START);
        var run = GameProcess.Run(["--script", dir.File("start.txt"), "--screenshot-dir", dir.Path, "--mute", "--quality", "low"],
            screen.EnvironmentFor(dir.File("data")));
        Assert.True(run.ExitCode == 0, run.ToString());

        var title = Raylib.LoadImage(dir.File("title.png"));
        var fading = Raylib.LoadImage(dir.File("fading.png"));
        var menu = Raylib.LoadImage(dir.File("menu.png"));
        try
        {
            // A frame or two into the fade the picture is nearly the title's (its rifle has turned a little);
            // once over, the menu shows on its own, unlike the title.
            var apart = Difference(title, menu);
            var fade = Difference(title, fading);
            Assert.True(apart > 8, $"the menu looks like the title ({apart:F1})");
            Assert.True(fade < 0.4 * apart, $"the first fading frame is {fade:F1} from the title, against {apart:F1} for the menu alone");
            Assert.True(Difference(fading, menu) > 0.5 * apart, "the fading frame already looks like the menu alone");
        }
        finally
        {
            Raylib.UnloadImage(title);
            Raylib.UnloadImage(fading);
            Raylib.UnloadImage(menu);
        }
    }
}
