namespace Platform;

/// <summary>
/// A reused copy of a list, for a frame step that walks what the list held when it began while the
/// callbacks it runs add or remove entries. Taking a fresh copy every frame made garbage in every
/// frame; this keeps one array and clears it after each walk, so it holds nothing alive in between.
/// A walk begun while another is under way (a frame stepped from inside a callback) gets a copy of
/// its own. Walks end in the reverse order they began (<c>try</c> / <c>finally</c>).
/// </summary>
internal sealed class SnapshotBuffer<T> where T : class
{
    private T[] _items = [];
    private int _count;
    private bool _taken;
    private int _nested;

    /// <summary>What <paramref name="source"/> holds now; call <see cref="Release"/> when the walk ends.</summary>
    public ReadOnlySpan<T> Take(ICollection<T> source)
    {
        if (_taken)
        {
            _nested++;
            var copy = new T[source.Count];
            source.CopyTo(copy, 0);
            return copy;
        }
        _taken = true;
        _count = source.Count;
        if (_items.Length < _count) _items = new T[Math.Max(_count, _items.Length * 2)];
        source.CopyTo(_items, 0);
        return _items.AsSpan(0, _count);
    }

    /// <summary>Ends the walk begun last.</summary>
    public void Release()
    {
        if (_nested > 0)
        {
            _nested--;
            return;
        }
        Array.Clear(_items, 0, _count);
        _count = 0;
        _taken = false;
    }
}
