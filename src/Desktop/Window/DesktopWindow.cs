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
    private readonly LitShader? _litHigh;
    private readonly ShadowMap? _shadow;
    private QualityJudge? _judge;
    private string? _qualityNote;
    private readonly FontSet _fonts;
    private readonly GpuCache _gpu;
    private readonly SceneDrawer _scene;
    private readonly CanvasDrawer _canvas;
    private readonly SoundPlayer _sound;
    private readonly InputFeeder _input;
    private readonly ScreenCapture _capture;
    private readonly List<string> _screenshots = new();
    /// <summary>Watches for the first frame a player sees; only a benchmark asks for it, since it reads frames back.</summary>
    private readonly FirstVisibleFrame? _firstVisible;
    private bool _disposed;
    private bool _drawing = true;

    public DesktopWindow(GameHost host, LaunchOptions options, TextWriter output)
    {
        _host = host;
        _output = output;
        if (options.BenchFrames is not null) _firstVisible = new FirstVisibleFrame();
        CheckDisplay();
        RaylibLog.Install(host.Log);
        // The fonts are rasterized while the window opens.
        var fonts = FontSet.BeginLoad(AssetsFolder(), NeedsDisplayType(options.Width, options.Height));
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
        var quality = QualityChoice.Resolve(options.Quality, AssetsFolder());
        try
        {
            _lit = LitShader.Load(high: false);
            try
            {
                if (quality.Preset != QualityPreset.Low)
                {
                    _litHigh = LitShader.Load(high: true);
                    _shadow = ShadowMap.Create(host);
                }
                _fonts = fonts.Finish();
            }
            catch { _shadow?.Dispose(); _litHigh?.Dispose(); _lit.Dispose(); throw; }
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
        _gpu = new GpuCache();
        _scene = new SceneDrawer(host, _gpu, _lit, _litHigh, _shadow);
        _scene.Quality = quality.Preset == QualityPreset.Low ? QualityPreset.Low : QualityPreset.High;
        if (quality.Auto) _judge = new QualityJudge();
        else _qualityNote = $"Drawing quality: {quality.Preset.ToString().ToLowerInvariant()} ({quality.Source}).";
        _canvas = new CanvasDrawer(_gpu, _fonts);
        _sound = new SoundPlayer(host, options.Mute);
        _input = new InputFeeder(InputSystem.State(host));
        host.SetService<ITextMeasurer>(new RaylibTextMeasurer(_fonts));
        host.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        DrawList.Of(host);
        host.OnFrame(FramePhase.Draw, Present, DrawList.PRESENT_ORDER);
    }

    /// <summary>
    /// A window enough larger than the interface's reference size scales its largest headings past
    /// what the interface's type draws sharply (a canvas scales by the window's width, its height or
    /// between them: the larger share bounds it): the large type is made for it, on a worker thread, so
    /// a window near the reference size never waits for it.
    /// </summary>
    private static bool NeedsDisplayType(int width, int height) =>
        MathF.Max(width / Content.Interface.SceneKit.REFERENCE_WIDTH, height / Content.Interface.SceneKit.REFERENCE_HEIGHT) * FontSet.LOAD_SIZE > FontSet.DISPLAY_FROM;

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

    /// <summary>The preset frames are drawn with now.</summary>
    public QualityPreset Quality => _scene.Quality;

    public void BeforeFrame()
    {
        if (Raylib.WindowShouldClose())
        {
            _host.Quit(0);
            return;
        }
        if (F11Tapped()) ToggleFullScreen();
        // Said once frames are shown, so the line also tells that the game's loop runs.
        if (_qualityNote is not null && FirstFrameMs is not null)
        {
            _host.Log.Write(LogLevel.Info, _qualityNote);
            _qualityNote = null;
        }
        if (_judge is not null && FirstFrameMs is not null && _judge.Add(Raylib.GetFrameTime()) is { } verdict)
        {
            _scene.Quality = verdict.Preset;
            _host.Log.Write(LogLevel.Info, verdict.Reason);
            _judge = null;
        }
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size != _host.ScreenSize && size.X > 0 && size.Y > 0)
        {
            _host.ScreenSize = size;
            if (NeedsDisplayType((int)size.X, (int)size.Y)) _fonts.WantDisplay();
        }
        if (_fonts.TakeDisplay() is { } failed)
            _host.Log.Write(LogLevel.Warning, $"The large type could not be made ({failed.Message}); large headings are drawn from the interface's type.");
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
        var keep = KeptPicture();
        _scene.ScreenTarget = keep?.Target;
        var drew = _scene.DrawCameras();
        _scene.ScreenTarget = null;
        if (keep is { } into) Raylib.BeginTextureMode(into.Target);
        if (!drew) TargetClear.All(Raylib_cs.Color.Black);
        _canvas.Draw(DrawList.Of(_host));
        drew |= _canvas.DrawCalls > 0;
        if (keep is { } kept) ShowKept(kept.Picture, kept.Target);
        LastDrawCalls = _scene.DrawCalls + _canvas.DrawCalls;
        _capture.DrawNotice(_fonts.Regular);
        Raylib.EndDrawing();
        _capture.AfterFrame();
        FirstFrameMs ??= FirstVisibleFrame.SinceProcessStart();
        _firstVisible?.AfterPresent(drew);
        if (_logSceneTimes) LogSceneFirstFrame();
        if (_screenshots.Count > 0) WriteScreenshots();
        if (_logCameraPose) LogCameraPose();
        PrepareSpare();
    }

    /// <summary>
    /// The picture this frame is kept in, when the game asked for one: the frame is drawn into it and
    /// put on the screen from there. Reading the presented screen back instead would make the software
    /// renderer finish the frame before the next one is begun, which costs a frame's drawing time at
    /// the moment the game moves on.
    /// </summary>
    private (Platform.RenderTexture Picture, RenderTexture2D Target)? KeptPicture()
    {
        var pending = FrameGrab.Of(_host).Pending;
        if (pending.Count == 0) return null;
        var picture = pending[0];
        var target = _gpu.Target(picture);
        ReadOpaque(target.Texture);
        return (picture, target);
    }

    /// <summary>
    /// Makes <paramref name="texture"/> read as opaque wherever it is drawn, as the screen it stands for
    /// is: translucent interface blended into it leaves its alpha below one, which would let what lies
    /// under the picture show through there. The graphics card answers one for alpha; nothing is redrawn.
    /// </summary>
    private static void ReadOpaque(Raylib_cs.Texture2D texture)
    {
        const int TEXTURE_2D = 0x0DE1, TEXTURE_SWIZZLE_A = 0x8E45, ONE = 1;
        GlBindTexture(TEXTURE_2D, texture.Id);
        GlTexParameteri(TEXTURE_2D, TEXTURE_SWIZZLE_A, ONE);
        GlBindTexture(TEXTURE_2D, 0);
    }

    /// <summary>
    /// Ends the drawing into the kept picture, copies it onto the screen and into any other picture
    /// asked for the same frame, all on the graphics card, and marks them filled. The screenshot notice
    /// goes on the screen only, after this.
    /// </summary>
    private void ShowKept(Platform.RenderTexture picture, RenderTexture2D target)
    {
        Raylib.EndTextureMode();
        var grabs = FrameGrab.Of(_host);
        grabs.Filled(picture);
        CopyPicture(target, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        foreach (var other in grabs.Pending.ToArray())
        {
            var into = _gpu.Target(other);
            ReadOpaque(into.Texture);
            Raylib.BeginTextureMode(into);
            CopyPicture(target, other.width, other.height);
            Raylib.EndTextureMode();
            grabs.Filled(other);
        }
    }

    /// <summary>Draws <paramref name="source"/> over the whole of the current target as it is, without blending.</summary>
    private static void CopyPicture(RenderTexture2D source, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures hold their rows bottom first: the negative height turns them the right way up.
        Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, source.Texture.Width, -source.Texture.Height),
            new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>A picture the game prepared for a grab to come gets its place on the graphics card now, after the frame.</summary>
    private void PrepareSpare()
    {
        if (FrameGrab.Of(_host).Spare is { } spare) _gpu.Target(spare);
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(int target, uint texture);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(int target, int name, int value);

    /// <summary>
    /// Set RIFLEWORKS_SCENE_TIMES=1 to print, once per scene name, when that scene's first frame was
    /// presented, in milliseconds from the process's start (the start-up benchmarks read it).
    /// </summary>
    public const string SCENE_TIMES_VARIABLE = "RIFLEWORKS_SCENE_TIMES";
    private readonly bool _logSceneTimes = Environment.GetEnvironmentVariable(SCENE_TIMES_VARIABLE) is "1" or "true";
    private readonly HashSet<string> _scenesShown = new(StringComparer.Ordinal);

    private void LogSceneFirstFrame()
    {
        var scene = SceneManager.GetActiveScene();
        if (scene is null || !_scenesShown.Add(scene.name)) return;
        var ms = FirstVisibleFrame.SinceProcessStart();
        _output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame of {scene.name}: {ms:F0} ms from process start"));
    }

    /// <summary>Set RIFLEWORKS_CAMERA_LOG=1 to log the main camera's pose every frame, for checking that moves glide.</summary>
    public const string CAMERA_LOG_VARIABLE = "RIFLEWORKS_CAMERA_LOG";
    private readonly bool _logCameraPose = Environment.GetEnvironmentVariable(CAMERA_LOG_VARIABLE) is "1" or "true";
    private int _presented;

    /// <summary>
    /// One line per presented frame: where the main camera is and where it looks, in the frame of the
    /// rifle on show in a studio (a turntable turning the rifle is the camera going round it), else in the world.
    /// </summary>
    private void LogCameraPose()
    {
        _presented++;
        if (Camera.main is not { } cam) return;
        var toSubject = Content.Studio.StudioBackdrop.Active?.subject is { IsDestroyed: false } s ? s.worldToLocalMatrix : Matrix4x4.Identity;
        var p = Vector3.Transform(cam.transform.position, toSubject);
        var f = Vector3.Normalize(Vector3.TransformNormal(cam.transform.forward, toSubject));
        _host.Log.Write(LogLevel.Info, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"camera pose: frame {_presented} at {p.X:F4} {p.Y:F4} {p.Z:F4} looking {f.X:F4} {f.Y:F4} {f.Z:F4}"));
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
    /// frame time; with <paramref name="baseline"/>, also times in the same run, in alternating blocks so
    /// a busy machine slows all alike, each figure against the block timed beside it:
    /// <list type="bullet">
    /// <item>the frame as the player sees it: the host frame against the host itself drawing the plain lit
    /// scene (the lit shader without the studio's backdrop, picture and blob), with the same interface and
    /// engine work;</item>
    /// <item>the look alone: a bare Raylib loop drawing the preset's passes against the same loop drawing
    /// the plain lit scene, neither with the interface, both cleared alike;</item>
    /// <item>the engine's share: the host frame against the bare loop drawing the same passes and the same
    /// interface (and, as before, against the bare loop without the interface);</item>
    /// <item>as before: the host frame against the bare plain lit scene without the interface, cleared by
    /// Raylib's clear as the game was before the studio;</item>
    /// <item>on high, the same bare loop with the low preset's program and the shadow pass against the
    /// cameras' pass.</item>
    /// </list>
    /// </summary>
    public int RunBenchmark(int frames, bool baseline, TextWriter output)
    {
        const int WARMUP = 30;
        const int MAX_WARMUP = 600;
        const int BLOCK = 50;
        // Frames let go when the host switches between its look and the plain one.
        const int SWITCH_FRAMES = 3;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var dt = 1f / 60f;
        // The warm-up lasts until the scene has shown, so the figure below is there for a scene that
        // takes a few frames to come in; a scene that never shows is said so after a bounded wait.
        for (var i = 0; (i < WARMUP || (_firstVisible?.Ms is null && i < MAX_WARMUP)) && !_host.QuitRequested; i++) { BeforeFrame(); _host.Step(dt); }
        if (FirstFrameMs is { } first) output.WriteLine(string.Create(inv, $"start to first frame: {first:F0} ms"));
        if (_firstVisible?.Ms is { } visible) output.WriteLine(string.Create(inv, $"start to first visible frame: {visible:F0} ms (frame {_firstVisible.Frames}; {_firstVisible.Compiled.Methods} methods compiled in {_firstVisible.Compiled.Ms:F0} ms by then)"));
        else output.WriteLine($"start to first visible frame: none in the first {MAX_WARMUP} frames");
        var preset = _scene.Quality;
        var high = preset == QualityPreset.High;
        var host = new List<double>(frames);
        var bare = new List<double>(frames);
        var bareLow = new List<double>(frames);
        // Low: the same scene drawn by the lit shader alone, without the studio's backdrop and blob.
        var plain = new List<double>(frames);
        var blockPlain = new List<double>();
        // The three honest figures, block by block: the host against itself in the plain look (the
        // player's frame), the bare loop against the bare plain loop (the look alone) and the host against
        // the bare loop drawing the interface too (the engine's share).
        var hostPlain = new List<double>(frames);
        var blockPlayer = new List<double>();
        var plainCleared = new List<double>(frames);
        var blockLookAlone = new List<double>();
        var bareInterface = new List<double>(frames);
        var blockEngine = new List<double>();
        var blockInterface = new List<double>();
        Action drawInterface = () => _canvas.Draw(DrawList.Of(_host));
        // High against low block by block: each pair of blocks runs within a second or two of each other,
        // so a load that swings over a run moves both alike; their median is the steadier figure.
        var blockLook = new List<double>();
        // The same bare loop drawing the backdrop every frame, as before it was kept as a picture, block by block.
        var blockPicture = new List<double>();
        // The picture's copy now against the copy as it was (kept red first, the right way up), bare loops.
        var blockCopy = new List<double>();
        const int COPY_TURN = 10;
        using var process = Process.GetCurrentProcess();
        TimeSpan cpuCopyNow = TimeSpan.Zero, cpuCopyBefore = TimeSpan.Zero;
        var copyFrames = 0;
        var blockLookDrawn = new List<double>();
        var shadowPass = new List<double>();
        var passMerged = new List<double>();
        var blockShadowBefore = new List<double>();
        var passParts = new List<double>();
        var blockSet = new List<double>();
        var mainPass = new List<double>();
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
            // The plain look is the scene without its studio: only a studio has one to set apart.
            var inStudio = Content.Studio.StudioBackdrop.Active is not null;
            if (baseline && inStudio)
            {
                // The host in the plain look, a few frames let go at each switch (a preset set apart or
                // back may draw a map or a picture anew).
                var keptPreset = _scene.Quality;
                _scene.Quality = QualityPreset.Low;
                _scene.PlainLook = true;
                var plainHost = new double[n];
                for (var i = -SWITCH_FRAMES; i < n && !_host.QuitRequested; i++)
                {
                    sw.Restart();
                    BeforeFrame();
                    _host.Step(dt);
                    if (i >= 0) plainHost[i] = sw.Elapsed.TotalMilliseconds;
                }
                _scene.PlainLook = false;
                _scene.Quality = keptPreset;
                hostPlain.AddRange(plainHost);
                for (var i = 0; i < SWITCH_FRAMES && !_host.QuitRequested; i++) { BeforeFrame(); _host.Step(dt); }
            }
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
            if (!baseline) continue;
            var hostBlock = BenchFigures.Median(host.GetRange(host.Count - n, n).ToArray());
            if (inStudio) blockPlayer.Add(hostBlock / Math.Max(1e-6, BenchFigures.Median(hostPlain.GetRange(hostPlain.Count - n, n).ToArray())));
            var interfaceBlock = _scene.TimeBareLoop(n, warmup: 2, preset, overlay: drawInterface);
            bareInterface.AddRange(interfaceBlock);
            blockEngine.Add(hostBlock / Math.Max(1e-6, BenchFigures.Median(interfaceBlock)));
            bare.AddRange(_scene.TimeBareLoop(n, warmup: 2, preset));
            blockInterface.Add(BenchFigures.Median(interfaceBlock) / Math.Max(1e-6, BenchFigures.Median(bare.GetRange(bare.Count - n, n).ToArray())));
            if (inStudio)
            {
                var clearedBlock = _scene.TimeBareLoop(n, warmup: 2, QualityPreset.Low, studio: false);
                plainCleared.AddRange(clearedBlock);
                blockLookAlone.Add(BenchFigures.Median(bare.GetRange(bare.Count - n, n).ToArray()) / Math.Max(1e-6, BenchFigures.Median(clearedBlock)));
            }
            if (_scene.BackdropFromPicture)
            {
                var drawnBlock = _scene.TimeBareLoop(n, warmup: 2, preset, picture: false);
                blockPicture.Add(BenchFigures.Median(bare.GetRange(bare.Count - n, n).ToArray()) / Math.Max(1e-6, BenchFigures.Median(drawnBlock)));
                // Ten frames of each by turns (a share of a few per cent drowns in 50-frame blocks), with
                // the process's processor time of each: the renderer's threads count there too.
                var copyNow = new List<double>(n);
                var copyBefore = new List<double>(n);
                for (var turn = 0; turn < n; turn += COPY_TURN)
                {
                    var m = Math.Min(COPY_TURN, n - turn);
                    var cpu = process.TotalProcessorTime;
                    copyNow.AddRange(_scene.TimeBareLoop(m, warmup: 1, preset));
                    cpuCopyNow += process.TotalProcessorTime - cpu;
                    cpu = process.TotalProcessorTime;
                    copyBefore.AddRange(_scene.TimeBareLoop(m, warmup: 1, preset, otherCopy: true));
                    cpuCopyBefore += process.TotalProcessorTime - cpu;
                    process.Refresh();
                }
                copyFrames += n;
                blockCopy.Add(BenchFigures.Median(copyNow.ToArray()) / Math.Max(1e-6, BenchFigures.Median(copyBefore.ToArray())));
            }
            // As before: the host frame against the bare plain lit scene without the interface, cleared as then.
            var plainBlock = _scene.TimeBareLoop(n, warmup: 2, QualityPreset.Low, studio: false, clearAsBefore: true);
            plain.AddRange(plainBlock);
            blockPlain.Add(BenchFigures.Median(host.GetRange(host.Count - n, n).ToArray()) / Math.Max(1e-6, BenchFigures.Median(plainBlock)));
            if (!high) continue;
            var lowBlock = _scene.TimeBareLoop(n, warmup: 2, QualityPreset.Low).ToArray();
            bareLow.AddRange(lowBlock);
            blockLook.Add(BenchFigures.Median(bare.GetRange(bare.Count - n, n).ToArray()) / Math.Max(1e-6, BenchFigures.Median(lowBlock)));
            if (_scene.BackdropFromPicture)
            {
                // Against the low preset drawing its backdrop every frame, the reference as it was before the picture.
                var lowDrawn = _scene.TimeBareLoop(n, warmup: 2, QualityPreset.Low, picture: false);
                blockLookDrawn.Add(BenchFigures.Median(bare.GetRange(bare.Count - n, n).ToArray()) / Math.Max(1e-6, BenchFigures.Median(lowDrawn)));
            }
            // The same bare loop with the turning rifle's shadow map drawn as before the merged caster set.
            if (_scene.ShadowDrawnLastFrame || _scene.ShadowMoving)
            {
                var asBefore = _scene.TimeBareLoop(n, warmup: 2, preset, shadowAsBefore: true);
                blockShadowBefore.Add(BenchFigures.Median(bare.GetRange(bare.Count - n, n).ToArray()) / Math.Max(1e-6, BenchFigures.Median(asBefore)));
            }
            // The passes apart, each waited for on the card: a few frames a block, not counted above.
            _scene.MeasurePasses = true;
            for (var i = 0; i < 10 && !_host.QuitRequested; i++)
            {
                BeforeFrame();
                _host.Step(dt);
                if (!_scene.ShadowDrawnLastFrame) continue;
                shadowPass.Add(_scene.ShadowPassMs);
                mainPass.Add(_scene.MainPassMs);
            }
            _scene.MeasurePasses = false;
            // The shadow pass from the merged caster set against the parts' own meshes, by turns.
            if (_scene.TimeShadowPass(5, fromParts: false) is { } merged && _scene.TimeShadowPass(5, fromParts: true) is { } parts)
            {
                passMerged.AddRange(merged);
                passParts.AddRange(parts);
                blockSet.Add(BenchFigures.Median(merged) / Math.Max(1e-6, BenchFigures.Median(parts)));
            }
        }
        output.WriteLine($"quality: {preset.ToString().ToLowerInvariant()}");
        output.WriteLine($"meshes drawn per frame: {_scene.DrawCalls} ({_scene.MeshCount} meshes, {Camera.allCameras.Length} cameras), particles alive at the end: {_host.Drawing.ParticleSystems.Where(p => !p.IsDestroyed).Sum(p => p.particleCount)}");
        output.WriteLine($"studio backdrop: {(_scene.BackdropFromPicture ? "copied from the kept picture" : "drawn")} in the last frame, {_scene.BackdropPicturesDrawn} pictures drawn");
        output.WriteLine(BenchFigures.Describe("host frame", host.ToArray()));
        output.WriteLine(string.Create(inv, $"gc: {GC.CollectionCount(0) - gcCountBefore} collections, worst pause in a frame {gcWorst.TotalMilliseconds:F2} ms, total {(GC.GetTotalPauseDuration() - gcTotalBefore).TotalMilliseconds:F1} ms; the host frame allocates {hostAllocated / Math.Max(1, host.Count) / 1024.0:F1} KB"));
        if (baseline && blockEngine.Count > 0)
            output.WriteLine(BenchFigures.Describe("bare loop frame with the interface", bareInterface.ToArray()));
        if (baseline && hostPlain.Count > 0)
        {
            var name = high ? "high" : "low";
            output.WriteLine(BenchFigures.Describe("host frame in the plain look (lit shader, no backdrop, no blob; same interface)", hostPlain.ToArray()));
            output.WriteLine(BenchFigures.Describe("bare loop frame, plain lit scene, cleared as the host clears", plainCleared.ToArray()));
            output.WriteLine(string.Create(inv, $"{name} preset / plain lit scene, the frame as the player sees it (host against host in the plain look), block by block: {BlockFigure(blockPlayer)}"));
            output.WriteLine(string.Create(inv, $"{name} preset / plain lit scene, the look alone (bare loops, no interface), block by block: {BlockFigure(blockLookAlone)}"));
        }
        if (baseline && blockEngine.Count > 0)
        {
            output.WriteLine(string.Create(inv, $"host / bare loop drawing the same interface, block by block: {BlockFigure(blockEngine)}"));
            output.WriteLine(string.Create(inv, $"bare loop with the interface / without it (the interface's share), block by block: {BlockFigure(blockInterface)}"));
        }
        if (baseline)
        {
            output.WriteLine(BenchFigures.Describe("bare loop frame", bare.ToArray()));
            var ratio = BenchFigures.Median(host.ToArray()) / Math.Max(1e-6, BenchFigures.Median(bare.ToArray()));
            output.WriteLine(string.Create(inv, $"host / bare loop: {ratio:F2}"));
            if (blockPicture.Count > 0)
                output.WriteLine(string.Create(inv, $"backdrop kept as a picture / drawn every frame (bare loops), block by block: median {BenchFigures.Median(blockPicture.ToArray()):F2} (from {blockPicture.Min():F2} to {blockPicture.Max():F2} over {blockPicture.Count} blocks)"));
            if (blockCopy.Count > 0)
            {
                string form = _scene.BackdropMemoryCopy ? "a memory copy" : "a textured pass", other = _scene.BackdropMemoryCopy ? "a textured pass" : "a memory copy";
                output.WriteLine(string.Create(inv, $"backdrop picture's copy as {form} (the game's) / as {other} (bare loops, {COPY_TURN} frames of each by turns), block by block: {BlockFigure(blockCopy)}"));
                // Each frame's warm-up frame is in the processor time too, alike on both sides.
                output.WriteLine(string.Create(inv, $"backdrop picture's copy, processor time of the whole process a frame (all threads): {form} {cpuCopyNow.TotalMilliseconds / copyFrames:F1} ms, {other} {cpuCopyBefore.TotalMilliseconds / copyFrames:F1} ms"));
            }
        }
        if (baseline && plain.Count > 0)
        {
            output.WriteLine(BenchFigures.Describe("bare loop frame, lit shader without the studio, cleared as before", plain.ToArray()));
            var studioCost = BenchFigures.Median(host.ToArray()) / Math.Max(1e-6, BenchFigures.Median(plain.ToArray()));
            output.WriteLine(string.Create(inv, $"{(high ? "high" : "low")} preset / lit shader without the studio (host with its interface against the bare plain loop without it, cleared as before): {studioCost:F2}, block by block: median {BenchFigures.Median(blockPlain.ToArray()):F2} (from {blockPlain.Min():F2} to {blockPlain.Max():F2} over {blockPlain.Count} blocks)"));
        }
        if (baseline && high)
        {
            output.WriteLine(BenchFigures.Describe("bare loop frame, low preset", bareLow.ToArray()));
            var look = BenchFigures.Median(bare.ToArray()) / Math.Max(1e-6, BenchFigures.Median(bareLow.ToArray()));
            output.WriteLine(string.Create(inv, $"high / low preset (bare loops): {look:F2}"));
            if (blockLook.Count > 0)
                output.WriteLine(string.Create(inv, $"high / low preset, block by block: median {BenchFigures.Median(blockLook.ToArray()):F2} (from {blockLook.Min():F2} to {blockLook.Max():F2} over {blockLook.Count} blocks)"));
            if (blockLookDrawn.Count > 0)
                output.WriteLine(string.Create(inv, $"high / low preset drawing its backdrop every frame, block by block: median {BenchFigures.Median(blockLookDrawn.ToArray()):F2} (from {blockLookDrawn.Min():F2} to {blockLookDrawn.Max():F2} over {blockLookDrawn.Count} blocks)"));
            if (shadowPass.Count == 0)
            {
                output.WriteLine("shadow pass: no measured frame drew a map (the casters stood still)");
                _host.Quit(0);
                return 0;
            }
            output.WriteLine(BenchFigures.Describe("shadow pass", shadowPass.ToArray()));
            output.WriteLine(BenchFigures.Describe("main pass", mainPass.ToArray()));
            var passes = BenchFigures.Median(shadowPass.ToArray()) / Math.Max(1e-6, BenchFigures.Median(mainPass.ToArray()));
            output.WriteLine(string.Create(inv, $"shadow pass / main pass: {passes:F2} (shadow map {ShadowMap.SIZE}x{ShadowMap.SIZE}; passes measured on frames that draw a map)"));
            if (blockShadowBefore.Count > 0)
                output.WriteLine(string.Create(inv, $"high preset bare loop / the same with the turning rifle's shadow map as before (every other frame, from the parts' own meshes), block by block: median {BenchFigures.Median(blockShadowBefore.ToArray()):F2} (from {blockShadowBefore.Min():F2} to {blockShadowBefore.Max():F2} over {blockShadowBefore.Count} blocks)"));
            if (blockSet.Count > 0)
            {
                output.WriteLine(BenchFigures.Describe("shadow pass alone, merged caster set", passMerged.ToArray()));
                output.WriteLine(BenchFigures.Describe("shadow pass alone, the parts' own meshes", passParts.ToArray()));
                output.WriteLine(string.Create(inv, $"merged caster set / parts' own meshes, block by block: median {BenchFigures.Median(blockSet.ToArray()):F2} (from {blockSet.Min():F2} to {blockSet.Max():F2} over {blockSet.Count} blocks)"));
            }
        }
        _host.Quit(0);
        return 0;
    }

    private static string BlockFigure(List<double> blocks) => blocks.Count == 0 ? "no blocks" :
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"median {BenchFigures.Median(blocks.ToArray()):F2} (from {blocks.Min():F2} to {blocks.Max():F2} over {blocks.Count} blocks)");

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _drawing = false;
        _sound.Dispose();
        _scene.Dispose();
        _gpu.Dispose();
        _fonts.Dispose();
        _shadow?.Dispose();
        _litHigh?.Dispose();
        _lit.Dispose();
        _capture.Dispose();
        Raylib.CloseWindow();
    }
}
