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
        "For every stage of the built-in list (or the one given), every recorded solution in\n" +
        "Json/VideoConfig/<Type>/Video_<ID> is replayed from the stage's start and shot by shot from the\n" +
        "balls recorded with each shot, as the stage window shows it. Each shot must pot an object ball\n" +
        "and keep the cue ball on the table; the last must clear the stage. A stage without a solution fails.\n" +
        "Played from the start, the stage has its pocket events live (the shipped Json/BagEvent/BagEvent<ID>):\n" +
        "a hammer, a closed pocket or an extra ball that the solution no longer clears fails the stage.\n" +
        "Prints one line per failure and a summary; exit code 1 on any failure.";

    public int Run(string[] args)
    {
        StageType type = StageType.Normal;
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
                    var t = Next()?.ToLowerInvariant();
                    if (t is "normal" or "10") type = StageType.Normal;
                    else if (t is "special" or "20") type = StageType.Special;
                    else { Console.Error.WriteLine($"verify: unknown stage type \"{t}\"."); return 2; }
                    break;
                case "--stage":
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

        using var game = new GameContext("verify").Enter();
        TextResources.Root = content ?? Path.Combine(AppContext.BaseDirectory, "content");
        var scratch = Directory.CreateTempSubdirectory("baize-verify-");
        try
        {
            // A scratch data directory: the player's own stages and save are never read.
            DataDirectory.Use(scratch.FullName);
            ShotRunner.PrepareData();
            var failures = Verify(type, only, out int checkedCount, out var lines);
            foreach (var l in lines) Console.WriteLine(l);
            Console.WriteLine(failures.Count == 0
                ? $"verify: {checkedCount} {type} stage(s), every solution clears its stage"
                : $"verify: {failures.Count} of {checkedCount} {type} stage(s) fail");
            foreach (var f in failures) Console.Error.WriteLine("verify: " + f);
            return failures.Count == 0 ? 0 : 1;
        }
        finally
        {
            try { scratch.Delete(true); }
            catch (IOException e) { Console.Error.WriteLine($"verify: could not remove {scratch.FullName}: {e.Message}"); }
        }
    }

    /// <summary>Replays the solutions of the built-in list (tables and player data prepared); the failures, naming stage and shot.</summary>
    public static List<string> Verify(StageType type, int? only, out int checkedCount, out List<string> lines)
    {
        var failures = new List<string>();
        lines = new List<string>();
        checkedCount = 0;
        var stages = new StageLoader().LoadStagesFromJson(type);
        if (stages == null)
        {
            failures.Add($"The stage list {StageLoader.GetJsonFilePath(type)} could not be read.");
            return failures;
        }
        Func<StageType, List<Stage>?> source = t => new StageLoader().LoadStagesFromJson(t);
        using var bar = new ProgressBar("verify", stages.Count);
        int done = 0;
        foreach (var stage in stages)
        {
            bar.Report(done++, $"stage {stage.StageID}");
            if (only != null && stage.StageID != only) continue;
            checkedCount++;
            var videos = LocalData_Video.Instance.GetVideoDataList(type, stage.StageID);
            if (videos.Count == 0)
            {
                failures.Add($"{type} stage {stage.StageID} has no recorded solution in {LocalData_Video.GetVideoPath(type, stage.StageID)}.");
                continue;
            }
            for (int v = 0; v < videos.Count; v++)
            {
                var result = SolutionCheck.Check(source, type, stage.StageID, videos[v]);
                if (!result.Ok) failures.Add($"solution {v + 1}: {result.Problem}");
                else lines.Add($"{type} stage {stage.StageID}, solution {v + 1}: {videos[v].BoutOperateList.Count} shot(s), clears the stage");
            }
        }
        bar.Done();
        if (only != null && checkedCount == 0) failures.Add($"{type} stage {only} is not in {StageLoader.GetJsonFilePath(type)}.");
        return failures;
    }
}
