/// <summary>A panel that asks the player to confirm a purchase.</summary>
public interface IBuyItemConfirmationPanel
{
    IItem? Item { get; set; }
    void ShowForResult(Action<bool> callback);
}

/// <summary>A panel that tells the player the balance is too small.</summary>
public interface INotEnoughToBuyPanel
{
    IItem? Item { get; set; }
    void Show();
}

/// <summary>The purchase step of the part builders and the paint panel: buy at once when the balance suffices.</summary>
public class ItemPurchaseHandler
{
    public IBuyItemConfirmationPanel? BuyItemConfirmationPanel { get; set; }

    public INotEnoughToBuyPanel? NotEnoughToBuyPanel { get; set; }

    /// <summary>Pays for a locked item and unlocks it; <paramref name="completed"/> hears whether it was bought.</summary>
    public void BuyTheItem(IItem item, Action<bool>? completed)
    {
        if (ResourceManager.IsAbleToUnLockItem(item))
        {
            if (BuyItemConfirmationPanel is { } confirm)
            {
                confirm.Item = item;
                confirm.ShowForResult(yes => completed?.Invoke(yes && ResourceManager.UnlockTheItem(item, false)));
                return;
            }
            completed?.Invoke(ResourceManager.UnlockTheItem(item, false));
            return;
        }
        if (NotEnoughToBuyPanel is { } notEnough)
        {
            notEnough.Item = item;
            notEnough.Show();
        }
        completed?.Invoke(false);
    }
}
