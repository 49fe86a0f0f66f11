using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Baize.Engine.Physics;

// Scene queries. None of them allocates: filters are cached delegates that read the current query's
// settings from fields (queries run on the main thread only, never inside a step's callbacks' callers).
public sealed partial class PhysicsWorld
{
    private int _qMask;
    private bool _qTriggers;
    private bool _qSkipStart;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private readonly List<IDynamicTreeProxy> _candidates = new();

    private void InitQueries()
    {
        _sweepPre = Accepts;
        _sweepPost = r => !(_qSkipStart && r.Lambda <= 0f);
        _rayPre = Accepts;
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) return false;
        if ((_qMask & (1 << c.GameObject.Layer)) == 0) return false;
        return _qTriggers || !c.IsTrigger;
    }

    private void BeginQuery(int layerMask, QueryTriggers triggers)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_stepping) throw new InvalidOperationException("Queries cannot run while the physics world steps.");
        EnsureBuilt();
        _qMask = layerMask;
        _qTriggers = triggers switch { QueryTriggers.Ignore => false, QueryTriggers.Collide => true, _ => QueriesHitTriggers };
    }

    private static Vector3 Direction(Vector3 direction, string name)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) throw new ArgumentException($"The direction {direction} has no length.", name);
        return direction / len;
    }

    /// <summary>
    /// Sweeps a sphere of the given radius from origin along direction and reports the first collider it
    /// touches within maxDistance on the layers of layerMask. The hit's normal points back at the caster
    /// (for a sphere: from its centre to the caster's centre at contact), its distance is how far the
    /// centre travelled, so the caster's centre at contact is origin + direction × distance, also
    /// hit.Point + hit.Normal × radius.
    /// A collider that the sphere already touches or overlaps at the start (the surface a ball rests on,
    /// the caster's own collider) is not reported unless includeStartContacts is true; the cast then looks
    /// past it.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultQueryMask, QueryTriggers triggers = QueryTriggers.UseWorld, bool includeStartContacts = false)
    {
        hit = default;
        if (!(radius > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be > 0.");
        var dir = Direction(direction, nameof(direction));
        if (!(maxDistance >= 0f)) return false;
        BeginQuery(layerMask, triggers);
        _qSkipStart = !includeStartContacts;
        JVector o = origin, jd = dir;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastSphere(radius, o, jd, _sweepPre, _sweepPost, out var proxy, out _, out var pB, out var n, out var lambda)
            : _world.DynamicTree.SweepCastSphere(radius, o, jd, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pB, out n, out lambda);
        if (!found || proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) return false;
        Vector3 centre = origin + dir * lambda;
        Vector3 normal = -(Vector3)n;
        Vector3 point = pB;
        if (s is SphereShape sphere)
        {
            // The engine's sweep normal is slightly off for spheres; the centres give it exactly.
            Vector3 other = sphere.RigidBody.Position;
            var d = centre - other;
            if (d.LengthSquared() > 1e-12f)
            {
                normal = Vector3.Normalize(d);
                point = other + normal * sphere.Radius;
            }
        }
        else if (normal.LengthSquared() < 1e-12f) normal = -dir;
        else normal = Vector3.Normalize(normal);
        hit = new RaycastHit { Point = point, Normal = normal, Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>The first collider that a ray from origin along direction meets within maxDistance. The normal is the surface's, outward.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultQueryMask, QueryTriggers triggers = QueryTriggers.UseWorld)
    {
        hit = default;
        var dir = Direction(direction, nameof(direction));
        if (!(maxDistance >= 0f)) return false;
        BeginQuery(layerMask, triggers);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, dir, _rayPre, null, out var proxy, out var n, out var lambda)
            : _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, null, out proxy, out n, out lambda);
        if (!found || proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = n, Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>Whether a sphere at position overlaps or touches any collider on the mask's layers.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = PhysicsLayers.DefaultQueryMask, QueryTriggers triggers = QueryTriggers.UseWorld) =>
        Overlap(position, radius, layerMask, triggers, null, true) > 0;

    /// <summary>
    /// Fills results (cleared first) with every collider on the mask's layers that a sphere at position
    /// overlaps or touches, and returns their number. Allocates nothing once the list has grown.
    /// </summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = PhysicsLayers.DefaultQueryMask, QueryTriggers triggers = QueryTriggers.UseWorld)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        return Overlap(position, radius, layerMask, triggers, results, false);
    }

    private struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private int Overlap(Vector3 position, float radius, int layerMask, QueryTriggers triggers, List<Collider>? results, bool first)
    {
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be >= 0.");
        BeginQuery(layerMask, triggers);
        _candidates.Clear();
        var sink = new ListSink(_candidates);
        var box = new JBoundingBox(position - new Vector3(radius), position + new Vector3(radius));
        _world.DynamicTree.Query(ref sink, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        int count = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!Accepts(_candidates[i])) continue;
            var s = (RigidBodyShape)_candidates[i];
            var body = s.RigidBody;
            JVector rel = body.Position - (JVector)position;
            if (!NarrowPhase.Overlap(sphere, s, body.Orientation, rel)) continue;
            count++;
            results?.Add(_byShape[s.ShapeId]);
            if (first) break;
        }
        _candidates.Clear();
        return count;
    }
}
