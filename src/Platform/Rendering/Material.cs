namespace Platform;

/// <summary>
/// How a surface is drawn: a <see cref="SurfaceShader"/> and values for named colour, texture and float
/// properties. The material has the properties its shader declares (<see cref="HasProperty"/>), each
/// starting on the shader's default; the standard shader declares `_Color`, `_MainTex`, the camouflage
/// set `_CamoBlackTint`, `_CamoRedTint`, `_CamoGreenTint`, `_CamoBlueTint` with the mask `_DetailTex1`.
/// A value set for a property the shader does not declare (such as a finish's `_Glossiness`) is kept
/// and read back, but the property is still not the material's: code that must only touch what the
/// surface shows (saving a paint job, restoring one) asks <see cref="HasProperty"/> first.
/// </summary>
public class Material : Object, ICopyableAsset
{
    public const string STANDARD_SHADER = SurfaceShader.STANDARD;

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private SurfaceShader _shader;

    /// <summary>A material on the built-in or registered shader of that name; an unknown name is an error.</summary>
    public Material(string name, string shader = STANDARD_SHADER)
        : this(name, SurfaceShader.Find(shader) ?? throw new ArgumentException($"There is no shader named '{shader}' for the material '{name}'.", nameof(shader)))
    {
    }

    /// <summary>A material on <paramref name="shader"/>, every declared property on its default.</summary>
    public Material(string name, SurfaceShader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        this.name = name;
        _shader = shader;
        renderQueue = shader.renderQueue;
        FillDefaults(shader);
    }

    /// <summary>A copy with the same shader and properties and the same name.</summary>
    public Material(Material source)
    {
        name = source.name;
        _shader = source._shader;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        renderQueue = source.renderQueue;
    }

    /// <summary>The colour properties of the standard shader: its main colour and the four camouflage tints.</summary>
    public static readonly string[] StandardColorProperties = ["_Color", "_CamoBlackTint", "_CamoRedTint", "_CamoGreenTint", "_CamoBlueTint"];

    /// <summary>
    /// The shader the surface is drawn with. Changing it keeps every value already set and starts the new
    /// shader's other properties on their defaults; which properties the material has follows the shader.
    /// </summary>
    public SurfaceShader shader
    {
        get => _shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shader = value;
            FillDefaults(value);
            Version++;
        }
    }

    public int renderQueue { get; set; }

    /// <summary>Grows on every property change, so the desktop and caches can tell.</summary>
    public int Version { get; private set; }

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public Texture2D? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    /// <summary>True when the shader declares the property (of any kind).</summary>
    public bool HasProperty(string property) => _shader.Declares(property);

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.clear;

    public void SetColor(string property, Color value) { _colors[property] = value; Version++; }

    public Texture2D? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t : null;

    public void SetTexture(string property, Texture2D? value) { _textures[property] = value; Version++; }

    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;

    /// <summary>The float set under <paramref name="property"/>, if one was: lets a reader tell "not set" from 0.</summary>
    public bool TryGetFloat(string property, out float value) => _floats.TryGetValue(property, out value);

    public void SetFloat(string property, float value) { _floats[property] = value; Version++; }

    /// <summary>The colour properties the shader declares, in its order.</summary>
    public IEnumerable<string> ColorPropertyNames => Declared(ShaderPropertyType.Color);

    /// <summary>The texture properties the shader declares, in its order.</summary>
    public IEnumerable<string> TexturePropertyNames => Declared(ShaderPropertyType.Texture);

    /// <summary>Copies the shader and every property value of another material (not the name).</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in other._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        _shader = other._shader;
        Version++;
    }

    public Object CopyAsset() => new Material(this) { name = name + "(Clone)" };

    private IEnumerable<string> Declared(ShaderPropertyType type) =>
        _shader.properties.Where(p => p.Type == type).Select(p => p.Name);

    private void FillDefaults(SurfaceShader shader)
    {
        foreach (var p in shader.properties)
        {
            switch (p.Type)
            {
                case ShaderPropertyType.Color: _colors.TryAdd(p.Name, p.DefaultColor); break;
                case ShaderPropertyType.Texture: _textures.TryAdd(p.Name, null); break;
                case ShaderPropertyType.Float: _floats.TryAdd(p.Name, p.DefaultFloat); break;
            }
        }
    }
}
