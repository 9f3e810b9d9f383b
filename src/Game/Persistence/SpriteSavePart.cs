namespace Database;

/// <summary>The sprite an object shows, by name, with its atlas when it is cut from a shared texture.</summary>
[Serializable]
public sealed class SpriteSavePart : ISavePart
{
    public string spriteName = string.Empty;
    public bool isPacked;
    public string texAtlasName = string.Empty;

    /// <summary>The part of the object's sprite renderer, or none.</summary>
    public static SpriteSavePart? Create(GameObject gameObject)
    {
        var renderer = gameObject.GetComponent<SpriteRenderer>();
        if (renderer is null) return null;
        var sprite = renderer.sprite;
        var spriteName = sprite?.name ?? string.Empty;
        var textureName = sprite?.texture?.name ?? string.Empty;
        var packed = spriteName != textureName;
        return new SpriteSavePart
        {
            spriteName = spriteName,
            isPacked = packed,
            texAtlasName = packed ? textureName : string.Empty,
        };
    }

    public void Restore(GameObject gameObject)
    {
        if (string.IsNullOrEmpty(spriteName)) return;
        var renderer = gameObject.GetComponent<SpriteRenderer>();
        if (renderer is null) return;
        renderer.sprite = ResourceManager.GetSprite(spriteName, texAtlasName);
    }
}
