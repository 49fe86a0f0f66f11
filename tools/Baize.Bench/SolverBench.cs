using System.Diagnostics;
using System.Numerics;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Solver;

namespace Baize.Bench;

/// <summary>
/// The solver: candidate shots per second on the shipped stage 12 (four object balls round two
/// obstacles), with one worker and with the asked number of workers, each the median of three batches of
/// the same shots after a warm-up batch of them; then the seconds to solve that stage from its layout alone, median of three.
/// Options: --workers N (default 8), --batch N candidates (default 480), --stage ID (default 12),
/// --content DIR.
/// </summary>
public sealed class SolverBench : IBenchMode
{
    public string Name => "solver";
    public string Description => "candidate shots per second, and the time to solve a 4-ball stage";

    public int Run(string[] args)
    {
        int workers = 8, batch = 480, stageID = 12;
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            bool ok = true;
            switch (args[i])
            {
                case "--workers": ok = int.TryParse(args[i + 1], out workers) && workers > 0; break;
                case "--batch": ok = int.TryParse(args[i + 1], out batch) && batch > 0; break;
                case "--stage": ok = int.TryParse(args[i + 1], out stageID); break;
                case "--content": content = args[i + 1]; break;
                default: ok = false; break;
            }
            if (!ok)
            {
                Console.Error.WriteLine($"solver bench: bad option {args[i]} {args[i + 1]}");
                return 2;
            }
        }
        TextResources.Root = content;
        var stage = StageLoader.GetStage(new StageLoader().LoadStagesFromJson(StageType.Normal), stageID);
        if (stage?.BallList == null)
        {
            Console.Error.WriteLine($"solver bench: stage {stageID} is not in the shipped list under {content}.");
            return 1;
        }
        var requests = Batch(stage, batch);

        double single = ShotsPerSecond(stage, content, 1, requests);
        double many = ShotsPerSecond(stage, content, workers, requests);
        Console.WriteLine($"candidate shots/s: 1 worker {single:F0}, {workers} workers {many:F0} ({many / single:F1}x)");

        var times = new List<double>();
        int shots = 0;
        for (int r = 0; r < 3; r++)
        {
            var result = new StageSolver(stage, new SolverOptions { Workers = workers, ContentRoot = content }).Solve();
            if (result.Video == null)
            {
                Console.Error.WriteLine($"solver bench: stage {stageID} was not solved: {result.Problem}");
                return 1;
            }
            times.Add(result.Seconds);
            shots = result.Video.BoutOperateList.Count;
        }
        times.Sort();
        Console.WriteLine($"solve stage {stageID} ({stage.BallList.Count - 1} object balls) with {workers} workers: median {times[1]:F1} s, {shots} shots");
        Console.WriteLine($"solver workers={workers} shots_per_s={many:F0} single_shots_per_s={single:F0} solve_s={times[1]:F1}");
        return 0;
    }

    private static double ShotsPerSecond(Stage stage, string content, int workers, List<LabRequest> requests)
    {
        using var pool = new LabPool(stage, content, workers);
        // A whole batch first, so that every figure is of warm code on the same shots.
        pool.Evaluate(requests);
        var rates = new List<double>();
        for (int r = 0; r < 3; r++)
        {
            var sw = Stopwatch.StartNew();
            pool.Evaluate(requests);
            rates.Add(requests.Count / sw.Elapsed.TotalSeconds);
        }
        rates.Sort();
        return rates[1];
    }

    // Shots at each object ball's ghost-ball aim into each pocket, at a few powers: what the solver plays.
    private static List<LabRequest> Batch(Stage stage, int count)
    {
        var aims = Aims.From(stage.BallList!, true);
        var list = new List<LabRequest>(count);
        int[] powers = { 30, 55, 80 };
        for (int i = 0; list.Count < count; i++)
        {
            var aim = aims[i % aims.Count];
            var d = aim.Direction;
            list.Add(new LabRequest { Balls = stage.BallList!, DX = d.X, DZ = d.Y, Power = powers[(i / aims.Count) % powers.Length] });
        }
        return list;
    }
}
