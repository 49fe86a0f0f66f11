using System.Globalization;
using System.Runtime.CompilerServices;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;

namespace Baize.Game.Core.Locale;

/// <summary>The languages the game speaks.</summary>
public enum Language { English, Chinese }

/// <summary>
/// Every text the player reads, in one place: <see cref="StringTable.Rows"/> holds a key (the game's own
/// wording, as the rules name it) and its English and Chinese texts. <see cref="T"/> and <see cref="F"/>
/// give the text in the language of the current game; <see cref="Set"/> also remembers which key a label
/// shows, so that <see cref="Switch"/> can redraw it in the other language at once. A label that was
/// made with a plain <see cref="T"/> is found again by its text.
/// </summary>
public static class Strings
{
    private sealed class LanguageState
    {
        public Language Language = Language.English;
        public readonly ConditionalWeakTable<Text, Label> Labels = new();
        public readonly HashSet<string> MissingLogged = new(StringComparer.Ordinal);
        public event Action? Changed;
        public void RaiseChanged() => Changed?.Invoke();
    }

    private sealed record Label(string Key, object?[] Args);

    private static LanguageState State => EngineContext.Current.State<LanguageState>();

    /// <summary>The language of the current game (English until start-up picks one).</summary>
    public static Language Current => EngineContext.CurrentOrNull?.State<LanguageState>().Language ?? Language.English;

    /// <summary>Raised after <see cref="Switch"/> changed the language, for screens that compose texts of their own.</summary>
    public static event Action? Changed
    {
        add => State.Changed += value;
        remove => State.Changed -= value;
    }

    /// <summary>Sets the language without touching any label (start-up, before the screens are built).</summary>
    public static void Use(Language language) => State.Language = language;

    /// <summary>The text of key in the current language; a key the table lacks is shown as it is, and logged once.</summary>
    public static string T(string key) => In(Current, key);

    /// <summary>The text of content in the current language when it is a key of the table, else content itself.</summary>
    public static string Known(string content) => StringTable.ByKey.ContainsKey(content) ? T(content) : content;

    /// <summary>The text of key in language.</summary>
    public static string In(Language language, string key)
    {
        if (StringTable.ByKey.TryGetValue(key, out var row)) return language == Language.Chinese ? row.Zh : row.En;
        var state = EngineContext.CurrentOrNull?.State<LanguageState>();
        if (state != null && state.MissingLogged.Add(key)) Log.Warning($"The string table has no text \"{key}\"; it is shown as it is.");
        return key;
    }

    /// <summary>The text of key in the current language with the arguments put in (numbers in the invariant culture).</summary>
    public static string F(string key, params object?[] args) => Format(Current, key, args);

    private static string Format(Language language, string key, object?[] args) =>
        args.Length == 0 ? In(language, key) : string.Format(CultureInfo.InvariantCulture, In(language, key), Localised(language, args));

    // A name from the tables (a country, a city) passed as an argument is shown in the language too.
    private static object?[] Localised(Language language, object?[] args)
    {
        var copy = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
            copy[i] = args[i] is string s && StringTable.ByKey.ContainsKey(s) ? In(language, s) : args[i];
        return copy;
    }

    /// <summary>Puts key's text (with its arguments) on the label and remembers it for a language switch.</summary>
    public static void Set(Text? label, string key, params object?[] args)
    {
        if (label == null) return;
        label.Content = Format(Current, key, args);
        var labels = State.Labels;
        labels.Remove(label);
        labels.Add(label, new Label(key, args));
    }

    /// <summary>Puts a text that no key gives (a number, a name the table lacks) on the label, forgetting any key it showed.</summary>
    public static void SetPlain(Text? label, string content)
    {
        if (label == null) return;
        label.Content = content;
        State.Labels.Remove(label);
    }

    /// <summary>
    /// Changes the language and redraws every label of the scene (shown or hidden) that shows a text of
    /// the table: those put with <see cref="Set"/> by their key, the others by their text.
    /// </summary>
    public static void Switch(Language language, SceneGraph? scene)
    {
        var state = State;
        var old = state.Language;
        state.Language = language;
        if (scene != null && old != language)
        {
            var byText = StringTable.ByText(old);
            foreach (var text in scene.FindComponents<Text>(includeInactive: true))
            {
                if (state.Labels.TryGetValue(text, out var label))
                    text.Content = Format(language, label.Key, label.Args);
                else if (byText.TryGetValue(text.Content, out var key))
                    text.Content = In(language, key);
            }
        }
        if (old != language) state.RaiseChanged();
    }

    /// <summary>
    /// The language the system asks for: the first of LC_ALL, LC_MESSAGES and LANG that is set; Chinese
    /// when it names Chinese ("zh_CN.UTF-8", "zh_TW", "zh"), English otherwise.
    /// </summary>
    public static Language FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = variable(name);
            if (string.IsNullOrEmpty(value)) continue;
            return value.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? Language.Chinese : Language.English;
        }
        return Language.English;
    }

    /// <summary>The code a language is stored under.</summary>
    public static string Code(Language language) => language == Language.Chinese ? "zh" : "en";

    /// <summary>The language stored under code, or null for anything else.</summary>
    public static Language? FromCode(string? code) => code switch
    {
        "en" => Language.English,
        "zh" => Language.Chinese,
        _ => null,
    };
}

/// <summary>
/// The player's chosen language, kept in the settings store under <see cref="Key"/>. Without a choice
/// the game follows the system's language.
/// </summary>
public static class LanguageSetting
{
    public const string Key = "Language";

    /// <summary>The kept language, else the system's; a damaged value is logged and ignored.</summary>
    public static Language Load(IKeyValueStore? store, Func<string, string?> environment)
    {
        var code = store?.Get(Key);
        if (code != null)
        {
            if (Strings.FromCode(code) is { } kept) return kept;
            Log.Warning($"The language kept under \"{Key}\" is \"{code}\", neither \"en\" nor \"zh\"; the system's language is used.");
        }
        return Strings.FromEnvironment(environment);
    }

    public static void Save(IKeyValueStore store, Language language)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Set(Key, Strings.Code(language));
    }
}
