namespace Model;

/// <summary>The gun catalogue asset "Guns": its entries in display order.</summary>
public class Guns : ScriptableObject, IEnumerable<Gun>, IInitializable
{
    public const string ASSET_NAME = "Guns";

    [SerializeField] private List<Gun> _guns = new();

    /// <summary>The catalogue asset loaded from the resource folder (the same object on every access).</summary>
    public static Guns? Default => Resources.Load<Guns>(ASSET_NAME);

    public bool Initialized { get; private set; }

    /// <summary>Editor set-up: the entries, in display order.</summary>
    public void SetGuns(IEnumerable<Gun> guns) => _guns = new List<Gun>(guns);

    /// <summary>
    /// Sets the gun id of every entry's template to the entry's id. Does the same work on every call; a
    /// template made on first use is stamped as it is made.
    /// </summary>
    public void Init()
    {
        foreach (var gun in _guns)
            if (gun.MadeTemplate is { } template) template.GunId = gun.Id;
        Initialized = true;
    }

    public IEnumerator<Gun> GetEnumerator() => _guns.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
