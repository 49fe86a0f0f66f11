using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Baize.Engine.Physics;

// Swept contacts. The engine finds a contact only where two shapes overlap at the start of one of its
// steps, so a fast ball could pass a thin slice of another ball (a thin cut) or a thin obstacle between
// two steps. Before each engine step the world looks along the path of every height-frozen sphere (a
// ball on the cloth): when two spheres
// would first touch within the step, or a fast sphere would reach a fixed shape, the step is cut short
// at that moment (plus a hair of overlap, so that the engine sees the contact at the start of the next
// one) and the rest of the time follows in further steps.
public sealed partial class PhysicsWorld
{
    private struct Mover
    {
        public SphereShape Shape;
        public Collider Collider;
        public Vector3 Position, Velocity;
        public float Radius;
        public int Layer;
    }

    private Mover[] _movers = new Mover[16];
    private int _moverCount;
    // The sphere colliders that belong to a body, in the order of the colliders; made again whenever the
    // shapes are rebuilt (see EnsureBuilt), so that an engine step looks at the balls and not at every part.
    private readonly List<Collider> _bodySpheres = new();
    private DynamicTree.SweepCastFilterPre _moverSweepPre = null!;
    private DynamicTree.SweepCastFilterPost _moverSweepPost = null!;
    private Mover _sweeping;

    /// <summary>Engine steps cut short by a swept contact (for tests and the benchmarks).</summary>
    public long SweptCuts { get; private set; }

    /// <summary>
    /// Bytes allocated on the stepping thread inside the engine's own steps (its pools of islands and
    /// contacts growing, with our callbacks inside them), so that tests can tell them from the game's.
    /// </summary>
    public long EngineAllocatedBytes { get; private set; }

    /// <summary>Told the length of every engine step as it is taken (for the benchmark, which replays them).</summary>
    internal Action<float>? EngineStepped;

    private void InitSweeps()
    {
        _moverSweepPre = AcceptsForMover;
        _moverSweepPost = r => r.Lambda > 0f;
    }

    /// <summary>Advances the engine by span seconds in one or more steps, each ending no later than the next first touch.</summary>
    private void StepSwept(float span)
    {
        var model = ContactModel;
        float left = span;
        int cuts = 0;
        while (left > 0f)
        {
            float h = left;
            if (model.SweptContacts && cuts < model.MaxSweptCutsPerSubstep)
            {
                float t = FirstTouchWithin(left, model);
                if (t < left)
                {
                    // Never a step so short that the solver's corrections blow up; the overlap it adds is a few thousandths.
                    float min = MathF.Min(left, model.MinSweptStep);
                    h = MathF.Max(t, min);
                    if (h < left) { cuts++; SweptCuts++; }
                }
            }
            _subDt = h;
            long before = GC.GetAllocatedBytesForCurrentThread();
            _world.Step(h, false);
            EngineAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            EngineStepped?.Invoke(h);
            UpdateTriggers();
            left = h >= left ? 0f : left - h;
        }
    }

    private void FindBodySpheres()
    {
        _bodySpheres.Clear();
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i].Shape is SphereShape && _colliders[i].Owner != null) _bodySpheres.Add(_colliders[i]);
    }

    private void CollectMovers()
    {
        _moverCount = 0;
        for (int i = 0; i < _bodySpheres.Count; i++)
        {
            var c = _bodySpheres[i];
            if (c.IsTrigger || c.Shape is not SphereShape sphere) continue;
            var owner = c.Owner;
            var body = owner?.Body;
            // Balls on the cloth only: a body that falls freely (a pocketed ball settling in its tube)
            // steps as the engine does, so that where it lies never changes how the balls in play move.
            if (body == null || body.MotionType != MotionType.Dynamic || !owner!.HeightFrozen) continue;
            if (_moverCount == _movers.Length) Array.Resize(ref _movers, _movers.Length * 2);
            ref var m = ref _movers[_moverCount++];
            m.Shape = sphere;
            m.Collider = c;
            m.Position = body.Position;
            m.Velocity = body.Velocity;
            m.Radius = sphere.Radius;
            m.Layer = c.GameObject.Layer;
        }
    }

    /// <summary>
    /// The time within the next span seconds at which the first two spheres would overlap by
    /// <see cref="ContactModel.SweptOverlap"/> (or come closest, for a graze shallower than that), or at
    /// which a fast sphere would reach a fixed shape; span when nothing is met. Pairs that touch already
    /// are the engine's.
    /// </summary>
    private float FirstTouchWithin(float span, ContactModel model)
    {
        CollectMovers();
        float best = span;
        float overlap = model.SweptOverlap;
        for (int i = 0; i < _moverCount; i++)
        {
            ref var a = ref _movers[i];
            for (int j = i + 1; j < _moverCount; j++)
            {
                ref var b = ref _movers[j];
                Vector3 w = b.Velocity - a.Velocity;
                float ww = Vector3.Dot(w, w);
                if (ww < 1e-12f) continue;
                Vector3 p = b.Position - a.Position;
                float pw = Vector3.Dot(p, w);
                if (pw >= 0f) continue; // parting or passing side by side
                float sum = a.Radius + b.Radius;
                float pp = Vector3.Dot(p, p);
                if (pp <= sum * sum) continue; // touching now: the engine has it
                float closest = pp - pw * pw / ww; // squared distance at the closest approach
                if (closest >= sum * sum) continue;
                float tClosest = -pw / ww;
                if ((MathF.Sqrt(pp) - sum) / MathF.Sqrt(ww) >= best) continue; // cannot touch before the earliest found
                if (!Layers.Collides(a.Layer, b.Layer)) continue;
                float target = sum - overlap;
                float t = tClosest;
                if (closest < target * target)
                {
                    float disc = pw * pw - ww * (pp - target * target);
                    t = (-pw - MathF.Sqrt(MathF.Max(disc, 0f))) / ww;
                }
                if (t < best) best = MathF.Max(t, 0f);
            }
        }
        // A fast sphere against what does not move with it: cushions, obstacles, tubes.
        for (int i = 0; i < _moverCount; i++)
        {
            ref var a = ref _movers[i];
            float speed = a.Velocity.Length();
            float travel = speed * best;
            if (!(travel > model.SweptTravel * a.Radius)) continue;
            _sweeping = a;
            var dir = a.Velocity / speed;
            if (!_world.DynamicTree.SweepCastSphere(a.Radius, a.Position, dir, travel, _moverSweepPre, _moverSweepPost,
                    out _, out _, out _, out _, out var lambda)) continue;
            float t = (lambda + overlap) / speed;
            if (t < best) best = t;
        }
        _sweeping = default;
        return best;
    }

    private bool AcceptsForMover(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) return false;
        if (c.IsTrigger || s.RigidBody == _sweeping.Shape.RigidBody) return false;
        // Moving spheres are met in pairs above; a rolling surface is the cloth's, not a contact.
        if (s.RigidBody.MotionType == MotionType.Dynamic) return false;
        if (c.RollingSurface && ContactModel.Cloth) return false;
        return Layers.Collides(_sweeping.Layer, c.GameObject.Layer);
    }
}
