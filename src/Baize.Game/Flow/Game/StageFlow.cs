using Baize.Game.Player;
using Baize.Game.Replay;
using Baize.Game.Flow.UI;
using Baize.Game.Core;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow.Outcome;
using Baize.Game.Core.UI;

namespace Baize.Game.Flow.Game;

/// <summary>
/// What a stage leads to. On the game controller's object it builds the stage outcome onto the game's
/// canvas (combo counter and bar, effects, results window), opens the special-effects display and the
/// miss presenter while a normal stage is on the table, and hands a won normal stage to the results
/// window (0.2 s fade). The results window's Next comes back here (<see cref="GoOn"/>): the stage window
/// after the stage won.
/// Without a canvas (tools) a win records the progress and the next stage follows after
/// <see cref="NextStageDelay"/> seconds.
/// </summary>
public sealed class StageFlow : Component
{
    public const float NextStageDelay = 2.5f;
    public const string AllClearedTip = "Every stage of the city is cleared!";

    private readonly Action _next;
    private int _wonStage = -1;
    private StageType _wonType;

    /// <summary>The outcome screens, or null without a canvas.</summary>
    public OutcomeScreens? Screens { get; private set; }

    public StageFlow() => _next = LoadNext;

    protected override void Awake()
    {
        var game = GetComponent<GameCtl>() ?? GameCtl.Instance;
        if (game != null) Screens = OutcomeScreenBuilder.Install(Scene, game, this);
    }

    protected override void OnEnable()
    {
        this.ListenWhileEnabled(GameEvent.StageWin, OnStageWin);
        this.ListenWhileEnabled(GameEvent.StageLoadComplete, OnStageLoaded);
        this.ListenWhileEnabled(GameEvent.ClearStage, OnClear);
    }

    private void OnStageLoaded()
    {
        var game = GameCtl.Instance;
        if (Screens == null || game?.Stage == null) return;
        Screens.ComboRewardCtl?.Init();
        Screens.MissManager.Open();
        if (game.Stage.Type != StageType.Normal) return;
        bool first = !Screens.Displayer.IsOpen;
        Screens.Displayer.Open();
        // Opened by this very post, the display did not hear it: it shows the stage's banner itself.
        if (first) Screens.Displayer.ShowStageNumber(game.Stage.StageID);
    }

    private void OnClear()
    {
        if (Screens == null) return;
        Screens.Displayer.RemoveHint();
        Screens.Displayer.Close();
        Screens.MissManager.Close();
    }

    private void OnStageWin()
    {
        var game = GameCtl.Instance;
        if (game?.Stage == null) return;
        _wonStage = game.Stage.StageID;
        _wonType = game.Stage.Type;
        if (Screens != null && _wonType == StageType.Normal)
        {
            Screens.ReportWindow.Show(true, WindowBase.FadeTime, null);
            return;
        }
        if (_wonType == StageType.Normal && UserDataMgr.IsLoaded)
            UserDataMgr.SetNormalStageProgress(_wonStage);
        Invoke(_next, NextStageDelay);
    }

    /// <summary>
    /// After the results window: the stage window on the stage just won (its cup flies in, then it moves
    /// on to the next stage or to the map). Without a stage window, the stage after the one won, or the
    /// stage window's stand-in after the last.
    /// </summary>
    public void GoOn(StageType type, int wonStage)
    {
        var game = GameCtl.Instance;
        if (game == null) return;
        var ui = UIMgr.Instance;
        var window = ui?.VideoWindow;
        if (window != null && type == StageType.Normal)
        {
            if (game.Stage != null) game.ClearStage();
            ui!.GamePanel?.Hide(true, UIMgr.PanelFadeTime, null);
            window.SetStage(wonStage);
            window.Show(Replay.VideoWindowOperate.Next);
            return;
        }
        int next = wonStage + 1;
        if (game.FindStage(type, next, out _) == null)
        {
            Log.Info($"Stage {wonStage} was the last one; back to the stage list.");
            OutcomeUi.Tips(AllClearedTip);
            if (game.Stage != null) game.ClearStage();
            UIMgr.Instance?.OpenStageList();
            return;
        }
        game.LoadStage(type, next, false);
    }

    private void LoadNext()
    {
        var game = GameCtl.Instance;
        if (game == null || _wonStage < 0) return;
        // The player may have left or restarted the stage meanwhile.
        if (game.Stage == null || game.Stage.StageID != _wonStage || !game.IsWin()) return;
        game.ClearStage();
        GoOn(_wonType, _wonStage);
    }
}
