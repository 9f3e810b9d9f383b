using Platform.UI;

namespace MaterialExplorer;

/// <summary>
/// One colour property of the painted material: a sample surface in the property's colour. Opened, it
/// shows a swatch panel of the property's colours; a swatch paints the gun and the sample at once.
/// A tile keeps the first swatch panel it borrowed and reuses it whenever it opens again.
/// </summary>
public class ColorPatternUI : MonoBehaviour, IRadioTile
{
    public const string COLOR_PROPERTY = "_Color";

    [SerializeField] private GameObject? selectedGm;
    public event Action<IRadioTile>? OnClick;
    [SerializeField] private Renderer? meshRenderer;
    [SerializeField] private Image? _sampleImage;
    [NonSerialized] private IColorBuild? _colorBuild;
    [NonSerialized] private bool _selected;
    [NonSerialized] private ColorSwatchPanel? _colorSwatchPanel;

    /// <summary>Editor set-up: the selection mark and the sample, a surface or (on a flat screen) an image.</summary>
    public void SetUp(GameObject? selectedMark, Renderer? sample, Image? sampleImage = null)
    {
        selectedGm = selectedMark;
        meshRenderer = sample;
        _sampleImage = sampleImage;
    }

    public IColorSwatchPanelProvider? colorSwatchPanelProvider { get; set; }

    public bool interaction { get; set; } = true;

    public Renderer? Sample => meshRenderer;

    public ColorSwatchPanel? SwatchPanel => _colorSwatchPanel;

    public IColorBuild? colorBuild
    {
        get => _colorBuild;
        set
        {
            if (ReferenceEquals(value, _colorBuild)) return;
            if (_colorBuild is not null) _colorBuild.OnSelectionChanged -= OnSelectionChanged;
            _colorBuild = value;
            if (value is null) return;
            OnSelectionChanged(value.selected);
            value.OnSelectionChanged += OnSelectionChanged;
        }
    }

    private void OnSelectionChanged(int selected)
    {
        if (_colorBuild is null || selected < 0 || selected >= _colorBuild.colors.Length) return;
        var colour = _colorBuild.colors[selected].color;
        meshRenderer?.material?.SetColor(COLOR_PROPERTY, colour);
        if (_sampleImage is not null) _sampleImage.color = colour;
        // A kept panel may be lent to another tile meanwhile: only the open tile drives it.
        if (_selected && _colorSwatchPanel is not null && _colorSwatchPanel.selected != selected) _colorSwatchPanel.selected = selected;
    }

    private ColorSwatchPanel? colorSwatchPanel
    {
        get => _colorSwatchPanel;
        set
        {
            if (ReferenceEquals(value, _colorSwatchPanel)) return;
            if (_colorSwatchPanel is not null) _colorSwatchPanel.OnSelectionChanged -= OnColorSwatchSelectionChanged;
            _colorSwatchPanel = value;
            if (value is not null) value.OnSelectionChanged += OnColorSwatchSelectionChanged;
        }
    }

    private void OnColorSwatchSelectionChanged(int index)
    {
        // Two tiles can hold the same pooled panel; the closed one must not paint its own property.
        if (_selected && _colorBuild is not null) _colorBuild.selected = index;
    }

    public bool selected
    {
        get => _selected;
        private set
        {
            if (value == _selected) return;
            _selected = value;
            selectedGm?.SetActive(value);
        }
    }

    /// <summary>Bound to the tile's button.</summary>
    public void OnClickButton()
    {
        if (interaction) OnClick?.Invoke(this);
    }

    public void SetSelected(bool selected, Action? OnFinished)
    {
        this.selected = selected;
        if (selected)
        {
            colorSwatchPanel ??= colorSwatchPanelProvider?.GetColorSwatchPanel();
            if (_colorSwatchPanel is null || _colorBuild is null)
            {
                OnFinished?.Invoke();
                return;
            }
            _colorSwatchPanel.viewModel = new ColorSwatchPanel.ViewModel(_colorBuild.colors);
            _colorSwatchPanel.selected = _colorBuild.selected;
            _colorSwatchPanel.Show(true, OnFinished);
            return;
        }
        if (_colorSwatchPanel is null)
        {
            OnFinished?.Invoke();
            return;
        }
        _colorSwatchPanel.Hide(true, OnFinished);
        colorSwatchPanelProvider?.ReturnColorSwatchPanel(_colorSwatchPanel);
    }
}
