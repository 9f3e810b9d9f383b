/*
 * Checks how AdsManager shows videos, reports their results and spaces out the ones shown between
 * scenes. RewardsWorld supplies the game, a local ad service and the overlay; the tests pick the
 * service's mode, step time forward and read callbacks, counts, preferences and log lines. Most
 * tests wait for a video to be loaded first, since a request without one takes another path.
 * SilentAds replaces the local service where a show must go unanswered or a video must vanish
 * during the fade.
 */
using Platform.Ads;

namespace Game.Tests.Economy;

public class AdsManagerTests
{
    private static readonly DateTime Day = new(2026, 12, 16);

    /// <summary>A video service that reports ready and never answers a show.</summary>
    private sealed class SilentAds : IVideoAdService
    {
        /// <summary>
        /// Writable, so a test can withdraw the video after the request was accepted.
        /// </summary>
        public bool Ready = true;
        public int Shows;
        public bool IsInitialized { get; private set; }
        public void Initialize(string gameId) => IsInitialized = true;
        public bool IsReady(string placementId) => Ready;
        /// <summary>
        /// The callback is dropped, so a caller waiting for a result can end only by its own time
        /// limit.
        /// </summary>
        public void Show(string placementId, Action<ShowResult> resultCallback) => Shows++;
    }

    [Fact]
    public void A_finished_rewarded_video_calls_back_once_with_success_and_counts_it()
    {
        using var w = new RewardsWorld(Day);
        w.WaitForFill();
        Assert.Equal("local-game", w.Ads.GameId);
        var results = new List<bool>();

        AdsManager.ShowVideoAds(AdsManager.VideoType.Full, results.Add);
        // Showing only starts the video; the result arrives after it ends, so the list is still
        // empty here.
        Assert.Empty(results);
        Assert.False(AdsManager.IsVideoAvaliable(AdsManager.VideoType.Full));
        w.Game.StepUntil(() => w.Ads.Playing is null, 400, "video ends");
        // The extra frames would expose a second callback for the same video.
        w.Game.StepFrames(5);

        Assert.Equal([true], results);
        Assert.Equal(1, AdsManager.GetShowVideoAdsCount(AdsManager.VideoType.Full));
        Assert.Equal(0, AdsManager.GetShowVideoAdsCount(AdsManager.VideoType.Skip));
    }

    [Theory]
    [InlineData(LocalAdsMode.Ready, "close", new bool[0])]
    [InlineData(LocalAdsMode.Fail, "", new[] { false })]
    public void Skipped_and_failed_videos_grant_nothing(LocalAdsMode mode, string action, bool[] expected)
    {
        using var w = new RewardsWorld(Day);
        w.Ads.Mode = mode;
        w.WaitForFill();
        var results = new List<bool>();
        AdsManager.ShowVideoAds(AdsManager.VideoType.Full, results.Add);
        if (action == "close") w.Ads.Playing!.Close();
        w.Game.StepUntil(() => w.Ads.Playing is null, 400, "video ends");
        w.Game.StepFrames(3);
        Assert.Equal(expected, results);
        Assert.Equal(0, AdsManager.GetShowVideoAdsCount(AdsManager.VideoType.Full));
    }

    [Fact]
    public void Skip_is_offered_on_the_skippable_video_only_after_two_seconds()
    {
        using var w = new RewardsWorld(Day);
        // Ten seconds keep the video running well past the skip limit, so it cannot end by itself
        // during the test.
        w.Ads.VideoLength = 10f;
        w.WaitForFill();
        AdsManager.ShowVideoAds(AdsManager.VideoType.Skip, null);
        var video = w.Ads.Playing!;
        Assert.True(video.Skippable);
        w.Game.StepSeconds(1.9f);
        Assert.False(video.CanSkip);
        // Called at 1.9 seconds, before the limit, the skip is ignored and the video goes on.
        // After another 0.2 seconds it is accepted.
        video.Skip();
        Assert.False(video.HasEnded);
        w.Game.StepSeconds(0.2f);
        Assert.True(video.CanSkip);
        video.Skip();
        Assert.Equal(ShowResult.Skipped, video.Result);
    }

    [Fact]
    public void Without_a_ready_video_a_skippable_request_hears_false_at_once_and_a_rewarded_one_nothing()
    {
        using var w = new RewardsWorld(Day);
        w.Ads.Mode = LocalAdsMode.None;
        // Time passes so that the service could have loaded a video; in this mode it has none.
        w.Game.StepSeconds(2f);
        var skip = new List<bool>();
        var full = new List<bool>();
        AdsManager.ShowVideoAds(AdsManager.VideoType.Skip, skip.Add);
        AdsManager.ShowVideoAds(AdsManager.VideoType.Full, full.Add);
        // This is checked before any step, so the answer came inside the request. The rewarded
        // request gets ten frames and still hears nothing.
        Assert.Equal([false], skip);
        w.Game.StepFrames(10);
        Assert.Empty(full);
    }

    [Fact]
    public void Arrivals_at_the_menu_pass_two_or_three_times_from_an_empty_store_then_show_a_video_and_store_two()
    {
        using var w = new RewardsWorld(Day);
        w.WaitForFill();
        Assert.False(PlayerPrefs.HasKey(AdsManager.INTERSTITIAL_PASS_LEFT_COUNT));

        // Arriving at another scene must not create the count; only the menu uses it.
        SceneManager.LoadScene("Other");
        w.Game.Step();
        Assert.False(PlayerPrefs.HasKey(AdsManager.INTERSTITIAL_PASS_LEFT_COUNT));

        SceneManager.LoadScene("Menu");
        w.Game.Step();
        var first = PlayerPrefs.GetInt(AdsManager.INTERSTITIAL_PASS_LEFT_COUNT);
        // The first arrival already uses one pass, so a draw of two or three is stored as 1 or 2.
        Assert.InRange(first, 1, 2);
        // Each further arrival takes one pass: a stored 2 goes to 1 and then 0, with the overlay
        // hidden throughout.
        for (var left = first; left > 0; left--)
        {
            SceneManager.LoadScene("Menu");
            w.Game.Step();
            Assert.Equal(left - 1, PlayerPrefs.GetInt(AdsManager.INTERSTITIAL_PASS_LEFT_COUNT));
            Assert.False(w.Overlay.activeSelf);
        }

        SceneManager.LoadScene("Menu");
        w.Game.Step();
        // The arrival that finds 0 shows the video and stores a fixed 2, not a new draw.
        Assert.Equal(2, PlayerPrefs.GetInt(AdsManager.INTERSTITIAL_PASS_LEFT_COUNT));
        Assert.True(w.Overlay.activeSelf);
        // The overlay fades in over 0.6 s and holds 0.3 s before the video starts.
        w.Game.StepSeconds(0.5f);
        Assert.Null(w.Ads.Playing);
        // Half a second into the 0.6 second fade the overlay is partly visible, about 0.83 if the
        // fade is linear; the range leaves room for other shapes.
        Assert.InRange(w.OverlayGroup.alpha, 0.4f, 1f);
        // This brings the total to 1.1 seconds, past the 0.9 needed for fade and hold.
        w.Game.StepSeconds(0.6f);
        var video = w.Ads.Playing!;
        Assert.True(video.Skippable);
        w.Game.StepUntil(() => !w.Overlay.activeSelf, 400, "overlay hidden at the video's end");
        Assert.Equal(ShowResult.Finished, video.Result);
    }

    [Fact]
    public void At_zero_without_a_ready_video_the_count_stays_and_the_next_arrival_tries_again()
    {
        using var w = new RewardsWorld(Day);
        // A stored 0 makes this arrival due for a video at once, without using up passes first.
        PlayerPrefs.SetInt(AdsManager.INTERSTITIAL_PASS_LEFT_COUNT, 0);
        w.Ads.Mode = LocalAdsMode.None;
        SceneManager.LoadScene("Menu");
        w.Game.Step();
        Assert.Equal(0, PlayerPrefs.GetInt(AdsManager.INTERSTITIAL_PASS_LEFT_COUNT));
        Assert.False(w.Overlay.activeSelf);
    }

    [Fact]
    public void A_between_scene_video_that_never_answers_releases_the_screen_after_thirty_seconds()
    {
        using var w = new RewardsWorld(Day);
        var silent = new SilentAds();
        Advertisement.Use(silent);
        AdsManager.Instance!.Init();
        silent.Initialize("x");
        AdsManager.ShowInterstitial();
        // One second is just past fade and hold, so the service has been asked once and its answer
        // is now awaited.
        w.Game.StepSeconds(1f);
        Assert.Equal(1, silent.Shows);
        Assert.True(w.Overlay.activeSelf);
        // With the second already spent this stops one second short of the timeout, at 29 seconds;
        // the next two seconds pass it.
        w.Game.StepSeconds(AdsManager.OVERLAY_TIMEOUT - 2f);
        Assert.True(w.Overlay.activeSelf);
        w.Game.StepSeconds(2f);
        Assert.False(w.Overlay.activeSelf);
        Assert.Contains(w.Game.Host.Log.Lines(), l => l.Contains("no result within 30 s"));
    }

    [Fact]
    public void A_video_that_goes_away_during_the_fade_hides_the_overlay_without_showing()
    {
        using var w = new RewardsWorld(Day);
        var silent = new SilentAds();
        Advertisement.Use(silent);
        silent.Initialize("x");
        AdsManager.ShowInterstitial();
        w.Game.StepSeconds(0.3f);
        // At 0.3 seconds the overlay is still fading in, so readiness must be tested again before
        // the show call.
        silent.Ready = false;
        w.Game.StepSeconds(1f);
        Assert.False(w.Overlay.activeSelf);
        Assert.Equal(0, silent.Shows);
        Assert.Contains(w.Game.Host.Log.Lines(), l => l.Contains("no longer ready"));
    }

    [Fact]
    public void Consent_reads_true_only_for_the_stored_text_true()
    {
        using var w = new RewardsWorld(Day);
        // With nothing stored, consent reads false.
        Assert.False(AdsManager.GdprConsent);
        AdsManager.GdprConsent = true;
        Assert.Equal("true", PlayerPrefs.GetString(AdsManager.GDPR_CONSENT));
        Assert.True(AdsManager.GdprConsent);
        PlayerPrefs.SetString(AdsManager.GDPR_CONSENT, "yes");
        Assert.False(AdsManager.GdprConsent);
    }
}
