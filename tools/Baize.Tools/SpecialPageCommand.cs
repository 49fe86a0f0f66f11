/*
 * Makes one special stage for each city of a map page and writes them into a content folder. For
 * each city, Run draws layouts until one has a clearing shot, puts the ring where that shot leaves
 * the cue ball, and has the solver confirm the finished stage. All solver runs share one LabPool
 * and one set of options. Finished stages are held in memory, and Write runs only after the last
 * city, so a city that fails ends the command before the lists or solutions are written.
 */
using System.Globalization;
using Baize.Game.Data;
using Baize.Solver;
using GameTools = Baize.Game.Data.Tools;

namespace Baize.Tools;

/// <summary>
/// baize-tools special-page: makes the special stage of every city of a later map page, each with its
/// ring placed where a real shot leaves the cue ball, its one-shot solution and its offer after the city's
/// fourth stage.
/// </summary>
public sealed class SpecialPageCommand : IToolCommand
{
    public string Name => "special-page";
    public string Description => "make the special stage of every city of a later map page (1-4), with its ring and solution";

    public const string Help =
        "usage: baize-tools special-page --page N --content DIR [--seed N] [--workers N] [--attempts N]\n" +
        "\n" +
        "For each city of map page N (the N-th city of every country, in the countries' play order) lays out\n" +
        "a special stage (special stage 6 + 6 (N - 1) + the city's place: 7 to 30): object balls (one on page 1,\n" +
        "two from page 2) and obstacles (one on pages 2 and 3, two on page 4). Of the sampled shots that pot\n" +
        "every ball at once and whose aim pots in at least a fifth of its variants, the one that sends the\n" +
        "cue ball furthest from where it starts places the ring, centred where that shot leaves the cue ball.\n" +
        "The stage is then solved as the game judges it (every ball in one shot, the cue ball at rest in the\n" +
        "ring) and written into DIR: the special stage list, its solution (Json/VideoConfig/Special/Video_<ID>)\n" +
        "and its offer in Json/L_SpecialStageOpenConfig after the city's fourth stage. A layout without such\n" +
        "a shot is drawn again (at most --attempts times, default 30).";

    /// <summary>
    /// Returns 0 when the page is written or help is shown, 1 when a city uses up its attempts, and
    /// 2 for bad options. Help returns at once, so options after it are not read.
    /// </summary>
    public int Run(string[] args)
    {
        int page = 0, seed = 1, workers = SolverOptions.DefaultWorkers, attempts = 30;
        string? content = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                // Gives null at the end of the arguments; the ToolArgs methods turn that into an
                // error naming the option.
                string? Next() => i + 1 < args.Length ? args[++i] : null;
                switch (a)
                {
                    case "-h" or "--help": Console.WriteLine(Help); return 0;
                    case "--page": page = ToolArgs.Int(Next(), a, PagePlan.FirstPage); break;
                    case "--content": content = ToolArgs.Value(Next(), a); break;
                    case "--seed": seed = ToolArgs.Int(Next(), a); break;
                    case "--workers": workers = ToolArgs.Int(Next(), a, 1); break;
                    case "--attempts": attempts = ToolArgs.Int(Next(), a, 1); break;
                    default: throw new FormatException($"unknown option \"{a}\".");
                }
            }
            if (page > PagePlan.LastPage) throw new FormatException($"--page is a page from {PagePlan.FirstPage} to {PagePlan.LastPage}.");
            if (content == null) throw new FormatException("give the content folder to write into with --content DIR.");
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("special-page: " + e.Message);
            Console.Error.WriteLine(Help);
            return 2;
        }

        var root = Path.GetFullPath(content);
        using var data = new ScratchData(root, Name);
        var cities = PagePlan.Cities(page);
        var solver = new SolverOptions { Seed = seed, Workers = workers, ContentRoot = root, PocketEvents = false };
        var made = new List<(Stage stage, VideoData video, int opener, int gold)>();
        // One pool serves every city. It is set up from a special stage with a ring, the kind
        // played on it later, and with pocket events off as in the solver options. Being declared
        // after the scratch data, it is disposed before it.
        using var pool = new LabPool(Probe(1, new GeneratorOptions(), solver), root, workers, pocketEvents: false);
        for (int c = 0; c < cities.Count; c++)
        {
            var city = cities[c];
            // The offer hangs on the city's fourth stage, so a city with fewer is passed over. The
            // counter still moves on, which keeps the later cities' IDs tied to their places.
            if (city.StageList is not { Count: >= 4 } ids) continue;
            // Page 1 starts at 6 + 0 + 0 + 1 = 7, and the sixth city of page 4 gets 6 + 18 + 5 + 1
            // = 30. Each page owns six IDs, so a seventh city would run into the next page's
            // range.
            int id = 6 + (page - 1) * 6 + c + 1;
            // The seed differs by city and page: seed 1, page 1 gives 8020 for the first city and
            // 8021 for the second. Large seeds wrap round instead of throwing.
            var g = new GeneratorOptions
            {
                Seed = unchecked(seed * 7_919 + page * 101 + c),
                MinBalls = page == 1 ? 1 : 2,
                MinObstacles = page >= 4 ? 2 : page >= 2 ? 1 : 0,
            };
            // Equal bounds fix the number of balls and obstacles; only the rest of the layout
            // varies.
            g.MaxBalls = g.MinBalls;
            g.MaxObstacles = g.MinObstacles;
            // One generator serves all attempts of the city, so a retry relies on Layout giving
            // another layout at the next call.
            var generator = new StageGenerator(g, solver);
            // Holds the reason of the latest failed attempt, and null once a stage is made.
            string? why = null;
            for (int attempt = 0; attempt < attempts; attempt++)
            {
                var stage = generator.Layout(id);
                stage.Type = StageType.Special;
                // Takes the next free place in the list, so with two obstacles its ID is 3. The
                // centre is a temporary position; the same object is moved once a shot is chosen.
                var ring = new Obstacle { ID = (stage.ObstacleList?.Count ?? 0) + 1, Type = ObstacleType.Ring, X = 0f, Z = 0f };
                (stage.ObstacleList ??= new List<Obstacle>()).Add(ring);
                var cue = stage.BallList!.First(b => b.Number == 0).Point;
                // Keeps clearing shots with a large enough aim share whose cue ball rests within
                // the two limits, furthest from its start first. Squared distances give the same
                // order as real ones: from (-8, 0), a rest at (4, 3) scores 144 + 9 = 153 and
                // beats (0, 0) with 64.
                var spots = new StageSolver(stage, solver, pool).ClearingShots()
                    .Where(s => s.share >= solver.MinAimShare && MathF.Abs(s.cueX) <= 12.5f && MathF.Abs(s.cueZ) <= 5f)
                    .OrderByDescending(s => (s.cueX - cue.X) * (s.cueX - cue.X) + (s.cueZ - cue.Z) * (s.cueZ - cue.Z))
                    .ToList();
                if (spots.Count == 0) { why = "no shot clears the layout"; continue; }
                // Snaps to the nearest half unit, so 3.3 becomes 3.5. The ring's centre can be up
                // to 0.25 off the rest point on each axis.
                ring.X = MathF.Round(spots[0].cueX * 2f) / 2f;
                ring.Z = MathF.Round(spots[0].cueZ * 2f) / 2f;
                // The sampling ran with the ring at the centre, so the stage must be solved again
                // with the ring in its final place. The recorded solution comes from this run.
                var result = new StageSolver(stage, solver, pool).Solve();
                if (result.Video == null) { why = result.Problem; continue; }
                // Grows with page and place: the fourth city of page 2 pays 2000 + 1000 + 300 =
                // 3300.
                int gold = 2000 + 500 * page + 100 * c;
                made.Add((stage, result.Video, ids[3], gold));
                Console.WriteLine(string.Join('\t', city.Name, "special " + id.ToString(CultureInfo.InvariantCulture),
                    "after stage " + ids[3].ToString(CultureInfo.InvariantCulture), $"{g.MinBalls} ball(s), {g.MinObstacles} obstacle(s)",
                    $"ring at ({ring.X.ToString(CultureInfo.InvariantCulture)}, {ring.Z.ToString(CultureInfo.InvariantCulture)})",
                    $"{result.RingWins} of {result.FirstShotsSampled} sampled shots win", $"gold {gold}"));
                // Clears the reason left by an earlier attempt, or the city would be reported as
                // failed.
                why = null;
                break;
            }
            if (why != null)
            {
                Console.Error.WriteLine($"special-page: {city.Name}: no special stage made in {attempts} layouts ({why})");
                return 1;
            }
        }
        Write(root, made);
        return 0;
    }

    /// <summary>
    /// Replaces whatever obstacles the layout drew with a lone ring.
    /// </summary>
    private static Stage Probe(int id, GeneratorOptions g, SolverOptions s)
    {
        var stage = new StageGenerator(g, s).Layout(id);
        stage.Type = StageType.Special;
        stage.ObstacleList = new List<Obstacle> { new() { ID = 1, Type = ObstacleType.Ring } };
        return stage;
    }

    private static void Write(string root, List<(Stage stage, VideoData video, int opener, int gold)> made)
    {
        var ids = made.Select(m => m.stage.StageID).ToHashSet();

        string openFile = Path.Combine(root, "Json", "L_SpecialStageOpenConfig.json");
        // A missing file, or one that reads as null, starts an empty list.
        var opens = File.Exists(openFile) ? GameTools.ReadJson<List<SpecialStageOpenConfig>>(File.ReadAllText(openFile), openFile) ?? new List<SpecialStageOpenConfig>() : new List<SpecialStageOpenConfig>();
        // Drops earlier offers of the same special stages, so running the command again replaces
        // them instead of doubling them. Other offers stay.
        opens.RemoveAll(o => ids.Contains(o.OpenSpecialStageID));
        foreach (var m in made) opens.Add(new SpecialStageOpenConfig { StageID = m.opener, OpenSpecialStageID = m.stage.StageID, GoldReward = m.gold });
        opens.Sort((a, b) => a.StageID.CompareTo(b.StageID));

        // Solutions are written before the two lists, so a failure here leaves both lists as they
        // were.
        foreach (var m in made)
        {
            // The solution must carry the same ID as the path it is stored under.
            m.video.StageID = m.stage.StageID;
            GameTools.WriteJsonFile(Path.Combine(root, LocalData_Video.GetVideoPath(StageType.Special, m.stage.StageID) + ".json"), new List<VideoData> { m.video });
        }
        GameTools.WriteJsonFile(openFile, opens);
        PageCommand.MergeStages(root, StageType.Special, made.Select(m => m.stage));
    }
}
