using System.Text;

namespace Baize.Engine.Storage;

/// <summary>
/// Reads a text file that may be anything the player names: never more than a bound, whatever the
/// file says its length is (a device such as /dev/zero says 0 and never ends, files under /proc say 0
/// and hold text). Decoded as <see cref="File.ReadAllText(string)"/> does: UTF-8, or the encoding of a
/// byte-order mark, which is dropped.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The text of the file, or null and why not: it cannot be opened or read, it is not a file that can
    /// be read from the start (a pipe, a terminal), or it holds more than maxBytes bytes (at most
    /// maxBytes + 1 are read to find out).
    /// </summary>
    public static string? ReadText(string path, long maxBytes, out string? why)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        why = null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            if (!stream.CanSeek)
            {
                why = "it is not a regular file";
                return null;
            }
            if (stream.Length > maxBytes)
            {
                why = $"it holds {stream.Length} bytes, more than {maxBytes}";
                return null;
            }
            var bytes = new MemoryStream();
            var buffer = new byte[64 * 1024];
            while (true)
            {
                int want = (int)Math.Min(buffer.Length, maxBytes + 1 - bytes.Length);
                if (want <= 0) break;
                int got = stream.Read(buffer, 0, want);
                if (got == 0) break;
                bytes.Write(buffer, 0, got);
            }
            if (bytes.Length > maxBytes)
            {
                why = $"it holds more than {maxBytes} bytes";
                return null;
            }
            bytes.Position = 0;
            using var reader = new StreamReader(bytes, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return null;
        }
    }
}
