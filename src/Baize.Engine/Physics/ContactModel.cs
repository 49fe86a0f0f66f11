namespace Baize.Engine.Physics;

/// <summary>
/// How contacts and rolling behave in a <see cref="PhysicsWorld"/>: the settings that make balls on
/// cloth play right. Units: scene units, seconds, radians. Change them before the first step.
///
/// What the engine does by itself, and what these settings put in its place:
/// - Sphere-sphere contacts appear only once the spheres overlap, so the normal is taken from the
///   overlapped centres, off by up to v·dt. With <see cref="FirstTouchNormals"/>, the normal between two
///   moving spheres is taken from their centres at the moment they first touched within the step.
/// - The engine gives no bounce below an approach speed of 1 unit/s. With <see cref="BounceAtAllSpeeds"/>,
///   every new contact bounces with its pair's bounce (see <see cref="PhysicsMaterial"/>), at any speed.
/// - Bodies whose height is frozen (<see cref="RigidbodyConstraints.FreezePositionY"/>) have no gravity
///   and do not touch colliders marked <see cref="Collider.RollingSurface"/>; the cloth model below
///   stands in for that surface: sliding friction on the contact point until the body rolls, then a
///   constant rolling resistance, and a decay of spin about the vertical axis.
/// - No continuous collision detection: a world steps <see cref="SubstepsPerStep"/> times per game
///   step, so a ball of radius r passes a cushion only above (r + thickness / 2) / sub-step.
/// </summary>
public sealed class ContactModel
{
    /// <summary>Normals between two moving spheres from their centres at first touch. Default true.</summary>
    public bool FirstTouchNormals { get; set; } = true;

    /// <summary>New contacts bounce with their pair's bounce at every approach speed. Default true.</summary>
    public bool BounceAtAllSpeeds { get; set; } = true;

    /// <summary>Apply the cloth model to height-frozen bodies. Default true.</summary>
    public bool Cloth { get; set; } = true;

    /// <summary>Deceleration of a body's centre, in units/s², while its contact point slips on the cloth. Default 20.</summary>
    public float SlidingDeceleration { get; set; } = 20f;

    /// <summary>Deceleration of a rolling body, in units/s². Default 1.</summary>
    public float RollingDeceleration { get; set; } = 1f;

    /// <summary>Decay of the spin about the vertical axis, in rad/s². Default 10.</summary>
    public float SpinDeceleration { get; set; } = 10f;

    /// <summary>A contact point slipping slower than this (units/s) counts as rolling. Default 0.001.</summary>
    public float RollingSlip { get; set; } = 1e-3f;

    /// <summary>A height-frozen body ignores contacts whose normal is steeper than this (|normal.y|), for
    /// surfaces not marked as <see cref="Collider.RollingSurface"/>. Default 0.7 (about 45°).</summary>
    public float VerticalNormalLimit { get; set; } = 0.7f;

    /// <summary>Engine sub-steps per game step (collision detection runs once per sub-step). Default 2.</summary>
    public int SubstepsPerStep
    {
        get => _substeps;
        set => _substeps = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one sub-step.");
    }
    private int _substeps = 2;

    /// <summary>A body slower than this, in units/s and rad/s, for <see cref="SleepTime"/> goes to sleep. Default 0.05.</summary>
    public float SleepSpeed { get; set; } = 0.05f;

    /// <summary>Seconds below <see cref="SleepSpeed"/> before a body sleeps. Default 0.5.</summary>
    public float SleepTime { get; set; } = 0.5f;
}
