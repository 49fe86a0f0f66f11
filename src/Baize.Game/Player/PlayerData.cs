using Baize.Game.Data;

namespace Baize.Game.Player;

/// <summary>
/// The player's progress. Saved as JSON under "PlayerData_1.0" with one member per field in this order;
/// only <see cref="UserDataMgr"/> changes it. Every list keeps insertion order and holds no duplicates.
/// A new instance has everything at zero, false, unset or empty; the new-player values are applied by
/// <see cref="UserDataMgr.Load"/>.
/// </summary>
public sealed class PlayerData
{
    /// <summary>Local time of creation in ticks; the identity of the save.</summary>
    public long PlayerID;
    /// <summary>True once the starting cue, table and field were chosen.</summary>
    public bool Init;
    /// <summary>Lives left in the current stage.</summary>
    public int HP;
    /// <summary>Id of the highest normal stage won; only rises.</summary>
    public int NormalStageProgress;
    public long Diamonds;
    public long Gold;
    /// <summary>When lives were last regenerated.</summary>
    public DateTime LastReplyHPTime;
    /// <summary>Stage ids whose cup has been won.</summary>
    public List<int> CupSet = new();
    /// <summary>The country the map shows; recomputed at every load.</summary>
    public int NowCountryID;
    public List<int> CityUnLockIDSet = new();
    /// <summary>Special stages whose invitation was already offered.</summary>
    public List<int> IntoSpecialStageSet = new();
    public List<int> GetFreeBallStage = new();
    public int NowCueID;
    public List<int> HaveCueSet = new();
    public int NowTableID;
    public List<int> HaveTableSet = new();
    public List<int> BuyTableSet = new();
    public int NowFieldID;
    public List<int> HaveFieldSet = new();
    public int NowTrailingID;
    public List<int> HaveTrailingSet = new();
    /// <summary>Undo items.</summary>
    public int RegretBall;
    public int Telescope;
    public int MainBallTelescope;
    public int FreeBall;
    public int Lv_Telescope;
    public int Lv_MainBallTelescope;
    public int Lv_Hp;
    public int Lv_RegretBall;
    public int Lv_FreeBall;
    /// <summary>Cues whose unlock notice was shown.</summary>
    public List<int> CueUnlockPromptSet = new();
    /// <summary>Tables whose unlock notice was shown.</summary>
    public List<int> TableUnlockPrompptSet = new();
    /// <summary>A newly unlocked cue has not been looked at yet.</summary>
    public bool ShowNewCuePrompt;
    /// <summary>A newly unlocked table has not been looked at yet.</summary>
    public bool ShowNewTablePrompt;
    /// <summary>Tutorial steps completed.</summary>
    public List<GuideStep> GuideStepSet = new();
    /// <summary>Features whose controls have been revealed.</summary>
    public List<UIType> OpenUISet = new();

    /// <summary>
    /// A saved "null" list member reads as a null list; it is taken as empty so that nothing later trips
    /// over it.
    /// </summary>
    internal void ReplaceNullLists()
    {
        CupSet ??= new();
        CityUnLockIDSet ??= new();
        IntoSpecialStageSet ??= new();
        GetFreeBallStage ??= new();
        HaveCueSet ??= new();
        HaveTableSet ??= new();
        BuyTableSet ??= new();
        HaveFieldSet ??= new();
        HaveTrailingSet ??= new();
        CueUnlockPromptSet ??= new();
        TableUnlockPrompptSet ??= new();
        GuideStepSet ??= new();
        OpenUISet ??= new();
    }
}

/// <summary>The player's settings, saved as JSON under "UserData_1.0".</summary>
public sealed class UserData
{
    /// <summary>Local time when the record was first made.</summary>
    public DateTime CreateTime;
    /// <summary>Music volume, 0..1.</summary>
    public float VolumeBGM = 1f;
    /// <summary>Sound-effect volume, 0..1.</summary>
    public float VolumeSE = 1f;
}
