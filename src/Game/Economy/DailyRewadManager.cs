using System.Globalization;

/// <summary>
/// The weekly reward calendar: each Monday-to-Sunday week one of the editor-made calendars is drawn at
/// random and kept for the week (under "SelectedDailyRewards" + the week's Monday, yyyy-MM-dd); today's
/// reward can be collected once, and yesterday's missed one unlocked by a video. Embedded in the
/// resource manager, which makes it the instance.
/// </summary>
[Serializable]
public sealed class DailyRewadManager : IInitializable
{
    public const string SELECTED_DAILY_REWARDS = "SelectedDailyRewards";

    private static readonly RunStatic<DailyRewadManager?> s_instance = new(() => null);

    [SerializeField] private List<DailyRewards> _dailyRewardses = new();

    public static DailyRewadManager? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    public bool Initialized { get; private set; }

    public void SetCalendars(IEnumerable<DailyRewards> calendars) => _dailyRewardses = calendars.ToList();

    public IReadOnlyList<DailyRewards> Calendars => _dailyRewardses;

    public void Init() => Instance = this;

    /// <summary>The Monday that starts the week of <paramref name="now"/>.</summary>
    public static DateTime WeekMonday(DateTime now) => now.Date.AddDays(1 - now.ToWeekOfDay());

    /// <summary>The preference key of this week's drawn calendar.</summary>
    public static string WeekKey(DateTime now) =>
        SELECTED_DAILY_REWARDS + WeekMonday(now).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>This week's calendar, drawn and stored on first use in the week.</summary>
    public DailyRewards SelectedDailyRewards
    {
        get
        {
            if (_dailyRewardses.Count == 0) throw new InvalidOperationException("No daily reward calendars are set up.");
            var key = WeekKey(GameClock.Now);
            var index = PlayerPrefs.GetInt(key, -1);
            if (index < 0 || index >= _dailyRewardses.Count)
            {
                // A stored index outside the list (a calendar removed since) draws again rather than failing every start.
                index = Random.Range(0, _dailyRewardses.Count);
                PlayerPrefs.SetInt(key, index);
            }
            return _dailyRewardses[index];
        }
    }

    private static DailyRewadManager Current =>
        Instance ?? throw new InvalidOperationException("The daily reward manager has not been initialised (no resource manager).");

    /// <summary>The entries of this week's calendar in list order.</summary>
    public static IReadOnlyList<IDailyReward> DailyRewards => Current.SelectedDailyRewards.Cast<IDailyReward>().ToList();

    public static DailyReward? GetDailyRewardForDay(int day) => Current.SelectedDailyRewards.FirstOrDefault(r => r.Day == day);

    public static DailyReward? TodayDailyReward => GetDailyRewardForDay(GameClock.Now.ToWeekOfDay());

    /// <summary>Yesterday's reward of this week, still locked and uncollected: it can be unlocked by a video.</summary>
    public static bool AbleToUnLock(int day)
    {
        var r = GetDailyRewardForDay(day);
        return r is not null && r.Locked && GameClock.Now.ToWeekOfDay() == day + 1 && !r.Collected;
    }

    /// <summary>Unlocks the entry of <paramref name="day"/> unless that day is still to come this week.</summary>
    public static bool UnLockDailyReward(int day)
    {
        var sundayZero = (int)GameClock.Now.DayOfWeek;
        if (sundayZero < day) return false;
        var r = GetDailyRewardForDay(day);
        if (r is null) return false;
        r.Locked = false;
        return true;
    }

    /// <summary>Credits the entry's coins and marks it collected; an entry already collected pays nothing.</summary>
    public static void CollectDailyRewad(int day)
    {
        var r = GetDailyRewardForDay(day) ?? throw new InvalidOperationException($"This week's calendar has no reward for day {day}.");
        // One reward pays once: a second collect (a double click arriving late) credits nothing.
        if (r.Collected) return;
        ResourceManager.Credit(r.Amount);
        r.Collected = true;
    }
}
