/*
 * Pins the JSON text that Tools writes for the game's data types and how it reads text back,
 * clones objects and reports bad input. Several checks compare whole strings, so adding, renaming
 * or reordering a serialised member breaks them, as it would change the saved form. The
 * DataSandbox gives each test its own game, and the logging tests count lines in that game's log.
 */
using Baize.Engine.Storage;
using Baize.Game.Data;

namespace Baize.Game.Tests.Data;

using Ball = Baize.Game.Data.Ball;

public class JsonFormTests : IDisposable
{
    private readonly DataSandbox _box = new();
    public void Dispose() => _box.Dispose();

    [Fact]
    public void Stage_is_written_with_its_keys_in_order_integer_enums_and_float_fractions()
    {
        var stage = new Stage
        {
            StageID = 3,
            Type = StageType.Special,
            StartBagReward = BagType.RightBottom,
            BallList = new List<Ball> { new() { ID = 0, Number = 0, Point = new Point3(1f, 0f, -2.5f) } },
        };
        // Enums appear as their numbers (Special is 20, RightBottom is 5), whole floats keep a
        // fraction as in 1.0, and a null list is written out rather than left off.
        Assert.Equal(
            "{\"StageID\":3,\"Type\":20,\"BallList\":[{\"ID\":0,\"Number\":0,\"Point\":{\"X\":1.0,\"Y\":0.0,\"Z\":-2.5}," +
            "\"Rotate\":{\"X\":0.0,\"Y\":0.0,\"Z\":0.0},\"IntoBag\":false}],\"StartBagReward\":5,\"ObstacleList\":null}",
            Tools.ToJson(stage));
        Assert.Equal("{\"ID\":2,\"Type\":4,\"X\":1.5,\"Z\":0.0,\"Rotate\":{\"X\":0.0,\"Y\":0.0,\"Z\":0.0},\"Scale\":{\"X\":1.0,\"Y\":1.0,\"Z\":1.0}}",
            Tools.ToJson(new Obstacle { ID = 2, Type = ObstacleType.Cube, X = 1.5f }));
    }

    [Fact]
    public void Missing_keys_keep_the_constructor_defaults()
    {
        var stage = Tools.ToObject<Stage>("{\"StageID\":4,\"BallList\":[{\"ID\":1}]}")!;
        Assert.Null(stage.ObstacleList);
        Assert.Equal(0, stage.BallList![0].Point.X);
        Assert.NotNull(stage.BallList[0].Rotate);

        var obstacle = Tools.ToObject<Obstacle>("{\"ID\":1,\"Type\":2,\"X\":3.0}")!;
        // An absent Scale has to stay at one on each axis; zeros would shrink the obstacle to
        // nothing.
        Assert.Equal((1f, 1f, 1f), (obstacle.Scale.X, obstacle.Scale.Y, obstacle.Scale.Z));

        Assert.Empty(Tools.ToObject<City>("{\"ID\":5}")!.StageList);
        Assert.Empty(Tools.ToObject<VideoData>("{\"StageID\":5}")!.BoutOperateList);
        Assert.NotNull(Tools.ToObject<Bout>("{}")!.BoutOperate);
    }

    [Fact]
    public void A_list_in_the_text_is_read_whole_not_added_to_a_default()
    {
        var city = Tools.ToObject<City>("{\"StageList\":[3,4]}")!;
        Assert.Equal(new[] { 3, 4 }, city.StageList);
    }

    /// <summary>
    /// Text cut short, an array for an object and a word for an integer each give null and exactly
    /// one error line, so callers must handle null.
    /// </summary>
    [Theory]
    [InlineData("{\"StageID\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"StageID\":\"many\"}")]
    public void Unreadable_text_is_logged_and_gives_none(string json)
    {
        Assert.Null(Tools.ToObject<Stage>(json));
        Assert.Single(DataSandbox.Errors);
    }

    [Fact]
    public void Empty_text_gives_none_without_a_log_line()
    {
        Assert.Null(Tools.ToObject<Stage>(""));
        Assert.Null(Tools.ToObject<Stage>(null));
        // Checks the whole log, not just its errors, so setting up the sandbox must not log
        // anything either.
        Assert.Empty(Log.Recent);
    }

    [Fact]
    public void Clone_is_a_deep_copy_of_the_serialised_members()
    {
        var stage = StageFixtures.Stage(2);
        stage.ObstacleList = new List<Obstacle> { new() { ID = 1, Type = ObstacleType.Bottle } };
        var copy = Tools.Clone(stage);
        Assert.Equal(Tools.ToJson(stage), Tools.ToJson(copy));
        Assert.NotSame(stage.BallList![0], copy.BallList![0]);
        Assert.NotSame(stage.BallList[0].Point, copy.BallList[0].Point);
        // Writing to the copy and reading the source proves the separation that the reference
        // checks above suggest.
        copy.BallList[0].Point.X = 99f;
        Assert.Equal(-8f, stage.BallList[0].Point.X);

        var reward = new ComboReward { StageID = 1, Reward = "2=1=1" };
        // Init builds the lookup from the Reward text. A clone carries the text only, so it finds
        // no reward until its own Init is called.
        reward.Init();
        Assert.Null(Tools.Clone(reward).GetReward(2)); // the lookup is not serialised
    }

    [Fact]
    public void Bout_history_round_trips_through_its_text()
    {
        var video = new VideoData { StageID = 9 };
        video.BoutOperateList.Add(new BoutOperate
        {
            PowValue = 73, PowDire = new Point3(0.6f, 0f, 0.8f), Point = new Point2(0.1f, -0.25f),
            BallList = { StageFixtures.Stage(9).BallList![1] },
        });
        var text = Tools.ToJson(video);
        // Comparing text with text covers every serialised member without needing equality on the
        // data types.
        Assert.Equal(text, Tools.ToJson(Tools.ToObject<VideoData>(text)));
        Assert.Contains("\"Point\":{\"X\":0.1,\"Y\":-0.25}", text);
    }
}
