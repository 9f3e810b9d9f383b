/*
 * Drives MaterialBuilder against a renderer's material and checks that swatch and camo choices
 * show on it at once, that Save makes them the new state to return to, and that Revert goes back
 * to the last such state. The first test takes one assembled gun through select, revert, save and
 * revert again, so each step relies on the state the step before it left. The second wires a bare
 * builder by hand and calls Init, then InitializeTextureBuild twice more, to see which material
 * decides the starting camo.
 */
using Game.Tests.Model;
using Game.Tests.Persistence;

namespace Game.Tests.Paint;

/// <summary>The paint builder: previews on the renderer's own material, commits, reverts, and where its choices start.</summary>
public class MaterialBuilderTests
{
    [Fact]
    public void Colour_and_camo_choices_preview_at_once_and_save_or_revert_together()
    {
        using var store = new StoreFolder();
        var gun = GunFixture.Build(GunFixture.MakeShared()).Initialise(store.Game);
        var paint = gun.Paint;
        var black = paint.colorBuilds[0];
        var camo = paint.TextureBuild;
        var colourEvents = new List<int>();
        var camoEvents = new List<int>();
        black.OnSelectionChanged += colourEvents.Add;
        camo.SelectionChanged += camoEvents.Add;
        var material = gun.Receiver.material!;
        Assert.Equal((0, 1, 0), (black.selected, paint.colorBuilds[1].selected, camo.Selected));

        // The same index applies the colour again but is no change.
        material.SetColor(GunFixture.TINT_BLACK, new Color(0.3f, 0.3f, 0.3f));
        // Grey was put on the material behind the builder's back, so only a real reapplication of
        // swatch 0 can bring the colour back.
        black.selected = 0;
        Assert.Equal(GunFixture.Swatches[0], material.GetColor(GunFixture.TINT_BLACK));
        Assert.Empty(colourEvents);
        Assert.False(paint.dirty);

        black.selected = 4;
        camo.Selected = 1;
        Assert.Equal(GunFixture.Swatches[4], material.GetColor(GunFixture.TINT_BLACK));
        Assert.Same(gun.CamoA, material.GetTexture(GunFixture.DETAIL));
        Assert.True(paint.dirty);
        Assert.True(gun.Builder.dirty);
        // Only this gun's copy of the material is painted.
        Assert.Equal(GunFixture.Swatches[0], gun.BluedSteel.GetColor(GunFixture.TINT_BLACK));

        paint.Revert();
        Assert.Equal(GunFixture.Swatches[0], material.GetColor(GunFixture.TINT_BLACK));
        Assert.Null(material.GetTexture(GunFixture.DETAIL));
        // Revert reports through the same events as a selection: 4 then 0 for the colour, 1 then 0
        // for the camo. A leading 0 here would mean that the same-index assignment had been
        // reported.
        Assert.Equal([4, 0], colourEvents);
        Assert.Equal([1, 0], camoEvents);
        Assert.False(paint.dirty);

        black.selected = 2;
        camo.Selected = 2;
        paint.Save();
        Assert.False(paint.dirty);
        Assert.Equal(GunFixture.Swatches[2], material.GetColor(GunFixture.TINT_BLACK));

        // Reverting a clean builder touches no material.
        material.SetColor(GunFixture.TINT_BLACK, new Color(0.3f, 0.3f, 0.3f));
        // Had Revert reapplied the saved index 2, the grey would have turned back into swatch 2.
        paint.Revert();
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f), material.GetColor(GunFixture.TINT_BLACK));
        Assert.Same(gun.CamoB, material.GetTexture(GunFixture.DETAIL));

        var builds = paint.colorBuilds;
        paint.Init();
        Assert.Same(builds, paint.colorBuilds);
    }

    /// <summary>
    /// The flag picks between a null group and an empty ColorPropertyGroup; the text is only a
    /// label, shown when the last assertion fails.
    /// </summary>
    public static TheoryData<string, bool> Fallbacks => new()
    {
        { "no colour asset", false },
        { "an empty colour asset", true },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void Without_its_own_colours_a_builder_offers_the_defaults_and_its_camo_starts_on_the_sample_materials(string what, bool emptyAsset)
    {
        using var store = new StoreFolder();
        var shared = GunFixture.MakeShared();
        var renderer = new GameObject("Handguard").AddComponent<MeshRenderer>();
        // The material has to be on the renderer before Init, because the starting indices are
        // read from its tints.
        renderer.sharedMaterial = shared.DesertTan;
        var builder = new GameObject("Paint").AddComponent<MaterialBuilder>();
        builder.SetGroups(emptyAsset ? new ColorPropertyGroup() : null, null);
        builder.meshRenderer = renderer;
        var sample = new Material("Sample");
        sample.SetTexture(GunFixture.DETAIL, shared.CamoB);
        builder.sampleMaterial = sample;
        builder.Init();

        Assert.Equal([GunFixture.TINT_BLACK, GunFixture.TINT_RED], builder.colorBuilds.Select(b => b.propertyName));
        Assert.Equal([4, 4], builder.colorBuilds.Select(b => b.selected)); // desert tan's white tints
        // CamoA is entry 1 and CamoB entry 2, so the 2 comes from the sample material.
        Assert.Equal((GunFixture.DETAIL, 2), (builder.TextureBuild.PropertyName, builder.TextureBuild.Selected));

        // The camo the part wears comes before the sample's (a reopened build shows its own camo) ...
        renderer.material!.SetTexture(GunFixture.DETAIL, shared.CamoA);
        builder.InitializeTextureBuild();
        Assert.Equal(1, builder.TextureBuild.Selected);
        // ... and a camo in neither place starts on the first entry without touching the material.
        var stranger = Texture2D.Solid(new Color(0, 0, 0), "Stranger");
        sample.SetTexture(GunFixture.DETAIL, stranger);
        renderer.material.SetTexture(GunFixture.DETAIL, stranger);
        builder.InitializeTextureBuild();
        Assert.Equal(0, builder.TextureBuild.Selected);
        // Selecting entry 0 clears the texture, as the revert in the first test shows. The
        // stranger still being there proves that a start index is only stored, not applied.
        Assert.Same(stranger, renderer.material.GetTexture(GunFixture.DETAIL));
        Assert.False(builder.dirty, what);
    }
}
