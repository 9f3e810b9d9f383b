using Content.Interface;
using Content.Shell;
using Content.TestRange;
using Game.Ui;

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

    /// <summary>
    /// Registers the game's scenes at the build indices of <see cref="SceneNames.BuildOrder"/> (stand-ins
    /// for the screens not built yet), then the tools' scenes, and puts the loading panel's template in
    /// the resource folder, since every scene change goes through it.
    /// </summary>
    public static void Register(GameHost host)
    {
        var staged = new SceneRegistry();
        staged.Register(StartupScene.NAME, StartupScene.Build);
        foreach (var source in SceneSources()) source.Register(staged);
        InterimScreens.RegisterMissing(staged);
        foreach (var name in SceneNames.BuildOrder)
            if (staged.TryGetBuilder(name, out var builder)) host.Scenes.Register(name, builder);
        host.Scenes.Register(TestRangeScene.NAME, TestRangeScene.Build);
        host.Scenes.Register(TestRangeScene.BENCH_NAME, TestRangeScene.BuildBench);
        foreach (var name in staged.Names)
            if (!host.Scenes.Contains(name) && staged.TryGetBuilder(name, out var builder)) host.Scenes.Register(name, builder);
        LoadingCanvas.Register();
    }

    /// <summary>Every scene group of the content, in the order of their type names (so build indices are stable).</summary>
    public static IEnumerable<ISceneSource> SceneSources() =>
        typeof(GameContent).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(ISceneSource).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (ISceneSource)Activator.CreateInstance(t)!);
}
