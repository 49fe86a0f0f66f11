using System.Numerics;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.Outcome;
using Baize.Game.Player;
using Baize.Game.PocketEvents.Special;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.PocketEvents;

using DataBall = Baize.Game.Data.Ball;

/// <summary>
/// Special stages played headless with the real table and rules: where the cue ball stops against the
/// ring decides the stage, a stage without a usable ring never reaches the table, and the special kinds
/// of pot pay their gold in every stage.
/// </summary>
public sealed class RingJudgementTests : IDisposable
{
    private readonly DataSandbox _box = new(DataSandbox.ShippedContent);
    private readonly List<Stage> _stages = new();
    private readonly ShotRunner _runner;

    public RingJudgementTests()
    {
        ShotRunner.PrepareData();
        _runner = new ShotRunner(type => _stages.Where(s => s.Type == type).Select(Tools.Clone).ToList());
    }

    public void Dispose()
    {
        _runner.Dispose();
        _box.Dispose();
    }

    // The cue ball at (0, −3) and ball 1 at (0, 3), straight below the top middle pocket: a centre hit at
    // 35 pots the ball and leaves the cue ball resting near (0, 3.1), having rolled up the middle.
    private static readonly ShotInput Pot = new(Vector3.UnitZ, 35, Vector2.Zero);

    private static Stage Special(int id, float ringX, float ringZ) => new()
    {
        StageID = id,
        Type = StageType.Special,
        BallList = new List<DataBall>
        {
            new() { ID = 0, Number = 0, Point = new Point3(0, 0, -3) },
            new() { ID = 1, Number = 1, Point = new Point3(0, 0, 3) },
        },
        ObstacleList = new List<Obstacle> { new() { ID = 1, Type = ObstacleType.Ring, X = ringX, Z = ringZ } },
    };

    private RingCtl Ring => _runner.Game.specialStage.RingCtl!;

    [Theory]
    // Through ring 0 on the way, at rest in ring 1 only: the middle ring scores.
    [InlineData(2.0f, true, 1, 2)]
    [InlineData(3.1f, true, 0, 3)]
    // Every ball pocketed, but the cue ball rests outside every ring: the stage is not won.
    [InlineData(-5.0f, false, -1, 0)]
    public void The_cue_balls_resting_ring_decides_the_stage(float ringZ, bool won, int index, int pass)
    {
        _stages.Add(Special(1, 0, ringZ));
        Assert.True(_runner.Load(StageType.Special, 1), _runner.Game.LastLoadProblem);
        var report = _runner.Play(Pot);

        Assert.Single(report.pocketed, p => p.number == 1);
        Assert.False(report.cueBallPocketed);
        Assert.Equal(won, report.won);
        Assert.NotNull(report.ring);
        Assert.Equal(won, report.ring!.staying);
        Assert.Equal(index, report.ring.index);
        Assert.Equal(index, Ring.Index);
        Assert.Equal(pass, Ring.Pass);
        Assert.Equal(new[] { 0.8f, 1.4f, 2.0f }, report.ring.radii);
    }

    [Fact]
    public void A_stop_in_the_ring_counts_for_its_own_shot_only_and_an_undo_empties_the_ring()
    {
        // The ring round the cue ball's start: a touch away from the ball leaves it resting inside.
        _stages.Add(Special(1, 0, -3));
        Assert.True(_runner.Load(StageType.Special, 1));
        var touch = _runner.Play(new ShotInput(-Vector3.UnitZ, 4, Vector2.Zero));
        Assert.True(touch.miss);
        Assert.True(touch.ring!.staying);
        Assert.Equal(0, touch.ring.index);

        // Played on without an undo, the pot leaves the cue ball far from the ring: not won, though the
        // cue ball stayed in the ring after the shot before.
        var pot = _runner.Play(Pot);
        Assert.Single(pot.pocketed, p => p.number == 1);
        Assert.False(pot.won);
        Assert.False(pot.ring!.staying);
        Assert.Equal(-1, pot.ring.index);

        // After an undo the ring has nothing until the next stop.
        Assert.True(_runner.Load(StageType.Special, 1));
        _runner.Play(new ShotInput(-Vector3.UnitZ, 4, Vector2.Zero));
        Assert.True(Ring.IsStaying);
        EventMgr.Tigger(GameEvent.RegretBall, new RegretBallParameter(0, false));
        Assert.False(Ring.IsStaying);
        Assert.Equal(-1, Ring.Index);
        Assert.Empty(Ring.ringIndexList);
    }

    [Fact]
    public void A_win_pays_the_stages_gold_and_leaves_the_table_three_seconds_later()
    {
        // Special stage 1 is opened by a row of the shipped table: its reward is that row's gold.
        int reward = LocalData_Stage.Instance.GetSpecialStageConfig(1)!.GoldReward;
        _stages.Add(Special(1, 0, 3.1f));
        Assert.True(_runner.Load(StageType.Special, 1));
        long before = UserDataMgr.PlayerData.Gold;
        Assert.True(_runner.Play(Pot).won);
        _runner.Host.StepSeconds(2.5f);
        Assert.Equal(before + reward, UserDataMgr.PlayerData.Gold);
        Assert.NotNull(_runner.Game.Stage);
        _runner.Host.StepSeconds(1f);
        Assert.Null(_runner.Game.Stage);
    }

    [Fact]
    public void Quitting_a_special_stage_clears_it_and_a_cleared_win_does_not_clear_the_next_stage()
    {
        _stages.Add(Special(1, 0, 3.1f));
        Assert.True(_runner.Load(StageType.Special, 1));
        EventMgr.Tigger(GameEvent.QuitSpecialStage);
        Assert.Null(_runner.Game.Stage);

        // A win whose stage is left at once: the next stage stays on the table past the win's 3 s.
        Assert.True(_runner.Load(StageType.Special, 1));
        Assert.True(_runner.Play(Pot).won);
        Assert.True(_runner.Load(StageType.Special, 1));
        _runner.Host.StepSeconds(4f);
        Assert.NotNull(_runner.Game.Stage);
    }

    [Fact]
    public void A_special_stage_without_a_ring_or_with_its_ring_off_the_table_is_refused_and_the_table_is_left_as_it_was()
    {
        // The custom list passes the stage check as it is read; the shipped special stage 1 loads first.
        var noRing = Special(97, 0, 0);
        noRing.ObstacleList = null;
        var offTable = Special(98, 14.8f, 0);
        _box.WriteData("SpecialStages.json", StageFixtures.ListJson(noRing, offTable));
        _runner.Game.StageListSource = GameCtlSource;
        Assert.True(_runner.Load(StageType.Special, 1), _runner.Game.LastLoadProblem);
        var before = _runner.Game.Stage;

        foreach (var (id, why) in new[] { (97, "without a ring"), (98, "lies off the table") })
        {
            Assert.False(_runner.Game.LoadStage(StageType.Special, id, false));
            Assert.Contains(why, _runner.Game.LastLoadProblem);
            Assert.True(DataSandbox.Logged(why));
            Assert.Same(before, _runner.Game.Stage);
            Assert.NotNull(_runner.Game.specialStage.RingCtl);
        }
        Assert.Contains("without a ring", StageCheck.FindProblem(noRing));
        Assert.Null(StageCheck.FindProblem(Special(9, 14.4f, 6.9f)));
        Assert.Null(StageCheck.FindProblem(new Stage { StageID = 1, Type = StageType.Normal, BallList = noRing.BallList }));
    }

    private static List<Stage>? GameCtlSource(StageType type) => Baize.Game.Flow.GameCtl.DefaultStageList(type);

    [Fact]
    public void A_ball_driven_in_off_another_object_ball_pays_100_on_a_normal_stage_and_the_results_line_sums_it()
    {
        // Cue ball, ball 1 and ball 2 in a line under the top middle pocket: ball 1 drives ball 2 in.
        _stages.Add(new Stage
        {
            StageID = 90, Type = StageType.Normal,
            BallList = new List<DataBall>
            {
                new() { ID = 0, Number = 0, Point = new Point3(0, 0, -4) },
                new() { ID = 1, Number = 1, Point = new Point3(0, 0, 0) },
                new() { ID = 2, Number = 2, Point = new Point3(0, 0, 4) },
            },
        });
        _runner.Game.GetComponent<Baize.Game.PocketEvents.GameEventManager>()!.SiteConfigSource = _ => null;
        Assert.True(_runner.Load(StageType.Normal, 90));
        long before = UserDataMgr.PlayerData.Gold;
        var report = _runner.Play(new ShotInput(Vector3.UnitZ, 40, Vector2.Zero));
        Assert.Single(report.pocketed, p => p.number == 2);

        var goal = _runner.Game.specialGoal;
        Assert.Equal(SpecialGoalFunction.RelayGold, goal.SpecialBallTotalGold);
        Assert.Equal(before + SpecialGoalFunction.RelayGold, UserDataMgr.PlayerData.Gold);
        Assert.Equal(SpecialGoalFunction.RelayGold, new ReportWindow().specialShotGold());

        // The other kinds add up the same way; a new stage starts from nothing.
        EventMgr.Tigger(GameEvent.BarbBall, new BallIntoBagParameter());
        EventMgr.Tigger(GameEvent.ManyBall, new BallIntoBagParameter());
        Assert.Equal(100 + 150 + 200, goal.SpecialBallTotalGold);
        _runner.Game.ClearStage();
        Assert.Equal(0, goal.SpecialBallTotalGold);
    }
}
