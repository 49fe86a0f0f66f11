namespace Baize.Game.Data;

/// <summary>
/// What a game has read from its files, by key, each reading kept with the stamp
/// (<see cref="StageLoader.FileStamp"/>) of the file versions it came from: a reading is served again
/// only while the stamp is the same. The frame and a worker may use it at once.
/// </summary>
public sealed class FileReads<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, (string stamp, TValue value)> _reads = new();

    /// <summary>The reading kept for key when it was read from the files of stamp.</summary>
    public bool TryGet(TKey key, string stamp, out TValue value)
    {
        lock (_reads)
        {
            if (_reads.TryGetValue(key, out var kept) && kept.stamp == stamp)
            {
                value = kept.value;
                return true;
            }
        }
        value = default!;
        return false;
    }

    /// <summary>Keeps a reading of key made from the files of stamp.</summary>
    public void Keep(TKey key, string stamp, TValue value)
    {
        lock (_reads) _reads[key] = (stamp, value);
    }

    /// <summary>The reading kept for key and stamp, or read now and kept (under the lock, so a version is never read twice at once).</summary>
    public TValue GetOrRead(TKey key, string stamp, Func<TValue> read)
    {
        lock (_reads)
        {
            if (_reads.TryGetValue(key, out var kept) && kept.stamp == stamp) return kept.value;
            var value = read();
            _reads[key] = (stamp, value);
            return value;
        }
    }
}
