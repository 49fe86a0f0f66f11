using System.Diagnostics;
using System.Globalization;

namespace Baize.Engine.Hosting;

/// <summary>
/// A record of every frame's cost, for finding slow frames in a walkthrough: with BAIZE_FRAME_LOG set to
/// a file, the window writes one line a frame when it closes, "frame wall_ms cpu_ms alloc_bytes start"
/// (the wall time from the start of one frame's input to the end of its presentation, the process's CPU
/// time over the same span, the bytes this thread allocated, and the frame's start in stopwatch ticks,
/// to line frames up with a profiler's samples). Kept in memory until then, so writing costs the frames
/// nothing.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Variable = "BAIZE_FRAME_LOG";

    private readonly string _path;
    private readonly List<(int frame, float wall, float cpu, long bytes, long start)> _frames = new(1 << 14);
    private long _start, _bytes;
    private TimeSpan _cpu;
    private readonly Process _self = Process.GetCurrentProcess();

    public FrameLog(string path) => _path = path;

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
    }

    public void Dispose()
    {
        try
        {
            using var w = new StreamWriter(_path);
            foreach (var (frame, wall, cpu, bytes, start) in _frames)
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {wall:F2} {cpu:F2} {bytes} {start}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Baize: could not write the frame log \"{_path}\" ({e.Message.TrimEnd('.')}).");
        }
    }
}
