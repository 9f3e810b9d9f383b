using BenchmarkDotNet.Attributes;
using Content.Interface;
using Game.Ui;

namespace Bench.Shell;

/// <summary>
/// A scene change behind the loading panel against a direct load, stepped at 60 frames per second.
/// What a player waits for is game time, so <see cref="GlobalSetup"/> first prints the frames from the
/// request to a playable scene (swapped in, panel gone) over 200 seeds: the loader's timed minimum
/// (drawn per load) and the frames it adds beyond it. The benchmarks then time the engine work of one
/// whole change of each kind.
/// </summary>
[MemoryDiagnoser]
public class SceneSwapBenchmarks
{
    private const float DT = 1 / 60f;
    private GameHost _host = null!;
    private int _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = NewHost(1);
        var beyond = new List<int>();
        var direct = 0;
        for (var seed = 1; seed <= 200; seed++)
        {
            using var host = NewHost(seed);
            direct = Math.Max(direct, Direct(host, "B"));
            var frames = ThroughLoader(host, "A", out var loader);
            var timed = (int)Math.Ceiling(loader.ActivateAt * loader.MinTimeLoader / DT - 1e-4);
            beyond.Add(frames - timed - direct);
        }
        _host.MakeCurrent();
        Console.WriteLine($"// Scene change frames at 60 fps over 200 seeds: direct load {direct}; through the loader, beyond its timed minimum and the direct load: " +
            $"max {beyond.Max()}, min {beyond.Min()}, mean {beyond.Average():0.00}");
    }

    private static GameHost NewHost(int seed)
    {
        var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = Path.Combine(Path.GetTempPath(), "rw-bench-swap") });
        LoadingCanvas.Register();
        host.Scenes.Register("A", _ => new GameObject("Thing A"));
        host.Scenes.Register("B", _ => new GameObject("Thing B"));
        SceneManager.LoadScene("A");
        host.Step(DT);
        return host;
    }

    /// <summary>Frames from a plain load to the new scene being active.</summary>
    private static int Direct(GameHost host, string scene)
    {
        host.MakeCurrent();
        SceneManager.LoadScene(scene);
        var frames = 0;
        while (SceneManager.GetActiveScene().name != scene && frames < 600) { host.Step(DT); frames++; }
        return frames;
    }

    /// <summary>Frames from a load through the loader to the new scene being active with the panel gone.</summary>
    private static int ThroughLoader(GameHost host, string scene, out SceneLoader loader)
    {
        host.MakeCurrent();
        if (!SceneLoader.LoadScene(scene, SceneLoader.LOADING_TEXT, 0f)) throw new InvalidOperationException("The loader did not take the load.");
        loader = SceneLoader.instance;
        var frames = 0;
        while ((SceneManager.GetActiveScene().name != scene || loader.Loading is not null) && frames < 600) { host.Step(DT); frames++; }
        return frames;
    }

    [GlobalCleanup]
    public void TearDown() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "Direct scene load to active")]
    public int DirectLoad() => Direct(_host, (++_flip & 1) == 0 ? "A" : "B");

    [Benchmark(Description = "Scene change through the loader to playable")]
    public int Loader() => ThroughLoader(_host, (++_flip & 1) == 0 ? "A" : "B", out _);
}
