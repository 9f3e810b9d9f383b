using BenchmarkDotNet.Attributes;
using Content.Catalogues;
using Content.Viewer;
using Database;

namespace Bench.Persistence;

/// <summary>
/// Saving a painted AR-15 as a named build through the save registry (its whole look as a document in
/// the preference store, then its entry in the list of saved builds in the key-value store, with 20
/// builds already saved), against the gun writing its document alone in the same run.
/// </summary>
[MemoryDiagnoser]
public class GunSaveBenchmarks
{
    private string _folder = null!;
    private GameHost _host = null!;
    private Game.Gun _gun = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("rw-bench-saves-").FullName;
        _host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = _folder });
        ContentAssets.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        ContentAssets.EnsureResourceManager();
        _gun = GunsPersistent.GetGunFromSaved("Ar15", "Bench")!;
        for (var i = 0; i < 30 && !_gun.Initialized; i++) _host.Step(1 / 60f);
        if (!_gun.Initialized) throw new InvalidOperationException("The gun did not finish its initialisation.");
        PaintSchemes.Apply(_gun, PaintSchemes.All[0]);
        for (var i = 0; i < 20; i++) GunsPersistent.SaveGun(_gun, "Ar15", "Build " + i);
    }

    [GlobalCleanup]
    public void TearDown()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "Game.Gun.Save: the document alone")]
    public void DocumentOnly()
    {
        _host.MakeCurrent();
        _gun.Save();
    }

    [Benchmark(Description = "GunsPersistent.SaveGun: document + list line (21 builds)")]
    public void SaveGun()
    {
        _host.MakeCurrent();
        // Two names in turn: each save replaces an entry of the list, as saving a build again does.
        GunsPersistent.SaveGun(_gun, "Ar15", (++_n & 1) == 0 ? "Desert" : "Woodland");
    }
}

/// <summary>Listing 200 saved builds from the key-value store, against reading the list's text alone.</summary>
[MemoryDiagnoser]
public class GunListBenchmarks
{
    private string _folder = null!;
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("rw-bench-list-").FullName;
        _host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = _folder });
        var saves = new GunsPersistent.GunSaves(Enumerable.Range(0, 200).Select(i => new GunSave(i % 2 == 0 ? "Ar15" : "Ar308", $"Build number {i}", false, false)));
        DataManager.SetString(GunsPersistent.SAVE_GUN_NAMES, JsonUtility.ToJson(saves));
    }

    [GlobalCleanup]
    public void TearDown()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "DataManager.GetString of the list")]
    public int RawText()
    {
        _host.MakeCurrent();
        return DataManager.GetString(GunsPersistent.SAVE_GUN_NAMES, "").Length;
    }

    [Benchmark(Description = "GunsPersistent.GetAllSaveGuns, 200 builds")]
    public int List()
    {
        _host.MakeCurrent();
        return GunsPersistent.GetAllSaveGuns().Count;
    }
}
