namespace Platform.UI;

/// <summary>
/// Clips the element's children to its rect, for drawing and for the pointer. The mask's own graphic
/// is drawn unless <see cref="showMaskGraphic"/> is off.
/// </summary>
public sealed class Mask : UIBehaviour
{
    public bool showMaskGraphic = true;
}

/// <summary>Clips the element's children (and the pointer) to its rect, without needing a graphic.</summary>
public sealed class RectMask2D : UIBehaviour
{
}
