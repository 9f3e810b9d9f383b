using Database;
using Game.Ui;
using Platform.UI;

namespace Content.Shell;

/// <summary>
/// Plain stand-ins for the main menu and the two selection screens until their real screens come:
/// each says what it is, lists what it would show, and leads on or back through the loader (BACK or
/// Escape). They are registered only under names no real screen has taken.
/// </summary>
public static class InterimScreens
{
    public const string BUILD_LABEL = "BUILD";
    public const string LOAD_LABEL = "LOAD";
    public const string PRESETS_LABEL = "PRE-BUILT";
    public const string BACK_LABEL = "BACK";

    private static readonly Color Background = new(0.085f, 0.095f, 0.105f, 1f);
    private static readonly Color Ink = new(0.93f, 0.91f, 0.86f, 1f);
    private static readonly Color Dim = new(0.62f, 0.64f, 0.64f, 1f);
    private static readonly Color Accent = new(0.93f, 0.62f, 0.17f, 1f);
    private static readonly Color AccentInk = new(0.10f, 0.08f, 0.05f, 1f);
    private static readonly Color Idle = new(0.24f, 0.26f, 0.28f, 1f);

    /// <summary>Adds each stand-in whose scene name is still free.</summary>
    public static void RegisterMissing(SceneRegistry scenes)
    {
        if (!scenes.Contains(SceneNames.MAIN_MENU)) scenes.Register(SceneNames.MAIN_MENU, BuildMainMenu);
        if (!scenes.Contains(SceneNames.SAVED_GUNS)) scenes.Register(SceneNames.SAVED_GUNS, s => BuildList(s, "SAVED BUILDS", GunsPersistent.GetAllSaveGuns(), "No builds saved yet."));
        if (!scenes.Contains(SceneNames.PRESET)) scenes.Register(SceneNames.PRESET, s => BuildList(s, "PRESETS", GunsPersistent.GetAllPresetGuns(), "No presets ship with this version yet."));
    }

    public static void BuildMainMenu(Scene scene)
    {
        var root = Screen("MAIN MENU", out var canvas);
        var links = canvas.gameObject.AddComponent<LoadScene>();
        var build = Button(root, "BuildButton", BUILD_LABEL, Accent, AccentInk, 0);
        var load = Button(root, "LoadButton", LOAD_LABEL, Idle, Ink, 1);
        var presets = Button(root, "PresetButton", PRESETS_LABEL, Idle, Ink, 2);
        build.onClick.AddPersistentListener(links, nameof(LoadScene.LoadSceneLevel), SceneNames.CHOOSER);
        load.onClick.AddPersistentListener(links, nameof(LoadScene.LoadSceneLevel), SceneNames.SAVED_GUNS);
        presets.onClick.AddPersistentListener(links, nameof(LoadScene.LoadSceneLevel), SceneNames.PRESET);
        // Loading saved builds needs one: the load button waits for the first save.
        links.SetUp(load);
    }

    private static void BuildList(Scene scene, string title, IEnumerable<GunSave> saves, string empty)
    {
        var root = Screen(title, out var canvas);
        var names = saves.Select(s => $"{Model.Gun.GetGunById(s.gunId).TypeName ?? s.gunId}  ·  {s.name}").ToList();
        var list = UiFactory.Text(root, "Entries", names.Count == 0 ? empty : string.Join("\n", names.Take(12)) + (names.Count > 12 ? $"\n… and {names.Count - 12} more" : ""),
            24, Dim, TextAnchor.UpperLeft);
        Place(list.rectTransform, new Vector2(0, 1), new Vector2(64, -140), new Vector2(900, 440));
        var back = UiFactory.Button(root, "BackButton", BACK_LABEL, Idle, Ink, 24);
        Place((RectTransform)back.transform, Vector2.Zero, new Vector2(40, 40), new Vector2(200, 64));
        var links = canvas.gameObject.AddComponent<LoadScene>();
        back.onClick.AddPersistentListener(links, nameof(LoadScene.LoadSceneLevel), SceneNames.MAIN_MENU);
        canvas.gameObject.AddComponent<EscapeBack>().target = SceneNames.MAIN_MENU;
    }

    private static Transform Screen(string title, out Canvas canvas)
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.backgroundColor = Background;
        canvas = UiFactory.Canvas("ScreenCanvas");
        var heading = UiFactory.Text(canvas.transform, "Title", title, 44, Accent, TextAnchor.MiddleLeft, bold: true);
        Place(heading.rectTransform, new Vector2(0, 1), new Vector2(64, -48), new Vector2(900, 64));
        return canvas.transform;
    }

    private static Button Button(Transform root, string name, string label, Color colour, Color ink, int row)
    {
        var b = UiFactory.Button(root, name, label, colour, ink, 28);
        Place((RectTransform)b.transform, new Vector2(0, 1), new Vector2(64, -170 - row * 96), new Vector2(360, 72));
        return b;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = anchor; rt.anchorMax = anchor; rt.pivot = anchor;
        rt.anchoredPosition = position; rt.sizeDelta = size;
    }
}

/// <summary>Escape (the back key) leads to another screen through the loader.</summary>
public sealed class EscapeBack : MonoBehaviour
{
    public string target = string.Empty;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && !string.IsNullOrEmpty(target)) SceneLoader.LoadScene(target, SceneLoader.LOADING_TEXT, 0f);
    }
}
