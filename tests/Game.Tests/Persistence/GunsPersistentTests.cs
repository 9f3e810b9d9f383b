/*
 * Exercises saving, replacing, removing, locking and loading gun builds through GunsPersistent,
 * against real files. A saved build has two parts: an entry in the list under SAVE_GUN_NAMES and a
 * look document under "save_object" plus the gun's id. Player builds keep these in DataManager and
 * PlayerPrefs, presets keep both in the AssetPrefs store. Tests take a live gun from a
 * GunSaveRegistry, act on it, and often restart so that the answers come from disk.
 * SaveAndRestore.Prefs is shared state that preset work redirects for a while, so many tests end
 * by checking that it is a SimplePrefs, the player's store, again.
 */
using Database;

namespace Game.Tests.Persistence;

/// <summary>Saved builds and presets through the registry, read back from the real data files and preference database.</summary>
public class GunsPersistentTests
{
    /// <summary>
    /// The list as stored after its last entry is removed: the key stays and holds an empty array.
    /// </summary>
    private static readonly string EmptyList = "{\"_gunSaveNames\":[]}";

    private static IEnumerable<string> Names(GunsPersistent.GunSaves saves) => saves.Select(s => s.name!);

    [Fact]
    public void Saving_a_build_on_a_fresh_device_writes_its_list_line_and_its_document_and_names_the_gun()
    {
        using var r = new GunSaveRegistry();
        var gun = r.Live("Ar15Template");
        // The template shows StockA, so a StockB seen after the restart can only have come from
        // the saved document.
        GunSaveRegistry.FitStockB(gun);

        GunsPersistent.SaveGun(gun, "Ar15", "My Gun");

        Assert.Equal("Ar15-My Gun", gun.gameObject.name);
        Assert.Equal(new GunSave("Ar15", "My Gun", false, false), gun.GunSave);
        // The data files may hold other keys, but the list must take up exactly one line.
        var line = Assert.Single(r.DataLines(), l => l.Key == GunsPersistent.SAVE_GUN_NAMES);
        Assert.Equal("""{"_gunSaveNames":[{"gunId":"Ar15","name":"My Gun","preset":false,"preLocked":false}]}""", line.Value);

        // Drops what the game holds in memory, so the checks below are answered from disk. The gun
        // made above belongs to the ended game, which is why a new one is loaded.
        r.Restart();
        Assert.True(PlayerPrefs.HasKey("save_objectAr15-My Gun"));
        Assert.Equal([new GunSave("Ar15", "My Gun", false, false)], GunsPersistent.GetAllSaveGuns());
        Assert.Equal(new GunSave("Ar15", "My Gun", false, false), GunsPersistent.GetGunSave("Ar15", "My Gun"));
        // Names are matched by case, and a miss gives a default GunSave rather than null.
        Assert.Equal(new GunSave(), GunsPersistent.GetGunSave("Ar15", "my gun"));
        var back = r.Live("My Gun");
        Assert.Equal("StockB", GunSaveRegistry.Stock(back));
        // The control case: a name without a document keeps the template's look.
        Assert.Equal("StockA", GunSaveRegistry.Stock(r.Live("Never Saved")));
    }

    [Fact]
    public void Replacing_a_build_moves_its_document_and_keeps_its_place_and_saving_a_name_again_replaces_it()
    {
        using var r = new GunSaveRegistry();
        var gun = r.Live("x");
        // All three documents are written before the stock is changed, so each holds StockA. Only
        // the replaced one may show StockB later.
        foreach (var name in new[] { "Alpha", "My Gun", "Omega" }) GunsPersistent.SaveGun(gun, "Ar15", name);
        GunSaveRegistry.FitStockB(gun);

        GunsPersistent.ReplaceGun(gun, "Ar15", "My Gun", "Desert");

        r.Restart();
        // Desert stands in the middle, where My Gun was; removing and appending would have given
        // Alpha, Omega, Desert.
        Assert.Equal(["Alpha", "Desert", "Omega"], Names(GunsPersistent.GetAllSaveGuns()));
        Assert.False(PlayerPrefs.HasKey("save_objectAr15-My Gun"));
        Assert.Equal("StockB", GunSaveRegistry.Stock(r.Live("Desert")));
        Assert.Equal("StockA", GunSaveRegistry.Stock(r.Live("Alpha")));

        var again = r.Live("Alpha");
        GunSaveRegistry.FitStockB(again);
        GunsPersistent.SaveGun(again, "Ar15", "Alpha");
        Assert.Equal(["Alpha", "Desert", "Omega"], Names(GunsPersistent.GetAllSaveGuns()));
        Assert.Equal("StockB", GunSaveRegistry.Stock(r.Live("Alpha")));
    }

    /// <summary>
    /// The document's key is made from the gun id and the name alone, so both entries lead to
    /// "Ar15-Two". The replace renames the entry for One in its place and overwrites the document
    /// that Two already had, which is why StockB is expected.
    /// </summary>
    [Fact]
    public void Replacing_a_build_under_the_name_of_another_leaves_two_entries_served_by_one_document()
    {
        using var r = new GunSaveRegistry();
        var gun = r.Live("x");
        GunsPersistent.SaveGun(gun, "Ar15", "One");
        GunsPersistent.SaveGun(gun, "Ar15", "Two");
        GunSaveRegistry.FitStockB(gun);
        GunsPersistent.ReplaceGun(gun, "Ar15", "One", "Two");

        Assert.Equal(["Two", "Two"], Names(GunsPersistent.GetAllSaveGuns()));
        Assert.Equal("StockB", GunSaveRegistry.Stock(r.Live("Two")));
    }

    [Fact]
    public void Removing_a_build_takes_its_entry_and_document_and_leaves_a_preset_of_the_same_name()
    {
        using var r = new GunSaveRegistry();
        var gun = r.Live("x");
        // The twins differ in store and in key: the preset's document is "Ar15-Twin-preset" in the
        // preset store, the build's is "Ar15-Twin" in PlayerPrefs.
        GunsPersistent.SaveGunPreset(gun, "Ar15", "Twin", false);
        GunsPersistent.SaveGun(gun, "Ar15", "Twin");
        GunsPersistent.SaveGun(gun, "Ar15", "Other");

        GunsPersistent.RemoveGun("Ar15", "Twin");

        Assert.Equal(["Other"], Names(GunsPersistent.GetAllSaveGuns()));
        Assert.False(PlayerPrefs.HasKey("save_objectAr15-Twin"));
        Assert.Equal([new GunSave("Ar15", "Twin", true, false)], GunsPersistent.GetAllPresetGuns());
        Assert.True(r.Presets.HasKey("save_objectAr15-Twin-preset"));
        // Looks at the stored line as well as the list the game returns, so an entry dropped only
        // in memory would be caught.
        Assert.Contains(r.DataLines(), l => l.Key == GunsPersistent.SAVE_GUN_NAMES && l.Value.Contains("Other") && !l.Value.Contains("Twin"));
    }

    [Fact]
    public void Preset_operations_use_the_preset_store_and_switch_back_to_the_player_store()
    {
        using var r = new GunSaveRegistry();
        var gun = r.Live("x");
        GunSaveRegistry.FitStockB(gun);

        GunsPersistent.SaveGunPreset(gun, "Ar15", "Desert Storm", true);
        Assert.IsType<SimplePrefs>(SaveAndRestore.Prefs);
        Assert.Equal("Ar15-Desert Storm-preset", gun.gameObject.name);
        Assert.True(r.Presets.HasKey("save_objectAr15-Desert Storm-preset"));
        Assert.False(PlayerPrefs.HasKey("save_objectAr15-Desert Storm-preset"));
        // No player build has been saved in this test, so the player's list must not exist at all;
        // a preset written to the wrong list would create it.
        Assert.False(DataManager.HasKey(GunsPersistent.SAVE_GUN_NAMES));

        GunsPersistent.ReplacePresetGun(gun, "Ar15", "Desert Storm", "Sand", false);
        // Sand is unlocked although Desert Storm was saved locked: the flag comes from the replace
        // call, not from the old entry.
        Assert.Equal([new GunSave("Ar15", "Sand", true, false)], GunsPersistent.GetAllPresetGuns());
        Assert.False(r.Presets.HasKey("save_objectAr15-Desert Storm-preset"));
        Assert.Equal(new GunSave("Ar15", "Sand", true, false), GunsPersistent.GetGunSavePreset("Ar15", "Sand"));
        Assert.Contains(r.Game.Host.Log.Lines(), l => l.Contains("\"Sand\""));

        GunsPersistent.RemovePresetGun("Ar15", "Sand");
        Assert.Empty(GunsPersistent.GetAllPresetGuns());
        Assert.Equal(EmptyList, r.Presets.GetString(GunsPersistent.SAVE_GUN_NAMES, ""));
        Assert.False(r.Presets.HasKey("save_objectAr15-Sand-preset"));
        Assert.IsType<SimplePrefs>(SaveAndRestore.Prefs);
    }

    /// <summary>
    /// Only the row with both flags set starts locked. A player's build marked preLocked does not
    /// count as locked, as the third row shows.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void A_preset_saved_locked_stays_locked_until_unlocked_and_nothing_else_is_ever_locked(bool preset, bool preLocked, bool lockedAtFirst)
    {
        using var r = new GunSaveRegistry();
        var save = new GunSave("Ar15", "Night", preset, preLocked);
        if (preset)
        {
            GunsPersistent.SaveGunPreset(r.Live("x"), "Ar15", "Night", preLocked);
            Assert.Equal([save], GunsPersistent.GetAllPresetGuns());
        }
        Assert.Equal(lockedAtFirst, GunsPersistent.IsGunLocked(save));

        GunsPersistent.UnLockGun(save);
        Assert.False(GunsPersistent.IsGunLocked(save));
        // The default of -1 tells an absent record from a stored 0. Unlocking a preset writes 0 to
        // PlayerPrefs, the player's own store, while unlocking a build writes nothing.
        Assert.Equal(preset ? 0 : -1, PlayerPrefs.GetInt("Locked-Ar15-Night-preset", -1));
        // The restart makes a new, empty preset store, but the lock check works from the save
        // passed in and the record in PlayerPrefs. With preLocked still true in that save, only
        // the record keeps the preset unlocked.
        r.Restart();
        Assert.False(GunsPersistent.IsGunLocked(save));
    }

    [Fact]
    public void A_gun_created_while_a_preset_initialises_reads_the_preset_store_and_the_next_one_the_player_store()
    {
        using var r = new GunSaveRegistry();
        var maker = r.Live("x");
        GunSaveRegistry.FitStockB(maker);
        GunsPersistent.SaveGunPreset(maker, "Ar15", "Same", false);
        Object.DestroyImmediate(maker.gameObject);

        var preset = GunsPersistent.GetGunFromSaved(new GunSave("Ar15", "Same", true, false))!;
        Assert.Equal(("Ar15-Same-preset", new GunSave("Ar15", "Same", true, false)), (preset.gameObject.name, preset.GunSave));
        // The gun reads its document while it initialises, some frames after this call returns, so
        // the preset store has to stay selected until then.
        Assert.Same(r.Presets, SaveAndRestore.Prefs);
        r.Game.StepUntil(() => preset.Initialized, 20, "preset initialised");
        Assert.Equal("StockB", GunSaveRegistry.Stock(preset));
        // One more frame is run after Initialized turns true, to let the switch back to the
        // player's store take place.
        r.Game.Step();
        Assert.IsType<SimplePrefs>(SaveAndRestore.Prefs);

        // The player's build of the same name has no document: it keeps the template's look.
        var build = r.Live("Same");
        Assert.Equal("StockA", GunSaveRegistry.Stock(build));
    }

    [Fact]
    public void A_preset_gun_that_goes_with_its_scene_before_it_is_ready_still_switches_back_to_the_player_store()
    {
        using var r = new GunSaveRegistry();
        r.Game.Host.Scenes.Register("Empty", _ => { });
        // The preset store is now selected on behalf of a gun that has not initialised.
        var preset = GunsPersistent.GetGunFromPreset("Ar15", "Unready")!;
        Assert.False(preset.Initialized);
        // Loading another scene destroys the gun, so it never becomes initialised. A switch back
        // that waited only for that would leave later player saves going to the preset store.
        SceneManager.LoadScene("Empty");
        r.Game.StepFrames(3);
        Assert.False(Object.IsAlive(preset));
        Assert.IsType<SimplePrefs>(SaveAndRestore.Prefs);
    }

    /// <summary>
    /// Each row pairs a transfer value with the name of the gun it should produce, or null for
    /// none. LoadSimulationData holds a GunSave but is not one itself, so it counts as a foreign
    /// value, just as null does.
    /// </summary>
    public static TheoryData<object?, string?> TransferValues => new()
    {
        { new GunSave("Ar15", "Handed", false, false), "Ar15-Handed" },
        { new GunSave("Ar15", "Handed", true, false), "Ar15-Handed-preset" },
        { new LoadSimulationData(new GunSave("Ar15", "Handed", false, false), null), null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(TransferValues))]
    public void The_scene_side_makers_build_the_transferred_save_and_nothing_from_another_value(object? transfer, string? gunName)
    {
        using var r = new GunSaveRegistry();
        // Must be set before the components are added: Unity runs Awake inside AddComponent on an
        // active object, and the guns are checked without a frame in between.
        PersistentManager.Instance.TransferObj = transfer;
        var holder = new GameObject("GunPoint");
        // A position away from the origin makes the localPosition check meaningful: a gun parented
        // but left at the world origin would show (-1,-2,-3) instead of zero.
        holder.transform.position = new Vector3(1, 2, 3);
        var loader = holder.AddComponent<LoadGun>();
        var level = new GameObject("Level").AddComponent<global::Build.LevelManager>();

        Assert.Equal(gunName, loader.Gun?.gameObject.name);
        Assert.Same(level, global::Build.LevelManager.Instance);
        if (gunName is null)
        {
            // Two components look at the transfer value, yet exactly one error mentioning GunSave
            // is expected.
            Assert.Single(r.Game.Errors, e => e.Contains("GunSave"));
            return;
        }
        Assert.Equal(gunName, level.Gun?.gameObject.name);
        Assert.Same(holder.transform, loader.Gun!.transform.parent);
        Assert.Equal(Vector3.Zero, loader.Gun.transform.localPosition);
        Assert.Equal("Ar15", level.ModelGun!.Id);
        r.Game.StepUntil(() => loader.Gun.Initialized && level.Gun!.Initialized, 20);
        r.Game.Step();
        Assert.IsType<SimplePrefs>(SaveAndRestore.Prefs);
    }

    [Fact]
    public void A_save_of_a_gun_the_catalogue_does_not_have_logs_it_and_makes_no_gun()
    {
        using var r = new GunSaveRegistry();
        Assert.Null(GunsPersistent.GetGunFromSaved(new GunSave("Nope", "Ghost", false, false)));
        // The preset path is tried too, because a failed load must not leave the preset store
        // selected.
        Assert.Null(GunsPersistent.GetGunFromSaved(new GunSave("Nope", "Ghost", true, false)));
        Assert.Contains("Gun Null Id:Nope name:Ghost", r.Game.Errors);
        Assert.IsType<SimplePrefs>(SaveAndRestore.Prefs);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hand_edited_look_that_switches_the_gun_itself_off_is_logged_and_the_gun_still_comes_up(bool preset)
    {
        using var r = new GunSaveRegistry();
        // The rest of the look still applies: the stock the document switches off goes off.
        var text = """{"name":"Ar15-Off","isEnabled":false,"children":[{"name":"Body","isEnabled":true,"children":[{"name":"Stocks","isEnabled":true,"children":[{"name":"StockA","isEnabled":false}]}]}]}""";
        IPrefs store = preset ? r.Presets : new SimplePrefs();
        // GetId gives "Ar15-Off" for a build and "Ar15-Off-preset" for a preset. The key alone
        // decides which gun gets the document; the name inside the text is the same in both cases.
        store.SetString(SaveAndRestore.SAVE_OBJECT + GunUtils.GetId("Ar15", "Off", preset), text);

        var gun = GunsPersistent.GetGunFromSaved(new GunSave("Ar15", "Off", preset, false))!;
        r.Game.StepUntil(() => gun.Initialized, 20, "gun initialised");

        // The document's flag for the root is overruled, since a gun that was switched off could
        // not finish initialising. The flags below the root are still applied, as the StockA check
        // shows.
        Assert.True(gun.gameObject.activeSelf);
        Assert.True(gun.GetComponent<GunBuilder>()!.Initialized);
        Assert.False(gun.transform.Find("Body/Stocks/StockA")!.gameObject.activeSelf);
        Assert.Contains(r.Game.Errors, e => e.Contains("switches the gun itself off"));
        r.Game.Step();
        Assert.IsType<SimplePrefs>(SaveAndRestore.Prefs);
    }

    /// <summary>
    /// The names carry quotes, path separators, a preset's ending, characters outside Latin and SQL
    /// punctuation. Each must come back unchanged from the list and find its own document.
    /// </summary>
    [Theory]
    [InlineData("Bob's \"best\"")]
    [InlineData("../../etc/passwd")]
    [InlineData(@"C:\guns\one")]
    [InlineData("A-B-preset")]
    [InlineData("Сайга 狙击 🔫")]
    [InlineData("'); DROP TABLE prefs; --")]
    public void Any_typed_name_is_only_part_of_a_key_and_a_json_string(string name)
    {
        using var r = new GunSaveRegistry();
        var gun = r.Live("x");
        GunSaveRegistry.FitStockB(gun);
        GunsPersistent.SaveGun(gun, "Ar15", name);
        // File names are taken before the restart and checked again after it, so a file that
        // exists only during one of the two runs is also seen. None may contain the gun id, which
        // shows that keys do not become file names.
        var filesBefore = Directory.GetFiles(r.Store.Path, "*", SearchOption.AllDirectories).Select(Path.GetFileName).Order().ToList();

        r.Restart();
        Assert.Equal([name], Names(GunsPersistent.GetAllSaveGuns()));
        Assert.True(PlayerPrefs.HasKey("save_objectAr15-" + name));
        Assert.Equal("StockB", GunSaveRegistry.Stock(r.Live(name)));
        Assert.DoesNotContain(Directory.GetFiles(r.Store.Path, "*", SearchOption.AllDirectories), f => Path.GetFileName(f).Contains("Ar15"));
        Assert.All(filesBefore, f => Assert.DoesNotContain("Ar15", f));
    }

    [Theory]
    [InlineData("save")]
    [InlineData("replace")]
    public void A_save_the_disk_refuses_changes_nothing_and_the_change_stays_unsaved(string how)
    {
        using var r = new GunSaveRegistry();
        var gun = r.Live("x");
        GunsPersistent.SaveGun(gun, "Ar15", "Kept");
        GunSaveRegistry.FitStockB(gun);
        // The later check that the gun is still dirty means something only if it was dirty before
        // the refused save.
        Assert.True(gun.GunBuilder!.dirty);

        // The data file's disk is full: the list of saved builds cannot be written.
        DataManager.instance.WrapFileStream = s => new Rifleworks.Testing.FailingStream(s, 10);
        Assert.Throws<IOException>(() =>
        {
            if (how == "save") GunsPersistent.SaveGun(gun, "Ar15", "Refused");
            else GunsPersistent.ReplaceGun(gun, "Ar15", "Kept", "Refused");
        });
        // The hook is removed before the checks, so that the restart below can write normally.
        DataManager.instance.WrapFileStream = null;

        // Nothing in the game's memory moved: the rifle keeps its name and its unsaved change, so the
        // building scene still says it is unsaved, and the saved build keeps its look.
        Assert.Equal("Ar15-Kept", gun.gameObject.name);
        Assert.True(gun.GunBuilder.dirty);
        Assert.Equal(["Kept"], Names(GunsPersistent.GetAllSaveGuns()));
        // A document without a list entry would be an orphan that no list shows, so the refused
        // name must have neither.
        Assert.False(PlayerPrefs.HasKey("save_objectAr15-Refused"));
        // Repeats the check from disk: the entry is still Kept and its document still holds
        // StockA, for a refused replace as well as a refused save.
        r.Restart();
        Assert.Equal(["Kept"], Names(GunsPersistent.GetAllSaveGuns()));
        Assert.Equal("StockA", GunSaveRegistry.Stock(r.Live("Kept")));
    }

    [Fact]
    public void An_unreadable_list_counts_as_empty_and_is_kept_aside_before_a_new_save_replaces_it()
    {
        using var r = new GunSaveRegistry();
        // A list cut off in the middle of an entry, as an interrupted write could leave it.
        DataManager.SetString(GunsPersistent.SAVE_GUN_NAMES, "{\"_gunSaveNames\":[{\"gunId\":");
        Assert.Empty(GunsPersistent.GetAllSaveGuns());
        Assert.Contains(r.Game.Errors, e => e.Contains("list of saved builds cannot be read"));

        GunsPersistent.SaveGun(r.Live("x"), "Ar15", "Fresh");

        r.Restart();
        Assert.Equal(["Fresh"], Names(GunsPersistent.GetAllSaveGuns()));
        // The damaged text is kept character for character under its own key and survives the
        // restart, so the new list does not destroy it.
        Assert.Equal("{\"_gunSaveNames\":[{\"gunId\":", DataManager.GetString(GunsPersistent.UNREADABLE_SAVE_GUN_NAMES, ""));
    }

    [Fact]
    public void Shipped_presets_change_only_in_authoring_mode_which_writes_the_asset_file_back()
    {
        // Declared before the player's registry, so it is disposed after it and the folder is
        // deleted only when that game has ended.
        using var folder = new TempAssetFolder();
        // The block ends the authoring game before the second one opens the same asset file.
        using (var authoring = new GunSaveRegistry(editor: true, presetFile: folder.File))
        {
            GunsPersistent.SaveGunPreset(authoring.Live("x"), "Ar15", "Shipped", true);
            Assert.Contains("Shipped", File.ReadAllText(folder.File));
            // Writing the asset back must leave no temporary or backup file beside it.
            Assert.DoesNotContain(Directory.GetFiles(folder.Path), f => f != folder.File);
        }

        using var player = new GunSaveRegistry(editor: false, presetFile: folder.File);
        var before = File.ReadAllText(folder.File);
        var gun = player.Live("x");
        // Counted after the gun is live, so errors from starting up are left out and each of the
        // three refused calls must add exactly one.
        var errors = player.Game.Errors.Count;

        GunsPersistent.SaveGunPreset(gun, "Ar15", "Sneaky", false);
        GunsPersistent.ReplacePresetGun(gun, "Ar15", "Shipped", "Renamed", false);
        GunsPersistent.RemovePresetGun("Ar15", "Shipped");

        Assert.Equal(3, player.Game.Errors.Count - errors);
        Assert.All(player.Game.Errors.Skip(errors), e => Assert.Contains("authoring mode (--editor)", e));
        Assert.Equal(before, File.ReadAllText(folder.File));
        Assert.Equal([new GunSave("Ar15", "Shipped", true, true)], GunsPersistent.GetAllPresetGuns());
        // A refused preset save must not rename the gun, which would otherwise be called
        // "Ar15-Sneaky-preset".
        Assert.Equal("Ar15-x", gun.gameObject.name);
        Assert.IsType<SimplePrefs>(SaveAndRestore.Prefs);
    }

    /// <summary>A folder holding one preset store asset file with an empty list.</summary>
    private sealed class TempAssetFolder : IDisposable
    {
        /// <summary>
        /// A new uniquely named directory per instance keeps tests that run side by side out of
        /// each other's asset file.
        /// </summary>
        public readonly string Path = Directory.CreateTempSubdirectory("rw-presets-").FullName;

        public TempAssetFolder() =>
            System.IO.File.WriteAllText(File, $"{{\"type\":\"{typeof(AssetPrefs).FullName}\",\"name\":\"{AssetPrefs.assetName}\",\"data\":{{\"_keyValues\":[]}}}}");

        /// <summary>
        /// Within this class Path means the field above, so the framework's Path class has to be
        /// written with its namespace.
        /// </summary>
        public string File => System.IO.Path.Combine(Path, AssetPrefs.assetName + ".json");

        public void Dispose()
        {
            // A directory that cannot be deleted is left behind, because a cleanup problem should
            // not fail a test that passed. Exceptions other than IOException still surface.
            try { Directory.Delete(Path, true); } catch (IOException) { }
        }
    }
}
