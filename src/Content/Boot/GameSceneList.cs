using Content.Chooser;
using Content.Menu;
using Content.Selection;
using Content.Simulation;
using Game.Ui;

namespace Content.Boot;

/// <summary>
/// The game's scenes at their build indices (<see cref="SceneNames.BuildOrder"/>: start-up 0, main menu 1,
/// …). It registers first, a stand-in under every name before any screen's group; each real scene then
/// takes its stand-in's name and index, whatever its group is called.
/// </summary>
public sealed class GameSceneList : ISceneSource
{
    public void Register(SceneRegistry scenes)
    {
        foreach (var name in SceneNames.BuildOrder) scenes.RegisterStandIn(name, StandIn(name));
    }

    private static Action<Scene> StandIn(string name) => name switch
    {
        SceneNames.STARTUP => StartupScene.Build,
        SceneNames.MAIN_MENU => MenuScene.Build,
        SceneNames.SAVED_GUNS => SelectionScene.BuildSaved,
        SceneNames.PRESET => SelectionScene.BuildPreset,
        SceneNames.CHOOSER => ChooserScene.Build,
        SceneNames.BUILDING => GunPreviewScene.Build,
        SceneNames.SIMULATION => SimulationScene.Build,
        SceneNames.TITLE => TitleScene.Build,
        _ => throw new InvalidOperationException($"The scene '{name}' of the build order has no stand-in."),
    };
}
