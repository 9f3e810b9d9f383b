namespace Content.Chooser;

/// <summary>Registers the chooser's scenes with a host.</summary>
public static class ChooserContent
{
    /// <summary>
    /// Adds "AR 15 or 308" and, unless a building scene is registered already, the gun preview under the
    /// name "BuildingScene" (so register the real building scene first once it exists).
    /// </summary>
    public static void Register(GameHost host)
    {
        host.Scenes.Register(ChooserScene.NAME, ChooserScene.Build);
        if (!host.Scenes.Contains(GunPreviewScene.NAME)) host.Scenes.Register(GunPreviewScene.NAME, GunPreviewScene.Build);
    }
}
