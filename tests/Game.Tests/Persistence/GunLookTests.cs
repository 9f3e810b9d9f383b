/*
 * Checks that a gun's look survives being saved to the preference store and restored from it. A
 * test makes a Setup, asks it for live guns by save id, changes one through its builders and saves
 * it; a second live gun under the same id then restores that document while it initialises. Look
 * turns a gun into comparable text lines and Stored returns the raw document, so both the visible
 * result and the written text are checked. Hand-written and damaged documents must be in the store
 * before the gun is made, because initialising is what reads them.
 */
using System.Text.RegularExpressions;
using Database;
using Game.Tests.Model;
using Rifleworks.Testing;

namespace Game.Tests.Persistence;

/// <summary>A whole gun's look saved and restored: by the game itself, from a hand-written document, and from damaged ones.</summary>
public class GunLookTests
{
    private sealed class Setup : IDisposable
    {
        public readonly StoreFolder Store = new();
        public readonly GunFixture Template;

        /// <summary>
        /// Store's field initialiser runs before this body, so a game already exists when the
        /// template's objects are built. The template itself stays switched off; Live switches on
        /// the copy it makes.
        /// </summary>
        public Setup()
        {
            Template = GunFixture.Build(GunFixture.MakeShared(), "GunTemplate");
            Template.Root.SetActive(false);
        }

        public TestGame Game => Store.Game;

        /// <summary>A live gun made from the template under a save id, initialised (restoring what is stored).</summary>
        public GunFixture Live(string name)
        {
            // The name doubles as the save id, the part of the storage key after SAVE_OBJECT.
            // Asking twice for one name gives two guns, and the second restores what the first has
            // saved.
            var gun = Template.CopyAs(name);
            gun.Root.SetActive(true);
            return gun.Initialise(Game);
        }

        public void Dispose() => Store.Dispose();
    }

    /// <summary>Every object's own flag, and every renderer's material, tints and detail texture.</summary>
    private static List<string> Look(GameObject root)
    {
        var lines = new List<string>();
        void Visit(Transform t, string path)
        {
            var go = t.gameObject;
            lines.Add($"{path} {(go.activeSelf ? "on" : "off")}");
            if (go.GetComponent<Renderer>() is { } r)
            {
                // Read through sharedMaterial, because Unity's material property makes a private
                // copy on first access and adds "(Instance)" to its name, so merely looking would
                // change the look.
                var m = r.sharedMaterial;
                var tints = string.Join(" ", MaterialSavePart.COLORS.Select(p => Exact(m?.GetColor(p))));
                lines.Add($"{path} material={m?.name} tints={tints} detail={m?.GetTexture(GunFixture.DETAIL)?.name ?? "-"}");
            }
            for (var i = 0; i < t.childCount; i++) Visit(t.GetChild(i), path + "/" + t.GetChild(i).name);
        }
        // The root's path is empty, which keeps its own name out of the lines. Guns under
        // different save ids can therefore be compared, and the receiver reads as
        // "/Body/Receiver".
        Visit(root.transform, "");
        return lines;
    }

    /// <summary>
    /// The R format keeps every digit needed to tell two floats apart, and the invariant culture
    /// keeps a decimal comma out of the text. Opaque green gives "(0,1,0,1)", and a missing
    /// material gives "-".
    /// </summary>
    private static string Exact(Color? c) =>
        c is { } v ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.r:R},{v.g:R},{v.b:R},{v.a:R})") : "-";

    /// <summary>
    /// An absent document comes back as "", so comparing it with expected text fails instead of
    /// throwing.
    /// </summary>
    private static string Stored(string name) => SaveAndRestore.Prefs.GetString(SaveAndRestore.SAVE_OBJECT + name, "");

    [Fact]
    public void A_painted_gun_with_swapped_parts_comes_back_the_same_on_a_fresh_copy_of_its_template()
    {
        using var setup = new Setup();
        var live = setup.Live("Ar15-Round Trip");
        var templateLook = Look(setup.Live("Ar15-Untouched").Root);

        Assert.True(live.Stocks.SelectItem(live.StockB.Id));
        live.Stocks.CommitSelection();
        Assert.True(live.ReceiverMaterials.SelectItem("DesertTan"));
        live.ReceiverMaterials.CommitSelection();
        // Swatch 2 puts (0,1,0,1) into the first tint, swatch 3 puts (0,0,1,1) into the second,
        // and texture swatch 2 is CamoB; the expected receiver line below spells these values out.
        live.Paint.colorBuilds[0].selected = 2;
        live.Paint.colorBuilds[1].selected = 3;
        live.Paint.TextureBuild.Selected = 2;
        live.Gun.Save();
        Assert.False(live.Builder.dirty);
        var saved = Look(live.Root);
        // Without a visible difference from the template, the comparison after the restore would
        // pass even if nothing had been restored.
        Assert.NotEqual(templateLook, saved);

        var restored = setup.Live("Ar15-Round Trip");
        Assert.Equal(saved, Look(restored.Root));
        Assert.Contains("/Body/Receiver material=DesertTan (Instance) tints=(0,1,0,1) (0,0,1,1) (1,1,1,1) (1,1,1,1) detail=CamoB", saved);
        // The paint builder of the restored gun starts on the swatches nearest the restored tints.
        Assert.Equal([2, 3], restored.Paint.colorBuilds.Select(b => b.selected));
        // ... and its camouflage choice names the camouflage the part wears, not the finish's stock one.
        Assert.Equal(2, restored.Paint.TextureBuild.Selected);
        Assert.Equal(1, restored.ReceiverMaterials.Selected);
        Assert.False(restored.Builder.dirty);
        Assert.Empty(setup.Game.Errors);
        // Another save's document is untouched by this one.
        Assert.Equal(templateLook, Look(setup.Live("Ar15-Untouched").Root));
    }

    [Fact]
    public void A_detail_texture_taken_off_is_saved_with_an_empty_name_and_restored_as_none()
    {
        using var setup = new Setup();
        // The template itself must wear a camouflage. On a bare template the restored gun would
        // have no texture whether or not the empty name was applied.
        setup.Template.Receiver.material!.SetTexture(GunFixture.DETAIL, setup.Template.CamoA);
        var live = setup.Live("Ar15-Bare");
        Assert.Equal("CamoA", live.Receiver.sharedMaterial!.GetTexture(GunFixture.DETAIL)?.name);

        live.Paint.TextureBuild.Selected = 0; // the "None" swatch holds no texture
        live.Gun.Save();
        // The property is written with an empty name rather than left out, and that entry is what
        // tells the restore to clear the template's CamoA.
        Assert.Contains("""{"name":"_DetailTex1","textureName":""}""", Stored("Ar15-Bare"));

        var restored = setup.Live("Ar15-Bare");
        Assert.Null(restored.Receiver.sharedMaterial!.GetTexture(GunFixture.DETAIL));
        Assert.Equal("BluedSteel (Instance)", restored.Receiver.sharedMaterial.name);
    }

    [Fact]
    public void A_partial_save_refreshes_only_the_given_objects_in_the_tree_and_writes_it()
    {
        using var setup = new Setup();
        var gun = setup.Live("Ar15-Partial");
        var tree = gun.State.SaveSceneObject!;
        // StockA is switched off but is not passed to OnStateChanged below, so the stored tree
        // must still show it as on. That is how the test tells a partial refresh from a full one.
        gun.StockA.gameObject.SetActive(false);
        gun.StockB.gameObject.SetActive(true);
        gun.Receiver.material!.SetColor(GunFixture.TINT_RED, new Color(0, 0, 1));
        var grip = GunFixture.Child(gun.Root, "NewGrip"); // not in the tree: skipped

        gun.State.OnStateChanged([gun.StockB.gameObject, gun.Receiver.gameObject, grip], null);

        Assert.Same(tree, gun.State.SaveSceneObject);
        var read = SaveAndRestore.GetSaveSceneObject("Ar15-Partial")!;
        // childs[0] is Body; below it childs[0] is Stocks and childs[1] is the Receiver.
        var stocks = read.childs[0].childs[0].childs;
        Assert.Equal([("StockA", true), ("StockB", true)], stocks.Select(n => (n.name, n.isEnabled)));
        var part = Assert.IsType<MaterialSavePart>(Assert.Single(read.childs[0].childs[1].saveParts));
        Assert.Equal(new Color(0, 0, 1), part.propertyAndColors.Single(c => c.name == GunFixture.TINT_RED).color);
        Assert.DoesNotContain("NewGrip", Stored("Ar15-Partial"));

        // A renderer left without a material has nothing to save: its part is dropped.
        gun.Receiver.sharedMaterial = null;
        gun.State.OnStateChanged([gun.Receiver.gameObject], null);
        Assert.Empty(SaveAndRestore.GetSaveSceneObject("Ar15-Partial")!.childs[0].childs[1].saveParts);
    }

    // Written by hand from the format's field table: stock B instead of A, the receiver in desert tan
    // with blue and red tints and the second camo.
    private const string HAND_WRITTEN = """
        {"name":"Ar15-Hand","isEnabled":true,"children":[
          {"name":"Body","isEnabled":true,"children":[
            {"name":"Stocks","isEnabled":true,"children":[
              {"name":"StockA","isEnabled":false,"children":[],"spriteSaveParts":[],"materialSaveParts":[],"otherSaves":[],"refKey":""},
              {"name":"StockB","isEnabled":true,"children":[],"spriteSaveParts":[],"materialSaveParts":[],"otherSaves":[],"refKey":""}
            ],"spriteSaveParts":[],"materialSaveParts":[],"otherSaves":[],"refKey":""},
            {"name":"Receiver","isEnabled":true,"children":[
              {"name":"Paint","isEnabled":true,"children":[],"spriteSaveParts":[],"materialSaveParts":[],"otherSaves":[],"refKey":""}
            ],"spriteSaveParts":[],"materialSaveParts":[
              {"materialName":"DesertTan","propertyAndColors":[
                {"name":"_CamoBlackTint","color":{"r":0,"g":0,"b":1,"a":1}},
                {"name":"_CamoRedTint","color":{"r":1,"g":0,"b":0,"a":1}},
                {"name":"_CamoGreenTint","color":{"r":0,"g":1,"b":0,"a":1}},
                {"name":"_CamoBlueTint","color":{"r":1,"g":1,"b":1,"a":1}}],
               "propertyAndTextures":[{"name":"_DetailTex1","textureName":"CamoB"}]}
            ],"otherSaves":[],"refKey":""}
          ],"spriteSaveParts":[],"materialSaveParts":[],"otherSaves":[],"refKey":""}
        ],"spriteSaveParts":[],"materialSaveParts":[],"otherSaves":[],"refKey":""}
        """;

    [Fact]
    public void A_hand_written_document_restores_the_gun_and_saving_it_writes_the_same_text()
    {
        using var setup = new Setup();
        // Removing whitespace everywhere, even inside strings, is harmless only while no name in
        // the document contains a space. Keep it so when editing HAND_WRITTEN.
        var compact = Regex.Replace(HAND_WRITTEN, @"\s+", "");
        // The key is spelled out instead of built from SAVE_OBJECT, so a changed prefix, which
        // would orphan existing saves, fails here.
        SaveAndRestore.Prefs.SetString("save_objectAr15-Hand", compact);

        var gun = setup.Live("Ar15-Hand");
        Assert.True(gun.StockB.gameObject.activeSelf);
        Assert.False(gun.StockA.gameObject.activeSelf);
        var material = gun.Receiver.sharedMaterial!;
        Assert.Equal("DesertTan (Instance)", material.name);
        Assert.Equal(new Color(0, 0, 1), material.GetColor(GunFixture.TINT_BLACK));
        Assert.Equal(new Color(1, 0, 0), material.GetColor(GunFixture.TINT_RED));
        Assert.Same(gun.CamoB, material.GetTexture(GunFixture.DETAIL));
        // The builders start on the swatches matching the document's tints: 3 is blue for the
        // black tint and 1 is red for the red tint.
        Assert.Equal([3, 1], gun.Paint.colorBuilds.Select(b => b.selected));
        // The shared asset is not painted; only this gun's copy is.
        Assert.Equal(GunFixture.Swatches[4], gun.DesertTan.GetColor(GunFixture.TINT_BLACK));

        // Nothing was changed since the restore, so the text must come back character for
        // character, including field order and whole numbers written without decimals.
        gun.State.Save();
        Assert.Equal(compact, Stored("Ar15-Hand"));
    }

    /// <summary>
    /// Reaches the hand-written look from the other side, through the builders, under the same save
    /// id. The blue tint is not touched, because the finish already has the document's (1,1,1,1)
    /// there.
    /// </summary>
    [Fact]
    public void The_same_look_written_by_the_game_parses_as_the_format_table_says()
    {
        using var setup = new Setup();
        var gun = setup.Live("Ar15-Hand");
        gun.Stocks.SelectItem(gun.StockB.Id);
        gun.Stocks.CommitSelection();
        gun.ReceiverMaterials.SelectItem("DesertTan");
        gun.ReceiverMaterials.CommitSelection();
        gun.Paint.colorBuilds[0].selected = 3;
        gun.Paint.colorBuilds[1].selected = 1;
        // The two colour builders used above set the black and red tints, so the document's green
        // tint is set on this gun's material directly.
        gun.Receiver.material!.SetColor("_CamoGreenTint", new Color(0, 1, 0));
        gun.Paint.TextureBuild.Selected = 2;
        gun.Gun.Save();
        Assert.Equal(Regex.Replace(HAND_WRITTEN, @"\s+", ""), Stored("Ar15-Hand"));
    }

    /// <summary>
    /// Several rows switch Body off next to the broken piece. A restore that applied the readable
    /// part before finding the damage would then show up as a changed look.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "not JSON", """{"name":"Ar15-Bad","isEnabled":true,"children":[""" },
        { "a stub without its entry", """{"name":"Ar15-Bad","isEnabled":true,"children":[{"name":"Body","isEnabled":false,"children":[{"refKey":"Ar15-Bad/Body/Stocks_$Child"}]}],"otherSaves":[]}""" },
        { "a flag as text", """{"name":"Ar15-Bad","isEnabled":"yes"}""" },
        { "children as an object", """{"name":"Ar15-Bad","isEnabled":true,"children":{"name":"Body"}}""" },
        { "a child as a number", """{"name":"Ar15-Bad","isEnabled":true,"children":[1]}""" },
        { "a colour as text", """{"name":"Ar15-Bad","isEnabled":true,"children":[{"name":"Body","isEnabled":false}],"materialSaveParts":[{"materialName":"DesertTan","propertyAndColors":[{"name":"_CamoRedTint","color":"red"}]}]}""" },
        { "a list as the root", "[]" },
        { "null", "null" },
        { "a stub that leads back to itself", """{"name":"Ar15-Bad","isEnabled":true,"children":[{"refKey":"k"}],"otherSaves":[{"key":"k","objectJson":{"name":"Body","isEnabled":false,"children":[{"refKey":"k"}]}}]}""" },
        { "a chain of stubs deeper than any gun", StubChain(600) },
    };

    // Every entry holds a stub naming the next one: deep as a tree, shallow as text.
    private static string StubChain(int length)
    {
        // A length of 2 gives k0, whose Body holds a stub for k1, and k1, whose Body has no
        // children. The last entry ends the chain properly, so depth is the only thing wrong,
        // unlike the row whose stub names itself.
        var entries = Enumerable.Range(0, length).Select(i =>
            "{\"key\":\"k" + i + "\",\"objectJson\":{\"name\":\"Body\",\"isEnabled\":false,\"children\":["
            + (i + 1 < length ? "{\"refKey\":\"k" + (i + 1) + "\"}" : "") + "]}}");
        return "{\"name\":\"Ar15-Bad\",\"isEnabled\":true,\"children\":[{\"refKey\":\"k0\"}],\"otherSaves\":[" + string.Join(",", entries) + "]}";
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_document_is_logged_and_the_gun_keeps_its_template_look(string what, string text)
    {
        using var setup = new Setup();
        // The reference look comes from a gun under an id with no document, so it is the plain
        // template's.
        var templateLook = Look(setup.Live("Ar15-Clean").Root);
        SaveAndRestore.Prefs.SetString("save_objectAr15-Bad", text);

        var gun = setup.Live("Ar15-Bad");

        // The row's description serves as the failure message, which tells which damaged document
        // stopped the gun from initialising.
        Assert.True(gun.Gun.Initialized, what);
        Assert.True(gun.Builder.Initialized);
        Assert.Equal(templateLook, Look(gun.Root));
        Assert.Contains(setup.Game.Errors, e => e.Contains("The saved state of 'Ar15-Bad' cannot be read"));
        // The damaged text stays where it is until the player saves over it.
        Assert.Equal(text, Stored("Ar15-Bad"));
    }
}
