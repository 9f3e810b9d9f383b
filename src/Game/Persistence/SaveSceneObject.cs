namespace Database;

/// <summary>
/// One scene object of a captured tree: its name, its own enabled flag, its save parts and its
/// children in child order. Paths are relative to the captured tree and read only after the parent
/// links are set (they are cached on first read).
/// </summary>
public sealed class SaveSceneObject
{
    public string name = string.Empty;
    public bool isEnabled;
    public List<ISavePart> saveParts = new();
    public List<SaveSceneObject> childs = new();

    private string? _fullPath;

    /// <summary>The node above; absent for the root; never saved.</summary>
    public SaveSceneObject? parent { get; set; }

    /// <summary>The names from the tree's root down to this node, joined by "/".</summary>
    public string fullPath
    {
        get
        {
            if (string.IsNullOrEmpty(_fullPath)) _fullPath = GetFullPath();
            return _fullPath;
        }
    }

    public string GetFullPath()
    {
        var path = name;
        for (var p = parent; p is not null; p = p.parent) path = p.name + "/" + path;
        return path;
    }
}
