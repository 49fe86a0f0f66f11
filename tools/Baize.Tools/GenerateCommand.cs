/*
 * Generates stages with a StageGenerator, optionally sorts and renumbers them, and writes the
 * list, the solutions and one summary line per stage. Run fills GeneratorOptions and SolverOptions
 * from the command line, and its parsing helpers report bad values as FormatException, which it
 * turns into exit code 2. A pool of labs is opened on a first layout, and the generator then works
 * through it until it returns the kept stages. Numbering must be final before anything is printed
 * or written, because the stage list, the video files and the summary lines share the ids. The
 * exit code is 1 when fewer stages were kept than asked for.
 */
using System.Globalization;
using Baize.Game.Data;
using Baize.Solver;
using GameTools = Baize.Game.Data.Tools;

namespace Baize.Tools;

/// <summary>baize-tools generate: makes new stages from a seed and keeps only those the solver solves.</summary>
public sealed class GenerateCommand : IToolCommand
{
    public string Name => "generate";
    public string Description => "make new stages from a seed and a difficulty band, keeping only solved ones";

    public const string Help =
        "usage: baize-tools generate --count N --out STAGES.json [--first-id ID] [--seed N]\n" +
        "                            [--balls MIN-MAX] [--obstacles MIN-MAX] [--block] [--sort]\n" +
        "                            [--band MIN-MAX] [--max-attempts N] [--max-positions N]\n" +
        "                            [--technique bank|kick|combination|draw|follow|side] [--pocket P]\n" +
        "                            [--side-spin] [--videos DIR] [--workers N] [--content DIR]\n" +
        "\n" +
        "Lays out object balls (default 2-3) and obstacles (default 0) at random on the table, solves each\n" +
        "layout and keeps it when an all-combo solution is found and the share of sampled first shots that\n" +
        "pot (the difficulty measure) lies in the band (default 0-1). --block puts the first obstacle across\n" +
        "the cue ball's line to an object ball. --technique keeps only layouts whose solution uses that\n" +
        "technique (as its shots' contacts show: a cushion before the potted ball drops, a cushion before the\n" +
        "cue ball's first ball, a pot set off by another object ball, or the hit point's draw, follow or side),\n" +
        "and the search tries it first; --pocket P (0-5, BagType order) keeps those whose solution pots into\n" +
        "that pocket; --side-spin lets every candidate strike the cue ball left or right of centre too.\n" +
        "The kept stages are numbered from --first-id (default 1) and\n" +
        "written as a stage list in the game's form (with --sort, ordered by falling difficulty measure); with --videos, each solution is written there as\n" +
        "Video_<ID>.json. One line per kept stage on stdout: id, object balls, obstacles, share, shots in the\n" +
        "solution, techniques, and the ball the first shot aims at.";

    public int Run(string[] args)
    {
        var g = new GeneratorOptions();
        // The seed has a fixed default, so leaving out --seed does not make a run random. The
        // count starts at 0 so that a missing --count is caught by the check after the loop.
        int count = 0, firstID = 1, workers = Environment.ProcessorCount, seed = 1;
        bool sort = false, sideSpin = false;
        string? technique = null;
        // -1 lies outside the range 0 to 5 that --pocket accepts, so it marks that no pocket was
        // asked for.
        int pocket = -1;
        string? output = null, videos = null, content = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                // Takes the value after the current option and moves the loop past it. The
                // option's name stays in a, so later messages about the value can still name it.
                string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{a} needs a value.");
                switch (a)
                {
                    case "-h" or "--help": Console.WriteLine(Help); return 0;
                    case "--count": count = Int(Next(), a); break;
                    case "--first-id": firstID = Int(Next(), a); break;
                    case "--seed": seed = Int(Next(), a); break;
                    // A single number sets both ends: "--balls 3" asks for exactly three.
                    case "--balls": (g.MinBalls, g.MaxBalls) = IntRange(Next(), a, 1, 15); break;
                    case "--obstacles": (g.MinObstacles, g.MaxObstacles) = IntRange(Next(), a, 0, 4); break;
                    case "--block": g.BlockPath = true; break;
                    case "--sort": sort = true; break;
                    case "--side-spin": sideSpin = true; break;
                    case "--technique":
                        technique = Next();
                        if (Array.IndexOf(SolverOptions.Requestable, technique) < 0)
                            throw new FormatException($"--technique is one of {string.Join(", ", SolverOptions.Requestable)}; \"{technique}\" is not.");
                        break;
                    case "--pocket":
                        pocket = Int(Next(), a);
                        if (pocket is < 0 or > 5) throw new FormatException("--pocket is a pocket from 0 to 5.");
                        break;
                    case "--band":
                        // Splitting at the minus sign means "0.2-0.6" gives 0.2 and 0.6, while a
                        // negative share such as "-0.1-0.5" gives three parts and is refused by
                        // the count below.
                        var parts = Next().Split('-');
                        if (parts.Length != 2) throw new FormatException("--band is MIN-MAX, two shares between 0 and 1.");
                        g.MinShare = Float(parts[0], a);
                        g.MaxShare = Float(parts[1], a);
                        if (g.MinShare < 0 || g.MaxShare > 1 || g.MinShare > g.MaxShare) throw new FormatException("--band needs 0 <= MIN <= MAX <= 1.");
                        break;
                    case "--max-attempts": g.MaxAttempts = Int(Next(), a); break;
                    case "--max-positions": g.MaxPositions = Int(Next(), a); break;
                    case "--workers": workers = Int(Next(), a); break;
                    case "--out": output = Next(); break;
                    case "--videos": videos = Next(); break;
                    case "--content": content = Next(); break;
                    default: throw new FormatException($"Unknown option \"{a}\".");
                }
            }
            // These checks wait until the loop has ended because options may come in any order.
            if (count < 1) throw new FormatException("Give how many stages to keep with --count N.");
            if (output == null) throw new FormatException("Give the stage list to write with --out FILE.");
            if (workers < 1 || g.MaxAttempts < 1 || g.MaxPositions < 1) throw new FormatException("--workers, --max-attempts and --max-positions must be at least 1.");
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("generate: " + e.Message);
            Console.Error.WriteLine(Help);
            return 2;
        }
        // The same seed goes to the layouts here and to the solver below.
        g.Seed = seed;
        // A new stage has no pocket events yet (a shipped file of the same id belongs to another stage).
        var solver = new SolverOptions { Seed = seed, Workers = workers, ContentRoot = content ?? Path.Combine(AppContext.BaseDirectory, "content"), PocketEvents = false,
            Technique = technique, RequiredPocket = pocket, SideSpin = sideSpin };
        var generator = new StageGenerator(g, solver);
        List<GeneratedStage> kept;
        using (var pool = new LabPool(generator.Layout(0), solver.ContentRoot, workers, solver.PocketEvents))
        using (var bar = new ProgressBar("generate", count))
        {
            // The first layout only opens the pool; the generator starts again from its seed.
            generator = new StageGenerator(g, solver);
            // The callback passes the number kept so far to the bar, along with the number of
            // layouts tried.
            kept = generator.Generate(count, firstID, pool, (k, attempts) => bar.Report(k, $"{attempts} layouts tried"));
        }
        if (sort)
        {
            // From the most forgiving to the least: a city rises to its last stage.
            kept = kept.OrderByDescending(k => k.Solution.SuccessShare).ThenBy(k => k.Stage.StageID).ToList();
            // The ids were given in the order of finding, so they are dealt out again after
            // sorting. With --first-id 10 and shares 0.2, 0.5 and 0.3, the stage with 0.5 becomes
            // 10, 0.3 becomes 11 and 0.2 becomes 12. The stage and its solution each carry the id
            // and must change together, or the video would point to another stage.
            for (int i = 0; i < kept.Count; i++)
            {
                kept[i].Stage.StageID = firstID + i;
                kept[i].Solution.Video!.StageID = firstID + i;
            }
        }
        var stages = new List<Stage>();
        foreach (var k in kept)
        {
            stages.Add(k.Stage);
            var r = k.Solution;
            // One tab-separated line per stage, with numbers in the invariant culture so that the
            // decimal point does not change with the machine. The ball list includes the cue ball,
            // so a list of four prints 3. A missing obstacle list prints 0, and a solution without
            // shots prints "-" for the first ball.
            Console.WriteLine(string.Join('\t',
                k.Stage.StageID.ToString(CultureInfo.InvariantCulture),
                (k.Stage.BallList!.Count - 1).ToString(CultureInfo.InvariantCulture),
                (k.Stage.ObstacleList?.Count ?? 0).ToString(CultureInfo.InvariantCulture),
                r.SuccessShare.ToString("F3", CultureInfo.InvariantCulture),
                r.Video!.BoutOperateList.Count.ToString(CultureInfo.InvariantCulture),
                string.Join(",", r.Techniques),
                r.Shots.Count > 0 ? r.Shots[0].BallID.ToString(CultureInfo.InvariantCulture) : "-"));
            if (videos != null)
            {
                // Creating a folder that exists does nothing, so this can run for each stage; when
                // no stage is kept, no folder is made.
                Directory.CreateDirectory(videos);
                // The single solution is wrapped in a list, the form in which video files are
                // stored.
                GameTools.WriteJsonFile(Path.Combine(videos, "Video_" + k.Stage.StageID.ToString(CultureInfo.InvariantCulture) + ".json"), new List<VideoData> { r.Video });
            }
        }
        GameTools.WriteJsonFile(output, stages);
        // The summary goes to the error stream so that standard output holds just the stage lines.
        Console.Error.WriteLine($"generate: kept {kept.Count} of {generator.Attempts} layouts; wrote {output}");
        // The list is written even when too few layouts were kept, so exit code 1 can come with a
        // usable but shorter file.
        return kept.Count == count ? 0 : 1;
    }

    /// <summary>
    /// TryParse turns both malformed and oversized numbers, such as "3000000000", into the
    /// FormatException that Run catches; int.Parse would throw an OverflowException for the second.
    /// </summary>
    private static int Int(string s, string what) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"{what}: \"{s}\" is not a whole number.");

    /// <summary>
    /// The finite test matters because NaN compares false with everything and would pass the range
    /// checks on --band.
    /// </summary>
    private static float Float(string s, string what) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : throw new FormatException($"{what}: \"{s}\" is not a number.");

    /// <summary>
    /// Reads "MIN-MAX" or one number and requires min &lt;= a &lt;= b &lt;= max. With limits 1 and
    /// 15, "2-4" gives (2, 4) and "3" gives (3, 3), while "0-3" and "4-2" are refused. A leading
    /// minus leaves the first part empty, which Int refuses.
    /// </summary>
    private static (int, int) IntRange(string s, string what, int min, int max)
    {
        var parts = s.Split('-');
        int a = Int(parts[0], what), b = parts.Length > 1 ? Int(parts[1], what) : a;
        if (parts.Length > 2 || a < min || b > max || a > b) throw new FormatException($"{what} is MIN-MAX within {min}-{max}; \"{s}\" is not.");
        return (a, b);
    }
}
