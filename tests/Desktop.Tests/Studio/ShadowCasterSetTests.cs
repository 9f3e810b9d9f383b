using Content.Guns;
using Desktop.Window;
using Platform.Meshes;
using Rifleworks.Testing;
using Mesh = Platform.Mesh;

namespace Desktop.Tests.Studio;

/// <summary>
/// The shadow map draws a rifle from a merged, simplified copy of its parts. The copy may drop or box the
/// mesh builder's detail pieces, but no silhouette the light sees may move by more than the tolerance
/// (a texel of the map), and the copy is rebuilt when the parts change, never while the rifle only turns.
/// </summary>
public class ShadowCasterSetTests
{
    /// <summary>A rail's dovetail tooth seen end-on, as the rifles' rails have them (wider at the top).</summary>
    private static readonly Vector2[] Tooth =
        [new(-0.0076f, 0), new(0.0076f, 0), new(0.0106f, 0.0019f), new(0.0093f, 0.0035f), new(-0.0093f, 0.0035f), new(-0.0106f, 0.0019f)];

    /// <summary>An L-shaped body (not convex), bevelled, with a row of bevelled teeth on it and two pins far smaller than a texel.</summary>
    private static Mesh Receiver(int teeth = 12)
    {
        var b = new MeshBuilder();
        b.Extrude([new(0, 0), new(0.2f, 0), new(0.2f, 0.03f), new(0.08f, 0.03f), new(0.08f, 0.08f), new(0, 0.08f)], 0.03f, 0.001f);
        for (var i = 0; i < teeth; i++)
            b.Extrude(Tooth, 0.0048f, 0.0004f, null, Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.09f + i * 0.01f, 0.03f, 0));
        b.Cylinder(0.0003f, -0.0004f, 0.0006f, 8, 0f, Matrix4x4.CreateTranslation(0.15f, 0.015f, 0.0152f));
        b.Cylinder(0.0003f, -0.0004f, 0.0006f, 8, 0f, Matrix4x4.CreateTranslation(0.03f, 0.05f, 0.0152f));
        return b.ToMesh("receiver");
    }

    private static (List<Vector3> Points, List<int> Triangles) Simplified(Mesh mesh, float tolerance, Matrix4x4? place = null)
    {
        var into = new CasterMeshBuilder();
        ShadowCasterGeometry.Analyse(mesh.vertices, mesh.triangles).AppendTo(into, place ?? Matrix4x4.Identity, tolerance);
        return Flatten(into.Chunks());
    }

    private static (List<Vector3>, List<int>) Flatten(IEnumerable<CasterMeshBuilder.Chunk> chunks)
    {
        var points = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var c in chunks)
        {
            var first = points.Count;
            for (var i = 0; i < c.Positions.Length; i += 3) points.Add(new Vector3(c.Positions[i], c.Positions[i + 1], c.Positions[i + 2]));
            triangles.AddRange(c.Indices.Select(i => first + i));
        }
        return (points, triangles);
    }

    /// <summary>Directions the light may come from: the studio's key light, straight down, from the side, from the front.</summary>
    private static readonly Vector3[] Lights = [Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f)), -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX];

    /// <summary>
    /// How far the two shapes' silhouettes seen along <paramref name="light"/> lie apart: the largest
    /// distance from a covered cell of either to the nearest covered cell of the other (cells of <paramref name="cell"/>).
    /// </summary>
    private static float SilhouetteGap(IReadOnlyList<Vector3> pa, IReadOnlyList<int> ta, IReadOnlyList<Vector3> pb, IReadOnlyList<int> tb, Vector3 light, float cell)
    {
        var u = Vector3.Normalize(Vector3.Cross(light, Math.Abs(light.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var v = Vector3.Cross(light, u);
        var a = Cover(pa, ta, u, v, cell);
        var b = Cover(pb, tb, u, v, cell);
        return Math.Max(Gap(a, b), Gap(b, a)) * cell;
    }

    private static float Gap(HashSet<(int, int)> from, HashSet<(int, int)> to)
    {
        var worst = 0f;
        foreach (var (x, y) in from)
        {
            if (to.Contains((x, y))) continue;
            var best = float.MaxValue;
            for (var r = 1; r < 64 && best > r - 1; r++)
                for (var dx = -r; dx <= r; dx++)
                    for (var dy = -r; dy <= r; dy++)
                        if ((Math.Abs(dx) == r || Math.Abs(dy) == r) && to.Contains((x + dx, y + dy)))
                            best = Math.Min(best, MathF.Sqrt(dx * dx + dy * dy));
            worst = Math.Max(worst, best);
        }
        return worst;
    }

    /// <summary>The cells whose centres a triangle of the shape covers, seen along the light.</summary>
    private static HashSet<(int, int)> Cover(IReadOnlyList<Vector3> points, IReadOnlyList<int> triangles, Vector3 u, Vector3 v, float cell)
    {
        var cover = new HashSet<(int, int)>();
        for (var t = 0; t < triangles.Count; t += 3)
        {
            var p = new Vector2[3];
            for (var k = 0; k < 3; k++) p[k] = new Vector2(Vector3.Dot(points[triangles[t + k]], u), Vector3.Dot(points[triangles[t + k]], v)) / cell;
            var area = Cross(p[1] - p[0], p[2] - p[0]);
            if (Math.Abs(area) < 1e-9f) continue;
            int x0 = (int)MathF.Floor(MathF.Min(p[0].X, MathF.Min(p[1].X, p[2].X))), x1 = (int)MathF.Ceiling(MathF.Max(p[0].X, MathF.Max(p[1].X, p[2].X)));
            int y0 = (int)MathF.Floor(MathF.Min(p[0].Y, MathF.Min(p[1].Y, p[2].Y))), y1 = (int)MathF.Ceiling(MathF.Max(p[0].Y, MathF.Max(p[1].Y, p[2].Y)));
            for (var x = x0; x <= x1; x++)
                for (var y = y0; y <= y1; y++)
                {
                    var c = new Vector2(x + 0.5f, y + 0.5f);
                    float w0 = Cross(p[1] - p[0], c - p[0]), w1 = Cross(p[2] - p[1], c - p[1]), w2 = Cross(p[0] - p[2], c - p[2]);
                    if ((w0 >= 0 && w1 >= 0 && w2 >= 0) || (w0 <= 0 && w1 <= 0 && w2 <= 0)) cover.Add((x, y));
                }
        }
        return cover;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Fact]
    public void Teeth_become_boxes_pins_go_and_the_body_stays_while_every_silhouette_keeps_within_the_tolerance()
    {
        const float TOLERANCE = 0.0018f;
        var mesh = Receiver();
        var geometry = ShadowCasterGeometry.Analyse(mesh.vertices, mesh.triangles);
        // The body, twelve teeth and two pins are the mesh's solids.
        Assert.Equal(15, geometry.Islands.Count);
        Assert.Single(geometry.Islands, i => float.IsPositiveInfinity(i.BoxError));
        Assert.All(geometry.Islands.Where(i => i.Size < 0.01f), pin => Assert.True(pin.Size < TOLERANCE));
        var body = geometry.Islands.Single(i => float.IsPositiveInfinity(i.BoxError));

        var (points, triangles) = Simplified(mesh, TOLERANCE);
        // The body as it is, each tooth in a box's 12 triangles, the pins left out.
        Assert.Equal(body.TriangleCount + 12 * 12, triangles.Count / 3);
        Assert.True(triangles.Count / 3 < mesh.triangles.Length / 3 * 0.6f, $"{triangles.Count / 3} of {mesh.triangles.Length / 3} triangles kept");
        var original = mesh.vertices.ToList();
        foreach (var light in Lights)
            Assert.True(SilhouetteGap(original, mesh.triangles, points, triangles, light, TOLERANCE / 4) <= TOLERANCE + TOLERANCE / 4 * 1.5f,
                $"the silhouette seen along {light} moved by more than the tolerance");
    }

    [Fact]
    public void A_tolerance_too_coarse_for_the_teeth_shows_in_the_silhouette_check()
    {
        // The check above is able to fail: at 3 cm the teeth (2 cm) are left out and the rail's edge moves by their height.
        var mesh = Receiver();
        var (points, triangles) = Simplified(mesh, 0.03f);
        Assert.Equal(ShadowCasterGeometry.Analyse(mesh.vertices, mesh.triangles).Islands.Single(i => float.IsPositiveInfinity(i.BoxError)).TriangleCount, triangles.Count / 3);
        Assert.True(SilhouetteGap(mesh.vertices, mesh.triangles, points, triangles, Vector3.UnitZ, 0.0005f) > 0.003f);
    }

    public static TheoryData<string, Func<MeshBuilder, MeshBuilder>, bool> Solids => new()
    {
        { "a bevelled box", b => b.AddBox(Vector3.Zero, new Vector3(0.02f, 0.01f, 0.01f), 0.0008f), true },
        { "a pin's chamfered head (eight-sided)", b => b.Lathe([new(-0.0004f, 0.0025f), new(0.002f, 0.0025f), new(0.003f, 0.002f), new(0.003f, 0f)], 8, startDeg: 22.5f), true },
        // The socket in a cap screw's head makes it hollow, so it is kept as it is.
        { "a socket cap screw", b => b.Lathe([new(-0.0004f, 0.0025f), new(0.002f, 0.0025f), new(0.003f, 0.002f), new(0.003f, 0.0012f), new(0.0014f, 0.001f)], 8), false },
        // Convex, but lying along the box's diagonal: the box's corners are centimetres off it.
        { "a rod across its box", b => b.Cylinder(0.001f, -0.02f, 0.02f, 8, 0f, Matrix4x4.CreateFromYawPitchRoll(0.6f, 0.5f, 0)), false },
        { "an L-shaped plate", b => b.Extrude([new(0, 0), new(0.03f, 0), new(0.03f, 0.005f), new(0.005f, 0.005f), new(0.005f, 0.03f), new(0, 0.03f)], 0.004f), false },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Only_a_solid_that_fills_its_box_is_drawn_as_one(string solid, Func<MeshBuilder, MeshBuilder> build, bool boxed)
    {
        var mesh = build(new MeshBuilder()).ToMesh(solid);
        var geometry = ShadowCasterGeometry.Analyse(mesh.vertices, mesh.triangles);
        var island = Assert.Single(geometry.Islands);
        Assert.Equal(mesh.triangles.Length / 3, island.TriangleCount);
        var (points, triangles) = Simplified(mesh, 0.0018f);
        Assert.Equal(boxed, triangles.Count / 3 == 12);
        Assert.True(island.BoxError <= 0.0018f == boxed, $"{solid}: the box strays {island.BoxError * 1000:F2} mm");
        foreach (var light in Lights)
            Assert.True(SilhouetteGap(mesh.vertices, mesh.triangles, points, triangles, light, 0.0004f) <= 0.0018f + 0.0006f, $"{solid} seen along {light}");
    }

    [Fact]
    public void The_tolerance_is_taken_into_a_scaled_parts_own_units()
    {
        // A part drawn at half size: its teeth stray half as far in the rifle, so a tolerance that would
        // keep them at full size boxes them, and one too small for the scaled tooth still keeps them.
        var mesh = Receiver(teeth: 1);
        var geometry = ShadowCasterGeometry.Analyse(mesh.vertices, mesh.triangles);
        var tooth = geometry.Islands.Single(i => i.Size is > 0.01f and < 0.03f).BoxError;
        var half = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateRotationY(0.4f);
        Assert.Equal(0.5f, ShadowCasterSet.LargestScale(half), 4);
        Assert.True(ShadowCasterSet.LargestScale(Matrix4x4.CreateScale(1, 1, 3) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateScale(1, 2, 1)) >= 3f * 0.999f);
        int Triangles(float tol) { var b = new CasterMeshBuilder(); geometry.AppendTo(b, half, tol / ShadowCasterSet.LargestScale(half)); return b.TriangleCount; }
        var body = geometry.Islands.Single(i => float.IsPositiveInfinity(i.BoxError)).TriangleCount;
        Assert.Equal(body + 12, Triangles(tooth * 0.55f));
        Assert.True(Triangles(tooth * 0.45f) > body + 12);
    }

    [Fact]
    public void More_points_than_sixteen_bit_indices_reach_are_cut_into_chunks_that_keep_every_triangle()
    {
        var into = new CasterMeshBuilder();
        // 30,000 separate triangles: 90,000 points.
        for (var i = 0; i < 30000; i++)
        {
            var p = new Vector3(i * 0.01f, 0, 0);
            into.AddTriangle(into.AddPoint(p), into.AddPoint(p + Vector3.UnitX * 0.005f), into.AddPoint(p + Vector3.UnitY * 0.005f));
        }
        var chunks = into.Chunks();
        Assert.Equal(2, chunks.Count);
        Assert.All(chunks, c => Assert.True(c.PointCount <= CasterMeshBuilder.MAX_CHUNK_POINTS));
        Assert.Equal(30000, chunks.Sum(c => c.TriangleCount));
        var (points, triangles) = Flatten(chunks);
        Assert.Equal(new Vector3(29999 * 0.01f, 0.005f, 0), points[triangles[^1]], new Vector3Comparer(1e-6f));
    }

    private sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }

    private static ShadowCasterSet.Build Wait(ShadowCasterSet set, List<ShadowCasterSet.Part> parts, float tolerance)
    {
        for (var i = 0; i < 3; i++)
        {
            if (set.For(parts, tolerance) is { } build) return build;
            Assert.True(set.Pending!.Wait(TimeSpan.FromMinutes(1)), "the caster set's build did not finish");
        }
        throw new Xunit.Sdk.XunitException("no build came for the parts");
    }

    [Fact]
    public void The_set_is_built_once_for_a_turning_rifle_and_again_when_a_part_changes()
    {
        using var game = new TestGame();
        var rifle = new Platform.GameObject("Rifle").transform;
        var upper = new Platform.GameObject("Upper").transform;
        upper.SetParent(rifle, false);
        upper.localPosition = new Vector3(0.1f, 0.02f, 0);
        var stock = new Platform.GameObject("Stock").transform;
        stock.SetParent(upper, false);
        stock.localPosition = new Vector3(-0.3f, 0, 0);
        stock.localRotation = Quaternion.CreateFromYawPitchRoll(0, 0, 0.1f);
        var receiver = Receiver();
        var butt = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.2f, 0.06f, 0.03f), 0.002f).ToMesh("butt");
        var freed = new List<ShadowCasterSet.Build>();
        using var set = new ShadowCasterSet(freed.Add);
        List<ShadowCasterSet.Part> Parts() =>
        [
            new(receiver, receiver.Version, ShadowMap.PlaceIn(upper, rifle)),
            new(butt, butt.Version, ShadowMap.PlaceIn(stock, rifle)),
        ];

        // Until its build is ready the set gives nothing (the map draws the parts' own meshes).
        Assert.Null(set.For(Parts(), 0.0018f));
        var first = Wait(set, Parts(), 0.0018f);
        Assert.Equal(receiver.triangles.Length / 3 + butt.triangles.Length / 3, first.SourceTriangles);
        Assert.True(first.Triangles < first.SourceTriangles);
        // The stock's place in the rifle is where its world place puts it.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.One, ShadowMap.PlaceIn(stock, rifle) * rifle.localToWorldMatrix), Vector3.Transform(Vector3.One, stock.localToWorldMatrix)) < 1e-6f);

        // Turning and moving the rifle changes no place in it: the same build, nothing started. Nor does a
        // part placed through the world each frame, a few rounding steps off.
        var placed = stock.localPosition;
        for (var deg = 0; deg < 360; deg += 7)
        {
            rifle.localRotation = Quaternion.CreateFromYawPitchRoll(deg * MathF.PI / 180, 0.05f, 0);
            rifle.localPosition = new Vector3(0, 0.3f + deg * 0.001f, 0);
            stock.localPosition = placed + new Vector3(0, (deg % 3 - 1) * 2e-8f, 1e-8f);
            Assert.Same(first, set.For(Parts(), 0.0018f * (1 + (deg % 2) * 1e-7f)));
        }
        Assert.Equal(1, set.BuildsStarted);
        stock.localPosition = placed;

        // A part's mesh remade (a new version) and a part moved on the rifle each start a new build.
        butt.vertices = butt.vertices.Select(p => p * 1.1f).ToArray();
        Assert.Null(set.For(Parts(), 0.0018f));
        var second = Wait(set, Parts(), 0.0018f);
        Assert.NotSame(first, second);
        Assert.Contains(first, freed);
        stock.localPosition += new Vector3(-0.01f, 0, 0);
        var third = Wait(set, Parts(), 0.0018f);
        Assert.NotSame(second, third);
        // A part taken off: the set is the rest alone.
        var fourth = Wait(set, Parts().Take(1).ToList(), 0.0018f);
        Assert.Equal(receiver.triangles.Length / 3, fourth.SourceTriangles);
        Assert.Equal(4, set.BuildsStarted);
    }

    public static TheoryData<string> GunIds => new(RifleTemplates.GunIds);

    [Theory]
    [MemberData(nameof(GunIds))]
    public void Every_part_of_each_rifle_keeps_its_silhouette_within_a_texel_of_the_viewers_map(string gunId)
    {
        // A texel of the viewer's 512 map over the shorter rifle is 1.7 mm.
        const float TEXEL = 0.0017f;
        using var game = new TestGame();
        var template = RifleTemplates.Get(gunId);
        var meshes = template.GetComponentsInChildren<Platform.MeshFilter>(true).Select(f => f.sharedMesh).OfType<Mesh>().Distinct().ToList();
        Assert.NotEmpty(meshes);
        int before = 0, after = 0;
        foreach (var mesh in meshes)
        {
            var (points, triangles) = Simplified(mesh, TEXEL);
            before += mesh.triangles.Length / 3;
            after += triangles.Count / 3;
            foreach (var light in Lights.Take(2))
                Assert.True(SilhouetteGap(mesh.vertices, mesh.triangles, points, triangles, light, TEXEL / 2) <= TEXEL * 1.75f,
                    $"{mesh.name} seen along {light} moved by more than a texel");
        }
        // The rails' teeth and the other detail pieces are what the map is spared.
        Assert.True(after < before * 0.85f, $"{gunId}: {after} of {before} triangles kept");
    }
}
