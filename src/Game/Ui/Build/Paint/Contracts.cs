namespace MaterialExplorer;

/// <summary>A tile of which at most one in its group is open.</summary>
public interface IRadioTile
{
    event Action<IRadioTile>? OnClick;
    bool selected { get; }

    /// <summary>While false, taps on the tile are ignored.</summary>
    bool interaction { get; set; }

    /// <summary>Opens or closes the tile; <paramref name="OnFinished"/> runs when its panel has come or gone.</summary>
    void SetSelected(bool selected, Action? OnFinished);
}

/// <summary>Lends swatch panels to the colour-pattern tiles.</summary>
public interface IColorSwatchPanelProvider
{
    ColorSwatchPanel? GetColorSwatchPanel();
    void ReturnColorSwatchPanel(ColorSwatchPanel colorSwatchPanel);
}
