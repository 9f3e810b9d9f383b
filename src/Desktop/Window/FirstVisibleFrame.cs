using System.Diagnostics;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// When the player first sees something: the first presented frame in which the game drew (a camera or
/// the interface) and that is not black. Frames before a scene is swapped in are cleared to black; the
/// start-up's figure is the time to the first frame that is not. The time is taken as the frame is
/// presented; reading the frame back to look at it comes after, and stops once a frame has passed.
/// </summary>
internal sealed class FirstVisibleFrame
{
    /// <summary>A channel above this counts as lit: dithering and the driver's rounding keep black below it.</summary>
    public const int BLACK_LEVEL = 8;

    /// <summary>At least this share of the pixels must be lit: a black frame with a notice or a cursor is not a scene.</summary>
    public const double LIT_SHARE = 0.5;

    /// <summary>Milliseconds from process start to the first visible frame, once it has been presented.</summary>
    public double? Ms { get; private set; }

    /// <summary>Frames presented until the first visible one, that one included.</summary>
    public int Frames { get; private set; }

    /// <summary>Time the runtime spent compiling code until the first visible frame, and how many methods.</summary>
    public (double Ms, long Methods) Compiled { get; private set; }

    /// <summary>Called right after a frame is presented, with whether the game drew anything into it.</summary>
    public unsafe void AfterPresent(bool drew)
    {
        if (Ms is not null) return;
        var at = SinceProcessStart();
        Frames++;
        if (!drew) return;
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            if (IsVisible(bytes))
            {
                Ms = at;
                Compiled = (System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds, System.Runtime.JitInfo.GetCompiledMethodCount());
            }
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Whether tightly packed RGBA pixels show a picture: at least half of them are not black.</summary>
    public static bool IsVisible(ReadOnlySpan<byte> rgba)
    {
        var pixels = rgba.Length / 4;
        if (pixels == 0) return false;
        var lit = 0;
        for (var i = 0; i < pixels; i++)
        {
            var p = rgba.Slice(i * 4, 3);
            if (p[0] > BLACK_LEVEL || p[1] > BLACK_LEVEL || p[2] > BLACK_LEVEL) lit++;
        }
        return lit >= pixels * LIT_SHARE;
    }

    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
}

/// <summary>
/// The yardstick of start-up: the same window as the game's (size, flags, title) in the same executable,
/// one frame cleared to the game's background and presented, then closed. What is left of the game's
/// own first visible frame is the game's start-up.
/// </summary>
internal static class BareWindow
{
    public const string OPTION = "--bench-bare-window";

    public static int Run(TextWriter output, TextWriter error)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error.WriteLine("Cannot start: there is no display (DISPLAY is not set). " + DesktopWindow.NoDisplayHint);
            return Program.EXIT_STARTUP_FAILED;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, DesktopWindow.TITLE);
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("Cannot start: the window could not be opened. " + DesktopWindow.NoDisplayHint);
            return Program.EXIT_STARTUP_FAILED;
        }
        var first = new FirstVisibleFrame();
        while (first.Ms is null && first.Frames < 10)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(23, 26, 31, 255));
            Raylib.EndDrawing();
            first.AfterPresent(drew: true);
        }
        Raylib.CloseWindow();
        if (first.Ms is not { } ms)
        {
            error.WriteLine("The bare window showed no frame.");
            return Program.EXIT_STARTUP_FAILED;
        }
        output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"start to first visible frame: {ms:F0} ms (bare window, frame {first.Frames})"));
        return Program.EXIT_OK;
    }
}
