using Build;
using Content.Building;
using Content.Catalogues;
using Game.Ui;

namespace Bench.Ui;

/// <summary>
/// The building scene headless on the AR-15, in a data folder of its own, its build panel shown and
/// settled: the screen the building benchmarks start from.
/// </summary>
internal sealed class BenchBuildingScene : IDisposable
{
    private readonly string _dataFolder;

    public BenchBuildingScene(string folderPrefix)
    {
        _dataFolder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        Host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = _dataFolder });
        ContentAssets.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        global::Content.Interface.LoadingCanvas.Register();
        new BuildingContent().Register(Host.Scenes);
        Database.PersistentManager.Instance.LoadScene(SceneNames.BUILDING, new GunSave("Ar15", "Bench", false, false), 0f);
        for (var i = 0; i < 900 && Object.FindObjectOfType<BuildPanelScript>() is not { Showing: true, Initialized: true }; i++) Step();
        Panel = Object.FindObjectOfType<BuildPanelScript>() ?? throw new InvalidOperationException("the build panel did not show");
        // The panel is briefly active while it makes its buttons; a player's first click comes frames after it shows.
        for (var i = 0; i < 10; i++) Step();
    }

    public GameHost Host { get; }

    public BuildPanelScript Panel { get; }

    /// <summary>The part builder behind the floating button named <paramref name="name"/>.</summary>
    public ItemablePartBuilder Builder(string name) => Panel.Buttons.First(b => b.partBuilder.Name == name).partBuilder;

    public void Step() => Host.Step(1 / 60f);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataFolder, true); } catch (IOException) { }
    }
}
