/*
 * Feeds faulty and borderline stages to the stage check, through StageLoader and directly through
 * StageCheck.FindProblem, which gives null for a usable stage and otherwise a reason. Faulty
 * custom stages are written as JSON text to the data directory and merged with a built-in list. A
 * refused stage is logged and remembered in RefusedStages, and the game gives the same reason when
 * someone asks for that stage. The limit on file size is tested apart, because it stops the read
 * itself.
 */
using Baize.Game.Data;
using Baize.Game.Tests.Flow.Game;

namespace Baize.Game.Tests.Data;

using Ball = Baize.Game.Data.Ball;

/// <summary>
/// The stage check on the way in: a broken stage of a list is refused with what is wrong, the rest of the
/// list is used, and the player's file stays as it was.
/// </summary>
public class StageCheckTests : IDisposable
{
    private const string NormalList = "Json/StageConfig/Normal/Stages";
    private readonly DataSandbox _box = new();
    public void Dispose() => _box.Dispose();

    // A stage entry as JSON text, so that the cases can hold what the game itself would never write (NaN).
    private static string Entry(int id, string balls, string? obstacles = null) =>
        $"{{\"StageID\":{id},\"Type\":10,\"BallList\":[{balls}],\"StartBagReward\":0,\"ObstacleList\":{obstacles ?? "null"}}}";

    /// <summary>
    /// Coordinates are passed as text so that NaN and 1e30 reach the file exactly as written. y
    /// comes last and is optional, since nearly all cases lie on the table bed.
    /// </summary>
    private static string BallAt(int id, int number, string x, string z, string y = "0.0") =>
        $"{{\"ID\":{id},\"Number\":{number},\"Point\":{{\"X\":{x},\"Y\":{y},\"Z\":{z}}},\"Rotate\":{{\"X\":0.0,\"Y\":0.0,\"Z\":0.0}},\"IntoBag\":false}}";

    /// <summary>
    /// This cue ball and the object ball below form the usable pair that most cases build on. They
    /// stand far apart, so a case fails for the fault it adds and not for an overlap.
    /// </summary>
    private static readonly string Cue = BallAt(0, 0, "-8.0", "0.0");
    private static readonly string Object = BallAt(1, 3, "5.0", "2.5");

    private static string Obstacle(string x, string z, string scale) =>
        $"[{{\"ID\":1,\"Type\":1,\"X\":{x},\"Z\":{z},\"Rotate\":{{\"X\":0.0,\"Y\":0.0,\"Z\":0.0}},\"Scale\":{{\"X\":{scale},\"Y\":1.0,\"Z\":1.0}}}}]";

    /// <summary>
    /// A row holds a label, a stage with id 7 and the reason expected. Where a stage breaks several
    /// rules, the row also fixes which one is named: the 10,000 balls lie on one spot, yet their
    /// number is reported and not an overlap. The overlapping pair has centres 0.6 apart. For scale
    /// 2147483647 only the start of the reason is given, as a float cannot hold that number
    /// exactly.
    /// </summary>
    public static TheoryData<string, string, string> BrokenStages() => new()
    {
        { "coordinate 1e30", Entry(7, Cue + "," + BallAt(1, 3, "1e30", "0.0")), "ball 1 at (1E+30, 0, 0) lies off the table" },
        { "NaN", Entry(7, Cue + "," + BallAt(1, 3, "NaN", "0.0")), "ball 1 has no usable position" },
        { "off the table", Entry(7, Cue + "," + BallAt(1, 3, "20.0", "0.0")), "ball 1 at (20, 0, 0) lies off the table" },
        { "inside a cushion", Entry(7, Cue + "," + BallAt(1, 3, "0.0", "7.2")), "ball 1 at (0, 0, 7.2) lies inside a cushion" },
        { "floating", Entry(7, Cue + "," + BallAt(1, 3, "5.0", "2.5", "5.0")), "ball 1 at (5, 5, 2.5) is not on the table bed" },
        { "overlapping pair", Entry(7, Cue + "," + Object + "," + BallAt(2, 4, "5.6", "2.5")), "balls 1 and 2 overlap" },
        { "no object ball", Entry(7, Cue), "it has no object ball" },
        { "two cue balls", Entry(7, Cue + "," + BallAt(1, 0, "5.0", "2.5")), "it has 2 cue balls" },
        { "ball number out of range", Entry(7, Cue + "," + BallAt(1, 16, "5.0", "2.5")), "ball 1 has number 16" },
        { "10,000 balls", Entry(7, string.Join(",", Enumerable.Range(0, 10_000).Select(i => BallAt(i, i == 0 ? 0 : 1, "0.0", "0.0")))), "it has 10000 balls (at most 16)" },
        { "obstacle scale 0", Entry(7, Cue + "," + Object, Obstacle("0.0", "0.0", "0.0")), "obstacle 1 has scale (0, 1, 1)" },
        { "obstacle scale NaN", Entry(7, Cue + "," + Object, Obstacle("0.0", "0.0", "NaN")), "obstacle 1 has scale (NaN, 1, 1)" },
        { "obstacle scale -1", Entry(7, Cue + "," + Object, Obstacle("0.0", "0.0", "-1.0")), "obstacle 1 has scale (-1, 1, 1)" },
        { "obstacle scale 2147483647", Entry(7, Cue + "," + Object, Obstacle("0.0", "0.0", "2147483647")), "obstacle 1 has scale (2" },
        { "rotation 3.4e38", Entry(7, Cue + "," + BallAt(1, 3, "5.0", "2.5").Replace("\"Rotate\":{\"X\":0.0", "\"Rotate\":{\"X\":3.4e38")), "ball 1 has no usable rotation" },
        { "two balls with one id", Entry(7, Cue + "," + Object + "," + BallAt(1, 4, "-5.0", "2.5")), "two balls have the id 1" },
        { "obstacle off the table", Entry(7, Cue + "," + Object, Obstacle("1e30", "0.0", "1.0")), "obstacle 1 at (1E+30, 0) lies off the table" },
    };

    [Theory]
    [MemberData(nameof(BrokenStages))]
    public void A_broken_custom_stage_is_refused_with_why_and_the_rest_of_the_list_loads(string fault, string broken, string why)
    {
        // The label only tells the cases apart in the test output. The discard makes the parameter
        // count as used.
        _ = fault;
        _box.Resource(NormalList, StageFixtures.ListJson(StageFixtures.Stage(1), StageFixtures.Stage(2)));
        // The broken stage both as a new stage (7) and as the player's version of built-in stage 2.
        var text = "[" + broken + "," + broken.Replace("{\"StageID\":7,", "{\"StageID\":2,") + "," + Tools.ToJson(StageFixtures.Stage(6)) + "]";
        _box.WriteData("Stages.json", text);
        var before = _box.ReadDataBytes("Stages.json");

        var loader = new StageLoader(StageType.Normal, LoadMode.DEVELOPMENT);

        // 7 is missing, 2 comes from the built-in list, and 6 is still added although it follows
        // the broken entries.
        Assert.Equal(new[] { 1, 2, 6 }, loader.stageList!.Select(s => s.StageID));
        Assert.Equal(1, loader.GetStage(2)!.BallList![1].Number); // the built-in stage 2 stays
        Assert.True(DataSandbox.Logged("(stage 7) was skipped: " + why), why);
        Assert.Contains(why, RefusedStages.Current?.Find(StageType.Normal, 7));
        Assert.Equal(before, _box.ReadDataBytes("Stages.json"));
        // A single file in the directory means that no copy was set aside either. One refused
        // stage does not make the whole file unreadable.
        Assert.Single(Directory.GetFiles(_box.Data));
    }

    [Fact]
    public void Starting_a_refused_stage_says_why_and_the_good_stages_still_start()
    {
        using var g = new GameSandbox();
        // A new loader for each request reads the custom file written below, in the mode where
        // custom stages take precedence.
        g.Game.StageListSource = type => new StageLoader(type, LoadMode.DEVELOPMENT).stageList;
        // The shipped built-in list, and a custom list beside it.
        Directory.CreateDirectory(Baize.Engine.Storage.DataDirectory.Path);
        File.WriteAllText(Path.Combine(Baize.Engine.Storage.DataDirectory.Path, "Stages.json"),
            "[" + Entry(900, Cue + "," + BallAt(1, 3, "1e30", "0.0")) + "," + Entry(901, Cue + "," + Object) + "]");

        Assert.False(g.Runner.Load(StageType.Normal, 900));
        Assert.Equal("Stage 900 of \"Stages.json\" was refused: ball 1 at (1E+30, 0, 0) lies off the table.", g.Game.LastLoadProblem);
        g.Load(901);
        g.Load(1);
    }

    [Fact]
    public void The_game_hands_out_copies_of_its_shared_list_and_its_refusals_stay_known()
    {
        using var g = new GameSandbox();
        g.Game.StageListSource = Baize.Game.Flow.GameCtl.DefaultStageList;
        Directory.CreateDirectory(Baize.Engine.Storage.DataDirectory.Path);
        File.WriteAllText(Path.Combine(Baize.Engine.Storage.DataDirectory.Path, "Stages.json"),
            "[" + Entry(900, Cue + "," + BallAt(1, 3, "1e30", "0.0")) + "]");

        var first = g.Game.FindStage(StageType.Normal, 1, out _)!;
        // Both changes would show in the next lookup if the caller had been given the shared stage
        // itself.
        first.BallList![0].Point.X = 99f;
        first.BallList.Clear();
        var again = g.Game.FindStage(StageType.Normal, 1, out _)!;
        Assert.Equal(Tools.ToJson(new StageLoader(StageType.Normal, LoadMode.DEVELOPMENT).GetStage(1)!), Tools.ToJson(again));
        // The list was already in use for stage 1, so the reason has to outlive the read that
        // found it, and asking once must not use it up.
        for (int i = 0; i < 2; i++)
        {
            Assert.Null(g.Game.FindStage(StageType.Normal, 900, out var problem));
            Assert.Equal("Stage 900 of \"Stages.json\" was refused: ball 1 at (1E+30, 0, 0) lies off the table.", problem);
        }
    }

    [Fact]
    public void A_stage_file_larger_than_a_stage_list_can_be_is_not_read()
    {
        _box.Resource(NormalList, StageFixtures.ListJson(StageFixtures.Stage(1)));
        // SetLength gives the file its size without writing any stages. The block closes the file
        // before the loader opens it.
        using (var f = File.Create(_box.DataFile("Stages.json"))) f.SetLength(StageCheck.MaxFileBytes + 1);

        var loader = new StageLoader(StageType.Normal, LoadMode.DEVELOPMENT);

        Assert.Equal(new[] { 1 }, loader.stageList!.Select(s => s.StageID));
        Assert.Contains("more than a stage list can be", loader.dataFileError);
        Assert.Equal(StageCheck.MaxFileBytes + 1, new FileInfo(_box.DataFile("Stages.json")).Length);
    }

    [Fact]
    public void A_stage_file_that_says_it_is_empty_and_never_ends_is_read_only_up_to_the_bound()
    {
        // The device exists only on Unix-like systems. Elsewhere the test ends here and checks
        // nothing.
        if (!File.Exists("/dev/zero")) return;
        // The device reports a length of 0, so a size check before reading would let it through.
        // The limit has to hold while the bytes come in.
        Assert.Null(StageLoader.ReadStageFile("/dev/zero", StageType.Normal, out var problem));
        Assert.Equal($"The stage file /dev/zero cannot be used: it holds more than {StageCheck.MaxFileBytes} bytes.", problem);
    }

    [Theory]
    [InlineData(StageType.Normal)]
    [InlineData(StageType.Special)]
    public void Every_shipped_stage_passes(StageType type)
    {
        var file = Path.Combine(DataSandbox.ShippedContent, StageLoader.GetJsonFilePath(type) + ".json");
        // Parsed without StageLoader, which would drop a faulty stage and leave only a shorter
        // list as a sign of it.
        var stages = Tools.ReadJson<List<Stage>>(File.ReadAllText(file), file)!;
        Assert.NotEmpty(stages);
        Assert.All(stages, s => Assert.Null(StageCheck.FindProblem(s)));
    }

    [Fact]
    public void Balls_touching_a_cushion_or_each_other_are_allowed()
    {
        // These values sit on the limits. With edges at 15 and 7.5, the first ball is 0.5 from
        // both and the second lies exactly 1.0 beside it, so they touch without overlapping. A
        // height of 0.005 still counts as on the bed, and an obstacle may have its centre on the
        // very corner.
        var stage = new Stage
        {
            StageID = 3,
            BallList = new List<Ball>
            {
                new() { ID = 0, Number = 0, Point = new Point3(-14.5f, 0.005f, 7f) },
                new() { ID = 1, Number = 15, Point = new Point3(-13.5f, 0f, 7f) },
            },
            ObstacleList = new List<Obstacle> { new() { ID = 1, X = 15f, Z = -7.5f } },
        };
        Assert.Null(StageCheck.FindProblem(stage));
    }
}
