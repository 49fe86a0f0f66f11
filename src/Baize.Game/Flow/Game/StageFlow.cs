using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow.UI;
using Baize.Game.Progression;

namespace Baize.Game.Flow.Game;

/// <summary>
/// What follows a won stage until the results window exists: the win is announced, the player's
/// progress notes the stage, and a moment later the next stage of the list is on the table. After the
/// last stage the stage list opens.
/// </summary>
public sealed class StageFlow : Component
{
    public const float NextStageDelay = 2.5f;
    public const string AllClearedTip = "Every stage of the city is cleared!";

    private readonly Action<object?> _onWin;
    private readonly Action _next;
    private int _wonStage = -1;
    private StageType _wonType;

    public StageFlow()
    {
        _onWin = OnStageWin;
        _next = LoadNext;
    }

    public static string WinTip(int stageID, bool allCombo) =>
        allCombo ? $"Stage {stageID} cleared, every shot a combo!" : $"Stage {stageID} cleared!";

    protected override void OnEnable() => EventMgr.Add(GameEvent.StageWin, _onWin);
    protected override void OnDisable() => EventMgr.Remove(GameEvent.StageWin, _onWin);

    private void OnStageWin(object? arg)
    {
        var game = GameCtl.Instance;
        if (game?.Stage == null) return;
        _wonStage = game.Stage.StageID;
        _wonType = game.Stage.Type;
        StandInUIMgr.Instance?.Tips(WinTip(_wonStage, arg is true));
        if (_wonType == StageType.Normal && UserDataMgr.IsLoaded && UserDataMgr.PlayerData.NormalStageProgress < _wonStage)
            UserDataMgr.SetNormalStageProgress(_wonStage);
        Invoke(_next, NextStageDelay);
    }

    private void LoadNext()
    {
        var game = GameCtl.Instance;
        if (game == null || _wonStage < 0) return;
        // The player may have left or restarted the stage meanwhile.
        if (game.Stage == null || game.Stage.StageID != _wonStage || !game.IsWin()) return;
        int next = _wonStage + 1;
        if (game.FindStage(_wonType, next, out _) == null)
        {
            Log.Info($"Stage {_wonStage} was the last one; back to the stage list.");
            StandInUIMgr.Instance?.Tips(AllClearedTip);
            game.ClearStage();
            StandInUIMgr.Instance?.OpenStageList();
            return;
        }
        game.ClearStage();
        game.LoadStage(_wonType, next, false);
    }
}
