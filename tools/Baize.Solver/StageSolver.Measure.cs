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
}
