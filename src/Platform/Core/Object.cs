namespace Platform;

/// <summary>
/// Base of every engine object: scene objects, components and assets. Each has a name and an
/// instance id that is unique for the run of one <see cref="GameHost"/>. A destroyed object keeps
/// existing as a C# object but reports <see cref="IsDestroyed"/>; equality is never overloaded.
/// </summary>
public abstract class Object
{
    private string _name = string.Empty;

    protected Object()
    {
        _instanceId = GameHost.TryCurrent?.NextInstanceId() ?? Interlocked.Increment(ref s_orphanIds);
    }

    private static int s_orphanIds = 1_000_000_000;
    private readonly int _instanceId;

    /// <summary>The object's name; for components this is the name of their scene object.</summary>
    public virtual string name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the object has been destroyed (immediately or at the end of a frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Unique for the run; stable for the object's lifetime.</summary>
    public int GetInstanceID() => _instanceId;

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Object? obj) => obj is not null && !obj.IsDestroyed;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>
    /// Copies a scene object (or the scene object of a component) with its whole subtree, see
    /// <see cref="Instantiation"/>. The copy is placed under <paramref name="parent"/>, or at the top
    /// of the active scene. Awake and OnEnable of the copy run inside this call when it is active.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Object
        => Instantiation.Instantiate(original, parent, worldPositionStays);

    /// <summary>Copies <paramref name="original"/> and places the copy at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Object
    {
        var copy = Instantiation.Instantiate(original, parent, false);
        var t = copy switch { GameObject g => g.transform, Component c => c.transform, _ => null };
        if (t is not null)
        {
            t.position = position;
            t.rotation = rotation;
        }
        return copy;
    }

    /// <summary>
    /// Destroys a scene object (with its subtree), a component or an asset at the end of the current
    /// frame, after LateUpdate; with a delay, at the end of the first frame at least that many seconds later.
    /// </summary>
    public static void Destroy(Object? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        var host = GameHost.TryCurrent;
        if (host is null) { DestroyImmediate(obj); return; }
        host.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once: OnDisable and OnDestroy run inside this call.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: go.DestroyNow(); break;
            case Transform t: throw new InvalidOperationException($"Cannot destroy the Transform of '{t.gameObject.name}'; destroy the scene object instead.");
            case Component c: c.DestroyComponentNow(); break;
            default: obj.IsDestroyed = true; obj.OnObjectDestroyed(); break;
        }
    }

    /// <summary>Hook for assets that hold resources (meshes, textures) to release them.</summary>
    protected internal virtual void OnObjectDestroyed() { }

    /// <summary>Keeps a top-level scene object (or the object of a component) across scene loads.</summary>
    public static void DontDestroyOnLoad(Object obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null) return;
        go.transform.root.gameObject.MoveToPersistentScene();
    }

    /// <summary>The first live component of type T in the loaded scenes (active objects only unless asked).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in GameHost.Current.EnumerateComponents<T>(includeInactive)) return c;
        return null;
    }

    /// <summary>Every live component of type T in the loaded scenes, in tree order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => GameHost.Current.EnumerateComponents<T>(includeInactive).ToArray();
}

/// <summary>Marks a private field as editor data: copied by Instantiate and written by the record serializer.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }

/// <summary>Gives an editor-made list a minimum of entries; documentation only.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HeaderAttribute(string header) : Attribute
{
    public string Header { get; } = header;
}
