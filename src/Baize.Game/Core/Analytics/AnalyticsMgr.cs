using Baize.Game.Core;
using System.Globalization;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Newtonsoft.Json;

namespace Baize.Game.Core;

/// <summary>Somewhere analytics events go: the local analytics log, and later the outside services.</summary>
public interface IAnalyticsSink
{
    void Record(DateTime time, AnalyticsEvent type, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>
/// The single way the game reports analytics: <see cref="AddEvent"/>. Every event is logged, then handed
/// to each sink in the order they were added. At start-up the local analytics log ("analytics.log" in the
/// data directory, one JSON line per event, bounded) is the only sink; the outside services join behind
/// this same entry point. Main thread only.
/// </summary>
public sealed partial class AnalyticsMgr : Component
{
    public const string LogFileName = "analytics.log";

    private sealed class Reporting
    {
        public readonly List<IAnalyticsSink> Sinks = new();
        public Func<DateTime> Clock = () => DateTime.Now;
        public AnalyticsSettings Settings = new();
        public IKeyValueStore? Store;
        public Func<string, string?> Environment = System.Environment.GetEnvironmentVariable;
        public OtlpAnalyticsSink? Exporter;
        public int ExportDelayMilliseconds = 2000;
        public string? LogPath;
    }

    /// <summary>The current game's local analytics log, or null when none was started.</summary>
    public static string? LocalLogPath => State.LogPath;

    private static Reporting State => GameContext.Current.State<Reporting>();

    // The current game's sinks.
    private static List<IAnalyticsSink> Sinks => State.Sinks;

    /// <summary>The time stamped on the current game's events; tests replace it.</summary>
    public static Func<DateTime> Clock { get => State.Clock; set => State.Clock = value; }

    /// <summary>Reports one event. parameters may be empty; a null array counts as empty.</summary>
    public static void AddEvent(AnalyticsEvent type, AnalyticsParameter[] parameters)
    {
        parameters ??= Array.Empty<AnalyticsParameter>();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=#ff0>打点：{0}</color>", type));
        if (Sinks.Count == 0) return;
        var time = Clock();
        foreach (var sink in Sinks.ToArray()) sink.Record(time, type, parameters);
    }

    /// <summary>
    /// Reports a launch of the game to the sinks that hear launches (the local log and, when sharing is
    /// on, the collector).
    /// </summary>
    public static void ReportActivation()
    {
        Log.Info("App activated");
        var time = Clock();
        foreach (var sink in Sinks.ToArray()) (sink as IAppActivationSink)?.RecordActivation(time);
    }

    // ---- sharing with a collector ----

    /// <summary>A copy of the current game's analytics settings.</summary>
    public static AnalyticsSettings Settings => State.Settings.Copy();

    /// <summary>The exporter to the collector while sharing is on and an address is known, else null.</summary>
    public static OtlpAnalyticsSink? Exporter => State.Exporter;

    /// <summary>
    /// Reads the analytics settings from store (none: the defaults, sharing off) and starts or stops
    /// the exporter to match. environment stands in for the process's variables (tests); exportDelay
    /// is how long the exporter gathers events before it sends them.
    /// </summary>
    public static void UseSettings(IKeyValueStore? store, Func<string, string?>? environment = null, int exportDelayMilliseconds = 2000)
    {
        var st = State;
        st.Store = store;
        if (environment != null) st.Environment = environment;
        st.ExportDelayMilliseconds = Math.Clamp(exportDelayMilliseconds, 10, 60_000);
        st.Settings = AnalyticsSettings.Load(store);
        ApplySharing();
    }

    /// <summary>Stores new settings (checked first) and starts or stops the exporter to match.</summary>
    public static void ChangeSettings(AnalyticsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var st = State;
        st.Settings = settings.Copy().Normalise();
        if (st.Store != null)
        {
            try { st.Settings.Save(st.Store); }
            catch (KeyValueStoreException e) { Log.Warning("The analytics settings could not be saved: " + e.Message); }
        }
        ApplySharing();
    }

    /// <summary>The player's switch: whether play data may leave this machine.</summary>
    public static void SetSharing(bool on)
    {
        var s = Settings;
        s.Sharing = on;
        ChangeSettings(s);
    }

    /// <summary>The address events would go to now, or null (sharing off, or no address).</summary>
    public static Uri? SharingEndpoint()
    {
        var st = State;
        return st.Settings.Sharing ? st.Settings.EffectiveEndpoint(st.Environment) : null;
    }

    private static void ApplySharing()
    {
        var st = State;
        var endpoint = SharingEndpoint();
        var ids = st.Settings.WithEnvironment(st.Environment);
        if (st.Exporter != null && (endpoint == null || st.Exporter.Endpoint != endpoint || st.Exporter.Settings != (ids.DevKey, ids.AppId)))
        {
            var old = st.Exporter;
            st.Exporter = null;
            RemoveSink(old);
            old.Dispose();
            Log.Info("Play data is no longer sent.");
        }
        if (endpoint == null || st.Exporter != null) return;
        st.Exporter = new OtlpAnalyticsSink(endpoint, ids.DevKey, ids.AppId, st.ExportDelayMilliseconds);
        AddSink(st.Exporter);
        Log.Info("Play data is sent to " + endpoint);
    }

    public static void AddSink(IAnalyticsSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        Sinks.Add(sink);
    }

    public static void RemoveSink(IAnalyticsSink sink) => Sinks.Remove(sink);

    /// <summary>
    /// Starts the local analytics log in dataDirectory (at most 1 MiB, one older file kept). Dispose the
    /// result to stop it.
    /// </summary>
    public static IDisposable StartLocalLog(string dataDirectory, long maxBytes = 1024 * 1024)
    {
        var path = Path.Combine(dataDirectory, LogFileName);
        var sink = new AnalyticsLogFile(path, maxBytes);
        State.LogPath = path;
        AddSink(sink);
        return sink;
    }

    /// <summary>Forgets every sink of the current game, closing the local logs it started (a game that ends).</summary>
    public static void CloseAll()
    {
        var sinks = Sinks.ToArray();
        Sinks.Clear();
        State.Exporter = null;
        foreach (var s in sinks)
        {
            (s as AnalyticsLogFile)?.Dispose();
            (s as OtlpAnalyticsSink)?.Dispose();
        }
    }

    /// <summary>
    /// One event as a line of the local log:
    /// {"time":"2026-12-23T08:30:15.25+01:00","event":"GetCup","parameters":{"CheckpointID":"12"}}
    /// </summary>
    public static string FormatLine(DateTime time, AnalyticsEvent type, IReadOnlyList<AnalyticsParameter> parameters) =>
        FormatLine(time, type.ToString(), parameters);

    /// <summary>A line of the local log for an event named name (a launch is "AppActivation").</summary>
    public static string FormatLine(DateTime time, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var w = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            w.WriteStartObject();
            w.WritePropertyName("time");
            w.WriteValue(time.ToString("yyyy-MM-ddTHH:mm:ss.FFFFFFFK", CultureInfo.InvariantCulture));
            w.WritePropertyName("event");
            w.WriteValue(name);
            w.WritePropertyName("parameters");
            w.WriteStartObject();
            foreach (var p in parameters)
            {
                if (p == null) continue;
                w.WritePropertyName(p.Key.ToString());
                w.WriteValue(p.Value ?? string.Empty);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return text.ToString();
    }

    private sealed class AnalyticsLogFile(string path, long maxBytes) : IAnalyticsSink, IAppActivationSink, IDisposable
    {
        private readonly RotatingFile _file = new(path, maxBytes, keepOld: 1);

        public void RecordActivation(DateTime time) =>
            _file.WriteLine(FormatLine(time, OtlpAnalyticsSink.AppActivation, Array.Empty<AnalyticsParameter>()));

        public void Record(DateTime time, AnalyticsEvent type, IReadOnlyList<AnalyticsParameter> parameters) =>
            _file.WriteLine(FormatLine(time, type, parameters));

        public void Dispose()
        {
            RemoveSink(this);
            _file.Dispose();
        }
    }
}
