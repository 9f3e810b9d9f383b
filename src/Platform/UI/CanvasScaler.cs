namespace Platform.UI;

/// <summary>
/// Scales its canvas so that a layout made for <see cref="referenceResolution"/> fills the screen:
/// the scale is taken from the width, the height or a blend (<see cref="matchWidthOrHeight"/> 0 = width,
/// 1 = height, blended logarithmically as the engine does).
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280, 720);
    public float matchWidthOrHeight = 0.5f;
    public float scaleFactor = 1f;

    /// <summary>The canvas scale for a screen size.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
            return scaleFactor <= 0 ? 1f : scaleFactor;
        var lw = MathF.Log2(screen.X / referenceResolution.X);
        var lh = MathF.Log2(screen.Y / referenceResolution.Y);
        var m = Mathf.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2, lw + (lh - lw) * m);
    }
}
