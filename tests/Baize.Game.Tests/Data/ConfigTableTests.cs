/*
 * Pins the game's configuration rules and the loading of its shipped tables. ConfigRuleTests calls
 * static rule functions with boundary values, and starts a game only where a limit reads table
 * defaults. ConfigTableTests writes JSON into a DataSandbox, initialises the LocalData singletons
 * and queries them. The order matters there: files must be written before Init, since that is when
 * the tables are read.
 */
using System.Numerics;
using Baize.Game.Data;

namespace Baize.Game.Tests.Data;

public class ConfigRuleTests
{
    /// <summary>
    /// Each pair of rows straddles a page border: stage 72 is the last of page 0 and 73 the first
    /// of page 1, and likewise at 200, 330 and 460. Stage 0 falls back to page 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(72, 0)]
    [InlineData(73, 1)]
    [InlineData(200, 1)]
    [InlineData(201, 2)]
    [InlineData(330, 2)]
    [InlineData(331, 3)]
    [InlineData(460, 3)]
    [InlineData(461, 4)]
    [InlineData(0, 0)]
    public void Map_page_of_a_stage(int stage, int page) => Assert.Equal(page, LocalData_Stage.GetMapIndex(stage));

    /// <summary>
    /// The counterpart of GetMapIndex: page 1 ends at 200, and stage 200 maps back to page 1 while
    /// 201 maps to page 2. Page 4 and a negative page have no border of their own and give 9999.
    /// </summary>
    [Theory]
    [InlineData(0, 72)]
    [InlineData(1, 200)]
    [InlineData(2, 330)]
    [InlineData(3, 460)]
    [InlineData(4, 9999)]
    [InlineData(-1, 9999)]
    public void Last_stage_of_a_map_page(int page, int stage) => Assert.Equal(stage, LocalData_Stage.GetLvEndStage(page));

    /// <summary>
    /// Lives do not simply fall as stages rise: stage 5 has 2 but stage 6 has 6. Stage 11 and the
    /// non-positive numbers give 1, and the special stages tested give 0.
    /// </summary>
    [Theory]
    [InlineData(StageType.Normal, 1, 7)]
    [InlineData(StageType.Normal, 5, 2)]
    [InlineData(StageType.Normal, 10, 1)]
    [InlineData(StageType.Normal, 6, 6)]
    [InlineData(StageType.Normal, 11, 1)]
    [InlineData(StageType.Normal, 0, 1)]
    [InlineData(StageType.Normal, -3, 1)]
    [InlineData(StageType.Special, 3, 0)]
    [InlineData(StageType.Special, 1, 0)]
    public void Lives_of_a_stage(StageType type, int stage, int hp) => Assert.Equal(hp, LocalData_Stage.GetStageHP(type, stage));

    /// <summary>
    /// The main ball prices here fit (lv + 1) * 5000, so level 3 costs 20000 and level -1 costs 0.
    /// The other prices come to a ceiling: hp stays at 60000 from level 4 and regret at 200000 from
    /// level 8. For those, level -1 gives the same price as level 19.
    /// </summary>
    [Theory]
    [InlineData(0, 5000, 5000, 10000, 5000)]
    [InlineData(3, 20000, 20000, 45000, 50000)]
    [InlineData(4, 30000, 25000, 60000, 70000)]
    [InlineData(7, 65000, 40000, 60000, 160000)]
    [InlineData(8, 75000, 45000, 60000, 200000)]
    [InlineData(18, 240000, 95000, 60000, 200000)]
    [InlineData(19, 260000, 100000, 60000, 200000)]
    [InlineData(-1, 260000, 0, 60000, 200000)]
    public void Upgrade_prices_by_level(int lv, int telescope, int mainBallTelescope, int hp, int regret)
    {
        Assert.Equal(telescope, LocalData_User.GetTelescopeUpLvNeedGold(lv));
        Assert.Equal(mainBallTelescope, LocalData_User.GetMainBallTelescopeUpLvNeedGold(lv));
        Assert.Equal(hp, LocalData_User.GetHPUpLvNeedGold(lv));
        Assert.Equal(regret, LocalData_User.GetRegretBallUpLvNeedGold(lv));
        // Free ball and regret ball upgrades must cost the same, so both are held to one expected
        // column.
        Assert.Equal(regret, LocalData_User.GetFreeBallUpLvNeedGold(lv));
    }

    [Fact]
    public void Item_limits_grow_with_the_levels()
    {
        using var game = new TestGame(); // the limits read the tables' Default_HP
        // The 7 is the base from the table defaults, and each level adds one life. The two ball
        // limits are level plus one: level 0 gives 1 and level 3 gives 4.
        Assert.Equal(7 + 2, LocalData_User.GetLimit_MaxHP(2));
        Assert.Equal(1, LocalData_User.GetLimit_RegretBall(0));
        Assert.Equal(4, LocalData_User.GetLimit_FreeBall(3));
        Assert.Equal(4.5f, LocalData_Cue.GetTargetBallInitLength(5), 5);
    }

    /// <summary>
    /// Together the cases fix the search order at x = -7.45: z = 0, then up to 6, then -1 and
    /// downwards. Seven balls at 0 to 6 therefore give -1 rather than 7, and with -6 to 6 all taken
    /// the result is Vector3.Zero.
    /// </summary>
    public static TheoryData<Vector3[], Vector3> ResetCases => new()
    {
        { Array.Empty<Vector3>(), new Vector3(-7.45f, 0f, 0f) },
        { new[] { new Vector3(-7.45f, 0f, 0f), new Vector3(-7.45f, 0f, 1f) }, new Vector3(-7.45f, 0f, 2f) },
        { Enumerable.Range(0, 7).Select(z => new Vector3(-7.45f, 0f, z)).ToArray(), new Vector3(-7.45f, 0f, -1f) },
        { Enumerable.Range(-6, 13).Select(z => new Vector3(-7.45f, 0f, z)).ToArray(), Vector3.Zero },
        { new[] { new Vector3(-7f, 0f, -0.5f) }, new Vector3(-7.45f, 0f, 1f) }, // a ball off the line still covers the first point
    };

    [Theory]
    [MemberData(nameof(ResetCases))]
    public void Cue_ball_goes_back_to_the_first_free_point(Vector3[] balls, Vector3 expected)
    {
        int masks = 0;
        // Answers the overlap query from the list of balls and gathers every mask it is asked
        // with. The strict comparison means a ball that exactly touches the probe does not block
        // it, so neighbouring points one unit apart stay usable.
        bool Overlaps(Vector3 centre, float radius, int mask)
        {
            masks |= mask;
            return balls.Any(b => Vector3.Distance(b, centre) < radius + LocalData_Ball.Radius);
        }
        Assert.Equal(expected, LocalData_Ball.GetMainBallResetPos(Overlaps));
        // 512 is the single bit 1 << 9; because the masks are ORed together, a probe that added
        // any other layer would show up here.
        Assert.Equal(512, masks);
    }

    [Fact]
    public void Ball_colour_is_opaque_white() =>
        Assert.Equal(Baize.Engine.Color.FromBytes(255, 255, 255, 255), LocalData_Ball.GetBallColor(8));
}

public class ConfigTableTests : IDisposable
{
    private readonly DataSandbox _box = new();
    public void Dispose() => _box.Dispose();

    private static Cue Cue(int id, int cups) => new() { CueID = id, UnlockCup = cups };

    /// <summary>
    /// With thresholds 0, 10 and 30 the match is strictly above the count: 10 cups skip id 2 and
    /// give id 3, while 30 cups leave nothing and give null. Cues and tables get the same
    /// thresholds, so one expected id serves both.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    [InlineData(29, 3)]
    [InlineData(30, null)]
    [InlineData(-1, 1)]
    public void Next_cue_to_unlock_is_the_first_above_the_cup_count(int cups, int? expectedId)
    {
        _box.Resource("Json/L_Cue", Tools.ToJson(new[] { Cue(1, 0), Cue(2, 10), Cue(3, 30) }));
        _box.Resource("Json/L_Table", Tools.ToJson(new[] { new Baize.Game.Data.Table { TableID = 1, UnlockCup = 0 }, new Baize.Game.Data.Table { TableID = 2, UnlockCup = 10, Price = 500 }, new Baize.Game.Data.Table { TableID = 3, UnlockCup = 30 } }));
        LocalData_Cue.Instance.Init();
        LocalData_Table.Instance.Init();
        Assert.Equal(expectedId, LocalData_Cue.Instance.GetCueByCupCount(cups)?.CueID);
        Assert.Equal(expectedId, LocalData_Table.Instance.GetTableByCupCount(cups)?.TableID);
        Assert.Equal(3, LocalData_Cue.Instance.GetLastCue()!.CueID);
        Assert.Equal(500, LocalData_Table.Instance.GetTable(2)!.Price);
        Assert.Null(LocalData_Cue.Instance.GetCue(4));
    }

    [Fact]
    public void Aim_line_lengths_start_at_their_defaults()
    {
        var cue = LocalData_Cue.Instance;
        Assert.Equal((0f, 3f), (cue.TargetBallExtraLength, cue.MainBallLineLength));
        cue.TargetBallExtraLength = 2f;
        // 3.5 + 1 is the initial length that GetTargetBallInitLength(5) gives, and the extra
        // length of 2 is added on top, making 6.5. The last argument is the number of decimal
        // places compared.
        Assert.Equal(3.5f + 2f + 1f, cue.GetTargetBallLineLength(5), 5);
    }

    /// <summary>
    /// Covers text cut short, an object or a bare number where a list is expected, an id that is
    /// not a number, and text that is not JSON.
    /// </summary>
    public static TheoryData<string, string> UnreadableTables => new()
    {
        { "Json/L_Cue", "[{\"CueID\":1," },
        { "Json/L_Cue", "{\"CueID\":1}" },
        { "Json/L_Table", "[{\"TableID\":\"first\"}]" },
        { "Json/L_Map", "nonsense" },
        { "Json/L_ComboReward", "[{\"StageID\":1,\"Reward\":" },
        { "Json/L_AimBallConfig", "42" },
        { "Json/L_SpecialStageOpenConfig", "{}" },
    };

    [Theory]
    [MemberData(nameof(UnreadableTables))]
    public void An_unreadable_shipped_table_is_a_data_error_naming_its_file(string resource, string text)
    {
        // Only this one file exists. The other tables are missing, which is logged rather than
        // thrown, so the exception must come from the damaged file.
        _box.Resource(resource, text);
        var e = Assert.Throws<InvalidDataException>(InitAll);
        Assert.Contains(resource, e.Message);
        Assert.Contains(Path.Combine(_box.Content, resource + ".json"), e.Message);
    }

    /// <summary>
    /// Missing and unreadable tables are handled differently: a missing one leaves an error line
    /// and an empty table, and initialisation carries on to the next, so all six must appear in the
    /// log.
    /// </summary>
    [Fact]
    public void Missing_shipped_tables_are_logged_and_give_no_rows()
    {
        InitAll();
        foreach (var resource in new[] { "Json/L_Cue", "Json/L_Table", "Json/L_Map", "Json/L_ComboReward", "Json/L_AimBallConfig", "Json/L_SpecialStageOpenConfig" })
            Assert.Contains(DataSandbox.Errors, l => l.Contains(resource) && l.Contains("missing"));
        Assert.Equal(0, LocalData_Stage.Instance.NormalMaxStage);
        Assert.Empty(LocalData_Map.Instance.GetCountryIDOrderList());
    }

    private static void InitAll() => GameTables.InitAll();

    /// <summary>
    /// Duplicate keys are refused instead of letting one row win. The stage 6 row is a different
    /// fault under the same rule: "2=1" has two parts where a reward such as "3=100=200" has three.
    /// </summary>
    [Theory]
    [InlineData("Json/L_ComboReward", "[{\"StageID\":1,\"Reward\":\"2=1=1\"},{\"StageID\":1,\"Reward\":\"3=1=1\"}]", "stage 1 is given twice")]
    [InlineData("Json/L_ComboReward", "[{\"StageID\":6,\"Reward\":\"2=1\"}]", "stage 6")]
    [InlineData("Json/L_AimBallConfig", "[{\"StageID\":2,\"TargetBallID\":1},{\"StageID\":2,\"TargetBallID\":3}]", "stage 2 is given twice")]
    [InlineData("Json/L_SpecialStageOpenConfig", "[{\"StageID\":4,\"OpenSpecialStageID\":1},{\"StageID\":4,\"OpenSpecialStageID\":2}]", "stage 4 is given twice")]
    [InlineData("Json/L_Cue", "[{\"CueID\":1},{\"CueID\":1}]", "cue id 1")]
    public void Repeated_keys_stop_the_initialisation(string resource, string text, string message)
    {
        _box.Resource(resource, text);
        var e = Assert.Throws<InvalidDataException>(InitAll);
        Assert.Contains(resource, e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Stage_table_fills_its_lookups()
    {
        // Normal stages come from two places, the content resource (1 and 2) and Stages.json in
        // the data directory (3); the maximum of 3 shows that both are counted.
        _box.Resource("Json/StageConfig/Normal/Stages", StageFixtures.ListJson(StageFixtures.Stage(1), StageFixtures.Stage(2)));
        _box.WriteData("Stages.json", StageFixtures.ListJson(StageFixtures.Stage(3)));
        _box.Resource("Json/L_ComboReward", "[{\"StageID\":2,\"Reward\":\"3=100=200\"}]");
        _box.Resource("Json/L_AimBallConfig", "[{\"StageID\":2,\"TargetBallID\":4}]");
        _box.Resource("Json/L_SpecialStageOpenConfig",
            "[{\"StageID\":5,\"OpenSpecialStageID\":1,\"GoldReward\":10},{\"StageID\":9,\"OpenSpecialStageID\":1,\"GoldReward\":20}]");

        var t = LocalData_Stage.Instance;
        t.Init();

        Assert.Equal(3, t.NormalMaxStage);
        // In "3=100=200" the first part is the key passed to GetReward and the third is its Value.
        Assert.Equal(200, t.GetComboReward(2)!.GetReward(3)!.Value);
        Assert.Null(t.GetComboReward(1));
        Assert.Equal(4, t.GetAimBallConfig(2)!.TargetBallID);
        // Two lookups over the same rows: this one goes by StageID, the next by
        // OpenSpecialStageID, which rows may share.
        Assert.Equal(20, t.GetSpecialStageOpenConfig(9)!.GoldReward);
        Assert.Equal(10, t.GetSpecialStageConfig(1)!.GoldReward); // the first row that opens it
        Assert.Null(t.GetSpecialStageConfig(2));
    }

    [Fact]
    public void Solutions_load_when_present()
    {
        // Asked before the file exists, this gives an empty list, and the call after the file is
        // written must still find it: an absence is not remembered.
        Assert.Empty(LocalData_Video.Instance.GetVideoDataList(StageType.Normal, 12));
        var video = new VideoData { StageID = 12, BoutOperateList = { new BoutOperate { PowValue = 40 } } };
        _box.Resource("Json/VideoConfig/Normal/Video_12", Tools.ToJson(new[] { video, video }));
        _box.Resource("Json/VideoConfig/Special/Video_3", "[{\"StageID\":3,");

        var list = LocalData_Video.Instance.GetVideoDataList(StageType.Normal, 12);

        Assert.Equal(2, list.Count);
        Assert.Equal(40, list[1].BoutOperateList[0].PowValue);
        Assert.Empty(LocalData_Video.Instance.GetVideoDataList(StageType.Special, 12));
        Assert.Empty(LocalData_Video.Instance.GetVideoDataList(StageType.Special, 3));
        Assert.Contains(DataSandbox.Errors, l => l.Contains("Json/VideoConfig/Special/Video_3"));
        // A stage type outside the enum's used values also gives an empty list, not an exception.
        Assert.Empty(LocalData_Video.Instance.GetVideoDataList((StageType)3, 12));
    }

    [Fact]
    public void Solutions_are_read_once_per_version_of_their_file_and_every_reader_gets_its_own_copies()
    {
        var video = new VideoData { StageID = 12, BoutOperateList = { new BoutOperate { PowValue = 40, PowDire = new Point3(0f, 0f, 1f), BallList = { new Baize.Game.Data.Ball { Number = 0 } } } } };
        _box.Resource("Json/VideoConfig/Normal/Video_12", Tools.ToJson(new[] { video }));
        var first = LocalData_Video.Instance.GetVideoDataList(StageType.Normal, 12);
        Assert.Equal(Tools.ToJson(new[] { video }), Tools.ToJson(first));
        // Changes the result at several depths (a number, a nested point, an inner list and the
        // outer list), since a shallow copy would let some of these reach the next reader.
        first[0].BoutOperateList[0].PowValue = 99;
        first[0].BoutOperateList[0].PowDire!.X = 5f;
        first[0].BoutOperateList[0].BallList.Clear();
        first.Clear();
        Assert.Equal(Tools.ToJson(new[] { video }), Tools.ToJson(LocalData_Video.Instance.GetVideoDataList(StageType.Normal, 12)));

        // A new version of the file is read afresh.
        _box.Resource("Json/VideoConfig/Normal/Video_12", Tools.ToJson(new[] { video, video }));
        Assert.Equal(2, LocalData_Video.Instance.GetVideoDataList(StageType.Normal, 12).Count);
        // Deleting the file must also drop what was read from it, so earlier solutions do not
        // outlive their source.
        File.Delete(Path.Combine(_box.Content, "Json/VideoConfig/Normal/Video_12.json"));
        Assert.Empty(LocalData_Video.Instance.GetVideoDataList(StageType.Normal, 12));
    }
}
