namespace Platform.UI;

/// <summary>
/// The root of an interface tree, drawn over the 3D views and covering the whole screen. Canvases
/// draw in <see cref="sortingOrder"/> (higher on top; equal orders in the order they were enabled)
/// and the topmost takes the pointer first. The canvas sizes its own rect to the screen divided by
/// <see cref="scaleFactor"/>, which a <see cref="CanvasScaler"/> on the same object sets.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public int sortingOrder;

    [NonSerialized] internal int EnableSerial;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor { get; set; } = 1f;

    /// <summary>Size of the canvas in its own units.</summary>
    public Vector2 size => rectTransform.rect.size;

    protected override void OnEnable()
    {
        base.OnEnable();
        UiSystem.For(GameHost.Current).Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (GameHost.TryCurrent is { } h && h.TryGetService<UiSystem>(out var ui)) ui!.Unregister(this);
    }

    /// <summary>Fits the root rect to the screen; run by the interface before each layout.</summary>
    internal void FitToScreen(Vector2 screen)
    {
        var rt = rectTransform;
        if (transform.parent is not null) return;
        if (GetComponent<CanvasScaler>() is { enabled: true } scaler) scaleFactor = scaler.ComputeScale(screen);
        var s = scaleFactor <= 0 ? 1f : scaleFactor;
        rt.RootScale = s;
        rt.RootSize = screen / s;
        if (rt.anchorMin != Vector2.Zero) rt.anchorMin = Vector2.Zero;
        if (rt.anchorMax != Vector2.One) rt.anchorMax = Vector2.One;
        if (rt.sizeDelta != Vector2.Zero) rt.sizeDelta = Vector2.Zero;
        if (rt.anchoredPosition != Vector2.Zero) rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>Lays out every canvas now instead of waiting for the next frame.</summary>
    public static void ForceUpdateCanvases() => UiSystem.For(GameHost.Current).ForceLayout();
}
