using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Game.Ball;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.UI;
using Baize.Game.Core.UI;
using Baize.Game.Monetisation;
using Baize.Game.Progression;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Flow.Game;

using DataBall = Baize.Game.Data.Ball;

/// <summary>
/// A headless game on the shipped tables with a stage list of the test's own, driven through the
/// shot runner. Shared statics are reset on creation and on dispose; files go to a temporary folder.
/// </summary>
internal sealed class GameSandbox : IDisposable
{
    private readonly DataSandbox _data;
    public ShotRunner Runner { get; }
    public List<Stage> Stages { get; }
    public GameCtl Game => Runner.Game;
    public SceneGraph Scene => Runner.Scene;

    public GameSandbox(params Stage[] stages)
    {
        _data = new DataSandbox(DataSandbox.ShippedContent);
        ShotRunner.PrepareData();
        Stages = stages.ToList();
        // Every load reads the list afresh, as the game reads its files.
        Runner = new ShotRunner(_ => Stages.Select(Tools.Clone).ToList());
    }

    public void Load(int id) => Assert.True(Runner.Load(StageType.Normal, id), Game.LastLoadProblem);

    public ShotReport Shoot(Vector3 dir, float power, float hx = 0, float hy = 0) =>
        Runner.Play(new ShotInput(dir, power, new Vector2(hx, hy)));

    public BallCtlBase Ball(int id) => Game.AllBallCtlList.First(b => b.Ball?.ID == id);

    public static Stage Stage(int id, params (int number, float x, float z)[] balls) => new()
    {
        StageID = id,
        Type = StageType.Normal,
        BallList = balls.Select((b, i) => new DataBall { ID = i, Number = b.number, Point = new Point3(b.x, 0f, b.z) }).ToList(),
    };

    /// <summary>Counts the posts of an event while the sandbox lives.</summary>
    public Func<int> Count(GameEventKey e)
    {
        int n = 0;
        EventMgr.Add(e, () => n++);
        return () => n;
    }


    public void Dispose()
    {
        Runner.Dispose();
        _data.Dispose();
    }
}
