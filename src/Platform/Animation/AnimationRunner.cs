namespace Platform;

/// <summary>Something the engine advances once per frame in the simulate phase (clip players, state machines).</summary>
internal interface IAnimated
{
    void Advance(float dt);
}

/// <summary>Advances every enabled animation player of a run after the routines of the frame, before LateUpdate.</summary>
internal sealed class AnimationRunner
{
    private readonly List<IAnimated> _players = new();
    private readonly SnapshotBuffer<IAnimated> _snapshot = new();

    public static AnimationRunner For(GameHost host)
    {
        if (host.TryGetService<AnimationRunner>(out var r)) return r!;
        r = new AnimationRunner();
        host.SetService(r);
        host.OnFrame(FramePhase.Simulate, r.Tick);
        return r;
    }

    public void Add(IAnimated a) { if (!_players.Contains(a)) _players.Add(a); }
    public void Remove(IAnimated a) => _players.Remove(a);

    private void Tick()
    {
        var dt = Time.deltaTime;
        var players = _snapshot.Take(_players);
        try
        {
            foreach (var p in players)
            {
                try { p.Advance(dt); }
                catch (Exception ex) { Debug.LogException(ex, p as Object); }
            }
        }
        finally { _snapshot.Release(); }
    }
}
