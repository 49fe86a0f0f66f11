using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Game.Ball;

/// <summary>Stands under its ball (0.42 below the centre), without the ball's rotation.</summary>
public sealed class BallFollowCtl : Component
{
    public const float Drop = 0.42f;

    public BallCtlBase? ballCtlBase;

    // What the last placing left: the ball's position it followed and the follower's own world pose.
    // While none of them has moved since (a ball at rest), placing again would give the same pose.
    private bool _placed;
    private Vector3 _ballAt, _placedAt;
    private Quaternion _placedTurn;

    protected override void Update() => UpdatePos();

    public void UpdatePos()
    {
        if (ballCtlBase == null || !ballCtlBase.IsAlive) return;
        var p = ballCtlBase.Transform.Position;
        var t = Transform;
        if (_placed && p == _ballAt && t.Position == _placedAt && t.Rotation == _placedTurn) return;
        t.Position = new Vector3(p.X, p.Y - Drop, p.Z);
        t.Rotation = Quaternion.Identity;
        _ballAt = p;
        _placedAt = t.Position;
        _placedTurn = t.Rotation;
        _placed = true;
    }
}

/// <summary>Stands exactly at the cue ball, while there is one.</summary>
public sealed class FollowMainBall : Component
{
    protected override void Update()
    {
        var main = Flow.GameCtl.Instance?.MainBallCtl;
        if (main != null && main.IsAlive) Transform.Position = main.Transform.Position;
    }
}
