using System.Globalization;

namespace Desktop;

/// <summary>What the command line asked for, checked and parsed.</summary>
internal sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public bool Editor { get; init; }
    public string Ads { get; init; } = "ready";
    public int? Seed { get; init; }
    public DateTime? Date { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Mute { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Script { get; init; }
    public string? ScreenshotDir { get; init; }
    public int? BenchFrames { get; init; }
    public bool BenchBaseline { get; init; }
    /// <summary>Drawing quality: "low", "high" or "auto"; null takes the game settings' choice.</summary>
    public string? Quality { get; init; }

    public static readonly string[] AdsModes = ["ready", "none", "fail"];

    /// <summary>Parses "WxH" (e.g. 1280x720); both sides 64..16384.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }

    public static bool TryParseDate(string text, out DateTime date) =>
        DateTime.TryParseExact(text.Trim(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
}

/// <summary>
/// The machine's clock moved to another day: the time of day runs on as usual, and a game left running
/// past midnight moves on to the day after the given one.
/// </summary>
internal sealed class ShiftedClock : IClock
{
    private readonly Func<DateTime> _machine;
    private readonly TimeSpan _shift;

    public ShiftedClock(DateTime date) : this(date, () => DateTime.Now) { }

    /// <param name="machine">The machine's local clock (a fixed one in tests).</param>
    public ShiftedClock(DateTime date, Func<DateTime> machine)
    {
        _machine = machine;
        _shift = date.Date - machine().Date;
    }

    public DateTime Now => _machine() + _shift;
}
