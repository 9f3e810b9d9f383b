using BenchmarkDotNet.Attributes;
using Database;

namespace Bench.Storage;

/// <summary>
/// Writing one changed key into a full data file (flushed to the disk), against writing the same lines
/// plainly and renaming, with and without the same flushes.
/// </summary>
[MemoryDiagnoser]
public class DataFileWriteBenchmarks
{
    private StorageBenchFolder _folder = null!;
    private List<string> _lines = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = new StorageBenchFolder();
        _lines = _folder.WriteStore(10_000, 10_000);
        _ = DataManager.instance;
    }

    [GlobalCleanup]
    public void Cleanup() => _folder.Dispose();

    [Benchmark(Baseline = true, Description = "File.WriteAllLines + rename, 10,000 lines")]
    public void WriteAllLinesAndRename()
    {
        var path = _folder.DataFile(0);
        var temp = path + ".plain";
        File.WriteAllLines(temp, _lines);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The same plain write made as durable as the store's: the file forced to the disk before the rename, the folder after it.</summary>
    [Benchmark(Description = "File.WriteAllLines + flush + rename + folder flush, 10,000 lines")]
    public void WriteAllLinesFlushedAndRename()
    {
        var path = _folder.DataFile(0);
        var temp = path + ".plain";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024))
        using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false), 64 * 1024))
        {
            foreach (var line in _lines) w.WriteLine(line);
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        AtomicFile.FlushFolder(_folder.Path);
    }

    [Benchmark(Description = "DataManager.SetString of one key in a 10,000-line file")]
    public void SetOneKey()
    {
        _folder.Host.MakeCurrent();
        DataManager.SetString("key_5000", (++_n & 1) == 0 ? "value number 5000" : "value number 5001");
    }
}

/// <summary>Loading a store of 20,000 keys (two full files) from disk into the index.</summary>
[MemoryDiagnoser]
public class DataFileLoadBenchmarks
{
    private StorageBenchFolder _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = new StorageBenchFolder();
        _folder.WriteStore(20_000, 10_000);
        _ = DataManager.instance;
    }

    [GlobalCleanup]
    public void Cleanup() => _folder.Dispose();

    [Benchmark(Description = "DataManager.Init, 20,000 keys")]
    public int Load()
    {
        _folder.Host.MakeCurrent();
        var dm = DataManager.instance;
        dm.Init();
        return dm.keyValueDict.Count;
    }
}
