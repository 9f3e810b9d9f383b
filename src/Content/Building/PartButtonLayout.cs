using Build;
using Game.Ui;
using Platform.UI;

namespace Content.Building;

/// <summary>
/// Keeps the floating part buttons readable: each shown button stands over the middle of what its part
/// draws now (not the part's mount point, which several parts share), and a button that would cover
/// one placed before it, or stand closer to it than <see cref="SPACING"/>, moves up or down until it is
/// clear. Runs after the buttons follow their targets.
/// </summary>
public sealed class PartButtonLayout : MonoBehaviour
{
    /// <summary>The least room between two buttons, in reference pixels: enough that each reads as its own at any window size.</summary>
    public const float SPACING = 14;

    [SerializeField] private BuildPanelScript? _panel;
    [SerializeField] private float _top;
    [SerializeField] private float _bottom;
    [NonSerialized] private float _rootHeight;
    /// <summary>Frames between fresh measurements of a part that shows the same item (its parts may have changed).</summary>
    public const int REMEASURE_FRAMES = 30;

    [NonSerialized] private readonly List<(FollowButton Button, Vector2 At)> _placed = new();
    [NonSerialized] private readonly List<Rect> _done = new();
    [NonSerialized] private readonly Dictionary<ItemablePartBuilder, (int? Shown, Vector3 Root, int Frame, Vector3 Centre)> _measured = new();

    // Steps to try, in buttons: vertical ones first (buttons stack readably), then sideways and diagonal.
    private static readonly (int Dx, int Dy)[] s_moves =
        [(0, 0), (0, 1), (0, -1), (0, 2), (0, -2), (-1, 0), (1, 0), (-1, 1), (1, 1), (-1, -1), (1, -1), (0, 3), (0, -3), (-1, 2), (1, 2), (-1, -2), (1, -2)];

    private static readonly Comparison<(FollowButton Button, Vector2 At)> s_byX = (a, b) => a.At.X.CompareTo(b.At.X);

    /// <summary>Editor set-up: the panel, and the bands at the top and bottom of the screen (reference pixels) the buttons stay out of.</summary>
    public void SetUp(BuildPanelScript panel, float top = 0, float bottom = 0)
    {
        _panel = panel;
        _top = top;
        _bottom = bottom;
    }

    protected override void LateUpdate()
    {
        if (_panel is null || !_panel.Showing || Camera.main is not { } camera) return;
        _placed.Clear();
        foreach (var entry in _panel.Buttons)
        {
            var button = entry.button;
            if (!button.gameObject.activeSelf || button.transform.root is not RectTransform root) continue;
            if (Centre(entry.partBuilder) is not { } centre) continue;
            var viewport = camera.WorldToViewportPoint(centre);
            var size = root.rect.size;
            _rootHeight = size.Y;
            var at = new Vector2(viewport.X * size.X, viewport.Y * size.Y);
            var half = button.rectTransform.sizeDelta.Y / 2;
            // Kept off the top bar and the bottom strip: a part drawn under them gets its button at their edge.
            at.Y = Math.Clamp(at.Y, _bottom + half, Math.Max(_bottom + half, size.Y - _top - half));
            _placed.Add((button, at));
        }
        // Left to right, each clear of those already placed.
        _placed.Sort(s_byX);
        _done.Clear();
        var height = _rootHeight;
        foreach (var (button, at) in _placed)
        {
            var half = button.rectTransform.sizeDelta / 2;
            var step = new Vector2(button.rectTransform.sizeDelta.X + SPACING, button.rectTransform.sizeDelta.Y + SPACING);
            var place = at;
            // Nearest first: up or down a step, aside a step, then further: the first place that keeps its
            // room from every placed button and stays off the bars; when there is none the button keeps its own place.
            foreach (var (dx, dy) in s_moves)
            {
                var candidate = at + new Vector2(dx * step.X, dy * step.Y);
                if (height > 0 && (candidate.Y - half.Y < _bottom || candidate.Y + half.Y > height - _top)) continue;
                if (Covers(RectAt(candidate, half + new Vector2(SPACING - 0.5f)))) continue; // (half a pixel for rounding)
                place = candidate;
                break;
            }
            _done.Add(RectAt(place, half));
            button.rectTransform.anchoredPosition = place;
        }
    }

    private bool Covers(Rect r)
    {
        foreach (var d in _done)
            if (d.Overlaps(r)) return true;
        return false;
    }

    // The middle of what a part draws, measured again when it shows another item, the rifle moved, or a while passed.
    private Vector3? Centre(ItemablePartBuilder part)
    {
        var root = part.Gun?.transform.position ?? Vector3.Zero;
        var frame = Time.frameCount;
        if (_measured.TryGetValue(part, out var m) && m.Shown == part.CurrentlyActive && m.Root == root && frame - m.Frame < REMEASURE_FRAMES)
            return m.Centre == Vector3.Zero ? null : m.Centre;
        var bounds = Content.Art.SoftwareRenderer.VisibleBounds(part.gameObject);
        var centre = bounds.size == Vector3.Zero ? Vector3.Zero : bounds.center;
        _measured[part] = (part.CurrentlyActive, root, frame, centre);
        return centre == Vector3.Zero ? null : centre;
    }

    private static Rect RectAt(Vector2 centre, Vector2 half) => new(centre.X - half.X, centre.Y - half.Y, half.X * 2, half.Y * 2);
}
