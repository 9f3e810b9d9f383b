/*
 * Checks which element gets the pointer when several overlap, using a headless TestGame and lists
 * that the elements fill themselves. The click tests lay out a Board, step one frame, play the
 * pointer, then compare the names its buttons recorded. The other tests use small scenes of their
 * own: one puts a recording layer behind the interface, one logs hover events from nested images.
 * Screen points are in pixels from the bottom left, on a 1280 by 720 screen.
 */
using Platform.UI;
using Rifleworks.Testing;

namespace Platform.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// A full-screen "Back" button under a few overlapping pieces: a centred "Front" button half covered by a
    /// decoration that does not take the pointer, a "Ghost" button in a group that lets the pointer through,
    /// a "Locked" button in a group that is not interactable, a "Hidden" button scrolled out of a masked
    /// viewport, and a "Top" button on a canvas sorted above.
    /// </summary>
    private sealed class Board
    {
        /// <summary>
        /// Names of clicked buttons in click order, so a wrong receiver and a double click both
        /// show up.
        /// </summary>
        public readonly List<string> Clicks = new();

        public Board()
        {
            // Later siblings lie on top of earlier ones, so the order of creation here is part of
            // the test: Back must come first to sit under the rest.
            var canvas = UiFactory.Canvas("Canvas");
            Add(canvas.transform, "Back", Vector2.Zero, Vector2.Zero, new Vector2(1280, 720), pivot0: true);
            Add(canvas.transform, "Front", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            // Covers x 540 to 640, the left half of Front, which spans 540 to 740. The point at x
            // 600 is therefore under it and the one at 700 beside it.
            var deco = UiFactory.Image(canvas.transform, "Decoration", new Color(1, 1, 1, 0.5f));
            deco.rectTransform.sizeDelta = new Vector2(100, 100);
            deco.rectTransform.anchoredPosition = new Vector2(-50, 0);
            deco.raycastTarget = false;

            var ghostGroup = UiFactory.Element(canvas.transform, "GhostGroup").Stretch();
            ghostGroup.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            Add(ghostGroup, "Ghost", Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100), pivot0: true);

            var lockedGroup = UiFactory.Element(canvas.transform, "LockedGroup").Stretch();
            lockedGroup.gameObject.AddComponent<CanvasGroup>().interactable = false;
            Add(lockedGroup, "Locked", Vector2.Zero, new Vector2(300, 100), new Vector2(100, 100), pivot0: true);

            var view = UiFactory.ScrollView(canvas.transform, "List", new Color(0, 0, 0, 0), false, true);
            // With its own background out of the way, the view can take a click only through what
            // it contains.
            view.GetComponent<Image>()!.raycastTarget = false;
            var vr = view.rectTransform;
            vr.anchorMin = vr.anchorMax = vr.pivot = Vector2.Zero;
            vr.anchoredPosition = new Vector2(500, 100); vr.sizeDelta = new Vector2(100, 100);
            // Below the viewport's bottom edge: drawn nowhere, hit nowhere.
            Add(view.content!, "Hidden", new Vector2(0, 1), new Vector2(0, -150), new Vector2(100, 100));

            var over = UiFactory.Canvas("Overlay", sortingOrder: 5);
            // Anchored to the top right corner with a centred pivot, so its centre is at 1280 -
            // 100, 720 - 100, which is the tested point (1180, 620).
            Add(over.transform, "Top", new Vector2(1, 1), new Vector2(-100, -100), new Vector2(150, 150));
        }

        /// <summary>
        /// Both anchors are the same point, which makes sizeDelta the button's actual size. With
        /// pivot0 the position is that of the lower left corner, otherwise that of the centre.
        /// </summary>
        private void Add(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, bool pivot0 = false)
        {
            var b = UiFactory.Button(parent, name, name, Color.gray, Color.white);
            var rt = b.rectTransform;
            rt.anchorMin = rt.anchorMax = anchor;
            rt.pivot = pivot0 ? Vector2.Zero : new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = pos; rt.sizeDelta = size;
            b.onClick.AddListener(() => Clicks.Add(name));
        }
    }

    [Theory]
    [InlineData(700f, 360f, "Front")]
    [InlineData(600f, 360f, "Front")]    // under the decoration, which lets the pointer through
    [InlineData(150f, 150f, "Back")]     // the ghost's group does not block
    [InlineData(350f, 150f, "")]         // the locked button takes the press but does nothing
    [InlineData(550f, 50f, "Back")]      // the hidden button is outside the mask
    [InlineData(1180f, 620f, "Top")]     // the higher canvas wins where it overlaps
    [InlineData(20f, 20f, "Back")]
    public void A_click_goes_to_the_topmost_element_that_takes_the_pointer(float x, float y, string expected)
    {
        using var game = new TestGame();
        var board = new Board();
        game.Step();
        game.ClickAt(new Vector2(x, y));
        // Comparing the whole list also fails when a second button underneath reacts to the same
        // click.
        Assert.Equal(expected.Length == 0 ? [] : [expected], board.Clicks);
    }

    [Fact]
    public void Press_moved_off_before_release_does_not_click_and_a_press_on_empty_space_clicks_nothing()
    {
        using var game = new TestGame();
        var board = new Board();
        game.Step();
        var input = game.Input();
        input.MovePointer(new Vector2(700, 360));
        input.PressButton();
        game.Step();
        // The release happens over Back, so the empty list shows that neither the button pressed
        // nor the one under the release counts as clicked. The step before this move lets the
        // press register on Front first.
        input.MovePointer(new Vector2(20, 20));
        game.Step();
        input.ReleaseButton();
        game.Step();
        Assert.Empty(board.Clicks);
    }

    [Fact]
    public void Pointer_events_the_interface_does_not_take_fall_through_to_the_next_layer()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Canvas");
        var b = UiFactory.Button(canvas.transform, "B", "B", Color.gray, Color.white);
        b.rectTransform.sizeDelta = new Vector2(100, 100);
        // Stands in for whatever lies behind the interface, and records what the interface leaves
        // over.
        var world = new RecordingLayer();
        InputSystem.Router(game.Host).AddLayer(world);
        game.Step();
        game.ClickAt(new Vector2(640, 360));
        // The button spans 590 to 690 by 310 to 410, so it takes this press and release. Moves are
        // left out of the check because they may reach the layer either way.
        Assert.DoesNotContain(world.Seen, k => k != PointerEventKind.Move);
        game.ClickAt(new Vector2(10, 10));
        // The list is not cleared in between, but the check above proved it held no press or
        // release, so this pair comes from the second click alone.
        Assert.Equal([PointerEventKind.Down, PointerEventKind.Up], world.Seen.Where(k => k != PointerEventKind.Move));
    }

    private sealed class RecordingLayer : IPointerLayer
    {
        public readonly List<PointerEventKind> Seen = new();
        public int Priority => 10;
        /// <summary>
        /// Accepts everything, so an event missing from Seen was held back before it got here.
        /// </summary>
        public bool WantsPointer(PointerEvent e) => true;
        public void Deliver(PointerEvent e) => Seen.Add(e.Kind);
    }

    [Fact]
    public void Hover_enters_and_exits_the_element_and_its_parents()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Canvas");
        var panel = UiFactory.Image(canvas.transform, "Panel", Color.black);
        panel.rectTransform.sizeDelta = new Vector2(400, 400);
        var child = UiFactory.Image(panel.transform, "Child", Color.white);
        child.rectTransform.sizeDelta = new Vector2(100, 100);
        var log = new List<string>();
        // Both components write to one shared list, which is what makes the order between child
        // and parent visible.
        panel.gameObject.AddComponent<HoverLog>().Log = log;
        child.gameObject.AddComponent<HoverLog>().Log = log;
        game.Step();
        game.PointAt(new Vector2(640, 360));
        // x 790 is outside the child (590 to 690) but still inside the panel (440 to 840), so only
        // the child is left.
        game.PointAt(new Vector2(640 + 150, 360));
        game.PointAt(new Vector2(10, 10));
        Assert.Equal(["enter Child", "enter Panel", "exit Child", "exit Panel"], log);
    }
}

public sealed class HoverLog : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Starts with a list of its own, so the handlers work even before a test assigns a shared one.
    /// </summary>
    public List<string> Log = new();
    public void OnPointerEnter(PointerEventData eventData) => Log.Add("enter " + name);
    public void OnPointerExit(PointerEventData eventData) => Log.Add("exit " + name);
}
