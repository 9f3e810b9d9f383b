using System.Globalization;
using Database;
using Platform.UI;

namespace Game.Ui;

/// <summary>
/// The main menu: three mode buttons (build, load, pre-built) that remember the last choice under
/// "mainTB", a play button for the remembered mode, free cash for a rewarded video, rate, more games,
/// privacy policy and revoke consent, the version label, and the quit dialog on Escape. On arrival it
/// opens the week's reward calendar while today's reward is still to collect.
/// </summary>
public sealed class Main_Activity : MonoBehaviour
{
    public const string MAIN_TB = "mainTB";
    public const string SCENE_BUTTON_SELECTED = "sceneButtonSelected";
    public const string BUILD_SELECTED_STATE = "Build Selected";
    public const string LOAD_SELECTED_STATE = "Load Selected";
    public const string PREBUILD_SELECTED_STATE = "PreBuild Selected";
    public const string VERSION_PREFIX = "Game Version: ";

    public string loadGunsSceneName = SceneNames.SAVED_GUNS;
    public string loadBuildingScene = SceneNames.CHOOSER;
    public string preBuildSceneName = SceneNames.PRESET;
    [SerializeField] private Button? _watchVideoBtn;
    [SerializeField] private Text? _versionTxt;
    public int sceneButtonSelected = 1;
    public Animator? twoButtonsAnimator;
    [SerializeField] private MenuLinks? _links;
    [NonSerialized] private bool _leaving;

    public void SetUp(Button? watchVideoBtn, Text? versionTxt, Animator? modeAnimator, MenuLinks? links)
    {
        _watchVideoBtn = watchVideoBtn;
        _versionTxt = versionTxt;
        twoButtonsAnimator = modeAnimator;
        _links = links;
    }

    private MenuLinks? Links => _links ?? MenuLinks.Default;

    protected override void Start()
    {
        if (_versionTxt is not null) _versionTxt.text = VERSION_PREFIX + Application.version;
        if (DailyRewadManager.Instance is not null && DailyRewadManager.TodayDailyReward is { Collected: false }
            && SharedUIManager.DailyRewardPanel is { Showing: false } calendar)
            calendar.Show(true, null);
        if (!DataManager.HasKey(MAIN_TB)) return;
        var stored = DataManager.GetInt(MAIN_TB, 0);
        switch (Playable(stored))
        {
            case 3: JumpTo(PREBUILD_SELECTED_STATE, 3); break;
            case 2: JumpTo(LOAD_SELECTED_STATE, 2); break;
            // The load mode was chosen, but its builds have all been deleted since: the build mode is lit
            // (the default) and remembered in its place, so the lit card and the stored choice agree.
            case 1 when stored == 2: Remember(1); break;
        }
    }

    /// <summary>
    /// The mode that can be played in place of <paramref name="mode"/>: the load mode needs a saved build
    /// (its carousel would be empty), so without one it is the build mode; any other value is kept.
    /// </summary>
    public static int Playable(int mode) => mode == 2 && !global::Game.Ui.LoadScene.HasSavedBuilds ? 1 : mode;

    private void JumpTo(string state, int mode)
    {
        twoButtonsAnimator?.CrossFade(state, 0f);
        twoButtonsAnimator?.SetInteger(SCENE_BUTTON_SELECTED, mode);
        sceneButtonSelected = mode;
    }

    protected override void Update()
    {
        if (_watchVideoBtn is not null) _watchVideoBtn.interactable = AdsManager.IsVideoAvaliable(AdsManager.VideoType.Full);
    }

    /// <summary>
    /// The back key on the menu (the screen's back action): the quit dialog, unless the shared dialog is
    /// up already, so a second press never opens a second one.
    /// </summary>
    public void OnBack()
    {
        if (SharedUIManager.PopUpDialog is { } dialog && dialog.gameObject.activeSelf) return;
        ShowQuitDialog();
    }

    protected override void OnApplicationQuit() => Remember(1);

    // The card chosen last is a convenience kept in the data file: a disk that refuses it (full) is
    // logged and must never keep the player on the menu or stop a quit.
    private static void Remember(int mode)
    {
        try { DataManager.SetInt(MAIN_TB, mode); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The mode chosen on the menu could not be remembered: {ex.Message}");
        }
    }

    public void BuildSelected() => Select(1);

    public void LoadSelected() => Select(2);

    public void PreBuiltSelected() => Select(3);

    private void Select(int mode)
    {
        mode = Playable(mode);
        if (twoButtonsAnimator is not null)
        {
            twoButtonsAnimator.speed = 1f;
            twoButtonsAnimator.SetInteger(SCENE_BUTTON_SELECTED, mode);
        }
        sceneButtonSelected = mode;
        Remember(mode);
        PreBuildOrBuild();
    }

    /// <summary>
    /// Loads the scene of the selected mode; an unknown mode does nothing. A load mode left with no saved
    /// build (they were deleted while it was lit) turns into the build mode rather than open an empty carousel.
    /// </summary>
    public void PreBuildOrBuild()
    {
        var playable = Playable(sceneButtonSelected);
        if (playable != sceneButtonSelected)
        {
            Select(playable);
            return;
        }
        switch (sceneButtonSelected)
        {
            case 1: LoadScene(loadBuildingScene, 0f); break;
            case 2: LoadScene(loadGunsSceneName, 0.5f); break;
            case 3: LoadScene(preBuildSceneName, 0.5f); break;
        }
    }

    private void LoadScene(string sceneName, float extraDelay)
    {
        // One press leaves the menu: a second click while the loading panel comes up starts nothing more.
        if (_leaving) return;
        _leaving = SceneLoader.LoadScene(sceneName, SceneLoader.LOADING_TEXT, extraDelay);
    }

    public void QuitApplication() => Application.Quit();

    public void ShowQuitDialog() => Confirm("Quit", "Do you want to exit?", () =>
    {
        Debug.Log("application Quit");
        QuitApplication();
    });

    public void RateApp() => Confirm("RATE US",
        "If you like our game, please take a moment and rate us on store. <color=#33ffbb>Thank you for your support!</color>",
        () => Open(Application.platform == RuntimePlatform.Android ? "market://details?id=" + Application.identifier : Links?.ReviewPage));

    public void MoreGames() => Confirm("MORE GAMES?", "See our other apps on store?", () => Open(Links?.MoreGamesLink));

    public void PrivacyPolicy() => Open(Links?.PrivacyPolicyPage);

    public void RevokeConsent()
    {
        PlayerPrefs.DeleteKey(AdsManager.GDPR_CONSENT);
        QuitApplication();
    }

    /// <summary>Free cash: a rewarded video for the settings' amount, credited when the pop-up closes (or at quit).</summary>
    public void OnClickWatchVideo()
    {
        var amount = GameSettings.Default?.RewardVideoAmount ?? 0;
        Confirm("FREE CASH", string.Format(CultureInfo.InvariantCulture, "Watch video and get {0} extra resources?", amount), () =>
            AdsManager.ShowVideoAds(AdsManager.VideoType.Full, success =>
            {
                if (!success) return;
                if (SharedUIManager.SimpleCoinsRewardPopUpPanel is SimpleCoinsRewardPopUpPanel popUp)
                {
                    popUp.MViewModel = new SimpleCoinsRewardPopUpPanel.ViewModel(DailyRewardPanel.TITLE, DailyRewardPanel.MESSAGE, amount, () => ResourceManager.Credit(amount));
                    popUp.Show(true, null);
                }
                else
                {
                    // Without a pop-up to close, the coins are credited at once rather than lost.
                    ResourceManager.Credit(amount);
                }
            }));
    }

    private static void Confirm(string title, string message, Action onYes)
    {
        if (SharedUIManager.PopUpDialog is not { } dialog)
        {
            Debug.LogWarning($"No dialog to ask \"{title}\"");
            return;
        }
        if (dialog.gameObject.activeSelf) return;
        dialog.ShowAsConfirmation(title, message, yes => { if (yes) onYes(); });
    }

    /// <summary>Opens a page; a link the desktop cannot open is explained to the player.</summary>
    private static void Open(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Debug.LogWarning("No link is set for this button");
            return;
        }
        if (Application.OpenURL(url)) return;
        var message = url.StartsWith("market:", StringComparison.Ordinal)
            ? "The store cannot be opened on this computer."
            : "The page could not be opened: " + url;
        // The dialog is closing from the answer that led here; the notice follows once it is gone.
        if (SharedUIManager.PopUpDialog is { } dialog)
            LateCall.Create().Call(() => !dialog.gameObject.activeSelf, () => dialog.ShowAsInfo("NOT AVAILABLE", message, null));
    }
}
