using System.Numerics;

namespace Platform;

/// <summary>
/// A transform for interface elements: anchors (fractions of the parent rect), a pivot, an anchored
/// position and a size delta. <see cref="rect"/> is the element's rectangle in its own space, with the
/// pivot at the origin; y grows upwards.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; OnRectChanged(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; OnRectChanged(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; OnRectChanged(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; OnRectChanged(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; OnRectChanged(); } }

    /// <summary>The parent's rect size, or the screen-space size given to a root (canvas) element.</summary>
    internal Vector2 ParentSize => parent is RectTransform p ? p.rect.Size() : RootSize;

    /// <summary>Size used when this element has no rect parent (set by the canvas for its root).</summary>
    internal Vector2 RootSize { get; set; } = new(1280, 720);

    /// <summary>The rectangle in the element's own space: x, y of the lower left corner relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var ps = ParentSize;
            var size = new Vector2((_anchorMax.X - _anchorMin.X) * ps.X, (_anchorMax.Y - _anchorMin.Y) * ps.Y) + _sizeDelta;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = ParentSize;
        if (axis == Axis.Horizontal) sizeDelta = new Vector2(size - (_anchorMax.X - _anchorMin.X) * ps.X, _sizeDelta.Y);
        else sizeDelta = new Vector2(_sizeDelta.X, size - (_anchorMax.Y - _anchorMin.Y) * ps.Y);
    }

    /// <summary>The offset of the pivot from the parent's pivot, in the parent's space.</summary>
    public Vector2 LocalPivotOffset()
    {
        var ps = ParentSize;
        var parentPivot = parent is RectTransform p ? p.pivot : new Vector2(0.5f, 0.5f);
        var anchorRef = new Vector2(
            (_anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X - parentPivot.X) * ps.X,
            (_anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y - parentPivot.Y) * ps.Y);
        return anchorRef + _anchoredPosition;
    }

    internal void CopyRectFrom(RectTransform o)
    {
        _anchorMin = o._anchorMin; _anchorMax = o._anchorMax; _pivot = o._pivot;
        _anchoredPosition = o._anchoredPosition; _sizeDelta = o._sizeDelta;
    }

    internal override void MoveStateTo(Transform target)
    {
        base.MoveStateTo(target);
        if (target is RectTransform r)
        {
            r._anchorMin = _anchorMin; r._anchorMax = _anchorMax; r._pivot = _pivot;
            r._anchoredPosition = _anchoredPosition; r._sizeDelta = _sizeDelta;
        }
    }

    /// <summary>Called after an anchor, pivot, position or size change; tells the interface to lay out again.</summary>
    protected virtual void OnRectChanged() => UI.UiSystem.MarkLayoutDirty();

    protected override void OnParentChanged() => UI.UiSystem.MarkLayoutDirty();

    protected override void OnChildrenReordered() => UI.UiSystem.MarkLayoutDirty();

    /// <summary>Scale of a root element in screen pixels per unit (set by its canvas from the scaler).</summary>
    internal float RootScale { get; set; } = 1f;

    /// <summary>Scale from this element's units to screen pixels, including every parent's local scale.</summary>
    public Vector2 WorldScale
    {
        get
        {
            var s = new Vector2(localScale.X, localScale.Y);
            return parent is RectTransform p ? p.WorldScale * s : s * RootScale;
        }
    }

    /// <summary>
    /// Where the pivot sits on screen, in pixels from the bottom left. The local position is an extra
    /// offset on top of the anchored position (animations and tweens move panels with it).
    /// </summary>
    public Vector2 WorldPivot
    {
        get
        {
            var lp = new Vector2(localPosition.X, localPosition.Y);
            if (parent is RectTransform p) return p.WorldPivot + (LocalPivotOffset() + lp) * p.WorldScale;
            var ps = RootSize;
            var anchorRef = new Vector2(
                (_anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X) * ps.X,
                (_anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y) * ps.Y);
            return (anchorRef + _anchoredPosition + lp) * RootScale;
        }
    }

    /// <summary>The element's rectangle on screen in pixels (origin bottom left, y up).</summary>
    public Rect WorldRect
    {
        get
        {
            var r = rect;
            var s = WorldScale;
            var p = WorldPivot;
            return ScreenRect(r, p, s);
        }
    }

    internal static Rect ScreenRect(Rect r, Vector2 pivot, Vector2 scale)
    {
        var x0 = pivot.X + r.x * scale.X; var x1 = pivot.X + r.xMax * scale.X;
        var y0 = pivot.Y + r.y * scale.Y; var y1 = pivot.Y + r.yMax * scale.Y;
        return new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }

    /// <summary>Fills four corners (bottom left, top left, top right, bottom right) in screen pixels.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = WorldRect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0); corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0); corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Converts a screen point (pixels, bottom left) to this element's local space (pivot at the origin).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var s = WorldScale;
        var p = WorldPivot;
        return new Vector2(s.X == 0 ? 0 : (screen.X - p.X) / s.X, s.Y == 0 ? 0 : (screen.Y - p.Y) / s.Y);
    }

    public enum Axis { Horizontal = 0, Vertical = 1 }
}

/// <summary>An axis-aligned rectangle: x, y of the lower left corner, width and height.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 min => new(x, y);
    public Vector2 max => new(xMax, yMax);
    public Vector2 Size() => new(width, height);
    public Vector2 size => new(width, height);
    public bool Contains(Vector2 p) => p.X >= x && p.X < xMax && p.Y >= y && p.Y < yMax;
    public bool Overlaps(Rect o) => o.xMax > x && o.x < xMax && o.yMax > y && o.y < yMax;
}
