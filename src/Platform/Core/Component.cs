namespace Platform;

/// <summary>
/// Something attached to a scene object. Components are created by <see cref="GameObject.AddComponent{T}"/>
/// or copied by Instantiate, never with new on their own.
/// </summary>
public abstract class Component : Object
{
    private GameObject? _gameObject;

    /// <summary>The scene object this component is attached to.</summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The transform of the scene object.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The name of the scene object.</summary>
    public override string name
    {
        get => _gameObject?.name ?? base.name;
        set { if (_gameObject is not null) _gameObject.name = value; else base.name = value; }
    }

    internal bool IsAttached => _gameObject is not null;

    internal virtual void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    internal void DestroyComponentNow()
    {
        if (IsDestroyed) return;
        Lifecycle.DestroyComponent(this);
    }
}
