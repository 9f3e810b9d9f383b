/*
 * Carries a log line from game code to the run's log. The static methods of Debug turn a message
 * into text and hand it to the LogBook of the thread's current host, or straight to the console
 * when there is no host. LogBook.Write stores the entry, echoes it if Echo is set, then calls the
 * sinks in the order they were added. One lock guards both the entries and the sink list, so
 * threads that share a book can write and read at once.
 */
using System.Text;

namespace Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the game's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, DateTime At);

/// <summary>
/// The log of one run: every line is kept (tests assert on them), echoed to the console when asked,
/// and passed to extra sinks such as the log file in the data folder.
/// </summary>
public sealed class LogBook : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly List<Action<LogEntry>> _sinks = new();
    private readonly object _gate = new();
    private const int MAX_KEPT = 20_000;

    internal LogBook(bool echo) => Echo = echo;

    public bool Echo { get; set; }

    public IReadOnlyList<LogEntry> Entries
    {
        // Returns a copy made under the lock, so a caller can walk it while other threads write.
        // Each read copies the whole list, so take it once rather than inside a loop.
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IEnumerable<string> Lines(LogLevel? level = null) =>
        Entries.Where(e => level is null || e.Level == level).Select(e => e.Text);

    public IEnumerable<string> Errors => Lines(LogLevel.Error);

    public void AddSink(Action<LogEntry> sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    public void Write(LogLevel level, string text)
    {
        // Stamped from the machine's time and not from the host's Clock, so setting the game's
        // date does not move log times.
        var e = new LogEntry(level, text, DateTime.Now);
        Action<LogEntry>[] sinks;
        lock (_gate)
        {
            // At 20,000 entries the oldest 10,000 go before the new one is added, leaving 10,001.
            // Dropping half at once keeps the costly shift of the list rare.
            if (_entries.Count >= MAX_KEPT) _entries.RemoveRange(0, MAX_KEPT / 2);
            _entries.Add(e);
            // The sinks are copied here and called after the lock is released, so a slow sink does
            // not block other writers and a sink may call AddSink without disturbing the loop.
            sinks = _sinks.ToArray();
        }
        if (Echo)
        {
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
        }
        foreach (var s in sinks)
        {
            try { s(e); } catch { /* a failing sink must not take the game down with it */ }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            // Target is the object a sink's delegate is bound to. A sink that is an instance
            // method of a disposable object gets that object disposed here; static methods have no
            // target and are passed over.
            foreach (var s in _sinks) (s.Target as IDisposable)?.Dispose();
            _sinks.Clear();
        }
    }
}

/// <summary>Logging by the conventional names; lines go to the current host's log.</summary>
public static class Debug
{
    private static void Write(LogLevel level, string text)
    {
        var host = GameHost.TryCurrent;
        if (host is null) { (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(text); return; }
        host.Log.Write(level, text);
    }

    /// <summary>
    /// The message "empty" with an object named Gun gives "empty (on 'Gun')". A null message reads
    /// "Null" only when there is no context.
    /// </summary>
    private static string Describe(object? message, Object? context) =>
        context is null ? message?.ToString() ?? "Null" : $"{message} (on '{context.name}')";

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void Log(object? message, Object? context) => Write(LogLevel.Info, Describe(message, context));
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogWarning(object? message, Object? context) => Write(LogLevel.Warning, Describe(message, context));
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogError(object? message, Object? context) => Write(LogLevel.Error, Describe(message, context));
    public static void LogFormat(string format, params object?[] args) => Write(LogLevel.Info, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogLevel.Error, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogLevel.Warning, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    /// <summary>Logs an exception as an error with its stack, naming the object it came from.</summary>
    public static void LogException(Exception ex, Object? context = null)
    {
        var sb = new StringBuilder();
        if (context is not null) sb.Append("Exception in '").Append(SafeName(context)).Append("' (").Append(context.GetType().Name).Append("): ");
        sb.Append(ex.GetType().Name).Append(": ").Append(ex.Message).AppendLine();
        // StackTrace is null for an exception that was never thrown; Append then adds nothing.
        sb.Append(ex.StackTrace);
        Write(LogLevel.Error, sb.ToString());
    }

    private static string SafeName(Object o)
    {
        // Reading a name can run overridden code that throws, so the type name stands in and the
        // first exception still gets logged.
        try { return o.name; } catch { return o.GetType().Name; }
    }
}
