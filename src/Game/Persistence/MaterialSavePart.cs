namespace Database;

/// <summary>
/// The material an object is drawn with, by asset name, with its camouflage tints and detail texture.
/// Restoring loads the asset by name, so saved material assets carry no spaces in their names.
/// </summary>
[Serializable]
public sealed class MaterialSavePart : ISavePart
{
    public static readonly string[] COLORS = ["_CamoBlackTint", "_CamoRedTint", "_CamoGreenTint", "_CamoBlueTint"];
    public static readonly string[] TEXTURES = ["_DetailTex1"];

    private const string DEFAULT_SPRITE_MATERIAL = "Sprites-Default";

    [Serializable]
    public struct PropertyAndColor
    {
        public string name;
        public Color color;

        public PropertyAndColor(string name, Color color)
        {
            this.name = name;
            this.color = color;
        }
    }

    [Serializable]
    public struct PropertyAndTexture
    {
        public string name;
        public string textureName;

        public PropertyAndTexture(string name, string textureName)
        {
            this.name = name;
            this.textureName = textureName;
        }
    }

    public string materialName = string.Empty;
    public PropertyAndColor[] propertyAndColors = [];
    public PropertyAndTexture[] propertyAndTextures = [];

    /// <summary>The part of the object's renderer; none without a renderer or for the default sprite material.</summary>
    public static MaterialSavePart? Create(GameObject gameObject)
    {
        var renderer = gameObject.GetComponent<Renderer>();
        if (renderer is null) return null;
        var material = renderer.material;
        if (material is null || material.name.Contains(DEFAULT_SPRITE_MATERIAL, StringComparison.Ordinal)) return null;
        var colors = new List<PropertyAndColor>(COLORS.Length);
        foreach (var p in COLORS)
            if (material.HasProperty(p)) colors.Add(new PropertyAndColor(p, material.GetColor(p)));
        var textures = new List<PropertyAndTexture>(TEXTURES.Length);
        foreach (var p in TEXTURES)
            if (material.HasProperty(p)) textures.Add(new PropertyAndTexture(p, material.GetTexture(p)?.name ?? string.Empty));
        return new MaterialSavePart
        {
            materialName = material.name.Replace("(Instance)", string.Empty, StringComparison.Ordinal).Replace(" ", string.Empty, StringComparison.Ordinal),
            propertyAndColors = colors.ToArray(),
            propertyAndTextures = textures.ToArray(),
        };
    }

    /// <summary>Puts the material asset back on the object's renderer (its own copy) and applies the saved paint.</summary>
    public void Restore(GameObject gameObject)
    {
        var renderer = gameObject.GetComponent<Renderer>();
        if (renderer is null || string.IsNullOrEmpty(materialName)) return;
        var asset = Resources.Load<Material>(materialName);
        if (asset is null) return;
        // The asset goes in as the shared material and the paint onto the renderer's own copy of it,
        // so one gun's paint never reaches another gun.
        renderer.sharedMaterial = asset;
        var material = renderer.material!;
        foreach (var entry in propertyAndColors ?? [])
            if (entry.name is not null && material.HasProperty(entry.name)) material.SetColor(entry.name, entry.color);
        foreach (var entry in propertyAndTextures ?? [])
        {
            if (entry.name is null || !material.HasProperty(entry.name)) continue;
            material.SetTexture(entry.name, string.IsNullOrEmpty(entry.textureName) ? null : ResourceManager.GetTexture(entry.textureName));
        }
    }
}
