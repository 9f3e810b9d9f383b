namespace Content.Catalogues;

/// <summary>One finish of the material catalogue: a material asset guns are drawn with.</summary>
[Serializable]
public class FinishRecord
{
    /// <summary>A surface value the file does not give.</summary>
    public const float NOT_GIVEN = -1f;

    /// <summary>The material's asset name; no spaces, so a saved look finds it again.</summary>
    public string name = string.Empty;
    public string displayName = string.Empty;
    public Color baseColor = Color.gray;
    /// <summary>The tints a camouflage shows until the player picks its colours.</summary>
    public Color camoRed = Color.gray;
    public Color camoGreen = Color.gray;
    public Color camoBlue = Color.gray;
    public float gloss;
    /// <summary>
    /// The surface under the studio light, each 0 to 1: roughness (0 mirror, 1 chalk), metalness (0
    /// paint, polymer, wood, glass; 1 bare metal) and opacity (below 1 for glass that is seen through).
    /// <see cref="NOT_GIVEN"/> (an older file without them) takes the default.
    /// </summary>
    public float roughness = NOT_GIVEN;
    public float metalness = NOT_GIVEN;
    public float opacity = NOT_GIVEN;
    /// <summary>Painted finishes carry their colour in the camouflage tints; fittings in `_Color`.</summary>
    public bool paintable;
}

/// <summary>The asset "GunMaterials": every finish a gun part can be drawn with.</summary>
public class MaterialCatalogue : ScriptableObject
{
    public const string ASSET_NAME = "GunMaterials";

    public List<FinishRecord> finishes = new();
}

/// <summary>One camouflage mask: a generator style, its seed and pattern size.</summary>
[Serializable]
public class CamoMaskRecord
{
    /// <summary>The texture's asset name (no spaces).</summary>
    public string name = string.Empty;
    public string displayName = string.Empty;
    /// <summary>A <see cref="CamoStyle"/> by name.</summary>
    public string style = string.Empty;
    public int seed;
    /// <summary>Blobs per tile across; bigger is a finer pattern.</summary>
    public float scale = 4f;
    public int coins;
}

/// <summary>The asset "CamoMasks": the camouflage textures offered on every paintable part.</summary>
public class CamoMaskCatalogue : ScriptableObject
{
    public const string ASSET_NAME = "CamoMasks";

    /// <summary>Pixels along each side of a mask when the file does not say.</summary>
    public const int DEFAULT_SIZE = 256;

    /// <summary>Pixels along each side of a mask.</summary>
    public int size = DEFAULT_SIZE;
    /// <summary>The texture property the masks are offered for.</summary>
    public string propertyName = "_DetailTex1";
    public List<CamoMaskRecord> masks = new();
}

/// <summary>A colour property of the paint and the swatch group it offers.</summary>
[Serializable]
public class TintPropertyRecord
{
    public string propertyName = string.Empty;
    /// <summary>The name of a <see cref="ColorSwatchGroup"/> asset.</summary>
    public string swatches = string.Empty;
}

/// <summary>The asset "PaintProperties": which tint takes which swatch group.</summary>
public class PaintPropertyCatalogue : ScriptableObject
{
    public const string ASSET_NAME = "PaintProperties";

    public List<TintPropertyRecord> properties = new();
}

/// <summary>Display name and price of one alternative part, by the part object's name.</summary>
[Serializable]
public class PartRecord
{
    public string part = string.Empty;
    public string displayName = string.Empty;
    public int coins;
    public bool preLocked;
    /// <summary>
    /// How the part changes the rifle's group on the range: a factor on the group size (1 leaves it,
    /// below 1 tightens it), see <c>ShotPrecision</c>. Parts written without one count 1.
    /// </summary>
    public float precision = 1f;
}

/// <summary>The asset "RifleParts": names and prices of the alternative parts and of the part builders.</summary>
public class PartCatalogue : ScriptableObject
{
    public const string ASSET_NAME = "RifleParts";

    public List<PartRecord> parts = new();

    /// <summary>The precision factor of a part object by name; 1 for a part without a record.</summary>
    public float PrecisionOf(string part) => Find(part)?.precision ?? 1f;

    /// <summary>The record of a part object, or null.</summary>
    public PartRecord? Find(string part)
    {
        foreach (var p in parts)
            if (p.part == part) return p;
        return null;
    }
}
