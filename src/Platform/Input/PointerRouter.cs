namespace Platform;

/// <summary>
/// A layer that can take pointer happenings: the interface first, then the 3D colliders. Lower
/// <see cref="Priority"/> asks first.
/// </summary>
public interface IPointerLayer
{
    int Priority { get; }

    /// <summary>Whether this layer takes a press (or scroll) at that point, e.g. an element or collider is under it.</summary>
    bool WantsPointer(PointerEvent e);

    /// <summary>Receives the happenings the router gives this layer.</summary>
    void Deliver(PointerEvent e);
}

/// <summary>
/// Routes each frame's pointer happenings: a press goes to the first layer that wants it, which then
/// receives that button's release (capture); moves go to every layer (for hover); a scroll goes to the
/// first layer that wants it.
/// </summary>
public sealed class PointerRouter
{
    private readonly List<IPointerLayer> _layers = new();
    private readonly IPointerLayer?[] _capture = new IPointerLayer?[3];

    public void AddLayer(IPointerLayer layer)
    {
        if (_layers.Contains(layer)) return;
        _layers.Add(layer);
        _layers.Sort((a, b) => a.Priority.CompareTo(b.Priority));
    }

    public void RemoveLayer(IPointerLayer layer) => _layers.Remove(layer);

    /// <summary>The layer holding a button's press, if any.</summary>
    public IPointerLayer? CaptureOf(int button) => (uint)button < 3 ? _capture[button] : null;

    internal void Route(IReadOnlyList<PointerEvent> events)
    {
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case PointerEventKind.Move:
                    foreach (var l in _layers.ToArray()) Safe(l, e);
                    break;
                case PointerEventKind.Down:
                    foreach (var l in _layers.ToArray())
                    {
                        bool wants;
                        try { wants = l.WantsPointer(e); }
                        catch (Exception ex) { Debug.LogException(ex); continue; }
                        if (!wants) continue;
                        if ((uint)e.Button < 3) _capture[e.Button] = l;
                        Safe(l, e);
                        break;
                    }
                    break;
                case PointerEventKind.Up:
                    if ((uint)e.Button < 3 && _capture[e.Button] is { } cap)
                    {
                        _capture[e.Button] = null;
                        Safe(cap, e);
                    }
                    break;
                case PointerEventKind.Scroll:
                    foreach (var l in _layers.ToArray())
                    {
                        bool wants;
                        try { wants = l.WantsPointer(e); }
                        catch (Exception ex) { Debug.LogException(ex); continue; }
                        if (!wants) continue;
                        Safe(l, e);
                        break;
                    }
                    break;
            }
        }
    }

    private static void Safe(IPointerLayer l, PointerEvent e)
    {
        try { l.Deliver(e); }
        catch (Exception ex) { Debug.LogException(ex); }
    }
}
