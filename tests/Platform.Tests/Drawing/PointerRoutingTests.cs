/*
 * Drives the pointer through a TestGame and reads from a list on the box which collider callbacks
 * ran, and in what order. One box lies under the middle of the screen; the point (20, 20) near a
 * corner misses it. Pointer input is handled by the next Step, so a drag needs a step between
 * press and release.
 */
using Platform.UI;
using Rifleworks.Testing;

namespace Platform.Tests.Drawing;

/// <summary>Presses go to the interface first, then to the nearest 3D collider under the pointer.</summary>
public class PointerRoutingTests
{
    private sealed class Recorder : MonoBehaviour, IColliderDownHandler, IColliderUpHandler, IColliderClickHandler
    {
        /// <summary>
        /// Callbacks add to this in the order they run. It has to be cleared between gestures, or
        /// old entries would count towards the next one.
        /// </summary>
        public readonly List<string> Seen = new();
        public void OnColliderDown() => Seen.Add("down");
        public void OnColliderUp() => Seen.Add("up");
        public void OnColliderClick() => Seen.Add("click");
    }

    /// <summary>A camera looking along +Z at a box in the middle of the screen.</summary>
    private static (Recorder Box, Vector2 Centre) Scene()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -5);
        var box = new GameObject("Box");
        box.AddComponent<BoxCollider>();
        // The recorder sits on the same object as the collider, where it gets the callbacks. (640,
        // 360) is the middle of a 1280 by 720 screen, where the camera's axis meets the box.
        return (box.AddComponent<Recorder>(), new Vector2(640, 360));
    }

    [Fact]
    public void Press_and_release_over_the_collider_is_a_click_and_release_elsewhere_is_not()
    {
        using var game = new TestGame();
        var (box, centre) = Scene();
        game.ClickAt(centre);
        Assert.Equal(["down", "up", "click"], box.Seen);

        box.Seen.Clear();
        var input = game.Input();
        input.MovePointer(centre);
        input.PressButton(0);
        // Delivers the press while the pointer is still over the box. The release at (20, 20) then
        // reports up to the box that was pressed, but no click.
        game.Step();
        input.MovePointer(new Vector2(20, 20));
        input.ReleaseButton(0);
        game.Step();
        Assert.Equal(["down", "up"], box.Seen);

        box.Seen.Clear();
        game.ClickAt(new Vector2(20, 20));
        Assert.Empty(box.Seen);
    }

    [Fact]
    public void An_interface_element_over_the_collider_takes_the_press_first()
    {
        using var game = new TestGame();
        var (box, centre) = Scene();
        var canvas = UiFactory.Canvas("Hud");
        var button = UiFactory.Button(canvas.transform, "Fire", "Fire", Color.gray, Color.white);
        button.rectTransform.sizeDelta = new Vector2(200, 100);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        game.ClickAt(centre);
        Assert.Equal(1, clicks);
        Assert.Empty(box.Seen);

        // With the element gone the same press reaches the collider.
        button.gameObject.SetActive(false);
        game.ClickAt(centre);
        Assert.Equal(["down", "up", "click"], box.Seen);
    }
}
