/*
 * Checks the table of texts and the ways a language is chosen and switched. The first tests work
 * on the rows and on the choice itself, from the environment or a saved setting, with a
 * dictionary, a function or a store in memory standing in for the system. The later ones build
 * labels or the whole main screen, call Strings.Switch or press the settings buttons, and read the
 * labels again. The rules on the rows support the switching: a label made from plain text is found
 * again by its text, so that text must lead to one translation.
 */
using System.Text.RegularExpressions;
using Baize.Engine.Interface;
using Baize.Game.Core.Locale;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Game.Player;
using Baize.Game.Flow.UI;

namespace Baize.Game.Tests.Locale;

public sealed class StringTableTests
{
    private static readonly Regex Tags = new("<[^>]*>", RegexOptions.Compiled);
    /// <summary>
    /// Two letters at least, so a lone letter in a Chinese text does not count as English.
    /// </summary>
    private static readonly Regex LatinWord = new("[A-Za-z]{2,}", RegexOptions.Compiled);
    private static readonly Regex Han = new(@"\p{IsCJKUnifiedIdeographs}", RegexOptions.Compiled);

    // What the player reads: without the markup, and without the names of keys, which stay as the keyboard prints them.
    private static string Visible(string text) => KeyNames.Replace(Tags.Replace(text, ""), "");

    /// <summary>
    /// Whole words in this exact case: "Shift" is removed, "Shifted" stays and still counts as
    /// English.
    /// </summary>
    private static readonly Regex KeyNames = new(@"\b(Shift|Ctrl|Enter|Esc)\b", RegexOptions.Compiled);

    [Fact]
    public void Every_row_has_both_languages_with_the_same_arguments_and_each_text_names_one_key()
    {
        foreach (var row in StringTable.Rows)
        {
            Assert.False(string.IsNullOrWhiteSpace(row.En), row.Key);
            Assert.False(string.IsNullOrWhiteSpace(row.Zh), row.Key);
            // The key carries the placeholders too and serves as the reference. A translation may
            // reorder or repeat them, but not drop or add one.
            Assert.Equal(Arguments(row.Key), Arguments(row.En));
            Assert.Equal(Arguments(row.Key), Arguments(row.Zh));
            // No English text ends up in the Chinese column (names such as "BAIZE" aside).
            if (row.Key != "English" && LatinWord.IsMatch(row.En)) Assert.Matches(Han, row.Zh);
        }
        // A label made with a plain text is redrawn by its text: no two texts without arguments may
        // read the same in one language and differ in the other.
        foreach (var lang in new[] { Language.English, Language.Chinese })
        {
            // Groups the rows by what is shown in one language and keeps the groups with more than
            // one pair of texts. Two rows both reading "Open" in English with different Chinese
            // texts would be reported; two keys with the same pair pass. Keys with a placeholder
            // are left out, as their labels are not found by their text.
            var shown = StringTable.Rows.Where(r => !r.Key.Contains('{'))
                .GroupBy(r => lang == Language.Chinese ? r.Zh : r.En)
                .Where(g => g.Select(r => (r.En, r.Zh)).Distinct().Count() > 1)
                .Select(g => g.Key).ToList();
            Assert.Empty(shown);
        }
    }

    /// <summary>
    /// The distinct placeholders in a fixed order, so texts compare by which ones they use: "{1} of
    /// {0}, {1}" gives {0} and {1}.
    /// </summary>
    private static string[] Arguments(string text) =>
        Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).Distinct().OrderBy(s => s, StringComparer.Ordinal).ToArray();

    [Theory]
    [InlineData(null, null, null, Language.English)]
    [InlineData(null, null, "zh_CN.UTF-8", Language.Chinese)]
    [InlineData(null, null, "en_GB.UTF-8", Language.English)]
    [InlineData("C", null, "zh_CN.UTF-8", Language.English)]   // LC_ALL wins over LANG
    [InlineData("zh_TW.UTF-8", null, "en_US", Language.Chinese)]
    [InlineData(null, "zh_CN", "en_US", Language.Chinese)]     // LC_MESSAGES before LANG
    [InlineData("", "", "de_DE", Language.English)]             // empty is unset; other languages speak English
    public void The_system_language_comes_from_LC_ALL_then_LC_MESSAGES_then_LANG(string? all, string? messages, string? lang, Language expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The lookup is handed in, so the machine's own locale plays no part. The first variable
        // that is set decides, even when it is not Chinese: "C" gives English without a look at
        // LANG.
        Assert.Equal(expected, Strings.FromEnvironment(n => env[n]));
    }

    [Fact]
    public void A_kept_language_wins_over_the_system_and_a_damaged_one_is_ignored()
    {
        using var game = new TestGame();
        var store = new MemoryKeyValueStore();
        // An environment with LANG alone set, to Chinese. As English is also the last resort, a
        // Chinese result proves that the system was asked.
        Func<string, string?> chinese = n => n == "LANG" ? "zh_CN.UTF-8" : null;
        Assert.Equal(Language.Chinese, LanguageSetting.Load(store, chinese));
        LanguageSetting.Save(store, Language.English);
        Assert.Equal(Language.English, LanguageSetting.Load(store, chinese));
        // A word that names no language counts as no choice: the result goes back to the system's
        // Chinese, not to the English saved before.
        store.Set(LanguageSetting.Key, "klingon");
        Assert.Equal(Language.Chinese, LanguageSetting.Load(store, chinese));
        // With neither a store nor any variable set, English remains.
        Assert.Equal(Language.English, LanguageSetting.Load(null, _ => null));
    }

    [Fact]
    public void Formatted_labels_follow_a_switch_and_names_from_the_tables_are_put_in_the_language()
    {
        using var game = new TestGame();
        var scene = new Baize.Engine.Scene.SceneGraph("Labels");
        var canvas = scene.CreateObject("Canvas");
        var stage = Ui.Text(canvas.Transform, "stage", "");
        var city = Ui.Text(canvas.Transform, "city", "");
        // This label gets only the finished text and no key, so the switch has to recognise it by
        // its content, in both directions. The two labels below are registered with a key and
        // arguments.
        var plain = Ui.Text(canvas.Transform, "plain", Strings.T("Restart"));
        Strings.Set(stage, "Stage - {0}", 7);
        // The argument is itself looked up: "London" turns into its Chinese name, while the number
        // stays.
        Strings.Set(city, "{0} - {1}", "London", 3);

        Strings.Switch(Language.Chinese, scene);
        Assert.Equal("关卡 - 7", stage.Content);
        Assert.Equal("伦敦 - 3", city.Content);
        Assert.Equal("重新开始", plain.Content);
        Assert.Equal("不能悔球", Strings.T("Can't regret the ball"));

        Strings.Switch(Language.English, scene);
        Assert.Equal("Stage - 7", stage.Content);
        Assert.Equal("London - 3", city.Content);
        Assert.Equal("Restart", plain.Content);
        // A key the table lacks is shown as it is.
        Assert.Equal("no such text", Strings.T("no such text"));
        scene.Dispose();
    }

    [Fact]
    public void The_settings_switch_the_language_at_once_and_keep_the_choice()
    {
        using var screen = new MainScreenSandbox("LanguageButtons");
        UserDataMgr.PlayerData.GuideStepSet.Add(GuideStep.FirstIntoStage);
        screen.Host.Step(20);
        var settings = Baize.Game.Core.UI.UIMgr.Instance!.SetWindow!;
        settings.Show(false, 0f, null);
        screen.Host.Step(2);
        // The title is read without stepping the host after either click, so the handler itself
        // must redraw the labels and store the choice.
        settings.btn_chinese!.OnClick.Invoke();
        Assert.Equal(Language.Chinese, Strings.Current);
        Assert.Equal("zh", UserDataMgr.Store!.Get(LanguageSetting.Key));
        // The same Text object is read again after the second click, so the labels must be changed
        // in place and not rebuilt.
        var title = settings.GameObject.GetComponentsInChildren<Text>(true).First(t => t.GameObject.Name == "text_title");
        Assert.Equal("设置", title.Content);
        settings.btn_english!.OnClick.Invoke();
        Assert.Equal("Settings", title.Content);
        Assert.Equal("en", UserDataMgr.Store!.Get(LanguageSetting.Key));
    }

    [Fact]
    public void The_whole_main_screen_speaks_one_language_at_a_time()
    {
        using var screen = new MainScreenSandbox("Languages");
        UserDataMgr.PlayerData.NormalStageProgress = 3;
        screen.Host.Step(20);
        var scene = screen.Host.Scene;

        Strings.Switch(Language.Chinese, scene);
        screen.Host.Step(2);
        // Inactive objects are searched as well, because a hidden window left in the old language
        // would show it once opened. The button that names its own language is exempt, here and in
        // the Chinese search below. The texts found become the failure message.
        var english = scene.FindComponents<Text>(includeInactive: true)
            .Select(t => Visible(t.Content))
            .Where(c => LatinWord.IsMatch(c) && c != "English" && !c.Contains("BAIZE"))
            .Distinct().ToList();
        Assert.True(english.Count == 0, string.Join("\n", english));

        Strings.Switch(Language.English, scene);
        screen.Host.Step(2);
        var chinese = scene.FindComponents<Text>(includeInactive: true)
            .Select(t => Visible(t.Content))
            .Where(c => Han.IsMatch(c) && c != "中文")
            .Distinct().ToList();
        Assert.True(chinese.Count == 0, string.Join("\n", chinese));
    }
}
