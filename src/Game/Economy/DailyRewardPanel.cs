using Game.Ui;
using Platform.UI;

/// <summary>
/// The weekly calendar: seven tiles, today's collectable once, yesterday's missed one unlockable by a
/// rewarded video, and a collect button for today. Collecting closes the panel and shows the coins
/// pop-up. Its tiles are set up when the panel is first shown.
/// </summary>
public sealed class DailyRewardPanel : ShowHidable
{
    public const string TITLE = "Daily Reward";
    public const string MESSAGE = "You got extra resources";

    [SerializeField] private List<DailyRewardTileUI> _tileList = new();
    [SerializeField] private Button? _collectBtn;
    [NonSerialized] private bool _tilesSetUp;

    public void SetUp(IEnumerable<DailyRewardTileUI> tiles, Button? collectBtn)
    {
        _tileList = tiles.ToList();
        _collectBtn = collectBtn;
    }

    public IReadOnlyList<DailyRewardTileUI> Tiles => _tileList;

    protected override void Awake() => SetUpTiles();

    private void SetUpTiles()
    {
        if (_tilesSetUp) return;
        var rewards = DailyRewadManager.DailyRewards;
        if (rewards.Count != _tileList.Count)
        {
            foreach (var t in _tileList) t.gameObject.SetActive(false);
            throw new InvalidOperationException("Daily Reward Tile Not Matched");
        }
        _tilesSetUp = true;
        ShowDay(rewards);
        foreach (var tile in _tileList) tile.Clicked += OnDailyRewardTileUIClicked;
    }

    // The date the tiles show; a calendar left open over midnight shows the new day (and, on a Monday,
    // the new week's calendar) rather than yesterday's locks with the collect button still off.
    [NonSerialized] private DateTime _shownDate;

    private void ShowDay(IReadOnlyList<IDailyReward> rewards)
    {
        _shownDate = GameClock.Now.Date;
        var today = GameClock.Now.ToWeekOfDay();
        for (var i = 0; i < rewards.Count; i++)
        {
            var tile = _tileList[i];
            var reward = rewards[i];
            tile.MViewModel = new DailyRewardTileUI.ViewModel(reward, DailyRewadManager.AbleToUnLock(reward.Day) && VideoReady);
            tile.Interactable = reward.Day == today;
        }
        UpdateCollectButton();
    }

    private static bool VideoReady => AdsManager.IsVideoAvaliable(AdsManager.VideoType.Full);

    /// <summary>
    /// Yesterday's missed reward is offered while a video is ready: its tile takes clicks and shows the
    /// "watch video" mark, and both follow the video as it becomes ready or goes away.
    /// </summary>
    protected override void Update()
    {
        if (!_tilesSetUp) return;
        if (GameClock.Now.Date != _shownDate)
        {
            var rewards = DailyRewadManager.DailyRewards;
            if (rewards.Count == _tileList.Count) ShowDay(rewards);
            else
            {
                _shownDate = GameClock.Now.Date;
                Debug.LogError("Daily Reward Tile Not Matched");
            }
        }
        var today = GameClock.Now.ToWeekOfDay();
        var ready = VideoReady;
        // Only yesterday's reward can be unlocked: the calendar is asked once a frame, not once a tile.
        var offerable = DailyRewadManager.AbleToUnLock(today - 1) && ready;
        foreach (var tile in _tileList)
        {
            if (tile.DailyReward is not { } r) continue;
            var offer = offerable && r.Day == today - 1;
            tile.Interactable = r.Day == today || offer;
            if (tile.WatchVideoShown != offer) tile.WatchVideoShown = offer;
        }
    }

    private void UpdateCollectButton()
    {
        if (_collectBtn is not null) _collectBtn.interactable = DailyRewadManager.TodayDailyReward is { Collected: false };
    }

    /// <summary>Bound to the collect button: collects today's reward as a click on its tile would.</summary>
    public void OnClickCollect()
    {
        var today = GameClock.Now.ToWeekOfDay();
        var tile = _tileList.FirstOrDefault(t => t.DailyReward?.Day == today);
        if (tile is not null) OnDailyRewardTileUIClicked(tile);
    }

    private void OnDailyRewardTileUIClicked(DailyRewardTileUI tile)
    {
        if (tile.DailyReward is not { } reward) return;
        var day = reward.Day;
        if (DailyRewadManager.GetDailyRewardForDay(day) is not { } entry || entry.Collected) return;
        if (!entry.Locked)
        {
            DailyRewadManager.CollectDailyRewad(day);
            AfterCollect(tile, entry);
            PopUp?.Show(TITLE, MESSAGE, entry.Amount, null);
            return;
        }
        if (!DailyRewadManager.AbleToUnLock(day)) return;
        Debug.Log("Watch video to unlock");
        AdsManager.ShowVideoAds(AdsManager.VideoType.Full, success =>
        {
            if (!success) return;
            DailyRewadManager.UnLockDailyReward(day);
            DailyRewadManager.CollectDailyRewad(day);
            AfterCollect(tile, entry);
            if (PopUp is { } popUp)
            {
                popUp.MViewModel = new SimpleCoinsRewardPopUpPanel.ViewModel(TITLE, MESSAGE, entry.Amount, null);
                popUp.Show(true, null);
            }
        });
    }

    private static SimpleCoinsRewardPopUpPanel? PopUp => SharedUIManager.SimpleCoinsRewardPopUpPanel as SimpleCoinsRewardPopUpPanel;

    private void AfterCollect(DailyRewardTileUI tile, DailyReward entry)
    {
        var fresh = DailyRewadManager.GetDailyRewardForDay(entry.Day);
        tile.MViewModel = new DailyRewardTileUI.ViewModel(fresh, DailyRewadManager.AbleToUnLock(entry.Day));
        UpdateCollectButton();
        if (Showing && CurrentShowState is ShowState.Show or ShowState.ShowAnimation) Hide(true, null);
    }
}
