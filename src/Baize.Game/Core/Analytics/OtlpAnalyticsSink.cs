using System.Diagnostics;
using System.Globalization;
using Baize.Engine.Storage;
using OpenTelemetry;
using OpenTelemetry.Exporter;
using OpenTelemetry.Trace;

namespace Baize.Game.Core;

/// <summary>
/// Sends analytics events to an OpenTelemetry collector over OTLP/HTTP: each event is a span named
/// after the event, its parameters (and the application id) the span's attributes. Recording only queues the event; a batch
/// exporter on its own thread sends it. The queue is bounded: when it is full (a collector that is down
/// or slow) new events are dropped and counted, and nothing waits on the frame. Made only when sharing
/// is on and an address is known; disposing flushes briefly off the caller's thread.
/// </summary>
public sealed class OtlpAnalyticsSink : IAnalyticsSink, IAppActivationSink, IDisposable
{
    public const int MaxQueue = 2048;
    public const int BatchSize = 256;

    private readonly ActivitySource _source;
    private readonly TracerProvider _provider;
    private readonly int _maxQueue;
    private long _pending, _dropped, _failed, _sent;

    /// <summary>Events dropped because the queue was full.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);
    /// <summary>Events in batches the collector did not take.</summary>
    public long Failed => Interlocked.Read(ref _failed);
    /// <summary>Events the collector took.</summary>
    public long Sent => Interlocked.Read(ref _sent);

    public Uri Endpoint { get; }
    /// <summary>The developer key and application id it was made with.</summary>
    public (string DevKey, string AppId) Settings { get; }

    public OtlpAnalyticsSink(Uri endpoint, string devKey, string appId, int exportDelayMilliseconds = 2000, int maxQueue = MaxQueue)
    {
        Endpoint = endpoint;
        Settings = (devKey, appId);
        _maxQueue = Math.Max(1, maxQueue);
        // Each game has its own source, so two games in one process never share their events.
        _source = new ActivitySource("Baize.Analytics." + Guid.NewGuid().ToString("N"));
        var options = new OtlpExporterOptions
        {
            Endpoint = TracesAddress(endpoint),
            Protocol = OtlpExportProtocol.HttpProtobuf,
            TimeoutMilliseconds = 5000,
        };
        if (devKey.Length > 0) options.Headers = "x-analytics-dev-key=" + devKey;
        var exporter = new Counting(new OtlpTraceExporter(options), this);
        var processor = new BatchActivityExportProcessor(exporter, _maxQueue, exportDelayMilliseconds, 5000, Math.Min(BatchSize, _maxQueue));
        _appId = appId;
        _provider = Sdk.CreateTracerProviderBuilder()
            .SetSampler(new AlwaysOnSampler())
            .AddSource(_source.Name)
            .AddProcessor(processor)
            .Build()!;
    }

    /// <summary>The traces path under a base address (an address already ending in /v1/traces is kept).</summary>
    public static Uri TracesAddress(Uri endpoint)
    {
        var text = endpoint.ToString();
        if (text.EndsWith("/v1/traces", StringComparison.Ordinal)) return endpoint;
        return new Uri(text.TrimEnd('/') + "/v1/traces");
    }

    public void Record(DateTime time, AnalyticsEvent type, IReadOnlyList<AnalyticsParameter> parameters) =>
        Emit(type.ToString(), time, parameters);

    public void RecordActivation(DateTime time) => Emit(AppActivation, time, Array.Empty<AnalyticsParameter>());

    public const string AppActivation = "AppActivation";

    private long _reportedLost;
    private readonly string _appId;

    private void Emit(string name, DateTime time, IReadOnlyList<AnalyticsParameter> parameters)
    {
        // The exporter's thread keeps no log of the game's: what it lost is told here, once per change.
        long lost = Failed + Dropped;
        if (lost != _reportedLost)
        {
            _reportedLost = lost;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "The analytics collector at {0} has not taken {1} events ({2} dropped from a full queue).", Endpoint, lost, Dropped));
        }
        if (Interlocked.Increment(ref _pending) > _maxQueue)
        {
            Interlocked.Decrement(ref _pending);
            Interlocked.Increment(ref _dropped);
            return;
        }
        var at = new DateTimeOffset(time.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(time, DateTimeKind.Local) : time);
        using var a = _source.StartActivity(name, ActivityKind.Internal, parentContext: default, startTime: at);
        if (a == null)
        {
            Interlocked.Decrement(ref _pending);
            return;
        }
        if (_appId.Length > 0) a.SetTag("app.id", _appId);
        foreach (var p in parameters)
            if (p != null) a.SetTag(p.Key.ToString(), p.Value ?? string.Empty);
        a.SetEndTime(at.UtcDateTime);
    }

    public void Dispose()
    {
        _source.Dispose();
        var provider = _provider;
        // A last short flush off the caller's thread: a dead collector must not hold up the game.
        _ = Task.Run(() =>
        {
            try { provider.Shutdown(1000); provider.Dispose(); }
            catch (Exception e) { Log.Warning("The analytics exporter did not stop cleanly: " + e.Message); }
        });
    }

    /// <summary>Stops at once, waiting at most timeout for the last batch (tests and the end of the game).</summary>
    public bool Shutdown(int timeoutMilliseconds)
    {
        _source.Dispose();
        return _provider.Shutdown(timeoutMilliseconds);
    }

    // Counts what the collector took and what it did not.
    private sealed class Counting(BaseExporter<Activity> inner, OtlpAnalyticsSink owner) : BaseExporter<Activity>
    {
        public override ExportResult Export(in Batch<Activity> batch)
        {
            long n = batch.Count;
            ExportResult r;
            try { r = inner.Export(batch); }
            catch (Exception) { r = ExportResult.Failure; }
            Interlocked.Add(ref owner._pending, -n);
            if (r == ExportResult.Success) Interlocked.Add(ref owner._sent, n);
            else Interlocked.Add(ref owner._failed, n);
            return r;
        }

        protected override bool OnShutdown(int timeoutMilliseconds) => inner.Shutdown(timeoutMilliseconds);

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

/// <summary>A sink that also hears the game's launches (the app-events service's activations).</summary>
public interface IAppActivationSink
{
    void RecordActivation(DateTime time);
}
