/*
 * Keeps one tile per colour of the array it is given and marks at most one of them. A caller sets
 * viewModel first, then selected, then calls Show, because an index is accepted only when a tile
 * exists for it. A tap runs from the tile through OnColorClicked to OnSelectionChanged, whose
 * listener applies the colour. Setting selected from code moves the mark without raising that
 * event, so a listener can write the index back without a loop.
 */
namespace MaterialExplorer;

/// <summary>
/// The row of swatches of one colour property, shown at the bottom of the screen while its pattern
/// tile is open. Tapping a swatch reports its index (also when it is the selected one already).
/// </summary>
public class ColorSwatchPanel : MonoBehaviour, Game.Ui.IShowHideable
{
    public const string SHOW_HASH = "Show";
    private const float ANIMATION_SECONDS = 0.2f;

    /// <summary>What the panel shows: the colours of one property.</summary>
    public struct ViewModel
    {
        public IColorItem[] colors;

        public ViewModel(IColorItem[] colors) => this.colors = colors;
    }

    public event Action<int>? OnSelectionChanged;

    [SerializeField] private Animator? anim;
    [SerializeField] private ColorTileUI? colorTileUiTemplate;
    [SerializeField] private RectTransform? content;
    [NonSerialized] private int _selected = -1;
    [NonSerialized] private readonly List<ColorTileUI> colorTileUis = new();
    [NonSerialized] private ViewModel _viewModel;

    public void SetUp(Animator? animator, ColorTileUI? tileTemplate, RectTransform? tileParent)
    {
        anim = animator;
        colorTileUiTemplate = tileTemplate;
        content = tileParent;
    }

    public IReadOnlyList<ColorTileUI> Tiles => colorTileUis;

    public ViewModel viewModel
    {
        get => _viewModel;
        set
        {
            // The same array instance counts as unchanged, so colours edited inside it do not
            // reach the tiles until another array is assigned.
            if (ReferenceEquals(value.colors, _viewModel.colors)) return;
            _viewModel = value;
            var colors = value.colors ?? [];
            for (var i = 0; i < colors.Length || i < colorTileUis.Count; i++)
            {
                if (i >= colorTileUis.Count)
                {
                    if (colorTileUiTemplate is null || content is null) break;
                    var tile = Instantiate(colorTileUiTemplate, content);
                    tile.name = colorTileUiTemplate.name + i;
                    tile.gameObject.SetActive(true);
                    tile.transform.localScale = Vector3.One;
                    tile.transform.localPosition = Vector3.Zero;
                    colorTileUis.Add(tile);
                    tile.OnClicked += OnColorClicked;
                }
                else if (i >= colors.Length)
                {
                    Destroy(colorTileUis[i].gameObject);
                    colorTileUis.RemoveAt(i);
                    // RemoveAt moves the next tile into this slot, so the index steps back: with 5
                    // tiles and 3 colours, index 3 is removed twice and 3 tiles remain.
                    i--;
                }
            }
            for (var i = 0; i < colorTileUis.Count; i++)
            {
                colorTileUis[i].color = colors[i].color;
                // The index survives a change of colours; when it lies past the new end, no tile
                // is marked until selected is set again.
                colorTileUis[i].selected = i == _selected;
            }
        }
    }

    public int selected
    {
        get => _selected;
        set
        {
            if (value < 0 || value == _selected || value >= colorTileUis.Count) return;
            // After a switch to fewer colours the previous index may have no tile left, hence the
            // upper bound here.
            if (_selected >= 0 && _selected < colorTileUis.Count) colorTileUis[_selected].selected = false;
            _selected = value;
            colorTileUis[value].selected = true;
        }
    }

    private void OnColorClicked(ColorTileUI tile)
    {
        selected = colorTileUis.IndexOf(tile);
        OnSelectionChanged?.Invoke(_selected);
    }

    public bool Showing
    {
        get => gameObject.activeSelf;
        set => gameObject.SetActive(value);
    }

    public void Show(bool animate, Action? OnFinished)
    {
        Showing = true;
        if (!animate)
        {
            OnFinished?.Invoke();
            return;
        }
        anim?.SetBool(SHOW_HASH, true);
        var start = Time.time;
        // The wait follows game time, not the animator: started at 10.0, it ends at the first
        // check past 10.2, even when there is no animator.
        LateCall.Create(gameObject).Call(() => Time.time > start + ANIMATION_SECONDS, OnFinished);
    }

    public void Hide(bool animate, Action? OnFinished)
    {
        if (!animate)
        {
            Showing = false;
            OnFinished?.Invoke();
            return;
        }
        anim?.SetBool(SHOW_HASH, false);
        var start = Time.time;
        // On an object of its own, so the wait outlives the panel's deactivation.
        LateCall.Create().Call(() => Time.time > start + ANIMATION_SECONDS, () =>
        {
            // The panel may be destroyed during the wait; OnFinished still runs, so the caller is
            // not left hanging.
            if (!IsDestroyed) Showing = false;
            OnFinished?.Invoke();
        });
    }
}
