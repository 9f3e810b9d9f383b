namespace Platform;

/// <summary>Raised when another running game already owns the data folder.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, Exception? inner = null)
        : base($"Another Rifleworks is already running with the data folder '{folder}'. Close it first, or start this one with another --data-dir.", inner)
        => Folder = folder;

    public string Folder { get; }
}

/// <summary>
/// Ownership of a data folder by one running game: the lock file "rifleworks.lock" held open with an
/// exclusive lock for as long as this object lives. The desktop host takes it at start-up, before
/// anything is read or written, so two games never write the same saves. The lock goes with the
/// process, so a crashed game never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "rifleworks.lock";

    private FileStream? _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    public string Folder { get; }

    /// <summary>Takes the folder (created when missing); throws <see cref="DataFolderInUseException"/> when another game holds it.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FILE_NAME);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException ex) when (ex is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException)
        {
            throw new DataFolderInUseException(folder, ex);
        }
        try
        {
            // The process id helps whoever finds the folder locked.
            stream.SetLength(0);
            var text = System.Text.Encoding.UTF8.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.Write(text);
            stream.Flush();
        }
        catch (IOException) { /* the lock is what matters, the note is a courtesy */ }
        return new DataFolderLock(folder, stream);
    }

    /// <summary>Takes the data folder of the current host and keeps the lock as a host service, released when the host ends.</summary>
    public static DataFolderLock AcquireForCurrentHost()
    {
        var host = GameHost.Current;
        if (host.TryGetService<DataFolderLock>(out var held) && held is not null) return held;
        var l = Acquire(Application.persistentDataPath);
        host.SetService(l);
        return l;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
