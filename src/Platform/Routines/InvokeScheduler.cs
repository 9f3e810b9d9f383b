namespace Platform;

/// <summary>Delayed single calls scheduled by MonoBehaviour.Invoke; run after routines, in a later frame.</summary>
internal sealed class InvokeScheduler(GameHost host)
{
    private readonly List<Pending> _pending = new();

    public void Schedule(MonoBehaviour owner, Action action, string? name, float delay)
        => _pending.Add(new Pending(owner, action, name, host.Time.timeAsDouble + Math.Max(0, delay), host.Time.frameCount));

    public void Cancel(MonoBehaviour owner, string? name)
    {
        // Every destroyed behaviour cancels its calls: most have none, and asking makes no garbage.
        if (_pending.Count > 0) RemoveOf(owner, name);
    }

    private void RemoveOf(MonoBehaviour owner, string? name)
        => _pending.RemoveAll(p => p.Owner == owner && (name is null || p.Name == name));

    public bool IsPending(MonoBehaviour owner, string? name)
        => _pending.Exists(p => p.Owner == owner && (name is null || p.Name == name));

    private readonly List<Pending> _due = new();
    private bool _running;

    public void Run()
    {
        if (_pending.Count == 0) return;
        var now = host.Time.timeAsDouble;
        var frame = host.Time.frameCount;
        // The due calls are taken out first, in the order they were asked for, then made; a call made
        // now that asks for another (or a frame stepped from inside one) waits for a later frame. A
        // call still waiting costs nothing per frame.
        var due = _running ? new List<Pending>() : _due;
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Owner.IsDestroyed) continue;
            if (p.Frame < frame && p.Due <= now) { due.Add(p); continue; }
            _pending[kept++] = p;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
        if (due.Count == 0) return;
        var outer = _running;
        _running = true;
        try
        {
            foreach (var p in due)
            {
                if (p.Owner.IsDestroyed) continue;
                Lifecycle.SafeCall(p.Owner, p.Name ?? "Invoke", p.Action);
            }
        }
        finally
        {
            due.Clear();
            _running = outer;
        }
    }

    private readonly record struct Pending(MonoBehaviour Owner, Action Action, string? Name, double Due, int Frame);
}
