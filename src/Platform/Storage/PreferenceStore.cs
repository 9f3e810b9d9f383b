using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Platform;

/// <summary>
/// The SQLite database behind <see cref="PlayerPrefs"/>: one table of keys and values in the data
/// folder, in WAL mode, one connection for the run with prepared commands. Every set is its own
/// committed transaction before the call returns, so a crash or a kill of the game never loses it.
/// Values keep their kind (text, integer, real); see <see cref="PlayerPrefs"/> for reads across kinds.
/// <para>A database that opens but is not one, or fails its integrity check, is renamed aside with a
/// timestamp and a fresh one started. One that cannot be opened (no permission, a failing disk, held
/// by another program) is left untouched and reported by <see cref="PreferenceStoreUnavailableException"/>.</para>
/// <para>No call waits on the database for more than <see cref="WAIT_MS"/>. Values read or written
/// are kept in memory for the run (this game is the folder's only writer), so reads never wait once a
/// key is known. A set that cannot reach the disk (another program holds the database, the disk is
/// full or failing) keeps its value in memory, is retried with the next set once
/// <see cref="RetryInterval"/> has passed, and at <see cref="Save"/> and when the store closes; the
/// player is told once per outage through <see cref="StorageNotices"/>.</para>
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FILE_NAME = "prefs.sqlite";

    /// <summary>The longest a call waits on a database that another program holds, in milliseconds.</summary>
    public const int WAIT_MS = 2000;

    /// <summary>The text the player sees when settings cannot reach the disk.</summary>
    public const string UNSAVED_NOTICE = "Settings cannot be saved right now: another program is using the settings file, or the disk refused the write. Your changes are kept while the game runs and saved as soon as the file can be written.";

    private static readonly object s_absent = new();

    private readonly object _gate = new();
    private SqliteConnection? _connection;
    private SqliteCommand _upsert = null!, _select = null!, _delete = null!, _deleteAll = null!, _checkpoint = null!;
    private SqliteParameter _upsertKey = null!, _upsertValue = null!, _selectKey = null!, _deleteKey = null!;
    private Action<string>? _logError;
    private Action<string>? _logWarning;
    private StorageNotices? _notices;

    // What this run knows of the database: a value, or s_absent for a key known to be absent.
    private readonly Dictionary<string, object> _known = new(StringComparer.Ordinal);
    private bool _allDeleted;
    // Changes not yet on the disk, oldest first: (key, value or null for a delete); a null key is a delete of every key.
    private readonly List<(string? Key, object? Value)> _pending = new();
    private readonly Stopwatch _sinceFailure = new();
    private bool _outage;

    /// <summary>A store opened lazily in the current host's data folder (the service default).</summary>
    public PreferenceStore() { }

    private PreferenceStore(string path, Action<string>? logError)
    {
        OpenAt(path, logError, null, null);
    }

    /// <summary>Opens (or creates) the store in <paramref name="folder"/>; damage is logged through <paramref name="logError"/>.</summary>
    public static PreferenceStore Open(string folder, Action<string>? logError = null)
    {
        Directory.CreateDirectory(folder);
        return new PreferenceStore(System.IO.Path.Combine(folder, FILE_NAME), logError);
    }

    /// <summary>Full path of the database file; null before the store is first used.</summary>
    public string? Path { get; private set; }

    /// <summary>Where a damaged database was moved at opening, or null.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>How long after a failed write the next set waits before it tries the disk again (the game stays responsive meanwhile).</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Changes kept in memory that have not reached the disk yet.</summary>
    public int PendingCount
    {
        get { lock (_gate) return _pending.Count; }
    }

    /// <summary>Opens the database now (the desktop host does at start-up, so that a problem is one clear message); throws <see cref="PreferenceStoreUnavailableException"/>.</summary>
    public void EnsureOpen()
    {
        lock (_gate) _ = Connection;
    }

    private SqliteConnection Connection
    {
        get
        {
            if (_connection is null)
            {
                var host = GameHost.Current;
                OpenAt(System.IO.Path.Combine(Application.persistentDataPath, FILE_NAME), static m => Debug.LogError(m),
                    static m => Debug.LogWarning(m), host.Service<StorageNotices>());
            }
            return _connection!;
        }
    }

    private void OpenAt(string path, Action<string>? logError, Action<string>? logWarning, StorageNotices? notices)
    {
        Path = path;
        _logError = logError;
        _logWarning = logWarning;
        _notices = notices;
        try
        {
            _connection = Connect(path);
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            MovedAsideTo = MoveAside(path);
            logError?.Invoke($"The preference store '{path}' could not be read ({ex.Message.Trim()}); it was moved aside to '{MovedAsideTo}' and a fresh store was started.");
            _connection = Connect(path);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreUnavailableException(path, ex);
        }
        Prepare(_connection);
    }

    /// <summary>Real damage only: a file that opens but is not a database, or fails its check. Access and I/O problems are not damage.</summary>
    private static bool IsDamage(Exception ex) => ex switch
    {
        // SQLITE_CORRUPT, SQLITE_NOTADB
        SqliteException s => s.SqliteErrorCode is 11 or 26,
        PreferenceStoreDamagedException => true,
        _ => false,
    };

    /// <summary>Errors of a database that is there but cannot be written right now: held elsewhere, read-only, full, failing, no permission.</summary>
    private static bool IsUnavailable(SqliteException s) => s.SqliteErrorCode is 3 or 5 or 6 or 8 or 10 or 13 or 14;

    private static SqliteConnection Connect(string path)
    {
        // Opened by hand first: a file the game may not read or write is a permission problem, which
        // SQLite would report as "unable to open" (or open read-only) like a damaged file.
        if (File.Exists(path))
        {
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete)) { }
        }
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // The client's own wait on a busy database (30 s unless set) comes on top of SQLite's
            // busy_timeout; both are held to the same bound.
            DefaultTimeout = WAIT_MS / 1000,
        }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            Exec(c, $"PRAGMA busy_timeout = {WAIT_MS.ToString(CultureInfo.InvariantCulture)};");
            var mode = Scalar(c, "PRAGMA journal_mode = WAL;") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new PreferenceStoreDamagedException($"the database refused WAL mode ({mode})");
            // In WAL mode a commit survives a crash of the process as soon as it returns; FULL also
            // flushes the log to the disk at each commit, so a power cut loses no finished set either.
            Exec(c, "PRAGMA synchronous = FULL;");
            var check = Scalar(c, "PRAGMA quick_check;") as string;
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new PreferenceStoreDamagedException($"the integrity check reported: {check}");
            Exec(c, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value);");
            _ = Scalar(c, "SELECT count(*) FROM prefs;");
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private static string MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".damaged-" + stamp;
        for (var i = 2; File.Exists(aside) || Directory.Exists(aside); i++) aside = path + ".damaged-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        foreach (var side in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + side)) File.Move(path + side, aside + side, overwrite: true);
        }
        return aside;
    }

    private void Prepare(SqliteConnection c)
    {
        _upsert = Command(c, "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;");
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Text);
        _select = Command(c, "SELECT value FROM prefs WHERE key = $key;");
        _selectKey = _select.Parameters.Add("$key", SqliteType.Text);
        _delete = Command(c, "DELETE FROM prefs WHERE key = $key;");
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteAll = Command(c, "DELETE FROM prefs;");
        _checkpoint = Command(c, "PRAGMA wal_checkpoint(PASSIVE);");
        foreach (var cmd in new[] { _upsert, _select, _delete, _deleteAll }) cmd.Prepare();
    }

    private static SqliteCommand Command(SqliteConnection c, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.CommandTimeout = WAIT_MS / 1000;
        return cmd;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = Command(c, sql);
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = Command(c, sql);
        return cmd.ExecuteScalar();
    }

    /// <summary>Stores a value (string, long or double) under the key; committed when this returns, or kept in memory and retried when the disk cannot take it now.</summary>
    public void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            _ = Connection;
            _known[key] = value;
            Queue(key, value);
            Flush(force: false);
        }
    }

    /// <summary>The stored value (string, long or double), or null when the key is absent (or cannot be read now).</summary>
    public object? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _ = Connection;
            if (_known.TryGetValue(key, out var known)) return ReferenceEquals(known, s_absent) ? null : known;
            if (_allDeleted) return null;
            try
            {
                _selectKey.Value = key;
                var v = _select.ExecuteScalar();
                var value = v is null or DBNull ? null : v;
                _known[key] = value ?? s_absent;
                return value;
            }
            catch (SqliteException ex) when (IsUnavailable(ex))
            {
                // Not remembered: the next read tries the disk again.
                ReportOutage(ex, $"'{key}' could not be read and reads as absent");
                return null;
            }
        }
    }

    public bool Has(string key) => Get(key) is not null;

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _ = Connection;
            _known[key] = s_absent;
            Queue(key, null);
            Flush(force: false);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _ = Connection;
            _known.Clear();
            _allDeleted = true;
            _pending.Clear();
            _pending.Add((null, null));
            Flush(force: false);
        }
    }

    /// <summary>Writes what is still kept in memory (should a write have failed) and folds the write-ahead log into the database file.</summary>
    public void Save()
    {
        lock (_gate)
        {
            if (_connection is null) return;
            Flush(force: true);
            if (_pending.Count > 0) return;
            try { _checkpoint.ExecuteNonQuery(); }
            catch (SqliteException ex) when (IsUnavailable(ex)) { /* the log stays; every set in it is committed */ }
        }
    }

    /// <summary>A later change of a key replaces its earlier one still waiting, so the queue holds at most one change per key.</summary>
    private void Queue(string key, object? value)
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Key is null) break;
            if (string.Equals(_pending[i].Key, key, StringComparison.Ordinal)) { _pending.RemoveAt(i); break; }
        }
        _pending.Add((key, value));
    }

    /// <summary>Writes the waiting changes in order; stops at the first that the disk refuses, keeping it and the rest.</summary>
    private void Flush(bool force)
    {
        if (_pending.Count == 0) return;
        if (_outage && !force && _sinceFailure.Elapsed < RetryInterval) return;
        while (_pending.Count > 0)
        {
            var (key, value) = _pending[0];
            try
            {
                if (key is null) _deleteAll.ExecuteNonQuery();
                else if (value is null)
                {
                    _deleteKey.Value = key;
                    _delete.ExecuteNonQuery();
                }
                else
                {
                    _upsertKey.Value = key;
                    _upsertValue.SqliteType = value switch { long or int => SqliteType.Integer, double or float => SqliteType.Real, _ => SqliteType.Text };
                    _upsertValue.Value = value;
                    _upsert.ExecuteNonQuery();
                }
            }
            catch (SqliteException ex) when (IsUnavailable(ex))
            {
                ReportOutage(ex, $"{_pending.Count.ToString(CultureInfo.InvariantCulture)} change(s) are kept in memory and retried");
                return;
            }
            _pending.RemoveAt(0);
        }
        if (_outage)
        {
            _outage = false;
            _sinceFailure.Reset();
            _logWarning?.Invoke($"The preference store '{Path}' can be written again; every kept change is saved.");
        }
    }

    /// <summary>Logs an outage and tells the player, once until the store can be written again.</summary>
    private void ReportOutage(SqliteException ex, string what)
    {
        _sinceFailure.Restart();
        if (_outage) return;
        _outage = true;
        _logError?.Invoke($"The preference store '{Path}' cannot be used right now ({ex.Message.Trim()}); {what}.");
        _notices?.Post(UNSAVED_NOTICE);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_connection is null) return;
            // At quit the kept changes get a last try (bounded like every wait).
            Flush(force: true);
            if (_pending.Count > 0)
                _logError?.Invoke($"{_pending.Count.ToString(CultureInfo.InvariantCulture)} change(s) to the preference store '{Path}' could not be saved before the game closed.");
            foreach (var cmd in new[] { _upsert, _select, _delete, _deleteAll, _checkpoint }) cmd?.Dispose();
            _connection.Dispose();
            _connection = null;
        }
    }
}

/// <summary>The preference database opened but does not hold a usable store.</summary>
internal sealed class PreferenceStoreDamagedException(string message) : Exception(message);

/// <summary>
/// The preference database is there but cannot be opened: no permission, a failing disk, or another
/// program holding it. The file is left as it was; the message names it and the cause.
/// </summary>
public sealed class PreferenceStoreUnavailableException(string path, Exception inner)
    : IOException($"The settings file '{path}' cannot be opened ({inner.Message.Trim()}). It was left untouched: check its permissions, or close the program that holds it, and start the game again.", inner)
{
    public string FilePath { get; } = path;
}
