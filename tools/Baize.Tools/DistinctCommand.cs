/*
 * Loads the stages of one type, asks LayoutSimilarity for the pairs that lie near each other, and
 * turns the answer into printed lines and an exit code. Run does this in sequence: the arguments,
 * then the stage list read inside a ScratchData scope, then the pairs. Two settings act on those
 * pairs: the threshold decides which ones fail the run, while --closest just widens what is
 * printed.
 */
using System.Globalization;
using Baize.Engine.Storage;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Solver;

namespace Baize.Tools;

/// <summary>baize-tools distinct: fails when two shipped stages are mirror images or near-copies of each other.</summary>
public sealed class DistinctCommand : IToolCommand
{
    public string Name => "distinct";
    public string Description => "fail when two shipped stages are mirror images or near-copies";

    /// <summary>
    /// Built at run time rather than as a const, because the default threshold is formatted into it
    /// from LayoutSimilarity.NearCopy and so follows that value.
    /// </summary>
    public static readonly string Help =
        "usage: baize-tools distinct [--type normal|special] [--threshold D] [--closest N] [--content DIR]\n" +
        "\n" +
        "Compares every pair of stages of the built-in list. Two layouts are compared as they stand and in\n" +
        "the table's three mirror images; under each, cue ball with cue ball, object balls with object balls\n" +
        "(whatever their numbers) and obstacles with obstacles of their kind are paired so that the longest\n" +
        "move is as short as it can be. That longest move is the distance: how far the furthest ball or\n" +
        "obstacle of one layout stands from its partner in the other. Layouts with other counts of balls or\n" +
        "obstacles are never near. Pairs closer than the threshold (default " +
        LayoutSimilarity.NearCopy.ToString(CultureInfo.InvariantCulture) + ", a ball's width) are printed\n" +
        "and fail the run (exit code 1); --closest N also prints the N closest pairs whatever their distance.";

    public int Run(string[] args)
    {
        StageType type = StageType.Normal;
        float threshold = LayoutSimilarity.NearCopy;
        int closest = 0;
        string? content = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                string? Next() => i + 1 < args.Length ? args[++i] : null;
                switch (a)
                {
                    case "-h" or "--help": Console.WriteLine(Help); return 0;
                    case "--type": type = ToolArgs.StageTypeOf(Next()); break;
                    case "--threshold": threshold = ToolArgs.Float(Next(), a, 0f); break;
                    case "--closest": closest = ToolArgs.Int(Next(), a, 0); break;
                    case "--content": content = ToolArgs.Value(Next(), a); break;
                    // Thrown so that an unknown option ends in the same catch as any other
                    // FormatException of the parse: message and usage on standard error, exit code
                    // 2.
                    default: throw new FormatException($"unknown option \"{a}\".");
                }
            }
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("distinct: " + e.Message);
            Console.Error.WriteLine(Help);
            return 2;
        }
        List<Stage>? stages;
        using (new ScratchData(content ?? Path.Combine(AppContext.BaseDirectory, "content"), Name))
            stages = new StageLoader().LoadStagesFromJson(type);
        if (stages == null)
        {
            Console.Error.WriteLine($"distinct: the stage list {StageLoader.GetJsonFilePath(type)} could not be read.");
            return 1;
        }
        // With --closest the limit is lifted, since the N closest pairs may lie beyond the
        // threshold; the loop then picks what to print.
        var near = LayoutSimilarity.NearPairs(stages, closest > 0 ? float.PositiveInfinity : threshold);
        int failing = 0;
        for (int i = 0; i < near.Count; i++)
        {
            var (a, b, d, how) = near[i];
            // Strictly less: a pair exactly at the threshold does not fail.
            bool copy = d < threshold;
            if (copy) failing++;
            // Relies on the pairs coming closest first, as i < closest stands for "among the N
            // closest". With threshold 0.5, --closest 2 and distances 0.3, 0.7 and 0.9, the first
            // two are printed, 0.3 alone is marked a near-copy, and the run returns 1.
            if (copy || i < closest)
                Console.WriteLine($"{type} stages {a.StageID} and {b.StageID}: {d.ToString("0.00", CultureInfo.InvariantCulture)} apart ({how}){(copy ? ": a near-copy" : "")}");
        }
        Console.WriteLine(failing == 0
            ? $"distinct: {stages.Count} {type} stage(s), no two closer than {threshold.ToString(CultureInfo.InvariantCulture)}"
            : $"distinct: {failing} pair(s) of {type} stages closer than {threshold.ToString(CultureInfo.InvariantCulture)}");
        return failing == 0 ? 0 : 1;
    }
}
