namespace Platform.UI;

/// <summary>
/// Base of the interface components. Enabling or disabling one (or its object) asks for a new layout
/// before the next drawing.
/// </summary>
public abstract class UIBehaviour : MonoBehaviour
{
    protected override void OnEnable() => UiSystem.MarkLayoutDirty();

    protected override void OnDisable() => UiSystem.MarkLayoutDirty();

    /// <summary>The element's rect transform (interface objects always carry one).</summary>
    public RectTransform rectTransform => transform as RectTransform
        ?? (RectTransform)gameObject.AddComponent(typeof(RectTransform));

    /// <summary>Whether the object is active and this component enabled.</summary>
    public bool IsActive() => isActiveAndEnabled;
}
