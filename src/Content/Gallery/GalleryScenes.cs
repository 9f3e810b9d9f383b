using Content.Boot;

namespace Content.Gallery;

/// <summary>Adds the interface gallery ("ui-gallery") to the game's scenes.</summary>
public sealed class GalleryScenes : ISceneSource
{
    public void Register(SceneRegistry scenes) => scenes.Register(GalleryScene.NAME, GalleryScene.Build);
}
