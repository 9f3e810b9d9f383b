using System.Diagnostics;

namespace Desktop.Tests.Window;

/// <summary>
/// A virtual X screen of 1280×720 for the window tests: an Xvfb started for this test run (and stopped
/// after it), or the display the tests were started on when there is no Xvfb.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    public const string MISSING = "needs a display or Xvfb: install the xvfb package (apt-get install -y xvfb)";

    private readonly Process? _xvfb;

    private const int SIGTERM = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public VirtualScreen()
    {
        if (FindOnPath("Xvfb") is { } xvfb)
        {
            for (var n = 90 + Environment.ProcessId % 50; n < 400; n++)
            {
                if (Held(n)) continue;
                var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                var sw = Stopwatch.StartNew();
                // The server is up once it holds the display's lock (a stale socket of a server gone may still lie there).
                while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !(LockHolder(n) == p.Id && File.Exists($"/tmp/.X11-unix/X{n}"))) Thread.Sleep(20);
                if (!p.HasExited && LockHolder(n) == p.Id && File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    _xvfb = p;
                    Display = $":{n}";
                    return;
                }
                if (!p.HasExited) p.Kill();
                p.Dispose();
            }
        }
        Display = Environment.GetEnvironmentVariable("DISPLAY") ?? throw new InvalidOperationException("The window tests " + MISSING);
    }

    /// <summary>
    /// Whether display <paramref name="n"/> is taken: its lock names a running process. A lock left by a
    /// server that was killed outright names a process gone; the X server takes such a display over (it
    /// clears the lock and the socket), so on a machine that has run many test runs the free displays do
    /// not run out.
    /// </summary>
    internal static bool Held(int n)
    {
        if (!File.Exists($"/tmp/.X{n}-lock")) return false;
        return LockHolder(n) is not { } pid || Directory.Exists($"/proc/{pid}");
    }

    /// <summary>The process id written in display <paramref name="n"/>'s lock, or none when it cannot be read.</summary>
    private static int? LockHolder(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var pid) ? pid : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>The value of DISPLAY for the game and for xdotool.</summary>
    public string Display { get; }

    /// <summary>True when a screen can be had: Xvfb is installed or a display is set.</summary>
    public static bool Available => FindOnPath("Xvfb") is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(dir, tool);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public Dictionary<string, string?> EnvironmentFor(string dataDir) => new()
    {
        ["DISPLAY"] = Display,
        ["WAYLAND_DISPLAY"] = null,
        ["RIFLEWORKS_DATA_DIR"] = dataDir,
        // The same drawing in every run: "auto" would choose by how busy the machine is. Tests of the
        // high preset ask for it with --quality, which wins.
        [Desktop.Window.QualityChoice.VARIABLE] = "low",
    };

    public void Dispose()
    {
        if (_xvfb is null) return;
        try
        {
            // Asked to stop, the server removes its lock and socket; killed outright it cannot.
            if (!_xvfb.HasExited && kill(_xvfb.Id, SIGTERM) == 0) _xvfb.WaitForExit(5000);
            if (!_xvfb.HasExited) _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}

[CollectionDefinition(NAME)]
public sealed class WindowCollection : ICollectionFixture<VirtualScreen>
{
    public const string NAME = "window";
}

/// <summary>A test that opens real windows; skipped, naming the package to install, when no screen can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] tools)
    {
        if (!VirtualScreen.Available) { Skip = "This window test " + VirtualScreen.MISSING; return; }
        foreach (var t in tools)
            if (VirtualScreen.FindOnPath(t) is null) { Skip = $"This window test needs {t}: install the {t} package (apt-get install -y {t})"; return; }
    }
}
