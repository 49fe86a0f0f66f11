using Baize.Game.Core.Locale;
using Baize.Game.Player;
using Baize.Game.Core.UI;
using System.Globalization;
using System.Numerics;
using Baize.Engine.Storage;
using Baize.Engine.Interface;
using Baize.Game.Data;
using Baize.Game.Core.Audio;

namespace Baize.Game.Flow.UI;

/// <summary>
/// The settings window: the music and sound volumes (stored for the player and heard at once), the
/// stage on the table, and Close, Quit and Restart. Quit and Restart act only while the player aims.
/// Opened away from the table (on the map) it shows the volumes alone, with an OK button in place of
/// the stage and its Restart and Quit.
/// </summary>
public sealed class SetWindow : WindowBase
{
    public Slider slider_bgm = null!;
    public Slider slider_se = null!;
    public Text? text_bgm;
    public Text? text_se;
    public Text? text_stage;
    /// <summary>The stage's buttons, shown only over the table.</summary>
    public Button? btn_restart, btn_quit;
    /// <summary>Closes the window; shown in place of the stage's buttons away from the table.</summary>
    public Button? btn_ok;
    /// <summary>The language buttons, English and Chinese, each named in its own language.</summary>
    public Button? btn_english, btn_chinese;

    /// <summary>The pages behind the tabs (display, controls, access beside the volumes).</summary>
    public SetWindowPages? pages;

    /// <summary>Whether the game panel is up, so the window speaks of the stage on the table.</summary>
    public static bool OverTable => UIMgr.Instance?.GamePanel is { IsShown: true };

    protected override void Awake()
    {
        base.Awake();
        foreach (var s in new[] { slider_bgm, slider_se })
        {
            s.WholeNumbers = false;
            s.MinValue = 0f;
            s.MaxValue = 1f;
        }
        slider_bgm.OnValueChanged.AddListener(OnSlider_BGM);
        slider_se.OnValueChanged.AddListener(OnSlider_SE);
    }

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        UpdateUI();
        base.Show(isFade, fadeTime, call);
    }

    /// <summary>The sliders take the stored volumes; the labels and the stage follow.</summary>
    public void UpdateUI()
    {
        if (UserDataMgr.IsLoaded)
        {
            slider_bgm.SetValueWithoutNotify(UserDataMgr.UserData.VolumeBGM);
            slider_se.SetValueWithoutNotify(UserDataMgr.UserData.VolumeSE);
        }
        UpdateLabels();
        bool table = OverTable;
        if (text_stage != null)
        {
            text_stage.GameObject.SetActive(table);
            Strings.Set(text_stage, GamePanel.StageFormat, GameCtl.Instance?.Stage?.StageID ?? 0);
        }
        btn_restart?.GameObject.SetActive(table);
        btn_quit?.GameObject.SetActive(table);
        btn_ok?.GameObject.SetActive(!table);
        UpdateLanguageButtons();
        pages?.Refresh();
    }

    /// <summary>Escape while a key is being remapped cancels the remapping and leaves the window open.</summary>
    public override void OnEscape()
    {
        if (pages?.Capturing != null) { pages.CancelCapture(); return; }
        base.OnEscape();
    }

    // The language in use is the lit button; the other is dimmed.
    private void UpdateLanguageButtons()
    {
        var lang = Strings.Current;
        if (btn_english != null) btn_english.Transform.LocalScale = Vector3.One * (lang == Language.English ? 1f : 0.86f);
        if (btn_chinese != null) btn_chinese.Transform.LocalScale = Vector3.One * (lang == Language.Chinese ? 1f : 0.86f);
        SetLit(btn_english, lang == Language.English);
        SetLit(btn_chinese, lang == Language.Chinese);
    }

    private static void SetLit(Button? b, bool lit)
    {
        if (b == null) return;
        var group = b.GameObject.GetComponent<CanvasGroup>() ?? b.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = lit ? 1f : 0.55f;
    }

    /// <summary>Speaks language from now on: every text on the screens changes at once, and the choice is kept.</summary>
    public void OnBtn_Language(Language language)
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        if (language == Strings.Current) return;
        Strings.Switch(language, Scene);
        if (UserDataMgr.Store is { } store)
        {
            try
            {
                LanguageSetting.Save(store, language);
                store.Flush();
            }
            catch (KeyValueStoreException e)
            {
                // The game goes on in the new language; only the next start may open in the old one.
                Log.Warning($"The language could not be kept in {e.FilePath}: {e.Message}");
            }
        }
        UpdateLanguageButtons();
    }

    /// <summary>A volume as the label shows it: × 100, truncated.</summary>
    public static string VolumeLabel(float v) => ((int)(v * 100f)).ToString(CultureInfo.InvariantCulture);

    private void UpdateLabels()
    {
        if (text_bgm != null) text_bgm.Content = VolumeLabel(slider_bgm.Value);
        if (text_se != null) text_se.Content = VolumeLabel(slider_se.Value);
    }

    public void OnSlider_BGM(float v)
    {
        if (UserDataMgr.IsLoaded) UserDataMgr.SetVolumeBGM(v);
        if (AudioMgr.Instance is { } audio) audio.VolumeBGM = v;
        UpdateLabels();
    }

    public void OnSlider_SE(float v)
    {
        if (UserDataMgr.IsLoaded) UserDataMgr.SetVolumeSE(v);
        if (AudioMgr.Instance is { } audio) audio.VolumeSE = v;
        UpdateLabels();
    }

    public void OnBtn_Close()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Hide(true, FadeTime, null);
    }

    /// <summary>Leaves the stage: only while the player aims. (The stage list stands in for the replay window.)</summary>
    public void OnBtn_Quit()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        var game = GameCtl.Instance;
        if (game == null || game.GameState != GameState.Operate)
        {
            UIMgr.Instance?.Tips(UIMgr.InoperableTip);
            return;
        }
        FunctionWindow.QuitStage(this);
    }

    public void OnBtn_Restart()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        var game = GameCtl.Instance;
        if (game == null || game.GameState != GameState.Operate)
        {
            UIMgr.Instance?.Tips(UIMgr.InoperableTip);
            return;
        }
        game.ResetStage(false);
        Hide(true, FadeTime, null);
    }
}
