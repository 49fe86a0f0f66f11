using Baize.Game.Data;
using Baize.Solver;

namespace Baize.Solver.Tests;

using DataBall = Baize.Game.Data.Ball;

/// <summary>The solver on small stages: it finds an all-combo win, and the answer does not depend on the number of workers.</summary>
public class SolverTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    private static Stage TwoBalls() => new()
    {
        StageID = 900,
        Type = StageType.Normal,
        BallList = new List<DataBall>
        {
            new() { ID = 0, Number = 0, Point = new Point3(-6f, 0, -2f) },
            new() { ID = 1, Number = 3, Point = new Point3(6f, 0, 3f) },
            new() { ID = 2, Number = 11, Point = new Point3(-8f, 0, 4f) },
        },
    };

    [Fact]
    public void A_two_ball_stage_is_solved_with_a_pot_every_shot_and_the_same_answer_for_one_or_three_workers()
    {
        var one = new StageSolver(TwoBalls(), new SolverOptions { Seed = 5, Workers = 1, ContentRoot = Content }).Solve();
        var three = new StageSolver(TwoBalls(), new SolverOptions { Seed = 5, Workers = 3, ContentRoot = Content }).Solve();
        Assert.NotNull(one.Video);
        Assert.Null(one.Problem);
        Assert.Equal(Baize.Game.Data.Tools.ToJson(one.Video), Baize.Game.Data.Tools.ToJson(three.Video));
        Assert.Equal(one.SuccessShare, three.SuccessShare);
        Assert.InRange(one.SuccessShare, 0.001f, 1f);
        Assert.Equal(one.FirstShotsSampled, three.FirstShotsSampled);

        // The recorded solution holds the balls before each shot, the first shot from the stage's layout.
        var bouts = one.Video!.BoutOperateList;
        Assert.InRange(bouts.Count, 1, 2);
        Assert.Equal(900, one.Video.StageID);
        Assert.Equal(-6f, bouts[0].BallList.Single(b => b.Number == 0).Point.X);
        Assert.All(one.Shots, s => Assert.True(s.AimShare >= new SolverOptions().MinAimShare));
    }

    [Theory]
    [InlineData("side")]
    [InlineData("draw")]
    public void A_requested_technique_is_in_the_solution_as_its_contacts_show_it(string technique)
    {
        var plain = new StageSolver(TwoBalls(), new SolverOptions { Seed = 5, Workers = 3, ContentRoot = Content }).Solve();
        var asked = new StageSolver(TwoBalls(), new SolverOptions { Seed = 5, Workers = 3, ContentRoot = Content, Technique = technique }).Solve();
        Assert.NotNull(asked.Video);
        Assert.Contains(technique, asked.Techniques);
        Assert.DoesNotContain(technique, plain.Techniques);
        // The labels are those of the replayed shots: every solution pots, straight or cut, banked or combined.
        Assert.Contains(plain.Techniques, t => t is "straight" or "cut");
        // The measure is the same search of the first shots whatever is asked of the solution.
        Assert.Equal(plain.SuccessShare, asked.SuccessShare);
    }

    [Fact]
    public void A_stage_without_room_to_search_reports_why_and_no_solution()
    {
        var stage = TwoBalls();
        stage.BallList!.Add(new DataBall { ID = 3, Number = 6, Point = new Point3(0f, 0, -5f) });
        stage.BallList.Add(new DataBall { ID = 4, Number = 9, Point = new Point3(10f, 0, -4f) });
        // One position: at most one shot is searched, which cannot clear four balls here.
        var r = new StageSolver(stage, new SolverOptions { Workers = 2, MaxPositions = 1, ContentRoot = Content }).Solve();
        Assert.Null(r.Video);
        Assert.Contains("stage 900", r.Problem);
    }

    // Ball 1 straight below the top middle pocket; the ring where a plain pot up the middle leaves the cue ball.
    private static Stage RingStage(float ringX, float ringZ) => new()
    {
        StageID = 901,
        Type = StageType.Special,
        BallList = new List<DataBall>
        {
            new() { ID = 0, Number = 0, Point = new Point3(0f, 0, -3f) },
            new() { ID = 1, Number = 1, Point = new Point3(0f, 0, 3f) },
        },
        ObstacleList = new List<Obstacle> { new() { ID = 1, Type = ObstacleType.Ring, X = ringX, Z = ringZ } },
    };

    [Fact]
    public void A_special_stage_is_solved_by_one_shot_that_stops_the_cue_ball_in_the_ring_and_a_pot_outside_it_is_refused()
    {
        var r = new StageSolver(RingStage(0f, 3.2f), new SolverOptions { Workers = 3, ContentRoot = Content }).Solve();
        Assert.Null(r.Problem);
        Assert.Single(r.Video!.BoutOperateList);
        Assert.InRange(r.RingIndex, 0, 2);
        Assert.InRange(r.RingWins, 1, r.FirstShotsSampled);

        // The same shot on a stage whose ring lies elsewhere pots the ball but does not win.
        using var pool = new LabPool(RingStage(-10f, -5f), Content, 1);
        var check = pool.Check(r.Video);
        Assert.False(check.Ok);
        Assert.Contains("did not stop inside the ring", check.Problem);
    }

    [Fact]
    public void A_solution_that_no_longer_pots_is_refused_naming_the_stage_and_the_shot()
    {
        using var pool = new LabPool(TwoBalls(), Content, 1);
        var video = new VideoData { StageID = 900 };
        // Straight into the left cushion, far from both balls.
        video.BoutOperateList.Add(new BoutOperate { PowValue = 20, PowDire = new Point3(-1, 0, 0), Point = new Point2(0, 0) });
        var check = pool.Check(video);
        Assert.False(check.Ok);
        Assert.Contains("Normal stage 900, shot 1 of 1", check.Problem);
        Assert.Contains("no object ball was pocketed", check.Problem);

        Assert.Contains("no shots", pool.Check(new VideoData { StageID = 900 }).Problem);
    }
}
