using Baize.Game.Core;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Progression;

namespace Baize.Solver;

using DataBall = Baize.Game.Data.Ball;

/// <summary>A candidate shot from a position: the balls as they stand, and the input.</summary>
public sealed class LabRequest
{
    public List<DataBall> Balls = new();
    public float DX, DZ;
    public int Power;
    public float HX, HY;
}

/// <summary>What a candidate shot did.</summary>
public sealed class LabResult
{
    public int Potted;
    public bool CuePocketed;
    public bool Miss;
    public bool Won;
    public bool TimedOut;
    public float Seconds;
    /// <summary>The balls after the shot, as the game recorded them (null when the shot failed).</summary>
    public List<DataBall>? After;
    public string? Error;

    /// <summary>A shot that pots at least one object ball and keeps the cue ball on the table.</summary>
    public bool Pots => Error == null && Potted > 0 && !CuePocketed && !TimedOut;
}

/// <summary>
/// One headless game that plays candidate shots. Each candidate loads the stage afresh with the balls
/// where the request puts them, so a result depends on the request alone and never on what the lab
/// played before. The lab's game is a context of its own: every call enters it, so a lab may be called
/// from any thread, one call at a time, and two labs on two threads never meet.
/// </summary>
public sealed class ShotLab : IDisposable
{
    /// <summary>Frames after loading a position: past the stage's first aim (0.05 s), which would otherwise turn the aim mid-shot.</summary>
    public const int SettleFrames = 5;
    public const float MaxCandidateSeconds = 40f;

    private readonly GameContext _game;
    private Stage _stage;
    private Stage? _current;
    private ShotRunner? _runner;
    private string? _scratch;

    /// <summary>A game on the shipped resources under contentRoot, set to play positions of stage.</summary>
    public ShotLab(string contentRoot, Stage stage, string name = "shot lab")
    {
        _game = new GameContext(name);
        _stage = CheckStage(stage);
        using var scope = _game.Enter();
        TextResources.Root = contentRoot;
        _scratch = Directory.CreateTempSubdirectory("baize-lab-").FullName;
        DataDirectory.Use(_scratch);
        ShotRunner.PrepareData();
    }

    /// <summary>Makes the lab play positions of another stage.</summary>
    public void UseStage(Stage stage) => _stage = CheckStage(stage);

    private static Stage CheckStage(Stage stage) =>
        stage?.BallList != null ? Baize.Game.Data.Tools.Clone(stage) : throw new ArgumentException("The stage given to the solver has no balls.", nameof(stage));

    private ShotRunner Runner => _runner ??= new ShotRunner(_ => _current == null ? null : new List<Stage> { _current })
    {
        MaxShotSeconds = MaxCandidateSeconds,
        SettleAfterShot = false,
    };

    /// <summary>Replays a solution from the start and shot by shot with <see cref="SolutionCheck"/>.</summary>
    public CheckResult Check(VideoData video)
    {
        using var scope = _game.Enter();
        // The check builds games of its own; the controller is one per context, so this lab's game goes first.
        _runner?.Dispose();
        _runner = null;
        var stage = _stage;
        return SolutionCheck.Check(_ => new List<Stage> { Baize.Game.Data.Tools.Clone(stage) }, stage.Type, stage.StageID, video);
    }

    /// <summary>Plays one candidate shot.</summary>
    public LabResult Play(LabRequest request)
    {
        using var scope = _game.Enter();
        var runner = Runner;
        _current = new Stage
        {
            StageID = _stage.StageID,
            Type = _stage.Type,
            StartBagReward = _stage.StartBagReward,
            ObstacleList = _stage.ObstacleList,
            BallList = Baize.Game.Data.Tools.Clone(request.Balls),
        };
        if (!runner.Load(_stage.Type, _stage.StageID, SettleFrames))
            return new LabResult { Error = runner.Game.LastLoadProblem ?? "The position could not be loaded." };
        var report = runner.Play(new ShotInput(new System.Numerics.Vector3(request.DX, 0, request.DZ), request.Power,
            new System.Numerics.Vector2(request.HX, request.HY)));
        var result = new LabResult
        {
            CuePocketed = report.cueBallPocketed,
            Miss = report.miss,
            Won = report.won,
            TimedOut = report.timedOut,
            Seconds = report.seconds,
        };
        foreach (var p in report.pocketed) if (p.number != 0) result.Potted++;
        if (result.Pots)
        {
            result.After = new List<DataBall>();
            foreach (var b in runner.Game.AllBallCtlList)
                if (b.Ball != null) result.After.Add(Baize.Game.Data.Tools.Clone(b.Ball));
        }
        return result;
    }

    public void Dispose()
    {
        using var scope = _game.Enter();
        _runner?.Dispose();
        _runner = null;
        if (_scratch != null)
        {
            try { Directory.Delete(_scratch, true); }
            catch (IOException e) { Console.Error.WriteLine($"solver: could not remove {_scratch}: {e.Message}"); }
            _scratch = null;
        }
    }
}
