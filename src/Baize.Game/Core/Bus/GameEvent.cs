namespace Baize.Game.Core;

/// <summary>
/// The ids of the game's bus events (<see cref="EventMgr"/>). Each line gives the argument the event carries;
/// "none" posts null.
/// </summary>
public enum GameEvent
{
    /// <summary>never posted</summary>
    None = 0,
    /// <summary>int: the stage id</summary>
    StageLoadComplete = 1,
    /// <summary>none</summary>
    ClearStage = 2,
    /// <summary>bool: true for the first round of a stage</summary>
    Start = 3,
    /// <summary>none</summary>
    Power = 4,
    /// <summary>none</summary>
    AllBallStop = 5,
    /// <summary>none</summary>
    PowerEnd = 6,
    /// <summary>RegretBallParameter</summary>
    RegretBall = 7,
    /// <summary>none</summary>
    RegretBallEnd = 8,
    /// <summary>none</summary>
    CreateBout = 9,
    /// <summary>float: the power slider's value</summary>
    DragPowSlot = 10,
    /// <summary>Vector3: the new shot direction</summary>
    SetPowerDire = 11,
    /// <summary>BallIntoBagParameter</summary>
    MainBallIntoBag = 12,
    /// <summary>BallIntoBagParameter</summary>
    TargetBallIntoBag = 13,
    /// <summary>none</summary>
    ObstacleBallIntoBag = 14,
    /// <summary>BallIntoBagParameter</summary>
    HollowBall = 15,
    /// <summary>BallIntoBagParameter</summary>
    BarbBall = 16,
    /// <summary>none</summary>
    TurnOverBall = 17,
    /// <summary>BallIntoBagParameter</summary>
    RelayBall = 18,
    /// <summary>BallIntoBagParameter</summary>
    ManyBall = 19,
    /// <summary>VideoPlayMode</summary>
    PlayVideo = 20,
    /// <summary>VideoPlayMode</summary>
    CloseVideo = 21,
    /// <summary>int: the combo count after this ball</summary>
    Combo = 22,
    /// <summary>none</summary>
    HitBallAnError = 23,
    /// <summary>float: the new object-ball line length</summary>
    ChangeLine = 24,
    /// <summary>the object-ball behaviour that was hit</summary>
    MainBallHitFirstBall = 25,
    /// <summary>int: the pocket event's id, -1 when none</summary>
    GetBagReward = 26,
    /// <summary>bool: every shot was a combo</summary>
    StageWin = 27,
    /// <summary>none</summary>
    SpecialStageWin = 28,
    /// <summary>none</summary>
    QuitSpecialStage = 29,
    /// <summary>none</summary>
    DragFreeBall = 30,
    /// <summary>none</summary>
    Switch2DCamera = 31,
    /// <summary>none</summary>
    Switch3DCamera = 32,
    /// <summary>int: the requested change</summary>
    PO_AddHP = 33,
    /// <summary>int: the new HP</summary>
    PO_SetHP = 34,
    /// <summary>int: the new progress</summary>
    PO_SetNormalStageProgress = 35,
    /// <summary>int: the amount added</summary>
    PO_AddRegretBall = 36,
    /// <summary>none</summary>
    PO_AddRegretBallFull = 37,
    /// <summary>none</summary>
    PO_AddRegretBallNotFull = 38,
    /// <summary>long: the amount added</summary>
    PO_AddDiamonds = 39,
    /// <summary>long: the amount added</summary>
    PO_AddGold = 40,
    /// <summary>int: the amount added</summary>
    PO_AddTelescope = 41,
    /// <summary>int: the amount added</summary>
    PO_AddMainBallTelescope = 42,
    /// <summary>int: the amount added</summary>
    PO_AddFreeBall = 43,
    /// <summary>none</summary>
    PO_AddFreeBallFull = 44,
    /// <summary>none</summary>
    PO_AddFreeBallNotFull = 45,
    /// <summary>none</summary>
    PO_UseFreeBall = 46,
    /// <summary>int: the new level</summary>
    PO_UpLv_Telescope = 47,
    /// <summary>int: the new level</summary>
    PO_UpLv_MainBallTelescope = 48,
    /// <summary>int: the new level</summary>
    PO_UpLv_HP = 49,
    /// <summary>int: the new level</summary>
    PO_UpLv_RegretBall = 50,
    /// <summary>int: the new level</summary>
    PO_UpLv_FreeBall = 51,
    /// <summary>int: the cue id</summary>
    PO_AddCue = 52,
    /// <summary>int: the cue id</summary>
    PO_SetCue = 53,
    /// <summary>int: the table id</summary>
    PO_AddTable = 54,
    /// <summary>int: the table id</summary>
    PO_SetTable = 55,
    /// <summary>int: the table id</summary>
    PO_BuyTable = 56,
    /// <summary>int: the field id</summary>
    PO_AddField = 57,
    /// <summary>int: the field id</summary>
    PO_SetField = 58,
    /// <summary>int: the trail id</summary>
    PO_AddTrailing = 59,
    /// <summary>int: the trail id</summary>
    PO_SetTrailing = 60,
    /// <summary>UIType: the feature opened</summary>
    PO_AddOpenUI = 61,
    /// <summary>KeyValue: Key = stage id, Value = replay index</summary>
    Edit_DeleteVideoData = 62,
    /// <summary>none</summary>
    Guide_OpenCueWindow = 63,
    /// <summary>int</summary>
    Guide_OpenCountryPanel = 64,
    /// <summary>int</summary>
    Guide_OpenVideoWindow = 65,
    /// <summary>none</summary>
    Guide_CloseStageInfoWindow = 66,
    /// <summary>none</summary>
    Guide_GetChest = 67,
}
