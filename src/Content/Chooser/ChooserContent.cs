using Content.Boot;

namespace Content.Chooser;

/// <summary>The chooser's scenes.</summary>
public sealed class ChooserContent : ISceneSource
{
    /// <summary>
    /// Adds "AR 15 or 308" and, unless a building scene is registered already, the gun preview under the
    /// name "BuildingScene" (the real building scene's group, registered first, takes the name).
    /// </summary>
    public void Register(SceneRegistry scenes)
    {
        scenes.Register(ChooserScene.NAME, ChooserScene.Build);
        if (!scenes.Contains(GunPreviewScene.NAME)) scenes.Register(GunPreviewScene.NAME, GunPreviewScene.Build);
    }
}
