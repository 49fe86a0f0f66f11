/*
 * Covers the text form of a window size and how it is kept in a key-value store. The saved value
 * is the same text that ToString gives, so parsing and printing have to agree. An in-memory store
 * lets the test read the saved text and damage it directly.
 */
using Baize.Engine;
using Baize.Engine.Hosting;
using Baize.Engine.Storage;

namespace Baize.Engine.Tests.Hosting;

[Collection(Baize.Engine.Tests.Storage.StaticStateCollection.Name)]
public class WindowSizeTests
{
    [Theory]
    [InlineData("1920x1080", 1920, 1080)]
    [InlineData(" 1024X768 ", 1024, 768)]
    [InlineData("320x180", 320, 180)]
    public void ReadsWidthByHeight(string text, int w, int h)
    {
        // The error doubles as the assertion's message, so a refused row shows its reason. Outer
        // spaces and a capital X are accepted, yet print back as plain 1024x768.
        Assert.True(WindowSize.TryParse(text, out var size, out var error), error);
        Assert.Equal(new WindowSize(w, h), size);
        Assert.Equal($"{w}x{h}", size.ToString());
    }

    [Theory]
    [InlineData("", "not a window size")]
    [InlineData("1920", "not a window size")]
    [InlineData("1920x", "not a window size")]
    [InlineData("x1080", "not a window size")]
    [InlineData("-1920x1080", "not a window size")]
    [InlineData("19.5x10", "not a window size")]
    [InlineData("100x100", "outside 320x180")]
    [InlineData("99999x1080", "outside 320x180")]
    public void RefusesWhatIsNoSensibleSize(string text, string why)
    {
        Assert.False(WindowSize.TryParse(text, out _, out var error));
        Assert.Contains(why, error);
    }

    private sealed class DictionaryStore : IKeyValueStore
    {
        public readonly Dictionary<string, string> Values = new();
        public string? Get(string key) => Values.GetValueOrDefault(key);
        public void Set(string key, string value) => Values[key] = value;
        public void SetMany(IReadOnlyList<KeyValuePair<string, string>> values) { foreach (var (k, v) in values) Values[k] = v; }
        public bool Has(string key) => Values.ContainsKey(key);
        public void Delete(string key) => Values.Remove(key);
        public void Flush() { }
    }

    [Fact]
    public void TheKeptSizeComesBackAndADamagedOneIsIgnoredWithAWarning()
    {
        var store = new DictionaryStore();
        Assert.Null(WindowSizeSetting.Load(store));
        // Having no store counts like an empty one: no size and no exception.
        Assert.Null(WindowSizeSetting.Load(null));

        WindowSizeSetting.Save(store, new WindowSize(2560, 1080));
        Assert.Equal("2560x1080", store.Values[WindowSizeSetting.Key]);
        Assert.Equal(new WindowSize(2560, 1080), WindowSizeSetting.Load(store));

        // Entered before the load that warns and held to the end of the method, so the warning and
        // the look at Log.Recent share one context.
        using var context = new EngineContext("test").Enter();
        store.Values[WindowSizeSetting.Key] = "huge";
        // The second argument is the place that the warning must name, next to the damaged text.
        Assert.Null(WindowSizeSetting.Load(store, "/data/baize.db"));
        Assert.Contains(Log.Recent, l => l.Contains("/data/baize.db") && l.Contains("\"huge\""));
    }
}
