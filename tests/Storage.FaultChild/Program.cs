using System.Globalization;
using Database;

namespace Storage.FaultChild;

/// <summary>
/// Writes keys through PlayerPrefs and the DataManager in a loop until it is killed. Before each set it
/// prints "W kind key value;" and after the set has returned "OK kind key value;", so the parent knows
/// which writes finished and which one was in flight when the kill came.
/// Arguments: data folder, key prefix, seed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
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
}
