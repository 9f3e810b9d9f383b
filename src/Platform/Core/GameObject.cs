namespace Platform;

/// <summary>
/// A scene object: a name, an own active flag, a transform and an ordered list of components.
/// New objects belong to the scene being built, or else to the active scene.
/// </summary>
public sealed class GameObject : Object
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal Scene? _scene;

    /// <summary>Set while the object's destruction runs, so hooks can tell.</summary>
    internal bool IsDestroying { get; set; }

    /// <summary>Creates an active object at the top of the current scene, with a Transform.</summary>
    public GameObject(string name = "New Game Object") : this(name, rect: false) { }

    /// <summary>Creates an object and adds the given components in order.</summary>
    public GameObject(string name, params Type[] components) : this(name, rect: components.Any(t => typeof(RectTransform).IsAssignableFrom(t)))
    {
        foreach (var t in components)
        {
            if (typeof(Transform).IsAssignableFrom(t)) continue;
            AddComponent(t);
        }
    }

    private GameObject(string name, bool rect, bool register)
    {
        this.name = name;
        var host = GameHost.Current;
        transform = rect ? new RectTransform() : new Transform();
        transform.Attach(this);
        _components.Add(transform);
        _activeSelf = false;
        if (register)
        {
            _scene = host.SceneForNewObjects;
            _scene.AddRoot(this);
        }
        host.MarkStructureChanged();
    }

    /// <summary>An inactive object for template copies; only the copy's root joins a scene.</summary>
    internal static GameObject CreateDetached(string name, bool rect, bool asRoot) => new(name, rect, asRoot);

    private GameObject(string name, bool rect)
    {
        this.name = name;
        var host = GameHost.Current;
        transform = rect ? new RectTransform() : new Transform();
        transform.Attach(this);
        _components.Add(transform);
        _scene = host.SceneForNewObjects;
        _scene.AddRoot(this);
        host.MarkStructureChanged();
    }

    /// <summary>The object's transform; replaced by a RectTransform when one is added.</summary>
    public Transform transform { get; private set; }

    /// <summary>The object's own flag, whatever its parents are.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>True when this object and every ancestor are active and its scene is live.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return scene.IsLive;
        }
    }

    /// <summary>The scene the object's top ancestor belongs to.</summary>
    public Scene scene => transform.root.gameObject._scene!;

    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }

    /// <summary>
    /// Sets the own active flag. Activating runs Awake (first time) and OnEnable on the subtree that
    /// becomes active, in tree order; deactivating runs OnDisable on it and stops its routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        var wasActive = activeInHierarchy;
        _activeSelf = value;
        GameHost.Current.MarkStructureChanged();
        var nowActive = activeInHierarchy;
        if (wasActive == nowActive) return;
        if (nowActive) Lifecycle.Activate(this);
        else Lifecycle.Deactivate(this);
    }

    internal IReadOnlyList<Component> ComponentList => _components;

    /// <summary>The component list itself, for engine code that copies it into a reused buffer.</summary>
    internal List<Component> ComponentStore => _components;

    /// <summary>Adds a component; Awake and OnEnable run inside this call when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of a runtime type (which needs a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{name}'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (typeof(RectTransform).IsAssignableFrom(type))
        {
            if (transform is RectTransform existing) return existing;
            PromoteToRectTransform();
            return transform;
        }
        if (typeof(Transform).IsAssignableFrom(type)) return transform;
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c, runLifecycle: true);
        return c;
    }

    internal void AddComponentInstance(Component c, bool runLifecycle)
    {
        c.Attach(this);
        _components.Add(c);
        GameHost.Current.MarkStructureChanged();
        if (runLifecycle && activeInHierarchy) Lifecycle.ActivateComponent(c);
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        GameHost.Current.MarkStructureChanged();
    }

    private void PromoteToRectTransform()
    {
        var old = transform;
        var rt = new RectTransform();
        rt.Attach(this);
        old.MoveStateTo(rt);
        _components[0] = rt;
        transform = rt;
        old.IsDestroyed = true;
    }

    /// <summary>Replaces the Transform by a RectTransform for copies made by Instantiate.</summary>
    internal void UseRectTransform() { if (transform is not RectTransform) PromoteToRectTransform(); }

    /// <summary>The first component of type T (classes or interfaces), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The first T on this object or a descendant, in tree order; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var t in transform.EnumerateTree(includeInactive))
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, in tree order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var t in transform.EnumerateTree(includeInactive))
            foreach (var c in t.gameObject._components)
                if (!c.IsDestroyed && c is T x) list.Add(x);
        return list.ToArray();
    }

    /// <summary>The first T on this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            list.AddRange(t.gameObject.GetComponents<T>());
        }
        return list.ToArray();
    }

    /// <summary>Finds an active object by name in the loaded scenes (a path with '/' is looked up from the top).</summary>
    public static GameObject? Find(string name)
    {
        foreach (var t in GameHost.Current.EnumerateAllTransforms(includeInactive: false))
        {
            if (name.Contains('/'))
            {
                if (t.parent is null)
                {
                    var first = name.Split('/')[0];
                    if (t.name == first)
                    {
                        var found = t.Find(name[(first.Length + 1)..]);
                        if (found is not null && found.gameObject.activeInHierarchy) return found.gameObject;
                    }
                }
            }
            else if (t.name == name) return t.gameObject;
        }
        return null;
    }

    internal void MoveToPersistentScene()
    {
        var host = GameHost.Current;
        if (_scene == host.PersistentScene) return;
        _scene?.RemoveRoot(this);
        _scene = host.PersistentScene;
        _scene.AddRoot(this);
        host.MarkStructureChanged();
    }

    internal void SetRootScene(Scene? scene)
    {
        if (_scene == scene) return;
        _scene?.RemoveRoot(this);
        _scene = scene;
        scene?.AddRoot(this);
    }

    internal Scene? RootSceneField => _scene;

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        Lifecycle.DestroyTree(this);
    }
}
