using System.Diagnostics;
using System.Numerics;
using Baize.Game.Data;

namespace Baize.Solver;

using DataBall = Baize.Game.Data.Ball;

public sealed class SolverOptions
{
    /// <summary>Seeds the small turns of the sampled aims: the same seed gives the same search and answer.</summary>
    public int Seed = 1;

    /// <summary>
    /// The most workers a search uses unless told otherwise: the fastest measured. Whole solves on a shared
    /// 15-core machine (load 20 to 27), medians of five: stage 12 took 8.1, 6.9, 6.3, 5.7, 5.6 and 5.7 s with
    /// 1, 2, 4, 6, 8 and 15 workers, stage 150 8.7, 7.3, 6.1, 6.9, 7.1 and 6.9 s; played in turn, eight
    /// ended stage 12 a tenth sooner than four (six no sooner than four) and stage 150 as soon (six a tenth later). Past
    /// eight a search ends no sooner while it burns a third more processor time and a fifth more memory.
    /// </summary>
    public const int MaxDefaultWorkers = 8;

    /// <summary>One worker per core, at most <see cref="MaxDefaultWorkers"/>.</summary>
    public static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount, 1, MaxDefaultWorkers);

    public int Workers = DefaultWorkers;
    /// <summary>Positions after a shot tried from each position, best first.</summary>
    public int Branching = 3;
    /// <summary>Positions the search may expand before it gives up.</summary>
    public int MaxPositions = 40;
    /// <summary>
    /// Least share of an aim's sampled variants (turns, powers, hit points) that must pot for a shot of
    /// that aim to go into a solution: no solution rests on a shot that only works to the pixel.
    /// </summary>
    public float MinAimShare = 0.2f;
    /// <summary>The shipped resources folder.</summary>
    public string ContentRoot = "";
    /// <summary>
    /// Whether the search plays the stage's own pocket events (its shipped file) shot by shot, so that a
    /// stage whose events make it unsolvable finds no solution. Off for new stages, which have none yet.
    /// </summary>
    public bool PocketEvents = true;
    /// <summary>
    /// The pocket-event document the search plays instead of the stage's shipped file (a stage being
    /// edited); called on the workers' threads, so it makes a new document on every call.
    /// </summary>
    public Func<int, ConfigHelper?>? PocketEventSource;
    /// <summary>Told the positions expanded and the candidate shots played so far.</summary>
    public Action<int, long>? Progress;

    /// <summary>
    /// A technique the solution must use, as its shots' contacts show it (<see cref="ShotTechniques"/>):
    /// "bank", "kick", "combination", "draw", "follow" or "side"; null for any. The search then tries
    /// the aims and hit points of that technique first, and a solution without it is not taken.
    /// </summary>
    public string? Technique;
    /// <summary>A pocket (BagType order) that some shot of the solution must pot into, or −1 for any.</summary>
    public int RequiredPocket = -1;
    /// <summary>Whether the candidates also strike the cue ball left and right of centre (side spin).</summary>
    public bool SideSpin;

    /// <summary>The techniques a request may name.</summary>
    public static readonly string[] Requestable = { "bank", "kick", "combination", "draw", "follow", "side" };
}

/// <summary>One shot of a solution and how it was found.</summary>
public sealed class SolutionShot
{
    public AimKind Kind;
    public int BallID;
    public int Pocket;
    public int Power;
    public float HitX, HitY;
    /// <summary>The share of the aim's sampled variants that potted.</summary>
    public float AimShare;
    public int Potted;
    public float CutDegrees;
}

public sealed class SolveResult
{
    public VideoData? Video;
    public List<SolutionShot> Shots = new();
    /// <summary>The share of the sampled first shots that pot an object ball and keep the cue ball up: the difficulty measure.</summary>
    public float SuccessShare;
    public int FirstShotsSampled, FirstShotsPotting;
    public long ShotsPlayed;
    public int PositionsExpanded;
    public double Seconds;
    public string? Problem;
    /// <summary>On a special stage, the ring the solution's cue ball rests in (0 the centre); −1 elsewhere.</summary>
    public int RingIndex = -1;
    /// <summary>On a special stage, how many of the sampled shots won it (the ring's difficulty: the fewer, the harder).</summary>
    public int RingWins;
    /// <summary>Techniques the solution's shots use, read from their contacts when it was replayed (<see cref="ShotTechniques.All"/>).</summary>
    public SortedSet<string> Techniques = new(StringComparer.Ordinal);
}

/// <summary>
/// Searches for an all-combo win: a sequence of shots, each of which pots at least one object ball and
/// never the cue ball, until the table is clear. From each position it plays the sampled candidates of
/// <see cref="Aims"/> (every aim with small turns, several powers and three hit points; banks, kicks and
/// combinations when the direct pots give nothing) with the real rules, and goes depth first into the
/// best few positions that they leave. A solution is kept only once it has been replayed from the start
/// and shot by shot (<see cref="SolutionCheck"/>).
/// </summary>
public sealed partial class StageSolver
{
    private static readonly int[] DirectPowers = { 30, 50, 75 };
    private static readonly int[] IndirectPowers = { 45, 70, 95 };
    private static readonly Vector2[] DirectHits = { Vector2.Zero, new(0, 0.3f), new(0, -0.3f) };
    private static readonly Vector2[] SideHits = { new(0.35f, 0), new(-0.35f, 0) };
    private static readonly float[] DirectTurns = { 0f, -0.3f, 0.3f };
    private static readonly float[] IndirectTurns = { 0f, -0.5f, 0.5f };

    private readonly SolverOptions _o;
    private readonly Stage _stage;

    private readonly LabPool? _shared;

    /// <summary>A solver for one stage; with a pool given, it plays on that pool (switched to the stage) and leaves it open.</summary>
    public StageSolver(Stage stage, SolverOptions options, LabPool? pool = null)
    {
        _stage = stage;
        _o = options;
        _shared = pool;
    }

    private sealed class Candidate
    {
        public int AimIndex;
        public Aim Aim;
        public LabRequest Request = null!;
        public LabResult Result = null!;
    }

    private sealed class Child
    {
        public Candidate Best = null!;
        public float Share;
        public float Score;
    }

    private LabPool _pool = null!;
    private int _expanded;
    private long _before;
    private Random _random = null!;
    private readonly Stopwatch _clock = new();

    public SolveResult Solve()
    {
        _clock.Restart();
        _random = new Random(_o.Seed);
        var result = new SolveResult();
        // A stage the game would refuse is not searched.
        if (Baize.Game.Data.StageCheck.FindProblem(_stage) is { } refused)
        {
            result.Problem = $"Stage {_stage.StageID} cannot be solved: {refused}.";
            return result;
        }
        _shared?.UseStage(_stage);
        _pool = _shared ?? new LabPool(_stage, _o.ContentRoot, _o.Workers, _o.PocketEvents, _o.PocketEventSource);
        _before = _pool.ShotsPlayed;
        try
        {
            var start = Baize.Game.Data.Tools.Clone(_stage.BallList!);
            if (_stage.Type == StageType.Special)
            {
                SolveRing(start, result);
                result.ShotsPlayed = _pool.ShotsPlayed - _before;
                result.PositionsExpanded = _expanded;
                result.Seconds = _clock.Elapsed.TotalSeconds;
                return result;
            }
            var root = Sample(start, true, 0, -1);
            // The measure counts the standard sample only (side spin, when asked for, is extra), so that
            // stages made with and without it are measured alike.
            foreach (var c in root)
            {
                if (c.Request.HX != 0) continue;
                result.FirstShotsSampled++;
                if (c.Result.Pots) result.FirstShotsPotting++;
            }
            result.SuccessShare = result.FirstShotsSampled == 0 ? 0 : result.FirstShotsPotting / (float)result.FirstShotsSampled;
            var path = new List<Candidate>();
            var shares = new List<float>();
            if (Search(start, -1, root, path, shares, result))
            {
                for (int i = 0; i < path.Count; i++) result.Shots.Add(Describe(path[i], shares[i]));
            }
            else
            {
                result.Problem ??= $"No all-combo solution found for stage {_stage.StageID} within {_o.MaxPositions} positions.";
            }
            result.ShotsPlayed = _pool.ShotsPlayed - _before;
        }
        finally
        {
            if (_shared == null) _pool.Dispose();
        }
        result.PositionsExpanded = _expanded;
        result.Seconds = _clock.Elapsed.TotalSeconds;
        return result;
    }

    // ---- the ring goal of a special stage ----

    private static readonly int[] RingPowers = Enumerable.Range(2, 19).Select(i => i * 5).ToArray();
    private static readonly Vector2[] RingHits = { Vector2.Zero, new(0, 0.15f), new(0, -0.15f), new(0, 0.3f), new(0, -0.3f), new(0.25f, 0), new(-0.25f, 0) };
    private static readonly float[] RingTurns = { 0f, -0.25f, 0.25f };

    /// <summary>
    /// A special stage is won in one shot: every object ball pocketed and the cue ball at rest inside the
    /// ring. The direct pots are sampled finely in power and hit point (the cue ball's roll after the pot
    /// decides where it stops), then the banks, kicks and combinations when none wins. Of the winning
    /// shots the one in the best ring wins, then the one whose aim pots most often (the least fragile).
    /// </summary>
    private void SolveRing(List<DataBall> start, SolveResult result)
    {
        _expanded = 1;
        Candidate? best = null;
        float bestShare = 0f;
        int sampled = 0, potting = 0;
        foreach (bool indirect in new[] { false, true })
        {
            var candidates = SampleRing(start, indirect);
            sampled += candidates.Count;
            var shares = new Dictionary<int, (int total, int pots)>();
            foreach (var c in candidates)
            {
                shares.TryGetValue(c.AimIndex, out var e);
                e.total++;
                if (c.Result.Pots) { e.pots++; potting++; }
                shares[c.AimIndex] = e;
            }
            int objectBalls = start.Count(b => b.Number != 0 && !b.IntoBag);
            foreach (var c in candidates)
                if (c.Result.Pots && c.Result.Potted == objectBalls) _clearing.Add(c);
            foreach (var c in candidates)
            {
                if (!c.Result.Won || c.Result.RingIndex < 0) continue;
                result.RingWins++;
                var e = shares[c.AimIndex];
                float share = e.pots / (float)e.total;
                if (best == null || c.Result.RingIndex < best.Result.RingIndex
                    || (c.Result.RingIndex == best.Result.RingIndex && share > bestShare))
                {
                    best = c;
                    bestShare = share;
                }
            }
            _o.Progress?.Invoke(indirect ? 2 : 1, _pool.ShotsPlayed - _before);
            if (best != null) break;
        }
        result.FirstShotsSampled = sampled;
        result.FirstShotsPotting = potting;
        result.SuccessShare = sampled == 0 ? 0 : potting / (float)sampled;
        if (best == null)
        {
            result.Problem = $"No shot of special stage {_stage.StageID} pockets every object ball and stops the cue ball inside the ring." + Closest(start);
            return;
        }
        var path = new List<Candidate> { best };
        if (!Accept(path, result)) return;
        result.Shots.Add(Describe(best, bestShare));
        result.RingIndex = best.Result.RingIndex;
    }

    private readonly List<Candidate> _clearing = new();

    // Where the shots that clear the table leave the cue ball nearest the ring: a designer's hint.
    private string Closest(List<DataBall> start)
    {
        var ring = _stage.ObstacleList?.FirstOrDefault(o => o.Type == ObstacleType.Ring);
        if (ring == null || _clearing.Count == 0) return " No sampled shot clears the table.";
        var near = _clearing.OrderBy(c => Dist(c)).First();
        float Dist(Candidate c) => MathF.Sqrt((c.Result.CueX - ring.X) * (c.Result.CueX - ring.X) + (c.Result.CueZ - ring.Z) * (c.Result.CueZ - ring.Z));
        return $" {_clearing.Count} sampled shots clear the table; the nearest leaves the cue ball {Dist(near):0.00} from the ring's centre, at ({near.Result.CueX:0.00}, {near.Result.CueZ:0.00}) (power {near.Request.Power}, hit ({near.Request.HX:0.00}, {near.Request.HY:0.00})).";
    }

    private List<Candidate> SampleRing(List<DataBall> balls, bool indirect)
    {
        var aims = Aims.From(balls, indirect);
        var list = new List<Candidate>();
        for (int a = 0; a < aims.Count; a++)
        {
            var aim = aims[a];
            if (indirect && aim.Kind == AimKind.Pot) continue;
            foreach (var turn in RingTurns)
                foreach (var power in RingPowers)
                    foreach (var hit in RingHits)
                    {
                        var d = Aims.Turn(aim.Direction, turn);
                        var stored = new Point3(d.X, 0, d.Y);
                        list.Add(new Candidate
                        {
                            AimIndex = a,
                            Aim = aim,
                            Request = new LabRequest { Balls = balls, DX = stored.X, DZ = stored.Z, Power = power, HX = hit.X, HY = hit.Y, Shot = 0, Closed = -1 },
                        });
                    }
        }
        var requests = new LabRequest[list.Count];
        for (int i = 0; i < list.Count; i++) requests[i] = list[i].Request;
        var results = _pool.Evaluate(requests);
        for (int i = 0; i < list.Count; i++) list[i].Result = results[i];
        return list;
    }

    /// <param name="closed">The pocket a cloth of the shot before closes during this one, or −1.</param>
    private bool Search(List<DataBall> balls, int closed, List<Candidate>? sampled, List<Candidate> path, List<float> shares, SolveResult result)
    {
        if (_expanded >= _o.MaxPositions) return false;
        _expanded++;
        int shot = path.Count;
        // A requested bank, kick or combination is looked for from the first shot on.
        bool indirectFirst = _o.Technique is "bank" or "kick" or "combination";
        var candidates = sampled ?? Sample(balls, indirectFirst, shot, closed);
        var children = Children(candidates);
        if (children.Count == 0 && sampled == null && !indirectFirst)
        {
            // Nothing direct: try the banks, kicks and combinations too.
            candidates = Sample(balls, true, shot, closed);
            children = Children(candidates);
        }
        _o.Progress?.Invoke(_expanded, _pool.ShotsPlayed - _before);
        int tried = 0;
        foreach (var child in children)
        {
            if (tried >= _o.Branching || _expanded >= _o.MaxPositions) break;
            path.Add(child.Best);
            shares.Add(child.Share);
            if (child.Best.Result.Won)
            {
                if (Accept(path, result)) return true;
            }
            else
            {
                tried++;
                if (Search(child.Best.Result.After!, child.Best.Result.Closes, null, path, shares, result)) return true;
            }
            path.RemoveAt(path.Count - 1);
            shares.RemoveAt(shares.Count - 1);
        }
        return false;
    }

    private bool Accept(List<Candidate> path, SolveResult result)
    {
        var video = new VideoData { StageID = _stage.StageID };
        foreach (var c in path)
            video.BoutOperateList.Add(new BoutOperate
            {
                PowValue = c.Request.Power,
                PowDire = new Point3(c.Request.DX, 0, c.Request.DZ),
                Point = new Point2(c.Request.HX, c.Request.HY),
            });
        var check = _pool.Check(video);
        if (!check.Ok)
        {
            result.Problem = check.Problem;
            return false;
        }
        var techniques = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var t in check.Techniques) techniques.UnionWith(t);
        if (_o.Technique != null && !techniques.Contains(_o.Technique))
        {
            result.Problem = $"No solution of stage {_stage.StageID} found that uses a {_o.Technique} shot.";
            return false;
        }
        if (_o.RequiredPocket >= 0 && !check.Pockets.Contains(((BagType)_o.RequiredPocket).ToString()))
        {
            result.Problem = $"No solution of stage {_stage.StageID} found that pots into the {(BagType)_o.RequiredPocket} pocket.";
            return false;
        }
        result.Video = check.Recorded;
        result.Techniques = techniques;
        result.Problem = null;
        return true;
    }

    /// <summary>Successful shots grouped by aim, the aims whose variants pot most often first.</summary>
    private List<Child> Children(List<Candidate> candidates)
    {
        var byAim = new Dictionary<int, (int total, int pots, Candidate? best, int bestPotted)>();
        foreach (var c in candidates)
        {
            byAim.TryGetValue(c.AimIndex, out var e);
            e.total++;
            if (c.Result.Pots)
            {
                e.pots++;
                // Within an aim, the shot that pots most, then the first in sampling order (the plainest);
                // with a spin asked for, a shot struck that way before any other.
                bool better = e.best == null || (Wanted(c) && !Wanted(e.best)) || (Wanted(c) == Wanted(e.best) && c.Result.Potted > e.bestPotted);
                if (better) { e.best = c; e.bestPotted = c.Result.Potted; }
            }
            byAim[c.AimIndex] = e;
        }
        var children = new List<Child>();
        foreach (var (_, e) in byAim)
        {
            if (e.best == null) continue;
            float share = e.pots / (float)e.total;
            if (share < _o.MinAimShare) continue;
            // Plain pots before the indirect aims: a bank, kick or combination only where it is needed.
            float score = share + 0.25f * (e.bestPotted - 1) + (e.best.Result.Won ? 10f : 0f) - (e.best.Aim.Kind == AimKind.Pot ? 0f : 0.5f);
            // A requested technique or pocket goes first (a win still before all).
            if (Wanted(e.best)) score += 1.5f;
            if (_o.RequiredPocket >= 0 && e.best.Aim.Pocket == _o.RequiredPocket) score += 1f;
            children.Add(new Child { Best = e.best, Share = share, Score = score });
        }
        children.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.Best.AimIndex.CompareTo(b.Best.AimIndex));
        return children;
    }

    /// <summary>Whether a candidate is of the requested technique (its aim's kind, or the hit point for spin).</summary>
    private bool Wanted(Candidate c) => _o.Technique switch
    {
        "bank" => c.Aim.Kind == AimKind.Bank,
        "kick" => c.Aim.Kind == AimKind.Kick,
        "combination" => c.Aim.Kind == AimKind.Combination,
        "draw" => c.Request.HY <= -ShotTechniques.SpinOffset,
        "follow" => c.Request.HY >= ShotTechniques.SpinOffset,
        "side" => MathF.Abs(c.Request.HX) >= ShotTechniques.SpinOffset,
        _ => false,
    };

    /// <summary>Builds and plays the candidates from a position (direct pots, and the indirect aims when asked).</summary>
    private List<Candidate> Sample(List<DataBall> balls, bool indirect, int shot, int closed)
    {
        var aims = Aims.From(balls, indirect);
        var list = new List<Candidate>();
        bool side = _o.SideSpin || _o.Technique == "side";
        var directHits = side ? DirectHits.Concat(SideHits).ToArray() : DirectHits;
        var indirectHits = side ? new[] { Vector2.Zero }.Concat(SideHits).ToArray() : new[] { Vector2.Zero };
        for (int a = 0; a < aims.Count; a++)
        {
            var aim = aims[a];
            bool direct = aim.Kind == AimKind.Pot;
            float jitter = (float)(_random.NextDouble() - 0.5) * 0.1f;
            foreach (var turn in direct ? DirectTurns : IndirectTurns)
                foreach (var power in direct ? DirectPowers : IndirectPowers)
                    foreach (var hit in direct ? directHits : indirectHits)
                    {
                        var d = Aims.Turn(aim.Direction, turn + jitter);
                        // The direction as a solution file will hold it, so the search plays what is shipped.
                        var stored = new Point3(d.X, 0, d.Y);
                        list.Add(new Candidate
                        {
                            AimIndex = a,
                            Aim = aim,
                            Request = new LabRequest { Balls = balls, DX = stored.X, DZ = stored.Z, Power = power, HX = hit.X, HY = hit.Y, Shot = shot, Closed = closed },
                        });
                    }
        }
        var requests = new LabRequest[list.Count];
        for (int i = 0; i < list.Count; i++) requests[i] = list[i].Request;
        var results = _pool.Evaluate(requests);
        for (int i = 0; i < list.Count; i++) list[i].Result = results[i];
        return list;
    }

    private static SolutionShot Describe(Candidate c, float share) => new()
    {
        Kind = c.Aim.Kind,
        BallID = c.Aim.BallID,
        Pocket = c.Aim.Pocket,
        Power = c.Request.Power,
        HitX = c.Request.HX,
        HitY = c.Request.HY,
        AimShare = share,
        Potted = c.Result.Potted,
        CutDegrees = c.Aim.CutDegrees,
    };
}
