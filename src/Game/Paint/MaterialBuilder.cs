/// <summary>
/// Paints one renderer of a gun: one colour choice per colour property of its material and one texture
/// choice (the camouflage). Each choice previews on the renderer's own material at once and remembers
/// the last committed selection, so the builder commits and reverts like any other part builder.
/// </summary>
public class MaterialBuilder : PartBuild, IExtraPart, IInitializable
{
    private const float START_DISTANCE = 1000f;

    [SerializeField] private ColorPropertyGroup? colorPropertyGroup;
    [SerializeField] private PropertyAndTextureGroupAsset? propertyAndTextureGroupAsset;
    [SerializeField] private Renderer? _meshRenderer;
    [SerializeField] private Material? _sampleMaterial;

    private IColorBuild[]? _colorBuilds;
    private ITextureBuild? _textureBuild;

    /// <summary>Editor set-up: the colour properties and camouflage textures offered (absent: the defaults).</summary>
    public void SetGroups(ColorPropertyGroup? colors, PropertyAndTextureGroupAsset? textures)
    {
        colorPropertyGroup = colors;
        propertyAndTextureGroupAsset = textures;
    }

    /// <summary>The renderer that is painted; the material part builder that carries this builder sets it.</summary>
    public Renderer? meshRenderer { get => _meshRenderer; set => _meshRenderer = value; }

    /// <summary>The material the initial texture choice is read from.</summary>
    public Material? sampleMaterial { get => _sampleMaterial; set => _sampleMaterial = value; }

    public bool Initialized { get; set; }

    public IColorBuild[] colorBuilds
    {
        get
        {
            if (_colorBuilds is null) InilizeColorBuilds();
            return _colorBuilds!;
        }
    }

    public ITextureBuild TextureBuild
    {
        get
        {
            if (_textureBuild is null) InitializeTextureBuild();
            return _textureBuild!;
        }
    }

    public override bool dirty
    {
        get
        {
            foreach (var b in colorBuilds)
                if (b is IDirty { dirty: true }) return true;
            return TextureBuild is IDirty { dirty: true };
        }
    }

    public void Init()
    {
        if (Initialized) return;
        InilizeColorBuilds();
        InitializeTextureBuild();
        Initialized = true;
    }

    public override void Save()
    {
        foreach (var b in colorBuilds)
            if (b is ISaveAndRevertable { dirty: true } s) s.Save();
        if (TextureBuild is ISaveAndRevertable { dirty: true } t)
        {
            // A camouflage still for sale is only tried on: the gun keeps the last one it wore rather
            // than saving a locked pattern the player never bought.
            if (SelectedTextureLocked) t.Revert();
            else t.Save();
        }
    }

    private bool SelectedTextureLocked =>
        TextureBuild is { } t && t.Selected >= 0 && t.Selected < t.Textures.Length && t.Textures[t.Selected].Locked;

    public override void Revert()
    {
        foreach (var b in colorBuilds)
            if (b is ISaveAndRevertable { dirty: true } s) s.Revert();
        if (TextureBuild is ISaveAndRevertable { dirty: true } t) t.Revert();
    }

    /// <summary>(Re)builds one colour build per colour property, each starting on the swatch nearest to the material's colour.</summary>
    public void InilizeColorBuilds()
    {
        var groups = colorPropertyGroup?.propertyAndColorGroups;
        if (groups is null || groups.Length == 0) groups = ResourceManager.DefaultPropertyAndColorGroups ?? [];
        var builds = new IColorBuild[groups.Length];
        for (var i = 0; i < groups.Length; i++)
        {
            var property = groups[i].propertyName ?? string.Empty;
            var colors = GlobalHandler.GetColorItemWithProgressForGun(groups[i].colors) ?? [];
            var values = new Color[colors.Length];
            for (var c = 0; c < colors.Length; c++) values[c] = colors[c].color;
            builds[i] = new ColorBuild(GetSelectedColorIndex(property, values), _meshRenderer, property, colors);
        }
        _colorBuilds = builds;
    }

    /// <summary>(Re)builds the texture build, starting on the texture the sample material holds (or the first).</summary>
    public void InitializeTextureBuild()
    {
        var group = propertyAndTextureGroupAsset is not null
            ? propertyAndTextureGroupAsset.propertyAndTextureGroup
            : ResourceManager.DefaultPropertyAndTextureGroup ?? new PropertyAndTextureGroup();
        var property = group.propertyName ?? string.Empty;
        var textures = GlobalHandler.GetTextureItemWithProgressForGun(group.textures) ?? [];
        // The choice starts on the camouflage the painted part wears now (a reopened build's restored look),
        // as the colours start on the tints it wears. Every finish of a part shares this builder, so the
        // sample material is only the last finish handed over: it decides only when the part wears no
        // camouflage of the list.
        var index = IndexOf(textures, _meshRenderer?.sharedMaterial?.GetTexture(property))
            ?? IndexOf(textures, _sampleMaterial?.GetTexture(property)) ?? 0;
        _textureBuild = new MyTextureBuild(property, textures, index, _meshRenderer);
    }

    private static int? IndexOf(ITextureItem[] textures, object? texture)
    {
        if (texture is null) return null;
        for (var i = 0; i < textures.Length; i++)
            if (ReferenceEquals(textures[i].Texture, texture)) return i;
        return null;
    }

    /// <summary>
    /// The index of the colour nearest (red, green and blue; alpha ignored) to the material's colour of the
    /// property; ties keep the earliest, an empty list gives 0.
    /// </summary>
    public int GetSelectedColorIndex(string propertyName, IList<Color> colors)
    {
        var current = _meshRenderer?.material?.GetColor(propertyName) ?? default;
        var best = 0;
        var bestDistance = START_DISTANCE;
        for (var i = 0; i < colors.Count; i++)
        {
            var dr = colors[i].r - current.r;
            var dg = colors[i].g - current.g;
            var db = colors[i].b - current.b;
            var distance = dr * dr + dg * dg + db * db;
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>One colour property: previews on the renderer's own material, remembers the committed index.</summary>
    public sealed class ColorBuild : IColorBuild, ISaveAndRevertable
    {
        public event Action<IColorBuild>? OnSaved;
        public event Action<int>? OnSelectionChanged;

        private int confirmedSelected;
        private int _selected;

        public ColorBuild(int selected, Renderer? meshRenderer, string propertyName, IColorItem[] colors)
        {
            this.meshRenderer = meshRenderer;
            this.propertyName = propertyName;
            this.colors = colors;
            confirmedSelected = selected;
            _selected = selected;
        }

        public Renderer? meshRenderer { get; }
        public string propertyName { get; }
        public IColorItem[] colors { get; }

        public bool dirty => confirmedSelected != _selected;

        public Material? material => meshRenderer?.material;

        /// <summary>Applies the colour (also when unchanged); raises the change only for a new index.</summary>
        public int selected
        {
            get => _selected;
            set
            {
                var old = _selected;
                _selected = value;
                material?.SetColor(propertyName, colors[value].color);
                if (value != old) OnSelectionChanged?.Invoke(value);
            }
        }

        public void Save()
        {
            confirmedSelected = _selected;
            OnSaved?.Invoke(this);
        }

        public void Revert() => selected = confirmedSelected;
    }

    /// <summary>The camouflage texture property: previews on the renderer's own material, remembers the committed index.</summary>
    public sealed class MyTextureBuild : ITextureBuild, ISaveAndRevertable
    {
        public event Action<int>? SelectionChanged;

        private readonly string _propertyName;
        private int confirmedSelected;
        private int _selected;
        private readonly ITextureItem[] _textures;

        public MyTextureBuild(string propertyName, ITextureItem[] textures, int selected, Renderer? meshRenderer)
        {
            _propertyName = propertyName;
            _textures = textures ?? [];
            confirmedSelected = selected;
            _selected = selected;
            MeshRenderer = meshRenderer;
        }

        public string PropertyName => _propertyName;

        public Renderer? MeshRenderer { get; set; }

        public ITextureItem[] Textures => _textures;

        public bool dirty => confirmedSelected != _selected;

        public Material? material => MeshRenderer?.material;

        public int Selected
        {
            get => _selected;
            set
            {
                var old = _selected;
                _selected = value;
                material?.SetTexture(_propertyName, Textures[value].Texture);
                if (value != old) SelectionChanged?.Invoke(value);
            }
        }

        public void Save() => confirmedSelected = _selected;

        public void Revert() => Selected = confirmedSelected;
    }
}
