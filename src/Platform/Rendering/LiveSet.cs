namespace Platform;

/// <summary>
/// The live components of one kind in a run (cameras, lights, renderers, colliders, particle systems),
/// kept as they are attached so that drawing and picking never walk the whole scene tree. Destroyed
/// entries drop out on the next read.
/// </summary>
internal sealed class LiveSet<T> where T : Component
{
    private readonly List<T> _items = new();
    private readonly List<T> _snapshot = new();
    private bool _dirty;

    public static LiveSet<T> Of(GameHost host) => host.Service<LiveSet<T>>();

    public void Add(T item)
    {
        _items.Add(item);
        _dirty = true;
    }

    /// <summary>The live entries in the order they were attached; the list is reused, copy it to keep it.</summary>
    public IReadOnlyList<T> Live()
    {
        if (_dirty || _items.Exists(static i => i.IsDestroyed))
        {
            _items.RemoveAll(static i => i.IsDestroyed);
            _snapshot.Clear();
            _snapshot.AddRange(_items);
            _dirty = false;
        }
        return _snapshot;
    }
}
