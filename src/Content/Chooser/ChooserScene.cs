using Content.Interface;
using Game.Ui;
using Platform.UI;

namespace Content.Chooser;

/// <summary>
/// The scene "AR 15 or 308": the live rifle of the family shown turning in the studio, its type name and a
/// panel of its stats on the right, the two family buttons and the continue button along the bottom. The
/// header, the stats panel and the buttons hold to their edges at any window shape; the rifle is fitted
/// into the room between them (the stage) by width and height, however it turns.
/// </summary>
public static class ChooserScene
{
    public const string NAME = SceneNames.CHOOSER;
    public const string TITLE = "CHOOSE YOUR RIFLE";
    public const string AR15_LABEL = "AR-15";
    public const string AR308_LABEL = ".308";
    public const string CONTINUE_LABEL = "CONTINUE";
    public const string BACK_LABEL = "BACK";
    public const string STATS_TITLE = "STATS";

    /// <summary>Animator states of the family in front.</summary>
    public const string AR15_STATE = "ShowAr15";
    public const string AR308_STATE = "ShowAr308";

    // The layout, in reference pixels.
    public const float HEADER_HEIGHT = 84, STATS_WIDTH = 320, CONTENT_TOP = 176;
    public const float FAMILY_BUTTON_WIDTH = 220, CONTINUE_WIDTH = 320, BACK_WIDTH = 140;

    /// <summary>The studio: the camera's vertical view angle (degrees), the floor under the rifle's middle and the wall behind it (metres).</summary>
    public const float FIELD_OF_VIEW = 30f, FLOOR_HEIGHT = -0.24f, WALL_DISTANCE = 2.2f;

    public static void Build(Scene scene)
    {
        ForgetOldPictures();
        var kit = SceneKit.Begin(scene, new SceneSetup { Canvas = "ChooserCanvas", Background = Skin.Stage, Orthographic = false, FieldOfView = FIELD_OF_VIEW });
        var root = kit.Root;
        var toMenu = kit.BackToScene(SceneNames.MAIN_MENU);

        // The header: back to the menu (as Escape goes), then the screen's title.
        var header = Skin.TopBar(root, HEADER_HEIGHT);
        var back = kit.Button(header, "BackButton", BACK_LABEL);
        back.rectTransform.Pin(new Vector2(0, 0.5f), new Vector2(Skin.MARGIN, 0), new Vector2(BACK_WIDTH, 52));
        back.onClick.AddPersistentListener(toMenu, nameof(SceneLink.Load));
        Skin.Label(header, "Title", TITLE, Skin.TITLE, Skin.TextColor, bold: true).rectTransform.Fill(Skin.MARGIN + BACK_WIDTH + Skin.GAP * 2, 0, 48, 0);

        var typeName = Skin.Label(root, "TypeName", "", Skin.DISPLAY, Skin.Accent, bold: true);
        typeName.horizontalOverflow = HorizontalWrapMode.Overflow;
        typeName.rectTransform.Pin(new Vector2(0, 1), new Vector2(48, HEADER_HEIGHT + 20), new Vector2(820, 64));

        var bottom = Skin.MARGIN + Skin.BIG_BUTTON_HEIGHT + 24;
        // The room the rifle is fitted into: the studio shows through the whole window, the rifle turns
        // inside this stage.
        var stage = UiFactory.Element(root, "Stage").Fill(Skin.MARGIN, CONTENT_TOP, Skin.MARGIN + STATS_WIDTH + 24, bottom);

        SceneKit.StudioLights();
        var stand = new GameObject("Stand").transform;
        var studio = Content.Studio.StudioBackdrop.Add(stand, FLOOR_HEIGHT, WALL_DISTANCE, Skin.Stage);
        var ar15Slot = Slot(stand, "Ar15Rifle");
        var ar308Slot = Slot(stand, "Ar308Rifle");
        // The AR-15 comes in from the left, the .308 from the right, each pushing the other out.
        stand.gameObject.AddComponent<FamilyStand>().SetUp(kit.Camera, stage, studio,
            (ar15Slot, Ar15_or_308UIManager.AR15_ID, -1f), (ar308Slot, Ar15_or_308UIManager.AR308_ID, 1f));
        var animator = stand.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = FamilyController();

        var statsCard = Skin.Panel(root, "StatsCard", STATS_TITLE);
        // Level with the picture beside it, however tall the window.
        ((RectTransform)statsCard.parent!).Band(Edge.Right, STATS_WIDTH, Skin.MARGIN, CONTENT_TOP, bottom);
        var statsPanel = StatsPanel(statsCard);

        var ar15Button = kit.Button(root, "Ar15Button", AR15_LABEL, size: Skin.BIG_BUTTON);
        ar15Button.rectTransform.Pin(Vector2.Zero, new Vector2(Skin.MARGIN, Skin.MARGIN), new Vector2(FAMILY_BUTTON_WIDTH, Skin.BIG_BUTTON_HEIGHT));
        var ar308Button = kit.Button(root, "Ar308Button", AR308_LABEL, size: Skin.BIG_BUTTON);
        ar308Button.rectTransform.Pin(Vector2.Zero, new Vector2(Skin.MARGIN + FAMILY_BUTTON_WIDTH + Skin.GAP, Skin.MARGIN), new Vector2(FAMILY_BUTTON_WIDTH, Skin.BIG_BUTTON_HEIGHT));
        var next = kit.Button(root, "ContinueButton", CONTINUE_LABEL, accent: true, size: Skin.BIG_BUTTON);
        next.rectTransform.Pin(new Vector2(1, 0), new Vector2(Skin.MARGIN, Skin.MARGIN), new Vector2(CONTINUE_WIDTH, Skin.BIG_BUTTON_HEIGHT));

        var managerGo = new GameObject("Ar15_or_308UIManager");
        var manager = managerGo.AddComponent<Ar15_or_308UIManager>();
        manager.SetUp(typeName, statsPanel, ar15Slot.gameObject, ar308Slot.gameObject, animator);
        ar15Button.onClick.AddPersistentListener(manager, nameof(Ar15_or_308UIManager.Ar15Button));
        ar308Button.onClick.AddPersistentListener(manager, nameof(Ar15_or_308UIManager.Ar308Button));
        next.onClick.AddPersistentListener(manager, nameof(Ar15_or_308UIManager.Ar15or308));
        managerGo.AddComponent<FamilyButtonTint>().SetUp(manager, ar15Button, ar308Button);
    }

    /// <summary>The folder of the data folder's cache that earlier versions kept rendered pictures of the rifles in.</summary>
    public const string OLD_PICTURE_CACHE = "pictures";

    /// <summary>
    /// The chooser shows the live rifles now: the pictures an earlier version rendered and cached are
    /// read by nothing, so their folder goes. A folder that cannot be removed stays, with a warning.
    /// </summary>
    private static void ForgetOldPictures()
    {
        var folder = Path.Combine(Application.persistentDataPath, "cache", OLD_PICTURE_CACHE);
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The old rifle pictures in {folder} could not be removed: {e.Message}");
        }
    }

    /// <summary>A family's place on the stand, switched on while its rifle shows, with the turntable its rifle turns on.</summary>
    private static Transform Slot(Transform stand, string name)
    {
        var slot = new GameObject(name).transform;
        slot.SetParent(stand, false);
        new GameObject("Turntable").transform.SetParent(slot, false);
        slot.gameObject.SetActive(false);
        return slot;
    }

    private static AnimatorController FamilyController()
    {
        var c = new AnimatorController("ChooserFamilies").AddParameter("SwitchCurrentTarget", AnimatorControllerParameterType.Bool);
        c.AddState("Idle");
        c.defaultState = "Idle";
        // The states say which family is in front; the rifles' glide between them is the stand's.
        foreach (var state in new[] { AR15_STATE, AR308_STATE })
            c.AddState(state);
        var to308 = c.AddAnyStateTransition(AR308_STATE).When("SwitchCurrentTarget", AnimatorConditionMode.If);
        to308.canTransitionToSelf = false;
        var to15 = c.AddAnyStateTransition(AR15_STATE).When("SwitchCurrentTarget", AnimatorConditionMode.IfNot);
        to15.canTransitionToSelf = false;
        return c;
    }

    /// <summary>The stats panel with its tile template: the stat's label and figure over a bar.</summary>
    internal static StatsPanel StatsPanel(RectTransform card)
    {
        var area = UiFactory.Element(card, "StatsPanel").Fill(28, 68, 28, 28);
        var content = UiFactory.Element(area, "Content").Stretch();
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 18;
        layout.childForceExpandHeight = false;

        var template = UiFactory.Element(area, "StatTile", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(264, 78));
        template.gameObject.AddComponent<LayoutElement>().preferredHeight = 78;
        var label = Skin.Label(template, "Label", "", Skin.STAT, Skin.TextColor, bold: true);
        label.rectTransform.Band(Edge.Top, 34);
        var figure = Skin.Label(template, "Figure", "", Skin.STAT, Skin.Accent, TextAnchor.MiddleRight, bold: true);
        figure.rectTransform.Band(Edge.Top, 34);
        var slider = UiFactory.Slider(template, "Bar", Skin.Well, Skin.Accent, Skin.Accent);
        slider.rectTransform.Band(Edge.Bottom, 22, 0, 8);
        // A read-out, not a control: no handle, and the player cannot drag it.
        slider.interactable = false;
        foreach (var part in new[] { "Background", "Fill Area" })
            if (slider.rectTransform.Find(part) is RectTransform bar) bar.sizeDelta = new Vector2(bar.sizeDelta.X, 14);
        if (slider.handleRect is { } handle) handle.gameObject.SetActive(false);
        template.gameObject.AddComponent<StatFigure>().SetUp(slider, figure);
        var tile = template.gameObject.AddComponent<StatTileUI>();
        tile.SetUp(label, slider);
        template.gameObject.SetActive(false);

        var panel = area.gameObject.AddComponent<StatsPanel>();
        panel.SetUp(tile, content);
        return panel;
    }
}
