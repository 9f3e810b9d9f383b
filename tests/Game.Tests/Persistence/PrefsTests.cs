/*
 * Checks the small layers that keep settings: PrefManager and SimplePrefs over the key-value
 * stores, AssetPrefs over a scriptable asset, and the id counter of GlobalSaveAsset. Each test
 * opens its own StoreFolder before it touches the static classes. Values are often written through
 * one class and read through another, which pins the key names and the store behind them.
 * AssetPrefs also needs its asset loaded by AssetLibrary, and it writes its file in editor mode.
 */
using Database;

namespace Game.Tests.Persistence;

public class PrefsTests
{
    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    public void GetBool_is_true_only_for_a_stored_1(int? stored, bool def, bool expected)
    {
        using var store = new StoreFolder();
        // A null case leaves the key missing, and only then does the default count: a stored 0 or
        // 2 gives false even with a default of true.
        if (stored is int s) PlayerPrefs.SetInt("flag", s);
        Assert.Equal(expected, PrefManager.GetBool("flag", def));
        PrefManager.SetBool("set", true);
        Assert.Equal(1, PlayerPrefs.GetInt("set", 0));
        PrefManager.SetBool("set", false);
        // The fallback of 9 tells a stored 0 from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt("set", 9));
    }

    [Fact]
    public void Locks_live_in_the_key_value_store_and_an_item_never_unlocked_is_locked()
    {
        using var store = new StoreFolder();
        Assert.True(PrefManager.IsLocked("Ar15/Stock/A"));
        PrefManager.SetLocked("Ar15/Stock/A", false);
        Assert.False(PrefManager.IsLocked("Ar15/Stock/A"));
        // Unlocked is stored as 1 under "locked_" plus the item path, so the number means the
        // opposite of what the key suggests. A result of -1 would mean that nothing was written.
        Assert.Equal(1, DataManager.GetInt("locked_Ar15/Stock/A", -1));
        PrefManager.SetLocked("Ar15/Stock/A", true);
        Assert.True(PrefManager.IsLocked("Ar15/Stock/A"));
        Assert.False(PlayerPrefs.HasKey("locked_Ar15/Stock/A"));
    }

    [Fact]
    public void The_last_gun_name_is_stored_per_gun_and_defaults_to_the_callers_value()
    {
        using var store = new StoreFolder();
        Assert.Equal("Template", PrefManager.GetLastGunName("Ar15", "Template"));
        PrefManager.SetLastGunName("Ar15", "My Gun");
        Assert.Equal("My Gun", PlayerPrefs.GetString("LastGun-Ar15", ""));
        Assert.Equal("Template", PrefManager.GetLastGunName("Ar308", "Template"));
        // SimplePrefs and PrefManager work on the same store, so a key set through one is read
        // through the other.
        IPrefs simple = new SimplePrefs();
        simple.SetString("save_objectX", "{}");
        Assert.True(simple.HasKey("save_objectX"));
        Assert.Equal("{}", PrefManager.GetString("save_objectX", ""));
        simple.DeleteKey("save_objectX");
        Assert.Equal("d", simple.GetString("save_objectX", "d"));
    }

    [Fact]
    public void AssetPrefs_replaces_the_first_of_two_entries_and_deletes_both()
    {
        using var store = new StoreFolder();
        var prefs = ScriptableObject.CreateInstance<AssetPrefs>();
        // The K between the two k entries shows that keys are compared with case: it survives both
        // the write and the delete of k. The first match wins on reading, so k gives 1 and not 2.
        JsonUtility.FromJsonOverwrite("{\"_keyValues\":[{\"key\":\"k\",\"value\":\"1\"},{\"key\":\"K\",\"value\":\"x\"},{\"key\":\"k\",\"value\":\"2\"}]}", prefs);

        Assert.Equal("1", prefs.GetString("k", "d"));
        prefs.SetString("k", "new");
        Assert.Equal(new[] { "k=new", "K=x", "k=2" }, prefs.keyValues.Select(kv => kv.key + "=" + kv.value));
        prefs.SetString("added", "a");
        Assert.Equal("added", prefs.keyValues[^1].key);
        prefs.DeleteKey("k");
        Assert.Equal(new[] { "K", "added" }, prefs.keyValues.Select(kv => kv.key));
        Assert.False(prefs.HasKey("k"));
        Assert.Equal("d", prefs.GetString("k", "d"));
    }

    [Fact]
    public void AssetPrefs_Default_is_the_loaded_asset_and_authoring_writes_it_back_to_its_file()
    {
        using var store = new StoreFolder(editor: true);
        store.Restart();
        var assets = Path.Combine(store.Path, "assets");
        Directory.CreateDirectory(assets);
        var file = Path.Combine(assets, "ScriptablePrefs.json");
        File.WriteAllText(file, $"{{\"type\":\"{typeof(AssetPrefs).FullName}\",\"name\":\"ScriptablePrefs\",\"data\":{{\"_keyValues\":[]}}}}");
        // Default has nothing to fall back on: until the asset folder is loaded, reading it
        // throws.
        Assert.Throws<InvalidOperationException>(() => AssetPrefs.Default);
        Assert.True(AssetLibrary.LoadFolder(assets).Ok);

        Assert.Same(AssetPrefs.Default, AssetPrefs.Default);
        AssetPrefs.Default.SetString("save_guns", "{\"_gunSaveNames\":[]}");
        Assert.Contains("save_guns", File.ReadAllText(file));

        // The flag is changed before the restart, so the reloaded asset runs outside the editor.
        // The value then comes from the file written above, and the delete below must leave
        // save_guns in that file.
        store.Editor = false;
        store.Restart();
        AssetLibrary.LoadFolder(assets);
        Assert.Equal("{\"_gunSaveNames\":[]}", AssetPrefs.Default.GetString("save_guns", ""));
        AssetPrefs.Default.DeleteKey("save_guns");
        Assert.Contains("save_guns", File.ReadAllText(file));
    }

    [Fact]
    public void GlobalSaveAsset_hands_out_ids_after_1()
    {
        using var store = new StoreFolder();
        var g = ScriptableObject.CreateInstance<GlobalSaveAsset>();
        var s = ScriptableObject.CreateInstance<SaveAsset>();
        Assert.Equal(1, g.lastID);
        // The counter starts at 1 and moves on before it hands out a number, so the first id is 2
        // and the second call, inside the assertion, gives 3.
        s.id = g.GetNextID();
        Assert.Equal((2, 3), (s.id, g.GetNextID()));
        Assert.Equal("{\"_id\":2}", JsonUtility.ToJson(s));
    }
}
