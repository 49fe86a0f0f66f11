using System.Text;

namespace Baize.Engine.Storage;

/// <summary>
/// A text file that lines are appended to and that never grows past a bound: when the next line
/// would take it over <see cref="MaxBytes"/>, "name" becomes "name.1", "name.1" becomes "name.2" and so
/// on up to <see cref="KeepOld"/> old files; the oldest is dropped. Lines are written through to the
/// operating system at once (a crash keeps them), UTF-8 without a byte-order mark.
/// It never throws once made: its folder is made with the first line, and when the folder or the file
/// cannot be made or written (a file in the way, no permission, a full disk) it says so once on the
/// error stream and drops every later line. Safe to call from any thread.
/// </summary>
public sealed class RotatingFile : IDisposable
{
    private readonly object _gate = new();
    private FileStream? _stream;
    private bool _disposed;

    public string FilePath { get; }
    public long MaxBytes { get; }
    public int KeepOld { get; }

    /// <summary>Why writing stopped (null while it works): the file takes no more lines after a failure.</summary>
    public string? Failure { get; private set; }

    public RotatingFile(string filePath, long maxBytes = 1024 * 1024, int keepOld = 3)
    {
        if (maxBytes < 1024) throw new ArgumentOutOfRangeException(nameof(maxBytes), "A rotating file needs at least 1 KiB.");
        if (keepOld < 1) throw new ArgumentOutOfRangeException(nameof(keepOld), "Keep at least one old file.");
        FilePath = Path.GetFullPath(filePath);
        MaxBytes = maxBytes;
        KeepOld = keepOld;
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
            if (_disposed || Failure != null) return;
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
            catch (Exception e)
            {
                // A log must not take the game down with it, whatever the file system says. It cannot
                // log its own failure, so it says so once on the error stream and stops.
                Failure = e.Message;
                CloseQuietly();
                Console.Error.WriteLine($"Baize: cannot write the log file {FilePath}, going on without it: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseQuietly();
        }
    }

    /// <summary>
    /// Closes the stream, dropping what it still holds: after a failed write (a full disk) closing
    /// tries the same write again and fails the same way.
    /// </summary>
    private void CloseQuietly()
    {
        var stream = _stream;
        _stream = null;
        try { stream?.Dispose(); }
        catch (Exception) { /* the bytes it held are lost with the log; nothing else depends on them */ }
    }

    private FileStream OpenAppend()
    {
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Unbuffered: a line either reaches the system or fails at once, and nothing is left to write on close.
        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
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
