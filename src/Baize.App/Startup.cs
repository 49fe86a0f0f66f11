using Baize.Game.Core;
using Baize.Game.Player;
using System.Globalization;
using Baize.Engine.Storage;
using Baize.Game.Monetisation;
using Baize.Game.Progression;
using Baize.Game.Core.UI;

namespace Baize.App;

/// <summary>The services start-up opened; dispose to close them (the store last).</summary>
public sealed class GameServices : IDisposable
{
    private readonly List<IDisposable> _closers;

    internal GameServices(string dataDirectory, SqliteKeyValueStore store, List<IDisposable> closers, string? notice)
    {
        DataDirectory = dataDirectory;
        Store = store;
        _closers = closers;
        Notice = notice;
    }

    public string DataDirectory { get; }
    public SqliteKeyValueStore Store { get; }

    /// <summary>
    /// A message for the player when start-up had to set a damaged settings store aside; null otherwise.
    /// (An unreadable save inside a sound store is reported by <see cref="UserDataMgr.SetAsideNotice"/>.)
    /// </summary>
    public string? Notice { get; }

    public void Dispose()
    {
        for (var i = _closers.Count - 1; i >= 0; i--) _closers[i].Dispose();
        _closers.Clear();
    }
}

/// <summary>A start-up step that cannot go on; the message names the file and what was wrong.</summary>
public sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Start-up, in order: choose the data directory (--data-dir, else BAIZE_DATA_DIR, else the XDG
/// default), start the log there, open the settings store and the local analytics log
/// (<see cref="Open"/>). The configuration tables and the player's saved progress are read after it by
/// the loading screen (Baize.Game.Flow.Startup.Loading).
/// </summary>
public static class Startup
{

    /// <summary>The data directory the options ask for: --data-dir, else the default of <see cref="Baize.Engine.Storage.DataDirectory"/>.</summary>
    public static string ChooseDataDirectory(CommandLineOptions options) =>
        !string.IsNullOrWhiteSpace(options.DataDir) ? options.DataDir! : Baize.Engine.Storage.DataDirectory.DefaultPath();

    /// <summary>
    /// Opens the data directory, the log (file, and console with --debug), the settings store and the
    /// analytics log, and hands the store to <see cref="UserDataMgr"/>. Throws
    /// <see cref="StartupException"/> when the directory cannot be made or written in, or the store is held by another
    /// copy of the game past its busy timeout.
    /// </summary>
    public static GameServices Open(CommandLineOptions options, TimeSpan? busyTimeout = null)
    {
        var wanted = ChooseDataDirectory(options);
        try
        {
            Baize.Engine.Storage.DataDirectory.Use(wanted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StartupException($"Cannot use the data directory \"{wanted}\": {e.Message}", e);
        }
        var dir = Baize.Engine.Storage.DataDirectory.Path;
        // A folder nothing can be written in holds no progress: say so once here rather than have the
        // log and the store each fail on it.
        var problem = Baize.Engine.Storage.DataDirectory.WriteProblem(dir);
        if (problem != null) throw new StartupException($"Cannot use the data directory \"{dir}\": {problem}.");

        var closers = new List<IDisposable>();
        try
        {
            closers.Add(LogSinks.StartFile(dir));
            if (options.Debug) closers.Add(LogSinks.StartConsole());
            Log.Info($"Baize starts with the data directory {dir}.");

            string? notice = null;
            SqliteKeyValueStore store;
            var dbPath = Path.Combine(dir, SqliteKeyValueStore.FileName);
            try
            {
                store = new SqliteKeyValueStore(dbPath, busyTimeout);
            }
            catch (KeyValueStoreDamagedException)
            {
                // The damaged file is moved aside untouched; what can still be read from a copy of it
                // is carried over into the new store.
                var keptAs = SetAsideDamagedStore(dbPath);
                store = new SqliteKeyValueStore(dbPath, busyTimeout);
                var recovered = SqliteKeyValueStore.ReadWhatIsLeft(keptAs);
                if (recovered.Count > 0)
                {
                    try
                    {
                        store.SetMany(recovered);
                        store.Flush();
                    }
                    catch (KeyValueStoreException e)
                    {
                        Log.Error($"The records read from {keptAs} could not be written to the new store: {e.Message}");
                        recovered = [];
                    }
                }
                Log.Warning($"The settings store {dbPath} is damaged; it was kept as {keptAs} and a new one is started" +
                            (recovered.Count > 0 ? $" with the {recovered.Count} record(s) that could still be read." : "."));
                notice = string.Format(CultureInfo.InvariantCulture,
                    recovered.Count > 0 ? SaveTexts.StoreSetAsideRecovered : SaveTexts.StoreSetAside, Path.GetFileName(keptAs));
            }
            catch (KeyValueStoreException e) // busy past the timeout, unreadable directory, disk full...
            {
                throw new StartupException(e.Message, e);
            }
            closers.Add(store);
            UserDataMgr.Store = store;
            closers.Add(new Detach(store));

            closers.Add(AnalyticsMgr.StartLocalLog(dir));
            // Play data leaves the machine only when the player has turned sharing on and an address is known.
            AnalyticsMgr.UseSettings(store);
            closers.Add(new StopSharing());
            return new GameServices(dir, store, closers, notice);
        }
        catch
        {
            for (var i = closers.Count - 1; i >= 0; i--) closers[i].Dispose();
            throw;
        }
    }

    /// <summary>Stops the exporter to the collector when the services close.</summary>
    private sealed class StopSharing : IDisposable
    {
        public void Dispose()
        {
            if (AnalyticsMgr.Exporter is not { } exporter) return;
            AnalyticsMgr.RemoveSink(exporter);
            exporter.Shutdown(1000);
        }
    }

    /// <summary>Takes the store away from the player data when the services close.</summary>
    private sealed class Detach(IKeyValueStore store) : IDisposable
    {
        public void Dispose()
        {
            if (ReferenceEquals(UserDataMgr.Store, store)) UserDataMgr.Store = null;
        }
    }

    /// <summary>Renames a damaged store and its companions (-wal, -shm) out of the way; returns the new name.</summary>
    private static string SetAsideDamagedStore(string dbPath)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{dbPath}.damaged-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{dbPath}.damaged-{stamp}-{n}";
        try
        {
            // The companions go first: a write-ahead log left beside a new store would be read into it.
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(dbPath + suffix)) File.Move(dbPath + suffix, target + suffix);
            File.Move(dbPath, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"The settings store {dbPath} is damaged and could not be moved aside to {target}: {e.Message}", e);
        }
        return target;
    }
}
