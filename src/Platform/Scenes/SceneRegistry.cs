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

    /// <summary>
    /// Who is registering now (a scene group's name), recorded with each scene so that a name registered
    /// twice is an error naming both registrations. Set by whoever hands the registry to a group.
    /// </summary>
    public string? Registrar { get; set; }

    /// <summary>Adds a scene at the next build index and returns that index; a name already taken is an error naming both registrations.</summary>
    public int Register(string name, Func<Scene, IEnumerable<float>> builder) => Add(name, builder, standIn: false);

    /// <summary>Adds a scene whose builder runs in one step.</summary>
    public int Register(string name, Action<Scene> builder) => Register(name, s => BuildOnce(builder, s));

    /// <summary>
    /// Adds a stand-in for a scene another group makes: it serves until the real scene is registered
    /// (before or after it, in any order), which takes the name and, when later, the stand-in's build index.
    /// </summary>
    public int RegisterStandIn(string name, Action<Scene> builder) => Add(name, s => BuildOnce(builder, s), standIn: true);

    /// <summary>Whether the scene of that name is a stand-in still waiting for the real one.</summary>
    public bool IsStandIn(string name) => _entries.Exists(e => e.Name == name && e.StandIn);

    private int Add(string name, Func<Scene, IEnumerable<float>> builder, bool standIn)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(builder);
        var entry = new Entry(name, builder, Registrar ?? "an unnamed registration", standIn);
        var at = _entries.FindIndex(e => e.Name == name);
        if (at < 0)
        {
            _entries.Add(entry);
            return _entries.Count - 1;
        }
        var existing = _entries[at];
        if (standIn) return at;
        if (existing.StandIn)
        {
            _entries[at] = entry;
            return at;
        }
        throw new InvalidOperationException($"The scene '{name}' is registered twice: by {existing.Registrar} and by {entry.Registrar}.");
    }

    // An iterator, so the builder runs when the load builds the scene (its objects then belong to it),
    // not when the load is asked for.
    private static IEnumerable<float> BuildOnce(Action<Scene> builder, Scene scene)
    {
        builder(scene);
        yield break;
    }

    public bool Contains(string name) => _entries.Exists(e => e.Name == name);

    public IEnumerable<string> Names => _entries.Select(e => e.Name);

    internal bool TryGet(string name, out int index, out Func<Scene, IEnumerable<float>> builder)
    {
        index = _entries.FindIndex(e => e.Name == name);
        builder = index >= 0 ? _entries[index].Builder : null!;
        return index >= 0;
    }

    internal string NameOf(int index) =>
        index >= 0 && index < _entries.Count ? _entries[index].Name
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"No scene has build index {index}; {Count} are registered.");

    private sealed record Entry(string Name, Func<Scene, IEnumerable<float>> Builder, string Registrar, bool StandIn);
}
