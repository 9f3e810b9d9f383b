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
    private BenchBuildingScene _scene = null!;
    private GameHost _host = null!;
    private MaterialExplorerPanel _explorer = null!;
    private IColorBuild _red = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BenchBuildingScene("rw-bench-paint-");
        _host = _scene.Host;
        var panel = _scene.Panel;
        panel.OpenTilePanel(_scene.Builder("Upper Receiver Finish"));
        for (var i = 0; i < 60 && panel.Explorer is not { Showing: true }; i++) _scene.Step();
        _explorer = panel.Explorer is { Showing: true } e ? e : throw new InvalidOperationException("the paint panel did not show");
        _explorer.OnClickNext();
        _red = _explorer.MaterialBuilder!.colorBuilds.Single(c => c.propertyName == "_CamoRedTint");
        _scene.Step();
    }

    [GlobalCleanup]
    public void TearDown() => _scene.Dispose();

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
