using Baize.Game.Data;

namespace Baize.Game.Player;

/// <summary>
/// The forms of the tables' queries that read the loaded player's progress (<see cref="UserDataMgr.PlayerData"/>),
/// as members of the tables they belong to. They live here, beside the player's data, so the tables
/// themselves know nothing of the player; they need <see cref="UserDataMgr.Load"/> to have run.
/// </summary>
public static class PlayerProgressQueries
{
    extension(City city)
    {
        /// <summary>How many of the city's stages the player holds a cup for.</summary>
        public int GetCupCount() => city.GetCupCount(UserDataMgr.PlayerData.CupSet);

        /// <summary>The player holds the cup of every stage of the city.</summary>
        public bool IsAllCombo() => city.IsAllCombo(UserDataMgr.PlayerData.CupSet);
    }

    extension(LocalData_User)
    {
        /// <summary>Default_HP plus the player's life level.</summary>
        public static int Limit_MaxHP => LocalData_User.GetLimit_MaxHP(UserDataMgr.PlayerData.Lv_Hp);

        /// <summary>The player's undo level plus 1.</summary>
        public static int Limit_RegretBall => LocalData_User.GetLimit_RegretBall(UserDataMgr.PlayerData.Lv_RegretBall);

        /// <summary>The player's free-ball level plus 1.</summary>
        public static int Limit_FreeBall => LocalData_User.GetLimit_FreeBall(UserDataMgr.PlayerData.Lv_FreeBall);
    }

    extension(LocalData_Cue cues)
    {
        /// <summary>The object-ball line length at the player's telescope level: level × 0.2 + 3.5.</summary>
        public float TargetBallInitLength => LocalData_Cue.GetTargetBallInitLength(UserDataMgr.PlayerData.Lv_Telescope);

        /// <summary><c>TargetBallInitLength</c> plus <see cref="LocalData_Cue.TargetBallExtraLength"/>.</summary>
        public float TargetBallLineLength => cues.GetTargetBallLineLength(UserDataMgr.PlayerData.Lv_Telescope);
    }

    extension(LocalData_Map map)
    {
        /// <summary>Whether the map shows the country on page cityIndex for the player's progress.</summary>
        public bool CheckCountryIsShow(int countryID, int cityIndex) =>
            map.CheckCountryIsShow(countryID, cityIndex, UserDataMgr.PlayerData.NormalStageProgress);
    }
}
