/*
 * Runs the queries that read the loaded player's progress themselves and are not handed it as an
 * argument. The constructor loads a player into the sandbox before each test, and Dispose releases
 * the sandbox afterwards. Each test changes the player through UserDataMgr and then asks again, so
 * an answer kept from before the change would show up.
 */
using Baize.Game.Player;
using Baize.Game.Data;
using Baize.Game.Progression;
using Baize.Game.Tests.Progression;

namespace Baize.Game.Tests.Data;

/// <summary>The queries that read the loaded player's progress.</summary>
public class PlayerProgressQueryTests : IDisposable
{
    private readonly ProgressSandbox _box = new();

    public PlayerProgressQueryTests() => _box.Load();
    public void Dispose() => _box.Dispose();

    [Fact]
    public void City_cups_come_from_the_players_cup_set()
    {
        var city = new City { StageList = { 11, 12, 13 } };
        UserDataMgr.AddCup(11);
        UserDataMgr.AddCup(13);
        Assert.Equal(2, city.GetCupCount());
        Assert.False(city.IsAllCombo());
        UserDataMgr.AddCup(12);
        Assert.True(city.IsAllCombo());
    }

    [Fact]
    public void Limits_and_line_lengths_follow_the_upgrade_levels()
    {
        Assert.Equal((7, 1, 1), (LocalData_User.Limit_MaxHP, LocalData_User.Limit_RegretBall, LocalData_User.Limit_FreeBall));
        Assert.Equal(3.5f, LocalData_Cue.Instance.TargetBallInitLength, 5);

        // Five telescope levels add 1 in all, taking the initial length from 3.5 to 4.5.
        for (int i = 0; i < 5; i++) UserDataMgr.UpLv_Telescope();
        UserDataMgr.UpLv_HP();
        UserDataMgr.UpLv_RegretBall();
        UserDataMgr.UpLv_FreeBall();
        UserDataMgr.UpLv_FreeBall();
        // The HP limit is the default plus the levels gained, so 4 and one upgrade give 5. The
        // extra length set next counts only towards the line length: 4.5 + 1.5 = 6.
        LocalData_User.Default_HP = 4;
        LocalData_Cue.Instance.TargetBallExtraLength = 1.5f;

        Assert.Equal((5, 2, 3), (LocalData_User.Limit_MaxHP, LocalData_User.Limit_RegretBall, LocalData_User.Limit_FreeBall));
        Assert.Equal(4.5f, LocalData_Cue.Instance.TargetBallInitLength, 5);
        Assert.Equal(6f, LocalData_Cue.Instance.TargetBallLineLength, 5);
    }

    [Fact]
    public void Country_visibility_reads_the_stage_progress()
    {
        // Five countries of one three-stage city each, in play order 1..5.
        var map = new LocalData_Map();
        // Country i holds stages 3i-2 to 3i, so country 2 has 4-6 and country 3 has 7-9. Progress
        // 3 therefore opens country 4 but not country 5, which waits for progress 6.
        map.Fill(Enumerable.Range(1, 5).Select(i => new Country { ID = i, CityList = { new City { ID = i, StageList = { 3 * i - 2, 3 * i - 1, 3 * i } } } }).ToList());
        Assert.True(map.CheckCountryIsShow(3, 0));
        Assert.False(map.CheckCountryIsShow(4, 0)); // needs stage 4, the first of country 2
        UserDataMgr.SetNormalStageProgress(3);
        Assert.True(map.CheckCountryIsShow(4, 0));
        Assert.False(map.CheckCountryIsShow(5, 0));
    }
}
