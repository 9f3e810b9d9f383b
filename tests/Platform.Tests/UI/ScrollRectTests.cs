/*
 * Checks how a scroll view moves its content under drags, flings, the wheel and direct
 * positioning. Each test builds a Fixture inside a fresh TestGame, steps one frame, plays input
 * through the UiDriver helpers and reads the content's offset from X. The view covers x 440 to 840
 * on screen and hides 1200 - 400 = 800 units of content, so X runs from 0 at the start to -800 at
 * the end unless the movement type lets it go further.
 */
using Platform.UI;
using Rifleworks.Testing;

namespace Platform.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A horizontal 400-unit view at the screen's centre over 1200 units of content with a button at its start.</summary>
    private sealed class Fixture
    {
        public readonly ScrollRect Scroll;
        public readonly Button Item;
        public readonly List<Vector2> Values = new();
        public int Clicks;

        public Fixture(ScrollRect.MovementType type, bool inertia = true)
        {
            var canvas = UiFactory.Canvas("Canvas");
            Scroll = UiFactory.ScrollView(canvas.transform, "View", Color.black, horizontal: true, vertical: false);
            Scroll.rectTransform.sizeDelta = new Vector2(400, 100);
            Scroll.content!.sizeDelta = new Vector2(1200, 100);
            Scroll.movementType = type;
            Scroll.inertia = inertia;
            Scroll.onValueChanged.AddListener(Values.Add);
            Item = UiFactory.Button(Scroll.content, "Item", "Item", Color.gray, Color.white);
            var rt = Item.rectTransform;
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 0.5f);
            // Puts the button at x 590 to 690 on screen while X is 0, so a press at the screen's
            // centre lands on it.
            rt.anchoredPosition = new Vector2(150, 0); rt.sizeDelta = new Vector2(100, 80);
            Item.onClick.AddListener(() => Clicks++);
        }

        public float X => Scroll.content!.anchoredPosition.X;
    }

    [Theory]
    // a drag to the right pulls the content past its left edge
    [InlineData(ScrollRect.MovementType.Elastic, 0f)]
    [InlineData(ScrollRect.MovementType.Clamped, 0f)]
    [InlineData(ScrollRect.MovementType.Unrestricted, 190f)]
    public void Past_the_edge_elastic_springs_back_clamped_stops_and_unrestricted_stays(ScrollRect.MovementType type, float settled)
    {
        using var game = new TestGame();
        // Without inertia the release adds no glide, so the settled offset depends on the movement
        // type alone.
        var f = new Fixture(type, inertia: false);
        game.Step();
        var from = new Vector2(640, 360);
        // The pointer goes 200 units in 20 steps of 10. The button stays down so that the offset
        // can be read before any spring back.
        game.Drag(from, new Vector2(200, 0), frames: 20, release: false);
        var held = f.X;
        switch (type)
        {
            case ScrollRect.MovementType.Clamped: Assert.Equal(0, held); break;
            // Strictly between the clamped 0 and the unrestricted 190: the content follows the
            // pointer, but with resistance.
            case ScrollRect.MovementType.Elastic: Assert.InRange(held, 1, 189); break;
            default: Assert.Equal(190, held, 2); break;
        }
        game.Input().ReleaseButton();
        // 90 frames at 1/60 second give the elastic view 1.5 seconds to return.
        game.StepFrames(90);
        Assert.Equal(settled, f.X, 1);
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void A_fling_glides_on_slowing_down_and_stop_movement_halts_it()
    {
        using var game = new TestGame();
        var f = new Fixture(ScrollRect.MovementType.Elastic);
        game.Step();
        // 60 units a frame is about 3600 a second, well beyond the 1000 asserted below. The start
        // at x 700 is just right of the button.
        game.Drag(new Vector2(700, 360), new Vector2(-240, 0), frames: 4);
        var released = f.X;
        var v0 = f.Scroll.velocity.X;
        Assert.True(v0 < -1000, $"velocity {v0}");
        game.StepFrames(5);
        Assert.True(f.X < released);
        // The velocity is negative, so a greater value means a slower glide to the left.
        Assert.True(f.Scroll.velocity.X > v0);
        f.Scroll.StopMovement();
        var stopped = f.X;
        game.StepFrames(5);
        Assert.Equal(stopped, f.X);
        Assert.Equal(Vector2.Zero, f.Scroll.velocity);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -400f)]
    [InlineData(1f, -800f)]
    public void Normalized_position_maps_onto_the_hidden_part_of_the_content(float normalized, float x)
    {
        using var game = new TestGame();
        var f = new Fixture(ScrollRect.MovementType.Clamped);
        game.Step();
        f.Scroll.horizontalNormalizedPosition = normalized;
        Assert.Equal(x, f.X, 2);
        Assert.Equal(normalized, f.Scroll.horizontalNormalizedPosition, 3);
        game.Step();
        // At 0 the content is already in place, so nothing changes and no event is raised.
        // Otherwise the last reported value must match.
        if (normalized != 0) Assert.Equal(normalized, f.Values[^1].X, 3);
        else Assert.Empty(f.Values);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_only()
    {
        using var game = new TestGame();
        var f = new Fixture(ScrollRect.MovementType.Clamped);
        game.Step();
        // This point is outside the view, so the content must not move.
        game.ScrollAt(new Vector2(10, 10), new Vector2(0, -3));
        Assert.Equal(0, f.X);
        f.Scroll.scrollSensitivity = 20;
        game.ScrollAt(new Vector2(640, 360), new Vector2(0, -3));
        // Three notches down at a sensitivity of 20 move the content 60 units left, though the
        // wheel delta is vertical.
        Assert.Equal(-60, f.X);
        // Ten notches back would give -60 + 200 = 140, past the edge, so the clamped view stops at
        // 0.
        game.ScrollAt(new Vector2(640, 360), new Vector2(0, 10));
        Assert.Equal(0, f.X);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_and_cancels_its_click_while_a_tap_clicks()
    {
        using var game = new TestGame();
        var f = new Fixture(ScrollRect.MovementType.Elastic);
        game.Step();
        var item = game.CentreOf(f.Item);
        game.Drag(item, new Vector2(-60, 0), frames: 6);
        Assert.Equal(0, f.Clicks);
        Assert.True(f.X < -30);
        // Ends any remaining glide before the content is put back, so the button is at rest when
        // the tap looks up its centre.
        f.Scroll.StopMovement();
        f.Scroll.content!.anchoredPosition = Vector2.Zero;
        game.Step();
        game.Click(f.Item);
        Assert.Equal(1, f.Clicks);
    }
}
