/*
 * Creates a uniquely named temporary directory, runs a GameHost on it and deletes it on disposal.
 * WriteStore fills it directly with JSON-line data files, then records their paths in PlayerPrefs
 * under the key DataManager defines.
 */
namespace Bench.Storage;

/// <summary>A temporary data folder with a host on it, for one benchmark class.</summary>
internal sealed class StorageBenchFolder : IDisposable
{
    public StorageBenchFolder()
    {
        // System.IO.Path is spelled out because the Path property hides it.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rw-bench-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
        Host = new GameHost(new GameHostOptions { DataDirectory = Path, Seed = 1 });
    }

    public string Path { get; }
    public GameHost Host { get; }

    public string DataFile(int n) => System.IO.Path.Combine(Path, $"data_{n}_file.json");

    /// <summary>Writes data files of <paramref name="perFile"/> lines holding <paramref name="keys"/> keys and lists them.</summary>
    public List<string> WriteStore(int keys, int perFile)
    {
        Host.MakeCurrent();
        var files = new List<string>();
        var all = new List<string>();
        // With 20,000 keys and 10,000 per file, f runs 0 and 1; a last file may be shorter.
        // perFile must be positive, or the loop never ends.
        for (var f = 0; f * perFile < keys; f++)
        {
            var lines = new List<string>();
            for (var i = f * perFile; i < Math.Min(keys, (f + 1) * perFile); i++)
                lines.Add(JsonUtility.ToJson(new Database.DataManager.KeyValue { key = "key_" + i, value = "value number " + i }));
            File.WriteAllLines(DataFile(f), lines);
            files.Add(DataFile(f));
            all.AddRange(lines);
        }
        PlayerPrefs.SetString(Database.DataManager.filePathKey, JsonUtility.ToJson(new Database.DataManager.FilePaths { filePtahs = files }));
        return all;
    }

    public void Dispose()
    {
        // The host is disposed before its directory is deleted.
        Host.Dispose();
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
