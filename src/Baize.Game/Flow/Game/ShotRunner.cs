using Baize.Game.Player;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Game.Ball;
using Baize.Game.Data;
using Baize.Game.Table;

namespace Baize.Game.Flow.Game;

/// <summary>
/// One shot as the player makes it: the aim, the power slider's value and the hit point, and where the
/// cue ball is put by hand first (the free ball; x and z on the bed, null for none).
/// </summary>
public readonly record struct ShotInput(Vector3 Direction, float Power, Vector2 HitPoint, Vector2? FreeBall = null)
{
    /// <summary>The shot a recorded bout describes (its free-ball spot included).</summary>
    public static ShotInput From(BoutOperate b) => new(
        b.PowDire?.ToVector() ?? Vector3.UnitZ, b.PowValue, b.Point?.ToVector() ?? Vector2.Zero,
        b.FreeBallPoint is { } spot ? new Vector2(spot.X, spot.Z) : null);
}

public sealed class ContactRecord
{
    public float t;
    public int ball;
    public int number;
    /// <summary>"ball", "edge" or "obstacle".</summary>
    public string with = "";
    /// <summary>The other ball's id, the cushion (EdgeType name) or the obstacle's id.</summary>
    public string other = "";
}

public sealed class PocketRecord
{
    public float t;
    public int ball;
    public int number;
    public string pocket = "";
}

public sealed class BallRecord
{
    public int id;
    public int number;
    public float x, y, z;
    public bool pocketed;
}

public sealed class TraceBall
{
    public int id;
    public float[] p = new float[3];
    public float[] v = new float[3];
    /// <summary>Angular velocity, rad/s.</summary>
    public float[] w = new float[3];
}

public sealed class TraceStep
{
    public float t;
    public List<TraceBall> balls = new();
}

/// <summary>What one shot did.</summary>
public sealed class ShotReport
{
    public int shot;
    public float[] direction = new float[3];
    public float power;
    public float[] hitPoint = new float[2];
    /// <summary>Where the cue ball was put by hand before the strike (x, z), or null.</summary>
    public float[]? freeBall;
    public List<ContactRecord> contacts = new();
    public List<PocketRecord> pocketed = new();
    public List<BallRecord> final = new();
    public bool cueBallPocketed;
    public bool miss;
    public bool won;
    public int combo;
    public int hp;
    /// <summary>Seconds of game time from the strike to the end of the shot.</summary>
    public float seconds;
    public bool timedOut;
    /// <summary>On a special stage, how the cue ball's rest was judged against the ring target; null elsewhere.</summary>
    public RingRecord? ring;
    public List<TraceStep>? trace;
}

/// <summary>A special stage's ring judgement of one shot, taken when the shot ended.</summary>
public sealed class RingRecord
{
    /// <summary>Whether the cue ball came to rest inside a ring.</summary>
    public bool staying;
    /// <summary>The best ring it rests in (0 the centre, 2 the outer band), −1 for none.</summary>
    public int index = -1;
    /// <summary>The ring target's centre on the table.</summary>
    public float x, z;
    /// <summary>The rings' radii, ring 0 first.</summary>
    public float[] radii = Array.Empty<float>();
    /// <summary>How far the cue ball's centre rests from the target's centre.</summary>
    public float cueDistance;
}

/// <summary>
/// Plays shots on a headless game scene with the game's own rules: the real table, balls, cue and
/// controller, stepped frame by frame at 60 frames per second. A shot is struck as the power slider's
/// release strikes it (the cue's strike, then <see cref="GameEvent.Power"/>) and runs until
/// <see cref="GameEvent.PowerEnd"/>. The same stage and shots give the same reports.
/// </summary>
public sealed class ShotRunner : IDisposable
{
    public const float DefaultMaxShotSeconds = 120f;
    /// <summary>How long a shot's pocket effects may go on after it (frames).</summary>
    public const int MaxEffectFrames = 600;

    public HeadlessHost Host { get; }
    public SceneGraph Scene => Host.Scene;
    public GameScene.Handles Handles { get; }
    public GameCtl Game => Handles.GameCtl;
    public float MaxShotSeconds = DefaultMaxShotSeconds;
    /// <summary>
    /// Whether <see cref="Play"/> waits, after the shot, for the next round to begin and the automatic
    /// aim to finish. Off for search tools that load a fresh position before every shot.
    /// </summary>
    public bool SettleAfterShot = true;

    /// <summary>
    /// Whether strikes get the player's ball locking (off by default: the runner plays recorded and
    /// searched aims as they are, and a recorded aim is the one that was struck).
    /// </summary>
    public bool BallLocking
    {
        get => Game.GetComponent<Items.LockingBallFunction>() is { On: true };
        set { if (Game.GetComponent<Items.LockingBallFunction>() is { } locking) locking.On = value; }
    }

    private readonly List<IDisposable> _listening = new();
    private ShotReport? _current;
    private bool _powerEnd, _started, _miss, _won;
    private float _strikeTime;
    private TraceRecorder? _trace;
    private int _shotIndex;

    /// <summary>Builds the scene. The tables and the player's data must be loaded (see <see cref="PrepareData"/>).</summary>
    public ShotRunner(Func<StageType, List<Stage>?>? stageSource = null)
    {
        Host = new HeadlessHost(new SceneGraph("Simulate"));
        Handles = GameScene.Build(Host.Scene, new GameScene.Options { Open3D = false, Interface = false });
        if (stageSource != null) Game.StageListSource = stageSource;
        BallLocking = false;
        _listening.Add(EventMgr.Listen(GameEvent.PowerEnd, () => { _powerEnd = true; RecordRing(); }));
        _listening.Add(EventMgr.Listen(GameEvent.SpecialStageWin, () => _won = true));
        _listening.Add(EventMgr.Listen(GameEvent.Start, () => _started = true));
        _listening.Add(EventMgr.Listen(GameEvent.HitBallAnError, () => _miss = true));
        _listening.Add(EventMgr.Listen(GameEvent.StageWin, () => _won = true));
        _listening.Add(EventMgr.Listen(GameEvent.MainBallIntoBag, OnPocket));
        _listening.Add(EventMgr.Listen(GameEvent.TargetBallIntoBag, OnPocket));
        Host.Step(2);
    }

    /// <summary>
    /// Loads the configuration tables and gives the player's data a store in memory, with the first
    /// cue, table and field equipped: a run that touches no save.
    /// </summary>
    public static void PrepareData()
    {
        GameTables.InitAll();
        UserDataMgr.Store = new MemoryKeyValueStore();
        UserDataMgr.Load();
        UserDataMgr.InitPlayerData(1, 1, 1);
    }

    public void Dispose()
    {
        foreach (var l in _listening) l.Dispose();
        _listening.Clear();
        Scene.Dispose();
    }

    /// <summary>
    /// Loads a stage and waits settleFrames frames (by default long enough for its first aim); false (with
    /// <see cref="GameCtl.LastLoadProblem"/>) when refused. The shot can be played after one frame.
    /// </summary>
    public bool Load(StageType type, int stageID, int settleFrames = 30)
    {
        if (Game.Stage != null) Game.ClearStage();
        Host.Step(1);
        if (!Game.LoadStage(type, stageID, false)) return false;
        foreach (var b in Game.AllBallCtlList)
            if (b.GetComponent<ContactLog>() == null) b.GameObject.AddComponent(new ContactLog(this));
        _shotIndex = 0;
        Host.Step(Math.Max(1, settleFrames));
        return true;
    }

    /// <summary>Plays one shot to its end and reports it.</summary>
    public ShotReport Play(ShotInput input, bool trace = false)
    {
        var game = Game;
        var cue = Handles.CueCtl;
        if (game.GameState != GameState.Operate || game.MainBallCtl == null)
            throw new InvalidOperationException($"No shot can be played now (game state {game.GameState}).");
        game.StopAimTurn();

        if (ShotCheck.FindProblem(input.Direction, input.Power, input.HitPoint) is { } problem)
            throw new ArgumentException("The shot cannot be played: " + problem + ".", nameof(input));
        if (input.FreeBall is { } spot) PlaceCueBall(spot);
        var dir = input.Direction;
        dir.Y = 0;
        // A direction that is already of unit length is played exactly as given: normalising it again can
        // move its last bit, and a recorded shot must replay the very shot that was recorded.
        if (MathF.Abs(dir.LengthSquared() - 1f) > 1e-6f) dir = Vector3.Normalize(dir);
        cue.SetPoint(input.HitPoint.X, input.HitPoint.Y);
        cue.SetPowDire(dir, true);

        var report = new ShotReport
        {
            shot = ++_shotIndex,
            direction = new[] { dir.X, dir.Y, dir.Z },
            power = input.Power,
            hitPoint = new[] { cue.HitPoint.X, cue.HitPoint.Y },
            freeBall = input.FreeBall is { } placed ? new[] { placed.X, placed.Y } : null,
        };
        _current = report;
        _powerEnd = _miss = _won = false;
        if (trace)
        {
            report.trace = new List<TraceStep>();
            _trace = new TraceRecorder(this, report.trace);
            Scene.AddFixedSystem(_trace);
        }

        // As the power slider's release strikes.
        game.LastPowerValue = input.Power;
        _strikeTime = (float)Scene.Clock.FixedTime;
        cue.Power(game.MainBallCtl.rgd, input.Power, false);
        EventMgr.Tigger(GameEvent.Power);

        int maxFrames = (int)(MaxShotSeconds * 60f);
        Host.StepUntil(() => _powerEnd, maxFrames);
        report.timedOut = !_powerEnd;
        if (_trace != null) { Scene.RemoveFixedSystem(_trace); _trace = null; }
        report.seconds = (float)Scene.Clock.FixedTime - _strikeTime;

        // Let the next round begin (0.2 s) and the automatic aim's turn finish.
        _started = false;
        if (SettleAfterShot)
        {
            if (_powerEnd && !game.IsWin()) Host.StepUntil(() => _started, 60);
            Host.Step(20);
            // Pocket effects still playing (a cloth on its way, an extra ball still to come) end first.
            var events = game.GetComponent<PocketEvents.GameEventManager>();
            if (events != null) Host.StepUntil(() => !events.IsBusy, MaxEffectFrames);
        }

        report.miss = _miss;
        report.won = _won;
        report.combo = game.GetBout()?.Combo ?? 0;
        report.hp = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.HP : 0;
        foreach (var b in game.AllBallCtlList)
        {
            if (b.Ball == null) continue;
            var p = b.Transform.Position;
            report.final.Add(new BallRecord { id = b.Ball.ID, number = b.Ball.Number, x = p.X, y = p.Y, z = p.Z, pocketed = b.Ball.IntoBag });
        }
        _current = null;
        return report;
    }

    private float Now => (float)Scene.Clock.FixedTime - _strikeTime;

    // A special stage's shot is judged at its end by the ring target that the special-stage function found.
    private void RecordRing()
    {
        if (_current == null || Game.Stage?.Type != StageType.Special) return;
        var ring = Game.specialStage.RingCtl;
        if (ring == null || !ring.IsAlive) return;
        var c = ring.Transform.Position;
        var record = new RingRecord { staying = ring.IsStaying, index = ring.Index, x = c.X, z = c.Z };
        record.radii = ring.Rings.OrderBy(r => r.index).Select(r => r.Radius).ToArray();
        if (Game.MainBallCtl is { } cue) record.cueDistance = Vector3.Distance(cue.Transform.Position, c);
        _current.ring = record;
    }

    /// <summary>
    /// Puts the cue ball at (x, z) as the free ball does (for nothing spent): refused, with the ball left
    /// where it stood, when the spot lies off the bed or too close to a ball, an obstacle, a cushion or a pocket.
    /// </summary>
    private void PlaceCueBall(Vector2 spot)
    {
        var at = new Vector3(spot.X, 0f, spot.Y);
        if (ShotCheck.FindFreeBallProblem(at) is { } off)
            throw new ArgumentException("The shot cannot be played: " + off + ".");
        var free = Game.freeBall;
        if (!free.IsFreeBall && !free.StartFreeBall(free: true))
            throw new InvalidOperationException("The cue ball cannot be put by hand now.");
        if (free.TryPlace(at)) return;
        free.Cancel(putBack: true);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        throw new ArgumentException(string.Format(inv,
            "The shot cannot be played: its free-ball spot ({0}, {1}) is too close to a ball, an obstacle, a cushion or a pocket.", spot.X, spot.Y));
    }

    private void OnPocket(BallIntoBagParameter p)
    {
        if (_current == null || p.ballCtl is not BallCtlBase ball || ball.Ball == null) return;
        // A ball that leaves a pocket's tube and drops in again is pocketed once.
        int id = ball.Ball.ID;
        foreach (var r in _current.pocketed)
            if (r.ball == id) return;
        var bag = p.bagCtl as BagCtl;
        _current.pocketed.Add(new PocketRecord { t = Now, ball = ball.Ball.ID, number = ball.Ball.Number, pocket = bag?.bagType.ToString() ?? "" });
        if (ball.Ball.Number == 0) _current.cueBallPocketed = true;
    }

    /// <summary>Writes every contact of a ball during a shot into the report (a ball pair once).</summary>
    private sealed class ContactLog : Component, ICollisionHandler
    {
        private readonly ShotRunner _runner;
        public ContactLog(ShotRunner runner) => _runner = runner;

        public void OnCollisionEnter(Collision collision)
        {
            var report = _runner._current;
            var me = GetComponent<BallCtlBase>();
            if (report == null || me?.Ball == null) return;
            var other = collision.GameObject;
            var rec = new ContactRecord { t = _runner.Now, ball = me.Ball.ID, number = me.Ball.Number };
            var otherBall = other.GetComponent<BallCtlBase>();
            if (otherBall != null)
            {
                if (otherBall.Ball == null || otherBall.Ball.ID < me.Ball.ID) return;
                rec.with = "ball";
                rec.other = otherBall.Ball.ID.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (other.GetComponent<EdgeCtl>() is { } edge)
            {
                rec.with = "edge";
                rec.other = edge.edgeType.ToString();
            }
            else if (other.GetComponentInParent<ObstacleCtl>() is { } obstacle)
            {
                rec.with = "obstacle";
                rec.other = (obstacle.Obstacle?.ID ?? -1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            else
            {
                return;
            }
            report.contacts.Add(rec);
        }
    }

    /// <summary>After every physics step: every ball's position, velocity and angular velocity.</summary>
    private sealed class TraceRecorder(ShotRunner runner, List<TraceStep> steps) : IFixedStepSystem
    {
        public void FixedStep(float dt)
        {
            var step = new TraceStep { t = runner.Now };
            foreach (var b in runner.Game.AllBallCtlList)
            {
                if (b.Ball == null) continue;
                var p = b.rgd.Position;
                var v = b.rgd.Velocity;
                var w = b.rgd.AngularVelocity;
                step.balls.Add(new TraceBall { id = b.Ball.ID, p = new[] { p.X, p.Y, p.Z }, v = new[] { v.X, v.Y, v.Z }, w = new[] { w.X, w.Y, w.Z } });
            }
            steps.Add(step);
        }
    }
}
