using Baize.Game.Player;
using Baize.Game.Core;
using System.Globalization;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Monetisation;
using Baize.Game.Progression;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Progression;

/// <summary>
/// A settings store in a temporary data directory, a fixed clock, a small world map (country 1 holds
/// stages 1-3, country 2 stages 4-5) and one timeline of what the player data did: "save KEY",
/// "post EVENT PAYLOAD:TYPE" and "analytics EVENT KEY=VALUE", in order. Every static it touches is reset
/// on creation and on dispose.
/// </summary>
public sealed class ProgressSandbox : IDisposable, IAnalyticsSink
{
    public static readonly DateTime Now = new DateTime(2026, 12, 23, 8, 30, 15, 250, DateTimeKind.Local);

    public const string MapJson =
        "[{\"ID\":1,\"Name\":\"A\",\"CityList\":[{\"ID\":11,\"Name\":\"a\",\"StageList\":[1,2,3]}]}," +
        "{\"ID\":2,\"Name\":\"B\",\"CityList\":[{\"ID\":21,\"Name\":\"b\",\"StageList\":[4,5]}]}]";

    public DataSandbox Data { get; }
    public RecordingStore Store { get; private set; }
    public List<string> Timeline { get; } = new();

    public ProgressSandbox()
    {
        Data = new DataSandbox();
        Data.Resource("Json/L_Map", MapJson);
        LocalData_Map.Instance.Init();
        Store = new RecordingStore(new SqliteKeyValueStore(Data.DataFile("baize.db")), Timeline);
        UserDataMgr.Store = Store;
        UserDataMgr.Clock = () => Now;
        AnalyticsMgr.AddSink(this);
        foreach (var e in GameEvent.All.Where(e => e.Id >= GameEvent.PO_AddHP.Id && e.Id <= GameEvent.PO_AddOpenUI.Id))
            EventMgr.ListenBoxed(e, arg => Timeline.Add($"post {e} {Describe(arg)}"));
    }

    /// <summary>Loads and forgets the timeline so far.</summary>
    public void Load()
    {
        UserDataMgr.Load();
        Timeline.Clear();
    }

    /// <summary>As a new run of the game on the same store: the manager forgets its records and loads again.</summary>
    public void Restart()
    {
        UserDataMgr.ForgetRecords();
        Load();
    }

    public string? Saved(string key) => Store.Inner.Get(key);

    /// <summary>The local offset of <see cref="Now"/> as the saved text writes it (+01:00).</summary>
    public static string Offset
    {
        get
        {
            var o = TimeZoneInfo.Local.GetUtcOffset(Now);
            return (o < TimeSpan.Zero ? "-" : "+") + o.ToString(@"hh\:mm", CultureInfo.InvariantCulture);
        }
    }

    private static string Describe(object? arg) => arg == null ? "null" : $"{arg}:{arg.GetType().Name}";

    public void Record(DateTime time, AnalyticsEvent type, IReadOnlyList<AnalyticsParameter> parameters) =>
        Timeline.Add($"analytics {type} {string.Join(",", parameters)}".TrimEnd());

    public void Dispose()
    {
        Store.Inner.Dispose();
        Data.Dispose();
    }
}

/// <summary>A store that notes every write in the timeline and can be made to fail.</summary>
public sealed class RecordingStore(SqliteKeyValueStore inner, List<string> timeline) : IKeyValueStore
{
    public SqliteKeyValueStore Inner { get; } = inner;
    public bool FailWrites { get; set; }
    /// <summary>The kind of failure a refused write reports.</summary>
    public KeyValueStoreFault FailWith { get; set; } = KeyValueStoreFault.Busy;

    private KeyValueStoreException Refusal() => FailWith == KeyValueStoreFault.Busy
        ? new KeyValueStoreBusyException(Inner.FilePath, $"Settings store {Inner.FilePath}: busy (test).")
        : new KeyValueStoreException(Inner.FilePath, $"Settings store {Inner.FilePath}: refused (test).", null, FailWith);

    public string? Get(string key) => Inner.Get(key);
    public bool Has(string key) => Inner.Has(key);

    public void Set(string key, string value)
    {
        if (FailWrites) throw Refusal();
        timeline.Add("save " + key);
        Inner.Set(key, value);
    }

    public void SetMany(IReadOnlyList<KeyValuePair<string, string>> values)
    {
        if (FailWrites) throw Refusal();
        foreach (var (k, _) in values) timeline.Add("save " + k);
        Inner.SetMany(values);
    }

    public void Delete(string key) => Inner.Delete(key);
    public void Flush() => Inner.Flush();
}
