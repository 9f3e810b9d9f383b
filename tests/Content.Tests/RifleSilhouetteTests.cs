/*
 * Draws the side view of a gun as a small grid of covered cells, to show that the two families
 * differ in shape and not just in size. Silhouette projects the triangles along Z, stretches the
 * result to fill the grid and asks Inside about the cell centres. The test compares such grids for
 * whole rifles and for single parts, then checks receiver length, part names and magazine shape
 * directly on the spawned guns.
 */
using Content.Guns;

namespace Content.Tests;

/// <summary>The two rifle families read apart by their outline alone.</summary>
public class RifleSilhouetteTests
{
    /// <summary>
    /// Cells along X and Y, 21600 in all; one fixed size lets any two grids be compared cell by
    /// cell.
    /// </summary>
    private const int W = 240, H = 90;

    /// <summary>The side outline of everything shown on the gun, fitted to its own bounds, as a grid of covered cells.</summary>
    private static bool[] Silhouette(GameObject gun, out Bounds bounds)
    {
        var tris = new List<(Vector2, Vector2, Vector2)>();
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var r in gun.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
            var m = r.transform.localToWorldMatrix;
            var v = mesh.vertices.Select(p => { var w = Vector3.Transform(p, m); return new Vector2(w.X, w.Y); }).ToArray();
            // The bounds must be complete before any triangle is drawn, since the cell size
            // depends on them.
            foreach (var p in v) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            var t = mesh.triangles;
            for (var i = 0; i < t.Length; i += 3) tris.Add((v[t[i]], v[t[i + 1]], v[t[i + 2]]));
        }
        bounds = new Bounds((new Vector3(min, 0) + new Vector3(max, 0)) / 2, new Vector3(max - min, 0));
        var grid = new bool[W * H];
        var size = max - min;
        // Width and height scale separately, so proportions are lost: an outline of 1.2 m by 0.27
        // m gets cells of 5 mm by 3 mm.
        var cell = new Vector2(size.X / W, size.Y / H);
        foreach (var (a, b, c) in tris)
        {
            var lo = Vector2.Min(a, Vector2.Min(b, c)); var hi = Vector2.Max(a, Vector2.Max(b, c));
            // One spare cell on each side allows for rounding, and the clamp keeps indices in the
            // grid: the right edge of the bounds lands on 240, plus one is 241, cut to 239.
            int x0 = Math.Max(0, (int)((lo.X - min.X) / cell.X) - 1), x1 = Math.Min(W - 1, (int)((hi.X - min.X) / cell.X) + 1);
            int y0 = Math.Max(0, (int)((lo.Y - min.Y) / cell.Y) - 1), y1 = Math.Min(H - 1, (int)((hi.Y - min.Y) / cell.Y) + 1);
            // Only cell centres are tested, so a triangle thin enough to miss them all leaves no
            // mark.
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                    if (!grid[y * W + x] && Inside(min + new Vector2((x + 0.5f) * cell.X, (y + 0.5f) * cell.Y), a, b, c)) grid[y * W + x] = true;
        }
        return grid;
    }

    /// <summary>
    /// Looks for edges that disagree about the side p is on. Either winding passes, as faces turned
    /// away from the view are projected too, and a point on an edge counts as inside.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float Side(Vector2 u, Vector2 v, Vector2 w) => (v.X - u.X) * (w.Y - u.Y) - (v.Y - u.Y) * (w.X - u.X);
        var d1 = Side(a, b, p); var d2 = Side(b, c, p); var d3 = Side(c, a, p);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    [Fact]
    public void The_308_differs_from_the_ar15_in_outline_receiver_port_furniture_and_magazines()
    {
        using var g = new ContentGame();
        var ar15 = g.Spawn("Ar15", "Ar15-Outline");
        var ar308 = g.Spawn("Ar308", "Ar308-Outline");

        // Scaled to the same box, the outlines still overlap little more than two different rifles would.
        var a = Silhouette(ar15.gameObject, out _);
        var b = Silhouette(ar308.gameObject, out _);
        var both = a.Zip(b).Count(p => p.First && p.Second);
        var either = a.Zip(b).Count(p => p.First || p.Second);
        // Shared cells over cells covered by either: 1 for equal outlines, 0 for outlines with
        // nothing in common.
        var overlap = both / (float)either;
        Assert.True(overlap < 0.6f, $"the outlines overlap {overlap:0.000} (two rifles of one outline stretched overlap 0.65)");

        // A longer receiver with a longer port.
        float LengthOf(global::Game.Gun gun, string path) => gun.transform.Find(path)!.GetComponent<MeshRenderer>()!.bounds.size.X;
        Assert.True(LengthOf(ar308, "Receiver/UpperReceiver") > 1.12f * LengthOf(ar15, "Receiver/UpperReceiver"), $"receivers {LengthOf(ar308, "Receiver/UpperReceiver")} / {LengthOf(ar15, "Receiver/UpperReceiver")}");
        Assert.True(RifleFrame.Ar308.PortScale > 1f && !RifleFrame.Ar15.BattleFurniture);

        // Its own stocks and handguards, by name and by shape.
        string[] Names(global::Game.Gun gun, string category) => gun.GunBuilder!.partBuilders.OfType<GoTypePartBuilder>()
            .Single(p => p.gameObject.name == category).BuildItems.Select(i => i.Name).ToArray();
        foreach (var category in new[] { "Stocks", "Handguards" })
        {
            // A precision stock fits both; everything else is the family's own.
            Assert.True(Names(ar308, category).Intersect(Names(ar15, category)).Count() <= 1, string.Join(", ", Names(ar308, category)));
            Assert.NotEqual(Names(ar15, category)[0], Names(ar308, category)[0]);

            GameObject Shown(global::Game.Gun gun) => gun.transform.Find(category)!.Kids().Single(k => k.gameObject.activeSelf).gameObject;
            var shown15 = Silhouette(Shown(ar15), out _);
            var shown308 = Silhouette(Shown(ar308), out _);
            // More than 2160 of the 21600 cells must differ. Each part is stretched to its own
            // box, so a difference in size alone does not count.
            Assert.True(shown15.Zip(shown308).Count(p => p.First != p.Second) > W * H / 10, $"the {category} the rifles come with look alike");
        }

        // Every .308 magazine is a straight box: its front edge stands as upright at the bottom as at the top.
        foreach (var mag in ar308.transform.Find("Magazines")!.Kids())
        {
            var mesh = mag.GetComponent<MeshFilter>()!.sharedMesh!;
            // Takes the largest X within 1 cm of the top, then of the bottom; values of 0.050 and
            // 0.056 would be 6 mm apart and fail.
            var top = mesh.vertices.Where(v => v.Y > mesh.bounds.max.Y - 0.01f).Max(v => v.X);
            var bottom = mesh.vertices.Where(v => v.Y < mesh.bounds.min.Y + 0.01f).Max(v => v.X);
            Assert.True(MathF.Abs(top - bottom) < 0.004f, $"{mag.name} leans {top - bottom:0.000} m");
        }
    }
}
