/*
 * Drives scene loads through the loading panel one simulated frame at a time, and checks the
 * panel, the timing and the refused loads. Several tests begin with Start, which puts a game on
 * the FROM scene, with the panel template registered and a TO scene built over a chosen number of
 * frames. They then ask for a load and step until the panel hides or the active scene changes. The
 * loader, the templates and the scene manager are reached through static members, so a test makes
 * its game before touching them and disposes it when done.
 */
using Database;
using Game.Tests.Persistence;
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Game.Tests.Shell;

/// <summary>Scene changes behind the loading panel, stepped frame by frame.</summary>
public class SceneLoaderTests
{
    private const string FROM = "From";
    private const string TO = "To";

    /// <summary>Counts the frames its scene runs.</summary>
    private sealed class FrameCounter : MonoBehaviour
    {
        public int Frames;
        protected override void Update() => Frames++;
    }

    /// <summary>A game with the loading template, a scene to leave (with a frame counter) and a scene whose builder takes <paramref name="steps"/> frames.</summary>
    private static (TestGame Game, FrameCounter Old) Start(int steps, int seed = 1, float dt = TestGame.DEFAULT_DT)
    {
        var game = new TestGame(new GameHostOptions { Seed = seed }, dt);
        LoadingFixture.Register();
        game.Host.Scenes.Register(FROM, _ => new GameObject("Counter").AddComponent<FrameCounter>());
        game.Host.Scenes.Register(TO, Steps(steps));
        // The scene is asked for here but becomes current during the step below, so the counter
        // can be looked up only after that step. The caller owns the returned game and must
        // dispose it.
        SceneManager.LoadScene(FROM);
        game.Step();
        return (game, Object.FindObjectOfType<FrameCounter>()!);
    }

    private static Func<Scene, IEnumerable<float>> Steps(int steps) => _ => Build(steps);

    /// <summary>
    /// An iterator, so each part is made when the scene load asks for the next progress value.
    /// Three steps yield 0.333, 0.667 and 1; zero steps yield nothing and the scene is built empty.
    /// </summary>
    private static IEnumerable<float> Build(int steps)
    {
        for (var i = 1; i <= steps; i++)
        {
            new GameObject("Part" + i);
            yield return i / (float)steps;
        }
    }

    /// <summary>
    /// The cases pair instant, short and long builds with and without an extra delay; a different
    /// seed in each varies the drawn minimum time.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1)]
    [InlineData(0, 0.5f, 2)]
    [InlineData(3, 0f, 3)]
    [InlineData(12, 0f, 4)]
    [InlineData(40, 0.5f, 5)]
    [InlineData(40, 0f, 6)]
    public void The_bar_never_goes_back_the_panel_stays_its_minimum_and_the_old_scene_runs_until_the_swap(int steps, float extraDelay, int seed)
    {
        var (game, old) = Start(steps, seed);
        using var _ = game;
        // Negative means the new scene has not loaded yet; the sampling below relies on that to
        // tell the time before the swap from the time after it.
        var loaded = -1.0;
        SceneManager.sceneLoaded += (s, _) => { if (s.name == TO) loaded = game.Host.Time.timeAsDouble; };
        // Fetched before the clock is read because the first use creates the loader.
        var panel = LoadingFixture.Panel;
        var t0 = game.Host.Time.timeAsDouble;

        Assert.True(SceneLoader.LoadScene(TO, "Loading", extraDelay));
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal(("Loading.   ", "0%", 0f), (panel.LoadingText!.text, panel.PercentageText!.text, panel.Bar!.value));

        var shown = new List<float>();
        var oldFramesAtSwap = -1;
        var frames = game.StepUntil(() =>
        {
            // Overwritten on each check until the swap, so it ends as the last frame count seen
            // while the old scene was still alive.
            if (loaded < 0 && Object.IsAlive(old)) oldFramesAtSwap = old.Frames;
            if (panel.gameObject.activeSelf) shown.Add(panel.Bar.value);
            return !panel.gameObject.activeSelf;
        }, 300, "the panel hid");

        Assert.Equal(TO, SceneManager.GetActiveScene().name);
        // Pairs each sample with the one after it, so a single backward move anywhere fails.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second >= p.First), "the bar went back: " + string.Join(" ", shown));
        Assert.True(shown[^1] >= 0.9f, $"the bar ended at {shown[^1]}, short of the load's 0.9");
        Assert.Equal(LoadingPannelScript.Percentage(shown[^1]), panel.PercentageText.text);
        var loader = SceneLoader.instance;
        // Activation waits for the timer: at least 0.99 of the drawn minimum, counted from the frame of the call.
        Assert.True(loaded - t0 + game.Dt >= 0.99 * loader.MinTimeLoader - 1e-6, $"activated after {loaded - t0:0.000}s, minimum {loader.MinTimeLoader:0.000}s");
        Assert.InRange(loader.MinTimeLoader, 0.1f, 0.3f);
        var hidden = game.Host.Time.timeAsDouble;
        // The panel hides once the extra delay has passed after the swap, with two frames of
        // slack: for a delay of 0.5 s, between 0.5 s and 0.5 s plus two frames. The 1e-6 absorbs
        // rounding in the clock.
        Assert.InRange(hidden - loaded, extraDelay - 1e-6, extraDelay + 2 * game.Dt + 1e-6);
        Assert.True(oldFramesAtSwap >= (int)(loaded - t0) / game.Dt - 2, "the old scene stopped before the swap");
        Assert.True(frames > 0);
        Assert.Null(loader.Loading);
    }

    /// <summary>
    /// Measures a direct load in frames, then the same load through the loader, and takes off the
    /// frames the minimum time accounts for. What is left may exceed the direct load by one frame
    /// at most. Forty seeds vary the drawn minimum, so it falls at different points within a frame.
    /// </summary>
    [Fact]
    public void Beyond_its_timed_minimum_the_loader_adds_at_most_one_frame_to_a_direct_load()
    {
        for (var seed = 1; seed <= 40; seed++)
        {
            var (game, _) = Start(0, seed);
            using var __ = game;
            SceneManager.LoadScene(TO);
            var direct = game.StepUntil(() => SceneManager.GetActiveScene().name == TO, 10);
            // Back to the first scene, so that the second measurement also starts from there.
            SceneManager.LoadScene(FROM);
            game.Step();

            Assert.True(SceneLoader.LoadScene(TO, "Loading", 0f));
            var loader = SceneLoader.instance;
            var frames = game.StepUntil(() => SceneManager.GetActiveScene().name == TO && loader.Loading is null && !LoadingFixture.Panel.gameObject.activeSelf, 60);
            // Whole frames needed to reach the activation time. Taking off 1e-4 stops a rounding
            // error from adding a frame: 12.00005 counts as 12, not 13.
            var timed = (int)Math.Ceiling(loader.ActivateAt * loader.MinTimeLoader / game.Dt - 1e-4);
            Assert.InRange(frames - timed - direct, 0, 1);
        }
    }

    /// <summary>
    /// 0.125, 0.375 and 0.625 are exact in binary, so they give true halves: 12.5 goes down to 12,
    /// 37.5 up to 38 and 62.5 down to 62.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.625f, "62%")]
    [InlineData(0f, "0%")]
    [InlineData(0.994f, "99%")]
    [InlineData(1f, "100%")]
    public void The_percentage_rounds_halves_to_even(float progress, string text) =>
        Assert.Equal(text, LoadingPannelScript.Percentage(progress));

    [Fact]
    public void The_label_counts_one_to_four_dots_once_a_second_padded_to_one_length()
    {
        var (game, _) = Start(0, dt: 0.25f);
        using var __ = game;
        var panel = LoadingFixture.Panel;
        panel.Init("Loading");
        var labels = new List<string> { panel.LoadingText!.text };
        // 25 frames of 0.25 s make 6.25 s, long enough to pass four dots and wrap round to two. A
        // label is recorded only when it differs from the last one.
        for (var i = 0; i < 25; i++)
        {
            game.Step();
            if (labels[^1] != panel.LoadingText.text) labels.Add(panel.LoadingText.text);
        }
        Assert.Equal(["Loading.   ", "Loading..  ", "Loading... ", "Loading....", "Loading.   ", "Loading..  "], labels);

        // The label stands at two dots here, so this shows that Init starts the count again.
        panel.Init("Loading");
        Assert.Equal(("Loading.   ", "0%"), (panel.LoadingText.text, panel.PercentageText!.text));
    }

    [Fact]
    public void A_scene_the_game_does_not_have_is_logged_and_noticed_and_the_current_scene_goes_on()
    {
        var (game, old) = Start(0);
        using var _ = game;
        var dialog = Ui.PopUpDialogTests.Dialog(buttons: 1);
        // Gives the loader's notice a dialog to appear in; the message is read back from it below.
        new GameObject("Shared").AddComponent<SharedUIManager>().Setup(dialog);
        var before = old.Frames;

        Assert.False(SceneLoader.LoadScene("Nowhere", "Loading", 0f));
        game.StepFrames(30);

        Assert.Contains("Scene not found: Nowhere", game.Errors);
        Assert.False(LoadingFixture.Panel.gameObject.activeSelf);
        Assert.Equal(FROM, SceneManager.GetActiveScene().name);
        Assert.Equal(before + 30, old.Frames);
        Assert.True(dialog.gameObject.activeSelf);
        Assert.Contains("could not be opened", dialog.MessageText!.text);
        Assert.True(SceneLoader.LoadScene(TO, "Loading", 0f), "a failed load leaves the loader usable");
    }

    [Fact]
    public void A_load_asked_for_while_one_runs_is_ignored_and_keeps_the_running_loads_transfer_value()
    {
        // Five build steps keep the first load running when the second is asked for two frames
        // later.
        var (game, _) = Start(5);
        using var __ = game;
        // Registered so that the refusal comes from the running load and not from a missing scene.
        game.Host.Scenes.Register("Elsewhere", _ => { });
        // The two saves differ in name, so a transfer value overwritten by the refused call would
        // show.
        var first = new GunSave("Ar15", "First", false, false);
        PersistentManager.Instance.LoadScene(TO, first, 0f);
        game.StepFrames(2);

        PersistentManager.Instance.LoadScene("Elsewhere", new GunSave("Ar15", "Second", false, false), 0f);

        Assert.Contains(game.Host.Log.Lines(), l => l.Contains("Loading \"Elsewhere\" ignored") && l.Contains("\"To\" is still loading"));
        game.StepUntil(() => !LoadingFixture.Panel.gameObject.activeSelf, 120, "the first load finished");
        Assert.Equal(TO, SceneManager.GetActiveScene().name);
        Assert.Equal(first, PersistentManager.Instance.TransferObj);
        Assert.Single(Object.FindObjectsOfType<SceneLoader>());
        Assert.Single(Object.FindObjectsOfType<PersistentManager>());
    }

    [Fact]
    public void Without_the_template_no_scene_changes_and_the_log_names_it()
    {
        using var game = new TestGame();
        // The target scene exists, which leaves the missing template as the reason for the
        // refusal.
        game.Host.Scenes.Register(TO, _ => { });
        Assert.False(SceneLoader.LoadScene(TO, "Loading", 0f));
        Assert.Contains(game.Errors, e => e.Contains("\"LoadingCanvas\""));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_load_button_is_usable_only_once_a_build_is_saved(bool saved, bool interactable)
    {
        using var store = new StoreFolder();
        // Written before the menu is activated, because the button's state is checked straight
        // after activation, with no frame in between.
        if (saved) DataManager.SetString(GunsPersistent.SAVE_GUN_NAMES, """{"_gunSaveNames":[{"gunId":"Ar15","name":"A","preset":false,"preLocked":false}]}""");
        var canvas = UiFactory.Canvas("Menu");
        canvas.gameObject.SetActive(false);
        var button = UiFactory.Button(canvas.transform, "Load", "LOAD", Color.gray, Color.white);
        canvas.gameObject.AddComponent<LoadScene>().SetUp(button);
        canvas.gameObject.SetActive(true);
        Assert.Equal(interactable, button.interactable);
    }

    [Fact]
    public void The_start_up_scene_moves_on_before_its_first_frame()
    {
        using var game = new TestGame();
        LoadingFixture.Register();
        game.Host.Scenes.Register(SceneNames.STARTUP, _ => new GameObject("Boot").AddComponent<LoadTheScene>().index = SceneNames.MAIN_MENU);
        game.Host.Scenes.Register(SceneNames.MAIN_MENU, _ => { });
        SceneManager.LoadScene(SceneNames.STARTUP);
        game.Step();
        Assert.Equal(SceneNames.STARTUP, SceneManager.GetActiveScene().name);
        // Existing is read here because instance would create the loader and defeat the check.
        Assert.Null(SceneLoader.Existing);
        // The second step runs the start-up component, which asks the loader for the main menu.
        game.Step();
        Assert.Equal(SceneNames.MAIN_MENU, SceneLoader.instance.Loading);
        game.StepUntil(() => SceneManager.GetActiveScene().name == SceneNames.MAIN_MENU, 60);
    }
}
