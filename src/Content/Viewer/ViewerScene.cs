using Content.Catalogues;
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
        ContentAssets.EnsureResourceManager();

        var rig = new GameObject("Main Camera");
        ViewerStage.AddCameraAndLights(rig);

        var turntable = new GameObject("Turntable").transform;
        Content.Studio.StudioBackdrop.Add(turntable, ViewerStage.FLOOR_HEIGHT, ViewerStage.WALL_DISTANCE, ViewerStage.BACKDROP);
        var viewer = new GameObject("Viewer").AddComponent<GunViewer>();
        viewer.turntable = turntable;
        viewer.cameraRig = rig.transform;

        var canvas = UiFactory.Canvas("ViewerCanvas", new Vector2(1280, 720));
        var status = UiFactory.Text(canvas.transform, "Status", string.Empty, 24, new Color(0.93f, 0.93f, 0.9f), TextAnchor.UpperLeft);
        Place(status.rectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -18), new Vector2(1200, 70));
        var help = UiFactory.Text(canvas.transform, "Help", GunViewer.HELP, 17, new Color(0.75f, 0.78f, 0.8f), TextAnchor.LowerCenter);
        Place(help.rectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(1240, 30));
        viewer.status = status;
        viewer.help = help;
        viewer.ApplyView();
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
    }
}
