/*
 * Checks the studio's pieces one at a time, without opening the viewer scene. The finish tests
 * take materials from the loaded catalogue or build them from a single record, then read the
 * surface values back and watch the log for warnings. The backdrop tests examine the generated
 * mesh corner by corner, and then which of several studios counts as the active one. The glide
 * test needs no game: it steps the easing by hand at sixty frames a second.
 */
using Content.Art;
using Content.Catalogues;
using Content.Studio;
using Rifleworks.Testing;

namespace Content.Tests.Studio;

/// <summary>The studio's pieces: the finishes' surface values, the backdrop, and the glide camera moves take.</summary>
public class StudioTests
{
    [Fact]
    public void Every_shipped_finish_gives_its_surface_and_metal_is_smoother_and_more_metallic_than_rubber()
    {
        using var g = new ContentGame();
        // A finish that fell back to a default could still pass the range checks below, so the log
        // has to be clear of finish warnings as well.
        Assert.DoesNotContain(GameHost.Current.Log.Lines(LogLevel.Warning), l => l.Contains("finish", StringComparison.Ordinal));
        foreach (var (name, m) in g.Content.Materials)
            foreach (var p in new[] { GunMaterials.ROUGHNESS, GunMaterials.METALNESS, GunMaterials.OPACITY })
            {
                Assert.True(m.TryGetFloat(p, out var v), $"{name} has no {p}");
                Assert.InRange(v, 0f, 1f);
            }
        // The result of TryGetFloat can be dropped here because the loop above has already shown
        // that every material has these three values.
        float F(string material, string p) { g.Content.Materials[material].TryGetFloat(p, out var v); return v; }
        Assert.True(F("StainlessSteel", GunMaterials.ROUGHNESS) < F("RubberBlack", GunMaterials.ROUGHNESS));
        Assert.True(F("StainlessSteel", GunMaterials.METALNESS) > F("PolymerBlack", GunMaterials.METALNESS));
        Assert.True(F("LensGlass", GunMaterials.OPACITY) < 1f, "the lens is see-through");
    }

    /// <summary>
    /// NaN has a row of its own because it is neither below 0 nor above 1: a test for being outside
    /// the range would let it through, where a test for being inside refuses it.
    /// </summary>
    [Theory]
    [InlineData(FinishRecord.NOT_GIVEN, "gives no roughness")]
    [InlineData(1.5f, "has the roughness 1.5, outside 0 to 1")]
    [InlineData(-0.2f, "has the roughness -0.2, outside 0 to 1")]
    [InlineData(float.NaN, "outside 0 to 1")]
    public void A_missing_or_out_of_range_surface_value_takes_the_default_with_one_log_line(float given, string says)
    {
        using var game = new TestGame();
        var f = new FinishRecord { name = "Odd", roughness = given, metalness = 0.4f, opacity = 1f, paintable = true };
        var m = GunMaterials.Create(f, null);
        Assert.True(m.TryGetFloat(GunMaterials.ROUGHNESS, out var r));
        Assert.Equal(GunMaterials.DEFAULT_ROUGHNESS, r);
        Assert.True(m.TryGetFloat(GunMaterials.METALNESS, out var metal));
        Assert.Equal(0.4f, metal);
        // Filtering on the quoted name leaves out unrelated warnings. The metalness and opacity
        // given are in range, so the single line must be about the roughness.
        var lines = GameHost.Current.Log.Lines(LogLevel.Warning).Where(l => l.Contains("'Odd'", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains(says, lines[0]);
    }

    [Fact]
    public void An_older_catalogue_without_surface_fields_still_loads_with_the_defaults()
    {
        // The text has none of the three surface fields, so they keep the value a new record
        // starts with, which must be NOT_GIVEN for Create to see that a default is due.
        var f = JsonUtility.FromJson<FinishRecord>("""{"name":"Old","gloss":0.4,"paintable":true}""");
        Assert.Equal(FinishRecord.NOT_GIVEN, f.roughness);
        using var game = new TestGame();
        var m = GunMaterials.Create(f, null);
        m.TryGetFloat(GunMaterials.OPACITY, out var opacity);
        Assert.Equal(1f, opacity);
    }

    [Fact]
    public void The_backdrop_is_one_seamless_surface_from_the_floor_up_the_wall_facing_the_rifle()
    {
        using var game = new TestGame();
        var mesh = Cyclorama.Build(floorHeight: -0.2f, wallDistance: 2f);
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.All(mesh.triangles, i => Assert.InRange(i, 0, mesh.vertexCount - 1));
        Assert.InRange(mesh.bounds.min.Y, -0.2001f, -0.1999f);
        Assert.InRange(mesh.bounds.max.Z, 1.999f, 2.001f);
        // Normals turn smoothly from up (floor) to towards the camera (wall), never away from the rifle.
        foreach (var (v, n) in mesh.vertices.Zip(mesh.normals))
        {
            // The floor's normal is (0, 1, 0) and the wall's, facing back from +z, is (0, 0, -1).
            // A smooth turn between them keeps Y at or above 0 and Z at or below 0, give or take
            // rounding.
            Assert.True(n.Y >= -1e-4f && n.Z <= 1e-4f, $"normal {n} at {v} faces away from the rifle");
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }
        // Every triangle faces the same way as its vertices' normals.
        for (var t = 0; t < mesh.triangles.Length; t += 3)
        {
            var (a, b, c) = (mesh.vertices[mesh.triangles[t]], mesh.vertices[mesh.triangles[t + 1]], mesh.vertices[mesh.triangles[t + 2]]);
            // The cross product of two edges points out of the side the winding makes the front.
            // Its sign against the normal is what counts, so it isn't normalised.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has a cross product near zero, whose direction is
            // rounding noise.
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(face, mesh.normals[mesh.triangles[t]]) > 0, $"triangle {t / 3} is wound against its normals");
        }
    }

    [Fact]
    public void The_studio_shown_is_the_last_enabled_one_and_its_subject_bounds_cover_only_what_is_switched_on()
    {
        using var game = new TestGame();
        Assert.Null(StudioBackdrop.Active);
        var subject = new GameObject("Turntable").transform;
        var first = StudioBackdrop.Add(subject, -0.2f, 2f, Color.gray);
        Assert.Same(first, StudioBackdrop.Active);
        // With nothing to draw under the subject the answer is null, not an empty box at the
        // origin.
        Assert.Null(first.SubjectBounds());

        var part = Box(subject);
        part.transform.localPosition = new Vector3(1, 0, 0);
        var hidden = Box(subject);
        hidden.transform.localPosition = new Vector3(-5, 0, 0);
        hidden.SetActive(false);
        // If the hidden part at x = -5 counted, the centre would lie near (1 - 5) / 2 = -2 instead
        // of 1.
        var b = first.SubjectBounds()!.Value;
        Assert.InRange(b.center.X, 0.99f, 1.01f);

        var second = StudioBackdrop.Add(subject, -0.1f, 2f, Color.gray);
        Assert.Same(second, StudioBackdrop.Active);
        second.gameObject.SetActive(false);
        Assert.Same(first, StudioBackdrop.Active);
        // The second studio still exists but is switched off, so once the first is gone none is
        // left to show.
        Object.DestroyImmediate(first.gameObject);
        Assert.Null(StudioBackdrop.Active);
    }

    /// <summary>
    /// Gives the subject something with bounds. The mesh is a small backdrop, shrunk to a hundredth
    /// so that its own shape hardly moves the centre away from the part's position.
    /// </summary>
    private static GameObject Box(Transform parent)
    {
        var go = new GameObject("Part");
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = Cyclorama.Build(0f, 1f);
        go.AddComponent<MeshRenderer>();
        go.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        return go;
    }

    [Fact]
    public void A_glide_arrives_in_about_four_tenths_of_a_second_eased_and_never_overshoots()
    {
        var glide = new Glide();
        // A new glide has nowhere to come from, so its first call returns the target itself. That
        // sets the start at 1 for the move to 2.
        Assert.Equal(1f, glide.Toward(1f, 1 / 60f));
        var values = new List<float>();
        for (var i = 0; i < 60; i++) values.Add(glide.Toward(2f, 1 / 60f));
        var steps = values.Zip(values.Skip(1), (a, b) => b - a).ToList();
        Assert.All(values, v => Assert.InRange(v, 1f, 2f));
        Assert.True(values[0] - 1f < 0.05f, "the glide jumped on its first frame");
        // Entry n holds the value after n + 1 frames, hence the -1: a glide of 0.4 s takes 24
        // frames and is read at index 23.
        Assert.InRange(values[(int)(Glide.SECONDS * 60) - 1], 1.97f, 2f);
        // Eased: it speeds up, then slows down.
        var fastest = steps.IndexOf(steps.Max());
        // Entry 0 is the move from the first frame to the second. A peak at 1 or later means the
        // glide was still gaining speed there, and one by 15 leaves frames in which to slow down.
        Assert.InRange(fastest, 1, 15);
        Assert.Equal(2f, values[^1]);
        // A snap is there at once.
        Assert.Equal(5f, glide.Snap(5f));
        // Asking for the value just snapped to must not move it, so no speed may be left over from
        // the earlier glide.
        Assert.Equal(5f, glide.Toward(5f, 1 / 60f));
    }
}
