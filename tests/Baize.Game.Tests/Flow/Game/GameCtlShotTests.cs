/*
 * Plays complete shots through a GameSandbox with the physics running, then checks what the
 * controller made of them: misses and lives, combos, undo, the win, and the records kept for each
 * bout. A test loads a stage, attaches its listeners, and calls Shoot, whose result reports the
 * pocketed balls, miss, lives and win. Listeners have to be attached before the shot, because they
 * take their readings while it runs. The outcomes depend on the ball positions, directions and
 * powers given, so changing one of these numbers can change what a shot does. The last tests cover
 * the automatic aim and the check for a straight hit.
 */
using Baize.Game.Player;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Storage;
using Baize.Game.Ball;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Progression;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Flow.Game;

/// <summary>Whole shots on the real table: stop check, misses and lives, the automatic undo, a won stage.</summary>
public class GameCtlShotTests
{
    // The cue ball at the centre, an object ball on the line to the top-right corner pocket.
    private static readonly Vector3 ToCorner = Vector3.Normalize(new Vector3(2f, 0f, 1f));
    /// <summary>
    /// The object ball at (10, 5) lies on the 2 : 1 direction of ToCorner. It is the sole object
    /// ball, so pocketing it wins the stage.
    /// </summary>
    private static Stage PotStage(int id = 1) => GameSandbox.Stage(id, (0, 0f, 0f), (1, 10f, 5f));
    /// <summary>
    /// The second object ball, on the far side of the table, keeps the stage from being won when
    /// ball 1 falls.
    /// </summary>
    private static Stage TwoBallStage(int id = 1) => GameSandbox.Stage(id, (0, 0f, 0f), (1, 10f, 5f), (2, -10f, -4f));

    [Fact]
    public void A_shot_that_pockets_nothing_costs_a_life_and_counts_a_fault()
    {
        using var g = new GameSandbox(TwoBallStage());
        g.Load(1);
        int hp = UserDataMgr.PlayerData.HP;
        // Count returns a function that is read after the shot, so it has to be set up before it.
        var errors = g.Count(GameEvent.HitBallAnError);

        var r = g.Shoot(new Vector3(0.35f, 0, 1), 30);

        Assert.True(r.miss);
        Assert.Equal(hp - 1, r.hp);
        Assert.Equal(1, errors());
        var bout = g.Game.GetBout()!;
        Assert.Equal(1, bout.FaultCount);
        Assert.Equal(0, bout.Combo);
        Assert.True(g.Game.isHitErrorState);
        // A miss still ends the round: the round goes from 0 to 1 and the player may shoot again.
        Assert.Equal(1, g.Game.Round);
        Assert.Equal(GameState.Operate, g.Game.GameState);
    }

    [Fact]
    public void With_no_life_left_a_miss_takes_none()
    {
        using var g = new GameSandbox(TwoBallStage());
        g.Load(1);
        // Has to follow Load, which sets the lives for the stage. The miss is still reported, but
        // the lives stay at 0 and do not go negative.
        UserDataMgr.SetHP(0);
        var r = g.Shoot(new Vector3(0.35f, 0, 1), 30);
        Assert.True(r.miss);
        Assert.Equal(0, UserDataMgr.PlayerData.HP);
    }

    [Fact]
    public void The_balls_are_found_at_rest_on_a_half_second_of_the_shot()
    {
        using var g = new GameSandbox(TwoBallStage());
        g.Load(1);
        double? stopAt = null, strikeAt = null;
        bool allAsleep = false;
        EventMgr.Add(GameEvent.Power, () => strikeAt = g.Scene.Clock.FixedTime);
        EventMgr.Add(GameEvent.AllBallStop, () =>
        {
            stopAt = g.Scene.Clock.FixedTime;
            // Read inside the event, since this is the moment at which the balls must be asleep.
            allAsleep = g.Game.AllBallCtlList.All(b => b.IsSleep());
        });
        g.Shoot(ToCorner, 20);
        Assert.True(allAsleep);
        double since = stopAt!.Value - strikeAt!.Value;
        // The check runs on the controller's fixed step, which comes before the step's physics.
        double steps = Math.Round(since / 0.02);
        // 25 steps of 0.02 s make half a second. A stop found 0.48 s after the strike is 24 steps,
        // and 24 + 1 divides by 25; the added one makes up for the check running ahead of the
        // physics in its step.
        Assert.Equal(0, (steps + 1) % 25);
    }

    [Fact]
    public void Pocketing_the_last_ball_wins_with_every_shot_a_combo_and_no_next_round()
    {
        using var g = new GameSandbox(PotStage());
        g.Load(1);
        // Attached after the load, so it counts just the starts that follow the shot.
        var starts = g.Count(GameEvent.Start);
        // Stays null if StageWin is never posted, and the assertion on it then fails too.
        bool? allCombo = null;
        EventMgr.Add(GameEvent.StageWin, (bool a) => allCombo = a);

        var r = g.Shoot(ToCorner, 35);

        Assert.Single(r.pocketed);
        Assert.Equal("RightTop", r.pocketed[0].pocket);
        Assert.False(r.miss);
        Assert.True(r.won);
        Assert.True(allCombo);
        Assert.Equal(1, r.combo);
        Assert.True(g.Game.IsWin());
        // Runs on for 120 more steps so that a next round started with a delay would be noticed.
        g.Runner.Host.Step(120);
        Assert.Equal(0, starts());
    }

    [Fact]
    public void A_pocketed_cue_ball_is_put_back_with_every_ball_and_the_round_stays()
    {
        using var g = new GameSandbox(TwoBallStage());
        g.Load(1);
        int hp = UserDataMgr.PlayerData.HP;
        // ToList reads the positions before the shot. A lazy query would read them afterwards and
        // compare the balls with themselves.
        var before = g.Game.AllBallCtlList.Select(b => b.Transform.Position).ToList();
        var regrets = new List<RegretBallParameter>();
        EventMgr.Add(GameEvent.RegretBall, regrets.Add);

        // Full follow: the cue ball runs after the object ball into the pocket.
        var r = g.Shoot(ToCorner, 70, 0f, 0.45f);

        Assert.True(r.cueBallPocketed, "the cue ball should follow the object ball in");
        Assert.Contains(r.pocketed, p => p.number == 1);
        // Ball 1 did fall, but pocketing the cue ball turns the shot into a miss and costs a life.
        Assert.True(r.miss);
        Assert.Equal(hp - 1, r.hp);
        Assert.Single(regrets);
        Assert.True(regrets[0].Auto);
        Assert.Equal(0, regrets[0].Round);
        // Round: +1 for the next round, -1 for the undo.
        Assert.Equal(0, g.Game.Round);
        // The automatic undo puts the balls back but keeps the bout in the list, whereas the
        // player's undo removes it.
        Assert.Single(g.Game.BoutList);
        for (int i = 0; i < before.Count; i++)
        {
            var ball = g.Game.AllBallCtlList[i];
            Assert.True(Vector3.Distance(before[i], ball.Transform.Position) < 1e-3f, $"ball {i} is not back");
            // Ball 1 was pocketed, so its flag has to be cleared again and not just its position
            // restored. Index 0 is the cue ball, which has a layer of its own.
            Assert.False(ball.Ball!.IntoBag);
            Assert.Equal(i == 0 ? 13 : 9, ball.GameObject.Layer);
        }
        Assert.False(g.Game.IsWin());
    }

    [Fact]
    public void A_raised_power_end_delay_holds_the_end_of_the_shot_and_is_used_once()
    {
        using var g = new GameSandbox(TwoBallStage());
        g.Load(1);
        double stop = 0, end = 0;
        bool first = true;
        // Raises the delay on the first stop alone, while the stop time is noted for both shots.
        // The second shot then shows whether the 3 seconds were used up.
        EventMgr.Add(GameEvent.AllBallStop, () => { stop = g.Scene.Clock.Time; if (first) g.Game.PowerEndDelay = 3f; first = false; });
        EventMgr.Add(GameEvent.PowerEnd, () => end = g.Scene.Clock.Time);

        g.Shoot(new Vector3(0.35f, 0, 1), 20);
        Assert.InRange(end - stop, 2.99, 3.05);
        // The controller resets the delay itself after use, so whoever raises it has to do so
        // again for each shot.
        Assert.Equal(0f, g.Game.PowerEndDelay);

        g.Shoot(new Vector3(0.35f, 0, -1), 20);
        Assert.InRange(end - stop, 0, 0.05);
    }

    [Fact]
    public void The_player_undo_walks_back_one_shot_then_refuses()
    {
        using var g = new GameSandbox(TwoBallStage());
        g.Load(1);
        var start = g.Game.MainBallCtl!.Transform.Position;
        g.Shoot(new Vector3(0.35f, 0, 1), 30);
        Assert.Equal(1, g.Game.Round);

        // The undo is requested through the event and not by a direct call. It names round 0, the
        // one just played, and is given 65 steps to finish.
        EventMgr.Tigger(GameEvent.RegretBall, new RegretBallParameter(0, false));
        g.Runner.Host.Step(65);
        Assert.Empty(g.Game.BoutList);
        Assert.Equal(0, g.Game.Round);
        Assert.False(g.Game.isHitErrorState);
        Assert.True(Vector3.Distance(start, g.Game.MainBallCtl.Transform.Position) < 1e-3f);

        // There is no shot before the first one, so round -1 is refused: the round stays at 0 and
        // a tip is logged.
        EventMgr.Tigger(GameEvent.RegretBall, new RegretBallParameter(-1, false));
        Assert.Equal(0, g.Game.Round);
        Assert.True(DataSandbox.Logged(GameCtl.RegretTip));
    }

    [Fact]
    public void After_a_shot_the_records_hold_the_balls_new_places_and_the_bout_the_old()
    {
        using var g = new GameSandbox(TwoBallStage());
        g.Load(1);
        g.Shoot(new Vector3(0.35f, 0, 1), 30);
        var cue = g.Game.MainBallCtl!;
        Assert.Equal(cue.Transform.Position, cue.Ball!.Point.ToVector());
        // The bout keeps its own copy of the balls as they lay before the shot. The cue ball began
        // at the centre, so its copy stays at zero while the live record follows the ball. Sharing
        // one record would leave the undo nothing to return to.
        var copy = g.Game.GetBout()!.BoutOperate.BallList[0];
        Assert.Equal(Vector3.Zero, copy.Point.ToVector());
        Assert.Equal(30, g.Game.GetBout()!.BoutOperate.PowValue);
    }

    [Fact]
    public void The_automatic_aim_finds_a_pocket_for_a_ball_and_the_shot_pots_it()
    {
        using var g = new GameSandbox(GameSandbox.Stage(1, (0, -4f, -1f), (1, 11f, 5f)));
        g.Load(1);
        g.Game.StopAimTurn();
        // The aim is written to the cue controller and read back from there. It must be level,
        // with Y at 0, and the test then plays that same direction.
        Assert.True(g.Game.AutoAimSelectBallBag(g.Ball(1)));
        var dir = g.Runner.Handles.CueCtl.PowDire;
        Assert.Equal(0f, dir.Y);
        var r = g.Shoot(dir, 45);
        Assert.Contains(r.pocketed, p => p.number == 1);
        Assert.True(r.won);
    }

    // Where the cue ball lies, the object balls, the obstacles, and whether one of the balls can be hit straight.
    public static IEnumerable<object[]> StraightHitCases()
    {
        // The values of each case follow the order of the test's parameters: cue ball, balls,
        // obstacles, expected answer. From here to a ball at (6, 0) the line runs along z = 0, so
        // a cube's z is its distance from that line: 1.1 still hides the ball, 2.5 does not.
        var left = (-6f, 0f);
        var none = Array.Empty<(ObstacleType, float, float)>();
        // Nothing between the two.
        yield return new object[] { left, new[] { (1, 6f, 0f) }, none, true };
        // A cube squarely between, and one whose corner only grazes the line: both hide the ball.
        yield return new object[] { left, new[] { (1, 6f, 0f) }, new[] { (ObstacleType.Cube, 0f, 0f) }, false };
        yield return new object[] { left, new[] { (1, 6f, 0f) }, new[] { (ObstacleType.Cube, 0f, 1.1f) }, false };
        // The cube beside the line, clear of it.
        yield return new object[] { left, new[] { (1, 6f, 0f) }, new[] { (ObstacleType.Cube, 0f, 2.5f) }, true };
        // A ball in front of the far one can itself be hit.
        yield return new object[] { left, new[] { (1, 6f, 0f), (2, 2f, 0f) }, new[] { (ObstacleType.Cube, 4f, 0f) }, true };
        // The cue ball over a seam of the bed's slabs: the bed is never in the way.
        yield return new object[] { (13.49f, 1.94f), new[] { (1, 6.5f, -4.5f) }, none, true };
        // A ball in the mouth of the top-left pocket, seen along the cushion: its nose hides the ball.
        yield return new object[] { (-9f, 7f), new[] { (2, -14.25f, 7.15f) }, none, false };
    }

    [Theory]
    [MemberData(nameof(StraightHitCases))]
    public void The_straight_hit_check_counts_a_ball_only_when_nothing_solid_stands_before_it(
        (float x, float z) cue, (int number, float x, float z)[] balls, (ObstacleType type, float x, float z)[] obstacles, bool expected)
    {
        // The cue ball is put first as number 0, because a stage without exactly one is refused
        // and nothing would be on the table to check.
        var stage = GameSandbox.Stage(1, balls.Prepend((0, cue.x, cue.z)).ToArray());
        stage.ObstacleList = obstacles.Select((o, i) => new Obstacle { ID = i + 1, Type = o.type, X = o.x, Z = o.z }).ToList();
        using var g = new GameSandbox(stage);
        g.Load(1);
        Assert.Equal(expected, g.Game.CheckHitBall());
    }

    [Fact]
    public void The_straight_hit_check_sees_a_ball_on_the_table_and_none_once_all_are_pocketed()
    {
        using var g = new GameSandbox(TwoBallStage());
        g.Load(1);
        Assert.True(g.Game.CheckHitBall());
        // Sets the flag on the records alone and moves no ball, so the check has to go by the flag
        // and not by what still lies on the table.
        foreach (var b in g.Game.AllBallCtlList) if (b != g.Game.MainBallCtl) b.Ball!.IntoBag = true;
        Assert.False(g.Game.CheckHitBall());
    }
}
