using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow.UI.Framework;
using Baize.Game.Progression;
using Baize.Game.Scenes.Sounds;
using Baize.Game.Shot;

namespace Baize.Game.Flow.UI;

/// <summary>
/// The in-stage game panel: the stage label and lives, the small hit-point display (a tap opens the
/// hit-point window), the power slider, the aim roller, the restart button and the key help strip.
/// While a shot runs the controls fade out and let touches through. Its music plays while it shows.
/// </summary>
public sealed class GamePanel : PanelBase
{
    public const string StageFormat = "Stage - {0}";

    public RectTransform rect_redPoint = null!;
    public RectTransform? rect_redPoint2;
    /// <summary>The hit-point display (a small cue ball).</summary>
    public RectTransform rect_AimingPoint = null!;
    public PointOperate PointOperate = null!;
    public PowerSlotCtl powerSlotCtl = null!;
    public RollerCtl rollerCtl = null!;
    public Button? btn_function;
    public Button? btn_regretBall;
    /// <summary>The undo button's label: "Free", or the stock and its limit.</summary>
    public Text? text_regretBall;
    public Button? btn_restart;
    public Button? btn_stages;
    /// <summary>The controls hidden while a shot runs.</summary>
    public CanvasGroup? cg_3DHideFrame;
    public Text? text_stage;
    public Text? text_hp;
    public GameObject? go_normalFrame;
    /// <summary>The stage information window (a tap on the stage label opens it).</summary>
    public GP_StageInfoWindow? stageInfoWindow;
    /// <summary>The camera switch.</summary>
    public GP_CommonFrame? commonFrame;

    private Action<object?> _onRefresh = null!, _onPower = null!, _onBack = null!;
    private static readonly GameEvent[] RefreshEvents =
    {
        GameEvent.PO_AddHP, GameEvent.PO_SetHP, GameEvent.PO_AddRegretBall, GameEvent.PO_AddTelescope, GameEvent.PO_AddMainBallTelescope,
        GameEvent.PO_AddGold, GameEvent.PO_AddDiamonds, GameEvent.PO_UpLv_Telescope, GameEvent.PO_UpLv_MainBallTelescope, GameEvent.StageLoadComplete,
    };
    private static readonly GameEvent[] BackEvents = { GameEvent.Start, GameEvent.ClearStage, GameEvent.RegretBallEnd };

    protected override void Awake()
    {
        base.Awake();
        _onRefresh = _ => UpdateUI();
        _onPower = _ => SetShotControls(false);
        _onBack = _ => SetShotControls(true);
    }

    protected override void OnEnable()
    {
        foreach (var e in RefreshEvents) EventMgr.Add(e, _onRefresh);
        EventMgr.Add(GameEvent.Power, _onPower);
        foreach (var e in BackEvents) EventMgr.Add(e, _onBack);
        UpdateUI();
        if (go_normalFrame != null) go_normalFrame.SetActive(true);
        SetMainCamera(true);
        AudioMgr.Instance?.PlayBGM(BGM.bgm_ingame);
    }

    protected override void OnDisable()
    {
        foreach (var e in RefreshEvents) EventMgr.Remove(e, _onRefresh);
        EventMgr.Remove(GameEvent.Power, _onPower);
        foreach (var e in BackEvents) EventMgr.Remove(e, _onBack);
        if (go_normalFrame != null) go_normalFrame.SetActive(false);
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
        if (btn_function != null) btn_function.Interactable = on;
        if (btn_restart != null) btn_restart.Interactable = on;
        if (btn_stages != null) btn_stages.Interactable = on;
        if (btn_regretBall != null) btn_regretBall.Interactable = on;
    }

    /// <summary>Up to this normal-stage progress the undo costs nothing.</summary>
    public const int FreeRegretProgress = 20;

    /// <summary>Refreshes the stage label, the lives and the undo label.</summary>
    public void UpdateUI()
    {
        if (text_regretBall != null && UserDataMgr.IsLoaded)
        {
            var p = UserDataMgr.PlayerData;
            text_regretBall.Content = p.NormalStageProgress <= FreeRegretProgress
                ? "Free"
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", p.RegretBall, LocalData_User.GetLimit_RegretBall(p.Lv_RegretBall));
        }
        var stage = GameCtl.Instance?.Stage;
        if (text_stage != null) text_stage.Content = string.Format(StageFormat, stage?.StageID ?? 0);
        if (text_hp != null) text_hp.Content = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.HP.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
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
        if (game == null || game.Stage == null || game.GameState != GameState.Operate || !UserDataMgr.IsLoaded) return;
        if (game.BoutList.Count == 0)
        {
            UIMgr.Instance?.Tips(GameCtl.RegretTip);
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
        EventMgr.Tigger(GameEvent.RegretBall, new RegretBallParameter(game.BoutList.Count - 1, false));
        Monetisation.AnalyticsMgr.AddEvent(Monetisation.AnalyticsEvent.ActiveUseRegretBall, new[]
        {
            new Monetisation.AnalyticsParameter(Monetisation.AnalyticsKey.CheckpointID, stage.StageID.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new Monetisation.AnalyticsParameter(Monetisation.AnalyticsKey.CheckpointType, stage.Type.ToString()),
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
        if (PointOperate.IsOpen) PointOperate.OnBtn_Close();
        else PointOperate.Show(true, PointOperate.FadeTime, null);
    }
}
