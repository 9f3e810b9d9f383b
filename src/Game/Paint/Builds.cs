/// <summary>One colour property of one renderer: the swatches and the chosen one.</summary>
public interface IColorBuild
{
    event Action<int>? OnSelectionChanged;
    string propertyName { get; }
    IColorItem[] colors { get; }
    Renderer? meshRenderer { get; }
    int selected { get; set; }
}

/// <summary>The camouflage texture property of one renderer: the textures and the chosen one.</summary>
public interface ITextureBuild
{
    event Action<int>? SelectionChanged;
    string PropertyName { get; }
    Renderer? MeshRenderer { get; }
    ITextureItem[] Textures { get; }
    int Selected { get; set; }
}
