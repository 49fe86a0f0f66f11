using Baize.Engine.Hosting;
using Baize.Engine.Storage;
using Newtonsoft.Json.Linq;

namespace Baize.Game.Core.Settings;

/// <summary>
/// The display as the player chose it: window mode, vsync, frame cap (one of <see cref="FrameCaps"/>,
/// 0 for none), multisampling and the interface scale in percent (<see cref="MinScale"/> to
/// <see cref="MaxScale"/> in steps of <see cref="ScaleStep"/>). The windowed size is kept apart, under
/// <see cref="WindowSizeSetting.Key"/>, as the player leaves the window.
/// </summary>
public sealed record DisplaySettings
{
    public static readonly int[] FrameCaps = { 30, 60, 120, 0 };
    public const int MinScale = 80, MaxScale = 150, ScaleStep = 10;
    public static readonly WindowSize[] SizePresets = { new(1280, 720), new(1600, 900), new(1920, 1080), new(2560, 1440) };

    public WindowMode Mode { get; init; } = WindowMode.Windowed;
    public bool VSync { get; init; } = true;
    public int FrameCap { get; init; } = 60;
    public bool Msaa { get; init; }
    public int UiScale { get; init; } = 100;

    public static bool IsFrameCap(int v) => Array.IndexOf(FrameCaps, v) >= 0;
    public static bool IsScale(int v) => v >= MinScale && v <= MaxScale && v % ScaleStep == 0;

    public string ToJson() => new JObject
    {
        ["Mode"] = Mode.ToString(), ["VSync"] = VSync, ["FrameCap"] = FrameCap, ["Msaa"] = Msaa, ["UiScale"] = UiScale,
    }.ToString(Newtonsoft.Json.Formatting.None);

    /// <summary>Reads the stored form; each value that is missing keeps its default, each that is out of range or unknown falls back to it with a line through log.</summary>
    public static DisplaySettings FromJson(string? json, Action<string> log)
    {
        var d = new DisplaySettings();
        if (!StoredJson.TryObject(json, "display settings", log, out var o)) return d;
        var mode = StoredJson.Enum(o, "Mode", d.Mode, "display settings", log);
        var vsync = StoredJson.Bool(o, "VSync", d.VSync, "display settings", log);
        var cap = StoredJson.Int(o, "FrameCap", d.FrameCap, IsFrameCap, "display settings", log);
        var msaa = StoredJson.Bool(o, "Msaa", d.Msaa, "display settings", log);
        var scale = StoredJson.Int(o, "UiScale", d.UiScale, IsScale, "display settings", log);
        return new DisplaySettings { Mode = mode, VSync = vsync, FrameCap = cap, Msaa = msaa, UiScale = scale };
    }
}

/// <summary>
/// Choices for players who see colours alike, are troubled by motion, or need the aim line to stand
/// out: a ball palette told apart without red and green (its numbers shown on every side, so one is
/// always readable from above), less motion (shorter flights of the rewards), and an aim line in
/// bright, opaque yellow and half as wide again.
/// </summary>
public sealed record AccessSettings
{
    public bool ColourBlindBalls { get; init; }
    public bool ReducedMotion { get; init; }
    public bool HighContrastAim { get; init; }

    /// <summary>How much shorter the flights of rewards are with reduced motion.</summary>
    public const float ReducedFlightFactor = 0.35f;

    public string ToJson() => new JObject
    {
        ["ColourBlindBalls"] = ColourBlindBalls, ["ReducedMotion"] = ReducedMotion, ["HighContrastAim"] = HighContrastAim,
    }.ToString(Newtonsoft.Json.Formatting.None);

    public static AccessSettings FromJson(string? json, Action<string> log)
    {
        var d = new AccessSettings();
        if (!StoredJson.TryObject(json, "accessibility settings", log, out var o)) return d;
        return new AccessSettings
        {
            ColourBlindBalls = StoredJson.Bool(o, "ColourBlindBalls", false, "accessibility settings", log),
            ReducedMotion = StoredJson.Bool(o, "ReducedMotion", false, "accessibility settings", log),
            HighContrastAim = StoredJson.Bool(o, "HighContrastAim", false, "accessibility settings", log),
        };
    }
}

/// <summary>Reading the settings' JSON objects value by value, every bad value logged and replaced by its default.</summary>
internal static class StoredJson
{
    public static bool TryObject(string? json, string what, Action<string> log, out JObject o)
    {
        o = new JObject();
        if (string.IsNullOrWhiteSpace(json)) return false;
        try { o = JObject.Parse(json); return true; }
        catch (Newtonsoft.Json.JsonException e)
        {
            log($"The kept {what} are not readable ({e.Message}); the defaults are used.");
            return false;
        }
    }

    public static bool Bool(JObject o, string name, bool fallback, string what, Action<string> log)
    {
        var t = o[name];
        if (t == null) return fallback;
        if (t.Type == JTokenType.Boolean) return (bool)t;
        log($"The kept {what} hold {name} = {t.ToString(Newtonsoft.Json.Formatting.None)}, not true or false; {fallback.ToString().ToLowerInvariant()} is used.");
        return fallback;
    }

    public static int Int(JObject o, string name, int fallback, Func<int, bool> valid, string what, Action<string> log)
    {
        var t = o[name];
        if (t == null) return fallback;
        if (t.Type == JTokenType.Integer && (long)t is >= int.MinValue and <= int.MaxValue && valid((int)(long)t)) return (int)(long)t;
        log($"The kept {what} hold {name} = {t.ToString(Newtonsoft.Json.Formatting.None)}, which is out of range; {fallback} is used.");
        return fallback;
    }

    public static T Enum<T>(JObject o, string name, T fallback, string what, Action<string> log) where T : struct, System.Enum
    {
        var t = o[name];
        if (t == null) return fallback;
        if (t.Type == JTokenType.String && System.Enum.TryParse<T>((string)t!, false, out var v) && System.Enum.IsDefined(v) && !((string)t!).All(char.IsAsciiDigit)) return v;
        log($"The kept {what} hold {name} = {t.ToString(Newtonsoft.Json.Formatting.None)}, which is unknown; {fallback} is used.");
        return fallback;
    }
}

/// <summary>
/// The running game's settings beyond the volumes and the language: the display, the keys and the
/// accessibility choices, read from the store once at start (<see cref="Load"/>) and written back on
/// each change (<see cref="SaveDisplay"/> and the like). For the display, what the command line gave
/// wins for the run (<see cref="Overrides"/>): <see cref="Display"/> is what is in effect,
/// <see cref="StoredDisplay"/> what is kept; a choice made in the settings window is both.
/// One per game (a state slot of the game's context).
/// </summary>
public sealed class PlayerSettings
{
    public const string DisplayKey = "Display", AccessKey = "Access", KeysKey = "Keys";

    public static PlayerSettings Current => GameContext.Current.State<PlayerSettings>();

    public DisplaySettings StoredDisplay { get; private set; } = new();
    public DisplayOverrides Overrides { get; private set; } = new();
    public DisplaySettings Display => Overrides.ApplyTo(StoredDisplay);
    public AccessSettings Access { get; private set; } = new();
    public KeyBindings Keys { get; private set; } = new();
    private IKeyValueStore? _store;

    /// <summary>Raised after the accessibility choices change.</summary>
    public event Action? AccessChanged;

    /// <summary>Reads what the store keeps (bad values fall back to their defaults, each with a warning in the log) and takes the run's overrides.</summary>
    public void Load(IKeyValueStore? store, DisplayOverrides? overrides = null)
    {
        _store = store;
        Overrides = overrides ?? new DisplayOverrides();
        Action<string> log = m => Log.Warning(m);
        StoredDisplay = DisplaySettings.FromJson(Read(store, DisplayKey), log);
        Access = AccessSettings.FromJson(Read(store, AccessKey), log);
        Keys = KeyBindings.FromJson(Read(store, KeysKey), log);
        Keys.Changed += SaveKeys;
    }

    private static string? Read(IKeyValueStore? store, string key)
    {
        try { return store?.Get(key); }
        catch (KeyValueStoreException e)
        {
            Log.Warning($"The setting \"{key}\" could not be read from {e.FilePath}: {e.Message}; its defaults are used.");
            return null;
        }
    }

    /// <summary>
    /// The player changed the display in the settings window (chosen is <see cref="Display"/> with the
    /// changes): each changed value is kept and wins over the command line from now on; the values the
    /// player left alone keep their kept and overridden values.
    /// </summary>
    public void ChangeDisplay(DisplaySettings chosen)
    {
        var now = Display;
        var s = StoredDisplay;
        StoredDisplay = s with
        {
            Mode = chosen.Mode != now.Mode ? chosen.Mode : s.Mode,
            VSync = chosen.VSync != now.VSync ? chosen.VSync : s.VSync,
            FrameCap = chosen.FrameCap != now.FrameCap ? chosen.FrameCap : s.FrameCap,
            Msaa = chosen.Msaa != now.Msaa ? chosen.Msaa : s.Msaa,
            UiScale = chosen.UiScale != now.UiScale ? chosen.UiScale : s.UiScale,
        };
        Overrides = Overrides.Without(now, chosen);
        Write(DisplayKey, StoredDisplay.ToJson());
    }

    /// <summary>Accessibility choices for this run only (the command line's), not kept.</summary>
    public void UseAccessForRun(AccessSettings access)
    {
        Access = access;
        AccessChanged?.Invoke();
    }

    public void SaveAccess(AccessSettings chosen)
    {
        Access = chosen;
        Write(AccessKey, chosen.ToJson());
        AccessChanged?.Invoke();
    }

    private void SaveKeys() => Write(KeysKey, Keys.ToJson());

    private void Write(string key, string value)
    {
        if (_store == null) return;
        try
        {
            _store.Set(key, value);
            _store.Flush();
        }
        catch (KeyValueStoreException e)
        {
            // The choice holds for this run; only the next start may not see it.
            Log.Warning($"The setting \"{key}\" could not be kept in {e.FilePath}: {e.Message}");
        }
    }
}

/// <summary>What the command line set for this run's display; null leaves the kept value.</summary>
public sealed record DisplayOverrides
{
    public WindowMode? Mode { get; init; }
    public bool? VSync { get; init; }
    public int? FrameCap { get; init; }
    public bool? Msaa { get; init; }
    public int? UiScale { get; init; }

    public DisplaySettings ApplyTo(DisplaySettings s) => s with
    {
        Mode = Mode ?? s.Mode, VSync = VSync ?? s.VSync, FrameCap = FrameCap ?? s.FrameCap, Msaa = Msaa ?? s.Msaa, UiScale = UiScale ?? s.UiScale,
    };

    /// <summary>The overrides left once the player changed some values from before to after: the changed ones go.</summary>
    public DisplayOverrides Without(DisplaySettings before, DisplaySettings after) => new()
    {
        Mode = before.Mode != after.Mode ? null : Mode,
        VSync = before.VSync != after.VSync ? null : VSync,
        FrameCap = before.FrameCap != after.FrameCap ? null : FrameCap,
        Msaa = before.Msaa != after.Msaa ? null : Msaa,
        UiScale = before.UiScale != after.UiScale ? null : UiScale,
    };
}
