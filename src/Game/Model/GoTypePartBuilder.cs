/// <summary>Chooses between alternative part objects of the gun (several stocks, say), showing exactly one.</summary>
public class GoTypePartBuilder : ItemablePartBuilder
{
    [SerializeField] private BuildItemGoType[] _buildItemGoTypes = [];

    /// <summary>Editor set-up: the alternative part objects in display order.</summary>
    public void SetItems(params BuildItemGoType[] items) => _buildItemGoTypes = items ?? [];

    /// <summary>Shows a part object through its scene object; its lock comes from the global lock store.</summary>
    public sealed class BuildItemGOTypeDecorator : IBuildItemGoType, IUnLockableBuildItem
    {
        private readonly BuildItemGoType _buildItemGoType;

        public BuildItemGOTypeDecorator(BuildItemGoType buildItemGoType)
        {
            _buildItemGoType = buildItemGoType ?? throw new ArgumentNullException(nameof(buildItemGoType));
        }

        public Sprite? Icon => _buildItemGoType.Icon;
        public string Id => _buildItemGoType.Id;
        public string Name => _buildItemGoType.Name;
        public IExtraPart[] Extras => _buildItemGoType.Extras;
        public bool HasExtra => _buildItemGoType.HasExtra;
        public GameObject PartGO => _buildItemGoType.PartGO;
        public LockDetails LockDetails => _buildItemGoType.LockDetails;

        public bool Active
        {
            get => PartGO.activeSelf;
            set => PartGO.SetActive(value);
        }

        public bool Locked
        {
            get => GlobalHandler.IsItemLocked(_buildItemGoType);
            set
            {
                if (value == _buildItemGoType.Locked) GlobalHandler.SetItemLocked(_buildItemGoType, value);
            }
        }
    }

    protected override IUnLockableBuildItem[] GetInitialBuildItems()
    {
        var items = _buildItemGoTypes ?? [];
        var list = new IUnLockableBuildItem[items.Length];
        for (var i = 0; i < items.Length; i++) list[i] = new BuildItemGOTypeDecorator(items[i]);
        return list;
    }

    public override IBuildItem[] GetBuildItemWithoutProgress() => _buildItemGoTypes ?? [];

    protected override void OnItemSelected(IBuildItem? previous, IBuildItem current)
    {
        if (previous is IBuildItemGoType p) p.PartGO.SetActive(false);
        if (current is IBuildItemGoType c) c.PartGO.SetActive(true);
    }

    protected override void OnItemReverted(IBuildItem? previous, IBuildItem? current)
    {
        if (previous is IBuildItemGoType p) p.PartGO.SetActive(true);
        // Reverting with no preview pending hands the committed item in as both: it stays on.
        if (current is IBuildItemGoType c && !ReferenceEquals(current, previous)) c.PartGO.SetActive(false);
    }

    protected override void OnRemovedSelection(IBuildItem? item)
    {
        if (item is IBuildItemGoType g) g.PartGO.SetActive(false);
    }
}
