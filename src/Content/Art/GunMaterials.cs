using Content.Catalogues;

namespace Content.Art;

/// <summary>
/// Makes the materials guns are drawn with from the finishes of the material catalogue. Paintable
/// finishes keep their colour in `_CamoBlackTint` over the plain (all black) mask and a white `_Color`:
/// a plain paint job changes that tint, a camouflage swaps the mask and shows the other three tints,
/// which start on the finish's own camouflage colours. Fittings that are never painted (rubber, glass,
/// brass, dark inserts) carry their colour in `_Color` and have no camouflage properties.
/// </summary>
public static class GunMaterials
{
    public const string DETAIL = "_DetailTex1";
    public const string TINT_BLACK = "_CamoBlackTint";
    public const string TINT_RED = "_CamoRedTint";
    public const string TINT_GREEN = "_CamoGreenTint";
    public const string TINT_BLUE = "_CamoBlueTint";
    /// <summary>The surface the studio light shades (see <see cref="FinishRecord.roughness"/>).</summary>
    public const string ROUGHNESS = "_Roughness";
    public const string METALNESS = "_Metallic";
    public const string OPACITY = "_Opacity";
    public const float DEFAULT_ROUGHNESS = 0.5f;
    public const float DEFAULT_METALNESS = 0f;
    public const float DEFAULT_OPACITY = 1f;

    /// <summary>A new material for a finish; paintable ones start on <paramref name="plainMask"/>.</summary>
    public static Material Create(FinishRecord f, Texture2D? plainMask)
    {
        if (string.IsNullOrEmpty(f.name) || f.name.Contains(' '))
            throw new InvalidDataException($"The finish '{f.name}' needs a name without spaces: saved looks find their material by it.");
        var m = new Material(f.name);
        m.SetFloat("_Glossiness", f.gloss);
        m.SetFloat(ROUGHNESS, Surface(f, "roughness", f.roughness, DEFAULT_ROUGHNESS));
        m.SetFloat(METALNESS, Surface(f, "metalness", f.metalness, DEFAULT_METALNESS));
        m.SetFloat(OPACITY, Surface(f, "opacity", f.opacity, DEFAULT_OPACITY));
        if (f.paintable)
        {
            m.color = Color.white;
            m.SetColor(TINT_BLACK, f.baseColor);
            m.SetColor(TINT_RED, f.camoRed);
            m.SetColor(TINT_GREEN, f.camoGreen);
            m.SetColor(TINT_BLUE, f.camoBlue);
            m.SetTexture(DETAIL, plainMask);
        }
        else
        {
            m.color = f.baseColor;
        }
        return m;
    }

    /// <summary>
    /// A surface value of a finish, or the default when the file does not give it or gives one outside
    /// 0 to 1 (one log line each): a part is never drawn black or invisible for a slip in the catalogue.
    /// </summary>
    public static float Surface(FinishRecord f, string field, float value, float fallback)
    {
        if (float.IsFinite(value) && value is >= 0f and <= 1f) return value;
        Debug.LogWarning(value == FinishRecord.NOT_GIVEN
            ? $"The finish '{f.name}' gives no {field}; it is drawn with the default {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}."
            : $"The finish '{f.name}' has the {field} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside 0 to 1; it is drawn with the default {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
        return fallback;
    }
}
