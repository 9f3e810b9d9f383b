using Content.Boot;

namespace Content.Chooser;

/// <summary>The chooser's scenes.</summary>
public sealed class ChooserContent : ISceneSource
{
    /// <summary>
    /// Adds "AR 15 or 308", and the gun preview as the stand-in for "BuildingScene" until the real
    /// building scene is registered (which takes the name whichever is registered first).
    /// </summary>
    public void Register(SceneRegistry scenes)
    {
        scenes.Register(ChooserScene.NAME, ChooserScene.Build);
        scenes.RegisterStandIn(GunPreviewScene.NAME, GunPreviewScene.Build);
    }
}
