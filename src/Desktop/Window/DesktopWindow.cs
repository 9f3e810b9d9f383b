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
    private readonly List<string> _screenshots = new();
    private bool _disposed;
    private bool _drawing = true;

    public DesktopWindow(GameHost host, LaunchOptions options, TextWriter output)
    {
        _host = host;
        _output = output;
        CheckDisplay();
        RaylibLog.Install(host.Log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, TITLE);
        if (!Raylib.IsWindowReady())
        {
            var why = string.Join(Environment.NewLine, RaylibLog.TakeRecent());
            throw new StartupException("Cannot start: the window could not be opened." + (why.Length > 0 ? Environment.NewLine + why : "") +
                Environment.NewLine + NoDisplayHint);
        }
        // The game steps at the window's pace; without a display's sync the loop is capped by the work it does.
        Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            _lit = LitShader.Load();
            try { _fonts = FontSet.Load(AssetsFolder()); }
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
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size != _host.ScreenSize && size.X > 0 && size.Y > 0) _host.ScreenSize = size;
        _input.Feed((int)_host.ScreenSize.Y);
    }

    private static void ToggleFullScreen()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            return;
        }
        var monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
    }

    public void RequestScreenshot(string path) => _screenshots.Add(path);

    /// <summary>Draws and presents the frame; runs at the end of the host's Draw phase.</summary>
    private void Present()
    {
        if (!_drawing) return;
        Raylib.BeginDrawing();
        if (!_scene.DrawCameras()) Raylib.ClearBackground(Raylib_cs.Color.Black);
        _canvas.Draw(DrawList.Of(_host));
        LastDrawCalls = _scene.DrawCalls + _canvas.DrawCalls;
        Raylib.EndDrawing();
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
    /// with the same shader and materials, in the same run, and prints the ratio.
    /// </summary>
    public int RunBenchmark(int frames, bool baseline, TextWriter output)
    {
        const int WARMUP = 30;
        var dt = 1f / 60f;
        for (var i = 0; i < WARMUP && !_host.QuitRequested; i++) { BeforeFrame(); _host.Step(dt); }
        if (FirstFrameMs is { } first)
            output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"start to first frame: {first:F0} ms"));
        var times = new double[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames && !_host.QuitRequested; i++)
        {
            sw.Restart();
            BeforeFrame();
            _host.Step(dt);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        output.WriteLine($"meshes drawn per frame: {_scene.DrawCalls}");
        output.WriteLine(BenchFigures.Describe("host frame", times));
        if (baseline)
        {
            var bare = _scene.TimeBareLoop(frames, WARMUP);
            output.WriteLine(BenchFigures.Describe("bare loop frame", bare));
            var ratio = BenchFigures.Median(times) / Math.Max(1e-6, BenchFigures.Median(bare));
            output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"host / bare loop: {ratio:F2}"));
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
        Raylib.CloseWindow();
    }
}
