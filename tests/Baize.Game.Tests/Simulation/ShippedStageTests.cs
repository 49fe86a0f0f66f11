using System.Numerics;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Game.Progression;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Flow.Game;

namespace Baize.Game.Tests.Simulation;

/// <summary>The first city's stages as shipped: each recorded solution clears its stage, every shot a pot.</summary>
[Collection(GameDataStatics.Name)]
public class ShippedStageTests
{
    private static GameSandbox Shipped()
    {
        var g = new GameSandbox();
        g.Game.StageListSource = type => new StageLoader().LoadStagesFromJson(type);
        return g;
    }

    public static TheoryData<int> FirstCity => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 };

    [Theory]
    [MemberData(nameof(FirstCity))]
    public void The_recorded_solution_clears_the_stage_with_every_shot_a_pot(int stageID)
    {
        using var g = Shipped();
        var videos = LocalData_Video.Instance.GetVideoDataList(StageType.Normal, stageID);
        Assert.NotEmpty(videos);
        Assert.True(g.Runner.Load(StageType.Normal, stageID), g.Game.LastLoadProblem);
        var bouts = videos[0].BoutOperateList;
        for (int i = 0; i < bouts.Count; i++)
        {
            var b = bouts[i];
            var r = g.Runner.Play(new ShotInput(b.PowDire!.ToVector(), b.PowValue, b.Point!.ToVector()));
            Assert.False(r.miss, $"stage {stageID}, shot {i + 1} missed");
            Assert.Contains(r.pocketed, p => p.number != 0);
            Assert.Equal(i == bouts.Count - 1, r.won);
        }
        Assert.True(g.Game.IsAllCombo());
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
        Assert.True(g.Shoot(new Vector3(0.6458709f, 0f, 0.7634466f), 40, 0f, hy).won);
    }
}
