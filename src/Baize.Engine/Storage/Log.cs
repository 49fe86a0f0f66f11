namespace Baize.Engine.Storage;

/// <summary>
/// The game's log. Lines go to the sinks of the current game's <see cref="LogBook"/> (the rotating log
/// file in the data directory, and the console in debug mode). With no sink configured lines are kept in
/// memory only, which is what tests read through <see cref="Recent"/>. A line written where no game
/// context is current goes to standard error, so nothing is lost.
/// </summary>
public static class Log
{
    public enum Level { Info, Warning, Error }

    /// <summary>Raised for every line of the current game (used by the debug tips of the interface).</summary>
    public static event Action<Level, string>? LineWritten
    {
        add => Book.LineWritten += value;
        remove => Book.LineWritten -= value;
    }

    public static void Info(string message) => Write(Level.Info, message);
    public static void Warning(string message) => Write(Level.Warning, message);
    public static void Error(string message) => Write(Level.Error, message);

    public static void AddSink(Action<Level, string> sink) => Book.AddSink(sink);

    /// <summary>Removes one registration of the sink; an unknown sink changes nothing.</summary>
    public static void RemoveSink(Action<Level, string> sink) => Book.RemoveSink(sink);

    /// <summary>The last lines written, oldest first (at most 512).</summary>
    public static IReadOnlyList<string> Recent => EngineContext.CurrentOrNull?.Log.Recent ?? Array.Empty<string>();

    public static void Write(Level level, string message)
    {
        var book = EngineContext.CurrentOrNull?.Log;
        if (book != null) book.Write(level, message);
        else Console.Error.WriteLine($"[{level}] {message}");
    }

    private static LogBook Book => EngineContext.Current.Log;
}

/// <summary>One game's log: its sinks, its listeners and its last 512 lines. Sinks may be called from any thread.</summary>
public sealed class LogBook
{
    private readonly object _gate = new();
    private readonly List<Action<Log.Level, string>> _sinks = new();
    private readonly Queue<string> _recent = new();
    private const int RecentCapacity = 512;

    /// <summary>Raised for every line.</summary>
    public event Action<Log.Level, string>? LineWritten;

    public void AddSink(Action<Log.Level, string> sink) { lock (_gate) _sinks.Add(sink); }

    public void RemoveSink(Action<Log.Level, string> sink) { lock (_gate) _sinks.Remove(sink); }

    public IReadOnlyList<string> Recent { get { lock (_gate) return _recent.ToArray(); } }

    public void Write(Log.Level level, string message)
    {
        Action<Log.Level, string>[] sinks;
        lock (_gate)
        {
            _recent.Enqueue($"[{level}] {message}");
            while (_recent.Count > RecentCapacity) _recent.Dequeue();
            sinks = _sinks.ToArray();
        }
        foreach (var s in sinks) s(level, message);
        LineWritten?.Invoke(level, message);
    }
}
