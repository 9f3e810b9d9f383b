using System.Globalization;
using System.Runtime;

namespace Desktop;

/// <summary>
/// The garbage collector's settings as the runtime applied them, for the log. The game's runtime
/// configuration (Desktop.csproj) caps the first generation's budget, which the runtime otherwise sizes
/// by the processor's cache; a start's peak memory depends on it, so the log says what was in force.
/// </summary>
internal static class CollectorSettings
{
    /// <summary>The first generation's budget the game's runtime configuration asks for.</summary>
    public const long GEN0_BUDGET = 6 * 1024 * 1024;

    /// <summary>The first generation's budget in force, in bytes (null when the runtime does not say).</summary>
    public static long? Gen0Budget =>
        GC.GetConfigurationVariables().TryGetValue("GCGen0MaxBudget", out var v) && v is IConvertible c ? c.ToInt64(CultureInfo.InvariantCulture) : null;

    /// <summary>One line: the kind of collector and the first generation's budget.</summary>
    public static string Describe()
    {
        var budget = Gen0Budget is { } b ? string.Create(CultureInfo.InvariantCulture, $"{b / (1024.0 * 1024.0):0.#} MB") : "not reported";
        return $"Collector: {(GCSettings.IsServerGC ? "server" : "workstation")}, {(GCSettings.LatencyMode == GCLatencyMode.Batch ? "blocking" : "concurrent")}, first-generation budget at most {budget}.";
    }
}
