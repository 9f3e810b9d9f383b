using System.Runtime.CompilerServices;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Desktop.Tests.Window;

/// <summary>
/// Plays the gallery's script in the real window on a virtual screen: the strip is flung and snaps with
/// one tile centred, a name is typed, the confirmation is answered NO, and the screenshots show the
/// hover and disabled tints and the dimmed screen behind the dialog.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class GalleryWindowTests(VirtualScreen screen) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rifleworks-gallery-").FullName;

    public void Dispose()
    {
        foreach (var img in _images) Raylib.UnloadImage(img);
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string ScriptPath([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../src/Content/Gallery/ui-gallery.script"));

    [WindowFact]
    public void The_gallery_script_passes_and_its_screenshots_show_snapping_tints_and_the_dialog()
    {
        var shots = Path.Combine(_dir, "shots");
        var (code, output) = Run(["--scene", "ui-gallery", "--script", ScriptPath(), "--screenshot-dir", shots, "--mute"]);
        Assert.True(code == 0, output);

        // After the fling one tile is committed, and its accent frame sits in the middle of the strip.
        var dump = File.ReadAllText(Path.Combine(_dir, "after-fling.json"));
        Assert.Contains("Selected: ", dump);
        Assert.DoesNotContain("Selected: Fixed Stock", dump);
        var strip = Load(shots, "ui-gallery-strip");
        var (left, right) = AccentSpan(strip, y: 545);
        Assert.InRange((left + right) / 2f, 636, 644);

        var start = Load(shots, "ui-gallery");
        var hover = Load(shots, "ui-gallery-hover");
        // EQUIP is under the pointer after its click: brighter than before.
        Assert.True(Brightness(hover, 60, 165) > Brightness(start, 60, 165) + 0.05f, $"{Brightness(hover, 60, 165)} vs {Brightness(start, 60, 165)}");
        // LOCKED is drawn dimmer than a usable button of the same style (NOTICE).
        Assert.True(Brightness(start, 245, 165) < Brightness(start, 890, 230) - 0.03f, $"{Brightness(start, 245, 165)} vs {Brightness(start, 890, 230)}");

        var confirm = Load(shots, "ui-gallery-confirm");
        Assert.True(IsAccent(confirm.Get(580, 420)), "the dialog's YES button is not where it should be");
        Assert.True(Brightness(confirm, 60, 165) < Brightness(start, 60, 165) * 0.6f, "the screen behind the dialog is not dimmed");
    }

    private (int Code, string Output) Run(IEnumerable<string> args)
    {
        var run = GameProcess.Run(args, screen.EnvironmentFor(Path.Combine(_dir, "data")), TimeSpan.FromSeconds(90), workingDirectory: _dir);
        return (run.ExitCode, run.Output + "\n" + run.Errors);
    }

    private readonly List<Image> _images = new();

    private sealed class Shot(Image image)
    {
        public int Width => image.Width;
        public Color Get(int x, int y) => Raylib.GetImageColor(image, x, y);
    }

    private Shot Load(string dir, string name)
    {
        var path = Path.Combine(dir, name + ".png");
        Assert.True(File.Exists(path), $"no screenshot {name}");
        var img = Raylib.LoadImage(path);
        Assert.True(img.Width == 1280 && img.Height == 720, $"{name} is {img.Width}x{img.Height}");
        _images.Add(img);
        return new Shot(img);
    }

    private static bool IsAccent(Color c) => c.R > 200 && c.G is > 120 and < 190 && c.B < 80;

    private static float Brightness(Shot s, int x, int y)
    {
        var c = s.Get(x, y);
        return (c.R + c.G + c.B) / (3f * 255f);
    }

    private static (int Left, int Right) AccentSpan(Shot s, int y)
    {
        int left = -1, right = -1;
        for (var x = 0; x < s.Width; x++)
        {
            if (!IsAccent(s.Get(x, y))) continue;
            if (left < 0) left = x;
            right = x;
        }
        Assert.True(left >= 0, "no committed tile frame on the strip");
        return (left, right);
    }
}
