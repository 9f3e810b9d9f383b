/*
 * Covers the folder that holds the game's data: how its path is chosen, when it is created, how a
 * lock keeps a second game out, and how the log file in it is rotated. Most tests work in a
 * TempFolder of their own. Locks and logs attached to a host last as long as its TestGame, so the
 * tests dispose one game before they check what the next finds.
 */
using Rifleworks.Testing;

namespace Platform.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// The first usable value wins. Blank text counts as missing, so the third row falls through to
    /// the XDG folder, and a relative XDG path is passed over in favour of home. The option and the
    /// variable are used as they are, while the XDG and home folders get a "rifleworks" subfolder.
    /// </summary>
    [Theory]
    [InlineData("/opt/a", "/opt/b", "/opt/x", "/home/u", "/opt/a")]
    [InlineData(null, "/opt/b", "/opt/x", "/home/u", "/opt/b")]
    [InlineData("  ", "", "/opt/x", "/home/u", "/opt/x/rifleworks")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/rifleworks")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/rifleworks")]
    public void The_data_folder_is_the_option_then_the_variable_then_the_xdg_folder_then_home(string? option, string? variable, string? xdg, string? home, string expected)
        => Assert.Equal(expected, DataFolder.Resolve(option, variable, xdg, home));

    [Fact]
    public void The_data_folder_is_created_on_first_use()
    {
        using var temp = new TempFolder("rw-storage-");
        var dir = temp.File("nested/data");
        using var game = new TestGame(new GameHostOptions { DataDirectory = dir });
        // Starting the game does not create the folder; reading persistentDataPath does, including
        // the missing parent.
        Assert.False(Directory.Exists(dir));
        Assert.Equal(Path.GetFullPath(dir), Application.persistentDataPath);
        Assert.True(Directory.Exists(dir));
    }

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_until_the_first_ends()
    {
        using var temp = new TempFolder("rw-storage-");
        var first = DataFolderLock.Acquire(temp.Path);
        // The lock holds even within one process, so a second Acquire fails although the same test
        // owns the first.
        var ex = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(temp.Path));
        Assert.Contains(temp.Path, ex.Message);
        Assert.Contains("already running", ex.Message);
        first.Dispose();
        using var again = DataFolderLock.Acquire(temp.Path);
        Assert.Equal(temp.Path, again.Folder);
    }

    [Fact]
    public void A_read_only_folder_is_told_apart_from_one_in_use()
    {
        using var temp = new TempFolder("rw-storage-");
        var dir = temp.File("data");
        // A folder a game has used before holds its lock file.
        DataFolderLock.Acquire(dir).Dispose();
        using var readOnly = ReadOnlyFolder.TryMake(dir, out var why);
        // TryMake gives null when the folder cannot be made read-only here, and its reason becomes
        // the failure message.
        Assert.True(readOnly is not null, why);
        var ex = Assert.Throws<DataFolderUnwritableException>(() => DataFolderLock.Acquire(dir));
        Assert.Contains(dir, ex.Message);
        Assert.Contains("cannot be written", ex.Message);
        // The two messages must stay distinct: the player has to close a game in one case and
        // change folder rights in the other.
        Assert.DoesNotContain("already running", ex.Message);
    }

    [Fact]
    public void The_host_lock_is_released_when_the_host_ends()
    {
        using var temp = new TempFolder("rw-storage-");
        using (var game = new TestGame(temp.Options()))
        {
            // This lock is not kept in a variable; the host owns it and releases it when the game
            // is disposed.
            DataFolderLock.AcquireForCurrentHost();
            Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(temp.Path));
        }
        using var after = DataFolderLock.Acquire(temp.Path);
    }

    [Fact]
    public void The_log_file_gets_every_line_and_keeps_the_previous_run()
    {
        using var temp = new TempFolder("rw-storage-");
        using (var game = new TestGame(temp.Options()))
        {
            LogFile.AttachTo(game.Host);
            Debug.Log("first run");
        }
        using (var game = new TestGame(temp.Options()))
        {
            // Attaching again moves the earlier log to PREVIOUS_FILE_NAME and starts an empty one.
            var file = LogFile.AttachTo(game.Host);
            Debug.LogError("broken thing");
            var text = ReadShared(file.Path);
            Assert.Contains("ERROR broken thing", text);
            Assert.DoesNotContain("first run", text);
        }
        // The level is padded to five characters, hence two spaces after INFO and one after ERROR.
        Assert.Contains("INFO  first run", File.ReadAllText(temp.File(LogFile.PREVIOUS_FILE_NAME)));
    }

    private static string ReadShared(string path)
    {
        // The log is still open for writing while the game runs, so the reader must allow other
        // writers or the open can fail.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }
}
