using Baize.Engine.Storage;

namespace Baize.Game.Data;

/// <summary>
/// Stores an edited stage in the player's custom list of its stage type. The custom file always holds the
/// whole merged list, built-in stages included.
/// </summary>
public sealed class StageSaver
{
    public StageType stageType { get; private set; }

    public StageSaver(StageType stageType) { this.stageType = stageType; }

    /// <summary>"Stages.json" for Normal, "SpecialStages.json" for Special, empty otherwise.</summary>
    public string GetFilePath() => StageLoader.GetDataFilePath(stageType);

    /// <summary>
    /// Loads the merged list (DEVELOPMENT), replaces the balls, start pocket and obstacles of the stage with
    /// the same id or appends the stage, and writes the whole list to the custom file. A custom file that
    /// cannot be read is first kept beside it under a new name, so the save never destroys it.
    /// </summary>
    public void SaveStage(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var fileName = GetFilePath();
        if (string.IsNullOrEmpty(fileName))
            throw new ArgumentException($"Stages of type {stageType} have no custom stage file.", nameof(stage));

        var loader = new StageLoader(stageType, LoadMode.DEVELOPMENT);
        if (loader.dataFileError != null) KeepUnreadableFile(IOUtil.GetFullPath(fileName));

        // Without a readable built-in list the merged list is empty; start from the custom stages then, so
        // that saving one stage does not drop the others.
        var list = loader.stageList ?? loader.dataStages ?? new List<Stage>();
        var existing = StageLoader.GetStage(list, stage.StageID);
        if (existing != null) StageLoader.ReplaceContent(existing, stage);
        else list.Add(stage);

        IOUtil.SaveToJsonFile(list, fileName);
    }

    private static void KeepUnreadableFile(string full)
    {
        var stamp = Tools.GetNowTime().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var kept = $"{full}.{stamp}.unreadable";
        for (int n = 2; File.Exists(kept); n++) kept = $"{full}.{stamp}-{n}.unreadable";
        File.Copy(full, kept);
        Log.Warning($"The unreadable custom stage file {full} was kept as {kept} before saving.");
    }
}
