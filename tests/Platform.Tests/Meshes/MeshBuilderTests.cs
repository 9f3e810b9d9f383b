/*
 * Builds solids with MeshBuilder and measures the meshes that come out instead of comparing vertex
 * lists. Build turns a shape name into a mesh for the theory, which puts all the shapes through
 * the same surface checks; the facts then look at volume, bounds, normals, texture coordinates,
 * merging and refused input. Lathe profiles are (x, radius) pairs turned about the X axis, and the
 * normal and seam checks rely on that axis.
 */
using Platform.Meshes;

namespace Platform.Tests.Meshes;

public class MeshBuilderTests
{
    /// <summary>
    /// Runs anticlockwise and has an inward corner at (0.08, 0.05), so the end caps must be filled
    /// correctly for a concave outline.
    /// </summary>
    private static readonly Vector2[] LShape =
        [new(0, 0), new(0.3f, 0), new(0.3f, 0.05f), new(0.08f, 0.05f), new(0.08f, 0.2f), new(0, 0.2f)];

    /// <summary>
    /// Runs clockwise, the opposite way to LShape. Both must give a positive volume, so Extrude has
    /// to cope with outlines in either direction.
    /// </summary>
    private static readonly Vector2[] GripLike =
        [new(0, 0), new(0.03f, 0.01f), new(0.045f, -0.06f), new(0.05f, -0.11f), new(0.02f, -0.115f), new(-0.005f, -0.05f)];

    /// <summary>
    /// Each name needs a case of the same spelling in Build. The switch there has no default, so an
    /// unknown name would give the mesh of an empty builder.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "bevelled box", "extrude L bevel", "extrude hole", "extrude grip bevel hole", "lathe", "octagon lathe", "cylinder bevel", "merged mirrored" };

    private static Mesh Build(string shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case "box": b.AddBox(Vector3.Zero, new Vector3(0.2f, 0.1f, 0.05f)); break;
            case "bevelled box": b.AddBox(new Vector3(1, 2, 3), new Vector3(0.2f, 0.1f, 0.05f), 0.01f); break;
            case "extrude L bevel": b.Extrude(LShape, 0.03f, 0.004f); break;
            case "extrude hole": b.Extrude(Profile2D.Rect(0, 0, 1, 1), 0.2f, 0f, [Profile2D.Rect(0.25f, 0.25f, 0.5f, 0.5f)]); break;
            case "extrude grip bevel hole": b.Extrude(GripLike, 0.03f, 0.005f, [Profile2D.Circle(new Vector2(0.02f, -0.05f), 0.008f, 10)]); break;
            case "lathe": b.Lathe([new(0, 0.01f), new(0.05f, 0.012f), new(0.06f, 0.02f), new(0.2f, 0.02f)], 24); break;
            case "octagon lathe": b.Lathe([new(0, 0.02f), new(0.3f, 0.02f)], 8, startDeg: 22.5f); break;
            case "cylinder bevel": b.Cylinder(0.01f, -0.1f, 0.2f, 16, 0.002f); break;
            case "merged mirrored":
                var part = new MeshBuilder().Extrude(LShape, 0.03f, 0.004f).ToMesh();
                // Scaling X by -1 mirrors the part and reverses the turn of its triangles, so
                // Merge must turn them back for the copy to face outwards. The matrices apply from
                // left to right: mirror first, then move.
                return MeshBuilder.Merge([(part, Matrix4x4.Identity), (part, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 0.5f, 0))]);
        }
        return b.ToMesh(shape);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_primitive_is_a_closed_surface_facing_outwards(string shape)
    {
        var mesh = Build(shape);
        Assert.Empty(MeshChecks.OpenOrFlippedEdges(mesh));
        // Needed beside the edge check: a surface turned wholly inside out still has matching
        // edges, and only the sign of its volume gives it away.
        Assert.True(MeshChecks.Volume(mesh) > 0, "volume must be positive when faces point outwards");
        Assert.True(MeshChecks.WorstNormalAgreement(mesh) > 0.3f, "vertex normals must lean the way their triangle faces");
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.Equal(mesh.vertexCount, mesh.uv.Length);
        // A projection that divided by a zero length would leave NaN or infinity here.
        Assert.All(mesh.uv, uv => Assert.True(float.IsFinite(uv.X) && float.IsFinite(uv.Y)));
    }

    [Fact]
    public void Volumes_and_bounds_match_the_solids_described()
    {
        var box = new MeshBuilder().AddBox(new Vector3(1, 2, 3), new Vector3(0.2f, 0.1f, 0.05f)).ToMesh();
        Assert.Equal(0.2 * 0.1 * 0.05, MeshChecks.Volume(box), 6);
        Assert.Equal(new Vector3(1, 2, 3), box.bounds.center);
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0.1f, 0.05f), box.bounds.size) < 1e-5f);

        // A chamfer takes material off but never changes the outer size.
        var bevelled = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.2f, 0.1f, 0.05f), 0.01f).ToMesh();
        var bv = MeshChecks.Volume(bevelled);
        // The lower bound is the box cut back by the 0.01 bevel on both sides of each axis, 0.18
        // by 0.08 by 0.03. The upper bound asks that at least 1% of the full volume is gone.
        Assert.InRange(bv, 0.18 * 0.08 * 0.03, 0.2 * 0.1 * 0.05 * 0.99);
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0.1f, 0.05f), bevelled.bounds.size) < 1e-5f);

        var ring = Build("extrude hole");
        // A 1 by 1 plate less a 0.5 by 0.5 hole has an area of 0.75, and at 0.2 thick a volume of
        // 0.15.
        Assert.Equal((1 - 0.25) * 0.2, MeshChecks.Volume(ring), 5);

        var cyl = new MeshBuilder().Lathe([new(0, 0.02f), new(0.3f, 0.02f)], 64).ToMesh();
        // A 64-sided prism only comes near the true cylinder, so the tolerance is 2% of the exact
        // volume instead of a number of digits.
        Assert.Equal(Math.PI * 0.02 * 0.02 * 0.3, MeshChecks.Volume(cyl), 0.02 * Math.PI * 0.02 * 0.02 * 0.3);
        Assert.Equal(0.3f, cyl.bounds.size.X, 5);
    }

    [Fact]
    public void Sharp_boxes_have_flat_faces_and_round_lathes_have_smooth_sides()
    {
        var box = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).ToMesh();
        // A unit normal whose largest component is 1 points straight along an axis, so this fails
        // if normals are blended across the box's edges.
        Assert.All(box.normals, n => Assert.Equal(1f, MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z))), 5));

        // On a smooth cylinder the side normals point straight away from the axis at each vertex.
        var cyl = new MeshBuilder().Lathe([new(0, 1f), new(2f, 1f)], 24).ToMesh();
        for (var i = 0; i < cyl.vertexCount; i++)
        {
            var n = cyl.normals[i]; var p = cyl.vertices[i];
            if (MathF.Abs(n.X) > 0.5f) continue; // end discs
            var radial = Vector3.Normalize(new Vector3(0, p.Y, p.Z));
            Assert.True(Vector3.Dot(n, radial) > 0.999f, $"normal {n} at {p}");
        }

        // An octagonal tube keeps flat facets: eight side directions only.
        var oct = new MeshBuilder().Lathe([new(0, 1f), new(2f, 1f)], 8).ToMesh();
        // Leaves out the end discs, whose normals run along X, and rounds so that float noise does
        // not split one facet's direction into two.
        var sideDirs = oct.normals.Where(n => MathF.Abs(n.X) < 0.5f).Select(n => (MathF.Round(n.Y, 3), MathF.Round(n.Z, 3))).Distinct().Count();
        Assert.Equal(8, sideDirs);
    }

    [Fact]
    public void Box_projected_uvs_follow_the_surface_at_the_tile_scale()
    {
        var b = new MeshBuilder().AddBox(new Vector3(0.5f, 0.25f, 0), new Vector3(1f, 0.5f, 0.1f), 0.01f).ProjectBoxUvs(0.25f);
        var m = b.ToMesh();
        for (var i = 0; i < m.vertexCount; i++)
        {
            var n = m.normals[i]; var p = m.vertices[i]; var uv = m.uv[i];
            // Faces looking along +Z take uv from x and y divided by the tile size: x = 1 gives 4
            // and y = 0.5 gives 2, the upper limits checked below.
            if (n.Z > 0.99f) { Assert.Equal(p.X / 0.25f, uv.X, 4); Assert.Equal(p.Y / 0.25f, uv.Y, 4); }
        }
        Assert.All(m.uv, uv => { Assert.InRange(uv.X, -0.3f, 4.01f); Assert.InRange(uv.Y, -0.3f, 2.01f); });
        // Splitting vertices between projections must not open the surface.
        Assert.Empty(MeshChecks.OpenOrFlippedEdges(m));
    }

    /// <summary>The largest uv jump between copies of one point on faces that do not look along X, seams of whole turns aside.</summary>
    private static float WorstSeam(Mesh m, float around)
    {
        var worst = 0f;
        var byPoint = new Dictionary<(int, int, int), List<Vector2>>();
        var t = m.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var f = Vector3.Cross(m.vertices[t[i + 1]] - m.vertices[t[i]], m.vertices[t[i + 2]] - m.vertices[t[i]]);
            // The cross product is not normalised, so its X is compared with 0.7 of its length.
            // This skips end faces, where the pattern may break from that on the sides.
            if (MathF.Abs(f.X) > 0.7f * f.Length()) continue;
            for (var k = 0; k < 3; k++)
            {
                var p = m.vertices[t[i + k]];
                // Rounding to 1e-5 units gives vertices split at the same point one key, even when
                // their floats differ slightly.
                var key = ((int)MathF.Round(p.X * 1e5f), (int)MathF.Round(p.Y * 1e5f), (int)MathF.Round(p.Z * 1e5f));
                if (!byPoint.TryGetValue(key, out var uvs)) byPoint[key] = uvs = new();
                uvs.Add(m.uv[t[i + k]]);
            }
        }
        foreach (var uvs in byPoint.Values)
            foreach (var a in uvs)
                foreach (var b in uvs)
                {
                    var dv = MathF.Abs(a.Y - b.Y);
                    // A jump of about one full turn is no visible seam: with around = 1, a dv of
                    // 0.98 counts as 0.02. X runs along the part and gets no such allowance.
                    dv = MathF.Min(dv, MathF.Abs(dv - around));
                    worst = MathF.Max(worst, MathF.Max(MathF.Abs(a.X - b.X), dv));
                }
        return worst;
    }

    [Fact]
    public void A_round_part_wraps_its_pattern_without_seams_and_rails_on_it_carry_the_pattern_on()
    {
        const float TILE = 0.16f, R = 0.0245f;
        var tube = new MeshBuilder().Lathe([new(0, R * 0.8f), new(0.004f, R), new(0.26f, R), new(0.264f, R * 0.9f)], 8, startDeg: 22.5f);
        // Rail teeth on top, standing off the tube.
        for (var x = 0.01f; x < 0.25f; x += 0.02f) tube.AddBox(new Vector3(x, R + 0.002f, 0), new Vector3(0.01f, 0.004f, 0.02f));
        // The circumference 2πR is about 0.154, or 0.96 of a tile, so the pattern is fitted to one
        // whole tile per turn. That is the 1 passed to WorstSeam.
        var m = tube.ProjectCylinderUvs(TILE, R, twist: 0.45f).ToMesh();

        // Once around is a whole number of tiles, so the wrap closes; along the tube the scale is the tile.
        Assert.True(WorstSeam(m, 1f) < 1e-3f, $"seam of {WorstSeam(m, 1f)}");
        for (var i = 0; i < m.vertexCount; i++)
            if (MathF.Abs(m.normals[i].X) < 0.1f) Assert.Equal(m.vertices[i].X / TILE, m.uv[i].X, 3);

        // Tooth tops at different places along the rail sample different parts of the pattern.
        var tops = Enumerable.Range(0, m.vertexCount).Where(i => m.normals[i].Y > 0.99f && m.vertices[i].Y > R + 0.003f).Select(i => m.uv[i]).ToList();
        Assert.True(tops.Select(uv => MathF.Round(uv.X, 2)).Distinct().Count() > 12);
        // Tooth fronts looking along the bore move on with X instead of all showing one patch.
        var fronts = Enumerable.Range(0, m.vertexCount).Where(i => m.normals[i].X < -0.99f && m.vertices[i].Y > R).Select(i => (m.vertices[i].X, m.uv[i])).ToList();
        Assert.True(fronts.GroupBy(f => MathF.Round(f.X, 3)).Select(g => g.First().Item2).Distinct().Count() > 10);
        Assert.Empty(MeshChecks.OpenOrFlippedEdges(m));

        // The box projection it replaces opens seams between the tube's faces.
        var boxed = new MeshBuilder().Lathe([new(0, R), new(0.26f, R)], 8, startDeg: 22.5f).ProjectBoxUvs(TILE).ToMesh();
        // Also proves that WorstSeam can find a seam, so the small value for the cylinder
        // projection means something.
        Assert.True(WorstSeam(boxed, 1f) > 0.05f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder().ProjectCylinderUvs(TILE, 0));
    }

    [Fact]
    public void Merged_meshes_take_their_transforms_and_stay_outward_when_mirrored()
    {
        var cube = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).ToMesh();
        var merged = MeshBuilder.Merge([(cube, Matrix4x4.CreateTranslation(2, 0, 0)), (cube, Matrix4x4.CreateScale(-2, 1, 1))]);
        // The moved cube covers x from 1.5 to 2.5 and the mirrored one, twice as wide, from -1 to
        // 1.
        Assert.Equal(new Vector3(-1, -0.5f, -0.5f), merged.bounds.min);
        Assert.Equal(new Vector3(2.5f, 0.5f, 0.5f), merged.bounds.max);
        // The volumes are 1 and 2. If the mirrored cube were left inside out, its part would count
        // as -2 and the sum would be -1.
        Assert.Equal(3.0, MeshChecks.Volume(merged), 5);
        Assert.True(MeshChecks.WorstNormalAgreement(merged) > 0.99f);
    }

    [Fact]
    public void Bad_input_is_refused_with_a_reason()
    {
        var b = new MeshBuilder();
        // The refused values are the ones that leave no solid or no scale: zero depth, an outline
        // of two points, a lathe of two sides and a tile size of zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Extrude(LShape, 0));
        Assert.Throws<ArgumentException>(() => b.Extrude([Vector2.Zero, Vector2.One], 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Lathe([new(0, 1), new(1, 1)], 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.ProjectBoxUvs(0));
    }
}
