/*
 * Tests the chooser from its first start to the hand-over to the building scene: which family it
 * shows, how its stats glide, what it stores in the preferences and which gun it leaves in
 * PersistentManager. Tests that need real scene loads go through Run, which registers the
 * catalogue and scenes on a game and then loads the chooser. AssertShows checks the label,
 * pictures, animator parameter and stat values together, so that no one of them can lag behind the
 * selection. The last two tests use a bare TestGame and create just the objects they need.
 */
using Database;
using Game.Tests.Persistence;
using Game.Ui;
using Rifleworks.Testing;
using static Game.Tests.Chooser.ChooserFixture;

namespace Game.Tests.Chooser;

public class ChooserTests
{
    private const string OTHER_SCENE = "BuildingScene";

    /// <summary>A run with the catalogue, the chooser as a scene of its own and an empty building scene, on a data folder that outlives restarts.</summary>
    private sealed class Run : IDisposable
    {
        private readonly StoreFolder _store = new();
        /// <summary>
        /// Null until the first load has built the scene, then replaced on each load. A Screen kept
        /// from before a load refers to the earlier scene's objects.
        /// </summary>
        public Screen? Screen { get; private set; }

        public Run() => Start(_store.Game);

        /// <summary>
        /// Read through the store on each access, so that after Restart the frames are stepped on
        /// the new game.
        /// </summary>
        public TestGame Game => _store.Game;

        public void Restart() => Start(_store.Restart());

        /// <summary>
        /// Repeated for each game, since the scenes are registered on that game's own host. The
        /// registrations come before OpenChooser because the load needs the scene and the manager
        /// needs the catalogue.
        /// </summary>
        private void Start(TestGame game)
        {
            Catalogue();
            Shell.LoadingFixture.Register();
            game.Host.Scenes.Register(Ar15_or_308UIManager.SCENE_NAME, _ => Steps(() => Screen = BuildScreen()));
            game.Host.Scenes.Register(OTHER_SCENE, _ => Steps(() => { }));
            OpenChooser();
        }

        /// <summary>Loads the chooser and runs its first frame.</summary>
        public Screen OpenChooser()
        {
            SceneManager.LoadScene(Ar15_or_308UIManager.SCENE_NAME);
            // Exactly two frames: a third would take the glide a step further and break the checks
            // against FIRST_STEP.
            Game.StepFrames(2);
            return Screen!;
        }

        public void Dispose() => _store.Dispose();

        // A builder that runs when the load builds the scene, so its objects belong to that scene.
        private static IEnumerable<float> Steps(Action build)
        {
            // The yield below makes this an iterator, so build runs when the sequence is first
            // advanced and not when Steps is called.
            build();
            yield break;
        }
    }

    /// <summary>
    /// The share is a fraction of each full stat counted from zero: with 0.15 a fire rate of 90 is
    /// expected at 13.5, give or take 0.001. It therefore suits a glide that began at zero or one
    /// that has ended, not a switch in mid-course.
    /// </summary>
    private static void AssertShows(Screen screen, bool ar15, float shownShare)
    {
        var stats = ar15 ? Ar15Stats : Ar308Stats;
        Assert.Equal(ar15, screen.Manager.IsAr15Selected);
        Assert.Equal(ar15 ? AR15_NAME : AR308_NAME, screen.Label.text);
        Assert.Equal(ar15, screen.Ar15Image.activeSelf);
        Assert.Equal(!ar15, screen.Ar308Image.activeSelf);
        Assert.Equal(!ar15, screen.Animator.GetBool("SwitchCurrentTarget"));
        var values = Values(screen.Panel);
        for (var i = 0; i < stats.Length; i++) Assert.InRange(values[i], stats[i].value * shownShare - 1e-3f, stats[i].value * shownShare + 1e-3f);
    }

    // The scene swaps in at the end of the load's frame and the chooser starts in the next one, where its
    // glide takes its first step: 1.5 x (6 x 1/60) of the way from 0.
    private const float FIRST_STEP = 0.15f;

    [Fact]
    public void A_first_start_shows_the_308_family_with_its_stats_gliding_up_from_zero()
    {
        using var run = new Run();
        var screen = run.Screen!;

        AssertShows(screen, ar15: false, FIRST_STEP);
        // Showing the default family must not store it as a choice; the key appears once a family
        // button is pressed.
        Assert.False(PlayerPrefs.HasKey(Ar15_or_308UIManager.IS_AR15_SELECTED_KEY));
        run.Game.StepUntil(() => !screen.Panel.Gliding, 30);
        AssertShows(screen, ar15: false, 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_family_chosen_last_is_shown_again_after_leaving_and_after_a_restart(bool ar15)
    {
        using var run = new Run();
        if (ar15) run.Screen!.Manager.Ar15Button(); else run.Screen!.Manager.Ar308Button();
        // The fallback of -1 tells a missing key from the 0 stored for the .308 family. With a
        // fallback of 0 that case would pass even if nothing had been written.
        Assert.Equal(ar15 ? 1 : 0, PlayerPrefs.GetInt(Ar15_or_308UIManager.IS_AR15_SELECTED_KEY, -1));

        // Leaving first means that the chooser is built anew, so the family has to come from the
        // stored preference and the bars rise from zero again.
        SceneManager.LoadScene(OTHER_SCENE);
        run.Game.StepFrames(2);
        AssertShows(run.OpenChooser(), ar15, FIRST_STEP);

        run.Restart();
        AssertShows(run.Screen!, ar15, FIRST_STEP);
    }

    [Fact]
    public void Switching_family_glides_the_bars_from_the_values_shown()
    {
        using var run = new Run();
        var screen = run.Screen!;
        // With the step already taken on opening, this puts the glide three steps in, so the
        // values shown are neither zero nor the .308 targets.
        run.Game.StepFrames(2);
        var shown = Values(screen.Panel);

        screen.Manager.Ar15Button();

        var values = Values(screen.Panel);
        for (var i = 0; i < 3; i++)
        {
            // The press itself takes the first step, 15% of the distance left: a bar at 30 with a
            // target of 60 would be expected at 34.5.
            var expected = shown[i] + (Ar15Stats[i].value - shown[i]) * 0.15f;
            Assert.InRange(values[i], expected - 1e-3f, expected + 1e-3f);
        }
        Assert.Equal(AR15_NAME, screen.Label.text);
        run.Game.StepUntil(() => !screen.Panel.Gliding, 30);
        AssertShows(screen, ar15: true, 1f);

        screen.Manager.Ar308Button();
        run.Game.StepUntil(() => !screen.Panel.Gliding, 30);
        AssertShows(screen, ar15: false, 1f);
    }

    /// <summary>
    /// A null lastGun leaves the preference unset, while the empty and blank names are really
    /// stored; all three must give the template's name. The rows with ar15 false press no family
    /// button and rely on the default.
    /// </summary>
    [Theory]
    [InlineData(false, null, "Ar308", "Ar308Template")]
    [InlineData(true, null, "Ar15", "Ar15Template")]
    [InlineData(true, "Desert Build", "Ar15", "Desert Build")]
    [InlineData(true, "", "Ar15", "Ar15Template")] // a hand-edited preference: no name is a fresh rifle
    [InlineData(false, "  ", "Ar308", "Ar308Template")]
    public void Continue_opens_the_building_scene_with_the_last_gun_of_the_type(bool ar15, string? lastGun, string gunId, string name)
    {
        using var run = new Run();
        if (ar15) run.Screen!.Manager.Ar15Button();
        if (lastGun is not null) PrefManager.SetLastGunName(gunId, lastGun);

        run.Screen!.Manager.Ar15or308();
        // Through the loader: its timed minimum is at most 0.3 s, well inside the budget.
        run.Game.StepUntil(() => SceneManager.GetActiveScene().name == OTHER_SCENE, 60, "the building scene loaded");

        // Read once the building scene is active, so this also shows that the transfer outlives
        // the chooser's scene.
        Assert.Equal(new GunSave(gunId, name, false, false), PersistentManager.Instance.TransferObj);
        Assert.Single(Object.FindObjectsOfType<PersistentManager>());
    }

    [Fact]
    public void Continue_without_a_gun_template_stays_on_the_chooser_and_says_why()
    {
        using var game = new TestGame();
        Catalogue(withTemplates: false);
        var screen = BuildScreen();
        Shell.LoadingFixture.Register();
        // Registered so that a mistaken load could succeed and be caught by the last assertion.
        game.Host.Scenes.Register(OTHER_SCENE, _ => { });
        game.Step();

        screen.Manager.Ar15or308();
        game.StepFrames(2);

        Assert.Contains(game.Errors, e => e.Contains("No gun template"));
        Assert.NotEqual(OTHER_SCENE, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_second_transfer_holder_removes_itself_and_the_first_keeps_its_value()
    {
        using var game = new TestGame();
        // No holder has been made by the test at this point, so Instance itself has to supply one.
        var first = PersistentManager.Instance;
        first.TransferObj = "kept";
        var second = new GameObject(PersistentManager.OBJECT_NAME).AddComponent<PersistentManager>();
        game.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, PersistentManager.Instance);
        Assert.Equal("kept", PersistentManager.Instance.TransferObj);
    }
}
