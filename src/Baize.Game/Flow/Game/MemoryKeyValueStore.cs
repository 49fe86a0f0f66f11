using Baize.Engine.Storage;

namespace Baize.Game.Flow.Game;

/// <summary>A settings store that lives in memory only (tools and headless runs that must not touch the player's save).</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public string? Get(string key) => _values.TryGetValue(key, out var v) ? v : null;
    public void Set(string key, string value) => _values[key] = value ?? throw new ArgumentNullException(nameof(value));
    public void SetMany(IReadOnlyList<KeyValuePair<string, string>> values)
    {
        foreach (var (k, v) in values) ArgumentNullException.ThrowIfNull(v, k);
        foreach (var (k, v) in values) _values[k] = v;
    }
    public bool Has(string key) => _values.ContainsKey(key);
    public void Delete(string key) => _values.Remove(key);
    public void Flush() { }
}
