using Content.Boot;

namespace Content.Building;

/// <summary>Registers the building scene under its name, "BuildingScene", and its frame benchmark "bench-building".</summary>
public sealed class BuildingContent : ISceneSource
{
    public void Register(SceneRegistry scenes)
    {
        scenes.Register(BuildingScene.NAME, BuildingScene.Build);
        scenes.Register(BuildingScene.BENCH_NAME, BuildingScene.BuildBench);
    }
}
