/// <summary>
/// A part builder with a list of items, of which at most one is shown on the gun. It keeps three
/// positions in the list apart: the item shown now (<see cref="CurrentlyActive"/>, a preview), the
/// committed choice (<see cref="Selected"/>) and the saved choice. Choosing previews, confirming
/// commits, leaving without confirming reverts to the committed item; saving the gun makes the
/// committed choice the saved one and reverting the gun goes back to it.
/// </summary>
public abstract class ItemablePartBuilder : PartBuild, IExtraPart, IItemablePartBuild, IInitializable
{
    public enum State
    {
        None = 0,
        WaitingForCommit = 1,
    }

    /// <summary>An item whose lock the builder's wrapper answers.</summary>
    public interface IUnLockableBuildItem : IBuildItem
    {
        new bool Locked { get; set; }
    }

    public event Action<IBuildItem>? OnItemUpdated;

    /// <summary>The committed choice.</summary>
    public int? Selected { get; protected set; }

    /// <summary>The item shown on the gun.</summary>
    public int? CurrentlyActive { get; protected set; }

    public bool Initialized { get; protected set; }

    protected readonly List<IUnLockableBuildItem> buildItemList = new();

    /// <summary>The saved choice.</summary>
    protected int? saveSelected;

    public override bool dirty => Selected != saveSelected;

    public virtual State currentState => Selected != CurrentlyActive ? State.WaitingForCommit : State.None;

    public virtual IBuildItem[] BuildItems => buildItemList.ToArray<IBuildItem>();

    public IBuildItem? SelectedItem => Selected is int i ? buildItemList[i] : null;

    /// <summary>Lists the items once; the first active one becomes the shown, committed and saved choice.</summary>
    public virtual void Init()
    {
        if (Initialized) return;
        buildItemList.AddRange(GetInitialBuildItems());
        var first = buildItemList.FindIndex(item => item.Active);
        if (first >= 0)
        {
            saveSelected = first;
            Selected = first;
            CurrentlyActive = first;
        }
        Initialized = true;
    }

    /// <summary>The items to list, wrapped so that the builder can show them and answer their locks.</summary>
    protected abstract IUnLockableBuildItem[] GetInitialBuildItems();

    /// <summary>The editor-made items, unwrapped.</summary>
    public abstract IBuildItem[] GetBuildItemWithoutProgress();

    /// <summary>Puts <paramref name="current"/> on the gun in place of <paramref name="previous"/>.</summary>
    protected abstract void OnItemSelected(IBuildItem? previous, IBuildItem current);

    /// <summary>Puts the committed <paramref name="previous"/> back in place of the preview <paramref name="current"/>.</summary>
    protected abstract void OnItemReverted(IBuildItem? previous, IBuildItem? current);

    /// <summary>Takes <paramref name="item"/> off the gun, leaving nothing shown.</summary>
    protected abstract void OnRemovedSelection(IBuildItem? item);

    /// <summary>Previews the item with that id; true when it is now shown (also when it already was).</summary>
    public bool SelectItem(string itemId) => SelectItem(itemId, OnItemSelected);

    protected bool SelectItem(string itemId, Action<IBuildItem?, IBuildItem>? onCompleted)
    {
        IBuildItem? previous = null;
        if (CurrentlyActive is int shown)
        {
            previous = buildItemList[shown];
            if (previous.Id == itemId) return true;
        }
        // Leaving an item drops the unsaved changes of its extras (its paint, its sub-parts).
        if (previous is { HasExtra: true })
            foreach (var extra in previous.Extras)
                if (extra is ISaveAndRevertable { dirty: true } s) s.Revert();

        var index = buildItemList.FindIndex(item => item.Id == itemId);
        if (index < 0) return false;
        var current = buildItemList[index];
        if (previous is not null) previous.Active = false;
        current.Active = true;
        onCompleted?.Invoke(previous, current);
        CurrentlyActive = index;
        return true;
    }

    /// <summary>Makes the previewed item the committed choice.</summary>
    public virtual void CommitSelection()
    {
        if (currentState != State.WaitingForCommit)
            throw new InvalidOperationException(" The Current state is not in waiting for commit");
        Selected = CurrentlyActive;
    }

    public virtual IBuildItem? GetItem(string id)
    {
        foreach (var item in BuildItems)
            if (item.Id == id) return item;
        return null;
    }

    public IBuildItem GetItem(int index) => BuildItems[index];

    /// <summary>Drops the preview and shows the committed item again.</summary>
    public void RevertItem() => RevertItem(OnItemReverted);

    protected void RevertItem(Action<IBuildItem?, IBuildItem?>? onComplete)
    {
        IBuildItem? shown = CurrentlyActive is int a ? buildItemList[a] : null;
        IBuildItem? committed = Selected is int s ? buildItemList[s] : null;
        if (shown is not null) shown.Active = false;
        if (committed is not null) committed.Active = true;
        CurrentlyActive = Selected;
        onComplete?.Invoke(committed, shown);
    }

    /// <summary>Shows no item at all.</summary>
    protected void RemoveSelection() => RemoveSelection(OnRemovedSelection);

    protected void RemoveSelection(Action<IBuildItem?>? onCompleted)
    {
        IBuildItem? shown = CurrentlyActive is int a ? buildItemList[a] : null;
        Selected = null;
        CurrentlyActive = null;
        onCompleted?.Invoke(shown);
    }

    protected void UpdatedItem(IBuildItem item) => OnItemUpdated?.Invoke(item);

    /// <summary>
    /// Buys one of the builder's locked items with coins. <paramref name="onFinished"/> hears the result
    /// once: true when the item was bought, false when the balance was too small or no item has that id.
    /// An item that is not locked is left alone and nothing is reported.
    /// </summary>
    public void UnlockItem(string itemId, Action<bool>? onFinished)
    {
        var item = GetItem(itemId);
        if (item is null)
        {
            onFinished?.Invoke(false);
            return;
        }
        if (!item.Locked) return;
        var unlockable = (IUnLockableBuildItem)item;
        new ItemPurchaseHandler().BuyTheItem(unlockable, bought =>
        {
            if (bought)
            {
                GlobalHandler.SetItemLocked(unlockable, false);
                unlockable.Locked = false;
            }
            onFinished?.Invoke(bought);
        });
    }

    /// <summary>Makes the committed choice the saved one, dropping an uncommitted preview first.</summary>
    public override void Save()
    {
        if (!dirty) return;
        if (currentState == State.WaitingForCommit) RevertItem();
        saveSelected = Selected;
    }

    /// <summary>Shows and commits the saved choice again (or nothing, when nothing was saved).</summary>
    public override void Revert()
    {
        if (!dirty) return;
        if (saveSelected is not int saved)
        {
            RemoveSelection();
            return;
        }
        SelectItem(buildItemList[saved].Id);
        CommitSelection();
    }
}
