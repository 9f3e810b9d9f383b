using Content.Boot;
using Content.TestRange;
using Rifleworks.Testing;

namespace Desktop.Tests;

/// <summary>
/// Where things of the test range are on a 1280×720 screen, worked out by loading the scene on a test
/// host: the same scene and camera the game draws, so window tests know where to click and look.
/// </summary>
internal static class RangeLayout
{
    public const string CLICK_SCRIPT = """
        frames 3
        expect-scene test-range
        expect-text "Hits: 0"
        click-object Target
        expect-particles Sparks 20
        expect-sound range-click 1
        expect-log "Range target pressed"
        expect-text "Hits: 1"
        expect-interactable "Reset" true
        screenshot range
        click "Reset"
        wait-text "Hits: 0" 1
        quit
        """;

    /// <summary>Pixel (origin top left) of a point of the range, on the side of an object facing the camera.</summary>
    private static (int X, int Y) ToPixel(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), (int)MathF.Round(720 - s.Y));
    }

    private static T WithRange<T>(Func<Camera, T> read)
    {
        using var game = new TestGame();
        GameContent.Register(game.Host);
        SceneManager.LoadScene(TestRangeScene.NAME);
        game.StepFrames(2);
        return read(Camera.main!);
    }

    /// <summary>The centre of the clickable target.</summary>
    public static (int X, int Y) Target() =>
        WithRange(cam => ToPixel(cam, GameObject.Find(TestRangeScene.TARGET)!.GetComponent<Collider>()!.bounds.center));

    /// <summary>The middle of each of the painted panel's four bands, on its face towards the camera.</summary>
    public static (int X, int Y)[] PanelBands() => WithRange(cam =>
    {
        var panel = GameObject.Find(TestRangeScene.PANEL)!.transform;
        var eye = cam.transform.position;
        var near = new[] { -0.1f, 0.1f }.OrderBy(z => Vector3.Distance(eye, panel.TransformPoint(new Vector3(0, 0, z)))).First();
        return new[] { -1.2f, -0.4f, 0.4f, 1.2f }.Select(x => ToPixel(cam, panel.TransformPoint(new Vector3(x, 0, near * 1.01f)))).ToArray();
    });

    public static readonly Color[] Tints = [RangeAssets.BlackTint, RangeAssets.RedTint, RangeAssets.GreenTint, RangeAssets.BlueTint];

    /// <summary>The tint a lit pixel shows: the one whose hue is closest (lighting changes brightness, not hue).</summary>
    public static int NearestTint(byte r, byte g, byte b)
    {
        var c = Vector3.Normalize(new Vector3(r, g, b) + new Vector3(1e-3f));
        var best = -1; var bestDot = float.MinValue;
        for (var i = 0; i < Tints.Length; i++)
        {
            var d = Vector3.Dot(c, Vector3.Normalize(new Vector3(Tints[i].r, Tints[i].g, Tints[i].b)));
            if (d > bestDot) { bestDot = d; best = i; }
        }
        return bestDot > 0.97f ? best : -1;
    }
}
