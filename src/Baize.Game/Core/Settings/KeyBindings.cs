using System.Globalization;
using Baize.Engine.Hosting;
using Newtonsoft.Json.Linq;

namespace Baize.Game.Core.Settings;

/// <summary>What a key does in play. The order is the Controls page's order.</summary>
public enum GameAction
{
    AimLeft, AimRight, AimFine, AimCoarse, HitPoint, Strike, Restart, Undo, FreeBall, ToggleView, Settings,
}

/// <summary>
/// Which key does each <see cref="GameAction"/>: the defaults, a change with its conflict, and the
/// stored form (a JSON object of action name to key name). Tab, Enter and F11 move the focus, press
/// and switch fullscreen everywhere, so no action takes them; Escape backs out of windows and may only
/// open the settings (its default). A modifier key stands for both its sides (Left Ctrl or Right Ctrl).
/// </summary>
public sealed class KeyBindings
{
    public static readonly GameAction[] Actions = Enum.GetValues<GameAction>();

    private readonly Key[] _keys = new Key[Actions.Length];

    public KeyBindings() => Reset();

    public static Key Default(GameAction a) => a switch
    {
        GameAction.AimLeft => Key.Left,
        GameAction.AimRight => Key.Right,
        GameAction.AimFine => Key.LeftControl,
        GameAction.AimCoarse => Key.LeftShift,
        GameAction.HitPoint => Key.H,
        GameAction.Strike => Key.Space,
        GameAction.Restart => Key.R,
        GameAction.Undo => Key.U,
        GameAction.FreeBall => Key.F,
        GameAction.ToggleView => Key.V,
        GameAction.Settings => Key.Escape,
        _ => Key.None,
    };

    /// <summary>The key bound to the action (<see cref="Key.None"/> when none is).</summary>
    public Key this[GameAction a] => _keys[(int)a];

    /// <summary>Raised after any change (a new key, or all back to the defaults).</summary>
    public event Action? Changed;

    public void Reset()
    {
        foreach (var a in Actions) _keys[(int)a] = Default(a);
        Changed?.Invoke();
    }

    public bool IsDefault => Actions.All(a => _keys[(int)a] == Default(a));

    /// <summary>Why no action can take the key, or null when it can (conflicts aside).</summary>
    public static string? Refusal(GameAction action, Key key)
    {
        if (key == Key.None || !Enum.IsDefined(key)) return "not a key";
        if (key is Key.Tab or Key.Enter or Key.F11) return "kept for the menus";
        if (key == Key.Escape && action != GameAction.Settings) return "kept for going back";
        return null;
    }

    /// <summary>The other action that uses the key (a modifier counts for both sides), or null.</summary>
    public GameAction? UserOf(Key key, GameAction except)
    {
        var k = Side(key);
        foreach (var a in Actions)
            if (a != except && _keys[(int)a] != Key.None && Side(_keys[(int)a]) == k) return a;
        return null;
    }

    /// <summary>
    /// Binds the key to the action unless it is refused or another action uses it (then nothing
    /// changes and conflict names that action). Returns whether the key was bound.
    /// </summary>
    public bool TryBind(GameAction action, Key key, out GameAction? conflict, out string? refusal)
    {
        conflict = null;
        refusal = Refusal(action, key);
        if (refusal != null) return false;
        conflict = UserOf(key, action);
        if (conflict != null) return false;
        _keys[(int)action] = key;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Whether the action's key is down (either side of a modifier).</summary>
    public bool IsDown(InputState input, GameAction a)
    {
        var k = _keys[(int)a];
        if (k == Key.None) return false;
        return input.IsKeyDown(k) || (Twin(k) is { } t && input.IsKeyDown(t));
    }

    public bool WasPressed(InputState input, GameAction a)
    {
        var k = _keys[(int)a];
        if (k == Key.None) return false;
        return input.WasKeyPressed(k) || (Twin(k) is { } t && input.WasKeyPressed(t));
    }

    private static Key Side(Key k) => k switch
    {
        Key.RightControl => Key.LeftControl, Key.RightShift => Key.LeftShift, Key.RightAlt => Key.LeftAlt, _ => k,
    };

    private static Key? Twin(Key k) => k switch
    {
        Key.LeftControl => Key.RightControl, Key.RightControl => Key.LeftControl,
        Key.LeftShift => Key.RightShift, Key.RightShift => Key.LeftShift,
        Key.LeftAlt => Key.RightAlt, Key.RightAlt => Key.LeftAlt,
        _ => null,
    };

    // ---- stored form ----

    public string ToJson()
    {
        var o = new JObject();
        foreach (var a in Actions) o[a.ToString()] = _keys[(int)a].ToString();
        return o.ToString(Newtonsoft.Json.Formatting.None);
    }

    /// <summary>
    /// Reads the stored form. An unreadable text, an unknown action or key, a key no action may take,
    /// or a key that an earlier action already holds falls back to the default (or, when the default is
    /// taken too, to no key), each with a line through log.
    /// </summary>
    public static KeyBindings FromJson(string? json, Action<string> log)
    {
        var b = new KeyBindings();
        if (string.IsNullOrWhiteSpace(json)) return b;
        JObject o;
        try { o = JObject.Parse(json); }
        catch (Newtonsoft.Json.JsonException e)
        {
            log($"The kept keys are not readable ({e.Message}); every key is back to its default.");
            return b;
        }
        foreach (var p in o.Properties())
            if (!Enum.TryParse<GameAction>(p.Name, false, out var a) || !Enum.IsDefined(a))
                log($"The kept keys name an unknown action \"{p.Name}\"; it is ignored.");
        var wanted = new Key[Actions.Length];
        foreach (var a in Actions)
        {
            wanted[(int)a] = Default(a);
            if (o[a.ToString()] is not JValue { Type: JTokenType.String } v) { if (o[a.ToString()] != null) log($"The key kept for {a} is not a key name; {Default(a)} is used."); continue; }
            var name = (string)v!;
            if (!Enum.TryParse<Key>(name, false, out var k) || name.All(char.IsAsciiDigit) || Refusal(a, k) is { } why)
            {
                log($"The key kept for {a} is \"{name}\", which it cannot take; {Default(a)} is used.");
                continue;
            }
            wanted[(int)a] = k;
        }
        // Kept keys first, in the page's order; a key taken twice goes back to its default, or to none.
        Array.Fill(b._keys, Key.None);
        foreach (var a in Actions)
        {
            var k = wanted[(int)a];
            if (b.UserOf(k, a) is { } holder)
            {
                var d = Default(a);
                string to = b.UserOf(d, a) == null ? d.ToString() : "no key";
                log($"The key kept for {a} ({k}) is already {holder}'s; {to} is used.");
                k = b.UserOf(d, a) == null ? d : Key.None;
            }
            b._keys[(int)a] = k;
        }
        return b;
    }

    /// <summary>A key as the player reads it: arrows as arrows, "Ctrl", "Shift", "Space", letters as they are.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.None => "—",
        Key.Left => "←", Key.Right => "→", Key.Up => "↑", Key.Down => "↓",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Escape => "Esc",
        Key.PageUp => "PgUp", Key.PageDown => "PgDn",
        >= Key.Zero and <= Key.Nine => ((int)k - (int)Key.Zero).ToString(CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };
}
