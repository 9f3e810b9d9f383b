namespace Platform;

/// <summary>Where the game reads the local date and time (daily rewards, timestamps).</summary>
public interface IClock
{
    DateTime Now { get; }
}

/// <summary>The machine's local clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that stands still until set or advanced: for tests and the --date option.</summary>
public sealed class SettableClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>The current host's clock.</summary>
public static class GameClock
{
    public static DateTime Now => GameHost.Current.Clock.Now;
    public static DateTime Today => Now.Date;
}
