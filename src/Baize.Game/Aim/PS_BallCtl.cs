using System.Numerics;
using Baize.Engine.Physics;
using Baize.Engine.Rendering;
using Baize.Game.Ball;

namespace Baize.Game.Aim;

using Ball = Baize.Game.Data.Ball;

/// <summary>
/// A prediction copy of a ball in the path prediction's own scene. It follows the ball rules of its
/// base (contacts, attenuation beside it), has no follower, and never writes into the stage record it
/// shows. The cue ball's copy snaps onto the aim point as the real cue ball does, once it has come as
/// far without meeting anything; a copy that reaches a pocket's mouth leaves the table.
/// </summary>
public sealed class PS_BallCtl : BallCtlBase, ITriggerHandler
{
    public TrailRenderer? trailRenderer;

    /// <summary>This copy stands for the cue ball.</summary>
    public bool isMainBall;
    /// <summary>Where the cue ball's copy stood when struck, and the point it snaps to.</summary>
    public Vector3 initPos, snapPos;
    public bool isCollision { get; private set; }

    /// <summary>Stores the record and activates the copy (no follower; the record is only read).</summary>
    public override void Init(Ball ball)
    {
        Ball = ball ?? throw new ArgumentNullException(nameof(ball));
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    /// <summary>Places the copy (and its body) without touching the record.</summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        rgd.Position = position;
        rgd.Rotation = rotation;
        rgd.Velocity = Vector3.Zero;
        rgd.AngularVelocity = Vector3.Zero;
        lastPos = position;
        lastRotate = rotation;
        state = State.Wait;
        interval = 0;
        isCollision = false;
        ClearCollisionInfo();
        trailRenderer?.Clear();
        // At rest as the real balls are at a strike, so that the copy plays the shot as they will.
        ResetForShot();
    }

    public override void Hide()
    {
        base.Hide();
        trailRenderer?.Clear();
        rgd.Sleep();
    }

    protected override void FixedUpdate()
    {
        MotionTest();
        if (!isMainBall || isCollision) return;
        var pos = Transform.Position;
        if (Vector3.Distance(initPos, pos) < Vector3.Distance(initPos, snapPos)) return;
        isCollision = true;
        // Already met: the contact was made where the physics found it (as for the real cue ball).
        if (TouchedSinceStrike) return;
        rgd.Position = new Vector3(snapPos.X, pos.Y, snapPos.Z);
    }

    // The copies announce nothing.
    protected override void OnFirstBallHit(BallCtlBase other) { }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Bag")) Hide();
    }

    public void OnTriggerExit(Collider other) { }
}
