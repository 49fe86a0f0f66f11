using System.Numerics;
using Baize.Engine.Scene;
using Baize.Game.Data;

namespace Baize.Game.Core;

/// <summary>
/// The game's bus events (<see cref="EventMgr"/>), each a key that carries its argument's type: a
/// <see cref="GameEvent{T}"/> is posted with a T and heard by an <c>Action&lt;T&gt;</c>, a
/// <see cref="GameSignal"/> carries nothing. Posting or listening with the wrong type does not compile.
/// Each key keeps the event's number, by which pocket-event files name the event they listen for
/// (<see cref="ById"/>). Numbers 0 (none), 14 (an obstacle pocketed) and 17 (a ball turned over) are
/// not keys: nothing in the game posts them.
/// </summary>
public static class GameEvent
{
    /// <summary>int: the stage id</summary>
    public static readonly GameEvent<int> StageLoadComplete = new(1, nameof(StageLoadComplete));
    /// <summary>none</summary>
    public static readonly GameSignal ClearStage = new(2, nameof(ClearStage));
    /// <summary>bool: true for the first round of a stage</summary>
    public static readonly GameEvent<bool> Start = new(3, nameof(Start));
    /// <summary>none</summary>
    public static readonly GameSignal Power = new(4, nameof(Power));
    /// <summary>none</summary>
    public static readonly GameSignal AllBallStop = new(5, nameof(AllBallStop));
    /// <summary>none</summary>
    public static readonly GameSignal PowerEnd = new(6, nameof(PowerEnd));
    /// <summary>RegretBallParameter</summary>
    public static readonly GameEvent<RegretBallParameter> RegretBall = new(7, nameof(RegretBall));
    /// <summary>none</summary>
    public static readonly GameSignal RegretBallEnd = new(8, nameof(RegretBallEnd));
    /// <summary>none</summary>
    public static readonly GameSignal CreateBout = new(9, nameof(CreateBout));
    /// <summary>float: the power slider's value</summary>
    public static readonly GameEvent<float> DragPowSlot = new(10, nameof(DragPowSlot));
    /// <summary>Vector3: the new shot direction</summary>
    public static readonly GameEvent<Vector3> SetPowerDire = new(11, nameof(SetPowerDire));
    /// <summary>BallIntoBagParameter</summary>
    public static readonly GameEvent<BallIntoBagParameter> MainBallIntoBag = new(12, nameof(MainBallIntoBag));
    /// <summary>BallIntoBagParameter</summary>
    public static readonly GameEvent<BallIntoBagParameter> TargetBallIntoBag = new(13, nameof(TargetBallIntoBag));
    /// <summary>BallIntoBagParameter</summary>
    public static readonly GameEvent<BallIntoBagParameter> HollowBall = new(15, nameof(HollowBall));
    /// <summary>BallIntoBagParameter</summary>
    public static readonly GameEvent<BallIntoBagParameter> BarbBall = new(16, nameof(BarbBall));
    /// <summary>BallIntoBagParameter</summary>
    public static readonly GameEvent<BallIntoBagParameter> RelayBall = new(18, nameof(RelayBall));
    /// <summary>BallIntoBagParameter</summary>
    public static readonly GameEvent<BallIntoBagParameter> ManyBall = new(19, nameof(ManyBall));
    /// <summary>VideoPlayMode</summary>
    public static readonly GameEvent<VideoPlayMode> PlayVideo = new(20, nameof(PlayVideo));
    /// <summary>VideoPlayMode</summary>
    public static readonly GameEvent<VideoPlayMode> CloseVideo = new(21, nameof(CloseVideo));
    /// <summary>int: the combo count after this ball</summary>
    public static readonly GameEvent<int> Combo = new(22, nameof(Combo));
    /// <summary>none</summary>
    public static readonly GameSignal HitBallAnError = new(23, nameof(HitBallAnError));
    /// <summary>float: the new object-ball line length (posted by the rings and the aim-line pocket effect)</summary>
    public static readonly GameEvent<float> ChangeLine = new(24, nameof(ChangeLine));
    /// <summary>the object-ball behaviour that was hit (a ball component)</summary>
    public static readonly GameEvent<Component> MainBallHitFirstBall = new(25, nameof(MainBallHitFirstBall));
    /// <summary>int: the pocket event's id, -1 when none (posted by a pocket effect when it pays)</summary>
    public static readonly GameEvent<int> GetBagReward = new(26, nameof(GetBagReward));
    /// <summary>bool: every shot was a combo</summary>
    public static readonly GameEvent<bool> StageWin = new(27, nameof(StageWin));
    /// <summary>none</summary>
    public static readonly GameSignal SpecialStageWin = new(28, nameof(SpecialStageWin));
    /// <summary>none (posted by the undo offer's close button in a special stage)</summary>
    public static readonly GameSignal QuitSpecialStage = new(29, nameof(QuitSpecialStage));
    /// <summary>none (posted by the free ball when the player starts dragging it)</summary>
    public static readonly GameSignal DragFreeBall = new(30, nameof(DragFreeBall));
    /// <summary>none</summary>
    public static readonly GameSignal Switch2DCamera = new(31, nameof(Switch2DCamera));
    /// <summary>none</summary>
    public static readonly GameSignal Switch3DCamera = new(32, nameof(Switch3DCamera));
    /// <summary>int: the requested change</summary>
    public static readonly GameEvent<int> PO_AddHP = new(33, nameof(PO_AddHP));
    /// <summary>int: the new HP</summary>
    public static readonly GameEvent<int> PO_SetHP = new(34, nameof(PO_SetHP));
    /// <summary>int: the new progress</summary>
    public static readonly GameEvent<int> PO_SetNormalStageProgress = new(35, nameof(PO_SetNormalStageProgress));
    /// <summary>int: the amount added</summary>
    public static readonly GameEvent<int> PO_AddRegretBall = new(36, nameof(PO_AddRegretBall));
    /// <summary>none</summary>
    public static readonly GameSignal PO_AddRegretBallFull = new(37, nameof(PO_AddRegretBallFull));
    /// <summary>none</summary>
    public static readonly GameSignal PO_AddRegretBallNotFull = new(38, nameof(PO_AddRegretBallNotFull));
    /// <summary>long: the amount added</summary>
    public static readonly GameEvent<long> PO_AddDiamonds = new(39, nameof(PO_AddDiamonds));
    /// <summary>long: the amount added</summary>
    public static readonly GameEvent<long> PO_AddGold = new(40, nameof(PO_AddGold));
    /// <summary>int: the amount added</summary>
    public static readonly GameEvent<int> PO_AddTelescope = new(41, nameof(PO_AddTelescope));
    /// <summary>int: the amount added</summary>
    public static readonly GameEvent<int> PO_AddMainBallTelescope = new(42, nameof(PO_AddMainBallTelescope));
    /// <summary>int: the amount added</summary>
    public static readonly GameEvent<int> PO_AddFreeBall = new(43, nameof(PO_AddFreeBall));
    /// <summary>none</summary>
    public static readonly GameSignal PO_AddFreeBallFull = new(44, nameof(PO_AddFreeBallFull));
    /// <summary>none</summary>
    public static readonly GameSignal PO_AddFreeBallNotFull = new(45, nameof(PO_AddFreeBallNotFull));
    /// <summary>none</summary>
    public static readonly GameSignal PO_UseFreeBall = new(46, nameof(PO_UseFreeBall));
    /// <summary>int: the new level</summary>
    public static readonly GameEvent<int> PO_UpLv_Telescope = new(47, nameof(PO_UpLv_Telescope));
    /// <summary>int: the new level</summary>
    public static readonly GameEvent<int> PO_UpLv_MainBallTelescope = new(48, nameof(PO_UpLv_MainBallTelescope));
    /// <summary>int: the new level</summary>
    public static readonly GameEvent<int> PO_UpLv_HP = new(49, nameof(PO_UpLv_HP));
    /// <summary>int: the new level</summary>
    public static readonly GameEvent<int> PO_UpLv_RegretBall = new(50, nameof(PO_UpLv_RegretBall));
    /// <summary>int: the new level</summary>
    public static readonly GameEvent<int> PO_UpLv_FreeBall = new(51, nameof(PO_UpLv_FreeBall));
    /// <summary>int: the cue id</summary>
    public static readonly GameEvent<int> PO_AddCue = new(52, nameof(PO_AddCue));
    /// <summary>int: the cue id</summary>
    public static readonly GameEvent<int> PO_SetCue = new(53, nameof(PO_SetCue));
    /// <summary>int: the table id</summary>
    public static readonly GameEvent<int> PO_AddTable = new(54, nameof(PO_AddTable));
    /// <summary>int: the table id</summary>
    public static readonly GameEvent<int> PO_SetTable = new(55, nameof(PO_SetTable));
    /// <summary>int: the table id</summary>
    public static readonly GameEvent<int> PO_BuyTable = new(56, nameof(PO_BuyTable));
    /// <summary>int: the field id</summary>
    public static readonly GameEvent<int> PO_AddField = new(57, nameof(PO_AddField));
    /// <summary>int: the field id</summary>
    public static readonly GameEvent<int> PO_SetField = new(58, nameof(PO_SetField));
    /// <summary>int: the trail id</summary>
    public static readonly GameEvent<int> PO_AddTrailing = new(59, nameof(PO_AddTrailing));
    /// <summary>int: the trail id</summary>
    public static readonly GameEvent<int> PO_SetTrailing = new(60, nameof(PO_SetTrailing));
    /// <summary>UIType: the feature opened</summary>
    public static readonly GameEvent<UIType> PO_AddOpenUI = new(61, nameof(PO_AddOpenUI));
    /// <summary>KeyValue: Key = stage id, Value = replay index</summary>
    public static readonly GameEvent<KeyValue> Edit_DeleteVideoData = new(62, nameof(Edit_DeleteVideoData));
    /// <summary>none</summary>
    public static readonly GameSignal Guide_OpenCueWindow = new(63, nameof(Guide_OpenCueWindow));
    /// <summary>int</summary>
    public static readonly GameEvent<int> Guide_OpenCountryPanel = new(64, nameof(Guide_OpenCountryPanel));
    /// <summary>int</summary>
    public static readonly GameEvent<int> Guide_OpenVideoWindow = new(65, nameof(Guide_OpenVideoWindow));
    /// <summary>none</summary>
    public static readonly GameSignal Guide_CloseStageInfoWindow = new(66, nameof(Guide_CloseStageInfoWindow));
    /// <summary>none</summary>
    public static readonly GameSignal Guide_GetChest = new(67, nameof(Guide_GetChest));

    private static readonly GameEventKey?[] ByNumber = BuildIndex();

    /// <summary>The highest event number a key has.</summary>
    public static int MaxId => ByNumber.Length - 1;

    /// <summary>The event with that number, or null when no event has it.</summary>
    public static GameEventKey? ById(int id) => id >= 0 && id < ByNumber.Length ? ByNumber[id] : null;

    /// <summary>Every event, by number.</summary>
    public static IEnumerable<GameEventKey> All => ByNumber.OfType<GameEventKey>();

    private static GameEventKey?[] BuildIndex()
    {
        var keys = typeof(GameEvent).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Select(f => f.GetValue(null)).OfType<GameEventKey>().ToList();
        var index = new GameEventKey?[keys.Max(k => k.Id) + 1];
        foreach (var k in keys)
        {
            if (index[k.Id] != null) throw new InvalidOperationException($"Events {index[k.Id]!.Name} and {k.Name} share number {k.Id}.");
            index[k.Id] = k;
        }
        return index;
    }
}
