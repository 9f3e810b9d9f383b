using Build;
using Content.Building;
using Content.Catalogues;
using Content.Interface;
using Database;
using Game.Ui;
using Rifleworks.Testing;

namespace Content.Tests.Building;

/// <summary>
/// A fresh headless run of the real building scene on the shipped catalogues and rifles, in a data
/// folder of its own; the chooser it backs out to is an empty scene.
/// </summary>
internal sealed class BuildingWorld : IDisposable
{
    /// <param name="authoring">Runs as in authoring mode (<c>--editor</c>), with the preset card.</param>
    /// <param name="screen">The window's size (1280×720 when none is given).</param>
    public BuildingWorld(bool authoring = false, Vector2? screen = null)
    {
        Game = new TestGame(new GameHostOptions { Seed = 1, IsEditor = authoring, ScreenSize = screen ?? new Vector2(1280, 720) });
        ContentAssets.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        LoadingCanvas.Register();
        new BuildingContent().Register(Game.Host.Scenes);
        Game.Host.Scenes.Register(SceneNames.CHOOSER, _ => { });
    }

    public TestGame Game { get; }

    /// <summary>Opens the building scene on the build <paramref name="name"/> of the gun, as the chooser does, until its panel shows.</summary>
    public BuildPanelScript Open(string gunId, string name)
    {
        PersistentManager.Instance.LoadScene(SceneNames.BUILDING, new GunSave(gunId, name, false, false), 0f);
        Game.StepUntil(() => Object.FindObjectOfType<BuildPanelScript>() is { Showing: true, Initialized: true }, 600, "build panel shown");
        return Object.FindObjectOfType<BuildPanelScript>()!;
    }

    public void Dispose() => Game.Dispose();
}
