using System.Collections;

/// <summary>Wraps one frame routine so that its end can be observed through <see cref="Done"/>.</summary>
public sealed class EnumeratorTask
{
    private readonly IEnumerator _task;

    public EnumeratorTask(IEnumerator task)
    {
        _task = task;
        Enumerator = Runner();
    }

    /// <summary>True once the wrapped routine has run to its end.</summary>
    public bool Done { get; private set; }

    /// <summary>The runner: hands over to the wrapped routine, then marks the task done.</summary>
    public IEnumerator Enumerator { get; }

    private IEnumerator Runner()
    {
        yield return _task;
        Done = true;
    }

    /// <summary>
    /// A routine that starts every routine at once as its own routine on <paramref name="handler"/>
    /// (in array order, within its first step) and ends when all have ended, tested once per frame.
    /// An absent array ends at once.
    /// </summary>
    public static IEnumerator MergeParallelTask(MonoBehaviour handler, IEnumerator[]? routines)
    {
        if (routines is null) yield break;
        var tasks = new EnumeratorTask[routines.Length];
        for (var i = 0; i < routines.Length; i++) tasks[i] = new EnumeratorTask(routines[i]);
        foreach (var t in tasks) handler.StartCoroutine(t.Enumerator);
        yield return new WaitUntil(() => AllDone(tasks));
    }

    // Asked once a frame while the routines run: a loop, no enumerator made each time.
    private static bool AllDone(EnumeratorTask[] tasks)
    {
        foreach (var t in tasks) if (!t.Done) return false;
        return true;
    }

    /// <summary>A routine that runs the routines one after another; an absent array ends at once.</summary>
    public static IEnumerator MergeSerialTask(IEnumerator[]? routines)
    {
        if (routines is null) yield break;
        foreach (var r in routines) yield return r;
    }
}
