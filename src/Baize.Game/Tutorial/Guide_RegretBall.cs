using Baize.Game.Core;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.UI;
using Baize.Game.Player;

namespace Baize.Game.Tutorial;

/// <summary>
/// The undo, taught the first time a shot leaves no object ball that can be hit straight (on any stage
/// but normal stage 6, whose guide teaches the free ball): press Undo, and see the balls put back. It
/// waits while another guide runs.
/// </summary>
public sealed class Guide_RegretBall : GuideBase
{
    public enum Step { ClickItemBtn, ShowTable }
    public const float Wait = 1.5f;

    public override GuideStep GuideStep => GuideStep.RegretBall;

    protected override void Awake()
    {
        base.Awake();
        this.ListenWhileAlive(GameEvent.Start, OnStart);
    }

    private void OnStart(bool first)
    {
        var g = GameCtl.Instance;
        if (Done || IsRunning || g is not { Stage: not null, VideoPlaying: false, isEditor: false }) return;
        if (g.Stage!.Type == StageType.Normal && g.Stage.StageID == Guide_Stage6.StageID) return;
        // An undo needs a shot to take back.
        if (g.BoutList.Count == 0 || g.CheckHitBall()) return;
        step = 0;
        MaskThenCheck(Wait);
    }

    public const float Retry = 0.5f;

    // While another guide runs, the lesson waits for it, as long as the table still calls for an undo.
    public override void Check()
    {
        if (step == 0 && OtherRunning())
        {
            var g = GameCtl.Instance;
            if (g is { GameState: GameState.Operate, Stage: not null } && g.BoutList.Count > 0 && !g.CheckHitBall()) CheckLater(Retry);
            else Idle();
            return;
        }
        base.Check();
    }
}

/// <summary>Press Undo: the undo control is revealed and, with none in stock, one is given; the spot over the button (or Enter) presses it.</summary>
public sealed class RegretBallStep_ClickItemBtn : GuideStepBase
{
    protected override void OnEnable()
    {
        if (!UserDataMgr.IsLoaded) return;
        UserDataMgr.AddOpenUI(UIType.RegretBall);
        if (UserDataMgr.PlayerData.RegretBall <= 0) UserDataMgr.AddRegretBall(1);
    }

    public override Baize.Engine.Interface.UiRect? Target() =>
        Panel?.btn_regretBall is { } b ? GuideTargets.RectOf(b.GameObject.GetComponent<Baize.Engine.Interface.RectTransform>()!) : null;

    public override void OnBtn()
    {
        var panel = Panel;
        if (panel == null) return;
        panel.OnBtn_RegretBall();
        Advance();
    }
}

/// <summary>The balls put back: the panel points at the cue ball and goes on by itself after 2 s.</summary>
public sealed class RegretBallStep_ShowTable : GuideStepBase
{
    public const float Stay = 2f;

    protected override void OnEnable() => Invoke(Advance, Stay);

    public override Baize.Engine.Interface.UiRect? Target() =>
        Game?.MainBallCtl is { IsAlive: true } m ? GuideTargets.AroundWorld(Scene, m.Transform.Position) : null;
}
