using Content.Interface;
using Game.Ui;
using Platform.UI;

namespace Content.Gallery;

/// <summary>A part tile of the gallery's strip: tapping asks the scroller to centre it; the committed one is framed in the accent colour.</summary>
public sealed class GalleryTile : MonoBehaviour, IPageTile
{
    public Image? frame;
    public Text? label;
    [SerializeField] private bool _isActive;

    public event Action<IPageTile>? OnClickedForNavigation;

    public bool isActive
    {
        get => _isActive;
        set
        {
            _isActive = value;
            if (frame is not null) frame.color = value ? Skin.Accent : Skin.PanelEdge;
            if (label is not null) label.color = value ? Skin.Accent : Skin.TextColor;
        }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Bound to the tile's button.</summary>
    public void Tap() => OnClickedForNavigation?.Invoke(this);
}
