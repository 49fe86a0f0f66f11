namespace Baize.Engine.Storage;

/// <summary>
/// A store of text values by key that lasts across runs (the player's records, stored replays).
/// All members run on the caller's thread and return only when done.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>The value under key, or null when the key is absent.</summary>
    string? Get(string key);

    /// <summary>Stores value under key, replacing any earlier value.</summary>
    void Set(string key, string value);

    bool Has(string key);

    /// <summary>Removes the key; an absent key changes nothing.</summary>
    void Delete(string key);

    /// <summary>
    /// Makes every value set so far durable. When this returns, a crash or kill of the process
    /// cannot lose any of them.
    /// </summary>
    void Flush();
}

/// <summary>A failure of the settings store, with the file and what went wrong.</summary>
public class KeyValueStoreException : Exception
{
    public string FilePath { get; }

    public KeyValueStoreException(string filePath, string message, Exception? inner = null)
        : base(message, inner) => FilePath = filePath;
}

/// <summary>The store stayed locked by another process (usually a second copy of the game) past the busy timeout.</summary>
public sealed class KeyValueStoreBusyException : KeyValueStoreException
{
    public KeyValueStoreBusyException(string filePath, string message, Exception? inner = null)
        : base(filePath, message, inner) { }
}

/// <summary>The store's file is not a readable database (damaged, or some other file under its name).</summary>
public sealed class KeyValueStoreDamagedException : KeyValueStoreException
{
    public KeyValueStoreDamagedException(string filePath, string message, Exception? inner = null)
        : base(filePath, message, inner) { }
}
