using System.Globalization;
using Database;

namespace Storage.FaultChild;

/// <summary>
/// Writes keys through PlayerPrefs and the DataManager in a loop until it is killed. Before each set it
/// prints "W kind key value;" and after the set has returned "OK kind key value;", so the parent knows
/// which writes finished and which one was in flight when the kill came.
/// Arguments: data folder, key prefix, seed.
/// <para>"hold DATABASE normal|exclusive" instead plays another program that holds the preference
/// database: a write transaction kept open, or the database taken in exclusive locking mode. It prints
/// "HOLDING" once it holds it and lets go when its standard input ends or gets a line.</para>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "hold") return Hold(args[1], args[2]);
        if (args.Length < 3) { Console.Error.WriteLine("usage: FaultChild DATA_DIR PREFIX SEED"); return 2; }
        var rng = new System.Random(int.Parse(args[2], CultureInfo.InvariantCulture));
        using var host = new GameHost(new GameHostOptions { DataDirectory = args[0] });
        try { DataFolderLock.AcquireForCurrentHost(); }
        catch (DataFolderInUseException ex) { Console.Error.WriteLine(ex.Message); return 3; }
        var prefix = args[1];
        var mine = new List<string>();
        var outp = Console.Out;
        for (var i = 0; ; i++)
        {
            // Mostly new keys, sometimes a new value for one written earlier in this run.
            var key = mine.Count > 0 && rng.Next(4) == 0 ? mine[rng.Next(mine.Count)] : prefix + i.ToString(CultureInfo.InvariantCulture);
            if (!mine.Contains(key)) mine.Add(key);
            var value = "v" + i.ToString(CultureInfo.InvariantCulture) + "_" + new string((char)('a' + rng.Next(26)), rng.Next(1, rng.Next(10) == 0 ? 20_000 : 60));
            outp.WriteLine($"W P {key} {value};");
            PlayerPrefs.SetString(key, value);
            outp.WriteLine($"OK P {key} {value};");
            outp.WriteLine($"W D {key} {value};");
            DataManager.SetString(key, value);
            outp.WriteLine($"OK D {key} {value};");
        }
    }

    private static int Hold(string database, string how)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={database};Pooling=False;Default Timeout=30");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA busy_timeout = 30000;";
        cmd.ExecuteNonQuery();
        if (how == "exclusive")
        {
            // In exclusive locking mode the lock taken by the first write is never let go until the connection closes.
            cmd.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; INSERT OR REPLACE INTO prefs (key, value) VALUES ('held', 1); COMMIT;";
        }
        else cmd.CommandText = "BEGIN IMMEDIATE; INSERT OR REPLACE INTO prefs (key, value) VALUES ('held', 1);";
        cmd.ExecuteNonQuery();
        Console.Out.WriteLine("HOLDING");
        Console.Out.Flush();
        Console.In.ReadLine();
        return 0;
    }
}
