using Baize.Game.Core;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.UI;
using Baize.Game.PocketEvents;

namespace Baize.Game.Tutorial;

/// <summary>
/// A guide that starts on a normal stage's loading: once the stage has loaded (and <see cref="Starts"/>
/// agrees), it starts from its first step behind a mask of <see cref="Wait"/> seconds.
/// </summary>
public abstract class StageLoadGuide : GuideBase
{
    /// <summary>The normal stage it teaches on.</summary>
    protected abstract int Stage { get; }

    /// <summary>Seconds of mask before its first panel.</summary>
    protected virtual float Wait => 3f;

    /// <summary>A further condition on the loaded stage (the first shot, say).</summary>
    protected virtual bool Starts => true;

    protected override void Awake()
    {
        base.Awake();
        this.ListenWhileAlive(GameEvent.StageLoadComplete, OnLoad);
    }

    private void OnLoad(int id)
    {
        if (Done || !Playing(StageType.Normal, Stage) || !Starts) return;
        step = 0;
        MaskThenCheck(Wait);
    }
}

/// <summary>Stage 1: tap the ball, turn the aim onto the line, strike at the marked power. Starts 3 s after the stage loads.</summary>
public sealed class Guide_Stage1 : StageLoadGuide
{
    public enum Step { ClickTargetBall, DragLine, DargPower }
    public const int StageID = 1;

    public override GuideStep GuideStep => GuideStep.Stage1;

    protected override int Stage => StageID;
}

/// <summary>
/// Stage 3: tap the ball, turn the aim onto the line, open the hit-point window, put the hit point high
/// (or low, as its step is set), strike at the marked power. Starts 3 s after the stage loads, on its
/// first shot.
/// </summary>
public sealed class Guide_Stage3 : StageLoadGuide
{
    public enum Step { ClickTargetBall, DragLine, ClickPointOperate, DragPoint, DargPower }
    public const int StageID = 3;

    public override GuideStep GuideStep => GuideStep.Stage3;

    protected override int Stage => StageID;
    protected override bool Starts => GameCtl.Instance!.Round == 0;
}

/// <summary>Stage 22: one panel on the next shot's pocket card; tapping it opens the explanation of predictions. Starts 3 s after the stage loads.</summary>
public sealed class Guide_Stage22 : StageLoadGuide
{
    public const int StageID = 22;

    public override GuideStep GuideStep => GuideStep.Stage22;

    protected override int Stage => StageID;
}

/// <summary>
/// Stage 6: once the free ball has been won from a pocket, press the free-ball button and move the cue
/// ball by hand. The panels wait for the next shot to be aimed (the prize pays while the balls still
/// roll), then show 1.5 s later.
/// </summary>
public sealed class Guide_Stage6 : GuideBase
{
    public enum Step { ClickFreeBallBtn, DragMainBall }
    public const int StageID = 6, FreeBallRewardID = 14;
    public const float Wait = 1.5f;

    public override GuideStep GuideStep => GuideStep.Stage6;

    private bool _won;

    protected override void Awake()
    {
        base.Awake();
        this.ListenWhileAlive(GameEvent.GetBagReward, OnReward);
        this.ListenWhileAlive(GameEvent.Start, OnStart);
    }

    private void OnReward(int id)
    {
        if (id == FreeBallRewardID && !Done && Playing(StageType.Normal, StageID)) _won = true;
    }

    private void OnStart(bool first)
    {
        if (!_won || first) return;
        _won = false;
        if (Done || !Playing(StageType.Normal, StageID)) return;
        step = 0;
        MaskThenCheck(Wait);
    }

    protected override void OnClearStage()
    {
        _won = false;
        base.OnClearStage();
    }
}

/// <summary>The first telescope won from a pocket opens the explanation of telescopes, once.</summary>
public sealed class Guide_GetTelescope : GuideBase
{
    public const int TelescopeRewardID = 10;

    public override GuideStep GuideStep => GuideStep.GetTelescope;

    protected override void Awake()
    {
        base.Awake();
        this.ListenWhileAlive(GameEvent.GetBagReward, OnReward);
    }

    private void OnReward(int id)
    {
        if (id != TelescopeRewardID || Done || GameCtl.Instance is { VideoPlaying: true }) return;
        var window = UIMgr.Instance?.bagRwardInfoWindow;
        if (window == null) return;
        window.Show(BagRwardInfoWindow.OpenType.Frame1);
        Finish();
    }
}
