using Content.Art;
using Content.Viewer;
using Rifleworks.Testing;

namespace Content.Tests;

/// <summary>The viewer at the window shapes players have: the whole rifle shows, clear of the readout and the key help.</summary>
public class ViewerFitTests
{
    public static TheoryData<int, int> Shapes => new() { { 800, 600 }, { 1024, 768 }, { 1280, 800 }, { 1280, 720 }, { 2560, 1080 }, { 1280, 600 } };

    private static GunViewer Open(ContentGame g, int width, int height)
    {
        g.Game.Host.ScreenSize = new Vector2(width, height);
        ViewerScene.Register(g.Game.Host.Scenes);
        SceneManager.LoadScene(ViewerScene.NAME);
        g.Game.Step();
        var viewer = Object.FindObjectOfType<GunViewer>()!;
        g.Game.StepUntil(() => viewer.Gun is not null, 30, "viewer shows a rifle");
        return viewer;
    }

    /// <summary>The rifle's bounds' corners as fractions of the picture (0..1 across and up).</summary>
    private static (float MinX, float MaxX, float MinY, float MaxY) Extent(GunViewer viewer)
    {
        var cam = Camera.main!;
        var b = SoftwareRenderer.VisibleBounds(viewer.Gun!.gameObject);
        float minX = 1, maxX = 0, minY = 1, maxY = 0;
        // The mesh vertices, not the box corners: a box turned by 45° reaches much further than the rifle.
        foreach (var mf in viewer.Gun.GetComponentsInChildren<MeshFilter>())
        {
            if (mf.sharedMesh is not { } mesh || mf.GetComponent<MeshRenderer>() is not { enabled: true }) continue;
            var m = mf.transform.localToWorldMatrix;
            foreach (var v in mesh.vertices)
            {
                var p = cam.WorldToViewportPoint(Vector3.Transform(v, m));
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
        }
        Assert.True(b.size.X > 0);
        return (minX, maxX, minY, maxY);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_whole_rifle_shows_between_the_readout_and_the_help_at_every_window_shape(int width, int height)
    {
        using var g = new ContentGame();
        var viewer = Open(g, width, height);
        var canvasHeight = SceneKitCanvasHeight(width, height);
        var top = 1 - (GunViewer.STATUS_HEIGHT + 18) / canvasHeight;
        var bottom = (GunViewer.HELP_HEIGHT + 12) / canvasHeight;
        // Side, three-quarter, top and every angle of a full turn.
        var angles = GunViewer.VIEWS.Select(v => (v.Yaw, v.Pitch)).Concat(Enumerable.Range(0, 12).Select(i => (i * 30f, viewer.pitch))).ToList();
        float widest = 0;
        foreach (var (yaw, pitch) in angles)
        {
            viewer.autoTurn = false;
            viewer.yaw = yaw; viewer.pitch = pitch;
            g.Game.Step();
            var e = Extent(viewer);
            var where = $"{width}x{height} yaw {yaw} pitch {pitch}: {e}";
            Assert.True(e.MinX >= 0 && e.MaxX <= 1, "cropped at the sides, " + where);
            Assert.True(e.MinY >= bottom && e.MaxY <= top, "under the texts, " + where);
            widest = MathF.Max(widest, MathF.Max(e.MaxX - e.MinX, (e.MaxY - e.MinY) / (top - bottom)));
        }
        // Fitted, not lost in the middle: at its widest the rifle spans most of the picture.
        Assert.True(widest > 0.7f, $"{width}x{height}: the rifle spans only {widest:P0}");
    }

    [Fact]
    public void A_window_changing_shape_keeps_the_rifle_fitted_and_the_zoom()
    {
        using var g = new ContentGame();
        var viewer = Open(g, 1280, 720);
        var wide = viewer.distance;
        g.Game.ScrollAt(new Vector2(600, 400), new Vector2(0, 1));
        g.Game.Host.ScreenSize = new Vector2(800, 600);
        g.Game.Step();
        Assert.True(viewer.distance > wide * 0.9f * 1.2f, $"{viewer.distance} at 4:3 against {wide} at 16:9");
        Assert.Equal(viewer.FitDistance(new Vector2(800, 600)) * viewer.zoom, viewer.distance, 3);
    }

    [Fact]
    public void The_top_view_looks_down_on_the_rifle()
    {
        using var g = new ContentGame();
        var viewer = Open(g, 1280, 720);
        var views = GunViewer.VIEWS.Select(v => v.Name).ToList();
        viewer.ShowView(views.IndexOf("top"));
        g.Game.Step();
        // The rifle's own up (its sights' side) must face the camera, which sits in front at −z.
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, viewer.Gun!.transform.localToWorldMatrix));
        var toCamera = Vector3.Normalize(Camera.main!.transform.position - viewer.turntable!.position);
        Assert.True(Vector3.Dot(up, toCamera) > 0.8f, $"up {up}, camera {toCamera}");
        // The three-quarter view also looks from a little above, never from under the rifle.
        viewer.ShowView(views.IndexOf("three-quarter"));
        g.Game.Step();
        up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, viewer.Gun.transform.localToWorldMatrix));
        Assert.True(Vector3.Dot(up, toCamera) > 0.1f, $"three-quarter: up {up}");
    }

    private static float SceneKitCanvasHeight(int width, int height)
    {
        // The viewer's canvas matches width and height equally: its scale is the geometric mean.
        var scale = MathF.Sqrt(width / Content.Interface.SceneKit.REFERENCE_WIDTH * (height / Content.Interface.SceneKit.REFERENCE_HEIGHT));
        return height / scale;
    }
}
