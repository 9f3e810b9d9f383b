namespace Content.Boot;

/// <summary>
/// A line of text drawn straight into the interface draw list, centred on a point given in fractions of
/// the screen (0,0 top left). Scenes that have no canvas use it for titles and readouts.
/// </summary>
public sealed class ScreenLabel : MonoBehaviour
{
    public string text = string.Empty;
    public float fontSize = 24f;
    public bool bold;
    public Color color = Color.white;
    /// <summary>Centre of the text in fractions of the screen, from the top left.</summary>
    public Vector2 anchor = new(0.5f, 0.5f);

    protected override void LateUpdate()
    {
        if (string.IsNullOrEmpty(text)) return;
        var host = GameHost.Current;
        var font = bold ? "Bold" : null;
        var measurer = TextMeasure.Of(host);
        var w = measurer.MeasureWidth(text, fontSize, font);
        var screen = host.ScreenSize;
        var topLeft = new Vector2(anchor.X * screen.X - w / 2, anchor.Y * screen.Y - fontSize / 2);
        DrawList.Of(host).Text(text, topLeft, fontSize, color, font);
    }
}
