using Content.Boot;

namespace Content.TestRange;

/// <summary>Registers the test range ("test-range") and its bench variant ("bench-range").</summary>
public sealed class TestRangeContent : ISceneSource
{
    public void Register(SceneRegistry scenes)
    {
        scenes.Register(TestRangeScene.NAME, TestRangeScene.Build);
        scenes.Register(TestRangeScene.BENCH_NAME, TestRangeScene.BuildBench);
    }
}
