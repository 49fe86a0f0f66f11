using Baize.Game.Core;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Ball;

namespace Baize.Game.Flow.Game;

/// <summary>
/// Keeps a shot-view rig on the action: the cue ball from the moment the view opens, and the first
/// object ball it hits once it has hit one.
/// </summary>
public sealed class ShotViewTargets : Component
{
    private CameraTargetGroup? _group;

    protected override void OnEnable()
    {
        _group = GetComponent<CameraTargetGroup>();
        if (_group != null && _group.Targets.Length > 0)
        {
            _group.Targets[0].Target = GameCtl.Instance?.MainBallCtl?.Transform;
            _group.Targets[0].Weight = 1f;
            for (int i = 1; i < _group.Targets.Length; i++) _group.Targets[i].Target = null;
        }
        this.ListenWhileEnabled(GameEvent.MainBallHitFirstBall, OnFirstHit);
    }

    private void OnFirstHit(Component hit)
    {
        if (_group == null || _group.Targets.Length < 2 || hit is not BallCtlBase ball) return;
        _group.Targets[1].Target = ball.Transform;
        _group.Targets[1].Weight = 0.8f;
    }
}
