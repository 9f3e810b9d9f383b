using Game.Ui;
using Platform.UI;

namespace Content.Interface;

/// <summary>
/// The resource template "LoadingCanvas": the scene loader on a canvas above every other, and under it
/// the loading panel, which covers the whole screen (and takes every click) while a scene loads: the
/// game's name, the "Loading" label with its dots, the bar and the percentage. The template hangs
/// under an inactive holder that survives scene loads, so it never runs; the loader's copy is made
/// from it on the first scene change.
/// </summary>
public static class LoadingCanvas
{
    public const string HOLDER_NAME = "InterfaceTemplates";
    public const string PANEL_NAME = "LoadingPanel";

    /// <summary>Above the shared dialog and every scene's canvas: the panel covers the leaving and the arriving scene alike.</summary>
    public const int SORTING_ORDER = 1000;

    /// <summary>The panel's colours and sizes, from the interface skin.</summary>
    public static class Style
    {
        public static readonly Color Backdrop = Skin.Background;
        public static readonly Color Title = Skin.TextColor;
        public static readonly Color Text = Skin.Muted;
        public static readonly Color Track = Skin.Control;
        public static readonly Color Fill = Skin.Accent;
        /// <summary>The game's name is set larger than any screen title: this is the first thing a start shows.</summary>
        public const int TITLE_SIZE = 64;
        public const int LABEL_SIZE = Skin.BIG_BUTTON;
        public const int PERCENT_SIZE = Skin.STAT;
        public const float BAR_WIDTH = 520f;
        public const float BAR_HEIGHT = 10f;
    }

    private static readonly RunStatic<GameObject?> s_template = new(() => null);

    /// <summary>Builds the template once per run and puts it in the resource folder; later calls return the same one.</summary>
    public static GameObject Register()
    {
        if (Object.IsAlive(s_template.Value) && Resources.Load<GameObject>(SceneLoader.TEMPLATE_NAME) is not null) return s_template.Value;
        var holder = new GameObject(HOLDER_NAME);
        holder.SetActive(false);
        Object.DontDestroyOnLoad(holder);
        var template = Build(holder.transform);
        Resources.Register(template, SceneLoader.TEMPLATE_NAME);
        s_template.Value = template;
        return template;
    }

    /// <summary>Builds the canvas with the loader and its (hidden) panel under a parent.</summary>
    public static GameObject Build(Transform parent)
    {
        var canvas = UiFactory.Canvas(SceneLoader.TEMPLATE_NAME, sortingOrder: SORTING_ORDER);
        canvas.transform.SetParent(parent, false);
        var root = canvas.transform;

        var panel = UiFactory.Image(root, PANEL_NAME, Style.Backdrop);
        panel.rectTransform.Stretch();
        panel.raycastTarget = true;

        var title = Skin.Label(panel.transform, "Title", Boot.StartupScene.TITLE, Style.TITLE_SIZE, Style.Title, TextAnchor.MiddleCenter, bold: true);
        Centre(title.rectTransform, new Vector2(0, 40), new Vector2(900, 90));
        var label = Skin.Label(panel.transform, "LoadingText", SceneLoader.LOADING_TEXT + ".   ", Style.LABEL_SIZE, Style.Text, TextAnchor.MiddleLeft);
        Centre(label.rectTransform, new Vector2(0, -40), new Vector2(Style.BAR_WIDTH, 40));
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        var percent = Skin.Label(panel.transform, "Percentage", "0%", Style.PERCENT_SIZE, Style.Text, TextAnchor.MiddleRight);
        Centre(percent.rectTransform, new Vector2(0, -40), new Vector2(Style.BAR_WIDTH, 40));

        var bar = UiFactory.Slider(panel.transform, "ProgressBar", Style.Track, Style.Fill, Style.Fill);
        Centre((RectTransform)bar.transform, new Vector2(0, -76), new Vector2(Style.BAR_WIDTH, Style.BAR_HEIGHT));
        bar.interactable = false;
        bar.handleRect!.gameObject.SetActive(false);
        bar.handleRect = null;
        foreach (var g in bar.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
        bar.SetValueWithoutNotify(0f);

        var script = panel.gameObject.AddComponent<LoadingPannelScript>();
        script.SetUp(label, percent, bar);
        canvas.gameObject.AddComponent<SceneLoader>().SetUp(script);
        panel.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    private static void Centre(RectTransform rt, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
    }
}
