namespace Platform;

public enum DrawCommandKind { Quad, Text, PushClip, PopClip }

/// <summary>
/// One thing the interface draws this frame, in screen pixels with the origin at the top left (y down).
/// Quads are filled with a colour, optionally textured (uv rect 0..1 with v up) and rotated about
/// their centre; text is one laid-out line whose top left is <see cref="Rect"/>'s corner.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Rect Rect;
    public Color Color;
    public Texture2D? Texture;
    public Rect Uv;
    public float Rotation;
    public string? Text;
    public float FontSize;
    public string? Font;
}

/// <summary>
/// The interface's drawing of one frame, rebuilt each frame by the UI before the desktop draws it
/// over the 3D views. Headless runs build it too, so tests can see what would be on screen.
/// The run's list (<see cref="Of"/>) is emptied at the start of every frame; canvases and scene code
/// add to it during the frame (canvases in the Draw phase), and the desktop draws it at the end of
/// the Draw phase, after every other Draw action. It then stays readable until the next frame starts.
/// </summary>
public sealed class DrawList
{
    /// <summary>Order within the Draw phase at which the desktop draws; canvases fill the list before it.</summary>
    public const int PRESENT_ORDER = FrameOrder.PRESENT;

    private readonly List<DrawCommand> _commands = new();
    private bool _installed;

    /// <summary>The draw list of a run, emptied at the start of each of its frames.</summary>
    public static DrawList Of(GameHost host)
    {
        var list = host.Service<DrawList>();
        if (!list._installed)
        {
            list._installed = true;
            host.OnFrame(FramePhase.Input, list.Clear, order: FrameOrder.CLEAR_DRAW_LIST);
        }
        return list;
    }

    /// <summary>The draw list of the current run.</summary>
    public static DrawList Current => Of(GameHost.Current);

    public IReadOnlyList<DrawCommand> Commands => _commands;

    public void Clear() => _commands.Clear();

    public void Quad(Rect rect, Color color, Texture2D? texture = null, Rect? uv = null, float rotation = 0f) =>
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.Quad, Rect = rect, Color = color, Texture = texture, Uv = uv ?? new Rect(0, 0, 1, 1), Rotation = rotation });

    public void Text(string text, Vector2 topLeft, float fontSize, Color color, string? font = null) =>
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.Text, Rect = new Rect(topLeft.X, topLeft.Y, 0, fontSize), Color = color, Text = text, FontSize = fontSize, Font = font });

    public void PushClip(Rect rect) => _commands.Add(new DrawCommand { Kind = DrawCommandKind.PushClip, Rect = rect });

    public void PopClip() => _commands.Add(new DrawCommand { Kind = DrawCommandKind.PopClip });

    /// <summary>Every text drawn this frame, in drawing order.</summary>
    public IEnumerable<string> Texts => _commands.Where(c => c.Kind == DrawCommandKind.Text && c.Text is not null).Select(c => c.Text!);
}

/// <summary>Measures text for layout. The desktop installs one that uses the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of text at a font size.</summary>
    float MeasureWidth(string text, float fontSize, string? font = null);

    /// <summary>Distance between the tops of two lines at a font size.</summary>
    float LineHeight(float fontSize);

    /// <summary>Width of a part of a line (a word being laid out); measurers that can read it in place save the copy.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, string? font = null) => MeasureWidth(text.ToString(), fontSize, font);
}

/// <summary>
/// A measurer for runs without a font (headless, tests): widths from typical sans-serif advances, close
/// enough to the shipped font that layouts match the window's within a few pixels.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(string text, float fontSize, string? font = null) => MeasureWidth(text.AsSpan(), fontSize, font);

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, string? font = null)
    {
        var w = 0f;
        foreach (var ch in text) w += Advance(ch);
        return w * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    private static float Advance(char c) => c switch
    {
        ' ' => 0.32f,
        'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.28f,
        'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' => 0.38f,
        'm' or 'w' or 'M' or 'W' => 0.86f,
        >= 'A' and <= 'Z' => 0.68f,
        >= '0' and <= '9' => 0.64f,
        _ => 0.56f,
    };
}
