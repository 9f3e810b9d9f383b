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
    /// <summary>Makes the template on first use, for an entry whose template is not made up front.</summary>
    [NonSerialized] private Func<global::Game.Gun?>? _makeTemplate;

    /// <summary>The empty record: id value 0, no template, no type name, no stats.</summary>
    public Gun() { }

    public Gun(CommonGunIds id, global::Game.Gun? template, string typeName, IEnumerable<Stat>? stats)
    {
        _id = id;
        _template = template;
        _gunTypeName = typeName;
        _stats = stats is null ? new List<Stat>() : new List<Stat>(stats);
    }

    /// <summary>
    /// An entry whose template is made when first asked for (and given the entry's id then), so a screen
    /// that shows one family never pays for the other's.
    /// </summary>
    public Gun(CommonGunIds id, Func<global::Game.Gun?> makeTemplate, string typeName, IEnumerable<Stat>? stats)
        : this(id, (global::Game.Gun?)null, typeName, stats) => _makeTemplate = makeTemplate;

    /// <summary>The name of the id value: "Ar15" or "Ar308".</summary>
    public string Id => _id.ToString();

    /// <summary>The template (made now if it is made on first use); absent for the empty record, which is how a failed lookup shows.</summary>
    public global::Game.Gun? Template
    {
        get
        {
            if (_template is null && _makeTemplate is { } make)
            {
                _makeTemplate = null;
                _template = make();
                if (_template is not null) _template.GunId = Id;
            }
            return _template;
        }
    }

    /// <summary>The template if it has been made, without making it.</summary>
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
