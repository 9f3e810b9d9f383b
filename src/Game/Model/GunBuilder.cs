/// <summary>What the build panel needs to make a button for a part builder.</summary>
public interface IPartBuilderUIDetails
{
    ItemablePartBuilder? partBuilder { get; }
    Component? buttonTemplate { get; }
    Transform? targetTransform { get; }
}

/// <summary>A gun's registry of part builders, as the rest of the game sees it.</summary>
public interface IGunBuilder : IActivable, ISaveAndRevertable
{
    IPartBuild[] partBuilders { get; }
    IPartBuild[] initialBuilders { get; }
    IPartBuilderUIDetails GetPartBuilderUIDetails(IPartBuild partBuilder);
}

/// <summary>
/// The registry of every part builder of a gun: gives each its gun, initialises them, tells whether
/// anything changed since the last save, saves or reverts them together, and tells the build panel
/// which builders to offer first and which button to make for each.
/// </summary>
public class GunBuilder : MonoBehaviour, IInitializable, IGunBuilder
{
    /// <summary>Button settings of one itemable part builder.</summary>
    [Serializable]
    public struct ButtonAndPartBuild : IPartBuilderUIDetails
    {
        [SerializeField] private ItemablePartBuilder? _partBuilder;
        [SerializeField] private Component? _buttonTemplate;
        [SerializeField] private Transform? _targetTransform;

        public ButtonAndPartBuild(ItemablePartBuilder? partBuilder, Component? buttonTemplate, Transform? targetTransform)
        {
            _partBuilder = partBuilder;
            _buttonTemplate = buttonTemplate;
            _targetTransform = targetTransform;
        }

        public readonly ItemablePartBuilder? partBuilder => _partBuilder;

        /// <summary>The template of the button that follows the part on screen.</summary>
        public readonly Component? buttonTemplate => _buttonTemplate;

        public readonly Transform? targetTransform => _targetTransform;

        internal readonly ButtonAndPartBuild WithTemplate(Component? template) => new(_partBuilder, template, _targetTransform);
    }

    [SerializeField] private List<PartBuild> allPartBuilds = new();
    [SerializeField] private List<ButtonAndPartBuild> _buttonAndPartBuilders = new();
    [SerializeField] private List<PartBuild> _initialBuilders = new();
    [SerializeField] private Component? _defaultPartBuildButton;
    [SerializeField] private Component? _defaultMatBuildButton;
    [SerializeField] private bool _active;

    /// <summary>Assigned by the gun's own set-up routine, before the builder initialises.</summary>
    public Game.Gun? gun { get; set; }

    public bool Initialized { get; private set; }

    public bool active { get => _active; set => _active = value; }

    /// <summary>Editor set-up: every part builder of the gun in a fixed order, and those the build panel opens with.</summary>
    public void SetPartBuilders(IEnumerable<PartBuild> all, IEnumerable<PartBuild>? initial = null)
    {
        allPartBuilds = new List<PartBuild>(all);
        _initialBuilders = initial is null ? new List<PartBuild>() : new List<PartBuild>(initial);
    }

    /// <summary>Editor set-up: per-builder button settings and the default button templates.</summary>
    public void SetButtons(IEnumerable<ButtonAndPartBuild> buttons, Component? defaultPartBuildButton, Component? defaultMatBuildButton)
    {
        _buttonAndPartBuilders = new List<ButtonAndPartBuild>(buttons);
        _defaultPartBuildButton = defaultPartBuildButton;
        _defaultMatBuildButton = defaultMatBuildButton;
    }

    public IPartBuild[] partBuilders => allPartBuilds.ToArray<IPartBuild>();

    public IPartBuild[] initialBuilders => _initialBuilders.ToArray<IPartBuild>();

    public bool dirty
    {
        get
        {
            foreach (var p in allPartBuilds)
                if (p.dirty) return true;
            return false;
        }
    }

    /// <summary>When anything changed, saves every part builder; each saves only what is its own.</summary>
    public void Save()
    {
        if (!dirty) return;
        foreach (var p in allPartBuilds) p.Save();
    }

    public void Revert()
    {
        foreach (var p in allPartBuilds)
            if (p.dirty) p.Revert();
    }

    /// <summary>Gives every part builder the gun and initialises it, in list order; once.</summary>
    public void Init()
    {
        if (gun is null) throw new InvalidOperationException("Assign the gun before Initialized");
        if (Initialized) return;
        foreach (var p in allPartBuilds)
        {
            p.Gun = gun;
            if (p is IInitializable i) i.Init();
        }
        Initialized = true;
    }

    /// <summary>
    /// The button settings of a part builder (an empty record when it has none), with the default button
    /// of its kind as the template: material builders always get the material button.
    /// </summary>
    public IPartBuilderUIDetails GetPartBuilderUIDetails(IPartBuild partBuilder)
    {
        var details = new ButtonAndPartBuild();
        foreach (var entry in _buttonAndPartBuilders)
        {
            if (ReferenceEquals(entry.partBuilder, partBuilder))
            {
                details = entry;
                break;
            }
        }
        return details.WithTemplate(partBuilder is MaterialTypePartBuilder ? _defaultMatBuildButton : _defaultPartBuildButton);
    }
}
