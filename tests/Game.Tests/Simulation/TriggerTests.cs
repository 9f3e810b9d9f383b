/*
 * Drives the trigger's pull and release, and a coroutine tween step, one stepped frame at a time.
 * The rig supplies a gun and its trigger; the tests call OnPullStart and OnPullStop directly and
 * compare the part's pose with the rest pose read beforehand. The tween test instead collects the
 * values handed to its callback and counts frames until the routine ends.
 */
using Rifleworks.Testing;
using static Game.Tests.Simulation.FiringRig;

namespace Game.Tests.Simulation;

public class TriggerTests
{
    [Fact]
    public void A_pull_holds_the_trigger_clicks_and_swings_the_part_to_its_pulled_pose_in_an_eighth_of_a_second()
    {
        using var game = new TestGame();
        var rig = Make(game, enableFirst: true);
        var part = rig.Trigger.transform;
        var rest = part.localRotation;
        // The forward vector is a world direction, so the 20 degree turn multiplies the rest
        // rotation from the left.
        var pulled = Quaternion.CreateFromAxisAngle(part.forward, 20f * MathEx.DEG2RAD) * rest;
        var pulledAt = rig.Trigger.InitialLocalPosition + new Vector3(-0.01f, 0, 0);

        rig.Trigger.OnPullStart();
        Assert.True(rig.Gun.Triggering);
        Assert.Equal(1, rig.Gun.ShotsFired);
        Assert.Equal(1, Sounds("click"));
        game.StepFrames(7); // 8 steps of 1/60 × 8 reach the pose; the routine ends one frame later
        Assert.True(MathEx.Angle(part.localRotation, pulled) < 0.01f);
        Assert.True(Vector3.Distance(part.localPosition, pulledAt) < 1e-6f);

        rig.Trigger.OnPullStop();
        Assert.False(rig.Gun.Triggering);
        game.StepFrames(9);
        Assert.True(MathEx.Angle(part.localRotation, rest) < 0.01f);
        Assert.Equal(1, Sounds("click")); // the release is silent
    }

    [Fact]
    public void A_release_during_the_pull_reverses_from_the_pose_the_part_has_reached()
    {
        using var game = new TestGame();
        var rig = Make(game, enableFirst: true);
        var part = rig.Trigger.transform;
        var rest = part.localRotation;

        rig.Trigger.OnPullStart();
        game.StepFrames(3); // part way
        var between = MathEx.Angle(part.localRotation, rest);
        Assert.InRange(between, 2f, 18f);

        rig.Trigger.OnPullStop();
        // The first step back starts from where the part was, so it never jumps out to the pulled pose.
        var seen = new List<float>();
        // Each angle is read before its step, so the first sample catches a jump made inside
        // OnPullStop itself.
        for (var i = 0; i < 10; i++) { seen.Add(MathEx.Angle(part.localRotation, rest)); game.StepFrames(1); }
        Assert.All(seen, a => Assert.True(a <= between + 0.01f, $"{a} > {between}"));
        Assert.True(MathEx.Angle(part.localRotation, rest) < 0.01f);
    }

    [Fact]
    public void The_tween_step_ticks_from_the_frame_it_starts_to_exactly_one_and_ends_a_frame_later()
    {
        using var game = new TestGame(dt: 0.05f);
        game.Step(); // a frame time to step by
        // The button component only serves to run the coroutine.
        var host = new GameObject("Host").AddComponent<ColliderButton>();
        var ticks = new List<float>();
        var done = false;
        System.Collections.IEnumerator Run()
        {
            yield return Anim.MoveTowards(ticks.Add, 8f);
            done = true;
        }

        host.StartCoroutine(Run());
        Assert.Equal([0.4f], ticks);
        game.StepFrames(2);
        // Each tick adds 0.05 × 8 = 0.4; the third would reach 1.2 and is capped at 1.
        Assert.Equal(new[] { 0.4f, 0.8f, 1f }, ticks, new ToleranceComparer());
        Assert.False(done);
        game.Step();
        Assert.True(done);
        Assert.Equal(3, ticks.Count);
    }

    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        /// <summary>
        /// Floats within the tolerance count as equal, so they must share a hash code; a constant
        /// guarantees it.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
