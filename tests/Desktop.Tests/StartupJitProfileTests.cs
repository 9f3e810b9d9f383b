namespace Desktop.Tests;

/// <summary>
/// The start-up's compile profile in the data folder's cache: the game's executable keeps one for its
/// build, removes those of other builds, and starts as usual over a damaged one or without a cache folder.
/// </summary>
public class StartupJitProfileTests
{
    private static GameRun RunHeadless(string data) =>
        GameProcess.Run(["--headless", "--scene", "test-range", "--frames", "5", "--mute", "--data-dir", data]);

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
        var first = RunHeadless(data);
        Assert.True(first.ExitCode == 0, first.ToString());
        var whole = File.ReadAllBytes(file);
        var bad = damage == "random bytes" ? new byte[whole.Length] : whole[..(whole.Length / 3)];
        if (damage == "random bytes") new System.Random(7).NextBytes(bad);
        File.WriteAllBytes(file, bad);

        var run = RunHeadless(data);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.NotEqual(bad, File.ReadAllBytes(file));
        Assert.True(new FileInfo(file).Length > 0);
    }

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
