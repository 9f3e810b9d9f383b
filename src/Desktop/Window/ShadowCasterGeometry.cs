namespace Desktop.Window;

/// <summary>
/// What the shadow map draws of one part's mesh: its points once each (the map records depth from the
/// light, so the normals and uvs that split them go), and its small detail pieces in their simplest
/// form. The mesh builder makes a part of separate solids (a rail's teeth, screw heads, pins, slots),
/// each a connected island of triangles. An island that is convex and fills its own box to within a
/// tolerance is drawn as that box (12 triangles, however many bevel rings it has), and one smaller than
/// the tolerance all round is left out: either way no point of the silhouette moves by more than the
/// tolerance, which the shadow drawer keeps under a texel of its map.
/// </summary>
/// <remarks>
/// The box is checked exactly: the distance to a convex solid is a convex function, so over a box it is
/// greatest at a corner, and each corner's distance to the island's triangles is worked out. An island
/// that is not convex (a receiver, a stock) is kept as it is.
/// </remarks>
internal sealed class ShadowCasterGeometry
{
    /// <summary>The welded points of the mesh (in its own space).</summary>
    public Vector3[] Points { get; }

    /// <summary>One solid of the mesh: its triangles (indices into <see cref="Points"/>), its box, and how far the box strays from it.</summary>
    public sealed record Island(int[] Triangles, Vector3 Min, Vector3 Max, float BoxError)
    {
        public int TriangleCount => Triangles.Length / 3;
        public float Size => (Max - Min).Length();
    }

    public IReadOnlyList<Island> Islands { get; }

    /// <summary>Triangles of the mesh as given.</summary>
    public int SourceTriangles { get; }

    private ShadowCasterGeometry(Vector3[] points, List<Island> islands, int sourceTriangles)
    {
        Points = points;
        Islands = islands;
        SourceTriangles = sourceTriangles;
    }

    /// <summary>Splits a mesh into its islands (triangles sharing a point are joined) and finds each one's box error.</summary>
    public static ShadowCasterGeometry Analyse(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        // Weld: the builder gives a point once per face it bounds; the same position is the same point.
        var weld = new Dictionary<Vector3, int>();
        var points = new List<Vector3>();
        var ids = new int[vertices.Count];
        for (var i = 0; i < vertices.Count; i++)
        {
            var p = vertices[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) { ids[i] = -1; continue; }
            if (!weld.TryGetValue(p, out var id)) { id = points.Count; weld[p] = id; points.Add(p); }
            ids[i] = id;
        }
        var sets = new PointIslands(points.Count);
        var kept = new List<int>(triangles.Count);
        var sourceTriangles = 0;
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            sourceTriangles++;
            int a = Corner(ids, triangles[t]), b = Corner(ids, triangles[t + 1]), c = Corner(ids, triangles[t + 2]);
            // A triangle with a bad or repeated corner covers nothing.
            if (a < 0 || b < 0 || c < 0 || a == b || b == c || a == c) continue;
            kept.Add(a); kept.Add(b); kept.Add(c);
            sets.Join(a, b, c);
        }
        var byRoot = new Dictionary<int, List<int>>();
        for (var t = 0; t < kept.Count; t += 3)
        {
            var root = sets.Root(kept[t]);
            if (!byRoot.TryGetValue(root, out var list)) byRoot[root] = list = new List<int>();
            list.Add(kept[t]); list.Add(kept[t + 1]); list.Add(kept[t + 2]);
        }
        var islands = new List<Island>(byRoot.Count);
        foreach (var tris in byRoot.Values)
        {
            var arr = tris.ToArray();
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var i in arr) { min = Vector3.Min(min, points[i]); max = Vector3.Max(max, points[i]); }
            islands.Add(new Island(arr, min, max, BoxError(points, arr, min, max)));
        }
        return new ShadowCasterGeometry(points.ToArray(), islands, sourceTriangles);
    }

    private static int Corner(int[] ids, int v) => (uint)v < (uint)ids.Length ? ids[v] : -1;

    /// <summary>
    /// How far the island's box reaches beyond it: the greatest distance from a corner of the box to the
    /// island when the island is convex, else infinity.
    /// </summary>
    private static float BoxError(List<Vector3> points, int[] tris, Vector3 min, Vector3 max)
    {
        var size = (max - min).Length();
        // Faces facing inwards on some triangles and outwards on others are one surface folded: the
        // allowance is a ten-thousandth of the island's size, for points rounded onto a face's plane.
        var eps = Math.Max(size * 1e-4f, 1e-7f);
        var used = new HashSet<int>(tris);
        for (var t = 0; t < tris.Length; t += 3)
        {
            Vector3 a = points[tris[t]], b = points[tris[t + 1]], c = points[tris[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            var len = n.Length();
            if (len < 1e-12f) continue;
            n /= len;
            // Wound counter-clockwise from outside: every point of a convex solid lies behind each face.
            foreach (var i in used)
                if (Vector3.Dot(points[i] - a, n) > eps) return float.PositiveInfinity;
        }
        var worst = 0f;
        for (var k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
            var best = float.MaxValue;
            for (var t = 0; t < tris.Length && best > 0f; t += 3)
                best = Math.Min(best, Vector3.DistanceSquared(corner, ClosestOnTriangle(corner, points[tris[t]], points[tris[t + 1]], points[tris[t + 2]])));
            worst = Math.Max(worst, best);
        }
        return MathF.Sqrt(worst);
    }

    /// <summary>The point of triangle abc closest to p (by regions of the triangle's edges and corners).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        var denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>The box's 12 triangles, wound outwards, over corners numbered by the bits x, y, z.</summary>
    private static readonly int[] s_boxTriangles =
    [
        0, 2, 3, 0, 3, 1, // -z
        4, 5, 7, 4, 7, 6, // +z
        0, 4, 6, 0, 6, 2, // -x
        1, 3, 7, 1, 7, 5, // +x
        0, 1, 5, 0, 5, 4, // -y
        2, 6, 7, 2, 7, 3, // +y
    ];

    /// <summary>
    /// Adds this mesh, placed by <paramref name="place"/>, to <paramref name="into"/>, its islands drawn
    /// as boxes or left out within <paramref name="tolerance"/> (in the mesh's own units).
    /// </summary>
    public void AppendTo(CasterMeshBuilder into, Matrix4x4 place, float tolerance)
    {
        var remap = new Dictionary<int, int>();
        foreach (var island in Islands)
        {
            if (island.Size <= tolerance) continue;
            if (island.BoxError <= tolerance && island.TriangleCount > s_boxTriangles.Length / 3)
            {
                var first = -1;
                for (var k = 0; k < 8; k++)
                {
                    var corner = new Vector3((k & 1) == 0 ? island.Min.X : island.Max.X, (k & 2) == 0 ? island.Min.Y : island.Max.Y, (k & 4) == 0 ? island.Min.Z : island.Max.Z);
                    var id = into.AddPoint(Vector3.Transform(corner, place));
                    if (k == 0) first = id;
                }
                for (var i = 0; i < s_boxTriangles.Length; i += 3)
                    into.AddTriangle(first + s_boxTriangles[i], first + s_boxTriangles[i + 1], first + s_boxTriangles[i + 2]);
                continue;
            }
            var t = island.Triangles;
            for (var i = 0; i < t.Length; i += 3)
            {
                int a = Mapped(t[i]), b = Mapped(t[i + 1]), c = Mapped(t[i + 2]);
                into.AddTriangle(a, b, c);
            }
        }

        int Mapped(int point)
        {
            if (!remap.TryGetValue(point, out var id)) remap[point] = id = into.AddPoint(Vector3.Transform(Points[point], place));
            return id;
        }
    }
}

/// <summary>
/// Points and triangles gathered for the shadow map, cut into chunks Raylib can index with 16 bits.
/// Triangles are added after their points, so a chunk is closed when the next triangle's points would not fit.
/// </summary>
internal sealed class CasterMeshBuilder
{
    /// <summary>Raylib indexes with 16 bits: a chunk holds at most this many points.</summary>
    public const int MAX_CHUNK_POINTS = ushort.MaxValue;

    /// <summary>One drawable piece: positions (x, y, z after each other) and the triangles' indices into them.</summary>
    public sealed record Chunk(float[] Positions, ushort[] Indices)
    {
        public int PointCount => Positions.Length / 3;
        public int TriangleCount => Indices.Length / 3;
    }

    private readonly List<Vector3> _points = new();
    private readonly List<int> _triangles = new();

    public int PointCount => _points.Count;
    public int TriangleCount => _triangles.Count / 3;

    public int AddPoint(Vector3 p)
    {
        _points.Add(p);
        return _points.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _triangles.Add(a); _triangles.Add(b); _triangles.Add(c);
    }

    /// <summary>The gathered triangles in chunks of at most <see cref="MAX_CHUNK_POINTS"/> points, each numbered from 0.</summary>
    public List<Chunk> Chunks()
    {
        var chunks = new List<Chunk>();
        var local = new Dictionary<int, ushort>();
        var positions = new List<float>();
        var indices = new List<ushort>();
        void Close()
        {
            if (indices.Count > 0) chunks.Add(new Chunk(positions.ToArray(), indices.ToArray()));
            local.Clear(); positions.Clear(); indices.Clear();
        }
        for (var t = 0; t < _triangles.Count; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++) if (!local.ContainsKey(_triangles[t + k])) fresh++;
            if (local.Count + fresh > MAX_CHUNK_POINTS) Close();
            for (var k = 0; k < 3; k++)
            {
                var id = _triangles[t + k];
                if (!local.TryGetValue(id, out var index))
                {
                    index = (ushort)local.Count;
                    local[id] = index;
                    var p = _points[id];
                    positions.Add(p.X); positions.Add(p.Y); positions.Add(p.Z);
                }
                indices.Add(index);
            }
        }
        Close();
        return chunks;
    }
}
