using System.Globalization;
using Baize.Engine;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Baize.Game.PocketEvents;

/// <summary>
/// A stage's pocket-event file: member "root" holds "bagEvent", an array of rows with "turn" (the shot
/// index, −1 for an empty row), "site" (the pocket 0 to 5) and "item" (the event id, −1 for a random
/// reward), each a decimal integer written as a string or a number.
///
/// A stage's file is the shipped resource "Json/BagEvent/BagEvent" + id, else the data directory's
/// "BagEvent" + id + ".json". Every file is checked once, where it is read: a file that is not JSON,
/// lacks the rows, or has a cell that is not a decimal integer, a pocket outside 0 to 5 or an id
/// without an effect (0, 4) is refused whole with one log line naming the file and the cell, and the
/// stage plays without pocket events.
/// </summary>
public static class PocketEventFile
{
    public const string RootName = "root", NodeName = "bagEvent", KeyName = "turn";
    public const string ResourcePrefix = "Json/BagEvent/BagEvent";
    public const string DataFilePrefix = "BagEvent";
    public static readonly string[] Cells = { "turn", "site", "item" };

    /// <summary>
    /// The stage's document, or null (logged) when there is none or it is refused. Within a game each
    /// file is read and checked once per version (its length and time of writing, or it came or went);
    /// every caller gets its own copy of the document. Outside a game the file is read afresh.
    /// </summary>
    public static ConfigHelper? Load(int stageID)
    {
        var known = EngineContext.CurrentOrNull?.State<ReadFiles>();
        if (known == null) return ReadFile(stageID);
        var doc = Known(known, stageID, out bool kept);
        if (!kept) return ReadFile(stageID);
        return doc == null ? null : new ConfigHelper(doc, RootName, NodeName, KeyName);
    }

    /// <summary>
    /// Reads and checks the stage's file on a worker, so that the start of the stage finds it read (the
    /// stage window calls it for the stage it shows). Nothing happens outside a game.
    /// </summary>
    public static Task ReadAhead(int stageID)
    {
        var known = EngineContext.CurrentOrNull?.State<ReadFiles>();
        if (known == null) return Task.CompletedTask;
        return Task.Run(() =>
        {
            try
            {
                Known(known, stageID, out _);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Pocket-event file of stage {stageID} could not be read ahead ({e.Message}); it is read when the stage starts.");
            }
        });
    }

    // The game's checked document of the stage's current file version, read when the version is new.
    // kept is false when the files cannot be looked at (nothing is kept then).
    private static JObject? Known(ReadFiles known, int stageID, out bool kept)
    {
        string id = stageID.ToString(CultureInfo.InvariantCulture);
        string resource = ResourcePrefix + id;
        var shipped = StageLoader.FileStamp(TextResources.FileOf(resource) ?? resource);
        var custom = StageLoader.FileStamp(DataDirectory.Resolve(DataFilePrefix + id + ".json"));
        kept = shipped != null && custom != null;
        if (!kept) return null;
        var stamp = shipped + "/" + custom;
        return known.Files.GetOrRead(stageID, stamp, () => ReadFile(stageID)?._jd);
    }

    /// <summary>The documents a game has read, by stage id: the files' stamp and the checked document (null when none or refused).</summary>
    private sealed class ReadFiles
    {
        public readonly FileReads<int, JObject?> Files = new();
    }

    private static ConfigHelper? ReadFile(int stageID)
    {
        string id = stageID.ToString(CultureInfo.InvariantCulture);
        string resource = ResourcePrefix + id;
        if (TextResources.Exists(resource))
            return Read(TextResources.Load(resource), $"\"{resource}\" ({TextResources.FileOf(resource) ?? resource})");
        string file = DataFilePrefix + id + ".json";
        if (IOUtil.isExist(file))
            return Read(IOUtil.LoadFromJsonFile(file), IOUtil.path + file);
        Log.Info("袋口配置不存在" + DataFilePrefix + id);
        return null;
    }

    /// <summary>Which file a stage's document is read from, or "none".</summary>
    public static string Describe(int stageID)
    {
        string id = stageID.ToString(CultureInfo.InvariantCulture);
        string resource = ResourcePrefix + id;
        if (TextResources.Exists(resource)) return TextResources.FileOf(resource) ?? resource;
        string file = DataFilePrefix + id + ".json";
        return IOUtil.isExist(file) ? IOUtil.path + file : "none";
    }

    /// <summary>A document from text, checked; null (one log line naming source) when refused.</summary>
    public static ConfigHelper? Read(string? text, string source)
    {
        if (text == null)
        {
            Log.Error($"Pocket-event file {source} could not be read; the stage plays without pocket events.");
            return null;
        }
        var problem = FindProblem(text);
        if (problem != null)
        {
            Log.Error($"Pocket-event file {source}: {problem}; the stage plays without pocket events.");
            return null;
        }
        return new ConfigHelper(text, false, RootName, NodeName, KeyName);
    }

    /// <summary>What is wrong with a document's text, or null when the game can play it.</summary>
    public static string? FindProblem(string text)
    {
        JObject doc;
        try
        {
            doc = JObject.Parse(text);
        }
        catch (JsonException e)
        {
            return "not a JSON object (" + e.Message + ")";
        }
        if (doc[RootName] is not JObject root) return $"no \"{RootName}\" object";
        if (root[NodeName] is not JArray rows) return $"no \"{RootName}/{NodeName}\" array of rows";
        for (int r = 0; r < rows.Count; r++)
        {
            if (rows[r] is not JObject row) return $"row {r} is not an object";
            var values = new int[Cells.Length];
            for (int c = 0; c < Cells.Length; c++)
            {
                var cell = row[Cells[c]];
                string? t = cell is JValue { Value: not null } v ? Convert.ToString(v.Value, CultureInfo.InvariantCulture) : null;
                if (cell is JValue { Type: JTokenType.Float }) t = null;
                if (t == null || !int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[c]))
                    return $"row {r}, cell \"{Cells[c]}\" is {(cell == null ? "missing" : cell.ToString(Formatting.None))}, not a decimal integer";
            }
            if (values[1] < 0 || values[1] > 5) return $"row {r}, cell \"site\" is {values[1]}, not a pocket 0 to 5";
            if (Array.IndexOf(BagEventFactory.UnplaceableIDs, values[2]) >= 0)
                return $"row {r}, cell \"item\" is {values[2]}, an event that cannot be placed";
        }
        return null;
    }

    /// <summary>A cell of a checked document's row by position (int.MinValue without the row).</summary>
    public static int Cell(ConfigHelper cfg, int row, string cell) => cfg.GetIntValue(row, cell);
}
