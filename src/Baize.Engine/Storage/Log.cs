namespace Baize.Engine.Storage;

/// <summary>
/// The game's log. Lines go to the sinks configured at start-up (the rotating log file in the data
/// directory, and the console in debug mode). With no sink configured lines are kept in memory only,
/// which is what tests read through <see cref="Recent"/>.
/// </summary>
public static class Log
{
    public enum Level { Info, Warning, Error }

    private static readonly object Gate = new();
    private static readonly List<Action<Level, string>> Sinks = new();
    private static readonly Queue<string> RecentLines = new();
    private const int RecentCapacity = 512;

    /// <summary>Raised for every line (used by the debug tips of the interface).</summary>
    public static event Action<Level, string>? LineWritten;

    public static void Info(string message) => Write(Level.Info, message);
    public static void Warning(string message) => Write(Level.Warning, message);
    public static void Error(string message) => Write(Level.Error, message);

    public static void AddSink(Action<Level, string> sink) { lock (Gate) Sinks.Add(sink); }

    /// <summary>Removes one registration of the sink; an unknown sink changes nothing.</summary>
    public static void RemoveSink(Action<Level, string> sink) { lock (Gate) Sinks.Remove(sink); }

    /// <summary>The last lines written, oldest first (at most 512).</summary>
    public static IReadOnlyList<string> Recent { get { lock (Gate) return RecentLines.ToArray(); } }

    /// <summary>Forgets sinks, listeners and recent lines (tests).</summary>
    public static void Reset()
    {
        lock (Gate) { Sinks.Clear(); RecentLines.Clear(); }
        LineWritten = null;
    }

    public static void Write(Level level, string message)
    {
        Action<Level, string>[] sinks;
        lock (Gate)
        {
            RecentLines.Enqueue($"[{level}] {message}");
            while (RecentLines.Count > RecentCapacity) RecentLines.Dequeue();
            sinks = Sinks.ToArray();
        }
        foreach (var s in sinks) s(level, message);
        LineWritten?.Invoke(level, message);
    }
}
