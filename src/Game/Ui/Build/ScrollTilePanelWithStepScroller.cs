using System.Collections;

namespace Game.Ui;

/// <summary>
/// A tile panel on a step scroller: the centred tile is the current item, one of two markers says
/// whether it is the equipped one, and the building screen's buy panel shows while it is locked.
/// </summary>
public abstract class ScrollTilePanelWithStepScroller<T> : ScrollTilePanel<T> where T : class, IItem
{
    public event Action<T>? SelectionChanged;

    [SerializeField] private StepScroller? _stepScroller;
    [SerializeField] protected GameObject?[] equippedAndNonEquippedGos = [];

    /// <summary>Editor set-up: the scroller and the equipped / not-equipped markers.</summary>
    public void SetUpScroller(StepScroller? stepScroller, GameObject? equipped, GameObject? notEquipped)
    {
        _stepScroller = stepScroller;
        equippedAndNonEquippedGos = equipped is null && notEquipped is null ? [] : [equipped, notEquipped];
    }

    /// <summary>The building screen's buy panel, or none outside that screen.</summary>
    public BuyPanel? BuyPanel => Build.UIManager.instance?.BuyPanel;

    public StepScroller StepScroller => _stepScroller ??= GetComponent<StepScroller>()
        ?? throw new InvalidOperationException($"The tile panel '{name}' has no step scroller.");

    /// <summary>Index of the centred item.</summary>
    public abstract int CurrentIndex { get; }

    /// <summary>Index of the equipped item, or none.</summary>
    public abstract int? SelectionIndex { get; }

    public T? SelectedItem => SelectionIndex is int i && i >= 0 && i < tiles.Length ? tiles[i] : null;

    public T? CurrentActiveItem => CurrentIndex >= 0 && CurrentIndex < tiles.Length ? tiles[CurrentIndex] : null;

    protected override IEnumerator SetupEnumerator()
    {
        yield return StartCoroutine(base.SetupEnumerator());
        StepScroller.Initialized = false;
        StepScroller.Init();
        while (!StepScroller.Initialized) yield return null;
    }

    /// <summary>Shows the right marker and the buy panel for the centred item.</summary>
    public virtual void RefreshEquippedUI()
    {
        if (equippedAndNonEquippedGos is not { Length: 2 }) return;
        if (CurrentIndex >= 0 && CurrentIndex < uiTilesList.Count)
        {
            var item = uiTilesList[CurrentIndex].Item;
            var buy = BuyPanel;
            if (buy is not null)
            {
                if (item.Locked)
                {
                    buy.BuildItem = item;
                    if (!buy.Showing) buy.Show(true, null);
                }
                else if (buy.Showing)
                {
                    buy.Hide(true, null);
                }
            }
        }
        var equipped = SelectionIndex is int s && s == CurrentIndex;
        equippedAndNonEquippedGos[0]?.SetActive(equipped);
        equippedAndNonEquippedGos[1]?.SetActive(!equipped);
    }

    public override void Hide(bool animate, Action? completed)
    {
        base.Hide(animate, completed);
        if (BuyPanel is { Showing: true } buy) buy.Hide(true, null);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_stepScroller is not null || GetComponent<StepScroller>() is not null) StepScroller.OnSelectionChanged += OnStepScrollerSelectionChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_stepScroller is not null) _stepScroller.OnSelectionChanged -= OnStepScrollerSelectionChanged;
    }

    protected virtual void OnStepScrollerSelectionChanged(int index)
    {
        if (index >= 0 && index < tiles.Length) SelectionChanged?.Invoke(tiles[index]);
    }

    protected override void OnItemClicked(T item)
    {
        if (item.Locked) TabToUnlock();
        else TabToSelectOrEquipped();
    }

    /// <summary>The player tapped the centred tile of a locked item.</summary>
    protected abstract void TabToUnlock();

    /// <summary>The player tapped the centred tile of an unlocked item.</summary>
    protected abstract void TabToSelectOrEquipped();
}
