using System.Diagnostics;

namespace Platform;

/// <summary>Settings a host is created with.</summary>
public sealed record GameHostOptions
{
    /// <summary>Seed of <see cref="Random"/>; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The clock the game reads the local date and time from.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Authoring mode: <see cref="Application.isEditor"/> is true.</summary>
    public bool IsEditor { get; init; }

    /// <summary>Writes every log line to the console as well as keeping it.</summary>
    public bool EchoLogToConsole { get; init; }

    /// <summary>Folder of saves and preferences; null resolves the default data folder on first use.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Screen size in pixels the game lays out for (the window's, or a fixed one headless).</summary>
    public System.Numerics.Vector2 ScreenSize { get; init; } = new(1280, 720);

    /// <summary>
    /// Collects the garbage once, fully, when a newly loaded scene has drawn its first frames (see
    /// <see cref="GameHost.Step"/>). A scene load builds megabytes of objects that will live as long as
    /// the scene; left alone, the collector's first pass after the load promotes all of them and pauses
    /// the game for several milliseconds at a moment nobody chose, typically in the middle of play (on
    /// the range: during a burst). Taken right after the load, while the scene is still settling and the
    /// loading panel is fading, that pause falls where a pause is expected, and later passes only see
    /// the garbage of play, which is small. On for the game; off for hosts that load scenes by the
    /// hundred (tests), where it would only cost time.
    /// </summary>
    public bool CollectAfterSceneLoad { get; init; }
}

/// <summary>The phases of a frame that engine services can join, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Before Start: input events are delivered here.</summary>
    Input,
    /// <summary>After routines, before LateUpdate: animation and particles advance here.</summary>
    Simulate,
    /// <summary>After LateUpdate: the desktop draws here.</summary>
    Draw,
    /// <summary>After end-of-frame routines and destroys, before a scene swap.</summary>
    EndOfFrame,
}

/// <summary>
/// Owns all engine state of one run: scenes, time, routines, log, services and the run state of
/// statics. Creating a host makes it current for the calling thread, so every test gets a fresh
/// world. <see cref="Step"/> runs one frame.
/// </summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? t_current;

    private int _nextInstanceId;
    private readonly Dictionary<Type, object> _services = new();
    private readonly Dictionary<object, object?> _locals = new(ReferenceEqualityComparer.Instance);
    private readonly List<(FramePhase Phase, int Order, Action Action)> _phaseActions = new();
    private readonly List<PendingDestroy> _destroys = new();
    private readonly Stopwatch _realtime = Stopwatch.StartNew();
    private bool _quitting;

    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        t_current = this;
        Clock = Options.Clock ?? new SystemClock();
        Log = new LogBook(Options.EchoLogToConsole);
        Time = new TimeState(_realtime);
        RandomSource = Options.Seed is int seed ? new System.Random(seed) : new System.Random();
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneRegistry();
        SceneManagement = new SceneController(this);
        Behaviours = new BehaviourIndex(this);
        Drawing = new DrawingFeed(this);
        ScreenSize = Options.ScreenSize;
    }

    /// <summary>The host of the calling thread; throws a clear error when none was created.</summary>
    public static GameHost Current => t_current ?? throw new InvalidOperationException("No GameHost is running on this thread: create one before using engine objects.");

    /// <summary>The host of the calling thread, or null.</summary>
    public static GameHost? TryCurrent => t_current;

    /// <summary>Makes this host current for the calling thread (hosts are current where they were created).</summary>
    public void MakeCurrent() => t_current = this;

    public GameHostOptions Options { get; }
    public IClock Clock { get; set; }
    public LogBook Log { get; }
    public TimeState Time { get; }
    internal System.Random RandomSource { get; set; }
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }
    internal BehaviourIndex Behaviours { get; }
    internal SceneController SceneManagement { get; }

    /// <summary>What a drawing host reads to show this run: renderers, their materials, particles, scenes.</summary>
    public IDrawingFeed Drawing { get; }

    /// <summary>The scenes this run can load, by name and build index.</summary>
    public SceneRegistry Scenes { get; }

    /// <summary>Size of the screen in pixels; the desktop updates it when the window is resized.</summary>
    public System.Numerics.Vector2 ScreenSize { get; set; }

    /// <summary>True once <see cref="Application.Quit"/> has run: the loop ends after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Exit status for the process when the loop ends.</summary>
    public int ExitCode { get; set; }

    internal int NextInstanceId() => ++_nextInstanceId;

    internal Scene SceneForNewObjects => SceneManagement.SceneForNewObjects;
    internal Scene PersistentScene => SceneManagement.Persistent;

    internal void MarkStructureChanged() => Behaviours.MarkDirty();

    // Frames left until the collection after a scene load (0: none due). Two, so that the new scene's
    // first frame, in which its objects start, is drawn and shown before the pause.
    private int _framesUntilCollect;
    internal const int FRAMES_BEFORE_COLLECT = 2;

    /// <summary>What the collection after a scene load runs; tests count it instead.</summary>
    internal Action CollectGarbage { get; set; } = () => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

    /// <summary>A scene was swapped in: the collection after its load is due a few frames from now.</summary>
    internal void NoteSceneLoaded()
    {
        if (Options.CollectAfterSceneLoad) _framesUntilCollect = FRAMES_BEFORE_COLLECT;
    }

    private void CollectIfDue()
    {
        if (_framesUntilCollect == 0 || --_framesUntilCollect > 0) return;
        CollectGarbage();
    }

    /// <summary>
    /// The one instance of an engine or game service for this run, created on first use. Services hold
    /// what would be static state, so that each new host starts clean.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var s))
        {
            s = new T();
            _services[typeof(T)] = s;
        }
        return (T)s;
    }

    /// <summary>Replaces (or installs) a service instance, for hosts and tests that supply their own.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public bool TryGetService<T>(out T? service) where T : class
    {
        var found = _services.TryGetValue(typeof(T), out var s);
        service = (T?)s;
        return found;
    }

    internal bool TryGetLocal(object key, out object? value) => _locals.TryGetValue(key, out value);
    internal void SetLocal(object key, object? value) => _locals[key] = value;

    /// <summary>Runs <paramref name="action"/> each frame in the given phase; lower order runs first (the numbers are in <see cref="FrameOrder"/>).</summary>
    public void OnFrame(FramePhase phase, Action action, int order = 0)
    {
        _phaseActions.Add((phase, order, action));
        _phaseActions.Sort((a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
        _phaseSnapshot = null;
    }

    private (FramePhase Phase, int Order, Action Action)[]? _phaseSnapshot;

    private void RunPhase(FramePhase phase)
    {
        // A hook added while a phase runs (a service installed on first use) joins from the next
        // phase run on; it never shifts the running list, which would run another hook twice.
        var actions = _phaseSnapshot ??= _phaseActions.ToArray();
        foreach (var p in actions)
        {
            if (p.Phase != phase) continue;
            try { p.Action(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    /// <summary>
    /// Loads the scene a run opens with before its first frame: built and swapped in at once, as a frame's
    /// end would, so the first frame presented already draws it instead of an empty, black one.
    /// </summary>
    public void LoadFirstScene(string name)
    {
        if (Time.frameCount > 0) throw new InvalidOperationException("The first scene is loaded before the first frame; later loads go through SceneManager.");
        MakeCurrent();
        SceneManagement.Load(name, async: false);
        SceneManagement.ApplyPendingSwap();
    }

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds: input, Start, Update, routines, simulation,
    /// LateUpdate, drawing, end-of-frame routines, destroys, then a pending scene swap.
    /// </summary>
    public void Step(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "A frame cannot last a negative time.");
        MakeCurrent();
        Time.Advance(dt);
        RunPhase(FramePhase.Input);
        Behaviours.RunStarts();
        Behaviours.RunUpdates();
        Routines.RunFramePhase();
        Invokes.Run();
        SceneManagement.AdvanceAsyncLoads();
        RunPhase(FramePhase.Simulate);
        Behaviours.RunLateUpdates();
        RunPhase(FramePhase.Draw);
        Routines.RunEndOfFrame();
        RunDestroys();
        RunPhase(FramePhase.EndOfFrame);
        CollectIfDue();
        SceneManagement.ApplyPendingSwap();
    }

    internal void ScheduleDestroy(Object obj, float delay)
        => _destroys.Add(new PendingDestroy(obj, Time.timeAsDouble + Math.Max(0f, delay), Time.frameCount));

    private readonly List<Object> _due = new();
    private bool _destroying;

    private void RunDestroys()
    {
        // A frame stepped from inside an OnDestroy leaves its due objects for the next frame.
        if (_destroys.Count == 0 || _destroying) return;
        var now = Time.timeAsDouble;
        // The due objects are taken out first, in the order they were asked for, then destroyed: a
        // destroy may ask for more (its OnDestroy), which wait for a later frame. No garbage per frame.
        var kept = 0;
        for (var i = 0; i < _destroys.Count; i++)
        {
            var d = _destroys[i];
            if (d.Object.IsDestroyed) continue;
            if (d.DueTime <= now) { _due.Add(d.Object); continue; }
            _destroys[kept++] = d;
        }
        _destroys.RemoveRange(kept, _destroys.Count - kept);
        if (_due.Count == 0) return;
        _destroying = true;
        try
        {
            for (var i = 0; i < _due.Count; i++)
            {
                try { Object.DestroyImmediate(_due[i]); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }
        finally
        {
            _due.Clear();
            _destroying = false;
        }
    }

    /// <summary>Runs OnApplicationQuit on every live behaviour once, raises <see cref="Application.quitting"/>, and asks the loop to end.</summary>
    public void Quit(int exitCode = 0)
    {
        if (_quitting) return;
        _quitting = true;
        ExitCode = exitCode;
        MakeCurrent();
        foreach (var mb in Behaviours.AllLive())
            Lifecycle.SafeCall(mb, "OnApplicationQuit", mb.CallOnApplicationQuit);
        try { ApplicationEvents.RaiseQuitting(this); }
        catch (Exception ex) { Debug.LogException(ex); }
        QuitRequested = true;
    }

    internal IEnumerable<T> EnumerateComponents<T>(bool includeInactive) where T : class
    {
        foreach (var t in EnumerateAllTransforms(includeInactive))
            foreach (var c in t.gameObject.ComponentList)
                if (!c.IsDestroyed && c is T x) yield return x;
    }

    internal IEnumerable<Transform> EnumerateAllTransforms(bool includeInactive)
    {
        foreach (var scene in SceneManagement.LoadedScenes())
        {
            if (!includeInactive && !scene.IsLive) continue;
            foreach (var root in scene.RootsSnapshot())
            {
                if (root.IsDestroyed) continue;
                foreach (var t in root.transform.EnumerateTree(includeInactive)) yield return t;
            }
        }
    }

    public void Dispose()
    {
        foreach (var s in _services.Values)
            if (s is IDisposable d)
            {
                try { d.Dispose(); } catch (Exception ex) { Log.Write(LogLevel.Error, ex.ToString()); }
            }
        _services.Clear();
        Log.Dispose();
        if (t_current == this) t_current = null;
    }

    private readonly record struct PendingDestroy(Object Object, double DueTime, int Frame);
}
