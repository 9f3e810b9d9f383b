/*
 * Checks the triangulator by area: its triangles must add up to the outline's area less its holes.
 * Area turns index triples back into points and fails on any triangle that is clockwise or flat,
 * so negative areas cannot cancel out an error. Both tests compare that sum with
 * Profile2D.SignedArea to four decimals.
 */
using Platform.Meshes;

namespace Platform.Tests.Meshes;

public class TriangulatorTests
{
    private static float Area(IReadOnlyList<Vector2> pts, int[] tris)
    {
        var a = 0f;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var p = pts[tris[i]]; var q = pts[tris[i + 1]]; var r = pts[tris[i + 2]];
            var cr = (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
            Assert.True(cr > 0, "every triangle must run counter-clockwise");
            a += cr * 0.5f;
        }
        return a;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fills_an_outline_minus_its_holes_exactly(bool clockwiseInput)
    {
        var outer = Profile2D.RoundedRect(0, 0, 2, 1, 0.2f, 3);
        IReadOnlyList<Vector2> h1 = Profile2D.Rect(0.2f, 0.3f, 0.4f, 0.4f);
        IReadOnlyList<Vector2> h2 = Profile2D.Circle(new Vector2(1.4f, 0.5f), 0.25f, 12);
        if (clockwiseInput) { outer = outer.Reverse().ToArray(); h1 = h1.Reverse().ToArray(); }
        var tris = Triangulator.Triangulate(outer, [h1, h2]);
        // Triangle indices run through the outline first, then the holes in the order passed, so
        // this order must match the call.
        var all = outer.Concat(h1).Concat(h2).ToArray();
        // 0.16 is the 0.4 by 0.4 area of h1. Abs keeps the sum right when the outline is reversed.
        var expected = MathF.Abs(Profile2D.SignedArea(outer)) - 0.16f - MathF.Abs(Profile2D.SignedArea(h2));
        Assert.Equal(expected, Area(all, tris), 4);
    }

    [Fact]
    public void Fills_a_concave_curved_outline()
    {
        // A curved magazine outline: long, bent and concave on one side.
        var ctrl = new List<Vector2>();
        for (var i = 0; i <= 10; i++) { var a = i / 10f * 0.5f; ctrl.Add(new Vector2(MathF.Sin(a) * 0.2f, -MathF.Cos(a) * 0.2f + 0.2f - i * 0.01f)); }
        // The same points come back in reverse, shifted 0.06 sideways, which closes a bent strip.
        var outline = ctrl.Concat(ctrl.AsEnumerable().Reverse().Select(p => p + new Vector2(0.06f, 0))).ToArray();
        outline = Profile2D.Ccw(outline);
        var tris = Triangulator.Triangulate(outline);
        Assert.Equal(Profile2D.SignedArea(outline), Area(outline, tris), 4);
    }
}
