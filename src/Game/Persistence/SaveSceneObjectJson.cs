using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Database;

/// <summary>An entry of the root's "otherSaves": a subtree cut off at the depth limit, under its key.</summary>
[Serializable]
public struct SaveSceneObjectJsonKeyValue
{
    public string key;
    public SaveSceneObjectJson objectJson;

    public SaveSceneObjectJsonKeyValue(string key, SaveSceneObjectJson objectJson)
    {
        this.key = key;
        this.objectJson = objectJson;
    }
}

/// <summary>
/// The stored form of a captured node: the document of a gun's look. Written compactly, one object per
/// node with the fields "name", "isEnabled", "children", "spriteSaveParts", "materialSaveParts",
/// "otherSaves" and "refKey" in this order. Below the depth limit a node's children become stubs that
/// name, by "refKey", an entry of the root's "otherSaves" holding the real subtree.
/// </summary>
[Serializable]
public sealed class SaveSceneObjectJson
{
    /// <summary>Nodes built at this depth or deeper do not nest their children.</summary>
    public const int MAX_DEPTH = 7;

    private const string CHILD_WORD = "$Child";
    private const int MAX_READ_DEPTH = 512;

    public string name = string.Empty;
    public bool isEnabled;
    public List<SaveSceneObjectJson> children = new();
    public List<SpriteSavePart> spriteSaveParts = new();
    public List<MaterialSavePart> materialSaveParts = new();
    public List<SaveSceneObjectJsonKeyValue> otherSaves = new();
    public string refKey = string.Empty;

    public SaveSceneObjectJson() { }

    /// <summary>
    /// The document of a captured node built at <paramref name="depth"/>; <paramref name="root"/> is absent
    /// for the top call and the document's root for every call below it.
    /// </summary>
    public SaveSceneObjectJson(SaveSceneObject node, int depth, int iteration, SaveSceneObjectJson? root)
    {
        name = node.name ?? string.Empty;
        isEnabled = node.isEnabled;
        foreach (var part in node.saveParts)
        {
            if (part is SpriteSavePart sprite) spriteSaveParts.Add(sprite);
            else if (part is MaterialSavePart material) materialSaveParts.Add(material);
        }
        if (depth < MAX_DEPTH)
        {
            foreach (var child in node.childs) children.Add(new SaveSceneObjectJson(child, depth + 1, iteration, root ?? this));
            return;
        }
        if (node.childs.Count == 0) return;
        if (root is null) throw new ArgumentException($"The node '{node.name}' is cut at the depth limit but no root document is given to hold its children.", nameof(root));
        var suffix = string.Join("_", Enumerable.Repeat(CHILD_WORD, iteration + 1));
        foreach (var child in node.childs)
        {
            var key = child.fullPath + "_" + suffix;
            children.Add(new SaveSceneObjectJson { refKey = key });
            var cut = new SaveSceneObjectJson(child, 1, iteration + 1, root);
            root.otherSaves.Add(new SaveSceneObjectJsonKeyValue(key, cut));
        }
    }

    /// <summary>
    /// Turns a document node back into a tree (parent links not set). A stub is replaced by the root's
    /// "otherSaves" entry of its key; a missing entry, a reference that leads back to itself, or a tree
    /// deeper than any gun is an <see cref="InvalidDataException"/>.
    /// </summary>
    public SaveSceneObject GetSaveSceneObject(SaveSceneObjectJson? root) => ToTree(root, new HashSet<string>(), 0);

    private SaveSceneObject ToTree(SaveSceneObjectJson? root, HashSet<string> resolving, int depth)
    {
        // Stubs can chain without nesting the text, so the depth is bounded here as well as in the reader.
        if (depth > MAX_READ_DEPTH) throw new InvalidDataException($"The saved state nests deeper than {MAX_READ_DEPTH} levels.");
        if (!string.IsNullOrEmpty(refKey))
        {
            if (root is null) throw new InvalidDataException($"The reference '{refKey}' cannot be resolved without the document's root.");
            if (!resolving.Add(refKey)) throw new InvalidDataException($"The reference '{refKey}' leads back to itself.");
            foreach (var entry in root.otherSaves)
            {
                if (entry.key != refKey || entry.objectJson is null) continue;
                var resolved = entry.objectJson.ToTree(root, resolving, depth);
                resolving.Remove(refKey);
                return resolved;
            }
            throw new InvalidDataException($"The reference '{refKey}' has no entry in the document's otherSaves.");
        }
        var node = new SaveSceneObject { name = name ?? string.Empty, isEnabled = isEnabled };
        foreach (var s in spriteSaveParts) node.saveParts.Add(s);
        foreach (var m in materialSaveParts) node.saveParts.Add(m);
        foreach (var child in children) node.childs.Add(child.ToTree(root ?? this, resolving, depth + 1));
        return node;
    }

    // ---- Writing ----

    /// <summary>The document as compact JSON text.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, SkipValidation = true }))
            Write(writer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("name", name ?? string.Empty);
        w.WriteBoolean("isEnabled", isEnabled);
        w.WriteStartArray("children");
        foreach (var c in children) c.Write(w);
        w.WriteEndArray();
        w.WriteStartArray("spriteSaveParts");
        foreach (var s in spriteSaveParts) WriteSprite(w, s);
        w.WriteEndArray();
        w.WriteStartArray("materialSaveParts");
        foreach (var m in materialSaveParts) WriteMaterial(w, m);
        w.WriteEndArray();
        w.WriteStartArray("otherSaves");
        foreach (var o in otherSaves)
        {
            w.WriteStartObject();
            w.WriteString("key", o.key ?? string.Empty);
            w.WritePropertyName("objectJson");
            (o.objectJson ?? new SaveSceneObjectJson()).Write(w);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteString("refKey", refKey ?? string.Empty);
        w.WriteEndObject();
    }

    private static void WriteSprite(Utf8JsonWriter w, SpriteSavePart s)
    {
        w.WriteStartObject();
        w.WriteString("spriteName", s.spriteName ?? string.Empty);
        w.WriteBoolean("isPacked", s.isPacked);
        w.WriteString("texAtlasName", s.texAtlasName ?? string.Empty);
        w.WriteEndObject();
    }

    private static void WriteMaterial(Utf8JsonWriter w, MaterialSavePart m)
    {
        w.WriteStartObject();
        w.WriteString("materialName", m.materialName ?? string.Empty);
        w.WriteStartArray("propertyAndColors");
        foreach (var pc in m.propertyAndColors ?? [])
        {
            w.WriteStartObject();
            w.WriteString("name", pc.name ?? string.Empty);
            w.WriteStartObject("color");
            WriteChannel(w, "r", pc.color.r);
            WriteChannel(w, "g", pc.color.g);
            WriteChannel(w, "b", pc.color.b);
            WriteChannel(w, "a", pc.color.a);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("propertyAndTextures");
        foreach (var pt in m.propertyAndTextures ?? [])
        {
            w.WriteStartObject();
            w.WriteString("name", pt.name ?? string.Empty);
            w.WriteString("textureName", pt.textureName ?? string.Empty);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // A colour channel that is not a number cannot be written as JSON; it is stored as 0.
    private static void WriteChannel(Utf8JsonWriter w, string name, float value) =>
        w.WriteNumber(name, float.IsFinite(value) ? value : 0f);

    // ---- Reading ----

    /// <summary>
    /// Reads a document. Missing fields take their empty values and unknown fields are ignored; text that
    /// is not JSON, or a field of the wrong kind, is an <see cref="InvalidDataException"/>.
    /// </summary>
    public static SaveSceneObjectJson FromJson(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MAX_READ_DEPTH });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The saved state is not valid JSON: {e.Message}", e);
        }
        using (doc) return ReadNode(doc.RootElement, "$");
    }

    private static SaveSceneObjectJson ReadNode(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var node = new SaveSceneObjectJson();
        foreach (var p in e.EnumerateObject())
        {
            var here = at + "." + p.Name;
            switch (p.Name)
            {
                case "name": node.name = ReadString(p.Value, here); break;
                case "isEnabled": node.isEnabled = ReadBool(p.Value, here); break;
                case "children": ReadArray(p.Value, here, (x, i) => node.children.Add(ReadNode(x, i))); break;
                case "spriteSaveParts": ReadArray(p.Value, here, (x, i) => node.spriteSaveParts.Add(ReadSprite(x, i))); break;
                case "materialSaveParts": ReadArray(p.Value, here, (x, i) => node.materialSaveParts.Add(ReadMaterial(x, i))); break;
                case "otherSaves": ReadArray(p.Value, here, (x, i) => node.otherSaves.Add(ReadKeyValue(x, i))); break;
                case "refKey": node.refKey = ReadString(p.Value, here); break;
            }
        }
        return node;
    }

    private static SaveSceneObjectJsonKeyValue ReadKeyValue(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var kv = new SaveSceneObjectJsonKeyValue(string.Empty, new SaveSceneObjectJson());
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "key") kv.key = ReadString(p.Value, at + ".key");
            else if (p.Name == "objectJson" && p.Value.ValueKind != JsonValueKind.Null) kv.objectJson = ReadNode(p.Value, at + ".objectJson");
        }
        return kv;
    }

    private static SpriteSavePart ReadSprite(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var s = new SpriteSavePart();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "spriteName": s.spriteName = ReadString(p.Value, at + ".spriteName"); break;
                case "isPacked": s.isPacked = ReadBool(p.Value, at + ".isPacked"); break;
                case "texAtlasName": s.texAtlasName = ReadString(p.Value, at + ".texAtlasName"); break;
            }
        }
        return s;
    }

    private static MaterialSavePart ReadMaterial(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var m = new MaterialSavePart();
        var colors = new List<MaterialSavePart.PropertyAndColor>();
        var textures = new List<MaterialSavePart.PropertyAndTexture>();
        foreach (var p in e.EnumerateObject())
        {
            var here = at + "." + p.Name;
            switch (p.Name)
            {
                case "materialName": m.materialName = ReadString(p.Value, here); break;
                case "propertyAndColors": ReadArray(p.Value, here, (x, i) => colors.Add(ReadPropertyAndColor(x, i))); break;
                case "propertyAndTextures": ReadArray(p.Value, here, (x, i) => textures.Add(ReadPropertyAndTexture(x, i))); break;
            }
        }
        m.propertyAndColors = colors.ToArray();
        m.propertyAndTextures = textures.ToArray();
        return m;
    }

    private static MaterialSavePart.PropertyAndColor ReadPropertyAndColor(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var pc = new MaterialSavePart.PropertyAndColor(string.Empty, default);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "name") pc.name = ReadString(p.Value, at + ".name");
            else if (p.Name == "color") pc.color = ReadColor(p.Value, at + ".color");
        }
        return pc;
    }

    private static MaterialSavePart.PropertyAndTexture ReadPropertyAndTexture(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var pt = new MaterialSavePart.PropertyAndTexture(string.Empty, string.Empty);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "name") pt.name = ReadString(p.Value, at + ".name");
            else if (p.Name == "textureName") pt.textureName = ReadString(p.Value, at + ".textureName");
        }
        return pt;
    }

    private static Color ReadColor(JsonElement e, string at)
    {
        if (e.ValueKind == JsonValueKind.Null) return default;
        Expect(e, JsonValueKind.Object, at);
        var c = new Color(0, 0, 0, 0);
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "r": c.r = ReadFloat(p.Value, at + ".r"); break;
                case "g": c.g = ReadFloat(p.Value, at + ".g"); break;
                case "b": c.b = ReadFloat(p.Value, at + ".b"); break;
                case "a": c.a = ReadFloat(p.Value, at + ".a"); break;
            }
        }
        return c;
    }

    private static void ReadArray(JsonElement e, string at, Action<JsonElement, string> item)
    {
        if (e.ValueKind == JsonValueKind.Null) return;
        Expect(e, JsonValueKind.Array, at);
        var i = 0;
        foreach (var x in e.EnumerateArray()) item(x, at + "[" + i++ + "]");
    }

    private static string ReadString(JsonElement e, string at)
    {
        if (e.ValueKind == JsonValueKind.Null) return string.Empty;
        Expect(e, JsonValueKind.String, at);
        return e.GetString() ?? string.Empty;
    }

    private static bool ReadBool(JsonElement e, string at) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False or JsonValueKind.Null => false,
        _ => throw WrongKind(e, "a boolean", at),
    };

    private static float ReadFloat(JsonElement e, string at)
    {
        if (e.ValueKind == JsonValueKind.Null) return 0f;
        Expect(e, JsonValueKind.Number, at);
        if (!e.TryGetSingle(out var value)) throw new InvalidDataException($"The saved state has a number at {at} that is out of range.");
        return value;
    }

    private static void Expect(JsonElement e, JsonValueKind kind, string at)
    {
        if (e.ValueKind != kind) throw WrongKind(e, kind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            _ => kind.ToString(),
        }, at);
    }

    private static InvalidDataException WrongKind(JsonElement e, string expected, string at) =>
        new($"The saved state has {e.ValueKind} at {at} where {expected} belongs.");
}
