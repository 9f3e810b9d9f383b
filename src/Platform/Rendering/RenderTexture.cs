namespace Platform;

/// <summary>
/// A texture a camera draws into (set as the camera's <c>targetTexture</c>). Materials and raw images
/// that show it display that camera's latest view on the desktop; headless runs keep its pixels blank.
/// </summary>
public sealed class RenderTexture : Texture2D
{
    public RenderTexture(int width, int height, int depth = 24) : base(width, height)
    {
        this.depth = depth;
        name = "RenderTexture";
    }

    /// <summary>Bits of the depth buffer; 0 draws without depth testing.</summary>
    public int depth { get; }
}
