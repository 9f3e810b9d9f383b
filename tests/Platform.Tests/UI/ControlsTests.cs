/*
 * Drives buttons, toggles, sliders and input fields with simulated pointer and keyboard input,
 * then checks their state, colours and events. Each test starts a TestGame, builds a canvas and
 * control through UiFactory, and steps a frame before it aims at the control. Input goes in
 * through the game, while results are read from the control or from listeners attached earlier.
 * Counter, at the end, is the component that receives a persistent button event.
 */
using Platform.UI;
using Rifleworks.Testing;

namespace Platform.Tests.UI;

public class ControlsTests
{
    /// <summary>
    /// Gives the four states different colours, so a button showing the wrong state's tint fails
    /// the comparison.
    /// </summary>
    private static Button CentredButton(string label = "Fire")
    {
        var canvas = UiFactory.Canvas("Canvas");
        var b = UiFactory.Button(canvas.transform, label, label, Color.white, Color.black);
        b.rectTransform.sizeDelta = new Vector2(200, 60);
        b.colors = new ColorBlock
        {
            normalColor = Color.white, highlightedColor = new Color(0.9f, 0.9f, 0.5f, 1), pressedColor = new Color(0.5f, 0.5f, 0.5f, 1),
            disabledColor = new Color(0.4f, 0.4f, 0.4f, 0.5f), colorMultiplier = 1, fadeDuration = 0.1f,
        };
        return b;
    }

    public enum Pointer { Away, Over, Held, Disabled }

    [Theory]
    [InlineData(Pointer.Away, Selectable.SelectionState.Normal)]
    [InlineData(Pointer.Over, Selectable.SelectionState.Highlighted)]
    [InlineData(Pointer.Held, Selectable.SelectionState.Pressed)]
    [InlineData(Pointer.Disabled, Selectable.SelectionState.Disabled)]
    public void A_button_tints_its_graphic_for_hover_press_and_disabled(Pointer pointer, Selectable.SelectionState state)
    {
        using var game = new TestGame();
        var b = CentredButton();
        game.Step();
        var centre = game.CentreOf(b);
        switch (pointer)
        {
            case Pointer.Over: game.PointAt(centre); break;
            // The button is pressed and not released, so it is still held during the frames that
            // follow.
            case Pointer.Held: game.PointAt(centre); game.Input().PressButton(); game.Step(); break;
            case Pointer.Disabled: b.interactable = false; break;
        }
        // The tint fades over 0.1 seconds. These frames let it finish, since the check below is
        // against the final colour.
        game.StepFrames(12);
        Assert.Equal(state, b.currentSelectionState);
        var expected = state switch
        {
            Selectable.SelectionState.Highlighted => b.colors.highlightedColor,
            Selectable.SelectionState.Pressed => b.colors.pressedColor,
            Selectable.SelectionState.Disabled => b.colors.disabledColor,
            _ => b.colors.normalColor,
        };
        var got = b.targetGraphic!.drawColor;
        // Adds up the differences of the four channels and allows 0.001, because a fade worked out
        // in floats need not land exactly on its target.
        Assert.True(MathF.Abs(got.r - expected.r) + MathF.Abs(got.g - expected.g) + MathF.Abs(got.b - expected.b) + MathF.Abs(got.a - expected.a) < 1e-3f, $"{got} for {expected}");
    }

    [Fact]
    public void Clicks_reach_editor_and_code_listeners_and_removing_all_drops_only_the_code_ones()
    {
        using var game = new TestGame();
        var b = CentredButton();
        var sink = new GameObject("Sink").AddComponent<Counter>();
        // The persistent listener is given as an object and a method name, unlike the delegate
        // added below, and RemoveAllListeners must leave it in place.
        b.onClick.AddPersistentListener(sink, nameof(Counter.Hit));
        var code = 0;
        b.onClick.AddListener(() => code++);
        game.Step();
        game.Click(b);
        b.onClick.RemoveAllListeners();
        game.Click(b);
        b.interactable = false;
        game.Click(b);
        // The first click reaches both listeners, the second only the sink, and the third neither
        // because the button is disabled: 2 hits and 1 call.
        Assert.Equal((2, 1), (sink.Hits, code));
    }

    [Fact]
    public void A_toggle_flips_on_each_click_and_shows_its_mark()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Canvas");
        var t = UiFactory.Toggle(canvas.transform, "Sound", "Sound", Color.gray, Color.white, Color.white);
        t.rectTransform.sizeDelta = new Vector2(200, 40);
        var heard = new List<bool>();
        t.onValueChanged.AddListener(heard.Add);
        game.Step();
        game.Click(t);
        Assert.True(t.isOn);
        Assert.True(t.graphic!.enabled);
        game.Click(t);
        Assert.False(t.isOn);
        // One entry per click, in order, shows that the event carries the new value and isn't
        // raised twice.
        Assert.Equal([true, false], heard);
    }

    /// <summary>
    /// The first argument is the fraction of the slider's width that is clicked. With a maximum of
    /// 10 and whole numbers, 0.62 gives 6.2, which rounds to 6.
    /// </summary>
    [Theory]
    [InlineData(0.75f, false, 0.75f)]
    [InlineData(0.25f, false, 0.25f)]
    [InlineData(0.62f, true, 6f)]
    public void A_slider_takes_the_value_under_the_pointer(float at, bool whole, float expected)
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Canvas");
        var s = UiFactory.Slider(canvas.transform, "Volume", Color.gray, Color.white, Color.white);
        s.rectTransform.sizeDelta = new Vector2(400, 30);
        if (whole) { s.maxValue = 10; s.wholeNumbers = true; }
        game.Step();
        var r = game.ScreenRectOf(s);
        // Screen coordinates come from the laid-out rect, so a frame has to run first. At 0.75 the
        // click lands 300 units along a slider 400 wide.
        game.ClickAt(new Vector2(r.x + r.width * at, r.center.Y));
        Assert.Equal(expected, s.value, 2);
    }

    [Fact]
    public void An_input_field_takes_typing_once_focused_with_backspace_limit_paste_and_end_of_edit()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Canvas");
        var field = UiFactory.InputField(canvas.transform, "Name", "Build name", Color.gray, Color.white, Color.gray);
        field.rectTransform.sizeDelta = new Vector2(300, 50);
        field.characterLimit = 8;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        game.Step();
        // Typed before the field has focus, so the text must be dropped and the placeholder stay
        // visible.
        game.Type("ignored");
        Assert.Equal("", field.text);
        Assert.True(field.placeholder!.enabled);
        game.Click(field);
        Assert.True(field.isFocused);
        Assert.True(Input.textFieldFocused);
        // Six letters less two backspaces leave "Dese".
        game.Type("Desert\b\b");
        Assert.Equal("Dese", field.text);
        // "Dese" plus these six characters would make ten. The limit of 8 keeps the first four of
        // them, giving "Desert F".
        game.Type("rt Fox");
        Assert.Equal("Desert F", field.text);
        game.Type("\b\b\b\b");
        var clipboard = new MemoryClipboard();
        // After four backspaces the field holds "Dese", with room for four more characters. "Sand"
        // fills it, so the limit is reached before the line break matters.
        clipboard.SetText("Sand\nStorm");
        // Paste takes its text from the host's clipboard service, so this one must be in place
        // before Paste is called.
        game.Host.SetService<IClipboard>(clipboard);
        field.Paste();
        Assert.Equal("DeseSand", field.text);
        Assert.Equal("DeseSand", field.textComponent!.text);
        // Return ends the edit: focus goes, the listener hears the final text once, and the "x"
        // typed afterwards changes nothing.
        game.Key(KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal(["DeseSand"], ended);
        game.Type("x");
        Assert.Equal("DeseSand", field.text);
    }

    // "\U0001F52B" is one character of two UTF-16 units; a lone half of it would be saved as U+FFFD.
    [Theory]
    [InlineData("the limit leaves out a pair that does not fit whole", 3, "ab\U0001F52B", "", "", "ab")]
    [InlineData("the limit keeps a pair that fits", 4, "ab\U0001F52Bc", "", "", "ab\U0001F52B")]
    [InlineData("backspace takes the whole pair", 0, "a\U0001F52B\b", "", "", "a")]
    [InlineData("a paste is cut before a pair that does not fit whole", 3, "", "ab\U0001F52B", "", "ab")]
    [InlineData("left steps over the pair and delete takes it whole", 0, "a\U0001F52Bb", "", "left left delete", "ab")]
    [InlineData("right steps over the pair and backspace takes it whole", 0, "\U0001F52Bb", "", "home right backspace", "b")]
    public void An_input_field_never_splits_a_character_of_two_units(string what, int limit, string typed, string paste, string keys, string expected)
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Canvas");
        var field = UiFactory.InputField(canvas.transform, "Name", "Build name", Color.gray, Color.white, Color.gray);
        field.rectTransform.sizeDelta = new Vector2(300, 50);
        // The limit counts UTF-16 units, and 0 means no limit. With a limit of 3, "ab" leaves one
        // unit free and the pair needs two, so the result is "ab".
        field.characterLimit = limit;
        game.Step();
        game.Click(field);
        game.Type(typed);
        if (paste.Length > 0)
        {
            var clipboard = new MemoryClipboard();
            clipboard.SetText(paste);
            game.Host.SetService<IClipboard>(clipboard);
            field.Paste();
        }
        // Keys are pressed in the order written, starting with the caret after the typed text. For
        // "left left delete" the caret passes "b", then the whole pair, and delete removes that
        // pair to leave "ab". A name not listed in the switch counts as backspace.
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            game.Key(key switch { "left" => KeyCode.LeftArrow, "right" => KeyCode.RightArrow, "home" => KeyCode.Home, "delete" => KeyCode.Delete, _ => KeyCode.Backspace });
        Assert.True(expected == field.text, $"{what}: \"{field.text}\"");
        // Enumerating runes turns a lone half of a pair into the replacement character, so a split
        // shows up here.
        Assert.DoesNotContain(field.text.EnumerateRunes(), r => r == System.Text.Rune.ReplacementChar);
    }

}

/// <summary>
/// Counts calls on a component, giving a persistent listener both an object to hold and a method to
/// find by name.
/// </summary>
public sealed class Counter : MonoBehaviour
{
    public int Hits;
    public void Hit() => Hits++;
}
