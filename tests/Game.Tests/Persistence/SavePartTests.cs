/*
 * Checks how the look of a renderer becomes a saved part and is put back. Create reads the
 * renderer and gives a part made of names, flags and colours, or null where no part applies;
 * Restore finds the asset by its name and sets it on the target. That lookup depends on what is
 * registered with Resources, so the round-trip tests register their assets first. Each test runs
 * in its own TestGame.
 */
using Database;
using Rifleworks.Testing;

namespace Game.Tests.Persistence;

/// <summary>The material and sprite parts of a saved object.</summary>
public class SavePartTests
{
    /// <summary>
    /// Returns the renderer and not its object, so a test can look at sharedMaterial after a
    /// restore. A null material makes a renderer that has none.
    /// </summary>
    private static MeshRenderer Renderer(string name, Material? material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    [Fact]
    public void A_material_is_saved_by_its_asset_name_and_a_name_with_a_space_is_not_found_again()
    {
        using var game = new TestGame();
        var polymer = new Material("Polymer");
        Resources.Register(polymer, "Polymer");
        var spaced = new Material("Desert Tan");
        Resources.Register(spaced, "Desert Tan");

        var part = MaterialSavePart.Create(Renderer("Grip", spaced).gameObject)!;
        // Create drops the space, and nothing is registered as DesertTan, so the restore below
        // finds no asset and leaves the target's material alone.
        Assert.Equal("DesertTan", part.materialName);
        // COLORS fixes the order of the saved colours as well as their names, since the sequences
        // are compared item by item.
        Assert.Equal(MaterialSavePart.COLORS, part.propertyAndColors.Select(c => c.name));
        Assert.Equal([("_DetailTex1", "")], part.propertyAndTextures.Select(t => (t.name, t.textureName)));

        var target = Renderer("Grip", polymer);
        part.Restore(target.gameObject);
        Assert.Same(polymer, target.sharedMaterial); // kept: no asset is named DesertTan

        // Restoring the same part twice gives the same look.
        var saved = MaterialSavePart.Create(Renderer("Stock", polymer).gameObject)!;
        var other = Renderer("Stock", spaced);
        saved.Restore(other.gameObject);
        saved.Restore(other.gameObject);
        // The restored material carries the suffix "(Instance)", and the second restore must not
        // add another one to it.
        Assert.Equal("Polymer (Instance)", other.sharedMaterial!.name);
    }

    [Fact]
    public void Objects_without_a_renderer_or_drawn_with_the_default_sprite_material_have_no_material_part()
    {
        using var game = new TestGame();
        Assert.Null(MaterialSavePart.Create(new GameObject("Empty")));
        Assert.Null(MaterialSavePart.Create(Renderer("NoMaterial", null).gameObject));
        // Here the renderer does have a material. Other materials made the same way get a part, so
        // it is the name Sprites-Default that rules this one out.
        Assert.Null(MaterialSavePart.Create(Renderer("Decal", new Material("Sprites-Default")).gameObject));
    }

    [Fact]
    public void A_material_without_tints_or_mask_saves_only_its_name_and_restoring_it_only_swaps_the_material()
    {
        using var game = new TestGame();
        var glass = new Material("ScopeGlass", SurfaceShader.Transparent);
        Resources.Register(glass, "ScopeGlass");
        var part = MaterialSavePart.Create(Renderer("Lens", glass).gameObject)!;
        Assert.Equal(("ScopeGlass", 0, 0), (part.materialName, part.propertyAndColors.Length, part.propertyAndTextures.Length));

        // A part that lists a tint and a mask which the transparent glass material does not have,
        // unlike the one captured above, whose two lists are empty.
        var painted = new MaterialSavePart
        {
            materialName = "ScopeGlass",
            propertyAndColors = [new MaterialSavePart.PropertyAndColor("_CamoRedTint", Color.red)],
            propertyAndTextures = [new MaterialSavePart.PropertyAndTexture("_DetailTex1", "")],
        };
        var lens = Renderer("Lens", new Material("Polymer"));
        painted.Restore(lens.gameObject);
        Assert.Equal("ScopeGlass (Instance)", lens.sharedMaterial!.name);
        // Restoring must not create the property: the saved red is dropped, and asking for the
        // missing colour gives clear.
        Assert.False(lens.sharedMaterial.HasProperty("_CamoRedTint"));
        Assert.Equal(Color.clear, lens.sharedMaterial.GetColor("_CamoRedTint"));
    }

    [Fact]
    public void A_sprite_is_saved_by_name_with_its_sheet_when_cut_from_one_and_restored_from_there()
    {
        using var game = new TestGame();
        var sheet = Texture2D.Solid(new Color(1, 1, 1), "Icons");
        var cut = new Sprite(sheet, new Rect(0, 0, 1, 1), "Sight");
        // A sprite cut from a sheet is registered below the sheet's name, matching the
        // texAtlasName and spriteName of its part; the whole one is registered under its bare
        // name.
        Resources.Register(cut, "Icons/Sight");
        // Both sprites cover the same rect. Sight lies on a texture of another name and is saved
        // as packed, while Badge shares its texture's name and is saved unpacked with an empty
        // atlas name.
        var whole = new Sprite(Texture2D.Solid(new Color(0, 0, 0), "Badge"), new Rect(0, 0, 1, 1), "Badge");
        Resources.Register(whole, "Badge");

        var shows = new GameObject("Decal").AddComponent<SpriteRenderer>();
        shows.sprite = cut;
        var packed = SpriteSavePart.Create(shows.gameObject)!;
        Assert.Equal(("Sight", true, "Icons"), (packed.spriteName, packed.isPacked, packed.texAtlasName));
        shows.sprite = whole;
        var single = SpriteSavePart.Create(shows.gameObject)!;
        Assert.Equal(("Badge", false, ""), (single.spriteName, single.isPacked, single.texAtlasName));
        Assert.Null(SpriteSavePart.Create(new GameObject("Plain")));

        // The renderer shows Badge at this point, so each of the two restores has to change the
        // sprite to pass.
        packed.Restore(shows.gameObject);
        Assert.Same(cut, shows.sprite);
        single.Restore(shows.gameObject);
        Assert.Same(whole, shows.sprite);
        new SpriteSavePart().Restore(shows.gameObject); // no name: nothing changes
        Assert.Same(whole, shows.sprite);
        // A name that cannot be found clears the sprite, whereas an empty name leaves it alone.
        // Materials behave differently: there an unknown name keeps the old one.
        new SpriteSavePart { spriteName = "Missing", isPacked = true, texAtlasName = "Icons" }.Restore(shows.gameObject);
        Assert.Null(shows.sprite);
    }
}
