using Game.Ui;
using Platform.UI;

namespace MaterialExplorer;

/// <summary>
/// The paint panel of the building screen: one colour-pattern tile per colour property of the painted
/// material, a preview of the camouflage with previous and next, and apply, revert and unlock. Every
/// choice shows on the gun at once; apply and revert act on the choices since the last apply (the gun
/// keeps them unsaved until the gun itself is saved). Opening a tile borrows the bottom strip.
/// </summary>
public class MaterialExplorerPanel : MonoBehaviour, IShowHideable, Build.IBottomClearable, ISaveAndRevertable, IColorSwatchPanelProvider
{
    public enum ProgressState
    {
        None = 0,
        Modified = 1,
        Saved = 2,
    }

    /// <summary>A colour build with a committed mark of the panel's own.</summary>
    public readonly struct ColorBuildDecorator : IColorBuild, ISaveAndRevertable
    {
        private readonly IColorBuild _colorBuild;
        private readonly int[] _committed;

        public ColorBuildDecorator(IColorBuild colorBuild)
        {
            _colorBuild = colorBuild;
            _committed = [colorBuild.selected];
        }

        public event Action<int>? OnSelectionChanged
        {
            add => _colorBuild.OnSelectionChanged += value;
            remove => _colorBuild.OnSelectionChanged -= value;
        }

        public string propertyName => _colorBuild.propertyName;
        public IColorItem[] colors => _colorBuild.colors;
        public Renderer? meshRenderer => _colorBuild.meshRenderer;
        public int selected { get => _colorBuild.selected; set => _colorBuild.selected = value; }
        public int Committed => _committed[0];
        public bool dirty => _colorBuild.selected != _committed[0];
        public void Save() => _committed[0] = _colorBuild.selected;
        public void Revert() => _colorBuild.selected = _committed[0];
    }

    /// <summary>The texture build with a committed mark of the panel's own.</summary>
    public readonly struct TextureBuildDecorator : ITextureBuild, ISaveAndRevertable
    {
        private readonly ITextureBuild _textureBuild;
        private readonly int[] _committed;

        public TextureBuildDecorator(ITextureBuild textureBuild)
        {
            _textureBuild = textureBuild;
            _committed = [textureBuild.Selected];
        }

        public event Action<int>? SelectionChanged
        {
            add => _textureBuild.SelectionChanged += value;
            remove => _textureBuild.SelectionChanged -= value;
        }

        public string PropertyName => _textureBuild.PropertyName;
        public ITextureItem[] Textures => _textureBuild.Textures;
        public Renderer? MeshRenderer => _textureBuild.MeshRenderer;
        public int Selected { get => _textureBuild.Selected; set => _textureBuild.Selected = value; }
        public bool dirty => _textureBuild.Selected != _committed[0];
        public void Save() => _committed[0] = _textureBuild.Selected;
        public void Revert() => _textureBuild.Selected = _committed[0];
    }

    public event Action<Build.IBottomClearable>? OnCompleteUseBottomSpace;

    [SerializeField] private Renderer? textureMeshRenderer;
    [SerializeField] private ColorPatternUI? colorTemplate;
    [SerializeField] private List<ColorSwatchPanel> colorSwatchPanels = new();
    [SerializeField] private Button? applyBtn;
    [SerializeField] private Button? revertBtn;
    [SerializeField] private Button? unlockBtn;
    [SerializeField] private GameObject? lockEffectGO;
    [SerializeField] private List<Transform> _tilePositions = new();
    [SerializeField] private RawImage? _texturePreview;
    [SerializeField] private Text? _textureName;
    [SerializeField] private float _previewAspect = 1f;
    [NonSerialized] private CamoPreview? _camoPreview;
    [NonSerialized] private ProgressState? _progressState;
    [NonSerialized] private readonly List<IRadioTile> _tileList = new();
    [NonSerialized] private MaterialBuilder? _materialBuilder;
    [NonSerialized] private ColorBuildDecorator[] _colorBuilds = [];
    [NonSerialized] private TextureBuildDecorator? _textureBuild;
    [NonSerialized] private int? _selected;

    /// <summary>Editor set-up: the preview surface, the tile template and places, the swatch-panel pool and the buttons.</summary>
    public void SetUp(Renderer? preview, ColorPatternUI? template, IEnumerable<Transform> tilePositions, IEnumerable<ColorSwatchPanel> swatchPanels,
        Button? apply, Button? revert, Button? unlock, GameObject? lockEffect)
    {
        textureMeshRenderer = preview;
        colorTemplate = template;
        _tilePositions = new List<Transform>(tilePositions);
        colorSwatchPanels = new List<ColorSwatchPanel>(swatchPanels);
        applyBtn = apply;
        revertBtn = revert;
        unlockBtn = unlock;
        lockEffectGO = lockEffect;
    }

    /// <summary>
    /// Editor set-up of a flat preview: a picture of the camouflage in the painted material's tints (see
    /// <see cref="CamoPreview"/>) on a surface of <paramref name="aspect"/> (width over height), and its name.
    /// </summary>
    public void SetUpPreview(RawImage? texturePreview, Text? textureName, float aspect = 1f)
    {
        _texturePreview = texturePreview;
        _textureName = textureName;
        _previewAspect = aspect;
        _camoPreview?.Release();
        _camoPreview = null;
    }

    /// <summary>The picture the flat preview shows, kept and painted again only when the look changes.</summary>
    public CamoPreview? CamoPicture => _camoPreview;

    public IReadOnlyList<IRadioTile> Tiles => _tileList;

    public IReadOnlyList<ColorSwatchPanel> SwatchPool => colorSwatchPanels;

    public ITextureBuild? TextureBuild => _textureBuild;

    public MaterialBuilder? MaterialBuilder
    {
        get => _materialBuilder;
        set
        {
            if (ReferenceEquals(value, _materialBuilder)) return;
            if (_materialBuilder is not null)
            {
                foreach (var c in _materialBuilder.colorBuilds) c.OnSelectionChanged -= OnColorBuildSelectionChanged;
                _materialBuilder.TextureBuild.SelectionChanged -= TextureSelectionChanged;
            }
            _materialBuilder = value;
            if (value is null) return;
            foreach (var c in value.colorBuilds) c.OnSelectionChanged += OnColorBuildSelectionChanged;
            value.TextureBuild.SelectionChanged += TextureSelectionChanged;
            SetMaterialBuilder(value);
        }
    }

    public void SetMaterialBuilder(MaterialBuilder builder)
    {
        _colorBuilds = builder.colorBuilds.Select(c => new ColorBuildDecorator(c)).ToArray();
        _textureBuild = new TextureBuildDecorator(builder.TextureBuild);
        RefreshTexture();
        for (var i = 0; i < _colorBuilds.Length || i < _tileList.Count; i++)
        {
            if (i >= _tileList.Count)
            {
                if (colorTemplate is null) break;
                var tile = Instantiate(colorTemplate, transform, true);
                // One name per place, so each tile can be found by its path.
                tile.name = colorTemplate.name + i;
                tile.gameObject.SetActive(true);
                _tileList.Add(tile);
                tile.OnClick += OnColorClicked;
            }
            else if (i >= _colorBuilds.Length)
            {
                if (_tileList[i] is Component c) Destroy(c.gameObject);
                _tileList.RemoveAt(i);
                i--;
            }
        }
        for (var i = 0; i < _tileList.Count; i++)
        {
            if (_tileList[i] is not ColorPatternUI tile) continue;
            tile.colorBuild = _colorBuilds[i];
            tile.colorSwatchPanelProvider = this;
        }
        for (var i = 0; i < _colorBuilds.Length && i < _tileList.Count && i < _tilePositions.Count; i++)
            if (_tileList[i] is Component c) PutAt(c.transform, _tilePositions[i]);
        RefreshButtons();
    }

    // An interface tile takes its place's rectangle (an interface place is only laid out while shown,
    // so its world position can be stale); anything else moves to the place's world position.
    private static void PutAt(Transform tile, Transform place)
    {
        if (tile is RectTransform rt && place is RectTransform slot)
        {
            rt.SetParent(slot, false);
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.pivot = slot.pivot;
            rt.sizeDelta = Vector2.Zero;
            rt.anchoredPosition = Vector2.Zero;
            return;
        }
        tile.position = place.position;
    }

    public bool Showing
    {
        get => gameObject.activeSelf;
        set { if (gameObject.activeSelf != value) gameObject.SetActive(value); }
    }

    public void Show(bool animate, Action? onFinished)
    {
        if (Showing) return;
        if (_materialBuilder is null) throw new InvalidOperationException("you have to set material builder before show");
        Showing = true;
        CurrentProgressState = ProgressState.Saved;
        onFinished?.Invoke();
    }

    /// <summary>Closes an open tile and hides; the choices stay on the gun, unsaved.</summary>
    public void Hide(bool animate, Action? onFinished)
    {
        if (!Showing) return;
        if (_selected is not null) Selected = null;
        CurrentProgressState = ProgressState.Saved;
        Showing = false;
    }

    /// <summary>The open colour-pattern tile, or none.</summary>
    public int? Selected
    {
        get => _selected;
        set
        {
            if (value == _selected) return;
            if (_selected is int old)
            {
                _tileList[old].SetSelected(false, null);
            }
            else if (Build.UIManager.instance is { } ui)
            {
                if (!ui.BottomCleared) ui.RequestToClearBottom(this);
                ui.AddToBackStack(new Build.UndoCommand(done =>
                {
                    if (!IsDestroyed) Selected = null;
                    done();
                }));
            }
            _selected = value;
            if (value is int v)
            {
                SetColorPatternInteraction(false);
                _tileList[v].SetSelected(true, () => SetColorPatternInteraction(true));
            }
            if (_selected is null) OnCompleteUseBottomSpace?.Invoke(this);
        }
    }

    private void OnColorClicked(IRadioTile tile)
    {
        var index = _tileList.IndexOf(tile);
        if (index < 0 || index == _selected) return;
        Selected = index;
    }

    public void SetColorPatternInteraction(bool enable)
    {
        foreach (var t in _tileList) t.interaction = enable;
    }

    public bool dirty => _colorBuilds.Any(c => c.dirty) || (_textureBuild?.dirty ?? false);

    public ProgressState CurrentProgressState
    {
        get => _progressState ?? ProgressState.None;
        set
        {
            if (_progressState is { } stored && stored == value) return;
            var old = _progressState;
            _progressState = value;
            if (_selected is null && old == ProgressState.Modified && value == ProgressState.Saved) OnCompleteUseBottomSpace?.Invoke(this);
            RefreshButtons();
        }
    }

    public void RefreshState() => CurrentProgressState = dirty ? ProgressState.Modified : ProgressState.Saved;

    private void OnColorBuildSelectionChanged(int index)
    {
        RefreshPreview();
        RefreshState();
    }

    private void TextureSelectionChanged(int index)
    {
        RefreshTexture();
        RefreshState();
    }

    public void RefreshButtons()
    {
        var modified = CurrentProgressState == ProgressState.Modified;
        var locked = Locked;
        if (applyBtn is not null) applyBtn.interactable = modified && !locked;
        if (revertBtn is not null) revertBtn.interactable = modified;
        unlockBtn?.gameObject.SetActive(locked);
    }

    private ITextureItem? CurrentTexture =>
        _textureBuild is { } t && t.Selected >= 0 && t.Selected < t.Textures.Length ? t.Textures[t.Selected] : null;

    /// <summary>Whether the camouflage shown now is locked.</summary>
    public bool Locked
    {
        get => CurrentTexture?.Locked ?? false;
        set
        {
            if (CurrentTexture is { } texture && texture.Locked != value) texture.Locked = value;
            RefreshButtons();
            lockEffectGO?.SetActive(value);
        }
    }

    /// <summary>The preview surface shows the painted material itself.</summary>
    public void RefreshTexture()
    {
        if (textureMeshRenderer is not null && _textureBuild?.MeshRenderer is { } painted)
        {
            var material = painted.material;
            if (!ReferenceEquals(textureMeshRenderer.sharedMaterial, material)) textureMeshRenderer.sharedMaterial = material;
        }
        RefreshPreview();
        if (_textureName is not null) _textureName.text = CurrentTexture?.Name ?? string.Empty;
        Locked = CurrentTexture?.Locked ?? false;
    }

    /// <summary>
    /// Paints the flat preview as the part wears the camouflage: the painted material's mask in its tints,
    /// the plain colour for "Plain". Called on every change of a tint or of the pattern; the picture is
    /// painted again only when the material's look did change.
    /// </summary>
    public void RefreshPreview()
    {
        if (_texturePreview is null) return;
        var material = _textureBuild?.MeshRenderer is { } painted ? painted.material : null;
        Texture2D? picture = null;
        if (material is not null)
        {
            _camoPreview ??= new CamoPreview(_previewAspect);
            picture = _camoPreview.Show(material, _textureBuild!.Value.PropertyName);
        }
        _texturePreview.texture = picture;
        _texturePreview.color = picture is null ? new Color(0, 0, 0, 0) : new Color(1, 1, 1, 1);
    }

    /// <summary>Bound to apply: keeps the choices made since the last apply.</summary>
    public void Save()
    {
        if (!dirty) return;
        foreach (var c in _colorBuilds)
            if (c.dirty) c.Save();
        if (_textureBuild is { dirty: true } t) t.Save();
        RefreshState();
    }

    /// <summary>Bound to revert: puts back the choices of the last apply.</summary>
    public void Revert()
    {
        if (!dirty) return;
        foreach (var c in _colorBuilds)
            if (c.dirty) c.Revert();
        if (_textureBuild is { dirty: true } t) t.Revert();
        RefreshState();
    }

    public void OnClickNext()
    {
        if (_textureBuild is not { Textures.Length: > 0 } t) return;
        t.Selected = (t.Selected + 1) % t.Textures.Length;
    }

    public void OnClickPrevious()
    {
        if (_textureBuild is not { Textures.Length: > 0 } t) return;
        var index = t.Selected - 1;
        t.Selected = index < 0 ? t.Textures.Length - 1 : index;
        RefreshTexture();
        RefreshState();
    }

    /// <summary>Bound to unlock: buys the camouflage shown.</summary>
    public void OnClickUnlock()
    {
        if (CurrentTexture is not { Locked: true } texture) return;
        new ItemPurchaseHandler().BuyTheItem(texture, bought =>
        {
            if (bought) Locked = false;
        });
    }

    public ColorSwatchPanel? GetColorSwatchPanel()
    {
        if (colorSwatchPanels.Count == 0) return null;
        var panel = colorSwatchPanels[0];
        colorSwatchPanels.RemoveAt(0);
        return panel;
    }

    public void ReturnColorSwatchPanel(ColorSwatchPanel colorSwatchPanel) => colorSwatchPanels.Add(colorSwatchPanel);

    protected override void OnEnable()
    {
        applyBtn?.gameObject.SetActive(true);
        revertBtn?.gameObject.SetActive(true);
        unlockBtn?.gameObject.SetActive(Locked);
    }

    protected override void OnDestroy()
    {
        _camoPreview?.Release();
        _camoPreview = null;
    }

    protected override void OnDisable()
    {
        applyBtn?.gameObject.SetActive(false);
        revertBtn?.gameObject.SetActive(false);
        unlockBtn?.gameObject.SetActive(false);
    }
}
