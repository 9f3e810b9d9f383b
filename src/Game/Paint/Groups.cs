/// <summary>The colours offered for one colour property of a material.</summary>
[Serializable]
public class PropertyAndColorGroup
{
    [SerializeField] private string? _propertyName;
    [SerializeField] private ColorItem[]? __colors;
    [NonSerialized] private IColorItem[]? _colors;

    public PropertyAndColorGroup() { }

    public PropertyAndColorGroup(string? propertyName, ColorItem[]? colors)
    {
        _propertyName = propertyName;
        __colors = colors;
    }

    /// <summary>A group over ready-made views (no editor list).</summary>
    public PropertyAndColorGroup(string? propertyName, IColorItem[]? colors)
    {
        _propertyName = propertyName;
        _colors = colors;
    }

    public string? propertyName { get => _propertyName; set => _propertyName = value; }

    /// <summary>The colour views, built once from the editor list and kept; absent when there is neither.</summary>
    public IColorItem[]? colors
    {
        get
        {
            if (_colors is not null) return _colors;
            if (__colors is null) return null;
            var views = new IColorItem[__colors.Length];
            for (var i = 0; i < views.Length; i++) views[i] = __colors[i];
            _colors = views;
            return _colors;
        }
        set => _colors = value;
    }
}

/// <summary>The camouflage textures offered for one texture property of a material.</summary>
[Serializable]
public class PropertyAndTextureGroup
{
    [SerializeField] private string? _propertyName;
    [SerializeField] private TextureItem[]? __textures;
    [NonSerialized] private ITextureItem[]? _textures;

    public PropertyAndTextureGroup() { }

    public PropertyAndTextureGroup(string? propertyName, TextureItem[]? textures)
    {
        _propertyName = propertyName;
        __textures = textures;
    }

    public string? propertyName { get => _propertyName; set => _propertyName = value; }

    /// <summary>The texture views, built once from the editor list and kept.</summary>
    public ITextureItem[]? textures
    {
        get
        {
            if (_textures is not null) return _textures;
            if (__textures is null) return null;
            _textures = BuildViews(__textures);
            return _textures;
        }
        set => _textures = value;
    }

    internal static ITextureItem[] BuildViews(TextureItem[] items)
    {
        var views = new ITextureItem[items.Length];
        for (var i = 0; i < views.Length; i++) views[i] = items[i];
        return views;
    }

    internal PropertyAndTextureGroup Copy() => new()
    {
        _propertyName = _propertyName,
        __textures = __textures,
        _textures = _textures,
    };
}
