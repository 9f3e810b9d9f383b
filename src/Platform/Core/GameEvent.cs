/*
 * Runs the calls and listeners attached to an event. Invoke on either event class first runs the
 * bound calls in list order, then the runtime listeners in the order they were added. Each bound
 * call looks its method up by name through reflection at the time it runs, and argumentKind
 * decides whether it passes nothing, the event's value or a constant stored with the call. The
 * generic event hands its value to the bound calls, while the plain one hands them null.
 */
using System.Reflection;

namespace Platform;

/// <summary>
/// A call bound in the editor: a target object and the name of a public method with no argument or one
/// argument. Bound calls are part of a template, so Instantiate copies them and points them at the copies.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public Object? target;
    public string methodName = string.Empty;
    public PersistentArgument argumentKind;
    public int intArgument;
    public float floatArgument;
    public string stringArgument = string.Empty;
    public bool boolArgument;
    public Object? objectArgument;

    internal void Invoke(object? dynamicArgument, bool hasDynamic)
    {
        // A bound call whose target is missing or destroyed is skipped without a log line, so an
        // event can outlive the objects it points at.
        if (target is null || target.IsDestroyed) return;
        var t = target.GetType();
        // Finds public instance methods, inherited ones included, by exact, case-sensitive name.
        // Overloads all stay in the array, and the switch below picks among them by parameter
        // count. Renaming a bound method breaks the binding at run time, not at compile time.
        var methods = t.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == methodName).ToArray();
        if (methods.Length == 0) { Debug.LogError($"Bound method '{methodName}' not found on {t.Name} '{target.name}'."); return; }
        object?[] args;
        MethodInfo? method;
        switch (argumentKind)
        {
            case PersistentArgument.None:
                method = methods.FirstOrDefault(m => m.GetParameters().Length == 0);
                args = [];
                break;
            case PersistentArgument.Dynamic:
                // The value's runtime type must fit the parameter: a boxed int 5 matches an int or
                // object parameter but not a float one. A null value has no type to test, so the
                // first method with one parameter is taken.
                method = methods.FirstOrDefault(m => m.GetParameters().Length == 1 && (dynamicArgument is null || m.GetParameters()[0].ParameterType.IsInstanceOfType(dynamicArgument)));
                args = [dynamicArgument];
                break;
            default:
                // Only the field that belongs to argumentKind is read; the other argument fields
                // are ignored. Object falls to the last arm.
                object? value = argumentKind switch
                {
                    PersistentArgument.Int => intArgument,
                    PersistentArgument.Float => floatArgument,
                    PersistentArgument.String => stringArgument,
                    PersistentArgument.Bool => boolArgument,
                    _ => objectArgument,
                };
                method = methods.FirstOrDefault(m => m.GetParameters().Length == 1);
                args = [value];
                break;
        }
        if (method is null) { Debug.LogError($"Bound method '{methodName}' on {t.Name} '{target.name}' does not take the bound argument."); return; }
        // Reflection wraps whatever the method throws, so the inner exception is logged to show
        // the real error and stack, and the calls after this one still run.
        try { method.Invoke(target, args); }
        catch (TargetInvocationException ex) when (ex.InnerException is not null) { Debug.LogException(ex.InnerException, target); }
    }
}

/// <summary>
/// None has to stay first: as the zero value it is what a PersistentCall gets when no kind is set,
/// and the plain event's binding without an argument relies on that.
/// </summary>
public enum PersistentArgument { None, Dynamic, Int, Float, String, Bool, Object }

/// <summary>
/// An event with editor-bound calls (copied with templates) and runtime listeners (added in code, never
/// copied). <see cref="RemoveAllListeners"/> drops only runtime listeners. A listener that throws is
/// logged and the others still run.
/// </summary>
[Serializable]
public class GameEvent
{
    [SerializeField] private List<PersistentCall> _persistentCalls = new();
    /// <summary>
    /// Stays null until the first AddListener, so the other members must allow for null.
    /// </summary>
    [NonSerialized] private List<Action>? _runtime;

    /// <summary>
    /// Adding the same listener twice makes it run twice, and RemoveListener takes away one of
    /// them. Removal compares method and target, so pass the same delegate again, not a newly
    /// written lambda.
    /// </summary>
    public void AddListener(Action listener) => (_runtime ??= new()).Add(listener);
    public void RemoveListener(Action listener) => _runtime?.Remove(listener);
    public void RemoveAllListeners() => _runtime?.Clear();

    public int GetPersistentEventCount() => _persistentCalls.Count;
    public int RuntimeListenerCount => _runtime?.Count ?? 0;
    public Object? GetPersistentTarget(int index) => _persistentCalls[index].target;
    public string GetPersistentMethodName(int index) => _persistentCalls[index].methodName;

    /// <summary>Binds a call as the editor would: part of the template, copied by Instantiate.</summary>
    public void AddPersistentListener(Object target, string methodName)
        => _persistentCalls.Add(new PersistentCall { target = target, methodName = methodName });

    /// <summary>
    /// The number is fixed when the call is bound: binding "SetLevel" with 2 passes 2 at each
    /// Invoke.
    /// </summary>
    public void AddPersistentListener(Object target, string methodName, int argument)
        => _persistentCalls.Add(new PersistentCall { target = target, methodName = methodName, argumentKind = PersistentArgument.Int, intArgument = argument });

    public void AddPersistentListener(Object target, string methodName, string argument)
        => _persistentCalls.Add(new PersistentCall { target = target, methodName = methodName, argumentKind = PersistentArgument.String, stringArgument = argument });

    public void RemovePersistentListeners() => _persistentCalls.Clear();

    public void Invoke()
    {
        // Loops over a copy, so a bound call may change the bindings; such changes count from the
        // next Invoke.
        foreach (var call in _persistentCalls.ToArray()) call.Invoke(null, false);
        if (_runtime is null) return;
        // This copy is taken after the bound calls have run, so a listener they add still runs in
        // this Invoke. One added or removed by another listener takes effect only next time, so a
        // listener just removed may still be called once.
        foreach (var l in _runtime.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}

/// <summary>An event with one argument; bound calls marked Dynamic receive it.</summary>
[Serializable]
public class GameEvent<T>
{
    [SerializeField] private List<PersistentCall> _persistentCalls = new();
    [NonSerialized] private List<Action<T>>? _runtime;

    public void AddListener(Action<T> listener) => (_runtime ??= new()).Add(listener);
    public void RemoveListener(Action<T> listener) => _runtime?.Remove(listener);
    public void RemoveAllListeners() => _runtime?.Clear();
    public int GetPersistentEventCount() => _persistentCalls.Count;
    public int RuntimeListenerCount => _runtime?.Count ?? 0;
    public Object? GetPersistentTarget(int index) => _persistentCalls[index].target;
    public string GetPersistentMethodName(int index) => _persistentCalls[index].methodName;

    /// <summary>Binds a call that receives the event's argument.</summary>
    public void AddPersistentListener(Object target, string methodName)
        => _persistentCalls.Add(new PersistentCall { target = target, methodName = methodName, argumentKind = PersistentArgument.Dynamic });

    public void Invoke(T value)
    {
        // Value types are boxed here for reflection, and only calls marked Dynamic use the value.
        // Runtime listeners below receive it typed.
        foreach (var call in _persistentCalls.ToArray()) call.Invoke(value, true);
        if (_runtime is null) return;
        foreach (var l in _runtime.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}
