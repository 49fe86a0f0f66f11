using System.Numerics;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow;

namespace Baize.Game.PocketEvents;

/// <summary>
/// One stage's pocket events: which event stands at which pocket during each shot, the log of placed
/// events (brought back when a shot is undone) and the pockets blocked for the shot.
/// </summary>
public sealed class BagEventCtl : BaseEventCtl, IPredictionMessageListener
{
    public BagPredictionCtl predictionCtl;
    public IBagEventListener listener;
    public readonly List<BagType> fobidenBagsType = new();
    public readonly List<EventData> _eventLog = new();
    public int startBagType;
    private readonly ConfigHelper? _cfg;

    /// <summary>Told of every event placed or started (for the tools' reports).</summary>
    public Action<BagEvent, bool>? onPlaced;

    public BagEventCtl(BagPredictionCtl predictionCtl, IBagEventListener listener, ConfigHelper? cfg = null)
    {
        this.predictionCtl = predictionCtl;
        this.listener = listener;
        _cfg = cfg ?? predictionCtl._cfg;
    }

    public bool HasDocument => _cfg is { HasDocument: true };

    public void CreateBagEvent(int eventID, int bagSite, bool isTrigger)
    {
        var e = BagEventFactory.CreateBagEvent(eventID, bagSite);
        if (!isTrigger) e.PauseTriggers();
        listener.CreateBagEventComponent(e);
        AddLog(eventID, bagSite, GameCtl.Instance?.Round ?? 0);
        onPlaced?.Invoke(e, false);
    }

    /// <summary>Builds an event that acts at once (its triggers paused) at position and starts its effect.</summary>
    public EventBase? ExcuteAnEvent(int eventID, int bagSite, Vector3 position)
    {
        var e = BagEventFactory.CreateBagEvent(eventID, bagSite);
        e.PauseTriggers();
        onPlaced?.Invoke(e, true);
        return listener.ExcuteAnEvent(e, position);
    }

    /// <summary>Brings back the announcement and the event of the undone shot turn.</summary>
    public void ReturnToPreTurn(int turn)
    {
        predictionCtl.ReturnPreTurn(turn);
        listener.ClearEvents();
        var log = GetLog(turn);
        if (log == EventData.None)
        {
            Log.Info("datalog没有数据 回合" + turn);
            return;
        }
        RemoveLog(turn);
        CreateBagEvent(log.id, log.site, true);
    }

    public void MainBallPunish(int turn) { }

    public void OnStageLoadCompleted(int stageID) { }

    public void OnPowerStart(bool first)
    {
        UpdateDeadline();
        var game = GameCtl.Instance;
        if (game?.Stage != null && game.Stage.StageID > 0) predictionCtl.DoPrediction(game.BoutList.Count);
        CreateAnFixBounus();
        ClearFobiden();
    }

    /// <summary>The first shot's event: row 0 of the file when its "turn" is 0, before any shot is played.</summary>
    private void CreateAnFixBounus()
    {
        var game = GameCtl.Instance;
        if (game == null || game.BoutList.Count != 0 || _cfg is not { HasDocument: true }) return;
        if (_cfg.GetIntValue(0, "turn") != 0) return;
        CreateBagEvent(_cfg.GetIntValue(0, "item"), _cfg.GetIntValue(0, "site"), true);
    }

    public void OnClearStage()
    {
        ClearEventList();
        predictionCtl.ClearPrediction();
        _eventLog.Clear();
        listener.ClearEvents();
    }

    public void SetBagFobiden(BagType bagType)
    {
        if (!fobidenBagsType.Contains(bagType)) fobidenBagsType.Add(bagType);
    }

    public bool IsFobiden(BagType bagType) => fobidenBagsType.Contains(bagType);

    public bool IsForbidenBag(BagType bagType) => IsFobiden(bagType);

    public void ClearFobiden() => fobidenBagsType.Clear();

    /// <summary>The pocket of the next shot's event, 0 when none is announced.</summary>
    public int GetNextSite() => predictionCtl.GetLastData()?.bagSite ?? 0;

    public void AddLog(int id, int site, int round)
    {
        Log.Info("添加回合数据 " + round + "/" + id);
        _eventLog.Add(new EventData(id, site, round));
    }

    public EventData GetLog(int round)
    {
        foreach (var e in _eventLog) if (e.turn == round) return e;
        return EventData.None;
    }

    public void RemoveLog(int round) => _eventLog.RemoveAll(e => e.turn == round);
}
