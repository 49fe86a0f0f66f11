using Baize.Game.Core;
using System.Collections;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Engine.Timing;
using Baize.Engine.Tweening;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Core.Audio;
using Baize.Game.Table;

namespace Baize.Game.Ball;

using Ball = Baize.Game.Data.Ball;

/// <summary>
/// Base of every ball behaviour (cue ball, object balls, prediction copies). It keeps the ball's stage
/// record in step with the scene, tells whether the ball still moves during a shot, records what it
/// touched, plays its contact sounds and runs the pocketing sequence.
/// </summary>
public abstract class BallCtlBase : Component, ICollisionHandler
{
    public enum State
    {
        Wait = 0,
        Active = 1,
    }

    /// <summary>Position and rotation changes below these count as no motion (per physics step).</summary>
    public const float MoveThreshold = 0.02f, RotateThreshold = 0.1f;
    /// <summary>Still physics steps in a row after which a moving ball reports rest.</summary>
    public const int StillSteps = 30;
    public const string FollowerTemplate = "Prefabs/Ball/BallFollowCtl";

    public Rigidbody rgd { get; private set; } = null!;
    public State state = State.Wait;
    /// <summary>The stage record this ball shows (shared with the stage); null after <see cref="Hide"/>.</summary>
    public Ball? Ball { get; protected set; }
    // Room for a shot's contacts from the start: a ball's first shot grows no list while it rolls.
    public readonly List<BallCtlBase> CollisionBallList = new(8);
    public readonly List<GameObject> CollisionEdgeList = new(8);
    public readonly List<GameObject> CollisionBallAndEdgeList = new(16);
    public Vector3 lastPos { get; protected set; }
    public Quaternion lastRotate { get; protected set; } = Quaternion.Identity;
    public int interval;
    public float s_lastPos { get; private set; }
    public float s_transform_position { get; private set; }
    public float s_lastRotate { get; private set; }
    public float s_transform_rotation { get; private set; }
    public BallFollowCtl? ballFollowCtl { get; private set; }

    private bool _gliding, _dropped;
    private Vector3 _glideFrom, _glideTo, _glideV, _glideW;
    private float _glideSpeed, _glideTime, _glideElapsed;

    /// <summary>The ball's sphere collider (null on a ball without one).</summary>
    public SphereCollider? Collider => GetComponent<SphereCollider>();

    /// <summary>The game state the ball rules read: the game controller's, or not started without one.</summary>
    protected static GameState CurrentGameState => GameCtl.Instance?.GameState ?? GameState.NotStarted;

    protected override void Awake()
    {
        rgd = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"Ball '{Name}' has no Rigidbody; the ball templates give every ball one.");
    }

    protected override void OnEnable()
    {
        this.ListenWhileEnabled(GameEvent.Power, OnPower);
        this.ListenWhileEnabled(GameEvent.PowerEnd, OnPowerEnd);
    }

    protected override void OnDisable()
    {
        // A ball taken off the table stops gliding and does not take it up again when it comes back.
        _gliding = false;
    }

    protected override void OnDestroy()
    {
        if (ballFollowCtl != null) GameObject.Destroy(ballFollowCtl.GameObject);
        ballFollowCtl = null;
    }

    protected override void FixedUpdate()
    {
        GlideStep(Scene.Clock.FixedDeltaTime);
        CatchLostDrop();
        MotionTest();
    }

    /// <summary>Stores the record, places the ball from it and creates its follower.</summary>
    public virtual void Init(Ball ball)
    {
        Ball = ball ?? throw new ArgumentNullException(nameof(ball));
        SetPos(ball.Point);
        SetRotate(ball.Rotate);
        if (ball.IntoBag) GameObject.SetLayerRecursively(GameLayers.IntoBag);
        var game = GameCtl.Instance;
        if (ballFollowCtl == null)
        {
            var follower = Scene.Templates.Contains(FollowerTemplate)
                ? Scene.Instantiate(FollowerTemplate, game?.ballFollowContainer)
                : Scene.CreateObject("BallFollowCtl", game?.ballFollowContainer);
            if (follower != null)
                ballFollowCtl = follower.GetComponent<BallFollowCtl>() ?? follower.AddComponent<BallFollowCtl>();
        }
        if (ballFollowCtl != null)
        {
            ballFollowCtl.ballCtlBase = this;
            ballFollowCtl.UpdatePos();
        }
    }

    /// <summary>Makes point the record's position (the same object) and moves the ball and its body there.</summary>
    public void SetPos(Point3 point)
    {
        if (Ball != null) Ball.Point = point;
        var p = point.ToVector();
        Transform.Position = p;
        if (rgd != null) rgd.Position = p;
    }

    /// <summary>Makes rotate the record's rotation and turns the ball to those Euler angles (degrees).</summary>
    public void SetRotate(Point3 rotate)
    {
        if (Ball != null) Ball.Rotate = rotate;
        var q = Mathf.Euler(rotate.ToVector());
        Transform.Rotation = q;
        if (rgd != null) rgd.Rotation = q;
    }

    /// <summary>At rest for the stop check: waiting, or pocketed.</summary>
    public virtual bool IsSleep() => state == State.Wait || (Ball?.IntoBag ?? false);

    public void ClearCollisionInfo()
    {
        CollisionBallList.Clear();
        CollisionEdgeList.Clear();
        CollisionBallAndEdgeList.Clear();
    }

    /// <summary>Zeroes both velocities (no engine sleep).</summary>
    public void Sleep()
    {
        rgd.Velocity = Vector3.Zero;
        rgd.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Puts the ball exactly at rest for a strike: no velocity, no memory of earlier contacts in the
    /// physics, asleep in the engine, and the motion test and the damping starting from nothing.
    /// Every strike does this to every ball, so that the same positions and the same shot always play the
    /// same. An impulse already queued on the body still acts.
    /// </summary>
    /// <summary>Whether the ball has met anything (a ball, a cushion, an obstacle) since it was last put at rest for a shot.</summary>
    public bool TouchedSinceStrike { get; protected set; }

    public virtual void ResetForShot()
    {
        TouchedSinceStrike = false;
        if (rgd == null) return;
        _gliding = _dropped = false;
        rgd.Rest();
        interval = 0;
        lastPos = Transform.Position;
        lastRotate = Transform.Rotation;
        GetComponent<BallAttenuationCtl>()?.ResetState();
    }

    /// <summary>
    /// Starts the pocketing sequence toward the pocket's inner point. The glide is counted in physics
    /// steps, like everything else in a shot, so that it ends at the same step whatever the frame rate.
    /// </summary>
    public virtual void IntoBag(BagCtl bagCtl)
    {
        ArgumentNullException.ThrowIfNull(bagCtl);
        _gliding = false;
        if (!IsActiveAndEnabled) return;
        _glideV = rgd.Velocity;
        _glideW = rgd.AngularVelocity;
        var col = Collider;
        if (col != null) col.Enabled = false;
        rgd.Sleep();
        _glideFrom = Transform.Position;
        _glideTo = (bagCtl.intoPos ?? bagCtl.Transform).Position;
        _glideSpeed = _glideV.Length();
        _glideTime = IntoBagTravelTime(_glideSpeed);
        _glideElapsed = 0f;
        _gliding = true;
    }

    /// <summary>The ball is gliding into a pocket (its collider off, not yet dropped).</summary>
    public bool IsGlidingIntoBag => _gliding;

    /// <summary>One physics step of the glide into the pocket; at its end the ball drops with its speed back.</summary>
    protected void GlideStep(float dt)
    {
        if (!_gliding) return;
        _glideElapsed += dt;
        if (_glideElapsed + 1e-5f < _glideTime)
        {
            Transform.Position = Vector3.Lerp(_glideFrom, _glideTo, _glideElapsed / _glideTime);
            return;
        }
        _gliding = false;
        _dropped = true;
        Transform.Position = _glideTo;
        PlaySE(IntoBagSound(_glideSpeed));
        GameObject.SetLayerRecursively(GameLayers.IntoBag);
        var col = Collider;
        if (col != null) col.Enabled = true;
        rgd.Constraints = RigidbodyConstraints.None;
        rgd.Velocity = _glideV;
        rgd.AngularVelocity = _glideW;
    }

    /// <summary>
    /// A ball that dropped through a pocket but flew over its tube's walls would fall for ever and the
    /// shot would never end: once it is below the tube's floor it is taken as pocketed, at rest where
    /// pocketed balls are shown.
    /// </summary>
    protected void CatchLostDrop()
    {
        if (!_dropped) return;
        if (Ball == null || Ball.IntoBag) { _dropped = false; return; }
        if (Transform.Position.Y > LostDropY) return;
        _dropped = false;
        Log.Warning($"Ball {Ball.ID} (number {Ball.Number}) left the tube under its pocket; it is counted as pocketed.");
        Transform.Position = _glideTo;
        rgd.Sleep();
        Ball.IntoBag = true;
    }

    /// <summary>Below this height a dropped ball has missed its tube (a ball at rest in a tube stands well above it).</summary>
    public const float LostDropY = Scenes.Content.TableModel.TubeBottomY - 2f;

    /// <summary>Seconds of the glide into the pocket: min(0.5 / speed, 0.5).</summary>
    public static float IntoBagTravelTime(float speed) => speed > 0f ? MathF.Min(0.5f / speed, 0.5f) : 0.5f;

    /// <summary>"inpocket_0" followed by min(⌊speed² / 50⌋ + 1, 7).</summary>
    public static SE IntoBagSound(float speed)
    {
        int n = Math.Min((int)MathF.Floor(speed * speed / 50f) + 1, 7);
        return InPocketSounds[n - 1];
    }

    /// <summary>"collide_0" followed by 9 − min(⌊s / 50⌋ + 1, 8), s the larger squared speed.</summary>
    public static SE CollideSound(float largerSquaredSpeed)
    {
        int n = Math.Min((int)MathF.Floor(largerSquaredSpeed / 50f) + 1, 8);
        return CollideSounds[9 - n - 1];
    }

    private static readonly SE[] CollideSounds = Numbered("collide_0", 8);
    private static readonly SE[] InPocketSounds = Numbered("inpocket_0", 7);

    private static SE[] Numbered(string prefix, int count)
    {
        var result = new SE[count];
        for (int i = 0; i < count; i++) result[i] = Enum.Parse<SE>(prefix + (i + 1));
        return result;
    }

    /// <summary>Takes the ball off the table: inactive, still, waiting, without its record and contacts.</summary>
    public virtual void Hide()
    {
        _gliding = _dropped = false;
        GameObject.SetActive(false);
        Sleep();
        state = State.Wait;
        Ball = null;
        ClearCollisionInfo();
    }

    protected void PlaySE(SE se) => GameSounds.Play(Scene, se);

    private void OnPower()
    {
        state = State.Active;
        ClearCollisionInfo();
    }

    private void OnPowerEnd()
    {
        interval = 0;
        lastPos = Transform.Position;
        lastRotate = Transform.Rotation;
        Sleep();
    }

    /// <summary>
    /// The motion test of one physics step. It compares the lengths of the position and Euler-angle
    /// vectors with the previous step's, not the distance travelled.
    /// </summary>
    protected void MotionTest()
    {
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        s_lastPos = lastPos.Length();
        s_transform_position = pos.Length();
        s_lastRotate = EulerLength(lastRotate);
        s_transform_rotation = EulerLength(rot);
        if (CurrentGameState == GameState.Active)
        {
            bool moving = MathF.Abs(s_transform_position - s_lastPos) > MoveThreshold
                || MathF.Abs(s_transform_rotation - s_lastRotate) > RotateThreshold;
            if (moving)
            {
                interval = 0;
                state = State.Active;
            }
            else if (state == State.Active)
            {
                interval++;
                if (interval >= StillSteps)
                {
                    state = State.Wait;
                    interval = 0;
                }
            }
        }
        lastPos = pos;
        lastRotate = rot;
    }

    // The last rotation measured by the motion test and its Euler length: a step's rotation is the next
    // step's last one, and a ball at rest keeps its rotation, so most steps measure nothing anew.
    private Quaternion _measuredRotation;
    private float _measuredLength = float.NaN;

    private float EulerLength(Quaternion q)
    {
        if (float.IsNaN(_measuredLength) || !SameBits(q, _measuredRotation))
        {
            _measuredRotation = q;
            _measuredLength = Mathf.ToEuler(q).Length();
        }
        return _measuredLength;
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public virtual void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag("TableBottom")) return;
        TouchedSinceStrike = true;
        bool active = CurrentGameState == GameState.Active;
        if (other.CompareTag("MainBall") || other.CompareTag("Ball"))
        {
            var otherBall = other.GetComponent<BallCtlBase>();
            if (active)
            {
                float mine = rgd.Velocity.LengthSquared();
                float theirs = collision.Rigidbody?.Velocity.LengthSquared() ?? 0f;
                PlaySE(CollideSound(MathF.Max(mine, theirs)));
            }
            if (otherBall != null)
            {
                CollisionBallList.Add(otherBall);
                if (CollisionBallList.Count == 1 && GameObject.CompareTag("MainBall") && other.CompareTag("Ball"))
                    OnFirstBallHit(otherBall);
            }
        }
        else if (other.CompareTag("Edge"))
        {
            if (active) PlaySE(SE.hitcusion);
            CollisionEdgeList.Add(other);
        }
        else
        {
            return;
        }
        CollisionBallAndEdgeList.Add(other);
    }

    /// <summary>The cue ball's first ball contact of a shot: announced on the bus.</summary>
    protected virtual void OnFirstBallHit(BallCtlBase other)
    {
        if (other is TargetBallCtl target) EventMgr.Tigger(GameEvent.MainBallHitFirstBall, target);
    }
}
