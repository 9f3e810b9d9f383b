namespace Platform.UI;

/// <summary>Sizes an element reports to the layout groups (negative: no opinion).</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>Higher priority wins over lower; equal priorities take the largest value.</summary>
    int layoutPriority { get; }
}

/// <summary>
/// Takes part in the layout pass, which runs once per frame when something changed: inputs are
/// computed children first, then sizes and positions are set parents first; width before height.
/// </summary>
public interface ILayoutController
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Inner margins of a layout group.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Reads the sizes the layout elements of an object report.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);
    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => Get(rt, e => e.minWidth, 0);
    public static float GetMinHeight(RectTransform rt) => Get(rt, e => e.minHeight, 0);
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, e => e.flexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, e => e.flexibleHeight, 0);
    public static float GetPreferredWidth(RectTransform rt) => MathF.Max(GetMinWidth(rt), Get(rt, e => e.preferredWidth, 0));
    public static float GetPreferredHeight(RectTransform rt) => MathF.Max(GetMinHeight(rt), Get(rt, e => e.preferredHeight, 0));

    public static float GetLayoutProperty(RectTransform rt, Func<ILayoutElement, float> property, float fallback) => Get(rt, property, fallback);

    private static float Get(RectTransform rt, Func<ILayoutElement, float> property, float fallback)
    {
        var best = fallback;
        var bestPriority = int.MinValue;
        // Indexed, not foreach: enumerating the read-only list would box an enumerator per call, and
        // a layout pass asks this for every child on both axes.
        var comps = rt.gameObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ILayoutElement e || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            if (c is LayoutElement le && le.ignoreLayout) continue;
            var v = property(e);
            if (v < 0) continue;
            if (e.layoutPriority > bestPriority) { best = v; bestPriority = e.layoutPriority; }
            else if (e.layoutPriority == bestPriority && v > best) best = v;
        }
        return best;
    }
}

/// <summary>Overrides the sizes an element reports to its layout group (values below 0 are not set).</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement
{
    [SerializeField] private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    [SerializeField] private bool _ignoreLayout;
    [SerializeField] private int _layoutPriority = 1;

    public float minWidth { get => _minWidth; set { _minWidth = value; UiSystem.MarkLayoutDirty(); } }
    public float minHeight { get => _minHeight; set { _minHeight = value; UiSystem.MarkLayoutDirty(); } }
    public float preferredWidth { get => _preferredWidth; set { _preferredWidth = value; UiSystem.MarkLayoutDirty(); } }
    public float preferredHeight { get => _preferredHeight; set { _preferredHeight = value; UiSystem.MarkLayoutDirty(); } }
    public float flexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; UiSystem.MarkLayoutDirty(); } }
    public float flexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; UiSystem.MarkLayoutDirty(); } }
    /// <summary>An ignored element is left where it is and takes no room in its group.</summary>
    public bool ignoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; UiSystem.MarkLayoutDirty(); } }
    public int layoutPriority { get => _layoutPriority; set { _layoutPriority = value; UiSystem.MarkLayoutDirty(); } }
}

/// <summary>Sizes its own rect to the preferred (or minimum) size its content reports.</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public void SetLayoutHorizontal() => Fit(0, horizontalFit);
    public void SetLayoutVertical() => Fit(1, verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
