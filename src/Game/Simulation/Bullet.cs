/// <summary>
/// A self-moving projectile: it flies straight along its own right-hand axis at <see cref="Speed"/>,
/// leaves a copy of its spark effect where its flight starts (removed once it has played out), and removes itself <see cref="LifeTime"/>
/// seconds of game time after its first frame. A bullet from the range's pool goes back to it instead
/// of being destroyed, and starts its flight afresh each time it is handed out.
/// </summary>
public class Bullet : MonoBehaviour
{
    [SerializeField] private ParticleSystem? _sparkParticles;
    [SerializeField] private float _speed = 40f;
    [SerializeField] private float _lifeTime = 2f;

    [NonSerialized] private ShotPool<Bullet>? _pool;
    [NonSerialized] private ShotPool<ParticleSystem>? _sparks;
    [NonSerialized] private bool _flying;
    [NonSerialized] private bool _spent;
    [NonSerialized] private double _launchTime;
    [NonSerialized] private int _launchFrame;

    /// <summary>Editor set-up.</summary>
    public void SetUp(ParticleSystem? sparkParticles, float speed, float lifeTime)
    {
        _sparkParticles = sparkParticles;
        _speed = speed;
        _lifeTime = lifeTime;
    }

    public float Speed => _speed;

    public float LifeTime => _lifeTime;

    /// <summary>The spark effect copied at the start of each flight.</summary>
    public ParticleSystem? SparkTemplate => _sparkParticles;

    /// <summary>In flight: handed out (or made) and not yet removed.</summary>
    public bool Flying => _flying && isActiveAndEnabled;

    /// <summary>The rotation whose right-hand axis points along <paramref name="direction"/> (a unit vector), keeping the world up as near up as it can.</summary>
    public static Quaternion RotationAlong(Vector3 direction)
    {
        var world = MathF.Abs(Vector3.Dot(direction, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var up = Vector3.Normalize(world - direction * Vector3.Dot(world, direction));
        // Right, up and forward follow each other round: right = up × forward, so forward = right × up.
        return MathEx.LookRotation(Vector3.Cross(direction, up), up);
    }

    /// <summary>Set by the pool that made this copy: it goes back there, and its sparks come from <paramref name="sparks"/>.</summary>
    internal void UsePools(ShotPool<Bullet> pool, ShotPool<ParticleSystem>? sparks)
    {
        _pool = pool;
        _sparks = sparks;
    }

    // Every time it is switched on it is a fresh shot: the flight starts in its next frame.
    protected override void OnEnable()
    {
        _flying = false;
        _spent = false;
    }

    protected override void Update()
    {
        if (_spent)
        {
            // Its lifetime ended last frame, after which its path was still tested against the papers.
            Remove();
            return;
        }
        if (!_flying) Launch();
        transform.position += transform.right * _speed * Time.deltaTime;
        // Out of time in a later frame than its first: a pooled bullet goes back next frame, a
        // made one is destroyed at the end of this one, so both are tested for hits this frame.
        if (Time.frameCount > _launchFrame && Time.timeAsDouble >= _launchTime + _lifeTime)
        {
            if (_pool is not null) _spent = true;
            else Destroy(gameObject);
        }
    }

    /// <summary>The flight's first frame: the spark is left where it begins and the lifetime starts.</summary>
    private void Launch()
    {
        _flying = true;
        _launchTime = Time.timeAsDouble;
        _launchFrame = Time.frameCount;
        if (_sparkParticles is null) return;
        var duration = _sparkParticles.duration + _sparkParticles.startLifetime + 0.1f;
        if (_sparks is not null)
        {
            var pooled = _sparks.Take(transform.position, transform.rotation);
            if (pooled.GetComponent<PooledEffect>() is { } effect) effect.Play(duration);
            else pooled.Play();
            return;
        }
        var spark = Instantiate(_sparkParticles, transform.position, transform.rotation);
        spark.gameObject.SetActive(true);
        spark.Play();
        // Left to play out where the flight began, then cleared, so a long burst leaves no litter.
        Destroy(spark.gameObject, duration);
    }

    /// <summary>Ends the flight (a hit, or the lifetime over): back to the pool, or destroyed.</summary>
    public void Remove()
    {
        _flying = false;
        _spent = false;
        if (_pool is not null && _pool.Return(this)) return;
        Destroy(gameObject);
    }
}
