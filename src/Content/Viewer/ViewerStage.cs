namespace Content.Viewer;

/// <summary>The viewer's camera and lights (the drawing host reads them from the scene).</summary>
internal static class ViewerStage
{
    public static void AddCameraAndLights(GameObject rig)
    {
    }
}
