/*
 * Checks the frame-driven helpers TransformRoutine and LateCall by stepping a TestGame and
 * comparing the frame in which callbacks arrive. Durations are turned into frame counts: at the
 * default step, 60 frames make one second. Tests that pass their own dt use 0.25 so that the
 * values reported are exact binary fractions. Several tests also look for an object named LateCall
 * or for the component itself, to show whether the runner was removed after its work.
 */
using Rifleworks.Testing;

namespace Game.Tests.Core;

public class TweenTests
{
    [Fact]
    public void MoveTransform_covers_ten_units_at_speed_five_in_two_seconds_ticking_each_frame()
    {
        using var game = new TestGame();
        var t = new GameObject("M").transform;
        var ticks = 0;
        var finished = -1;
        var r = TransformRoutine.Create();
        r.MoveTransform(t, new Vector3(10, 0, 0), () => finished = Time.frameCount, () => ticks++);
        // Ten units at five a second take 2 seconds, or 120 frames; the extra ten leave room for
        // the end and the removal of the runner.
        game.StepFrames(130);
        Assert.Equal(new Vector3(10, 0, 0), t.position);
        // Adding up many small float steps may end the move one frame early or late, hence a
        // range.
        Assert.InRange(finished, 119, 121);
        // The move starts in frame 0, so equal numbers mean one tick per frame, including the
        // last.
        Assert.Equal(finished, ticks);
        Assert.Null(GameObject.Find("LateCall"));
    }

    [Fact]
    public void A_rotation_within_a_tenth_of_a_degree_snaps_at_once_without_ticking()
    {
        using var game = new TestGame();
        var t = new GameObject("R").transform;
        // The turn is 0.05 degrees, half of the 0.1 degree limit, so it completes inside the call
        // and no step is needed.
        var target = MathEx.Euler(0, 0.05f, 0);
        var ticks = 0;
        var done = false;
        TransformRoutine.Create(t.gameObject).RotateTransform(t, target, () => done = true, () => ticks++);
        Assert.True(done);
        Assert.Equal(0, ticks);
        Assert.Equal(0f, MathEx.Angle(target, t.rotation));
        // The runner was added to the moved object itself, so only the component may go and the
        // object must stay.
        Assert.Null(t.GetComponent<TransformRoutine>());
    }

    [Fact]
    public void Local_moves_and_turns_work_in_the_parents_space_and_end_exactly_on_their_targets()
    {
        using var game = new TestGame();
        game.Step();
        var parent = new GameObject("Parent").transform;
        parent.position = new Vector3(100, 0, 0);
        // The parent is both shifted and turned, so a mix-up of local and world space would give a
        // different position or rotation.
        parent.rotation = MathEx.Euler(0, 90, 0);
        var child = new GameObject("Child").transform;
        child.SetParent(parent, false);
        var moved = -1;
        var turned = -1;
        // One frame has already passed, so durations are measured from this frame and not from
        // zero.
        var start = Time.frameCount;
        var target = MathEx.Euler(0, 0, 45);
        TransformRoutine.Create().MoveTransformLocal(child, new Vector3(0, 1, 0), () => moved = Time.frameCount - start);
        TransformRoutine.Create().RotateTransform(child, target, () => turned = Time.frameCount - start, speed: 90, space: Space.Self);
        game.StepFrames(40);
        Assert.Equal(new Vector3(0, 1, 0), child.localPosition);
        Assert.Equal(target, child.localRotation);
        Assert.Equal(12, moved);   // 1 unit at 5 units a second
        Assert.Equal(30, turned);  // 45 degrees at 90 degrees a second
        // The child's turn must leave the parent's rotation as it was.
        Assert.Equal(0f, MathEx.Angle(MathEx.Euler(0, 90, 0), parent.rotation));
    }

    [Fact]
    public void LerpNormalized_rises_below_one_then_reports_exactly_one_then_finishes()
    {
        using var game = new TestGame();
        var values = new List<float>();
        var doneAfter = -1;
        // The target of 1.5 lies beyond 1, yet the reported values must stop at exactly 1.
        TransformRoutine.Create().LerpNormalized(v => values.Add(v), () => doneAfter = values.Count, lerpSpeed: 6, startNormalized: 0, targetNormalized: 1.5f);
        game.StepFrames(60);
        Assert.True(values.Count > 3);
        Assert.Equal(1f, values[^1]);
        Assert.All(values.Take(values.Count - 1), v => Assert.True(v < 1f));
        // Pairs each value with the one after it, so a single repeat or drop fails the test.
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second > p.First));
        // The count taken in the finish callback equals the final count, so the value 1 was
        // reported before finishing and nothing followed it.
        Assert.Equal(values.Count, doneAfter);
    }

    [Fact]
    public void Delay_zero_fires_on_a_later_frame_and_a_kept_runner_can_be_reused()
    {
        using var game = new TestGame();
        var go = new GameObject("Keep");
        // With autoDestruct off, the component stays after its first delay, and the same reference
        // can start a second one.
        var r = TransformRoutine.Create(go, autoDestruct: false);
        var calls = 0;
        r.Delay(0, () => calls++);
        // Even a delay of zero does not fire inside the call; the callback waits for the next
        // step.
        Assert.Equal(0, calls);
        game.Step();
        Assert.Equal(1, calls);
        r.Delay(0, () => calls++);
        game.Step();
        Assert.Equal(2, calls);
        Assert.NotNull(go.GetComponent<TransformRoutine>());
    }

    [Theory]
    [InlineData(0, 1f, 60)]
    [InlineData(131, 1f, 60)]
    [InlineData(20000, 1f, 60)]
    [InlineData(20000, 0.5f, 30)]
    public void Delay_ends_on_the_frame_its_seconds_are_up_however_long_the_game_has_run(int framesBefore, float seconds, int frames)
    {
        using var game = new TestGame();
        // The start is moved as far as 20000 frames in, so a delay that depended on the size of
        // the running clock would end on another frame.
        game.StepFrames(framesBefore);
        var start = Time.frameCount;
        var endedAfter = -1;
        TransformRoutine.Create().Delay(seconds, () => endedAfter = Time.frameCount - start);
        // Stopping one frame short proves the delay is not early; the single step after it proves
        // it is not late. For 0.5 seconds these are frames 29 and 30.
        game.StepFrames(frames - 1);
        Assert.Equal(-1, endedAfter);
        game.Step();
        Assert.Equal(frames, endedAfter);
    }

    [Fact]
    public void Every_frame_call_without_terminate_fails_with_its_message()
    {
        using var game = new TestGame();
        // The first argument is the missing terminate condition; the error is expected during the
        // call, before any step.
        TransformRoutine.Create().CallRoutineForEveryFrame(null, () => { });
        Assert.Contains(game.Errors, e => e.Contains("Terminate Action important to Call this Coroutine"));
    }

    [Fact]
    public void Stopping_manually_finishes_without_the_callback()
    {
        using var game = new TestGame();
        var r = TransformRoutine.Create();
        var called = false;
        r.Delay(5, () => called = true);
        r.StopRoutineManually();
        // The frames cover more than 6 seconds, past the 5 second delay, so a callback that was
        // still pending would have fired.
        game.StepFrames(400);
        Assert.False(called);
        Assert.Null(GameObject.Find("LateCall"));
    }

    [Fact]
    public void MoveNormalized_samples_the_curve_at_the_previous_value()
    {
        using var game = new TestGame(dt: 0.25f);
        var seen = new List<float>();
        var samples = new List<float>();
        game.Step();
        // The rate is a constant 2, so each step adds 2 x 0.25 = 0.5. The curve is asked at 0 and
        // then at 0.5, the values before each step, and never at 1.
        TransformRoutine.Create().MoveNormalized(seen.Add, null, n => { samples.Add(n); return 2f; });
        game.StepFrames(3);
        Assert.Equal([0f, 0.5f], samples);
        Assert.Equal([0.5f, 1f], seen);
    }

    [Fact]
    public void MoveNormalized_takes_an_editor_made_curve_and_runs_at_rate_one_without_one()
    {
        using var game = new TestGame(dt: 0.25f);
        game.Step();
        var shaped = new List<float>();
        var plain = new List<float>();
        var ends = new List<string>();
        // Slow at the start, fast from the middle on.
        TransformRoutine.Create().MoveNormalized(shaped.Add, () => ends.Add("shaped"), new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.25f, 2)), 2f);
        // Without a curve a step is 1 x 0.25, which takes four frames to reach 1, so this runner
        // finishes after the shaped one.
        TransformRoutine.Create().MoveNormalized(plain.Add, () => ends.Add("plain"));
        game.StepFrames(5);
        Assert.Equal([0.5f, 1f], shaped);
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], plain);
        Assert.Equal(["shaped", "plain"], ends);
    }
}

public class LateCallTests
{
    [Fact]
    public void A_true_condition_runs_inside_Call()
    {
        using var game = new TestGame();
        var ran = false;
        // No frame is stepped; the condition is tested once during Call and the action follows
        // directly.
        LateCall.Create().Call(() => true, () => ran = true);
        Assert.True(ran);
    }

    [Fact]
    public void A_condition_true_after_three_frames_runs_then_and_its_object_goes_at_that_frame_end()
    {
        using var game = new TestGame();
        var frames = 0;
        var ranAt = -1;
        game.Step();
        var start = Time.frameCount;
        // Counted from the starting frame, the condition is false inside Call and in the next two
        // frames, and true in the third.
        LateCall.Create().Call(() => Time.frameCount - start >= 3, () => ranAt = Time.frameCount - start);
        game.StepFrames(2);
        Assert.Equal(-1, ranAt);
        Assert.NotNull(GameObject.Find("LateCall"));
        game.Step();
        Assert.Equal(3, ranAt);
        // The object is already gone when the step returns, so its removal belongs to the frame in
        // which the action ran.
        Assert.Null(GameObject.Find("LateCall"));
        _ = frames;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failing_condition_or_action_ends_the_wait_and_the_component_stays(bool conditionFails)
    {
        using var game = new TestGame();
        var go = new GameObject("Host");
        var tests = 0;
        // Call makes the first test, which is false, and the next frame makes the second. That one
        // either throws or returns true and lets the action throw.
        go.AddComponent<LateCall>().Call(() =>
        {
            tests++;
            if (conditionFails && tests == 2) throw new InvalidOperationException("condition broke");
            return tests >= 2;
        }, () => throw new InvalidOperationException("action broke"));
        game.StepFrames(4);
        // Four frames pass but the count stays at 2, so the failure ended the wait and nothing is
        // tried again.
        Assert.Equal(2, tests);
        Assert.Contains(game.Errors, e => e.Contains(conditionFails ? "condition broke" : "action broke"));
        Assert.NotNull(go.GetComponent<LateCall>());
    }

    [Fact]
    public void Without_a_condition_nothing_is_called_and_the_component_stays()
    {
        using var game = new TestGame();
        var go = new GameObject("Host");
        var called = false;
        // The action would both set the flag and log an error if it ran, so the two checks below
        // catch a call in either way.
        go.AddComponent<LateCall>().Call(null, () => { called = true; throw new InvalidOperationException(); });
        game.StepFrames(2);
        Assert.False(called);
        Assert.Empty(game.Errors);
        Assert.NotNull(go.GetComponent<LateCall>());
    }
}
