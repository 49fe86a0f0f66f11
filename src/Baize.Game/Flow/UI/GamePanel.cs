using Baize.Game.Core.Locale;
using Baize.Game.Player;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Core.UI;
using Baize.Game.Progression;
using Baize.Game.Progression.Currency;
using Baize.Game.Progression.Lives;
using Baize.Game.Core.Audio;
using Baize.Game.Shot;

using Baize.Game.PocketEvents;

namespace Baize.Game.Flow.UI;

/// <summary>
/// The in-stage game panel: the stage label and lives, the small hit-point display (a tap opens the
/// hit-point window), the power slider, the aim roller, the restart button and the key help strip; the
/// undo, free-ball and two telescope buttons at the bottom; a column of the shop, upgrades, cues and
/// tables, pocket rewards and video buttons at the left edge, each shown once its feature is revealed.
/// While a shot runs the controls fade out and let touches through. Its music plays while it shows.
/// </summary>
public sealed class GamePanel : PanelBase
{
    public const string StageFormat = "Stage - {0}";

    /// <summary>Fits the top view of the table between the panel's bars.</summary>
    public TableFraming? tableFraming;

    public RectTransform rect_redPoint = null!;
    public RectTransform? rect_redPoint2 { get; private set; }
    /// <summary>The hit-point display (a small cue ball).</summary>
    public RectTransform rect_AimingPoint = null!;
    public PointOperate PointOperate = null!;
    public PowerSlotCtl powerSlotCtl = null!;
    public RollerCtl rollerCtl = null!;
    public Button? btn_function;
    public Button? btn_regretBall;
    /// <summary>The undo button's label: "Free", or the stock and its limit.</summary>
    public Text? text_regretBall;
    public Button? btn_freeBall;
    /// <summary>The free-ball button's label: "Free", or the stock and its limit.</summary>
    public Text? text_freeBall;
    public Button? btn_telescope;
    public Text? text_telescope;
    public Button? btn_mainBallTelescope;
    public Text? text_mainBallTelescope;
    public Button? btn_video;
    public Button? btn_shop;
    public Button? btn_cultivate;
    public Button? btn_cueTable;
    public Button? btn_bagRwardInfo;
    /// <summary>The left column, top to bottom; the buttons showing close up from the top.</summary>
    public readonly List<Button> sideButtons = new();
    public float sideTop, sideStep;
    public Button? btn_restart;
    public Button? btn_stages;
    /// <summary>The controls hidden while a shot runs.</summary>
    public CanvasGroup? cg_3DHideFrame;
    public Text? text_stage;
    /// <summary>The lives row: a chalk cube per life, the time to the next life, the lives advert.</summary>
    public HPFrame? hpFrame;
    /// <summary>The gold display with its advert button.</summary>
    public GoldFrame? goldFrame;
    public GameObject? go_normalFrame;
    /// <summary>The frame shown in place of the normal one on a special stage.</summary>
    public PocketEvents.Special.GP_SpecialFrame? specialFrame => UIMgr.Instance?.Screen<PocketEvents.Special.GP_SpecialFrame>();

    // The normal-stage frame on a normal stage, the special frame on a special one.
    private void ShowStageFrame()
    {
        bool special = GameCtl.Instance?.Stage?.Type == StageType.Special;
        if (go_normalFrame != null) go_normalFrame.SetActive(!special);
        if (special) specialFrame?.Show();
        else specialFrame?.Hide();
    }
    /// <summary>The stage information window (a tap on the stage label opens it).</summary>
    public GP_StageInfoWindow? stageInfoWindow;
    /// <summary>The camera switch.</summary>
    public GP_CommonFrame? commonFrame;
    /// <summary>The telescope gauge: the telescopes owned, 0 to 5.</summary>
    public Items.TelescopeUI? telescopeUI;
    /// <summary>Shown beside the lives while the player aims with no life left to lose: this shot is the last.</summary>
    public GameObject? go_lastShot;

    /// <summary>The tips of a shot that costs a life: the lives left, or none left so the next shot is the last.</summary>
    public const string MissTip = "Miss: a life lost, {0} left", LastLifeTip = "Miss: no lives left, the next shot is your last";

    // The lives when the shot was struck: a miss with none to lose opens the lives window instead of a tip.
    private int _livesAtStrike = -1;

    private static readonly GameEventKey[] RefreshEvents =
    {
        GameEvent.PO_AddHP, GameEvent.PO_SetHP, GameEvent.PO_AddRegretBall, GameEvent.PO_AddTelescope, GameEvent.PO_AddMainBallTelescope,
        GameEvent.PO_AddGold, GameEvent.PO_AddDiamonds, GameEvent.PO_UpLv_Telescope, GameEvent.PO_UpLv_MainBallTelescope, GameEvent.StageLoadComplete,
        GameEvent.PO_AddFreeBall, GameEvent.PO_UseFreeBall, GameEvent.PO_UpLv_FreeBall, GameEvent.PO_AddOpenUI,
    };
    private static readonly GameEventKey[] BackEvents = { GameEvent.Start, GameEvent.ClearStage, GameEvent.RegretBallEnd };

    protected override void OnEnable()
    {
        foreach (var e in RefreshEvents) this.ListenWhileEnabled(e, UpdateUI);
        this.ListenWhileEnabled(GameEvent.Power, () => SetShotControls(false));
        this.ListenWhileEnabled(GameEvent.Power, () => _livesAtStrike = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.HP : -1);
        this.ListenWhileEnabled(GameEvent.HitBallAnError, OnMiss);
        this.ListenWhileEnabled(GameEvent.Start, UpdateLastShot);
        foreach (var e in BackEvents) this.ListenWhileEnabled(e, () => SetShotControls(true));
        UpdateUI();
        ShowStageFrame();
        this.ListenWhileEnabled(GameEvent.StageLoadComplete, ShowStageFrame);
        SetMainCamera(true);
        AudioMgr.Instance?.PlayBGM(BGM.bgm_ingame);
    }

    protected override void OnDisable()
    {
        if (go_normalFrame != null) go_normalFrame.SetActive(false);
        specialFrame?.Hide();
        if (GameCtl.Instance is not { isEditor: true }) SetMainCamera(false);
        if (commonFrame?.camera3D != null) commonFrame.camera3D.SetActive(false);
        base.OnDisable();
    }

    // The table's top view belongs to the panel: on while it shows.
    private static void SetMainCamera(bool on)
    {
        var cam = ResMgr.Instance?.MainCamera;
        if (cam != null && cam.IsAlive && cam.GameObject.ActiveSelf != on) cam.GameObject.SetActive(on);
    }

    // Fades the shot controls out (touches pass through) or back in, and the function button with them.
    private void SetShotControls(bool on)
    {
        if (cg_3DHideFrame != null)
        {
            cg_3DHideFrame.Alpha = on ? 1f : 0f;
            cg_3DHideFrame.BlocksRaycasts = on;
            cg_3DHideFrame.Interactable = on;
        }
        foreach (var b in new[] { btn_function, btn_restart, btn_stages, btn_regretBall, btn_freeBall, btn_telescope, btn_mainBallTelescope })
            if (b != null) b.Interactable = on;
        foreach (var b in sideButtons) b.Interactable = on;
    }

    /// <summary>Up to this normal-stage progress the undo costs nothing.</summary>
    public const int FreeRegretProgress = Items.RegretBallBtnCtl.FreeProgress;
    /// <summary>Up to this normal-stage progress the free ball costs nothing.</summary>
    public const int FreeFreeBallProgress = Items.FreeBallBtnCtl.FreeProgress;
    /// <summary>With at most this many telescopes (of either kind) their button offers the shop.</summary>
    public const int TelescopeShopAtMost = 4;

    /// <summary>The feature a button waits for; a button without one always shows.</summary>
    public UIType? RevealedBy(Button b) =>
        b == btn_cultivate ? UIType.Cultivate
        : b == btn_cueTable ? UIType.SetCue
        : b == btn_bagRwardInfo ? UIType.Prodiction
        : b == btn_regretBall ? UIType.RegretBall
        : null;

    /// <summary>
    /// Whether a button leads somewhere: the upgrades, the cues and tables and the pocket rewards only
    /// once their window is on the screen. The video button never shows: the stage button opens the
    /// stage window, which plays the stage's solution.
    /// </summary>
    public bool Leads(Button b)
    {
        var ui = UIMgr.Instance;
        if (b == btn_video) return false;
        if (b == btn_cultivate) return ui?.CultivateWindow != null;
        if (b == btn_cueTable) return ui?.cueTableWindow != null;
        if (b == btn_bagRwardInfo) return ui?.bagRwardInfoWindow != null;
        return true;
    }

    // Telescope counts by stock: grey for none, red to green as they fill.
    private static readonly Color[] TelescopeColours =
    {
        new(0.5f, 0.5f, 0.5f), new(1f, 0f, 0f), new(1f, 0.64f, 0f), new(1f, 1f, 0f), new(0.6f, 1f, 0f), new(0f, 1f, 0.36f),
    };

    /// <summary>Refreshes the stage label, the lives, the item labels and which buttons the player has revealed.</summary>
    public void UpdateUI()
    {
        if (UserDataMgr.IsLoaded)
        {
            var p = UserDataMgr.PlayerData;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            if (text_regretBall != null)
                if (p.NormalStageProgress <= FreeRegretProgress) Strings.Set(text_regretBall, "Free");
                else Strings.SetPlain(text_regretBall, string.Format(inv, "{0}/{1}", p.RegretBall, LocalData_User.GetLimit_RegretBall(p.Lv_RegretBall)));
            if (text_freeBall != null)
                if (p.NormalStageProgress <= FreeFreeBallProgress) Strings.Set(text_freeBall, "Free");
                else Strings.SetPlain(text_freeBall, string.Format(inv, "{0}/{1}", p.FreeBall, LocalData_User.GetLimit_FreeBall(p.Lv_FreeBall)));
            SetTelescopeCount(text_telescope, p.Telescope);
            SetTelescopeCount(text_mainBallTelescope, p.MainBallTelescope);
            foreach (var b in new[] { btn_telescope, btn_mainBallTelescope, btn_regretBall })
                if (b != null) Reveal(b, p);
            if (btn_freeBall != null) SetShown(btn_freeBall.GameObject, ShowsItem(btn_freeBall.GameObject));
            // The telescope gauge stands with the telescope button.
            if (telescopeUI != null) SetShown(telescopeUI.GameObject, btn_telescope == null || btn_telescope.GameObject.ActiveSelf);
            foreach (var b in sideButtons) Reveal(b, p);
            StackSideButtons();
        }
        var stage = GameCtl.Instance?.Stage;
        Strings.Set(text_stage, StageFormat, stage?.StageID ?? 0);
        UpdateLastShot();
    }

    /// <summary>
    /// A shot that cost a life: the miss sound, and a tip of the lives left (or that none are left and
    /// the next shot is the last); the lost life flies off the lives row. A miss with no life to lose
    /// opens the lives window, which says the rest.
    /// </summary>
    public void OnMiss()
    {
        var game = GameCtl.Instance;
        if (game == null || game.isEditor || game.VideoPlaying || !UserDataMgr.IsLoaded) return;
        AudioMgr.Instance?.PlaySE(SE.miss);
        int before = _livesAtStrike;
        _livesAtStrike = -1;
        if (before == 0) return;
        int hp = UserDataMgr.PlayerData.HP;
        UIMgr.Instance?.Tips(hp > 0 ? Strings.F(MissTip, hp) : Strings.T(LastLifeTip));
        UpdateLastShot();
    }

    /// <summary>Whether the shot being aimed is the last: a normal stage on the table and no life left to lose.</summary>
    public static bool IsLastShot =>
        UserDataMgr.IsLoaded && UserDataMgr.PlayerData.HP <= 0
        && GameCtl.Instance is { Stage: not null, VideoPlaying: false, isEditor: false } game && game.Stage!.Type == StageType.Normal;

    private void UpdateLastShot()
    {
        if (go_lastShot == null) return;
        bool on = IsLastShot;
        if (go_lastShot.ActiveSelf != on) go_lastShot.SetActive(on);
    }

    /// <summary>
    /// Whether an item control shows: the undo, free-ball and telescope buttons and the telescope gauge
    /// work whenever the player aims, so each shows. The one place a feature reveal takes this over.
    /// </summary>
    public bool ShowsItem(GameObject control) => control != null;

    private static void SetShown(GameObject go, bool on)
    {
        if (go.ActiveSelf != on) go.SetActive(on);
    }

    private void Reveal(Button b, PlayerData p)
    {
        bool on = (RevealedBy(b) is not { } kind || p.OpenUISet.Contains(kind)) && Leads(b);
        if (b.GameObject.ActiveSelf != on) b.GameObject.SetActive(on);
    }

    private static void SetTelescopeCount(Text? text, int n)
    {
        if (text == null) return;
        text.Content = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (n >= 0 && n < TelescopeColours.Length) text.Color = TelescopeColours[n];
    }

    // The column closes up: the buttons showing take the places from the top.
    private void StackSideButtons()
    {
        int i = 0;
        foreach (var b in sideButtons)
        {
            if (!b.GameObject.ActiveSelf) continue;
            var rt = b.GameObject.GetComponent<RectTransform>()!;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, sideTop - i++ * sideStep);
        }
    }

    /// <summary>Places the red points at (width × x × 0.5, height × y × 0.5) of the hit-point display, x and y in -1..1.</summary>
    public void SetRedPoint(float x, float y)
    {
        var size = rect_AimingPoint.Size;
        var p = new Vector2(size.X * x * 0.5f, size.Y * y * 0.5f);
        rect_redPoint.AnchoredPosition = p;
        if (rect_redPoint2 != null) rect_redPoint2.AnchoredPosition = p;
    }

    /// <summary>The restart button: only while the player aims.</summary>
    public void OnBtn_Restart()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        var game = GameCtl.Instance;
        if (game == null || game.Stage == null) return;
        if (game.GameState != GameState.Operate)
        {
            UIMgr.Instance?.Tips(UIMgr.InoperableTip);
            return;
        }
        game.ResetStage(false);
    }

    /// <summary>The stages button: the stage list, only while the player aims.</summary>
    public void OnBtn_Stages()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        var game = GameCtl.Instance;
        if (game != null && game.Stage != null && game.GameState != GameState.Operate)
        {
            UIMgr.Instance?.Tips(UIMgr.InoperableTip);
            return;
        }
        UIMgr.Instance?.OpenStageList();
    }

    /// <summary>
    /// The undo button, while the player aims: the last shot is taken back for free while the player's
    /// progress is at most <see cref="FreeRegretProgress"/>, else for one undo from the stock; with an
    /// empty stock the refill window opens instead.
    /// </summary>
    public void OnBtn_RegretBall()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        var game = GameCtl.Instance;
        if (game == null || game.Stage == null || !UserDataMgr.IsLoaded) return;
        // Nothing to take back, a shot still running or an undo still gliding: refused with its tip, nothing spent.
        if (Items.RegretBallFunction.Refusal(game) is { } why)
        {
            UIMgr.Instance?.Tips(why);
            return;
        }
        var p = UserDataMgr.PlayerData;
        bool free = p.NormalStageProgress <= FreeRegretProgress;
        if (!free && p.RegretBall <= 0)
        {
            UIMgr.Instance?.buyRegretBallWindow?.Show(true, WindowBase.FadeTime, null);
            return;
        }
        var stage = game.Stage;
        if (!Items.RegretBallFunction.Request()) return;
        AnalyticsMgr.AddEvent(AnalyticsEvent.ActiveUseRegretBall, new[]
        {
            new AnalyticsParameter(AnalyticsKey.CheckpointID, stage.StageID.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new AnalyticsParameter(AnalyticsKey.CheckpointType, stage.Type.ToString()),
        });
        if (!free) UserDataMgr.AddRegretBall(-1);
    }

    /// <summary>The stage label: the stage information window.</summary>
    public void OnBtn_StageInfo()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        stageInfoWindow?.Show(true, WindowBase.FadeTime, null);
    }

    /// <summary>The function button: the settings window.</summary>
    public void OnBtn_Function()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        UIMgr.Instance?.SetWindow?.Show(true, WindowBase.FadeTime, null);
    }

    /// <summary>Opens the hit-point window, or closes it when it is open.</summary>
    public void OnBtn_HitPoint()
    {
        var game = GameCtl.Instance;
        if (game == null || game.GameState != GameState.Operate) return;
        // Locked until the hit point is revealed.
        if (!Progression.Upgrades.FeatureReveals.IsOpen(UIType.Point))
        {
            UIMgr.Instance?.Tips(Strings.F(Progression.Upgrades.FeatureReveals.PointLockedTip, Progression.Upgrades.FeatureReveals.PointStage));
            return;
        }
        if (PointOperate.IsOpen) PointOperate.OnBtn_Close();
        else PointOperate.Show(true, PointOperate.FadeTime, null);
    }

    /// <summary>
    /// The free-ball button, while the player aims: starts the free-ball mode (free while the player's
    /// progress is at most <see cref="FreeFreeBallProgress"/>, else with one in stock, which goes at the
    /// strike if the ball was moved); pressed again, it ends the mode and puts the ball back. With an
    /// empty stock a tip says so, nothing is used and no purchase window opens; that press is reported.
    /// </summary>
    public void OnBtn_FreeBall()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        var game = GameCtl.Instance;
        if (game == null || game.Stage == null || game.GameState != GameState.Operate || !UserDataMgr.IsLoaded || game.freeBall == null) return;
        var p = UserDataMgr.PlayerData;
        bool free = p.NormalStageProgress <= FreeFreeBallProgress;
        if (!game.freeBall.Toggle(free) && !free && p.FreeBall <= 0)
            AnalyticsMgr.AddEvent(AnalyticsEvent.UseFreeBall, new[]
            {
                new AnalyticsParameter(AnalyticsKey.CheckpointID, game.Stage.StageID.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            });
    }

    // The telescope buttons offer the shop only while the player aims and is short of telescopes.
    private static bool CanOfferShop(int stock) =>
        GameCtl.Instance is { Stage: not null, GameState: GameState.Operate } && UserDataMgr.IsLoaded && stock <= TelescopeShopAtMost;

    /// <summary>The telescope button: the shop on its telescope page, while the player aims with at most four.</summary>
    public void OnBtn_Telescope()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        if (!CanOfferShop(UserDataMgr.PlayerData.Telescope)) return;
        UIMgr.Instance?.ShopWindow?.Show(ShopWindow.Telescope);
    }

    /// <summary>The cue-ball telescope button: the shop on its cue-ball telescope page, while the player aims with at most four.</summary>
    public void OnBtn_MainBallTelescope()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        if (!CanOfferShop(UserDataMgr.PlayerData.MainBallTelescope)) return;
        UIMgr.Instance?.ShopWindow?.Show(ShopWindow.MainBallTelescope);
    }

    /// <summary>The video button (never shown, see <see cref="Leads"/>): the stage window on this stage, which plays its solution.</summary>
    public void OnBtn_Video() => OnBtn_Stages();

    /// <summary>The shop button: the shop on the page it showed last (undo items at first).</summary>
    public void OnBtn_Shop()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        if (UIMgr.Instance?.ShopWindow is { } shop) shop.Show(shop.type);
    }

    /// <summary>The upgrades button: the upgrade window.</summary>
    public void OnBtn_Cultivate()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        UIMgr.Instance?.CultivateWindow?.Show(true, ShowHide.WindowFadeTime, null);
    }

    /// <summary>The cues and tables button: the cue and table window.</summary>
    public void OnBtn_CueTable()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        UIMgr.Instance?.cueTableWindow?.Show(true, ShowHide.WindowFadeTime, null);
    }

    /// <summary>The pocket rewards button: the pocket reward explanation on its prediction page.</summary>
    public void OnBtn_BagRwardInfo()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        UIMgr.Instance?.bagRwardInfoWindow?.Show(BagRwardInfoWindow.OpenType.Frame2);
    }
}
