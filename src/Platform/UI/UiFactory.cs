namespace Platform.UI;

/// <summary>
/// Builds the standard elements as an editor's "create" menu would: an object with a rect transform
/// under a parent and the components the element needs, wired together.
/// </summary>
public static class UiFactory
{
    /// <summary>A root canvas scaled from a reference resolution (matching width and height equally).</summary>
    public static Canvas Canvas(string name, Vector2? referenceResolution = null, int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = referenceResolution ?? new Vector2(1280, 720);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty element under a parent.</summary>
    public static RectTransform Element(Transform parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        return (RectTransform)go.transform;
    }

    /// <summary>An element at a fixed size, anchored at a point of its parent (0..1) with the same pivot.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Element(parent, name);
        rt.anchorMin = anchor; rt.anchorMax = anchor; rt.pivot = anchor;
        rt.anchoredPosition = position; rt.sizeDelta = size;
        return rt;
    }

    /// <summary>Makes the element fill its parent, inset by a margin on every side.</summary>
    public static RectTransform Stretch(this RectTransform rt, float inset = 0)
    {
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero; rt.sizeDelta = new Vector2(-2 * inset, -2 * inset);
        return rt;
    }

    public static Image Image(Transform parent, string name, Color color)
    {
        var rt = Element(parent, name);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    public static Text Text(Transform parent, string name, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = Element(parent, name);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = size; t.color = color; t.alignment = alignment; t.bold = bold;
        return t;
    }

    /// <summary>A button: a coloured background taking the pointer and a centred label filling it.</summary>
    public static Button Button(Transform parent, string name, string label, Color background, Color labelColor, int fontSize = 22)
    {
        var img = Image(parent, name, background);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var t = Text(img.transform, "Text", label, fontSize, labelColor, TextAnchor.MiddleCenter, bold: true);
        t.rectTransform.Stretch();
        return b;
    }

    /// <summary>A toggle: a box with a check mark, and a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, Color box, Color check, Color labelColor, int fontSize = 20)
    {
        var root = Element(parent, name);
        var toggle = root.gameObject.AddComponent<Toggle>();
        var bg = Image(root, "Background", box);
        bg.rectTransform.anchorMin = new Vector2(0, 0.5f); bg.rectTransform.anchorMax = new Vector2(0, 0.5f);
        bg.rectTransform.pivot = new Vector2(0, 0.5f); bg.rectTransform.sizeDelta = new Vector2(28, 28);
        var mark = Image(bg.transform, "Checkmark", check);
        mark.rectTransform.Stretch(6);
        mark.raycastTarget = false;
        var t = Text(root, "Label", label, fontSize, labelColor, TextAnchor.MiddleLeft);
        // The label takes the pointer too, so clicking the words flips the toggle.
        t.raycastTarget = true;
        t.rectTransform.Stretch();
        t.rectTransform.anchoredPosition = new Vector2(20, 0);
        t.rectTransform.sizeDelta = new Vector2(-40, 0);
        toggle.targetGraphic = bg;
        toggle.graphic = mark;
        toggle.isOn = false;
        return toggle;
    }

    /// <summary>A horizontal slider: a track, a fill and a round-ish handle.</summary>
    public static Slider Slider(Transform parent, string name, Color track, Color fill, Color handle)
    {
        var root = Element(parent, name);
        var slider = root.gameObject.AddComponent<Slider>();
        var bg = Image(root, "Background", track);
        bg.rectTransform.anchorMin = new Vector2(0, 0.5f); bg.rectTransform.anchorMax = new Vector2(1, 0.5f);
        bg.rectTransform.sizeDelta = new Vector2(0, 8);
        var fillArea = Element(root, "Fill Area");
        fillArea.anchorMin = new Vector2(0, 0.5f); fillArea.anchorMax = new Vector2(1, 0.5f); fillArea.sizeDelta = new Vector2(0, 8);
        var f = Image(fillArea, "Fill", fill);
        f.rectTransform.anchorMin = Vector2.Zero; f.rectTransform.anchorMax = new Vector2(0, 1); f.rectTransform.sizeDelta = Vector2.Zero;
        f.raycastTarget = false;
        var handleArea = Element(root, "Handle Slide Area");
        handleArea.Stretch();
        var h = Image(handleArea, "Handle", handle);
        h.rectTransform.sizeDelta = new Vector2(22, 30);
        slider.fillRect = f.rectTransform;
        slider.handleRect = h.rectTransform;
        slider.targetGraphic = h;
        // The track takes presses too, so the whole slider answers the pointer.
        bg.raycastTarget = true;
        return slider;
    }

    /// <summary>A one-line input field: a box, a placeholder and the typed text, inset from the edges.</summary>
    public static InputField InputField(Transform parent, string name, string placeholder, Color box, Color textColor, Color placeholderColor, int fontSize = 22)
    {
        var img = Image(parent, name, box);
        var field = img.gameObject.AddComponent<InputField>();
        var ph = Text(img.transform, "Placeholder", placeholder, fontSize, placeholderColor, TextAnchor.MiddleLeft);
        ph.rectTransform.Stretch(); ph.rectTransform.sizeDelta = new Vector2(-28, -8);
        ph.horizontalOverflow = HorizontalWrapMode.Overflow;
        var t = Text(img.transform, "Text", string.Empty, fontSize, textColor, TextAnchor.MiddleLeft);
        t.rectTransform.Stretch(); t.rectTransform.sizeDelta = new Vector2(-28, -8);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.supportRichText = false;
        field.textComponent = t;
        field.placeholder = ph;
        field.targetGraphic = img;
        return field;
    }

    /// <summary>
    /// A scroll view: the element takes drags and the wheel, a masked viewport fills it, and the content
    /// (returned through <see cref="ScrollRect.content"/>) is anchored at the viewport's top left.
    /// </summary>
    public static ScrollRect ScrollView(Transform parent, string name, Color background, bool horizontal, bool vertical)
    {
        var img = Image(parent, name, background);
        var sr = img.gameObject.AddComponent<ScrollRect>();
        var viewport = Element(img.transform, "Viewport").Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Element(viewport, "Content");
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(0, 1); content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.Zero;
        sr.viewport = viewport; sr.content = content;
        sr.horizontal = horizontal; sr.vertical = vertical;
        return sr;
    }
}
