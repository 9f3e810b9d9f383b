/*
 * Checks how the items a gun is built from report their id, name, icon, extras and lock. Items on
 * scene objects take their id from the object's path and fix it at Init, while material and plain
 * items take theirs from the material or the given name. The scene tests create a TestGame before
 * making objects, and the plain item needs none.
 */
using Rifleworks.Testing;

namespace Game.Tests.Model;

/// <summary>Stands in for a component among an item's extras that is not a part builder.</summary>
internal sealed class NotAnExtra : MonoBehaviour { }

public class BuildItemTests
{
    [Fact]
    public void A_part_items_id_is_its_scene_path_fixed_at_init_and_it_falls_back_on_its_objects_name_and_sprite()
    {
        using var game = new TestGame();
        var gun = new GameObject("Gun");
        var body = GunFixture.Child(gun, "Body");
        var stock = GunFixture.Child(body, "Stock2");
        var item = stock.AddComponent<BuildItemGoType>();
        Assert.Equal("Stock2", item.Name);
        Assert.Null(item.Icon);

        // Renamed before Init to show that adding the component, or reading Name, has not fixed
        // the id yet.
        stock.name = "Stock3";
        item.Init();
        Assert.Equal("Gun/Body/Stock3", item.Id);
        stock.name = "Stock4";
        // A path worked out now would be "Gun/Stock4"; the id must keep the value from Init.
        stock.transform.SetParent(gun.transform, false);
        Assert.Equal("Gun/Body/Stock3", item.Id);

        var sprite = new Sprite(Texture2D.Solid(new Color(1, 1, 1), "StockIcon"), new Rect(0, 0, 1, 1), "StockIcon");
        stock.AddComponent<SpriteRenderer>().sprite = sprite;
        Assert.Same(sprite, item.Icon);
        item.SetUp(name: "Fixed Stock", lockDetails: new LockDetails(true, 40));
        Assert.Equal("Fixed Stock", item.Name);
        Assert.True(item.Locked);
        // The lock of a part item comes from its lock details and cannot be set directly, unlike
        // that of a plain item.
        Assert.Throws<NotImplementedException>(() => item.Locked = false);
    }

    [Fact]
    public void A_copy_of_a_template_whose_id_was_read_reports_its_own_path_not_the_templates()
    {
        using var game = new TestGame();
        var template = new GameObject("Rifle");
        var item = GunFixture.Child(GunFixture.Child(template, "Stocks"), "Stock2").AddComponent<BuildItemGoType>();
        item.Init();
        Assert.Equal("Rifle/Stocks/Stock2", item.Id);

        var shelf = new GameObject("Shelf");
        var copy = Object.Instantiate(template, shelf.transform, false);
        copy.name = "Rifle 2";
        var copied = copy.GetComponentInChildren<BuildItemGoType>()!;

        // The copy must not inherit the template's initialised state, or it would report
        // "Rifle/Stocks/Stock2" as its own id.
        Assert.False(copied.Initialized);
        // Read before Init, the id follows the current path; the Init below then holds it through
        // the rename.
        Assert.Equal("Shelf/Rifle 2/Stocks/Stock2", copied.Id);
        copied.Init();
        copy.name = "Renamed";
        Assert.Equal("Shelf/Rifle 2/Stocks/Stock2", copied.Id);
        Assert.Equal("Rifle/Stocks/Stock2", item.Id);
    }

    [Fact]
    public void Only_extras_that_are_part_builders_are_offered_but_any_entry_counts_as_having_extras()
    {
        using var game = new TestGame();
        var holder = new GameObject("Extras");
        var paint = holder.AddComponent<MaterialBuilder>();
        var item = GunFixture.Child(holder, "Grip").AddComponent<BuildItemGoType>();
        // Three entries go in, but the material builder alone comes out of Extras; the other
        // component and the transform are filtered away.
        item.SetUp(extras: [holder.AddComponent<NotAnExtra>(), paint, holder.transform]);
        Assert.True(item.HasExtra);
        Assert.Same(paint, Assert.Single(item.Extras));

        item.SetUp(extras: []);
        Assert.False(item.HasExtra);

        // The same rule holds for materials: HasExtra can be true while Extras is empty, so
        // callers must not take a first entry for granted.
        var material = new BuildItemMaterialType(new Material("Polymer"), extras: [holder.AddComponent<NotAnExtra>()]);
        Assert.True(material.HasExtra);
        Assert.Empty(material.Extras);
        // With no display name given, the material's name serves as both id and name.
        Assert.Equal(("Polymer", "Polymer"), (material.Id, material.Name));
        Assert.Equal("Black Polymer", new BuildItemMaterialType(new Material("Polymer"), "Black Polymer").Name);
    }

    [Fact]
    public void A_plain_items_lock_is_its_own_flag_not_its_price_record()
    {
        var item = new ItemWithSpriteIcon("Sling", preLocked: true, lockDetails: new LockDetails(true, 30));
        // Unlocking changes the item's flag alone; the record keeps saying that it was locked at
        // first.
        item.Locked = false;
        Assert.False(item.Locked);
        Assert.True(item.LockDetails.PreLocked);
        Assert.Equal(("Sling", "Sling"), (item.Id, item.Name));
    }
}
