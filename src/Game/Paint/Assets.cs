/// <summary>A list of colour swatches, shared by properties and assets.</summary>
public class ColorSwatchGroup : ScriptableObject
{
    [SerializeField] private ColorItem[] _colors = [];

    public void SetColors(params ColorItem[] colors) => _colors = colors ?? [];

    /// <summary>A new array of views on every read.</summary>
    public IColorItem[] Colors
    {
        get
        {
            var views = new IColorItem[_colors.Length];
            for (var i = 0; i < views.Length; i++) views[i] = _colors[i];
            return views;
        }
    }
}

/// <summary>The swatches offered per colour property of a material.</summary>
public class ColorPropertyGroup : ScriptableObject
{
    [Serializable]
    public struct ColorProperty
    {
        public string propertyName;
        public ColorSwatchGroup? colorSwatches;

        public ColorProperty(string propertyName, ColorSwatchGroup? colorSwatches)
        {
            this.propertyName = propertyName;
            this.colorSwatches = colorSwatches;
        }
    }

    [SerializeField] private ColorProperty[] _colorProperties = [];

    public void SetColorProperties(params ColorProperty[] properties) => _colorProperties = properties ?? [];

    /// <summary>A new group per entry, in order, over that entry's swatches.</summary>
    public PropertyAndColorGroup[] propertyAndColorGroups
    {
        get
        {
            var groups = new PropertyAndColorGroup[_colorProperties.Length];
            for (var i = 0; i < groups.Length; i++)
                groups[i] = new PropertyAndColorGroup(_colorProperties[i].propertyName, _colorProperties[i].colorSwatches?.Colors);
            return groups;
        }
    }
}

/// <summary>The camouflage textures for one texture property.</summary>
public class PropertyAndTextureGroupAsset : ScriptableObject
{
    [SerializeField] private PropertyAndTextureGroup _propertyAndTextureGroup = new();

    public void SetGroup(PropertyAndTextureGroup group) => _propertyAndTextureGroup = group ?? new PropertyAndTextureGroup();

    /// <summary>A copy of the group.</summary>
    public PropertyAndTextureGroup propertyAndTextureGroup => _propertyAndTextureGroup.Copy();
}
