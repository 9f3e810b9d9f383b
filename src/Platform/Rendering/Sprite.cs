namespace Platform;

/// <summary>A named region of a texture, drawn by images and sprite renderers.</summary>
public class Sprite : Object
{
    public Sprite(Texture2D texture, Rect rect, string name = "", float pixelsPerUnit = 100f)
    {
        this.texture = texture;
        this.rect = rect;
        this.name = name;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D texture { get; }

    /// <summary>Region of the texture in pixels.</summary>
    public Rect rect { get; }

    public float pixelsPerUnit { get; }

    /// <summary>A sprite showing a whole texture.</summary>
    public static Sprite Create(Texture2D texture, string? name = null) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), name ?? texture.name);
}
