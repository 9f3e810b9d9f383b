using Content.Interface;
using Platform.UI;

namespace Content.Viewer;

/// <summary>
/// The gun viewer scene ("viewer"): a lit turntable with one rifle, a camera in front of it, and a
/// readout of the rifle, the part builder in hand and its item, over a line of key help.
/// </summary>
public static class ViewerScene
{
    public const string NAME = "viewer";

    /// <summary>Adds the viewer to the game's scenes (after the scenes registered before it).</summary>
    public static void Register(SceneRegistry scenes) => scenes.Register(NAME, Steps);

    /// <summary>The scene's build as one step, run by the loader inside the scene being built.</summary>
    private static IEnumerable<float> Steps(Scene scene)
    {
        Build(scene);
        yield return 1f;
    }

    public static void Build(Scene scene)
    {
        var kit = SceneKit.Begin(scene, new SceneSetup
        {
            Canvas = "ViewerCanvas", Background = ViewerStage.BACKDROP, Orthographic = false, FieldOfView = ViewerStage.FIELD_OF_VIEW,
            Match = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight,
        });
        // Opened on its own, with --scene: Escape asks whether to quit, as the title does.
        kit.BackToQuitQuestion();
        var rig = kit.Camera.gameObject;
        ViewerStage.AddLights();

        var turntable = new GameObject("Turntable").transform;
        Content.Studio.StudioBackdrop.Add(turntable, ViewerStage.FLOOR_HEIGHT, ViewerStage.WALL_DISTANCE, ViewerStage.BACKDROP);
        var viewer = new GameObject("Viewer").AddComponent<GunViewer>();
        viewer.turntable = turntable;
        viewer.cameraRig = rig.transform;
        viewer.view = kit.Camera;

        var status = Skin.Label(kit.Root, "Status", string.Empty, Skin.STAT, Skin.TextColor, TextAnchor.UpperLeft);
        status.rectTransform.Band(Edge.Top, GunViewer.STATUS_HEIGHT, 24, 18);
        // Two lines where the window is too narrow for one.
        var help = Skin.Label(kit.Root, "Help", GunViewer.HELP, Skin.CAPTION, Skin.Muted, TextAnchor.LowerCenter);
        help.rectTransform.Band(Edge.Bottom, GunViewer.HELP_HEIGHT, 20, 12);
        viewer.status = status;
        viewer.help = help;
        viewer.ApplyView();
    }
}
