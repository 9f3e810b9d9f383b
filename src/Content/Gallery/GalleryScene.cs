/*
 * Builds the gallery's canvas, both pages and the sliding panel in code, and hands the pieces that
 * change to one GalleryController. Build runs once per scene: the helpers create elements under
 * the background or the panels row, bind buttons to controller methods by name and store labels,
 * sliders and the scroller in the controller's fields. Afterwards the controller's Start shows
 * page one, fades the screen in, hooks the slider and text field, and starts the strip two frames
 * later. The controller skips fields left null, so an element that is not assigned here stays
 * silent rather than failing.
 */
using Game.Ui;
using Platform.UI;
using Content.Interface;
using Content.Menu;
using static Content.Interface.Skin;

namespace Content.Gallery;

/// <summary>
/// A scene with every interface element of the game on two pages. The first: buttons (with a disabled
/// one), a toggle, a slider, a text field, a scrolling list, a sliding panel, the shared dialog as a
/// confirmation and as a notice, and a step scroller of a dozen part tiles. The second: the menu's mode
/// cards with the disabled card look, and the read-out plates over a bright live view, each switchable
/// between its states. NEXT PAGE and PREVIOUS PAGE in the bar turn the page; on the second page Escape turns back,
/// and on the first (the gallery is opened on its own, with --scene) it asks whether to quit.
/// </summary>
public static class GalleryScene
{
    /// <summary>
    /// The key GalleryScenes registers Build under; whoever opens the gallery by name has to use
    /// the same text.
    /// </summary>
    public const string NAME = "ui-gallery";

    /// <summary>The part tiles of the strip, in order: name and kind.</summary>
    public static readonly (string Name, string Kind)[] Parts =
    [
        ("Fixed Stock", "STOCK"), ("Folding Stock", "STOCK"), ("Pistol Grip", "GRIP"), ("Vertical Grip", "GRIP"),
        ("Short Barrel", "BARREL"), ("Long Barrel", "BARREL"), ("Flash Hider", "MUZZLE"), ("Compensator", "MUZZLE"),
        ("Silencer", "MUZZLE"), ("Iron Sights", "SIGHT"), ("Red Dot", "OPTIC"), ("4x Scope", "OPTIC"),
    ];

    public const float TILE_WIDTH = 168, TILE_HEIGHT = 150, TILE_SPACING = 18;

    /// <summary>
    /// Each label names the page the button leads to, so NEXT PAGE stands on page one and PREVIOUS
    /// PAGE on page two.
    /// </summary>
    public const string NEXT_PAGE_LABEL = "NEXT PAGE", PREVIOUS_PAGE_LABEL = "PREVIOUS PAGE";
    /// <summary>
    /// These name what the next press does, not the present state: a disabled card goes with ENABLE
    /// CARD.
    /// </summary>
    public const string ENABLE_CARD_LABEL = "ENABLE CARD", DISABLE_CARD_LABEL = "DISABLE CARD";
    public const string ADD_SHOT_LABEL = "ADD A SHOT";
    public const string CLEAR_READOUT_LABEL = "CLEAR READ-OUT", WRITE_READOUT_LABEL = "WRITE READ-OUT";
    public const string READOUT_NAME = "AR 15-Marksman";
    public const string PAGE_TITLE = "INTERFACE GALLERY";

    /// <summary>
    /// Fills the scene and wires it to its controller. Creation order matters among siblings, as
    /// later ones are drawn over earlier ones.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The whole 1280×720 layout stays on screen at any window shape; extra room goes to the margins.
        var kit = SceneKit.Begin(scene, new SceneSetup { Canvas = "Gallery" });
        var canvas = kit.Canvas;
        var root = Box(canvas.transform, "Background", Background);
        root.rectTransform.Stretch();
        // The group sits on the background, the parent of everything built below, so the
        // controller's single fade from 0 to 1 covers the whole screen.
        var fade = root.gameObject.AddComponent<CanvasGroup>();
        var controller = root.gameObject.AddComponent<GalleryController>();
        controller.fadeGroup = fade;

        TopBar(kit, root.transform, controller);
        // The panels keep the reference width, centred under the bar; the strip runs along the bottom.
        var panels = UiFactory.Element(root.transform, "Panels").Pin(new Vector2(0.5f, 1), new Vector2(0, 96), new Vector2(1280, 380));
        Controls(panels, controller);
        SavedBuilds(panels);
        Dialogs(panels, controller);
        // The header and strip hang from the background rather than from Panels, which is why both
        // come back to be listed in pageOne.
        var (header, strip) = Strip(root.transform, controller);
        // Built last under Panels so that it slides over its siblings. At rest it covers the
        // dialogs panel exactly: that one spans 856 to 1256 of 1280, and this one is 400 wide,
        // pinned 24 from the right.
        controller.loadout = LoadoutPanel(panels);
        kit.Back.Closes(controller.loadout);
        // ShowPage switches these on and off together. The loadout panel needs no entry, being a
        // child of Panels; anything new for page one that is placed outside Panels must be added
        // here.
        controller.pageOne = [panels.gameObject, header, strip];
        controller.pageTwo = PageTwo(kit, root.transform, controller);
        // The controller has no page field: Page reads whether this object is active, so switching
        // it off makes page one the current page even before Start runs.
        controller.pageTwo.SetActive(false);
        kit.BackTo(controller, nameof(GalleryController.OnBack));
    }

    private static void TopBar(SceneKit kit, Transform root, GalleryController c)
    {
        // Qualified because this class has its own TopBar, which would hide the one imported from
        // Skin.
        var bar = Skin.TopBar(root);
        // Place and Round resolve to GallerySkin's extension methods, since C# searches the
        // enclosing namespace before the imports; Label, Panel, Button and the colours come from
        // Skin. Place measures y downwards from the parent's top left.
        Label(bar, "Title", "RIFLEWORKS", TITLE, TextColor, bold: true).rectTransform.Place(28, 14, 260, 44);
        // ShowPage replaces this text as soon as the controller starts, with "INTERFACE GALLERY,
        // PAGE 1 OF 2".
        c.pageTitle = Label(bar, "Subtitle", PAGE_TITLE, CAPTION, Muted);
        c.pageTitle.rectTransform.Place(262, 24, 400, 28);
        Wallet(bar, 28, 230);
        var page = kit.Button(bar, "PageButton", NEXT_PAGE_LABEL, size: CAPTION);
        // Measured from the right: the wallet's margin of 28, its width of 230 and a gap of 16 put
        // the button 274 in. A change to the Wallet call above has to be repeated here.
        page.rectTransform.Pin(Vector2.One, new Vector2(28 + 230 + 16, 14), new Vector2(200, 44));
        page.onClick.AddPersistentListener(c, nameof(GalleryController.OnTurnPage));
        c.pageLabel = page.GetComponentInChildren<Text>(true);
    }

    /// <summary>
    /// The second page: the menu's mode cards (the load card with its disabled look), the switches for
    /// their states and the read-outs', and the read-out plates over a stand-in for a bright live view.
    /// </summary>
    private static GameObject PageTwo(SceneKit kit, Transform root, GalleryController c)
    {
        // The height is that of its two rows: 330, a gap of 16 and 258 make 604. With the offset
        // of 96 the page ends at 700 of the 720 reference height.
        var page = UiFactory.Element(root, "PageTwo").Pin(new Vector2(0.5f, 1), new Vector2(0, 96), new Vector2(1280, 604));

        var cards = Panel(page, "CardsPanel", "MODE CARDS", 24, 0, 800, 330);
        var load = MenuScene.ModeCard(kit, cards, 1);
        load.rectTransform.Place(20, 64, MenuScene.CARD_WIDTH, MenuScene.CARD_HEIGHT);
        // The starting state must agree with the label given to CardSwitch below. OnSwitchCard
        // flips interactable and then picks the label from the result, so the first press enables
        // the card and writes DISABLE CARD.
        load.interactable = false;
        c.card = load;
        MenuScene.NoSavesLook(load);
        MenuScene.ModeCard(kit, cards, 2).rectTransform.Place(420, 64, MenuScene.CARD_WIDTH, MenuScene.CARD_HEIGHT);

        var states = Panel(page, "StatesPanel", "STATES", 840, 0, 416, 330);
        var cardSwitch = kit.Button(states, "CardSwitch", ENABLE_CARD_LABEL);
        cardSwitch.rectTransform.Place(20, 58, 376, 52);
        cardSwitch.onClick.AddPersistentListener(c, nameof(GalleryController.OnSwitchCard));
        c.cardSwitchLabel = cardSwitch.GetComponentInChildren<Text>(true);
        var shot = kit.Button(states, "AddShot", ADD_SHOT_LABEL);
        shot.rectTransform.Place(20, 124, 376, 52);
        shot.onClick.AddPersistentListener(c, nameof(GalleryController.OnAddShot));
        var clear = kit.Button(states, "ReadoutSwitch", CLEAR_READOUT_LABEL);
        clear.rectTransform.Place(20, 190, 376, 52);
        clear.onClick.AddPersistentListener(c, nameof(GalleryController.OnSwitchReadout));
        // The label is found with inactive objects included and kept, because OnSwitchReadout
        // rewrites it at each press.
        c.readoutSwitchLabel = clear.GetComponentInChildren<Text>(true);
        var note = Label(states, "PlateNote", "A plate with nothing to say is not drawn.", CAPTION, Muted, TextAnchor.MiddleLeft);
        note.rectTransform.Place(20, 258, 376, 52);

        var plates = Panel(page, "PlatesPanel", "READ-OUT PLATES", 24, 346, 1232, 258);
        // A stand-in for the range's hall: its bright far end, the grey middle and the pale floor.
        var view = Box(plates, "LiveView", Well, rounded: true);
        // The three bands below fill this height exactly: 64, 60 and 64 make 188.
        view.rectTransform.Place(16, 54, 1200, 188);
        Box(view.transform, "FarEnd", Hex(0xf3eee2)).rectTransform.Place(0, 0, 1200, 64);
        Box(view.transform, "Hall", Stage).rectTransform.Place(0, 64, 1200, 60);
        Box(view.transform, "Floor", Hex(0xd2ccbe)).rectTransform.Place(0, 124, 1200, 64);
        // Five light fittings 220 apart: the first starts at 140 and the last ends at 140 + 4 *
        // 220 + 120 = 1140, inside the 1200 of the view.
        for (var i = 0; i < 5; i++)
            Box(view.transform, "Fitting" + i, Color.white, rounded: true).rectTransform.Place(140 + i * 220, 10, 120, 14);

        // Placed with no size of its own, as the plate widens to fit its text; the labels inside
        // give a height and leave their width at zero too.
        var readout = Plate(view.transform, "ReadoutPlate");
        readout.Place(16, 12, 0, 0);
        var name = Label(readout, "GunName", READOUT_NAME, TITLE, Accent, bold: true);
        name.rectTransform.Place(0, 0, 0, 44);
        var rounds = Label(readout, "Rounds", "", STAT, TextColor);
        rounds.rectTransform.Place(0, 0, 0, 30);
        var hintPlate = Plate(view.transform, "HintPlate");
        hintPlate.Pin(new Vector2(0.5f, 0), new Vector2(0, 12), Vector2.Zero);
        Label(hintPlate, "Hint", Simulation.SimulationScene.HINT, CAPTION, Muted, TextAnchor.MiddleCenter).rectTransform.Place(0, 0, 0, 26);
        c.readoutName = name;
        c.readoutRounds = rounds;
        // Has to follow the two assignments above, since ShowReadout passes over null labels. It
        // fills the empty rounds label with "Shots: 0   Rounds: 30 / 30"; Start does not do this,
        // so without the call the label would stay blank until a button is pressed. The rounds
        // stop at zero: 31 shots still read 0 / 30.
        c.ShowReadout();
        return page.gameObject;
    }

    private static void Controls(Transform root, GalleryController c)
    {
        var p = Panel(root, "ControlsPanel", "CONTROLS", 24, 0, 400, 380);
        var equip = Button(p, "Equip", "EQUIP", accent: true);
        equip.rectTransform.Place(20, 58, 170, 52);
        var locked = Button(p, "Locked", "LOCKED");
        locked.rectTransform.Place(206, 58, 170, 52);
        locked.interactable = false;
        // The label is muted by hand so that the locked button's text looks disabled along with
        // its box.
        locked.GetComponentInChildren<Text>(true)!.color = Muted;
        equip.onClick.AddPersistentListener(c, nameof(GalleryController.OnEquip));

        var toggle = UiFactory.Toggle(p, "Sound", "Sound effects", Control, Accent, TextColor, BODY);
        toggle.rectTransform.Place(20, 130, 360, 36);
        var box = (Image)toggle.targetGraphic!;
        box.Round(Control);
        box.rectTransform.sizeDelta = new Vector2(30, 30);
        // A check mark glyph reads better than a filled square.
        Object.DestroyImmediate(toggle.graphic!.gameObject);
        var check = Label(box.transform, "Checkmark", "✓", 24, Accent, TextAnchor.MiddleCenter, bold: true);
        check.rectTransform.Stretch();
        // The toggle still referred to the mark just destroyed; it needs the new one to have
        // something to show and hide.
        toggle.graphic = check;
        toggle.isOn = true;

        Label(p, "VolumeLabel", "Volume", BODY, TextColor).rectTransform.Place(20, 182, 200, 28);
        // Must match the slider's starting value of 0.7. The controller adds its listener in
        // Start, after that value is set here, so this text stands until the slider is first
        // moved.
        var value = Label(p, "VolumeValue", "70%", BODY, Muted, TextAnchor.MiddleRight);
        value.rectTransform.Place(260, 182, 120, 28);
        var slider = UiFactory.Slider(p, "Volume", Control, Accent, TextColor);
        slider.rectTransform.Place(20, 216, 360, 30);
        var knob = (Image)slider.targetGraphic!;
        knob.Round(TextColor);
        knob.rectTransform.sizeDelta = new Vector2(26, 26);
        slider.value = 0.7f;
        c.volume = slider; c.volumeValue = value;

        Label(p, "NameLabel", "Build name", BODY, TextColor).rectTransform.Place(20, 262, 200, 28);
        var field = UiFactory.InputField(p, "BuildName", "Type a name…", Well, TextColor, Muted, BODY);
        ((Image)field.targetGraphic!).Round(Well);
        field.rectTransform.Place(20, 296, 360, 52);
        field.characterLimit = 20;
        // Start listens for the end of editing and writes a non-empty name to the status line in
        // the dialogs panel; an empty one leaves that line as it was.
        c.buildName = field;
    }

    private static void SavedBuilds(Transform root)
    {
        var p = Panel(root, "SavesPanel", "SAVED BUILDS", 440, 0, 400, 380);
        var view = UiFactory.ScrollView(p, "Saves", Well, horizontal: false, vertical: true);
        ((Image)view.targetGraphicOrNull()).Round(Well);
        view.rectTransform.Place(16, 54, 368, 310);
        view.movementType = ScrollRect.MovementType.Elastic;
        view.scrollSensitivity = 30;
        var content = view.content!;
        // Anchored to the right edge with no extra width, the content takes its width from the
        // view, while its height comes from the fitter below.
        content.anchorMax = new Vector2(1, 1);
        content.sizeDelta = new Vector2(0, 0);
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(8, 8, 8, 8);
        group.spacing = 6;
        group.childForceExpandHeight = false;
        // Grows the content to its rows so that there is something to scroll: ten rows of 54, nine
        // gaps of 6 and padding of 16 make 610, against a view 310 high.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        string[] names = ["Desert Fox", "Night Owl", "Tundra", "Marksman", "Urban Grey", "Jungle Cat", "Viper", "Long Shot", "Dust Devil", "Ghost"];
        for (var i = 0; i < names.Length; i++)
        {
            var row = Button(content, "Save" + i, "");
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 54;
            var text = row.GetComponentInChildren<Text>(true)!;
            text.text = names[i];
            text.alignment = TextAnchor.MiddleLeft;
            // On a stretched rectangle a negative size is an inset: -32 leaves 16 free at each
            // side. The kind label below uses the same inset, so name and kind line up with
            // opposite ends of the row.
            text.rectTransform.sizeDelta = new Vector2(-32, 0);
            var kind = Label(row.transform, "Kind", i % 2 == 0 ? "AR 15" : "308", CAPTION, Muted, TextAnchor.MiddleRight);
            kind.rectTransform.Stretch();
            kind.rectTransform.sizeDelta = new Vector2(-32, 0);
        }
    }

    /// <summary>
    /// Gives SavedBuilds the background image on the scroll view's own object to round. The !
    /// quiets the compiler and checks nothing, so the view must carry an Image.
    /// </summary>
    private static Graphic targetGraphicOrNull(this ScrollRect view) => view.GetComponent<Image>()!;

    private static void Dialogs(Transform root, GalleryController c)
    {
        var p = Panel(root, "DialogsPanel", "PANELS AND DIALOGS", 856, 0, 400, 380);
        var confirm = Button(p, "Confirm", "CONFIRMATION", accent: true);
        confirm.rectTransform.Place(20, 58, 360, 52);
        confirm.onClick.AddPersistentListener(c, nameof(GalleryController.OnConfirm));
        var notice = Button(p, "Notice", "NOTICE");
        notice.rectTransform.Place(20, 124, 360, 52);
        notice.onClick.AddPersistentListener(c, nameof(GalleryController.OnNotice));
        var panel = Button(p, "Loadout", "LOADOUT PANEL");
        panel.rectTransform.Place(20, 190, 360, 52);
        panel.onClick.AddPersistentListener(c, nameof(GalleryController.OnLoadout));
        var well = Box(p, "StatusWell", Well, rounded: true);
        well.rectTransform.Place(20, 262, 360, 96);
        // One line shared by several sources: dialog answers, the equipped part and the build name
        // all overwrite it, so it shows the latest.
        var status = Label(well.transform, "Status", "Last answer: none", BODY, TextColor, TextAnchor.MiddleLeft);
        status.rectTransform.Stretch(16);
        c.status = status;
    }

    /// <summary>
    /// Builds the row of part tiles and its header, without starting the scroller. The controller
    /// does that later, once the aligner has set the margins, and subscribes before Init so that it
    /// hears the first selection.
    /// </summary>
    private static (GameObject Header, GameObject Strip) Strip(Transform root, GalleryController c)
    {
        // The last number is the distance from the bottom: the strip's offset of 16, its height of
        // 174 and a gap of 8. Changing the strip's band below means changing this sum.
        var header = UiFactory.Element(root, "PartsHeader").Band(Edge.Bottom, 28, 28, 16 + 174 + 8);
        Label(header, "Parts", "PARTS", HEADER, Accent, bold: true).rectTransform.Stretch();
        var selected = Label(header, "Selected", "", BODY, TextColor, TextAnchor.MiddleRight);
        selected.rectTransform.Stretch();
        c.selection = selected;

        var view = UiFactory.ScrollView(root, "PartsStrip", Well, horizontal: true, vertical: false);
        view.rectTransform.Band(Edge.Bottom, 174, 0, 16);
        view.movementType = ScrollRect.MovementType.Elastic;
        var content = view.content!;
        content.sizeDelta = new Vector2(0, 174);
        var group = content.Row(TILE_SPACING, TextAnchor.MiddleLeft, fitWidth: true);

        RectTransform? sample = null;
        // Tiles must be added in the order of Parts, one for each entry: the controller uses the
        // scroller's tile index directly as an index into Parts, for both the selection and the
        // equipped part.
        foreach (var (name, kind) in Parts)
        {
            var tile = Tile(content, name, kind);
            // Keeps the first tile as the aligner's sample; one is enough because all tiles share
            // the same size.
            sample ??= tile.rectTransform;
        }
        var aligner = view.gameObject.AddComponent<CenterAligner>();
        aligner.sampleTemplate = sample;
        aligner.horizontalLayoutGroup = group;
        var scroller = view.gameObject.AddComponent<StepScroller>();
        scroller.scoRect = view;
        c.scroller = scroller;
        return (header.gameObject, view.gameObject);
    }

    private static GalleryTile Tile(Transform content, string name, string kind)
    {
        var frame = UiFactory.Image(content, name, PanelEdge).Round(PanelEdge);
        frame.rectTransform.sizeDelta = new Vector2(TILE_WIDTH, TILE_HEIGHT);
        // The width is given to the layout group as well, as the row asks its children for their
        // preferred width.
        frame.gameObject.AddComponent<LayoutElement>().preferredWidth = TILE_WIDTH;
        var button = frame.gameObject.AddComponent<Button>();
        button.targetGraphic = frame;
        button.colors = ButtonStates;
        var body = Box(frame.transform, "Body", PanelColor, rounded: true);
        // The inset of 3 leaves the frame visible as a border, which is what GalleryTile recolours
        // when the tile becomes active.
        body.rectTransform.Stretch(3);
        var icon = Box(body.transform, "Icon", Control, rounded: true);
        // The body is 168 - 6 = 162 wide, so 134 leaves 14 at each side; the label's 150 below
        // leaves 6 in the same way.
        icon.rectTransform.Place(14, 14, TILE_WIDTH - 34, 62);
        var kindText = Label(icon.transform, "Kind", kind, CAPTION, Muted, TextAnchor.MiddleCenter, bold: true);
        kindText.rectTransform.Stretch();
        var label = Label(body.transform, "Label", name, BODY, TextColor, TextAnchor.MiddleCenter, bold: true);
        label.rectTransform.Place(6, 90, TILE_WIDTH - 18, 40);
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = BODY;
        label.resizeTextMinSize = CAPTION;
        var tile = frame.gameObject.AddComponent<GalleryTile>();
        tile.frame = frame;
        tile.label = label;
        // Tap does not select the tile itself: it raises OnClickedForNavigation with the tile, and
        // the selection comes back through isActive.
        button.onClick.AddPersistentListener(tile, nameof(GalleryTile.Tap));
        return tile;
    }

    /// <summary>
    /// Builds the sliding panel with its close button and animations, and returns it switched off
    /// for the controller to show and hide.
    /// </summary>
    private static ShowHidable LoadoutPanel(Transform root)
    {
        var edge = UiFactory.Image(root, "LoadoutPanel", PanelEdge).Round(PanelEdge);
        edge.rectTransform.Pin(Vector2.One, new Vector2(24, 0), new Vector2(400, 380));
        // The alpha tweens below act on this group, so it must sit on the same object as the
        // Animator.
        edge.gameObject.AddComponent<CanvasGroup>();
        var body = UiFactory.Image(edge.transform, "Body", Bar).Round(Bar);
        body.rectTransform.Stretch(2);
        Label(body.transform, "Header", "LOADOUT", HEADER, Accent, bold: true).rectTransform.Place(20, 14, 300, 28);
        (string Stat, float Value)[] stats = [("POWER", 0.62f), ("CAPACITY", 0.3f), ("ACCURACY", 0.71f)];
        for (var i = 0; i < stats.Length; i++)
        {
            // Rows start at 64, 134 and 204; the last bar ends at 204 + 34 + 14 = 252, clear of
            // the close button at 306. A fourth row would run into it.
            var y = 64 + i * 70;
            Label(body.transform, stats[i].Stat, stats[i].Stat, BODY, TextColor, bold: true).rectTransform.Place(20, y, 200, 28);
            Label(body.transform, stats[i].Stat + "Value", ((int)(stats[i].Value * 100)).ToString(), BODY, Muted, TextAnchor.MiddleRight).rectTransform.Place(260, y, 116, 28);
            var track = Box(body.transform, stats[i].Stat + "Track", Well, rounded: true);
            track.rectTransform.Place(20, y + 34, 356, 14);
            var fill = Box(track.transform, "Fill", Accent, rounded: true);
            // The fill is a share of the track's 356: CAPACITY at 0.3 is 106.8 wide.
            fill.rectTransform.Place(0, 0, 356 * stats[i].Value, 14);
        }
        var panel = edge.gameObject.AddComponent<ShowHidable>();
        var close = Button(body.transform, "Close", "CLOSE");
        close.rectTransform.Place(216, 306, 160, 52);
        close.onClick.AddPersistentListener(panel, nameof(ShowHidable.Exit));
        // Slides in from the right while it fades in, and back out.
        var show = new AnimationClip("Show")
            .Tween("", AnimatedProperty.AnchoredPositionX, 176, -24, 0, 0.3f, Ease.OutCubic)
            .Tween("", AnimatedProperty.CanvasGroupAlpha, 0, 1, 0, 0.2f, Ease.Linear);
        // The reverse of the way in. -24 is the pinned resting place, so moving the panel means
        // changing both clips. At 176 the panel has moved 200 to the right and 224 of its 400
        // still lie within Panels; the fade takes care of that remainder.
        var hide = new AnimationClip("Hide")
            .Tween("", AnimatedProperty.AnchoredPositionX, -24, 176, 0, 0.25f, Ease.InCubic)
            .Tween("", AnimatedProperty.CanvasGroupAlpha, 1, 0, 0.05f, 0.25f, Ease.Linear);
        var controller = new AnimatorController("Loadout");
        // An empty clip, so this state moves nothing.
        controller.AddState("Hidden", new AnimationClip("Hidden"));
        controller.AddState("Show", show);
        controller.AddState("Hide", hide);
        var anim = edge.gameObject.AddComponent<Animator>();
        anim.runtimeAnimatorController = controller;
        panel.anim = anim;
        // Off until OnLoadout shows it, so it neither covers the dialogs panel nor takes its
        // clicks at the start.
        edge.gameObject.SetActive(false);
        return panel;
    }
}
