/*
 * Tests the buttons that float over an object in the 3D view: they follow a target transform
 * through the camera's projection and carry a builder item. Stage makes the camera and the canvas,
 * and Button puts a button of the requested type under that canvas. A test then assigns a target
 * and steps frames to see the position change, or assigns a builder, whose effect is checked
 * without a frame.
 */
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Game.Tests.Chooser;

public class FollowButtonTests
{
    /// <summary>
    /// The camera carries the main camera tag because no test hands it to a button. It looks at the
    /// origin from z = -5, so a target at the origin projects to (0.5, 0.5), the centre of the
    /// root.
    /// </summary>
    private static (Camera camera, RectTransform root) Stage()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.transform.position = new Vector3(0, 0, -5);
        cam.transform.LookAt(Vector3.Zero);
        var canvas = UiFactory.Canvas("Canvas");
        return (cam, (RectTransform)canvas.transform);
    }

    private static T Button<T>(RectTransform root) where T : FollowButton, new()
    {
        var go = new GameObject("PartButton", typeof(RectTransform));
        go.transform.SetParent(root, false);
        var b = go.AddComponent<T>();
        // The label is added after the button component, so a button cannot find it at the moment
        // it is attached. The "?" marks a label nobody has written to.
        var label = UiFactory.Text(go.transform, "Text", "?", 18, new Color(1, 1, 1));
        _ = label;
        return b;
    }

    /// <summary>
    /// The test also picks its extra checks by these descriptions, so the exact "in the middle of
    /// the view" and the starts "far" and "behind" must be kept when rewording.
    /// </summary>
    public static TheoryData<string, Vector3> Targets => new()
    {
        { "in the middle of the view", Vector3.Zero },
        { "up and to the right", new Vector3(1.2f, 0.7f, 0) },
        { "far beside the camera", new Vector3(40f, 0, -4f) },
        { "behind the camera", new Vector3(0.5f, 0.5f, -9f) },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_button_sits_on_its_targets_raw_viewport_projection_scaled_to_the_interface_root(string where, Vector3 target)
    {
        using var game = new TestGame();
        var (cam, root) = Stage();
        var button = Button<FollowButton>(root);
        var part = new GameObject("Stock");
        part.transform.position = target;
        button.targetTransform = part.transform;

        game.StepFrames(2);

        // With both anchors in the lower left corner, the anchored position counts from the same
        // origin as viewport coordinates. On a root of 800 by 600, a projection of (0.5, 0.5) is
        // then (400, 300).
        Assert.Equal(Vector2.Zero, button.rectTransform.anchorMin);
        Assert.Equal(Vector2.Zero, button.rectTransform.anchorMax);
        var v = cam.WorldToViewportPoint(target);
        var expected = new Vector2(v.X * root.rect.width, v.Y * root.rect.height);
        Assert.True(Vector2.Distance(expected, button.rectTransform.anchoredPosition) < 0.01f, $"{where}: {button.rectTransform.anchoredPosition} instead of {expected}");
        if (where == "in the middle of the view") Assert.True(Vector2.Distance(root.rect.size / 2, expected) < 0.01f);
        // The depth is tested as well because a point behind the camera can still project between
        // 0 and 1. The target at z = -9 lies 4 units behind the camera.
        if (where.StartsWith("far") || where.StartsWith("behind")) Assert.True(v.X is < 0 or > 1 || v.Z < 0, "an off-screen target projects outside the view");

        // It follows the part as it moves.
        part.transform.position = target + new Vector3(0.3f, 0, 0);
        game.Step();
        Assert.NotEqual(expected, button.rectTransform.anchoredPosition);
    }

    [Fact]
    public void A_button_without_a_target_never_moves()
    {
        using var game = new TestGame();
        var (_, root) = Stage();
        var button = Button<FollowButton>(root);
        // Lets the button start before it is placed by hand, so that nothing done at its start can
        // overwrite the position under test.
        game.Step();
        button.rectTransform.anchoredPosition = new Vector2(123, 45);
        game.StepFrames(5);
        Assert.Equal(new Vector2(123, 45), button.rectTransform.anchoredPosition);

        // A target that is removed leaves the button where it was.
        var part = new GameObject("Grip");
        button.targetTransform = part.transform;
        game.Step();
        var last = button.rectTransform.anchoredPosition;
        // The button still refers to the part after this, so the next frames run with a destroyed
        // target, which must neither move it nor log an error.
        Object.DestroyImmediate(part);
        game.StepFrames(2);
        Assert.Equal(last, button.rectTransform.anchoredPosition);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_auto_text_button_writes_its_builders_name_on_its_first_label()
    {
        using var game = new TestGame();
        var (_, root) = Stage();
        var button = Button<BuildButtonWithAutoText>(root);
        var builder = new GameObject("Stocks").AddComponent<GoTypePartBuilder>();
        // The part is called "Stock" and its object "Stocks", so the label check tells which of
        // the two names was used.
        builder.SetUpPart("Stock", PartPosition.Left);

        button.BuilderItem = builder;

        Assert.Same(builder, button.BuilderItem);
        Assert.Equal("Stock", button.GetComponentInChildren<Text>()!.text);
        // Read through the base type too: a property that merely hid the base one could return a
        // different builder here.
        FollowButton asBase = button;
        Assert.Same(builder, asBase.BuilderItem);

        // The counterpart: a plain button keeps the builder but leaves its label at "?".
        var plain = Button<FollowButton>(root);
        plain.BuilderItem = builder;
        Assert.Same(builder, plain.BuilderItem);
        Assert.Equal("?", plain.GetComponentInChildren<Text>()!.text);
    }
}
