/*
 * Plays the main menu from arrival to quitting, with a MenuWorld per test that also supplies the
 * clock, the opened links and the ads. Restart begins the game again on the same saved data, which
 * is how the tests tell what is remembered from what is only held for the session. The week's
 * calendar opens over the menu on arrival, so tests that click on the menu close it first. Results
 * are read from the shared panels, the saved values and the host's log.
 */
using Database;
using Game.Ui;
using Rifleworks.Testing;

namespace Content.Tests.Menu;

public class MainMenuTests
{
    /// <summary>
    /// Looked up on each use because loading the scene or restarting replaces the menu; a kept
    /// reference would point to the old one.
    /// </summary>
    private static Main_Activity Menu => Object.FindObjectOfType<Main_Activity>()!;

    [Fact]
    public void The_calendar_opens_on_arrival_until_todays_reward_is_collected_and_again_the_next_day()
    {
        using var w = new MenuWorld(SceneNames.MAIN_MENU);
        Assert.True(SharedUIManager.DailyRewardPanel!.Showing);
        w.Game.StepSeconds(0.5f);
        var before = ResourceManager.Coins;
        w.Game.ClickLabel("COLLECT");
        w.Game.StepSeconds(0.5f);
        // The coins are compared with the balance read before the click, so the starting balance
        // does not matter.
        Assert.Equal(before + DailyRewadManager.TodayDailyReward!.Amount, ResourceManager.Coins);
        Assert.False(SharedUIManager.DailyRewardPanel.Showing);
        Assert.True(SharedUIManager.SimpleCoinsRewardPopUpPanel!.Showing);

        w.Restart(SceneNames.MAIN_MENU);
        // The same day after a restart: the collected reward was saved, so the calendar stays
        // closed. The panel is read again through the static instead of being kept from before the
        // restart.
        Assert.False(SharedUIManager.DailyRewardPanel!.Showing);

        // Moving the clock alone opens nothing here; the restart makes the menu compare the new
        // day with the saved one.
        w.Clock.Now = w.Clock.Now.AddDays(1);
        w.Restart(SceneNames.MAIN_MENU);
        Assert.True(SharedUIManager.DailyRewardPanel!.Showing);
    }

    [Fact]
    public void The_chosen_mode_is_shown_on_return_and_the_build_mode_after_a_restart()
    {
        using var w = new MenuWorld(SceneNames.MAIN_MENU);
        Assert.Equal(1, Menu.sceneButtonSelected);
        // Mode 1 is the default and is shown without having been written, so a missing key must
        // read as the build mode.
        Assert.False(DataManager.HasKey(Main_Activity.MAIN_TB));
        // The load mode needs a build to load.
        var gun = GunsPersistent.GetGunFromSaved("Ar15", "Ar15")!;
        // The gun is saved only once it reports itself initialized.
        w.Game.StepUntil(() => gun.Initialized, 120, "a gun to save");
        GunsPersistent.SaveGun(gun, "Ar15", "Marksman");

        Menu.LoadSelected();
        w.WaitForScene(SceneNames.SAVED_GUNS);
        Assert.Equal(2, DataManager.GetInt(Main_Activity.MAIN_TB, 0));
        SceneManager.LoadScene(SceneNames.MAIN_MENU);
        w.WaitForScene(SceneNames.MAIN_MENU);
        Assert.Equal(2, Menu.sceneButtonSelected);
        var modes = Menu.twoButtonsAnimator!;
        // The animator knows its states by hash, so the expected name is hashed before the
        // comparison. This and the two glows show that the card really lights, not just that the
        // number was restored.
        Assert.Equal(Animator.StringToHash(Main_Activity.LOAD_SELECTED_STATE), modes.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Assert.True(modes.transform.Find("Glow2")!.gameObject.activeSelf);
        Assert.False(modes.transform.Find("Glow1")!.gameObject.activeSelf);

        Menu.PreBuiltSelected();
        w.WaitForScene(SceneNames.PRESET);
        SceneManager.LoadScene(SceneNames.MAIN_MENU);
        w.WaitForScene(SceneNames.MAIN_MENU);
        Assert.Equal(3, Menu.sceneButtonSelected);

        w.Restart(SceneNames.MAIN_MENU);
        // The restart puts the stored value itself back to 1, so the earlier choice of 3 is gone
        // and not merely hidden.
        Assert.Equal(1, DataManager.GetInt(Main_Activity.MAIN_TB, 0));
        Assert.Equal(1, Menu.sceneButtonSelected);
    }

    [Fact]
    public void Escape_asks_to_quit_once_and_yes_quits()
    {
        using var w = new MenuWorld(SceneNames.MAIN_MENU);
        var back = Object.FindObjectOfType<Content.Interface.BackKey>()!;
        w.Game.Key(KeyCode.Escape);           // closes the calendar first
        w.Game.StepSeconds(0.5f);
        Assert.Equal(Content.Interface.BackKey.Outcome.ClosedPanel, back.LastOutcome);
        Assert.False(SharedUIManager.DailyRewardPanel!.Showing);
        var dialog = SharedUIManager.PopUpDialog!;

        w.Game.Key(KeyCode.Escape);
        w.Game.StepSeconds(0.3f);
        Assert.True(dialog.Showing);
        Assert.Equal("Quit", dialog.MViewModel!.Title);
        Assert.Equal("Do you want to exit?", dialog.MViewModel.Message);
        // A second back while it is up (the menu's own back too) opens no second one.
        var model = dialog.MViewModel;
        Menu.OnBack();
        // The check is for the same object, not for equal text: a second quit question would read
        // just the same and slip past a comparison of titles.
        Assert.Same(model, dialog.MViewModel);

        w.Game.ClickLabel("YES");
        w.Game.Step();
        Assert.True(w.Game.Host.QuitRequested);
        Assert.Contains("application Quit", w.Game.Host.Log.Lines());
    }

    [Fact]
    public void Free_cash_offers_the_settings_amount_and_credits_it_when_the_pop_up_closes_or_at_quit()
    {
        using var w = new MenuWorld(SceneNames.MAIN_MENU);
        // The calendar lies over the menu and would stand between the click and the button.
        SharedUIManager.DailyRewardPanel!.Hide(false, null);
        var amount = GameSettings.Default!.RewardVideoAmount;
        var freeCash = Object.FindObjectsOfType<Platform.UI.Button>().Single(b => b.name == "FreeCashButton");
        // The offer is closed until a video is ready, so the player is never promised one that
        // cannot play.
        Assert.False(freeCash.interactable);
        w.WaitForVideo();
        w.Game.Step();
        Assert.True(freeCash.interactable);

        var start = ResourceManager.Coins;
        w.Game.ClickLabel("FREE CASH");
        w.Game.StepSeconds(0.3f);
        Assert.Equal($"Watch video and get {amount} extra resources?", SharedUIManager.PopUpDialog!.MViewModel!.Message);
        w.Game.ClickLabel("YES");
        w.Game.StepUntil(() => SharedUIManager.SimpleCoinsRewardPopUpPanel!.Showing, 600, "the reward pop-up");
        // The reward is announced but not yet paid while its pop-up is up.
        Assert.Equal(start, ResourceManager.Coins);
        Assert.Equal(1, AdsManager.GetShowVideoAdsCount(AdsManager.VideoType.Full));

        // The pop-up is still open here, so this takes the quitting path: the pending amount must
        // be credited once and saved before the game ends.
        w.Restart(SceneNames.MAIN_MENU);
        Assert.Equal(start + amount, ResourceManager.Coins);
    }

    [Fact]
    public void Links_open_web_pages_in_the_browser_and_a_store_link_explains_itself()
    {
        using var w = new MenuWorld(SceneNames.MAIN_MENU);
        SharedUIManager.DailyRewardPanel!.Hide(false, null);
        w.Game.StepFrames(2);
        w.Game.ClickLabel("PRIVACY POLICY");
        Assert.Equal("https://rifleworks.example.com/privacy", Assert.Single(w.Links.Opened).AbsoluteUri);

        w.Game.ClickLabel("MORE GAMES");
        w.Game.StepSeconds(0.3f);
        Assert.Equal("MORE GAMES?", SharedUIManager.PopUpDialog!.MViewModel!.Title);
        w.Game.ClickLabel("YES");
        w.Game.StepSeconds(0.5f);
        // Still the one page from before: the store link went to the log and not to the browser.
        Assert.Single(w.Links.Opened);
        Assert.Contains(w.Game.Host.Log.Lines(), l => l.Contains("market://search?q=pub:Rifleworks"));
        // The dialog that asked the question is used again for the explanation, so its new title
        // is what tells the two apart.
        Assert.Equal("NOT AVAILABLE", SharedUIManager.PopUpDialog.MViewModel!.Title);
        Assert.True(SharedUIManager.PopUpDialog.Showing);
    }

    [Fact]
    public void Revoking_consent_forgets_the_answer_and_quits()
    {
        using var w = new MenuWorld(SceneNames.MAIN_MENU);
        // An answer is stored first; otherwise there would be nothing to forget and the key would
        // be missing anyway.
        AdsManager.GdprConsent = true;
        Menu.RevokeConsent();
        Assert.False(PlayerPrefs.HasKey(AdsManager.GDPR_CONSENT));
        Assert.True(w.Game.Host.QuitRequested);
    }

    [Fact]
    public void The_welcome_hint_greets_a_first_visit_stays_until_closed_and_never_returns()
    {
        using var w = new MenuWorld(SceneNames.MAIN_MENU);
        // The argument true includes inactive objects, so the hint is still found after it has
        // been closed and its activeSelf can be read.
        GameObject Hint() => Object.FindObjectsOfType<SaveState>(true).Single().gameObject;
        w.Game.StepFrames(3);
        Assert.True(Hint().activeSelf);

        w.Restart(SceneNames.MAIN_MENU);
        w.Game.StepFrames(3);
        // Seeing the hint is not enough to retire it. It was not closed before the restart, so it
        // must come back.
        Assert.True(Hint().activeSelf);

        SharedUIManager.DailyRewardPanel!.Hide(false, null);
        w.Game.ClickLabel("GOT IT");
        Assert.False(Hint().activeSelf);
        w.Restart(SceneNames.MAIN_MENU);
        w.Game.StepFrames(3);
        Assert.False(Hint().activeSelf);
    }

    [Fact]
    public void Escape_during_a_video_closes_the_video_and_leaves_the_menu_alone()
    {
        using var w = new MenuWorld(SceneNames.MAIN_MENU);
        SharedUIManager.DailyRewardPanel!.Hide(false, null);
        w.WaitForVideo();
        var results = new List<bool>();
        AdsManager.ShowVideoAds(AdsManager.VideoType.Full, results.Add);
        // Taken while the video plays, because its result is read after Escape has ended it.
        var video = w.Ads.Playing!;
        w.Game.StepFrames(3);
        w.Game.Key(KeyCode.Escape);
        Assert.Equal(Platform.Ads.ShowResult.Skipped, video.Result);
        w.Game.StepSeconds(0.3f);
        // The same key press must not reach the menu as well, where it would open the quit
        // question.
        Assert.False(SharedUIManager.PopUpDialog!.Showing);
        // A skipped video has reported nothing to the callback, so nothing could be paid out for
        // it.
        Assert.Empty(results);
        Assert.Null(GameObject.Find(Content.Menu.VideoReel.OBJECT_NAME));
    }

    [Fact]
    public void A_mode_card_still_leads_on_when_the_disk_refuses_to_remember_it()
    {
        using var w = new MenuWorld(SceneNames.MAIN_MENU);
        w.Game.Key(KeyCode.Escape);           // the week's calendar first
        w.Game.StepSeconds(0.5f);
        DataManager.instance.WrapFileStream = s => new FailingStream(s, 10);
        // DataManager.instance is static, so the wrapper is removed even when the wait fails; left
        // in place it would go on breaking writes in whatever runs next.
        try
        {
            w.Game.ClickLabel(Content.Menu.MenuScene.BUILD_LABEL);
            w.WaitForScene(SceneNames.CHOOSER);
        }
        finally { DataManager.instance.WrapFileStream = null; }
        Assert.Contains(w.Game.Errors, e => e.Contains("could not be remembered"));
        // The refused choice must not linger in memory either, or the menu would claim to remember
        // something the disk does not hold.
        Assert.False(DataManager.HasKey(Main_Activity.MAIN_TB));
    }

    [Fact]
    public void The_version_label_names_the_game_version()
    {
        using var w = new MenuWorld(SceneNames.MAIN_MENU);
        // The text is found with the version the application reports; the pattern below then
        // checks its form, so an empty or shortened version cannot pass by matching itself.
        var label = w.Game.Label("Game Version: " + Application.version);
        // The whole label is the prefix and the game's version number, major.minor.patch.
        Assert.Matches(@"^Game Version: \d+\.\d+\.\d+$", label.Text);
    }
}
