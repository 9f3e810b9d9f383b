/*
 * Pins down when and in what order behaviours receive their hooks. Most tests build small trees of
 * Recorder components, change activity, step frames or destroy objects, and compare the shared log
 * with an exact list. The log is cleared between stages so that each list shows only what the last
 * action caused. Other tests cover delayed destruction, errors in Update, quitting, per-run
 * statics and frame hooks. The log belongs to the current run, so a TestGame is created before it
 * is read.
 */
using Rifleworks.Testing;

namespace Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The order inside matters: activity and parent are settled before the recorder is added, so
    /// an inactive node, or one under an inactive parent, logs nothing, and an active one wakes in
    /// its final place.
    /// </summary>
    private static GameObject Node(string name, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (!active) go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.AddComponent<Recorder>();
        return go;
    }

    [Fact]
    public void Hooks_run_in_tree_order_with_awake_and_enable_together()
    {
        using var game = new TestGame();
        var log = RecorderLog.Current;
        var holder = new GameObject("holder");
        // Keeps the whole tree silent while it is built, so the activation below wakes all of it
        // at once.
        holder.SetActive(false);
        var a = Node("A", holder.transform);
        var b = Node("B", a.transform);
        var c = Node("C", holder.transform);
        // A second recorder on the same object would also log as "B", so the tag tells them apart.
        b.AddComponent<Recorder>().Tag = "B2";
        Assert.Empty(log);

        holder.SetActive(true);
        // Each component gets its pair of hooks before the next one wakes, and B's components come
        // before A's sibling C.
        Assert.Equal(["A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable", "B2:Awake", "B2:OnEnable", "C:Awake", "C:OnEnable"], log);

        log.Clear();
        game.Step();
        // Frame hooks go phase by phase instead: every Start comes before the first Update, and
        // every Update before the first LateUpdate.
        Assert.Equal(["A:Start", "B:Start", "B2:Start", "C:Start", "A:Update", "B:Update", "B2:Update", "C:Update",
            "A:LateUpdate", "B:LateUpdate", "B2:LateUpdate", "C:LateUpdate"], log);

        log.Clear();
        a.SetActive(false);
        Assert.Equal(["A:OnDisable", "B:OnDisable", "B2:OnDisable"], log);

        log.Clear();
        a.SetActive(true);
        Assert.Equal(["A:OnEnable", "B:OnEnable", "B2:OnEnable"], log); // Awake only once
    }

    [Fact]
    public void Awake_runs_for_a_disabled_behaviour_but_enable_and_start_wait_until_it_is_enabled()
    {
        using var game = new TestGame();
        var log = RecorderLog.Current;
        var go = new GameObject("X");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Disabled while its object is inactive, so the activation below finds a behaviour that
        // may wake but not be enabled.
        r.enabled = false;
        go.SetActive(true);
        game.Step();
        Assert.Equal(["X:Awake"], log);
        r.enabled = true;
        game.Step();
        // Enabling triggers OnEnable, and Start follows in the next frame ahead of Update. Awake
        // is not repeated.
        Assert.Equal(["X:Awake", "X:OnEnable", "X:Start", "X:Update", "X:LateUpdate"], log);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_immediate_destroy_does_not()
    {
        using var game = new TestGame();
        var log = RecorderLog.Current;
        var parent = Node("P");
        Node("K", parent.transform);
        game.Step();
        log.Clear();

        Object.Destroy(parent);
        // Destroy only schedules the removal, so the object is still usable here and gets one more
        // Update and LateUpdate.
        Assert.False(parent.IsDestroyed);
        game.Step();
        Assert.True(parent.IsDestroyed);
        // The whole tree is disabled before the first OnDestroy, so no part is destroyed while
        // another is still enabled.
        Assert.Equal(["P:Update", "K:Update", "P:LateUpdate", "K:LateUpdate", "P:OnDisable", "K:OnDisable", "P:OnDestroy", "K:OnDestroy"], log);
        Assert.Null(GameObject.Find("K"));

        var other = Node("Q");
        log.Clear();
        Object.DestroyImmediate(other);
        // No frame has been stepped, so both hooks ran inside the DestroyImmediate call.
        Assert.Equal(["Q:OnDisable", "Q:OnDestroy"], log);
    }

    [Fact]
    public void OnDestroy_is_skipped_for_a_behaviour_that_never_woke()
    {
        using var game = new TestGame();
        var go = new GameObject("Never");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        // The object was inactive from before the recorder was added. Awake never ran, so there is
        // nothing for OnDisable or OnDestroy to undo.
        Object.DestroyImmediate(go);
        Assert.Empty(RecorderLog.Current);
    }

    [Fact]
    public void Delayed_destroy_happens_at_the_end_of_the_first_frame_past_the_delay()
    {
        using var game = new TestGame(dt: 0.1f);
        var go = new GameObject("Later");
        // With frames of 0.1 s, two frames reach 0.2 s, short of the delay, and the third reaches
        // 0.3 s and destroys it.
        Object.Destroy(go, 0.25f);
        game.StepFrames(2);
        Assert.False(go.IsDestroyed);
        game.Step();
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_throwing_update_is_logged_with_its_object_and_the_frame_goes_on()
    {
        using var game = new TestGame();
        var bad = new GameObject("Faulty").AddComponent<Thrower>();
        Node("Fine");
        // Two frames show that a behaviour which threw is called again, and that the other object
        // is not skipped in either.
        game.StepFrames(2);
        Assert.Equal(2, bad.Updates);
        Assert.Equal(2, RecorderLog.Current.Count(l => l == "Fine:Update"));
        Assert.Contains(game.Errors, e => e.Contains("'Faulty'") && e.Contains("boom") && e.Contains("Update"));
    }

    [Fact]
    public void Quit_runs_every_OnApplicationQuit_once()
    {
        using var game = new TestGame();
        Node("A");
        var inactive = Node("B");
        // Deactivated after it has woken, so B still counts for quitting. With A that makes two
        // lines, and the second Quit call must add none.
        inactive.SetActive(false);
        game.Step();
        game.Host.Quit();
        game.Host.Quit();
        Assert.Equal(2, RecorderLog.Current.Count(l => l.EndsWith(":Quit")));
        Assert.True(game.Host.QuitRequested);
    }

    [Fact]
    public void A_new_host_starts_with_clean_run_statics()
    {
        // The first host is disposed before the second starts, and the line written during its run
        // must not carry over.
        using (var first = new TestGame())
        {
            RecorderLog.Current.Add("x");
        }
        using var second = new TestGame();
        Assert.Empty(RecorderLog.Current);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        using var game = new TestGame();
        var off = new GameObject("Off");
        off.SetActive(false);
        var n = Node("N");
        // Drops the Awake and OnEnable lines from building the node, leaving only what reparenting
        // causes.
        RecorderLog.Current.Clear();
        // The node's own active flag is untouched; only its parents decide the change, and moving
        // back to the root enables it without another Awake.
        n.transform.SetParent(off.transform);
        n.transform.SetParent(null);
        Assert.Equal(["N:OnDisable", "N:OnEnable"], RecorderLog.Current);
    }

    [Fact]
    public void A_frame_hook_added_while_its_phase_runs_runs_no_hook_twice_and_joins_next_frame()
    {
        using var game = new TestGame();
        var log = new List<string>();
        game.Host.OnFrame(FramePhase.Draw, () =>
        {
            log.Add("draw");
            // The count check adds the hook only once. Its order of -10 places it ahead of the
            // hook now running, so walking a live list by index would shift and call "draw" a
            // second time.
            if (log.Count == 1) game.Host.OnFrame(FramePhase.Draw, () => log.Add("early"), order: -10);
        });
        game.Step();
        Assert.Equal(["draw"], log);
        game.Step();
        // From the second frame the new hook takes its sorted place, before "draw".
        Assert.Equal(["draw", "early", "draw"], log);
    }
}
