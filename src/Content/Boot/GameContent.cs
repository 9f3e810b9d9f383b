using Content.Interface;

namespace Content.Boot;

/// <summary>
/// A group of scenes that registers itself: each screen of the game (its folder in Content) adds one
/// small class implementing this with a public constructor, and <see cref="GameContent"/> finds it, so
/// adding a screen never means editing a central list. Register the real scene under its name from
/// <c>Game.Ui.SceneNames</c>; a scene that only fills in for another group's until that lands
/// registers with <c>RegisterStandIn</c>.
/// </summary>
public interface ISceneSource
{
    /// <summary>Registers this group's scenes by name.</summary>
    void Register(SceneRegistry scenes);
}

/// <summary>The scenes of the game; the desktop registers them before the first frame.</summary>
public static class GameContent
{
    /// <summary>The scene the game opens with.</summary>
    public static string StartScene => StartupScene.NAME;

    /// <summary>
    /// Registers every scene group, in the order of their type names (so build indices are stable), each
    /// under its own name: a scene name two groups register is an error naming both. Then puts the
    /// loading panel's template in the resource folder: every scene change goes through it.
    /// </summary>
    public static void Register(GameHost host)
    {
        foreach (var source in SceneSources()) Register(host.Scenes, source);
        LoadingCanvas.Register();
    }

    /// <summary>Registers one group's scenes, recording the group as their registrar.</summary>
    public static void Register(SceneRegistry scenes, ISceneSource source)
    {
        var before = scenes.Registrar;
        scenes.Registrar = source.GetType().FullName;
        try { source.Register(scenes); }
        finally { scenes.Registrar = before; }
    }

    /// <summary>
    /// Every scene group of the content: the game's scene list first (it holds the build indices of the
    /// game's scenes), then the others in the order of their type names.
    /// </summary>
    public static IEnumerable<ISceneSource> SceneSources() =>
        typeof(GameContent).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(ISceneSource).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t == typeof(GameSceneList) ? 0 : 1)
            .ThenBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (ISceneSource)Activator.CreateInstance(t)!);
}
