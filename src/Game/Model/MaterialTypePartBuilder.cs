/// <summary>Chooses between alternative materials for one renderer of the gun.</summary>
public class MaterialTypePartBuilder : ItemablePartBuilder
{
    private const string INSTANCE_SUFFIX = "(Instance)";

    [SerializeField] private Renderer? _renderer;
    [SerializeField] private BuildItemMaterialType[] _buildItemMaterialTypes = [];

    public BuildItemMaterialType[] MaterialTypes => _buildItemMaterialTypes;

    /// <summary>Editor set-up: the renderer whose material is chosen and the alternatives in display order.</summary>
    public void SetItems(Renderer? renderer, params BuildItemMaterialType[] items)
    {
        _renderer = renderer;
        _buildItemMaterialTypes = items ?? [];
    }

    /// <summary>A material item with the wrapper's own shown flag; its lock comes from the global lock store.</summary>
    public sealed class BuildItemMaterialTypeDecorator : IBuildItemMaterialType, IUnLockableBuildItem
    {
        private readonly BuildItemMaterialType _buildItemMaterialType;

        public BuildItemMaterialTypeDecorator(BuildItemMaterialType buildItemMaterialType, bool active)
        {
            _buildItemMaterialType = buildItemMaterialType ?? throw new ArgumentNullException(nameof(buildItemMaterialType));
            Active = active;
        }

        /// <summary>The wrapper's flag; the builder changes the renderer itself.</summary>
        public bool Active { get; set; }

        public string Id => _buildItemMaterialType.Id;
        public string Name => _buildItemMaterialType.Name;
        public Sprite? Icon => _buildItemMaterialType.Icon;
        public IExtraPart[] Extras => _buildItemMaterialType.Extras;
        public bool HasExtra => _buildItemMaterialType.HasExtra;
        public Material? Material => _buildItemMaterialType.Material;
        public LockDetails LockDetails => _buildItemMaterialType.LockDetails;

        public bool Locked
        {
            get => GlobalHandler.IsItemLocked(_buildItemMaterialType);
            set
            {
                if (value == _buildItemMaterialType.Locked) GlobalHandler.SetItemLocked(_buildItemMaterialType, value);
            }
        }
    }

    /// <summary>
    /// Lists the items once, then hands every paint builder carried by an item that item's material and
    /// this builder's renderer (on every call).
    /// </summary>
    public override void Init()
    {
        base.Init();
        foreach (var item in GetInitialBuildItems())
        {
            if (!item.HasExtra) continue;
            foreach (var extra in item.Extras)
            {
                if (extra is not MaterialBuilder builder) continue;
                builder.sampleMaterial = ((IBuildItemMaterialType)item).Material;
                builder.meshRenderer = _renderer;
            }
        }
    }

    /// <summary>Kept for the build screen; the builder's state is its positions alone.</summary>
    public void MarkAsDirty() { }

    protected override IUnLockableBuildItem[] GetInitialBuildItems()
    {
        var items = _buildItemMaterialTypes ?? [];
        var shownName = StripName(_renderer?.material?.name);
        var list = new IUnLockableBuildItem[items.Length];
        for (var i = 0; i < items.Length; i++)
            list[i] = new BuildItemMaterialTypeDecorator(items[i], StripName(items[i].Material?.name) == shownName);
        return list;
    }

    /// <summary>A material's name without "(Instance)" and spaces: "Blued Steel (Instance)" matches BluedSteel.</summary>
    internal static string StripName(string? name) =>
        (name ?? string.Empty).Replace(INSTANCE_SUFFIX, string.Empty, StringComparison.Ordinal).Replace(" ", string.Empty, StringComparison.Ordinal);

    public override IBuildItem[] GetBuildItemWithoutProgress() => _buildItemMaterialTypes ?? [];

    protected override void OnItemSelected(IBuildItem? previous, IBuildItem current) => Show(current);

    protected override void OnItemReverted(IBuildItem? previous, IBuildItem? current) => Show(previous);

    protected override void OnRemovedSelection(IBuildItem? item)
    {
        if (_renderer is not null) _renderer.sharedMaterial = null;
    }

    private void Show(IBuildItem? item)
    {
        if (item is null) return;
        var materialItem = (IBuildItemMaterialType)item;
        if (_renderer is null) return;
        // The asset goes in as the shared material: the renderer makes its own copy when it is painted,
        // so paint never reaches the asset other guns use.
        if (materialItem.Material is { } material) _renderer.sharedMaterial = material;
    }
}
