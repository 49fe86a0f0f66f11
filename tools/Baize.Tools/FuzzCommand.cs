/*
 * Feeds mutated content files to the simulator and sorts how each run ends. For each index, Run
 * seeds a Random, has Prepare write the mutated input into a folder of the case's own, and passes
 * the options to RunOne, which runs the simulator on a separate thread and names the outcome. Run
 * then counts the outcome, records findings and deletes the folder unless the case hung. A thread
 * that hangs keeps running, which is why its folder is left in place, the loop stops at the third
 * one and the process is ended by force.
 */
using System.Diagnostics;
using System.Globalization;
using Baize.Engine.Storage;
using Baize.Tools.Harness;
using Baize.Tools.Simulation;
using Newtonsoft.Json.Linq;

namespace Baize.Tools;

/// <summary>
/// baize-tools fuzz: seeded mutations of the shipped stage, solution and table files, each put through
/// the game's real loaders and one shot, sorted into crash, hang, clear error, accepted garbage and
/// accepted.
/// </summary>
public sealed class FuzzCommand : IToolCommand
{
    public string Name => "fuzz";
    public string Description => "mutate stage, solution and table files and run them through the real loaders and a shot";

    public const string Help =
        "usage: baize-tools fuzz [--seed N] [--cases N] [--kind stage|solution|table|all] [--case I]\n" +
        "                        [--timeout S] [--keep DIR] [--content DIR] [--verbose]\n" +
        "\n" +
        "Each case takes one shipped file, mutates it with the case's own seed (numbers set to NaN,\n" +
        "infinities, 1e30, limits and negatives; members removed or of another type; entries repeated up\n" +
        "to 10,000 times; the text cut, flipped or padded with garbage) and runs it as simulate would:\n" +
        "  stage     one stage of the shipped normal list, as a --stage-file, with its first solution shot;\n" +
        "  solution  a stage's shipped solution, as a --shots-file;\n" +
        "  table     one of the configuration tables in a copy of the content folder, then a shot.\n" +
        "Outcomes: crash (an exception reached the top), hang (no answer within --timeout, default 30 s),\n" +
        "clear error (refused with a message), garbage (accepted, and the shot ended with a position that\n" +
        "is not a number, a ball off the table or a shot that never ended), accepted. --case I re-runs one\n" +
        "case of the seed; --keep DIR writes every crash, hang and garbage input there. Exit code 1 when\n" +
        "anything crashed, hung or was accepted as garbage.";

    /// <summary>
    /// File names without their extension, looked up under Json in the copied content folder.
    /// Prepare picks by position, so changing the order or length changes which table a given seed
    /// and index mutate.
    /// </summary>
    private static readonly string[] Tables = ["L_Cue", "L_Table", "L_Map", "L_ComboReward", "L_SpecialStageOpenConfig", "L_AimBallConfig"];

    /// <summary>
    /// What describes the mutation for the report, and Input is the mutated text itself, held in
    /// memory so that --keep can write it out without reading the case's folder.
    /// </summary>
    private sealed record Case(int Index, string Kind, string What, string Input);

    public int Run(string[] args)
    {
        int seed = 1, cases = 300;
        int? only = null;
        double timeout = 30;
        string kind = "all";
        string? keep = null, content = null;
        bool verbose = false;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                // Takes the value after the current option and moves the loop past it. When there
                // is none, i has not moved, so args[i] in the message is still the option's name.
                string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value.");
                switch (args[i])
                {
                    case "-h" or "--help": Console.WriteLine(Help); return 0;
                    case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--cases": cases = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--case": only = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--timeout": timeout = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--kind": kind = Next(); break;
                    case "--keep": keep = Next(); break;
                    case "--content": content = Next(); break;
                    case "--verbose": verbose = true; break;
                    default: throw new FormatException($"Unknown option \"{args[i]}\".");
                }
            }
            // Checked after the loop, so the last --kind given is the one that counts and options
            // may come in any order.
            if (kind is not ("all" or "stage" or "solution" or "table")) throw new FormatException($"Unknown kind \"{kind}\".");
            if (cases < 1 || timeout <= 0) throw new FormatException("--cases and --timeout must be above 0.");
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("fuzz: " + e.Message);
            Console.Error.WriteLine(Help);
            return 2;
        }

        content = Path.GetFullPath(content ?? Path.Combine(AppContext.BaseDirectory, "content"));
        var kinds = kind == "all" ? new[] { "stage", "solution", "table" } : new[] { kind };
        var work = Directory.CreateTempSubdirectory("baize-fuzz-");
        if (keep != null) Directory.CreateDirectory(keep);
        // Parsed once and shared by all cases, so a case must not alter it; otherwise its input
        // would depend on the cases run before it.
        var stages = JArray.Parse(File.ReadAllText(Path.Combine(content, "Json/StageConfig/Normal/Stages.json")).TrimStart('\uFEFF'));
        // Holds two sorts of key, the plain outcome such as "crash" and the kind with the outcome
        // such as "stage/crash". The slash tells them apart when the summary is printed.
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var findings = new List<string>();
        var watch = Stopwatch.StartNew();
        int hung = 0;

        // With --case both bounds are the same index and the loop runs once; otherwise it goes
        // from 0 to cases - 1.
        var first = only ?? 0;
        var last = only ?? cases - 1;
        for (var index = first; index <= last; index++)
        {
            // Each case gets a generator derived from the seed and its index, so a case run alone
            // draws the same numbers as in a full run. Seed 1 and index 5 give 1000008; unchecked
            // lets a large seed wrap round instead of throwing.
            var random = new Random(unchecked(seed * 1000003 + index));
            // Kinds take turns: with all three, indexes 0, 1, 2 and 3 are stage, solution, table
            // and stage. Repeating a case therefore needs the same --kind as the first run, since
            // --kind table makes index 0 a table case.
            var k = kinds[index % kinds.Length];
            var dir = Path.Combine(work.FullName, "case-" + index.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            Case c;
            SimulateOptions options;
            try
            {
                (c, options) = Prepare(index, k, random, content, stages, dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Trouble with the files while preparing says nothing about the game, so it ends
                // the run and is not counted as an outcome.
                Console.Error.WriteLine($"fuzz: case {index} could not be prepared: {e.Message}");
                return 1;
            }

            // The simulator gets a data folder of its own for each case, so nothing saved by one
            // case reaches the next.
            var outcome = RunOne(options, Path.Combine(dir, "data"), timeout, out var detail);
            if (outcome == "hang") hung++;
            counts[$"{k}/{outcome}"] = counts.GetValueOrDefault($"{k}/{outcome}") + 1;
            counts[outcome] = counts.GetValueOrDefault(outcome) + 1;
            var line = $"case {index} ({k}: {c.What}): {outcome}" + (detail != null ? " - " + detail : "");
            if (outcome is "crash" or "hang" or "garbage")
            {
                findings.Add(line);
                if (keep != null) File.WriteAllText(Path.Combine(keep, $"seed{seed}-case{index}-{k}.json"), c.Input);
            }
            if (verbose || only != null) Console.WriteLine(line);
            // Each hung case leaves a live thread behind that competes with later cases for time,
            // which could push them over the limit too.
            if (hung >= 3)
            {
                Console.Error.WriteLine("fuzz: three cases hung; stopping (their threads still run).");
                break;
            }
            // A hung thread may still be using the files in its folder, so that folder stays.
            if (outcome != "hang") TryDelete(dir);
        }

        Console.WriteLine($"fuzz: seed {seed}, {last - first + 1} case(s) in {watch.Elapsed.TotalSeconds:0.0} s");
        foreach (var (key, n) in counts.Where(kv => !kv.Key.Contains('/'))) Console.WriteLine($"  {key,-12} {n}");
        foreach (var (key, n) in counts.Where(kv => kv.Key.Contains('/'))) Console.WriteLine($"    {key,-22} {n}");
        foreach (var f in findings) Console.WriteLine("  " + f);
        if (hung == 0) TryDelete(work.FullName);
        // Reads the plain keys alone; adding the "kind/outcome" keys would count each case twice.
        var bad = counts.GetValueOrDefault("crash") + counts.GetValueOrDefault("hang") + counts.GetValueOrDefault("garbage");
        Console.Out.Flush();
        // A hung case's thread cannot be stopped; leaving the process ends it.
        if (hung > 0) Environment.Exit(1);
        return bad > 0 ? 1 : 0;
    }

    /// <summary>
    /// Builds the input and the options for one case. The mutator shares the Random used here to
    /// pick the stage and the table, so the order of the draws is part of what a seed means: an
    /// added or moved draw gives different inputs for the same seed and index. A missing file
    /// surfaces as an IOException, which Run handles.
    /// </summary>
    private static (Case, SimulateOptions) Prepare(int index, string kind, Random random, string content, JArray stages, string dir)
    {
        var mutator = new JsonMutator(random);
        var stage = (JObject)stages[random.Next(stages.Count)];
        // The id is read from the unmutated stage, so the options still ask for the shipped id
        // when the mutation changes or removes StageID.
        var id = stage.Value<int>("StageID");
        var options = new SimulateOptions { StageID = id, ContentDir = content, MaxSeconds = 120f };
        string input, what;
        switch (kind)
        {
            case "stage":
            {
                // The stage is wrapped in a one-element array because a stage file is a list, so
                // the mutation can hit the list as well as the stage. The deep clone leaves the
                // shared array untouched.
                var text = new JArray(stage.DeepClone()).ToString(Newtonsoft.Json.Formatting.None);
                input = mutator.Mutate(text, out what);
                var file = Path.Combine(dir, "stage.json");
                File.WriteAllText(file, input);
                options.StageFile = file;
                options.Solution = 0;
                break;
            }
            case "solution":
            {
                var path = Path.Combine(content, $"Json/VideoConfig/Normal/Video_{id}.json");
                var videos = JArray.Parse(File.ReadAllText(path).TrimStart('\uFEFF'));
                // Only the first entry of the video file is mutated and written, as a bare object
                // without the surrounding array.
                var text = videos[0].ToString(Newtonsoft.Json.Formatting.None);
                input = mutator.Mutate(text, out what);
                var file = Path.Combine(dir, "shots.json");
                File.WriteAllText(file, input);
                options.ShotsFile = file;
                break;
            }
            default:
            {
                // The whole content folder is copied and the mutated table replaces its
                // counterpart in the copy, so the shipped files are not written to.
                var copy = Path.Combine(dir, "content");
                CopyFolder(content, copy);
                var table = Tables[random.Next(Tables.Length)];
                var file = Path.Combine(copy, "Json", table + ".json");
                input = mutator.Mutate(File.ReadAllText(file).TrimStart('\uFEFF'), out what);
                // The mutator's description gives a path inside the file, which would not say
                // which table it belongs to.
                what = table + ": " + what;
                File.WriteAllText(file, input);
                options.ContentDir = copy;
                options.Solution = 0;
                break;
            }
        }
        // Three mutation steps can make a long description, so it is cut to 160 characters for the
        // report; Input stays whole.
        return (new Case(index, kind, what.Length > 160 ? what[..160] + "..." : what, input), options);
    }

    /// <summary>One run through the simulator on a thread of its own, with a wall-clock limit.</summary>
    private static string RunOne(SimulateOptions options, string dataDir, double timeout, out string? detail)
    {
        Directory.CreateDirectory(dataDir);
        Simulator.Result? result = null;
        Exception? thrown = null;
        // The exception is caught inside the thread because an unhandled one there would end the
        // process and lose the remaining cases. The 64 MiB stack leaves more room for recursion
        // over nested input, since a stack overflow cannot be caught. A background thread does not
        // keep the process alive.
        var thread = new Thread(() =>
        {
            try { result = Simulator.Run(options, dataDir); }
            catch (Exception e) { thrown = e; }
        }, 64 * 1024 * 1024) { IsBackground = true };
        thread.Start();
        // The result and thrown variables are read only once Join has returned true, when the
        // thread has finished writing them. After a timeout the thread may still set them, so this
        // branch leaves them alone.
        if (!thread.Join(TimeSpan.FromSeconds(timeout)))
        {
            detail = $"no answer within {timeout:0} s";
            return "hang";
        }
        // An InvalidDataException is taken as a refusal with a message and must be tested before
        // the general case below, which calls any other exception a crash.
        if (thrown is InvalidDataException ide)
        {
            detail = ide.Message;
            return "clear error";
        }
        if (thrown != null)
        {
            detail = $"{thrown.GetType().Name}: {thrown.Message} at {thrown.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}";
            return "crash";
        }
        // Nothing was thrown, so Run returned and result is set; an error reported in the result
        // counts as a refusal as well.
        if (result!.Error != null)
        {
            detail = result.Error.Length > 200 ? result.Error[..200] + "..." : result.Error;
            return "clear error";
        }
        detail = null;
        // The first report in which ShotHealth finds a problem decides the outcome and supplies
        // the detail; the later ones are not examined.
        if (result.Output.TryGetValue("shots", out var shots) && shots is List<Baize.Game.Flow.Game.ShotReport> reports)
            foreach (var r in reports)
                if (ShotHealth.FindProblem(r) is { } problem)
                {
                    detail = problem;
                    return "garbage";
                }
        return "accepted";
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders are made before the files because File.Copy does not create them. The target
        // itself is created separately, since a source without subfolders would leave this loop
        // empty.
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }

    /// <summary>
    /// Cleaning up is best effort: a file that is locked or protected leaves the folder behind and
    /// does not stop the run.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
