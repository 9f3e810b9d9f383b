using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>
/// The log file in the data folder: every line of the run's log, with time and level, appended and
/// flushed as it is written so that the lines before a crash are there to read. The previous run's
/// file is kept as "rifleworks.1.log".
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FILE_NAME = "rifleworks.log";
    public const string PREVIOUS_FILE_NAME = "rifleworks.1.log";

    private readonly object _gate = new();
    private StreamWriter? _writer;

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    public string Path { get; }

    /// <summary>Starts the log file in the host's data folder and adds it as a sink of the host's log; it closes with the host.</summary>
    public static LogFile AttachTo(GameHost host, string? folder = null)
    {
        host.MakeCurrent();
        folder ??= Application.persistentDataPath;
        Directory.CreateDirectory(folder);
        var path = System.IO.Path.Combine(folder, FILE_NAME);
        if (File.Exists(path)) File.Move(path, System.IO.Path.Combine(folder, PREVIOUS_FILE_NAME), overwrite: true);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        var file = new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        host.Log.AddSink(file.Write);
        return file;
    }

    private void Write(LogEntry e)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            _writer.Write(e.At.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
            _writer.Write(e.Level switch { LogLevel.Error => " ERROR ", LogLevel.Warning => " WARN  ", _ => " INFO  " });
            _writer.WriteLine(e.Text);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
