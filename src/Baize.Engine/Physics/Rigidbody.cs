using System.Numerics;
using Baize.Engine.Scene;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Baize.Engine.Physics;

/// <summary>Axes along or about which a <see cref="Rigidbody"/> may not move. World axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in mass·units/s², acting over the whole next game step.</summary>
    Force = 0,
    /// <summary>An acceleration in units/s², acting over the whole next game step, whatever the mass.</summary>
    Acceleration = 5,
    /// <summary>An impulse in mass·units/s, applied at once at the start of the next step.</summary>
    Impulse = 1,
    /// <summary>A change of velocity in units/s, applied at once at the start of the next step, whatever the mass.</summary>
    VelocityChange = 2,
}

/// <summary>
/// Makes its object a moving body of the scene's <see cref="PhysicsWorld"/>. Colliders on this object and
/// on children (down to the next Rigidbody) are its shapes. Between steps the body follows changes that
/// game code makes to the Transform (putting a ball back by setting its position); after each step the
/// body's pose is written to the Transform. Velocities are in units/s and rad/s, world space.
///
/// Impulses and forces queue until the next step, so setting the velocity after a strike does not cancel
/// the strike: the queued impulse still acts on the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private Vector3 _velocity, _angularVelocity;
    private bool _isKinematic, _useGravity = true;
    private RigidbodyConstraints _constraints;

    // Queued until the next step. Off-centre parts are kept as moments about the world origin and turned
    // into torques about the body's position when they are applied, wherever game code has put it by then.
    internal Vector3 PendingImpulse, PendingAngularImpulse, PendingForce, PendingTorque;
    internal Vector3 PendingImpulseMoment, PendingForceMoment;
    internal bool HasPending;
    internal bool WakeRequested;

    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal Vector3 LastPosition;
    internal Quaternion LastRotation;
    /// <summary>The Transform's <see cref="Transform.Version"/> when LastPosition and LastRotation were read from it.</summary>
    internal int LastVersion = int.MinValue;
    /// <summary>Distance from the centre down to the lowest point of the shapes (the cloth contact).</summary>
    internal float SurfaceRadius = 0.5f;
    internal bool MassDirty;
    /// <summary>
    /// The cloth turns spin into speed (a top-spun ball runs on after stopping against another), but it
    /// never takes a ball faster than the cue sent it: the horizontal speed right after the last impulse,
    /// until the body next touches something. Unlimited for a body that was never struck.
    /// </summary>
    internal float ClothSpeedCap = float.PositiveInfinity;

    /// <summary>Mass in the scene's mass unit; more than 0. Default 1. Inertia follows the solid shapes (a sphere's is 2/5 m r²).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a finite value > 0.");
            _mass = value;
            MassDirty = true;
            World?.MarkDirty();
        }
    }

    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity : _velocity;
        set
        {
            CheckFinite(value, nameof(Velocity));
            _velocity = value;
            if (Body != null && Body.MotionType == MotionType.Dynamic) Body.Velocity = value;
            if (value != Vector3.Zero) WakeRequested = true;
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity : _angularVelocity;
        set
        {
            CheckFinite(value, nameof(AngularVelocity));
            _angularVelocity = value;
            if (Body != null && Body.MotionType == MotionType.Dynamic) Body.AngularVelocity = value;
            if (value != Vector3.Zero) WakeRequested = true;
        }
    }

    /// <summary>World position of the body (or of its Transform, when game code moved it since the last step). Setting it moves the object too.</summary>
    public Vector3 Position
    {
        get
        {
            if (Body == null) return Transform.Position;
            var p = Transform.Position;
            return p != LastPosition ? p : (Vector3)Body.Position;
        }
        set
        {
            Transform.Position = value;
            World?.SyncFromTransform(this);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Body == null) return Transform.Rotation;
            var q = Transform.Rotation;
            return q != LastRotation ? q : (Quaternion)Body.Orientation;
        }
        set
        {
            Transform.Rotation = value;
            World?.SyncFromTransform(this);
        }
    }

    /// <summary>Moved only by game code (through its Transform); pushes dynamic bodies but is not pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set { _isKinematic = value; World?.ApplySettings(this); }
    }

    /// <summary>Falls under the world's gravity. Height-frozen bodies never do. Default true.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; World?.ApplySettings(this); }
    }

    /// <summary>
    /// Frozen axes. A body with <see cref="RigidbodyConstraints.FreezePositionY"/> rolls on the cloth
    /// model of its world's <see cref="ContactModel"/> instead of resting on a surface.
    /// </summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; World?.ApplySettings(this); }
    }

    internal bool HeightFrozen => (_constraints & RigidbodyConstraints.FreezePositionY) != 0 && !_isKinematic;

    /// <summary>
    /// True while the body rests in the engine's sleep: it does not move until something touches it or
    /// game code gives it a velocity, a force or an impulse (which take effect at the next step).
    /// </summary>
    public bool IsSleeping => Body == null || (!Body.IsActive && !WakeRequested && !HasPending);

    /// <summary>
    /// Stops the body now and puts it to sleep. When it touches other bodies that still move, it is
    /// only stopped, and sleeps once the engine finds the group at rest.
    /// </summary>
    public void Sleep()
    {
        _velocity = _angularVelocity = Vector3.Zero;
        WakeRequested = false;
        World?.SleepBody(this);
    }

    /// <summary>
    /// Makes a body at rest start afresh: both velocities zero, the engine's memory of its contacts (the
    /// impulses that warm-start the next solve) dropped, and asleep in the engine, as a body left alone
    /// long enough is; when it touches bodies that still move it is only stopped (see <see cref="Sleep"/>).
    /// Impulses and forces already queued still act on the next step and wake it. Bodies started from
    /// the same poses then play the same whatever they went through before.
    /// </summary>
    public void Rest()
    {
        _velocity = _angularVelocity = Vector3.Zero;
        WakeRequested = false;
        World?.RestBody(this);
    }

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp()
    {
        WakeRequested = true;
        Body?.SetActivationState(true);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingImpulse += force * _mass; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
        HasPending = true;
    }

    /// <summary>A force or impulse at a world point: it also turns the body (an off-centre strike gives spin).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(position, nameof(position));
        AddForce(force, mode);
        var scaled = mode switch { ForceMode.Acceleration or ForceMode.VelocityChange => force * _mass, _ => force };
        var moment = Vector3.Cross(position, scaled);
        if (mode is ForceMode.Force or ForceMode.Acceleration) PendingForceMoment += moment;
        else PendingImpulseMoment += moment;
    }

    /// <summary>An impulse at a world point, applied at the start of the next step.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 position) => AddForceAtPosition(impulse, position, ForceMode.Impulse);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(torque, nameof(torque));
        switch (mode)
        {
            case ForceMode.Force or ForceMode.Acceleration: PendingTorque += torque; break;
            default: PendingAngularImpulse += torque; break;
        }
        HasPending = true;
    }

    internal void ClearPending()
    {
        PendingImpulse = PendingAngularImpulse = PendingForce = PendingTorque = Vector3.Zero;
        PendingImpulseMoment = PendingForceMoment = Vector3.Zero;
        HasPending = false;
    }

    internal MotionAxes AllowedAxes
    {
        get
        {
            var a = MotionAxes.All;
            if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
            if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
            if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
            if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
            if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
            if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
            return a;
        }
    }

    /// <summary>Velocities kept while the body is out of a world (disabled), restored when it comes back.</summary>
    internal (Vector3 v, Vector3 w) StoredVelocities => (_velocity, _angularVelocity);
    internal void StoreVelocities(JVector v, JVector w) { _velocity = v; _angularVelocity = w; }

    protected internal override void OnEnable() => PhysicsWorld.For(Scene).Register(this);
    protected internal override void OnDisable() => World?.Unregister(this);

    private static void CheckFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(what, v, "The vector must be finite.");
    }
}
