/// <summary>
/// An ejected case or live cartridge as a small physical body: thrown from the ejection port, it falls
/// with gravity, tumbles, bounces off the <see cref="RestSurface"/> under it losing speed, slides to a
/// stop and lies there on its side. Resting bodies do no work per frame. The run keeps at most
/// <see cref="MAX_BODIES"/> of them: throwing one more takes the oldest away, so a long burst neither
/// slows the range down nor makes garbage. Bodies from the range's pools go back to their pool (the
/// oldest one is put back and a copy of the kind thrown taken out); a body copied from a template is
/// picked up and thrown again when it is of the same kind, or cleared.
/// </summary>
public sealed class CaseBody : MonoBehaviour
{
    public const int MAX_BODIES = 60;
    public const float GRAVITY = 9.81f;
    /// <summary>Below this the body is lost (fell off everything) and removed.</summary>
    public const float LOST_BELOW = -20f;

    [SerializeField] private float _speed = 2.6f;
    [SerializeField] private float _speedJitter = 0.25f;
    [SerializeField] private float _spinDegrees = 900f;
    [SerializeField] private float _radius = 0.005f;
    [SerializeField] private float _restitution = 0.35f;
    [SerializeField] private float _friction = 0.55f;

    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _spin;
    [NonSerialized] private CaseBody? _template;
    [NonSerialized] private ShotPool<CaseBody>? _pool;
    // Counts the throws of this body: a queue entry of an earlier throw is stale.
    [NonSerialized] private int _throw;

    private static readonly RunStatic<Queue<(CaseBody Body, int Throw)>> s_bodies = new(() => new Queue<(CaseBody, int)>());

    /// <summary>Editor set-up: throw speed and its spread (a fraction), tumble rate, the body's half thickness, bounce and friction.</summary>
    public void SetUp(float speed, float speedJitter, float spinDegrees, float radius, float restitution = 0.35f, float friction = 0.55f)
    {
        _speed = speed;
        _speedJitter = speedJitter;
        _spinDegrees = spinDegrees;
        _radius = radius;
        _restitution = restitution;
        _friction = friction;
    }

    public bool Resting { get; private set; }

    public Vector3 Velocity => _velocity;

    /// <summary>The tumble, in degrees a second about its axis.</summary>
    public Vector3 Spin => _spin;

    /// <summary>The bodies thrown in this run that are still out, oldest first.</summary>
    public static int LiveCount
    {
        get
        {
            var n = 0;
            foreach (var entry in s_bodies.Value) if (Current(entry)) n++;
            return n;
        }
    }

    /// <summary>Set by the pool that made this copy: it goes back there when it is taken away.</summary>
    internal void UsePool(ShotPool<CaseBody> pool) => _pool = pool;

    private static bool Current((CaseBody Body, int Throw) entry) =>
        !entry.Body.IsDestroyed && entry.Body._throw == entry.Throw && entry.Body.gameObject.activeSelf;

    /// <summary>A copy of <paramref name="template"/> thrown out along the port's forward axis, with the run's random numbers.</summary>
    public static CaseBody Throw(CaseBody template, Transform port, Transform? parent)
    {
        var all = s_bodies.Value;
        while (all.Count > 0 && !Current(all.Peek())) all.Dequeue();
        CaseBody body;
        if (all.Count >= MAX_BODIES && all.Peek().Body._template == template && all.Peek().Body._pool is null)
        {
            // At the limit the oldest body of the same kind is picked up and thrown again: no copy is made.
            body = all.Dequeue().Body;
            body.transform.SetPositionAndRotation(port.position, port.rotation);
        }
        else
        {
            body = Instantiate(template, port.position, port.rotation, parent);
            body.gameObject.SetActive(true);
            body.gameObject.name = template.gameObject.name;
            body._template = template;
        }
        return Thrown(body, port);
    }

    /// <summary>A body from <paramref name="pool"/> thrown out along the port's forward axis; at the limit the oldest body goes first.</summary>
    public static CaseBody Throw(ShotPool<CaseBody> pool, Transform port)
    {
        // Room first, so the body put back can be the one thrown.
        Trim(s_bodies.Value, MAX_BODIES - 1);
        var body = pool.Take(port.position, port.rotation);
        body._template = pool.Template;
        return Thrown(body, port);
    }

    private static CaseBody Thrown(CaseBody body, Transform port)
    {
        body.Resting = false;
        body._throw++;
        var speed = body._speed * (1f + Random.Range(-body._speedJitter, body._speedJitter));
        body._velocity = port.forward * speed + Random.insideUnitSphere * (body._speed * 0.1f);
        body._spin = Random.insideUnitSphere * body._spinDegrees;
        var all = s_bodies.Value;
        all.Enqueue((body, body._throw));
        Trim(all, MAX_BODIES);
        return body;
    }

    /// <summary>Takes the oldest bodies away until at most <paramref name="keep"/> are queued, dropping entries of bodies already gone from the front.</summary>
    private static void Trim(Queue<(CaseBody Body, int Throw)> all, int keep)
    {
        while (all.Count > 0 && (all.Count > keep || !Current(all.Peek())))
        {
            var entry = all.Dequeue();
            if (Current(entry)) entry.Body.TakeAway();
        }
    }

    /// <summary>Off the range: back to its pool, or destroyed.</summary>
    private void TakeAway()
    {
        if (IsDestroyed) return;
        Resting = false;
        _velocity = Vector3.Zero;
        _spin = Vector3.Zero;
        if (_pool is not null && _pool.Return(this)) return;
        Destroy(gameObject);
    }

    protected override void Update()
    {
        if (Resting) return;
        var dt = Time.deltaTime;
        var t = transform;
        var before = t.position;
        _velocity.Y -= GRAVITY * dt;
        var p = before + _velocity * dt;
        if (_spin != Vector3.Zero)
        {
            var deg = _spin.Length() * dt;
            t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(_spin), deg * MathEx.DEG2RAD) * t.rotation);
        }
        // The surface met on the way down: the highest top that the body was above before this step.
        var top = RestSurface.TopUnder(p, before.Y - _radius + 1e-4f);
        if (!float.IsNegativeInfinity(top) && p.Y - _radius <= top)
        {
            p.Y = top + _radius;
            if (_velocity.Y < 0) _velocity.Y = -_velocity.Y * _restitution;
            _velocity.X *= _friction;
            _velocity.Z *= _friction;
            _spin *= 0.5f;
            if (_velocity.Y < 0.35f)
            {
                // Too slow to bounce again: it slides, stops and lies down.
                _velocity.Y = 0f;
                var slide = new Vector3(_velocity.X, 0, _velocity.Z);
                if (slide.Length() < 0.08f) LieDown(p);
            }
        }
        t.position = p;
        if (p.Y < LOST_BELOW) TakeAway();
    }

    /// <summary>Comes to rest lying on its side, turned as it landed.</summary>
    private void LieDown(Vector3 p)
    {
        Resting = true;
        _velocity = Vector3.Zero;
        _spin = Vector3.Zero;
        var axis = transform.right;
        axis.Y = 0;
        if (axis.LengthSquared() < 1e-6f) axis = Vector3.UnitX;
        transform.rotation = Bullet.RotationAlong(Vector3.Normalize(axis));
        transform.position = p;
    }
}
