/*
 * Keeps no colour or selection of its own but reads and writes both on its image and mark, and
 * passes a tap on, leaving the panel to decide which tile is marked.
 */
using Platform.UI;

namespace MaterialExplorer;

/// <summary>One swatch of a colour swatch panel.</summary>
public class ColorTileUI : MonoBehaviour
{
    public event Action<ColorTileUI>? OnClicked;

    [SerializeField] private GameObject? selectedEffectGo;
    [SerializeField] private Image? displayImg;

    public void SetUp(GameObject? selectedEffect, Image? display)
    {
        selectedEffectGo = selectedEffect;
        displayImg = display;
    }

    public Color color
    {
        get => displayImg?.color ?? default;
        set { if (displayImg is not null) displayImg.color = value; }
    }

    public bool selected
    {
        // Without a mark this reads false even after being set to true.
        get => selectedEffectGo is { activeSelf: true };
        set => selectedEffectGo?.SetActive(value);
    }

    /// <summary>Bound to the tile's button.</summary>
    public void OnClickButton() => OnClicked?.Invoke(this);
}
