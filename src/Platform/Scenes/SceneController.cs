/*
 * Holds the loaded scenes and at most one pending load. Load only records the request; the scene
 * is built through RunStep, one step per AdvanceAsyncLoads call for an asynchronous load or all at
 * once in ApplyPendingSwap for a plain one. When it is built and activation is allowed, Swap
 * destroys the loaded scenes, makes the new one active, activates its objects and then reports
 * completion and raises the events. The persistent scene stays outside the loaded list, so swaps
 * leave it alone.
 */
namespace Platform;

/// <summary>Loads, swaps and unloads the scenes of one host.</summary>
internal sealed class SceneController
{
    private readonly GameHost _host;
    private readonly List<Scene> _loaded = new();
    private PendingLoad? _pending;
    /// <summary>
    /// Set only while RunStep runs a builder, which is how SceneForNewObjects tells the builder's
    /// objects from those the active scene creates.
    /// </summary>
    private PendingLoad? _building;

    public SceneController(GameHost host)
    {
        _host = host;
        Persistent = new Scene("DontDestroyOnLoad", -1) { isLoaded = true, IsLive = true };
        Active = new Scene("Untitled", -1) { isLoaded = true, IsLive = true };
        _loaded.Add(Active);
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>During a builder step, new objects belong to the scene being built.</summary>
    public Scene SceneForNewObjects => _building?.Scene ?? Active;

    /// <summary>
    /// Evaluated lazily over the live list, so loading or unloading during the enumeration breaks
    /// it. The pending scene is included, though LoadedCount leaves out both it and the persistent
    /// one.
    /// </summary>
    public IEnumerable<Scene> LoadedScenes()
    {
        foreach (var s in _loaded) yield return s;
        if (_pending is { } p && !_loaded.Contains(p.Scene)) yield return p.Scene;
        yield return Persistent;
    }

    /// <summary>The scenes of <see cref="LoadedScenes"/>, in its order, into a list the caller reuses.</summary>
    public void CollectLoadedScenes(List<Scene> into)
    {
        into.Clear();
        into.AddRange(_loaded);
        if (_pending is { } p && !_loaded.Contains(p.Scene)) into.Add(p.Scene);
        into.Add(Persistent);
    }

    public int LoadedCount => _loaded.Count;

    public AsyncOperation Load(string name, bool async)
    {
        // Checked before the pending load is touched, so an unknown name throws and leaves that
        // load running.
        if (!_host.Scenes.TryGet(name, out var index, out var builder))
            throw new ArgumentException($"Scene '{name}' is not registered; known scenes: {string.Join(", ", _host.Scenes.Names)}.", nameof(name));
        var op = new AsyncOperation();
        if (_pending is not null)
        {
            Debug.LogWarning($"Loading '{name}' replaces the pending load of '{_pending.Scene.name}'.");
            DiscardPending();
        }
        var scene = new Scene(name, index);
        // A builder written as an iterator runs none of its body here; that starts with the first
        // MoveNext in RunStep, when _building points at this scene.
        _pending = new PendingLoad(scene, builder(scene).GetEnumerator(), op, async);
        if (!async)
        {
            // A plain load builds the whole scene at the end of this frame.
            op.allowSceneActivation = true;
        }
        return op;
    }

    private void DiscardPending()
    {
        if (_pending is null) return;
        // Walks a copy, since destroying a root can change the scene's root list.
        foreach (var root in _pending.Scene.RootsSnapshot()) Object.DestroyImmediate(root);
        // Runs any finally blocks of a builder abandoned between two steps.
        _pending.Steps.Dispose();
        _pending = null;
    }

    /// <summary>Runs one builder step of an asynchronous load per frame.</summary>
    public void AdvanceAsyncLoads()
    {
        var p = _pending;
        if (p is null || !p.Async || p.Built) return;
        RunStep(p);
    }

    private void RunStep(PendingLoad p)
    {
        _building = p;
        try
        {
            // Building fills only the first 0.9 of progress: a yielded 0.5 shows as 0.45 and 1 as
            // 0.9. Complete sets the final 1.
            if (p.Steps.MoveNext()) p.Op.progress = Math.Clamp(p.Steps.Current, 0f, 1f) * 0.9f;
            else { p.Built = true; p.Op.progress = 0.9f; }
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
            Debug.LogError($"Building scene '{p.Scene.name}' failed; the scene is loaded with what was built.");
            // A failed build counts as built, which lets the swap go ahead and ends the loop in
            // ApplyPendingSwap.
            p.Built = true;
            p.Op.progress = 0.9f;
        }
        finally { _building = null; }
    }

    /// <summary>At the end of a frame: a pending scene whose activation is allowed replaces the active one.</summary>
    public void ApplyPendingSwap()
    {
        var p = _pending;
        if (p is null) return;
        if (!p.Async)
            while (!p.Built) RunStep(p);
        // An asynchronous load with activation held stays pending and is looked at again on the
        // next call.
        if (!p.Built || !p.Op.allowSceneActivation) return;
        // Cleared before the swap, so a Load called from an Awake or an event handler becomes a
        // new pending load and does not discard the scene being swapped in.
        _pending = null;
        Swap(p);
    }

    // Apart from the check above, which runs every frame: the closures below would otherwise be made
    // on every call, before it returns.
    private void Swap(PendingLoad p)
    {
        var old = Active;
        // Loops over a copy because Unload removes from _loaded. SceneUnloaded handlers still see
        // the old scene as Active.
        foreach (var s in _loaded.ToArray()) Unload(s);
        var scene = p.Scene;
        scene.isLoaded = true;
        scene.IsLive = true;
        _loaded.Add(scene);
        // Must precede activation: objects created while the roots activate go to Active, which
        // has to be the new scene by then.
        Active = scene;
        _host.MarkStructureChanged();
        _host.NoteSceneLoaded();
        // Activating one root may destroy a later one, hence the test on each. Inactive roots are
        // left for whoever activates them.
        foreach (var root in scene.RootsSnapshot())
            if (!root.IsDestroyed && root.activeSelf) Lifecycle.Activate(root);
        // Completed before the events, so their handlers find the operation done.
        p.Op.Complete();
        Raise(() => ActiveSceneChanged?.Invoke(old, scene));
        Raise(() => SceneLoaded?.Invoke(scene, LoadSceneMode.Single));
    }

    private void Unload(Scene s)
    {
        foreach (var root in s.RootsSnapshot())
            if (!root.IsDestroyed) Object.DestroyImmediate(root);
        s.isLoaded = false;
        s.IsLive = false;
        _loaded.Remove(s);
        // Raised last, when the objects are gone and the scene has left the list.
        Raise(() => SceneUnloaded?.Invoke(s));
    }

    /// <summary>
    /// A handler's exception is logged and skips that event's remaining handlers, but the swap and
    /// the later events go on.
    /// </summary>
    private static void Raise(Action a)
    {
        try { a(); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    private sealed class PendingLoad(Scene scene, IEnumerator<float> steps, AsyncOperation op, bool async)
    {
        public Scene Scene { get; } = scene;
        public IEnumerator<float> Steps { get; } = steps;
        public AsyncOperation Op { get; } = op;
        public bool Async { get; } = async;
        /// <summary>
        /// True once the steps have ended, by finishing or by throwing; it says nothing about
        /// activation.
        /// </summary>
        public bool Built { get; set; }
    }
}
