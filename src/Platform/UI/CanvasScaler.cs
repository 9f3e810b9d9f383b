namespace Platform.UI;

/// <summary>
/// Scales its canvas so that a layout made for <see cref="referenceResolution"/> fills the screen:
/// the scale is taken from the width, the height or a blend (<see cref="matchWidthOrHeight"/> 0 = width,
/// 1 = height, blended logarithmically as the engine does).
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    /// <summary>How the scale follows the screen: a blend of width and height, or the whole reference area kept on screen (Expand) or filling it (Shrink).</summary>
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public Vector2 referenceResolution = new(1280, 720);
    public float matchWidthOrHeight = 0.5f;
    public float scaleFactor = 1f;

    /// <summary>The canvas scale for a screen size.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
            return scaleFactor <= 0 ? 1f : scaleFactor;
        var sw = screen.X / referenceResolution.X;
        var sh = screen.Y / referenceResolution.Y;
        if (screenMatchMode == ScreenMatchMode.Expand) return MathF.Min(sw, sh);
        if (screenMatchMode == ScreenMatchMode.Shrink) return MathF.Max(sw, sh);
        var lw = MathF.Log2(sw);
        var lh = MathF.Log2(sh);
        var m = Mathf.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2, lw + (lh - lw) * m);
    }
}
