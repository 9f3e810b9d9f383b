/*
 * Runs the program's entry point in-process with a callback in place of the game, so a test can
 * tell what was parsed, what was printed and whether the game would have started. Parse gathers
 * all of that into an Outcome, which the tests then examine. Refused command lines must end with
 * the start-up failure status, a line naming the option, and no call to the callback. Accepted
 * ones must hand over a LaunchOptions holding the parsed values.
 */
namespace Desktop.Tests;

/// <summary>The command line's answers, parsed in-process: a bad value never reaches the game.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Ran is null when the callback was not reached. Code alone can't show that, since asking for
    /// help also ends with 0.
    /// </summary>
    private sealed record Outcome(int Code, LaunchOptions? Ran, string[] ErrorLines, string Output);

    private static Outcome Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        LaunchOptions? ran = null;
        // The callback keeps the options and returns 0, so a successful run ends with 0 without
        // opening a window.
        var code = Program.Run(args, output, error, (o, _, _) => { ran = o; return 0; });
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new Outcome(code, ran, lines, output.ToString());
    }

    // Every option that takes a value, with the kinds of bad value it can be given. A null value
    // means the option is the last word, with nothing after it.
    public static TheoryData<string, string?> BadValues()
    {
        var data = new TheoryData<string, string?>();
        // 99999999999 is a well-formed number but beyond the int limit of 2147483647, so it must
        // be refused and not wrapped round.
        var numeric = new[] { null, "", "  ", "abc", "1.5", "99999999999", "-99999999999", "0x10", "1e3" };
        foreach (var v in numeric) data.Add("--frames", v);
        foreach (var v in numeric) data.Add("--bench-frames", v);
        foreach (var v in new[] { null, "", "abc", "1.5", "99999999999", "-99999999999", "0x10" }) data.Add("--seed", v);
        // Zero and negative counts are bad for the two frame options alone; a seed may be
        // negative, so these stay out of its list.
        foreach (var v in new[] { "0", "-1" }) { data.Add("--frames", v); data.Add("--bench-frames", v); }
        // 12x9000000 has the right form and both numbers fit an int, so a size must also be
        // checked against an upper limit.
        foreach (var v in new[] { null, "", "abc", "1.5", "99999999999x720", "-1280x720", "1280x", "12x9000000" }) data.Add("--size", v);
        // 2026-13-40 has the right form but no such month, while 2026-1-5 is a real day refused
        // for lacking the leading zeros.
        foreach (var v in new[] { null, "", "abc", "1.5", "2026-13-40", "-99999999999", "2026-1-5" }) data.Add("--date", v);
        foreach (var v in new[] { null, "", "abc", "1.5", "-1" }) data.Add("--ads", v);
        // The names are matched by case: LOW is refused.
        foreach (var v in new[] { null, "", "ultra", "LOW", "1" }) data.Add("--quality", v);
        // Nearly any text could be a path or a name, so the bad values here are the missing, empty
        // and blank ones.
        foreach (var option in new[] { "--data-dir", "--scene", "--screenshot", "--script", "--screenshot-dir" })
            foreach (var v in new[] { null, "", " " }) data.Add(option, v);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_gives_one_line_naming_its_option_and_status_2(string option, string? value)
    {
        // With no value the option must come last. Were --headless placed after it, that word
        // could be taken for the value.
        var run = value is null ? Parse("--headless", option) : Parse(option, value, "--headless");
        Assert.True(run.Code == Program.EXIT_STARTUP_FAILED, string.Join('\n', run.ErrorLines));
        Assert.Null(run.Ran);
        // The general hint to run with --help may follow the error, so it is set aside before
        // exactly one line is required.
        var about = run.ErrorLines.Where(l => !l.StartsWith("Run with --help", StringComparison.Ordinal)).ToArray();
        var line = Assert.Single(about);
        Assert.StartsWith(option + ":", line);
        Assert.Matches("give|is not", line);
        Assert.DoesNotContain("   at ", line);
    }

    /// <summary>
    /// The last row gives the same size twice: the repetition is refused even when both values
    /// agree.
    /// </summary>
    [Theory]
    [InlineData("--frames", "3", "4")]
    [InlineData("--data-dir", "/tmp/a", "/tmp/b")]
    [InlineData("--size", "800x600", "800x600")]
    public void An_option_given_twice_is_refused_naming_it(string option, string first, string second)
    {
        var run = Parse(option, first, option, second);
        Assert.Equal(Program.EXIT_STARTUP_FAILED, run.Code);
        Assert.Null(run.Ran);
        Assert.Contains(run.ErrorLines, l => l.StartsWith(option + ": given 2 times", StringComparison.Ordinal));
    }

    [Fact]
    public void The_bare_window_yardstick_with_other_options_is_refused_and_never_starts_the_game()
    {
        // Alone it never reaches the parser (the executable runs it first); with anything else it is a mistake.
        var run = Parse("--bench-bare-window", "--frames", "3");
        Assert.Equal(Program.EXIT_STARTUP_FAILED, run.Code);
        Assert.Null(run.Ran);
        Assert.Contains(run.ErrorLines, l => l.StartsWith("--bench-bare-window: give it alone", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each of these options is fine by itself; it is the pair that is refused, in a line that
    /// opens with --screenshot.
    /// </summary>
    [Fact]
    public void A_screenshot_asked_of_a_run_without_a_window_is_refused_before_the_game_starts()
    {
        var run = Parse("--headless", "--frames", "3", "--screenshot", "shot.png");
        Assert.Equal(Program.EXIT_STARTUP_FAILED, run.Code);
        Assert.Null(run.Ran);
        Assert.Contains(run.ErrorLines, l => l.StartsWith("--screenshot: there is no window with --headless", StringComparison.Ordinal));
    }

    /// <summary>
    /// Parsing has to go on after the first error for all four to be reported. The colon and both
    /// dashes keep the mentions apart: "--bench-frames:" does not contain "--frames:".
    /// </summary>
    [Fact]
    public void Several_bad_values_each_get_their_own_line()
    {
        var run = Parse("--frames", "abc", "--bench-frames", "", "--size", "big", "--nonsense");
        Assert.Equal(Program.EXIT_STARTUP_FAILED, run.Code);
        foreach (var mention in new[] { "--frames:", "--bench-frames:", "--size:", "--nonsense" })
            Assert.Contains(run.ErrorLines, l => l.Contains(mention, StringComparison.Ordinal));
    }

    /// <summary>
    /// Takes both ends of the int range, a value joined by an equals sign, a capital X in the size
    /// and a folder name with a space, all in one command line, so that no option disturbs another.
    /// </summary>
    [Fact]
    public void Good_values_reach_the_game_parsed()
    {
        var run = Parse("--frames", "2147483647", "--bench-frames=5", "--seed", "-2147483648", "--size", "1024X768", "--date", "2026-02-28",
            "--ads", "fail", "--data-dir", "some dir", "--scene", "viewer", "--headless", "--mute", "--editor", "--quality", "high");
        Assert.True(run.Code == 0, string.Join('\n', run.ErrorLines));
        var o = Assert.IsType<LaunchOptions>(run.Ran);
        Assert.Equal((int.MaxValue, 5, int.MinValue), (o.Frames!.Value, o.BenchFrames!.Value, o.Seed!.Value));
        Assert.Equal((1024, 768), (o.Width, o.Height));
        Assert.Equal(new DateTime(2026, 2, 28), o.Date);
        Assert.Equal(("fail", "some dir", "viewer"), (o.Ads, o.DataDir!, o.Scene!));
        Assert.True(o.Headless && o.Mute && o.Editor && !o.BenchBaseline);
        Assert.Equal("high", o.Quality);
    }

    /// <summary>
    /// This compares two separate objects, so LaunchOptions must be equal by value, and parsing no
    /// arguments must leave each member as a new object has it.
    /// </summary>
    [Fact]
    public void Nothing_given_runs_with_the_defaults()
    {
        var o = Assert.IsType<LaunchOptions>(Parse().Ran);
        Assert.Equal(new LaunchOptions(), o);
    }

    [Fact]
    public void Help_prints_the_options_and_does_not_run_the_game()
    {
        var run = Parse("--help");
        Assert.Equal(0, run.Code);
        Assert.Null(run.Ran);
        Assert.Contains("--bench-frames", run.Output);
    }
}
