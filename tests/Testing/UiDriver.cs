using Platform.UI;

namespace Rifleworks.Testing;

/// <summary>
/// Plays the pointer and keyboard on a test host as a player would: on an element's centre, press and
/// release, drags in steps, the wheel, typed text. Each helper steps the frames it needs.
/// </summary>
public static class UiDriver
{
    public static InputState Input(this TestGame game) => InputSystem.State(game.Host);

    /// <summary>Where an element is on screen now (bottom-left pixels); fails when it is not drawn.</summary>
    public static Rect ScreenRectOf(this TestGame game, Component element)
    {
        var rt = element.transform as RectTransform ?? throw new Xunit.Sdk.XunitException($"'{element.name}' has no rect transform.");
        return UiSystem.For(game.Host).ScreenRectOf(rt) ?? throw new Xunit.Sdk.XunitException($"'{element.name}' is not on screen.");
    }

    public static Vector2 CentreOf(this TestGame game, Component element) => game.ScreenRectOf(element).center;

    /// <summary>Moves the pointer to a screen point and steps one frame.</summary>
    public static void PointAt(this TestGame game, Vector2 screen)
    {
        game.Input().MovePointer(screen);
        game.Step();
    }

    public static void PointAt(this TestGame game, Component element) => game.PointAt(game.CentreOf(element));

    /// <summary>Moves to a point, presses and releases there (one frame each).</summary>
    public static void ClickAt(this TestGame game, Vector2 screen)
    {
        var input = game.Input();
        input.MovePointer(screen);
        input.PressButton(0);
        game.Step();
        input.ReleaseButton(0);
        game.Step();
    }

    public static void Click(this TestGame game, Component element) => game.ClickAt(game.CentreOf(element));

    /// <summary>Presses at a point, moves by <paramref name="delta"/> over <paramref name="frames"/> frames, and releases at the end.</summary>
    public static void Drag(this TestGame game, Vector2 from, Vector2 delta, int frames = 10, bool release = true)
    {
        var input = game.Input();
        input.MovePointer(from);
        input.PressButton(0);
        game.Step();
        for (var i = 1; i <= frames; i++)
        {
            input.MovePointer(from + delta * (i / (float)frames));
            game.Step();
        }
        if (!release) return;
        input.ReleaseButton(0);
        game.Step();
    }

    /// <summary>Turns the wheel with the pointer at a point.</summary>
    public static void ScrollAt(this TestGame game, Vector2 screen, Vector2 delta)
    {
        var input = game.Input();
        input.MovePointer(screen);
        input.Scroll(delta);
        game.Step();
    }

    /// <summary>Types characters ('\b' is a backspace) and steps one frame.</summary>
    public static void Type(this TestGame game, string text)
    {
        game.Input().TypeText(text);
        game.Step();
    }

    public static void Key(this TestGame game, KeyCode key)
    {
        var input = game.Input();
        input.PressKey(key);
        game.Step();
        input.ReleaseKey(key);
        game.Step();
    }

    /// <summary>The topmost visible label that reads <paramref name="text"/>; fails when none is on screen.</summary>
    public static UiLabel Label(this TestGame game, string text) =>
        UiSystem.For(game.Host).FindLabels(text).FirstOrDefault() is { Text: not null } l ? l
        : throw new Xunit.Sdk.XunitException($"No label \"{text}\" on screen. Seen: {string.Join(", ", UiSystem.For(game.Host).VisibleLabels().Select(v => v.Text))}");

    /// <summary>Clicks the control of a visible label, as a player would; fails when it would not take the click.</summary>
    public static void ClickLabel(this TestGame game, string text)
    {
        var l = game.Label(text);
        if (!l.Interactable) throw new Xunit.Sdk.XunitException($"\"{text}\" is on screen but does not take clicks.");
        game.ClickAt(TopLeftToScreen(game, l.TargetRect.center));
    }

    /// <summary>A top-left (y down) pixel point as the bottom-left point the input takes.</summary>
    public static Vector2 TopLeftToScreen(TestGame game, Vector2 topLeft) => new(topLeft.X, game.Host.ScreenSize.Y - topLeft.Y);
}
