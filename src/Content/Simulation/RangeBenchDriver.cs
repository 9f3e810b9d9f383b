namespace Content.Simulation;

/// <summary>
/// Drives the range for the frame benchmark: full automatic fire with the trigger held, the magazine
/// changed and the slide worked as soon as the gun runs dry; 50 cases lying on the floor from the
/// start; and a haze of powder smoke at the muzzle that keeps about 200 particles alive besides the
/// flash, the ejected brass and the bullets in flight.
/// </summary>
public sealed class RangeBenchDriver : MonoBehaviour
{
    public const int RESTING_CASES = 50;
    public const int HAZE_PARTICLES = 200;

    [NonSerialized] private bool _ready;

    protected override void Update()
    {
        var gun = global::Simulation.LevelManager.Instance?.Gun;
        if (gun is null || !gun.Initialized) return;
        if (!_ready)
        {
            _ready = true;
            Scatter();
            Haze(gun);
        }
        if (gun.CurrentState != Game.Gun.State.None) return;
        if (gun.Loaded) { gun.Triggering = false; gun.Triggering = true; }
        else if (gun.CurrentNonLoadBullet > 0) gun.Load(true);
        else gun.Reload();
    }

    /// <summary>Cases at rest on the floor right of the bench, as after a few magazines.</summary>
    private static void Scatter()
    {
        // The range's own template: the pools hold switched-off copies of it by the same name.
        var template = Object.FindObjectOfType<ShootingRange>()!.ShellBody!;
        var random = new System.Random(11);
        var parent = GameObject.Find(SimulationScene.BODIES)!.transform;
        for (var i = 0; i < RESTING_CASES; i++)
        {
            var go = Instantiate(template.gameObject, parent);
            go.SetActive(true);
            go.transform.position = new Vector3(-0.6f + (float)random.NextDouble() * 1.4f, 0.005f, 0.75f + (float)random.NextDouble() * 0.8f);
            go.transform.rotation = Bullet.RotationAlong(Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, 0, (float)random.NextDouble() - 0.5f)));
            go.GetComponent<CaseBody>()!.enabled = false;
        }
    }

    private static void Haze(Game.Gun gun)
    {
        var go = new GameObject("MuzzleHaze");
        go.transform.SetParent(gun.MuzzlePoint, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.duration = 1f;
        ps.startLifetime = 1f;
        ps.rateOverTime = HAZE_PARTICLES;
        ps.maxParticles = HAZE_PARTICLES + 20;
        ps.startSpeed = 0.3f;
        ps.startSize = 0.03f;
        ps.endSizeMultiplier = 4f;
        ps.coneAngle = 70f;
        ps.gravityModifier = -0.02f;
        ps.startColor = new Color(0.7f, 0.7f, 0.7f, 0.3f);
        ps.Play();
    }
}
