/*
 * Links the tile scroller to a part builder, which holds both the selected and the equipped index.
 * Centring a tile passes its id to SelectItem, tapping the centred one commits it, and Hide
 * reverts whatever was not committed. BuildPart has to be set before the set-up runs, or there are
 * no tiles. While shown, the panel also listens for unlocked items to refresh their tiles.
 */
using System.Collections;

namespace Game.Ui;

/// <summary>
/// The tile panel of one part builder: centring a tile previews that item on the gun, tapping the
/// centred tile equips it, and hiding the panel without equipping puts the equipped item back.
/// </summary>
public class BuildPartScrollPanel : ScrollTilePanelWithStepScroller<IBuildItem>
{
    public event Action<IBuildItem>? OnEquipped;

    [NonSerialized] private IItemablePartBuild? _buildPart;
    /// <summary>
    /// Keeps the subscription single and lets StopListening run from both Hide and OnDestroy
    /// without harm.
    /// </summary>
    [NonSerialized] private bool _listening;

    public IItemablePartBuild? BuildPart { get => _buildPart; set => _buildPart = value; }

    public override int CurrentIndex => BuildPart?.CurrentlyActive ?? 0;

    public override int? SelectionIndex => BuildPart?.Selected;

    protected override IBuildItem[] TilesForScroll() => BuildPart?.BuildItems ?? [];

    protected override IEnumerator SetupEnumerator()
    {
        // The tiles come from the base set-up, so the scroller can move to the equipped one only
        // afterwards.
        yield return StartCoroutine(base.SetupEnumerator());
        StepScroller.SetPostion(CurrentIndex, false);
    }

    public override void Show(bool animate, Action? completed)
    {
        if (Showing) return;
        base.Show(animate, completed);
        StepScroller.SetPostion(CurrentIndex, false);
        // Called directly so the equipped item becomes the selection on opening; it follows
        // base.Show because the handler ignores calls while the panel is not showing.
        OnStepScrollerSelectionChanged(CurrentIndex);
        if (!_listening)
        {
            ResourceManager.ItemUnlocked += ResourceManagerOnItemUnlocked;
            _listening = true;
        }
    }

    protected override void OnStepScrollerSelectionChanged(int index)
    {
        if (!Showing || BuildPart is null || index < 0 || index >= tiles.Length) return;
        BuildPart.SelectItem(tiles[index].Id);
        RefreshEquippedUI();
        base.OnStepScrollerSelectionChanged(index);
    }

    protected override void TabToSelectOrEquipped()
    {
        if (BuildPart is null || BuildPart.CurrentlyActive == BuildPart.Selected) return;
        BuildPart.CommitSelection();
        RefreshEquippedUI();
        // Raised after the commit, since the building screen's handler compares the selected and
        // equipped indexes to decide on extras.
        if (BuildPart.Selected is int s) OnEquipped?.Invoke(tiles[s]);
    }

    /// <summary>Unlocking goes through the buy panel.</summary>
    protected override void TabToUnlock() { }

    private void ResourceManagerOnItemUnlocked(IItem item)
    {
        IItemUI<IBuildItem>? found = null;
        foreach (var tile in uiTilesList)
            if (tile.Item.Id == item.Id) { found = tile; break; }
        if (found is null) return;
        RefreshEquippedUI();
        if (found is IRefreshable r) r.Refresh();
    }

    public override void Hide(bool animate, Action? completed)
    {
        if (!Showing) return;
        // With item 2 equipped and 4 selected the builder reverts; with 2 and 2 it is left alone.
        // No selection at all also reverts.
        if (BuildPart is not null && (SelectionIndex is not int s || s != CurrentIndex)) BuildPart.RevertItem();
        StopListening();
        base.Hide(animate, completed);
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    /// <summary>
    /// ItemUnlocked is a static event, so a subscription left behind would keep a destroyed panel
    /// referenced and called.
    /// </summary>
    private void StopListening()
    {
        if (!_listening) return;
        ResourceManager.ItemUnlocked -= ResourceManagerOnItemUnlocked;
        _listening = false;
    }
}
