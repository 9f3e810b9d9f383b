/*
 * Plays pointer presses on collider buttons, event triggers, the gun's fire area and a UI hold
 * button, and checks what each raises and when. Box puts a collider in front of the main camera,
 * and PressThenReleaseAt presses at the screen centre and releases at a chosen point. The press
 * and the release each get a frame of their own, so a test can look at the state in between.
 */
using Platform.UI;
using Rifleworks.Testing;
using static Game.Tests.Simulation.FiringRig;

namespace Game.Tests.Simulation;

/// <summary>The press components on scene objects, played through the pointer of a camera looking at a box.</summary>
public class FireControlTests
{
    /// <summary>
    /// The camera sees a box at the world origin under CENTRE; AWAY is near a corner and misses it.
    /// </summary>
    private static readonly Vector2 CENTRE = new(640, 360);
    private static readonly Vector2 AWAY = new(20, 20);

    private static GameObject Box(string name, Transform? parent = null)
    {
        // A camera that is already there is reused, so a second box does not add another main
        // camera.
        var cam = Camera.main ?? new GameObject("Cam") { tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -5);
        var box = new GameObject(name);
        if (parent is not null) box.transform.SetParent(parent, true);
        // Set in world space after parenting, so the box sits in front of the camera wherever its
        // parent is.
        box.transform.position = Vector3.Zero;
        box.AddComponent<BoxCollider>();
        return box;
    }

    private static void PressThenReleaseAt(TestGame game, Vector2 release, Action? whileHeld = null)
    {
        var input = game.Input();
        input.MovePointer(CENTRE);
        input.PressButton(0);
        game.Step();
        // Runs after the press has been handled and before the release, and may step the game
        // itself to lengthen the hold.
        whileHeld?.Invoke();
        // The move and the release fall in the same frame, so the release is judged at the new
        // position.
        input.MovePointer(release);
        input.ReleaseButton(0);
        game.Step();
    }

    [Theory]
    [InlineData(true, true, 1, 1)] // on the press, even when the pointer then leaves
    [InlineData(true, false, 1, 1)]
    [InlineData(false, true, 0, 1)] // only a release over the same collider
    [InlineData(false, false, 0, 0)]
    public void A_collider_button_clicks_once_per_tap_on_the_press_or_on_the_release(bool onDown, bool releaseOver, int afterPress, int afterRelease)
    {
        using var game = new TestGame();
        var button = Box("Button").AddComponent<ColliderButton>();
        button.TriggerOnPointerDown = onDown;
        var clicks = 0;
        button.Click.AddListener(() => clicks++);
        // Starts at -1 so that a callback that did not run cannot pass for zero clicks.
        var pressed = -1;

        PressThenReleaseAt(game, releaseOver ? CENTRE : AWAY, () => pressed = clicks);

        Assert.Equal(afterPress, pressed);
        Assert.Equal(afterRelease, clicks);
    }

    /// <summary>
    /// Up is raised wherever the release lands; click also needs the release to be over the pad.
    /// </summary>
    [Theory]
    [InlineData(true, "down up click")]
    [InlineData(false, "down up")]
    public void An_event_trigger_raises_down_up_and_click_as_the_pointer_reports_them(bool releaseOver, string expected)
    {
        using var game = new TestGame();
        var trigger = Box("Pad").AddComponent<ColliderEventTrigger>();
        var seen = new List<string>();
        trigger.PointerDown.AddListener(() => seen.Add("down"));
        trigger.PointerUp.AddListener(() => seen.Add("up"));
        trigger.PointerClick.AddListener(() => seen.Add("click"));

        PressThenReleaseAt(game, releaseOver ? CENTRE : AWAY);

        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void The_fire_area_on_the_gun_holds_the_trigger_until_the_press_ends_wherever_it_ends()
    {
        using var game = new TestGame();
        // Ten rounds, automatic fire and a round chambered during initialisation let the gun shoot
        // as soon as it is triggered.
        var rig = Make(game, maxBullet: 10, continues: true, enableFirst: true);
        var area = Box("FireArea", rig.Gun.transform);
        var button = area.AddComponent<Game.ColliderFireButton>();
        Assert.Same(rig.Gun, button.Gun); // found at the root of its hierarchy
        var held = false;

        PressThenReleaseAt(game, AWAY, () => { held = rig.Gun.Triggering; game.StepSeconds(0.4f); });

        Assert.True(held);
        Assert.False(rig.Gun.Triggering);
        // A 0.1 s fire clip and a 0.05 s delay leave room for a few shots in the 0.4 s hold, far
        // fewer than the ten rounds, so the release ends the burst and not an empty magazine.
        Assert.InRange(rig.Gun.ShotsFired, 2, 4); // an automatic burst for as long as it was held
    }

    [Fact]
    public void A_hold_button_lets_go_when_its_press_ends_or_it_is_hidden_and_ignores_presses_while_disabled()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Hud");
        var button = UiFactory.Button(canvas.transform, "Fire", "FIRE", Color.gray, Color.white);
        button.rectTransform.sizeDelta = new Vector2(200, 100);
        var hold = button.gameObject.AddComponent<global::Simulation.HoldButton>();
        var seen = new List<string>();
        hold.Down.AddListener(() => seen.Add("down"));
        hold.Up.AddListener(() => seen.Add("up"));

        PressThenReleaseAt(game, AWAY);
        Assert.Equal(["down", "up"], seen);

        seen.Clear();
        var input = game.Input();
        input.MovePointer(CENTRE);
        input.PressButton(0);
        game.Step();
        // Hiding must raise Up at once: the list is checked with no frame in between.
        button.gameObject.SetActive(false);
        Assert.Equal(["down", "up"], seen);
        button.gameObject.SetActive(true);
        // Ends the press that was still held, so the last part begins with a fresh one.
        input.ReleaseButton(0);
        game.Step();

        seen.Clear();
        // The press lands on the button this time, so an empty list can only come from its being
        // disabled.
        button.interactable = false;
        PressThenReleaseAt(game, CENTRE);
        Assert.Empty(seen);
    }
}
