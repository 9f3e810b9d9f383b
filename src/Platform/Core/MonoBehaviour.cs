using System.Collections;
using System.Reflection;

namespace Platform;

/// <summary>
/// Base of every scripted component. The engine calls the hooks below; this is the order it promises:
/// <list type="bullet">
/// <item><c>Awake</c> once, when the object is first active in the hierarchy (also when the behaviour is
/// disabled); then <c>OnEnable</c> if the behaviour is enabled. Awake and OnEnable of one component run
/// together. Objects are visited in tree order: a parent before its children, siblings in child order,
/// components in the order they were added. AddComponent and Instantiate run them inside the call.</item>
/// <item><c>Start</c> in the first frame in which the behaviour is enabled, before its first <c>Update</c>.</item>
/// <item>Each frame: input, Start, <c>Update</c>, routines, <c>LateUpdate</c>, drawing, end-of-frame routines,
/// destroys, scene swap (see <see cref="GameHost.Step"/>). Update and LateUpdate visit enabled behaviours in tree order.</item>
/// <item><c>OnDisable</c> when the behaviour is disabled or its object leaves the active hierarchy (tree order);
/// <c>OnDestroy</c> after that when the behaviour or its object is destroyed, only if Awake had run.</item>
/// <item><c>OnApplicationQuit</c> on every live behaviour when the application quits.</item>
/// </list>
/// An exception thrown by a hook is logged with the object's name and ends only that call.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledCalled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Editor-time validation; never called by the running game, only by tools and tests.</summary>
    protected virtual void OnValidate() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Runs the editor-time validation hook, as the scene editor would after a change.</summary>
    public void RunEditorValidation() => OnValidate();

    internal HookMask Hooks => HookTable.For(GetType());

    /// <summary>
    /// Starts a routine hosted by this behaviour. Its first step runs inside this call. It stops when
    /// this behaviour or its object is destroyed, or the object is deactivated.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return GameHost.Current.Routines.Start(this, routine);
    }

    /// <summary>Starts a routine given by the name of a parameterless method of this behaviour that returns IEnumerator.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        return StartCoroutine((IEnumerator)m.Invoke(this, null)!);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) GameHost.Current.Routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine) => GameHost.Current.Routines.Stop(this, routine);

    /// <summary>Stops every routine hosted by this behaviour.</summary>
    public void StopAllCoroutines() => GameHost.Current.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time, unless cancelled.</summary>
    public void Invoke(Action action, float delay) => GameHost.Current.Invokes.Schedule(this, action, null, delay);

    /// <summary>Calls the named parameterless method after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        GameHost.Current.Invokes.Schedule(this, () => m.Invoke(this, null), methodName, delay);
    }

    /// <summary>Cancels every pending Invoke of this behaviour.</summary>
    public void CancelInvoke() => GameHost.Current.Invokes.Cancel(this, null);

    /// <summary>Cancels pending Invokes of the named method.</summary>
    public void CancelInvoke(string methodName) => GameHost.Current.Invokes.Cancel(this, methodName);

    public bool IsInvoking() => GameHost.Current.Invokes.IsPending(this, null);
}

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    Start = 4,
    Quit = 8,
}

/// <summary>Which hooks a behaviour type overrides, so that frames skip the ones that do nothing.</summary>
internal static class HookTable
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HookMask> s_masks = new();

    public static HookMask For(Type t) => s_masks.GetOrAdd(t, Compute);

    private static HookMask Compute(Type t)
    {
        var mask = HookMask.None;
        if (Overrides(t, "Update")) mask |= HookMask.Update;
        if (Overrides(t, "LateUpdate")) mask |= HookMask.LateUpdate;
        if (Overrides(t, "Start")) mask |= HookMask.Start;
        if (Overrides(t, "OnApplicationQuit")) mask |= HookMask.Quit;
        return mask;
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(MonoBehaviour) && m.DeclaringType != typeof(MonoBehaviour);
    }
}
