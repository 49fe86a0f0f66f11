using Baize.Game.Core.Locale;
using Baize.Game.Player;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Physics;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Aim;
using Baize.Game.Ball;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.UI;
using Baize.Game.Core.UI;
using Baize.Game.Items;
using Baize.Game.PocketEvents;
using Baize.Game.Shot;
using Baize.Game.Table;

namespace Baize.Game.Flow;

/// <summary>
/// Runs one stage on the table: builds it from its record, keeps the game state, records every shot as
/// a bout, finds when the balls have stopped (every 0.5 s of physics time), judges each shot (miss,
/// pocketed balls, combo, special kinds of pot) and decides when the stage is won.
///
/// A shot, in order: <see cref="GameEvent.Power"/> (state Active, a bout with a copy of every ball) →
/// physics steps with the stop check → <see cref="GameEvent.AllBallStop"/> (miss judgement; a pocketed
/// cue ball is put back by an automatic undo) → <see cref="PowerEndDelay"/> seconds later
/// <see cref="GameEvent.PowerEnd"/> (win judgement, state Operate, cue shown) → 0.2 s later
/// <see cref="GameEvent.Start"/> with false, unless the stage is won.
/// </summary>
public sealed class GameCtl : Component
{
    public const string BallTemplatePrefix = "Prefabs/Ball/Ball_";
    public const string ObstacleTemplatePrefix = "Prefabs/Obstacle/Obstacle_";
    public const float StopCheckInterval = 0.5f, InitialAimDelay = 0.05f, RestartDelay = 0.2f, TapAimSeconds = 0.15f;
    public const int BallLayer = GameLayers.Ball, PocketedLayer = GameLayers.IntoBag, CueBallLayer = GameLayers.Prepare;
    /// <summary>Every layer except 0, 8 and 11: the cast of the automatic aim.</summary>
    public const int AutoAimMask = -2306;
    /// <summary>Every layer except 5 and 18: what the shot-view camera draws.</summary>
    public const int ShotViewMask = -262177;
    public const string RegretTip = "Can't regret the ball";

    public static GameCtl? Instance { get => GameContext.Current.Find<GameCtl>(); private set => GameContext.Current.Set(value); }

    public GameState GameState = GameState.NotStarted;
    /// <summary>The stage on the table: the record of the stage list, shared, not copied.</summary>
    public Stage? Stage;
    public readonly List<Bout> BoutList = new();
    public int MaxCombo;
    public int Round { get; private set; }
    public MainBallCtl? MainBallCtl { get; private set; }
    public readonly List<BallCtlBase> AllBallCtlList = new();
    public readonly List<ObstacleCtl> obstacleCtlList = new();
    public bool VideoPlaying { get; private set; }
    public float PowerEndDelay;
    public float ballStopCheckTime { get; private set; }
    public bool isStop;
    public bool mainBallIntoBag { get; private set; }
    public bool isAimCorrecting { get; private set; } = true;
    public bool isClickTableSetPowerDire = true;
    public bool isHitErrorState { get; private set; }
    public bool isEditor { get; private set; }
    public bool editorMode { get; private set; }
    /// <summary>The stage editor's switch: the stage it shows or tests spares the player's lives and progress.</summary>
    public void SetEditor(bool on) => isEditor = on;
    public Vector3 aimPos;
    public Camera? cameraCopy { get; private set; }

    // Supplied with the scene.
    public Transform? ballContainer;
    public Transform? ballFollowContainer;
    public Transform? obstacleContainer;
    public CueCtl? cueCtl;
    public TableCtl? TableCtl;
    public LineCtl? aimLineCtl;
    public LineCtl? targetBallLineCtl;
    /// <summary>Whether shots on normal stages are shown through the 3D shot view (the main manager's setting).</summary>
    public bool open3D;

    /// <summary>Where stage lists come from: the merged lists in DEVELOPMENT mode unless a tool sets another source.</summary>
    public Func<StageType, List<Stage>?> StageListSource = DefaultStageList;
    /// <summary>How refusals name the stage list when <see cref="StageListSource"/> reads another one (a file a tool was given).</summary>
    public string? StageListName;
    /// <summary>The random numbers of the automatic aims (seeded, so that a run can be repeated).</summary>
    public Random random { get; private set; } = new(RandomSeed);
    public const int RandomSeed = 20240611;

    /// <summary>Starts the random numbers again from a seed, as a new game has them (a tool that plays many positions on one game).</summary>
    public void Reseed(int seed = RandomSeed) => random = new Random(seed);
    /// <summary>The last refusal of <see cref="LoadStage"/>, or null after a load that worked.</summary>
    public string? LastLoadProblem { get; private set; }

    private RegretBallFunction _regret = null!;
    private readonly Action _delayPowerEnd, _delayStart, _initialAim;
    private readonly List<BallCtlBase> _scratchBalls = new();

    public GameCtl()
    {
        _delayPowerEnd = DelayPowerEnd;
        _delayStart = DelayStart;
        _initialAim = SetPowDireInvoke;
    }

    /// <summary>The game's stage list of a type, shared and read again only when its files change (<see cref="StageLoader.Shared"/>); <see cref="FindStage"/> hands out copies.</summary>
    public static List<Stage>? DefaultStageList(StageType type) => StageLoader.Shared(type, LoadMode.DEVELOPMENT);

    protected override void Awake()
    {
        Instance = this;
        // The controller hears the bus for as long as it lives; its scene going away ends that.
        this.ListenWhileAlive(GameEvent.StageLoadComplete, OnStageLoadComplete);
        this.ListenWhileAlive(GameEvent.Start, first => { if (!first) Round += 1; });
        this.ListenWhileAlive(GameEvent.Power, OnPower);
        this.ListenWhileAlive(GameEvent.AllBallStop, OnAllBallStop);
        this.ListenWhileAlive(GameEvent.PowerEnd, OnPowerEnd);
        this.ListenWhileAlive(GameEvent.RegretBall, OnRegretBall);
        this.ListenWhileAlive(GameEvent.MainBallIntoBag, par =>
        {
            if (GetBout() is { } bout && !FirstPocketing(bout, par.ballCtl)) return;
            SendOutsideReplay(AnalyticsEvent.MainBallIntoBag);
        });
        this.ListenWhileAlive(GameEvent.TargetBallIntoBag, OnTargetBallIntoBag);
        this.ListenWhileAlive(GameEvent.HollowBall, () => SendOutsideReplay(AnalyticsEvent.HollowBall));
        this.ListenWhileAlive(GameEvent.BarbBall, () => SendOutsideReplay(AnalyticsEvent.BarbBall));
        this.ListenWhileAlive(GameEvent.RelayBall, () => SendOutsideReplay(AnalyticsEvent.RelayBall));
        this.ListenWhileAlive(GameEvent.PlayVideo, () => VideoPlaying = true);
        this.ListenWhileAlive(GameEvent.CloseVideo, () => VideoPlaying = false);
        this.ListenWhileAlive(GameEvent.HitBallAnError, () =>
        {
            var bout = GetBout();
            if (bout != null) bout.Combo = 0;
            isHitErrorState = true;
        });
        this.ListenWhileAlive(GameEvent.GetBagReward, id =>
        {
            if (VideoPlaying) return;
            Analytics(AnalyticsEvent.GetBagReward,
                new AnalyticsParameter(AnalyticsKey.BagRewardID, id.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                Checkpoint());
        });
        // The functions that live on the controller's object: the undo is added here when the object
        // does not carry it already.
        _regret = GetComponent<RegretBallFunction>() ?? GameObject.AddComponent<RegretBallFunction>();
        _events = GetComponent<GameEventManager>() ?? GameObject.AddComponent<GameEventManager>();
        freeBall = GetComponent<FreeBallManager>() ?? GameObject.AddComponent<FreeBallManager>();
        specialStage = GetComponent<PocketEvents.Special.SpecialStageFunction>() ?? GameObject.AddComponent<PocketEvents.Special.SpecialStageFunction>();
        specialGoal = GetComponent<PocketEvents.Special.SpecialGoalFunction>() ?? GameObject.AddComponent<PocketEvents.Special.SpecialGoalFunction>();
        if (GetComponent<LockingBallFunction>() == null) GameObject.AddComponent<LockingBallFunction>();
    }

    /// <summary>The special stages' ring judgement and way out.</summary>
    public PocketEvents.Special.SpecialStageFunction specialStage { get; private set; } = null!;
    /// <summary>The gold for special kinds of pot in the stage on the table.</summary>
    public PocketEvents.Special.SpecialGoalFunction specialGoal { get; private set; } = null!;

    /// <summary>The free-ball mode of this stage's cue ball.</summary>
    public FreeBallManager freeBall { get; private set; } = null!;

    private GameEventManager _events = null!;

    protected override void OnDestroy()
    {
        GameContext.Current.Unset(this);
    }


    protected override void Update()
    {
        if (cueCtl != null && aimLineCtl != null && !cueCtl.GameObject.ActiveInHierarchy && aimLineCtl.GameObject.ActiveSelf)
            aimLineCtl.Clear();
    }

    // ---- loading and clearing ----

    /// <summary>
    /// Builds and starts a stage of the stage list. A stage that is not in the list, or that has not
    /// exactly one cue ball, is refused with a tip and a log line, and nothing on the table changes.
    /// Returns whether the stage was loaded.
    /// </summary>
    public bool LoadStage(StageType stageType, int stageID, bool editorMode)
    {
        var stage = FindStage(stageType, stageID, out var problem);
        if (stage == null)
        {
            Refuse(problem!);
            return false;
        }
        // A stage still on the table goes first, so that two stages never share it.
        if (Stage != null || AllBallCtlList.Count > 0) ClearStage();
        this.editorMode = editorMode;
        LastLoadProblem = null;
        Stage = stage;

        if (stage.Type == StageType.Special) Analytics(AnalyticsEvent.LoadSpecialStage, Checkpoint());
        else Analytics(AnalyticsEvent.LoadStage, Checkpoint());

        int hp = LocalData_Stage.GetStageHP(stage.Type, stage.StageID);
        if (UserDataMgr.IsLoaded) UserDataMgr.SetHP(hp);
        LocalData_User.MaxHPLimit = hp;
        LocalData_User.Default_HP = hp;

        TableCtl?.Show();
        CreateBall(stage.BallList!);
        if (stage.ObstacleList != null)
            foreach (var obstacle in Tools.Clone(stage.ObstacleList)) CreateObstacle(obstacle);

        // The pocket events listen for this stage's load (a replay shows the shots without them).
        if (!VideoPlaying) _events.Open();
        EventMgr.Tigger(GameEvent.StageLoadComplete, stage.StageID);
        EventMgr.Tigger(GameEvent.Start, true);
        return true;
    }

    /// <summary>
    /// The stage of the list with that id, or null with the reason: the list cannot be read, the id is
    /// not in it (or its reading refused the stage, <see cref="StageCheck"/>), the stage has not exactly
    /// one cue ball, or a ball or obstacle has no template.
    /// </summary>
    public Stage? FindStage(StageType stageType, int stageID, out string? problem)
    {
        string listName = StageListName ?? StageLoader.GetJsonFilePath(stageType);
        if (listName.Length == 0) listName = stageType.ToString();
        var list = StageListSource(stageType);
        if (list == null)
        {
            problem = $"The stage list \"{listName}\" could not be read, so stage {stageID} cannot be loaded.";
            return null;
        }
        var stage = StageLoader.GetStage(list, stageID);
        if (stage == null)
        {
            // A stage the list's reading refused says why.
            problem = RefusedStages.Current?.Find(stageType, stageID) ?? $"Stage {stageID} is not in the stage list \"{listName}\".";
            return null;
        }
        problem = CheckStage(stage, listName);
        return problem == null ? stage.Copy() : null;
    }

    private string? CheckStage(Stage stage, string listName)
    {
        if (stage.BallList == null) return $"Stage {stage.StageID} of \"{listName}\" has no ball list.";
        int cueBalls = 0;
        foreach (var ball in stage.BallList)
        {
            if (ball == null) return $"Stage {stage.StageID} of \"{listName}\" has an empty ball entry.";
            if (ball.Number == 0) cueBalls++;
            if (ball.Point == null || !float.IsFinite(ball.Point.X) || !float.IsFinite(ball.Point.Y) || !float.IsFinite(ball.Point.Z))
                return $"Stage {stage.StageID} of \"{listName}\": ball {ball.ID} has no usable position.";
            if (ball.Rotate == null || !float.IsFinite(ball.Rotate.X) || !float.IsFinite(ball.Rotate.Y) || !float.IsFinite(ball.Rotate.Z))
                return $"Stage {stage.StageID} of \"{listName}\": ball {ball.ID} has no usable rotation.";
            if (!Scene.Templates.Contains(BallTemplatePrefix + ball.Number))
                return $"Stage {stage.StageID} of \"{listName}\": ball {ball.ID} has number {ball.Number}, for which there is no ball.";
        }
        if (cueBalls != 1)
            return $"Stage {stage.StageID} of \"{listName}\" has {cueBalls} cue balls (number 0); a stage needs exactly one.";
        if (stage.ObstacleList != null)
            foreach (var obstacle in stage.ObstacleList)
            {
                if (obstacle == null || !Scene.Templates.Contains(ObstacleTemplatePrefix + (int)obstacle.Type))
                    return $"Stage {stage.StageID} of \"{listName}\" has an obstacle of unknown type {(obstacle == null ? "(empty)" : ((int)obstacle.Type).ToString())}.";
                if (!float.IsFinite(obstacle.X) || !float.IsFinite(obstacle.Z) || obstacle.Rotate == null || !float.IsFinite(obstacle.Rotate.Y))
                    return $"Stage {stage.StageID} of \"{listName}\": obstacle {obstacle.ID} has no usable position or rotation.";
            }
        return null;
    }

    private void Refuse(string problem)
    {
        LastLoadProblem = problem;
        Log.Error(problem);
        UIMgr.Instance?.Tips(Strings.F("This stage can't be played: {0}", problem));
    }

    /// <summary>Restarts the current stage (refused, with the stage left as it is, when it can no longer be loaded).</summary>
    public void ResetStage(bool editorMode)
    {
        if (Stage == null) return;
        var type = Stage.Type;
        int id = Stage.StageID;
        if (FindStage(type, id, out var problem) == null)
        {
            Refuse(problem!);
            return;
        }
        ClearStage();
        LoadStage(type, id, editorMode);
        Analytics(AnalyticsEvent.ResetStage, new AnalyticsParameter(AnalyticsKey.CheckpointID, Id(id)));
    }

    /// <summary>Takes the stage off the table.</summary>
    public void ClearStage()
    {
        TableCtl?.Hide();
        DestroyBalls();
        GameState = GameState.NotStarted;
        BoutList.Clear();
        Stage = null;
        cueCtl?.Hide();
        aimLineCtl?.Clear();
        ResetCamera();
        MaxCombo = 0;
        DeleteAllObstacle();
        Round = 0;
        isHitErrorState = false;
        mainBallIntoBag = false;
        isStop = false;
        PowerEndDelay = 0;
        CancelInvoke(_delayPowerEnd);
        CancelInvoke(_delayStart);
        CancelInvoke(_initialAim);
        StopAimTurn();
        EventMgr.Tigger(GameEvent.ClearStage);
        _events.Close();
    }

    /// <summary>Creates the balls of a list in order; the one with number 0 becomes the cue ball.</summary>
    public void CreateBall(List<Data.Ball> ballList)
    {
        foreach (var ball in ballList)
        {
            var go = Scene.Instantiate(BallTemplatePrefix + ball.Number, ballContainer);
            if (go == null) continue;
            var ctl = go.GetComponent<BallCtlBase>();
            if (ctl == null)
                ctl = ball.Number == 0 ? go.AddComponent<MainBallCtl>() : go.AddComponent<TargetBallCtl>();
            if (go.GetComponent<BallAttenuationCtl>() == null) go.AddComponent<BallAttenuationCtl>();
            if (ball.Number != 0 && go.GetComponent<TargetClick>() == null) go.AddComponent<TargetClick>();
            ctl.Init(ball);
            AllBallCtlList.Add(ctl);
            if (ctl is MainBallCtl main) MainBallCtl = main;
        }
    }

    /// <summary>Creates one obstacle from its record and returns its object (null when its type has no template).</summary>
    public GameObject? CreateObstacle(Obstacle obstacle)
    {
        var go = Scene.Instantiate(ObstacleTemplatePrefix + (int)obstacle.Type, obstacleContainer);
        if (go == null) return null;
        var ctl = go.GetComponent<ObstacleCtl>() ?? go.AddComponent<ObstacleCtl>();
        ctl.Init(obstacle);
        obstacleCtlList.Add(ctl);
        return go;
    }

    public void DeleteObstacle(int id)
    {
        for (int i = 0; i < obstacleCtlList.Count; i++)
        {
            if (obstacleCtlList[i].Obstacle?.ID != id) continue;
            GameObject.Destroy(obstacleCtlList[i].GameObject);
            obstacleCtlList.RemoveAt(i);
            return;
        }
    }

    public void DeleteAllObstacle()
    {
        foreach (var o in obstacleCtlList) GameObject.Destroy(o.GameObject);
        obstacleCtlList.Clear();
    }

    public List<Obstacle> GetObstacleList()
    {
        var list = new List<Obstacle>(obstacleCtlList.Count);
        foreach (var o in obstacleCtlList) if (o.Obstacle != null) list.Add(o.Obstacle);
        return list;
    }

    /// <summary>Destroys every ball (the replays rebuild them).</summary>
    public void DeleteBall()
    {
        DestroyBalls();
        ballStopCheckTime = 0;
    }

    private void DestroyBalls()
    {
        foreach (var b in AllBallCtlList)
        {
            if (!b.IsAlive) continue;
            // Out of the physics at once: destruction waits for the end of the frame, and balls made
            // in their place before then must not meet them in a physics step.
            b.GameObject.SetActive(false);
            GameObject.Destroy(b.GameObject);
        }
        AllBallCtlList.Clear();
        MainBallCtl = null;
    }

    // ---- queries ----

    public Bout? GetBout() => BoutList.Count == 0 ? null : BoutList[^1];

    public int GetFaultCount() => GetBout()?.FaultCount ?? 0;

    /// <summary>Every ball other than the cue ball is pocketed.</summary>
    public bool IsWin()
    {
        foreach (var b in AllBallCtlList)
        {
            var rec = b.Ball;
            if (rec == null || rec.GetBallType() == BallType.Main) continue;
            if (!rec.IntoBag) return false;
        }
        return true;
    }

    /// <summary>The last shot's combo covers every object ball of the stage.</summary>
    /// <summary>
    /// Whether the stage was won with every shot a combo: the last bout's combo reaches the object balls
    /// and no shot kept in the history was a miss (a miss leaves its bout's combo at 0). A combo run that
    /// began after a miss pockets every ball too, yet the stage was not won without a miss.
    /// </summary>
    public bool IsAllCombo()
    {
        var bout = GetBout();
        if (bout == null || Stage?.BallList == null) return false;
        return bout.Combo >= Stage.BallList.Count - 1 && BoutList.TrueForAll(b => b.Combo > 0);
    }

    /// <summary>
    /// Whether some object ball on the table can be hit straight from the cue ball: a cast toward a
    /// ball counts only when the first thing it meets, of what the aim line meets, is an object ball on
    /// the table (a cushion or an obstacle in the way does not; the bed, the pockets' wells and triggers
    /// are never in the way).
    /// </summary>
    public bool CheckHitBall()
    {
        if (MainBallCtl == null) return false;
        var world = PhysicsWorld.For(Scene);
        var from = MainBallCtl.Transform.Position;
        int count = 0;
        foreach (var b in AllBallCtlList)
        {
            if (b == MainBallCtl || b.Ball == null || b.Ball.IntoBag || !b.IsAlive) continue;
            var to = b.Transform.Position - from;
            float dist = to.Length();
            if (!(dist > 1e-6f)) continue;
            if (world.SphereCast(from, 0.5f, to / dist, out var hit, dist, GameLayers.AimCastMask, QueryTriggers.Ignore) && hit.GameObject != null
                && hit.GameObject.CompareTag("Ball") && hit.GameObject.Layer != GameLayers.IntoBag)
                count++;
        }
        return count > 0;
    }

    // ---- the shot ----

    private void OnStageLoadComplete()
    {
        GameState = GameState.Operate;
        cueCtl?.Show();
        Invoke(_initialAim, InitialAimDelay);
    }

    // The first aim of a stage: at its configured ball, or straight up the table.
    private void SetPowDireInvoke()
    {
        if (Stage == null || MainBallCtl == null || cueCtl == null) return;
        var dire = Vector3.UnitZ;
        var config = LocalData_Stage.Instance.GetAimBallConfig(Stage.StageID);
        if (config != null)
        {
            foreach (var b in AllBallCtlList)
            {
                if (b.Ball == null || b.Ball.ID != config.TargetBallID || b == MainBallCtl) continue;
                var d = b.Transform.Position - MainBallCtl.Transform.Position;
                if (d.LengthSquared() > 0) dire = Vector3.Normalize(d);
                break;
            }
        }
        cueCtl.SetPowDire(dire, true);
    }

    private void OnPower()
    {
        cueCtl?.Hide();
        isStop = false;
        GameState = GameState.Active;
        ballStopCheckTime = 0;
        aimLineCtl?.Clear();
        CteateBout();
        if (!VideoPlaying && Stage?.Type == StageType.Normal) Set3DCamera();
    }

    private void CteateBout()
    {
        var bout = new Bout();
        var slider = UIMgr.Instance?.GamePanel?.powerSlotCtl?.slider;
        bout.BoutOperate.PowValue = (int)(slider?.Value ?? LastPowerValue);
        var dire = cueCtl?.PowDire ?? Vector3.UnitZ;
        bout.BoutOperate.PowDire = new Point3(dire);
        var hit = cueCtl?.HitPoint ?? Vector2.Zero;
        bout.BoutOperate.Point = new Point2(hit);
        foreach (var b in AllBallCtlList)
            if (b.Ball != null) bout.BoutOperate.BallList.Add(b.Ball.Copy());
        var last = GetBout();
        if (last != null)
        {
            bout.Combo = last.Combo;
            bout.FaultCount = last.FaultCount;
        }
        BoutList.Add(bout);
        EventMgr.Tigger(GameEvent.CreateBout);
    }

    /// <summary>A shot has ended and the next round is still to begin (the 0.2 s before <see cref="GameEvent.Start"/>).</summary>
    public bool RoundPending => IsInvoking(_delayPowerEnd) || IsInvoking(_delayStart);

    /// <summary>The power of the last strike made without the panel's slider (replays, tools, tests).</summary>
    public float LastPowerValue;

    protected override void FixedUpdate()
    {
        if (GameState != GameState.Active || isStop) return;
        ballStopCheckTime += Scene.Clock.FixedDeltaTime;
        if (ballStopCheckTime < StopCheckInterval - 1e-4f) return;
        ballStopCheckTime = 0;
        foreach (var b in AllBallCtlList)
            if (b.IsAlive && !b.IsSleep()) return;
        isStop = true;
        EventMgr.Tigger(GameEvent.AllBallStop);
        Invoke(_delayPowerEnd, PowerEndDelay);
    }

    private void OnAllBallStop()
    {
        if (!VideoPlaying) ResetCamera();
        var main = MainBallCtl;
        if (main?.Ball != null && main.Ball.IntoBag)
        {
            mainBallIntoBag = true;
            main.Ball.IntoBag = false;
            main.rgd.Constraints = RigidbodyConstraints.FreezePositionY;
            main.Sleep();
            var world = PhysicsWorld.For(Scene);
            main.rgd.Position = LocalData_Ball.GetMainBallResetPos((p, r, m) => world.CheckSphere(p, r, m));
            EventMgr.Tigger(GameEvent.RegretBall, new RegretBallParameter(BoutList.Count - 1, true));
        }
        if (VideoPlaying) return;

        var bout = GetBout();
        bool miss;
        if (bout != null)
        {
            if (bout.IntoTargetBallCount == 0)
            {
                bout.FaultCount += 1;
                Analytics(AnalyticsEvent.NoBallIntoBag, Checkpoint());
            }
            miss = bout.IntoTargetBallCount == 0 || mainBallIntoBag || bout.IntoObstacleBallCount > 0;
        }
        else
        {
            miss = mainBallIntoBag;
        }
        if (!miss) return;
        if (!isEditor && UserDataMgr.IsLoaded)
        {
            if (UserDataMgr.PlayerData.HP <= 0) UIMgr.Instance?.HPNotEnoughWindow?.Show(true, 0.2f, null);
            else UserDataMgr.AddHP(-1);
        }
        EventMgr.Tigger(GameEvent.HitBallAnError);
    }

    private void DelayPowerEnd()
    {
        EventMgr.Tigger(GameEvent.PowerEnd);
        PowerEndDelay = 0;
        if (!IsWin()) Invoke(_delayStart, RestartDelay);
    }

    private void DelayStart() => EventMgr.Tigger(GameEvent.Start, false);

    private void OnPowerEnd()
    {
        bool w = IsWin();
        if (!VideoPlaying && Stage != null)
        {
            if (Stage.Type == StageType.Normal)
            {
                // A win in the editor's test earns nothing: the editor reports it itself.
                if (w && !mainBallIntoBag && !isEditor) EventMgr.Tigger(GameEvent.StageWin, IsAllCombo());
            }
            else if (Stage.Type == StageType.Special && !isEditor)
            {
                JudgeSpecialStage(w);
            }
        }
        // Cleared for every kind of stage: a cue ball pocketed on a special stage must not make the
        // later shots misses too.
        mainBallIntoBag = false;

        cueCtl?.Show();
        GameState = GameState.Operate;
        if (cueCtl != null) cueCtl.SetPowDire(cueCtl.PowDire, true);
        RandomAutoAim();
        foreach (var b in AllBallCtlList)
        {
            if (b.Ball == null || !b.IsAlive) continue;
            b.Ball.Point = new Point3(b.Transform.Position);
            b.Ball.Rotate = new Point3(b.Transform.EulerAngles);
            // The ball takes the very turn its record describes (the Euler angles give back a rotation
            // that differs in the last bits), so the next shot starts as a replay from the record does.
            b.SetRotate(b.Ball.Rotate);
        }
    }

    private void JudgeSpecialStage(bool w)
    {
        var ring = GetComponent<ISpecialStageRing>();
        if (ring == null)
        {
            Log.Warning($"Special stage {Stage!.StageID}: there is no ring to judge the shot by.");
            return;
        }
        var ringIndex = new AnalyticsParameter(AnalyticsKey.RingIndex, Id(ring.RingIndex));
        if (w && ring.IsStaying() && !isHitErrorState)
        {
            Analytics(AnalyticsEvent.PassSpecialStage, Checkpoint(), ringIndex);
            EventMgr.Tigger(GameEvent.SpecialStageWin);
            return;
        }
        bool anyPocketed = false;
        foreach (var b in AllBallCtlList) if (b.Ball != null && b.Ball.Number > 0 && b.Ball.IntoBag) anyPocketed = true;
        Analytics(AnalyticsEvent.FailSpeial, Checkpoint(), new AnalyticsParameter(AnalyticsKey.TargetBallIntoBag, anyPocketed ? "True" : "False"), ringIndex);
        UIMgr.Instance?.HPNotEnoughWindow?.Show(true, 0.2f, null);
    }

    // ---- undo ----

    private void OnRegretBall(RegretBallParameter par)
    {
        if (BoutList.Count == 0)
        {
            Log.Info(RegretTip + ": no shot has been played.");
            UIMgr.Instance?.Tips(RegretTip);
            return;
        }
        isHitErrorState = false;
        GameState = GameState.Operate;
        if (par.Auto)
        {
            _regret.ResetBallPos(par);
        }
        else
        {
            var bout = BoutList[^1];
            _scratchBalls.Clear();
            foreach (var b in AllBallCtlList)
            {
                bool known = false;
                if (b.Ball != null)
                    foreach (var copy in bout.BoutOperate.BallList)
                        if (copy.ID == b.Ball.ID) { known = true; break; }
                if (!known && b.Ball != null) _scratchBalls.Add(b);
            }
            _regret.ResetBallPos(par);
            foreach (var b in _scratchBalls)
            {
                AllBallCtlList.Remove(b);
                GameObject.Destroy(b.GameObject);
            }
            _scratchBalls.Clear();
            BoutList.RemoveAt(BoutList.Count - 1);
        }
        Round -= 1;
    }

    // ---- pocketed balls ----

    private static readonly EdgeType[][] CountedEdges =
    {
        new[] { EdgeType.Right, EdgeType.LeftBottom, EdgeType.RightBottom },                 // LeftTop
        new[] { EdgeType.Left, EdgeType.Right, EdgeType.LeftBottom, EdgeType.RightBottom },  // Top
        new[] { EdgeType.Left, EdgeType.LeftBottom, EdgeType.RightBottom },                  // RightTop
        new[] { EdgeType.LeftTop, EdgeType.RightTop, EdgeType.Right },                       // LeftBottom
        new[] { EdgeType.LeftTop, EdgeType.RightTop, EdgeType.Left, EdgeType.Right },        // Bottom
        new[] { EdgeType.LeftTop, EdgeType.RightTop, EdgeType.Left },                        // RightBottom
    };

    // The balls counted as pocketed in the current shot: a ball that leaves a pocket's tube and drops in
    // again is one pocketing, not two.
    private readonly HashSet<Component> _pocketedThisBout = new();
    private object? _pocketedBout;

    /// <summary>True the first time ball is pocketed in bout, false when it was already counted.</summary>
    private bool FirstPocketing(object bout, Component? ball)
    {
        if (!ReferenceEquals(_pocketedBout, bout))
        {
            _pocketedBout = bout;
            _pocketedThisBout.Clear();
        }
        if (ball == null || _pocketedThisBout.Add(ball)) return true;
        Log.Info($"{ball.GameObject.Name} dropped into a pocket again in the same shot; it is counted once.");
        return false;
    }

    private void OnTargetBallIntoBag(BallIntoBagParameter par)
    {
        var bout = GetBout();
        if (bout == null) return;
        if (!FirstPocketing(bout, par.ballCtl)) return;
        bout.IntoTargetBallCount += 1;
        bout.FaultCount = 0;
        bout.Combo += 1;
        MaxCombo = Math.Max(MaxCombo, bout.Combo);
        if (VideoPlaying) return;
        EventMgr.Tigger(GameEvent.Combo, bout.Combo);

        if (par.ballCtl is not BallCtlBase ball) return;
        var main = MainBallCtl;
        if (main != null)
        {
            var contacts = main.CollisionBallAndEdgeList;
            int at = contacts.IndexOf(ball.GameObject);
            if (at > 0 && contacts[at - 1].CompareTag("Edge"))
            {
                EventMgr.Tigger(GameEvent.BarbBall, par);
                return;
            }
        }
        if (par.bagCtl is BagCtl bag && (int)bag.bagType >= 0 && (int)bag.bagType < CountedEdges.Length)
        {
            var counted = CountedEdges[(int)bag.bagType];
            foreach (var edge in ball.CollisionEdgeList)
            {
                var e = edge.GetComponent<EdgeCtl>();
                if (e != null && Array.IndexOf(counted, e.edgeType) >= 0) return;
            }
        }
        if (ball.CollisionBallList.Count > 0 && (main == null || !ball.CollisionBallList.Contains(main)))
            EventMgr.Tigger(GameEvent.RelayBall, par);
        else if (bout.IntoTargetBallCount == 2)
            EventMgr.Tigger(GameEvent.ManyBall, par);
        else if (ball.CollisionEdgeList.Count == 0)
            EventMgr.Tigger(GameEvent.HollowBall, par);
    }

    // ---- aiming ----

    /// <summary>Turns the aim toward a random object ball on the table, as a tap on it would.</summary>
    public void RandomAutoAim()
    {
        _scratchBalls.Clear();
        foreach (var b in AllBallCtlList)
            if (b != MainBallCtl && b.Ball != null && !b.Ball.IntoBag && b.IsAlive) _scratchBalls.Add(b);
        if (_scratchBalls.Count == 0 || MainBallCtl == null) return;
        var target = _scratchBalls[random.Next(_scratchBalls.Count)];
        _scratchBalls.Clear();
        var d = target.Transform.Position - MainBallCtl.Transform.Position;
        if (d.LengthSquared() > 0) TurnAimTo(Vector3.Normalize(d));
    }

    /// <summary>Turns the cue's aim to a direction over 0.15 s, as a tap does.</summary>
    public void TurnAimTo(Vector3 dire) => cueCtl?.TurnTo(dire);

    /// <summary>Stops a running tap-aim turn (the aim keeps its present direction).</summary>
    public void StopAimTurn()
    {
        cueCtl?.turnTween?.Kill();
        if (cueCtl != null) cueCtl.turnTween = null;
    }

    /// <summary>Aims the cue ball so that the ball goes into some pocket; false when no pocket qualifies.</summary>
    public bool AutoAimSelectBallBag(BallCtlBase ballCtl)
    {
        if (TableCtl == null || MainBallCtl == null || cueCtl == null) return false;
        var world = PhysicsWorld.For(Scene);
        var ballPos = ballCtl.Transform.Position;
        var mainPos = MainBallCtl.Transform.Position;
        foreach (var bag in TableCtl.bags)
        {
            var p = bag.GetAutoAimPoint();
            if (Vector3.Distance(ballPos, p) > 10f) continue;
            var dv = ballPos - p;
            if (dv.LengthSquared() < 1e-12f) continue;
            var d = Vector3.Normalize(dv);
            if (!world.SphereCast(p, 0.5f, d, out var hit, 5f, AutoAimMask) || hit.GameObject != ballCtl.GameObject) continue;
            var g = hit.GameObject.Transform.Position + d;
            var ev = g - mainPos;
            if (ev.LengthSquared() < 1e-12f) continue;
            var e = Vector3.Normalize(ev);
            if (!world.SphereCast(mainPos, 0.5f, e, out var hit2, 100f, AutoAimMask) || hit2.GameObject != ballCtl.GameObject) continue;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(d, e), -1f, 1f)) * Mathf.Rad2Deg;
            if (angle <= 90f) continue;
            Log.Info("自动瞄准");
            cueCtl.SetPowDire(Flat(g - mainPos), true);
            return true;
        }
        return false;
    }

    public void AutoAim(BallCtlBase ballCtl)
    {
        if (AutoAimSelectBallBag(ballCtl) || MainBallCtl == null || cueCtl == null) return;
        Log.Info("瞄准中心");
        cueCtl.SetPowDire(Flat(ballCtl.Transform.Position - MainBallCtl.Transform.Position), true);
    }

    public void AutoAim()
    {
        if (MainBallCtl == null || cueCtl == null) return;
        var shuffled = Tools.RandomList(AllBallCtlList, random);
        BallCtlBase? first = null;
        foreach (var b in shuffled)
        {
            if (b == MainBallCtl) continue;
            first ??= b;
            if (AutoAimSelectBallBag(b)) return;
        }
        cueCtl.SetPowDire(first != null ? Flat(first.Transform.Position - MainBallCtl.Transform.Position) : -Vector3.UnitZ, true);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 0 ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    // ---- cameras ----

    /// <summary>Shows the shot through the 3D shot view (when the setting allows it).</summary>
    public void Set3DCamera()
    {
        if (!open3D) return;
        var res = ResMgr.Instance;
        if (res?.MainCamera == null) return;
        if (res.Camera3D != null && res.Camera3D.GameObject.ActiveSelf)
        {
            res.Camera3D.GameObject.SetActive(false);
            EventMgr.Tigger(GameEvent.Switch2DCamera);
        }
        if (cameraCopy != null) GameObject.Destroy(cameraCopy.GameObject);
        var go = Scene.CreateObject("CameraCopy", Transform);
        var cam = go.AddComponent<Camera>();
        cam.CopyFrom(res.MainCamera);
        cam.Orthographic = false;
        cam.CullingMask = ShotViewMask;
        cam.FollowsRig = true;
        go.Transform.Position = res.MainCamera.Transform.Position;
        go.Transform.Rotation = res.MainCamera.Transform.Rotation;
        cameraCopy = cam;
        res.MainCamera.GameObject.SetActive(false);
        res.CameraBall?.GameObject.SetActive(false);
        res.CameraCue?.GameObject.SetActive(false);
        res.VirtualCamera?.SetActive(true);
    }

    /// <summary>Back to the top-down view.</summary>
    public void ResetCamera()
    {
        var res = ResMgr.Instance;
        res?.MainCamera?.GameObject.SetActive(true);
        res?.CameraBall?.GameObject.SetActive(true);
        res?.CameraCue?.GameObject.SetActive(true);
        if (cameraCopy != null) GameObject.Destroy(cameraCopy.GameObject);
        cameraCopy = null;
        res?.VirtualCamera?.SetActive(false);
    }

    // ---- analytics ----

    private static string Id(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private AnalyticsParameter Checkpoint() => new(AnalyticsKey.CheckpointID, Id(Stage?.StageID ?? 0));

    private static void Analytics(AnalyticsEvent type, params AnalyticsParameter[] parameters) => AnalyticsMgr.AddEvent(type, parameters);

    private void SendOutsideReplay(AnalyticsEvent type)
    {
        if (!VideoPlaying) Analytics(type, Checkpoint());
    }
}
