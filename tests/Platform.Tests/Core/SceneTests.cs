/*
 * Checks how scenes are swapped, at once or in steps, and what objects and events result. Scenes
 * are registered with a builder and requested through SceneManager; the change itself happens
 * while a frame is stepped, except for the first scene, which is loaded directly. Recorder lines
 * show whether a new scene's objects have woken or started, and event lists show the order of
 * unloading and loading. A separate class checks the garbage collection that can follow a load.
 */
using Rifleworks.Testing;

namespace Platform.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// An iterator, so nothing is built until the loader asks for the next step. Each step adds one
    /// object and then reports the share done: 4 steps report 0.25, 0.5, 0.75 and 1.
    /// </summary>
    private static IEnumerable<float> Build(Scene s, string name, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            new GameObject($"{name}{i}").AddComponent<Recorder>();
            yield return (i + 1f) / steps;
        }
    }

    [Fact]
    public void Loading_replaces_the_old_scene_but_keeps_persistent_objects()
    {
        using var game = new TestGame();
        game.Host.Scenes.Register("One", s => Build(s, "one", 1));
        game.Host.Scenes.Register("Two", s => Build(s, "two", 1));
        var events = new List<string>();
        SceneManager.sceneLoaded += (s, _) => events.Add($"loaded {s.name} {s.buildIndex}");
        SceneManager.sceneUnloaded += s => events.Add($"unloaded {s.name}");

        SceneManager.LoadScene("One");
        game.Step();
        var keep = new GameObject("Keep");
        // Has to be marked before the next load, or it would go with scene "One".
        Object.DontDestroyOnLoad(keep);
        var one = GameObject.Find("one0")!;
        // Loads by index, which follows the order of registration: "One" is 0 and "Two" is 1.
        SceneManager.LoadScene(1);
        // The request alone destroys nothing; the old scene lasts until the frame is stepped.
        Assert.False(one.IsDestroyed);
        game.Step();

        Assert.True(one.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.NotNull(GameObject.Find("two0"));
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        // The run begins in a scene named "Untitled", which is why an unload comes first. Each old
        // scene is reported gone before the new one is reported loaded.
        Assert.Equal(["unloaded Untitled", "loaded One 0", "unloaded One", "loaded Two 1"], events);
        // Awake/OnEnable of the new scene ran before sceneLoaded; Start comes in the next frame.
        Assert.DoesNotContain("two0:Start", RecorderLog.Current);
        game.Step();
        Assert.Contains("two0:Start", RecorderLog.Current);
    }

    [Fact]
    public void The_first_scene_is_in_before_the_first_frame_and_starts_in_it_and_only_the_first_loads_that_way()
    {
        using var game = new TestGame();
        game.Host.Scenes.Register("First", s => Build(s, "first", 2));
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.name);

        game.Host.LoadFirstScene("First");
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        Assert.Equal(["First"], loaded);
        // Every object of the scene is awake with no frame stepped, while Start still waits for
        // the first frame.
        Assert.Contains("first1:Awake", RecorderLog.Current);
        Assert.DoesNotContain("first0:Start", RecorderLog.Current);
        game.Step();
        Assert.Contains("first0:Start", RecorderLog.Current);

        Assert.Throws<InvalidOperationException>(() => game.Host.LoadFirstScene("First"));
    }

    [Fact]
    public void Async_load_reports_real_progress_and_holds_at_point_nine()
    {
        using var game = new TestGame();
        game.Host.Scenes.Register("Big", s => Build(s, "big", 4));
        var op = SceneManager.LoadSceneAsync("Big");
        // Set before any frame runs, so the load cannot finish before it is held.
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 8; i++) { game.Step(); seen.Add(op.progress); }
        // One builder step runs per frame and its share is scaled to 0.9, so 0.25 becomes 0.225.
        // The fourth step reaches 0.9 and the value stays there while activation is held.
        Assert.Equal([0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f], seen.Select(v => MathF.Round(v, 3)));
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("big0")); // held scene: its objects are not live yet
        Assert.DoesNotContain("big0:Awake", RecorderLog.Current);

        op.allowSceneActivation = true;
        // The objects were already built, so one frame is enough to activate them and take
        // progress from 0.9 to 1.
        game.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(GameObject.Find("big3"));
    }

    [Fact]
    public void Loading_an_unknown_scene_names_the_known_ones()
    {
        using var game = new TestGame();
        game.Host.Scenes.Register("Menu", _ => { });
        var ex = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nope"));
        // The message lists what is registered, so a mistyped name can be corrected from the error
        // alone.
        Assert.Contains("Menu", ex.Message);
    }
}

/// <summary>
/// Checks the optional collection after a scene load by counting calls and never collecting for
/// real.
/// </summary>
public class CollectAfterLoadTests
{
    [Theory]
    [InlineData(true, new[] { 0, 1, 1, 1, 1 })] // the scene's first frame is shown, the pause ends its second
    [InlineData(false, new[] { 0, 0, 0, 0, 0 })]
    public void A_loaded_scene_is_followed_by_one_full_collection_after_its_first_frames(bool on, int[] collectedAfterEachFrame)
    {
        using var game = new TestGame(new GameHostOptions { Seed = 1, CollectAfterSceneLoad = on });
        var collections = 0;
        // Replaces the host's collection call with a counter, so the test does not depend on the
        // runtime's collector.
        game.Host.CollectGarbage = () => collections++;
        game.Host.Scenes.Register("Range", _ => new GameObject("Bench").AddComponent<Recorder>());

        SceneManager.LoadScene("Range"); // swapped in at the end of the next frame
        // This frame only brings the scene in and is not recorded. The first recorded number
        // belongs to the scene's own first frame.
        game.Step();
        var seen = new List<int>();
        // Steps one frame for each expected entry. The later ones show that the collection is not
        // repeated.
        foreach (var _ in collectedAfterEachFrame)
        {
            game.Step();
            seen.Add(collections);
        }
        Assert.Equal(collectedAfterEachFrame, seen);
        Assert.NotNull(GameObject.Find("Bench"));
    }
}
