using Baize.Engine;
namespace Baize.Game.Data;

/// <summary>Stage rules: the number of normal stages, combo rewards, the first aim, special-stage openings, lives and map pages.</summary>
public sealed class LocalData_Stage : LocalDataBase
{
    public const string ComboRewardPath = "Json/L_ComboReward";
    public const string AimBallConfigPath = "Json/L_AimBallConfig";
    public const string SpecialStageOpenConfigPath = "Json/L_SpecialStageOpenConfig";

    public const int NoviceStage = 20;
    public const int CupAnimationCount = 5;
    public const int AimAuxiliaryStageID = 999;
    public const int AllComboRewardGold = 1000;

    /// <summary>The current game's table (made with its defaults on first use).</summary>
    public static LocalData_Stage Instance => EngineContext.Current.State<LocalData_Stage>();

    /// <summary>The number of normal stages (built-in and custom, merged).</summary>
    public int NormalMaxStage { get; private set; }
    public Dictionary<int, ComboReward> comboRewardDict { get; private set; } = new();
    public Dictionary<int, AimBallConfig> aimBallConfigDict { get; private set; } = new();
    /// <summary>Normal stage id to the special stage it opens.</summary>
    public Dictionary<int, SpecialStageOpenConfig> specialStageOpenConfigDict { get; private set; } = new();
    /// <summary>Special stage id to the first row that opens it.</summary>
    public Dictionary<int, SpecialStageOpenConfig> specialStageConfigDict { get; private set; } = new();

    /// <summary>
    /// Fills the table. A repeated stage id within a file, or a malformed combo reward, is a data error
    /// (<see cref="InvalidDataException"/>); a file that cannot be read is logged and gives no rows.
    /// </summary>
    public override void Init()
    {
        NormalMaxStage = StageLoader.Shared(StageType.Normal, LoadMode.DEVELOPMENT)?.Count ?? 0;

        var combos = new Dictionary<int, ComboReward>();
        foreach (var row in ReadTable<ComboReward>(ComboRewardPath))
        {
            try { row.Init(); }
            catch (InvalidDataException e) { throw DataError(ComboRewardPath, e.Message); }
            if (!combos.TryAdd(row.StageID, row)) throw DataError(ComboRewardPath, $"stage {row.StageID} is given twice.");
        }

        var aims = new Dictionary<int, AimBallConfig>();
        foreach (var row in ReadTable<AimBallConfig>(AimBallConfigPath))
            if (!aims.TryAdd(row.StageID, row)) throw DataError(AimBallConfigPath, $"stage {row.StageID} is given twice.");

        var opens = new Dictionary<int, SpecialStageOpenConfig>();
        var specials = new Dictionary<int, SpecialStageOpenConfig>();
        foreach (var row in ReadTable<SpecialStageOpenConfig>(SpecialStageOpenConfigPath))
        {
            if (!opens.TryAdd(row.StageID, row)) throw DataError(SpecialStageOpenConfigPath, $"stage {row.StageID} is given twice.");
            specials.TryAdd(row.OpenSpecialStageID, row);
        }

        comboRewardDict = combos;
        aimBallConfigDict = aims;
        specialStageOpenConfigDict = opens;
        specialStageConfigDict = specials;
    }

    public ComboReward? GetComboReward(int stageID) => comboRewardDict.GetValueOrDefault(stageID);
    public AimBallConfig? GetAimBallConfig(int stageID) => aimBallConfigDict.GetValueOrDefault(stageID);
    public SpecialStageOpenConfig? GetSpecialStageOpenConfig(int stageID) => specialStageOpenConfigDict.GetValueOrDefault(stageID);
    public SpecialStageOpenConfig? GetSpecialStageConfig(int specialStageID) => specialStageConfigDict.GetValueOrDefault(specialStageID);

    /// <summary>The last stage id of map page lv: 72, 200, 330, 460; 9999 for any other page.</summary>
    public static int GetLvEndStage(int lv) => lv switch
    {
        0 => 72,
        1 => 200,
        2 => 330,
        3 => 460,
        _ => 9999,
    };

    /// <summary>The map page of a stage: 0 up to 72, 1 up to 200, 2 up to 330, 3 up to 460, 4 beyond.</summary>
    public static int GetMapIndex(int stageId)
    {
        if (stageId <= 72) return 0;
        if (stageId <= 200) return 1;
        if (stageId <= 330) return 2;
        if (stageId <= 460) return 3;
        return 4;
    }

    private static readonly int[] FirstStagesHP = { 7, 5, 5, 4, 2, 6, 4, 4, 3, 1 };

    /// <summary>The lives a stage starts with: 0 for special stages; normal stages 1 to 10 by table, others 1.</summary>
    public static int GetStageHP(StageType stageType, int stageID)
    {
        if (stageType == StageType.Special) return 0;
        return stageID >= 1 && stageID <= FirstStagesHP.Length ? FirstStagesHP[stageID - 1] : 1;
    }
}
