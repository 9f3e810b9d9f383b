/*
 * Tests how the stats panel matches its tiles to a list of stats and how the values glide.
 * Assigning CurrentStats shows the values at once and may change the number of tiles, with spare
 * ones kept hidden in Pool. SetStats needs an unchanged count and glides from the values shown, or
 * lands within the call at speed 0. AssertValues reads tiles and bars together, and Glides
 * confirms that finished or replaced glides leave no routine behind.
 */
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;
using static Game.Tests.Chooser.ChooserFixture;

namespace Game.Tests.Chooser;

public class StatsPanelTests
{
    /// <summary>Stats of the first types in order: FireRate, MagazineSize, Accuracy.</summary>
    private static Stat[] S(params float[] values) => values.Select((v, i) => new Stat((StatsType)i, v)).ToArray();

    /// <summary>
    /// Counts glide routines in the whole game, inactive ones included, so a routine left on a
    /// hidden object is found as well.
    /// </summary>
    private static int Glides() => Object.FindObjectsOfType<TransformRoutine>(includeInactive: true).Length;

    /// <summary>
    /// Tile and bar are held to the same number, so this suits expected values from 0 to 100;
    /// outside that range the bar stops at the end of its scale.
    /// </summary>
    private static void AssertValues(float[] expected, StatsPanel panel, float tolerance = 1e-3f)
    {
        var values = Values(panel);
        var bars = Bars(panel);
        Assert.Equal(expected.Length, values.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.InRange(values[i], expected[i] - tolerance, expected[i] + tolerance);
            Assert.InRange(bars[i], expected[i] - tolerance, expected[i] + tolerance);
        }
    }

    [Fact]
    public void Tiles_no_longer_needed_are_hidden_in_the_pool_and_reused_later()
    {
        using var game = new TestGame();
        var panel = Panel();
        var content = panel.transform.Find("Content")!;

        panel.CurrentStats = S(10, 20, 30);
        Assert.Equal(3, content.childCount);
        Assert.Equal(["POWER", "CAPACITY", "ACCURACY"], panel.Tiles.Select(t => t.GetComponentInChildren<Text>()!.text));
        Assert.All(panel.Tiles, t => Assert.Equal(Stat.DEF_MAX_VALUE, t.GetComponentInChildren<Slider>()!.maxValue));
        AssertValues([10, 20, 30], panel);

        panel.CurrentStats = S(40, 50);
        Assert.Equal(2, panel.Tiles.Count);
        Assert.False(Assert.Single(panel.Pool).gameObject.activeSelf);
        AssertValues([40, 50], panel);

        panel.CurrentStats = S(1, 2, 3);
        // Three children and an empty pool together show that the hidden tile came back and no
        // fourth was made.
        Assert.Equal(3, content.childCount);
        Assert.Empty(panel.Pool);
        Assert.All(panel.Tiles, t => Assert.True(t.gameObject.activeSelf));
        // Reused tiles are ordered as drawn, so the first stat is on the top tile again.
        Assert.Equal([0, 1, 2], panel.Tiles.Select(t => t.transform.GetSiblingIndex()));
        AssertValues([1, 2, 3], panel);

        // Null is accepted here and clears the panel: the tiles go to the pool, from which the
        // next assignment takes them again.
        panel.CurrentStats = null;
        Assert.Null(panel.CurrentStats);
        Assert.Empty(panel.Tiles);
        Assert.All(panel.Pool, t => Assert.False(t.gameObject.activeSelf));

        panel.CurrentStats = S(7, 8, 9);
        Assert.Equal(3, content.childCount);
        AssertValues([7, 8, 9], panel);
    }

    [Fact]
    public void A_bar_above_the_scale_is_full_and_keeps_its_stat()
    {
        using var game = new TestGame();
        var panel = Panel();
        // One value beyond each end of the scale: the bars stop at 100 and 0 while the tiles keep
        // 140 and -5.
        panel.CurrentStats = S(140, -5);
        Assert.Equal([140f, -5f], Values(panel));
        Assert.Equal([100f, 0f], Bars(panel));
    }

    [Fact]
    public void A_glide_rises_from_zero_and_lands_exactly_on_the_targets_after_eleven_steps()
    {
        using var game = new TestGame();
        // A frame is run before the glide, because SetStats takes its first step within the call
        // and that step is sized by the frame time.
        game.Step();
        var panel = Panel();
        var target = new[] { 60f, 45f, 70f };

        panel.SetStats(S(target), 1);
        // The first step runs within the call: 1.5 x (6 x 1/60) of the way.
        AssertValues(target.Select(v => v * 0.15f).ToArray(), panel);
        var frames = 0;
        var last = Values(panel);
        while (panel.Gliding)
        {
            game.Step();
            frames++;
            var now = Values(panel);
            // Each frame has to bring every value strictly closer without passing its target.
            // Checking for a rise works because all targets lie above the starting zero.
            for (var i = 0; i < 3; i++) Assert.True(now[i] > last[i] && now[i] <= target[i]);
            last = now;
        }
        // Ten frames and the step taken inside SetStats make the eleven.
        Assert.Equal(10, frames);
        // Compared without a tolerance: the last step has to land on the target itself, not on a
        // rounded value beside it.
        Assert.Equal(target, Values(panel));
        Assert.Equal(0, Glides());
    }

    [Fact]
    public void A_glide_started_during_another_begins_from_the_values_shown()
    {
        using var game = new TestGame();
        game.Step();
        var panel = Panel();
        panel.SetStats(S(80, 80, 80), 1);
        game.StepFrames(3);
        var shown = Values(panel);

        panel.SetStats(S(20, 40, 100), 1);

        // Each value moves 15% of its own remaining distance, up or down: one shown at 40 with a
        // target of 20 would be at 37.
        AssertValues([shown[0] + (20 - shown[0]) * 0.15f, shown[1] + (40 - shown[1]) * 0.15f, shown[2] + (100 - shown[2]) * 0.15f], panel);
        // The new glide replaces the running one; two at once would both write to the same tiles.
        Assert.Equal(1, Glides());
        game.StepUntil(() => !panel.Gliding, 30);
        Assert.Equal([20f, 40f, 100f], Values(panel));
    }

    [Fact]
    public void A_stat_type_not_shown_before_glides_up_from_zero()
    {
        using var game = new TestGame();
        game.Step();
        var panel = Panel();
        panel.CurrentStats = [new Stat(StatsType.FireRate, 40), new Stat(StatsType.MagazineSize, 40)];

        panel.SetStats([new Stat(StatsType.FireRate, 80), new Stat(StatsType.Accuracy, 60)], 1);

        Assert.Equal([StatsType.FireRate, StatsType.Accuracy], panel.Tiles.Select(t => t.Stat.type));
        // Fire rate goes from 40 to 40 + 40 x 0.15 = 46, and accuracy from 0 to 60 x 0.15 = 9. Had
        // accuracy taken over the 40 of the magazine size shown second before, it would be at 43,
        // so start values are matched by type and not by position.
        AssertValues([46, 9], panel);
    }

    [Fact]
    public void Speed_zero_shows_the_new_values_in_the_call_and_ends_a_running_glide()
    {
        using var game = new TestGame();
        game.Step();
        var panel = Panel();
        panel.SetStats(S(90, 90, 90), 1);
        game.StepFrames(2);

        panel.SetStats(S(10, 20, 30), 0);

        Assert.False(panel.Gliding);
        Assert.Equal(0, Glides());
        Assert.Equal([10f, 20f, 30f], Values(panel));
        // Longer than the eleven steps of a whole glide, so an old glide still running would have
        // pulled the values back towards 90 by now.
        game.StepFrames(15);
        Assert.Equal([10f, 20f, 30f], Values(panel));
    }

    [Fact]
    public void Changing_the_number_of_stats_is_refused_and_changes_nothing()
    {
        using var game = new TestGame();
        game.Step();
        var panel = Panel();
        panel.SetStats(S(50, 60, 70), 1);
        game.StepFrames(2);
        var shown = Values(panel);

        // At speed 0 accepted values would show at once, so the unchanged values below prove that
        // the count is checked before anything is written. The glide already running must also go
        // on to its own targets.
        var e = Assert.Throws<NotImplementedException>(() => panel.SetStats(S(1, 2), 0));

        Assert.Equal(StatsPanel.COUNT_CHANGED, e.Message);
        Assert.Equal(3, panel.Stats!.Count());
        Assert.Equal(shown, Values(panel));
        Assert.True(panel.Gliding);
        game.StepUntil(() => !panel.Gliding, 30);
        Assert.Equal([50f, 60f, 70f], Values(panel));
        // Null is not taken as an empty list here, unlike in an assignment to CurrentStats.
        Assert.Throws<NullReferenceException>(() => panel.SetStats(null!, 1));
    }

    [Fact]
    public void Destroying_the_panel_mid_glide_removes_its_glide()
    {
        using var game = new TestGame();
        game.Step();
        var panel = Panel();
        panel.SetStats(S(50, 60, 70), 1);

        Object.DestroyImmediate(panel.gameObject);
        // Gives a leftover routine frames in which to touch the destroyed panel, which would show
        // up as a logged error.
        game.StepFrames(3);

        Assert.Equal(0, Glides());
        Assert.Empty(game.Errors);
    }
}
