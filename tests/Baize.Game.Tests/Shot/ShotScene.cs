using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.UI;
using Baize.Game.Core.UI;
using Baize.Game.Monetisation;
using Baize.Game.Progression;
using Baize.Game.Shot;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Shot;

using DataBall = Baize.Game.Data.Ball;

/// <summary>
/// The game scene with the shipped tables, a stage list of the test's own and, when asked, the game's
/// interface; headless, 1920 × 1080. Every shared static it touches is reset on creation and on dispose.
/// </summary>
internal sealed class ShotScene : IDisposable
{
    private readonly DataSandbox _sandbox;
    public HeadlessHost Host { get; }
    public GameScene.Handles Handles { get; }
    public GameCtl Game => Handles.GameCtl;
    public CueCtl Cue => Handles.CueCtl;
    public SceneGraph Scene => Host.Scene;
    public UIMgr? Ui => UIMgr.Instance;
    public List<Stage> Stages { get; }

    public ShotScene(bool ui, params Stage[] stages) : this(ui, false, stages) { }

    /// <summary>With tutorial, the player has not finished the guides yet (a new save); otherwise every guide is done.</summary>
    public ShotScene(bool ui, bool tutorial, params Stage[] stages)
    {
        _sandbox = new DataSandbox(DataSandbox.ShippedContent);
        ShotRunner.PrepareData();
        if (!tutorial) Baize.Game.Tests.Tutorial.FinishedTutorial.Apply();
        Stages = stages.ToList();
        Host = new HeadlessHost(new SceneGraph("ShotTest"), 1920, 1080);
        Handles = GameScene.Build(Host.Scene, new GameScene.Options { Open3D = false, Interface = ui });
        // Each load reads the list afresh, as the game reads its files.
        Game.StageListSource = _ => Stages.Select(Tools.Clone).ToList();
        Host.Step(2);
    }

    /// <summary>Loads the stage and lets the first aim settle.</summary>
    public void Load(int id)
    {
        Assert.True(Game.LoadStage(StageType.Normal, id, false), Game.LastLoadProblem);
        Host.Step(30);
        Game.StopAimTurn();
    }

    /// <summary>The ball behaviour with the given number.</summary>
    public Baize.Game.Ball.BallCtlBase BallOf(int number) => Game.AllBallCtlList.First(b => b.Ball!.Number == number);

    /// <summary>Steps until the shot has ended (PowerEnd) or the time runs out.</summary>
    public void RunShot(float seconds = 40f)
    {
        bool end = false;
        Action l = () => end = true;
        EventMgr.Add(GameEvent.PowerEnd, l);
        Host.StepUntil(() => end, (int)(seconds * 60));
        EventMgr.Remove(GameEvent.PowerEnd, l);
        Assert.True(end, "The shot did not end.");
    }

    public static Stage Stage(int id, params (int number, float x, float z)[] balls) => new()
    {
        StageID = id,
        Type = StageType.Normal,
        BallList = balls.Select((b, i) => new DataBall { ID = i, Number = b.number, Point = new Point3(b.x, 0f, b.z) }).ToList(),
    };

    /// <summary>The angle between two directions, exact for small angles too.</summary>
    public static float AngleDeg(Vector3 a, Vector3 b) => MathF.Abs(SignedYaw(a, b));

    /// <summary>The turn from a to b about +y in degrees (positive turns +z toward +x), exact for small angles.</summary>
    public static float SignedYaw(Vector3 a, Vector3 b)
    {
        float cross = a.Z * b.X - a.X * b.Z;
        float dot = a.X * b.X + a.Z * b.Z;
        return MathF.Atan2(cross, dot) * Baize.Engine.Mathf.Rad2Deg;
    }


    public void Dispose()
    {
        Scene.Dispose();
        _sandbox.Dispose();
    }
}
