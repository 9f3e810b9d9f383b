/*
 * Checks how MeshSides.Classify sorts triangle lists, closed and broken, into Outward, Inward and
 * TwoSided. A theory row carries only a shape's name and the name of the expected kind. The test
 * starts from one bevelled box, and its switch edits or replaces the vertices and indices to suit
 * the name, so a new row needs a case of its own or the default branch throws.
 */
using Desktop.Window;
using Platform.Meshes;
using Mesh = Platform.Mesh;

namespace Desktop.Tests.Window;

/// <summary>
/// High quality leaves out the hidden faces of closed solids: a mesh is drawn one-sided only when its
/// triangles close up into consistently wound solids, so nothing that can be seen from behind (an open
/// part, a wall, a face wound the wrong way) loses its back.
/// </summary>
public class MeshSidesTests
{
    private static Mesh Box(Vector3? centre = null, float bevel = 0.002f) =>
        new MeshBuilder().AddBox(centre ?? Vector3.Zero, new Vector3(0.1f, 0.04f, 0.03f), bevel).ToMesh("box");

    private static MeshSides.Kind Sides(Vector3[] vertices, int[] triangles) => MeshSides.Classify(vertices, triangles);

    /// <summary>
    /// Swapping the last two corners of each triple turns its winding round and leaves its outline
    /// alone; the clone keeps the caller's indices as they were.
    /// </summary>
    private static int[] Reversed(int[] triangles)
    {
        var r = (int[])triangles.Clone();
        for (var t = 0; t + 2 < r.Length; t += 3) (r[t + 1], r[t + 2]) = (r[t + 2], r[t + 1]);
        return r;
    }

    public static TheoryData<string, string> Shapes => new()
    {
        // The builder's solids, their faces' points given once per face and welded by position.
        { "bevelled box", nameof(MeshSides.Kind.Outward) },
        { "bevelled extrusion with a hole-free outline and a cylinder beside it", nameof(MeshSides.Kind.Outward) },
        { "a small pin far from the mesh's origin", nameof(MeshSides.Kind.Outward) },
        { "box wound inside out", nameof(MeshSides.Kind.Inward) },
        { "box with a degenerate triangle", nameof(MeshSides.Kind.Outward) },
        { "box missing its last face", nameof(MeshSides.Kind.TwoSided) },
        { "box with one triangle turned round", nameof(MeshSides.Kind.TwoSided) },
        { "one box outward, one inside out", nameof(MeshSides.Kind.TwoSided) },
        { "a sheet with a face on each side", nameof(MeshSides.Kind.TwoSided) },
        { "box with a face drawn twice", nameof(MeshSides.Kind.TwoSided) },
        { "a point that is not a number", nameof(MeshSides.Kind.TwoSided) },
        { "an index past the points", nameof(MeshSides.Kind.TwoSided) },
        { "no triangles", nameof(MeshSides.Kind.TwoSided) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Only_closed_consistently_wound_solids_are_drawn_one_sided(string shape, string expected)
    {
        var box = Box();
        Vector3[] v = box.vertices;
        int[] t = box.triangles;
        switch (shape)
        {
            case "bevelled box": break;
            case "bevelled extrusion with a hole-free outline and a cylinder beside it":
                var b = new MeshBuilder();
                b.Extrude([new(0, 0), new(0.2f, 0), new(0.2f, 0.03f), new(0.08f, 0.03f), new(0.08f, 0.08f), new(0, 0.08f)], 0.03f, 0.001f);
                b.Cylinder(0.004f, 0.25f, 0.3f, 12, 0.0005f);
                var m = b.ToMesh("part");
                (v, t) = (m.vertices, m.triangles);
                break;
            case "a small pin far from the mesh's origin":
                // Near 40 neighbouring floats lie about 0.000004 apart, so a size of 0.0004 spans
                // only some hundred steps, and rounding must not spoil the verdict.
                var pin = new MeshBuilder().Cylinder(0.0004f, -0.0005f, 0.0005f, 8, 0f, Matrix4x4.CreateTranslation(40f, 12f, -25f)).ToMesh("pin");
                (v, t) = (pin.vertices, pin.triangles);
                break;
            case "box wound inside out": t = Reversed(t); break;
            // Two equal corners give a triangle without area, which must not upset the box's
            // verdict.
            case "box with a degenerate triangle": t = [.. t, t[0], t[0], t[1]]; break;
            // Six indices are two triangles; without them some edges have a triangle on one side
            // only.
            case "box missing its last face": t = t[..^6]; break;
            case "box with one triangle turned round": t = [.. Reversed(t[..3]), .. t[3..]]; break;
            case "one box outward, one inside out":
                var far = Box(new Vector3(1, 0, 0));
                v = [.. box.vertices, .. far.vertices];
                // The second box's indices are shifted past the first's vertices. Each box is
                // closed and consistent, but the two disagree on which side is out.
                t = [.. box.triangles, .. Reversed(far.triangles).Select(i => i + box.vertices.Length)];
                break;
            case "a sheet with a face on each side":
                v = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
                // Each edge runs equally often both ways, as in a closed solid, yet the sheet
                // encloses no volume, so pairing edges alone would not rule it out.
                t = [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2];
                break;
            case "box with a face drawn twice": t = [.. t, .. t[..6]]; break;
            // The spread copies the array, so the NaN does not reach the box's own vertices.
            case "a point that is not a number": v = [.. v]; v[0] = new Vector3(float.NaN, 0, 0); break;
            // v.Length is the first index out of range; the expected answer is TwoSided, not an
            // exception.
            case "an index past the points": t = [.. t[..^3], v.Length, t[^2], t[^1]]; break;
            case "no triangles": t = []; break;
            default: throw new ArgumentException(shape);
        }
        Assert.Equal(expected, Sides(v, t).ToString());
    }
}
