using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Desktop;

/// <summary>The Rifleworks executable: parses the command line and runs the game.</summary>
public static class Program
{
    public const int EXIT_OK = 0;
    public const int EXIT_SCRIPT_FAILED = 1;
    public const int EXIT_STARTUP_FAILED = 2;

    // The bare window is the start-up benchmark's yardstick: it skips even the command line's parsing.
    public static int Main(string[] args)
    {
        if (args is [Window.BareWindow.OPTION]) return Window.BareWindow.Run(Console.Out, Console.Error);
        _ = StartupWarmup.Begin();
        return Run(args, Console.Out, Console.Error, static (o, output, error) => GameSession.Run(o, output, error, jitProfile: true));
    }

    /// <summary>
    /// Parses <paramref name="args"/> and hands the checked options to <paramref name="run"/>; --help
    /// prints the options. A bad command line never reaches the game: every bad value gets one line
    /// on <paramref name="error"/> naming its option and what it wants, and the status is 2.
    /// </summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error, Func<LaunchOptions, TextWriter, TextWriter, int> run)
    {
        var cli = new CommandLine();
        var result = cli.Root.Parse(args);
        if (result.Errors.Count == 0 && result.Action is not null && result.Action != cli.Root.Action)
        {
            // --help or --version: it prints and ends.
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }
        var problems = cli.Check(result, out var options);
        if (problems.Count > 0)
        {
            foreach (var p in problems) error.WriteLine(p);
            error.WriteLine("Run with --help to see the options.");
            return EXIT_STARTUP_FAILED;
        }
        return run(options!, output, error);
    }

    /// <summary>
    /// The options. Every option with a value is read as its raw text and checked here, so a missing,
    /// empty, malformed or out-of-range value is one message rather than a parse exception.
    /// </summary>
    private sealed class CommandLine
    {
        private readonly Option<string> _dataDir = Valued("--data-dir", "Folder for saves, preferences and the log (default: $XDG_DATA_HOME/rifleworks)", "DIR");
        private readonly Option<string> _scene = Valued("--scene", "Start in this scene instead of the start-up scene", "NAME");
        private readonly Option<bool> _editor = new("--editor") { Description = "Authoring mode: preset changes are written back to their files" };
        private readonly Option<string> _ads = Valued("--ads", "Video-ad stand-in: ready, none or fail (default: ready)", "MODE");
        private readonly Option<string> _seed = Valued("--seed", "Seed of the game's random numbers", "N");
        private readonly Option<string> _date = Valued("--date", "Play as if today were this date", "yyyy-MM-dd");
        private readonly Option<string> _size = Valued("--size", "Window size (default: 1280x720)", "WxH");
        private readonly Option<bool> _mute = new("--mute") { Description = "No sound" };
        private readonly Option<bool> _headless = new("--headless") { Description = "No window: the same game stepped at 60 frames per second" };
        private readonly Option<string> _frames = Valued("--frames", "Stop after N frames", "N");
        private readonly Option<string> _screenshot = Valued("--screenshot", "Write the last frame to this PNG", "FILE");
        private readonly Option<string> _script = Valued("--script", "Play the game from a script file", "FILE");
        private readonly Option<string> _shotDir = Valued("--screenshot-dir", "Folder for the script's screenshots (default: the current folder)", "DIR");
        private readonly Option<string> _bench = Valued("--bench-frames", "Measure N frames and print frame-time figures", "N");
        private readonly Option<bool> _baseline = new("--bench-baseline") { Description = "With --bench-frames: also time a bare drawing loop of the same meshes" };
        private readonly Option<bool> _bare = new(Window.BareWindow.OPTION) { Description = "Alone: open a bare window of the same size, present one cleared frame and print the time from process start to it (the start-up benchmark's yardstick)" };
        private readonly Option<string> _quality = Valued("--quality", "Drawing quality: low, high or auto (default: the game settings' choice, auto)", "PRESET");

        public CommandLine()
        {
            Root = new RootCommand("Rifleworks: build rifles part by part, paint them and test-fire them on the range.")
            {
                _dataDir, _scene, _editor, _ads, _seed, _date, _size, _mute, _headless, _frames, _screenshot, _script, _shotDir, _bench, _baseline, _bare, _quality,
            };
            // The game itself runs from Run once the values are checked; this only marks a plain run.
            Root.SetAction(_ => EXIT_OK);
        }

        public RootCommand Root { get; }

        /// <summary>
        /// An option that takes one value, read as text. Its arity lets the value be absent so that
        /// "--frames" alone reaches <see cref="Check"/> and gets the option's own message.
        /// </summary>
        private static Option<string> Valued(string name, string description, string helpName) =>
            new(name) { Description = description, HelpName = helpName, Arity = ArgumentArity.ZeroOrOne };

        /// <summary>The problems of the command line, each one line; with none, the options to run with.</summary>
        public List<string> Check(ParseResult result, out LaunchOptions? options)
        {
            var problems = new List<string>();
            var named = new HashSet<string>(StringComparer.Ordinal);

            string? Text(Option<string> option, string wants)
            {
                var r = result.GetResult(option);
                if (r is null) return null;
                named.Add(option.Name);
                var given = r.Tokens.Where(t => t.Type == TokenType.Argument).Select(t => t.Value).ToList();
                var times = result.Tokens.Count(t => t.Type == TokenType.Option && (t.Value == option.Name || option.Aliases.Contains(t.Value)));
                if (times > 1) { problems.Add($"{option.Name}: given {times} times; give it once, with {wants}."); return null; }
                if (given.Count == 0) { problems.Add($"{option.Name}: the value is missing; give {wants}."); return null; }
                if (string.IsNullOrWhiteSpace(given[0])) { problems.Add($"{option.Name}: the value is empty; give {wants}."); return null; }
                return given[0];
            }

            int? Number(Option<string> option, string what, long min)
            {
                var wants = $"a whole number of {what} from {min.ToString(CultureInfo.InvariantCulture)} to {int.MaxValue.ToString(CultureInfo.InvariantCulture)}";
                if (Text(option, wants) is not { } text) return null;
                if (long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= int.MaxValue)
                    return (int)n;
                problems.Add($"{option.Name}: '{text}' is not {wants}.");
                return null;
            }

            var dataDir = Text(_dataDir, "a folder");
            var scene = Text(_scene, "a scene name");
            var ads = "ready";
            if (Text(_ads, "ready, none or fail") is { } a)
            {
                if (LaunchOptions.AdsModes.Contains(a, StringComparer.Ordinal)) ads = a;
                else problems.Add($"--ads: '{a}' is not one of ready, none or fail.");
            }
            var seed = Number(_seed, "the seed", int.MinValue);
            DateTime? date = null;
            if (Text(_date, "a date in the form yyyy-MM-dd") is { } d)
            {
                if (LaunchOptions.TryParseDate(d, out var day)) date = day;
                else problems.Add($"--date: '{d}' is not a date in the form yyyy-MM-dd.");
            }
            int w = 1280, h = 720;
            if (Text(_size, "WxH with sides from 64 to 16384, e.g. 1280x720") is { } s && !LaunchOptions.TryParseSize(s, out w, out h))
                problems.Add($"--size: '{s}' is not WxH with sides from 64 to 16384, e.g. 1280x720.");
            var frames = Number(_frames, "frames", 1);
            var screenshot = Text(_screenshot, "a PNG file name");
            var script = Text(_script, "a script file");
            var shotDir = Text(_shotDir, "a folder");
            var bench = Number(_bench, "frames", 1);
            string? quality = null;
            if (Text(_quality, "low, high or auto") is { } q)
            {
                if (Window.QualityChoice.Names.Contains(q, StringComparer.Ordinal)) quality = q;
                else problems.Add($"--quality: '{q}' is not one of low, high or auto.");
            }

            // A picture of the window is all the option asks for: without one it would only end the run as if it had been taken.
            if (screenshot is not null && result.GetValue(_headless)) problems.Add("--screenshot: there is no window with --headless; give one or the other.");
            if (result.GetValue(_bare)) problems.Add($"{Window.BareWindow.OPTION}: give it alone; it opens a bare window, not the game.");

            // What the library itself found (an unknown option, a stray word, a value given to a switch),
            // except for the options checked above, which already have their own message.
            foreach (var e in result.Errors)
            {
                if (e.SymbolResult is OptionResult or && named.Contains(or.Option.Name)) continue;
                problems.Add(e.Message);
            }

            options = problems.Count > 0 ? null : new LaunchOptions
            {
                DataDir = dataDir,
                Scene = scene,
                Editor = result.GetValue(_editor),
                Ads = ads,
                Seed = seed,
                Date = date,
                Width = w,
                Height = h,
                Mute = result.GetValue(_mute),
                Headless = result.GetValue(_headless),
                Frames = frames,
                Screenshot = screenshot,
                Script = script,
                ScreenshotDir = shotDir,
                BenchFrames = bench,
                BenchBaseline = result.GetValue(_baseline),
                Quality = quality,
            };
            return problems;
        }
    }
}
