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

    /// <summary>
    /// Stores every value under its key together: when this returns all of them are stored, and when it
    /// throws (or the process dies during it) none of them is.
    /// </summary>
    void SetMany(IReadOnlyList<KeyValuePair<string, string>> values);

    bool Has(string key);

    /// <summary>Removes the key; an absent key changes nothing.</summary>
    void Delete(string key);

    /// <summary>
    /// Makes every value set so far durable. When this returns, a crash or kill of the process
    /// cannot lose any of them.
    /// </summary>
    void Flush();
}

/// <summary>What kind of trouble a store ran into, for telling the player in a few words.</summary>
public enum KeyValueStoreFault
{
    Other,
    /// <summary>Another process keeps the file locked.</summary>
    Busy,
    /// <summary>The file is damaged or is not a store of ours.</summary>
    Damaged,
    /// <summary>The file or its folder may not be written.</summary>
    ReadOnly,
    /// <summary>The disk is full.</summary>
    DiskFull,
    /// <summary>Reading or writing the disk failed.</summary>
    Io,
    /// <summary>A stored value is not text.</summary>
    NotText,
}

/// <summary>A failure of the settings store, with the file and what went wrong.</summary>
public class KeyValueStoreException : Exception
{
    public string FilePath { get; }
    public KeyValueStoreFault Fault { get; }

    public KeyValueStoreException(string filePath, string message, Exception? inner = null, KeyValueStoreFault fault = KeyValueStoreFault.Other)
        : base(message, inner)
    {
        FilePath = filePath;
        Fault = fault;
    }
}

/// <summary>A value in the store is not text (a BLOB or a number written by something else); its bytes are kept here.</summary>
public sealed class KeyValueStoreValueException : KeyValueStoreException
{
    public string Key { get; }
    /// <summary>The stored value as it is: a BLOB's bytes, a number's invariant text in UTF-8.</summary>
    public byte[] Raw { get; }

    public KeyValueStoreValueException(string filePath, string key, byte[] raw, string message)
        : base(filePath, message, null, KeyValueStoreFault.NotText)
    {
        Key = key;
        Raw = raw;
    }
}

/// <summary>The store stayed locked by another process (usually a second copy of the game) past the busy timeout.</summary>
public sealed class KeyValueStoreBusyException : KeyValueStoreException
{
    public KeyValueStoreBusyException(string filePath, string message, Exception? inner = null)
        : base(filePath, message, inner, KeyValueStoreFault.Busy) { }
}

/// <summary>The store's file is not a readable database (damaged, or some other file under its name).</summary>
public sealed class KeyValueStoreDamagedException : KeyValueStoreException
{
    public KeyValueStoreDamagedException(string filePath, string message, Exception? inner = null)
        : base(filePath, message, inner, KeyValueStoreFault.Damaged) { }
}
