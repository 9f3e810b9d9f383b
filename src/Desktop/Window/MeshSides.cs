namespace Desktop.Window;

/// <summary>
/// Which sides of a mesh can be seen. Meshes are drawn two-sided, so a surface seen from behind (a
/// single wall, the inside of an open part) still shows; but on a closed solid the faces turned away
/// from the eye are always hidden behind the ones turned to it, and on the software renderer each one
/// drawn before them costs the high preset's whole program on every pixel it covers. A mesh whose
/// triangles close up into solids, every edge shared by exactly two of them in opposite directions
/// (points at the same position, to a micrometre, are one point: the builder gives a point once per face it bounds), all
/// wound the same way round, can be drawn one-sided; anything else (an open edge, an edge of three
/// faces, a solid wound inside out beside one wound outwards, no volume at all) stays two-sided.
/// </summary>
internal static class MeshSides
{
    public enum Kind
    {
        /// <summary>Drawn from both sides: not a closed, consistently wound solid.</summary>
        TwoSided,
        /// <summary>Closed solids wound counter-clockwise seen from outside (the mesh builder's way).</summary>
        Outward,
        /// <summary>Closed solids wound the other way: their inside faces the outside.</summary>
        Inward,
    }

    public static Kind Classify(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        // Points a micrometre apart are one: a turned part's seam comes round to its start through a
        // sine and a cosine, a hair off the position it began at. (Nothing the builder makes is that small;
        // two points on either side of a cell's edge stay two, which only keeps the mesh two-sided.)
        var weld = new Dictionary<(long, long, long), int>();
        var points = new List<Vector3>();
        var ids = new int[vertices.Count];
        for (var i = 0; i < vertices.Count; i++)
        {
            var p = vertices[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return Kind.TwoSided;
            var cell = ((long)Math.Round(p.X * WELD), (long)Math.Round(p.Y * WELD), (long)Math.Round(p.Z * WELD));
            if (!weld.TryGetValue(cell, out var id)) { id = points.Count; weld[cell] = id; points.Add(p); }
            ids[i] = id;
        }
        var islands = new PointIslands(points.Count);
        var edges = new HashSet<long>();
        var kept = new List<int>(triangles.Count);
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            int ia = triangles[t], ib = triangles[t + 1], ic = triangles[t + 2];
            if ((uint)ia >= (uint)ids.Length || (uint)ib >= (uint)ids.Length || (uint)ic >= (uint)ids.Length) return Kind.TwoSided;
            int a = ids[ia], b = ids[ib], c = ids[ic];
            // A triangle with a repeated corner covers nothing and bounds nothing.
            if (a == b || b == c || a == c) continue;
            // The same edge twice in one direction: two faces on one side of it, not one solid's skin.
            if (!edges.Add(Edge(a, b)) || !edges.Add(Edge(b, c)) || !edges.Add(Edge(c, a))) return Kind.TwoSided;
            kept.Add(a); kept.Add(b); kept.Add(c);
            islands.Join(a, b, c);
        }
        if (kept.Count == 0) return Kind.TwoSided;
        foreach (var e in edges)
            if (!edges.Contains(Edge(to: (int)(e & 0xffffffff), from: (int)(e >> 32)))) return Kind.TwoSided;
        // Each solid's signed volume (six times it), from tetrahedra on a point of its own (so a small part
        // far from the mesh's origin loses nothing to rounding): positive when wound counter-clockwise
        // from outside. All must agree, and none may be flat against its own size.
        var solids = new Dictionary<int, (Vector3 Origin, double Volume, Vector3 Min, Vector3 Max)>();
        for (var t = 0; t < kept.Count; t += 3)
        {
            Vector3 pa = points[kept[t]], pb = points[kept[t + 1]], pc = points[kept[t + 2]];
            var root = islands.Root(kept[t]);
            var s = solids.TryGetValue(root, out var found) ? found : (Origin: pa, Volume: 0.0, Min: pa, Max: pa);
            var o = s.Origin;
            var v = (double)Vector3.Dot(pa - o, Vector3.Cross(pb - o, pc - o));
            solids[root] = (o, s.Volume + v, Vector3.Min(s.Min, Vector3.Min(pa, Vector3.Min(pb, pc))), Vector3.Max(s.Max, Vector3.Max(pa, Vector3.Max(pb, pc))));
        }
        var outward = 0;
        foreach (var (_, v, min, max) in solids.Values)
        {
            // Flat: under a millionth of its box's diagonal cubed (a sheet with both sides, a folded wall).
            var d = (double)(max - min).Length();
            if (Math.Abs(v) <= 1e-6 * d * d * d) return Kind.TwoSided;
            outward += v > 0 ? 1 : -1;
        }
        return outward == solids.Count ? Kind.Outward : outward == -solids.Count ? Kind.Inward : Kind.TwoSided;
    }

    /// <summary>Welding cells per metre.</summary>
    private const double WELD = 1e6;

    private static long Edge(int from, int to) => ((long)to << 32) | (uint)from;
}
