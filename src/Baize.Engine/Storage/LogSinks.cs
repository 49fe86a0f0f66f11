using System.Globalization;

namespace Baize.Engine.Storage;

/// <summary>
/// The places the log goes to, hooked in through <see cref="Log.AddSink"/>: the rotating file
/// "logs/baize.log" in the data directory (at most 1 MiB a file, three older files kept), and the
/// console in debug mode (errors and warnings on the error stream).
/// </summary>
public static class LogSinks
{
    public const string LogFolder = "logs";
    public const string LogFileName = "baize.log";

    /// <summary>One timestamped line as the file holds it.</summary>
    public static string Format(DateTime time, Log.Level level, string message) =>
        $"{time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {message}";

    /// <summary>
    /// Starts writing the log to dataDirectory/logs/baize.log. Dispose the result to stop (the sink is
    /// removed and the file closed). It never throws: when the folder or the file cannot be made or
    /// written, one line on the error stream says so and the game goes on without the file log.
    /// </summary>
    public static IDisposable StartFile(string dataDirectory, long maxBytes = 1024 * 1024, int keepOld = 3)
    {
        var file = new RotatingFile(Path.Combine(dataDirectory, LogFolder, LogFileName), maxBytes, keepOld);
        Action<Log.Level, string> sink = (level, message) => file.WriteLine(Format(DateTime.Now, level, message));
        Log.AddSink(sink);
        return new Registration(sink, file);
    }

    /// <summary>Starts echoing the log to the console. Dispose the result to stop.</summary>
    public static IDisposable StartConsole()
    {
        Action<Log.Level, string> sink = (level, message) =>
        {
            var line = Format(DateTime.Now, level, message);
            if (level == Log.Level.Info) Console.Out.WriteLine(line);
            else Console.Error.WriteLine(line);
        };
        Log.AddSink(sink);
        return new Registration(sink, null);
    }

    private sealed class Registration(Action<Log.Level, string> sink, IDisposable? resource) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            Log.RemoveSink(sink);
            resource?.Dispose();
        }
    }
}
