using System.Globalization;

namespace Baize.Engine.Hosting;

/// <summary>
/// A window size in pixels, written "1920x1080". Both sides lie between <see cref="Min"/> and
/// <see cref="Max"/>: smaller windows cannot show the interface, larger ones are surely a typo.
/// </summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public static readonly WindowSize Default = new(1280, 720);
    public static readonly WindowSize Min = new(320, 180);
    public static readonly WindowSize Max = new(16384, 16384);

    public override string ToString() => Width.ToString(CultureInfo.InvariantCulture) + "x" + Height.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether both sides lie within <see cref="Min"/> and <see cref="Max"/>.</summary>
    public bool IsSensible => Width >= Min.Width && Height >= Min.Height && Width <= Max.Width && Height <= Max.Height;

    /// <summary>Reads "WIDTHxHEIGHT" (an x or X between two whole numbers). On failure, error says why.</summary>
    public static bool TryParse(string? text, out WindowSize size, out string error)
    {
        size = default;
        error = "";
        var t = (text ?? "").Trim();
        int x = t.IndexOfAny(['x', 'X']);
        if (x <= 0 || x == t.Length - 1
            || !int.TryParse(t.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(t.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            error = $"\"{text}\" is not a window size; write it as WIDTHxHEIGHT, for example 1920x1080.";
            return false;
        }
        var s = new WindowSize(w, h);
        if (!s.IsSensible)
        {
            error = $"the window size {s} is outside {Min} to {Max}.";
            return false;
        }
        size = s;
        return true;
    }
}

/// <summary>
/// The window size the player left the game with, kept in the settings store under
/// <see cref="Key"/> so that the next start reopens at it.
/// </summary>
public static class WindowSizeSetting
{
    public const string Key = "WindowSize";

    /// <summary>The kept size, or null when none is kept; a damaged value is logged (with the store's file) and ignored.</summary>
    public static WindowSize? Load(Storage.IKeyValueStore? store, string storeName = "the settings store")
    {
        var text = store?.Get(Key);
        if (text == null) return null;
        if (WindowSize.TryParse(text, out var size, out var why)) return size;
        Storage.Log.Warning($"The window size kept in {storeName} under \"{Key}\" is ignored: {why}");
        return null;
    }

    public static void Save(Storage.IKeyValueStore store, WindowSize size)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!size.IsSensible) return;
        store.Set(Key, size.ToString());
    }
}
