/*
 * Feeds unusable shots to each entrance and checks what happens to them. ShotCheck.FindProblem is
 * tried first on its own: it returns null for a good shot and a description of the fault
 * otherwise. The other tests send bad shots through the shot runner, the shipped solutions, the
 * stage window and the stored replays, which respond differently: an exception, an entry left out,
 * a replay not played, or an entry kept but reported. The log lines they look for count solutions,
 * replays and shots from 1.
 */
using System.Numerics;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Game.Progression;
using Baize.Game.Replay;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Flow.Game;

namespace Baize.Game.Tests.Shot;

using DataBall = Baize.Game.Data.Ball;

/// <summary>
/// The shot check on the way in: shots from the tools, the shipped solutions and the replays are struck
/// only with an aim along the table, a power of the slider and a hit point on the ball.
/// </summary>
public class ShotCheckTests
{
    /// <summary>
    /// The rows sit on and just past the limits. Powers 0 and 100 both pass. Hit point (0.3, 0.4)
    /// has length 0.5 and is still on the ball, while (0.36, 0.36) has about 0.509 and is off. An
    /// aim of 3e38 is finite as a float, but its square overflows to infinity. The last column is
    /// only a fragment of the expected message.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, string?> Shots() => new()
    {
        // name, aim x y z, power, hit point x y, what is wrong (null: the shot is struck)
        { "plain", 0f, 0f, 1f, 35f, 0f, 0f, null },
        { "aim not unit, with height", 3f, 2f, -4f, 100f, 0.3f, -0.2f, null },
        { "hit point on the ball's edge", 1f, 0f, 0f, 0f, 0.3f, 0.4f, null },
        { "NaN aim", float.NaN, 0f, 1f, 35f, 0f, 0f, "is not a direction" },
        { "infinite aim", float.PositiveInfinity, 0f, 0f, 35f, 0f, 0f, "is not a direction" },
        { "zero aim", 0f, 0f, 0f, 35f, 0f, 0f, "has no length along the table" },
        { "vertical aim", 0f, 1f, 0f, 35f, 0f, 0f, "has no length along the table" },
        { "aim whose square overflows", 3e38f, 0f, 3e38f, 35f, 0f, 0f, "is too long" },
        { "power 1000", 0f, 0f, 1f, 1000f, 0f, 0f, "its power 1000 is outside 0 to 100" },
        { "power -5", 0f, 0f, 1f, -5f, 0f, 0f, "its power -5 is outside 0 to 100" },
        { "power int.MaxValue", 0f, 0f, 1f, int.MaxValue, 0f, 0f, "is outside 0 to 100" },
        { "power NaN", 0f, 0f, 1f, float.NaN, 0f, 0f, "its power NaN" },
        { "hit point (5, 5)", 0f, 0f, 1f, 35f, 5f, 5f, "lies off the ball" },
        { "hit point just off the edge", 0f, 0f, 1f, 35f, 0.36f, 0.36f, "lies off the ball" },
        { "NaN hit point", 0f, 0f, 1f, 35f, float.NaN, 0f, "is not a point" },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_shot_is_struck_only_with_an_aim_along_the_table_a_slider_power_and_a_point_on_the_ball(
        string name, float dx, float dy, float dz, float power, float hx, float hy, string? wrong)
    {
        var problem = ShotCheck.FindProblem(new Vector3(dx, dy, dz), power, new Vector2(hx, hy));
        // If a bad shot is accepted, the null is replaced by a text naming the row, so the failed
        // search says which case slipped through.
        if (wrong == null) Assert.True(problem == null, $"{name}: {problem}");
        else Assert.Contains(wrong, problem ?? $"{name} was accepted");
    }

    [Fact]
    public void The_shot_runner_refuses_a_bad_shot_and_still_plays_the_next()
    {
        using var g = new GameSandbox(GameSandbox.Stage(1, (0, -8f, 0f), (1, 5f, 2.5f)));
        g.Load(1);
        // The refusal must leave the runner free: the good shot that follows is played on the same
        // runner and has to finish in time.
        var e = Assert.Throws<ArgumentException>(() => g.Runner.Play(new ShotInput(new Vector3(0f, 1f, 0f), 35f, Vector2.Zero)));
        Assert.Contains("no length along the table", e.Message);
        var report = g.Shoot(new Vector3(1f, 0f, 0f), 20f);
        Assert.False(report.timedOut);
    }

    /// <summary>
    /// Aim and ball positions are valid here, so a bout can be bad only through the hit point or
    /// the power passed in.
    /// </summary>
    private static BoutOperate Bout(float hx, float hy, int power = 30) => new()
    {
        PowValue = power,
        PowDire = new Point3(0f, 0f, -1f),
        Point = new Point2(hx, hy),
        BallList = new List<DataBall>
        {
            new() { ID = 0, Number = 0, Point = new Point3(-9f, 0f, -2f) },
            new() { ID = 1, Number = 1, Point = new Point3(12f, 0f, 6f) },
        },
    };

    [Fact]
    public void A_shipped_solution_with_a_bad_shot_is_left_out_and_the_good_one_kept()
    {
        using var box = new DataSandbox();
        // The first shot is good and only the second is bad, which shows that one bad shot rules
        // out the whole solution.
        var bad = new VideoData { StageID = 4, BoutOperateList = { Bout(0f, 0f), Bout(0.1f, 0f, power: 2147483647) } };
        var good = new VideoData { StageID = 4, BoutOperateList = { Bout(0.2f, 0f) } };
        // A NaN hit point as a file can hold it.
        var nan = Tools.ToJson(new VideoData { StageID = 4, BoutOperateList = { Bout(0.25f, 0f) } }).Replace("0.25", "NaN");
        box.Resource("Json/VideoConfig/Normal/Video_4", "[" + Tools.ToJson(bad) + "," + nan + "," + Tools.ToJson(good) + "]");

        var videos = LocalData_Video.Instance.GetVideoDataList(StageType.Normal, 4);

        // The x of 0.2 belongs only to the good solution, so it identifies which of the three was
        // kept.
        Assert.Equal(0.2f, Assert.Single(videos).BoutOperateList[0].Point!.X);
        Assert.True(DataSandbox.Logged("Recorded solution 1 of stage 4"));
        // The power is written as 2147483647 but reported as 2147483648, because a float cannot
        // hold the former and rounds it to 2^31.
        Assert.True(DataSandbox.Logged("was refused: shot 2: its power 2147483648 is outside 0 to 100"));
        Assert.True(DataSandbox.Logged("Recorded solution 2 of stage 4"));
    }

    [Fact]
    public void The_stage_window_does_not_play_a_replay_with_a_bad_shot()
    {
        var stages = new StageLoader().LoadStagesFromJson(StageType.Normal)!;
        using var s = new ShotScene(true, stages.ToArray());
        // The fault is in the second shot, so a check made shot by shot would already have struck
        // the first; the count of 0 below requires the whole replay to be checked beforehand.
        var replay = new VideoData { StageID = 1, BoutOperateList = { Bout(0f, 0f), Bout(float.NaN, 0f) } };
        var w = s.Ui!.VideoWindow!;
        // The source is replaced before Show, so that the window finds this replay when it opens.
        w.minVideoSlot!.VideoSource = _ => new List<VideoData> { replay };
        w.Show(LocalData_Map.Instance.GetCity(1), VideoWindowOperate.Init);
        s.Host.Step(60 * 5);

        Assert.Equal(0, VideoCtl.Instance!.StruckShots);
        Assert.Empty(s.Game.AllBallCtlList);
        Assert.True(DataSandbox.Logged("Replay of stage 1 not shown: shot 2: its hit point (NaN, 0) is not a point."));
    }

    [Fact]
    public void A_stored_replay_with_a_bad_shot_stays_stored_when_another_is_added()
    {
        using var game = new TestGame();
        var store = new MemoryKeyValueStore();
        var bad = new VideoData { StageID = 3, BoutOperateList = { Bout(5f, 5f) } };
        // The bad replay is written straight to the store, so it is already there when Append adds
        // to the list.
        store.Set(Baize.Game.Flow.Outcome.StoredReplays.Key(3), Tools.ToJson(new List<VideoData> { bad }));

        Baize.Game.Flow.Outcome.StoredReplays.Append(store, new VideoData { StageID = 3, BoutOperateList = { Bout(0f, 0f) } });

        // Both entries must come back in their old order. Append has to carry the unplayable one
        // along, since dropping it while rewriting the list would lose the player's data.
        var kept = Baize.Game.Flow.Outcome.StoredReplays.Read(store, 3);
        Assert.Equal(2, kept.Count);
        Assert.Equal(5f, kept[0].BoutOperateList[0].Point!.X);
        Assert.True(DataSandbox.Logged("Stored replay 1 of \"Stage_3\" cannot be played: shot 1: its hit point (5, 5) lies off the ball"));
    }
}
