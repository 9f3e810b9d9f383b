using Platform.UI;

namespace Content.Gallery;

/// <summary>
/// The look of the game's interface: a dark gunmetal palette with one warm accent, rounded panels and
/// buttons from a small generated nine-slice sprite, and text sizes that stay crisp (18 px and up).
/// </summary>
internal static class GallerySkin
{
    public static readonly Color Background = Hex(0x0f1216);
    public static readonly Color Bar = Hex(0x181d23);
    public static readonly Color PanelColor = Hex(0x1d232a);
    public static readonly Color PanelEdge = Hex(0x2b333c);
    public static readonly Color Well = Hex(0x13171c);
    public static readonly Color Control = Hex(0x313a44);
    public static readonly Color Accent = Hex(0xf29c1f);
    public static readonly Color AccentDark = Hex(0x8a5710);
    public static readonly Color TextColor = Hex(0xe9edf1);
    public static readonly Color Muted = Hex(0x8b97a4);
    public static readonly Color Good = Hex(0x5cc46a);
    public static readonly Color Dim = new(0, 0, 0, 0.62f);

    public const int TITLE = 30, HEADER = 20, BODY = 20, CAPTION = 18;

    private const int SPRITE = 32, RADIUS = 10;
    private static readonly RunStatic<Sprite?> s_rounded = new(() => null);

    public static Color Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1);

    /// <summary>A white rounded square with soft edges, sliced so any size keeps its corners.</summary>
    public static Sprite Rounded
    {
        get
        {
            if (s_rounded.Value is { } s) return s;
            var tex = new Texture2D(SPRITE, SPRITE) { name = "ui-rounded" };
            var px = tex.PixelSpan;
            for (var y = 0; y < SPRITE; y++)
                for (var x = 0; x < SPRITE; x++)
                {
                    // Distance outside the inner square whose corners are the arcs' centres.
                    var dx = MathF.Max(0, MathF.Abs(x + 0.5f - SPRITE / 2f) - (SPRITE / 2f - RADIUS));
                    var dy = MathF.Max(0, MathF.Abs(y + 0.5f - SPRITE / 2f) - (SPRITE / 2f - RADIUS));
                    var d = MathF.Sqrt(dx * dx + dy * dy);
                    px[y * SPRITE + x] = new Color(1, 1, 1, Mathf.Clamp01(RADIUS - d + 0.5f));
                }
            tex.Apply();
            var sprite = new Sprite(tex, new Rect(0, 0, SPRITE, SPRITE), "rounded");
            s_rounded.Value = sprite;
            return sprite;
        }
    }

    private static readonly RunStatic<Texture2D?> s_coin = new(() => null);

    /// <summary>A gold coin with a rim and a soft edge, drawn once per run (48 px).</summary>
    public static Texture2D Coin
    {
        get
        {
            if (s_coin.Value is { } c) return c;
            const int n = 48;
            var tex = new Texture2D(n, n) { name = "ui-coin" };
            var px = tex.PixelSpan;
            var gold = Hex(0xf2b233); var rim = Hex(0xb87a14); var shine = Hex(0xffe08a);
            for (var y = 0; y < n; y++)
                for (var x = 0; x < n; x++)
                {
                    var dx = x + 0.5f - n / 2f; var dy = y + 0.5f - n / 2f;
                    var d = MathF.Sqrt(dx * dx + dy * dy);
                    var r = n / 2f - 1;
                    var col = d > r - 4 ? rim : d < r - 9 && dx - dy < -6 ? shine : gold;
                    px[y * n + x] = col.WithAlpha(Mathf.Clamp01(r - d + 0.5f));
                }
            tex.Apply();
            s_coin.Value = tex;
            return tex;
        }
    }

    /// <summary>Makes an image a rounded, sliced box of a colour.</summary>
    public static Image Round(this Image img, Color color)
    {
        img.sprite = Rounded;
        img.type = Image.Type.Sliced;
        img.border = new Vector4(RADIUS + 2, RADIUS + 2, RADIUS + 2, RADIUS + 2);
        img.color = color;
        return img;
    }

    /// <summary>An element pinned to its parent's top left, placed by its top-left corner.</summary>
    public static RectTransform Place(this RectTransform rt, float x, float y, float w, float h)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(x, -y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>A rounded panel with a thin edge and a header in the accent colour.</summary>
    public static RectTransform Panel(Transform parent, string name, string header, float x, float y, float w, float h)
    {
        var edge = UiFactory.Image(parent, name, PanelEdge).Round(PanelEdge);
        edge.raycastTarget = false;
        edge.rectTransform.Place(x, y, w, h);
        var body = UiFactory.Image(edge.transform, "Body", PanelColor).Round(PanelColor);
        body.rectTransform.Stretch(1.5f);
        body.raycastTarget = false;
        var title = UiFactory.Text(body.transform, "Header", header, HEADER, Accent, TextAnchor.MiddleLeft, bold: true);
        title.rectTransform.Place(20, 14, w - 40, 28);
        return body.rectTransform;
    }

    /// <summary>A rounded button; the accent style is for the main action of a group.</summary>
    public static Button Button(Transform parent, string name, string label, bool accent = false, int size = BODY)
    {
        var b = UiFactory.Button(parent, name, label, accent ? Accent : Control, accent ? Hex(0x1a1206) : TextColor, size);
        ((Image)b.targetGraphic!).Round(accent ? Accent : Control);
        b.colors = new ColorBlock
        {
            normalColor = Color.white,
            highlightedColor = new Color(1.18f, 1.18f, 1.18f, 1),
            pressedColor = new Color(0.72f, 0.72f, 0.72f, 1),
            disabledColor = new Color(0.75f, 0.75f, 0.75f, 0.6f),
            colorMultiplier = 1,
            fadeDuration = 0.08f,
        };
        return b;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = UiFactory.Text(parent, name, text, size, color, align, bold);
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        return t;
    }
}
