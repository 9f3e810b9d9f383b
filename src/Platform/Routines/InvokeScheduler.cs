namespace Platform;

/// <summary>Delayed single calls scheduled by MonoBehaviour.Invoke; run after routines, in a later frame.</summary>
internal sealed class InvokeScheduler(GameHost host)
{
    private readonly List<Pending> _pending = new();

    public void Schedule(MonoBehaviour owner, Action action, string? name, float delay)
        => _pending.Add(new Pending(owner, action, name, host.Time.timeAsDouble + Math.Max(0, delay), host.Time.frameCount));

    public void Cancel(MonoBehaviour owner, string? name)
        => _pending.RemoveAll(p => p.Owner == owner && (name is null || p.Name == name));

    public bool IsPending(MonoBehaviour owner, string? name)
        => _pending.Exists(p => p.Owner == owner && (name is null || p.Name == name));

    public void Run()
    {
        if (_pending.Count == 0) return;
        var now = host.Time.timeAsDouble;
        var frame = host.Time.frameCount;
        var due = new List<Pending>();
        _pending.RemoveAll(p =>
        {
            if (p.Owner.IsDestroyed) return true;
            if (p.Frame < frame && p.Due <= now) { due.Add(p); return true; }
            return false;
        });
        foreach (var p in due)
        {
            if (p.Owner.IsDestroyed) continue;
            Lifecycle.SafeCall(p.Owner, p.Name ?? "Invoke", p.Action);
        }
    }

    private readonly record struct Pending(MonoBehaviour Owner, Action Action, string? Name, double Due, int Frame);
}
