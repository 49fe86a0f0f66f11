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
/// - The engine sees a contact only where shapes overlap at the start of one of its steps, so a fast
///   ball could pass a thin slice of another (a thin cut) between two steps. With
///   <see cref="SweptContacts"/> the world cuts a step short where two moving spheres would first touch,
///   or where a fast sphere would reach a fixed shape, so every contact is found at any speed.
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

    /// <summary>Cut engine steps at the first touch of moving height-frozen spheres (balls on the cloth), and of fast ones with fixed shapes. Default true.</summary>
    public bool SweptContacts { get; set; } = true;

    /// <summary>How far a cut step lets two spheres overlap, so that the engine sees the contact, in units. Default 0.002.</summary>
    public float SweptOverlap { get; set; } = 0.002f;

    /// <summary>A sphere is swept against fixed shapes when it would travel more than this many radii in a step. Default 0.25.</summary>
    public float SweptTravel { get; set; } = 0.25f;

    /// <summary>The shortest step a cut makes, in seconds. Default 0.0001.</summary>
    public float MinSweptStep { get; set; } = 1e-4f;

    /// <summary>At most this many cuts in one sub-step; the rest of it is then one step. Default 8.</summary>
    public int MaxSweptCutsPerSubstep { get; set; } = 8;

    /// <summary>A body slower than this, in units/s and rad/s, for <see cref="SleepTime"/> goes to sleep. Default 0.05.</summary>
    public float SleepSpeed { get; set; } = 0.05f;

    /// <summary>Seconds below <see cref="SleepSpeed"/> before a body sleeps. Default 0.5.</summary>
    public float SleepTime { get; set; } = 0.5f;

    /// <summary>A copy with the same settings (for a second world that must play the same way).</summary>
    public ContactModel Clone() => (ContactModel)MemberwiseClone();
}
