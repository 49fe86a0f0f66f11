using System.Numerics;
using Baize.Engine.Storage;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow.Game;

namespace Baize.Tools.Feel;

using DataBall = Baize.Game.Data.Ball;

/// <summary>A position for one measured shot: the cue ball and the object balls (ids 1, 2, … in order), and the shot.</summary>
public sealed class FeelShot
{
    public Vector3 Cue;
    public readonly List<Vector3> Objects = new();
    public Vector3 Direction = Vector3.UnitX;
    public int Power;
    public Vector2 Hit;
}

/// <summary>
/// One headless game that plays measured shots. Every shot loads its own position afresh on the real
/// table, with the real balls, cue and controller (attenuation and the stop rule on), and comes back
/// with its full trace, so a measure depends on its position and shot alone.
/// </summary>
public sealed class FeelLab : IDisposable
{
    /// <summary>Frames after loading a position: past the stage's first aim.</summary>
    public const int SettleFrames = 5;
    public const float MaxShotSeconds = 60f;
    // A stage id of the shipped list, so that the position gets the lives of a real stage.
    private const int StageID = 1;

    private readonly GameContext _game;
    private readonly string _scratch;
    private Stage? _current;
    private ShotRunner? _runner;

    /// <summary>A game on the shipped resources under contentRoot; log, when given, receives the game's log lines.</summary>
    public FeelLab(string contentRoot, Action<Log.Level, string>? log = null)
    {
        _game = new GameContext("feel");
        using var scope = _game.Enter();
        if (log != null) Log.AddSink(log);
        TextResources.Root = contentRoot;
        _scratch = Directory.CreateTempSubdirectory("baize-feel-").FullName;
        DataDirectory.Use(_scratch);
        ShotRunner.PrepareData();
    }

    /// <summary>Seconds of one physics sub-step (collision detection runs once per sub-step).</summary>
    public float SubstepSeconds
    {
        get
        {
            using var scope = _game.Enter();
            var clock = Runner.Scene.Clock;
            return clock.FixedDeltaTime / Baize.Engine.Physics.PhysicsWorld.For(Runner.Scene).ContactModel.SubstepsPerStep;
        }
    }

    /// <summary>
    /// Whether the balls' own slowing-down and stop rules act (the game's way, the default). Off, the
    /// shots show what the cloth and the contacts alone do.
    /// </summary>
    public bool Rules { get; set; } = true;

    /// <summary>Shots played so far.</summary>
    public int ShotsPlayed { get; private set; }

    private ShotRunner Runner => _runner ??= new ShotRunner(_ => _current == null ? null : new List<Stage> { _current })
    {
        MaxShotSeconds = MaxShotSeconds,
        SettleAfterShot = false,
    };

    /// <summary>Plays the shot on its position and returns its trace.</summary>
    public FeelTrace Play(FeelShot shot) => Play(shot, out _);

    /// <summary>
    /// Plays the shot; predicted receives the object ball's direction as the aim lines drew it before the
    /// strike (zero when the aim line does not end on a ball).
    /// </summary>
    public FeelTrace Play(FeelShot shot, out Vector3 predicted)
    {
        using var scope = _game.Enter();
        var runner = Runner;
        var balls = new List<DataBall> { new() { ID = 0, Number = 0, Point = new Point3(shot.Cue) } };
        for (int i = 0; i < shot.Objects.Count; i++)
            balls.Add(new DataBall { ID = i + 1, Number = i + 1, Point = new Point3(shot.Objects[i]) });
        _current = new Stage { StageID = StageID, Type = StageType.Normal, BallList = balls };
        if (!runner.Load(StageType.Normal, StageID, SettleFrames))
            throw new InvalidOperationException("A measuring position was refused: " + (runner.Game.LastLoadProblem ?? "it could not be loaded") + ".");

        if (!Rules)
            foreach (var b in runner.Game.AllBallCtlList)
                if (b.GetComponent<Baize.Game.Ball.BallAttenuationCtl>() is { } rules) rules.Enabled = false;

        // What the aim lines promise for this aim: the object ball leaves from its centre away from the marker.
        predicted = Vector3.Zero;
        runner.Game.StopAimTurn();
        runner.Handles.CueCtl.SetPowDire(Vector3.Normalize(new Vector3(shot.Direction.X, 0, shot.Direction.Z)), true);
        if (runner.Handles.CueCtl.HasColliderBall(out var hit) && runner.Game.aimLineCtl?.aimSphere is { } marker)
        {
            var ball = (hit.Rigidbody?.GameObject ?? hit.GameObject)!.Transform.Position;
            var d = ball - marker.Transform.Position;
            d.Y = 0;
            if (d.LengthSquared() > 1e-12f) predicted = Vector3.Normalize(d);
        }

        var report = runner.Play(new ShotInput(shot.Direction, shot.Power, shot.Hit), trace: true);
        ShotsPlayed++;
        return new FeelTrace(shot, report);
    }

    public void Dispose()
    {
        using (_game.Enter())
        {
            _runner?.Dispose();
            _runner = null;
        }
        try { Directory.Delete(_scratch, true); }
        catch (IOException e) { Console.Error.WriteLine($"feel: could not remove {_scratch}: {e.Message}"); }
    }
}
