using BenchmarkDotNet.Attributes;
using Build;
using Content.Building;
using Content.Catalogues;
using Game.Ui;

namespace Bench.Ui;

/// <summary>
/// The building scene headless on the AR-15: one preview of a part (centring the next stock tile, which
/// swaps the stock on the rifle), and opening the stock's tile panel until it shows (its tiles made, the
/// strip placed on the equipped stock) followed by the back step that closes it. The baseline is one
/// frame of the same screen with nothing changed.
/// </summary>
[MemoryDiagnoser]
public class BuildingBenchmarks
{
    private BenchBuildingScene _scene = null!;
    private GameHost _host = null!;
    private BuildPanelScript _panel = null!;
    private ItemablePartBuilder _stocks = null!;
    private BuildPartScrollPanel _strip = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BenchBuildingScene("rw-bench-build-");
        _host = _scene.Host;
        _panel = _scene.Panel;
        _stocks = _scene.Builder("Stock");
        _strip = Open();
    }

    [GlobalCleanup]
    public void TearDown() => _scene.Dispose();

    private BuildPartScrollPanel Open()
    {
        _panel.OpenTilePanel(_stocks);
        for (var i = 0; i < 60; i++)
        {
            _host.Step(1 / 60f);
            if (_panel.CurrentlyActiveScrollPanel is { IsDestroyed: false, Showing: true, HasSetup: true } p) return p;
        }
        var open = _panel.CurrentlyActiveScrollPanel;
        throw new InvalidOperationException($"the stock panel did not open: panel {(open is null ? "none" : $"destroyed {open.IsDestroyed}, showing {open.Showing}, set up {open.HasSetup}")}; errors: {string.Join(" | ", _host.Log.Errors)}");
    }

    [Benchmark(Baseline = true)]
    public void OneFrame() => _host.Step(1 / 60f);

    [Benchmark]
    public int PreviewNextTile()
    {
        _next = (_next + 1) % _strip.UiTiles.Count;
        _strip.StepScroller.SetPostion(_next, false);
        return _stocks.CurrentlyActive ?? -1;
    }

    [Benchmark]
    public void OpenTilePanelAndGoBack()
    {
        UIManager.instance!.GoBack();
        _host.Step(1 / 60f);
        _strip = Open();
    }
}
