using Baize.Game.Core;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Progression;
using Baize.Game.PocketEvents;

namespace Baize.Solver;

using DataBall = Baize.Game.Data.Ball;

/// <summary>A candidate shot from a position: the balls as they stand, and the input.</summary>
public sealed class LabRequest
{
    public List<DataBall> Balls = new();
    public float DX, DZ;
    public int Power;
    public float HX, HY;
    /// <summary>The shot's index in the stage (0 = the first): which pocket event stands during it.</summary>
    public int Shot;
    /// <summary>The pocket that a cloth of the shot before closes during this one, or −1.</summary>
    public int Closed = -1;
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
    /// <summary>The balls after the shot and its pocket events, as the game recorded them (null when the shot failed).</summary>
    public List<DataBall>? After;
    /// <summary>The pocket that a cloth won in this shot closes during the next one, or −1.</summary>
    public int Closes = -1;
    public string? Error;
    /// <summary>On a special stage: the best ring the cue ball rests in (0 the centre), −1 outside every ring.</summary>
    public int RingIndex = -1;
    /// <summary>Where the cue ball rests after the shot (x, z on the table).</summary>
    public float CueX, CueZ;

    /// <summary>A shot that pots at least one object ball and keeps the cue ball on the table.</summary>
    public bool Pots => Error == null && Potted > 0 && !CuePocketed && !TimedOut;
}

/// <summary>
/// One headless game that plays candidate shots. Each candidate loads the stage afresh with the balls
/// where the request puts them, so a result depends on the request alone and never on what the lab
/// played before. The lab's game is a context of its own: every call enters it, so a lab may be called
/// from any thread, one call at a time, and two labs on two threads never meet.
///
/// With pocket events on, a candidate plays with the stage's events as they stand during its shot (the
/// shot's own event, the events announced after it, a cloth left by the shot before), and its balls
/// after the shot are taken once the events' effects have ended (a hammer's knocked ball, a stone).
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
    private readonly bool _pocketEvents;
    private readonly Func<int, ConfigHelper?>? _source;
    private StageEvents? _events;
    private readonly Dictionary<int, ConfigHelper> _documents = new();

    /// <summary>A game on the shipped resources under contentRoot, set to play positions of stage.</summary>
    /// <param name="pocketEvents">Whether the stage's own pocket-event file (shipped under contentRoot) is played.</param>
    /// <param name="pocketEventSource">The document played instead of the stage's own file, when given.</param>
    public ShotLab(string contentRoot, Stage stage, string name = "shot lab", bool pocketEvents = true, Func<int, ConfigHelper?>? pocketEventSource = null)
    {
        _source = pocketEventSource;
        _game = new GameContext(name);
        _stage = CheckStage(stage);
        _pocketEvents = pocketEvents;
        using var scope = _game.Enter();
        TextResources.Root = contentRoot;
        _scratch = Directory.CreateTempSubdirectory("baize-lab-").FullName;
        DataDirectory.Use(_scratch);
        ShotRunner.PrepareData();
        ReadEvents();
    }

    /// <summary>Makes the lab play positions of another stage.</summary>
    public void UseStage(Stage stage)
    {
        _stage = CheckStage(stage);
        using var scope = _game.Enter();
        ReadEvents();
    }

    /// <summary>The stage's events shot by shot, drawn by a fresh game loading the stage from its start.</summary>
    private void ReadEvents()
    {
        _events = null;
        _documents.Clear();
        if (!_pocketEvents) return;
        _runner?.Dispose();
        _runner = null;
        var stage = _stage;
        using var fresh = new ShotRunner(_ => new List<Stage> { Baize.Game.Data.Tools.Clone(stage) });
        if (_source != null && fresh.Game.GetComponent<GameEventManager>() is { } own) own.SiteConfigSource = _source;
        if (!fresh.Load(stage.Type, stage.StageID, 1)) return;
        var manager = fresh.Game.GetComponent<GameEventManager>();
        if (manager?.bagEventCtl?.predictionCtl._cfg is { HasDocument: true } cfg) _events = StageEvents.From(cfg, manager.Notes);
    }

    /// <summary>The stage's events shot by shot (null without pocket events).</summary>
    public StageEvents? Events => _events;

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
        return SolutionCheck.Check(_ => new List<Stage> { Baize.Game.Data.Tools.Clone(stage) }, stage.Type, stage.StageID, video,
            _pocketEvents ? _source : _ => null);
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
        var manager = runner.Game.GetComponent<GameEventManager>()!;
        var events = _events;
        ConfigHelper? document = null;
        if (events != null && !_documents.TryGetValue(request.Shot, out document))
            _documents[request.Shot] = document = events.DocumentFor(request.Shot);
        manager.SiteConfigSource = _ => document;
        // Every candidate draws as a new game would (a stone's spot, the gun's pocket), whatever the lab played before.
        runner.Game.Reseed();
        if (!runner.Load(_stage.Type, _stage.StageID, SettleFrames))
            return new LabResult { Error = runner.Game.LastLoadProblem ?? "The position could not be loaded." };
        if (request.Closed is >= 0 and <= 5) manager.bagEventCtl?.CreateBagEvent(3, request.Closed, false);
        int notesBefore = manager.Notes.Count;
        var report = runner.Play(new ShotInput(new System.Numerics.Vector3(request.DX, 0, request.DZ), request.Power,
            new System.Numerics.Vector2(request.HX, request.HY)));
        var result = new LabResult
        {
            CuePocketed = report.cueBallPocketed,
            Miss = report.miss,
            Won = report.won,
            TimedOut = report.timedOut,
            Seconds = report.seconds,
            RingIndex = report.ring?.index ?? -1,
        };
        foreach (var p in report.pocketed) if (p.number != 0) result.Potted++;
        foreach (var b in report.final) if (b.number == 0) { result.CueX = b.x; result.CueZ = b.z; }
        if (result.Pots)
        {
            // The shot's pocket effects end first: a hammer's ball, a stone or a cloth still on its way.
            if (events != null) runner.Host.StepUntil(() => !manager.IsBusy, ShotRunner.MaxEffectFrames);
            for (int i = notesBefore; i < manager.Notes.Count; i++)
                if (manager.Notes[i] is { id: 3, what: "placed" } cloth) result.Closes = cloth.site;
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
