namespace Platform.UI;

/// <summary>
/// A text the player can see this frame: what it reads (rich-text tags removed), its scene path, where
/// it is on screen, and the control it belongs to (the nearest selectable or clickable element at or
/// above it), with that control's visible rect and whether a click there would reach it now.
/// Rects are in screen pixels with the origin at the top left (y down), as in the <see cref="DrawList"/>.
/// </summary>
public readonly record struct UiLabel(
    string Text,
    string Path,
    Rect ScreenRect,
    GameObject TextObject,
    GameObject? Target,
    Rect TargetRect,
    bool Interactable);

public sealed partial class UiSystem
{
    private readonly Dictionary<RectTransform, int> _nodeIndex = new();

    /// <summary>
    /// Every visible text on screen, in drawing order: active, drawn with some opacity, inside the screen
    /// and not clipped away by a mask. A label is interactable when its control is enabled and
    /// interactable (itself and every group above), and the topmost element under the control's centre
    /// belongs to that control, so a label covered by a dialog is not.
    /// </summary>
    public IReadOnlyList<UiLabel> VisibleLabels()
    {
        var nodes = Prepare();
        IndexNodes(nodes);
        var result = new List<UiLabel>();
        var screen = new Rect(0, 0, _host.ScreenSize.X, _host.ScreenSize.Y);
        for (var i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.Graphic is not Text t || !n.DrawGraphic || n.Alpha <= 0.001f || t.drawColor.a * n.Alpha <= 0.001f) continue;
            var shown = t.visibleText.Trim();
            if (shown.Length == 0) continue;
            var r = Visible(n, screen);
            if (r.width <= 0 || r.height <= 0) continue;
            var target = FindTarget(t.gameObject);
            var targetRect = r;
            var interactable = false;
            if (target is not null && _nodeIndex.TryGetValue((RectTransform)target.transform, out var ti))
            {
                var tn = nodes[ti];
                var tr = Visible(tn, screen);
                if (tr.width > 0 && tr.height > 0) targetRect = tr;
                interactable = IsLive(target) && tn.Interactable && tn.Blocks && HitsOwn(target, targetRect.center);
            }
            result.Add(new UiLabel(shown, PathOf(t.transform), UiDrawContext.ToTopLeft(r, _host.ScreenSize.Y),
                t.gameObject, target, UiDrawContext.ToTopLeft(targetRect, _host.ScreenSize.Y), interactable));
        }
        return result;
    }

    /// <summary>The visible labels whose text reads <paramref name="label"/> exactly (tags ignored), topmost first.</summary>
    public IReadOnlyList<UiLabel> FindLabels(string label)
    {
        var all = VisibleLabels();
        var found = new List<UiLabel>();
        for (var i = all.Count - 1; i >= 0; i--)
            if (string.Equals(all[i].Text, label, StringComparison.Ordinal)) found.Add(all[i]);
        return found;
    }

    /// <summary>
    /// The visible element at a scene path (names from the top down joined by "/"; the last names alone
    /// will do, e.g. "PartsStrip" for "Gallery/Background/PartsStrip"), as a label whose target is the
    /// element itself (its text is the first visible text inside it), or null. A full path wins over a
    /// shorter one; among equals the topmost element wins.
    /// </summary>
    public UiLabel? FindByPath(string path)
    {
        path = path.Trim().Trim('/');
        if (path.Length == 0) return null;
        return FindByPath(path, exact: true) ?? FindByPath(path, exact: false);
    }

    private UiLabel? FindByPath(string path, bool exact)
    {
        var nodes = Prepare();
        IndexNodes(nodes);
        var screen = new Rect(0, 0, _host.ScreenSize.X, _host.ScreenSize.Y);
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            var p = PathOf(n.Rect);
            if (exact ? p != path : !p.EndsWith("/" + path, StringComparison.Ordinal)) continue;
            var r = Visible(n, screen);
            if (r.width <= 0 || r.height <= 0 || n.Alpha <= 0.001f) continue;
            var go = n.Rect.gameObject;
            var target = FindTarget(go) ?? go;
            var text = go.GetComponentInChildren<Text>()?.visibleText ?? string.Empty;
            var interactable = IsLive(target) && n.Interactable && n.Blocks && HitsOwn(target, r.center);
            var tl = UiDrawContext.ToTopLeft(r, _host.ScreenSize.Y);
            return new UiLabel(text, p, tl, go, target, tl, interactable);
        }
        return null;
    }

    private void IndexNodes(IReadOnlyList<UiNode> nodes)
    {
        _nodeIndex.Clear();
        for (var i = 0; i < nodes.Count; i++) _nodeIndex[nodes[i].Rect] = i;
    }

    private static Rect Visible(in UiNode n, Rect screen)
    {
        var r = n.HasClip ? Intersect(n.Screen, n.Clip) : n.Screen;
        return Intersect(r, screen);
    }

    /// <summary>The nearest object at or above <paramref name="from"/> that reacts to clicks or is a control.</summary>
    private static GameObject? FindTarget(GameObject from)
    {
        for (var t = from.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.ComponentList)
                if (c is Selectable or IPointerClickHandler && c is Behaviour { isActiveAndEnabled: true }) return t.gameObject;
        return null;
    }

    private static bool IsLive(GameObject target)
    {
        var s = target.GetComponent<Selectable>();
        return s is null || (s.isActiveAndEnabled && s.IsInteractable());
    }

    private bool HitsOwn(GameObject target, Vector2 bottomLeftPoint)
    {
        var hit = Raycast(bottomLeftPoint);
        for (var t = hit?.transform; t is not null; t = t.parent)
            if (t.gameObject == target) return true;
        return false;
    }

    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var p = t; p is not null; p = p.parent) names.Add(p.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
