/*
 * Times overwriting one 20 KB text value through PlayerPrefs and through prepared upserts on two
 * plain SQLite files that differ only in their synchronous setting. Setup opens both files inside
 * the temporary folder and stores a first PlayerPrefs value. The benchmarks share one counter that
 * picks the value to write.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;

namespace Bench.Storage;

/// <summary>PlayerPrefs.SetString of a 20 KB value against a bare SQLite upsert of the same value.</summary>
[MemoryDiagnoser]
public class PreferenceBenchmarks
{
    private StorageBenchFolder _folder = null!;
    private SqliteConnection _bareNormal = null!, _bareFull = null!;
    private SqliteCommand _upsertNormal = null!, _upsertFull = null!;
    private string _a = null!, _b = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = new StorageBenchFolder();
        _a = new string('a', 20 * 1024);
        _b = new string('b', 20 * 1024);
        PlayerPrefs.SetString("big", _a);
        (_bareNormal, _upsertNormal) = Bare(Path.Combine(_folder.Path, "bare-normal.sqlite"), "NORMAL");
        (_bareFull, _upsertFull) = Bare(Path.Combine(_folder.Path, "bare-full.sqlite"), "FULL");
    }

    /// <summary>
    /// The caller owns the returned connection and command and must dispose both.
    /// </summary>
    private static (SqliteConnection, SqliteCommand) Bare(string file, string sync)
    {
        // Without pooling, disposing the connection really closes the file, so the folder can be
        // deleted afterwards.
        var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using (var setup = c.CreateCommand())
        {
            setup.CommandText = $"PRAGMA journal_mode=WAL; PRAGMA synchronous={sync}; CREATE TABLE IF NOT EXISTS t (key TEXT PRIMARY KEY, value);";
            setup.ExecuteNonQuery();
        }
        var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO t (key, value) VALUES ($k, $v) ON CONFLICT (key) DO UPDATE SET value = excluded.value;";
        cmd.Parameters.Add("$k", SqliteType.Text).Value = "big";
        // Left without a value here: the benchmarks set it as Parameters[1], so it must stay the
        // second parameter added.
        cmd.Parameters.Add("$v", SqliteType.Text);
        cmd.Prepare();
        return (c, cmd);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Commands go before their connections, and the folder last, once its database files are
        // closed.
        _upsertNormal.Dispose(); _upsertFull.Dispose();
        _bareNormal.Dispose(); _bareFull.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Alternates the values so consecutive writes differ: the first call makes _n 1 and returns
    /// _b, the second returns _a.
    /// </summary>
    private string Next() => (++_n & 1) == 0 ? _a : _b;

    [Benchmark(Baseline = true, Description = "bare SQLite upsert, WAL, synchronous=NORMAL, 20 KB")]
    public void BareUpsertNormal()
    {
        _upsertNormal.Parameters[1].Value = Next();
        _upsertNormal.ExecuteNonQuery();
    }

    [Benchmark(Description = "bare SQLite upsert, WAL, synchronous=FULL, 20 KB")]
    public void BareUpsertFull()
    {
        _upsertFull.Parameters[1].Value = Next();
        _upsertFull.ExecuteNonQuery();
    }

    [Benchmark(Description = "PlayerPrefs.SetString, 20 KB")]
    public void SetString()
    {
        _folder.Host.MakeCurrent();
        PlayerPrefs.SetString("big", Next());
    }
}
