using Content.Interface;
using Database;
using Game.Ui;
using Platform.UI;

namespace Content.Shell;

/// <summary>
/// Plain stand-ins for the main menu, the two selection screens and the shooting scene until their real
/// screens come: each says what it is, lists what it would show, and leads on or back through the
/// loader (BACK or Escape). The real scenes take their names and build indices when they are registered.
/// </summary>
public static class InterimScreens
{
    public const string BUILD_LABEL = "BUILD";
    public const string LOAD_LABEL = "LOAD";
    public const string PRESETS_LABEL = "PRE-BUILT";
    public const string BACK_LABEL = "BACK";

    public static void BuildMainMenu(Scene scene)
    {
        var kit = Screen(scene, "MAIN MENU", "Build a rifle, open a saved build or start from a preset.");
        var links = kit.Canvas.gameObject.AddComponent<LoadScene>();
        var build = Button(kit, "BuildButton", BUILD_LABEL, accent: true, row: 0);
        var load = Button(kit, "LoadButton", LOAD_LABEL, accent: false, row: 1);
        var presets = Button(kit, "PresetButton", PRESETS_LABEL, accent: false, row: 2);
        build.onClick.AddPersistentListener(links, nameof(LoadScene.LoadSceneLevel), SceneNames.CHOOSER);
        load.onClick.AddPersistentListener(links, nameof(LoadScene.LoadSceneLevel), SceneNames.SAVED_GUNS);
        presets.onClick.AddPersistentListener(links, nameof(LoadScene.LoadSceneLevel), SceneNames.PRESET);
        // Loading saved builds needs one: the load button waits for the first save.
        links.SetUp(load);
    }

    public static void BuildSavedGuns(Scene scene) =>
        BuildList(scene, "SAVED BUILDS", GunsPersistent.GetAllSaveGuns(), "No builds saved yet.");

    public static void BuildPresets(Scene scene) =>
        BuildList(scene, "PRESETS", GunsPersistent.GetAllPresetGuns(), "No presets ship with this version yet.");

    /// <summary>The range's stand-in: names the handed-over gun and leads back the way the sender said.</summary>
    public static void BuildSimulation(Scene scene)
    {
        var data = PersistentManager.Instance.TransferObj as LoadSimulationData;
        var gun = data is null ? "no gun" : $"{data.GunSave.gunId} · {data.GunSave.name}";
        var kit = Screen(scene, "RANGE", $"The firing range opens here with {gun}.");
        var back = kit.Canvas.gameObject.AddComponent<RangeBack>();
        BackButton(kit, back, nameof(RangeBack.Leave));
    }

    private static void BuildList(Scene scene, string title, IEnumerable<GunSave> saves, string empty)
    {
        var names = saves.Select(s => $"{Model.Gun.GetGunById(s.gunId).TypeName ?? s.gunId}  ·  {s.name}").ToList();
        var kit = Screen(scene, title, names.Count == 0 ? empty : $"{names.Count} listed; the carousel comes with the selection screen.");
        var list = Skin.Label(kit.Root, "Entries", string.Join("\n", names.Take(12)) + (names.Count > 12 ? $"\n… and {names.Count - 12} more" : ""),
            Skin.BODY, Skin.TextColor, TextAnchor.UpperLeft);
        list.rectTransform.Pin(new Vector2(0, 1), new Vector2(64, 190), new Vector2(900, 420));
        var links = kit.Canvas.gameObject.AddComponent<LoadScene>();
        BackButton(kit, links, nameof(LoadScene.LoadSceneLevel), SceneNames.MAIN_MENU);
    }

    private static SceneKit Screen(Scene scene, string title, string line)
    {
        var kit = SceneKit.Begin(scene, new SceneSetup { Canvas = "ScreenCanvas" });
        var heading = Skin.Label(kit.Root, "Title", title, Skin.DISPLAY, Skin.Accent, bold: true);
        heading.rectTransform.Pin(new Vector2(0, 1), new Vector2(64, 48), new Vector2(900, 64));
        var note = Skin.Label(kit.Root, "Note", line, Skin.BODY, Skin.Muted);
        note.rectTransform.Pin(new Vector2(0, 1), new Vector2(64, 116), new Vector2(1000, 40));
        return kit;
    }

    private static Button Button(SceneKit kit, string name, string label, bool accent, int row)
    {
        var b = kit.Button(kit.Root, name, label, accent, Skin.BIG_BUTTON);
        b.rectTransform.Pin(new Vector2(0, 1), new Vector2(64, 190 + row * (Skin.BIG_BUTTON_HEIGHT + Skin.GAP)), new Vector2(360, Skin.BIG_BUTTON_HEIGHT));
        return b;
    }

    /// <summary>A BACK button in the bottom-left corner, and Escape, both calling the same method.</summary>
    private static void BackButton(SceneKit kit, Object target, string method, string? argument = null)
    {
        var back = kit.Button(kit.Root, "BackButton", BACK_LABEL);
        back.rectTransform.Pin(Vector2.Zero, new Vector2(Skin.MARGIN, Skin.MARGIN), new Vector2(Skin.BUTTON_WIDTH, Skin.BUTTON_HEIGHT));
        if (argument is null)
        {
            back.onClick.AddPersistentListener(target, method);
            kit.Back.onBack.AddPersistentListener(target, method);
        }
        else
        {
            back.onClick.AddPersistentListener(target, method, argument);
            kit.Back.onBack.AddPersistentListener(target, method, argument);
        }
    }
}

/// <summary>Leaves the range's stand-in the way its sender asked, or to the main menu when it gave none.</summary>
public sealed class RangeBack : MonoBehaviour
{
    public void Leave()
    {
        if (PersistentManager.Instance.TransferObj is LoadSimulationData { Back: { } back }) back();
        else SceneLoader.LoadScene(SceneNames.MAIN_MENU, SceneLoader.LOADING_TEXT, 0f);
    }
}
