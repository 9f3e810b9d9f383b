namespace Platform.Meshes;

/// <summary>
/// Helpers for flat outlines (side profiles, cross-sections) used by <see cref="MeshBuilder.Extrude"/>
/// and <see cref="MeshBuilder.Lathe"/>. Outlines are closed lists of points without a repeated last point.
/// </summary>
public static class Profile2D
{
    /// <summary>The signed area; positive when the points run counter-clockwise.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> pts)
    {
        var a = 0f;
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
            a += pts[j].X * pts[i].Y - pts[i].X * pts[j].Y;
        return a * 0.5f;
    }

    /// <summary>The outline running counter-clockwise (a copy, reversed when needed).</summary>
    public static Vector2[] Ccw(IReadOnlyList<Vector2> pts)
    {
        var r = pts.ToArray();
        if (SignedArea(r) < 0) Array.Reverse(r);
        return r;
    }

    /// <summary>The outline running clockwise, as holes are stored.</summary>
    public static Vector2[] Cw(IReadOnlyList<Vector2> pts)
    {
        var r = pts.ToArray();
        if (SignedArea(r) > 0) Array.Reverse(r);
        return r;
    }

    /// <summary>An axis-aligned rectangle from its lower left corner and size, counter-clockwise.</summary>
    public static Vector2[] Rect(float x, float y, float w, float h) =>
        [new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)];

    /// <summary>A rectangle with rounded corners; <paramref name="steps"/> segments per corner.</summary>
    public static Vector2[] RoundedRect(float x, float y, float w, float h, float radius, int steps = 4)
    {
        radius = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        if (radius <= 0 || steps < 1) return Rect(x, y, w, h);
        var pts = new List<Vector2>();
        void Corner(float cx, float cy, float startDeg)
        {
            for (var i = 0; i <= steps; i++)
            {
                var a = (startDeg + 90f * i / steps) * MathEx.DEG2RAD;
                pts.Add(new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius));
            }
        }
        Corner(x + w - radius, y + radius, -90);
        Corner(x + w - radius, y + h - radius, 0);
        Corner(x + radius, y + h - radius, 90);
        Corner(x + radius, y + radius, 180);
        return pts.ToArray();
    }

    /// <summary>A circle (or regular polygon) of <paramref name="segments"/> points, counter-clockwise.</summary>
    public static Vector2[] Circle(Vector2 center, float radius, int segments, float startDeg = 0f)
    {
        var pts = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = (startDeg + 360f * i / segments) * MathEx.DEG2RAD;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return pts;
    }

    /// <summary>Points of an arc from <paramref name="fromDeg"/> to <paramref name="toDeg"/>, both ends included.</summary>
    public static IEnumerable<Vector2> Arc(Vector2 center, float radius, float fromDeg, float toDeg, int steps)
    {
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathEx.DEG2RAD;
            yield return center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
    }

    /// <summary>
    /// A smooth closed outline through the control points (centripetal-free, uniform Catmull-Rom),
    /// <paramref name="steps"/> points per span. Points listed with <c>sharp</c> stay corners.
    /// </summary>
    public static Vector2[] Smooth(IReadOnlyList<Vector2> controls, int steps = 4, ISet<int>? sharp = null)
    {
        var n = controls.Count;
        var outPts = new List<Vector2>();
        for (var i = 0; i < n; i++)
        {
            var p0 = controls[(i - 1 + n) % n];
            var p1 = controls[i];
            var p2 = controls[(i + 1) % n];
            var p3 = controls[(i + 2) % n];
            var sharpStart = sharp?.Contains(i) == true;
            var sharpEnd = sharp?.Contains((i + 1) % n) == true;
            if (sharpStart) p0 = p1 - (p2 - p1);
            if (sharpEnd) p3 = p2 + (p2 - p1);
            for (var s = 0; s < steps; s++)
            {
                var t = (float)s / steps;
                outPts.Add(CatmullRom(p0, p1, p2, p3, t));
            }
        }
        return outPts.ToArray();
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var t2 = t * t; var t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    /// <summary>The outline moved, rotated (degrees, about the origin first) and scaled.</summary>
    public static Vector2[] Transform(IReadOnlyList<Vector2> pts, Vector2 offset, float rotateDeg = 0f, float scale = 1f)
    {
        var c = MathF.Cos(rotateDeg * MathEx.DEG2RAD); var s = MathF.Sin(rotateDeg * MathEx.DEG2RAD);
        var r = new Vector2[pts.Count];
        for (var i = 0; i < r.Length; i++)
        {
            var p = pts[i] * scale;
            r[i] = new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c) + offset;
        }
        return r;
    }

    /// <summary>The outline mirrored left to right (x negated), with its direction kept.</summary>
    public static Vector2[] MirrorX(IReadOnlyList<Vector2> pts)
    {
        var r = pts.Select(p => new Vector2(-p.X, p.Y)).ToArray();
        Array.Reverse(r);
        return r;
    }

    /// <summary>
    /// Moves every edge of a ring by <paramref name="distance"/> to its left (into the solid for a
    /// counter-clockwise outline and for a clockwise hole). Corners are mitred, the mitre capped at three
    /// times the distance so spikes cannot shoot out of sharp corners.
    /// </summary>
    public static Vector2[] OffsetLeft(IReadOnlyList<Vector2> ring, float distance)
    {
        var n = ring.Count;
        var r = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var prev = ring[(i - 1 + n) % n];
            var cur = ring[i];
            var next = ring[(i + 1) % n];
            var n1 = LeftNormal(cur - prev);
            var n2 = LeftNormal(next - cur);
            var m = n1 + n2;
            if (m.LengthSquared() < 1e-12f) m = n1;
            m = Vector2.Normalize(m);
            var cos = Vector2.Dot(m, n1);
            var len = cos > 1e-3f ? distance / cos : distance * 3f;
            len = MathF.Min(len, distance * 3f);
            r[i] = cur + m * len;
        }
        return r;
    }

    internal static Vector2 LeftNormal(Vector2 d)
    {
        var l = d.Length();
        return l < 1e-12f ? Vector2.Zero : new Vector2(-d.Y / l, d.X / l);
    }

    /// <summary>Drops points closer than <paramref name="epsilon"/> to their predecessor (and a last point equal to the first).</summary>
    public static Vector2[] Clean(IReadOnlyList<Vector2> pts, float epsilon = 1e-6f)
    {
        var r = new List<Vector2>(pts.Count);
        foreach (var p in pts)
            if (r.Count == 0 || Vector2.DistanceSquared(r[^1], p) > epsilon * epsilon) r.Add(p);
        while (r.Count > 1 && Vector2.DistanceSquared(r[0], r[^1]) <= epsilon * epsilon) r.RemoveAt(r.Count - 1);
        return r.ToArray();
    }
}
