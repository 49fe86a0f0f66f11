using Baize.Engine.Physics;
using Baize.Engine.Scene;

namespace Baize.Game.Ball;

/// <summary>
/// The game's own slowing-down and stop rules, on top of the engine's cloth friction. Every physics
/// step, speed first and then spin: while a ball slows below a limit, each 0.18 s of deceleration
/// schedules a damping 0.1 s later, which acts on the velocity of that moment; a ball that is slow
/// enough in both is put to sleep 0.1 s later if it still is then.
/// </summary>
public sealed class BallAttenuationCtl : Component
{
    public const float speedAttenuation = 15f;
    public const float rotateAttenuation = 60f;
    public const float SpeedStopDiff = 0.01f;
    public const float RotateStopDiff = 0.4f;
    /// <summary>Seconds of deceleration that lead to one damping, and the delay of a damping or a sleep.</summary>
    public const float AccumulateTime = 0.18f, DampDelay = 0.1f;

    public Rigidbody rgd { get; private set; } = null!;
    public float lastSpeed;
    public float lastRotate;
    public float speedTime { get; private set; }
    public float rotateTime { get; private set; }

    private readonly Action _speedDamp, _rotateDamp, _sleep;

    public BallAttenuationCtl()
    {
        _speedDamp = SpeedDamp;
        _rotateDamp = RotateDamp;
        _sleep = SleepIfStill;
    }

    protected override void Awake()
    {
        rgd = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"Ball '{Name}' has no Rigidbody for its attenuation.");
    }

    protected override void FixedUpdate() => Step(Scene.Clock.FixedDeltaTime);

    /// <summary>One physics step of the rules (dt: the step's length).</summary>
    public void Step(float dt)
    {
        float m = rgd.Velocity.Length();
        if (m > 0f && m < lastSpeed)
        {
            if (m <= speedAttenuation)
            {
                speedTime += dt;
                if (speedTime > AccumulateTime)
                {
                    speedTime = 0f;
                    Invoke(_speedDamp, DampDelay);
                }
            }
            StopCheck();
        }
        lastSpeed = m;

        float r = rgd.AngularVelocity.Length();
        if (r > 0f && r < lastRotate)
        {
            if (r <= rotateAttenuation)
            {
                rotateTime += dt;
                if (rotateTime > AccumulateTime)
                {
                    rotateTime = 0f;
                    Invoke(_rotateDamp, DampDelay);
                }
            }
            StopCheck();
        }
        lastRotate = r;
    }

    /// <summary>
    /// Forgets the last shot: the measured speeds, the deceleration time gathered toward a damping and
    /// any damping or sleep still waiting. A strike starts from here, so that what a shot does depends
    /// only on where the balls stand, not on how the last one ended.
    /// </summary>
    public void ResetState()
    {
        CancelInvoke(_speedDamp);
        CancelInvoke(_rotateDamp);
        CancelInvoke(_sleep);
        lastSpeed = lastRotate = 0f;
        speedTime = rotateTime = 0f;
    }

    /// <summary>The factor a speed damping applies at a squared speed: 0.18 up to 0.5, 0.6 up to 15, else 1.</summary>
    public static float SpeedFactor(float squaredSpeed) => squaredSpeed <= 0.5f ? 0.18f : squaredSpeed <= 15f ? 0.6f : 1f;

    /// <summary>The factor a spin damping applies at an angular speed: 0.18 up to 5, 0.6 up to 60, else 1.</summary>
    public static float RotateFactor(float angularSpeed) => angularSpeed <= 5f ? 0.18f : angularSpeed <= 60f ? 0.6f : 1f;

    public bool IsStopCondition() =>
        rgd.Velocity.LengthSquared() <= SpeedStopDiff && rgd.AngularVelocity.Length() <= RotateStopDiff;

    private void SpeedDamp()
    {
        float f = SpeedFactor(rgd.Velocity.LengthSquared());
        if (f < 1f) rgd.Velocity *= f;
    }

    private void RotateDamp()
    {
        float f = RotateFactor(rgd.AngularVelocity.Length());
        if (f < 1f) rgd.AngularVelocity *= f;
    }

    private void StopCheck()
    {
        if (IsStopCondition()) Invoke(_sleep, DampDelay);
    }

    private void SleepIfStill()
    {
        if (IsStopCondition()) rgd.Sleep();
    }
}
