namespace Database;

/// <summary>
/// Sits on the root of every gun and keeps the look of the whole subtree below it: for every scene
/// object its name, its own enabled flag and its save parts (painted material, sprite). The captured
/// tree is written as one JSON document under "save_object" + the name of this component's scene object
/// (for a gun, its save id). When it initialises and a document is stored under that name, it applies it.
/// </summary>
public class SaveAndRestore : MonoBehaviour, IInitializable, IRefreshable, ISaveable
{
    public const string SAVE_OBJECT = "save_object";

    private static readonly RunStatic<IPrefs> s_prefs = new(() => new SimplePrefs());

    [SerializeField] private string[] ignoreNames = [];

    private SaveSceneObject? saveSceneObject;
    private readonly Dictionary<string, SaveSceneObject> pathVSaveDictionary = new();

    /// <summary>The store every instance reads and writes: the preference store, or the preset store while presets are handled.</summary>
    public static IPrefs Prefs
    {
        get => s_prefs.Value;
        set => s_prefs.Value = value;
    }

    public bool Initialized { get; private set; }

    /// <summary>
    /// True for an object that must stay on whatever its document says: a live gun, whose look is always
    /// captured while it is on, so an off root can only come from a hand-edited document, and switching
    /// the gun off would stop its initialisation and leave the scene waiting for it for good.
    /// </summary>
    [NonSerialized] public bool KeepRootActive;

    /// <summary>Editor set-up: names of objects that are neither captured nor restored, with their subtrees.</summary>
    public void SetIgnoreNames(params string[] names) => ignoreNames = names ?? [];

    /// <summary>The tree last captured or loaded.</summary>
    public SaveSceneObject? SaveSceneObject => saveSceneObject;

    /// <summary>The nodes of the current tree by path (the first node of a path wins).</summary>
    public IReadOnlyDictionary<string, SaveSceneObject> PathVSaveDictionary => pathVSaveDictionary;

    /// <summary>
    /// Applies the stored document, or captures the live look when none is stored or the stored text is
    /// empty. A document that cannot be read is logged and left unapplied: the gun keeps its template look
    /// and its initialisation goes on.
    /// </summary>
    public void Init()
    {
        if (Initialized) return;
        var loaded = false;
        if (HasSaveObject(gameObject.name))
        {
            try
            {
                loaded = LoadStored();
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException)
            {
                Debug.LogError($"The saved state of '{gameObject.name}' cannot be read and is not applied: {e.Message}");
            }
        }
        if (!loaded) SetSaveSceneObject(Capture());
        Initialized = true;
    }

    protected override void Start() => Init();

    /// <summary>Reads the stored document and applies it; with nothing stored, nothing changes.</summary>
    public void LoadFromDataManager() => LoadStored();

    // True when a document was stored and applied.
    private bool LoadStored()
    {
        var tree = GetSaveSceneObject(gameObject.name);
        if (tree is null) return false;
        SetSaveSceneObject(tree);
        Restore(saveSceneObject, null);
        return true;
    }

    public void SetSaveSceneObject(SaveSceneObject? tree)
    {
        if (tree is not null) LazyLoadSave(tree);
        saveSceneObject = tree;
        pathVSaveDictionary.Clear();
        if (tree is not null) AddSaveToDictionary(tree);
    }

    public void LazyLoadSave(SaveSceneObject node)
    {
        foreach (var child in node.childs)
        {
            child.parent = node;
            LazyLoadSave(child);
        }
    }

    public void AddSaveToDictionary(SaveSceneObject node)
    {
        pathVSaveDictionary.TryAdd(node.fullPath, node);
        foreach (var child in node.childs) AddSaveToDictionary(child);
    }

    /// <summary>
    /// Applies a tree: the root to this component's own object, every other node to the first child of that
    /// name. A node without a matching object is logged and its subtree skipped.
    /// </summary>
    public void Restore(SaveSceneObject? node, GameObject? parent)
    {
        if (node is null || Array.IndexOf(ignoreNames ?? [], node.name) >= 0) return;
        GameObject? target;
        if (parent is null) target = gameObject;
        else
        {
            target = null;
            var t = parent.transform;
            for (var i = 0; i < t.childCount; i++)
            {
                if (t.GetChild(i).name != node.name) continue;
                target = t.GetChild(i).gameObject;
                break;
            }
        }
        if (target is null)
        {
            Debug.LogErrorFormat("Not Found:{0} Full Path:{1} Parent:{2} Childs:{3}", node.name, node.fullPath, parent!.name, parent.transform.childCount);
            return;
        }
        if (parent is null && KeepRootActive && !node.isEnabled)
            Debug.LogError($"The saved state of '{gameObject.name}' switches the gun itself off; it is kept on.");
        else target.SetActive(node.isEnabled);
        foreach (var part in node.saveParts) part.Restore(target);
        foreach (var child in node.childs) Restore(child, target);
    }

    /// <summary>Captures the whole live subtree again and writes it.</summary>
    public void Save() => OnStateChanged(null, null);

    /// <summary>
    /// Saves the state: with no objects given, the whole live subtree is captured again; otherwise only the
    /// given objects' flags and parts (of the given factories) are refreshed in the tree in memory. Then the
    /// tree is written.
    /// </summary>
    public void OnStateChanged(GameObject[]? objects, SavePartFactory[]? refreshPartFactories)
    {
        if (objects is null || objects.Length == 0)
        {
            SetSaveSceneObject(Capture());
            SaveToDisc();
            return;
        }
        var factories = refreshPartFactories ?? ResourceManager.SavePartFactories;
        foreach (var obj in objects)
        {
            if (obj is null || !pathVSaveDictionary.TryGetValue(Extensions.GetFullPath(obj.transform), out var node)) continue;
            node.isEnabled = obj.activeSelf;
            foreach (var factory in factories)
            {
                if (factory is null) continue;
                var created = factory.Create(obj);
                var index = node.saveParts.FindIndex(p => p.GetType() == factory.saveType);
                if (created is not null)
                {
                    if (index >= 0) node.saveParts[index] = created;
                    else node.saveParts.Add(created);
                }
                else if (index >= 0) node.saveParts.RemoveAt(index);
            }
        }
        SaveToDisc();
    }

    public void SaveToDisc()
    {
        if (saveSceneObject is not null) SaveTheObject(gameObject.name, saveSceneObject);
    }

    /// <summary>Reads the stored document again and applies it.</summary>
    public void Refresh() => LoadFromDataManager();

    /// <summary>With true, re-applies the tree in memory without reading the store.</summary>
    public void Refresh(bool isSceneObjectOnly)
    {
        if (isSceneObjectOnly) Restore(saveSceneObject, null);
        else LoadFromDataManager();
    }

    private SaveSceneObject? Capture() => gameObject.ToSave(null, ignoreNames);

    /// <summary>The stored tree of a key, or nothing when no text is stored. Unreadable text is an <see cref="InvalidDataException"/>.</summary>
    public static SaveSceneObject? GetSaveSceneObject(string key)
    {
        var text = Prefs.GetString(SAVE_OBJECT + key, string.Empty);
        if (string.IsNullOrEmpty(text)) return null;
        return SaveSceneObjectJson.FromJson(text).GetSaveSceneObject(null);
    }

    /// <summary>Writes a tree's document under "save_object" + key.</summary>
    public static void SaveTheObject(string key, SaveSceneObject tree) =>
        Prefs.SetString(SAVE_OBJECT + key, new SaveSceneObjectJson(tree, 0, 0, null).ToJson());

    public static bool HasSaveObject(string key) => Prefs.HasKey(SAVE_OBJECT + key);

    public static void DeleteSaveObject(string key) => Prefs.DeleteKey(SAVE_OBJECT + key);

    public static void RemoveSaveObject(string key) => Prefs.DeleteKey(SAVE_OBJECT + key);
}
