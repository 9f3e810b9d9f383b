using Database;

public static partial class Extensions
{
    /// <summary>
    /// Captures a scene object and everything below it (disabled children included): name, own enabled
    /// flag and the parts every save part factory of the resource manager makes. An object whose name is
    /// in <paramref name="ignore"/> (letter case aside) is left out with its subtree.
    /// </summary>
    public static SaveSceneObject? ToSave(this GameObject gameObject, SaveSceneObject? parent, string[]? ignore) =>
        ToSave(gameObject, parent, ignore, ResourceManager.SavePartFactories);

    internal static SaveSceneObject? ToSave(GameObject gameObject, SaveSceneObject? parent, string[]? ignore, SavePartFactory[] factories)
    {
        if (ignore is { Length: > 0 })
        {
            var lower = gameObject.name.ToLowerInvariant();
            foreach (var entry in ignore)
                if (entry is not null && entry.ToLowerInvariant() == lower) return null;
        }
        var node = new SaveSceneObject { parent = parent, name = gameObject.name, isEnabled = gameObject.activeSelf };
        foreach (var factory in factories)
        {
            if (factory is null) continue;
            if (factory.Create(gameObject) is { } part) node.saveParts.Add(part);
        }
        var t = gameObject.transform;
        for (var i = 0; i < t.childCount; i++)
            if (ToSave(t.GetChild(i).gameObject, node, ignore, factories) is { } child) node.childs.Add(child);
        return node;
    }
}
