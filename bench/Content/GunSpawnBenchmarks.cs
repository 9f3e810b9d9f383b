using BenchmarkDotNet.Attributes;
using Content.Catalogues;
using Content.Guns;
using Content.Viewer;

namespace Bench.Content;

/// <summary>
/// Making one live rifle as the game does: copy the template, rename it to its save id, run its ordered
/// initialisation (state restored from a saved painted look, gun set-up, every part builder initialised)
/// frame by frame until it reports done. The baseline is the template copy alone, in the same run.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(16, 1)]
public class GunSpawnBenchmarks
{
    private const string SAVE_ID = "Ar15-Bench Build";

    private GameHost _host = null!;
    private Game.Gun _template = null!;
    private string _dataFolder = null!;
    private readonly List<GameObject> _copies = new();

    [Params("Ar15", "Ar308")]
    public string GunId = "Ar15";

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = Directory.CreateTempSubdirectory("rw-bench-").FullName;
        _host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = _dataFolder });
        ContentAssets.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        ContentAssets.EnsureResourceManager();
        _template = RifleTemplates.Get(GunId).GetComponent<Game.Gun>()!;

        // A saved look to restore: a different stock and a camouflage on every paintable part.
        var gun = Spawn();
        var stocks = gun.GunBuilder!.partBuilders.OfType<GoTypePartBuilder>().First();
        stocks.SelectItem(stocks.BuildItems[1].Id);
        stocks.CommitSelection();
        PaintSchemes.Apply(gun, PaintSchemes.All[0]);
        gun.Save();
        Object.DestroyImmediate(gun.gameObject);
    }

    [GlobalCleanup]
    public void TearDown()
    {
        _host.Dispose();
        try { Directory.Delete(_dataFolder, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public GameObject CopyTemplateOnly()
    {
        var copy = Object.Instantiate(_template.gameObject);
        _copies.Add(copy);
        return copy;
    }

    [Benchmark]
    public Game.Gun CopyRestoreAndInitialise()
    {
        var gun = Spawn();
        _copies.Add(gun.gameObject);
        return gun;
    }

    private Game.Gun Spawn()
    {
        var gun = Object.Instantiate(_template);
        gun.gameObject.name = GunId == "Ar15" ? SAVE_ID : "Ar308-Bench Build";
        gun.Init();
        for (var i = 0; i < 30 && !gun.Initialized; i++) _host.Step(1 / 60f);
        if (!gun.Initialized) throw new InvalidOperationException("The gun did not finish its initialisation.");
        return gun;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        foreach (var c in _copies) Object.DestroyImmediate(c);
        _copies.Clear();
    }
}
