using Content.Chooser;
using Content.TestRange;

namespace Content.Boot;

/// <summary>The scenes of the game in build order; the desktop registers them before the first frame.</summary>
public static class GameContent
{
    /// <summary>The scene the game opens with.</summary>
    public static string StartScene => StartupScene.NAME;

    public static void Register(GameHost host)
    {
        host.Scenes.Register(StartupScene.NAME, StartupScene.Build);
        host.Scenes.Register(TestRangeScene.NAME, TestRangeScene.Build);
        host.Scenes.Register(TestRangeScene.BENCH_NAME, TestRangeScene.BuildBench);
        ChooserContent.Register(host);
    }
}
