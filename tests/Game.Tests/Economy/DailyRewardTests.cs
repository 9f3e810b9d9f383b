/*
 * Runs the daily reward calendar end to end: each test builds a RewardsWorld on a chosen date,
 * drives the panel, its tiles or the manager directly, and checks coins, stored keys and what the
 * screen shows. The week's calendar is drawn when its selection is first read and is stored under
 * Monday's date, while a collected day is stored under its own date. Tests step the game after
 * moving the clock or pressing a button, before they read the tiles. The manager and the balance
 * are reached through static members, so a world must exist before they are used.
 */
using Game.Ui;

namespace Game.Tests.Economy;

public class DailyRewardTests
{
    /// <summary>
    /// Day 3 of the week from Monday the 14th to Sunday the 20th, which leaves days on both sides
    /// of today.
    /// </summary>
    private static readonly DateTime Wednesday = new(2026, 12, 16);

    /// <summary>
    /// The panel starts inactive and fills its tiles when shown, so tests that read a tile call
    /// this first.
    /// </summary>
    private static void Open(RewardsWorld w)
    {
        w.Panel.Show(false, null);
        w.Game.Step();
    }

    /// <summary>
    /// Reading the selection is not passive: if the week has no stored calendar, this draws one and
    /// stores its key. The index is the number RewardsWorld gave the calendar when building it, so
    /// it can be handed to Amount.
    /// </summary>
    private static int CalendarIndex() =>
        ResourceManager.DailyRewardManager!.Calendars.ToList().IndexOf(ResourceManager.DailyRewardManager.SelectedDailyRewards);

    [Fact]
    public void On_a_Wednesday_the_entries_are_keyed_by_their_dates_and_only_today_can_be_collected()
    {
        using var w = new RewardsWorld(Wednesday);
        Open(w);

        var ids = DailyRewadManager.DailyRewards.Cast<DailyReward>().Select(r => r.Id).ToArray();
        // Monday the 14th gives the first id and Sunday the 20th the last, so the order also
        // proves that day 1 is Monday.
        Assert.Equal(Enumerable.Range(14, 7).Select(d => $"Day_2026-12-{d}"), ids);
        // The key carries Monday's date although today is Wednesday, so that the whole week finds
        // the same calendar.
        Assert.True(PlayerPrefs.HasKey("SelectedDailyRewards2026-12-14"));
        foreach (var tile in w.Panel.Tiles)
        {
            // Days 1 and 2, already missed, are locked just like days 4 to 7, which are still to
            // come.
            var today = tile.DailyReward!.Day == 3;
            Assert.Equal(today, tile.Interactable);
            Assert.Equal(!today, tile.DailyReward.Locked);
            Assert.Equal(today ? 1f : 0.5f, tile.GetComponent<Platform.UI.CanvasGroup>()!.alpha);
            Assert.Equal(!today, tile.transform.Find("Locked")!.gameObject.activeSelf);
        }
        Assert.Equal("Day 3", w.TileOf(3).transform.Find("Day")!.GetComponent<Platform.UI.Text>()!.text);
        Assert.Equal("+ " + RewardsWorld.Amount(CalendarIndex(), 3), w.TileOf(3).transform.Find("Amount")!.GetComponent<Platform.UI.Text>()!.text);
        Assert.True(w.CollectButton.interactable);
    }

    [Fact]
    public void Collecting_credits_the_amount_marks_the_tile_closes_the_panel_and_shows_the_pop_up()
    {
        using var w = new RewardsWorld(Wednesday);
        Open(w);
        // Worked out before the press: 30 coins if the first calendar was drawn, 300 if the
        // second.
        var amount = RewardsWorld.Amount(CalendarIndex(), 3);

        w.CollectButton.Press();
        w.Game.Step();

        Assert.Equal(RewardsWorld.START_COINS + amount, ResourceManager.Coins);
        // The stored key is the entry's id plus a suffix; changing either would make days
        // collected earlier look uncollected.
        Assert.True(PlayerPrefs.GetInt("Day_2026-12-16_collected") == 1);
        var tile = w.TileOf(3);
        Assert.True(tile.Collected);
        Assert.True(tile.transform.Find("Collected")!.gameObject.activeSelf);
        Assert.Equal(0.5f, tile.GetComponent<Platform.UI.CanvasGroup>()!.alpha);
        Assert.False(w.CollectButton.interactable);
        Assert.False(w.Panel.Showing);
        Assert.True(w.PopUp.Showing);
        Assert.Equal(amount, w.PopUp.MViewModel!.Coins);
        Assert.Equal(DailyRewardPanel.TITLE, w.PopUp.MViewModel.Title);

        // A second click on the collected tile (or the button pressed by other means) pays nothing more.
        w.Panel.OnClickCollect();
        Assert.Equal(RewardsWorld.START_COINS + amount, ResourceManager.Coins);
    }

    [Fact]
    public void A_reward_on_a_balance_near_the_largest_one_stops_there_instead_of_wrapping_to_a_debt()
    {
        using var w = new RewardsWorld(Wednesday);
        // Just 5 coins fit below the limit while day 3 pays 30 or 300, so a plain int sum would
        // wrap to a negative balance. The day still counts as collected although the reward is
        // credited in part.
        ResourceManager.Coins = int.MaxValue - 5;
        DailyRewadManager.CollectDailyRewad(3);
        Assert.Equal(int.MaxValue, ResourceManager.Coins);
        Assert.True(DailyRewadManager.TodayDailyReward!.Collected);
    }

    [Theory]
    [InlineData(1)] // Wednesday to Thursday
    [InlineData(5)] // Wednesday to the next Monday: another week, maybe another calendar
    public void A_calendar_left_open_over_midnight_shows_the_new_day_and_offers_its_reward(int days)
    {
        using var w = new RewardsWorld(Wednesday, calendars: 20);
        Open(w);
        // Wednesday is collected first so that the button is off before midnight; its being on
        // again then shows that the panel took up the new day.
        w.CollectButton.Press();
        w.Game.Step();
        Assert.False(w.CollectButton.interactable);
        // Collecting closed the panel, so it is shown again to be open when the date changes.
        w.Panel.Show(false, null);
        w.Game.Step();

        var next = Wednesday.AddDays(days);
        // There is no restart and no new Show here: the open panel has to notice the date by
        // itself.
        w.SetDay(next);
        w.Game.Step();
        // Thursday gives 4 and the next Monday gives 1.
        var today = next.ToWeekOfDay();
        Assert.True(w.CollectButton.interactable);
        foreach (var tile in w.Panel.Tiles)
        {
            // Matched by day number, because after five days the entries belong to another week,
            // whose calendar may pay other amounts.
            var entry = DailyRewadManager.GetDailyRewardForDay(tile.DailyReward!.Day)!;
            Assert.Equal(entry.Amount, tile.DailyReward.Amount);
            Assert.Equal(entry.Locked, tile.transform.Find("Locked")!.gameObject.activeSelf);
            Assert.Equal(entry.Collected, tile.transform.Find("Collected")!.gameObject.activeSelf);
        }
        Assert.False(w.TileOf(today).transform.Find("Locked")!.gameObject.activeSelf);

        // The balance already holds Wednesday's reward, so the payment is checked as a difference.
        var before = ResourceManager.Coins;
        w.CollectButton.Press();
        w.Game.Step();
        Assert.Equal(before + DailyRewadManager.TodayDailyReward!.Amount, ResourceManager.Coins);
        Assert.True(DailyRewadManager.TodayDailyReward.Collected);
    }

    [Fact]
    public void A_collected_day_stays_collected_that_day_and_the_next_day_and_the_same_date_next_month_start_fresh()
    {
        using var w = new RewardsWorld(Wednesday);
        DailyRewadManager.CollectDailyRewad(3);

        // A restart drops the objects in memory and keeps the data folder, so the collected state
        // has to come from what was stored.
        w.Restart();
        Assert.True(DailyRewadManager.TodayDailyReward!.Collected);

        w.SetDay(Wednesday.AddDays(1));
        w.Restart();
        Assert.False(DailyRewadManager.TodayDailyReward!.Collected);

        // The 16th of the next month (a Saturday) is another date: its reward is still to collect.
        w.SetDay(new DateTime(2027, 1, 16));
        w.Restart();
        Assert.False(DailyRewadManager.TodayDailyReward!.Collected);
        Assert.Equal("Day_2027-01-16", DailyRewadManager.TodayDailyReward.Id);
    }

    [Fact]
    public void A_week_across_a_month_change_keeps_one_calendar_and_reads_each_date_once()
    {
        // Monday 2026-12-28 to Sunday 2027-01-03; twenty calendars make a silent redraw on the new month visible.
        using var w = new RewardsWorld(new DateTime(2026, 12, 31), calendars: 20);
        var drawn = CalendarIndex();
        DailyRewadManager.CollectDailyRewad(4);

        // The first three days of January are Friday, Saturday and Sunday, days 5 to 7 of the week
        // that began in December.
        for (var d = 1; d <= 3; d++)
        {
            w.SetDay(new DateTime(2027, 1, d));
            w.Restart();
            Assert.Equal(drawn, CalendarIndex());
            Assert.Equal("SelectedDailyRewards2026-12-28", DailyRewadManager.WeekKey(GameClock.Now));
            Assert.True(DailyRewadManager.GetDailyRewardForDay(4)!.Collected);
            // Today's flag belongs to its own date, so Thursday's collected reward must not spill
            // over to it.
            Assert.False(DailyRewadManager.TodayDailyReward!.Collected);
        }
        // One week holds ids from two years, since an id is built from its own day's date, not
        // from Monday's or today's.
        Assert.Equal("Day_2027-01-03", DailyRewadManager.GetDailyRewardForDay(7)!.Id);
        Assert.Equal("Day_2026-12-28", DailyRewadManager.GetDailyRewardForDay(1)!.Id);
    }

    [Fact]
    public void The_next_week_reads_its_own_key_and_draws_when_none_is_stored()
    {
        using var w = new RewardsWorld(Wednesday);
        // The value is thrown away; the read itself makes the manager draw and store this week's
        // calendar.
        _ = CalendarIndex();
        w.SetDay(Wednesday.AddDays(7));
        w.Restart();
        // Starting the game in a new week stores nothing yet; the draw waits for the read that
        // follows.
        Assert.False(PlayerPrefs.HasKey("SelectedDailyRewards2026-12-21"));
        _ = CalendarIndex();
        Assert.True(PlayerPrefs.HasKey("SelectedDailyRewards2026-12-21"));
        Assert.True(PlayerPrefs.HasKey("SelectedDailyRewards2026-12-14"));
    }

    [Theory]
    [InlineData("2026-12-17", 3, true)]   // Thursday: Wednesday's missed reward
    [InlineData("2026-12-17", 2, false)]  // two days back
    [InlineData("2026-12-17", 4, false)]  // today
    [InlineData("2026-12-14", 7, false)]  // Monday: last Sunday belongs to another week
    [InlineData("2026-12-20", 6, true)]   // Sunday: Saturday's reward
    public void Only_yesterday_in_the_same_week_can_be_unlocked(string date, int day, bool able)
    {
        // The invariant culture keeps the machine's regional settings from changing how the date
        // text is read.
        using var w = new RewardsWorld(DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture));
        // Yesterday is not looked for across Monday: on the 14th today is day 1, so day 7 is
        // refused although last Sunday was the day before.
        Assert.Equal(able, DailyRewadManager.AbleToUnLock(day));
    }

    [Fact]
    public void Yesterdays_reward_opens_by_video_only_while_one_is_ready_and_pays_once()
    {
        using var w = new RewardsWorld(Wednesday.AddDays(1));
        var wednesday = RewardsWorld.Amount(CalendarIndex(), 3);
        Open(w);
        var tile = w.TileOf(3);
        // No video has been filled yet, so even yesterday's tile cannot be pressed and hides its
        // video mark.
        Assert.False(tile.Interactable);
        Assert.False(tile.WatchVideoShown);

        w.WaitForFill();
        w.Game.Step();
        Assert.True(tile.Interactable);
        Assert.True(tile.WatchVideoShown);
        Assert.False(w.TileOf(2).Interactable);

        tile.GetComponent<Platform.UI.Button>()!.Press();
        Assert.Contains("Watch video to unlock", w.Game.Host.Log.Lines());
        Assert.NotNull(w.Ads.Playing);
        // Pressing the tile starts the video but pays nothing; the coins come when it ends.
        Assert.Equal(RewardsWorld.START_COINS, ResourceManager.Coins);
        w.Game.StepUntil(() => w.Ads.Playing is null, 400, "video ends");

        Assert.Equal(RewardsWorld.START_COINS + wednesday, ResourceManager.Coins);
        Assert.True(DailyRewadManager.GetDailyRewardForDay(3)!.Collected);
        Assert.False(w.Panel.Showing);
        Assert.Equal(wednesday, w.PopUp.MViewModel!.Coins);
        // Once paid, the day can no longer be unlocked, which keeps a second video from paying for
        // it again.
        Assert.False(DailyRewadManager.AbleToUnLock(3));
        // Today's reward is still to collect.
        Assert.False(DailyRewadManager.TodayDailyReward!.Collected);
    }

    [Fact]
    public void Yesterdays_reward_is_paid_when_its_video_ends_after_the_calendar_has_gone()
    {
        using var w = new RewardsWorld(Wednesday.AddDays(1));
        var wednesday = RewardsWorld.Amount(CalendarIndex(), 3);
        Open(w);
        w.WaitForFill();
        w.Game.Step();
        w.TileOf(3).GetComponent<Platform.UI.Button>()!.Press();
        Assert.NotNull(w.Ads.Playing);
        // The pressed tile goes with the panel, so the payment must not rely on either being alive
        // when the video ends.
        Object.Destroy(w.Panel.gameObject);
        w.Game.StepUntil(() => w.Ads.Playing is null, 400, "video ends");
        // Extra frames let late callbacks run, so that an error from a destroyed object would show
        // up in Errors.
        w.Game.StepFrames(3);

        Assert.Empty(w.Game.Errors);
        Assert.Equal(RewardsWorld.START_COINS + wednesday, ResourceManager.Coins);
        Assert.True(DailyRewadManager.GetDailyRewardForDay(3)!.Collected);
        // The pop-up hangs on the canvas beside the panel, so it outlives the panel and can still
        // be shown.
        Assert.True(w.PopUp.Showing);
    }

    [Fact]
    public void A_skipped_video_leaves_yesterdays_reward_locked()
    {
        using var w = new RewardsWorld(Wednesday.AddDays(1));
        Open(w);
        w.WaitForFill();
        w.Game.Step();
        w.TileOf(3).GetComponent<Platform.UI.Button>()!.Press();
        // Closing the video before its full length counts as a skip: nothing is paid, and the day
        // can still be unlocked by another try.
        w.Ads.Playing!.Close();
        w.Game.StepFrames(3);
        Assert.Equal(RewardsWorld.START_COINS, ResourceManager.Coins);
        Assert.True(DailyRewadManager.AbleToUnLock(3));
        Assert.True(w.Panel.Showing);
    }

    [Fact]
    public void A_panel_whose_tiles_do_not_match_the_calendar_fails_and_shows_no_tiles()
    {
        // Six tiles stand against the calendar's seven days.
        using var w = new RewardsWorld(Wednesday, tiles: 6);
        Open(w);
        // The mismatch lands in the game's error list and does not reach the test as an exception.
        Assert.Contains(w.Game.Errors, e => e.Contains("Daily Reward Tile Not Matched"));
        Assert.All(w.Panel.Tiles, t => Assert.False(t.gameObject.activeSelf));
    }
}
