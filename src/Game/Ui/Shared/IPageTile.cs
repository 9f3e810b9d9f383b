using Platform.UI;

namespace Game.Ui;

/// <summary>A tile of a step scroller's strip.</summary>
public interface IPageTile
{
    /// <summary>Whether the tile is the committed selection; the tile shows it.</summary>
    bool isActive { get; set; }

    /// <summary>Raised when the player taps the tile, asking the scroller to bring it to the middle.</summary>
    event Action<IPageTile>? OnClickedForNavigation;

    RectTransform rectTransform { get; }
}
