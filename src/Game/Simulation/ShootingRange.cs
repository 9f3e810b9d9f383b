using System.Globalization;

/// <summary>
/// The measuring side of the range: arms the scene's gun so every shot flies as a <see cref="Bullet"/>
/// from the muzzle toward the picked paper, spread by the build's precision (<see cref="ShotPrecision"/>,
/// drawn from the run's seeded random numbers, so a scripted run is repeatable); counts the shots at and
/// the hits on each paper; and measures the group of the last five hits on the picked paper.
/// </summary>
public sealed class ShootingRange : MonoBehaviour, IShotAim
{
    [SerializeField] private List<PaperTarget> _targets = new();
    [SerializeField] private Bullet? _bullet;
    [SerializeField] private CaseBody? _shellBody;
    [SerializeField] private CaseBody? _cartridgeBody;
    [SerializeField] private Transform? _bodies;
    [SerializeField] private int _picked;

    [NonSerialized] private Func<string, float> _factorOf = _ => 1f;
    [NonSerialized] private System.Random? _random;
    [NonSerialized] private Game.Gun? _gun;
    [NonSerialized] private double _sigma;
    [NonSerialized] private ShotPools? _pools;
    [NonSerialized] private int _startFrame;
    // Per paper: the shots fired while it was picked, and the hits it took.
    [NonSerialized] private readonly Dictionary<PaperTarget, (int Shots, int Hits)> _counts = new();

    /// <summary>Raised when the counts or the group change (a shot, a hit, a new pick, cleared papers).</summary>
    public event Action? Changed;

    /// <summary>Editor set-up: the papers (nearest first), the projectile and the case bodies, and where thrown objects go.</summary>
    public void SetUp(IEnumerable<PaperTarget> targets, Bullet? bullet, CaseBody? shellBody, CaseBody? cartridgeBody, Transform? bodies)
    {
        _targets = new List<PaperTarget>(targets);
        _bullet = bullet;
        _shellBody = shellBody;
        _cartridgeBody = cartridgeBody;
        _bodies = bodies;
    }

    /// <summary>The precision factor of a part item by its name (the parts catalogue's); 1 when it has none.</summary>
    public Func<string, float> FactorOf { get => _factorOf; set => _factorOf = value ?? (_ => 1f); }

    public IReadOnlyList<PaperTarget> Targets => _targets;

    /// <summary>The spent case every shot throws a copy of.</summary>
    public CaseBody? ShellBody => _shellBody;

    public PaperTarget? Picked => _picked >= 0 && _picked < _targets.Count ? _targets[_picked] : null;

    public int PickedIndex => _picked;

    public Game.Gun? Gun => _gun;

    /// <summary>The shots fired at the picked paper since its sheet was last put up.</summary>
    public int Shots => Picked is { } t && _counts.TryGetValue(t, out var c) ? c.Shots : 0;

    /// <summary>The hits on the picked paper since its sheet was last put up.</summary>
    public int Hits => Picked is { } t && _counts.TryGetValue(t, out var c) ? c.Hits : 0;

    /// <summary>The build's group size as fitted, in minutes of angle (0 before a gun is armed).</summary>
    public float GroupMoa => _gun is null ? 0f : ShotPrecision.GroupMoa(_gun, _factorOf);

    protected override void Awake()
    {
        // One draw from the run's seeded numbers: the same seed gives the same shots.
        _random = new System.Random(Random.Range(0, int.MaxValue));
    }

    // Listening from the first frame on: no shot can land before it, and papers set after the
    // component was added (as code that builds a range does) are heard too.
    protected override void Start()
    {
        foreach (var t in _targets) t.Hit += OnHit;
        _startFrame = Time.frameCount;
        _ = Pools();
    }

    // The pools' copies (some 80 template copies) are made a few a frame from the range's second frame
    // on, so its first frame shows without waiting for them.
    protected override void Update()
    {
        if (_pools is { Full: false } pools && Time.frameCount > _startFrame) pools.Fill(ShotPools.FILL_PER_FRAME);
    }

    /// <summary>
    /// The copies shots take (bullets, sparks, cases), set up when the range starts, or when a gun is armed
    /// before that, and filled over the frames after its first; a shot before they are full makes what it takes.
    /// </summary>
    public ShotPools Pools() => _pools ??= new ShotPools(_bullet, _shellBody, _cartridgeBody, _bodies, fillLater: true);

    /// <summary>The pools with every copy made now, for a caller that cannot wait for the frames that fill them.</summary>
    public ShotPools MakePools()
    {
        var pools = Pools();
        pools.Fill(int.MaxValue);
        return pools;
    }

    protected override void OnDestroy()
    {
        foreach (var t in _targets) if (!t.IsDestroyed) t.Hit -= OnHit;
        if (_gun is not null) _gun.Shot -= OnShot;
    }

    /// <summary>Takes the scene's gun: its shots now fly at the picked paper and its cases land on the range.</summary>
    public void Arm(Game.Gun gun)
    {
        if (_gun is not null) _gun.Shot -= OnShot;
        _gun = gun;
        gun.ArmShots(_bullet, this, _shellBody, _cartridgeBody, _bodies, Pools());
        // The parts stay as built while the gun is on the range: the spread is worked out once.
        _sigma = ShotPrecision.SigmaRadians(GroupMoa);
        gun.Shot += OnShot;
        Debug.Log($"Range armed: {gun.name}, group {GroupMoa.ToString("0.00", CultureInfo.InvariantCulture)} MOA");
        Changed?.Invoke();
    }

    /// <summary>Picks the paper shots go to (an index into the papers, nearest first); the others keep their holes.</summary>
    public void Pick(int index)
    {
        if (index < 0 || index >= _targets.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The range has {_targets.Count} papers.");
        _picked = index;
        Changed?.Invoke();
    }

    /// <summary>Fresh sheets on every paper; the shot and hit counts start again.</summary>
    public void ClearTargets()
    {
        foreach (var t in _targets) t.Clear();
        _counts.Clear();
        Changed?.Invoke();
    }

    public Vector3 NextShotDirection(Game.Gun gun, Vector3 muzzle)
    {
        var target = Picked;
        var aim = target is null ? gun.transform.right : Vector3.Normalize(target.transform.position - muzzle);
        var sigma = gun == _gun ? _sigma : ShotPrecision.SigmaRadians(ShotPrecision.GroupMoa(gun, _factorOf));
        var (gx, gy) = ShotPrecision.Normal2(_random ??= new System.Random(Random.Range(0, int.MaxValue)));
        var world = MathF.Abs(aim.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(world, aim));
        var up = Vector3.Cross(aim, right);
        return Vector3.Normalize(aim + right * (float)Math.Tan(gx * sigma) + up * (float)Math.Tan(gy * sigma));
    }

    /// <summary>The hits of the picked paper's group (its last five), in metres from its centre.</summary>
    public IReadOnlyList<Vector2> Group => Picked is { } t ? ShotGroup.LastGroup(t.Holes) : [];

    /// <summary>The group's extreme spread in centimetres, or null with fewer than two hits.</summary>
    public double? GroupCentimetres => Group.Count < 2 ? null : ShotGroup.ExtremeSpread(Group) * 100.0;

    /// <summary>The group's extreme spread in minutes of angle at the picked paper's distance, or null with fewer than two hits.</summary>
    public double? GroupMinutes => Group.Count < 2 || Picked is null ? null : ShotGroup.Moa(ShotGroup.ExtremeSpread(Group), Picked.Distance);

    /// <summary>The read-out of the picked paper: the shots at it, its hits and its group.</summary>
    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        // The group is taken once: the read-out is written after every shot.
        var hits = Group;
        var picked = Picked;
        string group;
        if (hits.Count >= 2 && picked is not null)
        {
            var spread = ShotGroup.ExtremeSpread(hits);
            group = string.Create(c, $"Group ({hits.Count}): {spread * 100.0:0.0} cm  {ShotGroup.Moa(spread, picked.Distance):0.00} MOA");
        }
        else group = "Group: -";
        return $"Shots: {Shots}   Hits: {Hits}   {group}";
    }

    private void OnShot(Game.Gun gun, Bullet? bullet)
    {
        if (Picked is { } t)
        {
            var c = _counts.GetValueOrDefault(t);
            _counts[t] = (c.Shots + 1, c.Hits);
        }
        Changed?.Invoke();
    }

    private void OnHit(PaperTarget target, Vector2 hole)
    {
        var c = _counts.GetValueOrDefault(target);
        _counts[target] = (c.Shots, c.Hits + 1);
        Changed?.Invoke();
    }
}
