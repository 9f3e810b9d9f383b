namespace Platform;

/// <summary>The particle systems of one run, simulated together in the Simulate phase of each frame.</summary>
internal sealed class ParticleWorld
{
    private readonly List<ParticleSystem> _systems = new();
    private readonly SnapshotBuffer<ParticleSystem> _snapshot = new();
    private GameHost? _host;

    public System.Random Random { get; private set; } = new(0);

    public static ParticleWorld Of(GameHost host)
    {
        var w = host.Service<ParticleWorld>();
        if (w._host is null)
        {
            w._host = host;
            // Particles draw their own numbers so that effects never shift the game's random sequence.
            w.Random = new System.Random(host.RandomSource.Next());
            host.OnFrame(FramePhase.Simulate, w.Step);
        }
        return w;
    }

    public void Add(ParticleSystem ps)
    {
        if (!_systems.Contains(ps)) _systems.Add(ps);
    }

    /// <summary>Every system not yet destroyed, for drawing.</summary>
    public IReadOnlyList<ParticleSystem> Live()
    {
        _systems.RemoveAll(static s => s.IsDestroyed);
        return _systems;
    }

    private void Step()
    {
        _systems.RemoveAll(static s => s.IsDestroyed);
        var dt = _host!.Time.deltaTime;
        var systems = _snapshot.Take(_systems);
        try
        {
            foreach (var s in systems)
            {
                if (!s.isActiveAndEnabled) continue;
                try { s.Simulate(dt, Random); }
                catch (Exception ex) { Debug.LogException(ex, s); }
            }
        }
        finally { _snapshot.Release(); }
    }
}
