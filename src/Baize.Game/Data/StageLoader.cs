using Baize.Engine;
using Baize.Engine.Storage;

namespace Baize.Game.Data;

/// <summary>
/// Reads the built-in stage list of a stage type and the player's custom list from the data directory, and
/// merges them. In DEVELOPMENT mode a custom stage replaces the balls, obstacles and start pocket of the
/// built-in stage with its id; in RELEASE mode it may only add new ids.
/// </summary>
public sealed class StageLoader
{
    public const string JsonFolder = "Json/StageConfig/";

    public LoadMode mode { get; private set; }
    /// <summary>The built-in list as read (null when it could not be read).</summary>
    public List<Stage>? jsonStages { get; private set; }
    /// <summary>The custom list as read (null when there is none or it could not be read).</summary>
    public List<Stage>? dataStages { get; private set; }
    /// <summary>The merged list (null without a built-in list).</summary>
    public List<Stage>? stageList { get; private set; }

    /// <summary>
    /// Why the custom file could not be used, or null. An unreadable custom file is left untouched and the
    /// built-in list is used alone.
    /// </summary>
    public string? dataFileError { get; private set; }

    /// <summary>Loads nothing.</summary>
    public StageLoader() { }

    /// <summary>Stores the mode and loads the lists of stageType at once.</summary>
    public StageLoader(StageType stageType, LoadMode mode)
    {
        this.mode = mode;
        LoadStages(stageType);
    }

    /// <summary>Reads both lists, merges them, stores and returns the merged list.</summary>
    public List<Stage>? LoadStages(StageType stageType)
    {
        jsonStages = LoadStagesFromJson(stageType);
        dataStages = LoadStagesFromData(stageType);
        stageList = MergeStages(jsonStages, dataStages);
        return stageList;
    }

    /// <summary>The built-in list, or null (logged) when it is missing or cannot be read.</summary>
    public List<Stage>? LoadStagesFromJson(StageType stageType)
    {
        var resource = GetJsonFilePath(stageType);
        var file = TextResources.FileOf(resource) ?? resource;
        if (File.Exists(file) && StageCheck.FileTooLarge(file) is { } tooLarge)
        {
            Log.Error($"Built-in stage list \"{resource}\" ({file}) cannot be used: {tooLarge}.");
            return null;
        }
        // The shipped list is read once per version of its file in a game (580 stages take tens of
        // milliseconds to read): every caller gets copies of its own, which it may change as it likes.
        var key = BuiltInKey(file, stageType);
        var read = EngineContext.CurrentOrNull?.State<BuiltInLists>().Lists;
        if (key != null && read != null && read.TryGet(key.Value.path, key.Value.stamp, out var known))
            return known.ConvertAll(st => st.Copy());
        var text = TextResources.Load(resource);
        if (text == null)
        {
            Log.Error($"Built-in stage list \"{resource}\" is missing ({file}).");
            return null;
        }
        var list = Tools.ReadJson<List<Stage?>>(text, $"Built-in stage list \"{resource}\" ({file})");
        if (list == null)
        {
            Log.Error($"Built-in stage list \"{resource}\" ({file}) holds no stage list.");
            return null;
        }
        var usable = StageCheck.Usable(list, stageType, file, resource);
        if (key != null && read != null) read.Keep(key.Value.path, key.Value.stamp, usable.ConvertAll(st => st.Copy()));
        return usable;
    }

    /// <summary>
    /// The merged list of a stage type as the current game last read it, one list shared by every
    /// caller and read again only when the shipped file or the player's custom file has changed (its
    /// length or time of writing, or it came or went). Nobody may change it: a caller that changes a
    /// stage takes a <see cref="Stage.Copy"/> of it. Outside a game the lists are read afresh.
    /// </summary>
    public static List<Stage>? Shared(StageType stageType, LoadMode mode)
    {
        var lists = EngineContext.CurrentOrNull?.State<SharedLists>();
        if (lists == null) return new StageLoader(stageType, mode).stageList;
        var resource = GetJsonFilePath(stageType);
        var shipped = FileStamp(TextResources.FileOf(resource) ?? resource);
        var custom = FileStamp(DataFileOf(stageType));
        if (shipped == null || custom == null) return new StageLoader(stageType, mode).stageList;
        var stamp = shipped + "/" + custom;
        return lists.Lists.GetOrRead((stageType, mode), stamp, () => new StageLoader(stageType, mode).stageList);
    }

    private sealed class SharedLists
    {
        public readonly FileReads<(StageType, LoadMode), List<Stage>?> Lists = new();
    }

    private static string? DataFileOf(StageType stageType)
    {
        var fileName = GetDataFilePath(stageType);
        return string.IsNullOrEmpty(fileName) ? null : DataDirectory.Resolve(fileName);
    }

    // A file's length and time of writing, "-" when it does not exist, null when it cannot be looked at.
    internal static string? FileStamp(string? file)
    {
        if (file == null) return "-";
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return "-";
            return info.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + "|" +
                info.LastWriteTimeUtc.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The shipped lists a game has read, by file and stage type: the file's length and time of writing, and its usable stages.</summary>
    private sealed class BuiltInLists
    {
        public readonly FileReads<string, List<Stage>> Lists = new();
    }

    private static (string path, string stamp)? BuiltInKey(string file, StageType stageType)
    {
        var stamp = FileStamp(file);
        if (stamp is null or "-") return null;
        return (Path.GetFullPath(file) + "|" + (int)stageType, stamp);
    }

    /// <summary>
    /// The custom list, or null when the file does not exist or cannot be read. An unreadable file is logged,
    /// recorded in <see cref="dataFileError"/> and left as it is.
    /// </summary>
    public List<Stage>? LoadStagesFromData(StageType stageType)
    {
        dataFileError = null;
        var fileName = GetDataFilePath(stageType);
        var full = string.IsNullOrEmpty(fileName) ? null : DataDirectory.Resolve(fileName);
        if (full == null || !File.Exists(full))
        {
            Log.Info("不存在自定义关卡文件 " + fileName);
            return null;
        }
        var list = ReadStageList(full, out var why);
        if (list == null) return Unreadable(full, why!);
        return StageCheck.Usable(list, stageType, full, fileName);
    }

    /// <summary>
    /// The entries of a stage list file, or null with why it cannot be used: it cannot be read, is larger
    /// than <see cref="StageCheck.MaxFileBytes"/> (checked before reading, and the read stops past the
    /// bound for a file that does not tell its size, such as a device) or holds no list. The file is
    /// only read.
    /// </summary>
    public static List<Stage?>? ReadStageList(string path, out string? why)
    {
        why = StageCheck.FileTooLarge(path);
        if (why != null) return null;
        var text = BoundedFile.ReadText(path, StageCheck.MaxFileBytes, out why);
        if (text == null) return null;
        var list = Tools.ReadJson<List<Stage?>>(text, $"Stage list {path}");
        if (list == null) why = "it holds no stage list";
        return list;
    }

    /// <summary>
    /// The usable stages of a stage list file given to a tool, passed through <see cref="StageCheck"/> (each
    /// refused stage logged), or null with why the file cannot be used.
    /// </summary>
    public static List<Stage>? ReadStageFile(string path, StageType stageType, out string? problem)
    {
        var list = ReadStageList(path, out var why);
        problem = list == null ? $"The stage file {path} cannot be used: {why}." : null;
        return list == null ? null : StageCheck.Usable(list, stageType, path, path);
    }

    private List<Stage>? Unreadable(string full, string why)
    {
        dataFileError = $"Custom stage file {full} cannot be used ({why}); the built-in stages are used and the file is left as it is.";
        Log.Error(dataFileError);
        return null;
    }

    /// <summary>
    /// The built-in stages in their order, then each custom stage: one whose id is already present replaces
    /// that stage's balls, start pocket and obstacles (DEVELOPMENT) or is skipped (RELEASE); a new id is
    /// appended. Without a built-in list the result is null.
    /// </summary>
    public List<Stage>? MergeStages(List<Stage>? jsonStages, List<Stage>? dataStages)
    {
        if (jsonStages == null) return null;
        var result = new List<Stage>(jsonStages);
        if (dataStages == null) return result;
        foreach (var custom in dataStages)
        {
            var existing = GetStage(result, custom.StageID);
            if (existing == null) result.Add(custom);
            else if (mode == LoadMode.DEVELOPMENT) ReplaceContent(existing, custom);
        }
        return result;
    }

    /// <summary>Copies the balls, start pocket and obstacles of from into into (id, type and position stay).</summary>
    internal static void ReplaceContent(Stage into, Stage from)
    {
        into.BallList = from.BallList;
        into.StartBagReward = from.StartBagReward;
        into.ObstacleList = from.ObstacleList;
    }

    /// <summary>"Json/StageConfig/Normal/Stages" and the like; empty for another stage type.</summary>
    public static string GetJsonFilePath(StageType stageType) => stageType switch
    {
        StageType.Normal or StageType.Special => JsonFolder + stageType + "/Stages",
        _ => string.Empty,
    };

    /// <summary>The custom file's name in the data directory; empty for another stage type.</summary>
    public static string GetDataFilePath(StageType stageType) => stageType switch
    {
        StageType.Normal => "Stages.json",
        StageType.Special => "SpecialStages.json",
        _ => string.Empty,
    };

    /// <summary>The first stage of the merged list with that id, or null.</summary>
    public Stage? GetStage(int stageID) => stageList == null ? null : GetStage(stageList, stageID);

    public static bool HasStage(List<Stage>? list, int stageID) => GetStage(list, stageID) != null;

    public static Stage? GetStage(List<Stage>? list, int stageID)
    {
        if (list == null) return null;
        foreach (var stage in list)
            if (stage.StageID == stageID) return stage;
        return null;
    }

    public int GetStagesCountFromJsonPath() => jsonStages?.Count ?? 0;
    public int GetStagesCountFromDataPath() => dataStages?.Count ?? 0;
    public int GetStagesTotalCount() => stageList?.Count ?? 0;
}
