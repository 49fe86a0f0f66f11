using System.Globalization;
using Baize.Engine.Storage;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Solver;
using GameTools = Baize.Game.Data.Tools;

namespace Baize.Tools;

/// <summary>What one stage of a page is made of: its layout's counts, the technique it asks for, its band.</summary>
public sealed record StageRecipe(int Balls, int MinObstacles, int MaxObstacles, bool Block, string? Technique, bool SideSpin, float MaxShare);

/// <summary>
/// The curve of the later map pages. Each page brings something on top of the one before: page 1 more
/// obstacles and banks, page 2 kicks and two-ball combinations, page 3 spin (draw, follow, and side with a
/// cushion), page 4 longer runs (with punishments in the pockets, see <see cref="PunishShare"/>). Along a
/// page the cities grow by a ball every second city, and within a city by another ball towards its end;
/// the band of the difficulty measure narrows page by page.
/// </summary>
public static class PagePlan
{
    public const int FirstPage = 1, LastPage = 4;

    private static readonly int[] BaseBalls = { 1, 3, 4, 4, 5 };
    private static readonly (int min, int max)[] Obstacles = { (0, 2), (1, 3), (1, 3), (2, 3), (2, 4) };
    private static readonly float[] MaxShares = { 1f, 0.26f, 0.22f, 0.2f, 0.16f };

    /// <summary>The recipe of slot of a city's count stages, the city being the n-th of its page in play order.</summary>
    public static StageRecipe For(int page, int city, int slot, int count)
    {
        if (page is < FirstPage or > LastPage) throw new ArgumentOutOfRangeException(nameof(page), page, $"Pages {FirstPage} to {LastPage} are made by the plan.");
        int balls = BaseBalls[page] + city / 2 + (count > 1 && slot >= count / 2 ? 1 : 0);
        var (omin, omax) = Obstacles[page];
        string? technique = page switch
        {
            1 => slot % 3 == 2 ? "bank" : null,
            2 => (slot % 4) switch { 1 => "kick", 3 => "combination", _ => null },
            3 => (slot % 3) switch { 0 => "draw", 1 => "follow", _ => "side" },
            _ => (slot % 6) switch { 1 => "bank", 3 => "kick", 5 => "combination", _ => null },
        };
        bool block = page == 1 ? slot % 2 == 1 : slot % 3 == 0;
        // Side spin widens the search by two thirds: only the stages that ask for it sample it.
        return new StageRecipe(balls, omin, omax, block, technique, SideSpin: technique == "side", MaxShare: MaxShares[page]);
    }

    /// <summary>The cities of a map page (the page-th city of every country), in the countries' play order.</summary>
    public static List<City> Cities(int page)
    {
        var map = LocalData_Map.Instance;
        var cities = new List<City>();
        foreach (var countryID in map.GetCountryIDOrderList())
            if (map.GetCountry(countryID) is { } country && page < country.CityList.Count) cities.Add(country.CityList[page]);
        return cities;
    }

    /// <summary>How often a stage of the page carries one punishment among its pocket events.</summary>
    public static float PunishShare(int page) => page >= 4 ? 1f : 0.5f;
}

/// <summary>
/// baize-tools page: makes every stage of one later map page with the solver, city by city, and writes
/// them into a content folder with everything a stage ships with.
/// </summary>
public sealed class PageCommand : IToolCommand
{
    public string Name => "page";
    public string Description => "make every stage of a later map page (1-4) with its solution, aim row and pocket events";

    public const string Help =
        "usage: baize-tools page --page N --content DIR [--city NAME] [--seed N] [--workers N] [--attempts N]\n" +
        "\n" +
        "For each city of map page N (the N-th city of every country, in the countries' play order), makes as\n" +
        "many stages as the city lists, each after its recipe (object balls, obstacles, a technique the\n" +
        "solution must use, the band of the difficulty measure), solved by the solver with an all-combo\n" +
        "solution whose every shot pots in at least a fifth of its sampled variants. A city's stages are\n" +
        "ordered from the highest measure to the lowest (its difficulty rises to its last stage) and take\n" +
        "its stage ids in turn. Written into DIR: the stages merged into the normal stage list, each one's\n" +
        "solution (Json/VideoConfig/Normal/Video_<ID>), its aim row (the ball its first shot plays) and its\n" +
        "pocket events (as the pocket-events command designs them, with more punishments on page 4). Each\n" +
        "city is written as soon as it is made. A slot whose recipe finds nothing in --attempts layouts\n" +
        "(default 40) is made again without its technique, then with a wider band.";

    public int Run(string[] args)
    {
        int page = 0, seed = 1, workers = SolverOptions.DefaultWorkers, attempts = 40;
        string? content = null, onlyCity = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{a} needs a value.");
                int Int() => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"{a} needs a whole number.");
                switch (a)
                {
                    case "-h" or "--help": Console.WriteLine(Help); return 0;
                    case "--page": page = Int(); break;
                    case "--content": content = Next(); break;
                    case "--city": onlyCity = Next(); break;
                    case "--seed": seed = Int(); break;
                    case "--workers": workers = Int(); break;
                    case "--attempts": attempts = Int(); break;
                    default: throw new FormatException($"Unknown option \"{a}\".");
                }
            }
            if (page is < PagePlan.FirstPage or > PagePlan.LastPage) throw new FormatException($"--page is a page from {PagePlan.FirstPage} to {PagePlan.LastPage}.");
            if (content == null) throw new FormatException("Give the content folder to write into with --content DIR.");
            if (workers < 1 || attempts < 1) throw new FormatException("--workers and --attempts must be at least 1.");
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("page: " + e.Message);
            Console.Error.WriteLine(Help);
            return 2;
        }

        var root = Path.GetFullPath(content);
        var ids = new List<int>();
        using (new ScratchData(root, Name))
        {
            var cities = PagePlan.Cities(page);
            var solver = new SolverOptions { Seed = seed, Workers = workers, ContentRoot = root, PocketEvents = false };
            using var pool = new LabPool(new Stage { StageID = 1, Type = StageType.Normal, BallList = new List<Ball> { new() { ID = 0, Number = 0 }, new() { ID = 1, Number = 1, Point = new Point3(4, 0, 0) } } },
                root, workers, pocketEvents: false);
            for (int c = 0; c < cities.Count; c++)
            {
                var city = cities[c];
                if (onlyCity != null && !string.Equals(city.Name, onlyCity, StringComparison.OrdinalIgnoreCase)) continue;
                var slots = city.StageList ?? new List<int>();
                var made = new List<GeneratedStage>();
                using (var bar = new ProgressBar("page " + city.Name, slots.Count))
                {
                    for (int s = 0; s < slots.Count; s++)
                    {
                        var stage = MakeSlot(page, c, s, slots.Count, seed, attempts, solver, pool, out var note);
                        if (stage == null)
                        {
                            Console.Error.WriteLine($"page: {city.Name}, stage {s + 1} of {slots.Count}: nothing made ({note})");
                            return 1;
                        }
                        made.Add(stage);
                        bar.Report(s + 1, note);
                    }
                }
                // From the most forgiving to the least: the city's difficulty rises to its last stage.
                made = made.OrderByDescending(m => m.Solution.SuccessShare).ToList();
                for (int s = 0; s < made.Count; s++)
                {
                    made[s].Stage.StageID = slots[s];
                    made[s].Solution.Video!.StageID = slots[s];
                }
                Write(root, made);
                ids.AddRange(slots);
                foreach (var m in made)
                    Console.WriteLine(string.Join('\t', city.Name, m.Stage.StageID.ToString(CultureInfo.InvariantCulture),
                        (m.Stage.BallList!.Count - 1).ToString(CultureInfo.InvariantCulture), (m.Stage.ObstacleList?.Count ?? 0).ToString(CultureInfo.InvariantCulture),
                        m.Solution.SuccessShare.ToString("F3", CultureInfo.InvariantCulture), m.Solution.Video!.BoutOperateList.Count.ToString(CultureInfo.InvariantCulture),
                        string.Join(",", m.Solution.Techniques)));
            }
        }
        if (ids.Count == 0) return 0;
        // The pocket events are designed against the written solutions, in a game of their own.
        using var events = new GameContext("page pocket events").Enter();
        return new PocketEventsCommand().Run(new[]
        {
            "--content", root, "--first", ids.Min().ToString(CultureInfo.InvariantCulture), "--last", ids.Max().ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--punish-from", ids.Min().ToString(CultureInfo.InvariantCulture),
            "--punish-share", PagePlan.PunishShare(page).ToString(CultureInfo.InvariantCulture),
        });
    }

    /// <summary>One stage after its recipe, relaxed (technique dropped, then the band widened) when nothing is found.</summary>
    private static GeneratedStage? MakeSlot(int page, int city, int slot, int count, int seed, int attempts, SolverOptions solver, LabPool pool, out string note)
    {
        var recipe = PagePlan.For(page, city, slot, count);
        var tries = new List<StageRecipe> { recipe };
        if (recipe.Technique != null) tries.Add(recipe with { Technique = null });
        tries.Add(recipe with { Technique = null, MaxShare = 1f });
        for (int t = 0; t < tries.Count; t++)
        {
            var r = tries[t];
            var g = new GeneratorOptions
            {
                Seed = unchecked(seed * 1_000_003 + page * 10_007 + city * 101 + slot * 7 + t),
                MinBalls = r.Balls, MaxBalls = r.Balls, MinObstacles = r.MinObstacles, MaxObstacles = r.MaxObstacles,
                BlockPath = r.Block, MinShare = 0.005f, MaxShare = r.MaxShare, MaxAttempts = attempts,
            };
            var options = new SolverOptions
            {
                Seed = solver.Seed, Workers = solver.Workers, ContentRoot = solver.ContentRoot, PocketEvents = false,
                Technique = r.Technique, SideSpin = r.SideSpin,
            };
            var kept = new StageGenerator(g, options).Generate(1, 1, pool);
            if (kept.Count == 1)
            {
                note = $"{r.Balls} balls{(r.Technique != null ? ", " + r.Technique : "")}{(t > 0 ? " (relaxed)" : "")}";
                return kept[0];
            }
        }
        note = $"{recipe.Balls} balls, {recipe.Technique ?? "any technique"}";
        return null;
    }

    /// <summary>Merges the stages into the content folder: the stage list, their solutions and their aim rows.</summary>
    public static void Write(string root, List<GeneratedStage> made)
    {
        var ids = made.Select(m => m.Stage.StageID).ToHashSet();

        string aimFile = Path.Combine(root, "Json", "L_AimBallConfig.json");
        var aims = File.Exists(aimFile) ? GameTools.ReadJson<List<AimBallConfig>>(File.ReadAllText(aimFile), aimFile) ?? new List<AimBallConfig>() : new List<AimBallConfig>();
        aims.RemoveAll(a => ids.Contains(a.StageID));
        foreach (var m in made)
            aims.Add(new AimBallConfig { StageID = m.Stage.StageID, TargetBallID = m.Solution.Shots.Count > 0 ? m.Solution.Shots[0].BallID : 1 });
        aims.Sort((a, b) => a.StageID.CompareTo(b.StageID));

        foreach (var m in made)
            GameTools.WriteJsonFile(Path.Combine(root, LocalData_Video.GetVideoPath(StageType.Normal, m.Stage.StageID) + ".json"), new List<VideoData> { m.Solution.Video! });
        GameTools.WriteJsonFile(aimFile, aims);
        MergeStages(root, StageType.Normal, made.Select(m => m.Stage));
    }

    /// <summary>Puts stages into a content folder's stage list of their type, in place of any with their ids, in id order.</summary>
    public static void MergeStages(string root, StageType type, IEnumerable<Stage> made)
    {
        string listFile = Path.Combine(root, StageLoader.GetJsonFilePath(type) + ".json");
        var stages = File.Exists(listFile) ? GameTools.ReadJson<List<Stage>>(File.ReadAllText(listFile), listFile) ?? new List<Stage>() : new List<Stage>();
        var added = made.ToList();
        var ids = added.Select(s => s.StageID).ToHashSet();
        stages.RemoveAll(s => ids.Contains(s.StageID));
        stages.AddRange(added);
        stages.Sort((a, b) => a.StageID.CompareTo(b.StageID));
        GameTools.WriteJsonFile(listFile, stages);
    }
}
