using System.Runtime.CompilerServices;
using Desktop.Tests.Window;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Desktop.Tests.Building;

/// <summary>
/// Plays the building scene in the real window as a player would, on a fresh data folder: opens the
/// stock, previews another, goes back, equips it, paints the upper receiver with a colour and a
/// camouflage, saves the build as "Desert Fox"; then starts the game again on the same folder, picks the
/// same family and checks the rifle looks the same.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class BuildingWindowTests(VirtualScreen screen) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rifleworks-building-").FullName;
    private readonly List<Image> _images = new();

    public void Dispose()
    {
        foreach (var img in _images) Raylib.UnloadImage(img);
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string Script(string name, [CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../src/Content/Building", name));

    [WindowFact]
    public void A_build_saved_in_the_window_comes_back_the_same_after_a_restart()
    {
        var shots = Path.Combine(_dir, "shots");
        var data = Path.Combine(_dir, "data");
        string[] common = ["--scene", "AR 15 or 308", "--screenshot-dir", shots, "--data-dir", data, "--mute"];
        var (code, output) = Run([.. common, "--script", Script("building.script")]);
        Assert.True(code == 0, output);
        (code, output) = Run([.. common, "--script", Script("building-reopen.script")]);
        Assert.True(code == 0, output);

        var saved = Load(shots, "building-saved");
        var reopened = Load(shots, "building-reopened");
        var start = Load(shots, "building-start");
        // The rifle's region: the same parts and paint after the restart, and not the bare rifle.
        Assert.True(Differing(saved, reopened) < 0.005f, $"{Differing(saved, reopened):P1} of the rifle differs after the restart");
        Assert.True(Differing(saved, start) > 0.02f, "the saved build looks like the bare rifle");
    }

    // Above the stand, which stays put while the rifle may stand a few pixels over.
    private static readonly (int X0, int Y0, int X1, int Y1) GUN = (240, 90, 1060, 405);

    // The stand centres the rifle by the shape it has when the scene opens, so a build reopened with a
    // longer stock stands a few pixels over: the second picture is matched at its best sideways shift.
    private const int MAX_SHIFT = 24;

    // Share of the rifle region's pixels whose colour differs by more than a tenth in some channel.
    private static float Differing(Image a, Image b)
    {
        var best = 1f;
        for (var dx = -MAX_SHIFT; dx <= MAX_SHIFT; dx += 2) best = Math.Min(best, Differing(a, b, dx));
        return best;
    }

    private static float Differing(Image a, Image b, int dx)
    {
        var (x0, y0, x1, y1) = GUN;
        var differ = 0;
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
            {
                var p = Raylib.GetImageColor(a, x, y);
                var q = Raylib.GetImageColor(b, x + dx, y);
                if (Math.Abs(p.R - q.R) > 25 || Math.Abs(p.G - q.G) > 25 || Math.Abs(p.B - q.B) > 25) differ++;
            }
        return differ / (float)((x1 - x0) / 2 * ((y1 - y0) / 2));
    }

    private Image Load(string dir, string name)
    {
        var path = Path.Combine(dir, name + ".png");
        Assert.True(File.Exists(path), $"no screenshot {name}");
        var img = Raylib.LoadImage(path);
        Assert.True(img.Width == 1280 && img.Height == 720, $"{name} is {img.Width}x{img.Height}");
        _images.Add(img);
        return img;
    }

    private (int Code, string Output) Run(IEnumerable<string> args)
    {
        var run = GameProcess.Run(args, screen.EnvironmentFor(Path.Combine(_dir, "data")), TimeSpan.FromSeconds(120), workingDirectory: _dir);
        return (run.ExitCode, run.Output + "\n" + run.Errors);
    }
}
