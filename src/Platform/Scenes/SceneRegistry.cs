namespace Platform;

/// <summary>
/// The scenes a run can load, in build order. A scene is made by a builder that creates its objects;
/// a builder that yields progress values (0..1) is run a step per frame by asynchronous loads, so
/// their progress is real.
/// </summary>
public sealed class SceneRegistry
{
    private readonly List<Entry> _entries = new();

    public int Count => _entries.Count;

    /// <summary>Adds a scene at the next build index and returns that index.</summary>
    public int Register(string name, Func<Scene, IEnumerable<float>> builder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_entries.Exists(e => e.Name == name)) throw new InvalidOperationException($"A scene named '{name}' is already registered.");
        _entries.Add(new Entry(name, builder));
        return _entries.Count - 1;
    }

    /// <summary>Adds a scene whose builder runs in one step.</summary>
    public int Register(string name, Action<Scene> builder) => Register(name, s => BuildOnce(builder, s));

    // An iterator, so the builder runs when the load builds the scene (its objects then belong to it),
    // not when the load is asked for.
    private static IEnumerable<float> BuildOnce(Action<Scene> builder, Scene scene)
    {
        builder(scene);
        yield break;
    }

    public bool Contains(string name) => _entries.Exists(e => e.Name == name);

    public IEnumerable<string> Names => _entries.Select(e => e.Name);

    /// <summary>The builder registered under a name, for moving a registration into another registry.</summary>
    public bool TryGetBuilder(string name, out Func<Scene, IEnumerable<float>> builder) => TryGet(name, out _, out builder);

    internal bool TryGet(string name, out int index, out Func<Scene, IEnumerable<float>> builder)
    {
        index = _entries.FindIndex(e => e.Name == name);
        builder = index >= 0 ? _entries[index].Builder : null!;
        return index >= 0;
    }

    internal string NameOf(int index) =>
        index >= 0 && index < _entries.Count ? _entries[index].Name
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"No scene has build index {index}; {Count} are registered.");

    private sealed record Entry(string Name, Func<Scene, IEnumerable<float>> Builder);
}
