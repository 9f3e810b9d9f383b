namespace Platform;

/// <summary>Raised when another running game already owns the data folder.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, Exception? inner = null)
        : base($"Another Rifleworks is already running with the data folder '{folder}'. Close it first, or start this one with another --data-dir.", inner)
        => Folder = folder;

    public string Folder { get; }
}

/// <summary>Raised when the data folder cannot be written at all (read-only, no permission, a full or failing disk).</summary>
public sealed class DataFolderUnwritableException : IOException
{
    public DataFolderUnwritableException(string folder, Exception inner)
        : base($"The data folder '{folder}' cannot be written ({inner.Message.Trim()}). Saves and settings would be lost: make it writable, or start the game with another --data-dir.", inner)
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

    /// <summary>
    /// Takes the folder (created when missing). Throws <see cref="DataFolderInUseException"/> when
    /// another game holds it and <see cref="DataFolderUnwritableException"/> when the folder or its
    /// lock file cannot be written; only a lock held elsewhere counts as "in use".
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        FileStream stream;
        try
        {
            Directory.CreateDirectory(folder);
            stream = new FileStream(Path.Combine(folder, FILE_NAME), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            throw new DataFolderInUseException(folder, ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnwritableException(folder, ex);
        }
        try
        {
            // The lock file opens on a folder that cannot take new files; what the game writes needs that.
            var probe = Path.Combine(folder, "." + FILE_NAME + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".probe");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stream.Dispose();
            throw new DataFolderUnwritableException(folder, ex);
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

    /// <summary>
    /// The lock is refused because another process holds it: the system's "would block" (EAGAIN on
    /// Linux, EWOULDBLOCK on macOS) or a sharing or lock violation on Windows. Every other error is a
    /// folder that cannot be written.
    /// </summary>
    private static bool IsHeldElsewhere(IOException ex) => ex.HResult switch
    {
        11 when OperatingSystem.IsLinux() => true,
        35 when OperatingSystem.IsMacOS() => true,
        unchecked((int)0x80070020) or unchecked((int)0x80070021) => OperatingSystem.IsWindows(),
        _ => false,
    };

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
