namespace Content.Boot;

/// <summary>Registers the start-up scene the game opens with and the title it leads to.</summary>
public sealed class StartupContent : ISceneSource
{
    public void Register(SceneRegistry scenes)
    {
        scenes.Register(StartupScene.NAME, StartupScene.Build);
        scenes.Register(TitleScene.NAME, TitleScene.Steps);
    }
}
