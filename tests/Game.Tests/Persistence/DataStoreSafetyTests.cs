/*
 * Puts DataManager's files through copied and moved folders, damaged content, eight parallel
 * writers and failing writes, and checks that every value whose write returned can still be read.
 * The tests restart the store or open another TestGame on the same folder, so that the final reads
 * come from the disk. The file list in PlayerPrefs holds full paths, which is why relocated
 * folders and a listed path that is no data file need tests of their own. FailingStream, put in
 * through WrapFileStream, breaks a write part of the way.
 */
using System.Collections.Concurrent;
using Database;
using Rifleworks.Testing;

namespace Game.Tests.Persistence;

/// <summary>The data files under faults: copied and moved folders, damaged files, parallel writers, failed writes.</summary>
public class DataStoreSafetyTests
{
    private static string Line(string key, string value) => $"{{\"key\":\"{key}\",\"value\":\"{value}\"}}";

    /// <summary>
    /// Copies only the files directly in the folder, without subfolders. File.Copy throws if a
    /// target file exists, so the destination has to be new or empty.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    [Theory]
    [InlineData("copy")]
    [InlineData("move")]
    [InlineData("copy, then delete the original")]
    public void A_copied_or_moved_data_folder_reads_and_writes_its_own_files(string how)
    {
        using var original = new StoreFolder();
        DataManager.SetString("save_guns", "[1]");
        DataManager.SetString("mainTB", "2");
        // The first game is closed before its folder is copied or moved, so only one game at a
        // time works with these files.
        original.Game.Dispose();
        var originalFile = original.DataFile(0);
        // These bytes are compared after the copy has been written to. A list carried along with
        // the folder would still name the original path, and following it would change this file.
        var originalBytes = File.ReadAllBytes(originalFile);

        var there = original.Path + "-elsewhere";
        try
        {
            if (how == "move") Directory.Move(original.Path, there);
            else CopyFolder(original.Path, there);
            if (how.Contains("delete")) Directory.Delete(original.Path, recursive: true);

            using (var game = new TestGame(new GameHostOptions { DataDirectory = there }))
            {
                Assert.Equal(("[1]", 2), (DataManager.GetString("save_guns", ""), DataManager.GetInt("mainTB", 0)));
                DataManager.SetString("mainTB", "3");
                var ownFile = Path.Combine(there, "data_0_file.json");
                Assert.Contains(Line("mainTB", "3"), File.ReadAllLines(ownFile));
                // The list is written in its usual form, naming this folder's files.
                Assert.Equal($"{{\"filePtahs\":[\"{ownFile}\"]}}", PlayerPrefs.GetString(DataManager.filePathKey));
                Assert.Empty(game.Errors);
            }
            // After a move or a delete, the old folder must stay gone; a write that followed an
            // old path could bring it back.
            if (how == "copy") Assert.Equal(originalBytes, File.ReadAllBytes(originalFile));
            else Assert.False(Directory.Exists(original.Path));

            // Another game on the same folder shows that the 3 was really saved there and not just
            // held by the game before.
            using (new TestGame(new GameHostOptions { DataDirectory = there }))
                Assert.Equal(("[1]", 3), (DataManager.GetString("save_guns", ""), DataManager.GetInt("mainTB", 0)));
        }
        finally
        {
            // A failed cleanup must not hide the test's own result. DirectoryNotFoundException is
            // an IOException, so a folder that was never created passes quietly too.
            try { Directory.Delete(there, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_listed_path_that_is_not_a_data_file_is_never_read_or_written()
    {
        using var store = new StoreFolder();
        var outside = Path.Combine(store.Path, "notes.txt");
        // The content is a perfectly valid stored line, so only the file's name can be the reason
        // for leaving it out.
        File.WriteAllText(outside, Line("stolen", "x") + "\n");
        File.WriteAllLines(store.DataFile(0), new[] { Line("a", "1") });
        PlayerPrefs.SetString("file_path", $"{{\"filePtahs\":[\"{outside}\",\"{store.DataFile(0)}\"]}}");

        Assert.False(DataManager.HasKey("stolen"));
        DataManager.SetString("b", "2");
        Assert.Equal(Line("stolen", "x") + "\n", File.ReadAllText(outside));
        Assert.Equal(new[] { Line("a", "1"), Line("b", "2") }, File.ReadAllLines(store.DataFile(0)));
        Assert.Contains(store.Game.Errors, e => e.Contains("notes.txt") && e.Contains("not a data file"));
    }

    [Fact]
    public void A_damaged_data_file_is_kept_aside_byte_for_byte_once_and_the_readable_lines_are_used()
    {
        using var store = new StoreFolder();
        var good = System.Text.Encoding.UTF8.GetBytes(Line("a", "1") + "\n");
        // The bytes 0xFF and 0xFE never occur in valid UTF-8, so this line is damaged although its
        // JSON is closed properly. The cut-off line that follows is the other kind of damage, and
        // the good lines a and c enclose both.
        byte[] bad = [.. "{\"key\":\"b\",\"value\":\"\u00e9"u8, 0xFF, 0xFE, .. "\"}\n"u8];
        byte[] bytes = [.. good, .. bad, .. "{\"key\":\"half\n"u8, .. System.Text.Encoding.UTF8.GetBytes(Line("c", "3") + "\n")];
        File.WriteAllBytes(store.DataFile(0), bytes);
        PlayerPrefs.SetString("file_path", $"{{\"filePtahs\":[\"{store.DataFile(0)}\"]}}");

        Assert.Equal(("1", "3"), (DataManager.GetString("a", ""), DataManager.GetString("c", "")));
        var aside = Assert.Single(Directory.GetFiles(store.Path, "data_0_file.json.damaged-*"));
        // Bytes are compared instead of text, because decoding would already have replaced the
        // invalid ones.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(store.Game.Errors, e => e.Contains("damaged") && e.Contains(Path.GetFileName(aside)));

        // Still damaged at the next start: no second copy.
        store.Restart();
        Assert.Single(Directory.GetFiles(store.Path, "data_0_file.json.damaged-*"));

        // A write re-encodes the file; the copy keeps the original bytes.
        DataManager.SetString("a", "11");
        Assert.NotEqual(bytes, File.ReadAllBytes(store.DataFile(0)));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        store.Restart();
        Assert.Equal(("11", "3"), (DataManager.GetString("a", ""), DataManager.GetString("c", "")));
    }

    [Fact]
    public void Parallel_writers_lose_no_acknowledged_value_and_raise_nothing()
    {
        using var store = new StoreFolder();
        // The store is created and a preference written before the threads start, so the workers
        // compete over writes and not over the first creation.
        _ = DataManager.instance;
        PlayerPrefs.SetString("warm", "up");
        var host = store.Game.Host;
        var acknowledged = new ConcurrentDictionary<string, string>();
        // An exception left unhandled on a worker thread would end the whole test process, so
        // failures are collected here and checked after the joins.
        var failures = new ConcurrentQueue<Exception>();
        const int THREADS = 8, WRITES = 300;
        // Fills past one file so that writers also meet the start of a new file.
        using var start = new Barrier(THREADS);
        var threads = Enumerable.Range(0, THREADS).Select(t => new Thread(() =>
        {
            // The static DataManager calls have to find this host from the worker thread too, so
            // it is made current before the first of them.
            host.MakeCurrent();
            // The barrier holds each thread until all eight have arrived, so that their writes
            // overlap from the first one on.
            start.SignalAndWait();
            try
            {
                for (var i = 0; i < WRITES; i++)
                {
                    // Own keys, plus a shared key each thread overwrites under the store's own lock order.
                    var key = i % 10 == 0 ? $"shared{i % 30}" : $"t{t}k{i}";
                    // When i is a multiple of 10, i % 30 is 0, 10 or 20, so all threads compete
                    // for just three shared keys: i = 40 gives shared10, while i = 41 gives t0k41
                    // on thread 0. The value names its writer and step.
                    var value = $"{t}:{i}";
                    DataManager.SetString(key, value);
                    // A value counts as acknowledged only once SetString has returned. Shared keys
                    // are left out because another thread may overwrite them at any moment.
                    if (!key.StartsWith("shared", StringComparison.Ordinal)) acknowledged[key] = value;
                    // The neighbour may not have written this key yet, or may have deleted it, so
                    // the result is ignored; the read only must not throw.
                    _ = DataManager.GetString($"t{(t + 1) % THREADS}k{i}", "");
                    if (i % 50 == 1)
                    {
                        // This runs at i = 1, 51, 101 and so on. Such an i is never a multiple of
                        // 10, so the deleted key is the thread's own, written just above.
                        DataManager.DeleteKey($"t{t}k{i}");
                        acknowledged.TryRemove($"t{t}k{i}", out _);
                    }
                }
            }
            catch (Exception ex) { failures.Enqueue(ex); }
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());
        host.MakeCurrent();

        Assert.Empty(failures);
        foreach (var (key, value) in acknowledged)
            Assert.Equal(value, DataManager.GetString(key, "?"));
        // The deletes reach the disk with the next write of their file; write one key to settle them.
        DataManager.SetString("after", "1");
        var live = acknowledged.ToList();
        // Each thread leaves 300 - 30 shared - 6 deleted = 264 keys, so 2112 in all.
        Assert.Equal(THREADS * (WRITES - WRITES / 10 - WRITES / 50), live.Count);
        var shared = Enumerable.Range(0, 3).Select(s => DataManager.GetString($"shared{s * 10}", "?")).ToList();
        // Any thread may have written last, but the value has to be one whole write and not a
        // mixture of two.
        Assert.All(shared, v => Assert.Matches("^[0-7]:[0-9]+$", v));
        store.Restart();
        Assert.Empty(store.Game.Errors);
        foreach (var (key, value) in live)
            Assert.True(DataManager.GetString(key, "?") == value, $"{key} lost after the restart");
        // Memory and disk must agree on who wrote last, so the same three values have to come back
        // after the restart.
        Assert.Equal(shared, Enumerable.Range(0, 3).Select(s => DataManager.GetString($"shared{s * 10}", "?")));
    }

    /// <summary>
    /// The test picks its setup and expectations by searching these texts for "new file" and
    /// "changed", so rewording a case can change what it tests.
    /// </summary>
    public static TheoryData<string> FailedWrites => new() { "a changed key", "a new key in a file with room", "a new key that starts a new file" };

    [Theory]
    [MemberData(nameof(FailedWrites))]
    public void A_failed_write_leaves_the_index_as_it_was(string what)
    {
        using var store = new StoreFolder();
        if (what.Contains("new file"))
        {
            // Filling data_0 to its limit forces the fresh key to open data_1, the case in which
            // the file list would have to grow as well.
            File.WriteAllLines(store.DataFile(0), Enumerable.Range(0, DataManager.maxLinePerFile).Select(i => Line("k" + i, "v")));
            PlayerPrefs.SetString("file_path", $"{{\"filePtahs\":[\"{store.DataFile(0)}\"]}}");
        }
        else DataManager.SetString("k1", "v");
        var key = what.Contains("changed") ? "k1" : "fresh";
        var listBefore = PlayerPrefs.GetString("file_path");

        // Even the shortest line here, for k1, has 24 characters, so a limit of 10 stops the write
        // before one line is complete.
        DataManager.instance.WrapFileStream = s => new FailingStream(s, 10);
        Assert.Throws<IOException>(() => DataManager.SetString(key, "unsaved"));
        DataManager.instance.WrapFileStream = null;

        Assert.Equal(what.Contains("changed") ? "v" : "absent", DataManager.GetString(key, "absent"));
        Assert.Equal(what.Contains("changed"), DataManager.HasKey(key));
        // A failed start of a new file must not leave data_1 in the list, just as it must not
        // leave the file itself in the folder.
        Assert.Equal(listBefore, PlayerPrefs.GetString("file_path"));
        Assert.Empty(Directory.GetFiles(store.Path, ".*.tmp"));
        Assert.False(File.Exists(store.DataFile(1)));

        // The next write of another key in the same file must not carry the unsaved value to the disk.
        DataManager.SetString("other", "o");
        store.Restart();
        Assert.Equal(what.Contains("changed") ? "v" : "absent", DataManager.GetString(key, "absent"));
        Assert.Equal("o", DataManager.GetString("other", ""));
    }
}
