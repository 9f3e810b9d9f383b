using System.Text;

namespace Platform.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold }

/// <summary>
/// A text label. Lines wrap at word boundaries to the rect's width (unless overflowing), are aligned
/// by <see cref="alignment"/>, and may carry colour runs written as &lt;color=#rrggbb&gt;…&lt;/color&gt;
/// (the tags themselves are not shown). Best fit shrinks the size, down to <see cref="resizeTextMinSize"/>,
/// until the text fits the rect.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [SerializeField] private string _text = string.Empty;
    [SerializeField] private int _fontSize = 20;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public FontStyle fontStyle = FontStyle.Normal;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    /// <summary>Font name handed to the drawing (null: the game's regular face).</summary>
    public string? font;

    [NonSerialized] private TextLayout? _cache;

    public Text() { raycastTarget = false; }

    public virtual string text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (_text == value) return;
            _text = value;
            UiSystem.MarkLayoutDirty();
        }
    }

    public int fontSize
    {
        get => _fontSize;
        set { if (_fontSize == value) return; _fontSize = value; UiSystem.MarkLayoutDirty(); }
    }

    public bool bold { get => fontStyle == FontStyle.Bold; set => fontStyle = value ? FontStyle.Bold : FontStyle.Normal; }

    /// <summary>The text without rich-text tags, as a reader sees it.</summary>
    public string visibleText => supportRichText ? RichText.Strip(_text) : _text;

    internal string FontName => font ?? (fontStyle == FontStyle.Bold ? "bold" : "regular");

    /// <summary>Lays the text out for a width (in canvas units; infinity for no wrapping) at the size used.</summary>
    internal TextLayout Layout(float width, float height)
    {
        var m = UiSystem.Measurer;
        var wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        var size = (float)_fontSize;
        if (resizeTextForBestFit)
        {
            size = resizeTextMaxSize;
            while (size > resizeTextMinSize)
            {
                var trial = Build(m, wrap ? width : float.PositiveInfinity, size);
                if (trial.Height <= height + 0.01f && (wrap || trial.Width <= width + 0.01f)) return trial;
                size -= 1;
            }
            size = resizeTextMinSize;
        }
        return Build(m, wrap ? width : float.PositiveInfinity, size);
    }

    private TextLayout Build(ITextMeasurer m, float width, float size)
    {
        var c = _cache;
        if (c is not null && c.Source == _text && c.WrapWidth == width && c.FontSize == size && c.Measurer == m && c.Rich == supportRichText && c.Spacing == lineSpacing && c.Font == FontName)
            return c;
        // The last layout is laid out again in place: what a caller got from it is used before the next build.
        c = TextLayout.Build(_text, supportRichText, width, size, lineSpacing, m, FontName, reuse: c);
        _cache = c;
        return c;
    }

    internal override void Populate(UiDrawContext ctx, Rect screen, float alpha)
    {
        var baseColor = drawColor; baseColor.a *= alpha;
        if (baseColor.a <= 0.001f || _text.Length == 0) return;
        var s = ctx.Scale;
        var lay = Layout(screen.width / s, screen.height / s);
        var h = (int)alignment % 3;
        var v = (int)alignment / 3;
        var total = lay.Height * s;
        // Canvas space is y up: the first line sits at the top.
        var top = v switch { 0 => screen.yMax, 1 => screen.y + (screen.height + total) / 2, _ => screen.y + total };
        var lineH = lay.LineHeight * s;
        for (var li = 0; li < lay.Lines.Count; li++)
        {
            var line = lay.Lines[li];
            var lineTop = top - li * lineH;
            if (verticalOverflow == VerticalWrapMode.Truncate && lineTop - lay.FontSize * s < screen.y - 0.5f && li > 0) break;
            var w = line.Width * s;
            var x = h switch { 0 => screen.x, 1 => screen.x + (screen.width - w) / 2, _ => screen.xMax - w };
            foreach (var run in line.Runs)
            {
                var col = run.Color is { } rc ? rc.WithAlpha(rc.a * baseColor.a) : baseColor;
                ctx.Text(run.Text, x + run.Offset * s, lineTop, lay.FontSize * s, col, FontName);
            }
        }
    }

    public float minWidth => 0;
    public float minHeight => 0;
    public float preferredWidth => Build(UiSystem.Measurer, float.PositiveInfinity, _fontSize).Width;
    public float preferredHeight
    {
        get
        {
            var w = horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;
            return Build(UiSystem.Measurer, w <= 0 ? float.PositiveInfinity : w, _fontSize).Height;
        }
    }
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
}

/// <summary>Parses the colour tags of rich text.</summary>
public static class RichText
{
    /// <summary>Splits text into runs with an optional colour; unknown or broken tags are shown as written.</summary>
    public static List<(string Text, Color? Color)> Parse(string text)
    {
        var runs = new List<(string, Color?)>();
        var stack = new Stack<Color>();
        var sb = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (StartsWith(text, i, "<color=") && text.IndexOf('>', i) is var end and > 0)
                {
                    var value = text.Substring(i + 7, end - i - 7).Trim('"');
                    if (Color.TryParseHtml(value, out var col) || NamedColor(value, out col))
                    {
                        Flush(); stack.Push(col); i = end + 1; continue;
                    }
                }
                else if (StartsWith(text, i, "</color>") && stack.Count > 0)
                {
                    Flush(); stack.Pop(); i += 8; continue;
                }
                else if (StartsWith(text, i, "<b>") || StartsWith(text, i, "</b>"))
                {
                    i += text[i + 1] == '/' ? 4 : 3; continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add((sb.ToString(), stack.Count > 0 ? stack.Peek() : null));
            sb.Clear();
        }
    }

    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }

    private static bool StartsWith(string s, int i, string what) => string.CompareOrdinal(s, i, what, 0, what.Length) == 0;

    private static bool NamedColor(string name, out Color c)
    {
        c = name.ToLowerInvariant() switch
        {
            "white" => Color.white, "black" => Color.black, "red" => Color.red, "green" => Color.green,
            "blue" => Color.blue, "yellow" => Color.yellow, "grey" or "gray" => Color.gray, _ => Color.clear,
        };
        return c != Color.clear;
    }
}

/// <summary>A text broken into lines of coloured runs, in canvas units.</summary>
internal sealed class TextLayout
{
    public required string Source;
    public required float WrapWidth;
    public required float FontSize;
    public required float Spacing;
    public required bool Rich;
    public required string Font;
    public required ITextMeasurer Measurer;
    public List<Line> Lines { get; } = new();
    public float LineHeight;
    public float Width;
    public float Height => Lines.Count == 0 ? 0 : LineHeight * (Lines.Count - 1) + FontSize * 1.2f;

    public sealed class Line
    {
        public List<Run> Runs { get; } = new();
        public float Width;
    }

    public readonly record struct Run(string Text, Color? Color, float Offset);

    // Lines of an earlier build of this layout, emptied, for the next.
    private readonly List<Line> _spare = new();

    private Line TakeLine()
    {
        if (_spare.Count == 0) return new Line();
        var line = _spare[^1];
        _spare.RemoveAt(_spare.Count - 1);
        return line;
    }

    public static TextLayout Build(string source, bool rich, float width, float size, float spacing, ITextMeasurer m, string font, TextLayout? reuse = null)
    {
        TextLayout lay;
        if (reuse is null) lay = new TextLayout { Source = source, WrapWidth = width, FontSize = size, Spacing = spacing, Rich = rich, Measurer = m, Font = font };
        else
        {
            lay = reuse;
            (lay.Source, lay.WrapWidth, lay.FontSize, lay.Spacing, lay.Rich, lay.Measurer, lay.Font, lay.Width) = (source, width, size, spacing, rich, m, font, 0f);
            foreach (var old in lay.Lines)
            {
                old.Runs.Clear();
                old.Width = 0;
                lay._spare.Add(old);
            }
            lay.Lines.Clear();
        }
        lay.LineHeight = m.LineHeight(size) * spacing;
        // Counters on screen change every shot: the words are laid out in one pass, the line's last
        // run kept open in a reused buffer rather than joined a word at a time.
        var run = t_run ??= new StringBuilder();
        run.Clear();
        var state = new Builder(lay, source, width, m.MeasureWidth(" ", size, font), size, m, font, run);
        // Without a tag rich text is one plain run: it is not parsed (which copies it).
        if (rich && source.Contains('<'))
        {
            foreach (var (t, c) in RichText.Parse(source)) state.Add(t, c);
        }
        else state.Add(source, null);
        state.End();
        return lay;
    }

    [ThreadStatic] private static StringBuilder? t_run;

    /// <summary>Breaks runs into words, in order, and the words into lines of coloured runs.</summary>
    private struct Builder(TextLayout lay, string source, float width, float spaceW, float size, ITextMeasurer m, string font, StringBuilder run)
    {
        private Line _line = lay.TakeLine();
        private bool _open;
        private Color? _color;
        private float _offset;
        // Whether a space came before the next word (spaces collapse; a line break resets it).
        private bool _space;

        public void Add(string t, Color? c)
        {
            var start = -1;
            for (var i = 0; i <= t.Length; i++)
            {
                var ch = i < t.Length ? t[i] : ' ';
                var end = i == t.Length;
                if (ch == ' ' || ch == '\n' || end)
                {
                    if (start >= 0) { Word(t, start, i - start, c, _space); _space = false; start = -1; }
                    if (end) break;
                    if (ch == ' ') _space = true;
                    else { NewLine(); _space = false; }
                }
                else if (start < 0) start = i;
            }
        }

        private void Word(string t, int start, int length, Color? c, bool spaceBefore)
        {
            var text = t.AsSpan(start, length);
            var ww = start == 0 && length == t.Length ? m.MeasureWidth(t, size, font) : m.MeasureWidth(text, size, font);
            var has = _open;
            var gap = spaceBefore && has ? spaceW : 0;
            if (has && _line.Width + gap + ww > width + 0.01f)
            {
                NewLine();
                gap = 0;
                has = false;
            }
            if (!has || _color != c)
            {
                Close();
                _open = true;
                _color = c;
                _offset = _line.Width;
            }
            if (gap > 0) run.Append(' ');
            run.Append(text);
            _line.Width += gap + ww;
        }

        private void Close()
        {
            if (!_open) return;
            // A line that is the whole text as written (the usual counter or label) keeps that string.
            _line.Runs.Add(new Run(run.Equals(source.AsSpan()) ? source : run.ToString(), _color, _offset));
            run.Clear();
            _open = false;
        }

        private void NewLine()
        {
            Close();
            lay.Finish(_line);
            _line = lay.TakeLine();
        }

        public void End()
        {
            Close();
            lay.Finish(_line);
        }
    }

    private void Finish(Line line)
    {
        Lines.Add(line);
        Width = MathF.Max(Width, line.Width);
    }
}
