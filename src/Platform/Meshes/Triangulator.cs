namespace Platform.Meshes;

/// <summary>
/// Fills a flat outline, optionally with holes, with triangles by ear clipping. Holes are first joined
/// to the outline by a bridge to the nearest vertex that can see them, so one simple ring is clipped.
/// </summary>
public static class Triangulator
{
    /// <summary>
    /// Triangles over the points of <paramref name="outer"/> followed by the points of every hole, in
    /// that numbering, wound counter-clockwise. The outline may run either way; holes too.
    /// </summary>
    public static int[] Triangulate(IReadOnlyList<Vector2> outer, IReadOnlyList<IReadOnlyList<Vector2>>? holes = null)
    {
        var all = new List<Vector2>(outer);
        var ring = Enumerable.Range(0, outer.Count).ToList();
        if (Profile2D.SignedArea(outer) < 0) ring.Reverse();

        if (holes is { Count: > 0 })
        {
            var holeRings = new List<List<int>>();
            foreach (var h in holes)
            {
                var start = all.Count;
                all.AddRange(h);
                var hr = Enumerable.Range(start, h.Count).ToList();
                if (Profile2D.SignedArea(h) > 0) hr.Reverse();
                holeRings.Add(hr);
            }
            // Bridge the holes that reach furthest right first, so later bridges cannot cross earlier ones.
            holeRings.Sort((a, b) => a.Max(i => all[i].X).CompareTo(b.Max(i => all[i].X)) * -1);
            for (var k = 0; k < holeRings.Count; k++)
            {
                var pending = holeRings.Skip(k + 1).ToList();
                ring = Bridge(all, ring, holeRings[k], pending);
            }
        }
        return Clip(all, ring);
    }

    private static List<int> Bridge(List<Vector2> pts, List<int> ring, List<int> hole, List<List<int>> otherHoles)
    {
        // The hole vertex furthest right, joined to the closest ring vertex whose segment crosses nothing.
        var hi = 0;
        for (var i = 1; i < hole.Count; i++) if (pts[hole[i]].X > pts[hole[hi]].X) hi = i;
        var m = pts[hole[hi]];
        var best = -1;
        var bestD = float.MaxValue;
        for (var i = 0; i < ring.Count; i++)
        {
            var v = pts[ring[i]];
            var d = Vector2.DistanceSquared(v, m);
            if (d >= bestD) continue;
            if (!InCone(pts, ring, i, m)) continue;
            if (Crosses(pts, ring, m, v) || Crosses(pts, hole, m, v) || otherHoles.Any(h => Crosses(pts, h, m, v))) continue;
            best = i; bestD = d;
        }
        if (best < 0) best = ring.Select((r, i) => (i, d: Vector2.DistanceSquared(pts[r], m))).MinBy(t => t.d).i;

        var merged = new List<int>(ring.Count + hole.Count + 2);
        for (var i = 0; i <= best; i++) merged.Add(ring[i]);
        for (var i = 0; i <= hole.Count; i++) merged.Add(hole[(hi + i) % hole.Count]);
        merged.Add(ring[best]);
        for (var i = best + 1; i < ring.Count; i++) merged.Add(ring[i]);
        return merged;
    }

    // True when point p lies inside the interior angle of the ring at vertex i.
    private static bool InCone(List<Vector2> pts, List<int> ring, int i, Vector2 p)
    {
        var n = ring.Count;
        var a = pts[ring[(i - 1 + n) % n]]; var b = pts[ring[i]]; var c = pts[ring[(i + 1) % n]];
        var leftOfIn = Cross(b - a, p - b) > 0;
        var leftOfOut = Cross(c - b, p - b) > 0;
        return Cross(b - a, c - b) >= 0 ? leftOfIn && leftOfOut : leftOfIn || leftOfOut;
    }

    private static bool Crosses(List<Vector2> pts, List<int> ring, Vector2 p, Vector2 q)
    {
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            var a = pts[ring[j]]; var b = pts[ring[i]];
            if (Same(a, p) || Same(a, q) || Same(b, p) || Same(b, q)) continue;
            if (SegmentsIntersect(p, q, a, b)) return true;
        }
        return false;
    }

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-14f;

    private static bool SegmentsIntersect(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        var d1 = Cross(p4 - p3, p1 - p3); var d2 = Cross(p4 - p3, p2 - p3);
        var d3 = Cross(p2 - p1, p3 - p1); var d4 = Cross(p2 - p1, p4 - p1);
        return (d1 > 0) != (d2 > 0) && (d3 > 0) != (d4 > 0) && d1 != 0 && d2 != 0 && d3 != 0 && d4 != 0;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static int[] Clip(List<Vector2> pts, List<int> ring)
    {
        var tris = new List<int>((ring.Count - 2) * 3);
        var v = new List<int>(ring);
        var guard = v.Count * v.Count + 10;
        while (v.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < v.Count; i++)
            {
                int ia = v[(i - 1 + v.Count) % v.Count], ib = v[i], ic = v[(i + 1) % v.Count];
                var a = pts[ia]; var b = pts[ib]; var c = pts[ic];
                var cr = Cross(b - a, c - b);
                if (cr <= 1e-14f)
                {
                    // A straight run (or the zero-width bridge) adds no area: drop the middle point.
                    if (MathF.Abs(cr) <= 1e-14f && Vector2.Dot(b - a, c - b) > 0) { v.RemoveAt(i); clipped = true; break; }
                    continue;
                }
                if (AnyInside(pts, v, ia, ib, ic, a, b, c)) continue;
                tris.Add(ia); tris.Add(ib); tris.Add(ic);
                v.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Numerically stuck (nearly degenerate input): cut the flattest corner rather than loop.
                var k = 0; var bestArea = float.MinValue;
                for (var i = 0; i < v.Count; i++)
                {
                    var a = pts[v[(i - 1 + v.Count) % v.Count]]; var b = pts[v[i]]; var c = pts[v[(i + 1) % v.Count]];
                    var ar = Cross(b - a, c - b);
                    if (ar > bestArea) { bestArea = ar; k = i; }
                }
                if (bestArea > 0) { tris.Add(v[(k - 1 + v.Count) % v.Count]); tris.Add(v[k]); tris.Add(v[(k + 1) % v.Count]); }
                v.RemoveAt(k);
            }
        }
        if (v.Count == 3 && Cross(pts[v[1]] - pts[v[0]], pts[v[2]] - pts[v[1]]) > 1e-14f)
        {
            tris.Add(v[0]); tris.Add(v[1]); tris.Add(v[2]);
        }
        return tris.ToArray();
    }

    private static bool AnyInside(List<Vector2> pts, List<int> v, int ia, int ib, int ic, Vector2 a, Vector2 b, Vector2 c)
    {
        foreach (var idx in v)
        {
            if (idx == ia || idx == ib || idx == ic) continue;
            var p = pts[idx];
            // Bridge duplicates sit exactly on a corner; they do not block the ear.
            if (Same(p, a) || Same(p, b) || Same(p, c)) continue;
            if (Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0) return true;
        }
        return false;
    }
}
