namespace Content.Boot;

/// <summary>Registers the title the game opens with.</summary>
public sealed class StartupContent : ISceneSource
{
    public void Register(SceneRegistry scenes) => scenes.Register(StartupScene.NAME, StartupScene.Build);
}
