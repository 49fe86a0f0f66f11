using System.Numerics;
using Baize.Engine.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Baize.Engine.Physics;

// Contacts: pair filters, per-pair materials and bounce, the cloth model, and the callbacks.
public sealed partial class PhysicsWorld
{
    private enum EventKind : byte { Collision, TriggerEnter, TriggerExit }

    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider A, B; // collision: A = body 1, B = body 2; trigger: A = the trigger, B = the other
        public Vector3 Point, Normal, Relative; // normal from A toward B; relative = B's velocity minus A's
    }

    private readonly Action<Arbiter> _onBeginCollide;
    private readonly List<PendingEvent> _events = new();
    private readonly List<PendingEvent> _dispatching = new();
    private Arbiter? _lastBegun;
    private bool _dispatchingEvents;

    // Trigger overlaps: the pairs of the previous sub-step, and those seen in the current one.
    private readonly List<(Collider trigger, Collider other)> _triggerPairs = new();
    private readonly List<(Collider trigger, Collider other)> _triggerSeen = new();
    private readonly List<(Collider trigger, Collider other)> _triggerNext = new();
    private readonly HashSet<long> _triggerSeenKeys = new();
    private readonly HashSet<long> _triggerPairKeys = new();
    private readonly List<ICollisionHandler> _collisionHandlers = new();
    private readonly List<ITriggerHandler> _triggerHandlers = new();

    private static long PairKey(Collider trigger, Collider other) => ((long)trigger.Id << 32) | (uint)other.Id;

    private Collider? ColliderOf(ulong shapeId) => _byShape.TryGetValue(shapeId, out var c) ? c : null;

    private static bool IsHeightFrozen(Collider c) => c.Owner is { HeightFrozen: true };

    // ---- filters (called inside the engine step) ----

    private sealed class BroadFilter(PhysicsWorld w) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
            // The engine makes no contact unless one body moves and one is awake: answered before the look-ups.
            ref var da = ref sa.RigidBody.Data;
            ref var db = ref sb.RigidBody.Data;
            if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return false;
            if (!da.IsActive && !db.IsActive) return false;
            var a = w.ColliderOf(sa.ShapeId);
            var b = w.ColliderOf(sb.ShapeId);
            if (a == null || b == null) return true;
            if (a.QueryOnly || b.QueryOnly) return false;
            if (!w.Layers.Collides(a.GameObject.Layer, b.GameObject.Layer)) return false;
            if (w.ContactModel.Cloth && ((a.RollingSurface && IsHeightFrozen(b)) || (b.RollingSurface && IsHeightFrozen(a)))) return false;
            return true;
        }
    }

    private sealed class NarrowFilter(PhysicsWorld w) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = w.ColliderOf(shapeA.ShapeId);
            var b = w.ColliderOf(shapeB.ShapeId);
            if (a == null || b == null) return true;
            if (a.IsTrigger || b.IsTrigger)
            {
                if (a.IsTrigger && !b.IsTrigger) w.SeeTrigger(a, b);
                else if (b.IsTrigger && !a.IsTrigger) w.SeeTrigger(b, a);
                return false;
            }
            var model = w.ContactModel;
            if (model.Cloth && MathF.Abs(normal.Y) > model.VerticalNormalLimit && (IsHeightFrozen(a) || IsHeightFrozen(b))) return false;
            if (model.FirstTouchNormals && shapeA is SphereShape ra && shapeB is SphereShape rb)
                FirstTouch(ra, rb, w._subDt, ref pointA, ref pointB, ref normal, ref penetration);
            return true;
        }
    }

    /// <summary>
    /// Two spheres overlap by up to their relative speed × dt when the engine first sees them. The
    /// impulse belongs on the line of centres at the moment they touched: rewind both along their
    /// velocities to that moment (at most one sub-step) and take the normal there.
    /// </summary>
    private static void FirstTouch(SphereShape a, SphereShape b, float dt, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var ba = a.RigidBody; var bb = b.RigidBody;
        Vector3 ca = ba.Position, cb = bb.Position;
        float ra = a.Radius, rb = b.Radius, sum = ra + rb;
        Vector3 d0 = cb - ca;
        Vector3 w = (Vector3)bb.Velocity - (Vector3)ba.Velocity;
        float dw = Vector3.Dot(d0, w);
        Vector3 touch = d0;
        if (dw < 0f)
        {
            float ww = Vector3.Dot(w, w);
            float disc = dw * dw - ww * (Vector3.Dot(d0, d0) - sum * sum);
            if (ww > 1e-12f && disc >= 0f)
            {
                float t = MathF.Min((dw + MathF.Sqrt(disc)) / ww, dt);
                if (t > 0f) touch = d0 - w * t;
            }
        }
        float len = touch.Length();
        if (len < 1e-9f) return;
        Vector3 n = touch / len;
        normal = n;
        pointA = ca + n * ra;
        pointB = cb - n * rb;
        penetration = sum - Vector3.Dot(d0, n);
    }

    private void SeeTrigger(Collider trigger, Collider other)
    {
        if (_triggerSeenKeys.Add(PairKey(trigger, other))) _triggerSeen.Add((trigger, other));
    }

    // ---- engine events ----

    private void OnPreStep(TimeStep ts) => PreStep(ts.StepDt);

    private void PreStep(float dt)
    {
        var model = ContactModel;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (body.MotionType != MotionType.Dynamic) continue;
            ref var d = ref body.Data;
            if (rb.PendingForce != Vector3.Zero || rb.PendingTorque != Vector3.Zero)
            {
                d.Velocity += JVector.Multiply(rb.PendingForce * dt, d.InverseMassVector);
                d.AngularVelocity += JVector.Transform(rb.PendingTorque * dt, d.InverseInertiaWorld);
            }
            if (model.Cloth && rb.HeightFrozen) Cloth(ref d, rb.SurfaceRadius, rb.ClothSpeedCap, dt, model);
        }
    }

    /// <summary>
    /// The cloth under a height-frozen body: friction on the slipping contact point (which turns
    /// sliding into rolling), then a rolling resistance, and a decay of spin about the vertical axis.
    /// Works on the engine's velocities before the step. A sleeping body is left alone. Friction that
    /// would carry the centre faster than cap (see <see cref="Rigidbody.ClothSpeedCap"/>) still takes
    /// the spin down but adds no more speed.
    /// </summary>
    private static void Cloth(ref RigidBodyData d, float r, float cap, float dt, ContactModel model)
    {
        JVector v = d.Velocity, w = d.AngularVelocity;
        if (v.LengthSquared() == 0f && w.LengthSquared() == 0f) return;
        float invMass = d.InverseMassVector.X;
        if (!(invMass > 0f)) return;
        var rc = new JVector(0f, -r, 0f);
        // Velocity of the contact point; the vertical part is not the cloth's.
        JVector u = v + (w % rc);
        u.Y = 0f;
        float slip = u.Length();
        if (slip > model.RollingSlip)
        {
            JVector t = u * (1f / slip);
            JVector arm = JVector.Transform(rc % t, d.InverseInertiaWorld) % rc;
            float k = invMass + JVector.Dot(t, arm);
            float jStop = slip / k;
            float jMax = model.SlidingDeceleration * dt / invMass;
            JVector impulse = t * -MathF.Min(jStop, jMax);
            JVector nv = v + impulse * invMass;
            float after = MathF.Sqrt(nv.X * nv.X + nv.Z * nv.Z);
            if (after > cap)
            {
                float limit = MathF.Max(cap, MathF.Sqrt(v.X * v.X + v.Z * v.Z));
                if (after > limit) { float k2 = limit / after; nv.X *= k2; nv.Z *= k2; }
            }
            v = nv;
            w += JVector.Transform(rc % impulse, d.InverseInertiaWorld);
        }
        else
        {
            float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            if (speed > 0f)
            {
                float f = MathF.Max(speed - model.RollingDeceleration * dt, 0f) / speed;
                v.X *= f; v.Z *= f;
                w.X *= f; w.Z *= f;
            }
            else { w.X = 0f; w.Z = 0f; }
        }
        float spin = model.SpinDeceleration * dt;
        w.Y = MathF.Abs(w.Y) <= spin ? 0f : w.Y - MathF.CopySign(spin, w.Y);
        d.Velocity = v;
        d.AngularVelocity = w;
    }

    /// <summary>Per-pair friction and bounce for contacts the narrow phase just made, and bounce at every speed.</summary>
    private void OnPreSubStep(TimeStep ts)
    {
        var contacts = _world.RawData.ActiveContacts;
        bool allSpeeds = ContactModel.BounceAtAllSpeeds;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint used = cd.UsageMask & ContactData.MaskContactAll;
            bool fresh = ((used & 1) != 0 && IsNew(ref cd.Contact0)) || ((used & 2) != 0 && IsNew(ref cd.Contact1))
                      || ((used & 4) != 0 && IsNew(ref cd.Contact2)) || ((used & 8) != 0 && IsNew(ref cd.Contact3));
            if (!fresh) continue;
            var a = ColliderOf(cd.Key.Key1);
            var b = ColliderOf(cd.Key.Key2);
            if (a == null || b == null) continue;
            var ma = a.EffectiveMaterial;
            var mb = b.EffectiveMaterial;
            var (friction, bounce) = PhysicsMaterial.CombinePair(ma, mb);
            cd.Friction = friction;
            cd.Restitution = bounce;
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            if ((used & 1) != 0) Bounce(ref cd.Contact0, ref b1, ref b2, ma, mb, allSpeeds);
            if ((used & 2) != 0) Bounce(ref cd.Contact1, ref b1, ref b2, ma, mb, allSpeeds);
            if ((used & 4) != 0) Bounce(ref cd.Contact2, ref b1, ref b2, ma, mb, allSpeeds);
            if ((used & 8) != 0) Bounce(ref cd.Contact3, ref b1, ref b2, ma, mb, allSpeeds);
            if (ma.VerticalFriction != null || mb.VerticalFriction != null)
            {
                bool ballIs1 = IsHeightFrozen(a) && b1.MotionType == MotionType.Dynamic && b2.MotionType != MotionType.Dynamic;
                bool ballIs2 = IsHeightFrozen(b) && b2.MotionType == MotionType.Dynamic && b1.MotionType != MotionType.Dynamic;
                if (ballIs1 || ballIs2)
                {
                    // The engine's friction would act the same in every direction; the impact's own takes its place.
                    cd.Friction = 0f;
                    ref var c = ref cd.Contact0;
                    if ((used & 1) == 0 || !IsNew(ref c))
                    {
                        if ((used & 2) != 0 && IsNew(ref cd.Contact1)) c = ref cd.Contact1;
                        else if ((used & 4) != 0 && IsNew(ref cd.Contact2)) c = ref cd.Contact2;
                        else c = ref cd.Contact3;
                    }
                    FaceFriction(ref c, ref b1, ref b2, ballIs1, ma, mb, friction, PhysicsMaterial.CombineVertical(ma, mb));
                }
            }
        }
    }

    /// <summary>
    /// The friction of a ball's impact on a face: the impulse that the normal impulse (1 + e) times the
    /// approach allows, split into the direction along the table plane (friction, through which side
    /// spin bends the rebound) and up and down the face (vertical, which only takes top or back spin, the
    /// ball's height being held). Each stops the slip of the contact point at most.
    /// </summary>
    private static void FaceFriction(ref ContactData.Contact c, ref RigidBodyData b1, ref RigidBodyData b2, bool ballIs1,
        PhysicsMaterial ma, PhysicsMaterial mb, float friction, float vertical)
    {
        ref var ball = ref ballIs1 ? ref b1 : ref b2;
        ref var face = ref ballIs1 ? ref b2 : ref b1;
        JVector rc = ballIs1 ? c.RelativePosition1 : c.RelativePosition2;
        JVector rf = ballIs1 ? c.RelativePosition2 : c.RelativePosition1;
        JVector n = ballIs1 ? c.Normal : -c.Normal; // from the ball toward the face
        JVector u = ball.Velocity + (ball.AngularVelocity % rc) - (face.Velocity + (face.AngularVelocity % rf));
        float approach = JVector.Dot(u, n);
        if (!(approach > 0f)) return;
        float invMass = ball.InverseMassVector.X;
        if (!(invMass > 0f)) return;
        float e = PhysicsMaterial.CombineBounce(ma, mb, approach);
        float jn = (1f + e) * approach / invMass;
        var up = new JVector(0f, 1f, 0f);
        JVector along = up % n;
        float len = along.Length();
        if (len < 1e-4f) return; // a face under or over the ball is not a cushion
        along *= 1f / len;
        JVector upFace = n % along;
        JVector total = JVector.Zero;
        total += Tangential(u, along, rc, ref ball, invMass, friction * jn);
        total += Tangential(u, upFace, rc, ref ball, invMass, vertical * jn);
        // The ball's height is held: the impulse moves it in the table plane and turns it.
        ball.Velocity += new JVector(total.X, 0f, total.Z) * invMass;
        ball.AngularVelocity += JVector.Transform(rc % total, ball.InverseInertiaWorld);
    }

    private static JVector Tangential(JVector u, JVector dir, JVector rc, ref RigidBodyData ball, float invMass, float limit)
    {
        float slip = JVector.Dot(u, dir);
        if (slip == 0f || !(limit > 0f)) return JVector.Zero;
        float linear = invMass * (dir.X * dir.X + dir.Z * dir.Z);
        float k = linear + JVector.Dot(dir, JVector.Transform(rc % dir, ball.InverseInertiaWorld) % rc);
        if (!(k > 0f)) return JVector.Zero;
        float j = MathF.Min(MathF.Abs(slip) / k, limit);
        return dir * -MathF.CopySign(j, slip);
    }

    private static bool IsNew(ref ContactData.Contact c) => (c.Flag & ContactData.Contact.Flags.NewContact) != 0;

    private static void Bounce(ref ContactData.Contact c, ref RigidBodyData b1, ref RigidBodyData b2, PhysicsMaterial ma, PhysicsMaterial mb, bool allSpeeds)
    {
        if (!IsNew(ref c)) return;
        JVector rel = b2.Velocity + (b2.AngularVelocity % c.RelativePosition2) - (b1.Velocity + (b1.AngularVelocity % c.RelativePosition1));
        float vn = JVector.Dot(rel, c.Normal);
        float e = PhysicsMaterial.CombineBounce(ma, mb, vn);
        // The engine bounces only above 1 unit/s of approach; the game wants a bounce at any speed.
        c.Bias = vn < 0f && (allSpeeds || vn < -1f) ? -e * vn : 0f;
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Raised for body 1 and then body 2 of the same arbiter: record it once.
        if (ReferenceEquals(arbiter, _lastBegun)) return;
        _lastBegun = arbiter;
        ref var cd = ref arbiter.Handle.Data;
        var a = ColliderOf(cd.Key.Key1);
        var b = ColliderOf(cd.Key.Key2);
        if (a == null || b == null) return;
        uint used = cd.UsageMask & ContactData.MaskContactAll;
        ref var c = ref cd.Contact0;
        if ((used & 1) == 0)
        {
            if ((used & 2) != 0) c = ref cd.Contact1;
            else if ((used & 4) != 0) c = ref cd.Contact2;
            else if ((used & 8) != 0) c = ref cd.Contact3;
        }
        // Touching anything ends what the last strike set: from here the cloth may turn spin into speed.
        if (arbiter.Body1.Tag is Rigidbody r1) r1.ClothSpeedCap = float.PositiveInfinity;
        if (arbiter.Body2.Tag is Rigidbody r2) r2.ClothSpeedCap = float.PositiveInfinity;
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        Vector3 p1 = b1.Position + c.RelativePosition1;
        Vector3 p2 = b2.Position + c.RelativePosition2;
        JVector rel = b2.Velocity + (b2.AngularVelocity % c.RelativePosition2) - (b1.Velocity + (b1.AngularVelocity % c.RelativePosition1));
        _events.Add(new PendingEvent { Kind = EventKind.Collision, A = a, B = b, Point = (p1 + p2) * 0.5f, Normal = c.Normal, Relative = rel });
    }

    // ---- triggers ----

    private void UpdateTriggers()
    {
        _lastBegun = null;
        _triggerNext.Clear();
        // Kept from before: still overlapping, or neither body could be tested (both asleep or static).
        for (int i = 0; i < _triggerPairs.Count; i++)
        {
            var p = _triggerPairs[i];
            long key = PairKey(p.trigger, p.other);
            if (_triggerSeenKeys.Contains(key) || (!IsAwake(p.trigger) && !IsAwake(p.other))) _triggerNext.Add(p);
            else _events.Add(new PendingEvent { Kind = EventKind.TriggerExit, A = p.trigger, B = p.other });
        }
        for (int i = 0; i < _triggerSeen.Count; i++)
        {
            var p = _triggerSeen[i];
            if (_triggerPairKeys.Contains(PairKey(p.trigger, p.other))) continue;
            _triggerNext.Add(p);
            _events.Add(new PendingEvent { Kind = EventKind.TriggerEnter, A = p.trigger, B = p.other });
        }
        _triggerPairs.Clear();
        _triggerPairs.AddRange(_triggerNext);
        _triggerPairKeys.Clear();
        for (int i = 0; i < _triggerPairs.Count; i++) _triggerPairKeys.Add(PairKey(_triggerPairs[i].trigger, _triggerPairs[i].other));
        _triggerSeen.Clear();
        _triggerSeenKeys.Clear();
    }

    private static bool IsAwake(Collider c)
    {
        var body = c.StaticBody ?? c.Owner?.Body;
        return body != null && body.MotionType != MotionType.Static && body.IsActive;
    }

    private void DropTriggerPairs(Collider c)
    {
        for (int i = _triggerPairs.Count - 1; i >= 0; i--)
        {
            var p = _triggerPairs[i];
            if (p.trigger != c && p.other != c) continue;
            _triggerPairKeys.Remove(PairKey(p.trigger, p.other));
            _triggerPairs.RemoveAt(i);
        }
    }

    /// <summary>The colliders that the trigger overlaps now, in the order they entered.</summary>
    public int GetTriggerOverlaps(Collider trigger, List<Collider> results)
    {
        results.Clear();
        foreach (var p in _triggerPairs) if (p.trigger == trigger) results.Add(p.other);
        return results.Count;
    }

    // ---- callbacks ----

    private void DispatchEvents()
    {
        if (_events.Count == 0) return;
        _dispatching.Clear();
        _dispatching.AddRange(_events);
        _events.Clear();
        _dispatchingEvents = true;
        try
        {
            DispatchEvents(_dispatching);
        }
        finally
        {
            _dispatchingEvents = false;
            _dispatching.Clear();
        }
    }

    private void DispatchEvents(List<PendingEvent> events)
    {
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case EventKind.Collision:
                    // Each side sees the other, a normal pointing toward itself and its own velocity relative to the other.
                    SendCollision(new Collision(e.A, e.B, e.Point, -e.Normal, -e.Relative));
                    SendCollision(new Collision(e.B, e.A, e.Point, e.Normal, e.Relative));
                    break;
                case EventKind.TriggerEnter:
                    SendTrigger(e.A, e.B, true);
                    SendTrigger(e.B, e.A, true);
                    break;
                default:
                    SendTrigger(e.A, e.B, false);
                    SendTrigger(e.B, e.A, false);
                    break;
            }
        }
    }

    private void SendCollision(in Collision collision)
    {
        var self = collision.Collider;
        Collect(self, _collisionHandlers);
        foreach (var h in _collisionHandlers)
            if (h is Component { IsActiveAndEnabled: true, IsAlive: true }) h.OnCollisionEnter(collision);
        _collisionHandlers.Clear();
    }

    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        Collect(self, _triggerHandlers);
        foreach (var h in _triggerHandlers)
        {
            if (h is not Component { IsActiveAndEnabled: true, IsAlive: true }) continue;
            if (enter) h.OnTriggerEnter(other); else h.OnTriggerExit(other);
        }
        _triggerHandlers.Clear();
    }

    /// <summary>Handlers on the collider's object, then on its Rigidbody's object when that is another one.</summary>
    private static void Collect<T>(Collider self, List<T> into) where T : class
    {
        into.Clear();
        self.GameObject.GetComponents(into);
        var rbObject = self.Owner?.GameObject;
        if (rbObject != null && rbObject != self.GameObject) rbObject.GetComponents(into);
    }
}
