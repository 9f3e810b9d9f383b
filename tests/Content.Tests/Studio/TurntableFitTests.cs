using Content.Studio;
using Rifleworks.Testing;

namespace Content.Tests.Studio;

/// <summary>Framing a turning rifle in a rectangle of the picture, through a real camera placed as the fit says.</summary>
public class TurntableFitTests
{
    /// <summary>A rifle-like outline: a long, low, thin box's corners and edge midpoints, off-centre on its axis a little.</summary>
    private static Vector3[] Rifle()
    {
        var points = new List<Vector3>();
        foreach (var x in new[] { -0.46f, 0f, 0.44f })
            foreach (var y in new[] { -0.13f, 0.12f })
                foreach (var z in new[] { -0.03f, 0.035f })
                    points.Add(new Vector3(x, y, z));
        return points.ToArray();
    }

    public static TheoryData<int, int, float, float, float, float, float> Frames => new()
    {
        // Screen, then the frame in pixels (x, y from the bottom left, width, height), and the camera's pitch.
        { 1280, 720, 40, 136, 856, 408, 7f },
        { 2560, 1080, 60, 204, 1924, 612, 7f },
        { 1280, 600, 33, 113, 927, 340, 0f },
        // Tall and narrow, far off to one side and low: the near end of the turn looms largest here.
        { 800, 600, 10, 10, 260, 500, 15f },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void The_whole_turn_shows_inside_the_frame_centred_in_it_and_filling_it_one_way(int width, int height, float x, float y, float w, float h, float pitch)
    {
        using var game = new TestGame(new GameHostOptions { ScreenSize = new Vector2(width, height) });
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.orthographic = false;
        camera.fieldOfView = 30f;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 50f;
        var rotation = MathEx.Euler(pitch, 0, 0);
        var screen = new Vector2(width, height);
        var frame = TurntableFit.Frame.Of(new Rect(x, y, w, h), screen, 0f);
        var outline = Rifle();

        var placement = TurntableFit.Fit(outline, rotation, camera.fieldOfView, screen.X / screen.Y, frame, 0.1f);
        camera.transform.position = TurntableFit.CameraOffset(placement, rotation, camera.fieldOfView, screen.X / screen.Y);
        camera.transform.rotation = rotation;

        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        for (var yaw = 0; yaw < 360; yaw += TurntableFit.YAW_STEP)
            foreach (var p in outline)
            {
                var s = camera.WorldToScreenPoint(Vector3.Transform(p, MathEx.Euler(0, yaw, 0)));
                Assert.True(s.Z > 0.1f - 1e-3f, $"yaw {yaw}: a point is {s.Z} in front of the camera");
                (x0, x1, y0, y1) = (MathF.Min(x0, s.X), MathF.Max(x1, s.X), MathF.Min(y0, s.Y), MathF.Max(y1, s.Y));
            }
        var swept = new Rect(x0, y0, x1 - x0, y1 - y0);
        Assert.True(x0 >= x - 0.5f && x1 <= x + w + 0.5f && y0 >= y - 0.5f && y1 <= y + h + 0.5f, $"the turn {swept} leaves the frame");
        Assert.True(MathF.Abs(swept.center.X - (x + w / 2)) < 1f && MathF.Abs(swept.center.Y - (y + h / 2)) < 1f, $"the turn {swept} is not centred in the frame");
        Assert.True(swept.width > w * 0.99f || swept.height > h * 0.99f, $"the turn {swept} does not fill the frame either way");
    }
}
