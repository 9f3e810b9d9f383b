using Platform.UI;

namespace Game.Ui;

/// <summary>
/// The persistent holder of the interface every scene shares: the message dialog, the reward panels
/// and the overlay shown while an advertisement loads. It also shows, once each, the storage notices
/// (settings that cannot be saved right now). The first holder survives scene loads; one that
/// comes with a scene loaded again removes its own object.
/// </summary>
public sealed class SharedUIManager : MonoBehaviour
{
    private static readonly RunStatic<SharedUIManager?> s_instance = new(() => null);

    [SerializeField] private PopUpDialog? _popUpDialog;
    [SerializeField] private GameSettings? _gameSettings;
    // The reward panels are show/hide panels; the rewards screen's own types derive from it.
    [SerializeField] private ShowHidable? _dailyRewardPanel;
    [SerializeField] private ShowHidable? _simpleCoinsRewardPopUpPanel;
    [SerializeField] private GameObject? _loadingAdsPanel;
    [SerializeField] private CanvasGroup? _loadingAdsCanvasGroup;

    public static SharedUIManager? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    public static PopUpDialog? PopUpDialog => Instance?._popUpDialog;
    public static ShowHidable? DailyRewardPanel => Instance?._dailyRewardPanel;
    public static ShowHidable? SimpleCoinsRewardPopUpPanel => Instance?._simpleCoinsRewardPopUpPanel;

    /// <summary>The economy's settings, always from the resource folder (the field is kept for the editor only).</summary>
    public static GameSettings? gameSettings => Resources.Load<GameSettings>(GameSettings.ASSET_NAME);

    /// <summary>This holder's calendar and coins pop-up (the statics read the run's holder, which a scene being built may not have yet).</summary>
    public ShowHidable? RewardCalendar => _dailyRewardPanel;
    public ShowHidable? RewardPopUp => _simpleCoinsRewardPopUpPanel;

    public GameObject? LoadnigAdsPanel => _loadingAdsPanel;
    public CanvasGroup? LoadingAdsCanvasGroup => _loadingAdsCanvasGroup;

    /// <summary>Wires the holder as an editor would (content and tests build it in code).</summary>
    public void Setup(PopUpDialog? popUpDialog, ShowHidable? dailyRewardPanel = null, ShowHidable? simpleCoinsRewardPopUpPanel = null,
        GameObject? loadingAdsPanel = null, CanvasGroup? loadingAdsCanvasGroup = null, GameSettings? settings = null)
    {
        _popUpDialog = popUpDialog;
        _dailyRewardPanel = dailyRewardPanel;
        _simpleCoinsRewardPopUpPanel = simpleCoinsRewardPopUpPanel;
        _loadingAdsPanel = loadingAdsPanel;
        _loadingAdsCanvasGroup = loadingAdsCanvasGroup;
        _gameSettings = settings;
    }

    /// <summary>Adds the reward panels and the advertisement overlay to a holder whose dialog is wired already.</summary>
    public void SetRewardPanels(ShowHidable? dailyRewardPanel, ShowHidable? simpleCoinsRewardPopUpPanel, GameObject? loadingAdsPanel, CanvasGroup? loadingAdsCanvasGroup)
    {
        _dailyRewardPanel = dailyRewardPanel;
        _simpleCoinsRewardPopUpPanel = simpleCoinsRewardPopUpPanel;
        _loadingAdsPanel = loadingAdsPanel;
        _loadingAdsCanvasGroup = loadingAdsCanvasGroup;
    }

    protected override void Awake()
    {
        var current = Instance;
        if (current is null || current.IsDestroyed)
        {
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (current != this)
        {
            Destroy(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A storage problem the player should know of is shown once, when the dialog is free.</summary>
    protected override void Update()
    {
        if (Instance != this || _popUpDialog is null || _popUpDialog.Showing) return;
        if (!GameHost.Current.TryGetService<StorageNotices>(out var notices) || notices is null) return;
        if (notices.TryTake(out var text)) _popUpDialog.ShowAsInfo(StorageNotices.TITLE, text, null);
    }
}
