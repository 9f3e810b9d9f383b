using Platform.UI;

namespace Content.Interface;

/// <summary>An edge of an element's parent.</summary>
public enum Edge { Top, Bottom, Left, Right }

/// <summary>
/// The one way the game's screens place interface elements, in reference pixels of the 1280×720 layout.
/// Each call sets anchors, pivot, position and size together, so an element is either pinned to a
/// point of its parent (it keeps its size and moves with that point when the window changes shape) or
/// stretched along its parent (it grows with it). Distances are measured inward from the parent's edges.
/// </summary>
public static class Placement
{
    /// <summary>Pinned to the parent's top left and placed by its own top-left corner, <paramref name="y"/> downward.</summary>
    public static RectTransform Place(this RectTransform rt, float x, float y, float w, float h)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(x, -y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>
    /// Pinned to a point of the parent (0..1 across and up, e.g. (1, 0) the bottom right) with the same
    /// point of itself, <paramref name="inset"/> inward from it (x toward the middle, y toward the middle).
    /// </summary>
    public static RectTransform Pin(this RectTransform rt, Vector2 anchor, Vector2 inset, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.anchoredPosition = new Vector2(Inward(anchor.X) * inset.X, Inward(anchor.Y) * inset.Y);
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Stretched along one edge of the parent: <paramref name="thickness"/> deep, <paramref name="inset"/>
    /// in from both ends, <paramref name="offset"/> in from the edge itself.
    /// </summary>
    public static RectTransform Band(this RectTransform rt, Edge edge, float thickness, float inset = 0, float offset = 0)
    {
        switch (edge)
        {
            case Edge.Top:
                rt.anchorMin = new Vector2(0, 1); rt.anchorMax = Vector2.One; rt.pivot = new Vector2(0.5f, 1);
                rt.anchoredPosition = new Vector2(0, -offset); rt.sizeDelta = new Vector2(-2 * inset, thickness);
                break;
            case Edge.Bottom:
                rt.anchorMin = Vector2.Zero; rt.anchorMax = new Vector2(1, 0); rt.pivot = new Vector2(0.5f, 0);
                rt.anchoredPosition = new Vector2(0, offset); rt.sizeDelta = new Vector2(-2 * inset, thickness);
                break;
            case Edge.Left:
                rt.anchorMin = Vector2.Zero; rt.anchorMax = new Vector2(0, 1); rt.pivot = new Vector2(0, 0.5f);
                rt.anchoredPosition = new Vector2(offset, 0); rt.sizeDelta = new Vector2(thickness, -2 * inset);
                break;
            default:
                rt.anchorMin = new Vector2(1, 0); rt.anchorMax = Vector2.One; rt.pivot = new Vector2(1, 0.5f);
                rt.anchoredPosition = new Vector2(-offset, 0); rt.sizeDelta = new Vector2(thickness, -2 * inset);
                break;
        }
        return rt;
    }

    /// <summary>
    /// Stretched along one edge of the parent between two insets: for a top or bottom edge from the left
    /// (<paramref name="from"/>) to the right (<paramref name="to"/>), for a left or right edge from the top
    /// to the bottom; <paramref name="thickness"/> deep and <paramref name="offset"/> in from the edge.
    /// A side column that keeps level with what fills the middle.
    /// </summary>
    public static RectTransform Band(this RectTransform rt, Edge edge, float thickness, float offset, float from, float to)
    {
        rt.Band(edge, thickness, 0, offset);
        if (edge is Edge.Top or Edge.Bottom)
        {
            rt.anchoredPosition += new Vector2((from - to) / 2, 0);
            rt.sizeDelta = new Vector2(-(from + to), thickness);
        }
        else
        {
            rt.anchoredPosition += new Vector2(0, (to - from) / 2);
            rt.sizeDelta = new Vector2(thickness, -(from + to));
        }
        return rt;
    }

    /// <summary>Fills the parent less a margin on each side: the element grows and shrinks with the window.</summary>
    public static RectTransform Fill(this RectTransform rt, float left, float top, float right, float bottom)
    {
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        rt.sizeDelta = new Vector2(-(left + right), -(top + bottom));
        return rt;
    }

    /// <summary>Fills the parent less the same margin on every side.</summary>
    public static RectTransform Fill(this RectTransform rt, float margin = 0) => rt.Fill(margin, margin, margin, margin);

    /// <summary>
    /// Lays the element's children out in a row, each at its own size, <paramref name="spacing"/> apart and
    /// aligned by <paramref name="alignment"/>; with <paramref name="fitWidth"/> the element takes the row's
    /// width (the content of a scrolling strip, a wallet that hugs its figure).
    /// </summary>
    public static HorizontalLayoutGroup Row(this RectTransform rt, float spacing, TextAnchor alignment, bool fitWidth = false)
    {
        var row = rt.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = spacing;
        row.childAlignment = alignment;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        row.childControlHeight = false;
        if (fitWidth) rt.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        return row;
    }

    // At anchor 0 inward is +, at 1 it is −, in the middle the inset moves toward + (right, up).
    private static float Inward(float anchor) => anchor > 0.5f ? -1 : 1;
}
