/*
 * Assembles the special stages' UI in code and shows a label for each special-pot payment.
 * SpecialScreens.Build is the entry point: it hangs the frame on the game panel, the explanation
 * window on the canvas and the invitation on the video window, and registers the stage list as a
 * template. The builders hand their text elements to window components, which take over from
 * there; the frame, explanation and invitation start inactive. SpecialGoldPops sits on the game
 * panel and listens to the game controller's SpecialGoalFunction while enabled, so payments reach
 * it by event and no screen calls it.
 */
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Core;
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Progression.Currency;
using Baize.Game.Replay;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.PocketEvents.Special;

/// <summary>
/// Builds the special stages' screens: the game panel's special frame with its explanation window, the
/// stage window's invitation, the map's list of special stages (the template
/// "GameWindow/SpecialStageSelectWindow") and the pops that show the gold of special kinds of pot.
/// </summary>
public static class SpecialScreens
{
    /// <summary>
    /// Shared by the frame's title pill and the invitation's star, so one change recolours both.
    /// </summary>
    public static readonly Color Accent = Hex("#B58CFF");

    /// <summary>
    /// Needs mgr.canvas to exist already, and mgr.VideoWindow too if the invitation is wanted,
    /// since the window is looked up once, here.
    /// </summary>
    public static void Build(UIMgr mgr, Transform panelRoot)
    {
        var root = mgr.canvas.Transform;
        var frame = BuildSpecialFrame(panelRoot);
        frame.stageInfoWindow = BuildInfoWindow(root);
        // Handed over after stageInfoWindow is set, so the manager receives a frame that can
        // already reach its explanation window.
        mgr.SetScreen(frame);
        // Put on the panel rather than on the special frame: special pots pay in every stage,
        // while the frame starts inactive, and a component on an inactive object would not be
        // listening.
        panelRoot.GameObject.AddComponent(new SpecialGoldPops { parent = panelRoot });
        // Without a video window there is nothing to hang the invitation on, so it is skipped and
        // the other screens are still built.
        if (mgr.VideoWindow is { } video)
        {
            var prompt = BuildPrompt(video);
            video.joinSpecialStagePropmt = prompt.GameObject;
        }
        // The builder is passed as a method, not called here, so the stage rows are read from the
        // configuration when the registry runs it.
        root.GameObject.Scene.Templates.Register(WindowMgr.TemplatePath(WindowType.SpecialStageSelectWindow), BuildSelectWindow);
    }

    /// <summary>
    /// Title and reward start empty and are given to GP_SpecialFrame to fill; the goal's text is
    /// set here and the component gets no reference to it. For the table framing, a pill is
    /// represented by its Text, whose parent is the whole pill, so the parent's rectangle is added;
    /// the gold frame adds its own.
    /// </summary>
    private static GP_SpecialFrame BuildSpecialFrame(Transform panel)
    {
        var rt = Ui.Element(panel, "specialFrame").Stretch();
        rt.GameObject.SetActive(false);
        var t = rt.Transform;
        // The title where the normal stage label stands, the gold where it stands; the goal and the reward under them.
        // Pills are placed by their top-left corner; each one's badge hangs a little to its left.
        var title = Pill(t, "text_title", new Vector2(0, 1), new Vector2(100, -60), new Vector2(420, 70), Accent, IconKind.Star, "");
        var gold = GoldFrame.Build(t, new Vector2(0, 1), new Vector2(560, -95));
        var goal = Pill(t, "text_goal", new Vector2(0, 1), new Vector2(100, -160), new Vector2(480, 52), Hex("#FFE27A"), IconKind.Ball, "");
        goal.FontSize = 22f;
        Strings.Set(goal, SpecialTexts.GoalShort);
        var reward = Pill(t, "text_reward", new Vector2(0, 1), new Vector2(640, -160), new Vector2(300, 52), Hex("#FFD35C"), IconKind.Coin, "");
        reward.FontSize = 22f;
        var frame = rt.GameObject.AddComponent(new GP_SpecialFrame { goldFrame = gold, text_title = title, text_reward = reward });
        // The top view of the table fits below the frame as it does below the normal one.
        if (panel.GameObject.GetComponent<Flow.UI.GamePanel>()?.tableFraming is { } framing)
            foreach (var e in new Component[] { title, gold, goal, reward })
                if (e.GetComponent<RectTransform>() is { } r) framing.top.Add(e is Text ? r.Transform.Parent!.GameObject.GetComponent<RectTransform>()! : r);
        return frame;
    }

    /// <summary>
    /// Hangs on the canvas, so it is not hidden along with the special frame, which only holds a
    /// reference to it.
    /// </summary>
    private static SpecialStageInfoWindow BuildInfoWindow(Transform root)
    {
        var (rt, cg, body) = WindowFrame(root, "SpecialStageInfoWindow", new Vector2(760, 520), "Special stage");
        var title = Ui.Text(body.Transform, "text_title", "", 44f, Color.White);
        title.FontStyle = FontStyle.Bold;
        title.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(680, 56), new Vector2(0, 95));
        var goal = Ui.Text(body.Transform, "text_goal", Strings.T(SpecialTexts.Goal), 30f, Hex("#D8E2FF"));
        goal.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(660, 100), new Vector2(0, 15));
        var reward = Ui.Text(body.Transform, "text_reward", "", 34f, Hex("#FFE27A"));
        reward.FontStyle = FontStyle.Bold;
        reward.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(660, 50), new Vector2(0, -65));
        // Created before the button because the button's listener is a method of this instance.
        var w = rt.GameObject.AddComponent(new SpecialStageInfoWindow { cg = cg, text_title = title, text_reward = reward });
        var ok = BigButton(body.Transform, "btn_close", "OK", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(260, 96), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Check);
        ok.OnClick.AddListener(w.OnBtn_Close);
        rt.GameObject.SetActive(false);
        return w;
    }

    /// <summary>
    /// A child of the video window, so it can be visible only while that window is active. The
    /// component gets the window as well, and both buttons call back into the component.
    /// </summary>
    private static JoinSpecialStagePropmt BuildPrompt(VideoWindow video)
    {
        var (rt, _, body) = WindowFrame(video.Transform, "joinSpecialStagePropmt", new Vector2(820, 600), SpecialTexts.Unlocked, 0.6f);
        var star = Ui.Image(body.Transform, "img_star", ProceduralSprites.Icon(IconKind.Star, 64), Accent);
        star.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(0, 140));
        star.RaycastTarget = false;
        // Runs until stopped: 0.6 s up to 1.12 times the size and 0.6 s back, a 1.2 s beat.
        star.Transform.DOScale(new Vector3(1.12f, 1.12f, 1f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var title = Ui.Text(body.Transform, "text_title", "", 44f, Color.White);
        title.FontStyle = FontStyle.Bold;
        title.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(740, 56), new Vector2(0, 65));
        var goal = Ui.Text(body.Transform, "text_goal", Strings.T(SpecialTexts.Goal), 28f, Hex("#D8E2FF"));
        goal.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(720, 80), new Vector2(0, 0));
        var reward = Ui.Text(body.Transform, "text_reward", "", 32f, Hex("#FFE27A"));
        reward.FontStyle = FontStyle.Bold;
        reward.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(720, 46), new Vector2(0, -60));
        var offer = Ui.Text(body.Transform, "text_offer", Strings.T(SpecialTexts.Offer), 24f, Hex("#AFC0F0"));
        offer.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(720, 40), new Vector2(0, -105));
        var prompt = rt.GameObject.AddComponent(new JoinSpecialStagePropmt { videoWindow = video, text_title = title, text_reward = reward });
        var play = BigButton(body.Transform, "btn_play", "Play", new Vector2(0.5f, 0), new Vector2(170, 80), new Vector2(300, 100), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Play);
        play.OnClick.AddListener(prompt.OnBtn);
        var later = BigButton(body.Transform, "btn_later", SpecialTexts.Later, new Vector2(0.5f, 0), new Vector2(-170, 80), new Vector2(300, 100), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), IconKind.ArrowRight);
        later.OnClick.AddListener(prompt.OnBtn_Later);
        rt.GameObject.SetActive(false);
        return prompt;
    }

    /// <summary>
    /// Creates the rows of all pages at once. Rows of different pages occupy the same places, so
    /// the window gets them in rowObjects to show one page at a time.
    /// </summary>
    private static GameObject BuildSelectWindow(SceneGraph s)
    {
        var go = s.CreateObject("SpecialStageSelectWindow");
        go.Layer = GameLayers.UI;
        var rt = go.AddComponent<RectTransform>().Stretch();
        rt.GameObject.AddComponent<CanvasGroup>();
        rt.GameObject.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.55f) });
        var body = WindowBody(rt.Transform, new Vector2(1000, 660), "Special stages");
        var w = rt.GameObject.AddComponent<SpecialStageSelectWindow>();
        // Every special stage, a page of rows at a time (the window opens on the page of the next one to come).
        var ids = LocalData_Stage.Instance.specialStageConfigDict.Keys.OrderBy(k => k).ToList();
        for (int i = 0; i < ids.Count; i++)
        {
            int id = ids[i];
            // Relies on each key of specialStageConfigDict being found by this lookup; a null row
            // would throw at row.GoldReward below.
            var row = LocalData_Stage.Instance.GetSpecialStageConfig(id)!;
            var bg = Ui.Image(body.Transform, "row_" + id, ProceduralSprites.RoundedRect(20), new Color(0.05f, 0.07f, 0.18f, 0.6f));
            // The remainder is taken before the multiplication: row 0 lies at -170, row 1 at -242,
            // and row RowsPerPage is back at -170. Rows 64 high at a step of 72 leave a gap of 8.
            bg.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(920, 64), new Vector2(0, -170 - i % SpecialStageSelectWindow.RowsPerPage * 72));
            // Filled in the same order as w.rows, so one index means the same stage in both lists;
            // keep the two additions in step.
            w.rowObjects.Add(bg.GameObject);
            bg.RaycastTarget = false;
            var name = Ui.Text(bg.Transform, "text_name", Strings.F(SpecialTexts.Title, id), 28f, Color.White, TextAnchor.MiddleLeft);
            name.FontStyle = FontStyle.Bold;
            // Placed by the edge of the row they are anchored to: the name, the reward, then the state at the right.
            name.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(270, 60), new Vector2(30, 0));
            var reward = Ui.Text(bg.Transform, "text_reward", Strings.F(SpecialTexts.Reward, row.GoldReward), 24f, Hex("#FFE27A"), TextAnchor.MiddleLeft);
            reward.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(250, 60), new Vector2(310, 0));
            var state = Ui.Text(bg.Transform, "text_state", "", 24f, Hex("#D8E2FF"), TextAnchor.MiddleRight);
            // The columns stay clear of each other in the 920 wide row: name 30 to 300, reward 310
            // to 560, state 590 to 890.
            state.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(300, 60), new Vector2(-30, 0));
            w.rows.Add((id, state));
        }
        // Exactly RowsPerPage stages still fit on one page, so the pager appears only above that.
        // Otherwise text_page and both page buttons are left unassigned, and window code using
        // them must allow for it.
        if (ids.Count > SpecialStageSelectWindow.RowsPerPage)
        {
            var back = BigButton(body.Transform, "btn_prevPage", "", new Vector2(0, 0), new Vector2(80, 50), new Vector2(90, 70), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), IconKind.ArrowLeft);
            back.OnClick.AddListener(() => w.TurnPage(-1));
            var next = BigButton(body.Transform, "btn_nextPage", "", new Vector2(1, 0), new Vector2(-80, 50), new Vector2(90, 70), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), IconKind.ArrowRight);
            next.OnClick.AddListener(() => w.TurnPage(1));
            w.text_page = Ui.Text(body.Transform, "text_page", "", 24f, Hex("#D8E2FF"));
            w.text_page.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(300, 50), new Vector2(0, 50));
            w.btn_prevPage = back;
            w.btn_nextPage = next;
        }
        var close = CloseButton(body.Transform);
        close.OnClick.AddListener(w.OnBtn_Close);
        return rt.GameObject;
    }
}

/// <summary>Shows each special-pot payment as it happens: a rising "+gold" label under the gold counter.</summary>
public sealed class SpecialGoldPops : Component
{
    public Transform? parent;
    /// <summary>
    /// The object subscribed to, kept so that OnDisable unsubscribes from that same one even if the
    /// controller has changed since.
    /// </summary>
    private SpecialGoalFunction? _goal;

    /// <summary>
    /// The controller and its specialGoal must exist by now; if either is null, no payment is shown
    /// until the component is next enabled.
    /// </summary>
    protected override void OnEnable()
    {
        _goal = GameCtl.Instance?.specialGoal;
        if (_goal != null) _goal.onPaid += OnPaid;
    }

    protected override void OnDisable()
    {
        if (_goal != null) _goal.onPaid -= OnPaid;
        _goal = null;
    }

    /// <summary>The label of a payment: the kind of pot and its gold.</summary>
    public static string Label(int gold) => gold switch
    {
        SpecialGoalFunction.BarbGold => Strings.F(SpecialTexts.Barb, gold),
        SpecialGoalFunction.RelayGold => Strings.F(SpecialTexts.Relay, gold),
        _ => Strings.F(SpecialTexts.Many, gold),
    };

    /// <summary>
    /// Runs after the gold has been added, so returning early loses only the label. The label's
    /// wording is chosen from the amount alone, with 200 taking the default case, so the three
    /// amounts must stay different.
    /// </summary>
    private void OnPaid(int gold, BallIntoBagParameter _)
    {
        if (parent == null) return;
        var pill = Ui.Image(parent, "specialGoldPop", ProceduralSprites.RoundedRect(24, 3, Hex("#FFE27A")), new Color(0.10f, 0.08f, 0.02f, 0.85f));
        pill.RectTransform.Place(new Vector2(0, 1), new Vector2(300, 56), new Vector2(340, -150));
        pill.RaycastTarget = false;
        var text = Ui.Text(pill.Transform, "text", Label(gold), 28f, Hex("#FFE27A"));
        text.FontStyle = FontStyle.Bold;
        text.RectTransform.Stretch();
        // Fades the pill and its text together and keeps both from catching input meant for what
        // lies beneath.
        var cg = pill.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        var rect = pill.RectTransform;
        // Each step is computed from this fixed start, so the rise does not accumulate: halfway
        // through, the pill is 30 units up, whatever the frame rate.
        var start = rect.AnchoredPosition;
        // Over 1.6 s the pill rises 60 units. It stays opaque until p = 0.7 (1.12 s), then fades:
        // alpha is 0.5 at p = 0.85 and 0 at the end, when it is destroyed.
        this.Tweens().Value(pill, 0f, 1f, 1.6f, p =>
        {
            // The pill can be destroyed together with its parent while the tween still runs, hence
            // this check and the one on completion.
            if (!rect.IsAlive) return;
            rect.AnchoredPosition = start + new Vector2(0, 60f * p);
            cg.Alpha = p < 0.7f ? 1f : 1f - (p - 0.7f) / 0.3f;
        }).SetEase(Ease.Linear).OnComplete(() => { if (pill.IsAlive) GameObject.Destroy(pill.GameObject); });
    }
}
