/*
 * Creates the end-of-stage interface in code, on a canvas that must already exist, and animates
 * the prize chest. The build methods make elements, hand references to them to the components
 * through fields, and connect button clicks to those components' methods. One ReportWindow object
 * is filled in piece by piece along the way, so a step that reads one of its fields has to follow
 * the step that sets it. Once built, the screens react to named integer parameters raised by
 * OutcomeAnimator: handlers attached here restyle the window, and ChestView turns the chest's
 * "state" into tweens.
 */
using Baize.Game.Core.Locale;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.UI;
using Baize.Game.Core.UI;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Flow.Outcome;

/// <summary>What <see cref="OutcomeScreenBuilder.Install"/> built.</summary>
public sealed class OutcomeScreens
{
    /// <summary>
    /// The fields marked null! are assigned by Install before it returns the object, so a caller
    /// that gets a non-null result may use them without a check.
    /// </summary>
    public ReportWindow ReportWindow = null!;
    /// <summary>
    /// Stays null, like ComboRewardCtl, when Install finds no game panel to build on; callers have
    /// to test both.
    /// </summary>
    public GP_Combo? GpCombo;
    public ComboRewardCtl? ComboRewardCtl;
    public SpecialEffectsDisplayer Displayer = null!;
    public MissManager MissManager = null!;
    public Transform TipsRoot = null!;
}

/// <summary>
/// Builds the stage outcome onto the game's canvas "Canvas": the combo counter and the combo reward
/// bar on the game panel, the layer of screen effects, the results window with its chest and cue
/// button, and, on the game controller's object, the special-effects display and the miss presenter.
/// Registers the "Prefabs/UIeffect/…" templates.
/// </summary>
public static class OutcomeScreenBuilder
{
    /// <summary>
    /// Returns null when the scene has no "Canvas" object with a Canvas component. The flow may be
    /// null and is passed on to the results window as it is. Sibling order decides what covers
    /// what, so the order of the build steps matters as much as their content.
    /// </summary>
    public static OutcomeScreens? Install(SceneGraph scene, GameCtl game, StageFlow? flow)
    {
        var canvas = scene.FindByName("Canvas")?.GetComponent<Canvas>();
        // Leaves before anything is registered or built, so a failed call changes nothing in the
        // scene.
        if (canvas == null) return null;
        UiEffects.Register(scene.Templates);
        var root = canvas.Transform;
        var s = new OutcomeScreens();

        // The UI manager's panel is preferred; the search by name serves scenes where no manager
        // exists or it holds no panel. With neither, the combo parts are skipped and the results
        // window is still built.
        var panel = UIMgr.Instance?.GamePanel ?? scene.FindByName("GamePanel")?.GetComponent<GamePanel>();
        if (panel != null)
        {
            var p = panel.cg_3DHideFrame?.Transform ?? panel.Transform;
            s.GpCombo = BuildCombo(panel.Transform);
            s.ComboRewardCtl = BuildComboBar(panel.Transform, p);
            // The table is framed below the combo counter and its reward bar.
            panel.tableFraming?.top.Add(s.GpCombo.GameObject.GetComponent<RectTransform>()!);
            panel.tableFraming?.top.Add(s.ComboRewardCtl.GameObject.GetComponent<RectTransform>()!);
        }

        // Built before tipsRoot so that it becomes the earlier sibling and is drawn beneath the
        // effects. Swapping the two steps would hide the effects behind the window.
        s.ReportWindow = BuildReportWindow(root);
        // The effects play over the results window too (the all-combo celebration opens it).
        var tips = Ui.Element(root, "tipsRoot").Stretch();
        s.TipsRoot = tips.Transform;
        s.ReportWindow.stageFlow = flow;
        // Publishes the window to code that reaches it through the manager. Without a manager, the
        // returned object is the way to get at it.
        if (UIMgr.Instance != null) UIMgr.Instance.ReportWindow = s.ReportWindow;

        // A displayer already on the controller's object is reused, and so is the miss presenter
        // below. The canvas elements have no such check: each call builds a new set.
        s.Displayer = game.GetComponent<SpecialEffectsDisplayer>() ?? game.GameObject.AddComponent<SpecialEffectsDisplayer>();
        s.Displayer.tipsRoot = s.TipsRoot;
        // Null when there was no game panel, since the counter is then not built.
        s.Displayer.gpCombo = s.GpCombo;
        if (panel != null)
        {
            // The names are alternative spellings of one button. If none matches, the field is set
            // to null.
            s.Displayer.regretUI = FindButton(panel.Transform, "btn_regretBall", "btn_RegretBall", "regretBallBtn");
            s.Displayer.freeBallUI = FindButton(panel.Transform, "btn_freeBall", "btn_FreeBall", "freeBallBtn");
        }
        s.MissManager = game.GetComponent<MissManager>() ?? game.GameObject.AddComponent<MissManager>();

        // Tips and the fade stay above the effects and the results.
        UIMgr.Instance?.tipsContainer?.Transform.SetAsLastSibling();
        return s;
    }

    /// <summary>
    /// Searches depth first, testing the object itself before its children, and returns the first
    /// hit in hierarchy order; the order of the names has no influence. An object with a matching
    /// name but no Button does not end the search: its children and then its siblings are still
    /// visited. Names are compared with case, hence the spelling variants at the call sites.
    /// </summary>
    private static Button? FindButton(Transform t, params string[] names)
    {
        if (Array.IndexOf(names, t.GameObject.Name) >= 0 && t.GameObject.GetComponent<Button>() is { } b) return b;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindButton(t.GetChild(i), names) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Makes bold text whose outline and shadow grow with the font size. The outline is 7% of the
    /// size but at least 3, so size 76 gets 5.32, while size 28 would get 1.96 and is raised to 3.
    /// The shadow drops by 6% of the size, 4.56 at size 76.
    /// </summary>
    private static Text Digits(Transform parent, string name, string content, float size, Color fill, Color edge)
    {
        var t = Ui.Text(parent, name, content, size, fill);
        t.FontStyle = FontStyle.Bold;
        t.Outline = new TextOutline(edge, MathF.Max(3f, size * 0.07f));
        t.Shadow = new TextShadow(new Color(0, 0, 0, 0.55f), new Vector2(0, -size * 0.06f));
        return t;
    }

    // ---- the game panel's combo counter and reward bar ----

    private static GP_Combo BuildCombo(Transform panel)
    {
        // Hangs 20 below the panel's top edge and is 150 high, so it ends at 170. The reward bar
        // is placed at 172, just under it; changing either height or offset means moving the
        // other.
        var rt = Ui.Element(panel, "gp_combo").Place(new Vector2(0.5f, 1), new Vector2(260, 150), new Vector2(0, -20), new Vector2(0.5f, 1));
        var bgImg = Ui.Image(rt.Transform, "comboBG", OutcomeSprites.Burst(), Hex("#FFD255"));
        bgImg.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(0, -10));
        // Decorations are taken out of raycasting so that they do not swallow taps meant for what
        // lies beneath them.
        bgImg.RaycastTarget = false;
        // The burst starts fully transparent. It gets a CanvasGroup so that the counter can fade
        // it through one alpha value, apart from the number and the plate.
        var bg = bgImg.GameObject.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false });
        var img = Ui.Image(rt.Transform, "img_combo", ProceduralSprites.RoundedRect(30, 3, new Color(1, 1, 1, 0.25f)), new Color(0.05f, 0.07f, 0.18f, 0.82f));
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(230, 120), new Vector2(0, -6));
        img.RaycastTarget = false;
        var number = Digits(rt.Transform, "imgText", "0", 76f, Hex("#FFF3B0"), Hex("#A34A00"));
        number.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 90), new Vector2(0, 8));
        var label = Ui.Text(rt.Transform, "text_label", Strings.T("COMBO"), 24f, Hex("#C9D4FF"));
        label.FontStyle = FontStyle.Bold;
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 30), new Vector2(0, -44));
        // GP_Combo takes two texts. The number the player sees is imgText; this one is clear, of
        // size 1 and inactive, so what is written to it does not show.
        var small = Ui.Text(rt.Transform, "text_combo", "x0", 1f, Color.Clear);
        small.GameObject.SetActive(false);
        return rt.GameObject.AddComponent(new GP_Combo { text_combo = small, imgText = number, img_combo = img, comboBG = bg });
    }

    private static ComboRewardCtl BuildComboBar(Transform panel, Transform hideFrame)
    {
        _ = hideFrame;
        // The 520 width is shared by the track, 360 from the left, and the gold plate, 150 from
        // the right, which leaves a gap of 10 between them.
        var rt = Ui.Element(panel, "comboRewardCtl").Place(new Vector2(0.5f, 1), new Vector2(520, 56), new Vector2(0, -172), new Vector2(0.5f, 1));
        var track = Ui.Image(rt.Transform, "track", ProceduralSprites.RoundedRect(24, 3, Hex("#6F8EF0")), Hex("#0C1130"));
        track.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(360, 40), new Vector2(0, 0), new Vector2(0, 0.5f));
        track.RaycastTarget = false;
        var fill = Ui.Image(track.Transform, "img_fill", ProceduralSprites.RoundedRect(18), Color.White, ImageType.Filled);
        // The fill grows from left to right with FillAmount, from 0 for empty to 1 for full, so
        // progress is shown without resizing the rectangle.
        fill.Type = ImageType.Filled; fill.FillMethod = FillMethod.Horizontal; fill.FillOrigin = FillOrigin.Left; fill.FillAmount = 0f;
        // On a stretched rectangle SizeDelta is added to the parent's size: -10 leaves a margin of
        // 5 on each side, and the fill measures 350 by 30 inside the 360 by 40 track.
        fill.RectTransform.Stretch(); fill.RectTransform.SizeDelta = new Vector2(-10, -10);
        fill.Gradient = new UiGradient(Hex("#FFE066"), Hex("#FF9A1F"));
        fill.RaycastTarget = false;
        var goldBg = Ui.Image(rt.Transform, "gold", ProceduralSprites.RoundedRect(24), new Color(0.05f, 0.07f, 0.18f, 0.82f));
        goldBg.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(150, 48), new Vector2(0, 0), new Vector2(1, 0.5f));
        goldBg.RaycastTarget = false;
        var coin = Ui.Image(goldBg.Transform, "img_coin", ProceduralSprites.Icon(IconKind.Coin, 64), Hex("#FFC93C"));
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(26, 0), new Vector2(0.5f, 0.5f));
        coin.RaycastTarget = false;
        var gold = Ui.Text(goldBg.Transform, "text_gold", "+100", 30f, Hex("#FFE066"));
        gold.FontStyle = FontStyle.Bold;
        // Makes room for the coin. The text is 150 - 50 = 100 wide and shifted 22 to the right, so
        // it starts at 47, while the coin, 40 wide and centred at 26, ends at 46.
        gold.RectTransform.Stretch(); gold.RectTransform.SizeDelta = new Vector2(-50, 0); gold.RectTransform.AnchoredPosition = new Vector2(22, 0);
        gold.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -2));
        // The flight positions are the live rectangles of the track and the coin, so flying gold
        // leaves from the bar and lands on the plate's coin.
        return rt.GameObject.AddComponent(new ComboRewardCtl
        {
            img_fill = fill, text_gold = gold, goldFlyStartPos = track.RectTransform, goldFlyEndPos = coin.RectTransform,
        });
    }

    // ---- the results window ----

    private static readonly Color Gold = Hex("#FFD255");

    /// <summary>
    /// Builds the whole window under the given root and returns it inactive. Three steps depend on
    /// order: the cue button and the chest mask must be stored in the window before BuildChest
    /// reads them, and the mask's click can be connected only after BuildChest has set chestClick.
    /// </summary>
    private static ReportWindow BuildReportWindow(Transform root)
    {
        var rt = Ui.Element(root, "ReportWindow").Stretch();
        var cg = rt.GameObject.AddComponent<CanvasGroup>();
        // A dark sheet over the full screen. Unlike the decorations, it is not taken out of
        // raycasting.
        rt.GameObject.AddComponent(new Image { Color = new Color(0.02f, 0.03f, 0.08f, 0.7f) });
        // Attached before the contents exist, because the button listeners below bind to its
        // methods and the pieces are stored in its fields as they are made.
        var w = rt.GameObject.AddComponent(new ReportWindow { cg = cg });
        var r = rt.Transform;

        // The main body, a little left of centre; the chest column sits to its right.
        var holder = Ui.Element(r, "body").Place(new Vector2(0.5f, 0.5f), new Vector2(980, 800), new Vector2(-150, -30));
        var body = WindowBody(holder.Transform, new Vector2(980, 800), "Stage");
        w.go_body = holder.GameObject;
        var b = body.Transform;
        // Takes the first Text under the body, which is the title because nothing but WindowBody's
        // own content exists yet. It has to run before the pennant and the other texts are added.
        w.text_cityName = body.GameObject.GetComponentInChildren<Text>()!;
        Strings.Set(w.text_cityName, ReportWindow.StageTitleFormat, 1);
        // Moves the title right to keep it off the pennant, which covers 30 to 230 from the body's
        // left edge.
        w.text_cityName.RectTransform.AnchoredPosition = new Vector2(40, 0);

        // The country's pennant at the header's left.
        var flag = Ui.Image(b, "flag", ProceduralSprites.RoundedRect(18, 3, new Color(1, 1, 1, 0.6f)), Hex("#E5484D"));
        flag.RectTransform.Place(new Vector2(0, 1), new Vector2(200, 64), new Vector2(130, -68), new Vector2(0.5f, 0.5f));
        flag.RaycastTarget = false;
        w.flag = flag;
        var country = Ui.Text(flag.Transform, "text_countryName", "", 28f);
        country.FontStyle = FontStyle.Bold;
        country.RectTransform.Stretch();
        country.Shadow = new TextShadow(new Color(0, 0, 0, 0.5f), new Vector2(0, -2));
        w.text_countryName = country;

        // Headline: all combo with its cup, or a plain clear with three stars.
        var allCombo = Ui.Element(holder.Transform, "go_AllCombo").Place(new Vector2(0.5f, 1), new Vector2(900, 200), new Vector2(0, 90));
        var ac = Digits(allCombo.Transform, "text", Strings.T("ALL COMBO!"), 92f, Hex("#FFF3B0"), Hex("#A33A00"));
        ac.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 120), new Vector2(0, 30));
        w.go_AllCombo = allCombo.GameObject;
        // Occupies the same rectangle as the all-combo headline. Both are left active here, so
        // whoever shows the window has to switch one of them off.
        var normal = Ui.Element(holder.Transform, "go_Normal").Place(new Vector2(0.5f, 1), new Vector2(900, 200), new Vector2(0, 90));
        var nc = Digits(normal.Transform, "text", Strings.T("STAGE CLEAR!"), 88f, Color.White, Hex("#1E3A8A"));
        nc.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 120), new Vector2(0, 30));
        w.go_Normal = normal.GameObject;

        // The cup stands level with the max-combo plate, clear of the gold lines below.
        var cupGo = Ui.Element(b, "cup_AllCombo").Place(new Vector2(0.5f, 1), new Vector2(170, 170), new Vector2(190, -232), new Vector2(0.5f, 0.5f));
        var cupGlow = Ui.Image(cupGo.Transform, "glow", OutcomeSprites.Burst(), Gold);
        cupGlow.RectTransform.SizeDelta = new Vector2(290, 290); cupGlow.RaycastTarget = false;
        var cup = Ui.Image(cupGo.Transform, "img_cup", OutcomeSprites.Cup(), OutcomeSprites.CupMetal(3));
        cup.RectTransform.Stretch(); cup.RaycastTarget = false;
        // Turns the glow alone; the cup is a separate child and stays upright.
        cupGo.GameObject.AddComponent(new UiEffect { kind = UiEffectKind.Spin, spin = cupGlow.Transform });
        w.cup_AllCombo = cupGo.GameObject;
        w.allComboAnimator = cupGo.GameObject.AddComponent<OutcomeAnimator>();
        // The value of "combo" picks the cup's metal rather than giving a combo count: 3 tints it
        // gold, and a value above 5 gets CupMetal's fallback colour. Zero and negative values are
        // ignored, so resetting the parameter neither recolours the cup nor makes it pop.
        w.allComboAnimator.Changed += (name, v) =>
        {
            if (name != "combo" || v <= 0) return;
            cup.Color = OutcomeSprites.CupMetal(v);
            ShowHide.Pop(cupGo.Transform, 0.5f, 0.2f);
        };
        w.animatorReportWindow = rt.GameObject.AddComponent<OutcomeAnimator>();
        // A second handler on this event, further down, places the max-combo plate. Both filter on
        // the name, so other parameters pass without effect.
        w.animatorReportWindow.Changed += (name, v) =>
        {
            if (name != "AllCombo") return;
            // The window's header turns gold for an all-combo win.
            var header = body.GameObject.Transform.GetChild(0).GameObject.GetComponent<Image>();
            // Relies on WindowBody making the header the body's first child. If that child has no
            // Image, the recolouring is skipped and the pop still plays. A value other than 1
            // restores the blue gradient, so the window can be used again after an all-combo win.
            if (header != null) header.Gradient = v == 1 ? new UiGradient(Hex("#FFC93C"), Hex("#E07B12")) : new UiGradient(Hex("#5A7BE6"), Hex("#3A52A8"));
            ShowHide.Pop(holder.Transform, 0.35f, 0.85f);
        };

        // Max combo.
        var max = Ui.Image(b, "go_bottom_max", ProceduralSprites.RoundedRect(30), new Color(0.05f, 0.07f, 0.18f, 0.6f));
        max.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(420, 96), new Vector2(-220, -232), new Vector2(0.5f, 0.5f));
        max.RaycastTarget = false;
        w.go_bottom_max = max.GameObject;
        w.text_combo = Ui.Text(max.Transform, "text_combo", Strings.T("Max combo"), 30f, Hex("#C9D4FF"));
        w.text_combo.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(200, 60), new Vector2(120, 0), new Vector2(0.5f, 0.5f));
        w.imgText_Combo = Digits(max.Transform, "imgText_Combo", "x0", 64f, Hex("#FFF3B0"), Hex("#A34A00"));
        w.imgText_Combo.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(180, 90), new Vector2(-100, 4), new Vector2(0.5f, 0.5f));
        // The max-combo plate sits left of the cup; with a plain clear it takes the middle.
        w.animatorReportWindow.Changed += (name, v) =>
        {
            // At -220 the plate, 420 wide, covers -430 to -10 and leaves the right side to the
            // cup; at 0 it is centred. The height stays at -232 in both cases.
            if (name == "AllCombo") max.RectTransform.AnchoredPosition = new Vector2(v == 1 ? -220 : 0, -232);
        };

        // The three gold lines.
        string[] labels = { "Stage reward", "Pocket gold", "Total" };
        var lines = new GameObject[3];
        var values = new Text[3];
        // Each line sits 90 below the previous one, at -372, -462 and -552, and is 80 high, which
        // leaves gaps of 10. The last line is the total and gets the border, the warmer colours
        // and the larger digits.
        for (int i = 0; i < 3; i++)
        {
            bool total = i == 2;
            var line = Ui.Image(b, "goldLine" + i, ProceduralSprites.RoundedRect(30, total ? 3 : 0, Gold), total ? new Color(0.30f, 0.20f, 0.02f, 0.75f) : new Color(0.05f, 0.07f, 0.18f, 0.6f));
            line.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(820, 80), new Vector2(0, -372 - i * 90), new Vector2(0.5f, 0.5f));
            line.RaycastTarget = false;
            var coin = Ui.Image(line.Transform, "img_coin", ProceduralSprites.Icon(IconKind.Coin, 64), Hex("#FFC93C"));
            coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(50, 50), new Vector2(50, 0), new Vector2(0.5f, 0.5f));
            coin.RaycastTarget = false;
            var label = Ui.Text(line.Transform, "text_label", Strings.T(labels[i]), 34f, total ? Gold : Hex("#D8E2FF"), TextAnchor.MiddleLeft);
            label.FontStyle = total ? FontStyle.Bold : default;
            // The label starts at 90, past the coin that ends at 75. The value is anchored to the
            // right and ends 30 before the line's edge, so longer amounts grow to the left.
            label.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(400, 60), new Vector2(290, 0), new Vector2(0.5f, 0.5f));
            var value = Digits(line.Transform, "text_value", "+0", total ? 52f : 44f, total ? Hex("#FFE066") : Color.White, Hex("#3A2500"));
            value.Alignment = TextAnchor.MiddleRight;
            value.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(320, 70), new Vector2(-190, 2), new Vector2(0.5f, 0.5f));
            lines[i] = line.GameObject;
            values[i] = value;
        }
        w.goldLines = lines;
        // The indexes follow the order of the labels array. Reordering the labels without changing
        // this line would put amounts beside the wrong captions.
        w.text_gold = values[0]; w.text_bag_gold = values[1]; w.text_total_gold = values[2];

        // The all-combo strip.
        var strip = Ui.Image(b, "go_bottom_allCombo", ProceduralSprites.RoundedRect(24), Color.White);
        strip.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(820, 52), new Vector2(0, 186), new Vector2(0.5f, 0.5f));
        strip.Gradient = new UiGradient(Hex("#FF9A1F"), Hex("#E0561E"));
        strip.RaycastTarget = false;
        w.go_bottom_allCombo = strip.GameObject;
        w.text_bottom_allCombo = Ui.Text(strip.Transform, "text", "", 28f);
        w.text_bottom_allCombo.FontStyle = FontStyle.Bold;
        w.text_bottom_allCombo.RectTransform.Stretch();
        w.text_bottom_allCombo.Shadow = new TextShadow(new Color(0, 0, 0, 0.4f), new Vector2(0, -2));

        // Buttons.
        var ret = BigButton(b, "btn_return", "Return", new Vector2(0.5f, 0), new Vector2(-300, 80), new Vector2(260, 96), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), IconKind.ArrowLeft);
        ret.OnClick.AddListener(w.OnBtn_Return);
        var restart = BigButton(b, "btn_restart", "Restart", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(260, 96), Hex("#FFB347"), Hex("#F07B1E"), Hex("#A8500F"), IconKind.Restart);
        restart.OnClick.AddListener(w.OnBtn_Restart);
        var next = BigButton(b, "btn_next", "Next", new Vector2(0.5f, 0), new Vector2(300, 80), new Vector2(260, 96), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Play);
        next.OnClick.AddListener(w.OnBtn_Next);
        w.go_btn_return = ret.GameObject; w.go_btn_restart = restart.GameObject; w.go_btn_next = next.GameObject;
        // The stage is passed as a function, so StageID is read when the listener asks for it. A
        // value taken here would be the one from build time and would go stale as stages change.
        w.interAdListener = rt.GameObject.AddComponent(new Monetisation.InterAdListener { nextStage = next, currentStage = () => w.StageID });

        // A child of the window rather than of the body, so it keeps to the lower left corner and
        // does not scale when the body pops.
        var export = BigButton(r, "btn_exportVideo", "Save replay", new Vector2(0, 0), new Vector2(190, 70), new Vector2(300, 80), Hex("#9AA8D8"), Hex("#5C6BA8"), Hex("#3B4678"), IconKind.Check);
        export.OnClick.AddListener(w.OnBtn_ExportVideo);
        w.go_btn_exportVideo = export.GameObject;

        // The cue button at the top right, where prizes fly to.
        w.buttonCue = BuildCueButton(r);

        // The column of the next cue: progress, then the chest.
        var info = Ui.Image(r, "chestInfoFrame", ProceduralSprites.RoundedRect(36, 4, Hex("#6F8EF0")), Color.White);
        info.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200), new Vector2(759, 150));
        info.Gradient = new UiGradient(Hex("#33478A"), Hex("#1A2148"));
        info.RaycastTarget = false;
        w.chestInfoFrame = info.GameObject;
        var infoTitle = Ui.Text(info.Transform, "text_title", Strings.T("Next cue"), 34f, Hex("#D8E2FF"));
        infoTitle.FontStyle = FontStyle.Bold;
        infoTitle.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(360, 50), new Vector2(0, -40));
        var cupIcon = Ui.Image(info.Transform, "img_cup", OutcomeSprites.Cup(), OutcomeSprites.CupMetal(3));
        cupIcon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(60, -30), new Vector2(0.5f, 0.5f));
        cupIcon.RaycastTarget = false;
        var barBg = Ui.Image(info.Transform, "slider_cupCount", ProceduralSprites.RoundedRect(18), Hex("#0C1130"));
        barBg.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(270, 40), new Vector2(110, -30), new Vector2(0, 0.5f));
        var fillArea = Ui.Element(barBg.Transform, "Fill Area").Stretch();
        fillArea.SizeDelta = new Vector2(-8, -8);
        var fill = Ui.Image(fillArea.Transform, "Fill", ProceduralSprites.RoundedRect(14), Color.White, ImageType.Sliced);
        fill.RectTransform.Stretch();
        fill.Gradient = new UiGradient(Hex("#8BE86A"), Hex("#2FA33A"));
        fill.RaycastTarget = false;
        // Used as a progress display, so the player cannot drag it. Values are fractions of 1: 0.4
        // fills two fifths of the bar.
        var slider = barBg.GameObject.AddComponent(new Slider { FillRect = fill.RectTransform, Interactable = false });
        slider.WholeNumbers = false;
        slider.MaxValue = 1f;
        slider.Value = 0f;
        w.slider_cupCount = slider;
        w.text_NextChestStage = Digits(barBg.Transform, "text_NextChestStage", "0/5", 28f, Color.White, Hex("#0C1130"));
        w.text_NextChestStage.RectTransform.Stretch();

        // The chest's mask (tap anywhere to send the prize away), then the chest.
        var mask = Ui.Image(r, "chestMask", null, new Color(0f, 0f, 0f, 0.55f));
        // Created before the chest and therefore drawn beneath it, so it darkens the window while
        // the chest stays bright. It starts inactive and blocks nothing until it is switched on.
        mask.RectTransform.Stretch();
        mask.GameObject.SetActive(false);
        w.chestMask = mask.GameObject;
        BuildChest(r, w);
        var maskBtn = mask.GameObject.AddComponent(new Button { TargetGraphic = mask });
        // Shares its handler with the chest's own button, so a tap on the chest and a tap beside
        // it have the same effect.
        maskBtn.OnClick.AddListener(w.chestClick.OnTap);

        // Where the cup flies: from the headline cup to the progress frame's cup.
        w.flyStartPos = cupGo;
        w.flyEndPos = cupIcon.RectTransform;

        rt.GameObject.SetActive(false);
        return w;
    }

    /// <summary>
    /// Makes the round button with its picture, caption and two "new" marks. The parts on top of
    /// the disc that overlap it as images ignore raycasts, so the disc, which is the button's
    /// target graphic, receives the taps.
    /// </summary>
    private static ButtonCue BuildCueButton(Transform parent)
    {
        var bg = Ui.Image(parent, "buttonCue", ProceduralSprites.Circle(128, 5, Hex("#FFFFFF")), Color.White);
        bg.RectTransform.Place(new Vector2(1, 1), new Vector2(130, 130), new Vector2(-110, -100), new Vector2(0.5f, 0.5f));
        bg.Gradient = new UiGradient(Hex("#6D8CFF"), Hex("#2B3F9E"));
        var cue = Ui.Image(bg.Transform, "img_cue", OutcomeSprites.Cue(1), Color.White);
        cue.RectTransform.SizeDelta = new Vector2(130, 14);
        // A turn of 45 degrees about Z lays the cue diagonally. Its length of 130 equals the
        // disc's diameter, so it spans the disc from edge to edge.
        cue.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        cue.RaycastTarget = false;
        var label = Ui.Text(bg.Transform, "text", Strings.T("Cues"), 26f);
        label.FontStyle = FontStyle.Bold;
        label.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(140, 34), new Vector2(0, -20));
        label.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -2));
        var newA = Ui.Image(bg.Transform, "newImage", ProceduralSprites.RoundedRect(16), Hex("#E5484D"));
        newA.RectTransform.Place(new Vector2(1, 1), new Vector2(78, 36), new Vector2(-6, -4), new Vector2(0.5f, 0.5f));
        newA.RaycastTarget = false;
        var newText = Ui.Text(newA.Transform, "text", Strings.T("NEW"), 22f);
        newText.FontStyle = FontStyle.Bold; newText.RectTransform.Stretch();
        var newB = Ui.Image(bg.Transform, "newImage2", ProceduralSprites.Circle(32), Hex("#FFE066"));
        newB.RectTransform.Place(new Vector2(0, 1), new Vector2(26, 26), new Vector2(18, -18), new Vector2(0.5f, 0.5f));
        newB.RaycastTarget = false;
        // Both marks start hidden; ButtonCue holds the references through which they can be shown.
        newA.GameObject.SetActive(false); newB.GameObject.SetActive(false);
        var btn = bg.GameObject.AddComponent(new Button { TargetGraphic = bg, PressedScale = 0.92f });
        return bg.GameObject.AddComponent(new ButtonCue { btn = btn, newImage = newA, newImage2 = newB });
    }

    /// <summary>
    /// Needs buttonCue and chestMask already stored in the window, because ChestClick receives
    /// their current values. In return it sets chestRect, chestAnimator, chestClick and click_C on
    /// the window.
    /// </summary>
    private static void BuildChest(Transform parent, ReportWindow w)
    {
        var rt = Ui.Element(parent, "chest").Place(new Vector2(0.5f, 0.5f), new Vector2(280, 240), ReportWindow.ChestPlace);
        var glow = Ui.Image(rt.Transform, "glow", OutcomeSprites.Burst(), Hex("#FFE066"));
        glow.RectTransform.SizeDelta = new Vector2(520, 520); glow.RaycastTarget = false;
        // Keeps the tint and clears the alpha alone, since ChestView later fades the glow by its
        // alpha.
        glow.Color = glow.Color with { A = 0f };
        var tables = new List<GameObject>();
        // Table ids start at 1 and array indexes at 0, so the halo named "table3" takes its colour
        // from Tables[2] and ends up at index 2 of tableGoList. The loop follows the content's
        // length, so an added table gets its halo here.
        for (int id = 1; id <= Scenes.Content.GameContent.Tables.Length; id++)
        {
            var halo = Ui.Image(rt.Transform, "table" + id, OutcomeSprites.LightRing(), Scenes.Content.GameContent.Tables[id - 1].Cloth);
            halo.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(460, 460), new Vector2(0, 170));
            halo.RaycastTarget = false;
            halo.GameObject.SetActive(false);
            tables.Add(halo.GameObject);
        }
        // From here on the children are added back to front: body, lid, prize pictures, hint. The
        // burst and the halos came first and stay behind the chest.
        var body = Ui.Image(rt.Transform, "img_body", OutcomeSprites.ChestBody(), Color.White);
        body.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(260, 170), new Vector2(0, 10), new Vector2(0.5f, 0));
        var lid = Ui.Image(rt.Transform, "img_lid", OutcomeSprites.ChestLid(), Color.White);
        // The body reaches from 10 to 180 above the chest's lower edge and the lid starts at 150,
        // so the closed lid overlaps the body by 30 and no gap shows.
        lid.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(270, 120), new Vector2(0, 150), new Vector2(0.5f, 0));
        lid.RaycastTarget = false;
        var imgCue = Ui.Image(rt.Transform, "img_cue", OutcomeSprites.Cue(1), Color.White);
        imgCue.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(360, 36), new Vector2(-10, 150));
        imgCue.RaycastTarget = false;
        imgCue.GameObject.SetActive(false);
        var imgTable = Ui.Image(rt.Transform, "img_table", OutcomeSprites.Table(1), Color.White);
        imgTable.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(320, 176), new Vector2(0, 175));
        imgTable.RaycastTarget = false;
        imgTable.GameObject.SetActive(false);
        var hint = Ui.Image(rt.Transform, "click_C", ProceduralSprites.RoundedRect(24), Color.White);
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(180, 56), new Vector2(0, -40), new Vector2(0.5f, 0.5f));
        hint.Gradient = new UiGradient(Hex("#8BE86A"), Hex("#2FA33A"));
        hint.RaycastTarget = false;
        var hintText = Ui.Text(hint.Transform, "text", Strings.T("Tap!"), 34f);
        hintText.FontStyle = FontStyle.Bold; hintText.RectTransform.Stretch();
        // Pulses without end, 0.45 seconds each way. The tween belongs to the hint's own
        // transform, so the kills in ChestView.OnParameter, aimed at the chest, lid and glow,
        // leave it running.
        hint.Transform.DOScale(1.12f, 0.45f).SetLoops(-1, LoopType.Yoyo);
        hint.GameObject.SetActive(false);

        var animator = rt.GameObject.AddComponent<OutcomeAnimator>();
        // The references are set in the initializer, before the component is attached, because
        // ChestView.Awake reads the lid's position. The lid must also have been placed by then.
        var view = rt.GameObject.AddComponent(new ChestView { lid = lid.RectTransform, body = body.RectTransform, glow = glow });
        // ChestView does not poll the animator; this subscription is how a change of "state"
        // reaches it.
        animator.Changed += view.OnParameter;
        var btn = body.GameObject.AddComponent(new Button { TargetGraphic = body, PressedScale = 0.96f });
        var chest = rt.GameObject.AddComponent(new ChestClick
        {
            img_cue = imgCue, img_table = imgTable, click_C = hint.GameObject, flyEnd = w.buttonCue?.btn.GameObject.GetComponent<RectTransform>(),
            buttonCue = w.buttonCue, animator = animator, chestMask = w.chestMask,
        });
        // Added in id order, which keeps the rule that table id n is found at index n - 1.
        chest.tableGoList.AddRange(tables);
        btn.OnClick.AddListener(chest.OnTap);
        w.chestRect = rt;
        w.chestAnimator = animator;
        w.chestClick = chest;
        w.click_C = hint.GameObject;
    }
}

/// <summary>
/// How the chest moves for its animator's "state": 0 closed at rest, 3 armed (it hops and shakes),
/// 1 and 2 open (the lid flies up, a burst turns behind the prize that rises out), 5 leaving (it
/// shrinks and fades).
/// </summary>
public sealed class ChestView : Component
{
    public RectTransform lid = null!;
    public RectTransform body = null!;
    public Image glow = null!;

    /// <summary>
    /// The lid's closed position, read once in Awake before a tween can move it. State 0 returns
    /// the lid to it and the opening measures its flight from it.
    /// </summary>
    private Vector2 _lidPos;
    /// <summary>
    /// Tells Update whether to turn the burst; set by the state changes in OnParameter.
    /// </summary>
    private bool _glowing;

    protected override void Awake() => _lidPos = lid.AnchoredPosition;

    /// <summary>
    /// Handles "state" and ignores other names. A value without a case still stops the tweens
    /// killed below and leaves the chest in the pose it had reached.
    /// </summary>
    public void OnParameter(string name, int value)
    {
        if (name != "state") return;
        var t = Transform;
        // The old motion has to stop before a new state writes the same properties. Otherwise the
        // endless shake of state 3 would go on overwriting the rotation that states 0, 1 and 2 set
        // to identity.
        t.DOKill();
        lid.DOKill(); lid.Transform.DOKill();
        glow.DOKill();
        switch (value)
        {
            // Restores at once, without tweens, what the other states change: the lid's place,
            // angle and opacity, and the chest's angle and scale. The burst's angle is left alone,
            // as the burst is transparent now.
            case 0:
                lid.AnchoredPosition = _lidPos;
                lid.Transform.LocalRotation = Quaternion.Identity;
                lid.GameObject.GetComponent<Image>()!.Color = Color.White;
                t.LocalRotation = Quaternion.Identity;
                t.LocalScale = Vector3.One;
                glow.Color = glow.Color with { A = 0f };
                _glowing = false;
                break;
            case 3:
            {
                // The hop starts from 0.6 of full size, overshoots to 1.15 in 0.3 seconds and
                // settles at 1 in another 0.15.
                t.LocalScale = new Vector3(0.6f, 0.6f, 1f);
                var seq = this.Tweens().Sequence(t);
                seq.Append(t.DOScale(1.15f, 0.3f).SetEase(Ease.OutBack));
                seq.Append(t.DOScale(1f, 0.15f));
                // The delay of 0.45 seconds equals the length of the hop, so the shake begins as
                // the chest settles. It swings between -0.08 and 0.08 radians, about 4.6 degrees
                // to either side, and loops until the next state kills it.
                this.Tweens().To(t, () => Angle(t), a => t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a), 0.08f, 0.12f)
                    .From(-0.08f).SetLoops(-1, LoopType.Yoyo).SetDelay(0.45f);
                glow.DOFade(0.5f, 0.4f);
                _glowing = true;
                break;
            }
            case 1:
            case 2:
                // Straightens the chest, which the killed shake may have left at an angle.
                t.LocalRotation = Quaternion.Identity;
                // The target is measured from the rest position, not from where the lid is now, so
                // opening again ends at the same spot. With the lid placed at (0, 150), it flies
                // to (-60, 290).
                lid.DOAnchorPos(_lidPos + new Vector2(-60f, 140f), 0.35f).SetEase(Ease.OutQuad);
                this.Tweens().To(lid.Transform, () => Angle(lid.Transform), a => lid.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a), 0.5f, 0.35f);
                // The fade waits 0.2 seconds so that the lid is seen lifting first; it ends at 0.7
                // seconds, after the flight of 0.35 is over.
                lid.GameObject.GetComponent<Image>()!.DOFade(0f, 0.5f).SetDelay(0.2f);
                glow.DOFade(1f, 0.3f);
                _glowing = true;
                break;
            case 5:
                // The chest ends at half size and keeps that scale until state 0 or state 3 sets
                // it again.
                t.DOScale(0.5f, 0.5f).SetEase(Ease.InBack);
                glow.DOFade(0f, 0.3f);
                _glowing = false;
                break;
        }
    }

    /// <summary>
    /// Reads the turn about Z back from the quaternion, as the start value for the rotation tweens.
    /// For such a turn Z is sin(angle/2) and W is cos(angle/2), so twice their arctangent is the
    /// angle: 0.08 radians gives Z of about 0.04 and W of about 0.999, and comes back as 0.08. It
    /// holds for rotations about Z alone, the kind this class writes.
    /// </summary>
    private static float Angle(Transform t)
    {
        var q = t.LocalRotation;
        return 2f * MathF.Atan2(q.Z, q.W);
    }

    protected override void Update()
    {
        // Scaling by the frame time keeps the speed at 0.8 radians a second at any frame rate, a
        // full turn in about 7.9 seconds.
        if (_glowing) glow.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Scene.Clock.FrameDeltaTime * 0.8f);
    }
}
