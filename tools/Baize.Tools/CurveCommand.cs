/*
 * Builds a difficulty report for the stages placed on the map and prints it as markdown. Run reads
 * the options and hands them to Measure, which loads the stage list, pairs each placed stage with
 * its page and city, and fills one StageRow per placement: Replay plays the built-in solution to
 * collect techniques, and the solver optionally supplies the measure. Format then turns the
 * finished rows into text without touching game data. Tables go to standard output and problems to
 * standard error, so redirected output stays valid markdown.
 */
using System.Globalization;
using System.Text;
using Baize.Engine.Storage;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Solver;

namespace Baize.Tools;

/// <summary>
/// baize-tools curve: the difficulty curve of the shipped stages, page by page and city by city, read
/// from the stage list and the built-in solutions: object balls, obstacles, shots in the solution, the
/// techniques its shots really use (from their contacts) and the difficulty measure.
/// </summary>
public sealed class CurveCommand : IToolCommand
{
    public string Name => "curve";
    public string Description => "print the difficulty curve of the shipped stages, a table per map page";

    public const string Help =
        "usage: baize-tools curve [--stages] [--no-measure] [--workers N] [--content DIR]\n" +
        "\n" +
        "For every stage of the built-in list that the map places, replays its first built-in solution from\n" +
        "the start with its pocket events live and labels each shot by what it did: straight or cut pots,\n" +
        "banks (the potted ball met a cushion), kicks (the cue ball met a cushion before its first ball),\n" +
        "combinations (the potted ball was set rolling by another object ball), obstacles touched, draw,\n" +
        "follow and side (the hit point), and more than one ball in a shot. The difficulty measure is the\n" +
        "share of the solver's sampled first shots that pot (lower is harder). Prints one table per map page\n" +
        "(page 0 holds the first city of every country, page 1 the second, and so on) with a row per city and the page as a whole; --stages adds a row\n" +
        "per stage. --no-measure skips the sampling (much quicker).";

    /// <summary>
    /// The figures of one placed stage. Measure stays null when sampling is off, and Problem stays
    /// null when the replay ran to its end. Techniques is an ordinal sorted set, so a label used by
    /// several shots appears once and in a fixed order.
    /// </summary>
    public sealed class StageRow
    {
        public int StageID, Page, Balls, Obstacles, Shots;
        public string City = "";
        public float? Measure;
        public SortedSet<string> Techniques = new(StringComparer.Ordinal);
        public string? Problem;
    }

    /// <summary>
    /// Returns 2 for a bad option, 1 when the stage list can't be read or a row has a problem, and
    /// 0 otherwise, help included.
    /// </summary>
    public int Run(string[] args)
    {
        bool perStage = false, measure = true;
        int workers = SolverOptions.DefaultWorkers;
        string? content = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                // Takes the option's value by advancing the loop's own index, so the loop doesn't
                // read the value as an option: for "--workers 4", i moves from 0 to 1 here and
                // then to 2. Null means the option came last.
                string? Next() => i + 1 < args.Length ? args[++i] : null;
                switch (a)
                {
                    case "-h" or "--help": Console.WriteLine(Help); return 0;
                    case "--stages": perStage = true; break;
                    case "--no-measure": measure = false; break;
                    case "--workers": workers = ToolArgs.Int(Next(), a, 1); break;
                    case "--content": content = ToolArgs.Value(Next(), a); break;
                    default: throw new FormatException($"unknown option \"{a}\".");
                }
            }
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("curve: " + e.Message);
            Console.Error.WriteLine(Help);
            return 2;
        }
        var root = content ?? Path.Combine(AppContext.BaseDirectory, "content");
        // Zero workers is how Measure is told to skip sampling, so --no-measure wins over any
        // --workers value.
        var rows = Measure(root, measure ? workers : 0, out var problem);
        if (rows == null)
        {
            Console.Error.WriteLine("curve: " + problem);
            return 1;
        }
        // The tables are printed even when some stages have problems; those rows show whatever was
        // collected before the replay stopped.
        Console.Write(Format(rows, perStage));
        foreach (var r in rows.Where(r => r.Problem != null)) Console.Error.WriteLine($"curve: stage {r.StageID}: {r.Problem}");
        return rows.Any(r => r.Problem != null) ? 1 : 0;
    }

    /// <summary>The rows of every normal stage the map places; with workers 0 the measure is left out.</summary>
    public static List<StageRow>? Measure(string contentRoot, int workers, out string? problem)
    {
        // A null result comes with a message in problem. Trouble with a single stage goes in that
        // row's Problem instead and doesn't end the run.
        problem = null;
        using (new ScratchData(contentRoot, "curve"))
        {
            var stages = new StageLoader().LoadStagesFromJson(StageType.Normal);
            if (stages == null)
            {
                problem = $"the stage list {StageLoader.GetJsonFilePath(StageType.Normal)} could not be read.";
                return null;
            }
            // The page is the city's index within its country, so index 0 of each country shares
            // page 0. Ids the stage list doesn't have are dropped, and a stage listed by two
            // cities gets two rows.
            var placed = new List<(Stage stage, int page, string city)>();
            foreach (var country in LocalData_Map.Instance.GetCountryList())
                for (int c = 0; c < country.CityList.Count; c++)
                    foreach (var id in country.CityList[c].StageList ?? new List<int>())
                        if (StageLoader.GetStage(stages, id) is { } s) placed.Add((s, c, country.CityList[c].Name ?? ""));
            // Format keeps this order in its per-stage table, so the sort is what makes those rows
            // run by stage ID.
            placed.Sort((x, y) => x.stage.StageID.CompareTo(y.stage.StageID));

            var rows = new List<StageRow>();
            LabPool? pool = null;
            using var bar = new ProgressBar("curve", placed.Count);
            try
            {
                // One pool, started with the first stage, serves the solvers of all stages. The
                // count check guards placed[0] when the map places nothing.
                if (workers > 0 && placed.Count > 0) pool = new LabPool(placed[0].stage, contentRoot, workers, pocketEvents: true);
                foreach (var (stage, page, city) in placed)
                {
                    // Ball number 0 is left out of the count of object balls. A missing obstacle
                    // list counts as zero obstacles.
                    var row = new StageRow
                    {
                        StageID = stage.StageID, Page = page, City = city,
                        Balls = stage.BallList!.Count(b => b.Number != 0),
                        Obstacles = stage.ObstacleList?.Count ?? 0,
                    };
                    // A replay that fails only sets row.Problem; the stage is still measured and
                    // still gets its row.
                    Replay(stage, row);
                    if (pool != null)
                        row.Measure = new StageSolver(stage, new SolverOptions { ContentRoot = contentRoot, Workers = workers }, pool).Measure().share;
                    rows.Add(row);
                    bar.Report(rows.Count, $"stage {stage.StageID}");
                }
            }
            finally
            {
                // Runs on an exception too, so neither the pool nor the progress bar is left open.
                // The pool is null when sampling is off or nothing is placed.
                pool?.Dispose();
                bar.Done();
            }
            return rows;
        }
    }

    /// <summary>Plays the stage's first built-in solution from the start and labels its shots.</summary>
    private static void Replay(Stage stage, StageRow row)
    {
        var videos = LocalData_Video.Instance.GetVideoDataList(StageType.Normal, stage.StageID);
        if (videos.Count == 0 || videos[0].BoutOperateList.Count == 0)
        {
            row.Problem = "it has no built-in solution";
            return;
        }
        var bouts = videos[0].BoutOperateList;
        // Set before the replay, so it is the length of the whole solution even if a shot fails
        // partway.
        row.Shots = bouts.Count;
        using var runner = new ShotRunner(t => new StageLoader().LoadStagesFromJson(t));
        if (!runner.Load(StageType.Normal, stage.StageID))
        {
            row.Problem = "it cannot be loaded: " + runner.Game.LastLoadProblem;
            return;
        }
        // The shots go in order through one runner, since each is meant for the table the previous
        // shot left behind.
        foreach (var b in bouts)
        {
            var report = runner.Play(SolutionCheck.ToShot(b), trace: true);
            // Labels are merged before the failure check, so the shot that breaks the solution
            // still contributes its techniques.
            row.Techniques.UnionWith(ShotTechniques.Of(report));
            if (report.timedOut || report.cueBallPocketed) { row.Problem = "its solution no longer holds (run verify)"; return; }
        }
    }

    /// <summary>A markdown table per page: a row per city and one for the page.</summary>
    public static string Format(IReadOnlyList<StageRow> rows, bool perStage)
    {
        var sb = new StringBuilder();
        static string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
        // Average, lowest and highest over the measured rows only: 0.2 and 0.4 give "0.300
        // (0.200–0.400)". With no measured row it gives "-".
        static string M(IEnumerable<StageRow> rs)
        {
            var m = rs.Where(r => r.Measure != null).Select(r => (double)r.Measure!.Value).ToList();
            return m.Count == 0 ? "-" : $"{m.Average().ToString("0.000", CultureInfo.InvariantCulture)} ({m.Min().ToString("0.000", CultureInfo.InvariantCulture)}–{m.Max().ToString("0.000", CultureInfo.InvariantCulture)})";
        }
        // Average with the extremes: 3, 4 and 8 give "5.0 (3–8)".
        static string Range(IEnumerable<int> v)
        {
            var l = v.ToList();
            return l.Count == 0 ? "-" : $"{F(l.Average())} ({l.Min()}–{l.Max()})";
        }
        // Counts stages, not shots: a stage that banks three times adds one. The order is that of
        // ShotTechniques.All, and techniques no stage uses are left out.
        static string Tech(IReadOnlyCollection<StageRow> rs) =>
            string.Join(", ", ShotTechniques.All.Select(t => (t, n: rs.Count(r => r.Techniques.Contains(t)))).Where(x => x.n > 0).Select(x => $"{x.t} {x.n}"));

        foreach (var page in rows.GroupBy(r => r.Page).OrderBy(g => g.Key))
        {
            var all = page.ToList();
            sb.AppendLine($"## Page {page.Key} (city {page.Key + 1} of every country): stages {all.Min(r => r.StageID)}–{all.Max(r => r.StageID)}");
            sb.AppendLine();
            sb.AppendLine("| city | stages | object balls | obstacles | shots | measure | techniques (stages using them) |");
            sb.AppendLine("|---|---|---|---|---|---|---|");
            // Cities are grouped by name within the page, so two with the same name share a row.
            // They are ordered by their lowest stage ID, not alphabetically.
            foreach (var city in all.GroupBy(r => r.City).OrderBy(g => g.Min(r => r.StageID)))
            {
                var c = city.ToList();
                sb.AppendLine($"| {city.Key} | {c.Count} | {Range(c.Select(r => r.Balls))} | {Range(c.Select(r => r.Obstacles))} | {Range(c.Select(r => r.Shots))} | {M(c)} | {Tech(c)} |");
            }
            // Computed from the page's stages rather than from the city rows, so a city with more
            // stages weighs more in the averages.
            sb.AppendLine($"| **page** | {all.Count} | {Range(all.Select(r => r.Balls))} | {Range(all.Select(r => r.Obstacles))} | {Range(all.Select(r => r.Shots))} | {M(all)} | {Tech(all)} |");
            sb.AppendLine();
            if (!perStage) continue;
            sb.AppendLine("| stage | city | object balls | obstacles | shots | measure | techniques |");
            sb.AppendLine("|---|---|---|---|---|---|---|");
            foreach (var r in all)
                sb.AppendLine($"| {r.StageID} | {r.City} | {r.Balls} | {r.Obstacles} | {r.Shots} | {(r.Measure?.ToString("0.000", CultureInfo.InvariantCulture) ?? "-")} | {string.Join(", ", r.Techniques)} |");
            sb.AppendLine();
        }
        return sb.ToString();
    }
}
