using System.Numerics;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Game.Aim;
using Baize.Game.Ball;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Shot;
using Baize.Game.Table;

namespace Baize.Game.Items;

/// <summary>
/// Ball locking: when the object ball's line already runs into a pocket, the strike is perfected so
/// that the ball leaves for that pocket's aim point. The lock follows every aim change and every
/// animated undo: the ball the aim rests on (<see cref="lockBallCtl"/>) and the pocket its line runs
/// into (<see cref="bagCtl"/>). The cue asks <see cref="Check"/> at the strike and, when it holds, strikes
/// along <see cref="GetHollowIntoBagDire"/> and redraws the lines along it. A replay strikes its
/// recorded aims as they are (they were corrected when they were played). Sits on the game
/// controller's object.
/// </summary>
public sealed class LockingBallFunction : Component, IBallLocking
{
    /// <summary>How far the lock's casts look, and their sphere's radius (a ball's).</summary>
    public const float CastDistance = 100f, CastRadius = 0.5f;

    /// <summary>The object ball the aim rests on, or null.</summary>
    public TargetBallCtl? lockBallCtl { get; private set; }
    /// <summary>The locked ball while it is on the table, or null.</summary>
    public TargetBallCtl? LockedBall => lockBallCtl is { IsAlive: true, Ball.IntoBag: false } b ? b : null;
    /// <summary>The pocket the object ball's line runs into, or null.</summary>
    public BagCtl? bagCtl { get; private set; }

    // The pocket look passes through the bed and the tubes, as the object-ball line's colour does.
    private const int PocketLookMask = GameLayers.AllButTableMask;

    protected override void Awake()
    {
        this.ListenWhileAlive(GameEvent.SetPowerDire, _ => UpdateLock());
        this.ListenWhileAlive(GameEvent.RegretBallEnd, UpdateLock);
        this.ListenWhileAlive(GameEvent.ClearStage, () => { lockBallCtl = null; bagCtl = null; });
    }

    /// <summary>
    /// Whether strikes are corrected at all. The tools that play recorded shots turn it off: a recorded
    /// aim is the one that was struck, corrected or not. While off, the lock is not looked for.
    /// </summary>
    public bool On
    {
        get => _on;
        set
        {
            if (_on == value) return;
            _on = value;
            lockBallCtl = null;
            bagCtl = null;
            if (value) UpdateLock();
        }
    }
    private bool _on = true;

    /// <summary>A ball is locked and its line runs into a pocket (never during a replay, nor while <see cref="On"/> is off).</summary>
    public bool Check()
    {
        if (!On || GameCtl.Instance is { VideoPlaying: true }) return false;
        return lockBallCtl != null && lockBallCtl.IsAlive && bagCtl != null && bagCtl.IsAlive;
    }

    /// <summary>
    /// The aim that sends the locked ball to the pocket's aim point: toward the ghost position one ball
    /// width behind the ball on the line from the aim point through it, flat on the table; zero without a lock.
    /// </summary>
    public Vector3 GetHollowIntoBagDire()
    {
        var main = GameCtl.Instance?.MainBallCtl;
        if (lockBallCtl == null || bagCtl == null || main == null) return Vector3.Zero;
        return CorrectedAim(main.Transform.Position, lockBallCtl.Transform.Position, bagCtl.GetAutoAimPoint());
    }

    /// <summary>The cue ball's aim from cue that sends a ball at ball straight on to target (flat, unit length; zero when undefined).</summary>
    public static Vector3 CorrectedAim(Vector3 cue, Vector3 ball, Vector3 target)
    {
        var away = AimMath.SafeNormalize(ball - target);
        if (away == Vector3.Zero) return Vector3.Zero;
        var ghost = ball + away;
        var u = AimMath.SafeNormalize(ghost - cue);
        return AimMath.SafeNormalize(new Vector3(u.X, 0f, u.Z));
    }

    /// <summary>Finds the locked ball along the aim line and the pocket along the object ball's line.</summary>
    public void UpdateLock()
    {
        bagCtl = null;
        if (!_on) return;
        var game = GameCtl.Instance;
        var aim = game?.aimLineCtl?.line;
        var target = game?.targetBallLineCtl;
        if (game == null || aim == null || target == null || !target.GameObject.ActiveSelf || target.line.PositionCount != 2 || aim.PositionCount != 2)
        {
            lockBallCtl = null;
            return;
        }
        var world = PhysicsWorld.For(Scene);
        var from = aim.GetPosition(0);
        var d = AimMath.SafeNormalize(aim.GetPosition(1) - from);
        if (d != Vector3.Zero && world.SphereCast(from, CastRadius, d, out var hit, CastDistance, GameLayers.BallMask, QueryTriggers.Ignore)
            && hit.Collider?.Tag == "Ball")
        {
            var ball = (hit.Rigidbody?.GameObject ?? hit.GameObject)?.GetComponent<TargetBallCtl>();
            if (ball != null) lockBallCtl = ball;
        }
        var o = target.line.GetPosition(0);
        var t = AimMath.SafeNormalize(target.line.GetPosition(1) - o);
        if (t != Vector3.Zero && world.SphereCast(o, CastRadius, t, out var bagHit, CastDistance, PocketLookMask, QueryTriggers.Collide)
            && bagHit.Collider?.Tag == "Bag")
            bagCtl = bagHit.GameObject?.GetComponentInParent<BagCtl>();
    }
}
