using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests.Window;

/// <summary>
/// What a window manager and a player's hand do to the game's window on an X screen: find it, move and
/// press the real pointer (xdotool), and ask it to close as its title bar's close button does
/// (a WM_DELETE_WINDOW message).
/// </summary>
internal static partial class X11
{
    public static readonly TimeSpan TOOL_LIMIT = TimeSpan.FromSeconds(20);

    /// <summary>Runs xdotool on the screen; fails the test when it fails or takes too long.</summary>
    public static string XDoTool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TOOL_LIMIT))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish within {TOOL_LIMIT.TotalSeconds} s");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }

    /// <summary>
    /// The window of one game process, waiting for it to be mapped. Found by the process, not by the
    /// title alone: the window of an earlier test's game may still be closing on the same screen.
    /// </summary>
    public static string FindWindow(string display, GameProcess game, string title) =>
        XDoTool(display, "search", "--sync", "--onlyvisible", "--all", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", $"^{title}$")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessage
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public nuint Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public nint Display;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
        [FieldOffset(64)] public nint Data1;
    }

    private const int CLIENT_MESSAGE = 33;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, nint mask, ref ClientMessage e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>Asks the window to close, as a window manager does when its close button is pressed.</summary>
    public static void RequestClose(string display, string windowId)
    {
        var d = XOpenDisplay(display);
        Assert.True(d != 0, $"cannot open the X display {display}");
        try
        {
            var e = new ClientMessage
            {
                Type = CLIENT_MESSAGE,
                Display = d,
                Window = nuint.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture),
                MessageType = XInternAtom(d, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (nint)XInternAtom(d, "WM_DELETE_WINDOW", false),
                Data1 = 0,
            };
            Assert.NotEqual(0, XSendEvent(d, e.Window, false, 0, ref e));
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }
}
