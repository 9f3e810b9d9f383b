namespace Platform;

/// <summary>
/// Draws something with materials. <see cref="sharedMaterial"/> is the asset; the first read of
/// <see cref="material"/> gives this renderer its own copy, named after the asset plus " (Instance)".
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] private Material?[] _materials = [];
    [SerializeField] private bool _enabled = true;
    [NonSerialized] private bool[] _instanced = [];

    public bool enabled { get => _enabled; set => _enabled = value; }

    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        LiveSet<Renderer>.Of(GameHost.Current).Add(this);
    }

    /// <summary>Drawn when enabled and its object is active.</summary>
    public bool isVisible => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            EnsureFlags();
            _instanced[0] = false;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set { _materials = (Material?[])(value ?? []).Clone(); _instanced = new bool[_materials.Length]; }
    }

    /// <summary>This renderer's own copy of its first material, made on first read.</summary>
    public Material? material
    {
        get
        {
            if (_materials.Length == 0 || _materials[0] is null) return null;
            EnsureFlags();
            if (!_instanced[0])
            {
                _materials[0] = MakeInstance(_materials[0]!);
                _instanced[0] = true;
            }
            return _materials[0];
        }
        set
        {
            sharedMaterial = value;
            if (value is not null) _instanced[0] = true;
        }
    }

    /// <summary>Own copies of every material, made on first read.</summary>
    public Material?[] materials
    {
        get
        {
            EnsureFlags();
            for (var i = 0; i < _materials.Length; i++)
                if (_materials[i] is { } m && !_instanced[i]) { _materials[i] = MakeInstance(m); _instanced[i] = true; }
            return (Material?[])_materials.Clone();
        }
        set
        {
            _materials = (Material?[])(value ?? []).Clone();
            _instanced = Enumerable.Repeat(true, _materials.Length).ToArray();
        }
    }

    private static Material MakeInstance(Material m) =>
        new(m) { name = m.name.EndsWith(" (Instance)", StringComparison.Ordinal) ? m.name : m.name + " (Instance)" };

    private void EnsureFlags()
    {
        if (_instanced.Length != _materials.Length) Array.Resize(ref _instanced, _materials.Length);
    }

    /// <summary>Materials to draw with, without making copies (read by drawing hosts through <see cref="IDrawingFeed"/>).</summary>
    internal IReadOnlyList<Material?> DrawMaterials => _materials;

    /// <summary>World-space bounds of what is drawn.</summary>
    public abstract Bounds bounds { get; }

    public int sortingOrder { get; set; }

    /// <summary>The sorting layer sprites and sorted meshes are drawn in.</summary>
    public string sortingLayerName = "Default";
}
