using Build;
using Game.Ui;
using Platform.UI;

namespace Content.Building;

/// <summary>
/// Keeps the floating part buttons readable: each shown button stands over the middle of what its part
/// draws now (not the part's mount point, which several parts share), and a button that would cover
/// one placed before it moves up or down until it is clear. Runs after the buttons follow their targets.
/// </summary>
public sealed class PartButtonLayout : MonoBehaviour
{
    public const float SPACING = 6;

    [SerializeField] private BuildPanelScript? _panel;
    [NonSerialized] private readonly List<(FollowButton Button, Vector2 At)> _placed = new();

    public void SetUp(BuildPanelScript panel) => _panel = panel;

    protected override void LateUpdate()
    {
        if (_panel is null || !_panel.Showing || Camera.main is not { } camera) return;
        _placed.Clear();
        foreach (var entry in _panel.Buttons)
        {
            var button = entry.button;
            if (!button.gameObject.activeSelf || button.transform.root is not RectTransform root) continue;
            var bounds = Content.Art.SoftwareRenderer.VisibleBounds(entry.partBuilder.gameObject);
            if (bounds.size == Vector3.Zero) continue;
            var viewport = camera.WorldToViewportPoint(bounds.center);
            var size = root.rect.size;
            var at = new Vector2(viewport.X * size.X, viewport.Y * size.Y);
            _placed.Add((button, at));
        }
        // Left to right, each clear of those already placed.
        _placed.Sort((a, b) => a.At.X.CompareTo(b.At.X));
        var done = new List<Rect>();
        foreach (var (button, at) in _placed)
        {
            var half = button.rectTransform.sizeDelta / 2;
            var step = button.rectTransform.sizeDelta.Y + SPACING;
            var place = at;
            for (var k = 1; k < 12 && done.Exists(r => r.Overlaps(RectAt(place, half))); k++)
                place = at + new Vector2(0, (k % 2 == 1 ? 1 : -1) * ((k + 1) / 2) * step);
            done.Add(RectAt(place, half));
            button.rectTransform.anchoredPosition = place;
        }
    }

    private static Rect RectAt(Vector2 centre, Vector2 half) => new(centre.X - half.X, centre.Y - half.Y, half.X * 2, half.Y * 2);
}
