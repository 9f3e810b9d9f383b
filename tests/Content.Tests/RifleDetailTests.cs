using Content.Guns;

namespace Content.Tests;

/// <summary>The small machined detail on the rifles, and what it costs the software renderer.</summary>
public class RifleDetailTests
{
    /// <summary>Triangles of everything switched on, the way the viewer shows the whole rifle.</summary>
    private static int ShownTriangles(global::Game.Gun gun) => gun.GetComponentsInChildren<MeshRenderer>()
        .Where(r => r.gameObject.activeInHierarchy)
        .Sum(r => r.GetComponent<MeshFilter>()!.sharedMesh!.triangles.Length / 3);

    // The whole rifle as it comes, counted before the grip knurling, screws, pins and port edge went in.
    // The software renderer pays for every lit triangle, so the detail may add at most about 30 % to it.
    [Theory]
    [InlineData("Ar15", 11550)]
    [InlineData("Ar308", 7528)]
    public void The_whole_rifle_stays_within_its_triangle_budget(string gunId, int before)
    {
        using var g = new ContentGame();
        var gun = g.Spawn(gunId, gunId + "-Budget");
        var shown = ShownTriangles(gun);
        Assert.True(shown > before && shown <= before * 1.3f,
            $"{gunId}: {shown} triangles shown, {shown / (float)before:0.00} x the {before} before the detail");
    }

    public static TheoryData<string, string> Grips() => new()
    {
        { "Ar15", "A2" }, { "Ar15", "Ergonomic" }, { "Ar15", "Vertical" }, { "Ar308", "A2" }, { "Ar308", "Vertical" },
    };

    [Theory]
    [MemberData(nameof(Grips))]
    public void Every_grip_is_knurled_on_both_flanks_inside_its_own_outline(string gunId, string style)
    {
        var f = gunId == "Ar15" ? RifleFrame.Ar15 : RifleFrame.Ar308;
        var mesh = StockShapes.Grip(f, style);
        var v = mesh.Vertices; var n = mesh.Normals; var t = mesh.Triangles;
        // The flat flank: the face the outline was cut with, its normal straight out.
        var flank = Enumerable.Range(0, v.Count).Where(i => n[i].Z > 0.999f).Max(i => v[i].Z);
        bool OnKnurl(Vector3 p, Vector3 normal) => MathF.Abs(normal.Z) is >= 0.2f and <= 0.95f && MathF.Abs(MathF.Abs(p.Z) - flank) < 0.0008f;
        // Knurl faces lean off the flat flank; count them per side, and check they stand outwards.
        int left = 0, right = 0;
        for (var i = 0; i < t.Count; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-18f) continue;
            face = Vector3.Normalize(face);
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0, $"triangle {i / 3} of the {style} grip is wound against its normal");
            var z = (v[t[i]].Z + v[t[i + 1]].Z + v[t[i + 2]].Z) / 3;
            if (!OnKnurl(new Vector3(0, 0, z), face)) continue;
            Assert.True(MathF.Sign(face.Z) == MathF.Sign(z), $"a knurl of the {style} grip faces into the grip");
            if (z > 0) right++; else left++;
        }
        Assert.True(left >= 4 * 40 && right == left, $"{style} grip on the {gunId}: {left} knurl faces on the left, {right} on the right");

        // The knurling sits within the grip's side outline, so the grip's silhouette is its own as before.
        var body = Enumerable.Range(0, v.Count).Where(i => !OnKnurl(v[i], n[i])).Select(i => v[i]).ToList();
        var lo = new Vector2(body.Min(p => p.X), body.Min(p => p.Y)); var hi = new Vector2(body.Max(p => p.X), body.Max(p => p.Y));
        Assert.All(v, p => Assert.True(p.X >= lo.X - 1e-5f && p.X <= hi.X + 1e-5f && p.Y >= lo.Y - 1e-5f && p.Y <= hi.Y + 1e-5f, $"{p} sticks out of the grip"));
        Assert.True(v.Max(p => MathF.Abs(p.Z)) < flank + 0.001f, "the knurling stands out more than a millimetre");
    }
}
