using System.Numerics;
using Baize.Engine.Scene;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Baize.Engine.Physics;

/// <summary>
/// One independent physics scene over a Jitter2 world: deterministic solver, single-threaded,
/// <see cref="ContactModel.SubstepsPerStep"/> engine steps per game step. The main one is a service of
/// its scene (<see cref="For"/>), which steps it after the components' FixedUpdate. Any number of worlds
/// may live side by side (a prediction world for the aim aids is a second scene with its own world),
/// and a world may be stepped directly with <see cref="Step"/>.
///
/// One game step (<see cref="Step"/>), in order:
/// 1. shapes of colliders enabled, disabled or resized since the last step are rebuilt;
/// 2. poses that game code set on Transforms since the last step are taken over by the bodies;
/// 3. queued impulses are applied;
/// 4. the engine steps n times dt / n, each cut short where moving spheres would first touch (swept
///    contacts, see PhysicsWorld.Sweep.cs); before each engine step: queued forces and the cloth model;
///    after each: trigger overlaps are compared with the previous one;
/// 5. body poses are written back to the Transforms;
/// 6. contact and trigger callbacks run, in the order the engine found them.
/// Same start and same input give bit-identical results, also across processes.
/// Everything runs on the calling thread; nothing here may be used from another thread.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly List<RigidBody> _staticsToRest = new();
    private RigidBody[] _islandScratch = new RigidBody[16];
    private readonly List<Jitter2.Collision.IDynamicTreeProxy> _wakeCandidates = new();
    private bool _dirty;
    private bool _stepping;
    private int _nextColliderId = 1;
    private float _subDt;
    private bool _disposed;

    public PhysicsWorld(PhysicsLayers? layers = null, ContactModel? contactModel = null)
    {
        Layers = layers ?? PhysicsLayers.Default;
        ContactModel = contactModel ?? new ContactModel();
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 1,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        ShrinkPairTable(_world);
        _world.DynamicTree.Filter = KeepsPair;
        _world.BroadPhaseFilter = new BroadFilter(this);
        _world.NarrowPhaseFilter = new NarrowFilter(this);
        _world.PreStep += OnPreStep;
        _world.PreSubStep += OnPreSubStep;
        _onBeginCollide = OnBeginCollide;
        InitQueries();
        InitSweeps();
    }

    /// <summary>Slots of the engine's table of broad-phase pairs in a new world (a power of two).</summary>
    internal const int PairTableSlots = 1024;

    private static readonly System.Reflection.FieldInfo? PairSetField =
        typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
    private static readonly System.Reflection.FieldInfo? PairSlotsField =
        PairSetField?.FieldType.GetField("Slots", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);

    /// <summary>
    /// The engine keeps its broad-phase pairs in an open-addressed table of at least 16,384 slots and
    /// walks every slot twice a game step, which is most of the cost of stepping a table that has a
    /// hundred pairs at most. A new world starts with a table of <see cref="PairTableSlots"/>; the engine
    /// grows it as it would its own once it is half full. Results do not depend on the table's size (the
    /// solver orders contacts by their bodies). Should a later engine keep the table elsewhere, the world
    /// keeps the engine's own.
    /// </summary>
    internal static void ShrinkPairTable(World world)
    {
        if (PairSetField == null || PairSlotsField == null || !PairSlotsField.FieldType.IsArray) return;
        var set = PairSetField.GetValue(world.DynamicTree);
        if (set == null || world.DynamicTree.HashSetInfo.Count != 0) return;
        PairSlotsField.SetValue(set, Array.CreateInstance(PairSlotsField.FieldType.GetElementType()!, PairTableSlots));
    }

    /// <summary>
    /// Which overlapping proxies the engine keeps as a pair (and visits every engine step): the engine's
    /// own rule (two shapes of one body never pair), and no pair of two fixed bodies. Fixed parts that
    /// touch (the walls of a pocket's well, the slabs of the bed) would otherwise stay in the table for
    /// good and cost a visit each engine step without ever making a contact. A fixed body stays fixed for
    /// its life here (a collider without a Rigidbody gets one of its own), so the answer for a pair
    /// never changes.
    /// </summary>
    private bool KeepsPair(Jitter2.Collision.IDynamicTreeProxy a, Jitter2.Collision.IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        return ba != bb && (ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static);
    }

    /// <summary>
    /// The world of the scene, created on first use (with <see cref="PhysicsLayers.Default"/> and a default
    /// <see cref="ContactModel"/>) and stepped by the scene. A scene that wants other settings registers its
    /// world before its first collider: scene.GetOrAddService(_ =&gt; new PhysicsWorld(layers, model)).
    /// </summary>
    public static PhysicsWorld For(SceneGraph scene) => scene.GetOrAddService(static _ => new PhysicsWorld());

    public PhysicsLayers Layers { get; }
    public ContactModel ContactModel { get; }

    /// <summary>Gravity in units/s². Default (0, -9.81, 0).</summary>
    public Vector3 Gravity { get => _world.Gravity; set => _world.Gravity = value; }

    /// <summary>Whether queries see trigger volumes when they do not say. Default true.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Length of the last game step, in seconds.</summary>
    public float LastStepTime { get; private set; }

    /// <summary>Number of game steps taken.</summary>
    public long StepCount { get; private set; }

    /// <summary>The engine world, for tests. Bodies are added to it only through the components.</summary>
    internal World Engine => _world;

    public IReadOnlyList<Rigidbody> Rigidbodies => _bodies;

    void IFixedStepSystem.FixedStep(float dt) => Step(dt);

    /// <summary>Advances the world by one game step of dt seconds (see the class comment).</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!(dt > 0f) || !float.IsFinite(dt)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "A physics step must be a finite time > 0.");
        if (_stepping || _dispatchingEvents) throw new InvalidOperationException("A physics world cannot be stepped from its own step or from its contact and trigger callbacks.");
        _stepping = true;
        try
        {
            EnsureBuilt();
            SyncIn();
            int n = ContactModel.SubstepsPerStep;
            float sub = dt / n;
            for (int i = 0; i < n; i++) StepSwept(sub);
            RestMovedStatics();
            SyncOut();
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                rb.WakeRequested = false;
                if (rb.PendingForce != Vector3.Zero || rb.PendingTorque != Vector3.Zero) { rb.PendingForce = rb.PendingTorque = Vector3.Zero; }
                rb.HasPending = false;
            }
            LastStepTime = dt;
            StepCount++;
        }
        finally { _stepping = false; }
        DispatchEvents();
    }

    /// <summary>Frees the engine world. Components still in the scene are left without a body.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    // ---- registration ----

    internal void MarkDirty() => _dirty = true;

    internal void Register(Rigidbody rb)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (rb.World == this) return;
        rb.World = this;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        var t = rb.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        rb.LastPosition = t.Position;
        rb.LastRotation = t.Rotation;
        rb.LastVersion = t.Version;
        body.BeginCollide += _onBeginCollide;
        rb.Body = body;
        ApplySettings(rb);
        var (v, w) = rb.StoredVelocities;
        if (!rb.IsKinematic && (v != Vector3.Zero || w != Vector3.Zero)) { body.Velocity = v; body.AngularVelocity = w; }
        rb.MassDirty = true;
        _bodies.Add(rb);
        _dirty = true;
        // Colliders already attached elsewhere (static, or to a Rigidbody above) are re-resolved.
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].ShapeDirty |= _colliders[i].Transform.IsChildOf(t);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this) return;
        if (_disposed) { rb.Body = null; rb.World = null; _bodies.Remove(rb); return; }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Owner == rb) { Detach(c); c.ShapeDirty = true; }
        }
        var body = rb.Body!;
        rb.StoreVelocities(body.Velocity, body.AngularVelocity);
        body.BeginCollide -= _onBeginCollide;
        _world.Remove(body);
        rb.Body = null;
        rb.World = null;
        _bodies.Remove(rb);
        _dirty = true;
    }

    internal void Register(Collider c)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (c.World == this) return;
        c.World = this;
        c.Id = _nextColliderId++;
        c.ShapeDirty = true;
        _colliders.Add(c);
        _dirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        if (_disposed) { c.Shape = null; c.StaticBody = null; c.Owner = null; c.World = null; _colliders.Remove(c); return; }
        Detach(c);
        DropTriggerPairs(c);
        _colliders.Remove(c);
        c.World = null;
        _dirty = true;
    }

    /// <summary>Applies kinematic, gravity, constraints and the sleep settings to the engine body.</summary>
    internal void ApplySettings(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AllowedMotion = rb.AllowedAxes;
        body.AffectedByGravity = rb.UseGravity && !rb.HeightFrozen;
        body.DeactivationThreshold = (ContactModel.SleepSpeed, ContactModel.SleepSpeed);
        body.DeactivationTime = TimeSpan.FromSeconds(ContactModel.SleepTime);
        body.EnableCcd = false;
        if (rb.IsKinematic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
    }

    /// <summary>Takes the Transform's pose into the body now (game code moved the object).</summary>
    internal void SyncFromTransform(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var t = rb.Transform;
        rb.LastPosition = t.Position;
        rb.LastRotation = t.Rotation;
        rb.LastVersion = t.Version;
        body.Position = rb.LastPosition;
        body.Orientation = rb.LastRotation;
    }

    internal void SleepBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        if (body.MotionType != MotionType.Dynamic) return;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        // Sleeping is per island: put the group to sleep only when the rest of it is at rest too.
        var island = body.Island;
        float limit = ContactModel.SleepSpeed * ContactModel.SleepSpeed;
        // The island's bodies through a kept buffer: walking the engine's set allocates an enumerator.
        var members = island.Bodies;
        int count = members.Count;
        if (count > 1)
        {
            if (_islandScratch.Length < count) _islandScratch = new RigidBody[Math.Max(count, 2 * _islandScratch.Length)];
            members.CopyTo(_islandScratch);
            bool still = true;
            for (int i = 0; i < count && still; i++)
            {
                var other = _islandScratch[i];
                if (other == body || other.MotionType != MotionType.Dynamic) continue;
                if (other.Velocity.LengthSquared() > limit || other.AngularVelocity.LengthSquared() > limit) still = false;
            }
            Array.Clear(_islandScratch, 0, count);
            if (!still) return;
        }
        _world.ForceSleepIsland(island);
    }

    internal void RestBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null || body.MotionType != MotionType.Dynamic) return;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.ClearContactCache();
        SleepBody(rb);
    }

    /// <summary>Rebuilds the shapes of changed colliders and the mass of changed bodies.</summary>
    internal void EnsureBuilt()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_orderPending) BuildInSceneOrder();
        else
        {
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                var owner = FindOwner(c);
                if (!c.ShapeDirty && owner == c.Owner && c.Shape != null) continue;
                Detach(c);
                Attach(c, owner);
                c.ShapeDirty = false;
            }
        }
        FindBodySpheres();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.MassDirty) continue;
            rb.MassDirty = false;
            var body = rb.Body!;
            // Inertia from the solid shapes (triggers weigh nothing), scaled to the body's mass.
            var inertia = JSymmetricMatrix.Zero;
            float shapeMass = 0f, r = 0f;
            foreach (var s in body.Shapes)
            {
                if (!_byShape.TryGetValue(s.ShapeId, out var c) || c.IsTrigger) continue;
                s.CalculateMassInertia(out var si, out _, out var sm);
                inertia += si;
                shapeMass += sm;
                s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                r = MathF.Max(r, -box.Min.Y);
            }
            if (shapeMass > 0f) body.SetMassInertia(inertia * (rb.Mass / shapeMass), rb.Mass);
            else body.SetMassInertia(rb.Mass);
            rb.SurfaceRadius = r > 0f ? r : 0.5f;
        }
    }

    /// <summary>
    /// Puts the engine's shapes back in the order of the scene before the next step, for a shot that
    /// must play the same whatever came before it (see <see cref="ComparePlayOrder"/>). Shapes already
    /// in that order are left as they are; the first one out of it and every one after it are built
    /// again, which forgets their contacts: call it while the bodies are at rest. Colliders on objects
    /// of <paramref name="keepLayer"/> (out of play) are left out: neither built again nor counted.
    /// </summary>
    public void PutShapesInSceneOrder(int keepLayer = -1)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _orderPending = true;
        _orderKeepLayer = keepLayer;
        _dirty = true;
    }

    private bool _orderPending;
    private int _orderKeepLayer = -1;

    private void BuildInSceneOrder()
    {
        _orderPending = false;
        _playOrder.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var owner = FindOwner(c);
            if (c.GameObject.Layer == _orderKeepLayer && c.Shape != null && !c.ShapeDirty && owner == c.Owner) continue;
            c.NextOwner = owner;
            _playOrder.Add(c);
        }
        _playOrder.Sort(_comparePlayOrder);
        ulong last = 0;
        bool rebuilding = false;
        for (int i = 0; i < _playOrder.Count; i++)
        {
            var c = _playOrder[i];
            var owner = c.NextOwner;
            c.NextOwner = null;
            if (!rebuilding && c.Shape != null && c.Shape.ShapeId <= last) rebuilding = true;
            if (rebuilding || c.ShapeDirty || owner != c.Owner || c.Shape == null)
            {
                Detach(c);
                Attach(c, owner);
                c.ShapeDirty = false;
                // A shape built now is the newest, so every shape after it is built again too.
                rebuilding = true;
            }
            last = c.Shape!.ShapeId;
        }
        _playOrder.Clear();
    }

    private readonly List<Collider> _playOrder = new();
    private readonly Comparison<Collider> _comparePlayOrder = ComparePlayOrder;

    /// <summary>
    /// The order the engine meets shapes in: of two touching shapes it takes the older one first, and the
    /// contact it finds depends in its last bits on which one that is. A shape built again is the newest:
    /// a ball brought back by the undo, or balls made anew, would meet a block placed after them from the
    /// other side than before. <see cref="PutShapesInSceneOrder"/> makes the order one that depends on the
    /// scene alone: the order of the scene's hierarchy (two colliders of one object in the order they
    /// came), which is also the order a newly loaded scene builds them in.
    /// </summary>
    private static int ComparePlayOrder(Collider a, Collider b)
    {
        if (a == b) return 0;
        int h = CompareHierarchy(a.Transform, b.Transform);
        return h != 0 ? h : a.Id.CompareTo(b.Id);
    }

    /// <summary>Which of two transforms comes first in a walk of the hierarchy (a parent before its children).</summary>
    private static int CompareHierarchy(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a; var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return a == x ? -1 : 1; // one holds the other
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.World == this) return rb;
        }
        return null;
    }

    private void Attach(Collider c, Rigidbody? owner)
    {
        var t = c.Transform;
        var shape = c.CreateShape(t.LossyScale);
        RigidBodyShape placed = shape;
        if (owner != null)
        {
            var ot = owner.Transform;
            var inv = Quaternion.Inverse(ot.Rotation);
            // A collider on the body's own object sits unturned at its centre: worked out from the turn,
            // the inverse times the turn misses identity in the last bits, and a ball that had rolled
            // would get a wrapped shape that the sphere contacts do not see as a sphere.
            bool own = t == ot;
            var offset = own ? c.Center * t.LossyScale : Vector3.Transform(t.TransformPoint(c.Center) - ot.Position, inv);
            var rot = own ? Quaternion.Identity : inv * t.Rotation;
            if (offset.LengthSquared() > 1e-12f || !IsIdentity(rot))
                placed = new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(rot));
            owner.Body!.AddShape(placed, MassInertiaUpdateMode.Preserve);
            owner.MassDirty = true;
        }
        else
        {
            var body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            body.BeginCollide += _onBeginCollide;
            if (c.Center != Vector3.Zero) placed = new TransformedShape(shape, c.Center * t.LossyScale);
            body.AddShape(placed, MassInertiaUpdateMode.Preserve);
            RestStatic(body);
            c.StaticBody = body;
            c.LastPosition = t.Position;
            c.LastRotation = t.Rotation;
            c.LastVersion = t.Version;
        }
        c.Owner = owner;
        c.Shape = placed;
        _byShape[placed.ShapeId] = c;
    }

    private void Detach(Collider c)
    {
        if (c.Shape == null) return;
        _byShape.Remove(c.Shape.ShapeId);
        if (c.StaticBody != null)
        {
            c.StaticBody.BeginCollide -= _onBeginCollide;
            _staticsToRest.Remove(c.StaticBody);
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        else if (c.Owner?.Body != null)
        {
            c.Owner.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.Owner.MassDirty = true;
            _dirty = true;
        }
        c.Shape = null;
        c.Owner = null;
    }

    private static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 1f - 1e-7f;

    // ---- the step ----

    /// <summary>
    /// Poses that game code set since the last step go to the bodies. A Transform whose version is the one
    /// seen when its pose was last read has not moved since, and is not read again.
    /// </summary>
    private void SyncIn()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            if (t.Version != rb.LastVersion)
            {
                var p = t.Position;
                var q = t.Rotation;
                if (p != rb.LastPosition || q != rb.LastRotation)
                {
                    body.Position = p;
                    body.Orientation = q;
                    rb.LastPosition = p;
                    rb.LastRotation = q;
                }
                rb.LastVersion = t.Version;
            }
            // Off-centre parts: the moment about the origin less the part that the body's position accounts for.
            Vector3 at = body.Position;
            if (rb.PendingForceMoment != Vector3.Zero)
            {
                rb.PendingTorque += rb.PendingForceMoment - Vector3.Cross(at, rb.PendingForce);
                rb.PendingForceMoment = Vector3.Zero;
            }
            if (rb.PendingImpulse != Vector3.Zero || rb.PendingAngularImpulse != Vector3.Zero || rb.PendingImpulseMoment != Vector3.Zero)
            {
                var angular = rb.PendingAngularImpulse;
                if (rb.PendingImpulseMoment != Vector3.Zero) angular += rb.PendingImpulseMoment - Vector3.Cross(at, rb.PendingImpulse);
                rb.PendingImpulseMoment = Vector3.Zero;
                if (body.MotionType == MotionType.Dynamic)
                {
                    ref var d = ref body.Data;
                    var v = d.Velocity + JVector.Multiply(rb.PendingImpulse, d.InverseMassVector);
                    var w = d.AngularVelocity + JVector.Transform(angular, d.InverseInertiaWorld);
                    body.Velocity = v;
                    body.AngularVelocity = w;
                    body.SetActivationState(true);
                    rb.ClothSpeedCap = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
                }
                rb.PendingImpulse = rb.PendingAngularImpulse = Vector3.Zero;
            }
            if (rb.WakeRequested || rb.PendingForce != Vector3.Zero || rb.PendingTorque != Vector3.Zero) body.SetActivationState(true);
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var sb = c.StaticBody;
            if (sb == null) continue;
            var t = c.Transform;
            if (t.Version == c.LastVersion) continue;
            var p = t.Position;
            var q = t.Rotation;
            c.LastVersion = t.Version;
            if (p == c.LastPosition && q == c.LastRotation) continue;
            sb.Position = p;
            sb.Orientation = q;
            WakeSleepersOn(sb);
            RestStatic(sb);
            c.LastPosition = p;
            c.LastRotation = q;
        }
    }

    /// <summary>
    /// Placing or moving a fixed body wakes it (and what touches it); left awake it would stay in the
    /// engine's active set for a second, its box updated and its pairs with the other fixed parts
    /// enumerated every engine step. It stays awake for the next game step, in which the engine finds
    /// what it now meets and wakes that, and goes back to sleep after it.
    /// </summary>
    private void RestStatic(RigidBody body)
    {
        if (!_staticsToRest.Contains(body)) _staticsToRest.Add(body);
    }

    /// <summary>
    /// The engine looks for new pairs only around awake bodies, so a fixed part moved into a sleeping
    /// ball would pass through it: the bodies asleep under its new place are woken.
    /// </summary>
    private void WakeSleepersOn(RigidBody fixedBody)
    {
        foreach (var shape in fixedBody.Shapes)
        {
            _wakeCandidates.Clear();
            var sink = new ListSink(_wakeCandidates);
            _world.DynamicTree.Query(ref sink, shape.WorldBoundingBox);
            for (int i = 0; i < _wakeCandidates.Count; i++)
            {
                if (_wakeCandidates[i] is not RigidBodyShape other) continue;
                var body = other.RigidBody;
                if (body.MotionType == MotionType.Dynamic && !body.IsActive) body.SetActivationState(true);
            }
        }
        _wakeCandidates.Clear();
    }

    private void RestMovedStatics()
    {
        for (int i = 0; i < _staticsToRest.Count; i++)
        {
            var body = _staticsToRest[i];
            if (body.MotionType == MotionType.Static) body.SetActivationState(false);
        }
        _staticsToRest.Clear();
    }

    private void SyncOut()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (body.MotionType != MotionType.Dynamic) continue;
            Vector3 p = body.Position;
            Quaternion q = body.Orientation;
            var t = rb.Transform;
            if (p == rb.LastPosition && q == rb.LastRotation) continue;
            t.Position = p;
            t.Rotation = q;
            // Read back what the Transform holds so that the next step sees no change by game code.
            rb.LastPosition = t.Position;
            rb.LastRotation = t.Rotation;
            rb.LastVersion = t.Version;
        }
    }
}
