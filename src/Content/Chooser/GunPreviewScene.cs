using Platform.UI;

namespace Content.Chooser;

/// <summary>
/// Where the chooser's continue button leads while the game has no building bench: the live gun of the
/// handed-over save, turning under a light, its type and save name, and a way back to the chooser.
/// </summary>
public static class GunPreviewScene
{
    public const string NAME = Game.Ui.Ar15_or_308UIManager.BUILDING_SCENE;
    public const string BACK_LABEL = "BACK";

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = ChooserStyle.Stage;
        cam.fieldOfView = 32f;
        camGo.transform.position = new Vector3(0, 0.12f, -1.3f);
        camGo.transform.LookAt(new Vector3(0, 0.02f, 0));

        var sun = new GameObject("Key Light").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.1f;
        sun.transform.rotation = MathEx.Euler(35, 30, 0);
        var fill = new GameObject("Fill Light").AddComponent<Light>();
        fill.type = LightType.Directional;
        fill.intensity = 0.35f;
        fill.transform.rotation = MathEx.Euler(20, -140, 0);

        var canvas = UiFactory.Canvas("PreviewCanvas");
        var caption = UiFactory.Text(canvas.transform, "Caption", "", 34, ChooserStyle.Accent, TextAnchor.MiddleLeft, bold: true);
        var crt = caption.rectTransform;
        crt.anchorMin = crt.anchorMax = crt.pivot = new Vector2(0, 1);
        crt.anchoredPosition = new Vector2(48, -32); crt.sizeDelta = new Vector2(1000, 56);
        var back = UiFactory.Button(canvas.transform, "BackButton", BACK_LABEL, ChooserStyle.Idle, ChooserStyle.Ink, 24);
        var brt = (RectTransform)back.transform;
        brt.anchorMin = brt.anchorMax = brt.pivot = Vector2.Zero;
        brt.anchoredPosition = new Vector2(40, 40); brt.sizeDelta = new Vector2(200, 64);
        var loader = canvas.gameObject.AddComponent<SceneLink>();
        loader.sceneName = ChooserScene.NAME;
        back.onClick.AddPersistentListener(loader, nameof(SceneLink.Load));

        // The level manager comes first, so the gun exists when the turntable wakes.
        var level = new GameObject("LevelManager").AddComponent<global::Build.LevelManager>();
        var turntable = new GameObject("Gun");
        level.SetUp(turntable.transform);
        turntable.AddComponent<GunPreview>().SetUp(caption);
    }
}
