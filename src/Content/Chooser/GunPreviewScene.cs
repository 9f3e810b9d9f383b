using Content.Interface;
using Platform.UI;

namespace Content.Chooser;

/// <summary>
/// Where the chooser's continue button leads while the game has no building bench: the live gun of the
/// handed-over save, turning under a light, its type and save name, and a way back to the chooser.
/// </summary>
public static class GunPreviewScene
{
    public const string NAME = Game.Ui.SceneNames.BUILDING;
    public const string BACK_LABEL = "BACK";

    public static void Build(Scene scene)
    {
        var kit = SceneKit.Begin(scene, new SceneSetup { Canvas = "PreviewCanvas", Background = Skin.Stage, Orthographic = false, FieldOfView = 32f });
        kit.Camera.transform.position = new Vector3(0, 0.12f, -1.3f);
        kit.Camera.transform.LookAt(new Vector3(0, 0.02f, 0));

        SceneKit.StudioLights();

        var caption = Skin.Label(kit.Root, "Caption", "", Skin.TITLE, Skin.Accent, bold: true);
        caption.rectTransform.Pin(new Vector2(0, 1), new Vector2(48, 32), new Vector2(1000, 56));
        var back = kit.Button(kit.Root, "BackButton", BACK_LABEL);
        back.rectTransform.Pin(Vector2.Zero, new Vector2(Skin.MARGIN, Skin.MARGIN), new Vector2(Skin.BUTTON_WIDTH, 64));
        var link = kit.BackToScene(ChooserScene.NAME);
        back.onClick.AddPersistentListener(link, nameof(SceneLink.Load));

        // The level manager comes first, so the gun exists when the turntable wakes.
        var level = new GameObject("LevelManager").AddComponent<global::Build.LevelManager>();
        var turntable = new GameObject("Gun");
        level.SetUp(turntable.transform);
        turntable.AddComponent<GunPreview>().SetUp(caption);
    }
}
