using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Game.Ball;

/// <summary>Stands under its ball (0.42 below the centre), without the ball's rotation.</summary>
public sealed class BallFollowCtl : Component
{
    public const float Drop = 0.42f;

    public BallCtlBase? ballCtlBase;

    protected override void Update() => UpdatePos();

    public void UpdatePos()
    {
        if (ballCtlBase == null || !ballCtlBase.IsAlive) return;
        var p = ballCtlBase.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y - Drop, p.Z);
        Transform.Rotation = Quaternion.Identity;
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
