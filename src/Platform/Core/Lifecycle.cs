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
    // The lists frames walk, rebuilt in place: a frame that shows, hides or spawns objects (every shot
    // on the range does) rebuilds them without making garbage. Entries past the count are cleared.
    private MonoBehaviour[] _updates = [];
    private int _updateCount;
    private MonoBehaviour[] _lateUpdates = [];
    private int _lateCount;
    private int _walking;
    private readonly List<MonoBehaviour> _startQueue = new();
    private MonoBehaviour[] _startBatch = [];
    private readonly List<Scene> _scenes = new();
    private readonly Stack<Transform> _tree = new();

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
        if (_walking > 0)
        {
            // Asked for while a list is being walked (a frame stepped from inside a hook): fresh
            // arrays, so the walk under way keeps the list it started with.
            _updates = [];
            _lateUpdates = [];
            _updateCount = 0;
            _lateCount = 0;
        }
        var updates = 0;
        var lates = 0;
        // Tree order, as EnumerateAllTransforms gives it: live scenes, their roots, each tree depth
        // first with children in order, inactive and destroyed objects left out.
        host.SceneManagement.CollectLoadedScenes(_scenes);
        foreach (var scene in _scenes)
        {
            if (!scene.IsLive) continue;
            var roots = scene.Roots;
            for (var r = 0; r < roots.Count; r++)
            {
                var root = roots[r];
                if (root.IsDestroyed || !root.activeInHierarchy) continue;
                _tree.Push(root.transform);
                while (_tree.Count > 0)
                {
                    var t = _tree.Pop();
                    var components = t.gameObject.ComponentList;
                    for (var i = 0; i < components.Count; i++)
                    {
                        if (components[i] is not MonoBehaviour mb || !mb._enabledCalled) continue;
                        var hooks = mb.Hooks;
                        if ((hooks & HookMask.Update) != 0) Append(ref _updates, ref updates, mb);
                        if ((hooks & HookMask.LateUpdate) != 0) Append(ref _lateUpdates, ref lates, mb);
                    }
                    var children = t.Children;
                    for (var i = children.Count - 1; i >= 0; i--)
                    {
                        var c = children[i];
                        if (c.IsDestroyed || !c.gameObject.activeSelf) continue;
                        _tree.Push(c);
                    }
                }
            }
        }
        _scenes.Clear();
        if (updates < _updateCount) Array.Clear(_updates, updates, _updateCount - updates);
        if (lates < _lateCount) Array.Clear(_lateUpdates, lates, _lateCount - lates);
        _updateCount = updates;
        _lateCount = lates;
    }

    private static void Append(ref MonoBehaviour[] list, ref int count, MonoBehaviour mb)
    {
        if (count == list.Length) Array.Resize(ref list, Math.Max(16, list.Length * 2));
        list[count++] = mb;
    }

    public void RunStarts()
    {
        // Behaviours enabled by another's Start start in the same frame; a bounded number of rounds
        // keeps a Start that keeps creating objects from freezing the frame.
        for (var round = 0; round < 8 && _startQueue.Count > 0; round++)
        {
            var count = _startQueue.Count;
            // A Start that steps a frame itself gets a batch of its own.
            var batch = _walking > 0 ? new MonoBehaviour[count] : _startBatch.Length >= count ? _startBatch : _startBatch = new MonoBehaviour[Math.Max(count, _startBatch.Length * 2)];
            _startQueue.CopyTo(batch);
            _startQueue.Clear();
            _walking++;
            try
            {
                for (var i = 0; i < count; i++)
                {
                    var mb = batch[i];
                    if (mb._started || mb.IsDestroyed) continue;
                    if (!mb._enabledCalled) continue; // queued again when it is enabled
                    mb._started = true;
                    Lifecycle.SafeCall(mb, "Start", mb.CallStart);
                }
            }
            finally
            {
                _walking--;
                Array.Clear(batch, 0, count);
            }
        }
    }

    public void RunUpdates()
    {
        Rebuild();
        var list = _updates;
        var count = _updateCount;
        _walking++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var mb = list[i];
                if (!mb._enabledCalled || !mb._started || mb.IsDestroyed) continue;
                try { mb.CallUpdate(); }
                catch (Exception ex) { Debug.LogException(ex, mb); }
            }
        }
        finally { _walking--; }
        // Behaviours enabled during Update start next frame, before their first Update.
    }

    public void RunLateUpdates()
    {
        Rebuild();
        var list = _lateUpdates;
        var count = _lateCount;
        _walking++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var mb = list[i];
                if (!mb._enabledCalled || !mb._started || mb.IsDestroyed) continue;
                try { mb.CallLateUpdate(); }
                catch (Exception ex) { Debug.LogException(ex, mb); }
            }
        }
        finally { _walking--; }
    }

    public IEnumerable<MonoBehaviour> AllLive()
    {
        foreach (var t in host.EnumerateAllTransforms(includeInactive: true).ToList())
            foreach (var c in t.gameObject.ComponentList.ToArray())
                if (c is MonoBehaviour mb && !mb.IsDestroyed && mb._awoken) yield return mb;
    }
}
