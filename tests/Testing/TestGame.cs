namespace Rifleworks.Testing;

/// <summary>
/// A fresh headless host for one test, stepped with a fixed frame time so timings can be asserted
/// exactly. Dispose it at the end of the test (use `using var game = new TestGame();`).
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float DEFAULT_DT = 1f / 60f;

    public TestGame(GameHostOptions? options = null, float dt = DEFAULT_DT)
    {
        Dt = dt;
        options ??= new GameHostOptions { Seed = 1234 };
        if (options.DataDirectory is null)
        {
            // A test never touches the player's own data folder: without a folder of its own it gets
            // a fresh temporary one, removed with the game.
            _ownFolder = Path.Combine(Path.GetTempPath(), "rw-test-" + Guid.NewGuid().ToString("N")[..12]);
            options = options with { DataDirectory = _ownFolder };
        }
        Host = new GameHost(options);
    }

    private readonly string? _ownFolder;

    public GameHost Host { get; }

    /// <summary>Frame time used by <see cref="Step()"/> and <see cref="StepFrames"/>.</summary>
    public float Dt { get; set; }

    public void Step() => Host.Step(Dt);

    public void Step(float dt) => Host.Step(dt);

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Host.Step(Dt);
    }

    /// <summary>Steps until the seconds of game time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var until = Host.Time.time + seconds - Dt * 0.01f;
        var guard = (int)Math.Ceiling(seconds / Dt) + 2;
        while (Host.Time.time < until && guard-- > 0) Host.Step(Dt);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/> frames (never on wall-clock time).</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Host.Step(Dt);
        }
        if (condition()) return maxFrames;
        throw new Xunit.Sdk.XunitException($"Condition {(what is null ? "" : $"'{what}' ")}did not hold within {maxFrames} frames. Log errors: {string.Join(" | ", Host.Log.Errors.Take(5))}");
    }

    /// <summary>Error lines logged so far.</summary>
    public IReadOnlyList<string> Errors => Host.Log.Errors.ToList();

    public void Dispose()
    {
        Host.Dispose();
        if (_ownFolder is null) return;
        try { Directory.Delete(_ownFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
