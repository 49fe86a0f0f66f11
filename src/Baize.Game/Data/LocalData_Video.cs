using Baize.Engine;
using Baize.Engine.Storage;

namespace Baize.Game.Data;

/// <summary>
/// Built-in recorded solutions, read on demand per stage ("Json/VideoConfig/Normal/Video_12"). A file is
/// read once per version of it (its length and time of writing) in a game; every caller gets copies.
/// </summary>
public sealed class LocalData_Video : LocalDataBase
{
    public const string Folder = "Json/VideoConfig/";

    /// <summary>The current game's table (made with its defaults on first use).</summary>
    public static LocalData_Video Instance => EngineContext.Current.State<LocalData_Video>();

    /// <summary>The resource path of a stage's solutions; empty for a stage type without solutions.</summary>
    public static string GetVideoPath(StageType stageType, int stageID) => stageType switch
    {
        StageType.Normal or StageType.Special => Folder + stageType + "/Video_" + stageID.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => string.Empty,
    };

    /// <summary>
    /// The built-in solutions of a stage, or an empty list when none ship; a file that cannot be read is
    /// logged and gives an empty list, and a solution with a shot that cannot be struck
    /// (<see cref="ShotCheck"/>) is left out with a log line.
    /// </summary>
    public List<VideoData> GetVideoDataList(StageType stageType, int stageID)
    {
        var resource = GetVideoPath(stageType, stageID);
        if (resource.Length == 0 || !TextResources.Exists(resource)) return new List<VideoData>();
        var file = TextResources.FileOf(resource);
        var stamp = StageLoader.FileStamp(file);
        if (file != null && stamp != null && _read.TryGet(file, stamp, out var known)) return known.ConvertAll(v => v.Copy());
        var read = Read(stageID, resource, file);
        if (file != null && stamp != null) _read.Keep(file, stamp, read.ConvertAll(v => v.Copy()));
        return read;
    }

    // The solutions read, by file: its stamp and the usable solutions.
    private readonly FileReads<string, List<VideoData>> _read = new();

    private static List<VideoData> Read(int stageID, string resource, string? file)
    {
        var list = Tools.ReadJson<List<VideoData?>>(TextResources.Load(resource), $"Recorded solutions \"{resource}\" ({file})");
        var result = new List<VideoData>();
        if (list == null) return result;
        for (int i = 0; i < list.Count; i++)
        {
            var video = list[i];
            if (video == null) continue;
            var problem = ShotCheck.FindProblem(video);
            if (problem == null) result.Add(video);
            else Log.Warning($"Recorded solution {i + 1} of stage {stageID} (\"{resource}\", {file}) was refused: {problem}.");
        }
        return result;
    }
}
