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
/// <para>The text has been escaped to plain ASCII with a colour channel that is not a number stored as 0
/// since the first saved look; it stays so, whoever writes it.</para>
/// </summary>
[Serializable]
[JsonFormat(AsciiOnly = true, NonFiniteAsZero = true)]
public sealed class SaveSceneObjectJson
{
    /// <summary>Nodes built at this depth or deeper do not nest their children.</summary>
    public const int MAX_DEPTH = 7;

    private const string CHILD_WORD = "$Child";
    // Stubs chain through "otherSaves" without nesting the text, so a tree is bounded apart from the reader.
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

    // ---- Text ----

    /// <summary>The document as compact JSON text, written by the record serializer in the document's fixed format.</summary>
    public string ToJson() => JsonUtility.ToJson(this);

    /// <summary>
    /// Reads a document by the record serializer's rules: missing fields take their empty values and
    /// unknown fields are ignored; text that is not JSON, or a field of the wrong kind, is an
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static SaveSceneObjectJson FromJson(string text)
    {
        try
        {
            return JsonUtility.FromJson<SaveSceneObjectJson>(text);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"The saved state cannot be read: {e.Message}", e);
        }
    }
}
