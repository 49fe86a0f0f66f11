/*
 * Checks how the game controller loads, refuses, restarts and clears stages. Each test hands its
 * stages to a GameSandbox, loads one by number and then compares the controller's stage, ball
 * list, state and last load problem. A refused load has to leave the previous stage fully in
 * place, while an accepted one replaces it. Tests that look for destroyed objects step the host
 * first.
 */
using Baize.Game.Player;
using Baize.Game.Data;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Flow.Game;

using DataBall = Baize.Game.Data.Ball;

/// <summary>Loading, restarting and clearing stages, and the stages that cannot be played.</summary>
public class GameCtlLoadTests
{
    /// <summary>
    /// Each tuple is a ball number with its x and z position. Number 0 is the cue ball, so this
    /// stage has one cue ball at x = -8 and two object balls.
    /// </summary>
    private static Stage Good(int id) => GameSandbox.Stage(id, (0, -8f, 0f), (1, 5f, 2f), (9, 8f, -3f));

    /// <summary>
    /// Each row holds a label for the failure message, the stage, and a fragment that the reported
    /// reason must contain. The stages all use number 5, so they can sit beside the good stage 1.
    /// </summary>
    public static TheoryData<string, Stage, string> BadStages => new()
    {
        { "no cue ball", GameSandbox.Stage(5, (1, 0f, 0f), (2, 3f, 0f)), "0 cue balls" },
        { "two cue balls", GameSandbox.Stage(5, (0, 0f, 0f), (0, 3f, 0f), (1, 6f, 0f)), "2 cue balls" },
        { "unknown ball number", GameSandbox.Stage(5, (0, 0f, 0f), (77, 3f, 0f)), "number 77" },
        { "no ball list", new Stage { StageID = 5, Type = StageType.Normal }, "no ball list" },
        { "position not a number", NaNBall(), "no usable position" },
        { "unknown obstacle", WithObstacle(GameSandbox.Stage(5, (0, 0f, 0f), (1, 3f, 0f)), (ObstacleType)9), "unknown type 9" },
    };

    private static Stage NaNBall()
    {
        var s = GameSandbox.Stage(5, (0, 0f, 0f), (1, 3f, 0f));
        // Index 1 is the object ball. The cue ball stays valid, so the refusal can come just from
        // the position.
        s.BallList![1].Point.X = float.NaN;
        return s;
    }

    private static Stage WithObstacle(Stage s, ObstacleType type)
    {
        // Changes the stage it was given and returns the same object, so pass it a freshly built
        // one.
        s.ObstacleList = new List<Obstacle> { new() { ID = 1, Type = type, X = 2, Z = 2 } };
        return s;
    }

    [Theory]
    [MemberData(nameof(BadStages))]
    public void A_stage_that_cannot_be_played_is_refused_and_the_table_stays_as_it_was(string why, Stage bad, string reason)
    {
        using var g = new GameSandbox(Good(1), bad);
        // A good stage has to be on the table first; otherwise there would be nothing for the
        // refused load to damage.
        g.Load(1);
        var stage = g.Game.Stage;
        int balls = g.Game.AllBallCtlList.Count;

        Assert.False(g.Game.LoadStage(StageType.Normal, 5, false), why);

        Assert.Contains(reason, g.Game.LastLoadProblem);
        Assert.True(DataSandbox.Errors.Any(l => l.Contains(reason)), "the refusal is logged");
        Assert.Same(stage, g.Game.Stage);
        Assert.Equal(balls, g.Game.AllBallCtlList.Count);
        Assert.Equal(GameState.Operate, g.Game.GameState);
    }

    [Fact]
    public void An_id_not_in_the_list_is_refused_with_the_list_named()
    {
        using var g = new GameSandbox(Good(1));
        Assert.False(g.Game.LoadStage(StageType.Normal, 42, false));
        Assert.Contains("Stage 42 is not in the stage list \"Json/StageConfig/Normal/Stages\"", g.Game.LastLoadProblem);
        // Nothing was loaded before, so the refusal leaves the starting state.
        Assert.Equal(GameState.NotStarted, g.Game.GameState);
        Assert.Empty(g.Game.AllBallCtlList);
    }

    [Fact]
    public void Loading_builds_the_balls_in_order_with_the_stage_records_and_lives()
    {
        using var g = new GameSandbox(Good(3));
        g.Load(3);
        var game = g.Game;
        Assert.Equal(new[] { 0, 1, 9 }, game.AllBallCtlList.Select(b => b.Ball!.Number));
        Assert.Same(game.AllBallCtlList[0], game.MainBallCtl);
        Assert.IsType<Baize.Game.Ball.TargetBallCtl>(game.AllBallCtlList[1]);
        // The controller holds the very record from the loaded stage, not a copy, so changes to a
        // ball's record show in the stage as well.
        Assert.Same(game.Stage!.BallList![1], game.AllBallCtlList[1].Ball);
        Assert.Equal(LocalData_Stage.GetStageHP(StageType.Normal, 3), UserDataMgr.PlayerData.HP);
        Assert.Equal(GameState.Operate, game.GameState);
        Assert.Equal(0, game.Round);
    }

    [Fact]
    public void Restarting_reads_the_list_afresh_and_a_stage_gone_bad_meanwhile_is_kept()
    {
        using var g = new GameSandbox(Good(1));
        g.Load(1);
        g.Shoot(new System.Numerics.Vector3(0, 0, 1), 30);
        Assert.NotEqual(-8f, g.Game.MainBallCtl!.Ball!.Point.X);

        // The shot has changed the cue ball's record, as the check above shows. Getting -8 back
        // means the restart does not reuse the records of the stage in play.
        g.Game.ResetStage(false);
        g.Runner.Host.Step(10);
        Assert.Equal(-8f, g.Game.MainBallCtl!.Ball!.Point.X);
        Assert.Empty(g.Game.BoutList);
        Assert.Equal(0, g.Game.Round);

        // Removes the cue ball from the list that the next load reads. The restart is then refused
        // with "0 cue balls", and the stage on the table stays the same object.
        g.Stages[0].BallList!.RemoveAt(0);
        var kept = g.Game.Stage;
        g.Game.ResetStage(false);
        Assert.Same(kept, g.Game.Stage);
        Assert.Contains("0 cue balls", g.Game.LastLoadProblem);
    }

    [Fact]
    public void Clearing_takes_everything_off_the_table()
    {
        using var g = new GameSandbox(WithObstacle(Good(1), ObstacleType.Cube));
        g.Load(1);
        Assert.Single(g.Game.obstacleCtlList);
        // ToList takes the objects now. A lazy Select would run after ClearStage over an empty
        // list, and the check on destroyed balls would pass without testing any.
        var balls = g.Game.AllBallCtlList.Select(b => b.GameObject).ToList();

        g.Game.ClearStage();
        g.Runner.Host.Step(1);

        Assert.Equal(GameState.NotStarted, g.Game.GameState);
        Assert.Null(g.Game.Stage);
        Assert.Null(g.Game.MainBallCtl);
        Assert.Empty(g.Game.AllBallCtlList);
        Assert.Empty(g.Game.obstacleCtlList);
        Assert.All(balls, b => Assert.True(b.IsDestroyed));
    }

    [Fact]
    public void Loading_over_a_stage_on_the_table_takes_the_old_one_off_first()
    {
        using var g = new GameSandbox(Good(1), GameSandbox.Stage(2, (0, 0f, 0f), (4, 6f, 1f)));
        g.Load(1);
        // A copy, so the check below covers the three old balls whatever the load does to the live
        // list.
        var old = g.Game.AllBallCtlList.ToList();
        Assert.True(g.Game.LoadStage(StageType.Normal, 2, false));
        g.Runner.Host.Step(1);
        // Two balls from stage 2 alone; leftovers from stage 1 would make it five.
        Assert.Equal(2, g.Game.AllBallCtlList.Count);
        Assert.All(old, b => Assert.True(b.GameObject.IsDestroyed));
        Assert.Equal(2, g.Game.Stage!.StageID);
    }
}
