/*
 * Checks that a start stopped by its storage ends with EXIT_STARTUP_FAILED and an error text
 * naming the folder or file. The read-only folder test calls GameSession.Run inside the test
 * process and captures its writers. The other two start the game as a child process, since one may
 * have to switch user and the other needs a build folder it can damage, which CopyTree supplies.
 * The settings test also saves a value first and compares the file's bytes and the value
 * afterwards.
 */
using System.Diagnostics;
using Rifleworks.Testing;

namespace Desktop.Tests;

/// <summary>Start-up with storage the game may not use: one message naming the file or folder and the cause, exit 2, nothing changed.</summary>
public class StorageStartupTests
{
    /// <summary>
    /// Both writers are handed in so the session's text can be captured; only the exit code and the
    /// error text come back, the ordinary output is dropped.
    /// </summary>
    private static (int Code, string Err) RunInProcess(LaunchOptions o)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = GameSession.Run(o, output, error);
        return (code, error.ToString());
    }

    [Fact]
    public void A_read_only_data_folder_gets_its_own_message_and_status_2()
    {
        using var dir = new TempFolder("rw-desktop-");
        var data = dir.File("data");
        // Declared after dir, so it is disposed first, before the temporary folder is removed.
        using var readOnly = ReadOnlyFolder.TryMake(data, out var why);
        Assert.True(readOnly is not null, why);
        var (code, error) = RunInProcess(new LaunchOptions { Headless = true, Frames = 1, DataDir = data });
        Assert.True(code == Program.EXIT_STARTUP_FAILED, error);
        Assert.Contains(data, error);
        Assert.Contains("cannot be written", error);
        // A folder that cannot be written must not be mistaken for one that another running game
        // holds.
        Assert.DoesNotContain("already running", error);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_settings_file_the_game_may_not_read_is_named_at_start_up_and_left_untouched()
    {
        using var dir = new TempFolder("rw-desktop-");
        var data = dir.File("data");
        // The block disposes this game before the file's bytes are taken, so the comparison starts
        // from a store that is closed.
        using (new TestGame(new GameHostOptions { DataDirectory = data }))
        {
            PlayerPrefs.SetInt("Coins", 250);
            PlayerPrefs.Save();
        }
        var db = Path.Combine(data, PreferenceStore.FILE_NAME);
        var before = File.ReadAllBytes(db);
        // Root reads any file, so as root the game runs as "nobody", for whom the file is the owner's alone.
        File.SetUnixFileMode(data, (UnixFileMode)0b111_111_111);
        // Without root the test's own user owns the file, so only a mode with no bits at all shuts
        // the game out.
        File.SetUnixFileMode(db, ReadOnlyFolder.IsRoot ? UnixFileMode.UserRead | UnixFileMode.UserWrite : UnixFileMode.None);
        try
        {
            var prefix = ReadOnlyFolder.IsRoot ? new[] { "setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "--" } : [];
            // "nobody" may not reach the build folder (a checkout under a private folder) nor write the
            // test's folder: it runs a copy of the game from a folder of its own, with a home it may write.
            var home = dir.File("home");
            Directory.CreateDirectory(home);
            string? gameDll = null;
            if (ReadOnlyFolder.IsRoot)
            {
                // Others need the execute bit here to pass through to data, home and game below
                // it.
                File.SetUnixFileMode(dir.Path, (UnixFileMode)0b111_101_101);
                File.SetUnixFileMode(home, (UnixFileMode)0b111_111_111);
                gameDll = Path.Combine(CopyTree(AppContext.BaseDirectory, dir.File("game")), Path.GetFileName(GameProcess.GameDll));
            }
            var run = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", data], new Dictionary<string, string?> { ["HOME"] = home, ["DOTNET_CLI_HOME"] = home },
                prefix: prefix, gameDll: gameDll);
            Assert.True(run.ExitCode == Program.EXIT_STARTUP_FAILED, run.ToString());
            Assert.Contains(db, run.Errors);
            Assert.Contains("denied", run.Errors);
            // A stack trace or a second message would add lines and fail this.
            Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally { File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
        // The bytes can be read only now that the finally block has given the owner its read
        // permission back.
        Assert.Equal(before, File.ReadAllBytes(db));
        // A file that is merely denied must not be set aside as a damaged one.
        Assert.Empty(Directory.GetFiles(data, PreferenceStore.FILE_NAME + ".damaged-*"));
        using (new TestGame(new GameHostOptions { DataDirectory = data }))
            Assert.Equal(250, PlayerPrefs.GetInt("Coins"));
    }

    /// <summary>
    /// The first row is JSON cut short, so the parse error is expected too; the second parses but
    /// is empty, so only the file's name is asked for.
    /// </summary>
    [Theory]
    [InlineData("Guns.json", "{ \"guns\": ", "Guns.json: not valid JSON")]
    [InlineData("CamoMasks.json", "{ }", "CamoMasks.json")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_damaged_shipped_catalogue_ends_the_start_with_its_name_and_status_2(string file, string text, string named)
    {
        using var dir = new TempFolder("rw-desktop-");
        // The damage is done to a copy, because other tests run from the same build folder.
        var game = CopyTree(AppContext.BaseDirectory, dir.File("game"));
        File.WriteAllText(Path.Combine(game, "assets", file), text);
        var run = GameProcess.Run(["--headless", "--frames", "600", "--mute", "--data-dir", dir.File("data")],
            gameDll: Path.Combine(game, Path.GetFileName(GameProcess.GameDll)));
        Assert.True(run.ExitCode == Program.EXIT_STARTUP_FAILED, run.ToString());
        // Only the last line is judged, so other error output may come before it.
        var last = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
        Assert.StartsWith("Cannot start: ", last);
        Assert.Contains(named, last);
    }

    // A copy readable by everyone: folders 755, files 644, whatever the umask and the source's modes.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    internal static string CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        File.SetUnixFileMode(to, (UnixFileMode)0b111_101_101);
        foreach (var file in Directory.GetFiles(from))
        {
            var target = Path.Combine(to, Path.GetFileName(file));
            File.Copy(file, target, true);
            // Set after the copy, because File.Copy brings the source's permission bits along on
            // Unix.
            File.SetUnixFileMode(target, (UnixFileMode)0b110_100_100);
        }
        // The target must lie outside the source: it is created before the sub-folders are listed,
        // so one inside would be copied into itself without end.
        foreach (var sub in Directory.GetDirectories(from)) CopyTree(sub, Path.Combine(to, Path.GetFileName(sub)));
        return to;
    }
}
