/*
 * Tests the state machine of a panel that moves between Hide, ShowAnimation, Show and
 * HideAnimation. Panel() builds a hidden panel with chosen clip lengths, and Record() collects the
 * ShowStateChanged values raised from then on. Calls without animation must finish before they
 * return, while animated ones finish in a later frame, once the clock has passed the clip's
 * length. Tests that count frames therefore fix dt and step the game by hand. The remaining cases
 * cover refused calls, a missing animator or state, and an object whose active flag disagrees with
 * its state.
 */
using Game.Ui;
using Rifleworks.Testing;

namespace Game.Tests.Ui;

public class ShowHidableTests
{
    /// <summary>A hidden panel (inactive object) whose animator has "Show" and "Hide" states of the given lengths.</summary>
    internal static ShowHidable Panel(float? showLength = 0.5f, float? hideLength = 1f, bool withAnimator = true)
    {
        // The object is made inactive before the component is added, so the panel's hidden state
        // and its object agree from the start.
        var go = new GameObject("Panel");
        go.SetActive(false);
        var panel = go.AddComponent<ShowHidable>();
        if (!withAnimator) return panel;
        var anim = go.AddComponent<Animator>();
        var controller = new AnimatorController("Panel");
        controller.AddState("Idle", new AnimationClip("Idle"));
        // Null leaves the state out altogether, while 0 still adds a state with an empty length;
        // the tests rely on that difference.
        if (showLength is { } s) controller.AddState("Show", new AnimationClip("Show") { length = s });
        if (hideLength is { } h) controller.AddState("Hide", new AnimationClip("Hide") { length = h });
        anim.runtimeAnimatorController = controller;
        panel.anim = anim;
        return panel;
    }

    /// <summary>
    /// Only changes after this call are recorded, so a test that calls it after Show sees just the
    /// later ones. The sender check runs inside the event, so a wrong sender fails the test at the
    /// moment of raising.
    /// </summary>
    private static List<bool> Record(ShowHidable panel)
    {
        var changes = new List<bool>();
        panel.ShowStateChanged += (sender, active) => { Assert.Same(panel, sender); changes.Add(active); };
        return changes;
    }

    [Fact]
    public void Show_without_animation_activates_raises_once_and_calls_back_before_returning()
    {
        using var game = new TestGame();
        var panel = Panel();
        var changes = Record(panel);
        var called = false;
        // The callback checks the object itself, which proves that activation comes before the
        // call back. No frame is stepped, so called can only become true inside Show.
        panel.Show(false, () => { called = true; Assert.True(panel.gameObject.activeSelf); });
        Assert.True(called);
        Assert.True(panel.Showing);
        Assert.Equal(ShowState.Show, panel.CurrentShowState);
        Assert.Equal([true], changes);
    }

    [Fact]
    public void Hide_without_animation_deactivates_then_calls_back()
    {
        using var game = new TestGame();
        var panel = Panel();
        panel.Show(false, null);
        var changes = Record(panel);
        // Starts as true so that a callback that never runs fails the test too.
        var activeInCallback = true;
        panel.Hide(false, () => activeInCallback = panel.gameObject.activeSelf);
        Assert.False(activeInCallback);
        Assert.False(panel.Showing);
        Assert.Equal(ShowState.Hide, panel.CurrentShowState);
        Assert.Equal([false], changes);
    }

    [Fact]
    public void Animated_hide_keeps_the_panel_up_until_the_first_frame_after_its_length()
    {
        // A quarter second is exact in binary, so four steps add up to exactly 1 s and the test
        // can tell reaching the target from passing it. The hide completes at the fifth step, at
        // 1.25 s.
        using var game = new TestGame(dt: 0.25f);
        var panel = Panel(hideLength: 1f);
        panel.Show(false, null);
        game.Step();
        var changes = Record(panel);
        var done = 0;
        panel.Hide(true, () => done++);
        for (var i = 0; i < 4; i++)
        {
            // One second of frames: the clock reaches the target but is not past it yet.
            Assert.Equal(ShowState.HideAnimation, panel.CurrentShowState);
            Assert.True(panel.gameObject.activeSelf);
            game.Step();
        }
        Assert.Equal(0, done);
        game.Step();
        Assert.Equal(1, done);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(ShowState.Hide, panel.CurrentShowState);
        Assert.Equal([false], changes);
    }

    [Fact]
    public void Zero_length_show_completes_on_the_next_frame_not_inside_show()
    {
        using var game = new TestGame();
        var panel = Panel(showLength: 0f);
        var done = 0;
        // With length 0 the target time is the current time, and completion needs a later clock,
        // so the callback waits for the next frame. The extra frames at the end check that it does
        // not run again.
        panel.Show(true, () => done++);
        Assert.Equal(0, done);
        Assert.Equal(ShowState.ShowAnimation, panel.CurrentShowState);
        Assert.True(panel.Showing);
        game.Step();
        Assert.Equal(1, done);
        Assert.Equal(ShowState.Show, panel.CurrentShowState);
        game.StepFrames(3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Show_that_the_animator_cannot_play_stays_in_show_animation()
    {
        using var game = new TestGame();
        // Without a "Show" state there is no length to wait for, so the callback never gets
        // scheduled in these ten frames. The panel still counts as showing, because Showing is
        // true during ShowAnimation as well.
        var panel = Panel(showLength: null);
        var done = 0;
        panel.Show(true, () => done++);
        game.StepFrames(10);
        Assert.Equal(0, done);
        Assert.Equal(ShowState.ShowAnimation, panel.CurrentShowState);
        Assert.True(panel.Showing);
    }

    [Fact]
    public void Exit_hides_with_the_animation_and_no_callback()
    {
        using var game = new TestGame(dt: 0.25f);
        var panel = Panel(hideLength: 0.5f);
        panel.Show(false, null);
        panel.Exit();
        Assert.Equal(ShowState.HideAnimation, panel.CurrentShowState);
        Assert.True(panel.gameObject.activeSelf);
        // The clip ends at 0.5 s, which the second step only reaches; the third, at 0.75 s, is the
        // first one past it.
        game.StepFrames(3);
        Assert.Equal(ShowState.Hide, panel.CurrentShowState);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void Without_an_animator_animated_calls_complete_at_once()
    {
        using var game = new TestGame();
        var panel = Panel(withAnimator: false);
        var done = 0;
        // No animator was assigned, so the animated call takes the immediate path: the callback
        // has run and the state is final without a frame.
        panel.Show(true, () => done++);
        Assert.Equal((1, ShowState.Show), (done, panel.CurrentShowState));
        panel.Hide(true, () => done++);
        Assert.Equal((2, ShowState.Hide), (done, panel.CurrentShowState));
        Assert.False(panel.Showing);
    }

    [Fact]
    public void Showing_twice_or_hiding_a_hidden_panel_is_refused_and_changes_nothing()
    {
        using var game = new TestGame();
        var panel = Panel();
        // Refused because the object is inactive as well as in the Hide state. An active object in
        // the same state may be hidden, as a later test shows.
        Assert.Throws<InvalidOperationException>(() => panel.Hide(false, null));
        Assert.Equal(ShowState.Hide, panel.CurrentShowState);
        panel.Show(false, null);
        var changes = Record(panel);
        var ex = Assert.Throws<InvalidOperationException>(() => panel.Show(false, null));
        // The message ends with the name of the object, which tells the reader of a log which
        // panel was misused.
        Assert.EndsWith("Panel", ex.Message);
        Assert.Equal(ShowState.Show, panel.CurrentShowState);
        Assert.Empty(changes);
    }

    [Fact]
    public void Show_is_refused_while_the_hide_animation_plays()
    {
        using var game = new TestGame(dt: 0.25f);
        var panel = Panel(hideLength: 1f);
        panel.Show(false, null);
        panel.Hide(true, null);
        // Only 0.25 s of the 1 s hide has passed, so the panel is still active but on its way out.
        game.Step();
        Assert.Throws<InvalidOperationException>(() => panel.Show(false, null));
        Assert.Equal(ShowState.HideAnimation, panel.CurrentShowState);
    }

    [Fact]
    public void A_hide_during_the_show_animation_wins_and_the_panel_can_be_shown_again()
    {
        using var game = new TestGame(dt: 0.25f);
        var panel = Panel(showLength: 0.5f, hideLength: 1f);
        var shown = 0; var hidden = 0;
        panel.Show(true, () => shown++);
        game.Step();
        panel.Hide(true, () => hidden++);
        // Eight steps make 2 s, well past both the 0.5 s show and the 1 s hide. The show's
        // callback would have run by now if the hide had not cancelled it.
        game.StepFrames(8);
        Assert.Equal((0, 1), (shown, hidden));
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(ShowState.Hide, panel.CurrentShowState);
        panel.Show(false, () => shown++);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void An_active_panel_in_the_hidden_state_deactivates_at_the_first_hide()
    {
        using var game = new TestGame();
        // The object stays active, yet the component starts in the Hide state, since the state is
        // not read from the active flag.
        var go = new GameObject("Open");
        var panel = go.AddComponent<ShowHidable>();
        Assert.Equal(ShowState.Hide, panel.CurrentShowState);
        var done = 0;
        panel.Hide(false, () => done++);
        Assert.False(go.activeSelf);
        Assert.Equal(1, done);
    }

    [Fact]
    public void An_animated_first_hide_of_an_active_panel_in_the_hidden_state_completes_at_once()
    {
        using var game = new TestGame();
        var panel = Panel(hideLength: 0.5f);
        panel.gameObject.SetActive(true);
        var changes = Record(panel);
        var done = 0;
        // The state is already Hide, so there is nothing to animate from: the object is
        // deactivated and the callback runs at once, although a "Hide" clip exists. No LateCall
        // may remain on the panel, and a later Show must still work.
        panel.Hide(true, () => done++);
        Assert.Equal((1, ShowState.Hide), (done, panel.CurrentShowState));
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal([false], changes);
        Assert.Empty(game.Errors);
        Assert.Null(panel.GetComponent<LateCall>());
        panel.Show(false, null);
        Assert.Equal(ShowState.Show, panel.CurrentShowState);
    }
}
