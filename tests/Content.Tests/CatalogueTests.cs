/*
 * Checks the shipped catalogues after loading: names that resolve to the very same objects, rifle
 * templates made on demand, tints, and camouflage masks. Tests of good content make their own
 * ContentGame and read both its Content and the static lookups, such as ResourceManager,
 * RifleTemplates and CamoMasks. The last test instead loads a damaged copy of the assets folder in
 * a plain TestGame. In the tests of on-demand work the order counts, since reading a template or a
 * mask's pixels is what creates it.
 */
using Content.Art;
using Content.Catalogues;
using Content.Guns;

namespace Content.Tests;

public class CatalogueTests
{
    [Fact]
    public void Every_catalogue_texture_and_material_loads_by_its_name()
    {
        using var g = new ContentGame();
        var camo = g.Content.CamoTextures.propertyAndTextureGroup;
        Assert.Equal("_DetailTex1", camo.propertyName);
        Assert.True(camo.textures!.Length >= 11, "plain and at least ten camouflage masks");
        foreach (var t in camo.textures)
        {
            Assert.DoesNotContain(' ', t.Texture!.name);
            // Same object, not merely an equal one: looking a texture up by name must lead back to
            // the catalogue's own instance.
            Assert.Same(t.Texture, ResourceManager.GetTexture(t.Texture.name));
        }
        foreach (var (name, material) in g.Content.Materials)
        {
            Assert.DoesNotContain(' ', name);
            Assert.Same(material, Resources.Load<Material>(name));
        }
        // Whatever a template is drawn with can be found again by a saved look.
        foreach (var id in RifleTemplates.GunIds)
            foreach (var r in RifleTemplates.Get(id).GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                Assert.Same(r.sharedMaterial, Resources.Load<Material>(r.sharedMaterial!.name));
        Assert.Same(g.Content.DefaultItemSprite, ResourceManager.DefaultItemSprite);
        Assert.Same(g.Content.Settings, GameSettings.Default);
        Assert.Same(g.Content.Guns, Model.Guns.Default);
    }

    [Fact]
    public void The_catalogues_and_the_resource_manager_come_without_a_rifle_and_each_template_is_made_when_first_asked_for()
    {
        // What the menu needs (coins, rewards, paint catalogues) must not cost two rifle templates.
        using var g = new ContentGame();
        // MadeTemplate only reports what exists, whereas Template makes it. These two checks must
        // therefore come before the first use of Template below.
        Assert.All(g.Content.Guns, entry => Assert.Null(entry.MadeTemplate));
        Assert.Empty(RifleTemplates.TemplateHolder.GetComponentsInChildren<Game.Gun>(includeInactive: true));

        var ar15 = Model.Gun.GetGunById("Ar15").Template;
        Assert.Same(RifleTemplates.Get("Ar15").GetComponent<Game.Gun>(), ar15);
        Assert.Equal("Ar15", ar15!.GunId);
        // Asking for one rifle must not make the other.
        Assert.Null(Model.Gun.GetGunById("Ar308").MadeTemplate);
    }

    [Fact]
    public void Each_tint_offers_at_least_twelve_swatches_and_paintable_finishes_start_on_one_of_the_black_tints()
    {
        using var g = new ContentGame();
        var groups = g.Content.PaintColors.propertyAndColorGroups;
        // The order is checked as well as the names, because the black tints are taken from index
        // 0 below.
        Assert.Equal([GunMaterials.TINT_BLACK, GunMaterials.TINT_RED, GunMaterials.TINT_GREEN, GunMaterials.TINT_BLUE], groups.Select(p => p.propertyName));
        Assert.All(groups, p => Assert.True(p.colors!.Length >= 12, p.propertyName));
        var blacks = groups[0].colors!;
        foreach (var m in g.Content.Materials.Values.Where(m => g.Content.Finishes[m.name].paintable))
        {
            var c = m.GetColor(GunMaterials.TINT_BLACK);
            // The smallest squared RGB distance to any swatch, alpha ignored. Being off by 0.02 in
            // each channel gives 0.0012 and passes the limit of 0.002; 0.03 in each gives 0.0027
            // and fails.
            var nearest = blacks.Min(s => Sq(s.color.r - c.r) + Sq(s.color.g - c.g) + Sq(s.color.b - c.b));
            Assert.True(nearest < 0.002f, $"{m.name} has no swatch near its own colour");
        }
    }

    [Fact]
    public void Masks_are_tileable_distinct_use_all_four_tints_and_are_made_once()
    {
        using var g = new ContentGame();
        // The first mask is the plain one, a single black area, so it is left out of the pattern
        // checks and tested on its own.
        var masks = g.Content.Masks.Skip(1).ToList();
        Assert.True(masks.Count >= 10);
        // Loaded as bytes; the colours of a mask are made when it is first drawn or read.
        Assert.All(g.Content.Masks, m => Assert.False(m.PixelsMade, m.name));
        Assert.All(g.Content.Masks[0].GetPixels(), p => Assert.Equal(0f, p.r + p.g + p.b));
        var seen = new HashSet<string>();
        foreach (var m in masks)
        {
            var px = m.GetPixels();
            // Maps each distinct colour to its share of the texels. At least three colours are
            // required, each above 2 %: of 65,536 texels that is 1,311 or more.
            var areas = px.GroupBy(p => (p.r, p.g, p.b)).ToDictionary(x => x.Key, x => x.Count() / (float)px.Length);
            Assert.True(areas.Count >= 3 && areas.Values.All(a => a > 0.02f), $"{m.name} has areas {string.Join(", ", areas.Select(a => $"{a.Key}={a.Value:0.000}"))}");
            // The first 4096 texels serve as a fingerprint, each coded as 0 for black, 1 for red,
            // 2 for green and 4 for blue. Add returns false when an earlier mask gave the same
            // string.
            Assert.True(seen.Add(string.Join(",", px.Take(4096).Select(p => (int)(p.r + 2 * p.g + 4 * p.b)))), $"{m.name} repeats another mask");
            // Opposite edges match closely, so the pattern wraps around a part without a seam.
            var w = m.width;
            // Counts the rows whose leftmost and rightmost texels differ. The division below is a
            // whole-number one: at width 256 up to 63 such rows pass.
            var mismatch = Enumerable.Range(0, w).Count(y => m.GetPixel(0, y) != m.GetPixel(w - 1, y));
            Assert.True(mismatch < w / 4, $"{m.name} has a seam ({mismatch} of {w})");
        }
        var before = CamoMasks.Generated;
        // The settings must stay those of the catalogue's CamoWoodland, or the pattern would be
        // generated anew and the counter would move. The different name shows that the name plays
        // no part in the reuse.
        var again = CamoMasks.Create("Again", CamoStyle.Woodland, 11, 3, 256);
        Assert.Equal(before, CamoMasks.Generated);
        Assert.Equal(g.Content.Masks.Single(m => m.name == "CamoWoodland").GetPixels(), again.GetPixels());
    }

    [Fact]
    public void A_broken_catalogue_is_reported_by_file_instead_of_half_loading()
    {
        var folder = Directory.CreateTempSubdirectory("rw-assets-").FullName;
        try
        {
            // The other catalogues are copied intact, so CamoMasks.json is the only possible cause
            // of the failures below.
            foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets"), "*.json"))
                File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
            // This is well-formed JSON whose mask name contains a space, so it is the content that
            // gets refused; the later case breaks the syntax itself.
            File.WriteAllText(Path.Combine(folder, "CamoMasks.json"), "{\"type\": \"Content.Catalogues.CamoMaskCatalogue\", \"data\": {\"masks\": [{\"name\": \"Bad Name\", \"style\": \"Woodland\"}]}}");
            // Declared inside the try, so the game is disposed before the finally block deletes
            // the folder.
            using var game = new Rifleworks.Testing.TestGame();
            var ex = Assert.Throws<InvalidDataException>(() => ContentAssets.Load(folder));
            Assert.Contains("Bad Name", ex.Message);
            // A refused load must leave nothing marked as loaded, which also lets the second
            // attempt start from the same state.
            Assert.False(ContentAssets.IsLoaded);

            File.WriteAllText(Path.Combine(folder, "CamoMasks.json"), "{ not json");
            ex = Assert.Throws<InvalidDataException>(() => ContentAssets.Load(folder));
            Assert.Contains("CamoMasks.json", ex.Message);
        }
        finally { Directory.Delete(folder, true); }
    }

    private static float Sq(float x) => x * x;
}
