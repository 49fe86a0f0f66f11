/*
 * Searches one stage for an all-combo solution and prints it as JSON. SolveSetup parses the
 * arguments, loads the stage and builds the search options; StageSolver then does the search while
 * a ProgressBar follows it on stderr. Stdout carries only the solution or the help text, so it can
 * be piped, while errors, bar and summary go to stderr. A parsed setup must be checked for
 * ShowHelp before LoadStage, because a help request may come without a stage ID.
 */
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Solver;
using Newtonsoft.Json;
using GameTools = Baize.Game.Data.Tools;

namespace Baize.Tools;

/// <summary>baize-tools solve: finds an all-combo solution of a stage and prints it as a recorded solution.</summary>
public sealed class SolveCommand : IToolCommand
{
    public string Name => "solve";
    public string Description => "find an all-combo solution of a stage and print it as VideoData JSON";

    public const string Help =
        "usage: baize-tools solve --stage ID [--type normal|special] [--stage-file FILE]\n" +
        "                         [--seed N] [--workers N] [--max-positions N] [--out FILE] [--content DIR]\n" +
        "\n" +
        "Searches for shots that pot every object ball, each shot at least one and never the cue ball,\n" +
        "playing every candidate with the game's own rules on one headless table per worker. The same\n" +
        "seed gives the same answer for any number of workers. The stage's own pocket events (the shipped\n" +
        "Json/BagEvent/BagEvent<ID>) are live shot by shot: each candidate meets the event of its shot, a\n" +
        "cloth left by the shot before, and the balls after a hammer or a stone; a solution is kept only when\n" +
        "it clears the stage replayed from the start with them, so a stage whose events make it unsolvable\n" +
        "finds none.\n" +
        "  --stage-file FILE  take the stage from this stage list instead of the built-in one.\n" +
        "  --workers N        tables played side by side (default: one per core, at most 8, the fastest\n" +
        "                     measured; more only cost processor time and memory).\n" +
        "  --out FILE         also write the solution file in the game's form (a list of one VideoData).\n" +
        "Output: the VideoData JSON on stdout; on stderr the share of sampled first shots that succeed\n" +
        "(the difficulty measure), the shots and their techniques. Exit code 1 when no solution is found.";

    /// <summary>
    /// Returns 0 for a printed solution or for help, 1 when the stage cannot be loaded or no
    /// solution is found, and 2 for a bad command line.
    /// </summary>
    public int Run(string[] args)
    {
        SolveSetup setup;
        // Parsing runs to the end before help is considered, so "--help --seed x" still ends here
        // with code 2.
        try { setup = SolveSetup.Parse(args, allowOut: true); }
        catch (FormatException e)
        {
            Console.Error.WriteLine("solve: " + e.Message);
            Console.Error.WriteLine(Help);
            return 2;
        }
        if (setup.ShowHelp) { Console.WriteLine(Help); return 0; }
        var stage = setup.LoadStage(out var problem);
        if (stage == null) { Console.Error.WriteLine("solve: " + problem); return 1; }

        var options = setup.SolverOptions();
        // Disposal ends an unfinished bar line if the search throws. The bar's full length is the
        // position limit, not an estimate of the work.
        using var bar = new ProgressBar("solve", options.MaxPositions);
        options.Progress = (positions, shots) => bar.Report(positions, $"{shots} shots");
        var result = new StageSolver(stage, options).Solve();
        // Ends the bar's line before the summary, which shares stderr with it; the later Dispose
        // then does nothing.
        bar.Done();
        Console.Error.WriteLine(Summary(stage, result));
        if (result.Video == null)
        {
            Console.Error.WriteLine("solve: " + result.Problem);
            return 1;
        }
        // Stdout gets the bare VideoData, while the file below gets a list holding that one entry.
        Console.WriteLine(JsonConvert.SerializeObject(result.Video));
        if (setup.OutFile != null) GameTools.WriteJsonFile(setup.OutFile, new List<VideoData> { result.Video });
        return 0;
    }

    /// <summary>
    /// Builds the whole text in memory and trims the last line break, since the caller's WriteLine
    /// adds one. The techniques line is left out when there are none.
    /// </summary>
    public static string Summary(Stage stage, SolveResult r)
    {
        var w = new StringWriter();
        w.WriteLine($"stage {stage.StageID}: success share of sampled first shots {r.SuccessShare:F3} ({r.FirstShotsPotting}/{r.FirstShotsSampled})");
        // The floor of 0.001 s keeps the rate finite: 500 shots in 0 s are shown as 500000/s.
        w.WriteLine($"  {r.ShotsPlayed} candidate shots in {r.Seconds:F1} s ({r.ShotsPlayed / Math.Max(r.Seconds, 1e-3):F0}/s), {r.PositionsExpanded} positions");
        for (int i = 0; i < r.Shots.Count; i++)
        {
            var s = r.Shots[i];
            w.WriteLine($"  shot {i + 1}: {s.Kind} ball {s.BallID} into {(BagType)s.Pocket}, cut {s.CutDegrees:F0}°, power {s.Power}, hit ({s.HitX:F1}, {s.HitY:F1}), {s.Potted} potted, aim share {s.AimShare:F2}");
        }
        // A negative RingIndex means there is no ring result to report.
        if (r.RingIndex >= 0) w.WriteLine($"  the cue ball rests in ring {r.RingIndex} (0 is the centre); {r.RingWins} of {r.FirstShotsSampled} sampled shots win the stage");
        if (r.Techniques.Count > 0) w.Write("  techniques: " + string.Join(", ", r.Techniques));
        return w.ToString().TrimEnd();
    }
}

/// <summary>The command line shared by solve and the bench: which stage, and how to search.</summary>
public sealed class SolveSetup
{
    /// <summary>
    /// When set, StageID may still be null.
    /// </summary>
    public bool ShowHelp;
    public StageType Type = StageType.Normal;
    public int? StageID;
    public string? StageFile;
    public string? OutFile;
    public string? ContentDir;
    public int Seed = 1;
    /// <summary>
    /// The full name is needed because plain SolverOptions means the method of this class here.
    /// </summary>
    public int Workers = Baize.Solver.SolverOptions.DefaultWorkers;
    public int MaxPositions = 40;

    /// <summary>
    /// Worked out at each read, so it follows ContentDir whenever that is set; without it, the
    /// content folder beside the program is used.
    /// </summary>
    public string ContentRoot => ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Reads the options in any order, a repeated one overwriting the earlier value. Every fault is
    /// a FormatException with a message fit to print.
    /// </summary>
    public static SolveSetup Parse(string[] args, bool allowOut)
    {
        var o = new SolveSetup();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is not read again as an option: for "--seed
            // 5" at index 0 it returns args[1] and the loop goes on at 2. The next argument is
            // taken even when it starts with dashes, so "--stage --seed" fails as a bad number.
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{a} needs a value.");
            switch (a)
            {
                case "-h" or "--help": o.ShowHelp = true; break;
                case "--stage": o.StageID = Int(Next(), a); break;
                case "--type":
                    o.Type = Next().ToLowerInvariant() switch
                    {
                        "normal" or "10" => StageType.Normal,
                        "special" or "20" => StageType.Special,
                        var t => throw new FormatException($"Unknown stage type \"{t}\" (normal or special)."),
                    };
                    break;
                case "--stage-file": o.StageFile = Next(); break;
                // When allowOut is false the guard fails and --out falls to the default case as an
                // unknown option.
                case "--out" when allowOut: o.OutFile = Next(); break;
                case "--content": o.ContentDir = Next(); break;
                case "--seed": o.Seed = Int(Next(), a); break;
                case "--workers":
                    o.Workers = Int(Next(), a);
                    if (o.Workers < 1) throw new FormatException("--workers must be at least 1.");
                    break;
                case "--max-positions":
                    o.MaxPositions = Int(Next(), a);
                    if (o.MaxPositions < 1) throw new FormatException("--max-positions must be at least 1.");
                    break;
                default: throw new FormatException($"Unknown option \"{a}\".");
            }
        }
        if (!o.ShowHelp && o.StageID == null) throw new FormatException("Give the stage with --stage ID.");
        return o;
    }

    /// <summary>
    /// Uses the invariant culture, so the machine's language settings do not matter. A number
    /// outside the int range, such as 3000000000, gets the same message as text that is no number.
    /// </summary>
    private static int Int(string s, string what) =>
        int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n : throw new FormatException($"{what}: \"{s}\" is not a whole number.");

    /// <summary>The stage from the stage file, or from the built-in list of its type; null with the reason.</summary>
    public Stage? LoadStage(out string? problem)
    {
        problem = null;
        List<Stage>? list;
        string name;
        if (StageFile != null)
        {
            name = StageFile;
            // A list that cannot be read returns at once, keeping the reason the reader gave.
            list = StageLoader.ReadStageFile(StageFile, Type, out problem);
            if (list == null) return null;
        }
        else
        {
            // Set before the loader runs, so that the built-in list comes from the chosen content
            // folder.
            TextResources.Root = ContentRoot;
            name = StageLoader.GetJsonFilePath(Type);
            list = new StageLoader().LoadStagesFromJson(Type);
        }
        // Both lists come through the stage check: a stage it refused says why.
        var stage = StageLoader.GetStage(list, StageID!.Value);
        // Picks the most telling reason: the list was unreadable, the stage was refused with a
        // recorded reason, or the ID is not in the list. Callers should test the returned stage,
        // not the problem text.
        if (stage == null)
            problem = list == null ? $"The stage list {name} could not be read."
                : RefusedStages.Current?.Find(Type, StageID.Value) ?? $"Stage {StageID} is not in {name}.";
        return stage;
    }

    /// <summary>
    /// Makes a new object at each call, so a caller can attach its own Progress handler without
    /// touching this setup.
    /// </summary>
    public SolverOptions SolverOptions() => new()
    {
        Seed = Seed,
        Workers = Workers,
        MaxPositions = MaxPositions,
        ContentRoot = ContentRoot,
    };
}

/// <summary>A one-line progress bar on stderr, drawn only when stderr is a terminal.</summary>
public sealed class ProgressBar : IDisposable
{
    private readonly string _label;
    private readonly int _total;
    private readonly bool _draw = !Console.IsErrorRedirected;
    /// <summary>
    /// True while the cursor stands at the end of a drawn bar, so Done knows whether a line needs
    /// ending.
    /// </summary>
    private bool _open;

    public ProgressBar(string label, int total)
    {
        _label = label;
        // At least 1, because Report divides by it; verify passes 0 when no stage is chosen.
        _total = Math.Max(1, total);
    }

    /// <summary>
    /// Takes no lock, so callers on several threads must serialise their calls, as verify does.
    /// </summary>
    public void Report(int done, string note)
    {
        if (!_draw) return;
        int width = 30;
        // Whole-number division rounds down: 10 of 40 gives 300 / 40 = 7 marks and 23 dots. The
        // clamp keeps both string lengths from going negative when done passes the total.
        int filled = Math.Clamp(done * width / _total, 0, width);
        // The carriage return redraws over the same line, and the trailing spaces wipe up to three
        // characters left by a longer note.
        Console.Error.Write($"\r{_label} [{new string('#', filled)}{new string('.', width - filled)}] {done}/{_total} {note}   ");
        _open = true;
    }

    /// <summary>
    /// Can be called repeatedly; only the first call after a Report writes a line break.
    /// </summary>
    public void Done()
    {
        if (_open) Console.Error.WriteLine();
        _open = false;
    }

    public void Dispose() => Done();
}
