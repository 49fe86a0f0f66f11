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
        return WithoutEmptyEntries(list, file);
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
        string text;
        try
        {
            text = File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(full, e.Message);
        }
        var list = Tools.ReadJson<List<Stage?>>(text, $"Custom stage file {full}");
        if (list == null) return Unreadable(full, "it holds no stage list");
        return WithoutEmptyEntries(list, full);
    }

    private List<Stage>? Unreadable(string full, string why)
    {
        dataFileError = $"Custom stage file {full} cannot be used ({why}); the built-in stages are used and the file is left as it is.";
        Log.Error(dataFileError);
        return null;
    }

    /// <summary>The usable stages of a list: empty entries and stages that cannot be placed are skipped (logged).</summary>
    private static List<Stage> WithoutEmptyEntries(List<Stage?> list, string file)
    {
        var result = new List<Stage>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var stage = list[i];
            var problem = stage == null ? "the entry is empty" : FindProblem(stage);
            if (problem == null) result.Add(stage!);
            else Log.Warning($"{file}: stage entry {i}{(stage == null ? "" : $" (stage {stage.StageID})")} was skipped: {problem}.");
        }
        return result;
    }

    /// <summary>What keeps a stage from being placed on the table, or null.</summary>
    private static string? FindProblem(Stage stage)
    {
        if (stage.BallList == null) return "it has no ball list";
        for (int i = 0; i < stage.BallList.Count; i++)
        {
            var ball = stage.BallList[i];
            if (ball == null) return $"ball entry {i} is empty";
            if (ball.Point == null || ball.Rotate == null) return $"ball {ball.ID} has no Point or Rotate";
        }
        if (stage.ObstacleList == null) return null;
        for (int i = 0; i < stage.ObstacleList.Count; i++)
        {
            var obstacle = stage.ObstacleList[i];
            if (obstacle == null) return $"obstacle entry {i} is empty";
            if (obstacle.Rotate == null || obstacle.Scale == null) return $"obstacle {obstacle.ID} has no Rotate or Scale";
        }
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
