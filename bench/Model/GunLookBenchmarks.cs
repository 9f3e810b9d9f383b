using BenchmarkDotNet.Attributes;
using Database;

namespace Bench.Model;

/// <summary>
/// Saving and restoring the look of a 300-object gun: capture the tree, write the document into the
/// preference store, read it back and apply it. A third of the objects are painted renderers, the tree
/// is eleven levels deep so cut-off subtrees are written too. Baselines: the preference store writing
/// and reading the same document text alone.
/// </summary>
[MemoryDiagnoser]
public class GunLookBenchmarks
{
    private const string GUN = "Ar15-Bench";
    private const int OBJECTS = 300;

    private string _folder = null!;
    private GameHost _host = null!;
    private SaveAndRestore _state = null!;
    private string _document = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "rw-bench-model-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_folder);
        _host = new GameHost(new GameHostOptions { DataDirectory = _folder, Seed = 1 });

        var materials = new[] { "BluedSteel", "DesertTan", "Polymer", "Walnut" }.Select(n =>
        {
            var m = new Material(n);
            Resources.Register(m, n);
            return m;
        }).ToArray();
        var camos = new[] { "Woodland", "Tiger", "Digital" }.Select(n =>
        {
            var t = Texture2D.Solid(new Color(0.5f, 0.5f, 0.5f), n);
            Resources.Register(t, n);
            return t;
        }).ToArray();
        new GameObject("ResourceManager").AddComponent<ResourceManager>()
            .SetUp([new CamoSavePartFactory { name = "Camo" }], null, null, null);

        var root = new GameObject(GUN);
        var objects = new List<GameObject> { root };
        for (var i = 1; i < OBJECTS; i++)
        {
            // A broad base of parts (three deep), then chains of ten sub-parts hanging from it: up to fourteen levels.
            var parent = i < 60 ? objects[(i - 1) / 3] : i % 10 == 0 ? objects[i / 10 % 60] : objects[i - 1];
            var go = new GameObject("part" + i);
            go.transform.SetParent(parent.transform, false);
            objects.Add(go);
            if (i % 7 == 0) go.SetActive(false);
            if (i % 3 != 0) continue;
            go.AddComponent<MeshFilter>();
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = materials[i % materials.Length];
            var own = renderer.material!;
            own.SetColor("_CamoBlackTint", new Color(i / 300f, 0.25f, 0.5f));
            own.SetColor("_CamoRedTint", new Color(0.8f, i / 300f, 0.1f));
            own.SetTexture("_DetailTex1", i % 4 == 0 ? null : camos[i % camos.Length]);
        }
        _state = root.AddComponent<SaveAndRestore>();
        _state.Init();
        _state.Save();
        _document = SaveAndRestore.Prefs.GetString(SaveAndRestore.SAVE_OBJECT + GUN, "");
        if (!_document.Contains("$Child", StringComparison.Ordinal)) throw new InvalidOperationException("The bench gun is not deep enough to be cut.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>Captures the whole live gun and writes its document.</summary>
    [Benchmark]
    public void SaveGunLook() => _state.Save();

    /// <summary>Reads the stored document and applies it to the gun.</summary>
    [Benchmark]
    public void RestoreGunLook() => _state.LoadFromDataManager();

    /// <summary>Baseline: the preference store writing the same document text.</summary>
    [Benchmark(Baseline = true)]
    public void StoreWriteOnly() => PlayerPrefs.SetString(SaveAndRestore.SAVE_OBJECT + GUN, _document);

    /// <summary>Baseline: the preference store reading it back.</summary>
    [Benchmark]
    public int StoreReadOnly() => PlayerPrefs.GetString(SaveAndRestore.SAVE_OBJECT + GUN, "").Length;
}
