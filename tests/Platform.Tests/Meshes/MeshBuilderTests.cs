using Platform.Meshes;

namespace Platform.Tests.Meshes;

public class MeshBuilderTests
{
    private static readonly Vector2[] LShape =
        [new(0, 0), new(0.3f, 0), new(0.3f, 0.05f), new(0.08f, 0.05f), new(0.08f, 0.2f), new(0, 0.2f)];

    private static readonly Vector2[] GripLike =
        [new(0, 0), new(0.03f, 0.01f), new(0.045f, -0.06f), new(0.05f, -0.11f), new(0.02f, -0.115f), new(-0.005f, -0.05f)];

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
        Assert.True(MeshChecks.Volume(mesh) > 0, "volume must be positive when faces point outwards");
        Assert.True(MeshChecks.WorstNormalAgreement(mesh) > 0.3f, "vertex normals must lean the way their triangle faces");
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.Equal(mesh.vertexCount, mesh.uv.Length);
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
        Assert.InRange(bv, 0.18 * 0.08 * 0.03, 0.2 * 0.1 * 0.05 * 0.99);
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0.1f, 0.05f), bevelled.bounds.size) < 1e-5f);

        var ring = Build("extrude hole");
        Assert.Equal((1 - 0.25) * 0.2, MeshChecks.Volume(ring), 5);

        var cyl = new MeshBuilder().Lathe([new(0, 0.02f), new(0.3f, 0.02f)], 64).ToMesh();
        Assert.Equal(Math.PI * 0.02 * 0.02 * 0.3, MeshChecks.Volume(cyl), 0.02 * Math.PI * 0.02 * 0.02 * 0.3);
        Assert.Equal(0.3f, cyl.bounds.size.X, 5);
    }

    [Fact]
    public void Sharp_boxes_have_flat_faces_and_round_lathes_have_smooth_sides()
    {
        var box = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).ToMesh();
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
            if (n.Z > 0.99f) { Assert.Equal(p.X / 0.25f, uv.X, 4); Assert.Equal(p.Y / 0.25f, uv.Y, 4); }
        }
        Assert.All(m.uv, uv => { Assert.InRange(uv.X, -0.3f, 4.01f); Assert.InRange(uv.Y, -0.3f, 2.01f); });
        // Splitting vertices between projections must not open the surface.
        Assert.Empty(MeshChecks.OpenOrFlippedEdges(m));
    }

    [Fact]
    public void Merged_meshes_take_their_transforms_and_stay_outward_when_mirrored()
    {
        var cube = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).ToMesh();
        var merged = MeshBuilder.Merge([(cube, Matrix4x4.CreateTranslation(2, 0, 0)), (cube, Matrix4x4.CreateScale(-2, 1, 1))]);
        Assert.Equal(new Vector3(-1, -0.5f, -0.5f), merged.bounds.min);
        Assert.Equal(new Vector3(2.5f, 0.5f, 0.5f), merged.bounds.max);
        Assert.Equal(3.0, MeshChecks.Volume(merged), 5);
        Assert.True(MeshChecks.WorstNormalAgreement(merged) > 0.99f);
    }

    [Fact]
    public void Bad_input_is_refused_with_a_reason()
    {
        var b = new MeshBuilder();
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Extrude(LShape, 0));
        Assert.Throws<ArgumentException>(() => b.Extrude([Vector2.Zero, Vector2.One], 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Lathe([new(0, 1), new(1, 1)], 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.ProjectBoxUvs(0));
    }
}
