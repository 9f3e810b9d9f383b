namespace Platform;

/// <summary>
/// A texture a camera draws into (set as the camera's <c>targetTexture</c>). Materials and raw images
/// that show it display that camera's latest view on the desktop; headless runs keep its pixels blank.
/// Its picture lives on the graphics card, so the blank pixels in memory (16 bytes a pixel: 14 MB for a
/// picture of a 1280×720 screen) are only made if something reads them.
/// </summary>
public sealed class RenderTexture : Texture2D
{
    public RenderTexture(int width, int height, int depth = 24) : base(width, height, width > 0 && height > 0 ? () => new Color[width * height] : null)
    {
        this.depth = depth;
        name = "RenderTexture";
    }

    /// <summary>Bits of the depth buffer; 0 draws without depth testing.</summary>
    public int depth { get; }
}
