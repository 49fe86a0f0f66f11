using Baize.Game.Core;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Progression;
using Newtonsoft.Json;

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
/// played before. The lab lives in its own load context (see <see cref="LabPool"/>), so its game's
/// shared state is its own; it speaks only in JSON text across that border.
/// </summary>
public sealed class ShotLab : IDisposable
{
    /// <summary>Frames after loading a position: past the stage's first aim (0.05 s), which would otherwise turn the aim mid-shot.</summary>
    public const int SettleFrames = 5;
    public const float MaxCandidateSeconds = 40f;

    private Stage _stage = null!;
    private Stage? _current;
    private ShotRunner? _runner;
    private string? _scratch;

    /// <summary>Prepares the game on the shipped resources under contentRoot for one stage (JSON of a <see cref="Stage"/>).</summary>
    public string Setup(string contentRoot, string stageJson)
    {
        TextResources.Root = contentRoot;
        _scratch = Directory.CreateTempSubdirectory("baize-lab-").FullName;
        DataDirectory.Use(_scratch);
        EventMgr.Clear();
        TemplateRegistry.ResetShared();
        PhysicsLayers.ResetDefault();
        UserDataMgr.Reset();
        ShotRunner.PrepareData();
        return UseStage(stageJson);
    }

    /// <summary>Makes the lab play positions of another stage (JSON of a <see cref="Stage"/>); "" or the problem.</summary>
    public string UseStage(string stageJson)
    {
        var stage = Baize.Game.Data.Tools.ReadJson<Stage>(stageJson, "the stage given to the solver");
        if (stage?.BallList == null) return "The stage given to the solver has no balls.";
        _stage = stage;
        return "";
    }

    private ShotRunner Runner => _runner ??= new ShotRunner(_ => _current == null ? null : new List<Stage> { _current })
    {
        MaxShotSeconds = MaxCandidateSeconds,
        SettleAfterShot = false,
    };

    /// <summary>Replays a solution (JSON of a <see cref="VideoData"/>) with <see cref="SolutionCheck"/>; answers a <see cref="CheckResult"/> (JSON).</summary>
    public string Check(string videoJson)
    {
        // The check builds games of its own; the controller is one per context, so this lab's game goes first.
        _runner?.Dispose();
        _runner = null;
        var video = JsonConvert.DeserializeObject<VideoData>(videoJson)!;
        var stage = _stage;
        return JsonConvert.SerializeObject(SolutionCheck.Check(_ => new List<Stage> { Baize.Game.Data.Tools.Clone(stage) }, stage.Type, stage.StageID, video));
    }

    /// <summary>Plays one <see cref="LabRequest"/> (JSON) and answers a <see cref="LabResult"/> (JSON).</summary>
    public string Evaluate(string requestJson)
    {
        var request = JsonConvert.DeserializeObject<LabRequest>(requestJson)!;
        return JsonConvert.SerializeObject(Play(request));
    }

    public LabResult Play(LabRequest request)
    {
        if (_stage == null) throw new InvalidOperationException("The lab has not been set up.");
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
