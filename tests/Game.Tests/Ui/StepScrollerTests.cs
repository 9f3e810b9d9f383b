/*
 * Tests a scroller that brings one tile of a strip to the middle of its viewport. Strip builds the
 * scene, records the selection and finish events, steps a frame and then calls Init. Tests move
 * the strip through SetPostion, taps, drags, flings and the wheel, or place it directly with X. A
 * selected tile is the nearest one, while a committed tile is the active one that
 * OnSelectionChanged reports. Glides span several frames, so the tests wait on isAutoPositioning
 * or isFixedMoving before checking where the strip stopped.
 */
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Game.Tests.Ui;

/// <summary>A tile of the test strip: an image that takes the pointer and asks to be centred when tapped.</summary>
public sealed class StripTile : MonoBehaviour, IPageTile, IPointerClickHandler
{
    /// <summary>
    /// Written by the scroller: the committed tile has true and the others false.
    /// </summary>
    public bool isActive { get; set; }
    public event Action<IPageTile>? OnClickedForNavigation;
    public RectTransform rectTransform => (RectTransform)transform;
    /// <summary>
    /// Raises the same event as a pointer click, so tests can tap a tile without placing a pointer
    /// on it.
    /// </summary>
    public void Tap() => OnClickedForNavigation?.Invoke(this);
    public void OnPointerClick(PointerEventData eventData) => Tap();
}

/// <summary>
/// A 1000-unit viewport over a strip of tiles 200 apart, the first one's anchor at 500 so that strip
/// position 0 centres tile 0 and position -200·i centres tile i.
/// </summary>
internal sealed class Strip
{
    public const float SPACING = 200f;
    public readonly ScrollRect Scroll;
    public readonly StepScroller Scroller;
    public readonly StripTile[] Tiles;
    public readonly List<int> Selections = new();
    public readonly List<int> Finished = new();

    public Strip(TestGame game, int count)
    {
        var canvas = UiFactory.Canvas("Canvas");
        Scroll = UiFactory.ScrollView(canvas.transform, "Strip", new Color(0.1f, 0.1f, 0.1f, 1), horizontal: true, vertical: false);
        var rt = Scroll.rectTransform;
        rt.sizeDelta = new Vector2(1000, 200);
        var content = Scroll.content!;
        // The content is one viewport plus one spacing for each tile after the first: 5 tiles give
        // 1800, which leaves 800 of travel, just enough to centre tile 4 at -800. Max keeps an
        // empty strip at 1000 instead of 800.
        content.sizeDelta = new Vector2(1000 + SPACING * Math.Max(0, count - 1), 200);
        Tiles = new StripTile[count];
        for (var i = 0; i < count; i++)
        {
            var img = UiFactory.Image(content, "Tile" + i, Color.white);
            var t = img.rectTransform;
            // Anchored to the left edge of the content, so the x below is measured from there and
            // does not depend on how wide the content is.
            t.anchorMin = t.anchorMax = new Vector2(0, 0.5f);
            t.sizeDelta = new Vector2(180, 180);
            t.anchoredPosition = new Vector2(500 + SPACING * i, 0);
            Tiles[i] = img.gameObject.AddComponent<StripTile>();
        }
        Scroller = Scroll.gameObject.AddComponent<StepScroller>();
        // Subscribed before Init, so a selection reported during Init would appear in the lists.
        // Init reports none, as the tests that expect a single entry after their first move show.
        Scroller.OnSelectionChanged += Selections.Add;
        Scroller.OnAnimatingFinished += Finished.Add;
        game.Step();
        Scroller.Init();
    }

    /// <summary>
    /// Moves the content directly, past the scroller: nothing is selected or committed until the
    /// scroller looks again. The y coordinate is kept.
    /// </summary>
    public float X
    {
        get => Scroll.content!.anchoredPosition.X;
        set => Scroll.content!.anchoredPosition = new Vector2(value, Scroll.content.anchoredPosition.Y);
    }

    /// <summary>
    /// Gives -1 when no tile is active, and the first match when several are, so a test for a
    /// single active tile must also count them.
    /// </summary>
    public int ActiveIndex => Array.FindIndex(Tiles, t => t.isActive);
}

public class StepScrollerTests
{
    [Fact]
    public void Init_collects_the_tiles_in_child_order_and_keeps_editor_listeners_of_the_strip()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Canvas");
        var scroll = UiFactory.ScrollView(canvas.transform, "Strip", Color.black, true, false);
        var sink = new GameObject("Sink").AddComponent<ValueSink>();
        scroll.onValueChanged.AddPersistentListener(sink, nameof(ValueSink.Moved));
        var runtime = 0;
        scroll.onValueChanged.AddListener(_ => runtime++);
        for (var i = 0; i < 3; i++) UiFactory.Image(scroll.content!, "T" + i, Color.white).gameObject.AddComponent<StripTile>();
        var scroller = scroll.gameObject.AddComponent<StepScroller>();
        game.Step();
        scroller.Init();
        Assert.Equal(["T0", "T1", "T2"], scroller.tiles!.Select(t => ((StripTile)t).name));
        // The listener bound by name survives Init. The runtime count stays at one after the
        // second Init too, so repeated setup does not stack listeners.
        Assert.Equal(1, scroll.onValueChanged.GetPersistentEventCount());
        Assert.Equal(1, scroll.onValueChanged.RuntimeListenerCount);
        Assert.Equal(0, runtime);
        scroller.Init();
        Assert.Equal(1, scroll.onValueChanged.RuntimeListenerCount);
    }

    [Fact]
    public void Of_two_tiles_equally_far_from_the_middle_the_earlier_is_selected()
    {
        using var game = new TestGame();
        var strip = new Strip(game, 3);
        // Tile 0 now lies at 400 and tile 1 at 600, both 100 from the middle at 500. One unit
        // further left makes the distances 101 and 99, and tile 1 wins.
        strip.X = -100;
        strip.Scroller.RefereshSelectedRect();
        Assert.Same(strip.Tiles[0], strip.Scroller.selectedTile);
        strip.X = -101;
        strip.Scroller.RefereshSelectedRect();
        Assert.Same(strip.Tiles[1], strip.Scroller.selectedTile);
    }

    [Fact]
    public void Set_position_without_animation_reports_a_new_tile_once_and_the_same_tile_never()
    {
        using var game = new TestGame();
        var strip = new Strip(game, 5);
        strip.Scroller.SetPostion(3, false);
        Assert.Equal(-600, strip.X);
        Assert.Equal([3], strip.Selections);
        Assert.Equal(3, strip.ActiveIndex);
        // Tile 3 is already committed, so the call raises no event; the list still holds one
        // entry.
        strip.Scroller.SetPostion(3, false);
        Assert.Equal([3], strip.Selections);
        strip.Scroller.SetPostion(1, false);
        Assert.Equal([3, 1], strip.Selections);
        Assert.Equal(1, strip.ActiveIndex);
        // ActiveIndex stops at the first match, so the count is what proves that tile 3 was
        // switched off.
        Assert.Equal(1, strip.Tiles.Count(t => t.isActive));
    }

    [Fact]
    public void Set_position_on_a_strip_without_tiles_does_nothing()
    {
        using var game = new TestGame();
        var strip = new Strip(game, 0);
        // Index 0 does not exist on an empty strip, so both forms must return before they touch a
        // tile or start a glide.
        strip.Scroller.SetPostion(0, false);
        strip.Scroller.SetPostion(0, true);
        Assert.Empty(strip.Selections);
        Assert.Equal(0, strip.X);
        Assert.False(strip.Scroller.isAutoPositioning);
    }

    [Fact]
    public void A_glide_commits_at_the_first_check_beyond_seventy_percent_and_lands_exactly()
    {
        using var game = new TestGame();
        var strip = new Strip(game, 4);
        var positions = new List<float>();
        float? atCommit = null;
        // Takes the position inside the event, to be matched with the per-frame samples below.
        strip.Scroller.OnSelectionChanged += _ => atCommit = strip.X;
        // The glide runs from 0 to -400, so seventy percent of the way is -280. While it runs the
        // ScrollRect is disabled, which keeps user scrolling from competing with it.
        strip.Tiles[2].Tap();
        Assert.True(strip.Scroller.isFixedMoving);
        Assert.False(strip.Scroll.enabled);
        game.StepUntil(() => { positions.Add(strip.X); return !strip.Scroller.isAutoPositioning; }, 120);
        Assert.Equal([2], strip.Selections);
        Assert.NotNull(atCommit);
        Assert.True(atCommit < -280, $"committed at {atCommit}");
        // The frame before the commit the strip had not passed -280 yet.
        var index = positions.IndexOf(atCommit!.Value);
        // The commit position must be one of the sampled ones, and the sample before it must not
        // be past -280. Together they pin the commit to the first frame beyond the threshold.
        Assert.True(index > 0 && positions[index - 1] >= -280, string.Join(", ", positions));
        Assert.Equal(-400, strip.X);
        Assert.Equal([2], strip.Finished);
        Assert.False(strip.Scroller.isFixedMoving);
        Assert.True(strip.Scroll.enabled);
        Assert.Equal(ScrollRect.MovementType.Unrestricted, strip.Scroll.movementType);
        Assert.Equal(Vector2.Zero, strip.Scroll.velocity);
    }

    [Fact]
    public void Taps_during_a_glide_are_ignored_and_tapping_the_committed_tile_reports_nothing()
    {
        using var game = new TestGame();
        var strip = new Strip(game, 4);
        strip.Scroller.SetPostion(1, false);
        // Drops the entry for tile 1. Finished is not cleared, and its final [3, 3] shows that
        // placement without animation raises no finish event.
        strip.Selections.Clear();
        strip.Tiles[3].Tap();
        game.Step();
        strip.Tiles[0].Tap();
        game.StepUntil(() => !strip.Scroller.isAutoPositioning, 120);
        Assert.Equal(-600, strip.X);
        Assert.Equal([3], strip.Selections);
        // Ten units off centre gives the second tap a distance to glide. Tile 3 is still the
        // committed one, so the glide finishes again but reports no new selection.
        strip.X = -590;
        strip.Tiles[3].Tap();
        game.StepUntil(() => !strip.Scroller.isAutoPositioning, 120);
        Assert.Equal(-600, strip.X);
        Assert.Equal([3], strip.Selections);
        Assert.Equal([3, 3], strip.Finished);
    }

    [Fact]
    public void An_animated_set_position_commits_before_it_moves()
    {
        using var game = new TestGame();
        var strip = new Strip(game, 4);
        // Unlike a tap, which commits at seventy percent, this reports the tile before the call
        // returns. The strip has by then left 0 without reaching -600, so the first part of the
        // movement also happens inside the call.
        strip.Scroller.SetPostion(3, true);
        Assert.Equal([3], strip.Selections);
        Assert.Equal(3, strip.ActiveIndex);
        Assert.InRange(strip.X, -599, -1);
        game.StepUntil(() => !strip.Scroller.isFixedMoving, 120);
        Assert.Equal(-600, strip.X);
        Assert.Equal([3], strip.Selections);
    }

    /// <summary>
    /// Each row starts tile 1 at an offset from the middle and gives the strip a speed. For -300
    /// and -50 the strip starts at -250: the tile has already passed the middle by 50, which lies
    /// between d = 20 and the maximum of 200, so the strip is caught and turns back to -200. At -10
    /// the tile is nearer than d and the strip runs on.
    /// </summary>
    [Theory]
    // velocity, offset of tile 1 from the middle, caught?
    [InlineData(-50f, 3f, false)]    // within 5 units of the middle: left to drift
    [InlineData(-50f, -30f, true)]   // slower than the damping speed: caught without further checks
    [InlineData(-300f, -50f, true)]  // fast: beyond d = 300 * 40 / 600 = 20 and inside the window
    [InlineData(-300f, -10f, false)] // fast but nearer than d
    [InlineData(-300f, 50f, false)]  // fast, on the wrong side for leftward motion
    [InlineData(300f, 50f, true)]
    [InlineData(-700f, -50f, false)] // faster than the stopping speed
    public void A_fling_is_caught_only_within_the_catching_window(float velocity, float offset, bool caught)
    {
        using var game = new TestGame();
        var strip = new Strip(game, 3);
        var s = strip.Scroller;
        (s.sensitiveStoppingSpeed, s.sensitiveMinStoppingDistance, s.sensitiveMaxStoppingDistance, s.minSpeedRequireForDamping) = (600, 40, 200, 120);
        // Puts tile 1 at 500 + offset. The offsets stay within 50, under half the spacing, so tile
        // 1 is the nearest in every row.
        strip.X = offset - Strip.SPACING;
        s.RefereshSelectedRect();
        Assert.Same(strip.Tiles[1], s.selectedTile);
        strip.Scroll.velocity = new Vector2(velocity, 0);
        var before = strip.X;
        game.Step();
        Assert.Equal(caught, s.isAutoPositioning);
        if (caught)
        {
            game.StepUntil(() => !s.isAutoPositioning, 120);
            Assert.Equal(-200, strip.X);
            Assert.Equal(1, strip.ActiveIndex);
        }
        else
        {
            // An uncaught strip keeps drifting with its velocity, so it must have moved in that
            // frame.
            Assert.NotEqual(before, strip.X);
        }
    }

    [Fact]
    public void A_slow_drag_released_glides_to_the_nearest_tile()
    {
        using var game = new TestGame();
        var strip = new Strip(game, 5);
        var centre = game.CentreOf(strip.Scroll);
        game.Drag(centre, new Vector2(-170, 0), frames: 60);
        // Both conditions are needed: isAutoPositioning is also false before a glide starts, while
        // the strip may still be moving after the release. About 170 units of drag lie nearer to
        // tile 1 at -200 than to tile 0.
        game.StepUntil(() => !strip.Scroller.isAutoPositioning && strip.Scroll.velocity == Vector2.Zero, 240);
        Assert.Equal(-200, strip.X);
        Assert.Equal([1], strip.Selections);
    }

    [Fact]
    public void A_fling_comes_to_rest_with_one_tile_centred()
    {
        using var game = new TestGame();
        var strip = new Strip(game, 12);
        var centre = game.CentreOf(strip.Scroll);
        game.Drag(centre, new Vector2(-420, 0), frames: 6);
        // Checks the setup: a slower release would not test the catching of a fling, only a plain
        // settling.
        Assert.True(strip.Scroll.velocity.X < -600, $"fling speed {strip.Scroll.velocity}");
        // Waits for the glide to start and then to end. Waiting for the end alone would succeed at
        // once, because the flag is still false while the strip flies freely.
        game.StepUntil(() => strip.Scroller.isAutoPositioning, 600, "fling caught");
        game.StepUntil(() => !strip.Scroller.isAutoPositioning, 600, "glide ended");
        game.StepFrames(30);
        // The landing tile depends on the fling, so the index is worked out from the position:
        // -800 gives 4. The strip must then sit on that tile's exact position, and the tile must
        // be the active and last reported one.
        var index = (int)MathF.Round(-strip.X / Strip.SPACING);
        Assert.True(index >= 2, $"stopped at {strip.X}");
        Assert.Equal(-index * Strip.SPACING, strip.X, 3);
        Assert.Equal(index, strip.ActiveIndex);
        Assert.Equal(index, strip.Selections[^1]);
    }

    [Fact]
    public void The_wheel_steps_one_tile_per_turn_and_stops_at_the_ends()
    {
        using var game = new TestGame();
        var strip = new Strip(game, 3);
        // Commits tile 0 and thereby puts the leading 0 into Selections; no tile was committed
        // before.
        strip.Scroller.SetPostion(0, false);
        var centre = game.CentreOf(strip.Scroll);
        void Turn(float y)
        {
            game.ScrollAt(centre, new Vector2(0, y));
            game.StepUntil(() => !strip.Scroller.isFixedMoving, 240);
        }
        Turn(-1);
        Assert.Equal(-200, strip.X);
        Turn(-1);
        // The strip is already on the last tile, so this turn neither moves it nor adds an entry
        // to Selections.
        Turn(-1);
        Assert.Equal(-400, strip.X);
        Turn(1);
        Assert.Equal(-200, strip.X);
        Assert.Equal([0, 1, 2, 1], strip.Selections);
    }

    [Fact]
    public void An_animated_set_position_during_a_glide_takes_it_over_and_the_strip_answers_taps_after()
    {
        using var game = new TestGame();
        var strip = new Strip(game, 5);
        strip.X = -150;
        // Ends a drag at -150, where tile 1 is nearest (50 away against 150 for tile 0), so an
        // automatic glide begins.
        strip.Scroller.OnEndDrag(new PointerEventData());
        game.Step();
        Assert.True(strip.Scroller.isAutoPositioning);

        strip.Scroller.SetPostion(3, true);
        game.StepUntil(() => !strip.Scroller.isFixedMoving, 240, "set position glide ended");

        Assert.Equal(-600, strip.X);
        Assert.Equal(3, strip.ActiveIndex);
        // Just the last entry is checked, so the test leaves open whether the glide that was taken
        // over reports a finish.
        Assert.Equal(3, strip.Finished[^1]);
        Assert.True(strip.Scroll.enabled);
        // A tap is ignored while a glide is marked as running, so reaching tile 0 proves that the
        // takeover cleared its flags.
        strip.Tiles[0].Tap();
        game.StepUntil(() => !strip.Scroller.isFixedMoving, 240, "tap glide ended");
        Assert.Equal(0, strip.X);
        Assert.Equal(0, strip.Selections[^1]);
    }

    [Fact]
    public void Drags_are_refused_while_a_glide_runs()
    {
        using var game = new TestGame();
        var strip = new Strip(game, 4);
        strip.Tiles[3].Tap();
        game.Step();
        // Calls the handler directly, so the refusal has to come from the scroller itself and not
        // from the disabled ScrollRect.
        strip.Scroller.OnBeginDrag(new PointerEventData());
        Assert.False(strip.Scroller.isDragging);
    }
}

public sealed class ValueSink : MonoBehaviour
{
    public int Calls;
    /// <summary>
    /// Takes a Vector2 because the persistent listener is bound by name to an event that passes
    /// one.
    /// </summary>
    public void Moved(Vector2 value) => Calls++;
}
