/*
 * Checks that values written through PlayerPrefs reach a SQLite file in the game's data folder and
 * come back as the right kind. Each test makes a temporary folder and starts a TestGame on it,
 * then works through the static PlayerPrefs, so a running game has to exist before any call. Two
 * tests start a second game on the same folder to see what the first one left behind. The others
 * look at conversions, SQL-like text and a second connection to the file.
 */
using Microsoft.Data.Sqlite;
using Rifleworks.Testing;

namespace Platform.Tests.Storage;

public class PlayerPrefsTests
{
    [Fact]
    public void Values_of_each_kind_survive_a_restart_on_the_same_folder()
    {
        // Declared before any game, so it is disposed after them and the folder is deleted only
        // once the games have been shut down.
        using var temp = new TempFolder("rw-storage-");
        var big = new string('x', 20_000);
        using (new TestGame(temp.Options()))
        {
            PlayerPrefs.SetString("name", "Mein Gewehr \"é\"");
            PlayerPrefs.SetString("big", big);
            PlayerPrefs.SetInt("Coins", -42);
            PlayerPrefs.SetFloat("volume", 0.1f);
            // Written and deleted before the restart, so the second game shows that the deletion
            // itself was stored.
            PlayerPrefs.SetString("gone", "x");
            PlayerPrefs.DeleteKey("gone");
        }
        using (new TestGame(temp.Options()))
        {
            Assert.Equal("Mein Gewehr \"é\"", PlayerPrefs.GetString("name"));
            Assert.Equal(big, PlayerPrefs.GetString("big"));
            Assert.Equal(-42, PlayerPrefs.GetInt("Coins"));
            Assert.Equal(0.1f, PlayerPrefs.GetFloat("volume"));
            Assert.False(PlayerPrefs.HasKey("gone"));
            Assert.Equal("def", PlayerPrefs.GetString("gone", "def"));
            PlayerPrefs.DeleteAll();
            Assert.False(PlayerPrefs.HasKey("Coins"));
            // Coins held -42 until DeleteAll, so getting 7 shows that the caller's default is used
            // again.
            Assert.Equal(7, PlayerPrefs.GetInt("Coins", 7));
        }
    }

    /// <summary>
    /// Each row holds a label, a write, a read and the expected result. The result is compared as a
    /// boxed object, so its type must match the getter's: 4 for GetInt, but 9f for GetFloat. A
    /// value that doesn't convert exactly gives the default, so 4.5f read as an int yields -1.
    /// </summary>
    public static TheoryData<string, Action, Func<object>, object> CrossKindReads => new()
    {
        { "int as string", () => PlayerPrefs.SetInt("k", 3), () => PlayerPrefs.GetString("k", "d"), "3" },
        { "float as string", () => PlayerPrefs.SetFloat("k", 0.5f), () => PlayerPrefs.GetString("k", "d"), "0.5" },
        { "numeric string as int", () => PlayerPrefs.SetString("k", "12"), () => PlayerPrefs.GetInt("k", -1), 12 },
        { "other string as int", () => PlayerPrefs.SetString("k", "twelve"), () => PlayerPrefs.GetInt("k", -1), -1 },
        { "whole float as int", () => PlayerPrefs.SetFloat("k", 4f), () => PlayerPrefs.GetInt("k", -1), 4 },
        { "fractional float as int", () => PlayerPrefs.SetFloat("k", 4.5f), () => PlayerPrefs.GetInt("k", -1), -1 },
        { "int as float", () => PlayerPrefs.SetInt("k", 9), () => PlayerPrefs.GetFloat("k", -1f), 9f },
        { "numeric string as float", () => PlayerPrefs.SetString("k", "2.25"), () => PlayerPrefs.GetFloat("k", -1f), 2.25f },
        { "other string as float", () => PlayerPrefs.SetString("k", "2,25x"), () => PlayerPrefs.GetFloat("k", -1f), -1f },
        { "absent", () => { }, () => PlayerPrefs.GetInt("k", 5), 5 },
    };

    [Theory]
    [MemberData(nameof(CrossKindReads))]
    public void A_read_of_another_kind_converts_only_when_exact(string what, Action set, Func<object> get, object expected)
    {
        using var temp = new TempFolder("rw-storage-");
        using var game = new TestGame(temp.Options());
        set();
        // The message is built before the assertion runs, so get is called twice even on success
        // and must be repeatable.
        Assert.True(Equals(expected, get()), $"{what}: got {get()}");
    }

    [Fact]
    public void Keys_and_values_that_look_like_sql_are_stored_as_text()
    {
        using var temp = new TempFolder("rw-storage-");
        using var game = new TestGame(temp.Options());
        // Pasted into a quoted SQL literal, this text would close the literal and run a second
        // statement. It must come back unchanged as a key.
        const string key = "x'); DROP TABLE prefs; --";
        PlayerPrefs.SetString(key, "'; DELETE FROM prefs; --");
        PlayerPrefs.SetInt("other", 1);
        Assert.Equal("'; DELETE FROM prefs; --", PlayerPrefs.GetString(key));
        Assert.Equal(1, PlayerPrefs.GetInt("other"));
    }

    [Fact]
    public void The_store_is_in_wal_mode_and_a_set_is_visible_to_another_reader_at_once()
    {
        using var temp = new TempFolder("rw-storage-");
        using var game = new TestGame(temp.Options());
        PlayerPrefs.SetString("k", "v1");
        // Pooling is off so that disposing this connection really closes the file, which would
        // otherwise stay open while the folder is being deleted.
        using var other = new SqliteConnection($"Data Source={temp.File(PreferenceStore.FILE_NAME)};Pooling=False");
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", cmd.ExecuteScalar() as string);
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'k';";
        Assert.Equal("v1", cmd.ExecuteScalar());
        // No Save comes between this write and the query, so the other connection sees v2 only if
        // the set commits by itself.
        PlayerPrefs.SetString("k", "v2");
        Assert.Equal("v2", cmd.ExecuteScalar());
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void A_damaged_database_is_moved_aside_logged_and_a_fresh_one_started(string damage)
    {
        using var temp = new TempFolder("rw-storage-");
        var db = temp.File(PreferenceStore.FILE_NAME);
        using (new TestGame(temp.Options()))
        {
            // 200 values of 500 characters make about 100,000 bytes, so plenty of data lies beyond
            // the first 4096 bytes that the truncated case leaves intact.
            for (var i = 0; i < 200; i++) PlayerPrefs.SetString("k" + i, new string('v', 500));
            PlayerPrefs.Save();
        }
        var bytes = File.ReadAllBytes(db);
        if (damage == "garbage") File.WriteAllText(db, "this is not a database at all, just some text that fills the header and more");
        else
        {
            // Keep the header, wreck the pages after it.
            var wrecked = bytes.ToArray();
            for (var i = 4096; i < wrecked.Length; i++) wrecked[i] = 0x5A;
            File.WriteAllBytes(db, wrecked);
        }
        // A leftover write-ahead log could supply good pages in place of the damaged ones.
        // Deleting a file that isn't there does nothing, so this works either way.
        File.Delete(db + "-wal");

        using var game = new TestGame(temp.Options());
        PlayerPrefs.SetInt("Coins", 5);
        Assert.Equal(5, PlayerPrefs.GetInt("Coins"));
        // k1 was stored by the first game, so its absence shows that the new database started
        // empty.
        Assert.False(PlayerPrefs.HasKey("k1"));
        var aside = Directory.GetFiles(temp.Path, PreferenceStore.FILE_NAME + ".damaged-*");
        Assert.Single(aside);
        Assert.Contains(game.Errors, e => e.Contains("moved aside") && e.Contains(Path.GetFileName(aside[0])));
    }
}
