using System.Diagnostics;
using Content.Boot;
using Desktop.Scripting;
using Desktop.Window;

namespace Desktop;

/// <summary>A start-up problem reported as one message and an exit status, never a crash or a black window.</summary>
internal sealed class StartupException(string message) : Exception(message);

/// <summary>Shows the game: a window, or nothing when headless.</summary>
internal interface IFrontEnd : IScriptScreen, IDisposable
{
    /// <summary>Feeds input and notices the window's close button; called before each frame.</summary>
    void BeforeFrame();

    /// <summary>Length of the next frame in seconds.</summary>
    float FrameTime { get; }

    /// <summary>Writes the frame presented last to a PNG, after the loop has ended.</summary>
    void CaptureLastFrame(string path);
}

/// <summary>One run of the game from the command line: host, content, front end, script and loop.</summary>
internal static class GameSession
{
    public const float HEADLESS_DT = 1f / 60f;

    /// <summary>
    /// Runs the game of <paramref name="o"/>. <paramref name="jitProfile"/> (the executable's own run)
    /// keeps the runtime's start-up compile profile in the data folder (<see cref="StartupJitProfile"/>);
    /// the runtime takes one a process, so runs inside another process (tests) leave it off.
    /// </summary>
    public static int Run(LaunchOptions o, TextWriter output, TextWriter error, bool jitProfile = false)
    {
        Script? script = null;
        if (o.Script is not null)
        {
            if (!File.Exists(o.Script)) { error.WriteLine($"Script file not found: {o.Script}"); return Program.EXIT_STARTUP_FAILED; }
            try { script = Script.Load(o.Script); }
            catch (ScriptParseException ex)
            {
                error.WriteLine($"Script failed at line {ex.Line}: {ex.Reason}");
                return Program.EXIT_SCRIPT_FAILED;
            }
        }

        using var host = new GameHost(new GameHostOptions
        {
            Seed = o.Seed,
            Clock = o.Date is { } d ? new ShiftedClock(d) : null,
            IsEditor = o.Editor,
            EchoLogToConsole = true,
            // The data folder resolves --data-dir, then RIFLEWORKS_DATA_DIR, then the XDG default.
            DataDirectory = NullIfEmpty(o.DataDir),
            ScreenSize = new Vector2(o.Width, o.Height),
            CollectAfterSceneLoad = true,
        });
        StartupJitProfile? profile = null;
        try
        {
            return Run(host, o, script, output, error, jitProfile, ref profile);
        }
        finally
        {
            // Before the host goes (and with it the folder's lock and the log): the record of this start.
            profile?.End();
        }
    }

    private static int Run(GameHost host, LaunchOptions o, Script? script, TextWriter output, TextWriter error, bool jitProfile, ref StartupJitProfile? profile)
    {
        try
        {
            DataFolderLock.AcquireForCurrentHost();
            // Only the game that owns the folder writes its log there; the file closes with the host.
            host.SetService(LogFile.AttachTo(host));
            host.Log.Write(LogLevel.Info, CollectorSettings.Describe());
            // As soon as the folder is this game's: the rest of the start is what the profile speeds up.
            if (jitProfile)
                profile = StartupJitProfile.Begin(Application.persistentDataPath, m => host.Log.Write(LogLevel.Warning, m), m => host.Log.Write(LogLevel.Info, m));
            // Opened now, so that a settings file the game may not use is one message before any window.
            host.Service<PreferenceStore>().EnsureOpen();
        }
        catch (Exception ex) when (ex is DataFolderInUseException or DataFolderUnwritableException or PreferenceStoreUnavailableException)
        {
            error.WriteLine(ex.Message);
            return Program.EXIT_STARTUP_FAILED;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Cannot start: the data folder cannot be used ({ex.Message}). Choose another with --data-dir.");
            return Program.EXIT_STARTUP_FAILED;
        }
        // As soon as the data folder is known: a first start's camouflage masks are made on worker threads
        // while the window opens (a later start's are read and checked there), and so are the part
        // meshes cached for both families.
        _ = Content.Catalogues.ContentAssets.BeginMasks(AssetLibrary.DefaultFolder);
        Content.Guns.RifleTemplates.ReadAhead();
        var flags = host.Service<LaunchFlags>();
        flags.Ads = o.Ads;
        flags.Mute = o.Mute;
        flags.Headless = o.Headless;
        // Links go to the desktop's browser only from a window; a headless run just records them.
        if (!o.Headless) host.SetService<IUrlOpener>(new XdgUrlOpener());
        InputSystem.State(host);
        DrawList.Of(host);
        GameContent.Register(host);

        var sceneName = o.Scene ?? GameContent.StartScene;
        if (!host.Scenes.Contains(sceneName))
        {
            error.WriteLine($"Unknown scene '{sceneName}'. Known scenes: {string.Join(", ", host.Scenes.Names)}.");
            return Program.EXIT_STARTUP_FAILED;
        }

        IFrontEnd front;
        try
        {
            front = o.Headless ? new HeadlessFrontEnd() : new DesktopWindow(host, o, output);
        }
        catch (StartupException ex)
        {
            error.WriteLine(ex.Message);
            return Program.EXIT_STARTUP_FAILED;
        }
        using (front)
        {
            host.LoadFirstScene(sceneName);
            var runner = script is null ? null : new ScriptRunner(script, host, front, output, error, o.ScreenshotDir);
            if (o.BenchFrames is int bench && front is DesktopWindow window)
                return window.RunBenchmark(bench, o.BenchBaseline, output);
            if (o.BenchFrames is int hb)
                return RunHeadlessBenchmark(host, hb, output);
            return Loop(host, front, runner, o, output, error, profile);
        }
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    private static int Loop(GameHost host, IFrontEnd front, ScriptRunner? runner, LaunchOptions o, TextWriter output, TextWriter error, StartupJitProfile? profile)
    {
        var frames = 0;
        var shotAsked = false;
        runner?.Tick();
        while (!host.QuitRequested)
        {
            front.BeforeFrame();
            if (host.QuitRequested) break;
            var last = o.Frames is int n && frames + 1 >= n;
            if (last && o.Screenshot is { } shot && front.HasWindow)
            {
                front.RequestScreenshot(Path.GetFullPath(shot));
                shotAsked = true;
            }
            host.Step(front.FrameTime);
            frames++;
            if (Content.Catalogues.ContentAssets.LoadFailure is { } broken)
            {
                // The shipped catalogues are damaged: no screen can be built, so the run ends with one message.
                error.WriteLine($"Cannot start: {broken} Reinstall the game to restore its assets folder.");
                host.Quit(Program.EXIT_STARTUP_FAILED);
                break;
            }
            profile?.FrameRun(SceneManager.GetActiveScene().name);
            runner?.Tick();
            if (last && !host.QuitRequested) host.Quit(0);
        }
        if (o.Screenshot is { } file && !shotAsked)
        {
            // The game ended another way (the window closed, a script or the game quit): the last frame shown is the one wanted.
            if (!front.HasWindow) output.WriteLine($"--screenshot {file}: not taken, there is no window (headless)");
            else if (frames > 0) front.CaptureLastFrame(Path.GetFullPath(file));
        }
        return host.ExitCode;
    }

    private static int RunHeadlessBenchmark(GameHost host, int frames, TextWriter output)
    {
        for (var i = 0; i < 30; i++) host.Step(HEADLESS_DT);
        var times = new double[frames];
        var sw = new Stopwatch();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step(HEADLESS_DT);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        output.WriteLine(BenchFigures.Describe("headless frame", times));
        output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"allocated: {allocated / Math.Max(1, frames) / 1024.0:F1} KB a frame, {GC.CollectionCount(0) - collections} collections, {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F2} ms paused"));
        host.Quit(0);
        return 0;
    }
}

/// <summary>The front end of --headless: no window, fixed 60 frames per second, as fast as the machine goes.</summary>
internal sealed class HeadlessFrontEnd : IFrontEnd
{
    public bool HasWindow => false;
    public float FrameTime => GameSession.HEADLESS_DT;
    public void BeforeFrame() { }
    public void RequestScreenshot(string path) { }
    public void CaptureLastFrame(string path) { }
    public void Dispose() { }
}

/// <summary>Median and spread of frame times.</summary>
internal static class BenchFigures
{
    public static double Median(double[] ms)
    {
        var s = ms.OrderBy(x => x).ToArray();
        return s.Length == 0 ? 0 : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    public static double Percentile(double[] ms, double p)
    {
        var s = ms.OrderBy(x => x).ToArray();
        if (s.Length == 0) return 0;
        return s[Math.Clamp((int)Math.Ceiling(p * s.Length) - 1, 0, s.Length - 1)];
    }

    public static string Describe(string what, double[] ms) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{what}: median {Median(ms):F3} ms, p95 {Percentile(ms, 0.95):F3} ms, mean {ms.Average():F3} ms over {ms.Length} frames");
}
