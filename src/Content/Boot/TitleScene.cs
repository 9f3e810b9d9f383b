using Content.Catalogues;
using Content.Interface;
using Content.Studio;
using Database;
using Game.Ui;
using Platform.UI;

namespace Content.Boot;

/// <summary>
/// The title ("Title"): one of the shipped painted builds turning slowly on a turntable in the photo
/// studio, under a warm key light with a cool fill and a rim that draws its outline; the game's name
/// large at the top in the skin's type, and "Click to start" breathing at the bottom. Only the shown
/// rifle's family is made for it, and only after the title is on screen.
/// </summary>
public static class TitleScene
{
    public const string NAME = SceneNames.TITLE;
    public const string PROMPT = "Click to start";
    public const string TAGLINE = "Build it. Paint it. Fire it.";
    public const string CANVAS = "TitleCanvas";
    /// <summary>The build on show: the walnut and woodland .308 with its scope.</summary>
    public const string HERO_GUN = "Ar308", HERO_PRESET = "Woodland Hunter";
    /// <summary>The camera's vertical view angle: a long lens, as a product shot is taken.</summary>
    public const float FIELD_OF_VIEW = 24f;
    /// <summary>The studio floor under the turntable and the backdrop's wall behind it (metres).</summary>
    public const float FLOOR_HEIGHT = -0.24f, WALL_DISTANCE = 2.4f;

    /// <summary>
    /// The title's build behind the loading panel that leads to it: what its first frame draws (the
    /// studio, the name and the prompt), then, in the next frame of the panel's timed minimum, which
    /// runs anyway, what a start needs at once: the catalogues the menu is built from (the menu finds
    /// them read). Loaded straight, without the panel, the title reads no catalogue before its first
    /// frame. The shown family's rifle template and the rifle come after, a frame each, once the title
    /// is on screen and taking clicks (<see cref="TitleScreen"/>). The picture its last frame is kept in
    /// for the fade is made by the click (<see cref="FrameGrab.NextFrame"/>), not readied here: on the
    /// software renderer a screen-sized picture with its depth is 8 MB of memory the whole time the
    /// title waits, and making it at the click leaves the way to the menu no slower.
    /// </summary>
    public static IEnumerable<float> Steps(Scene scene)
    {
        Build(scene);
        yield return 0.5f;
        // The last piece ends the build in its own frame: the scene can come in at the end of it.
        if (SceneLoader.Existing?.Loading == NAME) _ = ContentAssets.EnsureResourceManager();
    }

    public static void Build(Scene scene)
    {
        var kit = SceneKit.Begin(scene, new SceneSetup
        {
            Canvas = CANVAS, Background = Skin.Background, Orthographic = false, FieldOfView = FIELD_OF_VIEW,
            Match = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, MakeResources = false,
        });
        AddLights();
        var turntable = new GameObject("Turntable").transform;
        StudioBackdrop.Add(turntable, FLOOR_HEIGHT, WALL_DISTANCE, Skin.Control);

        var title = new GameObject("Title Screen").AddComponent<TitleScreen>();
        title.turntable = turntable;
        title.view = kit.Camera;
        title.floorHeight = FLOOR_HEIGHT;
        kit.BackTo(title, nameof(TitleScreen.OnBack));

        var root = kit.Root;
        var name = Skin.Label(root, "Name", StartupScene.TITLE.ToUpperInvariant(), NAME_SIZE, Skin.TextColor, TextAnchor.MiddleCenter, bold: true);
        name.rectTransform.Band(Edge.Top, 84, 0, 44);
        var line = Skin.Box(root, "AccentLine", Skin.Accent);
        line.raycastTarget = false;
        line.rectTransform.Pin(new Vector2(0.5f, 1f), new Vector2(0, 134), new Vector2(96, 3));
        var tagline = Skin.Label(root, "Tagline", TAGLINE, Skin.BODY, Skin.Muted, TextAnchor.MiddleCenter);
        tagline.rectTransform.Band(Edge.Top, 30, 0, 148);

        // The whole screen is the start button; the prompt is its label.
        var start = UiFactory.Element(root, "Start").Stretch();
        var hit = start.gameObject.AddComponent<Image>();
        hit.color = Skin.Clear;
        var button = start.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        button.onClick.AddPersistentListener(kit.Click, nameof(AudioSource.Play));
        button.onClick.AddPersistentListener(title, nameof(TitleScreen.StartGame));
        var prompt = Skin.Label(start, "Prompt", PROMPT, Skin.STAT, Skin.Accent, TextAnchor.MiddleCenter, bold: true);
        prompt.rectTransform.Band(Edge.Bottom, 36, 0, 46);
        title.prompt = prompt;
    }

    /// <summary>Type size of the game's name, in reference pixels (the size the type is made at, so it stays sharp).</summary>
    public const int NAME_SIZE = 64;

    /// <summary>The shipped build on show; the bare rifle of its family if the preset store lacks it.</summary>
    public static GunSave HeroSave()
    {
        var save = GunsPersistent.GetGunSavePreset(HERO_GUN, HERO_PRESET);
        if (save.gunId == HERO_GUN) return save;
        Debug.LogWarning($"The title's build \"{HERO_PRESET}\" is not among the presets; showing the bare {HERO_GUN}.");
        return new GunSave(HERO_GUN, NAME, false, false);
    }

    /// <summary>A warm key from above and to the left front, a cool fill from the right, and a rim from behind that outlines the rifle.</summary>
    private static void AddLights()
    {
        StudioLights.Add("Key Light", 1.3f, new Color(1f, 0.95f, 0.86f, 1f), 40, 30);
        StudioLights.Add("Fill Light", 0.45f, new Color(0.78f, 0.85f, 1f, 1f), 10, -120);
        StudioLights.Add("Rim Light", 0.6f, Color.white, -15, 175);
    }
}
