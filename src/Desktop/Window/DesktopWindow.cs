using System.Diagnostics;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The game's window: opens it, draws every frame of the host (cameras, then the interface's draw list),
/// presents it, takes screenshots after the frame is presented, plays sounds and feeds the mouse, wheel
/// and keys to the engine. Closing the window quits the game (every OnApplicationQuit runs).
/// </summary>
internal sealed class DesktopWindow : IFrontEnd
{
    public const string TITLE = "Rifleworks";
    /// <summary>Longest frame the game is stepped with, so a stall (a dragged window) never jumps the game far ahead.</summary>
    public const float MAX_FRAME_TIME = 0.1f;

    private readonly GameHost _host;
    private readonly TextWriter _output;
    private readonly LitShader _lit;
    private readonly FontSet _fonts;
    private readonly GpuCache _gpu;
    private readonly SceneDrawer _scene;
    private readonly CanvasDrawer _canvas;
    private readonly SoundPlayer _sound;
    private readonly InputFeeder _input;
    private readonly ScreenCapture _capture;
    private readonly List<string> _screenshots = new();
    private bool _disposed;
    private bool _drawing = true;

    public DesktopWindow(GameHost host, LaunchOptions options, TextWriter output)
    {
        _host = host;
        _output = output;
        CheckDisplay();
        RaylibLog.Install(host.Log);
        // The fonts are rasterized while the window opens.
        var fonts = FontSet.BeginLoad(AssetsFolder());
        // A player's game keeps to the display's refresh; a benchmark runs as fast as it can.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.BenchFrames is null ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(options.Width, options.Height, TITLE);
        if (!Raylib.IsWindowReady())
        {
            var why = string.Join(Environment.NewLine, RaylibLog.TakeRecent());
            throw new StartupException("Cannot start: the window could not be opened." + (why.Length > 0 ? Environment.NewLine + why : "") +
                Environment.NewLine + NoDisplayHint);
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        _capture = ScreenCapture.Contain(host, Application.persistentDataPath);
        try
        {
            _lit = LitShader.Load();
            try { _fonts = fonts.Finish(); }
            catch { _lit.Dispose(); throw; }
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
        _gpu = new GpuCache();
        _scene = new SceneDrawer(host, _gpu, _lit);
        _canvas = new CanvasDrawer(_gpu, _fonts);
        _sound = new SoundPlayer(host, options.Mute);
        _input = new InputFeeder(InputSystem.State(host));
        host.SetService<ITextMeasurer>(new RaylibTextMeasurer(_fonts));
        host.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        DrawList.Of(host);
        host.OnFrame(FramePhase.Draw, Present, DrawList.PRESENT_ORDER);
    }

    public const string NoDisplayHint =
        "A window needs a display. On a machine without one, run the game under a virtual screen " +
        "(xvfb-run -a -s \"-screen 0 1280x720x24\" Rifleworks ..., from the xvfb package), or without a window with --headless.";

    private static void CheckDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new StartupException("Cannot start: there is no display (DISPLAY is not set). " + NoDisplayHint);
    }

    /// <summary>The shipped assets next to the executable.</summary>
    public static string AssetsFolder() => Path.Combine(AppContext.BaseDirectory, "assets");

    public bool HasWindow => true;

    /// <summary>Draw calls of the last presented frame (meshes, sprites, particle systems, interface).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Milliseconds from process start to the first presented frame, once it has been presented.</summary>
    public double? FirstFrameMs { get; private set; }

    public float FrameTime => Math.Clamp(Raylib.GetFrameTime(), 0f, MAX_FRAME_TIME);

    public void BeforeFrame()
    {
        if (Raylib.WindowShouldClose())
        {
            _host.Quit(0);
            return;
        }
        if (F11Tapped()) ToggleFullScreen();
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size != _host.ScreenSize && size.X > 0 && size.Y > 0) _host.ScreenSize = size;
        _input.Feed((int)_host.ScreenSize.Y);
    }

    private (int W, int H) _windowedSize;

    /// <summary>
    /// Whether F11 went down since the last frame. Read from the queue of pressed keys, so a tap whose
    /// press and release both land between two frames (a slow frame, a busy machine) still counts;
    /// the key's held state would show it as never pressed.
    /// </summary>
    private static bool F11Tapped()
    {
        var tapped = false;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (key == (int)KeyboardKey.F11) tapped = true;
        return tapped;
    }

    /// <summary>F11: full screen at the monitor's size, and back to the window's size before it.</summary>
    private void ToggleFullScreen()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedSize.W, _windowedSize.H);
            return;
        }
        _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
    }

    public void RequestScreenshot(string path) => _screenshots.Add(path);

    public void CaptureLastFrame(string path)
    {
        _screenshots.Add(path);
        WriteScreenshots();
    }

    /// <summary>Draws and presents the frame; runs at the end of the host's Draw phase.</summary>
    private void Present()
    {
        if (!_drawing) return;
        Raylib.BeginDrawing();
        if (!_scene.DrawCameras()) Raylib.ClearBackground(Raylib_cs.Color.Black);
        _canvas.Draw(DrawList.Of(_host));
        LastDrawCalls = _scene.DrawCalls + _canvas.DrawCalls;
        _capture.DrawNotice(_fonts.Regular);
        Raylib.EndDrawing();
        _capture.AfterFrame();
        FirstFrameMs ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (_screenshots.Count > 0) WriteScreenshots();
    }

    /// <summary>Writes the frame just presented: the front buffer now holds all of it, interface included.</summary>
    private void WriteScreenshots()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var path in _screenshots)
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (Raylib.ExportImage(image, path)) _output.WriteLine($"screenshot written: {path}");
                else _host.Log.Write(LogLevel.Error, $"The screenshot could not be written to {path}.");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            _screenshots.Clear();
        }
    }

    /// <summary>
    /// Steps the game for <paramref name="frames"/> frames after a short warm-up and prints the median
    /// frame time; with <paramref name="baseline"/>, also times a bare loop that draws the same meshes
    /// with the same shader and materials into the same views, in the same run, and prints the ratio.
    /// The two are timed in alternating blocks, so a busy machine slows both alike.
    /// </summary>
    public int RunBenchmark(int frames, bool baseline, TextWriter output)
    {
        const int WARMUP = 30;
        const int BLOCK = 50;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var dt = 1f / 60f;
        for (var i = 0; i < WARMUP && !_host.QuitRequested; i++) { BeforeFrame(); _host.Step(dt); }
        if (FirstFrameMs is { } first) output.WriteLine(string.Create(inv, $"start to first frame: {first:F0} ms"));
        var host = new List<double>(frames);
        var bare = new List<double>(frames);
        var sw = new Stopwatch();
        // Garbage-collection pauses of the measured frames: the pause time added in each frame (the
        // worst is an upper bound on the longest single pause) and the collections counted.
        var gcWorst = TimeSpan.Zero;
        var gcTotalBefore = GC.GetTotalPauseDuration();
        var gcCountBefore = GC.CollectionCount(0);
        long hostAllocated = 0;
        while (host.Count < frames && !_host.QuitRequested)
        {
            var n = Math.Min(BLOCK, frames - host.Count);
            for (var i = 0; i < n && !_host.QuitRequested; i++)
            {
                var pauseBefore = GC.GetTotalPauseDuration();
                var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                BeforeFrame();
                _host.Step(dt);
                host.Add(sw.Elapsed.TotalMilliseconds);
                hostAllocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                var paused = GC.GetTotalPauseDuration() - pauseBefore;
                if (paused > gcWorst) gcWorst = paused;
            }
            if (baseline) bare.AddRange(_scene.TimeBareLoop(n, warmup: 2));
        }
        output.WriteLine($"meshes drawn per frame: {_scene.DrawCalls} ({_scene.MeshCount} meshes, {Camera.allCameras.Length} cameras), particles alive at the end: {_host.Drawing.ParticleSystems.Where(p => !p.IsDestroyed).Sum(p => p.particleCount)}");
        output.WriteLine(BenchFigures.Describe("host frame", host.ToArray()));
        output.WriteLine(string.Create(inv, $"gc: {GC.CollectionCount(0) - gcCountBefore} collections, worst pause in a frame {gcWorst.TotalMilliseconds:F2} ms, total {(GC.GetTotalPauseDuration() - gcTotalBefore).TotalMilliseconds:F1} ms; the host frame allocates {hostAllocated / Math.Max(1, host.Count) / 1024.0:F1} KB"));
        if (baseline)
        {
            output.WriteLine(BenchFigures.Describe("bare loop frame", bare.ToArray()));
            var ratio = BenchFigures.Median(host.ToArray()) / Math.Max(1e-6, BenchFigures.Median(bare.ToArray()));
            output.WriteLine(string.Create(inv, $"host / bare loop: {ratio:F2}"));
        }
        _host.Quit(0);
        return 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _drawing = false;
        _sound.Dispose();
        _scene.Dispose();
        _gpu.Dispose();
        _fonts.Dispose();
        _lit.Dispose();
        _capture.Dispose();
        Raylib.CloseWindow();
    }
}
