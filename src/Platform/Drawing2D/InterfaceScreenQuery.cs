using Platform.UI;

namespace Platform;

/// <summary>
/// What a player sees of the interface: the elements the canvases laid out and drew in the last frame,
/// and the texts of the draw list that scene code added. A button or tile is found by the text it
/// shows (any text element inside it, or all of them read together), and takes clicks when it is
/// interactable, not switched off by a canvas group, and the topmost target at its centre.
/// </summary>
public sealed class InterfaceScreenQuery(GameHost host) : IScreenQuery
{
    public IReadOnlyList<ScreenElement> FindByLabel(string label)
    {
        var wanted = Normalize(label);
        var found = new List<ScreenElement>();
        if (!host.TryGetService<UiSystem>(out var ui) || ui is null) return found;
        var nodes = ui.Nodes;
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!IsTarget(n.Rect.gameObject) || !IsVisible(n, host.ScreenSize)) continue;
            var texts = VisibleTextsUnder(nodes, i);
            if (!texts.Any(t => Normalize(t) == wanted) && Normalize(string.Join(" ", texts)) != wanted) continue;
            found.Add(Describe(ui, n));
        }
        return found;
    }

    public ScreenElement? FindByPath(string path)
    {
        if (!host.TryGetService<UiSystem>(out var ui) || ui is null) return null;
        var wanted = path.Trim().Trim('/');
        var nodes = ui.Nodes;
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            var p = PathOf(n.Rect.transform);
            if (p != wanted && !p.EndsWith("/" + wanted, StringComparison.Ordinal)) continue;
            if (!IsVisible(n, host.ScreenSize)) continue;
            return Describe(ui, n);
        }
        return null;
    }

    public IReadOnlyList<string> VisibleTexts()
    {
        var texts = new List<string>();
        if (host.TryGetService<UiSystem>(out var ui) && ui is not null)
        {
            foreach (var n in ui.Nodes)
                if (n.Graphic is Text t && n.DrawGraphic && IsVisible(n, host.ScreenSize) && t.visibleText.Length > 0)
                    texts.Add(t.visibleText);
        }
        // Lines that scene code drew straight into the list; the interface's own lines are already known whole.
        foreach (var line in DrawList.Of(host).Texts)
            if (!texts.Any(t => t.Contains(line, StringComparison.Ordinal))) texts.Add(line);
        return texts;
    }

    private static string Normalize(string s) => string.Join(' ', RichText.Strip(s).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Buttons, toggles, fields and anything else that answers a click.</summary>
    private static bool IsTarget(GameObject go)
    {
        foreach (var c in go.ComponentList)
            if (!c.IsDestroyed && c is Behaviour { enabled: true } && (c is Selectable || c is IPointerClickHandler || c is IPointerDownHandler)) return true;
        return false;
    }

    private static bool IsVisible(in UiNode n, Vector2 screen)
    {
        if (n.Alpha <= 0.001f) return false;
        var r = n.HasClip ? UiSystem.Intersect(n.Screen, n.Clip) : n.Screen;
        if (r.width <= 0 || r.height <= 0) return false;
        return r.xMax > 0 && r.yMax > 0 && r.x < screen.X && r.y < screen.Y;
    }

    /// <summary>The texts shown by the element at <paramref name="index"/> and its descendants, in drawing order.</summary>
    private List<string> VisibleTextsUnder(IReadOnlyList<UiNode> nodes, int index)
    {
        var root = nodes[index].Rect.transform;
        var texts = new List<string>();
        for (var j = index; j < nodes.Count; j++)
        {
            var n = nodes[j];
            if (j > index && !n.Rect.transform.IsChildOf(root)) break;
            if (n.Graphic is Text t && t.enabled && n.DrawGraphic && IsVisible(n, host.ScreenSize) && t.visibleText.Length > 0) texts.Add(t.visibleText);
        }
        return texts;
    }

    private ScreenElement Describe(UiSystem ui, in UiNode n)
    {
        var r = n.HasClip ? UiSystem.Intersect(n.Screen, n.Clip) : n.Screen;
        var go = n.Rect.gameObject;
        var interactable = n.Interactable && n.Blocks && IsTarget(go);
        foreach (var c in go.ComponentList)
            if (c is Selectable s && !s.IsDestroyed && !s.IsInteractable()) interactable = false;
        if (interactable)
        {
            // Covered by another element (a dialog, an overlay), it does not take the click.
            var hit = ui.Raycast(r.center);
            interactable = hit is not null && (hit == go || hit.transform.IsChildOf(go.transform));
        }
        var label = string.Join(" ", VisibleTextsUnder(ui.Nodes, IndexOf(ui.Nodes, n.Rect)));
        var topLeft = new Rect(r.x, host.ScreenSize.Y - r.yMax, r.width, r.height);
        return new ScreenElement(label, PathOf(go.transform), topLeft, interactable);
    }

    private static int IndexOf(IReadOnlyList<UiNode> nodes, RectTransform rt)
    {
        for (var i = 0; i < nodes.Count; i++) if (nodes[i].Rect == rt) return i;
        return 0;
    }

    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var x = t; x is not null; x = x.parent) names.Add(x.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
