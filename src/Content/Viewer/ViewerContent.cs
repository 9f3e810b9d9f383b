using Content.Boot;

namespace Content.Viewer;

/// <summary>Registers the gun viewer scene ("viewer"), opened with --scene viewer.</summary>
public sealed class ViewerContent : ISceneSource
{
    public void Register(SceneRegistry scenes) => ViewerScene.Register(scenes);
}
