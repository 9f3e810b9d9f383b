using Content.Audio;
using Content.Catalogues;
using Game.Ui;
using Platform.UI;

namespace Content.Interface;

/// <summary>How a scene wants its start: the canvas's name, the camera's kind and backdrop, and how the canvas scales.</summary>
public sealed record SceneSetup
{
    /// <summary>The name of the scene's canvas (scripts and tests find elements under it).</summary>
    public string Canvas { get; init; } = "Canvas";
    public Color Background { get; init; } = Skin.Background;
    /// <summary>Interface-only screens look through an orthographic camera; scenes with a rifle in 3D set false.</summary>
    public bool Orthographic { get; init; } = true;
    public float FieldOfView { get; init; } = 30f;
    /// <summary>
    /// How the 1280×720 layout meets other window shapes. Expand keeps all of it on screen (extra room
    /// goes to the margins); MatchWidthOrHeight splits the difference, for screens anchored to their edges.
    /// </summary>
    public CanvasScaler.ScreenMatchMode Match { get; init; } = CanvasScaler.ScreenMatchMode.Expand;
    /// <summary>
    /// False for a screen that shows before the catalogues are read (the title): the run's resource
    /// manager, which needs them, is then made the first time <see cref="SceneKit.Resources"/> is asked for.
    /// </summary>
    public bool MakeResources { get; init; } = true;
}

/// <summary>
/// What every scene starts with, made by one call that every scene builder makes first: the run's
/// resource manager (coins, unlocks and the defaults saved looks need), the main camera, the scene's
/// scaled canvas, the shared interface holder with its dialog, the game's sounds with a click for
/// buttons, and the back key. A scene then adds only what is its own.
/// </summary>
public sealed class SceneKit
{
    public const float REFERENCE_WIDTH = 1280, REFERENCE_HEIGHT = 720;

    private SceneKit(Scene scene, ResourceManager? resources, Camera camera, Canvas canvas, SharedUIManager shared,
        IReadOnlyDictionary<GameSound, AudioClip> sounds, AudioSource click, BackKey back)
    {
        Scene = scene;
        _resources = resources;
        Camera = camera;
        Canvas = canvas;
        Shared = shared;
        Sounds = sounds;
        Click = click;
        Back = back;
    }

    public Scene Scene { get; }
    private ResourceManager? _resources;
    /// <summary>The run's resource manager (made now, with the catalogues, if the scene deferred it).</summary>
    public ResourceManager Resources => _resources ??= ContentAssets.EnsureResourceManager();
    public Camera Camera { get; }
    public Canvas Canvas { get; }
    /// <summary>The canvas's root, in reference pixels.</summary>
    public RectTransform Root => (RectTransform)Canvas.transform;
    public SharedUIManager Shared { get; }
    public IReadOnlyDictionary<GameSound, AudioClip> Sounds { get; }
    /// <summary>Plays the interface click (bound to every button made through <see cref="Button"/>).</summary>
    public AudioSource Click { get; }
    public BackKey Back { get; }

    /// <summary>
    /// Starts a scene: call it first in a scene builder. The resource manager and the shared holder are
    /// the run's (made by the first scene that needs them); the camera, canvas and back key are the scene's own.
    /// </summary>
    public static SceneKit Begin(Scene scene, SceneSetup? setup = null)
    {
        setup ??= new SceneSetup();
        var resources = setup.MakeResources ? ContentAssets.EnsureResourceManager() : null;
        var shared = SharedInterface.Ensure();
        var sounds = GameSounds.LoadAll();

        var camGo = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        var camera = camGo.AddComponent<Camera>();
        camera.orthographic = setup.Orthographic;
        camera.backgroundColor = setup.Background;
        camera.fieldOfView = setup.FieldOfView;
        if (!setup.Orthographic) { camera.nearClipPlane = 0.05f; camera.farClipPlane = 50f; }

        var canvas = UiFactory.Canvas(setup.Canvas, new Vector2(REFERENCE_WIDTH, REFERENCE_HEIGHT));
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = setup.Match;
        var click = canvas.gameObject.AddComponent<AudioSource>();
        click.clip = sounds[GameSound.UiClick];
        var back = new GameObject("BackKey").AddComponent<BackKey>();
        return new SceneKit(scene, resources, camera, canvas, shared, sounds, click, back);
    }

    /// <summary>
    /// The two directional lights the rifle screens share (the chooser's preview, the saved-builds and
    /// preset screens, the building scene): a key from above and to the side, and a soft fill from behind.
    /// </summary>
    public static void StudioLights()
    {
        var key = new GameObject("Key Light").AddComponent<Light>();
        key.type = LightType.Directional;
        key.intensity = 1.1f;
        key.transform.rotation = MathEx.Euler(35, 30, 0);
        var fill = new GameObject("Fill Light").AddComponent<Light>();
        fill.type = LightType.Directional;
        fill.intensity = 0.35f;
        fill.transform.rotation = MathEx.Euler(20, -140, 0);
    }

    /// <summary>A skinned button that clicks when pressed.</summary>
    public Button Button(Transform parent, string name, string label, bool accent = false, int size = Skin.BUTTON)
    {
        var b = Skin.Button(parent, name, label, accent, size);
        b.onClick.AddPersistentListener(Click, nameof(AudioSource.Play));
        return b;
    }

    /// <summary>Binds the screen's back action (Escape, and any back button) to a public method of a component.</summary>
    public void BackTo(Object target, string methodName) => Back.onBack.AddPersistentListener(target, methodName);

    /// <summary>The back action of a screen with nowhere to go back to: the quit question.</summary>
    public void BackToQuitQuestion() => BackTo(Back.gameObject.AddComponent<QuitQuestion>(), nameof(QuitQuestion.Ask));

    /// <summary>A back action that loads another scene directly, with a click; returns the link for a back button to share.</summary>
    public SceneLink BackToScene(string sceneName)
    {
        var link = Back.gameObject.AddComponent<SceneLink>();
        link.sceneName = sceneName;
        BackTo(link, nameof(SceneLink.Load));
        return link;
    }
}
