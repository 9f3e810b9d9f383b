using System.Diagnostics;
using Database;

namespace Game.Tests.Persistence;

/// <summary>
/// Kills a child game that writes keys in a loop (SIGKILL, at random moments) and checks that every
/// write it reported finished is there afterwards, and that the store still loads cleanly. Most kills
/// come once the child has reported a drawn number of finished writes, so the test waits on the
/// child's work, never on the machine's speed: a busy machine only makes it slower.
/// </summary>
public class StorageFaultTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int ROUNDS = 24;

    internal static string ChildPath()
    {
        // Artifacts layout: bin/<project>/<configuration>/; the child is built with this test project.
        var here = Path.GetDirectoryName(typeof(StorageFaultTests).Assembly.Location)!;
        var config = Path.GetFileName(here);
        var path = Path.GetFullPath(Path.Combine(here, "..", "..", "Storage.FaultChild", config, "Rifleworks.Storage.FaultChild.dll"));
        Assert.True(File.Exists(path), $"The fault child was not built at {path}");
        return path;
    }

    private sealed record Written(string Value, string? InFlight);

    [Fact]
    public void Every_write_reported_finished_survives_a_kill_at_a_random_moment()
    {
        var child = ChildPath();
        var rng = new System.Random(20261223);
        var dir = Path.Combine(Path.GetTempPath(), "rw-fault-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        var prefs = new Dictionary<string, Written>();
        var data = new Dictionary<string, Written>();
        var finishedWrites = 0;
        var required = 0;
        try
        {
            for (var round = 0; round < ROUNDS; round++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { child, dir, $"r{round}k", (round + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                var lines = new List<string>();
                var gate = new object();
                // Some kills land while the child opens its stores, most while it writes: those wait
                // until the child has reported this many finished writes, then kill at once.
                var duringOpening = round % 4 == 0;
                var target = duringOpening ? 0 : rng.Next(2, 40);
                var finished = 0;
                var reached = new ManualResetEventSlim(target == 0);
                p.OutputDataReceived += (_, e) =>
                {
                    if (e.Data is null) return;
                    lock (gate)
                    {
                        lines.Add(e.Data);
                        if (e.Data.StartsWith("OK ", StringComparison.Ordinal) && ++finished >= target) reached.Set();
                    }
                };
                p.BeginOutputReadLine();
                var err = new System.Text.StringBuilder();
                p.ErrorDataReceived += (_, e) => { lock (gate) err.AppendLine(e.Data); };
                p.BeginErrorReadLine();
                if (duringOpening) Thread.Sleep(rng.Next(5, 300));
                // The limit only keeps a broken child from hanging the run; a slow machine stays well inside it.
                else Assert.True(reached.Wait(TimeSpan.FromMinutes(2)), $"the child reported {finished} of {target} writes: " + err);
                required += target;
                Assert.False(p.HasExited, "the child ended by itself: " + err);
                p.Kill();
                p.WaitForExit();
                lock (gate)
                {
                    foreach (var line in lines)
                    {
                        if (!line.EndsWith(';')) continue;
                        var parts = line[..^1].Split(' ');
                        var table = parts[1] == "P" ? prefs : data;
                        var key = parts[2];
                        var value = parts[3];
                        if (parts[0] == "W") table[key] = new Written(table.TryGetValue(key, out var w) ? w.Value : "", value);
                        else { table[key] = new Written(value, null); finishedWrites++; }
                    }
                }
            }

            using var game = new Rifleworks.Testing.TestGame(new GameHostOptions { DataDirectory = dir });
            using var folderLock = DataFolderLock.AcquireForCurrentHost();
            output.WriteLine($"{ROUNDS} rounds, {finishedWrites} finished writes, {prefs.Count} preference keys, {data.Count} data keys, {Directory.GetFiles(dir, "data_*").Length} data files");
            Assert.True(finishedWrites >= required, $"only {finishedWrites} of {required} writes finished");
            foreach (var (key, w) in prefs)
            {
                var got = PlayerPrefs.GetString(key, "");
                Assert.True(got == w.Value || (w.InFlight is not null && got == w.InFlight), $"preference {key}: {Short(got)} is not {Short(w.Value)}");
            }
            foreach (var (key, w) in data)
            {
                var got = DataManager.GetString(key, "");
                Assert.True(got == w.Value || (w.InFlight is not null && got == w.InFlight), $"data key {key}: {Short(got)} is not {Short(w.Value)}");
            }
            Assert.Empty(game.Errors);
            Assert.Empty(Directory.GetFiles(dir, ".*.tmp"));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static string Short(string s) => s.Length > 30 ? s[..30] + "…" : s;
}
