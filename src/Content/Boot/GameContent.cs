using Content.TestRange;

namespace Content.Boot;

/// <summary>
/// A group of scenes that registers itself: each screen of the game (its folder in Content) adds one
/// small class implementing this, and <see cref="GameContent"/> finds it, so adding a screen never
/// means editing a central list.
/// </summary>
public interface ISceneSource
{
    /// <summary>Registers this group's scenes by name.</summary>
    void Register(SceneRegistry scenes);
}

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
        foreach (var source in SceneSources()) source.Register(host.Scenes);
    }

    /// <summary>Every scene group of the content, in the order of their type names (so build indices are stable).</summary>
    public static IEnumerable<ISceneSource> SceneSources() =>
        typeof(GameContent).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(ISceneSource).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (ISceneSource)Activator.CreateInstance(t)!);
}
