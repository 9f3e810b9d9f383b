using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>What a run of the game's executable printed and how it ended.</summary>
internal sealed record GameRun(int ExitCode, string Output, string Errors)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}

/// <summary>
/// Starts the built game (the Rifleworks executable next to the tests) as a child process. Every run
/// has a time limit: a game that does not end in time is killed and the test fails, it never hangs.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    public static readonly TimeSpan DEFAULT_LIMIT = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly System.Text.StringBuilder _out = new(), _err = new();
    private readonly object _gate = new();

    private GameProcess(Process process)
    {
        _process = process;
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Rifleworks.dll");

    /// <summary>
    /// Starts the game; <paramref name="workingDirectory"/> is where relative paths of a script land (the
    /// test's folder by default); <paramref name="prefix"/> is a command that runs it (e.g. as another user);
    /// <paramref name="gameDll"/> runs a copy of the game from elsewhere (one another user can reach).
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, IDictionary<string, string?>? env = null, string? workingDirectory = null, IReadOnlyList<string>? prefix = null,
        string? gameDll = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(prefix is { Count: > 0 } ? prefix[0] : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        if (prefix is { Count: > 0 })
        {
            foreach (var a in prefix.Skip(1)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(dotnet);
        }
        psi.ArgumentList.Add(gameDll ?? GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        var p = new Process { StartInfo = psi };
        var gp = new GameProcess(p);
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (gp._gate) gp._out.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (gp._gate) gp._err.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return gp;
    }

    /// <summary>Runs the game to its end within <paramref name="limit"/>.</summary>
    public static GameRun Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, TimeSpan? limit = null, string? workingDirectory = null,
        IReadOnlyList<string>? prefix = null, string? gameDll = null)
    {
        using var p = Start(args, env, workingDirectory, prefix, gameDll);
        return p.WaitForExit(limit ?? DEFAULT_LIMIT);
    }

    public int Id => _process.Id;

    public string OutputSoFar { get { lock (_gate) return _out.ToString(); } }

    /// <summary>What the game has written to stderr so far (its error lines).</summary>
    public string ErrorsSoFar { get { lock (_gate) return _err.ToString(); } }

    /// <summary>Waits until stdout holds <paramref name="text"/>; false when the game ended or the time ran out first.</summary>
    public bool WaitForOutput(string text, TimeSpan limit)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < limit)
        {
            if (OutputSoFar.Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return OutputSoFar.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return false;
    }

    public GameRun WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            Kill();
            Assert.Fail($"The game did not end within {limit.TotalSeconds} s and was stopped.\n--- stdout\n{OutputSoFar}");
        }
        _process.WaitForExit();
        lock (_gate) return new GameRun(_process.ExitCode, _out.ToString(), _err.ToString());
    }

    private void Kill()
    {
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
