using System.Collections;
using BenchmarkDotNet.Attributes;

namespace Bench.Core;

public class Ticker : MonoBehaviour
{
    public int Ticks;
    protected override void Update() => Ticks++;
}

public class Part : MonoBehaviour
{
    public Part? next;
    public Transform? anchor;
    public List<int> values = new() { 1, 2, 3 };
    public string label = "part";
    public float weight = 1.5f;
}

/// <summary>
/// Costs of one frame of the engine loop and of copying a gun-sized template. Each benchmark has a
/// baseline measured in the same run: a plain loop doing the same work without the engine.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private GameHost _host = null!;
    private Ticker[] _plain = null!;

    [Params(10_000)]
    public int Count;

    [GlobalSetup(Targets = [nameof(UpdateFrame), nameof(PlainVirtualCalls)])]
    public void SetupUpdates()
    {
        _host = new GameHost(new GameHostOptions { Seed = 1 });
        var list = new List<Ticker>();
        for (var i = 0; i < Count; i++) list.Add(new GameObject("t" + i).AddComponent<Ticker>());
        _plain = list.ToArray();
        _host.Step(1 / 60f);
    }

    /// <summary>One frame of 10,000 active behaviours with an Update.</summary>
    [Benchmark]
    public void UpdateFrame() => _host.Step(1 / 60f);

    /// <summary>Baseline: the same 10,000 Update bodies called in a plain loop.</summary>
    [Benchmark(Baseline = true)]
    public void PlainVirtualCalls()
    {
        var a = _plain;
        for (var i = 0; i < a.Length; i++) a[i].Ticks++;
    }

    [GlobalSetup(Target = nameof(RoutineFrame))]
    public void SetupRoutines()
    {
        _host = new GameHost(new GameHostOptions { Seed = 1 });
        var owner = new GameObject("owner").AddComponent<Ticker>();
        owner.enabled = false;
        for (var i = 0; i < Count; i++) owner.StartCoroutine(Forever());
        _host.Step(1 / 60f);
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>One frame in which 10,000 routines each resume and wait for the next frame.</summary>
    [Benchmark]
    public void RoutineFrame() => _host.Step(1 / 60f);
}

[MemoryDiagnoser]
[InvocationCount(32, 1)]
public class CopyBenchmarks
{
    private GameHost _host = null!;
    private GameObject _template = null!;
    private readonly List<GameObject> _copies = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new GameHostOptions { Seed = 1 });
        _template = new GameObject("Gun");
        _template.SetActive(false);
        var outside = new GameObject("Outside").transform;
        Part? previous = null;
        var parents = new List<Transform> { _template.transform };
        for (var i = 0; i < 299; i++)
        {
            var go = new GameObject("part" + i);
            go.transform.SetParent(parents[i / 4], false);
            parents.Add(go.transform);
            var p = go.AddComponent<Part>();
            p.next = previous;
            p.anchor = i % 2 == 0 ? outside : go.transform;
            previous = p;
            go.AddComponent<MeshFilter>();
        }
        _template.AddComponent<Part>();
        _template.AddComponent<MeshFilter>();
    }

    /// <summary>Copies a template of 300 objects and 600 components (inactive, as gun templates are kept).</summary>
    [Benchmark]
    public GameObject CopyGunTemplate()
    {
        var copy = Object.Instantiate(_template);
        _copies.Add(copy);
        return copy;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        foreach (var c in _copies) Object.DestroyImmediate(c);
        _copies.Clear();
    }
}
