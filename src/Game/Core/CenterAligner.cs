using System.Collections;
using Platform.UI;

/// <summary>
/// Gives a horizontal scroll list side margins of half the view less half a tile, so that its first and
/// last tiles can come to rest in the middle of the view. Works once, a frame after it starts, when the
/// layout has sized the view.
/// </summary>
public sealed class CenterAligner : MonoBehaviour
{
    public RectTransform? sampleTemplate;
    public HorizontalLayoutGroup? horizontalLayoutGroup;

    protected override void Start() => StartCoroutine(Align());

    private IEnumerator Align()
    {
        yield return null;
        var scroll = GetComponent<ScrollRect>();
        var view = scroll?.viewport ?? scroll?.rectTransform ?? transform as RectTransform;
        if (view is null || horizontalLayoutGroup is null) yield break;
        var tile = sampleTemplate?.GetComponent<LayoutElement>()?.preferredWidth ?? 0;
        var margin = Margin(view.rect.width, tile);
        var pad = horizontalLayoutGroup.padding;
        horizontalLayoutGroup.padding = new RectOffset(margin, margin, pad.top, pad.bottom);
    }

    /// <summary>Half the view less half a tile, cut towards zero, plus 5.</summary>
    public static int Margin(float viewWidth, float tileWidth) => (int)(viewWidth * 0.5f - tileWidth * 0.5f) + 5;
}
