/*
 * Follows a hand-placed cue ball through each place that stores or replays it: the bout of the
 * running game, its JSON form, the check of a record and the stage window's video. Most tests play
 * the shared Placed shot on the layout from Table and compare positions. The rule behind them is
 * that a record holds two points, where the cue ball stood before the placement and the spot it
 * was struck from, so that an undo can use the first and a replay the second.
 */
using System.Numerics;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Game.Items;
using Baize.Game.Progression;
using Baize.Game.Replay;
using Baize.Game.Tests.Flow.Game;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.Items;

using DataBall = Baize.Game.Data.Ball;

/// <summary>What the shot history and the replays keep of a shot played after the cue ball was put by hand.</summary>
public class FreeBallRecordTests
{
    /// <summary>
    /// Well away from the cue ball's start at the origin, so the two positions cannot be mistaken
    /// for each other.
    /// </summary>
    private static readonly Vector3 Spot = new(-6f, 0f, -2.5f);
    /// <summary>
    /// The free-ball spot is a Vector2 holding the table's X and Z; the height is left out.
    /// </summary>
    private static readonly ShotInput Placed = new(Vector3.Normalize(new Vector3(1f, 0f, 0.9f)), 35f, Vector2.Zero, new Vector2(Spot.X, Spot.Z));

    private static GameSandbox Table()
    {
        var g = new GameSandbox(GameSandbox.Stage(1, (0, 0f, 0f), (1, 4f, 5f), (2, -9f, 4f)));
        g.Load(1);
        g.Game.StopAimTurn();
        return g;
    }

    [Fact]
    public void The_bout_keeps_the_cue_ball_where_it_stood_and_the_spot_it_was_put_on_and_an_undo_goes_back_before_the_placement()
    {
        using var g = Table();
        var report = g.Runner.Play(Placed);
        Assert.Equal(new[] { Spot.X, Spot.Z }, report.freeBall);
        var bout = g.Game.GetBout()!.BoutOperate;
        Assert.Equal(Spot, bout.FreeBallPoint!.ToVector());
        // The ball list still has the start position, not the spot; the undo below depends on
        // that.
        Assert.Equal(Vector3.Zero, bout.BallList.First(b => b.Number == 0).Point.ToVector());

        Assert.True(RegretBallFunction.Request());
        // The undo does not finish within the call, so the game is stepped before the position is
        // read.
        g.Runner.Host.Step(65);
        Assert.Equal(Vector3.Zero, g.Game.MainBallCtl!.Transform.Position);
    }

    [Fact]
    public void A_recorded_shot_after_a_placement_plays_again_the_same_and_records_without_one_read_as_before()
    {
        ShotReport first;
        BoutOperate recorded;
        using (var g = Table())
        {
            first = g.Runner.Play(Placed);
            // Going through JSON text shows that the spot survives being saved, not just being
            // held in memory.
            recorded = Tools.ReadJson<BoutOperate>(Tools.ToJson(g.Game.GetBout()!.BoutOperate), "test")!;
        }
        // The first table is disposed before this one is made, so the replay starts from a fresh
        // game with the same layout and has only the record to go by.
        using (var again = Table())
        {
            var second = again.Runner.Play(ShotInput.From(recorded));
            Assert.Equal(first.final.Select(b => (b.x, b.z, b.pocketed)), second.final.Select(b => (b.x, b.z, b.pocketed)));
        }
        // A record written before the free ball had a spot: no key, no spot; one without a spot writes none.
        var old = Tools.ReadJson<BoutOperate>("{\"PowValue\":30,\"PowDire\":{\"X\":0,\"Y\":0,\"Z\":1},\"BallList\":[]}", "old")!;
        Assert.Null(old.FreeBallPoint);
        Assert.Null(ShotInput.From(old).FreeBall);
        Assert.DoesNotContain(nameof(BoutOperate.FreeBallPoint), Tools.ToJson(old));
    }

    [Theory]
    [InlineData(4.2f, 5.2f)]   // on the 1-ball
    [InlineData(0f, 6.8f)]     // in the middle pocket's mouth
    [InlineData(14.4f, 6.8f)]  // in the corner pocket's mouth
    public void A_spot_that_is_taken_is_refused_and_the_ball_stays(float x, float z)
    {
        using var g = Table();
        // The first spot is about 0.28 from the centre of the 1-ball at (4, 5). The refusal comes
        // as an exception, and the checks after it show that neither the free-ball mode nor a bout
        // is left behind.
        var e = Assert.Throws<ArgumentException>(() => g.Runner.Play(Placed with { FreeBall = new Vector2(x, z) }));
        Assert.Contains("too close", e.Message);
        Assert.Equal(Vector3.Zero, g.Game.MainBallCtl!.Transform.Position);
        Assert.False(g.Game.freeBall.IsFreeBall);
        Assert.Empty(g.Game.BoutList);
    }

    /// <summary>
    /// The bed ends at 14.4 in X and 6.8 in Z for the ball's centre. NaN has a row because
    /// comparisons with it are false, so a plain "greater than the limit" test would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f)]
    [InlineData(0f, -7f)]
    [InlineData(float.NaN, 0f)]
    public void A_spot_off_the_bed_is_a_bad_record(float x, float z)
    {
        Assert.NotNull(ShotCheck.FindFreeBallProblem(new Vector3(x, 0f, z)));
        var bout = new BoutOperate { PowValue = 20, PowDire = new Point3(0f, 0f, 1f), FreeBallPoint = new Point3(x, 0f, z) };
        Assert.Contains("free-ball spot", ShotCheck.FindProblem(bout));
    }

    [Fact]
    public void The_stage_window_starts_a_placed_shot_from_the_spot()
    {
        var stages = new StageLoader().LoadStagesFromJson(StageType.Normal)!;
        using var s = new ShotScene(true, stages.ToArray());
        var shot = new BoutOperate
        {
            PowValue = 10,
            PowDire = new Point3(0f, 0f, -1f),
            FreeBallPoint = new Point3(-3f, 0f, 1f),
            BallList = new List<DataBall>
            {
                new() { ID = 0, Number = 0, Point = new Point3(-9f, 0f, -2f) },
                new() { ID = 1, Number = 1, Point = new Point3(12f, 0f, 6f) },
            },
        };
        // Positions are taken at the moment of the Power event, before the ball has rolled away
        // from its spot.
        var struck = new List<Vector3>();
        Action onPower = () => struck.Add(s.Game.MainBallCtl!.Transform.Position);
        EventMgr.Add(GameEvent.Power, onPower);
        try
        {
            var w = s.Ui!.VideoWindow!;
            // The slot gets one video with this one shot. Its ball list puts the cue ball at (-9,
            // -2), so a replay that ignored the spot at (-3, 1) would miss by about 6.7.
            w.minVideoSlot!.VideoSource = _ => new List<VideoData> { new() { StageID = 1, BoutOperateList = { shot } } };
            w.Show(LocalData_Map.Instance.GetCity(1), VideoWindowOperate.Init);
            Assert.True(s.Host.StepUntil(() => struck.Count == 1, 60 * 30));
        }
        finally { EventMgr.Remove(GameEvent.Power, onPower); }
        Assert.True(Vector3.Distance(new Vector3(-3f, 0f, 1f), struck[0]) < 1e-4f, $"struck from {struck[0]}");
    }
}
