using System.Diagnostics;
using System.Globalization;
using Baize.Engine.Storage;

namespace Baize.Engine.Hosting;

/// <summary>
/// A record of every frame's cost, for finding slow frames in a walkthrough: with BAIZE_FRAME_LOG set to
/// a file, the window writes one line a frame when it closes, "frame wall_ms cpu_ms alloc_bytes start"
/// (the wall time from the start of one frame's input to the end of its presentation, the process's CPU
/// time over the same span, the bytes this thread allocated, and the frame's start in stopwatch ticks,
/// to line frames up with a profiler's samples), followed by "# " and the game's log lines of that frame
/// (their starts, joined by " | ") when it wrote any, so a slow frame says what it did. Kept in memory
/// until then, so writing costs the frames nothing.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Variable = "BAIZE_FRAME_LOG";

    private readonly string _path;
    private readonly List<(int frame, float wall, float cpu, long bytes, long start)> _frames = new(1 << 14);
    private readonly Dictionary<int, string> _notes = new();
    private readonly System.Text.StringBuilder _lines = new();
    private readonly object _gate = new();
    private LogBook? _book;
    /// <summary>How much of a log line is kept.</summary>
    public const int NoteLength = 80;
    private long _start, _bytes;
    private TimeSpan _cpu;
    private readonly Process _self = Process.GetCurrentProcess();

    public FrameLog(string path) => _path = path;

    /// <summary>Notes the lines the log book receives (from any thread) against the frame that runs meanwhile.</summary>
    public void Listen(LogBook book)
    {
        _book?.RemoveSink(OnLine);
        _book = book;
        book.AddSink(OnLine);
    }

    private void OnLine(Log.Level level, string message)
    {
        var line = message.AsSpan();
        int cut = line.IndexOfAny('\r', '\n');
        if (cut >= 0) line = line[..cut];
        if (line.Length > NoteLength) line = line[..NoteLength];
        lock (_gate)
        {
            if (_lines.Length > 0) _lines.Append(" | ");
            _lines.Append(line);
        }
    }

    /// <summary>The log the environment asks for, or null.</summary>
    public static FrameLog? FromEnvironment()
    {
        var path = Environment.GetEnvironmentVariable(Variable);
        return string.IsNullOrWhiteSpace(path) ? null : new FrameLog(path);
    }

    public void BeginFrame()
    {
        _self.Refresh();
        _cpu = _self.TotalProcessorTime;
        _bytes = GC.GetAllocatedBytesForCurrentThread();
        _start = Stopwatch.GetTimestamp();
    }

    public void EndFrame(int frame)
    {
        float wall = (float)Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytes;
        _self.Refresh();
        float cpu = (float)(_self.TotalProcessorTime - _cpu).TotalMilliseconds;
        _frames.Add((frame, wall, cpu, bytes, _start));
        lock (_gate)
        {
            if (_lines.Length == 0) return;
            _notes[frame] = _lines.ToString();
            _lines.Clear();
        }
    }

    public void Dispose()
    {
        _book?.RemoveSink(OnLine);
        _book = null;
        try
        {
            using var w = new StreamWriter(_path);
            foreach (var (frame, wall, cpu, bytes, start) in _frames)
            {
                var line = string.Create(CultureInfo.InvariantCulture, $"{frame} {wall:F2} {cpu:F2} {bytes} {start}");
                w.WriteLine(_notes.TryGetValue(frame, out var note) ? line + " # " + note : line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Baize: could not write the frame log \"{_path}\" ({e.Message.TrimEnd('.')}).");
        }
    }
}
