/*
 * Covers assets built on ScriptableObject: their creation callbacks, their lookup through
 * Resources, and their loading from and saving to JSON files through AssetLibrary. TunedSettings
 * is the asset type the tests share; its public fields are the stored data. The registry belongs
 * to the running TestGame, so each test opens a game before it creates or loads assets, and a new
 * game starts without the earlier ones.
 */
using Rifleworks.Testing;

namespace Platform.Tests.Storage;

public sealed class TunedSettings : ScriptableObject
{
    public int freePoints;
    public List<string> tabs = new();
    /// <summary>
    /// Records the order of callbacks. NonSerialized keeps it out of the asset's JSON.
    /// </summary>
    [NonSerialized] public List<string> calls = new();

    protected override void Awake() => calls.Add("Awake");
    protected override void OnEnable() => calls.Add("OnEnable");
}

public class AssetTests
{
    [Fact]
    public void CreateInstance_runs_awake_then_on_enable()
    {
        using var game = new TestGame();
        var s = ScriptableObject.CreateInstance<TunedSettings>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, s.calls);
        // A type that is not a ScriptableObject is refused with an exception.
        Assert.Throws<ArgumentException>(() => ScriptableObject.CreateInstance(typeof(string)));
    }

    [Fact]
    public void Resources_give_the_one_registered_instance_by_path_and_folder()
    {
        using var game = new TestGame();
        var a = ScriptableObject.CreateInstance<TunedSettings>();
        a.name = "GameSettings";
        var s1 = ScriptableObject.CreateInstance<TunedSettings>();
        var s2 = ScriptableObject.CreateInstance<TunedSettings>();
        // Without a path the asset is registered under its name, so the name has to be set first.
        Resources.Register(a);
        Resources.Register(s1, "Sheets/Icons/one");
        Resources.Register(s2, "Sheets/Icons/two");
        Assert.Same(a, Resources.Load<TunedSettings>("GameSettings"));
        Assert.Same(a, Resources.Load<Object>("GameSettings"));
        // Paths are case-sensitive.
        Assert.Null(Resources.Load<TunedSettings>("gamesettings"));
        Assert.Equal(new[] { s1, s2 }, Resources.LoadAll<TunedSettings>("Sheets/Icons"));
        // A folder matches by whole path segments: "Sheets/Ico" is only the beginning of
        // "Sheets/Icons" and finds nothing.
        Assert.Empty(Resources.LoadAll<TunedSettings>("Sheets/Ico"));
        Assert.Equal(3, Resources.LoadAll<TunedSettings>("").Length);
        // Destroying an asset also ends its lookup by path.
        Object.DestroyImmediate(a);
        Assert.Null(Resources.Load<TunedSettings>("GameSettings"));
        // The second game has its own registry and does not see what the first one registered.
        using var other = new TestGame();
        Assert.Null(Resources.Load<TunedSettings>("Sheets/Icons/one"));
    }

    [Fact]
    public void The_asset_folder_loads_every_good_file_and_names_each_bad_one()
    {
        using var temp = new TempFolder("rw-storage-");
        Directory.CreateDirectory(temp.File("sub"));
        var type = typeof(TunedSettings).FullName;
        File.WriteAllText(temp.File("GameSettings.json"), $"{{\"type\":\"{type}\",\"name\":\"GameSettings\",\"data\":{{\"freePoints\":250,\"tabs\":[\"a\",\"b\"]}}}}");
        File.WriteAllText(temp.File("sub/Other.json"), $"{{\"type\":\"{type}\",\"data\":{{}}}}");
        // Three ways to fail: text cut off in the middle, a type name that does not resolve, and a
        // string where freePoints needs a number.
        File.WriteAllText(temp.File("broken.json"), $"{{\"type\":\"{type}\",\"data\":{{\"freePoints\":");
        File.WriteAllText(temp.File("unknown.json"), "{\"type\":\"No.Such.Type\",\"data\":{}}");
        File.WriteAllText(temp.File("wrong.json"), $"{{\"type\":\"{type}\",\"data\":{{\"freePoints\":\"lots\"}}}}");
        using var game = new TestGame();

        var report = AssetLibrary.LoadFolder(temp.Path);

        Assert.Equal(2, report.Loaded.Count);
        // The failures are compared in order, here alphabetical by file name; the index 1 below
        // relies on that to reach unknown.json.
        Assert.Equal(new[] { "broken.json", "unknown.json", "wrong.json" }, report.Failures.Select(f => Path.GetFileName(f.File)));
        Assert.Contains("No.Such.Type", report.Failures[1].Reason);
        // Each bad file also logs one error, besides its entry in the report.
        Assert.Equal(3, game.Errors.Count(e => e.Contains("could not be loaded")));
        var settings = Resources.Load<TunedSettings>("GameSettings")!;
        Assert.Equal((250, "b"), (settings.freePoints, settings.tabs[1]));
        // Other.json has no name of its own, so it is found by its path relative to the folder,
        // without the extension.
        Assert.NotNull(Resources.Load<TunedSettings>("sub/Other"));
    }

    [Fact]
    public void In_authoring_mode_an_asset_is_written_back_to_its_file_and_reads_the_same()
    {
        using var temp = new TempFolder("rw-storage-");
        var file = temp.File("GameSettings.json");
        File.WriteAllText(file, $"{{\"type\":\"{typeof(TunedSettings).FullName}\",\"data\":{{\"freePoints\":1}}}}");
        // The first game runs in editor mode, which Save needs. It is disposed before the second
        // one starts, so the second can only get its values from the file.
        using (var game = new TestGame(temp.Options(editor: true)))
        {
            AssetLibrary.LoadFolder(temp.Path);
            var s = Resources.Load<TunedSettings>("GameSettings")!;
            s.freePoints = 99;
            s.tabs.Add("ü");
            AssetLibrary.Save(s);
        }
        // A single file in the folder shows that saving replaced the asset and left no temporary
        // file beside it.
        Assert.Single(Directory.GetFiles(temp.Path));
        Assert.Contains("\n    \"data\": {", File.ReadAllText(file));
        using (var game = new TestGame(temp.Options()))
        {
            Assert.True(AssetLibrary.LoadFolder(temp.Path).Ok);
            var s = Resources.Load<TunedSettings>("GameSettings")!;
            Assert.Equal((99, "ü"), (s.freePoints, s.tabs[0]));
            // Outside authoring mode Save throws, while SaveIfAuthoring reports false and lets the
            // caller go on.
            Assert.Throws<InvalidOperationException>(() => AssetLibrary.Save(s));
            Assert.False(AssetLibrary.SaveIfAuthoring(s));
        }
    }
}
