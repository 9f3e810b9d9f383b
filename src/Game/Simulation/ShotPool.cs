/// <summary>
/// Inactive copies of one template (a bullet, its spark, an ejected case), made when the range loads
/// and handed out in turn, so firing makes no copies: a copy is taken, placed and switched on for a
/// shot, and switched off and put back when it removes itself. Copying a template tree through the
/// object model is the range's largest cost per shot, in time and in garbage. When every copy is out,
/// one more is made and kept, so the pool settles at the most that were ever out at once. A pool may
/// also be filled over a few frames (<see cref="Fill"/>) instead of all at once: a copy asked for
/// before then is simply made, and counts toward the pool's size.
/// </summary>
public sealed class ShotPool<T> where T : Component
{
    private readonly T _template;
    private readonly Transform? _parent;
    private readonly Stack<T> _idle = new();
    private readonly HashSet<T> _isIdle = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<T> _mine = new(ReferenceEqualityComparer.Instance);
    private readonly Action<ShotPool<T>, T>? _made;

    /// <param name="template">What the copies are made from; left as it is.</param>
    /// <param name="parent">Where the copies hang (null: scene roots).</param>
    /// <param name="ready">Copies made now.</param>
    /// <param name="made">Called once for every copy made, before it is first handed out (to tell it its pool).</param>
    /// <param name="fillLater">Make none now: <see cref="Fill"/> makes the <paramref name="ready"/> copies later.</param>
    public ShotPool(T template, Transform? parent, int ready, Action<ShotPool<T>, T>? made = null, bool fillLater = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(ready);
        _template = template;
        _parent = parent;
        _made = made;
        Ready = ready;
        if (!fillLater) Fill(ready);
    }

    public T Template => _template;

    /// <summary>The copies the pool is filled to.</summary>
    public int Ready { get; }

    /// <summary>Whether all <see cref="Ready"/> copies have been made (handed out ones count).</summary>
    public bool Full => Made >= Ready;

    /// <summary>Makes up to <paramref name="most"/> more idle copies until the pool is full; returns how many it made.</summary>
    public int Fill(int most)
    {
        var made = 0;
        while (made < most && !Full)
        {
            Put(Make());
            made++;
        }
        return made;
    }

    /// <summary>Copies made so far, handed out or not.</summary>
    public int Made { get; private set; }

    /// <summary>Copies waiting to be handed out.</summary>
    public int Idle => _idle.Count;

    /// <summary>A copy placed at <paramref name="position"/> turned to <paramref name="rotation"/>, switched on.</summary>
    public T Take(Vector3 position, Quaternion rotation)
    {
        T? copy = null;
        while (_idle.Count > 0 && copy is null)
        {
            var next = _idle.Pop();
            _isIdle.Remove(next);
            // A copy destroyed while idle (its scene went) is dropped.
            if (!next.IsDestroyed) copy = next;
        }
        copy ??= Make();
        copy.transform.SetPositionAndRotation(position, rotation);
        copy.gameObject.SetActive(true);
        return copy;
    }

    /// <summary>Switches a copy off and keeps it for the next shot; a copy already back, destroyed, or not this pool's is left alone.</summary>
    public bool Return(T copy)
    {
        if (copy is null || copy.IsDestroyed || !_mine.Contains(copy) || _isIdle.Contains(copy)) return false;
        Put(copy);
        return true;
    }

    private void Put(T copy)
    {
        copy.gameObject.SetActive(false);
        _idle.Push(copy);
        _isIdle.Add(copy);
    }

    private T Make()
    {
        // A template kept switched off (under an inactive holder, as the range keeps them) is copied
        // switched off, so a copy wakes up only when it is first handed out; one that runs itself is
        // copied as it is and switched off at once.
        var go = _template.gameObject;
        var quiet = go.activeSelf && !go.activeInHierarchy;
        if (quiet) go.SetActive(false);
        T copy;
        try { copy = Object.Instantiate(_template, _parent); }
        finally { if (quiet) go.SetActive(true); }
        if (copy.gameObject.activeSelf) copy.gameObject.SetActive(false);
        copy.gameObject.name = go.name;
        _mine.Add(copy);
        Made++;
        _made?.Invoke(this, copy);
        return copy;
    }
}

/// <summary>
/// The range's pools, made when it loads: bullets, the sparks they leave at the muzzle, spent cases and
/// live cartridges. Copies know their pool and go back to it when they remove themselves.
/// </summary>
public sealed class ShotPools
{
    /// <summary>Bullets ready: at 420 m/s a bullet is in the air for a few frames, a few are out at a time.</summary>
    public const int BULLETS_READY = 8;
    /// <summary>Sparks ready: each plays for half a second, so at ten shots a second about five are out.</summary>
    public const int SPARKS_READY = 8;
    /// <summary>Live cartridges ready: one is thrown only when the slide is worked on a loaded gun.</summary>
    public const int CARTRIDGES_READY = 4;
    /// <summary>Copies a range makes a frame while it fills its pools after its first frame (some 80 in all).</summary>
    public const int FILL_PER_FRAME = 8;

    public ShotPool<Bullet>? Bullets { get; }
    public ShotPool<ParticleSystem>? Sparks { get; }
    public ShotPool<CaseBody>? Shells { get; }
    public ShotPool<CaseBody>? Cartridges { get; }

    /// <summary>
    /// Pools for the given templates (any may be missing), their copies under <paramref name="parent"/>; as
    /// many spent cases as may lie on the range. With <paramref name="fillLater"/> none is made yet:
    /// <see cref="Fill"/> makes them, and a shot before then makes what it takes.
    /// </summary>
    public ShotPools(Bullet? bullet, CaseBody? shell, CaseBody? cartridge, Transform? parent, bool fillLater = false)
    {
        if (bullet?.SparkTemplate is { } spark)
            Sparks = new ShotPool<ParticleSystem>(spark, parent, SPARKS_READY, static (pool, s) => s.gameObject.AddComponent<PooledEffect>().SetUp(pool), fillLater);
        if (bullet is not null)
            Bullets = new ShotPool<Bullet>(bullet, parent, BULLETS_READY, (pool, b) => b.UsePools(pool, Sparks), fillLater);
        if (shell is not null)
            Shells = new ShotPool<CaseBody>(shell, parent, CaseBody.MAX_BODIES, static (pool, c) => c.UsePool(pool), fillLater);
        if (cartridge is not null)
            Cartridges = new ShotPool<CaseBody>(cartridge, parent, CARTRIDGES_READY, static (pool, c) => c.UsePool(pool), fillLater);
    }

    /// <summary>Whether every pool holds its ready copies.</summary>
    public bool Full => (Bullets?.Full ?? true) && (Sparks?.Full ?? true) && (Shells?.Full ?? true) && (Cartridges?.Full ?? true);

    /// <summary>Makes up to <paramref name="most"/> copies in all, what a shot needs first (bullets, their sparks, then cases).</summary>
    public void Fill(int most)
    {
        if (Bullets is not null) most -= Bullets.Fill(most);
        if (Sparks is not null) most -= Sparks.Fill(most);
        if (Shells is not null) most -= Shells.Fill(most);
        Cartridges?.Fill(most);
    }

    /// <summary>The pool of copies of <paramref name="template"/>, if there is one.</summary>
    public ShotPool<CaseBody>? CasesOf(CaseBody template) =>
        Shells?.Template == template ? Shells : Cartridges?.Template == template ? Cartridges : null;
}

/// <summary>A pooled effect (a bullet's spark) plays where it is put and goes back to its pool once it has played out.</summary>
public sealed class PooledEffect : MonoBehaviour
{
    [NonSerialized] private ShotPool<ParticleSystem>? _pool;
    [NonSerialized] private ParticleSystem? _effect;
    [NonSerialized] private double _until;

    public void SetUp(ShotPool<ParticleSystem> pool) => _pool = pool;

    /// <summary>Starts the effect afresh (no particles left from its last use); it goes back after <paramref name="seconds"/>.</summary>
    public void Play(float seconds)
    {
        _effect ??= GetComponent<ParticleSystem>();
        _until = Time.timeAsDouble + seconds;
        if (_effect is null) return;
        _effect.Clear();
        _effect.Play();
    }

    protected override void Update()
    {
        if (Time.timeAsDouble < _until) return;
        if (_pool is not null && _effect is not null) _pool.Return(_effect);
        else Destroy(gameObject);
    }
}
