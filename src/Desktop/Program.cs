using System.CommandLine;

namespace Desktop;

/// <summary>The Rifleworks executable: parses the command line and runs the game.</summary>
public static class Program
{
    public const int EXIT_OK = 0;
    public const int EXIT_SCRIPT_FAILED = 1;
    public const int EXIT_STARTUP_FAILED = 2;

    public static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, preferences and the log (default: $XDG_DATA_HOME/rifleworks)", HelpName = "DIR" };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the start-up scene", HelpName = "NAME" };
        var editor = new Option<bool>("--editor") { Description = "Authoring mode: preset changes are written back to their files" };
        var ads = new Option<string>("--ads") { Description = "Video-ad stand-in: ready, none or fail", DefaultValueFactory = _ => "ready", HelpName = "MODE" };
        ads.AcceptOnlyFromAmong(LaunchOptions.AdsModes);
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers", HelpName = "N" };
        var date = new Option<string?>("--date") { Description = "Play as if today were this date", HelpName = "yyyy-MM-dd" };
        var size = new Option<string>("--size") { Description = "Window size", DefaultValueFactory = _ => "1280x720", HelpName = "WxH" };
        var mute = new Option<bool>("--mute") { Description = "No sound" };
        var headless = new Option<bool>("--headless") { Description = "No window: the same game stepped at 60 frames per second" };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame to this PNG", HelpName = "FILE" };
        var script = new Option<string?>("--script") { Description = "Play the game from a script file", HelpName = "FILE" };
        var shotDir = new Option<string?>("--screenshot-dir") { Description = "Folder for the script's screenshots (default: the current folder)", HelpName = "DIR" };
        var bench = new Option<int?>("--bench-frames") { Description = "Measure N frames and print frame-time figures", HelpName = "N" };
        var baseline = new Option<bool>("--bench-baseline") { Description = "With --bench-frames: also time a bare drawing loop of the same meshes" };
        var quality = new Option<string?>("--quality") { Description = "Drawing quality: low, high or auto (default: the game settings, auto)", HelpName = "PRESET" };
        quality.AcceptOnlyFromAmong(Window.QualityChoice.Names);

        var root = new RootCommand("Rifleworks: build rifles part by part, paint them and test-fire them on the range.")
        {
            dataDir, scene, editor, ads, seed, date, size, mute, headless, frames, screenshot, script, shotDir, bench, baseline, quality,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(size) is { } s && !LaunchOptions.TryParseSize(s, out _, out _))
                r.AddError($"--size: '{s}' is not WxH with sides from 64 to 16384, e.g. 1280x720.");
            if (r.GetValue(date) is { } d && !LaunchOptions.TryParseDate(d, out _))
                r.AddError($"--date: '{d}' is not a date in the form yyyy-MM-dd.");
            if (r.GetValue(frames) is < 1) r.AddError("--frames: give a number of frames of at least 1.");
            if (r.GetValue(bench) is < 1) r.AddError("--bench-frames: give a number of frames of at least 1.");
        });
        root.SetAction(r =>
        {
            LaunchOptions.TryParseSize(r.GetValue(size)!, out var w, out var h);
            DateTime? day = r.GetValue(date) is { } d && LaunchOptions.TryParseDate(d, out var parsed) ? parsed : null;
            var options = new LaunchOptions
            {
                DataDir = r.GetValue(dataDir),
                Scene = r.GetValue(scene),
                Editor = r.GetValue(editor),
                Ads = r.GetValue(ads) ?? "ready",
                Seed = r.GetValue(seed),
                Date = day,
                Width = w,
                Height = h,
                Mute = r.GetValue(mute),
                Headless = r.GetValue(headless),
                Frames = r.GetValue(frames),
                Screenshot = r.GetValue(screenshot),
                Script = r.GetValue(script),
                ScreenshotDir = r.GetValue(shotDir),
                BenchFrames = r.GetValue(bench),
                BenchBaseline = r.GetValue(baseline),
                Quality = r.GetValue(quality),
            };
            return GameSession.Run(options, Console.Out, Console.Error);
        });
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Run with --help to see the options.");
            return EXIT_STARTUP_FAILED;
        }
        return result.Invoke();
    }
}
