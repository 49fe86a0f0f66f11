using System.Numerics;
using Baize.Engine.Scene;
using Jitter2.Collision.Shapes;

namespace Baize.Engine.Physics;

/// <summary>
/// A shape of the scene's <see cref="PhysicsWorld"/>. It belongs to the nearest <see cref="Rigidbody"/> on
/// its object or above it; without one it is static and follows its Transform when game code moves it.
/// The collider's layer is its object's layer. Sizes are scaled by the object's scale when the collider
/// is enabled or its shape is changed.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicsMaterial? _material;
    private Vector3 _center;

    internal PhysicsWorld? World;
    internal Rigidbody? Owner;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal RigidBodyShape? Shape;
    internal bool ShapeDirty = true;
    internal Vector3 LastPosition;
    internal Quaternion LastRotation;
    internal int LastVersion = int.MinValue;
    internal int Id;
    internal Rigidbody? NextOwner; // while the world puts its shapes in order

    /// <summary>A volume that reports overlaps (<see cref="ITriggerHandler"/>) and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; }
    }

    /// <summary>
    /// Seen by queries only (casts, overlaps, checks): it touches nothing and, as a trigger, reports no
    /// overlaps, so bodies passing through it cost the engine no contact test. For a surface that only
    /// the pointer picks. Default false.
    /// </summary>
    public bool QueryOnly { get; set; }

    /// <summary>Surface values; null means friction 0.2 and bounce 0, both averaged.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set => _material = value;
    }

    internal PhysicsMaterial EffectiveMaterial => _material ?? PhysicsMaterial.Fallback;

    /// <summary>
    /// The surface that height-frozen bodies roll on (a table bed). They do not touch it; the cloth model
    /// of the <see cref="ContactModel"/> acts instead. Other bodies collide with it as usual.
    /// </summary>
    public bool RollingSurface { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The Rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    /// <summary>Builds the engine shape centred at the origin, with the object's world scale applied.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Called by subclasses when a size changes: the shape is rebuilt before the next step or query.</summary>
    protected void ShapeChanged()
    {
        ShapeDirty = true;
        World?.MarkDirty();
    }

    protected internal override void OnEnable() => PhysicsWorld.For(Scene).Register(this);
    protected internal override void OnDisable() => World?.Unregister(this);

    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    protected static float Positive(float value, string what) =>
        value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(what, value, $"{what} must be a finite value > 0.");
}

/// <summary>A sphere. Default radius 0.5.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = Positive(value, nameof(Radius)); ShapeChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(_radius * MaxAbs(scale));
}

/// <summary>A box. Default size 1 × 1 × 1.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            Positive(value.X, "Size.X"); Positive(value.Y, "Size.Y"); Positive(value.Z, "Size.Z");
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(MathF.Abs(_size.X * scale.X), MathF.Abs(_size.Y * scale.Y), MathF.Abs(_size.Z * scale.Z));
}

/// <summary>An upright cylinder (axis along local Y). Default height 1, radius 0.5.</summary>
public sealed class CylinderCollider : Collider
{
    private float _height = 1f, _radius = 0.5f;

    public float Height { get => _height; set { _height = Positive(value, nameof(Height)); ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = Positive(value, nameof(Radius)); ShapeChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new CylinderShape(_height * MathF.Abs(scale.Y), _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
}

/// <summary>The convex hull of a set of points in the object's local space (at least 4, not all in one plane).</summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();

    /// <summary>The points, copied. The hull is rebuilt before the next step or query.</summary>
    public IReadOnlyList<Vector3> Points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Count < 4) throw new ArgumentException($"A convex hull needs at least 4 points, got {value.Count}.", nameof(value));
            var copy = new Vector3[value.Count];
            for (int i = 0; i < copy.Length; i++)
            {
                var p = value[i];
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) throw new ArgumentException($"Point {i} is not finite: {p}.", nameof(value));
                copy[i] = p;
            }
            _points = copy;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        if (_points.Length < 4) throw new InvalidOperationException($"The convex hull collider on '{Name}' has no points; set Points before enabling it.");
        var pts = new Jitter2.LinearMath.JVector[_points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = _points[i] * scale;
        return new PointCloudShape(pts);
    }
}
