using BenchmarkDotNet.Attributes;
using Build;
using Content.Building;
using Content.Catalogues;
using Game.Ui;
using MaterialExplorer;

namespace Bench.Ui;

/// <summary>
/// The building scene's paint panel headless on the AR-15's upper receiver, on a camouflage: one swatch
/// picked for a tint (the rifle's material and the panel's camouflage picture both change) and the next
/// camouflage (a new mask painted in the tints). The baseline is one frame of the same screen with nothing
/// changed, which paints nothing.
/// </summary>
[MemoryDiagnoser]
public class PaintPreviewBenchmarks
{
    private GameHost _host = null!;
    private string _dataFolder = null!;
    private MaterialExplorerPanel _explorer = null!;
    private IColorBuild _red = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = Directory.CreateTempSubdirectory("rw-bench-paint-").FullName;
        _host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = _dataFolder });
        ContentAssets.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        global::Content.Interface.LoadingCanvas.Register();
        new BuildingContent().Register(_host.Scenes);
        Database.PersistentManager.Instance.LoadScene(SceneNames.BUILDING, new GunSave("Ar15", "Bench", false, false), 0f);
        for (var i = 0; i < 900 && Object.FindObjectOfType<BuildPanelScript>() is not { Showing: true, Initialized: true }; i++) _host.Step(1 / 60f);
        var panel = Object.FindObjectOfType<BuildPanelScript>() ?? throw new InvalidOperationException("the build panel did not show");
        for (var i = 0; i < 10; i++) _host.Step(1 / 60f);
        panel.OpenTilePanel(panel.Buttons.First(b => b.partBuilder.Name == "Upper Receiver Finish").partBuilder);
        for (var i = 0; i < 60 && panel.Explorer is not { Showing: true }; i++) _host.Step(1 / 60f);
        _explorer = panel.Explorer is { Showing: true } e ? e : throw new InvalidOperationException("the paint panel did not show");
        _explorer.OnClickNext();
        _red = _explorer.MaterialBuilder!.colorBuilds.Single(c => c.propertyName == "_CamoRedTint");
        _host.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void TearDown()
    {
        _host.Dispose();
        try { Directory.Delete(_dataFolder, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void OneFrame() => _host.Step(1 / 60f);

    [Benchmark]
    public int PickTheNextSwatch()
    {
        _red.selected = (_red.selected + 1) % _red.colors.Length;
        return _explorer.CamoPicture!.Paintings;
    }

    [Benchmark]
    public int NextCamouflage()
    {
        _explorer.OnClickNext();
        return _explorer.CamoPicture!.Paintings;
    }
}
