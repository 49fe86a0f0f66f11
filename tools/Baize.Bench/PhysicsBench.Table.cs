using System.Diagnostics;
using System.Numerics;
using Baize.Engine.Physics;
using Baize.Engine.Storage;
using Baize.Game.Ball;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Solver;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Baize.Bench;

public sealed partial class PhysicsBench
{
    // ---- a stage's shot through the game's shot runner ----

    /// <summary>
    /// A headless game on the shipped content that plays the first shot of a stage's recorded solution
    /// through the shot runner, the stage loaded afresh before every shot (loading is not timed).
    /// </summary>
    private sealed class GameTable : IDisposable
    {
        private readonly GameContext _game = new("physics bench");
        private readonly string _scratch;
        private readonly ShotRunner _runner;
        private readonly ShotInput _shot;
        private readonly int _stageID;

        public GameTable(string contentRoot, int stageID)
        {
            _stageID = stageID;
            using var scope = _game.Enter();
            TextResources.Root = contentRoot;
            _scratch = Directory.CreateTempSubdirectory("baize-bench-").FullName;
            DataDirectory.Use(_scratch);
            ShotRunner.PrepareData();
            var videos = LocalData_Video.Instance.GetVideoDataList(StageType.Normal, stageID);
            if (videos.Count == 0 || videos[0].BoutOperateList.Count == 0)
                throw new InvalidOperationException($"Stage {stageID} has no recorded solution under {contentRoot}.");
            _shot = SolutionCheck.ToShot(videos[0].BoutOperateList[0]);
            _runner = new ShotRunner { SettleAfterShot = false };
            World = PhysicsWorld.For(_runner.Scene);
            _stopListener = EventMgr.Listen(GameEvent.AllBallStop, OnAllStopped);
            _strikeListener = EventMgr.Listen(GameEvent.Power, OnStruck);
        }

        private readonly IDisposable _stopListener, _strikeListener;
        private long _rollStartBytes, _rollStartSteps, _rollStartEngine, _rollStartTicks;
        private bool _rolling;

        /// <summary>
        /// Bytes the game allocated in the last shot from the strike (its handlers done) until every ball
        /// stopped, the engine's own steps aside (see <see cref="RollEngineBytes"/>); before the shot's end is judged.
        /// </summary>
        public long RollBytes { get; private set; }
        /// <summary>Bytes allocated inside the engine's own steps over the same steps.</summary>
        public long RollEngineBytes { get; private set; }
        /// <summary>Milliseconds of the same steps: the shot without the strike's and the shot end's work.</summary>
        public double RollMs { get; private set; }
        /// <summary>Game steps of the last shot from the strike until every ball stopped.</summary>
        public long RollSteps { get; private set; }

        private void OnAllStopped()
        {
            if (!_rolling) return;
            _rolling = false;
            RollMs = Stopwatch.GetElapsedTime(_rollStartTicks).TotalMilliseconds;
            RollEngineBytes = World.EngineAllocatedBytes - _rollStartEngine;
            RollBytes = GC.GetAllocatedBytesForCurrentThread() - _rollStartBytes - RollEngineBytes;
            RollSteps = World.StepCount - _rollStartSteps;
        }

        // The bench hears the strike after the game's own listeners: the steps start here.
        private bool _struck;

        private void OnStruck()
        {
            _struck = true;
            if (!_rolling) return;
            _rollStartSteps = World.StepCount;
            _rollStartEngine = World.EngineAllocatedBytes;
            _rollStartBytes = GC.GetAllocatedBytesForCurrentThread();
            _rollStartTicks = Stopwatch.GetTimestamp();
        }

        public PhysicsWorld World { get; }

        /// <summary>The engine steps of the last traced shot: their lengths, game step by game step from the strike.</summary>
        public List<List<float>> EngineSchedule { get; } = new();

        public Shot Shoot(out long allocated, out ShotReport report, bool trace = false)
        {
            using var scope = _game.Enter();
            if (trace)
            {
                EngineSchedule.Clear();
                long at = -1;
                World.EngineStepped = h =>
                {
                    if (!_struck) return;
                    if (World.StepCount != at) { at = World.StepCount; EngineSchedule.Add(new List<float>()); }
                    EngineSchedule[^1].Add(h);
                };
            }
            if (!_runner.Load(StageType.Normal, _stageID)) throw new InvalidOperationException($"Stage {_stageID} cannot be loaded: {_runner.Game.LastLoadProblem}");
            long steps0 = World.StepCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            RollBytes = RollEngineBytes = RollSteps = 0;
            RollMs = 0;
            _rolling = true;
            long t0 = Stopwatch.GetTimestamp();
            _struck = false;
            report = _runner.Play(_shot, trace);
            World.EngineStepped = null;
            long t1 = Stopwatch.GetTimestamp();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return new Shot(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, (int)(World.StepCount - steps0));
        }

        /// <summary>The table as the game built it for the stage, copied into a bare engine world.</summary>
        public BareGameTable CopyTable(ShotReport traced, bool smallPairTable = false, bool fixedSteps = false)
        {
            using var scope = _game.Enter();
            if (!_runner.Load(StageType.Normal, _stageID)) throw new InvalidOperationException($"Stage {_stageID} cannot be loaded.");
            return new BareGameTable(_runner, World.ContactModel, traced, fixedSteps ? new List<List<float>>() : EngineSchedule, smallPairTable);
        }

        public void Dispose()
        {
            using (_game.Enter())
            {
                _stopListener.Dispose();
                _strikeListener.Dispose();
                _runner.Dispose();
            }
            try { Directory.Delete(_scratch, true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The same table in a bare Jitter2 world: every enabled solid collider of the game's scene (bed,
    /// cushions, pocket jaws, obstacles) as a fixed body at its pose, every ball as a sphere with its mass,
    /// bounce and friction, its height fixed. The cloth (the game's sliding and rolling friction and
    /// spin decay, with the game's figures) and the ball's attenuation (a damping 0.1 s after each 0.18 s
    /// of slowing down, sleep once still) act on the engine's velocities, two engine steps a game step.
    /// The shot starts from the balls as the game's own shot stood after its first step, and a ball
    /// leaves the world at the step the game pocketed it. Each game step is the engine steps that the
    /// game's took in that step: two of 0.01 s, or more where the game's swept contacts cut one short (the
    /// bare world does not look for where to cut; it takes the same steps).
    /// </summary>
    private sealed class BareGameTable : IDisposable
    {
        private readonly World _world = new() { SolveMode = SolveMode.Deterministic, SubstepCount = 1, Gravity = new JVector(0f, -9.81f, 0f) };
        private readonly ContactModel _model;
        private readonly List<BareBall> _balls = new();
        private readonly (int step, int id)[] _pocketed;
        private readonly TraceStep _start;
        private readonly List<List<float>> _schedule;

        private sealed class BareBall
        {
            public int ID;
            public RigidBody Body = null!;
            public float Radius;
            public float LastSpeed, LastRotate, SpeedTime, RotateTime;
            public float SpeedDampAt = -1f, RotateDampAt = -1f, SleepAt = -1f;
            public bool Gone;
        }

        private sealed class SkipSurfaces(HashSet<RigidBody> surfaces) : IBroadPhaseFilter
        {
            public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
                a is RigidBodyShape sa && b is RigidBodyShape sb && !surfaces.Contains(sa.RigidBody) && !surfaces.Contains(sb.RigidBody);
        }

        public BareGameTable(ShotRunner runner, ContactModel model, ShotReport traced, List<List<float>> schedule, bool smallPairTable = false)
        {
            _model = model;
            _schedule = schedule;
            if (smallPairTable) PhysicsWorld.ShrinkPairTable(_world);
            if (traced.trace is not { Count: > 0 } trace) throw new ArgumentException("The shot was not traced.", nameof(traced));
            _start = trace[0];
            _pocketed = traced.pocketed.Select(p => ((int)MathF.Round(p.t / GameStep), p.ball)).ToArray();
            var surfaces = new HashSet<RigidBody>();
            var ballBodies = new HashSet<Rigidbody>();
            foreach (var ctl in runner.Game.AllBallCtlList)
            {
                if (ctl.Ball == null || ctl.rgd == null) continue;
                ballBodies.Add(ctl.rgd);
                var sphere = ctl.GetComponent<SphereCollider>() ?? throw new InvalidOperationException("A ball has no sphere collider.");
                float r = sphere.Radius * MaxAbs(sphere.Transform.LossyScale);
                var body = _world.CreateRigidBody();
                body.AddShape(new SphereShape(r));
                body.SetMassInertia(ctl.rgd.Mass);
                body.Position = ctl.rgd.Position;
                body.AllowedMotion = MotionAxes.All & ~MotionAxes.LinearY;
                body.AffectedByGravity = false;
                body.Damping = (0f, 0f);
                body.DeactivationThreshold = (model.SleepSpeed, model.SleepSpeed);
                body.DeactivationTime = TimeSpan.FromSeconds(model.SleepTime);
                var m = sphere.Material ?? new PhysicsMaterial();
                body.Friction = m.Friction;
                body.Restitution = m.Bounciness;
                _balls.Add(new BareBall { ID = ctl.Ball.ID, Body = body, Radius = r });
            }
            foreach (var c in runner.Scene.FindComponents<Collider>())
            {
                if (!c.IsActiveAndEnabled || c.IsTrigger) continue;
                if (c.AttachedRigidbody is { } owner && ballBodies.Contains(owner)) continue;
                var t = c.Transform;
                var scale = t.LossyScale;
                RigidBodyShape? shape = c switch
                {
                    SphereCollider s => new SphereShape(s.Radius * MaxAbs(scale)),
                    BoxCollider b => new BoxShape(MathF.Abs(b.Size.X * scale.X), MathF.Abs(b.Size.Y * scale.Y), MathF.Abs(b.Size.Z * scale.Z)),
                    CylinderCollider y => new CylinderShape(y.Height * MathF.Abs(scale.Y), y.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))),
                    ConvexHullCollider h => HullOf(h.Points, scale),
                    _ => null,
                };
                if (shape == null) continue;
                var body = _world.CreateRigidBody();
                body.MotionType = MotionType.Static;
                body.Position = t.Position;
                body.Orientation = t.Rotation;
                body.AddShape(c.Center == Vector3.Zero ? shape : new TransformedShape(shape, c.Center * scale));
                var m = c.Material ?? new PhysicsMaterial();
                body.Friction = m.Friction;
                body.Restitution = m.Bounciness;
                if (c.RollingSurface) surfaces.Add(body);
            }
            _world.BroadPhaseFilter = new SkipSurfaces(surfaces);
            _world.PreStep += ts => { foreach (var b in _balls) if (!b.Gone && b.Body.IsActive) Cloth(b, ts.StepDt); };
        }

        public int Bodies => _world.RigidBodies.Count;

        private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

        private static RigidBodyShape HullOf(IReadOnlyList<Vector3> points, Vector3 scale)
        {
            var pts = new JVector[points.Count];
            for (int i = 0; i < pts.Length; i++) pts[i] = points[i] * scale;
            return new PointCloudShape(pts);
        }

        public Shot Shoot(int maxSteps, out long allocated)
        {
            foreach (var b in _balls)
            {
                var tb = _start.balls.Find(x => x.id == b.ID);
                b.Gone = false;
                b.LastSpeed = b.LastRotate = b.SpeedTime = b.RotateTime = 0f;
                b.SpeedDampAt = b.RotateDampAt = b.SleepAt = -1f;
                if (!b.Body.IsActive && tb != null) b.Body.SetActivationState(true);
                if (tb == null) { b.Body.Position = new JVector(1000f + b.ID * 10f, 0f, 0f); b.Gone = true; continue; }
                b.Body.Position = new JVector(tb.p[0], tb.p[1], tb.p[2]);
                b.Body.Orientation = JQuaternion.Identity;
                b.Body.Velocity = new JVector(tb.v[0], tb.v[1], tb.v[2]);
                b.Body.AngularVelocity = new JVector(tb.w[0], tb.w[1], tb.w[2]);
            }
            int steps = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            float time = 0f;
            while (steps < maxSteps)
            {
                // The step after the game's first: a ball the game pocketed by now leaves the table.
                for (int i = 0; i < _pocketed.Length; i++)
                    if (_pocketed[i].step == steps + 1) Pocket(_pocketed[i].id);
                time += GameStep;
                for (int i = 0; i < _balls.Count; i++) if (!_balls[i].Gone) Attenuate(_balls[i], time);
                // The game's step after its first is this one.
                if (steps + 1 < _schedule.Count)
                {
                    var lengths = _schedule[steps + 1];
                    for (int i = 0; i < lengths.Count; i++) _world.Step(lengths[i], false);
                }
                else
                {
                    _world.Step(GameStep / 2, false);
                    _world.Step(GameStep / 2, false);
                }
                steps++;
                bool rest = true;
                for (int i = 0; i < _balls.Count; i++) if (!_balls[i].Gone && _balls[i].Body.IsActive) { rest = false; break; }
                if (rest) break;
            }
            long t1 = Stopwatch.GetTimestamp();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return new Shot(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, steps);
        }

        private void Pocket(int id)
        {
            for (int i = 0; i < _balls.Count; i++)
            {
                var b = _balls[i];
                if (b.ID != id || b.Gone) continue;
                b.Gone = true;
                b.Body.Velocity = JVector.Zero;
                b.Body.AngularVelocity = JVector.Zero;
                b.Body.Position = new JVector(1000f + id * 10f, 0f, 0f);
            }
        }

        // The ball's attenuation rules on the engine body (see BallAttenuationCtl), with its timers inline.
        private void Attenuate(BareBall b, float now)
        {
            var body = b.Body;
            if (b.SpeedDampAt >= 0f && now >= b.SpeedDampAt)
            {
                b.SpeedDampAt = -1f;
                float f = BallAttenuationCtl.SpeedFactor(body.Velocity.LengthSquared());
                if (f < 1f) body.Velocity *= f;
            }
            if (b.RotateDampAt >= 0f && now >= b.RotateDampAt)
            {
                b.RotateDampAt = -1f;
                float f = BallAttenuationCtl.RotateFactor(body.AngularVelocity.Length());
                if (f < 1f) body.AngularVelocity *= f;
            }
            if (b.SleepAt >= 0f && now >= b.SleepAt)
            {
                b.SleepAt = -1f;
                if (Still(body)) body.SetActivationState(false);
            }
            float m = body.Velocity.Length();
            if (m > 0f && m < b.LastSpeed)
            {
                if (m <= BallAttenuationCtl.speedAttenuation && (b.SpeedTime += GameStep) > BallAttenuationCtl.AccumulateTime)
                {
                    b.SpeedTime = 0f;
                    b.SpeedDampAt = now + BallAttenuationCtl.DampDelay;
                }
                if (Still(body)) b.SleepAt = now + BallAttenuationCtl.DampDelay;
            }
            b.LastSpeed = m;
            float r = body.AngularVelocity.Length();
            if (r > 0f && r < b.LastRotate)
            {
                if (r <= BallAttenuationCtl.rotateAttenuation && (b.RotateTime += GameStep) > BallAttenuationCtl.AccumulateTime)
                {
                    b.RotateTime = 0f;
                    b.RotateDampAt = now + BallAttenuationCtl.DampDelay;
                }
                if (Still(body)) b.SleepAt = now + BallAttenuationCtl.DampDelay;
            }
            b.LastRotate = r;
        }

        private static bool Still(RigidBody body) =>
            body.Velocity.LengthSquared() <= BallAttenuationCtl.SpeedStopDiff && body.AngularVelocity.Length() <= BallAttenuationCtl.RotateStopDiff;

        // The cloth under a ball, with the game's figures: friction on the slipping contact point, then rolling resistance and spin decay.
        private void Cloth(BareBall b, float dt)
        {
            ref var d = ref b.Body.Data;
            JVector v = d.Velocity, w = d.AngularVelocity;
            if (v.LengthSquared() == 0f && w.LengthSquared() == 0f) return;
            float invMass = d.InverseMassVector.X;
            if (!(invMass > 0f)) return;
            var rc = new JVector(0f, -b.Radius, 0f);
            JVector u = v + (w % rc);
            u.Y = 0f;
            float slip = u.Length();
            if (slip > _model.RollingSlip)
            {
                JVector t = u * (1f / slip);
                JVector arm = JVector.Transform(rc % t, d.InverseInertiaWorld) % rc;
                float k = invMass + JVector.Dot(t, arm);
                JVector impulse = t * -MathF.Min(slip / k, _model.SlidingDeceleration * dt / invMass);
                v += impulse * invMass;
                w += JVector.Transform(rc % impulse, d.InverseInertiaWorld);
            }
            else
            {
                float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
                if (speed > 0f)
                {
                    float f = MathF.Max(speed - _model.RollingDeceleration * dt, 0f) / speed;
                    v.X *= f; v.Z *= f;
                    w.X *= f; w.Z *= f;
                }
                else { w.X = 0f; w.Z = 0f; }
            }
            float spin = _model.SpinDeceleration * dt;
            w.Y = MathF.Abs(w.Y) <= spin ? 0f : w.Y - MathF.CopySign(spin, w.Y);
            d.Velocity = v;
            d.AngularVelocity = w;
        }

        public void Dispose() => _world.Dispose();
    }
}
