/// <summary>
/// One alternative part object of a gun (a stock, a grip ...): it is shown by activating its scene
/// object. Its id is its scene path, fixed the first time it is asked for or at <see cref="Init"/>.
/// </summary>
public class BuildItemGoType : MonoBehaviour, IBuildItemGoType, IInitializable
{
    [SerializeField] private string _name = string.Empty;
    [SerializeField] private Sprite? _icon;
    [SerializeField] private Component?[] _extras = [];
    [SerializeField] private LockDetails _lockDetails = new();
    // The id cache belongs to this object alone: a copy of a template reads its own path, so it is never
    // copied with the template (two guns sharing one id would share a lock key and a saved choice).
    [NonSerialized] private string _id = string.Empty;

    /// <summary>Put in front of the scene path in the id; nothing in the game sets it.</summary>
    public string RootId { get; set; } = string.Empty;

    public bool Initialized { get; private set; }

    /// <summary>Editor set-up: display name, icon, extras and lock.</summary>
    public void SetUp(string name = "", Sprite? icon = null, Component?[]? extras = null, LockDetails? lockDetails = null)
    {
        _name = name ?? string.Empty;
        _icon = icon;
        _extras = extras ?? [];
        _lockDetails = lockDetails ?? new LockDetails();
    }

    public GameObject PartGO => gameObject;

    public bool Active
    {
        get => gameObject.activeSelf;
        set => gameObject.SetActive(value);
    }

    public IExtraPart[] Extras => BuildItem.ExtraParts(_extras);

    public bool HasExtra => _extras is { Length: > 0 };

    public string Id
    {
        get
        {
            if (string.IsNullOrEmpty(_id)) ComputeId();
            return _id;
        }
    }

    /// <summary>The part's own lock flag; the lock the player sees comes from the global lock store.</summary>
    public bool Locked
    {
        get => _lockDetails.PreLocked;
        set => throw new NotImplementedException("The lock of a part object is read from its lock details.");
    }

    public string Name => string.IsNullOrEmpty(_name) ? gameObject.name : _name;

    public LockDetails LockDetails => _lockDetails;

    public Sprite? Icon
    {
        get
        {
            if (_icon is not null) return _icon;
            var sr = GetComponent<SpriteRenderer>();
            return sr?.sprite;
        }
    }

    public void Init()
    {
        if (Initialized) return;
        ComputeId();
        Initialized = true;
    }

    private void ComputeId() => _id = (RootId ?? string.Empty) + Extensions.GetFullPath(transform);

    protected override void OnValidate()
    {
        if (_icon is null && GetComponent<SpriteRenderer>() is { sprite: { } sprite }) _icon = sprite;
    }
}
