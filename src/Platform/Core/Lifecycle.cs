namespace Platform;

/// <summary>
/// Runs the lifecycle hooks in the documented order (see <see cref="MonoBehaviour"/>): tree order,
/// components in the order they were added, Awake and OnEnable of one component together.
/// </summary>
internal static class Lifecycle
{
    /// <summary>Calls a hook; an exception is logged with the object's name and ends only this call.</summary>
    public static void SafeCall(MonoBehaviour mb, string hook, Action call)
    {
        try { call(); }
        catch (Exception ex) { Debug.LogException(ex, mb); }
    }

    /// <summary>Runs Awake/OnEnable on the part of the subtree that is now active.</summary>
    public static void Activate(GameObject root)
    {
        foreach (var t in root.transform.EnumerateTree(includeInactive: false).ToList())
        {
            var go = t.gameObject;
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            foreach (var c in go.ComponentList.ToArray())
            {
                if (c is MonoBehaviour mb && !mb.IsDestroyed) ActivateComponent(mb);
                if (!go.activeInHierarchy) break;
            }
        }
    }

    public static void ActivateComponent(Component c)
    {
        if (c is not MonoBehaviour mb) return;
        if (!mb._awoken)
        {
            mb._awoken = true;
            SafeCall(mb, "Awake", mb.CallAwake);
            if (mb.IsDestroyed || !mb.gameObject.activeInHierarchy) return;
        }
        if (mb.EnabledFlag && !mb._enabledCalled) EnableBehaviour(mb);
    }

    public static void EnableBehaviour(MonoBehaviour mb)
    {
        if (mb._enabledCalled || mb.IsDestroyed) return;
        if (!mb._awoken) { ActivateComponent(mb); return; }
        mb._enabledCalled = true;
        var host = GameHost.Current;
        host.MarkStructureChanged();
        if (!mb._started) host.Behaviours.QueueStart(mb);
        SafeCall(mb, "OnEnable", mb.CallOnEnable);
    }

    public static void DisableBehaviour(MonoBehaviour mb)
    {
        if (!mb._enabledCalled) return;
        mb._enabledCalled = false;
        GameHost.Current.MarkStructureChanged();
        SafeCall(mb, "OnDisable", mb.CallOnDisable);
    }

    /// <summary>Runs OnDisable on every enabled behaviour of a subtree that just left the active hierarchy and stops its routines.</summary>
    public static void Deactivate(GameObject root)
    {
        var objects = new HashSet<GameObject>();
        foreach (var t in root.transform.EnumerateTree(includeInactive: true).ToList())
        {
            objects.Add(t.gameObject);
            foreach (var c in t.gameObject.ComponentList.ToArray())
                if (c is MonoBehaviour mb) DisableBehaviour(mb);
        }
        GameHost.Current.Routines.StopAllOn(objects);
    }

    /// <summary>Destroys a whole subtree now: OnDisable over the tree, then OnDestroy over the tree, then removal.</summary>
    public static void DestroyTree(GameObject root)
    {
        var host = GameHost.Current;
        var transforms = root.transform.EnumerateTree(includeInactive: true).ToList();
        var objects = new HashSet<GameObject>(transforms.Select(t => t.gameObject));
        foreach (var go in objects) go.IsDestroying = true;
        foreach (var t in transforms)
            foreach (var c in t.gameObject.ComponentList.ToArray())
                if (c is MonoBehaviour mb) DisableBehaviour(mb);
        host.Routines.StopAllOn(objects);
        foreach (var t in transforms)
            foreach (var c in t.gameObject.ComponentList.ToArray())
                if (c is MonoBehaviour mb && mb._awoken && !mb.IsDestroyed)
                {
                    host.Invokes.Cancel(mb, null);
                    SafeCall(mb, "OnDestroy", mb.CallOnDestroy);
                }
        var rootTransform = root.transform;
        if (rootTransform.parent is not null) rootTransform.DetachFromParentRaw();
        else root.SetRootScene(null);
        foreach (var t in transforms)
        {
            foreach (var c in t.gameObject.ComponentList)
            {
                if (c.IsDestroyed) continue;
                c.IsDestroyed = true;
                c.OnObjectDestroyed();
            }
            t.gameObject.IsDestroyed = true;
        }
        host.MarkStructureChanged();
    }

    public static void DestroyComponent(Component c)
    {
        var host = GameHost.Current;
        if (c is MonoBehaviour mb)
        {
            DisableBehaviour(mb);
            host.Routines.StopAll(mb);
            host.Invokes.Cancel(mb, null);
            if (mb._awoken) SafeCall(mb, "OnDestroy", mb.CallOnDestroy);
        }
        c.IsDestroyed = true;
        c.gameObject.RemoveComponent(c);
        c.OnObjectDestroyed();
    }
}

/// <summary>
/// The flattened, tree-ordered list of behaviours that frames visit, rebuilt only when the structure
/// changed (objects added, moved, activated, destroyed), so a frame of thousands of Updates stays cheap.
/// </summary>
internal sealed class BehaviourIndex(GameHost host)
{
    private bool _dirty = true;
    private MonoBehaviour[] _updates = [];
    private MonoBehaviour[] _lateUpdates = [];
    private readonly List<MonoBehaviour> _startQueue = new();

    public void MarkDirty() => _dirty = true;

    public void QueueStart(MonoBehaviour mb)
    {
        if ((mb.Hooks & HookMask.Start) == 0) { mb._started = true; return; }
        _startQueue.Add(mb);
    }

    private void Rebuild()
    {
        if (!_dirty) return;
        _dirty = false;
        var updates = new List<MonoBehaviour>();
        var lates = new List<MonoBehaviour>();
        foreach (var t in host.EnumerateAllTransforms(includeInactive: false))
            foreach (var c in t.gameObject.ComponentList)
            {
                if (c is not MonoBehaviour mb || !mb._enabledCalled) continue;
                var hooks = mb.Hooks;
                if ((hooks & HookMask.Update) != 0) updates.Add(mb);
                if ((hooks & HookMask.LateUpdate) != 0) lates.Add(mb);
            }
        _updates = updates.ToArray();
        _lateUpdates = lates.ToArray();
    }

    public void RunStarts()
    {
        // Behaviours enabled by another's Start start in the same frame; a bounded number of rounds
        // keeps a Start that keeps creating objects from freezing the frame.
        for (var round = 0; round < 8 && _startQueue.Count > 0; round++)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var mb in batch)
            {
                if (mb._started || mb.IsDestroyed) continue;
                if (!mb._enabledCalled) continue; // queued again when it is enabled
                mb._started = true;
                Lifecycle.SafeCall(mb, "Start", mb.CallStart);
            }
        }
    }

    public void RunUpdates()
    {
        Rebuild();
        var list = _updates;
        for (var i = 0; i < list.Length; i++)
        {
            var mb = list[i];
            if (!mb._enabledCalled || !mb._started || mb.IsDestroyed) continue;
            try { mb.CallUpdate(); }
            catch (Exception ex) { Debug.LogException(ex, mb); }
        }
        // Behaviours enabled during Update start next frame, before their first Update.
    }

    public void RunLateUpdates()
    {
        Rebuild();
        var list = _lateUpdates;
        for (var i = 0; i < list.Length; i++)
        {
            var mb = list[i];
            if (!mb._enabledCalled || !mb._started || mb.IsDestroyed) continue;
            try { mb.CallLateUpdate(); }
            catch (Exception ex) { Debug.LogException(ex, mb); }
        }
    }

    public IEnumerable<MonoBehaviour> AllLive()
    {
        foreach (var t in host.EnumerateAllTransforms(includeInactive: true).ToList())
            foreach (var c in t.gameObject.ComponentList.ToArray())
                if (c is MonoBehaviour mb && !mb.IsDestroyed && mb._awoken) yield return mb;
    }
}
