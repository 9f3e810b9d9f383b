/*
 * Checks the save panel of the build screen and its counterpart for presets. A save takes the
 * typed name and the slot, writes the list of guns and the look of the build under separate keys,
 * and then renames the rifle on the stand; the tests read both stores to see that they agree.
 * Refusals by a taken name or a failing disk must leave the stores, the slots and the unsaved mark
 * as they were. The rest covers the Escape and back keys, odd content in the stored list, and when
 * the firing range and the way out are open.
 */
using Database;
using Game.Tests.Persistence;
using Game.Ui;
using Rifleworks.Testing;

namespace Game.Tests.Ui.Build;

public class SaveScreenTests
{
    private static void SaveInto(TestGame game, BuildScreen s, int slot, string name)
    {
        // The call switches between shown and hidden, so it is made only when the panel is closed;
        // otherwise it would close it. The name is typed after that, because showing the panel
        // refills the fields from the store.
        if (!s.Save.IsShowing) s.Save.ShowAndHideSavePanel();
        s.Save.Tiles[slot].NameField!.text = name;
        s.Save.Tiles[slot].OnClickSave();
        game.Step();
    }

    /// <summary>Equips the second stock through its tile panel and steps back, leaving an unsaved change.</summary>
    private static void FitTheSecondStock(TestGame game, BuildScreen s)
    {
        s.Open(game, s.Stocks);
        s.Centre(game, 1);
        // Centring only moves the strip; the tap on the centred tile is what fits stock 1 and
        // makes the builder dirty.
        s.TapCentred(game);
        s.Ui.GoBack();
        game.StepFrames(3);
    }

    /// <summary>
    /// Names in the order of the stored list, whatever rifle they belong to, so a changed place
    /// shows up as well as a missing entry.
    /// </summary>
    private static string[] Names() => GunsPersistent.GetAllSaveGuns().Select(g => g.name!).ToArray();

    [Fact]
    public void Saving_an_empty_slot_makes_a_build_under_the_trimmed_name_and_closes_the_panel()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);
        FitTheSecondStock(game, s);

        SaveInto(game, s, 0, "  Desert Fox ");
        // The two flags are false because this is a player's build: neither a preset nor locked.
        // The spaces around the typed name are gone.
        Assert.Equal([new GunSave("Ar15", "Desert Fox", false, false)], GunsPersistent.GetAllSaveGuns());
        Assert.Equal("Ar15-Desert Fox", s.Gun.gameObject.name);
        // The list entry alone would not be enough to rebuild the rifle; its look is stored under
        // a key of its own with the same trimmed name.
        Assert.True(PlayerPrefs.HasKey(SaveAndRestore.SAVE_OBJECT + "Ar15-Desert Fox"));
        Assert.Equal("Desert Fox", PrefManager.GetLastGunName("Ar15", ""));
        Assert.Equal("Desert Fox", s.Save.Tiles[0].NameField!.text);
        Assert.False(s.Save.IsShowing);
        Assert.False(s.Builder.dirty);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_name_saves_nothing_and_keeps_the_panel_open(string name)
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);
        // A name of blanks is trimmed to nothing and is treated like an empty one.
        SaveInto(game, s, 0, name);
        Assert.Empty(GunsPersistent.GetAllSaveGuns());
        Assert.True(s.Save.IsShowing);
        // The rifle keeps the name it was opened with, so the refusal comes before anything is
        // renamed.
        Assert.Equal("Ar15-Test", s.Gun.gameObject.name);
    }

    [Fact]
    public void A_save_or_delete_the_disk_refuses_is_told_in_the_dialog_and_changes_nothing()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);
        // Saved while the disk still works, so that there is a build whose deletion can be refused
        // later.
        SaveInto(game, s, 0, "Alpha");
        FitTheSecondStock(game, s);
        Assert.True(s.Builder.dirty);

        // The data file's disk is full.
        DataManager.instance.WrapFileStream = st => new FailingStream(st, 10);
        SaveInto(game, s, 1, "Bravo");
        Assert.True(s.Dialog.Showing);
        Assert.Equal(SavePanel.REFUSED_TITLE, s.Dialog.MViewModel!.Title);
        Assert.Contains("\"Bravo\" could not be saved", s.Dialog.MViewModel.Message);
        // The panel and the name typed stay for another try; the change is still unsaved, so the range waits.
        Assert.True(s.Save.IsShowing);
        Assert.Equal("Bravo", s.Save.Tiles[1].NameField!.text);
        // The typed name is only text in the field. The slot itself holds no build, as the list
        // was not written.
        Assert.True(s.Save.Tiles[1].IsEmpty);
        Assert.True(s.Builder.dirty);
        Assert.False(s.Simulate.interactable);
        // The first message is put away so that the next one is known to come from the delete.
        s.Dialog.Hide(false, null);
        s.Save.Tiles[0].OnClickDelete();
        game.Step();
        Assert.Contains("\"Alpha\" could not be deleted", s.Dialog.MViewModel.Message);
        Assert.Equal("Alpha", s.Save.Tiles[0].GunSave.name);
        Assert.Equal(["Alpha"], Names());
        // The look must survive a refused delete along with the list entry; otherwise the list
        // would name a build that cannot be restored.
        Assert.True(PlayerPrefs.HasKey(SaveAndRestore.SAVE_OBJECT + "Ar15-Alpha"));

        DataManager.instance.WrapFileStream = null;
        s.Dialog.Hide(false, null);
        // The same slot and name work once the disk accepts writes again, so the failed try has
        // left nothing behind that blocks the name.
        SaveInto(game, s, 1, "Bravo");
        Assert.Equal(["Alpha", "Bravo"], Names());
        Assert.False(s.Builder.dirty);
    }

    [Fact]
    public void Saving_a_filled_slot_under_a_new_name_replaces_that_build_in_its_place()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);
        SaveInto(game, s, 0, "Alpha");
        SaveInto(game, s, 1, "Bravo");
        SaveInto(game, s, 0, "Charlie");
        // Charlie stands where Alpha was and is not added at the end, so the slots keep their
        // order.
        Assert.Equal(["Charlie", "Bravo"], Names());
        // The look stored under the old name has to go as well, or it would stay behind without an
        // entry in the list.
        Assert.False(PlayerPrefs.HasKey(SaveAndRestore.SAVE_OBJECT + "Ar15-Alpha"));
        Assert.True(PlayerPrefs.HasKey(SaveAndRestore.SAVE_OBJECT + "Ar15-Charlie"));
        Assert.Equal("Charlie", s.Save.Tiles[0].GunSave.name);
    }

    [Theory]
    [InlineData(2)] // a new build in an empty slot
    [InlineData(0)] // renaming a filled slot
    public void A_name_another_build_already_has_is_refused_and_both_builds_stay(int slot)
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);
        SaveInto(game, s, 0, "Alpha");
        SaveInto(game, s, 1, "Bravo");
        // Taken before the stock is changed. A refused save must leave this text as it is, and the
        // accepted one at the end must alter it.
        var bravoLook = PlayerPrefs.GetString(SaveAndRestore.SAVE_OBJECT + "Ar15-Bravo");
        FitTheSecondStock(game, s);

        SaveInto(game, s, slot, "Bravo");
        Assert.True(s.Dialog.Showing);
        Assert.Equal(SavePanel.REFUSED_TITLE, s.Dialog.MViewModel!.Title);
        Assert.Contains("already called \"Bravo\"", s.Dialog.MViewModel.Message);
        Assert.Equal(["Alpha", "Bravo"], Names());
        Assert.Equal(bravoLook, PlayerPrefs.GetString(SaveAndRestore.SAVE_OBJECT + "Ar15-Bravo"));
        Assert.True(s.Save.IsShowing);
        Assert.True(s.Builder.dirty);
        // The slot still holds what it held before: Alpha in the filled one, and no name in the
        // empty one, where null is read as an empty text.
        Assert.Equal(slot == 0 ? "Alpha" : "", s.Save.Tiles[slot].GunSave.name ?? "");

        // Saving a slot again under its own name still replaces that build.
        s.Dialog.Hide(false, null);
        // Slot 1 is Bravo's own, so its name does not count as taken.
        SaveInto(game, s, 1, "Bravo");
        Assert.False(s.Dialog.Showing);
        Assert.Equal(["Alpha", "Bravo"], Names());
        Assert.False(s.Builder.dirty);
        Assert.NotEqual(bravoLook, PlayerPrefs.GetString(SaveAndRestore.SAVE_OBJECT + "Ar15-Bravo"));
    }

    [Fact]
    public void Delete_clears_the_slot_and_its_build_and_an_empty_slot_deletes_nothing()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);
        SaveInto(game, s, 0, "Alpha");
        SaveInto(game, s, 1, "Bravo");
        // A successful save closes the panel, so it is opened again before the tiles are used.
        s.Save.ShowAndHideSavePanel();

        s.Save.Tiles[2].OnClickDelete();
        Assert.Equal(["Alpha", "Bravo"], Names());
        Assert.Equal("Bravo", PrefManager.GetLastGunName("Ar15", ""));
        s.Save.Tiles[0].OnClickDelete();
        Assert.Equal(["Bravo"], Names());
        Assert.False(PlayerPrefs.HasKey(SaveAndRestore.SAVE_OBJECT + "Ar15-Alpha"));
        // Deleting another build leaves the one the chooser reopens; deleting that one makes it open a fresh rifle.
        Assert.Equal("Bravo", PrefManager.GetLastGunName("Ar15", ""));
        s.Save.Tiles[1].OnClickDelete();
        Assert.Empty(Names());
        // The default comes back, which shows that the stored name was removed and not just
        // emptied.
        Assert.Equal("none", PrefManager.GetLastGunName("Ar15", "none"));
        Assert.Equal("", s.Save.Tiles[0].NameField!.text);
        Assert.True(s.Save.Tiles[0].IsEmpty);
        // Unlike a save, a delete leaves the panel open.
        Assert.True(s.Save.IsShowing);
    }

    [Fact]
    public void With_more_saves_than_slots_the_first_ones_of_this_gun_fill_the_slots_in_order()
    {
        using var store = new StoreFolder();
        var list = Enumerable.Range(0, 7).Select(i => new GunSave("Ar15", "B" + i, false, false)).ToList();
        // Puts a gun of another rifle second in the list. It must take no slot, so B1 still lands
        // in the second one.
        list.Insert(1, new GunSave("Ar308", "Other", false, false));
        // Written before the screen is opened, since the slots are filled from the stored list at
        // that point.
        DataManager.SetString(GunsPersistent.SAVE_GUN_NAMES, JsonUtility.ToJson(new GunsPersistent.GunSaves(list)));
        var s = BuildScreen.Open(store.Game, slots: 5);
        // Five slots take B0 to B4, while B5 and B6 find no room.
        Assert.Equal(["B0", "B1", "B2", "B3", "B4"], s.Save.Tiles.Select(t => t.NameField!.text));
    }

    [Fact]
    public void Entries_of_a_hand_edited_list_without_a_name_or_repeating_one_take_no_slot_and_stay_in_the_list()
    {
        using var store = new StoreFolder();
        // Six entries, of which two get a slot: the first Alpha and Bravo. The entry without a
        // name, the repeated Alpha, the blank name and the preset are passed over.
        GunSave[] list =
        [
            new("Ar15", "Alpha", false, false), new("Ar15", null, false, false), new("Ar15", "Alpha", false, false),
            new("Ar15", "  ", false, false), new("Ar15", "Bravo", false, false), new("Ar15", "Preset", true, false),
        ];
        DataManager.SetString(GunsPersistent.SAVE_GUN_NAMES, JsonUtility.ToJson(new GunsPersistent.GunSaves(list)));
        var s = BuildScreen.Open(store.Game, slots: 5);
        Assert.Equal(["Alpha", "Bravo", "", "", ""], s.Save.Tiles.Select(t => t.NameField!.text));

        // A new build goes into the first free slot; nothing of the list is dropped.
        SaveInto(store.Game, s, 2, "Charlie");
        // The new build is added at the end of the list although it was typed into slot 2, since a
        // slot number is not an index into this list. The six entries already there stay, and null
        // is shown here as an empty text.
        Assert.Equal(["Alpha", "", "Alpha", "  ", "Bravo", "Preset", "Charlie"], GunsPersistent.GetAllSaveGuns().Select(g => g.name ?? ""));
        Assert.Equal("Charlie", s.Gun.GunSave.name);
    }

    [Fact]
    public void Over_an_unreadable_save_list_the_save_goes_ahead_and_the_old_text_is_kept_aside()
    {
        using var store = new StoreFolder();
        // Text that cannot be parsed as JSON, put in place before the screen reads it.
        DataManager.SetString(GunsPersistent.SAVE_GUN_NAMES, "{not json");
        var s = BuildScreen.Open(store.Game);
        Assert.All(s.Save.Tiles, t => Assert.True(t.IsEmpty));
        SaveInto(store.Game, s, 0, "Alpha");
        Assert.Equal(["Alpha"], Names());
        // The broken text is copied to a key of its own before the new list overwrites it, so its
        // content is not lost.
        Assert.Equal("{not json", DataManager.GetString(GunsPersistent.UNREADABLE_SAVE_GUN_NAMES, ""));
    }

    [Fact]
    public void Escape_while_typing_a_name_leaves_the_field_and_keeps_the_panel_and_the_name()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);
        s.Ui.OnClickSave();
        game.StepSeconds(0.5f);
        var field = s.Save.Tiles[0].NameField!;
        field.ActivateInputField();
        // The field takes the focus at a step, and typing reaches it only after that.
        game.Step();
        Assert.True(field.isFocused);
        game.Type("Abc");
        game.Step();

        game.Key(KeyCode.Escape);
        game.StepSeconds(0.5f);
        Assert.False(field.isFocused);
        // One press of Escape has a single effect: it is used up by the field and does not reach
        // the panel.
        Assert.True(s.Save.IsShowing);
        Assert.Equal("Abc", field.text);

        // With the field left, the next Escape closes the panel.
        game.Key(KeyCode.Escape);
        game.StepSeconds(0.5f);
        Assert.False(s.Save.IsShowing);
    }

    [Fact]
    public void A_name_typed_but_not_saved_is_gone_when_the_card_opens_again_and_each_slot_reads_what_is_stored()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);
        SaveInto(game, s, 0, "Alpha");
        s.Save.ShowAndHideSavePanel();
        s.Save.Tiles[0].NameField!.text = "Alpha Two";
        s.Save.Tiles[1].NameField!.text = "Bravo";
        // Closes the panel through the same switch, without saving either of the two names.
        s.Save.ShowAndHideSavePanel();
        game.StepSeconds(0.5f);
        Assert.False(s.Save.IsShowing);

        s.Save.ShowAndHideSavePanel();
        // Opening reads the store again: slot 0 returns from "Alpha Two" to "Alpha", and the
        // "Bravo" typed into slot 1 is gone.
        Assert.Equal(["Alpha", "", "", "", ""], s.Save.Tiles.Select(t => t.NameField!.text));
        Assert.Equal(["Alpha"], Names());
    }

    [Fact]
    public void Escape_closes_the_open_save_panel_and_nothing_else()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        // The chooser is registered as an empty scene, so that leaving the build screen has
        // somewhere to go.
        game.Host.Scenes.Register(SceneNames.CHOOSER, _ => { });
        var s = BuildScreen.Open(game);
        var scene = SceneManager.GetActiveScene().name;
        s.Ui.OnClickSave();
        game.Step();
        Assert.True(s.Save.IsShowing);
        game.Key(KeyCode.Escape);
        game.StepSeconds(0.5f);
        Assert.False(s.Save.IsShowing);
        // The slots must be inactive with the panel, or they could still be clicked while it is
        // out of sight.
        Assert.False(s.Save.Tiles[0].gameObject.activeInHierarchy);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);

        // Through the screen's back key the open panel closes first, and only then does back leave.
        s.Ui.OnClickSave();
        // Pressed with no step in between, so the panel must count as open from the moment it is
        // asked for.
        s.Ui.OnBackKey();
        game.StepFrames(2);
        Assert.False(s.Save.IsShowing);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        s.Ui.OnBackKey();
        game.StepFrames(2);
        Assert.Equal(SceneNames.CHOOSER, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Deleting_the_build_on_the_stand_keeps_the_range_shut_until_the_rifle_is_saved_again()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);
        SaveInto(game, s, 0, "Alpha");
        // The latest save gives the rifle on the stand its name, so it is Bravo from here on and
        // Alpha is just another stored build.
        SaveInto(game, s, 1, "Bravo");
        // The range button follows the saved state at a step, which is why a step comes before
        // each look at it.
        game.Step();
        Assert.True(s.Simulate.interactable);

        // Another slot's build goes: the rifle on the stand is still stored.
        s.Save.ShowAndHideSavePanel();
        s.Save.Tiles[0].OnClickDelete();
        game.Step();
        Assert.True(s.Simulate.interactable);

        // Its own build goes: the range would fire a rifle that is no longer stored.
        s.Save.Tiles[1].OnClickDelete();
        game.Step();
        Assert.False(s.Simulate.interactable);

        // Saving the rifle under a new name, in the slot that Alpha left free, stores it again and
        // opens the range.
        SaveInto(game, s, 0, "Charlie");
        game.Step();
        Assert.True(s.Simulate.interactable);
        Assert.Equal("Charlie", s.Gun.GunSave.name);
    }

    [Fact]
    public void Leaving_with_unsaved_changes_asks_first_and_no_keeps_the_rifle_on_the_stand()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        game.Host.Scenes.Register(SceneNames.CHOOSER, _ => { });
        var s = BuildScreen.Open(game);
        var scene = SceneManager.GetActiveScene().name;
        // Without a change the back key would leave at once and no question would come up.
        FitTheSecondStock(game, s);
        Assert.True(s.Builder.dirty);

        s.Ui.OnBackKey();
        game.StepSeconds(0.3f);
        Assert.True(s.Dialog.Showing);
        Assert.Equal(global::Build.UIManager.LEAVE_TITLE, s.Dialog.MViewModel!.Title);
        // A second press while the question is up asks nothing more.
        s.Ui.GoBack();
        s.Dialog.GetComponentsInChildren<Platform.UI.Button>().First(b => b.GetComponentInChildren<Platform.UI.Text>()!.text == "NO").onClick.Invoke();
        game.StepSeconds(0.3f);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        Assert.True(s.Builder.dirty);

        // After NO the question has to be available again, so a refused exit must not count as one
        // already under way.
        s.Ui.GoBack();
        game.StepSeconds(0.3f);
        s.Dialog.GetComponentsInChildren<Platform.UI.Button>().First(b => b.GetComponentInChildren<Platform.UI.Text>()!.text == "YES").onClick.Invoke();
        // The scene changes during the next steps and not inside the click.
        game.StepFrames(3);
        Assert.Equal(SceneNames.CHOOSER, SceneManager.GetActiveScene().name);
    }

    /// <summary>A preset card of <paramref name="count"/> slots made as the scene makes it, each a name field and a locked switch.</summary>
    private static (SavePresetPanel Panel, List<(SavePresetTileUI Tile, Platform.UI.InputField Field, Platform.UI.Toggle Locked)> Slots) PresetCard(int count)
    {
        var canvas = Platform.UI.UiFactory.Canvas("Presets").transform;
        var slots = new List<(SavePresetTileUI, Platform.UI.InputField, Platform.UI.Toggle)>();
        for (var i = 0; i < count; i++)
        {
            var row = Platform.UI.UiFactory.Element(canvas, "Slot" + i);
            var field = Platform.UI.UiFactory.InputField(row, "Name", "name", Color.white, Color.black, Color.black);
            var toggle = Platform.UI.UiFactory.Toggle(row, "Locked", "LOCKED", Color.white, Color.black, Color.black);
            var tile = row.gameObject.AddComponent<SavePresetTileUI>();
            tile.SetUp(field, toggle);
            slots.Add((tile, field, toggle));
        }
        var panelGo = new GameObject("PresetPanel");
        // Kept inactive until SetUp has handed over the slots, so that the panel does not start
        // without them.
        panelGo.SetActive(false);
        var panel = panelGo.AddComponent<SavePresetPanel>();
        panel.SetUp(slots.Select(s => s.Item1));
        panelGo.SetActive(true);
        // Fills the slots from the stored presets. The panel is not opened through Show here, so
        // it is done by hand.
        panel.Fill();
        return (panel, slots);
    }

    [Fact]
    public void A_preset_name_another_preset_of_the_rifle_has_is_refused_as_for_builds()
    {
        // Presets are saved in the editor setting, so the store is opened with it switched on.
        using var store = new StoreFolder(editor: true);
        var game = store.Game;
        // The preset store is an asset found by its name, so it has to be registered before the
        // first preset is read or written.
        Resources.Register(new AssetPrefs { name = AssetPrefs.assetName }, AssetPrefs.assetName);
        var s = BuildScreen.Open(game);
        var (card, slots) = PresetCard(3);
        // Puts the gun id before the name, as two rifles may have presets of the same name.
        string[] Presets() => GunsPersistent.GetAllPresetGuns().Select(g => g.gunId + ":" + g.name).ToArray();
        void SaveAs(int slot, string name)
        {
            slots[slot].Field.text = name;
            slots[slot].Tile.OnClickSave();
            game.Step();
        }

        SaveAs(0, "Night Ops");
        SaveAs(1, "Desert");
        // The look of "Night Ops" before the stock is changed, kept to show later whether it was
        // overwritten. Preset looks carry the ending "-preset" in their key.
        var look = AssetPrefs.Default.GetString(SaveAndRestore.SAVE_OBJECT + "Ar15-Night Ops-preset", "");
        FitTheSecondStock(game, s);

        // Into an empty slot, and renaming a filled one: both would write over "Night Ops".
        foreach (var slot in new[] { 2, 1 })
        {
            // The blanks around the name show that it is trimmed before it is compared with the
            // others.
            SaveAs(slot, " Night Ops ");
            Assert.True(s.Dialog.Showing);
            Assert.Equal(SavePresetPanel.REFUSED_TITLE, s.Dialog.MViewModel!.Title);
            Assert.Contains("Another preset of this rifle is already called \"Night Ops\"", s.Dialog.MViewModel.Message);
            Assert.Equal(["Ar15:Night Ops", "Ar15:Desert"], Presets());
            Assert.Equal(look, AssetPrefs.Default.GetString(SaveAndRestore.SAVE_OBJECT + "Ar15-Night Ops-preset", ""));
            // The slot's own entry is unchanged by the refusal: still Desert in slot 1 and still
            // nothing in slot 2.
            Assert.Equal(slot == 1 ? "Desert" : "", slots[slot].Tile.GunSave.name ?? "");
            s.Dialog.Hide(false, null);
        }

        // Shown afresh, the card drops what was typed and not saved (the locked switch too).
        slots[2].Field.text = "Typed";
        // Not saved either, so showing the card has to set the switch back to the stored value,
        // which is off.
        slots[1].Locked.isOn = true;
        card.Show(false, null);
        Assert.Equal(["Night Ops", "Desert", ""], slots.Select(x => x.Field.text));
        Assert.False(slots[1].Locked.isOn);
        card.Hide(false, null);

        // Its own slot saves over it, and the other rifle's presets do not count.
        SaveAs(0, "Night Ops");
        Assert.False(s.Dialog.Showing);
        // The second stock has been on the rifle since the first look was taken, so a real save
        // must give a different text.
        Assert.NotEqual(look, AssetPrefs.Default.GetString(SaveAndRestore.SAVE_OBJECT + "Ar15-Night Ops-preset", ""));
        // Adds a preset of another rifle to the stored list directly, as this screen has just the
        // Ar15 on its stand.
        var list = GunsPersistent.GetAllPresetGuns().Append(new GunSave("Ar308", "Marksman", true, false));
        AssetPrefs.Default.SetString(GunsPersistent.SAVE_GUN_NAMES, JsonUtility.ToJson(new GunsPersistent.GunSaves(list)));
        SaveAs(2, "Marksman");
        Assert.False(s.Dialog.Showing);
        // Both rifles now have a "Marksman", and the new entry stands last.
        Assert.Equal(["Ar15:Night Ops", "Ar15:Desert", "Ar308:Marksman", "Ar15:Marksman"], Presets());
    }

    [Fact]
    public void A_preset_slot_saves_into_the_preset_store_with_its_locked_switch()
    {
        using var store = new StoreFolder(editor: true);
        var game = store.Game;
        Resources.Register(new AssetPrefs { name = AssetPrefs.assetName }, AssetPrefs.assetName);
        var s = BuildScreen.Open(game);
        var canvas = Platform.UI.UiFactory.Canvas("Presets").transform;
        var field = Platform.UI.UiFactory.InputField(canvas, "Name", "name", Color.white, Color.black, Color.black);
        var toggle = Platform.UI.UiFactory.Toggle(canvas, "Locked", "LOCKED", Color.white, Color.black, Color.black);
        var tile = canvas.gameObject.AddComponent<SavePresetTileUI>();
        tile.SetUp(field, toggle);
        var panelGo = new GameObject("PresetPanel");
        panelGo.SetActive(false);
        var panel = panelGo.AddComponent<SavePresetPanel>();
        // A card of one slot, built like those of PresetCard: slots first, then activation, then
        // filling.
        panel.SetUp([tile]);
        panelGo.SetActive(true);
        panel.Fill();

        field.text = "Night Ops";
        toggle.isOn = true;
        tile.OnClickSave();
        // The first flag marks the entry as a preset, the second comes from the locked switch.
        Assert.Equal([new GunSave("Ar15", "Night Ops", true, true)], GunsPersistent.GetAllPresetGuns());
        Assert.True(AssetPrefs.Default.HasKey(SaveAndRestore.SAVE_OBJECT + "Ar15-Night Ops-preset"));
        // The look must be in the asset only. A copy in the player's store would mix presets with
        // the player's own builds.
        Assert.False(PlayerPrefs.HasKey(SaveAndRestore.SAVE_OBJECT + "Ar15-Night Ops-preset"));
        // The store used for looks is a shared static, and after a preset save it must be the
        // player's one, or the next ordinary build would be written among the presets.
        Assert.IsType<SimplePrefs>(SaveAndRestore.Prefs);
        Assert.Empty(GunsPersistent.GetAllSaveGuns());

        tile.OnClickDelete();
        // The slot still knows its entry after the save, so the delete needs no name typed or slot
        // chosen again.
        Assert.Empty(GunsPersistent.GetAllPresetGuns());
    }
}
