/*
 * Assembles the screen manager's layers and two windows in code, with layout and wiring only; what
 * a button does lives in the window component it calls. AddManagers stacks the containers and
 * hands them to the manager components on the canvas object. Each of the two window builders
 * starts from a shared frame, adds a component to it, points the buttons at that component's
 * methods and returns it with its object inactive. The class keeps no state of its own: whatever
 * must be reached later travels through the returned components and their fields.
 */
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Flow.UI;

/// <summary>
/// Builds the screen manager's parts onto a canvas (the window container, the tips, the input masks,
/// the full-screen fade) and the settings and function windows, in the house style.
/// </summary>
public static class FrameworkScreens
{
    /// <summary>
    /// Adds the screen manager and the window factory to the canvas object, with their containers. Build
    /// the panels and windows before this, so that the made windows, tips, masks and fade lie over them.
    /// </summary>
    public static UIMgr AddManagers(Canvas canvas)
    {
        var root = canvas.Transform;
        // Siblings made later lie over earlier ones, so the order of these calls is the stacking:
        // windows lowest, then tips, then masks, and the fade over them all. Moving a line changes
        // what covers what.
        var windows = Ui.Element(root, "windowContainer").Stretch();
        var tips = TipsView.Create(root);
        tips.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 160);
        var masks = Ui.Element(root, "maskContainer").Stretch();
        var fade = ScreenFade.Create(root);

        var wm = canvas.GameObject.AddComponent(new WindowMgr { windowContainer = windows.Transform });
        _ = wm;
        var mgr = canvas.GameObject.AddComponent(new UIMgr
        {
            tipsContainer = tips,
            maskContainer = masks.Transform,
            cg_FadeInAndFadeOut = fade,
            EscapeRule = GameScreens.Escape,
        });
        // The undo's mask: kept built, shown while an undo runs.
        var regret = Ui.Element(masks.Transform, "mask_RegretBall").Stretch();
        // A clear colour shows nothing, yet as a raycast target the stretched image takes the
        // pointer input meant for whatever lies beneath it. That is also why it starts inactive:
        // left on, it would block the windows and panels from the first frame.
        regret.GameObject.AddComponent(new Image { Color = Color.Clear, RaycastTarget = true });
        regret.GameObject.SetActive(false);
        mgr.mask_RegretBall = regret.GameObject;
        return mgr;
    }

    // ---- the settings window ----

    public static SetWindow BuildSetWindow(Transform root)
    {
        var (rt, cg, body) = WindowFrame(root, "SetWindow", new Vector2(860, 860), "Settings");
        var b = body.Transform;

        // The stage label and the buttons along the bottom hang on the body, not on page_general,
        // so switching that page off does not take them with it.
        var stage = Ui.Text(b, "text_stage", "", 34f, Hex("#FFE27A"));
        Strings.Set(stage, "Stage - {0}", 1);
        stage.FontStyle = FontStyle.Bold;
        stage.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(600, 50), new Vector2(0, -158));

        // The first page behind the tabs: volumes, language and sharing.
        var general = Ui.Element(b, "page_general").Stretch();
        var g = general.Transform;
        // Rows are 100 high and the first three sit 105 apart (110, 5, -100), which leaves a gap
        // of 5; a further row has to keep at least 100 between centres.
        var bgm = VolumeRow(g, "bgm", "Music", IconKind.Play, new Vector2(0, 110), out var textBgm);
        var se = VolumeRow(g, "se", "Sound", IconKind.Star, new Vector2(0, 5), out var textSe);
        var (english, chinese) = LanguageRow(g, new Vector2(0, -100));
        SharingRow.Build(g, new Vector2(0, -190), root);

        // The component is added once the sliders, texts and language buttons exist, because its
        // initializer takes them, and before any listener is attached, because the listeners call
        // its methods. No listener is put on the sliders here; the component receives them as
        // fields.
        var w = rt.GameObject.AddComponent(new SetWindow { cg = cg, slider_bgm = bgm, slider_se = se, text_bgm = textBgm, text_se = textSe, text_stage = stage, btn_english = english, btn_chinese = chinese });
        english.OnClick.AddListener(() => w.OnBtn_Language(Language.English));
        chinese.OnClick.AddListener(() => w.OnBtn_Language(Language.Chinese));
        CloseButton(b).OnClick.AddListener(w.OnBtn_Close);
        var restart = BigButton(b, "btn_restart", "Restart", new Vector2(0.5f, 0), new Vector2(-190, 100), new Vector2(320, 104), Hex("#FFB347"), Hex("#F07B1E"), Hex("#A8500F"), IconKind.Restart);
        restart.OnClick.AddListener(w.OnBtn_Restart);
        var quit = BigButton(b, "btn_quit", "Quit", new Vector2(0.5f, 0), new Vector2(190, 100), new Vector2(320, 104), Hex("#FF7A7F"), Hex("#D0343A"), Hex("#8E1F25"), IconKind.Cross);
        quit.OnClick.AddListener(w.OnBtn_Quit);
        // OK shares the place of the other two: Restart spans -350 to -30, Quit 30 to 350 and OK
        // -160 to 160. It therefore starts inactive, and whoever shows it must hide Restart and
        // Quit. It closes the window just as the corner button does.
        var ok = BigButton(b, "btn_ok", "OK", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(320, 104), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Check);
        ok.OnClick.AddListener(w.OnBtn_Close);
        ok.GameObject.SetActive(false);
        w.btn_restart = restart; w.btn_quit = quit; w.btn_ok = ok;
        // The pages are built after the button fields are filled, so the component passed in is
        // complete. The general page goes in as a ready object, and its tab, looked up in the
        // returned tabs, becomes the window's default focus.
        w.DefaultFocus = SetWindowPages.Build(w, b, general.GameObject).tabs[SetWindowPages.Page.General];
        rt.GameObject.SetActive(false);
        return w;
    }

    // The language row: its label and one button per language, each named in its own language.
    private static (Button english, Button chinese) LanguageRow(Transform parent, Vector2 pos)
    {
        var row = Ui.Image(parent, "row_language", ProceduralSprites.RoundedRect(30), new Color(0.05f, 0.07f, 0.18f, 0.55f));
        row.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 100), pos);
        row.RaycastTarget = false;
        var name = Ui.Text(row.Transform, "text_label", Strings.T("Language"), 34f, Hex("#D8E2FF"), TextAnchor.MiddleLeft);
        name.FontStyle = FontStyle.Bold;
        name.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(220, 60), new Vector2(140, 0), new Vector2(0.5f, 0.5f));
        // The two buttons fill the right of the 760 wide row edge to edge: centred at 70 and 270
        // and 200 wide, they cover -30 to 170 and 170 to 370, with the row ending at 380. A third
        // language needs narrower buttons.
        var english = BigButton(row.Transform, "btn_english", "English", new Vector2(0.5f, 0.5f), new Vector2(70, 4), new Vector2(200, 72), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), null);
        var chinese = BigButton(row.Transform, "btn_chinese", "中文", new Vector2(0.5f, 0.5f), new Vector2(270, 4), new Vector2(200, 72), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), null);
        return (english, chinese);
    }

    // A labelled volume slider with its value at the right.
    private static Slider VolumeRow(Transform parent, string key, string label, IconKind icon, Vector2 pos, out Text value)
    {
        var row = Ui.Image(parent, "row_" + key, ProceduralSprites.RoundedRect(30), new Color(0.05f, 0.07f, 0.18f, 0.55f));
        row.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 100), pos);
        row.RaycastTarget = false;
        // Only the key "bgm" gets the blue badge; any other key gets the yellow one. The key also
        // names the row, slider and value objects, so it should differ between rows.
        var badge = Ui.Image(row.Transform, "img_icon_bg", ProceduralSprites.Circle(96), Hex(key == "bgm" ? "#62C7FF" : "#FFC93C"));
        badge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(55, 0), new Vector2(0.5f, 0.5f));
        badge.Gradient = new UiGradient(Color.White, new Color(0.75f, 0.75f, 0.75f));
        badge.RaycastTarget = false;
        var ic = Ui.Image(badge.Transform, "img_icon", ProceduralSprites.Icon(icon, 64), Color.White);
        ic.RectTransform.SizeDelta = new Vector2(40, 40); ic.RaycastTarget = false;
        var name = Ui.Text(row.Transform, "text_label", Strings.T(label), 34f, Hex("#D8E2FF"), TextAnchor.MiddleLeft);
        name.FontStyle = FontStyle.Bold;
        name.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(160, 60), new Vector2(190, 0), new Vector2(0.5f, 0.5f));

        // The slider stops well short of the value, so the knob at 100 leaves the figures clear.
        var slider = Ui.GradientSlider(row.Transform, "slider_" + key, new Vector2(330, 28), new Vector2(45, 0), 56);
        // The slider runs from 0 to 1 while the figure beside it reads in hundredths, so the
        // starting value 1 matches the starting text "100". Nothing here links the two: the caller
        // gets both and must keep them in step.
        slider.WholeNumbers = false; slider.MinValue = 0f; slider.MaxValue = 1f; slider.Value = 1f;

        value = Ui.Text(row.Transform, "text_" + key, "100", 38f, Color.White, TextAnchor.MiddleRight);
        value.FontStyle = FontStyle.Bold;
        value.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        value.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(110, 60), new Vector2(-75, 0), new Vector2(0.5f, 0.5f));
        return slider;
    }

    // ---- the function window ----

    public static FunctionWindow BuildFunctionWindow(Transform root)
    {
        var (rt, cg, body) = WindowFrame(root, "FunctionWindow", new Vector2(620, 620), "Menu");
        var b = body.Transform;
        // The buttons call this component, so it comes before them. Resume and the corner button
        // share OnBtn_Close and leave the stage as it is, while Restart resets it and Quit clears
        // it before the window hides.
        var w = rt.GameObject.AddComponent(new FunctionWindow { cg = cg });
        CloseButton(b).OnClick.AddListener(w.OnBtn_Close);
        var resume = BigButton(b, "btn_resume", "Resume", new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(420, 104), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Play);
        resume.OnClick.AddListener(w.OnBtn_Close);
        var restart = BigButton(b, "btn_restart", "Restart", new Vector2(0.5f, 0.5f), new Vector2(0, -45), new Vector2(420, 104), Hex("#FFB347"), Hex("#F07B1E"), Hex("#A8500F"), IconKind.Restart);
        restart.OnClick.AddListener(w.OnBtn_Restart);
        var quit = BigButton(b, "btn_quit", "Quit stage", new Vector2(0.5f, 0.5f), new Vector2(0, -180), new Vector2(420, 104), Hex("#FF7A7F"), Hex("#D0343A"), Hex("#8E1F25"), IconKind.Cross);
        quit.OnClick.AddListener(w.OnBtn_Quit);
        rt.GameObject.SetActive(false);
        return w;
    }
}
