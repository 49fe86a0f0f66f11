using System.Numerics;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Outcome;
using Baize.Game.Player;
using Baize.Game.Table;

namespace Baize.Game.PocketEvents;

/// <summary>What happened to a pocket event during a stage (for reports and tools).</summary>
public sealed class PocketEventNote
{
    /// <summary>The shot index when it happened.</summary>
    public int turn;
    public int id;
    public int site;
    /// <summary>"announced", "placed", "started", "fired", "runs", "expired" or "effect".</summary>
    public string what = "";
    public string detail = "";
}

/// <summary>
/// The pocket-event manager on the game controller's object: opened before each stage loads, it reads
/// the stage's pocket-event file when the stage has loaded, runs the stage's <see cref="BagEventCtl"/>,
/// answers the pockets' question whether they are blocked, starts the telescope lines, and counts the
/// gold won from coin events for the results window.
/// </summary>
public sealed class GameEventManager : Component, IForbiddenBags
{
    public BagEventCtl? bagEventCtl;
    public IPredictionDisplayer? bagPredictionDisplayer;
    public BagEventDisplayer? bagEventDisplayer;
    public MissManager? missAnim;
    public bool active = true;
    public int GoldClaimed;
    /// <summary>What the stage's pocket events did, in order (emptied when the stage loads).</summary>
    public readonly List<PocketEventNote> Notes = new();
    /// <summary>Where a stage's document comes from (the shipped resource, then the data directory; tools may give another).</summary>
    public Func<int, ConfigHelper?> SiteConfigSource = PocketEventFile.Load;

    private int _startBagSite;
    private IDisposable? _stageLoad;
    private readonly List<IDisposable> _turn = new();
    private readonly Action _autoUseTargetLine;

    public GameEventManager() => _autoUseTargetLine = AutoUseTargetLine;

    public int StartBagSite
    {
        get => _startBagSite;
        set
        {
            _startBagSite = value;
            if (bagEventCtl == null) return;
            bagEventCtl.startBagType = value;
            bagEventCtl.predictionCtl.nextSite = value;
        }
    }

    protected override void Awake()
    {
        if (bagEventDisplayer == null)
        {
            var root = Scene.CreateObject("BagEvents", Transform);
            bagEventDisplayer = root.AddComponent<BagEventDisplayer>();
            bagEventDisplayer.root = root.Transform;
        }
        bagPredictionDisplayer ??= GetComponent<IPredictionDisplayer>() ?? GameObject.AddComponent<BagPredictionDisplayer>();
    }

    protected override void OnDestroy()
    {
        Clear();
        _stageLoad?.Dispose();
        _stageLoad = null;
    }

    public void Open()
    {
        Close();
        active = true;
        _stageLoad = EventMgr.Listen(GameEvent.StageLoadComplete, OnStageLoad);
    }

    public void Close()
    {
        Clear();
        active = false;
        _stageLoad?.Dispose();
        _stageLoad = null;
        missAnim?.Close();
        GoldClaimed = 0;
    }

    public void SetActive(bool value) => active = value;

    public void Init(ConfigHelper? cfg)
    {
        Clear();
        _turn.Add(EventMgr.Listen(GameEvent.ClearStage, OnStageClear));
        _turn.Add(EventMgr.Listen(GameEvent.Start, OnPowerStart));
        _turn.Add(EventMgr.Listen(GameEvent.PO_AddMainBallTelescope, OnAddMainBallTelescope));
        _turn.Add(EventMgr.Listen(GameEvent.PO_AddTelescope, OnAddTelescope));
        _turn.Add(EventMgr.Listen(GameEvent.RegretBall, OnRegretBall));
        cfg ??= GetSiteConfig();
        var stage = GameCtl.Instance?.Stage;
        _startBagSite = stage != null ? (int)stage.StartBagReward : 0;
        var prediction = new BagPredictionCtl(_startBagSite, bagPredictionDisplayer, cfg);
        bagEventCtl = new BagEventCtl(prediction, bagEventDisplayer!, cfg) { startBagType = _startBagSite, onPlaced = OnPlaced };
        if (bagPredictionDisplayer != null) bagPredictionDisplayer.listener = bagEventCtl;
        foreach (var p in prediction._predictionList)
            Note(p.round, p.eventID, p.bagSite, "announced", "shown during shot " + p.round);
    }

    private void OnStageLoad(int stageID) => StageLoad(stageID, null);

    /// <summary>A stage load with a given document (the stage editor's test mode).</summary>
    public void ManuallStageLoad(int stageID, ConfigHelper? cfg) => StageLoad(stageID, cfg ?? new ConfigHelper("{}", false, PocketEventFile.RootName, PocketEventFile.NodeName, PocketEventFile.KeyName));

    private void StageLoad(int stageID, ConfigHelper? cfg)
    {
        Notes.Clear();
        GoldClaimed = 0;
        missAnim ??= Scene.FindComponent<MissManager>();
        Init(cfg);
        bagEventCtl!.OnStageLoadCompleted(stageID);
        missAnim?.Open();
    }

    public ConfigHelper? GetSiteConfig()
    {
        var stage = GameCtl.Instance?.Stage;
        // A special stage is played for its ring: the pocket-event files are the normal stages' (by id).
        return stage == null || stage.Type != StageType.Normal ? null : SiteConfigSource(stage.StageID);
    }

    public void Clear()
    {
        foreach (var l in _turn) l.Dispose();
        _turn.Clear();
        CancelInvoke(_autoUseTargetLine);
        bagEventCtl?.OnClearStage();
        bagEventCtl = null;
    }

    public bool IsForbidenBag(BagType bagType) => bagEventCtl?.IsForbidenBag(bagType) ?? false;

    public void AutoUseTargetLine()
    {
        if (UserDataMgr.IsLoaded && UserDataMgr.PlayerData.Telescope > 0) SetTargetLine();
    }

    public void SetTargetLine() => bagEventCtl?.ExcuteAnEvent(5, 0, Vector3.Zero);

    public void SetMainBallLine() => bagEventCtl?.ExcuteAnEvent(13, 0, Vector3.Zero);

    private void OnStageClear()
    {
        Log.Info("onClear");
        Clear();
        missAnim?.Close();
        GoldClaimed = 0;
    }

    private void OnPowerStart(bool first)
    {
        if (!active || bagEventCtl == null) return;
        bagEventCtl.OnPowerStart(first);
        AutoUseTargetLine();
    }

    private void OnAddTelescope(int n)
    {
        if (n > 0) SetTargetLine();
    }

    private void OnAddMainBallTelescope(int n)
    {
        if (n > 0) SetMainBallLine();
    }

    private void OnRegretBall(RegretBallParameter par)
    {
        var game = GameCtl.Instance;
        if (bagEventCtl == null || game == null) return;
        if (par.Auto)
        {
            bagEventCtl.MainBallPunish(game.Round);
            return;
        }
        bagEventCtl.ReturnToPreTurn(game.Round);
        Invoke(_autoUseTargetLine, 0.5f);
    }

    /// <summary>Whether an effect is still playing (its grant may be pending).</summary>
    public bool IsBusy
    {
        get
        {
            if (bagEventDisplayer?.root == null) return false;
            foreach (var c in bagEventDisplayer.root.Children)
                if (c.GameObject.GetComponent<EventBase>() is { IsAlive: true, Executing: true }) return true;
            return false;
        }
    }

    private void OnPlaced(BagEvent e, bool direct) =>
        Note(GameCtl.Instance?.Round ?? 0, e.ID, (int)e.BagType, direct ? "started" : "placed", e.EventName);

    public void Note(int turn, int id, int site, string what, string detail = "") =>
        Notes.Add(new PocketEventNote { turn = turn, id = id, site = site, what = what, detail = detail });

    /// <summary>The manager of the current game, or null.</summary>
    public static GameEventManager? Current => GameCtl.Instance?.GetComponent<GameEventManager>();
}

/// <summary>The displayer of announcements, which hands an arrived announcement to the pocket-event controller.</summary>
public interface IPredictionDisplayer : IPredictionListener
{
    IPredictionMessageListener? listener { get; set; }
}

/// <summary>The parent of every live pocket-event object; builds them and places them at their pockets.</summary>
public sealed class BagEventDisplayer : Component, IBagEventListener
{
    public Transform? root;

    public void CreateBagEventComponent(BagEvent data)
    {
        var go = BagEventFactory.CreateEventBaseComponent(Scene, data, root ?? Transform);
        var bag = GameCtl.Instance?.TableCtl?.GetBag(data.BagType);
        if (bag != null) go.Transform.Position = (bag.intoPos ?? bag.Transform).Position;
        var effect = go.GetComponent<EventBase>()!;
        effect.InitGameMessage();
        data.listener = effect;
        effect.OnPlaced();
    }

    public EventBase? ExcuteAnEvent(BagEvent data, Vector3 position)
    {
        var go = BagEventFactory.CreateEventBaseComponent(Scene, data, root ?? Transform);
        go.Transform.Position = position;
        var effect = go.GetComponent<EventBase>()!;
        effect.InitGameMessage();
        data.listener = effect;
        effect.PlayExcute();
        return effect;
    }

    public void ClearEvents()
    {
        var parent = root ?? Transform;
        foreach (var c in parent.Children.ToArray())
        {
            Log.Info("阐述" + c.GameObject.Name);
            c.GameObject.GetComponent<EventBase>()?.DestroySelf();
            GameObject.Destroy(c.GameObject);
        }
    }
}
