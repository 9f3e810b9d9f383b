namespace Content.Art;

/// <summary>
/// The materials guns are drawn with, by asset name (names carry no spaces, so saved looks find them
/// again). Paintable finishes keep their colour in `_CamoBlackTint` over a plain mask and a white
/// `_Color`: a plain paint job changes that tint, a camouflage swaps the mask and uses all four tints.
/// Fittings that are never painted (rubber, glass, brass, dark inserts) carry their colour in `_Color`.
/// </summary>
public static class GunMaterials
{
    /// <summary>A finish the player can paint: name, base colour, gloss.</summary>
    public readonly record struct Finish(string Name, Color Base, float Gloss, bool Paintable);

    public static readonly Finish[] Finishes =
    [
        new("AnodizedBlack", new Color(0.135f, 0.135f, 0.145f), 0.45f, true),
        new("CerakoteFde", new Color(0.60f, 0.50f, 0.36f), 0.25f, true),
        new("CerakoteOdGreen", new Color(0.29f, 0.32f, 0.21f), 0.25f, true),
        new("CerakoteTungsten", new Color(0.40f, 0.41f, 0.43f), 0.35f, true),
        new("PolymerBlack", new Color(0.095f, 0.095f, 0.10f), 0.18f, true),
        new("PolymerTan", new Color(0.66f, 0.57f, 0.43f), 0.15f, true),
        new("PolymerOdGreen", new Color(0.31f, 0.34f, 0.24f), 0.15f, true),
        new("WalnutWood", new Color(0.43f, 0.25f, 0.13f), 0.40f, true),
        new("BarrelSteel", new Color(0.19f, 0.19f, 0.20f), 0.55f, true),
        new("StainlessSteel", new Color(0.58f, 0.58f, 0.60f), 0.70f, true),
        new("NitrideBlack", new Color(0.09f, 0.09f, 0.10f), 0.55f, true),
        new("DetailBlack", new Color(0.045f, 0.045f, 0.05f), 0.2f, false),
        new("RubberBlack", new Color(0.07f, 0.07f, 0.075f), 0.05f, false),
        new("LensGlass", new Color(0.10f, 0.17f, 0.30f), 0.95f, false),
        new("Brass", new Color(0.78f, 0.60f, 0.26f), 0.75f, false),
    ];

    /// <summary>A new material for a finish. Paintable ones start on the plain mask given.</summary>
    public static Material Create(Finish f, Texture2D? plainMask)
    {
        var m = new Material(f.Name);
        m.SetFloat("_Glossiness", f.Gloss);
        if (f.Paintable)
        {
            m.color = Color.white;
            m.SetColor("_CamoBlackTint", f.Base);
            // Until a camouflage is chosen the other tints echo the finish, so any mask reads as the same colour.
            m.SetColor("_CamoRedTint", f.Base);
            m.SetColor("_CamoGreenTint", f.Base);
            m.SetColor("_CamoBlueTint", f.Base);
            m.SetTexture("_DetailTex1", plainMask);
        }
        else
        {
            m.color = f.Base;
        }
        return m;
    }

    /// <summary>Every finish as a material, by name.</summary>
    public static Dictionary<string, Material> CreateAll(Texture2D? plainMask) =>
        Finishes.ToDictionary(f => f.Name, f => Create(f, plainMask));
}
