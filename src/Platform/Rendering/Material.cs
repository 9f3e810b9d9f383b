namespace Platform;

/// <summary>
/// How a surface is drawn: a shader name and named colour, texture and float properties. The standard
/// shader reads `_Color`, `_MainTex` and the camouflage set `_CamoBlackTint`, `_CamoRedTint`,
/// `_CamoGreenTint`, `_CamoBlueTint` with the mask `_DetailTex1`.
/// </summary>
public class Material : Object, ICopyableAsset
{
    public const string STANDARD_SHADER = "Standard";

    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private readonly Dictionary<string, float> _floats = new();

    public Material(string name, string shader = STANDARD_SHADER)
    {
        this.name = name;
        this.shader = shader;
        foreach (var p in StandardColorProperties) _colors[p] = Color.white;
        _textures["_MainTex"] = null;
        _textures["_DetailTex1"] = null;
    }

    /// <summary>A copy with the same shader and properties and the same name.</summary>
    public Material(Material source)
    {
        name = source.name;
        shader = source.shader;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        renderQueue = source.renderQueue;
    }

    public static readonly string[] StandardColorProperties = ["_Color", "_CamoBlackTint", "_CamoRedTint", "_CamoGreenTint", "_CamoBlueTint"];

    public string shader { get; set; }

    public int renderQueue { get; set; } = 2000;

    /// <summary>Grows on every property change, so the desktop and caches can tell.</summary>
    public int Version { get; private set; }

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public Texture2D? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public bool HasProperty(string property) =>
        _colors.ContainsKey(property) || _textures.ContainsKey(property) || _floats.ContainsKey(property);

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.clear;

    public void SetColor(string property, Color value) { _colors[property] = value; Version++; }

    public Texture2D? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t : null;

    public void SetTexture(string property, Texture2D? value) { _textures[property] = value; Version++; }

    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;

    public void SetFloat(string property, float value) { _floats[property] = value; Version++; }

    public IEnumerable<string> ColorPropertyNames => _colors.Keys;
    public IEnumerable<string> TexturePropertyNames => _textures.Keys;

    /// <summary>Copies every property of another material (not the name).</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in other._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        shader = other.shader;
        Version++;
    }

    public Object CopyAsset() => new Material(this) { name = name + "(Clone)" };
}
