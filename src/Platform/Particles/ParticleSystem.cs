namespace Platform;

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public Color startColor;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => startLifetime > 0 ? 1f - remainingLifetime / startLifetime : 1f;
}

/// <summary>
/// An emitter of short-lived particles, simulated by the engine each frame (after routines, before
/// LateUpdate) so tests can count them; the desktop draws them as glowing additive dots. Particles are
/// born at the object's position, fly out in a cone around its forward (+Z) axis, fall with gravity,
/// and change size and colour over their life. Random numbers come from the run's seed.
/// </summary>
public sealed class ParticleSystem : MonoBehaviour
{
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 1f;
    /// <summary>Starts the next cycle when one ends; otherwise emission stops after one cycle.</summary>
    public bool loop = true;
    public bool playOnAwake = true;
    /// <summary>Seconds each particle lives.</summary>
    public float startLifetime = 1f;
    /// <summary>Speed at birth in units per second; each particle gets it times 1 ± <see cref="startSpeedVariation"/>.</summary>
    public float startSpeed = 5f;
    public float startSpeedVariation;
    /// <summary>Diameter at birth in world units.</summary>
    public float startSize = 0.1f;
    public Color startColor = Color.white;
    /// <summary>Multiplier of the engine's gravity (9.81 down).</summary>
    public float gravityModifier;
    public int maxParticles = 1000;
    /// <summary>Particles per second emitted while the cycle runs.</summary>
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();
    /// <summary>Half angle in degrees of the cone particles fly out in (0: straight ahead, 90: a half sphere).</summary>
    public float coneAngle = 25f;
    /// <summary>Size at death as a multiple of the size at birth.</summary>
    public float endSizeMultiplier = 1f;
    /// <summary>Colour at death, multiplied with the start colour (fade out with alpha 0).</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);

    public const float GRAVITY = 9.81f;

    [NonSerialized] private readonly List<Particle> _particles = new();
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private float _time;
    [NonSerialized] private float _emitDebt;
    [NonSerialized] private int _nextBurst;
    [NonSerialized] private bool _registered;
    [NonSerialized] private bool _awakePending;

    /// <summary>Emitting, or stopped emitting with particles still alive after a one-shot cycle.</summary>
    public bool isPlaying => _playing && (_emitting || _particles.Count > 0);
    public bool isEmitting => _playing && _emitting;
    public bool isStopped => !isPlaying && _particles.Count == 0;
    public int particleCount => _particles.Count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>The live particles, for drawing; do not keep the list.</summary>
    public IReadOnlyList<Particle> particles => _particles;

    protected override void OnEnable()
    {
        if (!_registered)
        {
            ParticleWorld.Of(GameHost.Current).Add(this);
            _registered = true;
        }
        // Read at the first simulation, not here: code that adds a system and then sets its fields in
        // the same frame (as a scene builder does) gets the settings it made, as an editor-made one would.
        _awakePending = true;
    }

    /// <summary>Starts a cycle from its beginning (bursts at 0 s fire in this frame's simulation), on this system and its children.</summary>
    public void Play() => Play(true);

    public void Play(bool withChildren)
    {
        if (!_registered)
        {
            ParticleWorld.Of(GameHost.Current).Add(this);
            _registered = true;
        }
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
        if (withChildren) ForChildren(c => c.Play(false));
    }

    /// <summary>Stops emitting; living particles fade out as usual.</summary>
    public void Stop() => Stop(true);

    public void Stop(bool withChildren)
    {
        _emitting = false;
        if (withChildren) ForChildren(c => c.Stop(false));
    }

    /// <summary>Removes every living particle.</summary>
    public void Clear() => _particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        if (!_registered)
        {
            ParticleWorld.Of(GameHost.Current).Add(this);
            _registered = true;
        }
        var rng = ParticleWorld.Of(GameHost.Current).Random;
        for (var i = 0; i < count && _particles.Count < maxParticles; i++) _particles.Add(Spawn(rng));
    }

    /// <summary>Size of a particle at its age.</summary>
    public float SizeOf(in Particle p) => p.startSize * Mathf.LerpUnclamped(1f, endSizeMultiplier, p.NormalizedAge);

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(p.startColor, p.startColor * endColor, p.NormalizedAge);

    private void ForChildren(Action<ParticleSystem> action)
    {
        // Walked over the tree itself, as GetComponentsInChildren would list them: a muzzle flash plays every shot.
        ForTree(transform, action);
    }

    private void ForTree(Transform t, Action<ParticleSystem> action)
    {
        if (t.IsDestroyed) return;
        var components = t.gameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ParticleSystem ps && ps != this && !ps.IsDestroyed) action(ps);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) ForTree(children[i], action);
    }

    private Particle Spawn(System.Random rng)
    {
        var t = transform;
        var dir = ConeDirection(t.rotation, coneAngle, rng);
        var speed = startSpeed * (1f + startSpeedVariation * (float)(rng.NextDouble() * 2 - 1));
        return new Particle
        {
            position = t.position,
            velocity = dir * speed,
            startLifetime = startLifetime,
            remainingLifetime = startLifetime,
            startSize = startSize,
            startColor = startColor,
        };
    }

    private static Vector3 ConeDirection(Quaternion rotation, float angle, System.Random rng)
    {
        // Uniform over the spherical cap of the cone.
        var cosMax = MathF.Cos(Math.Clamp(angle, 0f, 180f) * MathEx.DEG2RAD);
        var cos = 1f - (float)rng.NextDouble() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = (float)rng.NextDouble() * MathF.PI * 2f;
        var local = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
        return Vector3.Transform(local, rotation);
    }

    /// <summary>Advances emission and the particles by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt, System.Random rng)
    {
        if (_awakePending)
        {
            _awakePending = false;
            if (playOnAwake && !_playing) Play(false);
        }
        var g = new Vector3(0, -GRAVITY * gravityModifier, 0);
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) { _particles.RemoveAt(i); continue; }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            _particles[i] = p;
        }
        if (!_playing || !_emitting) return;

        var start = _time;
        var end = _time + dt;
        EmitBursts(Math.Min(end, duration), rng);
        _emitDebt += rateOverTime * (Math.Min(end, duration) - start);
        while (_emitDebt >= 1f) { _emitDebt -= 1f; if (_particles.Count < maxParticles) _particles.Add(Spawn(rng)); }

        if (end >= duration)
        {
            if (loop && duration > 0f)
            {
                var rest = end - duration;
                _nextBurst = 0;
                _time = 0f;
                if (rest > 0f)
                {
                    EmitBursts(rest, rng);
                    _emitDebt += rateOverTime * rest;
                }
                _time = rest % duration;
            }
            else
            {
                _time = duration;
                _emitting = false;
            }
        }
        else _time = end;
    }

    private void EmitBursts(float to, System.Random rng)
    {
        // Each burst fires once per cycle, in time order, in the step whose end has reached its time.
        if (_nextBurst >= bursts.Count) return;
        var ordered = InTimeOrder(bursts) ? bursts : bursts.OrderBy(b => b.time).ToList();
        while (_nextBurst < ordered.Count && ordered[_nextBurst].time <= to)
        {
            var b = ordered[_nextBurst];
            for (var i = 0; i < b.count && _particles.Count < maxParticles; i++) _particles.Add(Spawn(rng));
            _nextBurst++;
        }
    }

    // Bursts are usually listed in time order: then they are read as they are, with no sorted copy per step.
    private static bool InTimeOrder(List<ParticleBurst> bursts)
    {
        for (var i = 1; i < bursts.Count; i++)
            if (bursts[i].time < bursts[i - 1].time) return false;
        return true;
    }
}
