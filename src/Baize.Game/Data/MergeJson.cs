using Baize.Engine.Storage;

namespace Baize.Game.Data;

/// <summary>
/// Development tool: builds a new stage list from up to three existing lists (resource paths), taking the
/// stages named by <see cref="list"/> in order, renumbering them from 1 and writing "mergeStages.json" to
/// the data directory.
/// </summary>
public sealed class MergeJson
{
    public const string OutputFileName = "mergeStages.json";

    public enum FileSelect
    {
        FILE1 = 0,
        FILE2 = 1,
        FILE3 = 2,
    }

    /// <summary>One stage to take: from which file, and its id there.</summary>
    public sealed class JsonInfo
    {
        public FileSelect type { get; private set; }
        public int stageID { get; private set; }

        public JsonInfo() { }
        public JsonInfo(FileSelect type, int stageID) { this.type = type; this.stageID = stageID; }
    }

    /// <summary>Resource path of the first list (required).</summary>
    public string file1Path = string.Empty;
    /// <summary>Resource paths of the second and third lists; empty for none.</summary>
    public string file2Path = string.Empty;
    public string file3Path = string.Empty;
    public string expandFile = string.Empty;
    public List<JsonInfo> list { get; private set; } = new();

    /// <summary>Builds the merged list, writes it and returns it.</summary>
    public List<Stage> Run()
    {
        if (string.IsNullOrEmpty(file1Path)) throw new InvalidOperationException("MergeJson needs file1Path.");
        var file1 = Read(file1Path);
        var file2 = string.IsNullOrEmpty(file2Path) ? null : Read(file2Path);
        var file3 = string.IsNullOrEmpty(file3Path) ? null : Read(file3Path);

        var output = new List<Stage>();
        foreach (var row in list)
        {
            var source = row.type switch { FileSelect.FILE1 => file1, FileSelect.FILE2 => file2, FileSelect.FILE3 => file3, _ => null };
            if (source == null) continue;
            var stage = StageLoader.GetStage(source, row.stageID);
            if (stage == null)
            {
                Log.Warning(row.type switch
                {
                    FileSelect.FILE1 => "stage1 = null " + row.stageID,
                    FileSelect.FILE2 => "stage2 = null",
                    _ => "stage3 = null",
                });
                continue;
            }
            output.Add(Tools.Clone(stage));
        }

        if (!string.IsNullOrEmpty(expandFile))
        {
            Read(expandFile);
            Log.Warning("不应该运行到");
        }

        for (int i = 0; i < output.Count; i++) output[i].StageID = i + 1;
        IOUtil.SaveToJsonFile(output, OutputFileName);
        return output;
    }

    private static List<Stage>? Read(string resourcePath)
    {
        var text = TextResources.Load(resourcePath);
        if (text == null)
        {
            var file = TextResources.FileOf(resourcePath);
            Log.Error(file == null
                ? $"Stage list \"{resourcePath}\" is not a resource path inside {TextResources.Root}."
                : $"Stage list \"{resourcePath}\" is missing ({file}).");
            return null;
        }
        var stages = Tools.ReadJson<List<Stage>>(text, $"Stage list \"{resourcePath}\" ({TextResources.FileOf(resourcePath)})");
        stages?.RemoveAll(s => s == null);
        return stages;
    }
}
