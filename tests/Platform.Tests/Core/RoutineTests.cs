/*
 * Pins down on which frame routines and timed calls resume. Each test starts a local iterator on a
 * RoutineHost, steps a known number of frames and checks the frame numbers, counters or log lines
 * it left. A routine runs up to its first yield inside StartCoroutine, so many expected counts
 * include one step before any frame. The tests also cover what ends a routine: its host being
 * deactivated or destroyed, or an exception. Tests with delays set a frame time of 0.1 s, or rely
 * on sixty default frames making one second.
 */
using System.Collections;
using Rifleworks.Testing;

namespace Platform.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// The object is active at once, so routines can start straight away. The error test looks for
    /// its name, "host".
    /// </summary>
    private static RoutineHost Host() => new GameObject("host").AddComponent<RoutineHost>();

    [Fact]
    public void First_step_runs_inside_the_call_and_null_waits_one_frame()
    {
        using var game = new TestGame();
        var steps = new List<int>();
        IEnumerator R() { steps.Add(Time.frameCount); yield return null; steps.Add(Time.frameCount); yield return null; steps.Add(Time.frameCount); }
        // Moves to frame 1 first, so the first recorded number shows the frame of the call and not
        // just a zero.
        game.Step();
        Host().StartCoroutine(R());
        Assert.Equal([1], steps);
        game.StepFrames(2);
        Assert.Equal([1, 2, 3], steps);
    }

    [Fact]
    public void A_nested_routine_starts_at_once_and_its_parent_resumes_in_the_same_step()
    {
        using var game = new TestGame();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        // Yielding an iterator directly, without StartCoroutine, makes the parent wait for it.
        IEnumerator Outer() { log.Add("outer1"); yield return Inner(); log.Add("outer2"); }
        Host().StartCoroutine(Outer());
        Assert.Equal(["outer1", "inner1"], log);
        game.Step();
        // Both second lines appear after one step, so nesting costs no extra frame when the inner
        // routine ends.
        Assert.Equal(["outer1", "inner1", "inner2", "outer2"], log);
    }

    [Fact]
    public void Waiting_for_a_routine_resumes_when_it_ends()
    {
        using var game = new TestGame();
        var host = Host();
        var done = false;
        // The first null is reached inside the call, so frames 1 and 2 resume to another wait and
        // frame 3 runs off the end.
        IEnumerator Three() { yield return null; yield return null; yield return null; }
        IEnumerator Waiter(Coroutine c) { yield return c; done = true; }
        var c = host.StartCoroutine(Three());
        host.StartCoroutine(Waiter(c));
        game.StepFrames(2);
        Assert.False(done);
        game.Step();
        Assert.True(c.IsDone);
        // The waiter resumes in the very frame in which the awaited routine ends, not one later.
        Assert.True(done);
    }

    [Theory]
    [InlineData(true, 0)]   // already true: no frame
    [InlineData(false, 3)]  // becomes true on the third frame's test
    public void WaitUntil_tests_at_once_then_once_per_frame(bool initially, int framesToResume)
    {
        using var game = new TestGame();
        var tests = 0;
        // Minus one means not resumed, since 0 is a valid result when the condition holds at once.
        var resumed = -1;
        IEnumerator R()
        {
            yield return new WaitUntil(() => { tests++; return initially || Time.frameCount >= 3; });
            resumed = Time.frameCount;
        }
        Host().StartCoroutine(R());
        game.StepFrames(4);
        Assert.Equal(framesToResume, resumed);
        Assert.Equal(initially ? 1 : 4, tests); // once at the call, then frames 1, 2, 3
    }

    [Fact]
    public void WaitForSeconds_uses_game_time_and_zero_seconds_still_waits_for_a_later_frame()
    {
        using var game = new TestGame(dt: 0.1f);
        var at = new List<int>();
        IEnumerator R(float s) { yield return new WaitForSeconds(s); at.Add(Time.frameCount); }
        var h = Host();
        // Starts the waits at 0.1 s instead of zero. A delay measured from the start of the run
        // would end the 0.25 s wait on frame 3 and be noticed.
        game.Step();
        h.StartCoroutine(R(0f));
        h.StartCoroutine(R(0.25f));
        game.StepFrames(4);
        Assert.Equal([2, 4], at); // 0 s: next frame; 0.25 s from t=0.1: t>=0.35 at frame 4 (0.4)
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_of_the_same_frame()
    {
        using var game = new TestGame();
        var log = RecorderLog.Current;
        var go = new GameObject("R");
        go.AddComponent<Recorder>();
        var host = go.AddComponent<RoutineHost>();
        IEnumerator R() { yield return new WaitForEndOfFrame(); log.Add("eof"); }
        host.StartCoroutine(R());
        // Removes the Awake and OnEnable lines from setup, so the list holds one frame only.
        log.Clear();
        game.Step();
        Assert.Equal(["R:Start", "R:Update", "R:LateUpdate", "eof"], log);
    }

    [Fact]
    public void Routines_stop_with_deactivation_and_destruction_of_their_host()
    {
        using var game = new TestGame();
        var ticks = 0;
        // Never ends by itself, so if the ticks stop, the host stopped it.
        IEnumerator R() { while (true) { ticks++; yield return null; } }
        var a = Host();
        var b = Host();
        a.StartCoroutine(R());
        b.StartCoroutine(R());
        // One tick from each routine, both made inside StartCoroutine before any frame.
        Assert.Equal(2, ticks);
        a.gameObject.SetActive(false);
        Object.DestroyImmediate(b.gameObject);
        game.StepFrames(3);
        Assert.Equal(2, ticks);
        a.gameObject.SetActive(true);
        game.Step();
        Assert.Equal(2, ticks); // a stopped routine does not come back
    }

    [Fact]
    public void An_exception_ends_only_the_routine_that_threw()
    {
        using var game = new TestGame();
        var other = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine failed"); }
        IEnumerator Good() { while (true) { other++; yield return null; } }
        var h = Host();
        // Started before the good routine, so its exception in frame 1 comes while the other is
        // still waiting for its turn.
        var bad = h.StartCoroutine(Bad());
        h.StartCoroutine(Good());
        game.StepFrames(3);
        Assert.True(bad.IsDone);
        // One step inside the call and one in each of three frames, including the frame in which
        // the other routine failed.
        Assert.Equal(4, other);
        Assert.Contains(game.Errors, e => e.Contains("routine failed") && e.Contains("'host'"));
    }

    [Fact]
    public void Invoke_calls_once_after_the_delay_and_can_be_cancelled()
    {
        using var game = new TestGame(dt: 0.1f);
        var h = Host();
        var calls = 0;
        h.Invoke(() => calls++, 0.25f);
        // Two frames reach 0.2 s, short of 0.25 s, and the third reaches 0.3 s.
        game.StepFrames(2);
        Assert.Equal(0, calls);
        game.Step();
        Assert.Equal(1, calls);
        // Even a zero delay does not call at once, so there is still time to cancel it before the
        // next frame.
        h.Invoke(() => calls++, 0f);
        h.CancelInvoke();
        game.StepFrames(3);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Sixty frames make a second here, so 20000 frames put the clock near 333 s. Single-precision
    /// floats are about 0.00003 s apart there, enough for a rounded comparison to end the wait a
    /// frame early or late.
    /// </summary>
    [Theory]
    [InlineData("seconds", 0)]
    [InlineData("seconds", 20000)]
    [InlineData("invoke", 20000)]
    [InlineData("destroy", 20000)]
    public void A_timed_wait_of_one_second_ends_on_the_sixtieth_frame_however_long_the_run(string kind, int framesBefore)
    {
        using var game = new TestGame();
        game.StepFrames(framesBefore);
        var h = Host();
        var start = Time.frameCount;
        var endedAfter = -1;
        IEnumerator Wait() { yield return new WaitForSeconds(1f); endedAfter = Time.frameCount - start; }
        // Created in every case so the loop can test it, but only the "destroy" case schedules its
        // removal.
        var victim = new GameObject("victim");
        switch (kind)
        {
            case "seconds": h.StartCoroutine(Wait()); break;
            case "invoke": h.Invoke(() => endedAfter = Time.frameCount - start, 1f); break;
            default: Object.Destroy(victim, 1f); break;
        }
        // Stops as soon as the wait ends, or after 60 frames. An early end gives a smaller number
        // and a late one leaves -1, so both fail the check.
        for (var i = 0; i < 60 && endedAfter < 0 && !victim.IsDestroyed; i++)
        {
            game.Step();
            // Destruction has no callback to record the frame, so the loop reads it straight after
            // the step that removed the object.
            if (victim.IsDestroyed) endedAfter = Time.frameCount - start;
        }
        Assert.Equal(60, endedAfter);
    }
}
