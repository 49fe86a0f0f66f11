using Baize.Game.Progression;

namespace Baize.Game.Data;

// The forms of the queries that read the loaded player's progress (UserDataMgr.PlayerData). They need
// UserDataMgr.Load to have run.

public sealed partial class City
{
    /// <summary>How many of the city's stages the player holds a cup for.</summary>
    public int GetCupCount() => GetCupCount(UserDataMgr.PlayerData.CupSet);

    /// <summary>The player holds the cup of every stage of the city.</summary>
    public bool IsAllCombo() => IsAllCombo(UserDataMgr.PlayerData.CupSet);
}

public sealed partial class LocalData_User
{
    /// <summary>Default_HP plus the player's life level.</summary>
    public static int Limit_MaxHP => GetLimit_MaxHP(UserDataMgr.PlayerData.Lv_Hp);

    /// <summary>The player's undo level plus 1.</summary>
    public static int Limit_RegretBall => GetLimit_RegretBall(UserDataMgr.PlayerData.Lv_RegretBall);

    /// <summary>The player's free-ball level plus 1.</summary>
    public static int Limit_FreeBall => GetLimit_FreeBall(UserDataMgr.PlayerData.Lv_FreeBall);
}

public sealed partial class LocalData_Cue
{
    /// <summary>The object-ball line length at the player's telescope level: level × 0.2 + 3.5.</summary>
    public float TargetBallInitLength => GetTargetBallInitLength(UserDataMgr.PlayerData.Lv_Telescope);

    /// <summary><see cref="TargetBallInitLength"/> plus <see cref="TargetBallExtraLength"/>.</summary>
    public float TargetBallLineLength => GetTargetBallLineLength(UserDataMgr.PlayerData.Lv_Telescope);
}

public sealed partial class LocalData_Map
{
    /// <summary>Whether the map shows the country on page cityIndex for the player's progress.</summary>
    public bool CheckCountryIsShow(int countryID, int cityIndex) =>
        CheckCountryIsShow(countryID, cityIndex, UserDataMgr.PlayerData.NormalStageProgress);
}
