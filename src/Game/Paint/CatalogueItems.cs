using System.Globalization;

/// <summary>A colour the player can paint with.</summary>
public interface IColorItem : IItem
{
    Color color { get; }
}

/// <summary>A camouflage texture the player can paint with.</summary>
public interface ITextureItem : IItem
{
    Texture2D? Texture { get; }
}

/// <summary>A colour of the catalogue. Its id, when none is given, is made from its red, green and blue.</summary>
[Serializable]
public struct ColorItem : IColorItem
{
    [SerializeField] private string? _id;
    [SerializeField] private bool _preLocked;
    [SerializeField] private string? _name;
    [SerializeField] private Color _color;
    [SerializeField] private LockDetails? _lockDetails;

    public ColorItem(string? id, bool preLocked, string? name, Color color, LockDetails? lockDetails = null)
    {
        _id = id;
        _preLocked = preLocked;
        _name = name;
        _color = color;
        _lockDetails = lockDetails;
    }

    /// <summary>The given id, or "R:{r}G:{g}B:{b}" (alpha is not part of it), e.g. R:1G:0.5B:0.</summary>
    public readonly string Id => string.IsNullOrEmpty(_id)
        ? string.Format(CultureInfo.InvariantCulture, "R:{0}G:{1}B:{2}", _color.r, _color.g, _color.b)
        : _id;

    /// <summary>The editor flag; the catalogue is read-only, so setting it changes nothing.</summary>
    public bool Locked
    {
        readonly get => _preLocked;
        set { }
    }

    public readonly string Name => _name ?? string.Empty;

    public readonly Color color => _color;

    public readonly LockDetails LockDetails => _lockDetails ?? new LockDetails();
}

/// <summary>A camouflage texture of the catalogue; its id, when none is given, is the texture's name.</summary>
[Serializable]
public struct TextureItem : ITextureItem
{
    [SerializeField] private string? _id;
    [SerializeField] private bool _preLocked;
    [SerializeField] private string? _name;
    [SerializeField] private Texture2D? _texture;
    [SerializeField] private LockDetails? _lockDetails;

    public TextureItem(string? id, bool preLocked, string? name, Texture2D? texture, LockDetails? lockDetails = null)
    {
        _id = id;
        _preLocked = preLocked;
        _name = name;
        _texture = texture;
        _lockDetails = lockDetails;
    }

    public readonly string Id => string.IsNullOrEmpty(_id) ? _texture?.name ?? string.Empty : _id;

    /// <summary>The editor flag; setting it changes nothing.</summary>
    public bool Locked
    {
        readonly get => _preLocked;
        set { }
    }

    public readonly string Name => _name ?? string.Empty;

    public readonly Texture2D? Texture => _texture;

    public readonly LockDetails LockDetails => _lockDetails ?? new LockDetails();
}
