namespace Platform;

/// <summary>A loaded scene: its name, build index and top-level objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>Index in the build order, or -1 for scenes not in it (the start-up and persistent scenes).</summary>
    public int buildIndex { get; }

    /// <summary>True once the scene is loaded (also while its activation is held).</summary>
    public bool isLoaded { get; internal set; }

    /// <summary>Objects of a live scene take part in frames; a scene whose activation is held is not live.</summary>
    internal bool IsLive { get; set; }

    public int rootCount => _roots.Count;

    public bool IsValid() => isLoaded;

    public GameObject[] GetRootGameObjects() => _roots.Where(r => !r.IsDestroyed).ToArray();

    internal GameObject[] RootsSnapshot() => _roots.ToArray();

    /// <summary>The top-level objects as they are, for walks that change nothing on the way.</summary>
    internal IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => $"Scene '{name}' ({buildIndex})";
}

public enum LoadSceneMode { Single, Additive }
