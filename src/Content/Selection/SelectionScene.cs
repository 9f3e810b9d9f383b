using Content.Chooser;
using Content.Interface;
using Game.Ui;
using Platform.UI;
using static Content.Interface.Skin;

namespace Content.Selection;

/// <summary>
/// The two carousel scenes: "SavedGuns" over the player's builds and "Preset" over the shipped presets.
/// The shown rifle turns slowly on the stage at the left, its type and save name above it, its stats
/// on the right; previous and next flank the stage; simulate and build (or unlock, for a locked
/// preset) run along the bottom with the way back to the menu.
/// </summary>
public static class SelectionScene
{
    public const string SIMULATE_LABEL = "SIMULATE";
    public const string BUILD_LABEL = "BUILD";
    public const string UNLOCK_LABEL = "UNLOCK";
    public const string NEXT_LABEL = "NEXT";
    public const string PREV_LABEL = "PREV";
    public const string BACK_LABEL = "BACK";
    public const string LOCKED_LABEL = "LOCKED";
    public const string SAVED_TITLE = "SAVED BUILDS";
    public const string PRESET_TITLE = "PRE-BUILT RIFLES";
    public const string NO_SAVES = "No builds saved yet: build a rifle and save it, and it waits for you here.";
    public const string NO_PRESETS = "No pre-built rifles ship with this version.";

    public const float STATS_WIDTH = 320, ARROW_WIDTH = 110;

    public static void BuildSaved(Scene scene) => Build(scene, preset: false);

    public static void BuildPreset(Scene scene) => Build(scene, preset: true);

    private static void Build(Scene scene, bool preset)
    {
        var kit = SceneKit.Begin(scene, new SceneSetup { Canvas = "SelectionCanvas", Background = Stage, Orthographic = false, FieldOfView = 30f });
        // The rifle stands at the origin; the camera frames it in the room left of the stats card.
        kit.Camera.gameObject.AddComponent<StageFraming>().SetUp(kit.Camera, MARGIN + ARROW_WIDTH + GAP, MARGIN + STATS_WIDTH + 2 * GAP + ARROW_WIDTH);
        SceneKit.StudioLights();

        var root = kit.Root;
        var bar = TopBar(root);
        Label(bar, "Title", preset ? PRESET_TITLE : SAVED_TITLE, TITLE, TextColor, bold: true).rectTransform.Place(28, 14, 500, 44);
        Wallet(bar, 28, 260);

        // The lock: the stage darkened under the interface (the rifle shows through) and a badge saying how to open it.
        var locked = Box(root, "LockedEffect", Scrim);
        locked.rectTransform.Fill(0, BAR_HEIGHT, 0, 0);
        var badge = Box(locked.transform, "Badge", Accent, rounded: true);
        badge.rectTransform.Pin(new Vector2(0, 1), new Vector2(MARGIN + 58, 112), new Vector2(120, 36));
        Label(badge.transform, "Text", LOCKED_LABEL, HEADER, AccentInk, TextAnchor.MiddleCenter, bold: true).rectTransform.Stretch();
        Label(locked.transform, "Hint", "Watch a video to unlock this rifle for good.", BODY, TextColor).rectTransform.Pin(new Vector2(0, 1), new Vector2(MARGIN + 194, 112), new Vector2(600, 36));
        locked.gameObject.SetActive(false);

        var name = Label(root, "GunName", "", DISPLAY - 8, Accent, bold: true);
        name.horizontalOverflow = HorizontalWrapMode.Overflow;
        name.rectTransform.Pin(new Vector2(0, 1), new Vector2(MARGIN + 56, BAR_HEIGHT + 24), new Vector2(820, 52));
        var counter = Label(root, "Counter", "", CAPTION, TextColor, TextAnchor.MiddleLeft, bold: true);
        counter.rectTransform.Pin(new Vector2(0, 1), new Vector2(MARGIN + 58, BAR_HEIGHT + 76), new Vector2(400, 28));
        var empty = Label(root, "EmptyNote", preset ? NO_PRESETS : NO_SAVES, HEADER, TextColor, TextAnchor.MiddleCenter);
        empty.rectTransform.Pin(new Vector2(0, 0.5f), new Vector2(MARGIN + ARROW_WIDTH + GAP, 0), new Vector2(1280 - 2 * MARGIN - STATS_WIDTH - 3 * GAP - 2 * ARROW_WIDTH, 80));
        empty.gameObject.SetActive(false);

        var statsBody = Panel(root, "StatsCard", "STATS");
        ((RectTransform)statsBody.parent!).Pin(new Vector2(1, 0.5f), new Vector2(MARGIN, 0), new Vector2(STATS_WIDTH, 330));
        var stats = ChooserScene.StatsPanel(statsBody);

        var prev = kit.Button(root, "PrevButton", PREV_LABEL);
        // Previous and next flank the stage; the camera keeps the rifle between them at any window shape.
        prev.rectTransform.Pin(new Vector2(0, 0.5f), new Vector2(MARGIN, 0), new Vector2(ARROW_WIDTH, BUTTON_HEIGHT));
        var next = kit.Button(root, "NextButton", NEXT_LABEL);
        next.rectTransform.Pin(new Vector2(1, 0.5f), new Vector2(MARGIN + STATS_WIDTH + GAP, 0), new Vector2(ARROW_WIDTH, BUTTON_HEIGHT));


        var back = kit.Button(root, "BackButton", BACK_LABEL);
        back.rectTransform.Pin(Vector2.Zero, new Vector2(MARGIN, MARGIN), new Vector2(BUTTON_WIDTH, BUTTON_HEIGHT));
        var build = kit.Button(root, "BuildButton", BUILD_LABEL);
        build.rectTransform.Pin(new Vector2(1, 0), new Vector2(MARGIN + BUTTON_WIDTH + GAP, MARGIN), new Vector2(BUTTON_WIDTH, BUTTON_HEIGHT));
        var simulate = kit.Button(root, "SimulateButton", SIMULATE_LABEL, accent: true);
        simulate.rectTransform.Pin(new Vector2(1, 0), new Vector2(MARGIN, MARGIN), new Vector2(BUTTON_WIDTH, BUTTON_HEIGHT));
        var unlock = kit.Button(root, "UnlockButton", UNLOCK_LABEL, accent: true);
        unlock.rectTransform.Pin(new Vector2(1, 0), new Vector2(MARGIN + 2 * (BUTTON_WIDTH + GAP), MARGIN), new Vector2(BUTTON_WIDTH, BUTTON_HEIGHT));
        unlock.gameObject.SetActive(false);

        var tile = TileTemplate();
        var gunPoint = new GameObject("GunPoint").transform;
        var screenGo = new GameObject("GunSelection");
        var selection = screenGo.AddComponent<GunSelection>();
        selection.SetUp(name, tile, stats, simulate, build, preset, locked.gameObject, unlock, gunPoint);
        screenGo.AddComponent<CarouselView>().SetUp(selection, counter, empty.gameObject);
        prev.onClick.AddPersistentListener(selection, nameof(GunSelection.Prev));
        next.onClick.AddPersistentListener(selection, nameof(GunSelection.Next));
        simulate.onClick.AddPersistentListener(selection, nameof(GunSelection.OnClickSimulate));
        build.onClick.AddPersistentListener(selection, nameof(GunSelection.OnClickBuild));
        unlock.onClick.AddPersistentListener(selection, nameof(GunSelection.OnClickUnLock));
        var link = kit.BackToScene(SceneNames.MAIN_MENU);
        back.onClick.AddPersistentListener(link, nameof(SceneLink.Load));
    }

    /// <summary>The tile template: an empty holder with a collider the size of a rifle, kept switched off.</summary>
    private static GunTileUI TileTemplate()
    {
        var holder = new GameObject("Templates");
        holder.SetActive(false);
        var go = new GameObject("GunTile");
        go.transform.SetParent(holder.transform, false);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.02f, 0);
        box.size = new Vector3(1.1f, 0.36f, 0.2f);
        return go.AddComponent<GunTileUI>();
    }
}
