namespace Platform;

/// <summary>
/// A static value that belongs to the run: each <see cref="GameHost"/> sees its own copy, made by the
/// initialiser on first read. Game code keeps singletons and static events in these, so that a new
/// host (a new test, a restarted game) never sees the last run's objects.
/// </summary>
public sealed class RunStatic<T>
{
    private readonly Func<T> _init;
    private T _noHostValue;
    private bool _noHostSet;

    public RunStatic(Func<T> init)
    {
        _init = init;
        _noHostValue = default!;
    }

    public RunStatic() : this(() => default!) { }

    public T Value
    {
        get
        {
            var host = GameHost.TryCurrent;
            if (host is null)
            {
                if (!_noHostSet) { _noHostValue = _init(); _noHostSet = true; }
                return _noHostValue;
            }
            if (host.TryGetLocal(this, out var v)) return (T)v!;
            var made = _init();
            host.SetLocal(this, made);
            return made;
        }
        set
        {
            var host = GameHost.TryCurrent;
            if (host is null) { _noHostValue = value; _noHostSet = true; return; }
            host.SetLocal(this, value);
        }
    }
}
