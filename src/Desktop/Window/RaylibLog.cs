using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// Sends Raylib's own messages (warnings and errors only) to the game's log, and keeps the latest
/// ones so that a start-up failure can quote them (a shader compiler's log, a file that failed to load).
/// </summary>
internal static unsafe class RaylibLog
{
    private static LogBook? s_log;
    private static readonly List<string> s_recent = new();
    private static readonly object s_gate = new();

    public static void Install(LogBook log)
    {
        s_log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Messages since the last call, oldest first.</summary>
    public static List<string> TakeRecent()
    {
        lock (s_gate)
        {
            var copy = s_recent.ToList();
            s_recent.Clear();
            return copy;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Format(format, args);
            lock (s_gate)
            {
                s_recent.Add(text);
                if (s_recent.Count > 200) s_recent.RemoveAt(0);
            }
            var lv = level >= (int)TraceLogLevel.Error ? LogLevel.Error : level >= (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
            s_log?.Write(lv, "Raylib: " + text);
        }
        catch
        {
            // A log line must never unwind into native code.
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format is null) return string.Empty;
        if (!OperatingSystem.IsLinux()) return new string(format);
        const int SIZE = 8192;
        var buffer = stackalloc byte[SIZE];
        var n = VsnPrintf(buffer, SIZE, format, args);
        if (n < 0) return new string(format);
        return System.Text.Encoding.UTF8.GetString(buffer, Math.Min(n, SIZE - 1));
    }
}
