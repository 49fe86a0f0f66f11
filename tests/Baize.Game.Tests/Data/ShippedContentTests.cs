/*
 * Reads the shipped content through the game's own loaders and checks what play relies on: tables
 * load without logged errors, stage numbers run on without gaps across cities and pages, unlock
 * costs rise, and each special stage can be opened. The sandbox points at the real content folder,
 * so adding or removing content means changing the fixed counts here, such as 580 normal and 30
 * special stages. A table's Init has to run before the table is read.
 */
using Baize.Game.Data;

namespace Baize.Game.Tests.Data;

/// <summary>The content that ships under content/Json, read the way the game reads it.</summary>
public class ShippedContentTests : IDisposable
{
    private readonly DataSandbox _box = new(DataSandbox.ShippedContent);
    public void Dispose() => _box.Dispose();

    /// <summary>
    /// This name hides System.IO.File inside the class, so calls to that type below are written out
    /// in full.
    /// </summary>
    private static string File(string resource) => Path.Combine(DataSandbox.ShippedContent, resource + ".json");

    [Fact]
    public void Every_table_loads_without_an_error()
    {
        GameTables.InitAll();
        Assert.Empty(DataSandbox.Errors);

        Assert.Equal(580, LocalData_Stage.Instance.NormalMaxStage);
        Assert.NotEmpty(LocalData_Stage.Instance.comboRewardDict);
        // Each row needs a reward for a combo of 2. This also shows that the rows were parsed,
        // since a row without Init answers null.
        foreach (var row in LocalData_Stage.Instance.comboRewardDict.Values)
            Assert.NotNull(row.GetReward(2));
        Assert.NotEmpty(LocalData_Stage.Instance.aimBallConfigDict);
    }

    [Fact]
    public void Map_has_six_countries_of_five_cities_with_page_zero_ending_at_72()
    {
        var map = LocalData_Map.Instance;
        map.Init();
        var order = map.GetCountryIDOrderList();
        Assert.Equal(6, order.Count);
        Assert.Equal(map.GetCountryList().Select(c => c.ID), order); // the file lists them in play order
        Assert.All(map.GetCountryList(), c => Assert.Equal(5, c.CityList.Count));

        // next runs on over countries and pages, so a gap or overlap anywhere makes a later
        // comparison fail. With 12 stages in each of six cities, page 0 covers 1-72 and page 1 has
        // to begin at 73.
        int next = 1;
        for (int page = 0; page < 5; page++)
        {
            foreach (var id in order)
            {
                var city = map.GetCountry(id)!.CityList[page];
                Assert.Equal(Enumerable.Range(next, city.StageList.Count), city.StageList); // consecutive, in play order
                Assert.All(city.StageList, s => Assert.Equal(page, LocalData_Stage.GetMapIndex(s)));
                if (page == 0) Assert.Equal(12, city.StageList.Count);
                next += city.StageList.Count;
            }
            // After the inner loop next is already one past the page, hence the minus 1. The last
            // page is not compared with an end stage.
            if (page < 4) Assert.Equal(LocalData_Stage.GetLvEndStage(page), next - 1);
        }

        var lastOfPage0 = map.GetCountry(order[^1])!.CityList[0];
        Assert.Equal(72, lastOfPage0.GetMaxStageID());
        Assert.Equal(order[0], map.GetNextCountry(order[^1], 0)!.ID); // stage 73 opens page 1 in the first country
        Assert.Equal(order[0], map.GetStageFromCountry(1)!.ID);
    }

    [Fact]
    public void Cues_and_tables_unlock_with_rising_cups_from_zero()
    {
        LocalData_Cue.Instance.Init();
        LocalData_Table.Instance.Init();
        var cues = LocalData_Cue.Instance.GetCueList();
        var tables = LocalData_Table.Instance.GetTableList();
        Assert.True(cues.Count >= 6);
        Assert.True(tables.Count >= 5);
        Assert.Equal(Enumerable.Range(1, cues.Count), cues.Select(c => c.CueID));
        Assert.Equal(Enumerable.Range(1, tables.Count), tables.Select(t => t.TableID));
        Assert.Equal(0, cues[0].UnlockCup);
        Assert.Equal(0, tables[0].UnlockCup);
        // Pairing the list with itself shifted by one compares each entry with its successor.
        // Equal costs fail as well, since the rise has to be strict.
        Assert.True(cues.Zip(cues.Skip(1)).All(p => p.First.UnlockCup < p.Second.UnlockCup));
        Assert.True(tables.Zip(tables.Skip(1)).All(p => p.First.UnlockCup < p.Second.UnlockCup));
        Assert.All(tables.Skip(1), t => Assert.True(t.Price > 0));
    }

    [Fact]
    public void Every_city_with_stages_opens_one_special_stage_with_a_ring_and_every_special_stage_is_opened()
    {
        LocalData_Stage.Instance.Init();
        LocalData_Map.Instance.Init();
        var opens = LocalData_Stage.Instance.specialStageOpenConfigDict.Values.ToList();
        // In RELEASE mode a custom stage cannot replace a built-in one with the same id, so the
        // shipped versions are the ones examined.
        var normal = new StageLoader(StageType.Normal, LoadMode.RELEASE);
        var special = new StageLoader(StageType.Special, LoadMode.RELEASE);
        Assert.All(opens, o =>
        {
            Assert.NotNull(normal.GetStage(o.StageID));
            Assert.NotNull(special.GetStage(o.OpenSpecialStageID));
            Assert.True(o.GoldReward > 0);
        });
        // One per city that has stages, opened by a stage of that city; no special stage twice.
        var cities = LocalData_Map.Instance.countryList.SelectMany(c => c.CityList)
            .Where(c => c.StageList.Any(id => normal.GetStage(id) != null)).ToList();
        // Six countries with five cities each make 30, so this also says that no city is without
        // stages.
        Assert.Equal(30, cities.Count);
        foreach (var city in cities)
            Assert.Single(opens, o => city.StageList.Contains(o.StageID));
        // Distinct targets here, together with a row for each special stage below, make a
        // one-to-one match between rows and special stages.
        Assert.Equal(opens.Count, opens.Select(o => o.OpenSpecialStageID).Distinct().Count());
        // Every shipped special stage is opened by a row (its win pays that row's gold) and has its ring.
        Assert.All(special.stageList!, s =>
        {
            Assert.NotNull(LocalData_Stage.Instance.GetSpecialStageConfig(s.StageID));
            Assert.Contains(s.ObstacleList!, o => o.Type == ObstacleType.Ring);
        });
    }

    [Theory]
    [InlineData(StageType.Normal, 580)]
    [InlineData(StageType.Special, 30)]
    public void Stage_lists_hold_plausible_stages_inside_the_table(StageType type, int count)
    {
        var stages = new StageLoader(type, LoadMode.RELEASE).LoadStagesFromJson(type)!;
        Assert.Equal(Enumerable.Range(1, count), stages.Select(s => s.StageID));
        foreach (var stage in stages)
        {
            Assert.Equal(type, stage.Type);
            var balls = stage.BallList!;
            Assert.Single(balls, b => b.GetBallType() == BallType.Main);
            // One ball is the cue ball, which leaves 1 to 15 object balls.
            Assert.InRange(balls.Count - 1, 1, 15);
            Assert.Equal(balls.Count, balls.Select(b => b.ID).Distinct().Count());
            foreach (var b in balls)
            {
                Assert.False(b.IntoBag);
                Assert.Equal(0f, b.Point.Y);
                Assert.False(Tools.OutTable(b.Point.ToVector()));
                // The centre has to stay one radius away from the edges at 15 and 7.5, or the ball
                // would start inside a cushion.
                Assert.InRange(MathF.Abs(b.Point.X), 0f, 15f - LocalData_Ball.Radius);
                Assert.InRange(MathF.Abs(b.Point.Z), 0f, 7.5f - LocalData_Ball.Radius);
            }
            // j starts after i, so each pair is measured once. Centres exactly two radii apart
            // touch and are allowed.
            for (int i = 0; i < balls.Count; i++)
                for (int j = i + 1; j < balls.Count; j++)
                    Assert.True(System.Numerics.Vector3.Distance(balls[i].Point.ToVector(), balls[j].Point.ToVector()) >= 2 * LocalData_Ball.Radius);
        }
        var aims = LocalData_Stage.Instance;
        aims.Init();
        // Only normal stages need an aim row. A missing row fails the test too, because the null
        // result is dereferenced.
        if (type == StageType.Normal)
            Assert.All(stages, s => Assert.Contains(s.BallList!, b => b.ID == aims.GetAimBallConfig(s.StageID)!.TargetBallID));
    }

    [Theory]
    [InlineData("Json/StageConfig/Normal/Stages", typeof(List<Stage>))]
    [InlineData("Json/StageConfig/Special/Stages", typeof(List<Stage>))]
    [InlineData("Json/L_Map", typeof(List<Country>))]
    [InlineData("Json/L_Cue", typeof(List<Cue>))]
    [InlineData("Json/L_Table", typeof(List<Baize.Game.Data.Table>))]
    [InlineData("Json/L_ComboReward", typeof(List<ComboReward>))]
    [InlineData("Json/L_AimBallConfig", typeof(List<AimBallConfig>))]
    [InlineData("Json/L_SpecialStageOpenConfig", typeof(List<SpecialStageOpenConfig>))]
    public void Files_are_byte_exact_in_the_form_the_game_writes(string resource, Type type)
    {
        var bytes = System.IO.File.ReadAllBytes(File(resource));
        // GetString keeps a byte order mark as a character, so ToObject has to accept text that
        // begins with one.
        var value = Tools.ToObject(System.Text.Encoding.UTF8.GetString(bytes), type)!;
        // Writing the value back has to give the same bytes, so a hand edit that alters spacing,
        // member order or the form of a number fails here.
        Assert.Equal(StageFixtures.FileBytes(value), bytes);
    }

    [Fact]
    public void Pocket_event_template_has_eight_empty_rows()
    {
        var cfg = new ConfigHelper("Json/BagEvent/BagEventDefault", "root", "bagEvent", "turn");
        for (int row = 0; row < 8; row++)
            Assert.Equal((-1, 0, -1), (cfg.GetIntValue(row, "turn"), cfg.GetIntValue(row, "site"), cfg.GetIntValue(row, "item")));
        // Rows count from 0, so index 8 is the first one past the end and gives null.
        Assert.Null(cfg.GetJsonData(8));
        Assert.Equal(cfg.ToJson(), System.IO.File.ReadAllText(File("Json/BagEvent/BagEventDefault")));
    }
}
