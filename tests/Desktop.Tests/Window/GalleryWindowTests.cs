using System.Diagnostics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Desktop.Tests.Window;

/// <summary>A window test: runs only where a virtual screen can be started (the xvfb package).</summary>
public sealed class GalleryWindowFactAttribute : FactAttribute
{
    public GalleryWindowFactAttribute()
    {
        if (GalleryWindowTests.FindOnPath("xvfb-run") is null)
            Skip = "needs a virtual screen: install the xvfb package (apt-get install -y xvfb)";
    }
}

/// <summary>
/// Plays the gallery's script in the real window on a virtual screen: the strip is flung and snaps with
/// one tile centred, a name is typed, the confirmation is answered NO, and the screenshots show the
/// hover and disabled tints and the dimmed screen behind the dialog.
/// </summary>
public sealed class GalleryWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rifleworks-gallery-").FullName;

    public void Dispose()
    {
        foreach (var img in _images) Raylib.UnloadImage(img);
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string ScriptPath([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../src/Content/Gallery/ui-gallery.script"));

    [GalleryWindowFact]
    public void The_gallery_script_passes_and_its_screenshots_show_snapping_tints_and_the_dialog()
    {
        var shots = Path.Combine(_dir, "shots");
        var (code, output) = Run(["--scene", "ui-gallery", "--script", ScriptPath(), "--screenshot-dir", shots, "--data-dir", Path.Combine(_dir, "data"), "--mute"]);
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
        var psi = new ProcessStartInfo(FindOnPath("xvfb-run")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _dir };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24" }) psi.ArgumentList.Add(a);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        psi.ArgumentList.Add(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet);
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rifleworks.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "the game did not end within 90 s\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + "\n" + stderr.Result);
    }

    internal static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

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
