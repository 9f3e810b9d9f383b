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
        game.StepFrames(130);
        Assert.Equal(new Vector3(10, 0, 0), t.position);
        Assert.InRange(finished, 119, 121);
        Assert.Equal(finished, ticks);
        Assert.Null(GameObject.Find("LateCall"));
    }

    [Fact]
    public void A_rotation_within_a_tenth_of_a_degree_snaps_at_once_without_ticking()
    {
        using var game = new TestGame();
        var t = new GameObject("R").transform;
        var target = MathEx.Euler(0, 0.05f, 0);
        var ticks = 0;
        var done = false;
        TransformRoutine.Create(t.gameObject).RotateTransform(t, target, () => done = true, () => ticks++);
        Assert.True(done);
        Assert.Equal(0, ticks);
        Assert.Equal(0f, MathEx.Angle(target, t.rotation));
        Assert.Null(t.GetComponent<TransformRoutine>());
    }

    [Fact]
    public void LerpNormalized_rises_below_one_then_reports_exactly_one_then_finishes()
    {
        using var game = new TestGame();
        var values = new List<float>();
        var doneAfter = -1;
        TransformRoutine.Create().LerpNormalized(v => values.Add(v), () => doneAfter = values.Count, lerpSpeed: 6, startNormalized: 0, targetNormalized: 1.5f);
        game.StepFrames(60);
        Assert.True(values.Count > 3);
        Assert.Equal(1f, values[^1]);
        Assert.All(values.Take(values.Count - 1), v => Assert.True(v < 1f));
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second > p.First));
        Assert.Equal(values.Count, doneAfter);
    }

    [Fact]
    public void Delay_zero_fires_on_a_later_frame_and_a_kept_runner_can_be_reused()
    {
        using var game = new TestGame();
        var go = new GameObject("Keep");
        var r = TransformRoutine.Create(go, autoDestruct: false);
        var calls = 0;
        r.Delay(0, () => calls++);
        Assert.Equal(0, calls);
        game.Step();
        Assert.Equal(1, calls);
        r.Delay(0, () => calls++);
        game.Step();
        Assert.Equal(2, calls);
        Assert.NotNull(go.GetComponent<TransformRoutine>());
    }

    [Fact]
    public void Every_frame_call_without_terminate_fails_with_its_message()
    {
        using var game = new TestGame();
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
        TransformRoutine.Create().MoveNormalized(seen.Add, null, n => { samples.Add(n); return 2f; });
        game.StepFrames(3);
        Assert.Equal([0f, 0.5f], samples);
        Assert.Equal([0.5f, 1f], seen);
    }
}

public class LateCallTests
{
    [Fact]
    public void A_true_condition_runs_inside_Call()
    {
        using var game = new TestGame();
        var ran = false;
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
        LateCall.Create().Call(() => Time.frameCount - start >= 3, () => ranAt = Time.frameCount - start);
        game.StepFrames(2);
        Assert.Equal(-1, ranAt);
        Assert.NotNull(GameObject.Find("LateCall"));
        game.Step();
        Assert.Equal(3, ranAt);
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
        go.AddComponent<LateCall>().Call(() =>
        {
            tests++;
            if (conditionFails && tests == 2) throw new InvalidOperationException("condition broke");
            return tests >= 2;
        }, () => throw new InvalidOperationException("action broke"));
        game.StepFrames(4);
        Assert.Equal(2, tests);
        Assert.Contains(game.Errors, e => e.Contains(conditionFails ? "condition broke" : "action broke"));
        Assert.NotNull(go.GetComponent<LateCall>());
    }

    [Fact]
    public void Without_a_condition_nothing_is_called_and_the_component_stays()
    {
        using var game = new TestGame();
        var go = new GameObject("Host");
        go.AddComponent<LateCall>().Call(null, () => throw new InvalidOperationException());
        game.StepFrames(2);
        Assert.NotNull(go.GetComponent<LateCall>());
    }
}
