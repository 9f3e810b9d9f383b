namespace Model;

/// <summary>
/// An entry of the gun catalogue: a fixed gun id, the template gun instances are made from, the
/// display name of the gun type and the gun's stats.
/// </summary>
[Serializable]
public class Gun
{
    /// <summary>The gun families; a gun id is the name of a value as text.</summary>
    public enum CommonGunIds
    {
        Ar15 = 0,
        Ar308 = 1,
    }

    [SerializeField] private CommonGunIds _id;
    [SerializeField] private global::Game.Gun? _template;
    [SerializeField] private string? _gunTypeName;
    [SerializeField] private List<Stat>? _stats;
    // Makes the template on first use: a template is a few hundred objects and meshes, which the screens
    // that show no rifle (the menu) never need, and the chooser needs one family's before the other's.
    private Func<global::Game.Gun>? _makeTemplate;

    /// <summary>The empty record: id value 0, no template, no type name, no stats.</summary>
    public Gun() { }

    public Gun(CommonGunIds id, global::Game.Gun? template, string typeName, IEnumerable<Stat>? stats)
    {
        _id = id;
        _template = template;
        _gunTypeName = typeName;
        _stats = stats is null ? new List<Stat>() : new List<Stat>(stats);
    }

    /// <summary>An entry whose template is made by <paramref name="makeTemplate"/> the first time it is asked for.</summary>
    public Gun(CommonGunIds id, Func<global::Game.Gun> makeTemplate, string typeName, IEnumerable<Stat>? stats)
        : this(id, (global::Game.Gun?)null, typeName, stats) => _makeTemplate = makeTemplate;

    /// <summary>The name of the id value: "Ar15" or "Ar308".</summary>
    public string Id => _id.ToString();

    /// <summary>The template; absent for the empty record, which is how a failed lookup shows.</summary>
    public global::Game.Gun? Template
    {
        get
        {
            if (_template is null && _makeTemplate is { } make)
            {
                _makeTemplate = null;
                _template = make();
                _template.GunId = Id;
            }
            return _template;
        }
    }

    /// <summary>The template if it has been made (or was given), without making it.</summary>
    public global::Game.Gun? MadeTemplate => _template;

    public string? TypeName => _gunTypeName;

    public IReadOnlyList<Stat> Stats => _stats ?? (IReadOnlyList<Stat>)Array.Empty<Stat>();

    /// <summary>
    /// Stamps the ids on every template of the catalogue, then returns the first entry whose id equals
    /// <paramref name="id"/> exactly, or the empty record.
    /// </summary>
    public static Gun GetGunById(string? id)
    {
        var guns = Guns.Default;
        if (guns is null) return new Gun();
        guns.Init();
        foreach (var gun in guns)
            if (gun.Id == id) return gun;
        return new Gun();
    }
}
