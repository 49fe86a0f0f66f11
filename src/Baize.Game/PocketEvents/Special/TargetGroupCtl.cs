using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Ball;
using Baize.Game.Core;
using Baize.Game.Flow;

namespace Baize.Game.PocketEvents.Special;

/// <summary>
/// Keeps a shot-view rig's two targets on the action: slot 0 follows the cue ball every frame, slot 1
/// takes the object ball the cue ball hits first and is emptied when the shot ends or the stage goes.
/// </summary>
public sealed class TargetGroupCtl : Component
{
    public const float CueWeight = 1f, HitWeight = 0.8f;
    /// <summary>The rig's group of targets (two slots).</summary>
    public CameraTargetGroup? ctg;

    protected override void OnEnable()
    {
        ctg ??= GetComponent<CameraTargetGroup>();
        // A shot view opens for a shot: the ball hit by an earlier shot is not its target.
        ClearHit();
        FollowCue();
        this.ListenWhileEnabled(GameEvent.MainBallHitFirstBall, OnFirstHit);
        this.ListenWhileEnabled(GameEvent.PowerEnd, ClearHit);
        this.ListenWhileEnabled(GameEvent.ClearStage, ClearHit);
    }

    protected override void Update() => FollowCue();

    private void FollowCue()
    {
        if (ctg == null || ctg.Targets.Length == 0) return;
        var cue = GameCtl.Instance?.MainBallCtl;
        ctg.Targets[0].Target = cue is { IsAlive: true } ? cue.Transform : null;
        ctg.Targets[0].Weight = CueWeight;
    }

    private void OnFirstHit(Component hit)
    {
        if (ctg == null || ctg.Targets.Length < 2 || hit is not BallCtlBase ball) return;
        ctg.Targets[1].Target = ball.Transform;
        ctg.Targets[1].Weight = HitWeight;
    }

    private void ClearHit()
    {
        if (ctg == null) return;
        for (int i = 1; i < ctg.Targets.Length; i++) ctg.Targets[i].Target = null;
    }
}
