using Baize.Engine.Physics;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Player;

namespace Baize.Game.PocketEvents;

/// <summary>One announcement: the event announced during shot round that stands at its pocket during shot round + 1.</summary>
public sealed class PredictionData
{
    public int round;
    public int eventID;
    public int bagSite;

    public PredictionData(int round, int eventID, int bagSite)
    {
        this.round = round;
        this.eventID = eventID;
        this.bagSite = bagSite;
    }
}

/// <summary>A weight of the random reward draw.</summary>
public readonly record struct BounseRate(int id, int rate);

/// <summary>
/// The stage's announcements, read from its pocket-event file when the stage loads (rows after row 0,
/// one per shot; a random reward, item −1, is drawn here, once), and the announcer that shows them.
/// </summary>
public sealed class BagPredictionCtl
{
    public const float NearDistance = 2f;

    public readonly List<PredictionData> _predictionList = new();
    public int _maxCfgRound;
    public IPredictionListener? listener;
    public int nextSite;
    public ConfigHelper? _cfg;

    public BagPredictionCtl(int startSite, IPredictionListener? listener, ConfigHelper? cfg)
    {
        this.listener = listener;
        nextSite = startSite;
        InitPredictionData(cfg);
        _cfg = cfg;
    }

    private void InitPredictionData(ConfigHelper? cfg)
    {
        _predictionList.Clear();
        if (cfg == null || !cfg.HasDocument) return;
        Log.Info("初始化预告的配置");
        var keys = cfg.GetKeys();
        for (int i = 1; i < keys.Count; i++)
        {
            // Looked up by the "turn" text: the first row with that text wins.
            var key = keys[i];
            int round = cfg.GetIntValue(key, "turn") - 1;
            if (round < 0) continue;
            int site = cfg.GetIntValue(key, "site");
            int item = cfg.GetIntValue(key, "item");
            if (item == -1) item = GetRndEventID();
            _predictionList.Add(new PredictionData(round, item, site));
            if (round > _maxCfgRound) _maxCfgRound = round;
        }
    }

    public void DoPrediction(int turnNumber)
    {
        var d = GetData(turnNumber);
        if (d == null) return;
        Log.Info("DoCfgPrediction");
        listener?.ShowPrediction(d.eventID, d.bagSite);
    }

    public PredictionData? GetData(int turn) => _predictionList.Find(p => p.round == turn);

    public PredictionData? GetLastData() => GetData(GameCtl.Instance?.Round ?? 0);

    public PredictionData? GetPreTurnData() => GetData((GameCtl.Instance?.Round ?? 0) - 1);

    public void ReturnPreTurn(int turn)
    {
        var d = GetData(turn);
        if (d != null) listener?.ReturnToPreTurn(d.eventID, d.bagSite);
        else listener?.ReturnToPreTurn(-1, -1);
    }

    public void ClearPrediction()
    {
        listener?.ClearPrediction();
        _predictionList.Clear();
    }

    /// <summary>The weights of the random reward for the table and the player as they are now.</summary>
    public List<BounseRate> GetRates()
    {
        var game = GameCtl.Instance;
        int b = game?.BoutList.Count ?? 0;
        int f = game != null && b > 0 ? game.BoutList[^1].FaultCount : 0;
        int r = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.RegretBall : 0;
        int s = game?.Stage?.StageID ?? 0;
        int hammer = 0;
        if (s >= 22 && CalculateRestBall() >= 2)
            hammer = CalculateNearBallAmount() >= 2 ? 80 : CalculateNearEdgeAmount() >= 2 ? 60 : 0;
        return new List<BounseRate>
        {
            new(6, r <= 3 ? 30 : r <= 6 ? 15 : 0),
            new(10, f >= 2 ? 60 : b == 0 ? 70 : 40),
            new(9, hammer),
            new(11, b >= 1 ? 100 : 0),
            new(14, b >= 1 ? 30 : 0),
        };
    }

    /// <summary>A random reward id drawn with the weights of <see cref="GetRates"/>; 11 when the draw falls past them.</summary>
    public int GetRndEventID()
    {
        var rates = GetRates();
        int total = 0;
        foreach (var r in rates) total += r.rate;
        var random = GameCtl.Instance?.random ?? System.Random.Shared;
        return Pick(rates, random.Next(0, total + 1));
    }

    /// <summary>The id that a draw d (0 to the sum of the rates) picks.</summary>
    public static int Pick(IReadOnlyList<BounseRate> rates, int d)
    {
        int s = 0;
        foreach (var r in rates)
        {
            if (s <= d && d < s + r.rate) return r.id;
            s += r.rate;
        }
        return 11;
    }

    private static IEnumerable<Ball.BallCtlBase> ObjectBallsOnTable()
    {
        var game = GameCtl.Instance;
        if (game == null) yield break;
        foreach (var b in game.AllBallCtlList)
        {
            if (!b.IsAlive || b.GameObject.Tag == "MainBall" || b.GameObject.Layer == GameLayers.IntoBag) continue;
            yield return b;
        }
    }

    public int CalculateRestBall()
    {
        int n = 0;
        foreach (var _ in ObjectBallsOnTable()) n++;
        return n;
    }

    public int CalculateNearEdgeAmount()
    {
        int n = 0;
        var hits = new List<Collider>();
        foreach (var b in ObjectBallsOnTable())
        {
            hits.Clear();
            if (PhysicsWorld.For(b.Scene).OverlapSphere(b.Transform.Position, NearDistance, hits, GameLayers.Mask(GameLayers.TableEdge)) > 0) n++;
        }
        return n;
    }

    public int CalculateNearBallAmount()
    {
        int n = 0;
        var hits = new List<Collider>();
        foreach (var b in ObjectBallsOnTable())
        {
            hits.Clear();
            n = PhysicsWorld.For(b.Scene).OverlapSphere(b.Transform.Position, NearDistance, hits, GameLayers.BallMask);
            if (n > 1) return n;
        }
        return n;
    }
}
