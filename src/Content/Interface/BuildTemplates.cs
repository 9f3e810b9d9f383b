using Game.Ui;
using MaterialExplorer;
using Platform.UI;

namespace Content.Interface;

/// <summary>
/// The building screen's shared templates in the kit's look: the strip of part tiles on a step
/// scroller with its tile, the buy panel, and the row of colour swatches. Each is built once per scene
/// and left inactive; the screen copies or shows it.
/// </summary>
public static class BuildTemplates
{
    public const float STRIP_HEIGHT = 178, TILE_WIDTH = 150, TILE_HEIGHT = 138, TILE_GAP = 14;
    public const string EQUIPPED_LABEL = "EQUIPPED";
    public const string EQUIP_HINT = "CLICK THE MIDDLE TILE TO EQUIP";
    public const string LOCKED_LABEL = "LOCKED";
    public const string BUY_LABEL = "BUY";
    public const float SWATCH = 52;

    /// <summary>
    /// A tile panel template for <paramref name="parent"/> (the strip's place), with its tile template:
    /// icon, name, lock badge and price; the centred tile is outlined in the accent colour.
    /// </summary>
    public static BuildPartScrollPanel PartStrip(Transform parent, Transform templateHolder, AudioSource? click = null)
    {
        var scroll = UiFactory.ScrollView(parent, "PartStrip", Skin.Clear, horizontal: true, vertical: false);
        scroll.rectTransform.Fill(0, 28, 0, 0);
        if (scroll.GetComponent<Image>() is { } bg) bg.raycastTarget = true;
        var content = scroll.content!;
        content.anchorMin = new Vector2(0, 0); content.anchorMax = new Vector2(0, 1); content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = new Vector2(0, 0);
        var row = content.Row(TILE_GAP, TextAnchor.MiddleLeft, fitWidth: true);

        // Over the tiles, on plates: they stand over the lit stand and the rifle, where the hint's muted
        // grey on the pale plinth could not be read.
        var equipped = StripCaption(scroll.transform, "Equipped", EQUIPPED_LABEL, Skin.Accent, bold: true);
        var hint = StripCaption(scroll.transform, "NotEquipped", EQUIP_HINT, Skin.Muted, bold: false);

        scroll.movementType = ScrollRect.MovementType.Elastic;
        var tile = PartTile(templateHolder, click);
        // Margins of half the strip, so the first and the last tile can come to rest in the middle.
        var aligner = scroll.gameObject.AddComponent<CenterAligner>();
        aligner.sampleTemplate = (RectTransform)tile.transform;
        aligner.horizontalLayoutGroup = row;
        var panel = scroll.gameObject.AddComponent<BuildPartScrollPanel>();
        var stepper = scroll.gameObject.AddComponent<StepScroller>();
        stepper.scoRect = scroll;
        panel.SetUpTiles(content, tile);
        panel.SetUpScroller(stepper, equipped.gameObject, hint.gameObject);
        scroll.gameObject.AddComponent<CanvasGroup>();
        panel.anim = Slide(scroll.gameObject, AnimatedProperty.CanvasGroupAlpha, 0, 1, Skin.SHOW_SECONDS, Skin.HIDE_SECONDS);
        scroll.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>A caption on a plate, centred just above the strip's tiles; the strip shows one caption at a time.</summary>
    private static RectTransform StripCaption(Transform strip, string name, string text, Color color, bool bold)
    {
        var plate = Skin.Plate(strip, name);
        plate.Pin(new Vector2(0.5f, 1), new Vector2(0, -30), Vector2.Zero);
        Skin.Label(plate, "Caption", text, Skin.CAPTION, color, TextAnchor.MiddleCenter, bold).rectTransform.Place(0, 0, 0, 24);
        return plate;
    }

    private static BuildPartTileUI PartTile(Transform holder, AudioSource? click)
    {
        var frame = UiFactory.Image(holder, "PartTile", Skin.PanelEdge).Round(Skin.PanelEdge);
        frame.rectTransform.sizeDelta = new Vector2(TILE_WIDTH, TILE_HEIGHT);
        frame.gameObject.AddComponent<LayoutElement>().preferredWidth = TILE_WIDTH;
        var active = Skin.Box(frame.transform, "Centred", Skin.Accent, rounded: true);
        active.rectTransform.Stretch();
        var body = Skin.Box(frame.transform, "Body", Skin.PanelColor, rounded: true);
        body.rectTransform.Stretch(3);
        var icon = Skin.Box(body.transform, "Icon", Color.white);
        icon.preserveAspect = true;
        icon.rectTransform.Fill(8, 8, 8, 40);
        var name = Skin.Label(body.transform, "Name", "", Skin.CAPTION, Skin.TextColor, TextAnchor.MiddleCenter, bold: true);
        name.rectTransform.Band(Edge.Bottom, 34, 6, 4);
        var lockMark = Skin.Box(body.transform, "Lock", Skin.Scrim, rounded: true);
        lockMark.rectTransform.Fill(0, 0, 0, 38);
        Skin.Label(lockMark.transform, "Text", LOCKED_LABEL, Skin.CAPTION, Skin.TextColor, TextAnchor.MiddleCenter, bold: true).rectTransform.Fill(0, 0, 0, 30);
        var priceGroup = Skin.Box(body.transform, "PriceGroup", Skin.Bar, rounded: true);
        priceGroup.rectTransform.Pin(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(96, 28));
        var coin = UiFactory.Element(priceGroup.transform, "Coin").Pin(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(20, 20));
        coin.gameObject.AddComponent<RawImage>().texture = Skin.Coin;
        var price = Skin.Label(priceGroup.transform, "Price", "", Skin.CAPTION, Skin.Accent, TextAnchor.MiddleCenter, bold: true);
        price.rectTransform.Fill(26, 0, 6, 0);

        var button = frame.gameObject.AddComponent<Button>();
        button.targetGraphic = body;
        button.colors = Skin.ButtonStates;
        var tile = frame.gameObject.AddComponent<BuildPartTileUI>();
        tile.SetUp(icon, lockMark.gameObject, priceGroup.gameObject, name, price, button, active.gameObject);
        button.onClick.AddPersistentListener(tile, nameof(BuildPartTileUI.OnButtonClicked));
        if (click is not null) button.onClick.AddPersistentListener(click, nameof(AudioSource.Play));
        active.gameObject.SetActive(false);
        frame.gameObject.SetActive(false);
        return tile;
    }

    /// <summary>The buy panel: the item's name and price and a BUY button; it fades in over the strip's right end.</summary>
    public static BuyPanel BuyPanel(SceneKit kit, Transform parent)
    {
        var body = Skin.Panel(parent, "BuyPanel", "LOCKED ITEM");
        var edge = (RectTransform)body.parent!;
        edge.gameObject.AddComponent<CanvasGroup>();
        var name = Skin.Label(body, "Name", "", Skin.BODY, Skin.TextColor, bold: true);
        name.rectTransform.Place(Skin.PADDING, 46, 180, 30);
        var coin = UiFactory.Element(body, "Coin").Place(Skin.PADDING, 84, 24, 24);
        coin.gameObject.AddComponent<RawImage>().texture = Skin.Coin;
        var price = Skin.Label(body, "Price", "", Skin.BODY, Skin.Accent, bold: true);
        price.rectTransform.Place(Skin.PADDING + 32, 82, 140, 28);
        var buy = kit.Button(body, "BuyButton", BUY_LABEL, accent: true);
        buy.rectTransform.Pin(new Vector2(1, 0.5f), new Vector2(Skin.PADDING, -10), new Vector2(110, 52));
        var panel = edge.gameObject.AddComponent<BuyPanel>();
        panel.SetUp(name, price);
        buy.onClick.AddPersistentListener(panel, nameof(Game.Ui.BuyPanel.OnClickBuy));
        panel.anim = Slide(edge.gameObject, AnimatedProperty.CanvasGroupAlpha, 0, 1, Skin.SHOW_SECONDS, Skin.HIDE_SECONDS);
        edge.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>One row of colour swatches for the bottom strip, with its tile template; hidden until a colour tile opens it.</summary>
    public static ColorSwatchPanel SwatchRow(Transform parent, string name, AudioSource? click = null)
    {
        var row = Skin.Box(parent, name, Skin.Bar, rounded: true);
        row.raycastTarget = true;
        row.rectTransform.Fill(0, 28, 0, 0);
        row.gameObject.AddComponent<CanvasGroup>();
        var caption = Skin.Label(row.transform, "Caption", "CHOOSE A COLOUR", Skin.CAPTION, Skin.Muted, TextAnchor.MiddleCenter, bold: true);
        caption.rectTransform.Band(Edge.Top, 28, 0, 8);
        var content = UiFactory.Element(row.transform, "Content").Fill(Skin.PADDING, 40, Skin.PADDING, 16);
        content.Row(12, TextAnchor.MiddleCenter);

        var tileRt = UiFactory.Element(row.transform, "Swatch");
        tileRt.sizeDelta = new Vector2(SWATCH, SWATCH);
        tileRt.gameObject.AddComponent<LayoutElement>().preferredWidth = SWATCH;
        var mark = Skin.Box(tileRt, "Selected", Skin.Accent, rounded: true);
        mark.rectTransform.Stretch(-4);
        var face = UiFactory.Image(tileRt, "Colour", Color.white).Round(Color.white);
        face.rectTransform.Stretch(2);
        var tile = tileRt.gameObject.AddComponent<ColorTileUI>();
        tile.SetUp(mark.gameObject, face);
        var button = tileRt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.transition = Selectable.Transition.None;
        button.onClick.AddPersistentListener(tile, nameof(ColorTileUI.OnClickButton));
        if (click is not null) button.onClick.AddPersistentListener(click, nameof(AudioSource.Play));
        mark.gameObject.SetActive(false);
        tileRt.gameObject.SetActive(false);

        var panel = row.gameObject.AddComponent<ColorSwatchPanel>();
        var anim = row.gameObject.AddComponent<Animator>();
        var c = new AnimatorController(name).AddParameter(ColorSwatchPanel.SHOW_HASH, AnimatorControllerParameterType.Bool);
        c.AddState("In", new AnimationClip("In").Tween("", AnimatedProperty.CanvasGroupAlpha, 0, 1, 0, 0.2f, Ease.OutCubic));
        c.AddState("Out", new AnimationClip("Out").Tween("", AnimatedProperty.CanvasGroupAlpha, 1, 0, 0, 0.2f, Ease.InQuad));
        c.defaultState = "In";
        var toIn = c.AddAnyStateTransition("In").When(ColorSwatchPanel.SHOW_HASH, AnimatorConditionMode.If);
        toIn.canTransitionToSelf = false;
        var toOut = c.AddAnyStateTransition("Out").When(ColorSwatchPanel.SHOW_HASH, AnimatorConditionMode.IfNot);
        toOut.canTransitionToSelf = false;
        anim.runtimeAnimatorController = c;
        panel.SetUp(anim, tile, content);
        row.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>An animator with "Show" and "Hide" states that move one property between two values, for a show/hide panel.</summary>
    public static Animator Slide(GameObject panel, AnimatedProperty property, float hidden, float shown, float showSeconds, float hideSeconds, string path = "")
    {
        var c = new AnimatorController(panel.name);
        c.AddState("Hidden", new AnimationClip("Hidden"));
        c.AddState("Show", new AnimationClip("Show").Tween(path, property, hidden, shown, 0, showSeconds, Ease.OutCubic));
        c.AddState("Hide", new AnimationClip("Hide").Tween(path, property, shown, hidden, 0, hideSeconds, Ease.InQuad));
        var anim = panel.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        return anim;
    }
}
