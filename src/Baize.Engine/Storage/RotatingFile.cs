using System.Text;

namespace Baize.Engine.Storage;

/// <summary>
/// A text file that lines are appended to and that never grows past a bound: when the next line
/// would take it over <see cref="MaxBytes"/>, "name" becomes "name.1", "name.1" becomes "name.2" and so
/// on up to <see cref="KeepOld"/> old files; the oldest is dropped. Lines are written through to the
/// operating system at once (a crash keeps them), UTF-8 without a byte-order mark.
/// Safe to call from any thread.
/// </summary>
public sealed class RotatingFile : IDisposable
{
    private readonly object _gate = new();
    private FileStream? _stream;
    private bool _disposed;
    private bool _failureReported;

    public string FilePath { get; }
    public long MaxBytes { get; }
    public int KeepOld { get; }

    public RotatingFile(string filePath, long maxBytes = 1024 * 1024, int keepOld = 3)
    {
        if (maxBytes < 1024) throw new ArgumentOutOfRangeException(nameof(maxBytes), "A rotating file needs at least 1 KiB.");
        if (keepOld < 1) throw new ArgumentOutOfRangeException(nameof(keepOld), "Keep at least one old file.");
        FilePath = Path.GetFullPath(filePath);
        MaxBytes = maxBytes;
        KeepOld = keepOld;
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    }

    /// <summary>The name of old file number n (1 is the most recent).</summary>
    public string OldFile(int n) => FilePath + "." + n;

    /// <summary>Appends one line (a line break is added). A line longer than the bound is cut.</summary>
    public void WriteLine(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        if (bytes.Length > MaxBytes)
        {
            Array.Resize(ref bytes, (int)MaxBytes);
            bytes[^1] = (byte)'\n';
        }
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                _stream ??= OpenAppend();
                if (_stream.Length > 0 && _stream.Length + bytes.Length > MaxBytes)
                {
                    _stream.Dispose();
                    _stream = null;
                    Rotate();
                    _stream = OpenAppend();
                }
                _stream.Write(bytes, 0, bytes.Length);
                _stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _stream?.Dispose();
                _stream = null;
                // The log cannot log its own failure; say it once on the error stream.
                if (!_failureReported)
                {
                    _failureReported = true;
                    Console.Error.WriteLine($"Baize: cannot write {FilePath}: {e.Message}");
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _stream?.Dispose();
            _stream = null;
        }
    }

    private FileStream OpenAppend()
    {
        var s = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return s;
    }

    private void Rotate()
    {
        var oldest = OldFile(KeepOld);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (var n = KeepOld - 1; n >= 1; n--)
        {
            var from = OldFile(n);
            if (File.Exists(from)) File.Move(from, OldFile(n + 1));
        }
        if (File.Exists(FilePath)) File.Move(FilePath, OldFile(1));
    }
}
