using System.Numerics;

namespace Baize.Engine.Physics;

/// <summary>
/// A contact that began, as one of the two colliders sees it. Values are taken when the contact began,
/// before the solver acted: <see cref="Point"/> on the touching surfaces, <see cref="Normal"/> the unit
/// direction from the other collider toward this one, <see cref="RelativeVelocity"/> this body's
/// velocity at the point minus the other's, <see cref="NormalSpeed"/> the approach speed along the
/// normal (0 or more).
/// </summary>
public readonly struct Collision
{
    public Collision(Collider collider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider of the receiving side.</summary>
    public Collider Collider { get; }
    /// <summary>The collider that this side touched.</summary>
    public Collider Other { get; }
    public Scene.GameObject GameObject => Other.GameObject;
    public Rigidbody? Rigidbody => Other.AttachedRigidbody;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
    public float NormalSpeed => MathF.Max(0f, -Vector3.Dot(RelativeVelocity, Normal));
}

/// <summary>
/// Components that want to know when their object's colliders start touching something. Components on
/// the collider's object hear it, and those on its Rigidbody's object when that is another one.
/// Calls come after the physics step, on the main thread, in the order the engine found the contacts;
/// within one contact the collider whose shape was built first (as a rule the one enabled first) hears first. A component destroyed or disabled
/// by an earlier call hears nothing more. Handlers may destroy objects, change velocities, sleep bodies
/// and run queries; they may not step the same world.
/// </summary>
public interface ICollisionHandler
{
    /// <summary>Once per pair of colliders that starts touching.</summary>
    void OnCollisionEnter(Collision collision);
}

/// <summary>
/// Components that want to know when a trigger volume and another collider start or stop overlapping,
/// on either side (the trigger's side hears first). Same timing and rules as <see cref="ICollisionHandler"/>.
/// A pair stays inside while both are asleep or static. A collider that is disabled or destroyed leaves
/// its pairs without an exit call.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>The result of a cast.</summary>
public struct RaycastHit
{
    /// <summary>The point where the cast touched the collider.</summary>
    public Vector3 Point;
    /// <summary>Unit normal of the touched surface, pointing back at the caster.</summary>
    public Vector3 Normal;
    /// <summary>How far the cast travelled before touching (0 for a contact at the start).</summary>
    public float Distance;
    public Collider? Collider;
    public readonly Scene.GameObject? GameObject => Collider?.GameObject;
    public readonly Scene.Transform? Transform => Collider?.GameObject.Transform;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}

/// <summary>Whether a query sees trigger volumes.</summary>
public enum QueryTriggers
{
    /// <summary>What <see cref="PhysicsWorld.QueriesHitTriggers"/> says (true by default).</summary>
    UseWorld = 0,
    Ignore = 1,
    Collide = 2,
}
