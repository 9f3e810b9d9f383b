/*
 * Checks the order and the frame timing in which a scene initialises its entries: the earlier
 * list, then InitMe, then the later list. SlowInit entries record the frame of their Init call and
 * report done after a chosen number of frames, and TestScene records when InitMe begins and opens
 * the two coroutine merge helpers to the tests. Fixture wires these together inside a running
 * TestGame, which must exist first. Frames advance only through Step and StepFrames, so the
 * expected frame numbers are exact.
 */
using System.Collections;
using Rifleworks.Testing;

namespace Game.Tests.Core;

/// <summary>An entry that reports done after a number of frames (0: inside Init).</summary>
public class SlowInit : MonoBehaviour, IInitializable
{
    public int Frames;
    public int InitCalls;
    /// <summary>
    /// Stays -1 until Init runs, which lets Update and the tests tell "not called" from "called in
    /// frame 0".
    /// </summary>
    public int InitFrame = -1;
    public bool Initialized { get; set; }

    public void Init()
    {
        InitCalls++;
        InitFrame = Time.frameCount;
        if (Frames == 0) Initialized = true;
    }

    // Reports done in its Update, the given number of frames after Init.
    protected override void Update()
    {
        // The first condition keeps an entry whose Init was not called from reporting done. With
        // Init in frame 1 and Frames at 2, the flag turns true in the Update of frame 3.
        if (InitFrame >= 0 && !Initialized && Time.frameCount >= InitFrame + Frames) Initialized = true;
    }
}

public class TestScene : SceneBehaviour
{
    /// <summary>
    /// The value -1 means InitMe has not begun; a test reads it to prove that a slow entry still
    /// holds the scene back.
    /// </summary>
    public int InitMeFrame = -1;
    public int InitMeFrames;
    protected override IEnumerator InitMe()
    {
        InitMeFrame = Time.frameCount;
        // With InitMeFrames at 0 the loop yields nothing, so InitMe ends in the frame it began.
        for (var i = 0; i < InitMeFrames; i++) yield return null;
    }

    public IEnumerator Parallel(params IEnumerator[]? r) => MergeParallelEnumerator(r);
    public IEnumerator Serial(params IEnumerator[]? r) => MergeSerialEnumerator(r);
}

public class InitializationTests
{
    /// <summary>
    /// Builds a scene with one earlier entry per number given, in that order, and does not call
    /// Init, so a test can still change the lists or flags.
    /// </summary>
    private static (TestScene Scene, SlowInit[] Entries) Fixture(params int[] frames)
    {
        var go = new GameObject("Scene");
        var scene = go.AddComponent<TestScene>();
        var entries = frames.Select((f, i) =>
        {
            var e = new GameObject($"E{i}").AddComponent<SlowInit>();
            e.Frames = f;
            scene.EarlierList.Add(e);
            return e;
        }).ToArray();
        return (scene, entries);
    }

    [Fact]
    public void With_empty_lists_InitMe_starts_inside_Init_and_done_follows_its_end()
    {
        using var game = new TestGame();
        game.Step();
        var (scene, _) = Fixture();
        scene.InitMeFrames = 2;
        scene.Init();
        // Init ran in frame 1, and InitMe's two yields end in frame 3, so the scene is still
        // unfinished after the first of the next two steps.
        Assert.Equal(1, scene.InitMeFrame);
        game.Step();
        Assert.False(scene.Initialized);
        game.Step();
        Assert.True(scene.Initialized);
    }

    [Fact]
    public void Synchronous_entries_cost_no_frame_and_a_slow_one_holds_the_rest()
    {
        using var game = new TestGame();
        game.Step();
        // Three entries finish inside Init, and the fourth needs two frames. All four Init calls
        // therefore happen in frame 1, and the wait begins at the last one.
        var (scene, e) = Fixture(0, 0, 0, 2);
        var later = new GameObject("Later").AddComponent<SlowInit>();
        scene.LaterList.Add(later);
        scene.Init();
        Assert.All(e, x => Assert.Equal(1, x.InitCalls));
        Assert.True(e[2].Initialized);
        Assert.False(e[3].Initialized);
        Assert.Equal(-1, scene.InitMeFrame);
        game.StepFrames(2);
        Assert.Equal(3, scene.InitMeFrame); // two frames later
        // The later entry starts in the same frame as InitMe, because InitMe has no frames of its
        // own to spend here.
        Assert.Equal(3, later.InitFrame);
        Assert.True(scene.Initialized);
    }

    [Fact]
    public void An_entry_already_initialised_still_has_Init_called()
    {
        using var game = new TestGame();
        var (scene, e) = Fixture(5);
        // Presetting the flag removes the wait of five frames but not the call, so InitMe begins
        // in frame 0.
        e[0].Initialized = true;
        scene.Init();
        Assert.Equal(1, e[0].InitCalls);
        Assert.Equal(0, scene.InitMeFrame); // no frame spent
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("null")]
    [InlineData("destroyed")]
    public void A_bad_entry_stops_initialisation_with_an_error_there(string kind)
    {
        using var game = new TestGame();
        var (scene, e) = Fixture(0);
        var gone = new GameObject("Gone").AddComponent<SlowInit>();
        // The component is destroyed but the C# reference remains, so the list can hold an entry
        // that is not a plain null.
        Object.DestroyImmediate(gone);
        // The bad entry goes in front of a good one; the good entry's zero Init calls then prove
        // that the sequence stopped instead of skipping ahead.
        scene.EarlierList.Insert(0, kind switch { "plain" => new GameObject("Plain").transform, "destroyed" => gone, _ => null });
        scene.Init();
        game.StepFrames(2);
        Assert.False(scene.Initialized);
        Assert.Equal(0, e[0].InitCalls);
        Assert.Equal(0, gone.InitCalls);
        Assert.Contains(game.Errors, x => x.Contains("Entry 0 of the earlier"));
    }

    [Fact]
    public void Validation_drops_empty_and_wrong_entries_and_keeps_order()
    {
        using var game = new TestGame();
        var (scene, e) = Fixture(0, 0);
        // The null sits between two good entries and the wrong type at the end, so removal is
        // tested at both places.
        scene.EarlierList.Insert(1, null);
        scene.EarlierList.Add(new GameObject("Plain").transform);
        scene.RunEditorValidation();
        Assert.Equal<Component?>([e[0], e[1]], scene.EarlierList);
    }

    private static IEnumerator Frames(int n, List<int> ends, int id)
    {
        // The id is added in the frame where the last yield resumes, so the order of ends is the
        // order of finishing.
        for (var i = 0; i < n; i++) yield return null;
        ends.Add(id);
    }

    [Fact]
    public void Parallel_merge_ends_with_the_longest_and_serial_runs_one_after_another()
    {
        using var game = new TestGame();
        var host = new GameObject("H").AddComponent<TestScene>();
        var ends = new List<int>();
        var parallelDone = -1;
        var serialDone = -1;
        IEnumerator P() { yield return host.Parallel(Frames(1, ends, 1), Frames(3, ends, 3), Frames(5, ends, 5)); parallelDone = Time.frameCount; }
        // The serial parts end in frames 1, 1 + 3 = 4 and 4 + 5 = 9, so no frame is lost between
        // one part and the next.
        IEnumerator S() { yield return host.Serial(Frames(1, ends, 10), Frames(3, ends, 30), Frames(5, ends, 50)); serialDone = Time.frameCount; }
        host.StartCoroutine(P());
        host.StartCoroutine(S());
        game.StepFrames(10);
        // The merged wait is tested before the runners in each frame, so it sees the last one end a frame later.
        Assert.Equal(6, parallelDone);
        Assert.Equal(9, serialDone);
        Assert.Equal([1, 10, 3, 30, 5, 50], ends); // frames 1, 1, 3, 4, 5, 9
    }

    [Fact]
    public void Parallel_merge_of_an_absent_array_ends_at_once()
    {
        using var game = new TestGame();
        var host = new GameObject("H").AddComponent<TestScene>();
        var done = false;
        IEnumerator P() { yield return host.Parallel(null); done = true; }
        // No step follows, so the callback must run inside StartCoroutine itself.
        host.StartCoroutine(P());
        Assert.True(done);
    }
}
