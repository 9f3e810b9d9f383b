using Content.Art;

namespace Content.Viewer;

/// <summary>A whole-gun paint job: a camouflage mask and the swatch for each of the four tints, by name.</summary>
public sealed record PaintScheme(string Name, string Mask, string Black, string Red, string Green, string Blue);

/// <summary>
/// Ready paint jobs the viewer applies to every paint builder of a gun at once (barrels and bare muzzle devices excepted), through the builders'
/// own colour and texture choices (so what it shows is what a player could pick).
/// </summary>
public static class PaintSchemes
{
    /// <summary>The muzzle device that is painted with the gun.</summary>
    public const string SILENCER = "Silencer";

    public static readonly PaintScheme[] All =
    [
        new("Woodland", "CamoWoodland", "Polymer Black", "Forest Green", "Earth Brown", "Khaki"),
        new("Desert", "CamoDesert", "Flat Dark Earth", "Field Drab", "Coyote", "Desert Sand"),
        new("Urban", "CamoUrban", "Gunmetal", "Teal Slate", "Slate Grey", "Light Grey"),
        new("Tiger Stripe", "CamoTigerStripe", "Polymer Black", "Olive Drab", "Chocolate", "Stone"),
        new("Digital", "CamoDigital", "Ranger Green", "Moss", "Mud", "Wheat"),
        new("Snow", "CamoSnow", "Sniper Grey", "Lichen", "Slate Grey", "Snow White"),
    ];

    /// <summary>
    /// Chooses the scheme's mask and tints on every paint builder of the gun; returns how many builders
    /// were painted. A name the catalogue lacks is an error naming it.
    /// </summary>
    public static int Apply(Game.Gun gun, PaintScheme scheme)
    {
        var painted = 0;
        foreach (var build in gun.GetComponentsInChildren<MaterialBuilder>(includeInactive: true))
        {
            // Bores and bare muzzle devices stay in their metal finish, as a painter would mask them; a
            // silencer is a can on the outside and takes the paint with the rest of the gun.
            if (build.meshRenderer is null || build.Name.StartsWith("Barrel", StringComparison.Ordinal)) continue;
            if (build.Name.StartsWith("Muzzle", StringComparison.Ordinal) && build.meshRenderer.gameObject.name != SILENCER) continue;
            Choose(build, scheme);
            painted++;
        }
        return painted;
    }

    /// <summary>Chooses the scheme on one paint builder.</summary>
    public static void Choose(MaterialBuilder build, PaintScheme scheme)
    {
        var tb = build.TextureBuild;
        tb.Selected = IndexOf(tb.Textures.Select(t => t.Texture?.name ?? string.Empty), scheme.Mask, tb.PropertyName);
        foreach (var cb in build.colorBuilds)
        {
            var wanted = cb.propertyName switch
            {
                GunMaterials.TINT_BLACK => scheme.Black,
                GunMaterials.TINT_RED => scheme.Red,
                GunMaterials.TINT_GREEN => scheme.Green,
                GunMaterials.TINT_BLUE => scheme.Blue,
                _ => null,
            };
            if (wanted is null) continue;
            cb.selected = IndexOf(cb.colors.Select(c => c.Name), wanted, cb.propertyName);
        }
    }

    private static int IndexOf(IEnumerable<string> names, string wanted, string property)
    {
        var i = 0;
        foreach (var n in names)
        {
            if (n == wanted) return i;
            i++;
        }
        throw new KeyNotFoundException($"'{wanted}' is not offered for {property}.");
    }
}
