/*
 * Checks how MaterialTypePartBuilder chooses, shows and reverts receiver materials. Make puts a
 * material on a renderer, gives the builder its items and calls Init, which finds the starting
 * choice by comparing material names. The tests then select, revert or remove items and look at
 * both sharedMaterial, the asset, and material, the renderer's own copy. They also cover the paint
 * builders that items carry and how a wrapped item reports its name, id and lock.
 */
using Rifleworks.Testing;

namespace Game.Tests.Model;

/// <summary>Lets a test take the selection off.</summary>
internal sealed class RemovableMaterialBuilder : MaterialTypePartBuilder
{
    /// <summary>
    /// Opens the inherited RemoveSelection to the tests, which cannot call it from outside the
    /// class.
    /// </summary>
    public void Remove() => RemoveSelection();
}

public class MaterialPartBuilderTests
{
    /// <summary>
    /// The items come in index order, which is what Selected and CurrentlyActive refer to.
    /// </summary>
    private static (RemovableMaterialBuilder Builder, MeshRenderer Renderer) Make(Material? onRenderer, params BuildItemMaterialType[] items)
    {
        var go = new GameObject("Receiver");
        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        // Must be set before Init, which matches the items against whatever the renderer wears at
        // that moment.
        renderer.sharedMaterial = onRenderer;
        var builder = go.AddComponent<RemovableMaterialBuilder>();
        builder.SetItems(renderer, items);
        builder.Init();
        return (builder, renderer);
    }

    [Theory]
    [InlineData("Blued Steel", "BluedSteel", true)]
    [InlineData("BluedSteel", "Blued Steel (Instance)", true)]
    [InlineData("Blued Steel", "bluedsteel", false)]
    [InlineData("Blued Steel", "BluedSteel2", false)]
    public void The_item_whose_material_matches_the_renderer_is_shown_at_start(string onRenderer, string itemMaterial, bool matches)
    {
        using var game = new TestGame();
        // The first item never matches, so a result of 1 comes from the comparison and not from a
        // default of 0. Spaces and the " (Instance)" suffix are ignored, so "BluedSteel" matches
        // "Blued Steel (Instance)". Case and the rest of the name count, so "bluedsteel" and
        // "BluedSteel2" do not match.
        var (builder, renderer) = Make(new Material(onRenderer), new BuildItemMaterialType(new Material("Other")), new BuildItemMaterialType(new Material(itemMaterial)));
        // Reading material gives the renderer its own copy, named with the suffix. The name shows
        // that matching left the starting material in place.
        Assert.Equal(onRenderer + " (Instance)", renderer.material!.name);
        Assert.Equal(matches ? 1 : null, builder.Selected);
        Assert.Equal(matches ? 1 : null, builder.CurrentlyActive);
        Assert.Equal([false, matches], builder.BuildItems.Select(i => i.Active));
    }

    [Fact]
    public void Without_a_match_the_first_selection_puts_the_material_on_without_a_previous_item()
    {
        using var game = new TestGame();
        var tan = new Material("DesertTan");
        var (builder, renderer) = Make(new Material("Unknown"), new BuildItemMaterialType(new Material("BluedSteel")), new BuildItemMaterialType(tan));
        Assert.Null(builder.Selected);
        Assert.True(builder.SelectItem("DesertTan"));
        // Checked before material is read, because that read replaces the asset on the renderer
        // with a copy.
        Assert.Same(tan, renderer.sharedMaterial);
        Assert.Equal("DesertTan (Instance)", renderer.material!.name);
        // The paint goes onto the renderer's own copy, never onto the asset.
        renderer.material.SetColor("_CamoRedTint", new Color(0.2f, 0.3f, 0.4f));
        // This tint was not set on the asset, which still reads white after the copy was painted.
        Assert.Equal(Color.white, tan.GetColor("_CamoRedTint"));
        // Showing a finish is quiet: nothing goes to the console or the log.
        tan.SetTexture("_DetailTex1", Texture2D.Solid(new Color(0, 0, 0), "CamoPlain"));
        Assert.True(builder.SelectItem("BluedSteel"));
        Assert.True(builder.SelectItem("DesertTan"));
        // Covers everything since the game was made, including the first selection above.
        Assert.Empty(game.Host.Log.Entries);
    }

    [Fact]
    public void Two_items_of_one_material_both_start_active_and_the_first_is_chosen()
    {
        using var game = new TestGame();
        var steel = new Material("BluedSteel");
        // The second item holds a different Material object of the same name, so both match by
        // name. Both are marked active, but only the first index becomes the selection.
        var (builder, _) = Make(steel, new BuildItemMaterialType(steel, "One"), new BuildItemMaterialType(new Material("BluedSteel"), "Two"));
        Assert.Equal([true, true], builder.BuildItems.Select(i => i.Active));
        Assert.Equal(0, builder.Selected);
    }

    [Fact]
    public void Removing_the_selection_leaves_the_renderer_without_a_material()
    {
        using var game = new TestGame();
        var steel = new Material("BluedSteel");
        var (builder, renderer) = Make(steel, new BuildItemMaterialType(steel));
        builder.Remove();
        Assert.Null(renderer.sharedMaterial);
        Assert.Null(builder.Selected);
    }

    [Fact]
    public void An_item_without_a_material_keeps_the_renderers_material()
    {
        using var game = new TestGame();
        var steel = new Material("BluedSteel");
        // This item has a name but no material, so selecting it succeeds and moves the preview
        // without touching the renderer.
        var (builder, renderer) = Make(steel, new BuildItemMaterialType(steel), new BuildItemMaterialType(null, "Bare"));
        var before = renderer.material;
        Assert.True(builder.SelectItem(""));
        Assert.Same(before, renderer.material);
        // Going back puts the committed material on again.
        builder.RevertItem();
        // Item 0 is still the committed one, so the revert assigns its asset again in place of the
        // copy that was read above.
        Assert.Same(steel, renderer.sharedMaterial);
    }

    [Fact]
    public void A_paint_builder_carried_by_two_items_gets_the_later_items_material()
    {
        using var game = new TestGame();
        var go = new GameObject("Paint");
        var paint = go.AddComponent<MaterialBuilder>();
        var steel = new Material("BluedSteel");
        var tan = new Material("DesertTan");
        var (builder, renderer) = Make(steel, new BuildItemMaterialType(steel, extras: [paint]), new BuildItemMaterialType(tan, extras: [paint]));
        // The items hand over their materials in list order, so the last one, tan, stays on the
        // paint builder although steel is the item shown.
        Assert.Same(tan, paint.sampleMaterial);
        Assert.Same(renderer, paint.meshRenderer);
        // The hand-over runs on every Init, also once the list is made.
        paint.meshRenderer = null;
        builder.Init();
        Assert.Same(renderer, paint.meshRenderer);
        // The second Init repeats the hand-over but not the building of the list, which would
        // otherwise hold 4 items.
        Assert.Equal(2, builder.BuildItems.Length);
    }

    [Fact]
    public void Wrapped_items_read_unlocked_whatever_their_own_flag_and_keep_their_names()
    {
        using var game = new TestGame();
        var steel = new Material("BluedSteel");
        // The first item asks for a lock and a price. The wrapped item reads unlocked but still
        // carries the price of 50.
        var (builder, _) = Make(steel, new BuildItemMaterialType(steel, preLocked: true, lockDetails: new LockDetails(true, 50)), new BuildItemMaterialType(new Material("DesertTan"), "Desert"));
        var items = builder.BuildItems;
        Assert.False(items[0].Locked);
        Assert.Equal(50, items[0].LockDetails.Coins);
        // An item without a name of its own uses its material's name. The id comes from the
        // material in either case, so "Desert" keeps the id "DesertTan".
        Assert.Equal(["BluedSteel", "Desert"], items.Select(i => i.Name));
        Assert.Equal(["BluedSteel", "DesertTan"], items.Select(i => i.Id));
    }
}
