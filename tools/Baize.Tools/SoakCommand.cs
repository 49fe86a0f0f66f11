/*
 * Plays one random shot per freshly loaded stage, going round the stage list, and counts what goes
 * wrong. Run parses its options, prepares the game data in a temporary directory and lists the
 * stages; in the loop ShotRunner loads and plays, ShotHealth judges the report, and the counters
 * and findings collect the faults. The shots come from one seeded Random, so the same seed and
 * stage list give the same shots again. A fault in one shot does not end the run; the summary and
 * the exit code follow the loop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Baize.Engine.Storage;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Tools.Harness;

namespace Baize.Tools;

/// <summary>
/// baize-tools soak: N random shots over every shipped stage, each on a freshly loaded stage, reporting
/// exceptions, positions that are not numbers, balls off the table, shots that never ended and memory.
/// </summary>
public sealed class SoakCommand : IToolCommand
{
    public string Name => "soak";
    public string Description => "play random shots over every shipped stage and report faults and memory";

    public const string Help =
        "usage: baize-tools soak [--shots N] [--seed N] [--type normal|special|all] [--max-seconds S] [--content DIR] [--verbose]\n" +
        "\n" +
        "Plays N random shots (default 1000), going round every shipped stage of the chosen lists (default\n" +
        "all): the stage is loaded afresh, then one shot with a random aim, power 1..100 and hit point within\n" +
        "the cue ball. Counts exceptions, positions that are not numbers, balls that left the table without\n" +
        "being pocketed, shots that did not end within --max-seconds of game time (default 120), and prints\n" +
        "the managed heap and the process's peak memory at the start, every tenth of the run and the end.\n" +
        "Exit code 1 when anything went wrong.";

    public int Run(string[] args)
    {
        int shots = 1000, seed = 1;
        float maxSeconds = ShotRunner.DefaultMaxShotSeconds;
        string type = "all";
        string? content = null;
        bool verbose = false;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value.");
                switch (args[i])
                {
                    case "-h" or "--help": Console.WriteLine(Help); return 0;
                    case "--shots": shots = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--type": type = Next(); break;
                    case "--max-seconds": maxSeconds = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--content": content = Next(); break;
                    case "--verbose": verbose = true; break;
                    default: throw new FormatException($"Unknown option \"{args[i]}\".");
                }
            }
            if (type is not ("all" or "normal" or "special")) throw new FormatException($"Unknown type \"{type}\".");
            // The negated test also refuses NaN, which float.Parse accepts, because NaN > 0 is
            // false.
            if (shots < 1 || !(maxSeconds > 0)) throw new FormatException("--shots and --max-seconds must be above 0.");
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("soak: " + e.Message);
            Console.Error.WriteLine(Help);
            return 2;
        }

        TextResources.Root = content ?? Path.Combine(AppContext.BaseDirectory, "content");
        var scratch = Directory.CreateTempSubdirectory("baize-soak-");
        try
        {
            DataDirectory.Use(scratch.FullName);
            ShotRunner.PrepareData();
            var stages = new List<(StageType Type, int Id)>();
            // Normal stages come first, then special ones. A list that comes back null counts as
            // empty, so the run goes on with the other; the check below handles the case where
            // nothing is left.
            foreach (var t in type == "all" ? [StageType.Normal, StageType.Special] : new[] { type == "normal" ? StageType.Normal : StageType.Special })
                foreach (var s in new StageLoader().LoadStagesFromJson(t) ?? [])
                    stages.Add((t, s.StageID));
            if (stages.Count == 0)
            {
                Console.Error.WriteLine("soak: no shipped stage could be loaded.");
                return 1;
            }

            var random = new Random(seed);
            int exceptions = 0, nan = 0, escapes = 0, unfinished = 0, refused = 0, played = 0, pocketed = 0;
            var findings = new List<string>();
            var watch = Stopwatch.StartNew();
            // Declared inside the try block, so it is disposed before the finally block deletes
            // the data directory. One runner serves the whole run, so memory it keeps from load to
            // load shows in the heap figures.
            using var runner = new ShotRunner { MaxShotSeconds = maxSeconds };
            var heapStart = GC.GetTotalMemory(true);
            Console.WriteLine($"soak: seed {seed}, {shots} shots over {stages.Count} stages; heap at start {Mb(heapStart)}");
            for (var i = 0; i < shots; i++)
            {
                // With 3 stages, shots 0 to 5 use entries 0, 1, 2, 0, 1, 2. A run shorter than the
                // list leaves the later stages unplayed.
                var (t, id) = stages[i % stages.Count];
                // The draws for aim, power, hit radius and hit angle keep a fixed order and come
                // before the load, so a refused stage does not shift the sequence. Adding or
                // moving a draw changes which shots a seed gives.
                var angle = random.NextDouble() * Math.PI * 2;
                // Angle 0 aims along +Z and 90 degrees along +X, at unit length.
                var dir = new Vector3((float)Math.Sin(angle), 0f, (float)Math.Cos(angle));
                var power = 1 + random.Next(100);
                // The square root spreads the points evenly over the disc instead of crowding them
                // at the centre: a draw of 0.25 gives 0.45 * 0.5 = 0.225. The radius stays below
                // 0.45.
                var r = 0.45 * Math.Sqrt(random.NextDouble());
                var a = random.NextDouble() * Math.PI * 2;
                var hit = new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)));
                var label = $"shot {i} on {t} stage {id} (aim {angle * 180 / Math.PI:0.##} degrees, power {power}, hit {hit.X:0.###},{hit.Y:0.###})";
                try
                {
                    if (!runner.Load(t, id))
                    {
                        refused++;
                        findings.Add($"{label}: the stage was refused: {runner.Game.LastLoadProblem}");
                        continue;
                    }
                    var report = runner.Play(new ShotInput(dir, power, hit));
                    played++;
                    pocketed += report.pocketed.Count;
                    if (ShotHealth.FindProblem(report) is { } problem)
                    {
                        // Whatever is neither NaN nor an escape counts as unfinished, so a new
                        // kind of problem in ShotHealth would need its own branch here.
                        if (ShotHealth.IsNaN(problem)) nan++;
                        else if (ShotHealth.IsEscape(problem)) escapes++;
                        else unfinished++;
                        findings.Add($"{label}: {problem}");
                    }
                }
                catch (Exception e)
                {
                    // An InvalidDataException from a load or a shot is counted here too, and so
                    // does not reach Program.Main.
                    exceptions++;
                    findings.Add($"{label}: {e.GetType().Name}: {e.Message}");
                }
                // The last finding may belong to an earlier shot, so it is printed only when it
                // starts with this shot's label.
                if (verbose && findings.Count > 0 && findings[^1].StartsWith(label, StringComparison.Ordinal)) Console.WriteLine("  " + findings[^1]);
                // 1000 shots give a line every 100, and 25 shots one every 2, as the division
                // drops the remainder. Below 10 shots it yields 0, and Math.Max then prevents a
                // division by zero.
                if ((i + 1) % Math.Max(1, shots / 10) == 0)
                    Console.WriteLine($"  {i + 1,6} shots  {watch.Elapsed.TotalSeconds,7:0.0} s  heap {Mb(GC.GetTotalMemory(false))}  peak {Mb(Process.GetCurrentProcess().PeakWorkingSet64)}");
            }
            // Passing true collects garbage first, as for heapStart, so the two figures can be
            // compared; the progress lines pass false and may include garbage.
            var heapEnd = GC.GetTotalMemory(true);
            Console.WriteLine($"soak: {played} shots played in {watch.Elapsed.TotalSeconds:0.0} s ({played / Math.Max(watch.Elapsed.TotalSeconds, 1e-9):0.0} a second), {pocketed} balls pocketed");
            Console.WriteLine($"  exceptions {exceptions}, not-a-number {nan}, escapes {escapes}, unfinished {unfinished}, stages refused {refused}");
            Console.WriteLine($"  heap {Mb(heapStart)} at start, {Mb(heapEnd)} at the end; peak working set {Mb(Process.GetCurrentProcess().PeakWorkingSet64)}");
            // The list is capped, the counters are not: 120 findings print 50 and then "70 more".
            foreach (var f in findings.Take(50)) Console.WriteLine("  " + f);
            if (findings.Count > 50) Console.WriteLine($"  ... and {findings.Count - 50} more");
            return exceptions + nan + escapes + unfinished + refused > 0 ? 1 : 0;
        }
        finally
        {
            try { scratch.Delete(true); }
            catch (IOException) { }
        }
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB";
}
