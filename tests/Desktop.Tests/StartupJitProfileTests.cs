namespace Desktop.Tests;

/// <summary>
/// The start-up's compile profile in the data folder's cache: the game's executable keeps one for its
/// build, removes those of other builds, starts as usual over a damaged one or without a cache folder,
/// and never lets a run that ends before its start is over replace a longer profile with its short one.
/// </summary>
public class StartupJitProfileTests
{
    /// <summary>A run past its start: the scene runs more frames than a start needs to count as over.</summary>
    private static readonly string WHOLE_START = (StartupJitProfile.COMPLETE_FRAMES + 10).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static GameRun RunHeadless(string data, string frames = "5", string scene = "test-range") =>
        GameProcess.Run(["--headless", "--scene", scene, "--frames", frames, "--mute", "--data-dir", data]);

    private static string[] Profiles(string data) =>
        Directory.GetFiles(Path.Combine(data, StartupJitProfile.CACHE_FOLDER), StartupJitProfile.PREFIX + "*" + StartupJitProfile.EXTENSION)
            .Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void A_run_leaves_one_profile_for_its_build_and_removes_older_ones()
    {
        using var dir = new TempFolder("rw-desktop-");
        var data = dir.File("data");
        var cache = Path.Combine(data, StartupJitProfile.CACHE_FOLDER);
        Directory.CreateDirectory(cache);
        var stale = Path.Combine(cache, StartupJitProfile.PREFIX + "0123456789abcdef" + StartupJitProfile.EXTENSION);
        File.WriteAllBytes(stale, [1, 2, 3]);
        // Another kind of file in the cache is not the profile's to remove.
        var other = Path.Combine(cache, "startup-notes.txt");
        File.WriteAllText(other, "kept");

        var run = RunHeadless(data);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal([StartupJitProfile.FileName], Profiles(data));
        Assert.True(new FileInfo(Path.Combine(cache, StartupJitProfile.FileName)).Length > 0, "the runtime wrote no profile");
        Assert.True(File.Exists(other));
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("a profile cut short")]
    public void A_damaged_profile_is_ignored_and_written_afresh(string damage)
    {
        using var dir = new TempFolder("rw-desktop-");
        var data = dir.File("data");
        var file = Path.Combine(data, StartupJitProfile.CACHE_FOLDER, StartupJitProfile.FileName);
        var first = RunHeadless(data, WHOLE_START);
        Assert.True(first.ExitCode == 0, first.ToString());
        var whole = File.ReadAllBytes(file);
        var bad = damage == "random bytes" ? new byte[whole.Length] : whole[..(whole.Length / 3)];
        if (damage == "random bytes") new System.Random(7).NextBytes(bad);
        File.WriteAllBytes(file, bad);

        var run = RunHeadless(data, WHOLE_START);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.NotEqual(bad, File.ReadAllBytes(file));
        Assert.True(new FileInfo(file).Length > 0);
    }

    [Fact]
    public void A_run_that_ends_before_its_start_is_over_keeps_the_longer_profile_and_a_whole_start_replaces_it()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        var file = Path.Combine(data, StartupJitProfile.CACHE_FOLDER, StartupJitProfile.FileName);
        // A player's start: the title, its rifle and a few seconds of it.
        var start = RunHeadless(data, "200", "Startup");
        Assert.True(start.ExitCode == 0, start.ToString());
        var earlier = File.ReadAllBytes(file);

        // Closed on its first frame, still on the start-up scene: the longer profile stays as it was.
        var early = RunHeadless(data, "1", "Startup");
        Assert.True(early.ExitCode == 0, early.ToString());
        Assert.Equal(earlier, File.ReadAllBytes(file));
        Assert.Contains("the earlier start-up compile profile", early.Output + early.Errors);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, ".*"));

        // A start that is over writes its own record, whatever the length.
        var other = RunHeadless(data, WHOLE_START);
        Assert.True(other.ExitCode == 0, other.ToString());
        Assert.NotEqual(earlier, File.ReadAllBytes(file));
        Assert.True(new FileInfo(file).Length > 0);
    }

    [Theory]
    [InlineData(true, 9000L, 100L, true)]      // a whole start: its record, even a shorter one
    [InlineData(false, null, 100L, true)]      // nothing before: a short record beats none
    [InlineData(false, 9000L, 9000L, true)]    // no shorter than before
    [InlineData(false, 9000L, 8999L, false)]   // an early exit's shorter record: the earlier one stays
    [InlineData(false, 9000L, 0L, false)]      // nothing recorded at all
    public void Which_record_stays(bool complete, long? earlier, long recorded, bool keepsNew) =>
        Assert.Equal(keepsNew, StartupJitProfile.KeepsNewRecord(complete, earlier, recorded));

    [Fact]
    public void A_cache_folder_that_cannot_be_made_costs_only_the_head_start()
    {
        using var dir = new TempFolder("rw-desktop-");
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // A file where the cache folder would be: nothing can be kept, the game still runs.
        File.WriteAllText(Path.Combine(data, StartupJitProfile.CACHE_FOLDER), "not a folder");

        var run = RunHeadless(data);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("compile profile cannot be kept", run.Output + run.Errors);
    }
}
