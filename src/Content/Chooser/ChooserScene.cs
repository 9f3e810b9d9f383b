using Content.Audio;
using Content.Catalogues;
using Game.Ui;
using Platform.UI;

namespace Content.Chooser;

/// <summary>
/// The scene "AR 15 or 308": the picture of the family shown, its type name and a panel of its stats on
/// the right, the two family buttons and the continue button along the bottom.
/// </summary>
public static class ChooserScene
{
    public const string NAME = Ar15_or_308UIManager.SCENE_NAME;
    public const string TITLE = "CHOOSE YOUR RIFLE";
    public const string AR15_LABEL = "AR-15";
    public const string AR308_LABEL = ".308";
    public const string CONTINUE_LABEL = "CONTINUE";
    public const string STATS_TITLE = "STATS";

    /// <summary>Animator states that bring a family's picture in.</summary>
    public const string AR15_STATE = "ShowAr15";
    public const string AR308_STATE = "ShowAr308";

    public static void Build(Scene scene)
    {
        ContentAssets.EnsureResourceManager();
        var sounds = GameSounds.LoadAll();

        var camGo = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.backgroundColor = ChooserStyle.Background;

        var canvas = UiFactory.Canvas("ChooserCanvas");
        var root = canvas.transform;
        var click = canvas.gameObject.AddComponent<AudioSource>();
        click.clip = sounds[GameSound.UiClick];

        var header = UiFactory.Image(root, "Header", ChooserStyle.Band).rectTransform;
        header.anchorMin = new Vector2(0, 1); header.anchorMax = new Vector2(1, 1); header.pivot = new Vector2(0.5f, 1);
        header.sizeDelta = new Vector2(0, 84); header.anchoredPosition = Vector2.Zero;
        header.GetComponent<Image>()!.raycastTarget = false;
        var title = UiFactory.Text(header, "Title", TITLE, 30, ChooserStyle.Ink, TextAnchor.MiddleLeft, bold: true);
        title.rectTransform.Stretch();
        title.rectTransform.sizeDelta = new Vector2(-96, 0);
        var accent = UiFactory.Image(header, "AccentLine", ChooserStyle.Accent).rectTransform;
        accent.anchorMin = Vector2.Zero; accent.anchorMax = new Vector2(1, 0); accent.pivot = new Vector2(0.5f, 0);
        accent.sizeDelta = new Vector2(0, 3); accent.anchoredPosition = Vector2.Zero;

        var typeName = UiFactory.Text(root, "TypeName", "", 44, ChooserStyle.Accent, TextAnchor.MiddleLeft, bold: true);
        Place(typeName.rectTransform, new Vector2(0, 1), new Vector2(48, -104), new Vector2(820, 64));

        // The floor the rifle lies over, and the two pictures; the animator slides the shown one in.
        var stage = UiFactory.Image(root, "Stage", ChooserStyle.Stage).rectTransform;
        Place(stage, new Vector2(0, 1), new Vector2(40, -176), new Vector2(860, 400));
        stage.GetComponent<Image>()!.raycastTarget = false;
        var floor = UiFactory.Image(stage, "Floor", ChooserStyle.Floor).rectTransform;
        floor.anchorMin = Vector2.Zero; floor.anchorMax = new Vector2(1, 0); floor.pivot = new Vector2(0.5f, 0);
        floor.sizeDelta = new Vector2(0, 90); floor.anchoredPosition = Vector2.Zero;
        var pictures = UiFactory.Element(stage, "Pictures").Stretch(12);
        pictures.gameObject.AddComponent<CanvasGroup>();
        var ar15Image = Picture(pictures, "Ar15Image", Model.Gun.GetGunById(Ar15_or_308UIManager.AR15_ID));
        var ar308Image = Picture(pictures, "Ar308Image", Model.Gun.GetGunById(Ar15_or_308UIManager.AR308_ID));
        var animator = pictures.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = PictureController();

        var statsCard = UiFactory.Image(root, "StatsCard", ChooserStyle.Card).rectTransform;
        Place(statsCard, new Vector2(1, 1), new Vector2(-40, -176), new Vector2(320, 400));
        statsCard.GetComponent<Image>()!.raycastTarget = false;
        var statsTitle = UiFactory.Text(statsCard, "Title", STATS_TITLE, 22, ChooserStyle.Dim, TextAnchor.MiddleLeft, bold: true);
        Place(statsTitle.rectTransform, new Vector2(0, 1), new Vector2(28, -20), new Vector2(264, 36));
        var statsPanel = StatsPanel(statsCard);

        var ar15Button = UiFactory.Button(root, "Ar15Button", AR15_LABEL, ChooserStyle.Idle, ChooserStyle.Ink, 26);
        Place((RectTransform)ar15Button.transform, Vector2.Zero, new Vector2(40, 40), new Vector2(220, 72));
        var ar308Button = UiFactory.Button(root, "Ar308Button", AR308_LABEL, ChooserStyle.Idle, ChooserStyle.Ink, 26);
        Place((RectTransform)ar308Button.transform, Vector2.Zero, new Vector2(276, 40), new Vector2(220, 72));
        var next = UiFactory.Button(root, "ContinueButton", CONTINUE_LABEL, ChooserStyle.Accent, ChooserStyle.AccentInk, 28);
        Place((RectTransform)next.transform, new Vector2(1, 0), new Vector2(-40, 40), new Vector2(320, 72));

        var managerGo = new GameObject("Ar15_or_308UIManager");
        var manager = managerGo.AddComponent<Ar15_or_308UIManager>();
        manager.SetUp(typeName, statsPanel, ar15Image, ar308Image, animator);
        foreach (var b in new[] { ar15Button, ar308Button, next }) b.onClick.AddPersistentListener(click, nameof(AudioSource.Play));
        ar15Button.onClick.AddPersistentListener(manager, nameof(Ar15_or_308UIManager.Ar15Button));
        ar308Button.onClick.AddPersistentListener(manager, nameof(Ar15_or_308UIManager.Ar308Button));
        next.onClick.AddPersistentListener(manager, nameof(Ar15_or_308UIManager.Ar15or308));
        managerGo.AddComponent<FamilyButtonTint>().SetUp(manager, ar15Button.GetComponent<Image>()!, ar308Button.GetComponent<Image>()!, ChooserStyle.Accent, ChooserStyle.Idle);
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = anchor; rt.anchorMax = anchor; rt.pivot = anchor;
        rt.anchoredPosition = position; rt.sizeDelta = size;
    }

    private static GameObject Picture(RectTransform parent, string name, Model.Gun entry)
    {
        var image = UiFactory.Image(parent, name, new Color(1, 1, 1, 1));
        image.rectTransform.Stretch();
        image.sprite = GunPictures.Of(entry);
        image.preserveAspect = true;
        image.raycastTarget = false;
        if (image.sprite is null) image.color = new Color(0, 0, 0, 0);
        image.gameObject.AddComponent<ArStockMove>();
        image.gameObject.SetActive(false);
        return image.gameObject;
    }

    private static AnimatorController PictureController()
    {
        var c = new AnimatorController("ChooserPictures").AddParameter("SwitchCurrentTarget", AnimatorControllerParameterType.Bool);
        c.AddState("Idle");
        c.defaultState = "Idle";
        foreach (var (state, from) in new[] { (AR15_STATE, -90f), (AR308_STATE, 90f) })
        {
            var clip = new AnimationClip(state)
                .Tween("", AnimatedProperty.AnchoredPositionX, from, 0f, 0f, 0.35f)
                .Tween("", AnimatedProperty.CanvasGroupAlpha, 0f, 1f, 0f, 0.25f);
            c.AddState(state, clip);
        }
        var to308 = c.AddAnyStateTransition(AR308_STATE).When("SwitchCurrentTarget", AnimatorConditionMode.If);
        to308.canTransitionToSelf = false;
        var to15 = c.AddAnyStateTransition(AR15_STATE).When("SwitchCurrentTarget", AnimatorConditionMode.IfNot);
        to15.canTransitionToSelf = false;
        return c;
    }

    /// <summary>The stats panel with its tile template: the stat's label over a bar.</summary>
    private static StatsPanel StatsPanel(RectTransform card)
    {
        var area = UiFactory.Element(card, "StatsPanel");
        area.anchorMin = Vector2.Zero; area.anchorMax = Vector2.One; area.pivot = new Vector2(0.5f, 1);
        area.sizeDelta = new Vector2(-56, -96); area.anchoredPosition = new Vector2(0, -68);
        var content = UiFactory.Element(area, "Content").Stretch();
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 18;
        layout.childForceExpandHeight = false;

        var template = UiFactory.Element(area, "StatTile", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(264, 78));
        template.gameObject.AddComponent<LayoutElement>().preferredHeight = 78;
        var label = UiFactory.Text(template, "Label", "", 22, ChooserStyle.Ink, TextAnchor.MiddleLeft, bold: true);
        label.rectTransform.anchorMin = new Vector2(0, 1); label.rectTransform.anchorMax = new Vector2(1, 1); label.rectTransform.pivot = new Vector2(0.5f, 1);
        label.rectTransform.sizeDelta = new Vector2(0, 34); label.rectTransform.anchoredPosition = Vector2.Zero;
        var slider = UiFactory.Slider(template, "Bar", ChooserStyle.Track, ChooserStyle.Accent, ChooserStyle.Accent);
        var srt = (RectTransform)slider.transform;
        srt.anchorMin = Vector2.Zero; srt.anchorMax = new Vector2(1, 0); srt.pivot = new Vector2(0.5f, 0);
        srt.sizeDelta = new Vector2(0, 22); srt.anchoredPosition = new Vector2(0, 8);
        // A read-out, not a control: no handle, and the player cannot drag it.
        slider.interactable = false;
        foreach (var part in new[] { "Background", "Fill Area" })
            if (srt.Find(part) is RectTransform bar) bar.sizeDelta = new Vector2(bar.sizeDelta.X, 14);
        if (slider.handleRect is { } handle) handle.gameObject.SetActive(false);
        var tile = template.gameObject.AddComponent<StatTileUI>();
        tile.SetUp(label, slider);
        template.gameObject.SetActive(false);

        var panel = area.gameObject.AddComponent<StatsPanel>();
        panel.SetUp(tile, content);
        return panel;
    }
}
