/*
 * Tests easing curves, clip playback and the animator's state machine. The time step is fixed in
 * each playback test, so positions and state changes can be worked out frame by frame. EventLog
 * records the calls that a clip's events make by method name. Machine() builds the controller
 * shared by the animator tests: a trigger leads from Idle to Fire, and Fire leaves for Open or
 * Idle when its clip ends.
 */
using Rifleworks.Testing;

namespace Platform.Tests.Animation;

/// <summary>
/// Must sit on the object that plays the clip, since the events name just a method; Step shows that
/// an event can pass an integer.
/// </summary>
public sealed class EventLog : MonoBehaviour
{
    public readonly List<string> Calls = new();
    public void Click() => Calls.Add("Click");
    public void Step(int n) => Calls.Add("Step " + n);
}

public class AnimationTests
{
    [Fact]
    public void Every_easing_starts_at_zero_ends_at_one_and_clamps_outside()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Apply(ease, 0), 4);
            Assert.Equal(1f, Easing.Apply(ease, 1), 4);
            Assert.Equal(1f, Easing.Apply(ease, 2), 4);
        }
        // Midway values tell the curves apart: 0.5 squared is 0.25, and 1 - 0.5 cubed is 0.875.
        Assert.Equal(0.25f, Easing.Apply(Ease.InQuad, 0.5f), 4);
        Assert.Equal(0.875f, Easing.Apply(Ease.OutCubic, 0.5f), 4);
    }

    [Fact]
    public void A_clip_moves_its_child_by_path_fires_events_once_and_the_player_stops_at_its_end()
    {
        using var game = new TestGame(dt: 0.25f);
        var root = new GameObject("Slide");
        var log = root.AddComponent<EventLog>();
        var bolt = new GameObject("Bolt");
        bolt.transform.SetParent(root.transform);
        // The tween takes the child "Bolt" from 0 to -2 over one second. At 0.25 s a step, the
        // first frame gives -0.5, the second reaches the Click event at 0.5 s, and the fourth
        // reaches -2 and the Step event.
        var clip = new AnimationClip("Cycle")
            .Tween("Bolt", AnimatedProperty.LocalPositionX, 0, -2, 0, 1, Ease.Linear)
            .AddEvent(0.5f, nameof(EventLog.Click))
            .AddEvent(1f, nameof(EventLog.Step), 3);
        // Written with its namespace because plain Animation would mean the enclosing
        // Platform.Tests.Animation namespace here.
        var player = root.AddComponent<Platform.Animation>();
        // Keeps the frame stepped before Play from starting the clip and shifting the timings.
        player.playAutomatically = false;
        player.AddClip(clip, "Cycle");
        game.Step();
        Assert.True(player.Play("Cycle"));
        Assert.True(player.isPlaying);
        game.Step();
        Assert.Equal(-0.5f, bolt.transform.localPosition.X, 4);
        game.Step();
        Assert.Equal(["Click"], log.Calls);
        game.StepFrames(2);
        Assert.Equal(-2f, bolt.transform.localPosition.X, 4);
        Assert.Equal(["Click", "Step 3"], log.Calls);
        game.StepFrames(2);
        Assert.False(player.isPlaying);
        Assert.Equal(["Click", "Step 3"], log.Calls);
        Assert.False(player.Play("Missing"));
    }

    private static (Animator, GameObject) Machine()
    {
        // The Fire clip has an empty path and moves the anchored position of the object itself,
        // which takes a RectTransform.
        var go = new GameObject("Gun", typeof(RectTransform));
        var c = new AnimatorController("Gun");
        c.AddParameter("Fire", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Empty", AnimatorControllerParameterType.Bool);
        var idle = c.AddState("Idle", new AnimationClip("Idle") { length = 1, wrapMode = WrapMode.Loop });
        var fire = c.AddState("Fire", new AnimationClip("Fire").Tween("", AnimatedProperty.AnchoredPositionY, 0, 10, 0, 0.5f, Ease.Linear), speed: 2);
        c.AddState("Open", new AnimationClip("Open") { length = 1 });
        idle.AddTransition("Fire").When("Fire", AnimatorConditionMode.If);
        // Added before the exit without a condition. With Empty set both exits hold at the end of
        // the clip, and Open has to win.
        fire.AddTransition("Open", hasExitTime: true, exitTime: 1).When("Empty", AnimatorConditionMode.If);
        fire.AddTransition("Idle", hasExitTime: true, exitTime: 1);
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        return (a, go);
    }

    [Theory]
    [InlineData(false, "Idle")]
    [InlineData(true, "Open")]
    public void A_trigger_fires_a_state_whose_exit_goes_where_the_conditions_say(bool empty, string after)
    {
        using var game = new TestGame(dt: 0.05f);
        var (a, go) = Machine();
        game.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.SetBool("Empty", empty);
        a.SetTrigger("Fire");
        game.Step();
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Fire"), info.shortNameHash);
        // The state's length allows for its speed: a 0.5 s clip at speed 2 lasts 0.25 s.
        Assert.Equal(0.25f, info.length, 4);
        // Two frames of 0.05 s make 0.2 s of clip time, two fifths of the way from 0 to 10.
        game.StepFrames(2);
        // The state starts at 0 in the frame it is entered, then runs at twice the clip's rate.
        Assert.Equal(4f, ((RectTransform)go.transform).anchoredPosition.Y, 3);
        // Six frames after entry make 0.3 s, past the 0.25 s length, so the exit has been taken.
        game.StepFrames(4);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName(after), "expected " + after);
        // The trigger was used up by the transition it fired.
        game.StepFrames(10);
        Assert.False(a.GetCurrentAnimatorStateInfo(0).IsName("Fire"));
    }

    [Fact]
    public void Play_switches_at_once_and_cross_fade_blends_over_its_duration()
    {
        using var game = new TestGame(dt: 0.1f);
        var (a, _) = Machine();
        game.Step();
        a.Play(Animator.StringToHash("Open"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        a.CrossFade("Idle", 0.5f);
        Assert.True(a.IsInTransition(0));
        // Three frames give 0.3 s of the 0.5 s blend and six give 0.6 s, so neither check falls on
        // the exact end, where rounding could decide.
        game.StepFrames(3);
        Assert.True(a.IsInTransition(0));
        game.StepFrames(3);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // The animator's own speed also counts: the 1 s Idle clip at half speed lasts 2 s.
        a.speed = 0.5f;
        Assert.Equal(2f, a.GetCurrentAnimatorStateInfo(0).length, 4);
    }
}
