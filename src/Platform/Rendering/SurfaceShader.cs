namespace Platform;

/// <summary>The kind of value a shader property takes.</summary>
public enum ShaderPropertyType
{
    Color,
    Texture,
    Float,
}

/// <summary>One property a shader declares, with the value a new material starts on.</summary>
public readonly record struct ShaderProperty(string Name, ShaderPropertyType Type, Color DefaultColor = default, float DefaultFloat = 0f);

/// <summary>
/// A shader as materials see it (the desktop compiles the real one): a name and the properties it declares. A material has exactly the
/// properties of its shader (<see cref="Material.HasProperty"/>), so a glass or a decal material carries no
/// camouflage tints. The built-in shaders are <see cref="Standard"/>, <see cref="Unlit"/> and
/// <see cref="Transparent"/>; content may <see cref="Register"/> more for the run.
/// </summary>
public sealed class SurfaceShader
{
    public const string STANDARD = "Standard";
    public const string UNLIT = "Unlit";
    public const string TRANSPARENT = "Transparent";

    /// <summary>The lit, paintable surface: colour and texture, four camouflage tints over the mask `_DetailTex1`.</summary>
    public static readonly SurfaceShader Standard = new(STANDARD,
    [
        new("_Color", ShaderPropertyType.Color, Color.white),
        new("_MainTex", ShaderPropertyType.Texture),
        new("_CamoBlackTint", ShaderPropertyType.Color, Color.white),
        new("_CamoRedTint", ShaderPropertyType.Color, Color.white),
        new("_CamoGreenTint", ShaderPropertyType.Color, Color.white),
        new("_CamoBlueTint", ShaderPropertyType.Color, Color.white),
        new("_DetailTex1", ShaderPropertyType.Texture),
    ]);

    /// <summary>Colour and texture without light (decals, markings, interface quads in the world).</summary>
    public static readonly SurfaceShader Unlit = new(UNLIT,
    [
        new("_Color", ShaderPropertyType.Color, Color.white),
        new("_MainTex", ShaderPropertyType.Texture),
    ]);

    /// <summary>A see-through lit surface (glass, lenses), drawn after the solid ones.</summary>
    public static readonly SurfaceShader Transparent = new(TRANSPARENT,
    [
        new("_Color", ShaderPropertyType.Color, Color.white),
        new("_MainTex", ShaderPropertyType.Texture),
    ], renderQueue: 3000);

    private static readonly SurfaceShader[] BuiltIn = [Standard, Unlit, Transparent];

    private readonly Dictionary<string, ShaderProperty> _byName;

    public SurfaceShader(string name, IReadOnlyList<ShaderProperty> properties, int renderQueue = 2000)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A shader needs a name.", nameof(name));
        this.name = name;
        this.properties = properties.ToArray();
        this.renderQueue = renderQueue;
        _byName = new Dictionary<string, ShaderProperty>(StringComparer.Ordinal);
        foreach (var p in this.properties)
            if (!_byName.TryAdd(p.Name, p))
                throw new ArgumentException($"SurfaceShader '{name}' declares the property '{p.Name}' twice.", nameof(properties));
    }

    public string name { get; }

    /// <summary>The declared properties, in declared order.</summary>
    public IReadOnlyList<ShaderProperty> properties { get; }

    /// <summary>The render queue materials made with this shader start on (3000 and up: transparent).</summary>
    public int renderQueue { get; }

    public bool Declares(string property) => property is not null && _byName.ContainsKey(property);

    public bool Declares(string property, ShaderPropertyType type) =>
        property is not null && _byName.TryGetValue(property, out var p) && p.Type == type;

    /// <summary>The built-in shader or one registered in this run by that name; null when there is none.</summary>
    public static SurfaceShader? Find(string name)
    {
        foreach (var s in BuiltIn)
            if (s.name == name) return s;
        return GameHost.TryCurrent is { } host && host.Service<Registry>().ByName.TryGetValue(name, out var found) ? found : null;
    }

    /// <summary>Makes a shader findable by name for the rest of the run; a name taken by another shader is an error.</summary>
    public static void Register(SurfaceShader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        var existing = Find(shader.name);
        if (existing is not null && !ReferenceEquals(existing, shader))
            throw new InvalidOperationException($"A shader named '{shader.name}' is already known.");
        GameHost.Current.Service<Registry>().ByName[shader.name] = shader;
    }

    public override string ToString() => name;

    /// <summary>The shaders content registered in one run (a service, so each new host starts clean).</summary>
    internal sealed class Registry
    {
        public readonly Dictionary<string, SurfaceShader> ByName = new(StringComparer.Ordinal);
    }
}
