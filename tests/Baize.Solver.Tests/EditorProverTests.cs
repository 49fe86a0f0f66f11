using Baize.Game.Data;
using Baize.Game.Editor;

namespace Baize.Solver.Tests;

using DataBall = Baize.Game.Data.Ball;

/// <summary>The editor's Prove behind its interface: a search with the edited pocket events, its progress, and a cancel that stops it.</summary>
public class EditorProverTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    // One straight pot into the bottom-right pocket; a stage id that ships no pocket events.
    private static Stage OnePot() => new()
    {
        StageID = 950,
        Type = StageType.Normal,
        BallList = new List<DataBall>
        {
            new() { ID = 0, Number = 0, Point = new Point3(6f, 0, -1.5f) },
            new() { ID = 1, Number = 1, Point = new Point3(12f, 0, -5.5f) },
        },
        ObstacleList = new List<Obstacle>(),
    };

    // A gold coin at the bottom-right pocket during the first shot.
    private const string Events = "{\"root\":{\"bagEvent\":[{\"turn\":\"0\",\"site\":\"5\",\"item\":\"11\"}]}}";

    [Fact]
    public void A_one_pot_stage_with_edited_pocket_events_is_proven_in_one_recorded_shot_with_progress_to_the_end()
    {
        var prover = new SolverStageProver(Content, workers: 2);
        int last = -1, budget = 0;
        var outcome = prover.Prove(OnePot(), Events, (done, total) => { last = done; budget = total; }, CancellationToken.None);
        Assert.True(outcome.Solved, outcome.Problem);
        Assert.Single(outcome.Video!.BoutOperateList);
        Assert.Equal(950, outcome.Video.StageID);
        Assert.InRange(outcome.SuccessShare, 0.01f, 1f);
        Assert.Equal(budget, last);
        Assert.True(budget > 0);
    }

    [Fact]
    public void A_cancelled_search_stops_with_a_cancellation()
    {
        var prover = new SolverStageProver(Content, workers: 1);
        using var cancel = new CancellationTokenSource();
        var stage = OnePot();
        // Three balls to clear: the cancel lands between positions.
        stage.BallList!.Add(new DataBall { ID = 2, Number = 5, Point = new Point3(-8f, 0, 4f) });
        stage.BallList.Add(new DataBall { ID = 3, Number = 9, Point = new Point3(-3f, 0, -4f) });
        Assert.ThrowsAny<OperationCanceledException>(() => prover.Prove(stage, null, (_, _) => cancel.Cancel(), cancel.Token));
    }
}
