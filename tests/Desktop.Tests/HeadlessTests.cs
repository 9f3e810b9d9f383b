/*
 * Tests the game without a window by two routes. RunInProcess calls GameSession.Run inside the
 * test process, which suits scenes, scripts and data folders, while GameProcess starts the built
 * game where the real command line, environment or runtime configuration matters. Both routes give
 * an exit code and the two output texts to check. The remaining tests check the shifted clock, the
 * font loader, the shipped files and the assembly references directly. Tests that need a folder
 * make their own TempFolder, so they share no files through it.
 */
using Content.TestRange;

namespace Desktop.Tests;

/// <summary>The game without a window: the same scenes and scripts, and the command line's answers.</summary>
public class HeadlessTests
{
    /// <summary>
    /// Hands the session two writers in place of the console and reads them after Run has returned,
    /// so the texts cover the whole run. The code is Run's return value; the test process itself
    /// does not end.
    /// </summary>
    private static (int Code, string Out, string Err) RunInProcess(LaunchOptions o)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = GameSession.Run(o, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void The_range_script_passes_headless_with_the_burst_the_sound_and_the_hit()
    {
        using var dir = new TempFolder("rw-desktop-");
        File.WriteAllText(dir.File("click.txt"), RangeLayout.CLICK_SCRIPT);
        var (code, output, error) = RunInProcess(new LaunchOptions
        {
            Headless = true, Scene = TestRangeScene.NAME, Script = dir.File("click.txt"), DataDir = dir.File("data"), Seed = 3,
        });
        // The script checks itself: its expect lines cover the particles, the sound, the log and
        // the hit count, and a failed one gives a non-zero code. Both texts serve as the failure
        // message.
        Assert.True(code == 0, output + error);
        // The script's screenshot step cannot be carried out here; it must print this line and let
        // the script go on.
        Assert.Contains("screenshot range.png: not taken, there is no window (headless)", output);
    }

    [Fact]
    public void Dump_writes_the_scene_tree_with_particles_sounds_and_texts_as_json()
    {
        using var dir = new TempFolder("rw-desktop-");
        var dump = dir.File("tree.json");
        // The path is quoted so that a space in it stays inside one argument. The script has no
        // quit line: reaching its end also ends the run with code 0.
        File.WriteAllText(dir.File("dump.txt"), $"frames 2\nclick-object Target\ndump \"{dump}\"\n");
        var (code, output, error) = RunInProcess(new LaunchOptions { Headless = true, Scene = TestRangeScene.NAME, Script = dir.File("dump.txt"), DataDir = dir.File("data") });
        Assert.True(code == 0, output + error);

        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        var root = json.RootElement;
        Assert.Equal(TestRangeScene.NAME, root.GetProperty("activeScene").GetString());
        var objects = root.GetProperty("scenes")[0].GetProperty("objects").EnumerateArray().ToList();
        // Single fails on a missing object and on a duplicate name alike.
        var sparks = objects.Single(o => o.GetProperty("name").GetString() == TestRangeScene.SPARKS);
        var system = sparks.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "ParticleSystem");
        // The dump directly follows the click, so particles of the burst must still be alive. The
        // exact count is left open.
        Assert.True(system.GetProperty("particleCount").GetInt32() > 0);
        Assert.Equal("range-click", root.GetProperty("sounds")[0].GetProperty("clip").GetString());
        Assert.Contains("Hits: 1", root.GetProperty("texts").EnumerateArray().Select(t => t.GetString()));
    }

    [Fact]
    public void A_failing_script_exits_1_naming_the_line_the_reason_and_the_texts_on_screen()
    {
        using var dir = new TempFolder("rw-desktop-");
        File.WriteAllText(dir.File("miss.txt"), "frames 2\nexpect-sound range-click\n");
        var (code, _, error) = RunInProcess(new LaunchOptions
        {
            Headless = true, Scene = TestRangeScene.NAME, Script = dir.File("miss.txt"), DataDir = dir.File("data"),
        });
        Assert.Equal(Program.EXIT_SCRIPT_FAILED, code);
        Assert.Contains("Script failed at line 2: expect-sound range-click", error);
        Assert.Contains("played 0 time(s)", error);
        Assert.Contains("\"Test range\"", error);
        Assert.Contains("\"Hits: 0\"", error);
    }

    [Fact]
    public void Frames_ends_the_run_after_that_many_frames_and_runs_every_quit_hook_into_the_log_file()
    {
        using var dir = new TempFolder("rw-desktop-");
        // With no script to end the run, the frame count has to. Nothing clicks either, hence the
        // 0 hits in the log line below.
        var (code, _, error) = RunInProcess(new LaunchOptions { Headless = true, Scene = TestRangeScene.NAME, Frames = 7, DataDir = dir.File("data") });
        Assert.True(code == 0, error);
        // Read after the run has returned, because the line looked for is written while the game
        // closes.
        var log = File.ReadAllText(Path.Combine(dir.File("data"), LogFile.FILE_NAME));
        Assert.Contains("Range closed after 0 hit(s)", log);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits()
    {
        using var dir = new TempFolder("rw-desktop-");
        // The test plays the first game by holding the folder's lock itself. Declared after dir,
        // it is disposed before it, so the lock is let go before the folder is cleaned up.
        using var held = DataFolderLock.Acquire(dir.File("data"));
        // Frames = 1 keeps the run short should the lock fail to stop it.
        var (code, _, error) = RunInProcess(new LaunchOptions { Headless = true, Frames = 1, DataDir = dir.File("data") });
        Assert.Equal(Program.EXIT_STARTUP_FAILED, code);
        Assert.Contains("already running", error);
    }

    /// <summary>
    /// Each row pairs bad arguments with a text the message must contain: the option's name, the
    /// rejected value or a whole phrase. For example, 2026-13-40 has no valid month or day, and 0
    /// frames is refused although it is a number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "12x9000000" }, "--size")]
    [InlineData(new[] { "--date", "2026-13-40" }, "--date")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--ads", "sometimes" }, "sometimes")]
    [InlineData(new[] { "--headless", "--scene", "nowhere" }, "Unknown scene 'nowhere'")]
    public void A_bad_command_line_gives_one_clear_message_and_status_2(string[] args, string mentions)
    {
        using var dir = new TempFolder("rw-desktop-");
        // The data folder is added to each row, so a run that accepted the bad option would still
        // write into the temporary folder.
        var run = GameProcess.Run([.. args, "--data-dir", dir.File("data")]);
        Assert.True(run.ExitCode == Program.EXIT_STARTUP_FAILED, run.ToString());
        Assert.Contains(mentions, run.Errors);
    }

    [Fact]
    public void The_game_runs_with_its_collector_budget_and_says_so_in_its_log()
    {
        // The budget is read by the runtime from the game's runtime configuration, not set by any code:
        // only a run of the game's own executable shows it applied.
        using var dir = new TempFolder("rw-desktop-");
        // The two frames make the game end by itself; otherwise GameProcess would kill it at its
        // time limit and fail the test.
        var run = GameProcess.Run(["--headless", "--frames", "2", "--scene", Game.Ui.SceneNames.MAIN_MENU, "--mute", "--data-dir", dir.File("data")]);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Ties the constant, 6 × 1024 × 1024 = 6,291,456 bytes, to the "6 MB" in the expected log
        // line; a new budget means changing both.
        Assert.Equal(6 * 1024 * 1024, CollectorSettings.GEN0_BUDGET);
        Assert.Contains("Collector: workstation, concurrent, first-generation budget at most 6 MB.", File.ReadAllText(Path.Combine(dir.File("data"), "rifleworks.log")));
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var run = GameProcess.Run(["--help"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        // The list is kept by hand, so a new option has to be added here to be checked.
        foreach (var option in new[] { "--data-dir", "--scene", "--editor", "--ads", "--seed", "--date", "--size", "--mute", "--headless",
                     "--frames", "--screenshot", "--script", "--screenshot-dir", "--bench-frames", "--bench-bare-window" })
            Assert.Contains(option, run.Output);
    }

    [Fact]
    public void Without_a_display_the_window_does_not_open_and_the_message_names_xvfb_run_and_headless()
    {
        using var dir = new TempFolder("rw-desktop-");
        // A null value makes GameProcess.Start remove the variable from the child's environment.
        // Both have to go, as either one can lead to a display; the test's own environment stays
        // as it is.
        var run = GameProcess.Run(["--frames", "3", "--data-dir", dir.File("data")], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.ExitCode == Program.EXIT_STARTUP_FAILED, run.ToString());
        Assert.Contains("xvfb-run", run.Errors);
        Assert.Contains("--headless", run.Errors);
    }

    [Fact]
    public void Date_moves_the_game_to_that_day_and_the_time_of_day_runs_on()
    {
        // The machine's clock, moved by hand: started late in the evening, it runs on past midnight.
        var machine = new DateTime(2026, 12, 23, 23, 59, 30);
        // The lambda reads the captured variable at each call, so assigning to machine later moves
        // this clock too.
        var clock = new ShiftedClock(new DateTime(2031, 2, 28, 17, 0, 0), () => machine);
        // The clock time of the given date is ignored: the machine's time of day goes on.
        Assert.Equal(new DateTime(2031, 2, 28, 23, 59, 30), clock.Now);
        machine = machine.AddSeconds(45);
        // 23:59:30 plus 45 seconds is 00:00:15 on the next day, and 2031 is no leap year, so 28
        // February is followed by 1 March.
        Assert.Equal(new DateTime(2031, 3, 1, 0, 0, 15), clock.Now);
        // On the real clock the day is the given one (or the next, should midnight fall in between).
        Assert.InRange(new ShiftedClock(new DateTime(2031, 2, 28)).Now.Date, new DateTime(2031, 2, 28), new DateTime(2031, 3, 1));
    }

    [Fact]
    public void A_missing_font_names_the_file()
    {
        using var dir = new TempFolder("rw-desktop-");
        // The folder is empty, so loading stops at a missing font, and the message must give its
        // full path.
        var ex = Assert.Throws<StartupException>(() => Desktop.Window.FontSet.Load(dir.Path));
        Assert.Contains(Path.Combine(dir.Path, "fonts", "DejaVuSans.ttf"), ex.Message);
    }

    [Fact]
    public void The_shipped_fonts_and_their_licence_are_next_to_the_game()
    {
        // The test's output folder is also where GameProcess finds the game.
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        foreach (var f in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "LICENSE-DejaVu.txt" })
            Assert.True(File.Exists(Path.Combine(fonts, f)), $"{f} is not shipped");
        // Reading the text makes an empty licence file fail as well.
        Assert.Contains("Bitstream Vera", File.ReadAllText(Path.Combine(fonts, "LICENSE-DejaVu.txt")));
    }

    [Theory]
    [InlineData("Rifleworks.Platform")]
    [InlineData("Rifleworks.Game")]
    [InlineData("Rifleworks.Content")]
    public void Only_the_desktop_host_references_raylib(string assembly)
    {
        // Lists the references the assembly itself names, not those of the assemblies it uses.
        var refs = System.Reflection.Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name ?? "");
        Assert.DoesNotContain(refs, n => n.Contains("raylib", StringComparison.OrdinalIgnoreCase));
        // The counter-check: it shows that the binding really appears under a name the search
        // above would match.
        Assert.Contains(typeof(GameSession).Assembly.GetReferencedAssemblies(), a => a.Name == "Raylib-cs");
    }
}
