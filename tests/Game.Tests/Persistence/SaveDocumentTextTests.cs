/*
 * Pins the exact text of the saved-look document. Document builds a small tree with awkward names
 * and numbers, and STORED is the text it must give. One test compares two writers with that text,
 * another reads it and writes it again, and the last feeds unreadable texts to FromJson and checks
 * that the error names the place.
 */
using Database;

namespace Game.Tests.Persistence;

/// <summary>The saved-look document's text: the bytes it has always had, whoever writes it, and its reading.</summary>
public class SaveDocumentTextTests
{
    private static SaveSceneObjectJson Document()
    {
        var lens = new SaveSceneObject { name = "Optik \"Ä\" <4x> & +", isEnabled = true };
        lens.saveParts.Add(new MaterialSavePart
        {
            materialName = "ScopeGlass",
            propertyAndColors = [new MaterialSavePart.PropertyAndColor("_CamoRedTint", new Color(float.NaN, 0.25f, 1, float.NegativeInfinity))],
            propertyAndTextures = [new MaterialSavePart.PropertyAndTexture("_DetailTex1", "")],
        });
        lens.saveParts.Add(new SpriteSavePart { spriteName = "Reticle", isPacked = true, texAtlasName = "Icons" });
        var root = new SaveSceneObject { name = "Ar15", isEnabled = true };
        root.childs.Add(lens);
        // Starts at depth 0 without a root document, which works because two levels need no cut.
        return new SaveSceneObjectJson(root, 0, 0, null);
    }

    // One line in the store; broken here only at field boundaries.
    private static readonly string STORED = string.Concat("""
        {"name":"Ar15","isEnabled":true,"children":[{"name":"Optik \u0022\u00C4\u0022 \u003C4x\u003E \u0026 \u002B","isEnabled":true,"children":[],
        "spriteSaveParts":[{"spriteName":"Reticle","isPacked":true,"texAtlasName":"Icons"}],
        "materialSaveParts":[{"materialName":"ScopeGlass","propertyAndColors":[{"name":"_CamoRedTint","color":{"r":0,"g":0.25,"b":1,"a":0}}],"propertyAndTextures":[{"name":"_DetailTex1","textureName":""}]}],
        "otherSaves":[],"refKey":""}],"spriteSaveParts":[],"materialSaveParts":[],"otherSaves":[],"refKey":""}
        """.Split('\n').Select(l => l.Trim()));

    [Fact]
    public void The_document_keeps_its_ascii_escapes_and_zero_for_a_channel_that_is_not_a_number_whoever_writes_it()
    {
        var doc = Document();
        Assert.Equal(STORED, doc.ToJson());
        Assert.Equal(STORED, JsonUtility.ToJson(doc));
    }

    [Fact]
    public void The_stored_text_reads_back_to_the_same_tree_and_writes_the_same_bytes_again()
    {
        var read = SaveSceneObjectJson.FromJson(STORED);
        Assert.Equal(STORED, read.ToJson());
        var tree = read.GetSaveSceneObject(null);
        var lens = Assert.Single(tree.childs);
        Assert.Equal("Optik \"Ä\" <4x> & +", lens.name);
        // Materials and sprites lie in separate lists in the text but return to the one saveParts
        // list, so they are picked out by type.
        Assert.Equal(["ScopeGlass"], lens.saveParts.OfType<MaterialSavePart>().Select(m => m.materialName));
        Assert.Equal(["Reticle"], lens.saveParts.OfType<SpriteSavePart>().Select(s => s.spriteName));
    }

    /// <summary>
    /// An empty or broken-off text has no property to name, so only the kind of failure is checked.
    /// A value of the wrong type is located by its path from the root, with list positions counted
    /// from 0.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("""{"name":"Ar15","children":[""", "parse error")]
    [InlineData("""{"name":"Ar15","isEnabled":"yes"}""", "'isEnabled'")]
    [InlineData("""{"children":[{"materialSaveParts":[{"propertyAndColors":[{"color":{"r":"red"}}]}]}]}""", "'children[0].materialSaveParts[0].propertyAndColors[0].color.r'")]
    public void Unreadable_text_is_an_invalid_data_error_naming_the_place(string text, string where)
    {
        var error = Assert.Throws<InvalidDataException>(() => SaveSceneObjectJson.FromJson(text));
        Assert.Contains("The saved state cannot be read", error.Message);
        Assert.Contains(where, error.Message);
    }
}
