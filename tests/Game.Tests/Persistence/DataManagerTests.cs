/*
 * Exercises DataManager's key-value store, which keeps one JSON line per key in numbered data
 * files and the list of those files in PlayerPrefs under file_path. Several tests write files and
 * list by hand first; the first DataManager call then loads them, so this preparation must come
 * before any access. StoreFolder.Restart makes the next read come from the disk, which separates
 * what was written from what was only held in memory. Some tests replace the stream, key press or
 * text focus hooks to bring about a failing disk or a pressed key.
 */
using Rifleworks.Testing;
using Database;

namespace Game.Tests.Persistence;

public class DataManagerTests
{
    /// <summary>
    /// Gives the exact text of a stored line. It does no escaping, so it suits only keys and values
    /// without quotes or backslashes.
    /// </summary>
    private static string Line(string key, string value) => $"{{\"key\":\"{key}\",\"value\":\"{value}\"}}";


    [Fact]
    public void The_first_write_on_a_fresh_folder_makes_data_0_with_one_line_and_lists_it()
    {
        using var store = new StoreFolder();
        DataManager.SetInt("mainTB", 3);

        Assert.Equal(new[] { Line("mainTB", "3") }, File.ReadAllLines(store.DataFile(0)));
        // The spelling filePtahs is part of the stored format: the lists other tests write by hand
        // use it and have to be read.
        Assert.Equal($"{{\"filePtahs\":[\"{store.DataFile(0)}\"]}}", PlayerPrefs.GetString("file_path"));
        Assert.Equal(store.Path + Path.DirectorySeparatorChar + "data_0_file.json", store.DataFile(0));
        Assert.Equal(3, DataManager.GetInt("mainTB", 0));
        // No test code has added a DataManager here; the static calls created the object
        // themselves, under this name.
        var go = DataManager.instance.gameObject;
        Assert.Equal("DataManager", go.name);
        store.Restart();
        Assert.Equal(3, DataManager.GetInt("mainTB", 0));
    }

    [Fact]
    public void The_10001st_key_starts_data_1_and_a_key_of_the_full_file_is_rewritten_in_place()
    {
        using var store = new StoreFolder();
        var lines = Enumerable.Range(0, 10_000).Select(i => Line("k" + i, "v" + i)).ToArray();
        File.WriteAllLines(store.DataFile(0), lines);
        PlayerPrefs.SetString("file_path", $"{{\"filePtahs\":[\"{store.DataFile(0)}\"]}}");

        DataManager.SetString("k10000", "new");
        Assert.Equal(new[] { Line("k10000", "new") }, File.ReadAllLines(store.DataFile(1)));
        Assert.Equal(10_000, File.ReadAllLines(store.DataFile(0)).Length);
        Assert.Contains("data_1_file.json", PlayerPrefs.GetString("file_path"));

        DataManager.SetString("k5000", "changed");
        var after = File.ReadAllLines(store.DataFile(0));
        Assert.Equal(10_000, after.Length);
        Assert.Equal(Line("k5000", "changed"), after[5000]);
        Assert.Equal(lines[4999], after[4999]);
        Assert.Single(File.ReadAllLines(store.DataFile(1)));

        store.Restart();
        Assert.Equal("changed", DataManager.GetString("k5000", ""));
        Assert.Equal("new", DataManager.GetString("k10000", ""));
    }

    [Fact]
    public void A_hand_duplicated_key_reads_as_its_first_occurrence_in_sorted_order_and_a_write_replaces_that_line_only()
    {
        using var store = new StoreFolder();
        // data_10 sorts before data_2 in plain string order, so its copy comes first.
        File.WriteAllLines(store.DataFile(2), new[] { Line("dup", "from2"), Line("other", "o") });
        File.WriteAllLines(store.DataFile(10), new[] { Line("a", "1"), Line("dup", "from10") });
        PlayerPrefs.SetString("file_path", $"{{\"filePtahs\":[\"{store.DataFile(2)}\",\"{store.DataFile(10)}\"]}}");

        Assert.Equal("from10", DataManager.GetString("dup", ""));
        // The write goes to the line the read came from, the one in data_10. The copy in data_2
        // stays on the disk, hidden behind it.
        DataManager.SetString("dup", "x");
        Assert.Equal(new[] { Line("a", "1"), Line("dup", "x") }, File.ReadAllLines(store.DataFile(10)));
        Assert.Equal(Line("dup", "from2"), File.ReadAllLines(store.DataFile(2))[0]);

        // Deleting the line above a duplicate must not shift the other file's entry.
        DataManager.DeleteKey("a");
        DataManager.SetString("dup", "y");
        Assert.Equal(new[] { Line("dup", "y") }, File.ReadAllLines(store.DataFile(10)));
        Assert.Equal(new[] { Line("dup", "from2"), Line("other", "o") }, File.ReadAllLines(store.DataFile(2)));
    }

    /// <summary>
    /// An integer read refuses 2.5 and 1e3 outright instead of rounding them, so both give 0. The
    /// text 2,5 gives 0 as a float and not 25, so a comma is accepted neither as decimal sign nor
    /// as thousands separator.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, 0f)]
    [InlineData("", 0, 0f)]
    [InlineData("12", 12, 12f)]
    [InlineData("-7", -7, -7f)]
    [InlineData("2.5", 0, 2.5f)]
    [InlineData("1e3", 0, 1000f)]
    [InlineData("2,5", 0, 0f)]
    public void Numbers_read_as_their_invariant_text_and_as_0_when_they_do_not_parse(string text, int asInt, float asFloat)
    {
        using var store = new StoreFolder();
        DataManager.SetString("n", text);
        // The default of 99 is for a missing key only; a key that is present but does not parse
        // gives 0.
        Assert.Equal(asInt, DataManager.GetInt("n", 99));
        Assert.Equal(asFloat, DataManager.GetFloat("n", 99f));
        Assert.Equal(99, DataManager.GetInt("absent", 99));
        Assert.Equal(99f, DataManager.GetFloat("absent", 99f));
    }

    [Fact]
    public void Floats_are_written_in_the_invariant_format_whatever_the_machine_language()
    {
        using var store = new StoreFolder();
        var was = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German formatting would write 0,25, which the invariant reader turns into 0. The
            // culture belongs to the thread, so it is put back in the finally block before other
            // tests can run under it.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            DataManager.SetFloat("sc1", 0.25f);
            Assert.Equal(0.25f, DataManager.GetFloat("sc1", 0));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = was; }
        Assert.Equal(Line("sc1", "0.25"), File.ReadAllLines(store.DataFile(0))[0]);
    }

    [Fact]
    public void A_deleted_key_is_gone_at_once_and_comes_back_after_a_restart_unless_its_file_was_written()
    {
        using var store = new StoreFolder();
        DataManager.SetString("a", "1");
        DataManager.SetString("b", "2");
        DataManager.SetString("c", "3");

        // The delete changes only what is held in memory; the file keeps its line, which is why
        // the restart brings a back.
        DataManager.DeleteKey("a");
        Assert.False(DataManager.HasKey("a"));
        Assert.Equal("3", DataManager.GetString("c", ""));
        store.Restart();
        Assert.Equal("1", DataManager.GetString("a", ""));

        DataManager.DeleteKey("a");
        // Writing c writes its whole file again from the entries still held, so the pending delete
        // of a reaches the disk along with it.
        DataManager.SetString("c", "33");
        Assert.Equal(new[] { Line("b", "2"), Line("c", "33") }, File.ReadAllLines(store.DataFile(0)));
        store.Restart();
        Assert.False(DataManager.HasKey("a"));
        Assert.Equal(("2", "33"), (DataManager.GetString("b", ""), DataManager.GetString("c", "")));
    }

    /// <summary>
    /// Columns are authoring mode, key pressed, text field focused and expected result. Each of the
    /// last three rows breaks one condition of the first, so every condition is shown to be needed
    /// by itself.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, true, false)]
    public void The_diagnostic_R_key_adds_a_key_only_in_authoring_mode_and_never_while_typing(bool editor, bool pressed, bool typing, bool adds)
    {
        using var store = new StoreFolder(editor);
        if (editor) store.Restart();
        DataManager.SetString("x", "1");
        DataManager.RKeyPressed = () => pressed;
        DataManager.TextFieldFocused = () => typing;
        store.Game.Step();
        // With x as the one stored key, the key added by the frame is named key_2 and holds 100.
        Assert.Equal(adds, DataManager.HasKey("key_2"));
        if (adds) Assert.Equal(100, DataManager.GetInt("key_2", 0));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_diagnostic_key_reads_the_real_keyboard_and_text_focus(bool typing, bool adds)
    {
        using var store = new StoreFolder(editor: true);
        DataManager.SetString("x", "1");
        // Here the hooks are left alone, so key and focus have to come from the host's own input
        // state, set before the frame runs.
        var input = InputSystem.State(store.Game.Host);
        // A plain object is enough: having something in focus counts as typing, whatever it is.
        if (typing) input.TextFocus = new object();
        input.PressKey(KeyCode.R);
        store.Game.Step();
        Assert.Equal(adds, DataManager.HasKey("key_2"));
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_previous_file_readable_with_all_its_entries()
    {
        using var store = new StoreFolder();
        // Each line has at least 37 characters, so 300 of them exceed 11,000 and the 4000 given to
        // the failing stream is reached in the middle of the file.
        for (var i = 0; i < 300; i++) DataManager.SetString("k" + i, "value number " + i);
        var before = File.ReadAllLines(store.DataFile(0));

        DataManager.instance.WrapFileStream = s => new FailingStream(s, 4000);
        var ex = Assert.Throws<IOException>(() => DataManager.SetString("k10", "changed"));
        Assert.Contains("No space", ex.Message);
        // A new key has to fail in the same way as a changed one, because both write the file as a
        // whole.
        Assert.Throws<IOException>(() => DataManager.SetString("new", "x"));
        DataManager.instance.WrapFileStream = null;

        Assert.Equal(before, File.ReadAllLines(store.DataFile(0)));
        Assert.Single(Directory.GetFiles(store.Path, "data_*"));
        // A leading dot and the ending .tmp mark the temporary file of a write. A failed write has
        // to remove it, so that data_0 stays the only file the store left behind.
        Assert.Empty(Directory.GetFiles(store.Path, ".*.tmp"));
        store.Restart();
        // A half-written line would have been logged as skipped during loading, so an empty log
        // shows that the file is whole.
        Assert.Empty(store.Game.Errors);
        for (var i = 0; i < 300; i++) Assert.Equal("value number " + i, DataManager.GetString("k" + i, ""));
    }

    [Fact]
    public void An_empty_or_damaged_line_is_logged_and_skipped_and_later_keys_still_load()
    {
        using var store = new StoreFolder();
        // The three bad lines stand between two good ones, and a second file follows, so loading
        // has to carry on past damage within a file and from one file to the next.
        File.WriteAllLines(store.DataFile(0), new[] { Line("a", "1"), "", "{\"key\":\"half", "not json", Line("b", "2") });
        File.WriteAllLines(store.DataFile(1), new[] { Line("c", "3") });
        PlayerPrefs.SetString("file_path", $"{{\"filePtahs\":[\"{store.DataFile(0)}\",\"{store.DataFile(1)}\"]}}");

        Assert.Equal(("1", "2", "3"), (DataManager.GetString("a", ""), DataManager.GetString("b", ""), DataManager.GetString("c", "")));
        Assert.Equal(3, store.Game.Errors.Count(e => e.Contains("data_0_file.json") && e.Contains("skipped")));
        Assert.Contains(store.Game.Errors, e => e.Contains("line 2") && e.Contains("empty"));

        // The skipped lines stay where they were; a write of b replaces b's line, not another.
        DataManager.SetString("b", "22");
        Assert.Equal(new[] { Line("a", "1"), "", "{\"key\":\"half", "not json", Line("b", "22") }, File.ReadAllLines(store.DataFile(0)));
        store.Restart();
        Assert.Equal("22", DataManager.GetString("b", ""));
    }

    [Fact]
    public void A_new_file_never_takes_the_name_of_a_listed_or_present_file()
    {
        using var store = new StoreFolder();
        // data_0 was lost; data_1 is listed and full; an unlisted data_2 lies in the folder.
        var full = Enumerable.Range(0, 10_000).Select(i => Line("k" + i, "v")).ToArray();
        File.WriteAllLines(store.DataFile(1), full);
        File.WriteAllLines(store.DataFile(2), new[] { Line("orphan", "o") });
        PlayerPrefs.SetString("file_path", $"{{\"filePtahs\":[\"{store.DataFile(0)}\",\"{store.DataFile(1)}\"]}}");

        DataManager.SetString("fresh", "f");

        Assert.Equal(full, File.ReadAllLines(store.DataFile(1)));
        Assert.Equal(new[] { Line("orphan", "o") }, File.ReadAllLines(store.DataFile(2)));
        // Numbers 0 and 1 are taken by the list, although data_0 no longer exists, and 2 is taken
        // by the file in the folder, so 3 is the first free one. Naming the file after the count
        // of listed files would give 2 and overwrite the orphan.
        Assert.Equal(new[] { Line("fresh", "f") }, File.ReadAllLines(store.DataFile(3)));
        store.Restart();
        Assert.Equal(("f", "v"), (DataManager.GetString("fresh", ""), DataManager.GetString("k9999", "")));
    }

    [Fact]
    public void DeleteAll_removes_the_data_files_but_not_the_preferences()
    {
        using var store = new StoreFolder();
        PlayerPrefs.SetInt("Coins", 250);
        DataManager.SetString("save_guns", "{\"_gunSaveNames\":[]}");
        // A foreign file in the same folder shows that the deletion goes by file name and does not
        // empty the folder.
        File.WriteAllText(Path.Combine(store.Path, "notes.txt"), "mine");

        DataManager.DeleteAll();

        Assert.False(DataManager.HasKey("save_guns"));
        Assert.Empty(Directory.GetFiles(store.Path, "data_*"));
        Assert.Equal(250, PlayerPrefs.GetInt("Coins", 0));
        Assert.True(File.Exists(Path.Combine(store.Path, "notes.txt")));
        // Numbering starts at 0 again, so DeleteAll must also forget the files and line positions
        // it held in memory.
        DataManager.SetString("x", "1");
        Assert.Equal(new[] { Line("x", "1") }, File.ReadAllLines(store.DataFile(0)));
    }

    [Fact]
    public void Data_files_are_taken_up_again_when_their_list_was_lost()
    {
        using var store = new StoreFolder();
        DataManager.SetString("save_guns", "[1]");
        // Without the list, the store has only the files in its folder to go by, and it has to
        // find data_0 there by itself.
        PlayerPrefs.DeleteKey("file_path");
        store.Restart();
        Assert.Equal("[1]", DataManager.GetString("save_guns", ""));
        // A list that cannot be parsed is handled like a missing one, except that an error is
        // logged.
        PlayerPrefs.SetString("file_path", "{broken");
        store.Restart();
        Assert.Equal("[1]", DataManager.GetString("save_guns", ""));
        Assert.Contains(store.Game.Errors, e => e.Contains("list of data files"));
    }

    [Fact]
    public void Values_that_are_json_are_escaped_inside_the_line()
    {
        using var store = new StoreFolder();
        const string list = "{\"_gunSaveNames\":[{\"gunId\":\"Ar15\",\"name\":\"My Gun\"}]}";
        DataManager.SetString("save_guns", list);
        // The inner quotes are escaped so that a JSON value stays one string on one line. The
        // expected text is spelled out because Line would leave those quotes bare.
        Assert.Equal("{\"key\":\"save_guns\",\"value\":\"{\\\"_gunSaveNames\\\":[{\\\"gunId\\\":\\\"Ar15\\\",\\\"name\\\":\\\"My Gun\\\"}]}\"}", File.ReadAllLines(store.DataFile(0))[0]);
        store.Restart();
        Assert.Equal(list, DataManager.GetString("save_guns", ""));
    }

    [Fact]
    public void A_store_placed_in_a_scene_adopts_itself_and_a_second_one_removes_itself()
    {
        using var store = new StoreFolder();
        var first = new GameObject("DataManager").AddComponent<DataManager>();
        // The instance must be the component already in the scene, not a further one created on
        // first access.
        Assert.Same(first, DataManager.instance);
        var second = new GameObject("DataManager").AddComponent<DataManager>();
        // The second one's removal is checked only after a frame has run; the first stays the
        // instance throughout.
        store.Game.Step();
        Assert.True(second.gameObject.IsDestroyed);
        Assert.Same(first, DataManager.instance);
    }
}
