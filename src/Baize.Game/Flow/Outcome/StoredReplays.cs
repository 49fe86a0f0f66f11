using System.Globalization;
using Baize.Engine.Storage;
using Baize.Game.Data;

namespace Baize.Game.Flow.Outcome;

/// <summary>
/// The replays kept from won stages: under "Stage_" + the stage id, the JSON list of its
/// <see cref="VideoData"/>, in the settings store. A list that cannot be read counts as none (logged).
/// </summary>
public static class StoredReplays
{
    public const string KeyPrefix = "Stage_";

    public static string Key(int stageID) => KeyPrefix + stageID.ToString(CultureInfo.InvariantCulture);

    /// <summary>The replays stored for a stage; empty when there are none or the list cannot be read.</summary>
    public static List<VideoData> Read(IKeyValueStore store, int stageID) => Read(store, stageID, out _);

    private static List<VideoData> Read(IKeyValueStore store, int stageID, out string? unreadable)
    {
        unreadable = null;
        string key = Key(stageID);
        string? text;
        try
        {
            text = store.Get(key);
        }
        catch (KeyValueStoreValueException e)
        {
            // Not text at all: kept as its bytes in base 64 when the list is next written.
            Log.Error($"The stored replays \"{key}\" are not text; they count as none.");
            unreadable = "base64:" + Convert.ToBase64String(e.Raw);
            return new List<VideoData>();
        }
        if (text == null) return new List<VideoData>();
        var list = Tools.ReadJson<List<VideoData>>(text, "the stored replays \"" + key + "\"");
        if (list == null)
        {
            Log.Error($"The stored replays \"{key}\" are not a replay list; they count as none.");
            unreadable = text;
            return new List<VideoData>();
        }
        list.RemoveAll(v => v == null);
        // A replay with a shot that cannot be struck stays stored (nothing of the player's is dropped); its
        // playback refuses it.
        for (int i = 0; i < list.Count; i++)
            if (ShotCheck.FindProblem(list[i]) is { } problem)
                Log.Warning($"Stored replay {i + 1} of \"{key}\" cannot be played: {problem}.");
        return list;
    }

    /// <summary>
    /// Adds one replay to the stage's list and stores the list durably. A stored list that cannot be
    /// read is replaced by the new replay alone; its old text is kept under the key followed by
    /// ".unreadable" (and a number when that is taken) in the same transaction, so nothing is lost.
    /// </summary>
    public static void Append(IKeyValueStore store, VideoData video)
    {
        var list = Read(store, video.StageID, out var unreadable);
        string key = Key(video.StageID);
        list.Add(video);
        var writes = new List<KeyValuePair<string, string>>();
        if (unreadable != null)
        {
            var backup = key + UnreadableSuffix;
            for (var n = 2; store.Has(backup); n++) backup = key + UnreadableSuffix + "." + n.ToString(CultureInfo.InvariantCulture);
            writes.Add(new(backup, unreadable));
            Log.Warning($"The unreadable replays of \"{key}\" are kept under \"{backup}\".");
        }
        // The kept copy and the new list are written together.
        writes.Add(new(key, Tools.ToJson(list)));
        store.SetMany(writes);
        store.Flush();
    }

    public const string UnreadableSuffix = ".unreadable";

    /// <summary>The replay of an attempt: the stage and the input of every bout, in order.</summary>
    public static VideoData FromBouts(int stageID, IReadOnlyList<Bout> bouts)
    {
        var video = new VideoData { StageID = stageID };
        foreach (var b in bouts) video.BoutOperateList.Add(Tools.Clone(b.BoutOperate));
        return video;
    }
}
