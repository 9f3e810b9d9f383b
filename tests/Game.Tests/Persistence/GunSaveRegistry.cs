using Database;
using Game.Tests.Model;
using Rifleworks.Testing;

namespace Game.Tests.Persistence;

/// <summary>
/// A data folder with a game on it whose gun catalogue holds the small test gun as "Ar15", and a preset
/// store asset. The catalogue and the preset store are made again after every restart.
/// </summary>
internal sealed class GunSaveRegistry : IDisposable
{
    public readonly StoreFolder Store;
    public GunFixture Template = null!;
    public AssetPrefs Presets = null!;

    public GunSaveRegistry(bool editor = false, string? presetFile = null)
    {
        Store = new StoreFolder(editor);
        PresetFile = presetFile;
        SetUpRun();
    }

    /// <summary>When set, the preset store is loaded from this asset file (as the shipped one is) instead of made in memory.</summary>
    public string? PresetFile { get; }

    public TestGame Game => Store.Game;

    /// <summary>Ends the game and starts a new one on the same folder, reading everything back from disk.</summary>
    public void Restart()
    {
        Store.Restart();
        SetUpRun();
    }

    private void SetUpRun()
    {
        var holder = new GameObject("Templates");
        holder.SetActive(false);
        Object.DontDestroyOnLoad(holder);
        Template = GunFixture.Build(GunFixture.MakeShared(), "Ar15Template");
        Template.Root.transform.SetParent(holder.transform, false);
        var guns = TestAssets.Add("Guns", new global::Model.Guns());
        guns.SetGuns([new global::Model.Gun(global::Model.Gun.CommonGunIds.Ar15, Template.Gun, "AR-15", [])]);
        if (PresetFile is null)
        {
            Presets = TestAssets.Add(AssetPrefs.assetName, ScriptableObject.CreateInstance<AssetPrefs>());
        }
        else
        {
            Assert.True(AssetLibrary.LoadFolder(Path.GetDirectoryName(PresetFile)!).Ok);
            Presets = AssetPrefs.Default;
        }
    }

    /// <summary>A live gun of a saved build, initialised.</summary>
    public Gun Live(string name)
    {
        var gun = GunsPersistent.GetGunFromSaved("Ar15", name)!;
        Game.StepUntil(() => gun.Initialized, 20, "gun initialised");
        return gun;
    }

    /// <summary>The stock builder of a live gun, for changing its look.</summary>
    public static GoTypePartBuilder Stocks(Gun gun) => gun.transform.Find("Body/Stocks")!.GetComponent<GoTypePartBuilder>()!;

    /// <summary>Which stock is shown: "StockA" or "StockB".</summary>
    public static string Stock(Gun gun) => gun.transform.Find("Body/Stocks/StockA")!.gameObject.activeSelf ? "StockA" : "StockB";

    /// <summary>Fits the second stock and commits it, so the look differs from the template's.</summary>
    public static void FitStockB(Gun gun)
    {
        var stocks = Stocks(gun);
        Assert.True(stocks.SelectItem(gun.transform.Find("Body/Stocks/StockB")!.GetComponent<BuildItemGoType>()!.Id));
        stocks.CommitSelection();
    }

    /// <summary>The entries of the data files in file order: key and value of every line.</summary>
    public List<(string Key, string Value)> DataLines()
    {
        var lines = new List<(string, string)>();
        for (var n = 0; File.Exists(Store.DataFile(n)); n++)
            foreach (var line in File.ReadAllLines(Store.DataFile(n)))
            {
                var kv = JsonUtility.FromJson<DataManager.KeyValue>(line);
                lines.Add((kv.key, kv.value));
            }
        return lines;
    }

    public void Dispose() => Store.Dispose();
}
