/*
 * Checks the paint catalogue and the rules around it: how items without an id are named, which
 * collections are cached, what the global lock store answers, and which swatch a material's colour
 * starts on. Catalogue items are built directly and ignore writes to Locked. GlobalHandler turns
 * them into items with progress, whose Locked setter goes through to DataManager keys, so that
 * test needs a StoreFolder. The start colour is read from a renderer's material by a builder wired
 * by hand.
 */
using Database;
using Game.Tests.Model;
using Game.Tests.Persistence;

namespace Game.Tests.Paint;

/// <summary>Colour and texture items, their groups, the global lock store and the nearest-swatch rule.</summary>
public class PaintCatalogueTests
{
    /// <summary>
    /// Null and empty ids are treated alike, and a given id is kept as it is. The derived text
    /// becomes part of store keys such as locked_R:1G:0B:0, so changing its format would cut the
    /// link to locks already recorded.
    /// </summary>
    [Theory]
    [InlineData("", 1f, 0.5f, 0f, 1f, "R:1G:0.5B:0")]
    [InlineData(null, 1f, 0.5f, 0f, 0.25f, "R:1G:0.5B:0")] // alpha is not part of the id
    [InlineData("", 0.125f, 1f, 0.3f, 1f, "R:0.125G:1B:0.3")]
    [InlineData("olive", 1f, 0.5f, 0f, 1f, "olive")]
    public void A_colour_without_an_id_is_named_by_its_red_green_and_blue(string? id, float r, float g, float b, float a, string expected)
    {
        var item = new ColorItem(id, true, "Swatch", new Color(r, g, b, a));
        Assert.Equal(expected, item.Id);
        // The setter accepts the value without throwing and drops it; Locked keeps what the
        // constructor was given.
        item.Locked = false;
        Assert.True(item.Locked); // the catalogue is read-only
    }

    [Fact]
    public void A_texture_without_an_id_is_named_by_its_asset_and_its_lock_cannot_be_written()
    {
        var texture = Texture2D.Solid(new Color(1, 1, 1), "Woodland");
        var item = new TextureItem("", true, "Woods", texture);
        Assert.Equal("Woodland", item.Id);
        Assert.Equal("tiger", new TextureItem("tiger", false, "Tiger", texture).Id);
        item.Locked = false;
        Assert.True(item.Locked);
    }

    [Fact]
    public void Group_views_are_built_once_while_swatch_lists_are_new_on_every_read()
    {
        var group = new PropertyAndColorGroup("_CamoRedTint", [new ColorItem("", false, "Red", new Color(1, 0, 0))]);
        // A group without items gives null rather than an empty list, so readers of colors have to
        // check for it.
        Assert.Same(group.colors, group.colors);
        Assert.Null(new PropertyAndColorGroup().colors);

        var swatches = new ColorSwatchGroup();
        swatches.SetColors(new ColorItem("", false, "Red", new Color(1, 0, 0)));
        // Each read builds another collection, so two reads cannot be compared by reference.
        Assert.NotSame(swatches.Colors, swatches.Colors);

        var textures = new PropertyAndTextureGroup("_DetailTex1", [new TextureItem("a", false, "A", null)]);
        Assert.Same(textures.textures, textures.textures);

        var properties = new ColorPropertyGroup();
        // Both properties share one swatch group, and the resulting groups follow the order of the
        // arguments.
        properties.SetColorProperties(new ColorPropertyGroup.ColorProperty("_CamoRedTint", swatches), new ColorPropertyGroup.ColorProperty("_CamoBlueTint", swatches));
        Assert.Equal(["_CamoRedTint", "_CamoBlueTint"], properties.propertyAndColorGroups.Select(g => g.propertyName));
        Assert.Equal("R:1G:0B:0", Assert.Single(properties.propertyAndColorGroups[1].colors!).Id);
    }

    [Fact]
    public void The_lock_store_reads_every_item_unlocked_and_records_only_locks()
    {
        using var store = new StoreFolder();
        var lockedColour = new ColorItem("", true, "Red", new Color(1, 0, 0), new LockDetails(true, 90));
        var lockedTexture = new TextureItem("tiger", true, "Tiger", null, new LockDetails(true, 200));

        // Items that go in locked come out unlocked, with id, name and coin price carried over.
        var colours = GlobalHandler.GetColorItemWithProgressForGun([lockedColour])!;
        var textures = GlobalHandler.GetTextureItemWithProgressForGun([lockedTexture])!;
        Assert.False(colours[0].Locked);
        Assert.False(textures[0].Locked);
        Assert.Equal(("R:1G:0B:0", "Red", 90), (colours[0].Id, colours[0].Name, colours[0].LockDetails.Coins));
        Assert.Equal(200, textures[0].LockDetails.Coins);
        Assert.False(GlobalHandler.IsCombineItemLocked(colours[0], textures[0]));

        // Null stays null and an empty list stays empty, so the caller can still tell the two
        // apart.
        Assert.Null(GlobalHandler.GetColorItemWithProgressForGun(null));
        Assert.Null(GlobalHandler.GetTextureItemWithProgressForGun(null));
        Assert.Empty(GlobalHandler.GetColorItemWithProgressForGun([])!);

        // Unlocking a single item writes no key at all, while locking it writes 0.
        colours[0].Locked = false;
        Assert.False(DataManager.HasKey("locked_R:1G:0B:0"));
        textures[0].Locked = true;
        Assert.Equal(0, DataManager.GetInt("locked_tiger", -1));
        Assert.False(textures[0].Locked); // recorded, yet the store still answers unlocked
        // A pair, unlike a single item, does record an unlock, as 1. Its key joins the colour id,
        // the letter C and the texture id.
        GlobalHandler.SetCombineItemLocked(colours[0], textures[0], false);
        Assert.Equal(1, DataManager.GetInt("locked_R:1G:0B:0Ctiger", -1));
    }

    /// <summary>
    /// Expected values are indices into GunFixture.Swatches. On a tie the lower index wins, so a
    /// later swatch must be strictly nearer to replace the best one found so far.
    /// </summary>
    public static TheoryData<Color, int> Nearest => new()
    {
        { new Color(0, 1, 0), 2 },               // exactly the third swatch
        { new Color(0.6f, 0.6f, 0), 1 },         // halfway between the second and third: the earlier wins
        { new Color(0, 0, 1, 0.2f), 3 },         // only the alpha differs: distance 0
        { new Color(0.9f, 0.95f, 0.85f), 4 },    // nearest to white
        { new Color(0.1f, 0.05f, 0), 0 },
    };

    [Theory]
    [MemberData(nameof(Nearest))]
    public void The_start_colour_is_the_nearest_swatch_by_red_green_and_blue(Color onMaterial, int expected)
    {
        using var game = new Rifleworks.Testing.TestGame();
        var builder = new GameObject("Paint").AddComponent<MaterialBuilder>();
        var renderer = new GameObject("Receiver").AddComponent<MeshRenderer>();
        // The tint goes on the renderer's own material, not on the shared one, since that is where
        // the builder looks.
        renderer.sharedMaterial = new Material("Steel");
        renderer.material!.SetColor("_CamoRedTint", onMaterial);
        builder.meshRenderer = renderer;
        Assert.Equal(expected, builder.GetSelectedColorIndex("_CamoRedTint", GunFixture.Swatches));
        // An empty list also answers 0, which is no valid index into it, so a caller has to check
        // the list before using the result.
        Assert.Equal(0, builder.GetSelectedColorIndex("_CamoRedTint", []));
    }
}
