/*
 * Checks how SaveAndRestore turns an object tree into a stored JSON document and applies it again.
 * Init restores a stored document or, when there is none, captures the live tree; Save captures
 * and writes; Refresh reads the store and applies it. A tree deeper than eight levels is cut: a
 * stub with a refKey stands in for the subtree, which is kept in the root's otherSaves. The tests
 * put documents straight into the store or look at the raw text, so they pin the stored shape as
 * well as the behaviour.
 */
using System.Text.Json;
using Database;

namespace Game.Tests.Persistence;

/// <summary>The saved-look document: its shape at the depth limit, and how odd trees are captured and restored.</summary>
public class SaveDocumentTests
{
    /// <summary>
    /// Builds one line of nested objects, L0, L1 and so on, each the child of the one before. The
    /// array lets a test reach a level by its index. L0 is created unconditionally, so levels must
    /// be at least 1.
    /// </summary>
    private static GameObject Chain(int levels, out GameObject[] objects)
    {
        objects = new GameObject[levels];
        objects[0] = new GameObject("L0");
        for (var i = 1; i < levels; i++) objects[i] = Model.GunFixture.Child(objects[i - 1], "L" + i);
        return objects[0];
    }

    /// <summary>
    /// The raw text as it lies in the store, before parsing, or an empty string when the key is
    /// missing.
    /// </summary>
    private static string Stored(string name) => SaveAndRestore.Prefs.GetString(SaveAndRestore.SAVE_OBJECT + name, "");

    /// <summary>Every node of a tree as "path enabled", in tree order.</summary>
    private static List<string> Flatten(SaveSceneObject node, string prefix = "")
    {
        var path = prefix + node.name;
        var list = new List<string> { path + " " + node.isEnabled };
        foreach (var child in node.childs) list.AddRange(Flatten(child, path + "/"));
        return list;
    }

    /// <summary>
    /// Counts the levels nested in place, this node included. A child with a refKey only stands for
    /// a cut subtree and is not counted, so eight nested levels with a stub below them give 8.
    /// </summary>
    private static int RealDepth(JsonElement node)
    {
        var deepest = 0;
        foreach (var child in node.GetProperty("children").EnumerateArray())
            if (child.GetProperty("refKey").GetString() == "") deepest = Math.Max(deepest, RealDepth(child));
        return deepest + 1;
    }

    /// <summary>
    /// The path from the root down to the given level: Path(2) is L0/L1/L2. Inside this class the
    /// name hides System.IO.Path.
    /// </summary>
    private static string Path(int to) => string.Join("/", Enumerable.Range(0, to + 1).Select(i => "L" + i));

    /// <summary>
    /// The keys are listed in the order of otherSaves. Each cut adds one "_$Child", so L15, which
    /// is cut inside the already cut part, carries it twice.
    /// </summary>
    public static TheoryData<int, string[]> Chains => new()
    {
        // Twelve levels: L0..L7 nest, L8 is cut off once.
        { 12, [Path(8) + "_$Child"] },
        // Seventeen: inside the cut-off L8 (depth 1) the chain nests to L14 (depth 7), then L15 is cut again,
        // and that deeper entry comes first.
        { 17, [Path(15) + "_$Child_$Child", Path(8) + "_$Child"] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_deep_chain_is_cut_into_the_roots_other_saves_and_reads_back_unchanged(int levels, string[] keys)
    {
        using var store = new StoreFolder();
        var root = Chain(levels, out var objects);
        // One inactive level gives the flags something to prove: with all of them on, a reader
        // that ignored isEnabled and set true would pass as well.
        objects[5].SetActive(false);
        var state = root.AddComponent<SaveAndRestore>();
        state.Init();
        state.Save();
        var captured = Flatten(state.SaveSceneObject!);

        using var doc = JsonDocument.Parse(Stored("L0"));
        var top = doc.RootElement;
        Assert.Equal(8, RealDepth(top));
        var level7 = top;
        // Seven steps down from L0 reach L7, the last level nested in place; its one child is the
        // stub.
        for (var i = 0; i < 7; i++) level7 = level7.GetProperty("children")[0];
        var stub = Assert.Single(level7.GetProperty("children").EnumerateArray());
        // The last key is the cut nearest the root, L8, in both cases. The stub holds only that
        // key, with an empty name and a false flag; the real name is found in otherSaves.
        Assert.Equal(keys[^1], stub.GetProperty("refKey").GetString());
        Assert.Equal("", stub.GetProperty("name").GetString());
        Assert.False(stub.GetProperty("isEnabled").GetBoolean());

        var others = top.GetProperty("otherSaves").EnumerateArray().ToList();
        Assert.Equal(keys, others.Select(o => o.GetProperty("key").GetString()));
        Assert.Equal("L8", others[^1].GetProperty("objectJson").GetProperty("name").GetString());
        // Only the root carries cut-off subtrees.
        Assert.Empty(others[^1].GetProperty("objectJson").GetProperty("otherSaves").EnumerateArray());

        var read = SaveAndRestore.GetSaveSceneObject("L0")!;
        // The lists hold full paths in tree order, so equality shows that the cut parts were
        // joined again at the right place, and the count shows that no level was lost on capture.
        Assert.Equal(captured, Flatten(read));
        Assert.Equal(levels, captured.Count);
    }

    [Fact]
    public void A_cut_without_a_root_document_to_hold_it_is_an_argument_error()
    {
        using var store = new StoreFolder();
        var root = Chain(2, out _);
        var tree = root.ToSave(null, null)!;
        // The depth starts at MAX_DEPTH, so even this two-level tree needs a cut, and the null
        // root leaves no otherSaves to put the subtree in. A null root is accepted as long as the
        // tree stays within the limit.
        Assert.Throws<ArgumentException>(() => new SaveSceneObjectJson(tree, SaveSceneObjectJson.MAX_DEPTH, 0, null));
    }

    [Fact]
    public void Two_siblings_of_one_name_are_both_written_but_both_land_on_the_first()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var root = new GameObject("Rack");
        var first = Model.GunFixture.Child(root, "Mag");
        var second = Model.GunFixture.Child(root, "Mag");
        second.SetActive(false);
        var state = root.AddComponent<SaveAndRestore>();
        state.Init();
        state.Save();
        Assert.Equal(["Rack True", "Rack/Mag True", "Rack/Mag False"], Flatten(SaveAndRestore.GetSaveSceneObject("Rack")!));
        // The dictionary is keyed by path and both siblings share Rack/Mag. The entry is that of
        // the first one, which is on.
        Assert.True(state.PathVSaveDictionary["Rack/Mag"].isEnabled);

        // A fresh rack: the saved "on" then "off" both go to the first Mag; the second keeps its own flag.
        Object.DestroyImmediate(root);
        var again = new GameObject("Rack");
        var a = Model.GunFixture.Child(again, "Mag");
        var b = Model.GunFixture.Child(again, "Mag");
        // Init finds the document saved above and applies it; with nothing stored it would capture
        // the new rack instead.
        again.AddComponent<SaveAndRestore>().Init();
        Assert.False(a.activeSelf);
        Assert.True(b.activeSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void An_ignored_name_is_left_out_of_the_capture_in_any_case_but_restored_unless_it_matches_exactly()
    {
        using var store = new StoreFolder();
        // A document written before "Scope" was ignored: Scope off, Sling off.
        SaveAndRestore.Prefs.SetString("save_objectRifle",
            """{"name":"Rifle","isEnabled":true,"children":[{"name":"Scope","isEnabled":false},{"name":"Sling","isEnabled":false}]}""");
        var root = new GameObject("Rifle");
        var scope = Model.GunFixture.Child(root, "Scope");
        Model.GunFixture.Child(scope, "Lens");
        var sling = Model.GunFixture.Child(root, "Sling");
        var state = root.AddComponent<SaveAndRestore>();
        state.SetIgnoreNames("scope", "Sling");
        state.Init();

        Assert.False(scope.activeSelf); // "scope" differs in case from Scope: still restored
        Assert.True(sling.activeSelf);  // "Sling" matches exactly: skipped

        // Both children drop out of the new document: "scope" matches Scope because capture does
        // not look at case, and Sling matches exactly. An ignored object takes its subtree with
        // it, so Lens is missing too, though no ignored name matches it.
        state.Save();
        Assert.Equal(["Rifle True"], Flatten(SaveAndRestore.GetSaveSceneObject("Rifle")!));
        Assert.DoesNotContain("Lens", Stored("Rifle"));
    }

    [Fact]
    public void Disabled_objects_and_the_roots_own_flag_are_applied_and_missing_objects_are_logged_and_skipped()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        // The store key carries the live object's name, Saved-Name, while the root node inside is
        // called Other. The document is found by the key, so the difference does no harm.
        SaveAndRestore.Prefs.SetString("save_objectSaved-Name",
            """
            {"name":"Other","isEnabled":false,"children":[
              {"name":"Gone","isEnabled":false,"children":[{"name":"Deeper","isEnabled":false}]},
              {"name":"Grip","isEnabled":false,"children":[{"name":"Cap","isEnabled":false}]}]}
            """);
        var root = new GameObject("Saved-Name");
        var grip = Model.GunFixture.Child(root, "Grip");
        var cap = Model.GunFixture.Child(grip, "Cap");
        var state = root.AddComponent<SaveAndRestore>();
        state.Init();

        Assert.True(state.Initialized);
        Assert.False(root.activeSelf); // the root node applies to the component's own object, whatever its name
        Assert.False(grip.activeSelf);
        Assert.False(cap.activeSelf);
        // Only one error is expected: the missing Gone is skipped with its whole subtree, so
        // Deeper logs nothing, and Grip after it is still handled. The full path starts with the
        // saved root name Other, while Parent gives the live object's name.
        Assert.Equal(["Not Found:Gone Full Path:Other/Gone Parent:Saved-Name Childs:1"], game.Errors);
    }

    [Fact]
    public void Refreshing_the_objects_only_reapplies_the_tree_in_memory_and_reading_an_empty_store_changes_nothing()
    {
        using var store = new StoreFolder();
        var root = new GameObject("Rifle");
        var sight = Model.GunFixture.Child(root, "Sight");
        var state = root.AddComponent<SaveAndRestore>();
        state.Init(); // nothing stored: captures Sight on, writes nothing
        Assert.False(SaveAndRestore.HasSaveObject("Rifle"));

        SaveAndRestore.Prefs.SetString("save_objectRifle", """{"name":"Rifle","isEnabled":true,"children":[{"name":"Sight","isEnabled":false}]}""");
        // Now the live object and the stored document both say off, and only the tree in memory
        // says on. Sight coming on again proves that Refresh(true) did not read the store.
        sight.SetActive(false);
        state.Refresh(true);
        Assert.True(sight.activeSelf);

        // Without the argument the store is read first, so its "off" replaces the "on" from
        // memory.
        state.Refresh();
        Assert.False(sight.activeSelf);

        // With the document gone neither call has anything to apply. Sight, switched on by hand,
        // must stay on although the last document applied said off.
        SaveAndRestore.DeleteSaveObject("Rifle");
        sight.SetActive(true);
        state.Refresh();
        state.LoadFromDataManager();
        Assert.True(sight.activeSelf);
    }

    [Fact]
    public void An_empty_stored_text_counts_as_nothing_stored_and_the_live_look_is_captured()
    {
        using var store = new StoreFolder();
        // The key exists but its text is empty, which differs from a missing key. FromJson would
        // refuse such a text, so Init has to take the capture path.
        SaveAndRestore.Prefs.SetString("save_objectRifle", "");
        var root = new GameObject("Rifle");
        var sight = Model.GunFixture.Child(root, "Sight");
        var state = root.AddComponent<SaveAndRestore>();
        state.Init();

        Assert.True(state.Initialized);
        Assert.Equal(["Rifle True", "Rifle/Sight True"], Flatten(state.SaveSceneObject!));
        // The captured tree serves a partial save of one object.
        sight.SetActive(false);
        // Only Sight is named and Save is not called, yet the stored document holds the root as
        // well: the changed node is updated within the whole tree, and that tree is written.
        state.OnStateChanged([sight], []);
        Assert.Equal(["Rifle True", "Rifle/Sight False"], Flatten(SaveAndRestore.GetSaveSceneObject("Rifle")!));
    }
}
