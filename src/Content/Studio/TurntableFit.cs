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

    /// <summary>The offset from the axis's middle (the point framed) to the camera, for a camera at <paramref name="distance"/> along its view.</summary>
    public static Vector3 CameraOffset(float distance, Quaternion cameraRotation, float fieldOfView, float aspect, Frame frame)
    {
        var (tx, ty) = Tangents(fieldOfView, aspect);
        return -Vector3.Transform(new Vector3(frame.CentreX * tx, frame.CentreY * ty, 1f), cameraRotation) * distance;
    }

    /// <summary>
    /// The least distance, along the camera's view, from the camera to the axis's middle at which every
    /// point of <paramref name="outline"/> (relative to that middle), turned through a whole turn about the
    /// vertical, shows inside <paramref name="frame"/>; never nearer than <paramref name="near"/> to any point.
    /// </summary>
    public static float Distance(IReadOnlyList<Vector3> outline, Quaternion cameraRotation, float fieldOfView, float aspect, Frame frame, float near)
    {
        if (outline.Count == 0 || frame.HalfWidth <= 0 || frame.HalfHeight <= 0) return near;
        var (tx, ty) = Tangents(fieldOfView, aspect);
        var toCamera = Quaternion.Inverse(cameraRotation);
        var (u, v, hw, hh) = (frame.CentreX, frame.CentreY, frame.HalfWidth, frame.HalfHeight);
        var d = near;
        for (var yaw = 0; yaw < 360; yaw += YAW_STEP)
        {
            var turn = Quaternion.Concatenate(MathEx.Euler(0, yaw, 0), toCamera);
            foreach (var p in outline)
            {
                // The point in the camera's frame is r + d·(u·tx, v·ty, 1); it shows inside the frame when
                // (u − hw)·depth ≤ x/tx ≤ (u + hw)·depth, and alike up the picture; each side bounds d from below.
                var r = Vector3.Transform(p, turn);
                var x = r.X / tx;
                var y = r.Y / ty;
                d = MathF.Max(d, (x - (u + hw) * r.Z) / hw);
                d = MathF.Max(d, (-x + (u - hw) * r.Z) / hw);
                d = MathF.Max(d, (y - (v + hh) * r.Z) / hh);
                d = MathF.Max(d, (-y + (v - hh) * r.Z) / hh);
                d = MathF.Max(d, near - r.Z);
            }
        }
        return d;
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
