namespace Platform;

public enum PointerEventKind { Move, Down, Up, Scroll }

/// <summary>
/// One pointer happening of a frame. Positions are screen pixels with the origin at the bottom left
/// (y up), as <see cref="Input.mousePosition"/> reports them.
/// </summary>
public readonly record struct PointerEvent(PointerEventKind Kind, int Button, Vector2 Position, Vector2 Scroll);

/// <summary>
/// The keyboard and pointer of one run. Hosts (the desktop window, the script runner, tests) feed
/// happenings at any time; they take effect together at the start of the next frame, in the order
/// they were fed, so a press and a release fed between two frames are both seen.
/// </summary>
public sealed class InputState
{
    private readonly List<Action> _queued = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly bool[] _buttonsUp = new bool[3];
    private readonly List<PointerEvent> _events = new();
    private readonly System.Text.StringBuilder _typed = new();
    private readonly object _gate = new();
    private Vector2 _pointer;
    private string _text = string.Empty;

    public Vector2 PointerPosition => _pointer;
    public Vector2 ScrollDelta { get; private set; }
    public string TypedText => _text;

    /// <summary>Pointer happenings of this frame, in order.</summary>
    public IReadOnlyList<PointerEvent> FrameEvents => _events;

    /// <summary>The text field that has keyboard focus, if any; game shortcuts stay quiet while one has it.</summary>
    public object? TextFocus { get; set; }

    public bool GetKey(KeyCode k) => _held.Contains(k);
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);
    public bool GetButton(int b) => (uint)b < 3 && _buttons[b];
    public bool GetButtonDown(int b) => (uint)b < 3 && _buttonsDown[b];
    public bool GetButtonUp(int b) => (uint)b < 3 && _buttonsUp[b];

    public void MovePointer(Vector2 screenPosition) => Queue(() =>
    {
        if (screenPosition == _pointer) return;
        _pointer = screenPosition;
        _events.Add(new PointerEvent(PointerEventKind.Move, -1, _pointer, default));
    });

    public void PressButton(int button = 0) => Queue(() =>
    {
        if ((uint)button >= 3 || _buttons[button]) return;
        _buttons[button] = true;
        _buttonsDown[button] = true;
        _events.Add(new PointerEvent(PointerEventKind.Down, button, _pointer, default));
    });

    public void ReleaseButton(int button = 0) => Queue(() =>
    {
        if ((uint)button >= 3 || !_buttons[button]) return;
        _buttons[button] = false;
        _buttonsUp[button] = true;
        _events.Add(new PointerEvent(PointerEventKind.Up, button, _pointer, default));
    });

    public void Scroll(Vector2 delta) => Queue(() =>
    {
        ScrollDelta += delta;
        _events.Add(new PointerEvent(PointerEventKind.Scroll, -1, _pointer, delta));
    });

    public void PressKey(KeyCode key) => Queue(() => { if (_held.Add(key)) _down.Add(key); });

    public void ReleaseKey(KeyCode key) => Queue(() => { if (_held.Remove(key)) _up.Add(key); });

    /// <summary>Typed characters (after keyboard layout); '\b' is a backspace.</summary>
    public void TypeText(string text) => Queue(() => _typed.Append(text));

    private void Queue(Action a)
    {
        lock (_gate) _queued.Add(a);
    }

    /// <summary>Starts a frame: clears last frame's edges and applies what was fed since.</summary>
    internal void BeginFrame()
    {
        _down.Clear(); _up.Clear();
        Array.Clear(_buttonsDown); Array.Clear(_buttonsUp);
        _events.Clear();
        ScrollDelta = Vector2.Zero;
        _typed.Clear();
        Action[] batch;
        lock (_gate) { batch = _queued.ToArray(); _queued.Clear(); }
        foreach (var a in batch) a();
        _text = _typed.ToString();
    }
}
