/*
 * Turns command-line arguments into the fields of one MergeJson object, whose own Run does the
 * merging. Run reads the arguments in a single left-to-right pass, so options and picks may be
 * mixed, then checks for the first list, applies the log and folder settings, and only then starts
 * the merge. Bad arguments leave through Fail before any of those global settings change.
 */
using System.Globalization;
using Baize.Engine.Storage;
using Baize.Game.Data;

namespace Baize.Tools;

/// <summary>
/// baize-tools merge-json: assembles a new stage list from up to three shipped lists and writes
/// "mergeStages.json" to the data directory.
/// </summary>
public sealed class MergeJsonCommand : IToolCommand
{
    public string Name => "merge-json";
    public string Description => "build mergeStages.json from stages of up to three stage lists";

    private const string Usage =
        "usage: baize-tools merge-json --file1 <resource> [--file2 <resource>] [--file3 <resource>]\n" +
        "                              [--expand <resource>] [--content <dir>] [--data-dir <dir>] <pick>...\n" +
        "  <resource>  a stage list under content/ without .json, e.g. Json/StageConfig/Normal/Stages\n" +
        "  <pick>      FILE:STAGE, e.g. 1:5 takes stage 5 of --file1; picks are written in order and\n" +
        "              renumbered from 1\n" +
        "  --content   the content folder (default: content beside the tool)\n" +
        "  --data-dir  where mergeStages.json is written (default: the game's data directory)";

    /// <summary>
    /// Returns 0 after a merge or a help request and 2 for bad arguments; an exception from the
    /// merge is not caught here.
    /// </summary>
    public int Run(string[] args)
    {
        var merge = new MergeJson();
        string? content = null, dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a is "-h" or "--help") { Console.WriteLine(Usage); return 0; }
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                if (i + 1 >= args.Length) return Fail($"{a} needs a value.");
                // Advancing i here keeps the loop from reading the value as a pick; even a value
                // starting with dashes is consumed. A repeated option keeps its last value.
                var v = args[++i];
                switch (a)
                {
                    case "--file1": merge.file1Path = v; break;
                    case "--file2": merge.file2Path = v; break;
                    case "--file3": merge.file3Path = v; break;
                    case "--expand": merge.expandFile = v; break;
                    case "--content": content = v; break;
                    case "--data-dir": dataDir = v; break;
                    default: return Fail($"unknown option {a}.");
                }
                continue;
            }
            var parts = a.Split(':');
            // FILE takes digits only, so "+1:5" is refused, while STAGE may carry a sign.
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var file) || file < 1 || file > 3
                || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var stage))
                return Fail($"\"{a}\" is not a pick of the form FILE:STAGE with FILE 1, 2 or 3.");
            // FILE counts from 1 but the enum value from 0: "2:5" adds (FileSelect)1 with stage 5.
            merge.list.Add(new MergeJson.JsonInfo((MergeJson.FileSelect)(file - 1), stage));
        }
        if (string.IsNullOrEmpty(merge.file1Path)) return Fail("--file1 is required.");

        // Log lines go to stderr, leaving stdout to the closing summary.
        var sink = (Action<Log.Level, string>)((level, line) => Console.Error.WriteLine($"[{level}] {line}"));
        Log.AddSink(sink);
        if (content != null) TextResources.Root = Path.GetFullPath(content);
        if (dataDir != null) DataDirectory.Use(dataDir);
        var output = merge.Run();
        Console.WriteLine($"wrote {output.Count} stages to {IOUtil.GetFullPath(MergeJson.OutputFileName)}");
        return 0;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("merge-json: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
