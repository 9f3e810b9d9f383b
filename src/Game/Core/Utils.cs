/// <summary>Unique ids of scene things, used as lock and item keys; they must never change between runs.</summary>
public static class Utils
{
    public static string GetUniqueID(GameObject go) => go.transform.GetFullPath();

    /// <summary>The texture's descriptive text ("name (Texture2D)") followed by the sprite's name; only the name without a texture.</summary>
    public static string GetUniqueID(Sprite sprite) =>
        (sprite.texture is null ? string.Empty : $"{sprite.texture.name} ({nameof(Texture2D)})") + sprite.name;

    public static string GetUniqueID(Material material) => material.name;
}
