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
    }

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
        var sink = new AnalyticsLogFile(Path.Combine(dataDirectory, LogFileName), maxBytes);
        AddSink(sink);
        return sink;
    }

    /// <summary>Forgets every sink of the current game, closing the local logs it started (a game that ends).</summary>
    public static void CloseAll()
    {
        var sinks = Sinks.ToArray();
        Sinks.Clear();
        foreach (var s in sinks) (s as AnalyticsLogFile)?.Dispose();
    }

    /// <summary>
    /// One event as a line of the local log:
    /// {"time":"2026-12-23T08:30:15.25+01:00","event":"GetCup","parameters":{"CheckpointID":"12"}}
    /// </summary>
    public static string FormatLine(DateTime time, AnalyticsEvent type, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var w = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            w.WriteStartObject();
            w.WritePropertyName("time");
            w.WriteValue(time.ToString("yyyy-MM-ddTHH:mm:ss.FFFFFFFK", CultureInfo.InvariantCulture));
            w.WritePropertyName("event");
            w.WriteValue(type.ToString());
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

    private sealed class AnalyticsLogFile(string path, long maxBytes) : IAnalyticsSink, IDisposable
    {
        private readonly RotatingFile _file = new(path, maxBytes, keepOld: 1);

        public void Record(DateTime time, AnalyticsEvent type, IReadOnlyList<AnalyticsParameter> parameters) =>
            _file.WriteLine(FormatLine(time, type, parameters));

        public void Dispose()
        {
            RemoveSink(this);
            _file.Dispose();
        }
    }
}
