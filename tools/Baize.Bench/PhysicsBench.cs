using System.Diagnostics;
using System.Numerics;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Baize.Bench;

/// <summary>
/// A stage's shot played through the game's shot runner (the real table with its pockets and cushions,
/// the game's cloth, attenuation, rules and events, stepped frame by frame) against a bare Jitter2 world
/// holding the same table and balls, the same cloth and attenuation, playing the same shot from the same
/// start. Times cover playing the shot only, not loading the stage.
/// Then the break: 15 object balls racked, the cue ball struck with the strongest impulse (50), simulated
/// to rest through our physics layer alone; the same bodies in a bare world with a plain rolling
/// deceleration, and through our layer without swept contacts, for what they cost.
/// Both sides play --warmup shots (default 200) before the timed ones: the game's shot runs through
/// hundreds of methods that the runtime compiles again, optimised, only after some hundred calls, and
/// fewer warm-up shots time that compilation rather than the shot.
/// The stage's shot is timed --shots times (default 200), each time through the game and then through the
/// bare worlds, so that all see the same machine; the ratio is the median of the game's step over
/// the step of the bare world with the same pair table, shot by shot, which holds when the machine's
/// speed drifts during the run.
/// Options: --shots N, --break-shots N (default 30), --warmup N, --stage ID (a shipped stage with a recorded
/// solution, default 12), --content DIR, --game-only (only the stage's shot through the game, --shots
/// times: for a profiler).
/// </summary>
public sealed partial class PhysicsBench : IBenchMode
{
    private const float GameStep = 0.02f;
    private const int MaxSteps = 10000;
    private const float Radius = 0.5f;

    public string Name => "physics";
    public string Description => "a stage's shot through the game's shot runner, and a 16-ball break, against bare Jitter2 worlds";

    public int Run(string[] args)
    {
        int shots = 200, breakShots = 30, stageID = 12, warmup = 200;
        bool gameOnly = false;
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--shots" when int.TryParse(value, out shots) && shots >= 1: i++; break;
                case "--break-shots" when int.TryParse(value, out breakShots) && breakShots >= 1: i++; break;
                case "--stage" when int.TryParse(value, out stageID) && stageID >= 1: i++; break;
                case "--warmup" when int.TryParse(value, out warmup) && warmup >= 1: i++; break;
                case "--content" when value != null: content = value; i++; break;
                case "--game-only": gameOnly = true; break;
                default:
                    Console.Error.WriteLine($"physics: \"{args[i]}\" needs a positive number (--shots, --break-shots, --stage, --warmup) or a folder (--content), or is unknown (--game-only takes no value); got \"{value}\"");
                    return 2;
            }
        }

        if (gameOnly)
        {
            // Only the game's shot, over and over: a run to watch under a profiler.
            using var table = new GameTable(content, stageID);
            var played = new List<Shot>();
            for (int i = 0; i < shots; i++) played.Add(table.Shoot(out _, out _));
            Console.WriteLine(FormattableString.Invariant($"game only: {shots} shots, {Median(played.Select(x => x.Ms / x.Steps)) * 1000:0.0} us per step"));
            return 0;
        }
        var stage = StageShots(content, stageID, shots, warmup);
        var game = stage.Game;
        double gameStep = Median(game.Select(x => x.Ms / x.Steps)), smallStep = Median(stage.Small.Select(x => x.Ms / x.Steps));
        double bareGameStep = Median(stage.Bare.Select(x => x.Ms / x.Steps));
        double stageRatio = Median(game.Select((g, i) => (g.Ms / g.Steps) / (stage.Small[i].Ms / stage.Small[i].Steps)));
        Console.WriteLine($"stage {stageID}, first shot of its recorded solution, {shots} shots after {warmup} of warm-up; the bare worlds hold the same {stage.Bodies} bodies");
        Console.WriteLine($"game (shot runner): {Median(game.Select(x => x.Ms)):0.000} ms per shot, {game[0].Steps} steps, {gameStep * 1000:0.0} us per step, {stage.GameAlloc:0.0} bytes per step over the whole shot (the strike and the shot's end included); while the balls roll {stage.RollAlloc:0.0} by the game and {stage.RollEngineAlloc:0.0} inside the engine's steps (a stage loaded afresh for every shot: new balls, whose first contacts grow their lists, and a ball pocketed)");
        Console.WriteLine($"bare (Jitter2, same table and pair table, cloth and attenuation): {Median(stage.Small.Select(x => x.Ms)):0.000} ms per shot, {stage.Small[0].Steps} steps, {smallStep * 1000:0.0} us per step, {stage.BareAlloc:0.0} bytes per step");
        Console.WriteLine($"bare with the engine's own pair table (16,384 slots, walked every engine step): {Median(stage.Bare.Select(x => x.Ms)):0.000} ms per shot, {bareGameStep * 1000:0.0} us per step");
        Console.WriteLine($"bare with two fixed engine steps a game step (the game's shot took {stage.EngineStepsPerStep:0.00}, cut short where balls first touch): {Median(stage.Fixed.Select(x => x.Ms)):0.000} ms per shot, {Median(stage.Fixed.Select(x => x.Ms / x.Steps)) * 1000:0.0} us per step, game step over it shot by shot: median {Median(game.Select((g, i) => (g.Ms / g.Steps) / (stage.Fixed[i].Ms / stage.Fixed[i].Steps))):0.000}");
        Console.WriteLine($"game step over bare step (same pair table, same engine steps), shot by shot: median {stageRatio:0.000}");
        Console.WriteLine($"game's rolling steps alone (from the strike until every ball stopped: {stage.Rolls[0].Steps} steps, without the work of the strike and of the shot's end): {Median(stage.Rolls.Select(x => x.Ms / x.Steps)) * 1000:0.0} us per step, over the bare step shot by shot: median {Median(stage.Rolls.Select((g, i) => (g.Ms / g.Steps) / (stage.Small[i].Ms / stage.Small[i].Steps))):0.000}");
        Console.WriteLine($"solver rate: {1000.0 / Median(game.Select(x => x.Ms)):0} shots per second per worker (the shot only, not loading the stage)");

        var ours = new List<Shot>();
        var unswept = new List<Shot>();
        var bare = new List<Shot>();
        long allocBytes = 0, allocSteps = 0, bareBytes = 0, bareSteps = 0;
        using var ourTable = new OurTable();
        using var unsweptTable = new OurTable(new ContactModel { SweptContacts = false });
        using var bareTable = new BareTable();
        // A few shots of each to warm up (JIT, the engine's pools of islands and arbiters), then alternate
        // so that both see the same machine state.
        for (int i = 0; i < 10; i++)
        {
            ourTable.Shoot(out _);
            unsweptTable.Shoot(out _);
            bareTable.Shoot(out _);
        }
        long cutsBefore = ourTable.SweptCuts;
        for (int s = 0; s < breakShots; s++)
        {
            ours.Add(ourTable.Shoot(out long bytes));
            allocBytes += bytes;
            allocSteps += ours[^1].Steps;
            unswept.Add(unsweptTable.Shoot(out _));
            bare.Add(bareTable.Shoot(out long bb));
            bareBytes += bb;
            bareSteps += bare[^1].Steps;
        }

        double queryBytes = ourTable.QueryAllocation(10000);

        double oursMs = Median(ours.Select(x => x.Ms)), bareMs = Median(bare.Select(x => x.Ms));
        double oursStep = Median(ours.Select(x => x.Ms / x.Steps)), bareStep = Median(bare.Select(x => x.Ms / x.Steps));
        double ratio = oursStep / bareStep;
        double unsweptStep = Median(unswept.Select(x => x.Ms / x.Steps));
        double cutsPerShot = (double)(ourTable.SweptCuts - cutsBefore) / breakShots;
        double alloc = (double)allocBytes / allocSteps;
        Console.WriteLine($"the break: {breakShots} shots, game step {GameStep} s, two engine steps of 0.01 s each");
        Console.WriteLine($"ours: {oursMs:0.000} ms per shot, {ours[0].Steps} steps to rest ({ours[0].Steps * GameStep:0.0} s simulated), {1000.0 / oursStep:0} steps/s");
        Console.WriteLine($"bare: {bareMs:0.000} ms per shot, {bare[0].Steps} steps to rest ({bare[0].Steps * GameStep:0.0} s simulated), {1000.0 / bareStep:0} steps/s");
        Console.WriteLine($"per step: ours {oursStep * 1000:0.0} us, bare {bareStep * 1000:0.0} us");
        Console.WriteLine($"swept contacts: {oursStep * 1000:0.0} us per step with, {unsweptStep * 1000:0.0} us without (x{oursStep / unsweptStep:0.00}), {cutsPerShot:0.0} engine steps cut short per shot");
        Console.WriteLine($"allocated per step after warm-up: ours {alloc:0.00} bytes, bare engine {(double)bareBytes / bareSteps:0.00} bytes");
        Console.WriteLine($"queries on the table at rest (sphere cast, ray cast, overlap, check): {queryBytes:0.00} bytes allocated per round");
        Console.WriteLine(FormattableString.Invariant($"break ratio={ratio:0.000} alloc_per_step={alloc:0.00} ms_per_shot={oursMs:0.000}"));
        Console.WriteLine(FormattableString.Invariant($"physics game_us={gameStep * 1000:0.0} bare_us={smallStep * 1000:0.0} ratio={stageRatio:0.000} game_alloc_per_step={stage.GameAlloc:0.0}"));
        return 0;
    }

    private readonly record struct Shot(double Ms, int Steps);

    private sealed record StageRun(List<Shot> Game, List<Shot> Rolls, List<Shot> Small, List<Shot> Bare, List<Shot> Fixed, double EngineStepsPerStep, double GameAlloc, double RollAlloc, double RollEngineAlloc, double BareAlloc, int Bodies);

    /// <summary>
    /// The stage's shot through the game, then in the bare world with the game's pair table, in the bare
    /// world with the engine's own, and in the bare world with the game's pair table and two fixed engine
    /// steps a game step (where the game's swept contacts take more), in turn, after a warm-up of each.
    /// </summary>
    private static StageRun StageShots(string content, int stageID, int shots, int warmup)
    {
        using var table = new GameTable(content, stageID);
        table.Shoot(out _, out var traced, trace: true);
        using var bare = table.CopyTable(traced);
        using var bareSmall = table.CopyTable(traced, smallPairTable: true);
        using var bareFixed = table.CopyTable(traced, smallPairTable: true, fixedSteps: true);
        var game = new List<Shot>();
        var fixedShots = new List<Shot>();
        var rolls = new List<Shot>();
        var smallShots = new List<Shot>();
        var bareShots = new List<Shot>();
        long gameBytes = 0, gameSteps = 0, rollBytes = 0, rollEngine = 0, rollSteps = 0, bareBytes = 0, bareSteps = 0;
        for (int i = 0; i < warmup; i++)
        {
            table.Shoot(out _, out _);
            bare.Shoot(MaxSteps, out _);
            bareSmall.Shoot(MaxSteps, out _);
            bareFixed.Shoot(MaxSteps, out _);
        }
        for (int s = 0; s < shots; s++)
        {
            game.Add(table.Shoot(out long gb, out _));
            gameBytes += gb;
            gameSteps += game[^1].Steps;
            rollBytes += table.RollBytes;
            rolls.Add(new Shot(table.RollMs, (int)table.RollSteps));
            rollEngine += table.RollEngineBytes;
            rollSteps += table.RollSteps;
            smallShots.Add(bareSmall.Shoot(MaxSteps, out long bb));
            bareBytes += bb;
            bareSteps += smallShots[^1].Steps;
            bareShots.Add(bare.Shoot(MaxSteps, out _));
            fixedShots.Add(bareFixed.Shoot(MaxSteps, out _));
        }
        return new StageRun(game, rolls, smallShots, bareShots, fixedShots, table.EngineSchedule.Sum(x => x.Count) / (double)Math.Max(1, table.EngineSchedule.Count), (double)gameBytes / gameSteps, (double)rollBytes / Math.Max(1, rollSteps), (double)rollEngine / Math.Max(1, rollSteps), (double)bareBytes / bareSteps, bare.Bodies);
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static IEnumerable<Vector3> RackPositions()
    {
        yield return new Vector3(-8, 0, 0);
        float dx = MathF.Sqrt(3f) * Radius + 0.001f;
        for (int row = 0; row < 5; row++)
            for (int k = 0; k <= row; k++)
                yield return new Vector3(8 + row * dx, 0, (k - row / 2f) * (2 * Radius + 0.002f));
    }

    private static readonly (Vector3 pos, Vector3 size)[] Cushions =
    {
        (new(-16.5f, 0, 0), new(3, 2, 21)), (new(16.5f, 0, 0), new(3, 2, 21)),
        (new(0, 0, 9f), new(36, 2, 3)), (new(0, 0, -9f), new(36, 2, 3)),
    };

    private static readonly Vector3 Strike = new(50, 0, 0.6f);
    private static readonly Vector3 StrikeOffset = new(0, 0.1f, 0.05f);

    // ---- our layer ----

    /// <summary>The table built once through our components; each shot puts the balls back as the game does.</summary>
    private sealed class OurTable : IDisposable
    {
        private readonly SceneGraph _scene = new("Bench");
        private readonly PhysicsWorld _world;
        private readonly List<Rigidbody> _balls = new();
        private readonly Vector3[] _rack = RackPositions().ToArray();

        public OurTable(ContactModel? model = null)
        {
            _world = _scene.GetOrAddService(_ => new PhysicsWorld(new PhysicsLayers(), model));
            var ballMat = new PhysicsMaterial(0.005f, 0.95f);
            var cushionMat = new PhysicsMaterial(0.2f, 0.75f, PhysicsCombine.Maximum, PhysicsCombine.Minimum);
            var bed = _scene.CreateObject("Bed");
            bed.Transform.Position = new Vector3(0, -1, 0);
            var bc = bed.AddComponent<BoxCollider>();
            bc.Size = new Vector3(40, 1, 25);
            bc.RollingSurface = true;
            foreach (var (pos, size) in Cushions)
            {
                var go = _scene.CreateObject("Cushion");
                go.Transform.Position = pos;
                var c = go.AddComponent<BoxCollider>();
                c.Size = size;
                c.Material = cushionMat;
            }
            foreach (var p in _rack)
            {
                var go = _scene.CreateObject("Ball");
                go.Transform.Position = p;
                go.AddComponent<SphereCollider>().Material = ballMat;
                var rb = go.AddComponent<Rigidbody>();
                rb.Constraints = RigidbodyConstraints.FreezePositionY;
                _balls.Add(rb);
            }
        }

        public Shot Shoot(out long allocated)
        {
            for (int i = 0; i < _balls.Count; i++)
            {
                _balls[i].Transform.SetPositionAndRotation(_rack[i], Quaternion.Identity);
                _balls[i].Sleep();
            }
            var cue = _balls[0];
            cue.AddImpulseAtPosition(Strike, _rack[0] + StrikeOffset);
            int steps = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            while (steps < MaxSteps)
            {
                _world.Step(GameStep);
                steps++;
                if (AllAsleep()) break;
            }
            long t1 = Stopwatch.GetTimestamp();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return new Shot(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, steps);
        }

        public long SweptCuts => _world.SweptCuts;

        /// <summary>Bytes allocated per round of the four queries, after one warm-up round.</summary>
        public double QueryAllocation(int rounds)
        {
            var found = new List<Collider>(16);
            var cue = _balls[0].Position;
            void Round()
            {
                _world.SphereCast(cue, Radius, Vector3.UnitX, out _, 100f, ~((1 << 8) | (1 << 11) | (1 << 17)));
                _world.Raycast(cue, Vector3.UnitZ, out _, 100f);
                _world.OverlapSphere(cue, 2f, found);
                _world.CheckSphere(cue, 0.6f);
            }
            Round();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < rounds; i++) Round();
            return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / rounds;
        }

        private bool AllAsleep()
        {
            for (int i = 0; i < _balls.Count; i++) if (!_balls[i].IsSleeping) return false;
            return true;
        }

        public void Dispose()
        {
            _scene.Dispose();
            _world.Dispose();
        }
    }

    // ---- the bare engine ----

    private sealed class SkipBed(RigidBody bed) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody != bed && sb.RigidBody != bed;
    }

    private sealed class BareTable : IDisposable
    {
        private readonly World _world = new() { SolveMode = SolveMode.Deterministic, SubstepCount = 1 };
        private readonly List<RigidBody> _balls = new();
        private readonly Vector3[] _rack = RackPositions().ToArray();

        public BareTable()
        {
            var bed = _world.CreateRigidBody();
            bed.MotionType = MotionType.Static;
            bed.Position = new JVector(0, -1, 0);
            bed.AddShape(new BoxShape(40, 1, 25));
            _world.BroadPhaseFilter = new SkipBed(bed);
            foreach (var (pos, size) in Cushions)
            {
                var c = _world.CreateRigidBody();
                c.MotionType = MotionType.Static;
                c.Position = pos;
                c.AddShape(new BoxShape(size));
                c.Restitution = 0.75f;
                c.Friction = 0.2f;
            }
            foreach (var p in _rack)
            {
                var b = _world.CreateRigidBody();
                b.AddShape(new SphereShape(Radius));
                b.SetMassInertia(1f);
                b.Position = p;
                b.AllowedMotion = MotionAxes.All & ~MotionAxes.LinearY;
                b.AffectedByGravity = false;
                b.Damping = (0f, 0f);
                b.DeactivationThreshold = (0.05f, 0.05f);
                b.DeactivationTime = TimeSpan.FromSeconds(0.5);
                b.Restitution = 0.95f;
                b.Friction = 0.005f;
                _balls.Add(b);
            }
            // A plain deceleration so that the bare shot comes to rest as ours does.
            _world.PreStep += ts =>
            {
                foreach (var b in _balls)
                {
                    var v = b.Velocity;
                    float s = v.Length();
                    if (s > 0f) b.Velocity = v * (MathF.Max(s - 1f * ts.StepDt, 0f) / s);
                    var w = b.AngularVelocity;
                    float ws = w.Length();
                    if (ws > 0f) b.AngularVelocity = w * (MathF.Max(ws - 2f * ts.StepDt, 0f) / ws);
                }
            };
        }

        public Shot Shoot(out long allocated)
        {
            for (int i = 0; i < _balls.Count; i++)
            {
                var b = _balls[i];
                b.Position = _rack[i];
                b.Orientation = JQuaternion.Identity;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            var cue = _balls[0];
            cue.ApplyImpulse(Strike, cue.Position + StrikeOffset);
            int steps = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            while (steps < MaxSteps)
            {
                _world.Step(GameStep / 2, false);
                _world.Step(GameStep / 2, false);
                steps++;
                bool rest = true;
                foreach (var b in _balls) if (b.IsActive) { rest = false; break; }
                if (rest) break;
            }
            long t1 = Stopwatch.GetTimestamp();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return new Shot(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, steps);
        }

        public void Dispose() => _world.Dispose();
    }
}
