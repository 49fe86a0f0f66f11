/*
 * Replays recorded solutions and reports the ones that fail. Run picks the stage types and prints
 * the results; Verify spreads one type's stages over threads, and VerifyStage hands each recorded
 * solution to SolutionCheck. Each thread owns a Worker, a game context with its own scratch data,
 * and work that depends on the current game has to go through Worker.Run. Threads claim stages
 * through a shared counter and store results by index, so the output keeps the stage list's order.
 */
using Baize.Game.Core;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Progression;
using Baize.Solver;

namespace Baize.Tools;

/// <summary>
/// baize-tools verify: replays every shipped solution with the real rules and fails, naming the stage and
/// the shot, when one no longer clears its stage with a pot in every shot.
/// </summary>
public sealed class VerifyCommand : IToolCommand
{
    public string Name => "verify";
    public string Description => "replay every shipped solution and fail on one that no longer clears its stage";

    public const string Help =
        "usage: baize-tools verify [--type normal|special] [--stage ID] [--content DIR]\n" +
        "\n" +
        "For every stage of the built-in lists (normal and special, or the type given; --stage alone\n" +
        "names a normal stage), every recorded solution in\n" +
        "Json/VideoConfig/<Type>/Video_<ID> is replayed from the stage's start and shot by shot from the\n" +
        "balls recorded with each shot, as the stage window shows it. Each shot must pot an object ball\n" +
        "and keep the cue ball on the table; the last must clear the stage. On a special stage the one shot\n" +
        "must also leave the cue ball at rest inside the ring. A stage without a solution fails.\n" +
        "Played from the start, the stage has its pocket events live (the shipped Json/BagEvent/BagEvent<ID>):\n" +
        "a hammer, a closed pocket or an extra ball that the solution no longer clears fails the stage.\n" +
        "Prints one line per failure and a summary; exit code 1 on any failure.";

    /// <summary>
    /// Returns 0 when everything passes or help is shown, 1 when any stage fails, and 2 for a bad
    /// option.
    /// </summary>
    public int Run(string[] args)
    {
        StageType? chosenType = null;
        int? only = null;
        string? content = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "-h" or "--help": Console.WriteLine(Help); return 0;
                case "--type":
                    try { chosenType = ToolArgs.StageTypeOf(Next()); }
                    catch (FormatException e) { Console.Error.WriteLine("verify: " + e.Message); return 2; }
                    break;
                case "--stage":
                    // A missing value is null, which fails to parse, so it gets the same message
                    // as a malformed one.
                    if (!int.TryParse(Next(), out var id)) { Console.Error.WriteLine("verify: --stage needs a whole number."); return 2; }
                    only = id;
                    break;
                case "--content":
                    content = Next();
                    if (content == null) { Console.Error.WriteLine("verify: --content needs a folder."); return 2; }
                    break;
                default:
                    Console.Error.WriteLine($"verify: unknown option \"{a}\".");
                    Console.Error.WriteLine(Help);
                    return 2;
            }
        }

        var root = content ?? Path.Combine(AppContext.BaseDirectory, "content");
        // Without a type both lists are replayed; a stage id given alone names a normal stage.
        var types = chosenType is { } one ? new[] { one } : only != null ? new[] { StageType.Normal } : new[] { StageType.Normal, StageType.Special };
        // Gathered over all types, so a failure in the first list still counts after the second
        // one passes, and both are always replayed.
        bool ok = true;
        foreach (var type in types)
        {
            var failures = Verify(type, only, root, Environment.ProcessorCount, out int checkedCount, out var lines);
            foreach (var l in lines) Console.WriteLine(l);
            Console.WriteLine(failures.Count == 0
                ? $"verify: {checkedCount} {type} stage(s), every solution clears its stage"
                : $"verify: {failures.Count} of {checkedCount} {type} stage(s) fail");
            foreach (var f in failures) Console.Error.WriteLine("verify: " + f);
            ok &= failures.Count == 0;
        }
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Replays the solutions of the built-in list on up to <paramref name="workers"/> threads, each with a
    /// game of its own on a scratch data directory (the player's own stages and save are never read).
    /// The stages are shared out as the workers come free; the lines and failures come back in the
    /// stage list's order, the same for any number of workers.
    /// </summary>
    public static List<string> Verify(StageType type, int? only, string contentRoot, int workers, out int checkedCount, out List<string> lines)
    {
        if (workers < 1) throw new ArgumentOutOfRangeException(nameof(workers), workers, "Verifying needs at least one worker.");
        List<Stage>? stages;
        // A short-lived game reads the list and is disposed before the threads start. Only the
        // stage IDs are passed on; each thread loads its stages again inside its own game.
        using (var reader = new Worker(contentRoot)) stages = reader.Run(() => new StageLoader().LoadStagesFromJson(type));
        if (stages == null)
        {
            checkedCount = 0;
            lines = new List<string>();
            return new List<string> { $"The stage list {StageLoader.GetJsonFilePath(type)} could not be read." };
        }
        var chosen = stages.Where(s => only == null || s.StageID == only).Select(s => s.StageID).ToList();
        checkedCount = chosen.Count;
        // One slot per chosen stage, written only by the thread that claimed its index, so the
        // array needs no lock.
        var outcomes = new StageOutcome[chosen.Count];
        // Starts at -1 because Increment returns the new value, which makes 0 the first index
        // claimed.
        int next = -1, done = 0;
        Exception? failure = null;
        using var bar = new ProgressBar("verify", chosen.Count);
        // Guards both the done count and the bar, which has no lock of its own.
        var barLock = new object();
        // No more threads than stages: 3 stages with 8 workers start 3. With nothing chosen, one
        // thread starts, finds no work and ends. The clamp also needs workers to be at least 1,
        // which is checked at the top.
        var threads = new Thread[Math.Clamp(chosen.Count, 1, workers)];
        for (int w = 0; w < threads.Length; w++)
        {
            // Each thread gets a 16 MB stack and runs in the background, so it cannot keep the
            // process alive by itself.
            threads[w] = new Thread(() =>
            {
                try
                {
                    // Created on the thread that uses it, so no game or scratch directory is
                    // shared between threads.
                    using var worker = new Worker(contentRoot);
                    int i;
                    // Each pass claims the next unclaimed index, so a thread with quick stages
                    // simply takes more of them.
                    while ((i = Interlocked.Increment(ref next)) < chosen.Count)
                    {
                        int id = chosen[i];
                        outcomes[i] = worker.Run(() => VerifyStage(type, id));
                        lock (barLock) bar.Report(++done, $"stage {id}");
                    }
                }
                catch (Exception e)
                {
                    // Keeps only the first exception for the calling thread to throw; one that
                    // escaped the thread would end the process.
                    Interlocked.CompareExchange(ref failure, e, null);
                    // Moves the counter to the end, so the other threads stop after the stage they
                    // are on.
                    Interlocked.Exchange(ref next, chosen.Count);
                }
            }, 16 * 1024 * 1024) { IsBackground = true, Name = "baize-verify-" + w };
            threads[w].Start();
        }
        // All threads must have ended before the failure and the outcomes are read.
        foreach (var t in threads) t.Join();
        bar.Done();
        // Must come before the outcomes are gathered, because after a failure some slots may still
        // be null.
        if (failure != null) throw new InvalidOperationException("A verify worker failed: " + failure.Message, failure);

        var failures = new List<string>();
        lines = new List<string>();
        foreach (var o in outcomes)
        {
            failures.AddRange(o.Failures);
            lines.AddRange(o.Lines);
        }
        // An unknown ID leaves no outcomes at all, and without this entry the run would count as
        // passed.
        if (only != null && checkedCount == 0) failures.Add($"{type} stage {only} is not in {StageLoader.GetJsonFilePath(type)}.");
        return failures;
    }

    /// <summary>
    /// The results of one stage, kept apart until all threads are done so that they can be joined
    /// in list order.
    /// </summary>
    private sealed class StageOutcome
    {
        public readonly List<string> Lines = new();
        public readonly List<string> Failures = new();
    }

    /// <summary>Replays every recorded solution of one stage in the current game.</summary>
    private static StageOutcome VerifyStage(StageType type, int stageID)
    {
        var outcome = new StageOutcome();
        // Loads the list afresh whenever the check asks for it, for whichever type it asks.
        Func<StageType, List<Stage>?> source = t => new StageLoader().LoadStagesFromJson(t);
        var videos = LocalData_Video.Instance.GetVideoDataList(type, stageID);
        // Having nothing to replay counts as a failure, not as a pass.
        if (videos.Count == 0)
        {
            outcome.Failures.Add($"{type} stage {stageID} has no recorded solution in {LocalData_Video.GetVideoPath(type, stageID)}.");
            return outcome;
        }
        // Goes on after a failed solution, so every bad one of the stage is reported, numbered
        // from 1.
        for (int v = 0; v < videos.Count; v++)
        {
            var result = SolutionCheck.Check(source, type, stageID, videos[v]);
            if (!result.Ok) outcome.Failures.Add($"solution {v + 1}: {result.Problem}");
            else outcome.Lines.Add($"{type} stage {stageID}, solution {v + 1}: {videos[v].BoutOperateList.Count} shot(s), clears the stage");
        }
        return outcome;
    }

    /// <summary>One verifying game: its context, the shipped content and a scratch data directory of its own.</summary>
    private sealed class Worker : IDisposable
    {
        private readonly GameContext _game = new("verify");
        private readonly ScratchData _data;

        /// <summary>
        /// The scratch data is set up while this game is the current one, the same state in which
        /// Run does the later work.
        /// </summary>
        public Worker(string contentRoot)
        {
            using var scope = _game.Enter();
            _data = new ScratchData(contentRoot, "verify");
        }

        /// <summary>
        /// Makes this game current for the length of the call and leaves it again even when the
        /// work throws.
        /// </summary>
        public T Run<T>(Func<T> work)
        {
            using var scope = _game.Enter();
            return work();
        }

        public void Dispose() => _data.Dispose();
    }
}
