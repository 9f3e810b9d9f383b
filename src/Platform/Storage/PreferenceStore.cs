using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Platform;

/// <summary>
/// The SQLite database behind <see cref="PlayerPrefs"/>: one table of keys and values in the data
/// folder, in WAL mode, one connection for the run with prepared commands. Every set is its own
/// committed transaction before the call returns, so a crash or a kill of the game never loses it.
/// Values keep their kind (text, integer, real); see <see cref="PlayerPrefs"/> for reads across kinds.
/// A damaged or unreadable database file is renamed aside with a timestamp and a fresh one started.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FILE_NAME = "prefs.sqlite";

    private readonly object _gate = new();
    private SqliteConnection? _connection;
    private SqliteCommand _upsert = null!, _select = null!, _exists = null!, _delete = null!, _deleteAll = null!, _checkpoint = null!;
    private SqliteParameter _upsertKey = null!, _upsertValue = null!, _selectKey = null!, _existsKey = null!, _deleteKey = null!;

    /// <summary>A store opened lazily in the current host's data folder (the service default).</summary>
    public PreferenceStore() { }

    private PreferenceStore(string path, Action<string>? logError)
    {
        OpenAt(path, logError);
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

    private SqliteConnection Connection
    {
        get
        {
            if (_connection is null)
                OpenAt(System.IO.Path.Combine(Application.persistentDataPath, FILE_NAME), static m => Debug.LogError(m));
            return _connection!;
        }
    }

    private void OpenAt(string path, Action<string>? logError)
    {
        Path = path;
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
        Prepare(_connection);
    }

    private static bool IsDamage(Exception ex) => ex switch
    {
        // SQLITE_CORRUPT, SQLITE_NOTADB, SQLITE_CANTOPEN on a file that is there but unusable
        SqliteException s => s.SqliteErrorCode is 11 or 26 or 14,
        PreferenceStoreDamagedException => true,
        _ => false,
    };

    private static SqliteConnection Connect(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            Exec(c, "PRAGMA busy_timeout = 2000;");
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
        _exists = Command(c, "SELECT 1 FROM prefs WHERE key = $key;");
        _existsKey = _exists.Parameters.Add("$key", SqliteType.Text);
        _delete = Command(c, "DELETE FROM prefs WHERE key = $key;");
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteAll = Command(c, "DELETE FROM prefs;");
        _checkpoint = Command(c, "PRAGMA wal_checkpoint(PASSIVE);");
        foreach (var cmd in new[] { _upsert, _select, _exists, _delete, _deleteAll }) cmd.Prepare();
    }

    private static SqliteCommand Command(SqliteConnection c, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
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

    /// <summary>Stores a value (string, long or double) under the key; committed when this returns.</summary>
    public void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _ = Connection;
            _upsertKey.Value = key;
            _upsertValue.SqliteType = value switch { long or int => SqliteType.Integer, double or float => SqliteType.Real, _ => SqliteType.Text };
            _upsertValue.Value = value;
            _upsert.ExecuteNonQuery();
        }
    }

    /// <summary>The stored value (string, long or double), or null when the key is absent.</summary>
    public object? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _ = Connection;
            _selectKey.Value = key;
            var v = _select.ExecuteScalar();
            return v is DBNull ? null : v;
        }
    }

    public bool Has(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _ = Connection;
            _existsKey.Value = key;
            return _exists.ExecuteScalar() is not null;
        }
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _ = Connection;
            _deleteKey.Value = key;
            _delete.ExecuteNonQuery();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _ = Connection;
            _deleteAll.ExecuteNonQuery();
        }
    }

    /// <summary>Every set is already committed; this folds the write-ahead log into the database file.</summary>
    public void Save()
    {
        lock (_gate)
        {
            if (_connection is null) return;
            _checkpoint.ExecuteNonQuery();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_connection is null) return;
            foreach (var cmd in new[] { _upsert, _select, _exists, _delete, _deleteAll, _checkpoint }) cmd?.Dispose();
            _connection.Dispose();
            _connection = null;
        }
    }
}

/// <summary>The preference database opened but does not hold a usable store.</summary>
internal sealed class PreferenceStoreDamagedException(string message) : Exception(message);
