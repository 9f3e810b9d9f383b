using Platform.UI;

namespace Content.Interface;

/// <summary>
/// The look of the game's interface, and the only place its colours and sizes are set: a dark
/// gunmetal palette with one warm accent, rounded panels and buttons from a small generated nine-slice
/// sprite, text sizes that stay crisp (18 px and up), the spacing of the 1280×720 layout, and the
/// button states (hover brightens, press darkens, both clearly). Every scene and template takes its
/// look from here; a template file never writes a colour or a size of its own.
/// </summary>
public static class Skin
{
    // Palette.
    public static readonly Color Background = Hex(0x0f1216);
    /// <summary>Top bars and bands.</summary>
    public static readonly Color Bar = Hex(0x181d23);
    public static readonly Color PanelColor = Hex(0x1d232a);
    public static readonly Color PanelEdge = Hex(0x2b333c);
    /// <summary>Recessed areas: text fields, lists, bar tracks.</summary>
    public static readonly Color Well = Hex(0x13171c);
    /// <summary>A plain button's face.</summary>
    public static readonly Color Control = Hex(0x313a44);
    public static readonly Color Accent = Hex(0xf29c1f);
    public static readonly Color AccentDark = Hex(0x8a5710);
    /// <summary>Text on the accent colour.</summary>
    public static readonly Color AccentInk = Hex(0x1a1206);
    public static readonly Color TextColor = Hex(0xe9edf1);
    public static readonly Color Muted = Hex(0x8b97a4);
    public static readonly Color Good = Hex(0x5cc46a);
    /// <summary>The dimmed backdrop behind a dialog.</summary>
    public static readonly Color Scrim = new(0, 0, 0, 0.62f);
    /// <summary>Behind a read-out over a live 3D view: the panel colour, just see-through enough to show the view moves on.</summary>
    public static readonly Color PlateColor = new(PanelColor.r, PanelColor.g, PanelColor.b, 0.84f);
    /// <summary>The light slate a rifle is shown on (pictures and live previews).</summary>
    public static readonly Color Stage = Hex(0x70757a);
    public static readonly Color Floor = Hex(0x5c6064);
    public static readonly Color Clear = new(0, 0, 0, 0);

    // Type sizes, in reference pixels.
    public const int DISPLAY = 44, TITLE = 30, BIG_BUTTON = 26, DIALOG_TITLE = 26, STAT = 22, BUTTON = 20, HEADER = 20, BODY = 20, CAPTION = 18;

    // Spacing of the 1280×720 reference layout.
    /// <summary>From the screen's edge to the first element.</summary>
    public const float MARGIN = 40;
    /// <summary>Between neighbouring elements.</summary>
    public const float GAP = 16;
    /// <summary>Inside a panel, from its edge to its content.</summary>
    public const float PADDING = 20;
    public const float BAR_HEIGHT = 72;
    public const float BUTTON_HEIGHT = 60;
    public const float BIG_BUTTON_HEIGHT = 72;
    public const float BUTTON_WIDTH = 200;
    public const float ACCENT_LINE = 2;
    /// <summary>From a plate's sides to its texts.</summary>
    public const float PLATE_PADDING = 12;
    /// <summary>The drawn face of a plate, its first child.</summary>
    public const string PLATE_FACE = "Face";

    // Button states: multipliers of the face colour.
    public static readonly Color HoverTint = new(1.35f, 1.35f, 1.35f, 1);
    public static readonly Color PressTint = new(0.62f, 0.62f, 0.62f, 1);
    public static readonly Color DisabledTint = new(0.7f, 0.7f, 0.7f, 0.55f);
    /// <summary>How strongly the texts and marks on a disabled card still show (see <see cref="DisabledLook"/>).</summary>
    public const float DISABLED_CONTENT_ALPHA = 0.35f;
    public const float STATE_FADE_SECONDS = 0.06f;

    /// <summary>Show and hide times of dialogs and panels.</summary>
    public const float SHOW_SECONDS = 0.2f, HIDE_SECONDS = 0.15f;

    private const int SPRITE = 32, RADIUS = 10;
    private static readonly RunStatic<Sprite?> s_rounded = new(() => null);
    private static readonly RunStatic<Texture2D?> s_coin = new(() => null);

    public static Color Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1);

    /// <summary>The tints of a button's states.</summary>
    public static ColorBlock ButtonStates => new()
    {
        normalColor = Color.white,
        highlightedColor = HoverTint,
        pressedColor = PressTint,
        disabledColor = DisabledTint,
        colorMultiplier = 1,
        fadeDuration = STATE_FADE_SECONDS,
    };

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

    /// <summary>A flat box that takes no pointer (backgrounds, bands, lines).</summary>
    public static Image Box(Transform parent, string name, Color color, bool rounded = false)
    {
        var img = UiFactory.Image(parent, name, color);
        if (rounded) img.Round(color);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A rounded panel with a thin edge and a header in the accent colour; returns the panel's body.</summary>
    public static RectTransform Panel(Transform parent, string name, string header)
    {
        var edge = Box(parent, name, PanelEdge, rounded: true);
        var body = Box(edge.transform, "Body", PanelColor, rounded: true);
        body.rectTransform.Stretch(1.5f);
        if (header.Length > 0)
        {
            var title = Label(body.transform, "Header", header, HEADER, Accent, bold: true);
            title.rectTransform.Band(Edge.Top, 28, PADDING, 14);
        }
        return body.rectTransform;
    }

    /// <summary>A rounded panel placed by its top-left corner in its parent (see <see cref="Panel(Transform, string, string)"/>).</summary>
    public static RectTransform Panel(Transform parent, string name, string header, float x, float y, float w, float h)
    {
        var body = Panel(parent, name, header);
        ((RectTransform)body.parent!).Place(x, y, w, h);
        return body;
    }

    /// <summary>A rounded button with the game's hover and press states; the accent style is for the main action of a group.</summary>
    public static Button Button(Transform parent, string name, string label, bool accent = false, int size = BUTTON)
    {
        var face = accent ? Accent : Control;
        var b = UiFactory.Button(parent, name, label, face, accent ? AccentInk : TextColor, size);
        ((Image)b.targetGraphic!).Round(face);
        b.colors = ButtonStates;
        return b;
    }

    /// <summary>Recolours a button's face and label (a chosen option lights up in the accent colour).</summary>
    public static void Light(Button button, bool lit)
    {
        if (button.targetGraphic is Image face) face.color = lit ? Accent : Control;
        if (button.GetComponentInChildren<Text>(true) is { } label) label.color = lit ? AccentInk : TextColor;
    }

    /// <summary>A text that wraps inside its box and takes no pointer.</summary>
    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = UiFactory.Text(parent, name, text, size, color, align, bold);
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>The band along the top of a screen, in the bar colour with the accent line under it; returns the bar.</summary>
    public static RectTransform TopBar(Transform parent, float height = BAR_HEIGHT)
    {
        var bar = Box(parent, "TopBar", Bar).rectTransform.Band(Edge.Top, height);
        AccentLine(bar);
        return bar;
    }

    /// <summary>
    /// The player's balance for a bar: a coin at the right and the balance counting towards each new
    /// figure, right-aligned so a longer figure grows away from the coin. Pinned by its right middle,
    /// <paramref name="inset"/> in from the parent's right edge; returns the wallet.
    /// </summary>
    public static RectTransform Wallet(RectTransform parent, float inset, float width, float changeSeconds = 0.8f)
    {
        var wallet = UiFactory.Element(parent, "Wallet").Pin(new Vector2(1, 0.5f), new Vector2(inset, 0), new Vector2(width, 44));
        var coin = UiFactory.Element(wallet, "Coin").Pin(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(28, 28)).gameObject.AddComponent<RawImage>();
        coin.texture = Coin;
        coin.raycastTarget = false;
        var cash = Label(wallet, "Cash", CoinsText.PREFIX, STAT, TextColor, TextAnchor.MiddleRight, bold: true);
        cash.horizontalOverflow = HorizontalWrapMode.Overflow;
        // The largest balance there is ("CASH: 2,147,483,647") is drawn a little smaller rather than run
        // out of the wallet over what stands beside it in the bar.
        cash.resizeTextForBestFit = true;
        cash.resizeTextMaxSize = STAT;
        cash.resizeTextMinSize = CAPTION;
        cash.rectTransform.Fill(0, 0, 28 + 10, 0);
        wallet.gameObject.AddComponent<CoinsText>().SetUp(cash, changeSeconds);
        return wallet;
    }

    /// <summary>
    /// A rounded plate for texts that stand over a live 3D view (a bright light or a pale floor may be
    /// right behind them at some window shape). It hugs its children, top to bottom, each at its own
    /// text's width and the height it was given, inside <see cref="PLATE_PADDING"/> (a third of it above
    /// and below), so a short read-out has a small plate; while every text on it is empty the plate is
    /// not drawn. Place the plate by the corner or edge it should grow away from, then add its texts.
    /// </summary>
    public static RectTransform Plate(Transform parent, string name, float spacing = 4)
    {
        var plate = UiFactory.Element(parent, name);
        // The face is a child the column leaves out, so the rounded sprite's own size never sets the plate's.
        var face = Box(plate, PLATE_FACE, PlateColor, rounded: true);
        face.rectTransform.Stretch();
        face.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var column = plate.gameObject.AddComponent<VerticalLayoutGroup>();
        var side = (int)PLATE_PADDING;
        var end = (int)(PLATE_PADDING / 3);
        column.padding = new RectOffset(side, side, end, end);
        column.spacing = spacing;
        column.childControlWidth = true;
        column.childControlHeight = false;
        column.childForceExpandWidth = false;
        column.childForceExpandHeight = false;
        var fit = plate.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        plate.gameObject.AddComponent<PlateVisibility>();
        return plate;
    }

    /// <summary>A thin line in the accent colour along one edge of an element (under a bar, beside a title).</summary>
    public static Image AccentLine(Transform parent, Edge edge = Edge.Bottom)
    {
        var line = Box(parent, "AccentLine", Accent);
        line.rectTransform.Band(edge, ACCENT_LINE);
        return line;
    }
}
