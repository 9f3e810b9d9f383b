using Platform.UI;

/// <summary>A plain message panel with one button: a title and a message about a reward.</summary>
public sealed class RewardPannelScript : MonoBehaviour, IUIInit<RewardPannelScript.RewardTile>
{
    [Serializable]
    public sealed class RewardTile
    {
        public string title = string.Empty;
        public string message = string.Empty;
        public int rewardAmount;

        public RewardTile() { }

        public RewardTile(string title, string message, int rewardAmount)
        {
            this.title = title;
            this.message = message;
            this.rewardAmount = rewardAmount;
        }
    }

    public Text? titleTxt;
    public Text? messageTxt;
    [NonSerialized] private RewardTile? _rewardTile;
    [NonSerialized] private Action? _callback;

    public RewardTile? Tile => _rewardTile;

    /// <summary>Fills the labels, shows the panel and keeps the callback for its button.</summary>
    public void Init(RewardTile t, Action callback)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (titleTxt is not null) titleTxt.text = t.title;
        if (messageTxt is not null) messageTxt.text = t.message;
        gameObject.SetActive(true);
        _rewardTile = t;
        _callback = callback;
    }

    /// <summary>Bound to the panel's button: runs the callback once and closes the panel.</summary>
    public void OkButton()
    {
        var cb = _callback;
        _callback = null;
        cb?.Invoke();
        gameObject.SetActive(false);
    }
}
