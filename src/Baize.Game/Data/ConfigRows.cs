using System.Globalization;
using Newtonsoft.Json;

namespace Baize.Game.Data;

// Rows of the configuration tables (Json/L_*). Keys in the files are the field names.

public sealed class Table
{
    public int TableID;
    /// <summary>Cups needed to unlock the table.</summary>
    public int UnlockCup;
    public int Price;
}

public sealed class Cue
{
    public int CueID;
    /// <summary>Cups needed to unlock the cue.</summary>
    public int UnlockCup;
}

public sealed class City
{
    public int ID;
    public string Name = string.Empty;
    /// <summary>Stage ids in play order.</summary>
    public List<int> StageList = new();

    /// <summary>The first stage id; the list must not be empty.</summary>
    public int GetMinStageID() => StageList[0];

    /// <summary>The last stage id; the list must not be empty.</summary>
    public int GetMaxStageID() => StageList[^1];

    /// <summary>How many of the city's stages are in the given set of stages that have a cup.</summary>
    public int GetCupCount(IReadOnlyCollection<int> cupSet)
    {
        int count = 0;
        foreach (var id in StageList)
            if (cupSet.Contains(id)) count++;
        return count;
    }

    /// <summary>Every stage of the city has its cup.</summary>
    public bool IsAllCombo(IReadOnlyCollection<int> cupSet) => GetCupCount(cupSet) >= StageList.Count;
}

public sealed class Country
{
    public int ID;
    public string Name = string.Empty;
    public List<City> CityList = new();
}

/// <summary>
/// Combo rewards of a stage. <see cref="Reward"/> is a list of "combo=key=value" pieces joined by ",";
/// <see cref="Init"/> turns it into the lookup behind <see cref="GetReward"/>.
/// </summary>
public sealed class ComboReward
{
    public int StageID;
    public string Reward = string.Empty;

    [JsonIgnore] private Dictionary<int, KeyValue>? _rewards;

    /// <summary>Builds the lookup. Throws <see cref="InvalidDataException"/> on a malformed piece or a repeated combo count.</summary>
    public void Init()
    {
        var rewards = new Dictionary<int, KeyValue>();
        foreach (var piece in (Reward ?? string.Empty).Split(','))
        {
            var parts = piece.Split('=');
            if (parts.Length < 3)
                throw new InvalidDataException($"Combo reward of stage {StageID}: \"{piece}\" needs combo=key=value.");
            var numbers = new int[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i]))
                    throw new InvalidDataException($"Combo reward of stage {StageID}: \"{parts[i]}\" in \"{piece}\" is not an integer.");
            }
            if (!rewards.TryAdd(numbers[0], new KeyValue(numbers[1], numbers[2])))
                throw new InvalidDataException($"Combo reward of stage {StageID}: combo {numbers[0]} is given twice.");
        }
        _rewards = rewards;
    }

    /// <summary>The reward for that combo count, or null (also before <see cref="Init"/>).</summary>
    public KeyValue? GetReward(int combo) =>
        _rewards != null && _rewards.TryGetValue(combo, out var kv) ? kv : null;
}

/// <summary>The ball (by <see cref="Ball.ID"/>) at which the cue points when the stage starts.</summary>
public sealed class AimBallConfig
{
    public int StageID;
    public int TargetBallID;
}

/// <summary>Which special stage a normal stage opens, and the gold it pays.</summary>
public sealed class SpecialStageOpenConfig
{
    public int StageID;
    public int OpenSpecialStageID;
    public int GoldReward;
}
