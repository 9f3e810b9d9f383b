/*
 * Builds the shipped presets by driving a live gun's part builders through names. PresetAuthor
 * walks All, makes a gun for each recipe, waits until it is initialized, and only then runs Apply
 * on it. Within Apply, the helpers pick an item in one of the gun's own builders and then go down
 * into the builders which that item brings along, for finish, covers or paint. They leave their
 * result as selections on the gun, which PresetAuthor saves afterwards. Names must match exactly:
 * a miss throws InvalidOperationException, on which PresetAuthor logs the message and quits with
 * code 1 without saving that preset.
 */
namespace Content.Selection;

/// <summary>One shipped preset: which rifle, which parts, which paint.</summary>
public sealed record PresetRecipe(string GunId, string Name, bool Locked, Action<Game.Gun> Apply);

/// <summary>A paint job by names: the camouflage mask and the swatch of each of its four tints.</summary>
public sealed record PaintJob(string Camo, string Black, string Red, string Green, string Blue);

/// <summary>The presets the game ships with, as a builder at the bench would fit and paint them.</summary>
public static class PresetRecipes
{
    /// <summary>
    /// The swatches go by position to the black, red, green and blue tints of the mask, not by
    /// their own colour: here "Forest Green" fills the red tint and "Earth Brown" the green one.
    /// </summary>
    private static readonly PaintJob Woodland = new("CamoWoodland", "Polymer Black", "Forest Green", "Earth Brown", "Khaki");
    private static readonly PaintJob Desert = new("CamoDesert", "Anodized Black", "Olive Drab", "Coyote", "Desert Sand");

    /// <summary>
    /// PresetAuthor makes and saves these in list order, each on a gun of its own, so no recipe
    /// inherits parts from the one before. A part that a recipe doesn't name stays as the new gun
    /// came with it; "Light Carbine", for one, leaves both receivers alone.
    /// </summary>
    public static readonly IReadOnlyList<PresetRecipe> All =
    [
        new("Ar15", "Light Carbine", false, g =>
        {
            Part(g, "Stock", "Carbine Stock", "Polymer Black");
            Part(g, "Grip", "Ergonomic Grip", "Polymer Black");
            Part(g, "Handguard", "Slim Slotted Rail", "Anodized Black");
            Part(g, "Barrel", "16\" Barrel", "Nitride Black");
            Part(g, "Muzzle Device", "Flash Hider", "Nitride Black");
            Part(g, "Sights", "Red Dot Sight", "Anodized Black");
            Part(g, "Magazine", "30-Round Magazine", "Anodized Black");
        }),
        new("Ar15", "Suppressed", false, g =>
        {
            Finish(g, "Upper Receiver Finish", "Ceramic Tungsten");
            Finish(g, "Lower Receiver Finish", "Ceramic Tungsten");
            Part(g, "Stock", "Fixed Rifle Stock", "Polymer Black");
            // The fitted rail is kept because "Rail Covers" is looked up among the extras of this
            // very item; the gun's top-level builders are not searched for it.
            var rail = Part(g, "Handguard", "Quad Rail", "Ceramic Tungsten");
            Sub(rail, "Rail Covers", "Panel Covers", "Polymer Black");
            Part(g, "Barrel", "18\" Barrel", "Nitride Black");
            Part(g, "Muzzle Device", "Silencer", "Ceramic Tungsten");
            Part(g, "Sights", "Red Dot Sight", "Ceramic Tungsten");
            Part(g, "Magazine", "40-Round Magazine", "Polymer Black");
        }),
        new("Ar308", "Marksman", true, g =>
        {
            Finish(g, "Upper Receiver Finish", "Ceramic OD Green");
            Finish(g, "Lower Receiver Finish", "Ceramic OD Green");
            Part(g, "Stock", "Precision Stock", "Polymer OD Green");
            Part(g, "Grip", "Ergonomic Grip", "Polymer Black");
            Part(g, "Handguard", "Slim Slotted Rail", "Ceramic OD Green");
            Part(g, "Barrel", "20\" Barrel", "Stainless Steel");
            Part(g, "Muzzle Device", "Compensator", "Nitride Black");
            var scope = Part(g, "Sights", "Variable Scope", "Anodized Black");
            // With a null finish the mount is only chosen, and no finish builder is demanded of
            // it.
            Sub(scope, "Scope Mount", "Cantilever Mount", finish: null);
            Part(g, "Magazine", "10-Round Magazine", "Anodized Black");
        }),
        new("Ar15", "Desert Patrol", false, g =>
        {
            Finish(g, "Upper Receiver Finish", "Ceramic Flat Dark Earth", Desert);
            Finish(g, "Lower Receiver Finish", "Ceramic Flat Dark Earth", Desert);
            Part(g, "Stock", "Carbine Stock", "Polymer Tan", Desert);
            Part(g, "Grip", "Classic Grip", "Polymer Tan");
            Part(g, "Handguard", "Round Handguard", "Polymer Tan", Desert);
            Part(g, "Barrel", "16\" Barrel", "Barrel Steel");
            Part(g, "Muzzle Device", "Compensator", "Stainless Steel");
            Part(g, "Sights", "Carry Handle Sights", "Ceramic Flat Dark Earth");
            Part(g, "Magazine", "30-Round Magazine", "Ceramic Flat Dark Earth");
        }),
        new("Ar308", "Woodland Hunter", true, g =>
        {
            Finish(g, "Upper Receiver Finish", "Ceramic OD Green", Woodland);
            Finish(g, "Lower Receiver Finish", "Ceramic OD Green", Woodland);
            Part(g, "Stock", "Fixed Rifle Stock", "Walnut");
            Part(g, "Grip", "Classic Grip", "Polymer OD Green");
            Part(g, "Handguard", "Round Handguard", "Walnut");
            Part(g, "Barrel", "18\" Barrel", "Nitride Black");
            Part(g, "Muzzle Device", "Flash Hider", "Nitride Black");
            Part(g, "Sights", "Variable Scope", "Ceramic OD Green", Woodland);
            Part(g, "Magazine", "20-Round Magazine", "Ceramic OD Green");
        }),
        new("Ar15", "Short Barrel", false, g =>
        {
            Part(g, "Stock", "Carbine Stock", "Polymer Black");
            Part(g, "Grip", "Vertical Grip", "Polymer Black");
            var rail = Part(g, "Handguard", "Quad Rail", "Anodized Black");
            Sub(rail, "Rail Covers", "Ladder Covers", "Polymer Black");
            Part(g, "Barrel", "14.5\" Barrel", "Nitride Black");
            Part(g, "Muzzle Device", "Compensator", "Nitride Black");
            Part(g, "Sights", "Flip-Up Iron Sights", "Anodized Black");
            Part(g, "Magazine", "Drum Magazine", "Polymer Black");
        }),
    ];

    /// <summary>Fits the named item of a top-level part builder, with a finish (and paint) on it.</summary>
    private static IBuildItem Part(Game.Gun gun, string builder, string item, string? finish, PaintJob? paint = null)
    {
        // The item comes first, since its finish builder is found among its extras. With a null
        // finish, the finish stays as fitting left it and the paint is not looked at.
        var fitted = Choose(Top(gun, builder), item);
        if (finish is not null) FinishOn(fitted, finish, paint);
        return fitted;
    }

    /// <summary>Chooses the finish of a part that has no alternatives of its own (a receiver).</summary>
    private static void Finish(Game.Gun gun, string builder, string finish, PaintJob? paint = null)
    {
        // A receiver's builder offers finishes as its items, so the chosen item is itself what
        // gets painted, with no step through FinishOn.
        var chosen = Choose(Top(gun, builder), finish);
        if (paint is not null) Paint(chosen, paint);
    }

    /// <summary>Fits an item of a builder the fitted item brings with it (its finish, its covers, its mount).</summary>
    private static void Sub(IBuildItem fitted, string builder, string item, string? finish, PaintJob? paint = null)
    {
        // Only builders brought by this item count, and the first with the exact name wins.
        var b = fitted.Extras.OfType<ItemablePartBuilder>().FirstOrDefault(x => x.Name == builder)
            ?? throw new InvalidOperationException($"'{fitted.Name}' brings no builder '{builder}' (it brings: {string.Join(", ", fitted.Extras.OfType<PartBuild>().Select(x => x.Name))}).");
        var chosen = Choose(b, item);
        // Given a finish, the paint goes on that finish; without one, it goes on the chosen item
        // itself.
        if (finish is not null) FinishOn(chosen, finish, paint);
        else if (paint is not null) Paint(chosen, paint);
    }

    /// <summary>Chooses the finish a fitted part brings (its one "... Finish" builder), and paints it.</summary>
    private static void FinishOn(IBuildItem fitted, string finish, PaintJob? paint)
    {
        // The suffix includes its leading space and is case-sensitive, so a builder called just
        // "Finish" would not match. If several match, the first is used.
        var b = fitted.Extras.OfType<ItemablePartBuilder>().FirstOrDefault(x => x.Name.EndsWith(" Finish", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"'{fitted.Name}' brings no finish.");
        var chosen = Choose(b, finish);
        if (paint is not null) Paint(chosen, paint);
    }

    /// <summary>
    /// A gun without a GunBuilder ends in the same exception as an unknown name, because the null
    /// runs through the whole chain.
    /// </summary>
    private static ItemablePartBuilder Top(Game.Gun gun, string name) =>
        gun.GunBuilder?.initialBuilders.OfType<ItemablePartBuilder>().FirstOrDefault(b => b.Name == name)
        ?? throw new InvalidOperationException($"The {gun.GunId} has no part builder '{name}'.");

    private static IBuildItem Choose(ItemablePartBuilder builder, string name)
    {
        var item = builder.BuildItems.FirstOrDefault(i => i.Name == name)
            ?? throw new InvalidOperationException($"'{builder.Name}' offers no '{name}' (it offers: {string.Join(", ", builder.BuildItems.Select(i => i.Name))}).");
        builder.SelectItem(item.Id);
        // A selection may still be pending after SelectItem. It is committed here because callers
        // go straight on to the returned item's extras.
        if (builder.currentState == ItemablePartBuilder.State.WaitingForCommit) builder.CommitSelection();
        return item;
    }

    private static void Paint(IBuildItem finish, PaintJob job)
    {
        var mb = finish.Extras.OfType<MaterialBuilder>().FirstOrDefault()
            ?? throw new InvalidOperationException($"The finish '{finish.Name}' cannot be painted.");
        var textures = mb.TextureBuild.Textures;
        // Entries without a texture never match but still count, so the index fits the full array:
        // with such an entry at 0 and the wanted mask at 2, Selected becomes 2.
        var camo = Array.FindIndex(textures, t => t.Texture?.name == job.Camo);
        if (camo < 0) throw new InvalidOperationException($"No camouflage '{job.Camo}'.");
        mb.TextureBuild.Selected = camo;
        foreach (var (property, swatch) in new[] { ("_CamoBlackTint", job.Black), ("_CamoRedTint", job.Red), ("_CamoGreenTint", job.Green), ("_CamoBlueTint", job.Blue) })
        {
            var build = mb.colorBuilds.FirstOrDefault(c => c.propertyName == property);
            // A tint this finish doesn't have is passed over, whereas a swatch missing from an
            // existing tint stops the recipe.
            if (build is null) continue;
            var index = Array.FindIndex(build.colors, c => c.Name == swatch);
            if (index < 0) throw new InvalidOperationException($"No swatch '{swatch}' for {property} (there are: {string.Join(", ", build.colors.Select(c => c.Name))}).");
            // The selection is a position in this tint's own colour list, so it is looked up anew
            // for each tint.
            build.selected = index;
        }
    }
}
