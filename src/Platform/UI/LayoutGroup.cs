namespace Platform.UI;

/// <summary>
/// Places the active children of its element in a row (horizontal) or a column (vertical), inside
/// <see cref="padding"/>, <see cref="spacing"/> apart. With child control on an axis it sets their
/// sizes from what they report (min, preferred, then flexible shares of the room left); with force
/// expand they share all the room. The group reports the total as its own layout sizes, so a
/// <see cref="ContentSizeFitter"/> can fit a scroll view's content to its tiles.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : UIBehaviour, ILayoutController, ILayoutElement
{
    [SerializeField] private RectOffset _padding = new();
    [SerializeField] private float _spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool reverseArrangement;

    [NonSerialized] private readonly float[] _min = new float[2];
    [NonSerialized] private readonly float[] _pref = new float[2];
    [NonSerialized] private readonly float[] _flex = new float[2];
    [NonSerialized] private readonly List<RectTransform> _children = new();

    public RectOffset padding { get => _padding; set { _padding = value ?? new RectOffset(); UiSystem.MarkLayoutDirty(); } }
    public float spacing { get => _spacing; set { _spacing = value; UiSystem.MarkLayoutDirty(); } }

    /// <summary>0 lays children out along x, 1 along y.</summary>
    protected abstract int MainAxis { get; }

    public float minWidth => _min[0];
    public float preferredWidth => _pref[0];
    public float flexibleWidth => _flex[0];
    public float minHeight => _min[1];
    public float preferredHeight => _pref[1];
    public float flexibleHeight => _flex[1];
    public int layoutPriority => 0;

    private void GatherChildren()
    {
        _children.Clear();
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform c || c.IsDestroyed || !c.gameObject.activeSelf) continue;
            if (c.GetComponent<LayoutElement>() is { ignoreLayout: true, isActiveAndEnabled: true }) continue;
            _children.Add(c);
        }
        if (reverseArrangement) _children.Reverse();
    }

    public void CalculateLayoutInputHorizontal() { GatherChildren(); CalcAlong(0); }
    public void CalculateLayoutInputVertical() { GatherChildren(); CalcAlong(1); }
    public void SetLayoutHorizontal() => SetAlong(0);
    public void SetLayoutVertical() => SetAlong(1);

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;
    private float Pad(int axis) => axis == 0 ? _padding.horizontal : _padding.vertical;

    private void ChildSizes(RectTransform c, int axis, out float min, out float pref, out float flex)
    {
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(c, axis);
            pref = LayoutUtility.GetPreferredSize(c, axis);
            flex = LayoutUtility.GetFlexibleSize(c, axis);
        }
        else
        {
            min = pref = CurrentSize(c, axis);
            flex = 0;
        }
        if (Expands(axis)) flex = MathF.Max(flex, 1);
    }

    private void CalcAlong(int axis)
    {
        var along = axis == MainAxis;
        float min = Pad(axis), pref = Pad(axis), flex = 0;
        var first = true;
        foreach (var c in _children)
        {
            ChildSizes(c, axis, out var cmin, out var cpref, out var cflex);
            if (along)
            {
                var gap = first ? 0 : _spacing;
                min += cmin + gap; pref += cpref + gap; flex += cflex;
            }
            else
            {
                min = MathF.Max(min, cmin + Pad(axis)); pref = MathF.Max(pref, cpref + Pad(axis)); flex = MathF.Max(flex, cflex);
            }
            first = false;
        }
        _min[axis] = min; _pref[axis] = MathF.Max(pref, min); _flex[axis] = flex;
    }

    private void SetAlong(int axis)
    {
        var rt = rectTransform;
        var size = axis == 0 ? rt.rect.width : rt.rect.height;
        var along = axis == MainAxis;
        var h = (int)childAlignment % 3;
        var v = (int)childAlignment / 3;
        // Alignment along this axis as 0 (start) .. 1 (end); vertical starts at the top.
        var align = axis == 0 ? h * 0.5f : v * 0.5f;
        var startPad = axis == 0 ? _padding.left : _padding.top;
        if (!along)
        {
            var inner = size - Pad(axis);
            foreach (var c in _children)
            {
                ChildSizes(c, axis, out var cmin, out var cpref, out var cflex);
                var s = Controls(axis) ? Math.Clamp(inner, cmin, cflex > 0 ? MathF.Max(inner, cmin) : MathF.Max(cpref, cmin)) : CurrentSize(c, axis);
                var offset = startPad + (inner - s) * align;
                Place(c, axis, offset, s);
            }
            return;
        }
        var totalMin = _min[axis]; var totalPref = _pref[axis]; var totalFlex = _flex[axis];
        var pos = (float)startPad;
        // Room beyond what children take, shared by alignment when nobody is flexible.
        var itemFlexMultiplier = 0f;
        var minMaxLerp = 0f;
        if (totalMin != totalPref) minMaxLerp = Mathf.Clamp01((size - totalMin) / (totalPref - totalMin));
        if (size > totalPref)
        {
            if (totalFlex > 0) itemFlexMultiplier = (size - totalPref) / totalFlex;
            else pos += (size - totalPref) * align;
        }
        foreach (var c in _children)
        {
            ChildSizes(c, axis, out var cmin, out var cpref, out var cflex);
            var s = Mathf.LerpUnclamped(cmin, cpref, minMaxLerp) + cflex * itemFlexMultiplier;
            if (!Controls(axis)) s = CurrentSize(c, axis);
            Place(c, axis, pos, s);
            pos += s + _spacing;
        }
    }

    /// <summary>Puts a child at an offset from the group's start edge (left, or top) with a size.</summary>
    private static float CurrentSize(RectTransform c, int axis) => axis == 0 ? c.rect.width : c.rect.height;

    private static void Place(RectTransform c, int axis, float offset, float size)
    {
        if (axis == 0)
        {
            c.anchorMin = new Vector2(0, c.anchorMin.Y); c.anchorMax = new Vector2(0, c.anchorMax.Y);
            c.sizeDelta = new Vector2(size, c.sizeDelta.Y);
            c.anchoredPosition = new Vector2(offset + size * c.pivot.X, c.anchoredPosition.Y);
        }
        else
        {
            c.anchorMin = new Vector2(c.anchorMin.X, 1); c.anchorMax = new Vector2(c.anchorMax.X, 1);
            c.sizeDelta = new Vector2(c.sizeDelta.X, size);
            c.anchoredPosition = new Vector2(c.anchoredPosition.X, -offset - size * (1 - c.pivot.Y));
        }
    }
}

/// <summary>Lays its children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Lays its children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}
