namespace Platform.UI;

/// <summary>
/// Turns the interface's bottom-left, y-up pixel rects into the draw list's top-left, y-down ones.
/// </summary>
internal sealed class UiDrawContext
{
    public DrawList List = null!;
    public float ScreenHeight;
    /// <summary>Pixels per canvas unit of the canvas being drawn.</summary>
    public float Scale = 1f;

    public Rect ToTopLeft(Rect r) => ToTopLeft(r, ScreenHeight);

    public static Rect ToTopLeft(Rect r, float screenHeight) => new(r.x, screenHeight - r.yMax, r.width, r.height);

    public void Quad(Rect screen, Color c, Texture2D? tex, Rect uv)
    {
        if (screen.width <= 0 || screen.height <= 0) return;
        List.Quad(ToTopLeft(screen), c, tex, uv, 0f);
    }

    /// <summary>A line of text; its corner is snapped to whole pixels so glyphs are not smeared across two.</summary>
    public void Text(string text, float x, float topY, float size, Color c, string font)
        => List.Text(text, new Vector2(MathF.Round(x), MathF.Round(ScreenHeight - topY)), size, c, font);
}
