using System.Collections;
using Game.Ui;
using Platform.Ads;
using Platform.UI;

/// <summary>
/// The game's side of the video-ad service: asks whether a rewarded or skippable video is ready, shows
/// one and reports success to the caller, counts successful videos of the run, paces the skippable
/// videos shown on arrival at the main menu with a stored countdown, and keeps the advertising consent.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>
{
    /// <summary>The two kinds of video.</summary>
    public enum VideoType
    {
        /// <summary>The skippable video between scenes.</summary>
        Skip = 0,
        /// <summary>The rewarded video the player asks for.</summary>
        Full = 1,
    }

    public const string NETWORK_REWARD_ZOON = "rewardedVideo";
    public const string NETWORK_SKIPPABLE_ZOON = "video";
    public const string INTERSTITIAL_PASS_LEFT_COUNT = "InterstitialPassLeftCount";
    public const string GDPR_CONSENT = "GdprConsent";

    /// <summary>What the player is told when a rewarded video they asked for fails to play.</summary>
    public const string VIDEO_FAILED_TITLE = "Video Failed";
    public const string VIDEO_FAILED_MESSAGE = "The video could not be played. Nothing has changed: please try again later.";

    /// <summary>Build index of the scene whose arrivals count towards the next between-scene video.</summary>
    public const int PACED_SCENE_INDEX = 1;

    /// <summary>
    /// A between-scene video whose result has not arrived this long after the show request gives up
    /// waiting: the overlay is hidden, so the screen is never left covered.
    /// </summary>
    public const float OVERLAY_TIMEOUT = 30f;

    private static readonly RunStatic<Dictionary<VideoType, int>> s_videoCountDict = new(() => new Dictionary<VideoType, int>());

    public bool Inilized { get; private set; }

    protected override void OnInit() => Init();

    /// <summary>Initialises the ad service once, with the settings' game id.</summary>
    public void Init()
    {
        if (Inilized) return;
        Advertisement.Initialize(GameSettings.Default?.AndroidAdsId ?? string.Empty);
        Inilized = true;
    }

    /// <summary>Whether a video of the kind can be shown now.</summary>
    public static bool IsVideoAvaliable(VideoType type) => IsNetworkAdsAvaliable(type);

    /// <summary>Whether a skippable video is ready.</summary>
    public static bool IsInterstitialAvailable() => IsNetworkAdsAvaliable(VideoType.Skip);

    /// <summary>Successful videos of the kind in this run.</summary>
    public static int GetShowVideoAdsCount(VideoType type) => s_videoCountDict.Value.TryGetValue(type, out var n) ? n : 0;

    /// <summary>The stored consent: true exactly when "true" is stored.</summary>
    public static bool GdprConsent
    {
        get => PlayerPrefs.GetString(GDPR_CONSENT, string.Empty) == "true";
        set => PlayerPrefs.SetString(GDPR_CONSENT, value ? "true" : "false");
    }

    /// <summary>
    /// Shows a video; <paramref name="completed"/> hears true once when it finished and counts it. A
    /// skippable request without a ready video hears false at once; a rewarded one hears nothing. A
    /// rewarded video that fails to play is also said to the player (<see cref="VIDEO_FAILED_MESSAGE"/>),
    /// who asked for it and would otherwise see nothing happen; one closed early is the player's choice.
    /// </summary>
    public static void ShowVideoAds(VideoType type, Action<bool>? completed)
    {
        void Wrapper(bool success)
        {
            if (success)
            {
                var counts = s_videoCountDict.Value;
                counts[type] = GetShowVideoAdsCount(type) + 1;
            }
            completed?.Invoke(success);
        }

        if (IsNetworkAdsAvaliable(type)) ShowNetworkVideoAds(type, Wrapper);
        else if (type == VideoType.Skip) Wrapper(false);
    }

    private static string Placement(VideoType type) => type == VideoType.Full ? NETWORK_REWARD_ZOON : NETWORK_SKIPPABLE_ZOON;

    private static bool IsNetworkAdsAvaliable(VideoType type)
    {
        // A scene started on its own (without the menu's manager) still gets videos: the service is
        // initialised on first use, once, as the manager would have done.
        if (!Advertisement.isInitialized) Advertisement.Initialize(GameSettings.Default?.AndroidAdsId ?? string.Empty);
        return Advertisement.IsReady(Placement(type));
    }

    private static void ShowNetworkVideoAds(VideoType type, Action<bool>? completed)
    {
        if (!IsNetworkAdsAvaliable(type))
        {
            completed?.Invoke(false);
            return;
        }
        Advertisement.Show(Placement(type), result =>
        {
            switch (result)
            {
                case ShowResult.Finished:
                    HideLoadingOverlay();
                    completed?.Invoke(true);
                    break;
                case ShowResult.Skipped:
                    HideLoadingOverlay();
                    break;
                case ShowResult.Failed:
                    completed?.Invoke(false);
                    HideLoadingOverlay();
                    if (type == VideoType.Full) TellVideoFailed();
                    break;
            }
        });
    }

    private static void TellVideoFailed()
    {
        Debug.Log("Rewarded video failed to play");
        if (SharedUIManager.PopUpDialog is not { } dialog) return;
        if (Instance is { IsDestroyed: false } ads) ads.StartCoroutine(TellWhenDialogIsFree(dialog));
        else if (!dialog.Showing) dialog.ShowAsInfo(VIDEO_FAILED_TITLE, VIDEO_FAILED_MESSAGE, null);
    }

    // The question that started the video may still be on its way out: the notice follows it. A dialog
    // that is open (one the caller opened on hearing the failure) has the say.
    private static IEnumerator TellWhenDialogIsFree(PopUpDialog dialog)
    {
        while (!dialog.IsDestroyed && dialog.Showing && dialog.CurrentShowState == ShowState.HideAnimation) yield return null;
        if (dialog.IsDestroyed || dialog.Showing) yield break;
        dialog.ShowAsInfo(VIDEO_FAILED_TITLE, VIDEO_FAILED_MESSAGE, null);
    }

    private static void HideLoadingOverlay()
    {
        if (SharedUIManager.Instance?.LoadnigAdsPanel is { IsDestroyed: false } panel) panel.SetActive(false);
    }

    /// <summary>Arrivals left to pass before the next between-scene video; absent reads a fresh 2 or 3.</summary>
    private static int InterstitialPassLeftCount
    {
        get => PlayerPrefs.HasKey(INTERSTITIAL_PASS_LEFT_COUNT) ? PlayerPrefs.GetInt(INTERSTITIAL_PASS_LEFT_COUNT) : Random.Range(2, 4);
        set => PlayerPrefs.SetInt(INTERSTITIAL_PASS_LEFT_COUNT, value);
    }

    protected override void OnSceneChanged(Scene scene, LoadSceneMode mode)
    {
        if (scene.buildIndex == PACED_SCENE_INDEX) ShowOrPassInterstitialIfCan();
    }

    public static void ShowOrPassInterstitialIfCan()
    {
        if (InterstitialPassLeftCount <= 0) ShowInterstitialIfPassedIfCan();
        else PassInterstitialIfCan();
    }

    public static void PassInterstitialIfCan() => InterstitialPassLeftCount = Math.Max(InterstitialPassLeftCount - 1, 0);

    public static void ShowInterstitialIfPassedIfCan()
    {
        if (InterstitialPassLeftCount > 0 || !IsInterstitialAvailable()) return;
        ShowInterstitial();
        InterstitialPassLeftCount = 2;
    }

    public static void ShowInterstitial()
    {
        if (!IsInterstitialAvailable() || Instance is not { IsDestroyed: false } ads) return;
        ads.StartCoroutine(ads.StartAnimation());
    }

    private IEnumerator StartAnimation()
    {
        var holder = SharedUIManager.Instance;
        var panel = holder?.LoadnigAdsPanel;
        var group = holder?.LoadingAdsCanvasGroup;
        panel?.SetActive(true);
        if (group is not null)
        {
            yield return ChangeAlpha(group, 0f, 0.4f, 0.2f);
            yield return ChangeAlpha(group, 0.4f, 1f, 0.4f);
        }
        yield return new WaitForSeconds(0.3f);
        if (!IsInterstitialAvailable())
        {
            // The video went away during the fade: no result will come, so nothing else would hide the overlay.
            Debug.Log("Between-scene video no longer ready; overlay hidden");
            HideLoadingOverlay();
            yield break;
        }
        ShowNetworkVideoAds(VideoType.Skip, null);
        // Every reported result hides the overlay; this watch only covers a service that never answers.
        var shownAt = Time.unscaledTime;
        while (panel is { IsDestroyed: false, activeSelf: true })
        {
            if (Time.unscaledTime - shownAt >= OVERLAY_TIMEOUT)
            {
                Debug.Log($"Between-scene video gave no result within {OVERLAY_TIMEOUT:0} s; overlay hidden");
                HideLoadingOverlay();
                yield break;
            }
            yield return null;
        }
    }

    private static IEnumerator ChangeAlpha(CanvasGroup group, float startAlpha, float endAlpha, float time)
    {
        var i = 0f;
        var rate = 1f / time;
        do
        {
            i += Time.deltaTime * rate;
            group.alpha = Mathf.Lerp(startAlpha, endAlpha, i);
            yield return null;
        }
        while (i < 1f);
    }
}
