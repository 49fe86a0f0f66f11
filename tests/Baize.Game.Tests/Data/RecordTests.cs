/*
 * Covers the small data records: balls, replays, points, combo rewards and cities. Copies are
 * compared with a reference made by Tools.Clone and then searched for shared objects, so both the
 * values and the independence of a copy are tested. The other records are built directly with the
 * values a case needs. ComboReward has to be given its Init call before its lookup can answer.
 */
using Baize.Game.Player;
using System.Numerics;
using Baize.Game.Data;

namespace Baize.Game.Tests.Data;

using Ball = Baize.Game.Data.Ball;

public class RecordTests
{
    /// <summary>
    /// 0 and 8 are matched exactly and the other numbers split around 8: those below are Pure, even
    /// -1, and those above are Flower.
    /// </summary>
    [Theory]
    [InlineData(0, BallType.Main)]
    [InlineData(8, BallType.Black)]
    [InlineData(7, BallType.Pure)]
    [InlineData(1, BallType.Pure)]
    [InlineData(-1, BallType.Pure)]
    [InlineData(9, BallType.Flower)]
    [InlineData(15, BallType.Flower)]
    public void Ball_type_follows_the_number(int number, BallType expected) =>
        Assert.Equal(expected, new Ball { Number = number }.GetBallType());

    /// <summary>
    /// Holds values that a careless copy would lose: negative zero, the smallest positive and the
    /// largest float, and points that are null.
    /// </summary>
    public static TheoryData<Ball> CopiedBalls => new()
    {
        new Ball { ID = 3, Number = 11, Point = new Point3(-0f, 1.0000001f, float.MaxValue), Rotate = new Point3(float.Epsilon, -7.25f, 1e-30f), IntoBag = true },
        new Ball { ID = -1, Number = 0 },
        new Ball { ID = 2, Number = 8, Point = null!, Rotate = null! },
    };

    public static TheoryData<VideoData> CopiedReplays => new()
    {
        new VideoData
        {
            // Between the two shots PowDire and Point occur both as objects and as null, so the
            // copy has to handle either.
            StageID = 7,
            BoutOperateList =
            {
                new BoutOperate { PowValue = 38, PowDire = new Point3(0.6f, -0f, 0.8f), Point = new Point2(-0.25f, 0.5f), BallList = { new Ball { ID = 1, Number = 3, Point = new Point3(1f, 0f, 2f) } } },
                new BoutOperate { PowValue = 100, PowDire = null, Point = null, FreeBallPoint = new Point3(-3f, 0f, 1.5f) },
            },
        },
        new VideoData { StageID = 1 },
    };

    [Theory]
    [MemberData(nameof(CopiedReplays))]
    public void A_replay_copy_matches_its_copy_through_json_and_shares_nothing(VideoData video)
    {
        var copy = video.Copy();
        // Comparing JSON text covers the nested shots, balls and points in one step, without
        // needing value equality on them.
        Assert.Equal(Tools.ToJson(Tools.Clone(video)), Tools.ToJson(copy));
        Assert.NotSame(video.BoutOperateList, copy.BoutOperateList);
        for (int i = 0; i < video.BoutOperateList.Count; i++)
        {
            var (a, b) = (video.BoutOperateList[i], copy.BoutOperateList[i]);
            Assert.NotSame(a, b);
            Assert.NotSame(a.BallList, b.BallList);
            // Null points are left out, because NotSame fails on two nulls although nothing is
            // shared.
            if (a.PowDire != null) Assert.NotSame(a.PowDire, b.PowDire);
            if (a.Point != null) Assert.NotSame(a.Point, b.Point);
            if (a.FreeBallPoint != null) Assert.NotSame(a.FreeBallPoint, b.FreeBallPoint);
        }
    }

    [Theory]
    [MemberData(nameof(CopiedBalls))]
    public void A_ball_copy_matches_its_copy_through_json_and_shares_nothing(Ball ball)
    {
        var copy = ball.Copy();
        Assert.Equal(Tools.ToJson(Tools.Clone(ball)), Tools.ToJson(copy));
        // Every serialised member is carried over: none of them may be left at its default by the copy.
        foreach (var f in typeof(Ball).GetFields())
            Assert.Equal(f.GetValue(ball) is Point3 p ? Tools.ToJson(p) : f.GetValue(ball), f.GetValue(copy) is Point3 q ? Tools.ToJson(q) : f.GetValue(copy));
        if (ball.Point != null) Assert.NotSame(ball.Point, copy.Point);
        if (ball.Rotate != null) Assert.NotSame(ball.Rotate, copy.Rotate);
        // Float equality takes -0 and 0 as equal, so the raw bits are compared to show that the
        // sign of a zero X survives the copy. A null point counts as 0 on both sides.
        Assert.Equal(BitConverter.SingleToInt32Bits(ball.Point?.X ?? 0f), BitConverter.SingleToInt32Bits(copy.Point?.X ?? 0f));
    }

    /// <summary>
    /// The tolerance lets a difference of 0.0000001 pass but not one of 0.01, even at 1000, where
    /// that is only one part in a hundred thousand.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f, 0.1f, 0.2000001f, true)]
    [InlineData(0f, 0f, 0f, 0f, true)]
    [InlineData(0.1f, 0.2f, 0.1f, 0.21f, false)]
    [InlineData(1000f, 0f, 1000.01f, 0f, false)]
    public void Point2_equality_is_approximate(float ax, float ay, float bx, float by, bool equal)
    {
        var a = new Point2(ax, ay);
        var b = new Point2(bx, by);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
    }

    [Fact]
    public void Point2_compares_with_null_without_throwing()
    {
        Point2? none = null;
        Assert.True(none == null);
        // A point left at its default values is still different from no point at all.
        Assert.False(new Point2() == none);
    }

    [Fact]
    public void Point_arithmetic_gives_new_points_and_leaves_operands_alone()
    {
        var a = new Point3(1f, 2f, 3f);
        var b = new Point3(0.5f, 0.5f, 0.5f);
        var sum = a + b;
        var diff = a - b;
        Assert.Equal(new Vector3(1.5f, 2.5f, 3.5f), sum.ToVector());
        Assert.Equal(new Vector3(0.5f, 1.5f, 2.5f), diff.ToVector());
        Assert.Equal(new Vector3(1f, 2f, 3f), a.ToVector());
        // Zero hands out a new object on each read. Points can be changed in place, so a shared
        // one would carry one caller's change to another.
        Assert.NotSame(Point3.Zero, Point3.Zero);
        // Point3 has no value equality: equal components are still two points.
        Assert.False(Equals(new Point3(1f, 2f, 3f), new Point3(1f, 2f, 3f)));
        Assert.Equal(new Vector2(3f, -1f), (new Point2(new Vector2(1f, 1f)) + new Point2(2f, -2f)).ToVector());
    }

    [Fact]
    public void Combo_reward_pieces_become_a_lookup_by_combo_count()
    {
        var reward = new ComboReward { StageID = 4, Reward = "3=100=200,5=100=500" };
        // The text is taken apart only by Init. Until then a combo of 3 has no reward, although
        // the text names one.
        Assert.Null(reward.GetReward(3));
        reward.Init();
        // A piece reads count=key=value, so 3=100=200 gives key 100 and value 200 for a combo of
        // 3.
        Assert.Equal((100, 200), (reward.GetReward(3)!.Key, reward.GetReward(3)!.Value));
        Assert.Equal((100, 500), (reward.GetReward(5)!.Key, reward.GetReward(5)!.Value));
        Assert.Null(reward.GetReward(4));
    }

    /// <summary>
    /// Among the faults are a missing part, a piece cut short, a part that is no number, one part
    /// too many and a count given twice. The error has to name the stage so that the bad row can be
    /// found.
    /// </summary>
    [Theory]
    [InlineData("3=100")]
    [InlineData("3=100=200,5")]
    [InlineData("3=x=200")]
    [InlineData("3=100=200=zz")]
    [InlineData("3=100=200,3=1=1")]
    [InlineData("")]
    public void Malformed_combo_reward_is_a_data_error(string text)
    {
        var e = Assert.Throws<InvalidDataException>(() => new ComboReward { StageID = 7, Reward = text }.Init());
        Assert.Contains("stage 7", e.Message);
    }

    /// <summary>
    /// The cup for stage 40 lies outside the city and is not counted, and the order of the cups
    /// does not matter. Stage lists ascend here, so the lowest and highest ids are the first and
    /// last entries.
    /// </summary>
    [Theory]
    [InlineData(new[] { 11, 12, 13 }, new[] { 11, 13 }, 2, false)]
    [InlineData(new[] { 11, 12, 13 }, new[] { 13, 12, 11, 40 }, 3, true)]
    [InlineData(new[] { 11, 12, 13 }, new int[0], 0, false)]
    public void City_counts_cups_of_its_own_stages(int[] stages, int[] cups, int count, bool allCombo)
    {
        var city = new City { StageList = stages.ToList() };
        Assert.Equal(count, city.GetCupCount(cups.ToList()));
        Assert.Equal(allCombo, city.IsAllCombo(cups.ToList()));
        Assert.Equal(stages[0], city.GetMinStageID());
        Assert.Equal(stages[^1], city.GetMaxStageID());
    }
}
