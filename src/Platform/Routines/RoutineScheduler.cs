/*
 * Keeps the unfinished routines in one list and moves them on by calling MoveNext on the
 * enumerator at the top of each one's stack. Advance does the stepping: when a yielded value means
 * waiting, it records the kind, frame, time or target in the Coroutine and returns. RunFramePhase
 * and RunEndOfFrame later read that record to decide whom to advance; the first serves every kind
 * of wait but end-of-frame. However a routine ends, IsDone is set and it leaves the list, which is
 * also what releases routines waiting on it.
 */
using System.Collections;

namespace Platform;

/// <summary>
/// Runs the frame routines of one host. A routine's first step runs inside StartCoroutine; a yielded
/// IEnumerator starts at once and its parent resumes in the same step when it ends; a yielded null or
/// WaitForSeconds resumes in a later frame; conditions are tested when yielded and then once per frame.
/// An exception ends only the routine that threw it.
/// </summary>
internal sealed class RoutineScheduler(GameHost host)
{
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// The phases walk a snapshot because a step may start or stop routines and so change _running.
    /// </summary>
    private readonly SnapshotBuffer<Coroutine> _snapshot = new();
    private const int MAX_NESTING = 1000;

    public int Count => _running.Count;

    public Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        // A refused routine comes back already done and with no step run, so a parent that yields
        // it carries on at once.
        if (owner.IsDestroyed || !owner.IsAttached || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogError($"Routine not started: '{owner.name}' is inactive or destroyed.", owner);
            c.IsDone = true;
            return c;
        }
        // Added before its first step, so that a routine that ends or fails within Advance is
        // found and removed again.
        _running.Add(c);
        Advance(c);
        return c;
    }

    public void Stop(Coroutine c)
    {
        c.IsDone = true;
        c.Stack.Clear();
        _running.Remove(c);
    }

    public void Stop(MonoBehaviour owner, IEnumerator routine)
    {
        // Loops over a copy, as Stop removes from _running. Matching an enumerator nested anywhere
        // in the stack stops the whole routine, parents included.
        foreach (var c in _running.ToArray())
            if (c.Host == owner && (c.Root == routine || c.Stack.Contains(routine))) Stop(c);
    }

    public void StopAll(MonoBehaviour owner)
    {
        if (_running.Count == 0) return;
        // Backwards, so RemoveAt shifts only entries already visited.
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var c = _running[i];
            if (c.Host != owner) continue;
            c.IsDone = true;
            c.Stack.Clear();
            _running.RemoveAt(i);
        }
    }

    /// <summary>Stops the routines of every behaviour on the given objects (deactivation, destroy).</summary>
    public void StopAllOn(HashSet<GameObject> objects)
    {
        if (_running.Count == 0) return;
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var c = _running[i];
            // A detached host is tested first and its routines stop whichever objects were given.
            if (!c.Host.IsAttached || objects.Contains(c.Host.gameObject))
            {
                c.IsDone = true;
                c.Stack.Clear();
                _running.RemoveAt(i);
            }
        }
    }

    public void RunFramePhase()
    {
        if (_running.Count == 0) return;
        var frame = host.Time.frameCount;
        var snapshot = _snapshot.Take(_running);
        try
        {
            foreach (var c in snapshot)
            {
                // A routine advanced earlier in this pass may have stopped this one.
                if (c.IsDone) continue;
                if (ReadyInFramePhase(c, frame)) Advance(c);
            }
        }
        finally { _snapshot.Release(); }
    }

    public void RunEndOfFrame()
    {
        if (_running.Count == 0) return;
        // Advance reads this flag to push an end-of-frame wait yielded during this phase to the
        // next frame; the outer finally resets it even if the phase throws.
        host.Time.InEndOfFrame = true;
        try
        {
            var frame = host.Time.frameCount;
            var snapshot = _snapshot.Take(_running);
            try
            {
                foreach (var c in snapshot)
                    if (!c.IsDone && c.Wait == Coroutine.WaitKind.EndOfFrame && c.WaitFrame <= frame) Advance(c);
            }
            finally { _snapshot.Release(); }
        }
        finally { host.Time.InEndOfFrame = false; }
    }

    private bool ReadyInFramePhase(Coroutine c, int frame)
    {
        switch (c.Wait)
        {
            // The strict comparison keeps a routine from resuming in the frame it yielded in:
            // yielded in frame 7, 7 < 7 fails and it resumes in frame 8.
            case Coroutine.WaitKind.NextFrame: return c.WaitFrame < frame;
            case Coroutine.WaitKind.Seconds: return c.WaitFrame < frame && host.Time.timeAsDouble >= c.WaitUntilTime;
            case Coroutine.WaitKind.RealSeconds: return c.WaitFrame < frame && host.Time.unscaledTimeAsDouble >= c.WaitUntilTime;
            case Coroutine.WaitKind.Custom:
                // Advance already tested the condition in the frame it was yielded, so the next
                // test belongs to a later frame.
                if (c.WaitFrame >= frame) return false;
                try { return !((CustomYieldInstruction)c.WaitTarget!).keepWaiting; }
                catch (Exception ex) { Fail(c, ex); return false; }
            // No frame test here: a waiter visited after its target ends resumes in the same pass,
            // one visited before it in the next.
            case Coroutine.WaitKind.Routine: return ((Coroutine)c.WaitTarget!).IsDone;
            case Coroutine.WaitKind.Async: return ((AsyncOperation)c.WaitTarget!).isDone;
            default: return false;
        }
    }

    /// <summary>
    /// Ends the whole stack, so a parent enumerator cannot catch what a nested one threw.
    /// </summary>
    private void Fail(Coroutine c, Exception ex)
    {
        Debug.LogException(ex, c.Host);
        Stop(c);
    }

    /// <summary>Runs the routine until it waits or ends.</summary>
    private void Advance(Coroutine c)
    {
        // While a routine is stepping its wait is None, which neither phase treats as ready, so a
        // phase run from inside the step cannot enter it again.
        c.Wait = Coroutine.WaitKind.None;
        c.WaitTarget = null;
        while (!c.IsDone && c.Stack.Count > 0)
        {
            var top = c.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex) { Fail(c, ex); return; }
            // The step may have stopped its own routine, which empties the stack; Pop would then
            // throw.
            if (c.IsDone) return;
            if (!moved)
            {
                c.Stack.Pop();
                continue;
            }
            var frame = host.Time.frameCount;
            switch (top.Current)
            {
                case null:
                    c.Wait = Coroutine.WaitKind.NextFrame; c.WaitFrame = frame; return;
                case IEnumerator nested:
                    // The root counts too, so up to 1000 enumerators can be stacked; one more
                    // fails the routine instead of letting endless recursion fill memory.
                    if (c.Stack.Count >= MAX_NESTING) { Fail(c, new InvalidOperationException("Routines nested too deeply.")); return; }
                    c.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    // Yielding 0.5 at time 2.0 in frame 10 gives 2.5, met by the first frame after
                    // 10 whose time has reached it. Zero or negative seconds still wait for the
                    // next frame.
                    c.Wait = Coroutine.WaitKind.Seconds; c.WaitFrame = frame; c.WaitUntilTime = host.Time.timeAsDouble + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    c.Wait = Coroutine.WaitKind.RealSeconds; c.WaitFrame = frame; c.WaitUntilTime = host.Time.unscaledTimeAsDouble + w.Seconds; return;
                case WaitForEndOfFrame:
                    c.Wait = Coroutine.WaitKind.EndOfFrame;
                    // Yielded in frame 10 before the end phase, it resumes in that frame's end
                    // phase; yielded during the phase, it gets 11 and resumes one frame on.
                    c.WaitFrame = host.Time.InEndOfFrame ? frame + 1 : frame;
                    return;
                case CustomYieldInstruction custom:
                    bool keep;
                    try { keep = custom.keepWaiting; }
                    catch (Exception ex) { Fail(c, ex); return; }
                    if (!keep) continue;
                    c.Wait = Coroutine.WaitKind.Custom; c.WaitFrame = frame; c.WaitTarget = custom; return;
                case Coroutine other:
                    if (other.IsDone || other == c) continue;
                    c.Wait = Coroutine.WaitKind.Routine; c.WaitTarget = other; return;
                case AsyncOperation op:
                    if (op.isDone) continue;
                    c.Wait = Coroutine.WaitKind.Async; c.WaitTarget = op; return;
                // Any other value, such as a number, waits one frame just as null does.
                default:
                    c.Wait = Coroutine.WaitKind.NextFrame; c.WaitFrame = frame; return;
            }
        }
        // Reached with IsDone false only when the last enumerator ran out; Stop has done this work
        // in the other case.
        if (!c.IsDone)
        {
            c.IsDone = true;
            _running.Remove(c);
        }
    }
}
