/*
 * Rewrites each given file in place by parsing it and writing it back through the game's own
 * writers. The first argument picks the kind: a record kind is read into its list type from Kinds,
 * while bag-event is handled as a free JSON object. A file that fails is reported and counted, and
 * the loop goes on with the next one. The exit code is 0 when every file was written, 1 when one
 * or more failed and 2 for a bad command line.
 */
using Baize.Game.Data;
using Newtonsoft.Json.Linq;
using GameTools = Baize.Game.Data.Tools;

namespace Baize.Tools;

/// <summary>
/// baize-tools format-json: rewrites content files in the form the game itself writes, by reading them as
/// the game's records and writing them back.
/// </summary>
public sealed class FormatJsonCommand : IToolCommand
{
    public string Name => "format-json";
    public string Description => "rewrite content files in the game's own JSON form";

    /// <summary>
    /// Maps a kind to the type its file is read as. The ordinal comparer makes kinds
    /// case-sensitive, so "Stages" is refused. A new record kind needs just an entry here, because
    /// Usage lists the keys and Run looks the type up.
    /// </summary>
    private static readonly Dictionary<string, Type> Kinds = new(StringComparer.Ordinal)
    {
        ["stages"] = typeof(List<Stage>),
        ["map"] = typeof(List<Country>),
        ["cues"] = typeof(List<Cue>),
        ["tables"] = typeof(List<Table>),
        ["combo-rewards"] = typeof(List<ComboReward>),
        ["aim-balls"] = typeof(List<AimBallConfig>),
        ["special-opens"] = typeof(List<SpecialStageOpenConfig>),
        ["videos"] = typeof(List<VideoData>),
    };

    private static string Usage =>
        "usage: baize-tools format-json <kind> <file>...\n" +
        "  kinds: " + string.Join(", ", Kinds.Keys) + ", bag-event\n" +
        "  Record lists are written as UTF-8 with a byte-order mark, on one line, then a line break;\n" +
        "  bag-event documents are written compact, as the stage editor saves them.";

    public int Run(string[] args)
    {
        if (args.Length < 2 || args[0] is "-h" or "--help")
        {
            Console.Error.WriteLine(Usage);
            // The length is tested again because this branch is also reached with no arguments,
            // where args[0] would throw.
            return args.Length > 0 && (args[0] is "-h" or "--help") ? 0 : 2;
        }
        var kind = args[0];
        if (kind != "bag-event" && !Kinds.ContainsKey(kind))
        {
            Console.Error.WriteLine($"format-json: unknown kind \"{kind}\".");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        int failures = 0;
        foreach (var file in args[1..])
        {
            try
            {
                var text = File.ReadAllText(file);
                if (kind == "bag-event")
                {
                    // Going through JObject keeps members that no record type declares. A document
                    // whose root is an array makes Parse throw, which counts as a failure for that
                    // file.
                    GameTools.WriteTextFile(file, JObject.Parse(text).ToString(Newtonsoft.Json.Formatting.None), byteOrderMark: false);
                }
                else
                {
                    // The result is null for an empty file or a bare null. Throwing here happens
                    // before the write, so such a file keeps its content.
                    var value = Newtonsoft.Json.JsonConvert.DeserializeObject(text, Kinds[kind])
                        ?? throw new InvalidDataException("the file holds no list");
                    GameTools.WriteJsonFile(file, value);
                }
                Console.WriteLine($"formatted {file}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or InvalidDataException)
            {
                Console.Error.WriteLine($"format-json: {file}: {e.Message}");
                failures++;
            }
        }
        return failures == 0 ? 0 : 1;
    }
}
