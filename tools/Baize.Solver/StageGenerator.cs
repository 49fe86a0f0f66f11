using System.Numerics;
using Baize.Game.Data;

namespace Baize.Solver;

using DataBall = Baize.Game.Data.Ball;

/// <summary>What kind of stages to make.</summary>
public sealed class GeneratorOptions
{
    public int Seed = 1;
    public int MinBalls = 2, MaxBalls = 3;
    public int MinObstacles = 0, MaxObstacles = 0;
    /// <summary>Put the first obstacle across the line from the cue ball to an object ball.</summary>
    public bool BlockPath;
    /// <summary>The band of the difficulty measure (share of sampled first shots that pot) to keep.</summary>
    public float MinShare = 0f, MaxShare = 1f;
    /// <summary>Most layouts tried before giving up.</summary>
    public int MaxAttempts = 200;
    /// <summary>Positions the solver may expand for one layout.</summary>
    public int MaxPositions = 15;
}

/// <summary>A made stage and its proof.</summary>
public sealed class GeneratedStage
{
    public Stage Stage = null!;
    public SolveResult Solution = null!;
    public int Attempt;
}

/// <summary>
/// Makes stages from a seed: balls and obstacles at random spots on the table (apart from each other,
/// from the cushions and from the pocket mouths), each layout kept only when the solver finds an
/// all-combo win for it and its difficulty measure falls within the band.
/// </summary>
public sealed class StageGenerator
{
    private static readonly ObstacleType[] ObstacleTypes = { ObstacleType.Bottle, ObstacleType.Cigeratte, ObstacleType.Triangle, ObstacleType.Cube };

    private readonly GeneratorOptions _g;
    private readonly SolverOptions _s;
    private readonly Random _random;
    private int _attempts;

    public StageGenerator(GeneratorOptions generator, SolverOptions solver)
    {
        _g = generator;
        _s = solver;
        _random = new Random(generator.Seed);
    }

    public int Attempts => _attempts;

    /// <summary>Makes up to count stages numbered from firstID; reports (kept, attempts) as it goes.</summary>
    public List<GeneratedStage> Generate(int count, int firstID, LabPool pool, Action<int, int>? progress = null)
    {
        var kept = new List<GeneratedStage>();
        while (kept.Count < count && _attempts < _g.MaxAttempts)
        {
            _attempts++;
            var stage = Layout(firstID + kept.Count);
            var options = new SolverOptions
            {
                Seed = _s.Seed, Workers = _s.Workers, Branching = _s.Branching, MaxPositions = _g.MaxPositions,
                MinAimShare = _s.MinAimShare, ContentRoot = _s.ContentRoot, PocketEvents = _s.PocketEvents,
                Technique = _s.Technique, RequiredPocket = _s.RequiredPocket, SideSpin = _s.SideSpin,
            };
            var result = new StageSolver(stage, options, pool).Solve();
            if (result.Video != null && result.SuccessShare >= _g.MinShare && result.SuccessShare <= _g.MaxShare)
                kept.Add(new GeneratedStage { Stage = stage, Solution = result, Attempt = _attempts });
            progress?.Invoke(kept.Count, _attempts);
        }
        return kept;
    }

    /// <summary>One random layout (deterministic for the generator's seed and the number of layouts made before).</summary>
    public Stage Layout(int id)
    {
        int balls = _random.Next(_g.MinBalls, _g.MaxBalls + 1);
        int obstacles = _random.Next(_g.MinObstacles, _g.MaxObstacles + 1);
        var points = new List<Vector2>();
        var stage = new Stage { StageID = id, Type = StageType.Normal, BallList = new List<DataBall>() };
        var numbers = Enumerable.Range(1, 15).ToList();
        for (int i = 0; i <= balls; i++)
        {
            var p = FreeSpot(points, 1.3f);
            points.Add(p);
            int number = 0;
            if (i > 0)
            {
                int at = _random.Next(numbers.Count);
                number = numbers[at];
                numbers.RemoveAt(at);
            }
            stage.BallList.Add(new DataBall { ID = i, Number = number, Point = new Point3(Round(p.X), 0f, Round(p.Y)) });
        }
        if (obstacles > 0)
        {
            stage.ObstacleList = new List<Obstacle>();
            var ballSpots = points.ToList();
            for (int i = 0; i < obstacles; i++)
            {
                Vector2 p;
                if (i == 0 && _g.BlockPath)
                {
                    var cue = ballSpots[0];
                    var target = ballSpots[1 + _random.Next(balls)];
                    p = Vector2.Lerp(cue, target, 0.5f);
                    if (Vector2.Distance(cue, target) < 6f || Near(points, p, 2.2f, skip: -1)) p = FreeSpot(points, 2.6f);
                }
                else
                {
                    p = FreeSpot(points, 2.6f);
                }
                points.Add(p);
                stage.ObstacleList.Add(new Obstacle
                {
                    ID = i + 1,
                    Type = ObstacleTypes[_random.Next(ObstacleTypes.Length)],
                    X = Round(p.X),
                    Z = Round(p.Y),
                    Rotate = new Point3(0f, 15f * _random.Next(12), 0f),
                });
            }
        }
        return stage;
    }

    private static float Round(float v) => MathF.Round(v * 2f) / 2f;

    private Vector2 FreeSpot(List<Vector2> taken, float apart)
    {
        for (int tries = 0; ; tries++)
        {
            var p = new Vector2(Round((float)(_random.NextDouble() * 26.0 - 13.0)), Round((float)(_random.NextDouble() * 12.0 - 6.0)));
            bool nearPocket = false;
            foreach (var pocket in Aims.PocketTargets)
                if (Vector2.Distance(pocket, p) < 2.2f) nearPocket = true;
            if (!nearPocket && !Near(taken, p, apart + 0.2f, skip: -1)) return p;
            if (tries > 500) apart = 1.1f; // a crowded table: accept any spot clear of the others
        }
    }

    private static bool Near(List<Vector2> taken, Vector2 p, float distance, int skip)
    {
        for (int i = 0; i < taken.Count; i++)
            if (i != skip && Vector2.Distance(taken[i], p) < distance) return true;
        return false;
    }
}
