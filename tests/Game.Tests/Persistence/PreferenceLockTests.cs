/*
 * Checks what the preference store does while a separate process holds its SQLite file. The nested
 * holder starts that process and blocks until it reports the lock, so the body of each using block
 * runs with the database held, and the end of the block frees it. One test writes through
 * PlayerPrefs while the file is held and then saves by a later write or by disposing the game; the
 * other opens an exclusively held file and expects a typed exception. Values on disk are read over
 * a separate connection, not through the store under test.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Persistence;

/// <summary>
/// The preference database held by another program (a second process): the game goes on, keeps the
/// unsaved values in memory, tells the player once, and saves them once the database is free.
/// </summary>
public class PreferenceLockTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>A second process that holds the database until it is let go.</summary>
    private sealed class Holder : IDisposable
    {
        private readonly Process _p;

        public Holder(string database, string how)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
            foreach (var a in new[] { StorageFaultTests.ChildPath(), "hold", database, how }) psi.ArgumentList.Add(a);
            _p = Process.Start(psi)!;

            var seen = new List<string>();
            // Blocks until the child prints HOLDING, so a constructed holder means the lock is
            // taken. Other lines are gathered for the failure text; ReadLine gives null once the
            // child closes its output, which ends the loop and leads to the failure below.
            while (_p.StandardOutput.ReadLine() is { } line)
            {
                if (line == "HOLDING") return;
                seen.Add(line);
            }
            _p.WaitForExit();
            Assert.Fail($"the holder ended without taking the database: {string.Join(" | ", seen)} {_p.StandardError.ReadToEnd()}");
        }

        public void Dispose()
        {
            if (_p.HasExited) return;
            // Asks over standard input and then waits for the exit: when the process is gone, so
            // are its file locks, and the code after the using block can count on a free database.
            _p.StandardInput.WriteLine("done");
            _p.StandardInput.Close();
            Assert.True(_p.WaitForExit(TimeSpan.FromMinutes(1)), "the holder did not let go");
            _p.Dispose();
        }
    }

    private static object? OnDisk(string folder, string key)
    {
        // Pooling is off so that disposing the connection really closes the file; a pooled one
        // would keep a handle on the database after the read.
        using var c = new SqliteConnection($"Data Source={Path.Combine(folder, PreferenceStore.FILE_NAME)};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k;";
        cmd.Parameters.AddWithValue("$k", key);
        // Gives null when no row has the key. SQLite integers arrive as long, which is why the
        // callers compare with 20L and not 20.
        return cmd.ExecuteScalar();
    }

    [Theory]
    [InlineData("next write")]
    [InlineData("quit")]
    public void A_database_held_by_another_program_keeps_the_game_going_and_saves_the_values_once_it_is_free(string retry)
    {
        using var store = new StoreFolder();
        PlayerPrefs.SetInt("Coins", 10);
        PlayerPrefs.SetString("name", "before");
        var prefs = store.Game.Host.Service<PreferenceStore>();
        var notices = store.Game.Host.Service<StorageNotices>();

        using (new Holder(Path.Combine(store.Path, PreferenceStore.FILE_NAME), "normal"))
        {
            var sw = Stopwatch.StartNew();
            PlayerPrefs.SetInt("Coins", 20);
            output.WriteLine($"the first write while held returned after {sw.ElapsedMilliseconds} ms");
            sw.Restart();
            PlayerPrefs.SetString("name", "while held");
            PlayerPrefs.DeleteKey("gone");
            output.WriteLine($"the next two returned after {sw.ElapsedMilliseconds} ms");
            // The reads must show the values just written, 20 and not the 10 stored before the
            // lock, although the file cannot have taken them yet.
            Assert.Equal((20, "while held", false), (PlayerPrefs.GetInt("Coins"), PlayerPrefs.GetString("name"), PlayerPrefs.HasKey("gone")));
            Assert.True(prefs.PendingCount > 0);
            // Taking one notice must leave none behind: the three calls made while the file was
            // held raise a single notice, and a single logged error.
            Assert.True(notices.TryTake(out var text));
            Assert.Contains("cannot be saved right now", text);
            Assert.False(notices.HasUnseen);
            Assert.Single(store.Game.Errors, e => e.Contains("cannot be used right now"));
        }

        if (retry == "next write")
        {
            // With a zero interval the next write retries at once. Writing "later" therefore also
            // saves the waiting Coins and name, and the pending count drops to 0.
            prefs.RetryInterval = TimeSpan.Zero;
            PlayerPrefs.SetInt("later", 1);
            Assert.Equal(0, prefs.PendingCount);
            Assert.Equal(1L, OnDisk(store.Path, "later"));
        }
        else store.Game.Dispose();
        Assert.Equal((20L, "while held"), (OnDisk(store.Path, "Coins"), OnDisk(store.Path, "name")));
        Assert.False(notices.HasUnseen);
    }

    [Fact]
    public void A_database_taken_in_exclusive_mode_is_reported_within_the_wait_and_left_untouched()
    {
        using var store = new StoreFolder();
        PlayerPrefs.SetInt("Coins", 10);
        store.Game.Dispose();
        var db = Path.Combine(store.Path, PreferenceStore.FILE_NAME);

        // Disposal runs in reverse order: the holder lets go first, then the game closes with the
        // file free again.
        using (var game = new Rifleworks.Testing.TestGame(new GameHostOptions { DataDirectory = store.Path }))
        using (new Holder(db, "exclusive"))
        {
            var sw = Stopwatch.StartNew();
            var ex = Assert.Throws<PreferenceStoreUnavailableException>(() => game.Host.Service<PreferenceStore>().EnsureOpen());
            output.WriteLine($"opening gave up after {sw.ElapsedMilliseconds} ms: {ex.Message}");
            Assert.Contains(db, ex.Message);
            Assert.Contains("locked", ex.Message);
        }
        // A locked file must not be taken for a damaged one: no file with a .damaged- suffix
        // appears, and Coins still reads 10 once the holder is gone.
        Assert.Empty(Directory.GetFiles(store.Path, PreferenceStore.FILE_NAME + ".damaged-*"));
        Assert.Equal(10L, OnDisk(store.Path, "Coins"));
    }
}
