namespace Platform.Meshes;

/// <summary>
/// Builds meshes for content out of a few solid primitives: bevelled boxes, extruded outlines (with
/// holes), lathed profiles and cylinders, and copies of other meshes, each under its own transform.
/// Triangles are wound counter-clockwise seen from outside; normals are smooth across gentle bends and
/// split where faces crease by more than <see cref="CreaseAngle"/>, so machined edges catch the light.
/// </summary>
/// <remarks>
/// Conventions: extrusions take an outline in the XY plane and give it depth along Z, centred on z = 0;
/// lathes turn an (x, radius) profile about the X axis. Uvs start out natural for each primitive (planar
/// for extrusions, wrapped for lathes) and can be replaced by <see cref="ProjectBoxUvs"/>, which gives
/// every part of a gun the same camouflage scale.
/// </remarks>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _triangles = new();

    private Matrix4x4 _matrix = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;

    /// <summary>Bends sharper than this (degrees) get split normals.</summary>
    public float CreaseAngle { get; set; } = 35f;

    /// <summary>Metres per uv unit of the natural uvs.</summary>
    public float UvTile { get; set; } = 0.25f;

    public int VertexCount => _vertices.Count;
    public int TriangleCount => _triangles.Count / 3;

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<Vector3> Normals => _normals;
    public IReadOnlyList<Vector2> Uvs => _uvs;
    public IReadOnlyList<int> Triangles => _triangles;

    // ---- low level ----------------------------------------------------------------------------

    private void Begin(Matrix4x4? transform)
    {
        _matrix = transform ?? Matrix4x4.Identity;
        _normalMatrix = Matrix4x4.Invert(_matrix, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }

    private int Vertex(Vector3 localPos, Vector3 localNormal, Vector2 uv)
    {
        _vertices.Add(Vector3.Transform(localPos, _matrix));
        var n = Vector3.TransformNormal(localNormal, _normalMatrix);
        _normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
        _uvs.Add(uv);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a vertex in the builder's own space.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY);
        _uvs.Add(uv);
        return _vertices.Count - 1;
    }

    /// <summary>
    /// Adds a triangle, wound so that it faces the way its vertex normals point (mirroring transforms
    /// and either winding of the input are therefore harmless). Triangles without area are dropped.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = _vertices[a];
        var g = Vector3.Cross(_vertices[b] - pa, _vertices[c] - pa);
        if (g.LengthSquared() < 1e-24f) return;
        var intended = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(g, intended) < 0) (b, c) = (c, b);
        _triangles.Add(a); _triangles.Add(b); _triangles.Add(c);
    }

    private void Quad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    // ---- primitives ---------------------------------------------------------------------------

    /// <summary>
    /// A solid made by pushing a flat outline (XY, metres) out to <paramref name="depth"/> along Z,
    /// centred on z = 0. With a bevel, the front and back faces are inset and joined to the sides by a
    /// chamfer of that size. Holes are outlines inside the outline that go right through.
    /// </summary>
    public MeshBuilder Extrude(IReadOnlyList<Vector2> outline, float depth, float bevel = 0f,
        IReadOnlyList<IReadOnlyList<Vector2>>? holes = null, Matrix4x4? transform = null)
    {
        if (depth <= 0) throw new ArgumentOutOfRangeException(nameof(depth), "An extrusion needs a positive depth.");
        var outer = Profile2D.Ccw(Profile2D.Clean(outline));
        if (outer.Length < 3) throw new ArgumentException("An outline needs at least three distinct points.", nameof(outline));
        var rings = new List<Vector2[]> { outer };
        if (holes is not null)
            foreach (var h in holes)
            {
                var hc = Profile2D.Cw(Profile2D.Clean(h));
                if (hc.Length >= 3) rings.Add(hc);
            }

        Begin(transform);
        var half = depth * 0.5f;
        var b = Math.Clamp(bevel, 0f, half * 0.95f);
        (float z, float inset)[] levels = b > 0
            ? [(half, b), (half - b, 0f), (-half + b, 0f), (-half, b)]
            : [(half, 0f), (-half, 0f)];

        var ringLevels = rings.Select(r => levels.Select(l => l.inset > 0 ? Profile2D.OffsetLeft(r, l.inset) : r).ToArray()).ToArray();

        foreach (var perLevel in ringLevels)
        {
            var ring = perLevel[Array.FindIndex(levels, l => l.inset == 0f)];
            var n = ring.Length;
            // Smooth corners: the outline bends there by less than the crease angle.
            var smooth = new bool[n];
            for (var j = 0; j < n; j++)
            {
                var d0 = ring[j] - ring[(j - 1 + n) % n];
                var d1 = ring[(j + 1) % n] - ring[j];
                smooth[j] = AngleDeg(d0, d1) < CreaseAngle;
            }
            for (var L = 0; L + 1 < levels.Length; L++)
            {
                var zHint = levels[L].inset > levels[L + 1].inset ? 1f : levels[L].inset < levels[L + 1].inset ? -1f : 0f;
                var faceN = new Vector3[n];
                for (var j = 0; j < n; j++)
                {
                    var p0 = To3(perLevel[L][j], levels[L].z); var p1 = To3(perLevel[L][(j + 1) % n], levels[L].z);
                    var q0 = To3(perLevel[L + 1][j], levels[L + 1].z);
                    var f = Vector3.Cross(p1 - p0, q0 - p0);
                    var right = Profile2D.LeftNormal(ring[(j + 1) % n] - ring[j]) * -1f;
                    var hint = new Vector3(right, zHint * 0.5f);
                    if (f.LengthSquared() < 1e-24f) f = hint;
                    f = Vector3.Normalize(f);
                    if (Vector3.Dot(f, hint) < 0) f = -f;
                    faceN[j] = f;
                }
                float ua = 0;
                for (var j = 0; j < n; j++)
                {
                    var k = (j + 1) % n;
                    var nStart = smooth[j] ? Vector3.Normalize(faceN[(j - 1 + n) % n] + faceN[j]) : faceN[j];
                    var nEnd = smooth[k] ? Vector3.Normalize(faceN[j] + faceN[k]) : faceN[j];
                    var len = Vector2.Distance(ring[j], ring[k]);
                    var v0 = levels[L].z / UvTile; var v1 = levels[L + 1].z / UvTile;
                    var a = Vertex(To3(perLevel[L][j], levels[L].z), nStart, new Vector2(ua, v0));
                    var bb = Vertex(To3(perLevel[L][k], levels[L].z), nEnd, new Vector2(ua + len / UvTile, v0));
                    var c = Vertex(To3(perLevel[L + 1][k], levels[L + 1].z), nEnd, new Vector2(ua + len / UvTile, v1));
                    var d = Vertex(To3(perLevel[L + 1][j], levels[L + 1].z), nStart, new Vector2(ua, v1));
                    Quad(a, bb, c, d);
                    ua += len / UvTile;
                }
            }
        }

        // Front and back faces.
        foreach (var (levelIndex, nz) in new[] { (0, 1f), (levels.Length - 1, -1f) })
        {
            var capOuter = ringLevels[0][levelIndex];
            var capHoles = ringLevels.Skip(1).Select(r => (IReadOnlyList<Vector2>)r[levelIndex]).ToList();
            var tris = Triangulator.Triangulate(capOuter, capHoles);
            var pts = capOuter.Concat(capHoles.SelectMany(h => h)).ToArray();
            var z = levels[levelIndex].z;
            var baseIndex = _vertices.Count;
            foreach (var p in pts) Vertex(To3(p, z), new Vector3(0, 0, nz), p / UvTile);
            for (var i = 0; i < tris.Length; i += 3)
                AddTriangle(baseIndex + tris[i], baseIndex + tris[i + 1], baseIndex + tris[i + 2]);
        }
        return this;
    }

    /// <summary>
    /// A box of <paramref name="size"/> around <paramref name="center"/>, every edge chamfered by
    /// <paramref name="bevel"/> (0 for a sharp box).
    /// </summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, float bevel = 0f, Matrix4x4? transform = null)
    {
        var hx = size.X * 0.5f; var hy = size.Y * 0.5f;
        var b = Math.Clamp(bevel, 0f, MathF.Min(MathF.Min(hx, hy), size.Z * 0.5f) * 0.9f);
        Vector2[] outline = b > 0
            ? [new(-hx + b, -hy), new(hx - b, -hy), new(hx, -hy + b), new(hx, hy - b), new(hx - b, hy), new(-hx + b, hy), new(-hx, hy - b), new(-hx, -hy + b)]
            : Profile2D.Rect(-hx, -hy, size.X, size.Y);
        var m = Matrix4x4.CreateTranslation(center) * (transform ?? Matrix4x4.Identity);
        return Extrude(outline, size.Z, b, null, m);
    }

    /// <summary>
    /// A solid of revolution: the profile's points are (position along X, radius), turned about the X
    /// axis in <paramref name="segments"/> steps. Open ends are closed with flat discs. With few segments
    /// (under 12 unless <paramref name="smoothAround"/> says otherwise) the facets stay flat, for
    /// octagonal tubes and hex nuts.
    /// </summary>
    public MeshBuilder Lathe(IReadOnlyList<Vector2> profile, int segments, Matrix4x4? transform = null, bool? smoothAround = null, float startDeg = 0f)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A lathe needs at least three segments.");
        var pts = new List<Vector2>(Profile2D.Clean(profile.Select(p => new Vector2(p.X, MathF.Max(0f, p.Y))).ToList()));
        if (pts.Count < 2) throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        if (pts[0].Y > 1e-6f) pts.Insert(0, new Vector2(pts[0].X, 0));
        if (pts[^1].Y > 1e-6f) pts.Add(new Vector2(pts[^1].X, 0));
        var smoothRound = smoothAround ?? segments >= 12;
        Begin(transform);

        var spans = pts.Count - 1;
        var n2 = new Vector2[spans];
        for (var k = 0; k < spans; k++)
        {
            var d = pts[k + 1] - pts[k];
            n2[k] = d.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(-d.Y, d.X)) : Vector2.UnitY;
        }
        var start = startDeg * MathEx.DEG2RAD;
        var step = MathF.Tau / segments;
        float vAlong = 0;
        for (var k = 0; k < spans; k++)
        {
            var p0 = pts[k]; var p1 = pts[k + 1];
            var spanLen = Vector2.Distance(p0, p1);
            if (spanLen < 1e-9f) continue;
            var nA = k > 0 && AngleDeg(pts[k] - pts[k - 1], p1 - p0) < CreaseAngle ? Vector2.Normalize(n2[k - 1] + n2[k]) : n2[k];
            var nB = k + 1 < spans && AngleDeg(p1 - p0, pts[k + 2] - p1) < CreaseAngle ? Vector2.Normalize(n2[k] + n2[k + 1]) : n2[k];
            var circumference = MathF.Tau * MathF.Max(p0.Y, p1.Y);
            for (var j = 0; j < segments; j++)
            {
                var t0 = start + j * step; var t1 = t0 + step;
                Vector3 Pos(Vector2 p, float t) => new(p.X, p.Y * MathF.Cos(t), p.Y * MathF.Sin(t));
                Vector3 Nor(Vector2 nn, float t) => new(nn.X, nn.Y * MathF.Cos(t), nn.Y * MathF.Sin(t));
                var tm = (t0 + t1) * 0.5f;
                var na0 = smoothRound ? Nor(nA, t0) : Nor(nA, tm); var na1 = smoothRound ? Nor(nA, t1) : Nor(nA, tm);
                var nb0 = smoothRound ? Nor(nB, t0) : Nor(nB, tm); var nb1 = smoothRound ? Nor(nB, t1) : Nor(nB, tm);
                if (!smoothRound)
                {
                    // A flat facet: its true normal, tilted along the profile the way the span tilts.
                    var f = Vector3.Cross(Pos(p1, t0) - Pos(p0, t0), Pos(p0, t1) - Pos(p0, t0));
                    if (f.LengthSquared() < 1e-24f) f = Vector3.Cross(Pos(p1, t1) - Pos(p1, t0), Pos(p0, t0) - Pos(p1, t0));
                    if (f.LengthSquared() > 1e-24f)
                    {
                        f = Vector3.Normalize(f);
                        if (Vector3.Dot(f, Nor(n2[k], tm)) < 0) f = -f;
                        na0 = na1 = nb0 = nb1 = f;
                    }
                }
                var u0 = (float)j / segments * circumference / UvTile; var u1 = (float)(j + 1) / segments * circumference / UvTile;
                var v0 = vAlong / UvTile; var v1 = (vAlong + spanLen) / UvTile;
                var a = Vertex(Pos(p0, t0), na0, new Vector2(u0, v0));
                var b = Vertex(Pos(p0, t1), na1, new Vector2(u1, v0));
                var c = Vertex(Pos(p1, t1), nb1, new Vector2(u1, v1));
                var d = Vertex(Pos(p1, t0), nb0, new Vector2(u0, v1));
                if (p0.Y <= 1e-7f) AddTriangle(a, c, d);
                else if (p1.Y <= 1e-7f) AddTriangle(a, b, c);
                else Quad(a, b, c, d);
            }
            vAlong += spanLen;
        }
        return this;
    }

    /// <summary>
    /// A closed cylinder along X from <paramref name="x0"/> to <paramref name="x1"/>; a bevel chamfers
    /// both rims.
    /// </summary>
    public MeshBuilder Cylinder(float radius, float x0, float x1, int segments = 20, float bevel = 0f, Matrix4x4? transform = null)
    {
        var b = Math.Clamp(bevel, 0f, MathF.Min(radius, MathF.Abs(x1 - x0) * 0.5f) * 0.9f);
        Vector2[] profile = b > 0
            ? [new(x0, radius - b), new(x0 + b, radius), new(x1 - b, radius), new(x1, radius - b)]
            : [new(x0, radius), new(x1, radius)];
        return Lathe(profile, segments, transform);
    }

    /// <summary>Copies every triangle of <paramref name="mesh"/>, moved by <paramref name="transform"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4? transform = null)
    {
        var uv = mesh.uv;
        var nor = mesh.normals;
        return AddRaw(mesh.vertices, nor.Length == mesh.vertexCount ? nor : null, uv.Length == mesh.vertexCount ? uv : null, mesh.triangles, transform);
    }

    /// <summary>Copies everything another builder holds, moved by <paramref name="transform"/>.</summary>
    public MeshBuilder Add(MeshBuilder other, Matrix4x4? transform = null) =>
        AddRaw(other._vertices.ToArray(), other._normals.ToArray(), other._uvs.ToArray(), other._triangles.ToArray(), transform);

    private MeshBuilder AddRaw(Vector3[] v, Vector3[]? n, Vector2[]? uv, int[] tris, Matrix4x4? transform)
    {
        Begin(transform);
        var baseIndex = _vertices.Count;
        for (var i = 0; i < v.Length; i++) Vertex(v[i], n?[i] ?? Vector3.UnitY, uv?[i] ?? Vector2.Zero);
        // Mirroring transforms turn the winding inside out; put it right.
        var flip = _matrix.GetDeterminant() < 0;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            _triangles.Add(baseIndex + tris[i]);
            _triangles.Add(baseIndex + (flip ? tris[i + 2] : tris[i + 1]));
            _triangles.Add(baseIndex + (flip ? tris[i + 1] : tris[i + 2]));
        }
        return this;
    }

    /// <summary>One mesh made of several, each under its own transform.</summary>
    public static Mesh Merge(IEnumerable<(Mesh mesh, Matrix4x4 transform)> parts, string name = "")
    {
        var b = new MeshBuilder();
        foreach (var (m, t) in parts) b.Add(m, t);
        return b.ToMesh(name);
    }

    // ---- uvs -------------------------------------------------------------------------------------

    /// <summary>
    /// Replaces the uvs by a box projection: each triangle takes the two axes across its facing, scaled
    /// to <paramref name="tile"/> metres per uv unit. A vertex shared by triangles facing different ways is
    /// split, so no triangle is smeared across two projections. Camouflage painted this way has the same
    /// scale on every part.
    /// </summary>
    public MeshBuilder ProjectBoxUvs(float tile, Vector2 offset = default)
    {
        if (tile <= 0) throw new ArgumentOutOfRangeException(nameof(tile), "The uv tile must be positive.");
        var oldCount = _vertices.Count;
        // The new index of each old vertex under each of the three projections, or -1 while it has none.
        var remap = NewRemap(oldCount);
        var newV = new List<Vector3>(oldCount); var newN = new List<Vector3>(oldCount); var newUv = new List<Vector2>(oldCount);
        for (var t = 0; t < _triangles.Count; t += 3)
        {
            var a = _vertices[_triangles[t]]; var b = _vertices[_triangles[t + 1]]; var c = _vertices[_triangles[t + 2]];
            var f = Vector3.Cross(b - a, c - a);
            var ax = MathF.Abs(f.X); var ay = MathF.Abs(f.Y); var az = MathF.Abs(f.Z);
            var axis = ax >= ay && ax >= az ? 0 : ay >= az ? 1 : 2;
            for (var k = 0; k < 3; k++)
            {
                var vi = _triangles[t + k];
                var ni = remap[vi * 3 + axis];
                if (ni < 0)
                {
                    var p = _vertices[vi];
                    var uv = axis switch { 0 => new Vector2(p.Z, p.Y), 1 => new Vector2(p.X, p.Z), _ => new Vector2(p.X, p.Y) };
                    ni = newV.Count;
                    newV.Add(p); newN.Add(_normals[vi]); newUv.Add(uv / tile + offset);
                    remap[vi * 3 + axis] = ni;
                }
                _triangles[t + k] = ni;
            }
        }
        _vertices.Clear(); _vertices.AddRange(newV);
        _normals.Clear(); _normals.AddRange(newN);
        _uvs.Clear(); _uvs.AddRange(newUv);
        return this;
    }

    /// <summary>
    /// Replaces the uvs by a wrap about the X axis, for round parts (handguards, cans, tubes): u runs along
    /// X and v once around, both at <paramref name="tile"/> metres per uv unit as near as a whole number of
    /// tiles around allows, so a tiling texture closes without a seam. Everything standing off the round
    /// surface (rails, ribs, slots) takes the uv of the surface under it by its angle, so it carries the
    /// pattern on instead of repeating one patch on every tooth. <paramref name="twist"/> turns the pattern
    /// around the axis by that many tiles per tile along it, so a long part does not show the same patch
    /// again in line. Faces looking along X (end caps, tooth fronts) take a flat projection across the axis,
    /// moved on with X. A triangle across the seam is given its own vertices on one side of it.
    /// </summary>
    public MeshBuilder ProjectCylinderUvs(float tile, float radius, float twist = 0f)
    {
        if (tile <= 0) throw new ArgumentOutOfRangeException(nameof(tile), "The uv tile must be positive.");
        if (radius <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "The radius must be positive.");
        var around = MathF.Max(1f, MathF.Round(2f * MathF.PI * radius / tile));
        var oldCount = _vertices.Count;
        // The new index of each old vertex in each of its three variants (as is, across the seam, end on), or -1.
        var remap = NewRemap(oldCount);
        var newV = new List<Vector3>(oldCount); var newN = new List<Vector3>(oldCount); var newUv = new List<Vector2>(oldCount);
        Span<float> turn = stackalloc float[3];
        for (var t = 0; t < _triangles.Count; t += 3)
        {
            var a = _vertices[_triangles[t]]; var b = _vertices[_triangles[t + 1]]; var c = _vertices[_triangles[t + 2]];
            var f = Vector3.Cross(b - a, c - a);
            var endOn = MathF.Abs(f.X) > 0.7f * f.Length();
            var lo = float.MaxValue; var hi = float.MinValue;
            for (var k = 0; k < 3; k++)
            {
                var p = _vertices[_triangles[t + k]];
                turn[k] = MathF.Atan2(p.Z, p.Y) / (2f * MathF.PI); // -0.5 .. 0.5, 0 on top
                lo = MathF.Min(lo, turn[k]); hi = MathF.Max(hi, turn[k]);
            }
            var acrossSeam = !endOn && hi - lo > 0.5f;
            for (var k = 0; k < 3; k++)
            {
                var vi = _triangles[t + k];
                var wrapped = acrossSeam && turn[k] < 0f;
                var variant = endOn ? 2 : wrapped ? 1 : 0;
                var ni = remap[vi * 3 + variant];
                if (ni < 0)
                {
                    var p = _vertices[vi];
                    var along = p.X / tile;
                    var uv = endOn
                        ? new Vector2(p.Z / tile + along * 0.37f, p.Y / tile + along * 0.61f)
                        : new Vector2(along, (turn[k] + (wrapped ? 1f : 0f)) * around + along * twist);
                    ni = newV.Count;
                    newV.Add(p); newN.Add(_normals[vi]); newUv.Add(uv);
                    remap[vi * 3 + variant] = ni;
                }
                _triangles[t + k] = ni;
            }
        }
        _vertices.Clear(); _vertices.AddRange(newV);
        _normals.Clear(); _normals.AddRange(newN);
        _uvs.Clear(); _uvs.AddRange(newUv);
        return this;
    }

    /// <summary>
    /// Three slots per vertex, all -1. A first start projects the uvs of every part of a rifle family;
    /// a plain array is smaller than a dictionary of the same entries and needs no hashing.
    /// </summary>
    private static int[] NewRemap(int vertexCount)
    {
        var remap = new int[vertexCount * 3];
        Array.Fill(remap, -1);
        return remap;
    }

    // ---- output ----------------------------------------------------------------------------------

    /// <summary>The axis-aligned bounds of everything added so far.</summary>
    public Bounds bounds
    {
        get
        {
            if (_vertices.Count == 0) return default;
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>A new engine mesh with a copy of what was built.</summary>
    public Mesh ToMesh(string name = "")
    {
        var m = new Mesh { name = name };
        m.vertices = _vertices.ToArray();
        m.normals = _normals.ToArray();
        m.uv = _uvs.ToArray();
        m.triangles = _triangles.ToArray();
        return m;
    }

    private static Vector3 To3(Vector2 p, float z) => new(p.X, p.Y, z);

    private static float AngleDeg(Vector2 a, Vector2 b)
    {
        var la = a.Length(); var lb = b.Length();
        if (la < 1e-12f || lb < 1e-12f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / (la * lb), -1f, 1f)) * MathEx.RAD2DEG;
    }
}
