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
        using var dir = new TempFolder("rw-desktop-");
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

    private const string NAME_SHOT = """
        wait-scene Title 10
        wait 0.3
        screenshot wide
        quit
        """;

    /// <summary>
    /// On a wide window the game's name is drawn well above the size of the interface's type: it must
    /// come from type made that large, not from a smaller atlas stretched. Stretched type has soft edges:
    /// many pixels part way between the backdrop and the letters for each pixel fully inside them.
    /// </summary>
    [WindowFact]
    public void The_games_name_stays_sharp_on_a_wide_window()
    {
        using var dir = new TempFolder("rw-desktop-");
        File.WriteAllText(dir.File("wide.txt"), NAME_SHOT);
        var run = GameProcess.Run(["--script", dir.File("wide.txt"), "--screenshot-dir", dir.Path, "--mute", "--size", "2560x1080"],
            screen.EnvironmentFor(dir.File("data")));
        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = Raylib.LoadImage(dir.File("wide.png"));
        try
        {
            Assert.Equal((2560, 1080), (shot.Width, shot.Height));
            // The name sits in the top fifth, in the middle half of the width.
            int x0 = shot.Width / 4, x1 = shot.Width * 3 / 4, y1 = shot.Height / 5;
            static float Light(Raylib_cs.Color c) => (c.R + c.G + c.B) / 3f;
            float letters = 0;
            for (var y = 0; y < y1; y++)
                for (var x = x0; x < x1; x++) letters = MathF.Max(letters, Light(Raylib.GetImageColor(shot, x, y)));
            int edge = 0, inside = 0;
            for (var y = 0; y < y1; y++)
            {
                // The backdrop beside the name, on the same row (it shades from side to side, slowly).
                var backdrop = Light(Raylib.GetImageColor(shot, x0, y));
                if (letters - backdrop < 60) continue;
                for (var x = x0; x < x1; x++)
                {
                    var t = (Light(Raylib.GetImageColor(shot, x, y)) - backdrop) / (letters - backdrop);
                    if (t > 0.8f) inside++;
                    else if (t > 0.2f) edge++;
                }
            }
            Assert.True(inside > 5000, $"the name was not found on the wide title ({inside} pixels of its letters)");
            // Type drawn from its own size gives about 0.09 here; the 64-pixel atlas stretched, about 0.2.
            var softness = (double)edge / inside;
            Assert.True(softness < 0.14, $"the name's edges are soft: {edge} edge pixels for {inside} inside its letters ({softness:F3})");
        }
        finally { Raylib.UnloadImage(shot); }
    }
}
