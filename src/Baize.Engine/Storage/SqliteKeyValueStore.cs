using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Baize.Engine.Storage;

/// <summary>
/// The settings store: one SQLite database ("baize.db" in the data directory) with one table of
/// text values by key, in WAL mode with full synchronisation.
///
/// Writes go through at once: <see cref="Set"/> and <see cref="Delete"/> are each their own committed
/// transaction, on disk when they return, so a kill at any later moment keeps them and a kill during
/// one leaves the earlier value intact; <see cref="SetMany"/> writes several values in one transaction, all
/// or none. <see cref="Flush"/> therefore has nothing left to commit; it
/// moves what the write-ahead log holds into the database file (a passive checkpoint) so that the file
/// alone is complete as often as possible.
///
/// A second copy of the game may open the same file: SQLite serialises the writers, a write that finds
/// the file locked waits up to <see cref="BusyTimeout"/> (default 5 s, logged when it had to wait) and
/// then fails with <see cref="KeyValueStoreBusyException"/>, which names the file. A write that failed
/// because the file could not be written (read-only, disk full, an I/O error) makes the next call open the
/// connection afresh, so the store works again once the cause is gone. Keys and values only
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
    private readonly string _connectionString;
    private SqliteConnection _connection = null!;
    private SqliteCommand _get = null!, _set = null!, _delete = null!, _has = null!, _checkpoint = null!;
    private SqliteParameter _getKey = null!, _setKey = null!, _setValue = null!, _deleteKey = null!, _hasKey = null!;
    private bool _disposed;
    /// <summary>The last failure may have left the connection unable to write (the file was read-only, the disk failed): open it afresh before the next step.</summary>
    private bool _reopen;

    public string FilePath { get; }
    public TimeSpan BusyTimeout { get; }

    /// <summary>The store in the data directory ("baize.db").</summary>
    public static SqliteKeyValueStore OpenInDataDirectory(TimeSpan? busyTimeout = null) =>
        new(System.IO.Path.Combine(DataDirectory.Path, FileName), busyTimeout);

    /// <summary>
    /// Opens (or creates) the store at filePath. An existing file is checked whole before anything is
    /// written to it: throws <see cref="KeyValueStoreDamagedException"/> when it is not a database, is
    /// empty, fails SQLite's integrity check (a damaged page anywhere, a damaged key index) or holds a
    /// "kv" table of another layout, and in that case leaves the file exactly as it was.
    /// <see cref="KeyValueStoreBusyException"/> when another process keeps it locked past the timeout,
    /// <see cref="KeyValueStoreException"/> for anything else.
    /// </summary>
    public SqliteKeyValueStore(string filePath, TimeSpan? busyTimeout = null)
    {
        FilePath = System.IO.Path.GetFullPath(filePath);
        BusyTimeout = busyTimeout ?? DefaultBusyTimeout;
        if (BusyTimeout <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(busyTimeout), "The busy timeout must be positive.");

        var dir = System.IO.Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

        // An empty file under the store's name is not a store that was never written: something
        // truncated it. It is kept for the player rather than silently taken as a new save.
        if (IsEmptyFile(FilePath) && IsEmptyFile(FilePath + "-wal", missingIsEmpty: true))
        {
            var message = $"Settings store {FilePath}: the file is empty (0 bytes), so whatever it held is gone.";
            Log.Error(message);
            throw new KeyValueStoreDamagedException(FilePath, message);
        }

        // The library retries a busy statement for CommandTimeout seconds on top of SQLite's own busy
        // handler; one second is the smallest it takes, SQLite's handler carries the rest.
        var commandTimeout = Math.Max(1, (int)Math.Ceiling(BusyTimeout.TotalSeconds));
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = commandTimeout,
        }.ToString();
        if (File.Exists(FilePath)) CheckExistingFile(commandTimeout);
        OpenConnection();
    }

    /// <summary>
    /// The whole file through a read-only connection, which writes nothing to it: not even the move of
    /// the write-ahead log into it that closing the last connection to a store otherwise makes.
    /// </summary>
    private void CheckExistingFile(int commandTimeout)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = commandTimeout,
        }.ToString();
        var saved = _connection;
        var hadLog = File.Exists(FilePath + "-wal");
        var hadIndex = File.Exists(FilePath + "-shm");
        _connection = new SqliteConnection(cs);
        var damaged = false;
        try
        {
            Run("checking", () =>
            {
                _connection.Open();
                Exec($"PRAGMA busy_timeout = {(int)BusyTimeout.TotalMilliseconds};");
                CheckFile();
                return 0;
            });
        }
        catch (KeyValueStoreDamagedException)
        {
            damaged = true;
            throw;
        }
        catch (KeyValueStoreException e) when (e is not KeyValueStoreDamagedException and not KeyValueStoreBusyException)
        {
            // A read-only look that SQLite refuses (a journal to roll back first) leaves the check to the
            // store's own reads.
            Log.Warning($"Settings store {FilePath}: the file could not be checked before use: {e.Message}");
        }
        finally
        {
            _connection.Dispose();
            _connection = saved;
            // A damaged file is set aside as it was: the empty log and the index the read-only look made
            // go again. (Beside a sound file they stay: another copy of the game may be using them.)
            if (damaged)
            {
                try
                {
                    if (!hadLog && new FileInfo(FilePath + "-wal") is { Exists: true, Length: 0 }) File.Delete(FilePath + "-wal");
                    if (!hadIndex && !File.Exists(FilePath + "-wal")) File.Delete(FilePath + "-shm");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Settings store {FilePath}: the files of its check could not be removed: {e.Message}");
                }
            }
        }
    }

    private static bool IsEmptyFile(string path, bool missingIsEmpty = false)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? info.Length == 0 : missingIsEmpty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Opens the connection and prepares the statements.</summary>
    private void OpenConnection()
    {
        _connection = new SqliteConnection(_connectionString);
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

    /// <summary>Reads the whole file through SQLite's integrity check and looks at the kv table's layout.</summary>
    private void CheckFile()
    {
        var problems = new List<string>();
        using (var cmd = _connection.CreateCommand())
        {
            cmd.CommandText = "PRAGMA integrity_check(8);";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) problems.Add(reader.GetString(0));
        }
        if (!(problems.Count == 1 && problems[0] == "ok"))
            throw Damaged($"it fails SQLite's integrity check ({string.Join("; ", problems)})");

        // Tables of something else: another program's database under the store's name, not to be written in.
        var others = Scalar("SELECT group_concat(name, ', ') FROM sqlite_master WHERE type = 'table' AND name <> 'kv' AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\';") as string;
        if (!string.IsNullOrEmpty(others)) throw Damaged($"it holds other tables ({others}) than the store's own");
        var kind = Scalar("SELECT type FROM sqlite_master WHERE name = 'kv';") as string;
        if (kind != null)
        {
            if (kind != "table") throw Damaged($"its \"kv\" is a {kind}, not a table of keys and values");
            var columns = new List<string>();
            using (var cmd = _connection.CreateCommand())
            {
                cmd.CommandText = "SELECT name, upper(type), pk FROM pragma_table_info('kv') ORDER BY cid;";
                using var reader = cmd.ExecuteReader();
                while (reader.Read()) columns.Add($"{reader.GetString(0)} {reader.GetString(1)} {reader.GetInt64(2)}");
            }
            if (!columns.SequenceEqual(["key TEXT 1", "value TEXT 0"]))
                throw Damaged($"its \"kv\" table has other columns ({string.Join(", ", columns)}) than a key and a value");
        }
    }

    private KeyValueStoreDamagedException Damaged(string what)
    {
        var message = $"Settings store {FilePath}: the file is damaged or is not a settings store: {what}.";
        Log.Error(message);
        return new KeyValueStoreDamagedException(FilePath, message);
    }

    /// <summary>Opens the connection afresh when the last failure asked for it; a failure to reopen is the step's failure.</summary>
    private void ReopenIfNeeded()
    {
        if (!_reopen) return;
        DisposeConnection();
        if (!OperatingSystem.IsWindows()) MatchCompanionModes();
        OpenConnection();
        _reopen = false;
        Log.Info($"Settings store {FilePath}: opened again after the last failure.");
    }

    /// <summary>
    /// SQLite makes the write-ahead log and its index with the database file's permissions, so a file
    /// that was read-only leaves them read-only after the player made the file writable again, and every
    /// write would still fail. Once the database file may be written, they get its permissions back, as
    /// SQLite would have made them.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private void MatchCompanionModes()
    {
        try
        {
            var mode = File.GetUnixFileMode(FilePath);
            if ((mode & UnixFileMode.UserWrite) == 0) return;
            foreach (var companion in new[] { FilePath + "-wal", FilePath + "-shm" })
            {
                if (!File.Exists(companion)) continue;
                var had = File.GetUnixFileMode(companion);
                if ((had & UnixFileMode.UserWrite) != 0) continue;
                File.SetUnixFileMode(companion, mode);
                Log.Info($"Settings store {FilePath}: {System.IO.Path.GetFileName(companion)} was read-only like the store had been; it takes the store's permissions again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings store {FilePath}: the permissions of its log files could not be matched: {e.Message}");
        }
    }

    private void DisposeConnection()
    {
        _get?.Dispose(); _set?.Dispose(); _delete?.Dispose(); _has?.Dispose(); _checkpoint?.Dispose();
        _connection?.Dispose();
    }

    public string? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            CheckOpen();
            _getKey.Value = key;
            var value = Run($"reading \"{key}\"", () => _get.ExecuteScalar());
            return value switch
            {
                null or DBNull => null,
                string text => text,
                byte[] bytes => throw NotText(key, "a BLOB of " + bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes", bytes),
                _ => throw NotText(key, "a " + value.GetType().Name,
                    System.Text.Encoding.UTF8.GetBytes(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "")),
            };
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

    /// <summary>All the values in one transaction: every one is stored, or (on any failure) none.</summary>
    public void SetMany(IReadOnlyList<KeyValuePair<string, string>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (var (k, v) in values)
        {
            ArgumentNullException.ThrowIfNull(k);
            ArgumentNullException.ThrowIfNull(v);
        }
        if (values.Count == 0) return;
        lock (_gate)
        {
            CheckOpen();
            var what = values.Count == 1 ? $"writing \"{values[0].Key}\"" : $"writing {values.Count} records together";
            Run(what, () =>
            {
                using var tx = _connection.BeginTransaction(deferred: false);
                _set.Transaction = tx;
                try
                {
                    foreach (var (k, v) in values)
                    {
                        _setKey.Value = k;
                        _setValue.Value = v;
                        _set.ExecuteNonQuery();
                    }
                    tx.Commit();
                }
                finally
                {
                    _set.Transaction = null;
                }
                return 0;
            });
        }
    }

    private KeyValueStoreValueException NotText(string key, string what, byte[] raw)
    {
        var message = $"Settings store {FilePath}: the value under \"{key}\" is {what}, not text.";
        Log.Error(message);
        return new KeyValueStoreValueException(FilePath, key, raw, message);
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

    /// <summary>
    /// The text records that can still be read from a damaged store at path, in key order, read from a
    /// copy of the file (and of its write-ahead log) so the file itself is never opened; empty when its
    /// table is unreadable or of another layout. Reading stops at the first damaged row.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> ReadWhatIsLeft(string path)
    {
        var rows = new List<KeyValuePair<string, string>>();
        var copy = path + ".reading-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Copy(path, copy, overwrite: true);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal", overwrite: true);
            var cs = new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString();
            using var connection = new SqliteConnection(cs);
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT key, value FROM kv NOT INDEXED;";
            using var reader = cmd.ExecuteReader();
            if (reader.FieldCount != 2) return [];
            while (true)
            {
                try
                {
                    if (!reader.Read()) break;
                    if (reader.GetValue(0) is string key && reader.GetValue(1) is string value) rows.Add(new(key, value));
                }
                catch (SqliteException e)
                {
                    Log.Warning($"Reading what is left of {path} stopped after {rows.Count} record(s): {e.Message}");
                    break;
                }
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Nothing could be read from the damaged store {path}: {e.Message}");
        }
        finally
        {
            foreach (var f in new[] { copy, copy + "-wal", copy + "-shm", copy + "-journal" })
                try { File.Delete(f); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        rows.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        // A key read twice (a damaged page can repeat rows) keeps its first value.
        return rows.Where((r, i) => i == 0 || rows[i - 1].Key != r.Key).ToList();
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
            DisposeConnection();
        }
    }

    private void CheckOpen()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ReopenIfNeeded();
    }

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
            // SQLITE_READONLY, SQLITE_IOERR, SQLITE_FULL, SQLITE_CANTOPEN, SQLITE_PERM: the cause may go
            // away (the file made writable again, space freed), and a connection that met it may keep
            // failing, so the next step opens it afresh.
            var fault = (e.SqliteErrorCode & 0xff) switch
            {
                8 or 3 => KeyValueStoreFault.ReadOnly,
                13 => KeyValueStoreFault.DiskFull,
                10 or 14 => KeyValueStoreFault.Io,
                _ => KeyValueStoreFault.Other,
            };
            if (fault != KeyValueStoreFault.Other && what != "opening") _reopen = true;
            var message = $"Settings store {FilePath}: {what} failed: {e.Message}";
            Log.Error(message);
            throw new KeyValueStoreException(FilePath, message, e, fault);
        }
    }
}
