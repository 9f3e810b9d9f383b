using Build;
using Content.Audio;
using Content.Interface;
using Game.Ui;
using MaterialExplorer;
using Platform.UI;

namespace Content.Building;

/// <summary>
/// The scene "BuildingScene": the rifle on a lit stand in the middle, a button floating over each part
/// that can be swapped, the strip of part tiles along the bottom, the paint panel on the right when a
/// finish is chosen, the balance, and back, save and simulate along the top. The save slots open as a
/// card in the middle. Everything holds to the edges it is drawn from at any window shape.
/// </summary>
public static class BuildingScene
{
    public const string NAME = SceneNames.BUILDING;
    public const string BACK_LABEL = "BACK";
    public const string SAVE_LABEL = "SAVE";
    public const string SIMULATE_LABEL = "SIMULATE";
    public const string PRESET_LABEL = "PRESET";
    public const string SAVE_TITLE = "SAVE BUILD";
    public const string PRESET_TITLE = "SAVE PRESET";
    public const string PAINT_TITLE = "PAINT";
    public const string APPLY_LABEL = "APPLY";
    public const string REVERT_LABEL = "REVERT";
    public const string UNLOCK_LABEL = "UNLOCK";
    public const string DELETE_LABEL = "DELETE";
    public const string CLOSE_LABEL = "CLOSE";
    public const int SAVE_SLOTS = 5;
    public const int SWATCH_PANELS = 4;

    /// <summary>The scene with the AR-15 and its upper receiver's finish open (strip, buttons, paint panel), for the frame benchmark.</summary>
    public const string BENCH_NAME = "bench-building";

    // The layout, in reference pixels.
    public const float EXPLORER_WIDTH = 300, EXPLORER_HEIGHT = 392, STRIP_BOTTOM = 24;

    /// <summary>Where the camera stands for each side of the rifle (the rifle lies along X, muzzle toward +X).</summary>
    public static IReadOnlyList<MyCamera.Pose> CameraPoses { get; } =
    [
        Pose(PartPosition.None, new Vector3(0, 0.06f, -1.55f), new Vector3(0, -0.07f, 0)),
        Pose(PartPosition.Left, new Vector3(-0.12f, 0.06f, -1.1f), new Vector3(-0.2f, -0.09f, 0)),
        Pose(PartPosition.Right, new Vector3(0.14f, 0.06f, -1.1f), new Vector3(0.22f, -0.09f, 0)),
        Pose(PartPosition.Center, new Vector3(0.12f, 0.1f, -1.15f), new Vector3(0.12f, -0.06f, 0)),
        Pose(PartPosition.Up, new Vector3(0, 0.62f, -0.78f), new Vector3(0, -0.02f, 0)),
        Pose(PartPosition.Down, new Vector3(0, -0.22f, -0.92f), new Vector3(0, -0.12f, 0)),
    ];

    private static MyCamera.Pose Pose(PartPosition side, Vector3 at, Vector3 lookAt) =>
        new(side, at, MathEx.LookRotation(lookAt - at, Vector3.UnitY));

    public static void BuildBench(Scene scene)
    {
        Database.PersistentManager.Instance.TransferObj = new GunSave(Ar15_or_308UIManager.AR15_ID, "Bench", false, false);
        Build(scene);
        new GameObject("BenchDriver").AddComponent<BuildingBenchDriver>();
    }

    public static void Build(Scene scene)
    {
        var kit = SceneKit.Begin(scene, new SceneSetup { Canvas = "BuildCanvas", Background = Skin.Stage, Orthographic = false, FieldOfView = 30f });
        var root = kit.Root;
        var camera = kit.Camera.gameObject.AddComponent<MyCamera>();
        camera.SetUp(CameraPoses, referenceAspect: 16f / 9f);
        SceneKit.StudioLights();

        // The stand the rifle is placed over; the level manager makes the gun of the handed-over save.
        var stand = new GameObject("GunPoint");
        stand.AddComponent<BuildStage>();
        Pedestal(stand.transform);
        // The studio the bench stands in: the backdrop just under the plinth (the view from below still sees over it).
        Content.Studio.StudioBackdrop.Add(stand.transform, floorHeight: -0.25f, wallDistance: 2.2f, Skin.Stage);
        var level = new GameObject("LevelManager").AddComponent<LevelManager>();
        level.SetUp(stand.transform);

        // Templates the screen copies live in an inactive holder under the canvas.
        var templates = UiFactory.Element(root, "Templates");
        templates.gameObject.SetActive(false);

        // Top bar: back, the build's name, the balance, save, simulate.
        var bar = Skin.TopBar(root);
        var back = kit.Button(bar, "BackButton", BACK_LABEL);
        back.rectTransform.Pin(new Vector2(0, 0.5f), new Vector2(Skin.MARGIN, 0), new Vector2(140, 52));
        var title = Skin.Label(bar, "Title", "", Skin.HEADER, Skin.TextColor, bold: true);
        var buildTitle = title.gameObject.AddComponent<BuildTitle>();
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        title.rectTransform.Pin(new Vector2(0, 0.5f), new Vector2(Skin.MARGIN + 140 + Skin.GAP * 2, 0), new Vector2(420, 40));
        var simulate = kit.Button(bar, "SimulateButton", SIMULATE_LABEL, accent: true);
        simulate.rectTransform.Pin(new Vector2(1, 0.5f), new Vector2(Skin.MARGIN, 0), new Vector2(180, 52));
        var save = kit.Button(bar, "SaveButton", SAVE_LABEL);
        save.rectTransform.Pin(new Vector2(1, 0.5f), new Vector2(Skin.MARGIN + 180 + Skin.GAP, 0), new Vector2(130, 52));
        var preset = kit.Button(bar, "PresetButton", PRESET_LABEL);
        preset.rectTransform.Pin(new Vector2(1, 0.5f), new Vector2(Skin.MARGIN + 180 + 130 + Skin.GAP * 2, 0), new Vector2(130, 52));
        // The balance stands two gaps before the buttons at the right (the preset button only in
        // authoring mode); the title keeps a gap before its words.
        var walletInset = Skin.MARGIN + 180 + 130 + Skin.GAP * 3 + (Application.isEditor ? 130 + Skin.GAP : 0);
        var wallet = Skin.Wallet(bar, walletInset, 220, 0.6f);
        buildTitle.SetUp(title, wallet.Find("Cash")?.GetComponent<Text>(), Skin.GAP);

        // The bottom area the part strip and the colour swatches take turns in.
        var panelRt = UiFactory.Element(root, "BuildPanel").Fill(0);
        var buttons = UiFactory.Element(panelRt, "PartButtons").Fill(0);
        var bottom = UiFactory.Element(panelRt, "BottomStrip").Band(Edge.Bottom, BuildTemplates.STRIP_HEIGHT, Skin.MARGIN, STRIP_BOTTOM);
        var strip = BuildTemplates.PartStrip(templates, templates, kit.Click);
        var buy = BuildTemplates.BuyPanel(kit, root);
        // A part short of coins is paid by a rewarded video: the ad service starts filling on arrival
        // and its videos are drawn as the menu draws them, also when the game starts in this scene.
        if (AdsManager.Instance is not { IsDestroyed: false }) new GameObject("AdsManager").AddComponent<AdsManager>();
        Content.Menu.VideoReel.Install();
        ((RectTransform)buy.transform).Pin(new Vector2(1, 0), new Vector2(Skin.MARGIN, STRIP_BOTTOM + BuildTemplates.STRIP_HEIGHT + Skin.GAP), new Vector2(320, 124));

        var swatchArea = UiFactory.Element(root, "SwatchArea").Band(Edge.Bottom, BuildTemplates.STRIP_HEIGHT, Skin.MARGIN + 200, STRIP_BOTTOM);
        var pool = Enumerable.Range(0, SWATCH_PANELS).Select(i => BuildTemplates.SwatchRow(swatchArea, "Swatches" + i, kit.Click)).ToList();
        var explorer = Explorer(kit, root, templates, pool);

        var equipSound = panelRt.gameObject.AddComponent<AudioSource>();
        equipSound.clip = kit.Sounds[GameSound.MagazineIn];
        var panel = panelRt.gameObject.AddComponent<BuildPanelScript>();
        panel.SetUp(buttons, strip, bottom, explorer, save, equipSound, kit.Click);
        panelRt.gameObject.AddComponent<PartButtonLayout>().SetUp(panel, Skin.BAR_HEIGHT + 6, STRIP_BOTTOM + BuildTemplates.STRIP_HEIGHT);
        panelRt.gameObject.SetActive(false);

        var savePanel = SavePanel(kit, root);
        var presetPanel = Application.isEditor ? PresetPanel(kit, root) : null;

        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.SetUp(panel, buy, savePanel, presetPanel, preset, simulate);
        back.onClick.AddPersistentListener(ui, nameof(UIManager.GoBack));
        save.onClick.AddPersistentListener(ui, nameof(UIManager.OnClickSave));
        simulate.onClick.AddPersistentListener(ui, nameof(UIManager.OnClickSimulate));
        preset.onClick.AddPersistentListener(ui, nameof(UIManager.OnClickPersist));
        if (presetPanel is not null) kit.Back.Closes(presetPanel);
        kit.Back.Closes(buy);
        kit.BackTo(ui, nameof(UIManager.OnBackKey));
    }

    /// <summary>A low round plinth under the rifle, so it stands on something rather than floating.</summary>
    private static void Pedestal(Transform stand)
    {
        var go = new GameObject("Pedestal");
        go.transform.SetParent(stand, false);
        go.transform.localPosition = new Vector3(0, -0.2f, 0.05f);
        go.AddComponent<MeshFilter>().sharedMesh = new Platform.Meshes.MeshBuilder()
            .Cylinder(0.34f, -0.02f, 0.02f, 48, bevel: 0.01f, transform: Matrix4x4.CreateRotationZ(MathF.PI / 2))
            .ToMesh("Pedestal");
        var material = new Material("Pedestal") { color = Skin.Floor };
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    /// <summary>The paint panel: colour-pattern tiles, the camouflage with its arrows, apply, revert and unlock.</summary>
    private static MaterialExplorerPanel Explorer(SceneKit kit, RectTransform root, Transform templates, List<ColorSwatchPanel> pool)
    {
        var body = Skin.Panel(root, "MaterialExplorer", PAINT_TITLE);
        var edge = (RectTransform)body.parent!;
        edge.Pin(new Vector2(1, 1), new Vector2(Skin.MARGIN, Skin.BAR_HEIGHT + Skin.GAP), new Vector2(EXPLORER_WIDTH, EXPLORER_HEIGHT));
        Skin.Label(body, "ColoursCaption", "COLOURS", Skin.CAPTION, Skin.Muted, bold: true).rectTransform.Place(Skin.PADDING, 48, 200, 24);

        var places = new List<Transform>();
        for (var i = 0; i < 4; i++)
            places.Add(UiFactory.Element(body, "Place" + i).Place(Skin.PADDING + i * 64, 78, 56, 56));

        var tileRt = UiFactory.Image(templates, "ColourPattern", Skin.PanelEdge).Round(Skin.PanelEdge).rectTransform;
        tileRt.anchorMin = tileRt.anchorMax = tileRt.pivot = new Vector2(0, 1);
        tileRt.sizeDelta = new Vector2(56, 56);
        var ring = Skin.Box(tileRt, "Selected", Skin.Accent, rounded: true);
        ring.rectTransform.Stretch(-3);
        var sample = UiFactory.Image(tileRt, "Sample", Color.white).Round(Color.white);
        sample.rectTransform.Stretch(4);
        var pattern = tileRt.gameObject.AddComponent<ColorPatternUI>();
        pattern.SetUp(ring.gameObject, null, sample);
        var patternButton = tileRt.gameObject.AddComponent<Button>();
        patternButton.targetGraphic = sample;
        patternButton.colors = Skin.ButtonStates;
        patternButton.onClick.AddPersistentListener(pattern, nameof(ColorPatternUI.OnClickButton));
        patternButton.onClick.AddPersistentListener(kit.Click, nameof(AudioSource.Play));
        ring.gameObject.SetActive(false);

        Skin.Label(body, "CamoCaption", "CAMOUFLAGE", Skin.CAPTION, Skin.Muted, bold: true).rectTransform.Place(Skin.PADDING, 150, 200, 24);
        var previewFrame = Skin.Box(body, "CamoFrame", Skin.Well, rounded: true);
        const float PREVIEW_WIDTH = 152, PREVIEW_HEIGHT = 76, PREVIEW_INSET = 4;
        previewFrame.rectTransform.Place(Skin.PADDING + 52, 180, PREVIEW_WIDTH, PREVIEW_HEIGHT);
        var preview = UiFactory.Element(previewFrame.transform, "CamoPreview").Fill(PREVIEW_INSET).gameObject.AddComponent<RawImage>();
        var camoName = Skin.Label(body, "CamoName", "", Skin.CAPTION, Skin.TextColor, TextAnchor.MiddleCenter, bold: true);
        camoName.rectTransform.Place(Skin.PADDING + 52, 260, 152, 26);
        var previous = kit.Button(body, "PreviousCamo", "<");
        previous.rectTransform.Place(Skin.PADDING, 192, 44, 52);
        var next = kit.Button(body, "NextCamo", ">");
        next.rectTransform.Place(Skin.PADDING + 212, 192, 44, 52);
        var lockEffect = Skin.Box(previewFrame.transform, "LockEffect", Skin.Scrim, rounded: true);
        lockEffect.rectTransform.Stretch();
        Skin.Label(lockEffect.transform, "Text", BuildTemplates.LOCKED_LABEL, Skin.CAPTION, Skin.TextColor, TextAnchor.MiddleCenter, bold: true).rectTransform.Stretch();
        lockEffect.gameObject.SetActive(false);

        var apply = kit.Button(body, "ApplyButton", APPLY_LABEL, accent: true);
        apply.rectTransform.Place(Skin.PADDING, 300, 122, 52);
        var revert = kit.Button(body, "RevertButton", REVERT_LABEL);
        revert.rectTransform.Place(Skin.PADDING + 134, 300, 122, 52);
        var unlock = kit.Button(body, "UnlockButton", UNLOCK_LABEL, accent: true);
        unlock.rectTransform.Place(Skin.PADDING + 52, 196, 152, 44);

        var explorer = edge.gameObject.AddComponent<MaterialExplorerPanel>();
        explorer.SetUp(null, pattern, places, pool, apply, revert, unlock, lockEffect.gameObject);
        explorer.SetUpPreview(preview, camoName, (PREVIEW_WIDTH - 2 * PREVIEW_INSET) / (PREVIEW_HEIGHT - 2 * PREVIEW_INSET));
        apply.onClick.AddPersistentListener(explorer, nameof(MaterialExplorerPanel.Save));
        revert.onClick.AddPersistentListener(explorer, nameof(MaterialExplorerPanel.Revert));
        unlock.onClick.AddPersistentListener(explorer, nameof(MaterialExplorerPanel.OnClickUnlock));
        previous.onClick.AddPersistentListener(explorer, nameof(MaterialExplorerPanel.OnClickPrevious));
        next.onClick.AddPersistentListener(explorer, nameof(MaterialExplorerPanel.OnClickNext));
        edge.gameObject.SetActive(false);
        return explorer;
    }

    /// <summary>The save card: a name field with save and delete per slot; it fades in over the scene.</summary>
    private static SavePanel SavePanel(SceneKit kit, RectTransform root)
    {
        var holder = UiFactory.Element(root, "SavePanel").Fill(0);
        var scrim = Skin.Box(holder, "Body", Skin.Scrim);
        scrim.raycastTarget = true;
        scrim.rectTransform.Stretch();
        var group = scrim.gameObject.AddComponent<CanvasGroup>();
        var card = Skin.Panel(scrim.transform, "Card", SAVE_TITLE);
        var cardEdge = (RectTransform)card.parent!;
        cardEdge.Pin(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 120 + SAVE_SLOTS * 64));
        var tiles = SlotRows(kit, card, fieldWidth: 340, saveAt: 352, (slot, field) =>
        {
            var tile = slot.gameObject.AddComponent<SaveTileUI>();
            tile.SetUp(field);
            return tile;
        });
        var close = kit.Button(card, "CloseSaveButton", CLOSE_LABEL);
        close.rectTransform.Pin(new Vector2(1, 0), new Vector2(Skin.PADDING, Skin.PADDING), new Vector2(140, 48));

        var anim = holder.gameObject.AddComponent<Animator>();
        var c = new AnimatorController("SavePanel").AddParameter(Game.Ui.SavePanel.SHOW_SAVE_PANEL, AnimatorControllerParameterType.Bool);
        c.AddState("Hidden", new AnimationClip("Hidden"));
        c.defaultState = "Hidden";
        c.AddState("Shown", new AnimationClip("Shown")
            .Tween("Body", AnimatedProperty.CanvasGroupAlpha, 0, 1, 0, Skin.SHOW_SECONDS, Ease.OutCubic)
            .Tween("Body/Card", AnimatedProperty.AnchoredPositionY, -24, 0, 0, Skin.SHOW_SECONDS, Ease.OutCubic));
        c.AddState("Hiding", new AnimationClip("Hiding")
            .Tween("Body", AnimatedProperty.CanvasGroupAlpha, 1, 0, 0, Skin.HIDE_SECONDS, Ease.InQuad));
        var show = c.AddAnyStateTransition("Shown").When(Game.Ui.SavePanel.SHOW_SAVE_PANEL, AnimatorConditionMode.If);
        show.canTransitionToSelf = false;
        var hide = c.AddAnyStateTransition("Hiding").When(Game.Ui.SavePanel.SHOW_SAVE_PANEL, AnimatorConditionMode.IfNot);
        hide.canTransitionToSelf = false;
        anim.runtimeAnimatorController = c;
        group.alpha = 0;

        var panel = holder.gameObject.AddComponent<SavePanel>();
        panel.SetUp(anim, tiles, scrim.gameObject);
        close.onClick.AddPersistentListener(panel, nameof(Game.Ui.SavePanel.ShowAndHideSavePanel));
        return panel;
    }

    /// <summary>
    /// A save card's slot rows, one under another: the name field, what the card puts beside it (the
    /// preset card's starts-locked switch) with the row's tile, then save and delete bound to that tile.
    /// </summary>
    private static List<T> SlotRows<T>(SceneKit kit, RectTransform card, float fieldWidth, float saveAt, Func<RectTransform, InputField, T> tileOf)
        where T : SaveTileUI
    {
        const float BUTTON_WIDTH = 110, BUTTON_GAP = 8;
        var tiles = new List<T>();
        for (var i = 0; i < SAVE_SLOTS; i++)
        {
            var slot = UiFactory.Element(card, "Slot" + i).Place(Skin.PADDING, 56 + i * 64, saveAt + 2 * BUTTON_WIDTH + BUTTON_GAP, 52);
            var field = UiFactory.InputField(slot, "NameField", "Empty slot - type a name", Skin.Well, Skin.TextColor, Skin.Muted, Skin.BODY);
            field.characterLimit = 24;
            field.rectTransform.Place(0, 0, fieldWidth, 52);
            var tile = tileOf(slot, field);
            var saveButton = kit.Button(slot, "SaveSlotButton", SAVE_LABEL, accent: true);
            saveButton.rectTransform.Place(saveAt, 0, BUTTON_WIDTH, 52);
            saveButton.onClick.AddPersistentListener(tile, nameof(SaveTileUI.OnClickSave));
            var delete = kit.Button(slot, "DeleteSlotButton", DELETE_LABEL);
            delete.rectTransform.Place(saveAt + BUTTON_WIDTH + BUTTON_GAP, 0, BUTTON_WIDTH, 52);
            delete.onClick.AddPersistentListener(tile, nameof(SaveTileUI.OnClickDelete));
            tiles.Add(tile);
        }
        return tiles;
    }

    /// <summary>The preset card of authoring mode: the save card's slots, each with a starts-locked switch.</summary>
    private static SavePresetPanel PresetPanel(SceneKit kit, RectTransform root)
    {
        var holder = Skin.Box(root, "SavePresetPanel", Skin.Scrim);
        holder.raycastTarget = true;
        holder.rectTransform.Stretch();
        holder.gameObject.AddComponent<CanvasGroup>();
        var card = Skin.Panel(holder.transform, "Card", PRESET_TITLE);
        ((RectTransform)card.parent!).Pin(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 120 + SAVE_SLOTS * 64));
        var tiles = SlotRows(kit, card, fieldWidth: 300, saveAt: 428, (slot, field) =>
        {
            var locked = UiFactory.Toggle(slot, "PreLocked", "LOCKED", Skin.Well, Skin.Accent, Skin.TextColor, Skin.CAPTION);
            ((RectTransform)locked.transform).Place(310, 8, 110, 36);
            var tile = slot.gameObject.AddComponent<SavePresetTileUI>();
            tile.SetUp(field, locked);
            return tile;
        });
        var panel = holder.gameObject.AddComponent<SavePresetPanel>();
        panel.SetUp(tiles);
        var close = kit.Button(card, "ClosePresetButton", CLOSE_LABEL);
        close.rectTransform.Pin(new Vector2(1, 0), new Vector2(Skin.PADDING, Skin.PADDING), new Vector2(140, 48));
        close.onClick.AddPersistentListener(panel, nameof(ShowHidable.Exit));
        panel.anim = BuildTemplates.Slide(holder.gameObject, AnimatedProperty.CanvasGroupAlpha, 0, 1, Skin.SHOW_SECONDS, Skin.HIDE_SECONDS);
        holder.gameObject.SetActive(false);
        return panel;
    }
}
