using System.Globalization;
using System.Text.Json;

namespace Desktop.Window;

/// <summary>
/// The drawing quality asked for: by --quality, else by the RIFLEWORKS_QUALITY variable (for test runs
/// that must draw alike on any machine), else by the game settings asset's "_quality", else "auto",
/// which starts on high and lets <see cref="QualityJudge"/> decide after the first second.
/// </summary>
internal readonly record struct QualityChoice(QualityPreset Preset, bool Auto, string Source)
{
    public const string AUTO = "auto";
    public static readonly string[] Names = ["auto", "low", "high"];

    /// <summary>The settings asset's field for it.</summary>
    public const string SETTING = "_quality";

    public const string VARIABLE = "RIFLEWORKS_QUALITY";

    public static QualityChoice Resolve(string? option, string assetsFolder) =>
        Resolve(option, Environment.GetEnvironmentVariable(VARIABLE), assetsFolder);

    public static QualityChoice Resolve(string? option, string? variable, string assetsFolder)
    {
        if (!string.IsNullOrWhiteSpace(option)) return From(option, "--quality");
        if (variable is not null && Names.Contains(variable.Trim().ToLowerInvariant())) return From(variable, VARIABLE);
        var setting = ReadSetting(Path.Combine(assetsFolder, "GameSettings.json"));
        return setting is null ? new QualityChoice(QualityPreset.High, true, "the default") : From(setting, "the game settings");
    }

    private static QualityChoice From(string name, string source) => name.Trim().ToLowerInvariant() switch
    {
        "low" => new QualityChoice(QualityPreset.Low, false, source),
        "high" => new QualityChoice(QualityPreset.High, false, source),
        _ => new QualityChoice(QualityPreset.High, true, source),
    };

    /// <summary>The setting's text, or null when the file or the field is not there or unreadable (auto then).</summary>
    public static string? ReadSetting(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            return doc.RootElement.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object &&
                data.TryGetProperty(SETTING, out var q) && q.ValueKind == JsonValueKind.String &&
                Names.Contains(q.GetString()!.Trim().ToLowerInvariant()) ? q.GetString() : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }
}

/// <summary>
/// Decides "auto": the frames of the first second on high, from the first one shown; when their median
/// is longer than 60 frames per second allows (with a little slack for the display's timing), the game
/// goes low. The verdict says which preset and why, for the log.
/// </summary>
internal sealed class QualityJudge
{
    /// <summary>The longest median frame that still counts as holding 60 frames per second.</summary>
    public const double LIMIT_MS = 1000.0 / 60.0 * 1.1;
    /// <summary>Frames right after the first one are skipped: they carry the scene's set-up.</summary>
    public const int SKIP = 3;
    public const int MIN_FRAMES = 10;

    private readonly List<double> _ms = new();
    private double _seconds;
    private int _seen;

    public readonly record struct Verdict(QualityPreset Preset, string Reason);

    /// <summary>Adds one frame's length (seconds); gives the verdict once a second of frames is in.</summary>
    public Verdict? Add(float frameSeconds)
    {
        if (++_seen <= SKIP) return null;
        _seconds += frameSeconds;
        _ms.Add(frameSeconds * 1000.0);
        if (_seconds < 1.0 || _ms.Count < MIN_FRAMES) return null;
        return Decide(_ms);
    }

    public static Verdict Decide(IReadOnlyList<double> frameMs)
    {
        var median = BenchFigures.Median(frameMs.ToArray());
        var inv = CultureInfo.InvariantCulture;
        return median <= LIMIT_MS
            ? new Verdict(QualityPreset.High, string.Create(inv, $"Drawing quality: high (auto: a median frame of {median:F1} ms over the first second holds 60 frames per second)."))
            : new Verdict(QualityPreset.Low, string.Create(inv, $"Drawing quality: low (auto: high took a median {median:F1} ms a frame over the first second, more than 60 frames per second allow; --quality high keeps it)."));
    }
}
