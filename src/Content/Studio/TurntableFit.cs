namespace Content.Studio;

/// <summary>
/// Frames a rifle that turns about its vertical axis: how far a camera must stand so that the rifle, at
/// every angle of its turn, stays inside a chosen rectangle of the picture (not only the middle of it).
/// The camera looks along its own +z, tipped down by a pitch, and is placed so the turning axis's middle
/// shows at the rectangle's centre.
/// </summary>
public static class TurntableFit
{
    /// <summary>The angle between the turn's sampled positions, in degrees.</summary>
    public const int YAW_STEP = 10;

    /// <summary>Where in the picture the rifle goes: its centre and half sizes, in the picture's −1..1 coordinates (y up).</summary>
    public readonly record struct Frame(float CentreX, float CentreY, float HalfWidth, float HalfHeight)
    {
        /// <summary>A rectangle of a screen (pixels, origin bottom left) as a frame, less a margin (a fraction of each half).</summary>
        public static Frame Of(Rect pixels, Vector2 screen, float margin) => new(
            (pixels.center.X / screen.X) * 2f - 1f, (pixels.center.Y / screen.Y) * 2f - 1f,
            pixels.width / screen.X * (1f - margin), pixels.height / screen.Y * (1f - margin));
    }

    /// <summary>
    /// The switched-on meshes' points under <paramref name="root"/>, in the space <paramref name="toLocal"/>
    /// maps the world into, thinned to one per cell of <paramref name="cell"/> metres.
    /// </summary>
    public static Vector3[] Outline(GameObject root, Matrix4x4 toLocal, float cell = 0.01f)
    {
        var cells = new Dictionary<(int, int, int), Vector3>();
        var scale = 1f / cell;
        foreach (var mf in root.GetComponentsInChildren<MeshFilter>())
        {
            if (mf.sharedMesh is not { } mesh || mf.GetComponent<MeshRenderer>() is not { enabled: true }) continue;
            var m = mf.transform.localToWorldMatrix * toLocal;
            foreach (var v in mesh.vertices)
            {
                var p = Vector3.Transform(v, m);
                cells.TryAdd(((int)MathF.Round(p.X * scale), (int)MathF.Round(p.Y * scale), (int)MathF.Round(p.Z * scale)), p);
            }
        }
        return cells.Values.ToArray();
    }

    /// <summary>Where the camera goes: its distance along its view from the axis's middle, and where in the picture (−1..1, y up) that middle shows.</summary>
    public readonly record struct Placement(float Distance, Vector2 Aim);

    /// <summary>The offset from the axis's middle to the camera of a placement.</summary>
    public static Vector3 CameraOffset(Placement placement, Quaternion cameraRotation, float fieldOfView, float aspect)
    {
        var (tx, ty) = Tangents(fieldOfView, aspect);
        return -Vector3.Transform(new Vector3(placement.Aim.X * tx, placement.Aim.Y * ty, 1f), cameraRotation) * placement.Distance;
    }

    /// <summary>
    /// The nearest placement at which every point of <paramref name="outline"/> (relative to the axis's
    /// middle), turned through a whole turn about the vertical, shows inside <paramref name="frame"/>, with
    /// what it sweeps centred in the frame; no point nearer the camera than <paramref name="near"/>. Seen
    /// off the picture's centre, the end of a turning rifle nearest the camera looms larger on one side, so
    /// the axis is aimed off the frame's centre until the sweep sits in the middle.
    /// </summary>
    public static Placement Fit(IReadOnlyList<Vector3> outline, Quaternion cameraRotation, float fieldOfView, float aspect, Frame frame, float near)
    {
        var aim = new Vector2(frame.CentreX, frame.CentreY);
        if (outline.Count == 0 || frame.HalfWidth <= 0 || frame.HalfHeight <= 0) return new Placement(near, aim);
        var points = Turned(outline, cameraRotation, fieldOfView, aspect);
        var (x0, x1, y0, y1) = (frame.CentreX - frame.HalfWidth, frame.CentreX + frame.HalfWidth, frame.CentreY - frame.HalfHeight, frame.CentreY + frame.HalfHeight);
        var d = near;
        for (var pass = 0; pass < 6; pass++)
        {
            d = near;
            foreach (var (x, y, z) in points)
            {
                // At distance d the point shows at ((x + d·aim.x) / (z + d), alike for y): inside the frame
                // when each edge's inequality holds, and each bounds d from below.
                d = MathF.Max(d, (x - x1 * z) / (x1 - aim.X));
                d = MathF.Max(d, (-x + x0 * z) / (aim.X - x0));
                d = MathF.Max(d, (y - y1 * z) / (y1 - aim.Y));
                d = MathF.Max(d, (-y + y0 * z) / (aim.Y - y0));
                d = MathF.Max(d, near - z);
            }
            float a0 = float.MaxValue, a1 = float.MinValue, b0 = float.MaxValue, b1 = float.MinValue;
            foreach (var (x, y, z) in points)
            {
                var depth = z + d;
                var (px, py) = ((x + d * aim.X) / depth, (y + d * aim.Y) / depth);
                (a0, a1, b0, b1) = (MathF.Min(a0, px), MathF.Max(a1, px), MathF.Min(b0, py), MathF.Max(b1, py));
            }
            // Aimed so the sweep's middle moves onto the frame's; kept well inside the frame.
            var shift = new Vector2(frame.CentreX - (a0 + a1) / 2, frame.CentreY - (b0 + b1) / 2);
            if (shift.Length() < 1e-4f) break;
            aim = new Vector2(Math.Clamp(aim.X + shift.X, x0 + frame.HalfWidth * 0.2f, x1 - frame.HalfWidth * 0.2f),
                Math.Clamp(aim.Y + shift.Y, y0 + frame.HalfHeight * 0.2f, y1 - frame.HalfHeight * 0.2f));
        }
        return new Placement(d, aim);
    }

    /// <summary>Every point at every sampled angle of the turn, in the camera's frame, x and y divided by the view's tangents.</summary>
    private static List<(float X, float Y, float Z)> Turned(IReadOnlyList<Vector3> outline, Quaternion cameraRotation, float fieldOfView, float aspect)
    {
        var (tx, ty) = Tangents(fieldOfView, aspect);
        var toCamera = Quaternion.Inverse(cameraRotation);
        var points = new List<(float, float, float)>(outline.Count * (360 / YAW_STEP));
        for (var yaw = 0; yaw < 360; yaw += YAW_STEP)
        {
            var turn = Quaternion.Concatenate(MathEx.Euler(0, yaw, 0), toCamera);
            foreach (var p in outline)
            {
                var r = Vector3.Transform(p, turn);
                points.Add((r.X / tx, r.Y / ty, r.Z));
            }
        }
        return points;
    }

    /// <summary>The largest distance of any point from the vertical axis.</summary>
    public static float Radius(IReadOnlyList<Vector3> outline)
    {
        var r = 0f;
        foreach (var p in outline) r = MathF.Max(r, p.X * p.X + p.Z * p.Z);
        return MathF.Sqrt(r);
    }

    private static (float X, float Y) Tangents(float fieldOfView, float aspect)
    {
        var ty = MathF.Tan(fieldOfView * 0.5f * MathEx.DEG2RAD);
        return (ty * aspect, ty);
    }
}
