using Baize.Game.Player;
using System.Numerics;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Game.Progression;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Flow.Game;
using Baize.Game.Core;
using Baize.Game.PocketEvents;
using Newtonsoft.Json.Linq;

namespace Baize.Game.Tests.Simulation;

/// <summary>
/// The stages as shipped: each recorded solution clears its stage with a pot in every shot, both played
/// from the start and shot by shot from the balls recorded with each shot (as the stage window plays it).
/// A change to the physics or the rules that breaks a stage fails here.
/// </summary>
public class ShippedStageTests
{
    private static GameSandbox Shipped()
    {
        var g = new GameSandbox();
        g.Game.StageListSource = type => new StageLoader().LoadStagesFromJson(type);
        return g;
    }

    /// <summary>Every stage of the shipped normal list.</summary>
    public static TheoryData<int> ShippedStages()
    {
        var data = new TheoryData<int>();
        foreach (var id in ShippedStageIDs()) data.Add(id);
        return data;
    }

    /// <summary>
    /// The stages of the first map page, whose solutions are replayed here one by one in the test
    /// game. Every shipped stage, these and the later pages', is also replayed by the solver's tests,
    /// which check the whole list on every core.
    /// </summary>
    public static TheoryData<int> FirstPageStages()
    {
        var data = new TheoryData<int>();
        foreach (var id in ShippedStageIDs().Where(id => id <= FirstPageLastStage)) data.Add(id);
        return data;
    }

    public const int FirstPageLastStage = 72;

    // Read straight from the file: the cases are listed before any test runs, with no statics to touch.
    private static List<int> ShippedStageIDs()
    {
        var file = Path.Combine(DataSandbox.ShippedContent, StageLoader.GetJsonFilePath(StageType.Normal) + ".json");
        var stages = Tools.ReadJson<List<Stage>>(File.ReadAllText(file), file) ?? new List<Stage>();
        return stages.Select(s => s.StageID).ToList();
    }

    [Fact]
    public void The_shipped_list_holds_the_first_city_at_least()
    {
        var ids = ShippedStageIDs();
        Assert.Equal(Enumerable.Range(1, ids.Count), ids);
        Assert.True(ids.Count >= 12);
    }

    [Theory]
    [MemberData(nameof(FirstPageStages))]
    public void The_recorded_solution_clears_the_stage_with_every_shot_a_pot(int stageID)
    {
        using var g = Shipped();
        var videos = LocalData_Video.Instance.GetVideoDataList(StageType.Normal, stageID);
        Assert.NotEmpty(videos);
        Assert.True(g.Runner.Load(StageType.Normal, stageID), g.Game.LastLoadProblem);
        // Played as the game plays it: from stage 6 on with the stage's own pocket events.
        Assert.Equal(stageID >= 6, Events(g).bagEventCtl?.HasDocument ?? false);
        var bouts = videos[0].BoutOperateList;
        for (int i = 0; i < bouts.Count; i++)
        {
            var b = bouts[i];
            var r = g.Runner.Play(new ShotInput(b.PowDire!.ToVector(), b.PowValue, b.Point!.ToVector()));
            Assert.False(r.miss, $"stage {stageID}, shot {i + 1} missed");
            Assert.Contains(r.pocketed, p => p.number != 0);
            Assert.Equal(i == bouts.Count - 1, r.won);
            // The next shot's recorded balls are exactly where this one left them, so the stage window,
            // which starts every shot from its recorded balls, shows one unbroken game.
            if (i + 1 < bouts.Count)
                foreach (var rec in bouts[i + 1].BallList)
                {
                    var ball = g.Game.AllBallCtlList.Single(x => x.Ball?.ID == rec.ID);
                    Assert.Equal(rec.IntoBag, ball.Ball!.IntoBag);
                    if (!rec.IntoBag) Assert.True(rec.Point.ToVector() == ball.Transform.Position, $"stage {stageID}: after shot {i + 1} ball {rec.ID} stands at {ball.Transform.Position}, its record for shot {i + 2} at {rec.Point.ToVector()}");
                }
        }
        Assert.True(g.Game.IsAllCombo());
    }

    [Theory]
    [MemberData(nameof(FirstPageStages))]
    public void Each_shot_pots_from_the_balls_recorded_with_it(int stageID)
    {
        using var g = new GameSandbox();
        var shipped = StageLoader.GetStage(new StageLoader().LoadStagesFromJson(StageType.Normal), stageID)!;
        var bouts = LocalData_Video.Instance.GetVideoDataList(StageType.Normal, stageID)[0].BoutOperateList;
        for (int i = 0; i < bouts.Count; i++)
        {
            var b = bouts[i];
            Assert.NotEmpty(b.BallList);
            var position = Tools.Clone(shipped);
            position.BallList = Tools.Clone(b.BallList);
            g.Stages.Clear();
            g.Stages.Add(position);
            g.Load(stageID);
            var r = g.Runner.Play(new ShotInput(b.PowDire!.ToVector(), b.PowValue, b.Point!.ToVector()));
            Assert.False(r.cueBallPocketed, $"stage {stageID}, shot {i + 1}: the cue ball fell in");
            Assert.True(r.pocketed.Any(p => p.number != 0), $"stage {stageID}, shot {i + 1} pots nothing from its recorded balls");
            Assert.Equal(i == bouts.Count - 1, r.won);
        }
    }

    private static GameEventManager Events(GameSandbox g) => g.Game.GetComponent<GameEventManager>()!;

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void From_stage_6_each_stage_ships_pocket_events_of_its_own_one_per_shot_at_most(int stageID)
    {
        using var g = Shipped();
        var file = Path.Combine(DataSandbox.ShippedContent, PocketEventFile.ResourcePrefix + stageID + ".json");
        if (stageID < 6)
        {
            Assert.False(File.Exists(file), $"stage {stageID} ships pocket events");
            return;
        }
        var text = File.ReadAllText(file);
        Assert.Null(PocketEventFile.FindProblem(text));
        var rows = JObject.Parse(text)["root"]!["bagEvent"]!.Select(r => (turn: (int)r["turn"]!, site: (int)r["site"]!, item: (int)r["item"]!)).ToList();
        int shots = LocalData_Video.Instance.GetVideoDataList(StageType.Normal, stageID)[0].BoutOperateList.Count;
        Assert.Equal(0, rows[0].turn);
        var events = rows.Where(r => r.turn >= 0).ToList();
        Assert.Equal(events.Count, events.Select(r => r.turn).Distinct().Count());
        Assert.All(events, r => Assert.InRange(r.turn, 0, shots - 1));
        int[] rewards = { 6, 9, 10, 11, 14 }, punishments = { 1, 7, 8, 15 };
        foreach (var r in events)
        {
            if (r.item == -1) Assert.True(r.turn > 0, $"stage {stageID}: a random reward for the first shot");
            else if (Array.IndexOf(punishments, r.item) >= 0) Assert.True(stageID >= 36, $"stage {stageID}: a punishment before the middle of the first page");
            else Assert.Contains(r.item, rewards);
        }
        Assert.True(events.Count(r => Array.IndexOf(punishments, r.item) >= 0) <= 1, $"stage {stageID}: more than one punishment");
    }

    [Fact]
    public void Stage_6_pays_a_free_ball_for_its_first_shot_and_stage_22_announces_the_next_event_from_its_first()
    {
        using (var g = Shipped())
        {
            Assert.True(g.Runner.Load(StageType.Normal, 6));
            var paid = new List<int>();
            using var listen = EventMgr.Listen<int>(GameEvent.GetBagReward, id => paid.Add(id));
            var b = LocalData_Video.Instance.GetVideoDataList(StageType.Normal, 6)[0].BoutOperateList[0];
            int before = UserDataMgr.PlayerData.FreeBall;
            Assert.False(g.Runner.Play(new ShotInput(b.PowDire!.ToVector(), b.PowValue, b.Point!.ToVector())).won);
            Assert.Contains(14, paid);
            Assert.Equal(before + 1, UserDataMgr.PlayerData.FreeBall);
        }
        using (var g = Shipped())
        {
            Assert.True(g.Runner.Load(StageType.Normal, 22));
            Assert.Contains(Events(g).Notes, n => n.turn == 0 && n.what == "announced");
        }
    }

    [Fact]
    public void Stage_1_is_potted_straight_up_the_table_at_its_first_ball()
    {
        using var g = Shipped();
        Assert.True(g.Runner.Load(StageType.Normal, 1));
        var toFirst = g.Ball(1).Transform.Position - g.Game.MainBallCtl!.Transform.Position;
        Assert.True(Vector3.Distance(Vector3.Normalize(toFirst), Vector3.UnitZ) < 1e-5f);
        Assert.True(g.Shoot(Vector3.UnitZ, 35).won);
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(-0.4f)]
    public void Stage_3_falls_to_its_lesson_shot_with_a_high_or_low_hit_point(float hy)
    {
        using var g = Shipped();
        Assert.True(g.Runner.Load(StageType.Normal, 3));
        Assert.True(g.Shoot(new Vector3(0.6458709f, 0f, 0.7634466f), 60, 0f, hy).won);
    }
}
