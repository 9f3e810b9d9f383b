using System.Globalization;
using Platform.UI;

namespace Game.Ui;

/// <summary>Where the buy panel gets a rewarded video when the player is short of coins.</summary>
public interface IRewardedVideos
{
    /// <summary>Whether a rewarded video can be shown now.</summary>
    bool IsVideoAvailable { get; }

    /// <summary>Plays one; <paramref name="finished"/> hears true only when it was watched to the end.</summary>
    void ShowRewardedVideo(Action<bool> finished);
}

/// <summary>
/// The small panel that offers the centred locked item for coins. When the balance is short it offers
/// a rewarded video instead, or says that none is available; it stays open until the item is bought.
/// </summary>
public class BuyPanel : ShowHidable
{
    public const string NOT_ENOUGH_TITLE = "Not Enough Cash";
    public const string NO_ADS_MESSAGE = "No ads available this time!";
    public const string WATCH_VIDEO_MESSAGE = "Do you want to watch video to unlock item?";

    /// <summary>
    /// The game's rewarded videos through the ad manager (the same placement as the menu's free cash),
    /// so a purchase paid by video is counted with the run's other videos. A video closed early reports
    /// nothing back, and nothing is unlocked.
    /// </summary>
    private sealed class AdsVideos : IRewardedVideos
    {
        public bool IsVideoAvailable => AdsManager.IsVideoAvaliable(AdsManager.VideoType.Full);
        public void ShowRewardedVideo(Action<bool> finished) => AdsManager.ShowVideoAds(AdsManager.VideoType.Full, finished);
    }

    private static readonly RunStatic<IRewardedVideos> s_videos = new(() => new AdsVideos());

    [SerializeField] private Text? _nameTxt;
    [SerializeField] private Text? _priceTxt;
    [NonSerialized] private IItem? _buildItem;

    /// <summary>The game's rewarded videos: the ad manager's, unless a test installs another source.</summary>
    public static IRewardedVideos Videos
    {
        get => s_videos.Value;
        set => s_videos.Value = value ?? new AdsVideos();
    }

    public void SetUp(Text? nameText, Text? priceText)
    {
        _nameTxt = nameText;
        _priceTxt = priceText;
    }

    public IItem? BuildItem
    {
        get => _buildItem;
        set
        {
            if (value is null) return;
            if (_nameTxt is not null) _nameTxt.text = value.Name;
            if (_priceTxt is not null) _priceTxt.text = value.LockDetails.Coins.ToString(CultureInfo.InvariantCulture);
            _buildItem = value;
        }
    }

    /// <summary>Bound to the buy button.</summary>
    public void OnClickBuy()
    {
        var item = _buildItem;
        // A second click while the panel hides (a double click) finds the item bought: nothing more to do.
        if (item is null || !item.Locked) return;
        if (!ResourceManager.IsAbleToUnLockItem(item))
        {
            var dialog = SharedUIManager.PopUpDialog;
            var videos = Videos;
            if (!videos.IsVideoAvailable)
            {
                dialog?.ShowAsInfo(NOT_ENOUGH_TITLE, NO_ADS_MESSAGE, null);
                return;
            }
            dialog?.ShowAsConfirmation(NOT_ENOUGH_TITLE, WATCH_VIDEO_MESSAGE, yes =>
            {
                if (!yes) return;
                videos.ShowRewardedVideo(watched =>
                {
                    if (watched && item.Locked) ResourceManager.UnlockTheItem(item, true);
                });
            });
            return;
        }
        if (ResourceManager.UnlockTheItem(item, false) && Showing) Hide(true, null);
    }
}
