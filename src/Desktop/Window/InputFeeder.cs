using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// Turns the window's mouse, wheel, keys and typed characters into the engine's input, once per frame.
/// The pointer is given with its origin at the bottom left, as the engine counts it.
/// </summary>
internal sealed class InputFeeder(InputState input)
{
    private static readonly (KeyboardKey Key, KeyCode Code)[] s_keys = BuildKeys();
    private Vector2 _lastMouse = new(float.NaN);

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange([
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        ]);
        return list.ToArray();
    }

    public void Feed(int screenHeight)
    {
        var m = Raylib.GetMousePosition();
        var pointer = new Vector2(m.X, screenHeight - m.Y);
        // Only real movement is passed on, so that a script's pointer is not pulled back to the idle mouse.
        if (pointer != _lastMouse)
        {
            if (!float.IsNaN(_lastMouse.X)) input.MovePointer(pointer);
            _lastMouse = pointer;
        }
        for (var b = 0; b < 3; b++)
        {
            if (Raylib.IsMouseButtonPressed(s_buttons[b])) { input.MovePointer(pointer); input.PressButton(b); }
            if (Raylib.IsMouseButtonReleased(s_buttons[b])) { input.MovePointer(pointer); input.ReleaseButton(b); }
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.Scroll(wheel);
        foreach (var (key, code) in s_keys)
        {
            if (Raylib.IsKeyPressed(key)) input.PressKey(code);
            if (Raylib.IsKeyReleased(key)) input.ReleaseKey(code);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.TypeText("\b");
        // Typed text is gathered only in a frame that has some: the feed runs every frame.
        System.Text.StringBuilder? sb = null;
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) (sb ??= new()).Append(char.ConvertFromUtf32(ch));
        if (sb is not null) input.TypeText(sb.ToString());
    }

    private static readonly MouseButton[] s_buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
}
