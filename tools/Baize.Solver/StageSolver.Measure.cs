using Baize.Game.Data;

namespace Baize.Solver;

public sealed partial class StageSolver
{
    /// <summary>
    /// The difficulty measure alone, without a search: the share of the sampled first shots (direct pots
    /// and the banks, kicks and combinations) that pot an object ball and keep the cue ball up, exactly
    /// as <see cref="Solve"/> reports it in <see cref="SolveResult.SuccessShare"/>.
    /// </summary>
    public (float share, int sampled, int potting) Measure()
    {
        _random = new Random(_o.Seed);
        if (Baize.Game.Data.StageCheck.FindProblem(_stage) is { } refused)
            throw new ArgumentException($"Stage {_stage.StageID} cannot be measured: {refused}.");
        _shared?.UseStage(_stage);
        _pool = _shared ?? new LabPool(_stage, _o.ContentRoot, _o.Workers, _o.PocketEvents);
        try
        {
            var root = Sample(Baize.Game.Data.Tools.Clone(_stage.BallList!), true, 0, -1);
            var standard = root.Where(c => c.Request.HX == 0).ToList();
            int potting = standard.Count(c => c.Result.Pots);
            return (standard.Count == 0 ? 0f : potting / (float)standard.Count, standard.Count, potting);
        }
        finally
        {
            if (_shared == null) _pool.Dispose();
        }
    }

    /// <summary>
    /// For a special stage's layout: the sampled shots (as the ring search samples them: direct pots,
    /// then the indirect aims when no direct one clears) that pot every object ball in one shot and keep
    /// the cue ball up, each with the share of its aim's variants that pot and where it leaves the cue
    /// ball. Where the ring stands does not matter here (it has no body), so a designer can place it
    /// on one of these spots.
    /// </summary>
    public List<(BoutOperate shot, float share, float cueX, float cueZ)> ClearingShots()
    {
        _random = new Random(_o.Seed);
        if (Baize.Game.Data.StageCheck.FindProblem(_stage) is { } refused)
            throw new ArgumentException($"Stage {_stage.StageID} cannot be searched: {refused}.");
        _shared?.UseStage(_stage);
        _pool = _shared ?? new LabPool(_stage, _o.ContentRoot, _o.Workers, _o.PocketEvents);
        try
        {
            var start = Baize.Game.Data.Tools.Clone(_stage.BallList!);
            int objectBalls = start.Count(b => b.Number != 0 && !b.IntoBag);
            var found = new List<(BoutOperate, float, float, float)>();
            foreach (bool indirect in new[] { false, true })
            {
                var candidates = SampleRing(start, indirect);
                var shares = new Dictionary<int, (int total, int pots)>();
                foreach (var c in candidates)
                {
                    shares.TryGetValue(c.AimIndex, out var e);
                    e.total++;
                    if (c.Result.Pots) e.pots++;
                    shares[c.AimIndex] = e;
                }
                foreach (var c in candidates)
                {
                    if (!c.Result.Pots || c.Result.Potted != objectBalls) continue;
                    var e = shares[c.AimIndex];
                    found.Add((new BoutOperate
                    {
                        PowValue = c.Request.Power,
                        PowDire = new Point3(c.Request.DX, 0, c.Request.DZ),
                        Point = new Point2(c.Request.HX, c.Request.HY),
                    }, e.pots / (float)e.total, c.Result.CueX, c.Result.CueZ));
                }
                if (found.Count > 0) break;
            }
            return found;
        }
        finally
        {
            if (_shared == null) _pool.Dispose();
        }
    }
}
