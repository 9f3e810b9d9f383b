using System.Collections;

/// <summary>
/// A self-moving projectile: it flies straight along its own right-hand axis at <see cref="Speed"/>,
/// leaves a copy of its spark effect where its flight starts (removed once it has played out), and removes itself <see cref="LifeTime"/>
/// seconds of game time after its first frame.
/// </summary>
public class Bullet : MonoBehaviour
{
    [SerializeField] private ParticleSystem? _sparkParticles;
    [SerializeField] private float _speed = 40f;
    [SerializeField] private float _lifeTime = 2f;

    /// <summary>Editor set-up.</summary>
    public void SetUp(ParticleSystem? sparkParticles, float speed, float lifeTime)
    {
        _sparkParticles = sparkParticles;
        _speed = speed;
        _lifeTime = lifeTime;
    }

    public float Speed => _speed;

    public float LifeTime => _lifeTime;

    /// <summary>The rotation whose right-hand axis points along <paramref name="direction"/> (a unit vector), keeping the world up as near up as it can.</summary>
    public static Quaternion RotationAlong(Vector3 direction)
    {
        var world = MathF.Abs(Vector3.Dot(direction, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var up = Vector3.Normalize(world - direction * Vector3.Dot(world, direction));
        // Right, up and forward follow each other round: right = up × forward, so forward = right × up.
        return MathEx.LookRotation(Vector3.Cross(direction, up), up);
    }

    protected override void Start() => StartCoroutine(Fly());

    private IEnumerator Fly()
    {
        if (_sparkParticles is not null)
        {
            var spark = Instantiate(_sparkParticles, transform.position, transform.rotation);
            spark.gameObject.SetActive(true);
            spark.Play();
            // Left to play out where the flight began, then cleared, so a long burst leaves no litter.
            Destroy(spark.gameObject, spark.duration + spark.startLifetime + 0.1f);
        }
        yield return new WaitForSeconds(_lifeTime);
        Destroy(gameObject);
    }

    protected override void Update()
    {
        transform.position += transform.right * _speed * Time.deltaTime;
    }
}
