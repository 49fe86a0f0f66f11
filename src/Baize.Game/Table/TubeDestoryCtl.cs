using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Game.Ball;

namespace Baize.Game.Table;

/// <summary>
/// Sits on the solid tube under a pocket (its floor and the low part of its walls, all below the
/// cloth, so only a ball that has dropped through the hole reaches it). A ball that lands in it is
/// stopped and its record marked pocketed; from then on it counts as at rest.
/// </summary>
public sealed class TubeDestoryCtl : Component, ICollisionHandler
{
    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.Other.AttachedRigidbody?.GameObject ?? collision.Other.GameObject;
        if (other.Tag != "Ball" && other.Tag != "MainBall") return;
        var ball = other.GetComponent<BallCtlBase>();
        if (ball == null) return;
        ball.Sleep();
        if (ball.Ball != null) ball.Ball.IntoBag = true;
    }
}
