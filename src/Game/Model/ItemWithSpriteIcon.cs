/// <summary>
/// A plain item made in the editor. Its <see cref="Locked"/> flag is its own <c>preLocked</c> field,
/// not the flag inside <see cref="LockDetails"/>.
/// </summary>
[Serializable]
public class ItemWithSpriteIcon : IItemWithSpriteIcon
{
    [SerializeField] protected string name = string.Empty;
    [SerializeField] protected bool preLocked;
    [SerializeField] protected Sprite? _icon;
    [SerializeField] protected LockDetails lockDetails = new();

    public ItemWithSpriteIcon() { }

    public ItemWithSpriteIcon(string name, bool preLocked = false, Sprite? icon = null, LockDetails? lockDetails = null)
    {
        this.name = name ?? string.Empty;
        this.preLocked = preLocked;
        _icon = icon;
        this.lockDetails = lockDetails ?? new LockDetails();
    }

    public LockDetails LockDetails => lockDetails;

    public virtual string Id => name;

    public virtual bool Locked
    {
        get => preLocked;
        set => preLocked = value;
    }

    public virtual string Name
    {
        get => name;
        protected set => name = value ?? string.Empty;
    }

    public virtual Sprite? Icon
    {
        get => _icon;
        protected set => _icon = value;
    }
}

/// <summary>An item that may carry extras.</summary>
[Serializable]
public abstract class ItemWithExtra : ItemWithSpriteIcon, IItemWithExtra
{
    protected ItemWithExtra() { }

    protected ItemWithExtra(string name, bool preLocked, Sprite? icon, LockDetails? lockDetails) : base(name, preLocked, icon, lockDetails) { }

    public abstract IExtraPart[] Extras { get; }
    public abstract bool HasExtra { get; }
}

/// <summary>An item with editor-made extras: the entries of <c>_extras</c> that are extra parts.</summary>
[Serializable]
public abstract class BuildItem : ItemWithExtra, IBuildItem
{
    [SerializeField] protected Component?[] _extras = [];

    protected BuildItem() { }

    protected BuildItem(string name, bool preLocked, Sprite? icon, LockDetails? lockDetails, Component?[]? extras)
        : base(name, preLocked, icon, lockDetails)
    {
        _extras = extras ?? [];
    }

    public override IExtraPart[] Extras => ExtraParts(_extras);

    public override bool HasExtra => _extras is { Length: > 0 };

    public abstract bool Active { get; set; }

    internal static IExtraPart[] ExtraParts(Component?[]? extras)
    {
        if (extras is null) return [];
        var list = new List<IExtraPart>(extras.Length);
        foreach (var c in extras)
            if (c is IExtraPart e) list.Add(e);
        return list.ToArray();
    }
}

/// <summary>An alternative material listed by a material part builder.</summary>
[Serializable]
public class BuildItemMaterialType : BuildItem, IBuildItemMaterialType
{
    [SerializeField] private Material? _material;
    [NonSerialized] private bool _active;

    public BuildItemMaterialType() { }

    public BuildItemMaterialType(Material? material, string name = "", bool preLocked = false, Sprite? icon = null,
        LockDetails? lockDetails = null, Component?[]? extras = null)
        : base(name, preLocked, icon, lockDetails, extras)
    {
        _material = material;
    }

    /// <summary>The material's name.</summary>
    public override string Id => _material?.name ?? string.Empty;

    /// <summary>The item's own name, or its material's name when it has none.</summary>
    public override string Name
    {
        get => string.IsNullOrEmpty(name) ? _material?.name ?? string.Empty : name;
        protected set => name = value ?? string.Empty;
    }

    public override Sprite? Icon
    {
        get => _icon;
        protected set => _icon = value;
    }

    public Material? Material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>A plain flag; the builder's wrapper keeps its own.</summary>
    public override bool Active
    {
        get => _active;
        set => _active = value;
    }
}
