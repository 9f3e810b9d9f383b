using Platform.UI;

/// <summary>
/// One day of the reward calendar: "Day n", "+ amount", a lock overlay while locked, a collected mark,
/// half opacity unless it is the day to collect, and a "watch video" mark while a missed reward can be
/// unlocked by a video. Its button raises <see cref="Clicked"/>.
/// </summary>
public sealed class DailyRewardTileUI : MonoBehaviour
{
    /// <summary>The entry a tile shows, and whether a video can unlock it now.</summary>
    public sealed class ViewModel
    {
        public IDailyReward? DailyReward;
        public bool AbleToUnLock;

        public ViewModel() { }

        public ViewModel(IDailyReward? dailyReward, bool ableToUnLock)
        {
            DailyReward = dailyReward;
            AbleToUnLock = ableToUnLock;
        }
    }

    public event Action<DailyRewardTileUI>? Clicked;

    [SerializeField] private Text? _dayTxt;
    [SerializeField] private Text? _amountTxt;
    [SerializeField] private GameObject? _lockedPanel;
    [SerializeField] private GameObject? _collectedGo;
    [SerializeField] private CanvasGroup? _canvasGroup;
    [SerializeField] private GameObject? _watchVideoGo;
    [SerializeField] private Button? _button;
    [SerializeField] private GameObject? _lockedLabel;
    [NonSerialized] private IDailyReward? _dailyReward;
    [NonSerialized] private ViewModel? _mViewModel;
    [SerializeField] private bool _collected;

    public void SetUp(Text? dayTxt, Text? amountTxt, GameObject? lockedPanel, GameObject? collectedGo, CanvasGroup? canvasGroup, GameObject? watchVideoGo, Button? button, GameObject? lockedLabel = null)
    {
        _lockedLabel = lockedLabel;
        _dayTxt = dayTxt;
        _amountTxt = amountTxt;
        _lockedPanel = lockedPanel;
        _collectedGo = collectedGo;
        _canvasGroup = canvasGroup;
        _watchVideoGo = watchVideoGo;
        _button = button;
    }

    public IDailyReward? DailyReward
    {
        get => _dailyReward;
        set
        {
            _dailyReward = value;
            if (value is null) return;
            if (_dayTxt is not null) _dayTxt.text = "Day " + value.Day;
            if (_amountTxt is not null) _amountTxt.text = "+ " + value.Amount;
            var locked = value.Locked;
            _collected = value.Collected;
            _lockedPanel?.SetActive(locked);
            if (_canvasGroup is not null) _canvasGroup.alpha = locked || _collected ? 0.5f : 1f;
            _collectedGo?.SetActive(_collected);
        }
    }

    public ViewModel? MViewModel
    {
        get => _mViewModel;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            DailyReward = value.DailyReward;
            _mViewModel = value;
            WatchVideoShown = value.AbleToUnLock;
        }
    }

    /// <summary>Whether the "watch video" mark shows (in place of the lock's label).</summary>
    public bool WatchVideoShown
    {
        get => _watchVideoGo is { activeSelf: true };
        set
        {
            _watchVideoGo?.SetActive(value);
            _lockedLabel?.SetActive(!value);
        }
    }

    public bool Collected
    {
        get => _collected;
        set => _collected = value;
    }

    public bool Interactable
    {
        get => _button?.interactable ?? false;
        set { if (_button is not null) _button.interactable = value; }
    }

    /// <summary>Bound to the tile's button.</summary>
    public void OnClick() => Clicked?.Invoke(this);
}
