using System.Collections;
using System.Globalization;

/// <summary>One day of the weekly reward calendar, as the screens read it.</summary>
public interface IDailyReward
{
    int Amount { get; }

    /// <summary>Weekday number: Monday 1 … Sunday 7.</summary>
    int Day { get; }

    bool Locked { get; }

    bool Collected { get; }
}

/// <summary>
/// One entry of a calendar: its coins and its weekday. Its lock and collected flags live in the
/// preference store under keys made from the entry's own date in the current Monday-to-Sunday week
/// ("Day_" + yyyy-MM-dd), so a flag written one month is never read again on the same day of another.
/// </summary>
[Serializable]
public sealed class DailyReward : IDailyReward
{
    public const string ID_PREFIX = "Day_";
    public const string COLLECTED_SUFFIX = "_collected";
    public const string LOCKED_SUFFIX = "Locked";

    [SerializeField] private int _amount;
    [SerializeField] private int _day;

    public DailyReward() { }

    public DailyReward(int amount, int day)
    {
        _amount = amount;
        _day = day;
    }

    public int Amount => _amount;

    public int Day => _day;

    /// <summary>This entry's date in the week of today.</summary>
    public DateTime Date => DailyRewadManager.WeekMonday(GameClock.Now).AddDays(_day - 1);

    /// <summary>"Day_" + the entry's date in this week, yyyy-MM-dd.</summary>
    public string Id => ID_PREFIX + Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public bool Collected
    {
        get => PlayerPrefs.GetInt(Id + COLLECTED_SUFFIX, 0) == 1;
        set => PlayerPrefs.SetInt(Id + COLLECTED_SUFFIX, value ? 1 : 0);
    }

    /// <summary>
    /// Locked unless it is today's entry, or it was unlocked, or it is collected. Writing false stores
    /// the unlock; writing true removes it.
    /// </summary>
    public bool Locked
    {
        get => _day != GameClock.Now.ToWeekOfDay() && PlayerPrefs.GetInt(Id + LOCKED_SUFFIX, 1) == 1 && !Collected;
        set
        {
            if (value) PlayerPrefs.DeleteKey(Id + LOCKED_SUFFIX);
            else PlayerPrefs.SetInt(Id + LOCKED_SUFFIX, 0);
        }
    }

    public override string ToString() => $"{Id}: {_amount} coins (day {_day})";
}

/// <summary>An editor-made calendar: seven rewards, Monday to Sunday.</summary>
public sealed class DailyRewards : ScriptableObject, IEnumerable<DailyReward>
{
    [SerializeField] private List<DailyReward> _dailyRewards = new();

    public void SetRewards(IEnumerable<DailyReward> rewards) => _dailyRewards = rewards.ToList();

    public int Count => _dailyRewards.Count;

    public IEnumerator<DailyReward> GetEnumerator() => _dailyRewards.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
