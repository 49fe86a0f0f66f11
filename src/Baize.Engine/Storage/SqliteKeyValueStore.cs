using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Baize.Engine.Storage;

/// <summary>
/// The settings store: one SQLite database ("baize.db" in the data directory) with one table of
/// text values by key, in WAL mode with full synchronisation.
///
/// Writes go through at once: <see cref="Set"/> and <see cref="Delete"/> are each their own committed
/// transaction, on disk when they return, so a kill at any later moment keeps them and a kill during
/// one leaves the earlier value intact. <see cref="Flush"/> therefore has nothing left to commit; it
/// moves what the write-ahead log holds into the database file (a passive checkpoint) so that the file
/// alone is complete as often as possible.
///
/// A second copy of the game may open the same file: SQLite serialises the writers, a write that finds
/// the file locked waits up to <see cref="BusyTimeout"/> (default 5 s, logged when it had to wait) and
/// then fails with <see cref="KeyValueStoreBusyException"/>, which names the file. Keys and values only
/// ever travel as SQL parameters.
///
/// One instance serves one thread at a time; calls are serialised by a lock.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    public const string FileName = "baize.db";
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(5);

    /// <summary>A wait longer than this is worth a line in the log.</summary>
    private static readonly TimeSpan WaitWorthLogging = TimeSpan.FromMilliseconds(250);

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _get, _set, _delete, _has, _checkpoint;
    private readonly SqliteParameter _getKey, _setKey, _setValue, _deleteKey, _hasKey;
    private bool _disposed;

    public string FilePath { get; }
    public TimeSpan BusyTimeout { get; }

    /// <summary>The store in the data directory ("baize.db").</summary>
    public static SqliteKeyValueStore OpenInDataDirectory(TimeSpan? busyTimeout = null) =>
        new(System.IO.Path.Combine(DataDirectory.Path, FileName), busyTimeout);

    /// <summary>
    /// Opens (or creates) the store at filePath. Throws <see cref="KeyValueStoreDamagedException"/> when
    /// the file is not a database, <see cref="KeyValueStoreBusyException"/> when another process keeps it
    /// locked past the timeout, and <see cref="KeyValueStoreException"/> for anything else.
    /// </summary>
    public SqliteKeyValueStore(string filePath, TimeSpan? busyTimeout = null)
    {
        FilePath = System.IO.Path.GetFullPath(filePath);
        BusyTimeout = busyTimeout ?? DefaultBusyTimeout;
        if (BusyTimeout <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(busyTimeout), "The busy timeout must be positive.");

        var dir = System.IO.Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

        // The library retries a busy statement for CommandTimeout seconds on top of SQLite's own busy
        // handler; one second is the smallest it takes, SQLite's handler carries the rest.
        var commandTimeout = Math.Max(1, (int)Math.Ceiling(BusyTimeout.TotalSeconds));
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = commandTimeout,
        }.ToString();
        _connection = new SqliteConnection(cs);
        try
        {
            Run("opening", () =>
            {
                _connection.Open();
                Exec($"PRAGMA busy_timeout = {(int)BusyTimeout.TotalMilliseconds};");
                var mode = Scalar("PRAGMA journal_mode = WAL;") as string;
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    Log.Warning($"Settings store {FilePath}: could not switch to WAL mode (journal mode is \"{mode}\").");
                Exec("PRAGMA synchronous = FULL;");
                Exec("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);");
                return 0;
            });
        }
        catch
        {
            _connection.Dispose();
            throw;
        }

        _get = Prepare("SELECT value FROM kv WHERE key = $key;", out _getKey);
        _has = Prepare("SELECT 1 FROM kv WHERE key = $key;", out _hasKey);
        _delete = Prepare("DELETE FROM kv WHERE key = $key;", out _deleteKey);
        _set = Prepare("INSERT INTO kv (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;", out _setKey);
        _setValue = _set.Parameters.Add("$value", SqliteType.Text);
        _checkpoint = _connection.CreateCommand();
        _checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
    }

    public string? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            CheckOpen();
            _getKey.Value = key;
            return Run($"reading \"{key}\"", () => _get.ExecuteScalar() as string);
        }
    }

    public bool Has(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            CheckOpen();
            _hasKey.Value = key;
            return Run($"reading \"{key}\"", () => _has.ExecuteScalar() != null);
        }
    }

    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            CheckOpen();
            _setKey.Value = key;
            _setValue.Value = value;
            Run($"writing \"{key}\"", () => _set.ExecuteNonQuery());
        }
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            CheckOpen();
            _deleteKey.Value = key;
            Run($"deleting \"{key}\"", () => _delete.ExecuteNonQuery());
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            CheckOpen();
            Run("flushing", () => _checkpoint.ExecuteNonQuery());
        }
    }

    /// <summary>SQLite's own check of the whole file: "ok" when sound, else the problems it found.</summary>
    public string CheckIntegrity()
    {
        lock (_gate)
        {
            CheckOpen();
            return Run("checking integrity", () =>
            {
                using var cmd = _connection.CreateCommand();
                cmd.CommandText = "PRAGMA integrity_check;";
                using var reader = cmd.ExecuteReader();
                var lines = new List<string>();
                while (reader.Read()) lines.Add(reader.GetString(0));
                return string.Join("\n", lines);
            });
        }
    }

    /// <summary>Every key, in key order (tools and tests).</summary>
    public IReadOnlyList<string> Keys()
    {
        lock (_gate)
        {
            CheckOpen();
            return Run("listing keys", () =>
            {
                using var cmd = _connection.CreateCommand();
                cmd.CommandText = "SELECT key FROM kv ORDER BY key;";
                using var reader = cmd.ExecuteReader();
                var keys = new List<string>();
                while (reader.Read()) keys.Add(reader.GetString(0));
                return keys;
            });
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _get.Dispose(); _set.Dispose(); _delete.Dispose(); _has.Dispose(); _checkpoint.Dispose();
            _connection.Dispose();
        }
    }

    private void CheckOpen() => ObjectDisposedException.ThrowIf(_disposed, this);

    private SqliteCommand Prepare(string sql, out SqliteParameter key)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        key = cmd.Parameters.Add("$key", SqliteType.Text);
        return cmd;
    }

    private void Exec(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>Runs one step, logs a long wait for the lock and turns SQLite's errors into ours.</summary>
    private T Run<T>(string what, Func<T> step)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            var result = step();
            var waited = Stopwatch.GetElapsedTime(started);
            if (waited > WaitWorthLogging)
                Log.Warning($"Settings store {FilePath}: {what} waited {waited.TotalSeconds:0.0} s for the file; another copy of the game may be using it.");
            return result;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6) // SQLITE_BUSY, SQLITE_LOCKED
        {
            var waited = Stopwatch.GetElapsedTime(started);
            var message = $"Settings store {FilePath}: {what} gave up after {waited.TotalSeconds:0.0} s because another process " +
                          $"(probably a second copy of the game) keeps the file locked. Close the other copy and try again.";
            Log.Error(message);
            throw new KeyValueStoreBusyException(FilePath, message, e);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26) // SQLITE_CORRUPT, SQLITE_NOTADB
        {
            var message = $"Settings store {FilePath}: {what} failed, the file is damaged or is not a settings store ({e.Message}).";
            Log.Error(message);
            throw new KeyValueStoreDamagedException(FilePath, message, e);
        }
        catch (SqliteException e)
        {
            var message = $"Settings store {FilePath}: {what} failed: {e.Message}";
            Log.Error(message);
            throw new KeyValueStoreException(FilePath, message, e);
        }
    }
}
