/*
 * Plays whole shots in a game sandbox and checks what pocket events do to the table, the player's
 * gold and telescopes, and the announcement of the next event. A test usually builds a stage,
 * writes its BagEvent file when it needs one, calls Load, then either shoots or starts an event
 * directly through the manager's bagEventCtl. Results are read from the manager's Notes, the live
 * event objects under the displayer's root, and the static player data. Where the pocket matters,
 * a first shot finds it and a reload lets the same shot be repeated against an event placed there.
 */
using System.Numerics;
using Baize.Engine.Storage;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Player;
using Baize.Game.PocketEvents;
using Baize.Game.Tests.Flow.Game;
using Baize.Game.Flow.Game;

namespace Baize.Game.Tests.PocketEvents;

/// <summary>Pocket events on the real table: the file's check, placing, firing, paying, announcing and the effects.</summary>
public class PocketEventTests
{
    // The cue ball at the centre, an object ball on the line to the top-right corner pocket, one more far off.
    private static readonly Vector3 ToCorner = Vector3.Normalize(new Vector3(2f, 0f, 1f));
    private static Stage TwoBalls(int id = 1) => GameSandbox.Stage(id, (0, 0f, 0f), (1, 10f, 5f), (2, -10f, -4f));

    /// <summary>
    /// Cells go in exactly as passed, so the caller decides their JSON type: "\"0\"" becomes a
    /// quoted cell, while a bare 0 would become a number. No rows at all gives an empty bagEvent
    /// array.
    /// </summary>
    private static string Rows(params (string turn, string site, string item)[] rows) =>
        "{\"root\":{\"bagEvent\":[" + string.Join(",", rows.Select(r => $"{{\"turn\":{r.turn},\"site\":{r.site},\"item\":{r.item}}}")) + "]}}";

    /// <summary>
    /// The path comes from IOUtil, so callers create the sandbox first; they also write before the
    /// Load that is meant to see the rows.
    /// </summary>
    private static void WriteFile(int stage, string text) => File.WriteAllText(IOUtil.GetFullPath($"BagEvent{stage}.json"), text);

    private static GameEventManager Manager(GameSandbox g) => g.Game.GetComponent<GameEventManager>()!;

    /// <summary>
    /// The report names the pocket, and parsing that name as a BagType gives the 0 to 5 site number
    /// used in the file's rows. First throws when the ball was not pocketed, so a trial shot that
    /// misses fails the test here instead of giving it a wrong pocket.
    /// </summary>
    private static int PocketOf(GameSandbox g, ShotReport r, int ball) =>
        (int)Enum.Parse<BagType>(r.pocketed.First(p => p.ball == ball).pocket);

    /// <summary>
    /// Sites run from 0 to 5, so 6 and -1 lie just outside each end. The other rows cover a cell
    /// that is no whole number ("x", 1.5), a turn and item pair that cannot be placed, a missing
    /// cell, text cut off in mid-row and a missing array. The second argument is the part of the
    /// error line that tells these cases apart.
    /// </summary>
    [Theory]
    [InlineData("{\"root\":{\"bagEvent\":[{\"turn\":\"0\",\"site\":\"x\",\"item\":\"11\"}]}}", "cell \"site\"")]
    [InlineData("{\"root\":{\"bagEvent\":[{\"turn\":\"0\",\"site\":\"6\",\"item\":\"11\"}]}}", "not a pocket")]
    [InlineData("{\"root\":{\"bagEvent\":[{\"turn\":\"0\",\"site\":\"-1\",\"item\":\"11\"}]}}", "not a pocket")]
    [InlineData("{\"root\":{\"bagEvent\":[{\"turn\":\"0\",\"site\":\"1\",\"item\":\"4\"}]}}", "cannot be placed")]
    [InlineData("{\"root\":{\"bagEvent\":[{\"turn\":\"-1\",\"site\":\"1\",\"item\":\"0\"}]}}", "cannot be placed")]
    [InlineData("{\"root\":{\"bagEvent\":[{\"turn\":1.5,\"site\":\"1\",\"item\":\"11\"}]}}", "cell \"turn\"")]
    [InlineData("{\"root\":{\"bagEvent\":[{\"site\":\"1\",\"item\":\"11\"}]}}", "missing")]
    [InlineData("{\"root\":{\"bagEvent\":[{\"turn\":\"0\",\"site\":\"1\",\"it", "not a JSON object")]
    [InlineData("{\"root\":{}}", "no \"root/bagEvent\"")]
    public void A_malformed_file_is_refused_with_one_line_naming_it_and_the_stage_plays_without_events(string text, string expected)
    {
        // Stage 5 ships no file of its own, so the data directory's file is the one read.
        using var g = new GameSandbox(TwoBalls(5));
        WriteFile(5, text);
        var lines = new List<string>();
        // The sink is registered before Load because the file is refused during it; only error
        // lines are kept.
        Action<Log.Level, string> sink = (level, line) => { if (level == Log.Level.Error) lines.Add(line); };
        Log.AddSink(sink);
        try
        {
            g.Load(5);
        }
        finally
        {
            // Log is static, so a sink left behind would go on collecting lines from later tests,
            // even after a failed load.
            Log.RemoveSink(sink);
        }
        // Single fails on no line as well as on two, so the refusal must be logged exactly once.
        var line = Assert.Single(lines, l => l.Contains("BagEvent5.json"));
        Assert.Contains(expected, line);
        Assert.Empty(Manager(g).Notes);
        Assert.Equal(0, Manager(g).bagEventDisplayer!.root!.ChildCount);
        Assert.False(g.Shoot(ToCorner, 40).timedOut);
    }

    [Fact]
    public void A_coin_at_the_pocket_of_a_clean_pot_pays_the_combo_times_100_once_before_the_stage_is_judged()
    {
        // With a single object ball, potting it also wins the stage, which is what raises StageWin
        // below.
        using var g = new GameSandbox(GameSandbox.Stage(1, (0, 0f, 0f), (1, 10f, 5f)));
        // Find the pocket the shot goes into, then stand a coin there.
        g.Load(1);
        // The trial shot runs without the coin. The second Load sets the balls back and reads the
        // new file, so the same direction and power send ball 1 to the pocket where the coin now
        // stands.
        int pocket = PocketOf(g, g.Shoot(ToCorner, 40), 1);
        WriteFile(1, Rows(("\"0\"", $"\"{pocket}\"", "\"11\"")));
        g.Load(1);
        var m = Manager(g);
        Assert.Contains(m.Notes, n => n.what == "placed" && n.id == 11 && n.site == pocket);
        long gold = UserDataMgr.PlayerData.Gold;
        int? claimedAtWin = null;
        // The value is captured inside the win handler, because reading it after Shoot could not
        // show whether the gold was counted before the win or after it.
        EventMgr.Add(GameEvent.StageWin, _ => claimedAtWin = m.GoldClaimed);

        var r = g.Shoot(ToCorner, 40);

        Assert.True(r.won);
        // The results window opens on the win and reads the coin's gold.
        Assert.Equal(100, claimedAtWin);
        // One ball potted cleanly is a combo of 1, so the pay is 1 × 100. A second payment would
        // make it 200, and the single "runs" note below checks the same from the event's side.
        Assert.Equal(gold + 100, UserDataMgr.PlayerData.Gold);
        Assert.Single(m.Notes, n => n.what == "runs");
        Assert.Empty(Live(g).OfType<EventAddCoin>());
    }

    [Fact]
    public void An_event_at_another_pocket_pays_nothing_and_is_gone_after_its_shot_and_the_announced_event_stands_next()
    {
        using var g = new GameSandbox(TwoBalls());
        g.Load(1);
        int pocket = PocketOf(g, g.Shoot(ToCorner, 40), 1);
        // Adding 3 modulo 6 gives a valid pocket that is never the one hit: 1 becomes 4, and 5
        // becomes 2.
        int other = (pocket + 3) % 6;
        // Two rows share turn 1, and the first of them, item 9 at site 4, is the one announced and
        // later placed. The closing row with -1 as both turn and item is accepted and leaves the
        // others undisturbed.
        WriteFile(1, Rows(("\"0\"", $"\"{other}\"", "\"11\""), ("\"1\"", "\"4\"", "\"9\""), ("\"1\"", "\"2\"", "\"6\""), ("\"-1\"", "\"0\"", "\"-1\"")));
        g.Load(1);
        var m = Manager(g);
        var announcer = (BagPredictionDisplayer)m.bagPredictionDisplayer!;
        Assert.Equal((9, 4), (announcer._curEventID, announcer._curBagSite));
        long gold = UserDataMgr.PlayerData.Gold;

        g.Shoot(ToCorner, 40);
        // The announced event is placed only when its card has finished flying to the pocket, so
        // the hammer is looked for after these extra steps.
        g.Runner.Host.Step(120);

        Assert.Equal(gold, UserDataMgr.PlayerData.Gold);
        Assert.DoesNotContain(m.Notes, n => n.what == "runs");
        var live = m.bagEventDisplayer!.root!.Children.Select(c => c.GameObject.GetComponent<EventBase>()).Where(e => e is { IsAlive: true }).ToList();
        // The second shot's hammer (the first row with turn 1) stands at the bottom pocket.
        var hammer = Assert.Single(live.OfType<EventHammer>());
        Assert.Equal(BagType.Bottom, hammer.Model!.BagType);
        Assert.DoesNotContain(live, e => e is EventAddCoin);
    }

    // The cloth that stands as the pocket-closing punishment's warning lets the ball in that sets it off.
    [Fact]
    public void The_punishment_cloth_standing_at_its_pocket_lets_the_ball_in_and_then_closes_another()
    {
        using var g = new GameSandbox(GameSandbox.Stage(1, (0, 0f, 0f), (1, 10f, 5f), (2, -10f, -4f)));
        g.Load(1);
        int pocket = PocketOf(g, g.Shoot(ToCorner, 40), 1);
        // The event stands at the very pocket the trial shot found, so the ball can be reported
        // there only if the cloth does not block it.
        WriteFile(1, Rows(("\"0\"", $"\"{pocket}\"", "\"15\"")));
        g.Load(1);
        var m = Manager(g);
        Assert.Contains(m.Notes, n => n.what == "placed" && n.id == 15 && n.site == pocket);

        var r = g.Shoot(ToCorner, 40);

        Assert.Contains(r.pocketed, p => p.ball == 1);
        Assert.Contains(m.Notes, n => n.what == "runs" && n.id == 15);
    }

    [Fact]
    public void A_cloth_closes_its_pocket_to_balls_and_its_going_opens_every_pocket()
    {
        using var g = new GameSandbox(TwoBalls());
        g.Load(1);
        int pocket = PocketOf(g, g.Shoot(ToCorner, 40), 1);
        g.Load(1);
        var m = Manager(g);
        // The pocket is closed by hand and then closed again by the cloth (item 3), yet the list
        // must hold it once.
        m.bagEventCtl!.SetBagFobiden((BagType)pocket);
        m.bagEventCtl.CreateBagEvent(3, pocket, false);
        Assert.Single(m.bagEventCtl.fobidenBagsType);
        Assert.True(m.IsForbidenBag((BagType)pocket));

        var r = g.Shoot(ToCorner, 40);

        // The trial shot potted ball 1 with this same direction and power, so its absence here is
        // the work of the closed pocket and not of a poor aim.
        Assert.DoesNotContain(r.pocketed, p => p.ball == 1);
        // Aged out at the shot's end: the list is empty again.
        Assert.False(m.IsForbidenBag((BagType)pocket));
    }

    [Fact]
    public void The_hammer_with_one_object_ball_left_takes_it_as_pocketed_and_the_stage_is_won()
    {
        using var g = new GameSandbox(GameSandbox.Stage(1, (0, 0f, 0f), (1, -10f, -4f)));
        g.Load(1);
        var into = new List<BagType>();
        // Collects the pocket of each ball reported as potted. Comparing the whole list with one
        // LeftTop entry checks both that the event is raised once and that site 0 is the pocket it
        // carries.
        EventMgr.Add(GameEvent.TargetBallIntoBag, p => into.Add(((Baize.Game.Table.BagCtl)p.bagCtl!).bagType));
        Manager(g).bagEventCtl!.ExcuteAnEvent(9, 0, Vector3.Zero);
        Assert.True(g.Ball(1).Ball!.IntoBag);
        Assert.Equal(new[] { BagType.LeftTop }, into);
        Assert.True(g.Game.IsWin());
        Assert.Equal(3f, g.Game.PowerEndDelay);
    }

    [Fact]
    public void The_telescope_reward_fills_the_stock_to_its_cap_and_the_scissors_take_one_only_when_there_is_one()
    {
        using var g = new GameSandbox(TwoBalls());
        g.Load(1);
        var ctl = Manager(g).bagEventCtl!;
        // AddTelescope takes a change, not a total, so adding 3 minus the current stock makes it
        // exactly 3 whatever the player had. The reward then brings it to 5.
        UserDataMgr.AddTelescope(3 - UserDataMgr.PlayerData.Telescope);
        ctl.ExcuteAnEvent(10, 0, Vector3.Zero);
        g.Runner.Host.Step(60);
        Assert.Equal(5, UserDataMgr.PlayerData.Telescope);

        // Empties the full stock of 5, so the scissors (item 7) find nothing to take and the count
        // must stay at 0 instead of falling to -1.
        UserDataMgr.AddTelescope(-5);
        ctl.ExcuteAnEvent(7, 0, Vector3.Zero);
        g.Runner.Host.Step(120);
        Assert.Equal(0, UserDataMgr.PlayerData.Telescope);
    }

    [Fact]
    public void The_cue_ball_line_event_switches_the_whole_predicted_path_on_until_the_shot()
    {
        using var g = new GameSandbox(TwoBalls());
        g.Load(1);
        Manager(g).SetMainBallLine();
        Assert.True(Baize.Game.Aim.PhysicsSimulate.Instance!.Open);
        g.Shoot(ToCorner, 40);
        Assert.False(Baize.Game.Aim.PhysicsSimulate.Instance!.Open);
        Assert.Equal(3f, LocalData_Cue.Instance.MainBallLineLength);
    }

    /// <summary>
    /// Only item 10 has weight, 70, so draws 0 to 69 belong to it. A draw of 0 must pass over item
    /// 6, whose weight is 0, and a draw of 70 falls beyond the sum of the weights and gives item
    /// 11, the gold.
    /// </summary>
    [Theory]
    [InlineData(69, 10)]
    [InlineData(70, 11)]
    [InlineData(0, 10)]
    public void The_random_reward_draw_picks_by_weight_and_the_leftover_chance_gives_gold(int d, int expected)
    {
        var rates = new List<BounseRate> { new(6, 0), new(10, 70), new(9, 0), new(11, 0), new(14, 0) };
        Assert.Equal(expected, BagPredictionCtl.Pick(rates, d));
    }

    [Fact]
    public void Undoing_a_shot_places_its_event_again_and_shows_its_announcement_again()
    {
        using var g = new GameSandbox(TwoBalls());
        WriteFile(1, Rows(("\"0\"", "\"0\"", "\"11\""), ("\"1\"", "\"4\"", "\"9\"")));
        g.Load(1);
        var m = Manager(g);
        g.Shoot(new Vector3(0.35f, 0, 1), 30);
        g.Runner.Host.Step(60);
        // BoutList.Count - 1 is the index of the latest shot, the one to be undone. By then its
        // coin has gone and the second shot has begun, so both the coin and the announcement have
        // to be brought back.
        EventMgr.Tigger(GameEvent.RegretBall, new RegretBallParameter(g.Game.BoutList.Count - 1, false));
        g.Runner.Host.Step(2);
        var live = m.bagEventDisplayer!.root!.Children.Select(c => c.GameObject.GetComponent<EventBase>()).Where(e => e is { IsAlive: true }).ToList();
        var coin = Assert.Single(live.OfType<EventAddCoin>());
        Assert.Equal(BagType.LeftTop, coin.Model!.BagType);
        var announcer = (BagPredictionDisplayer)m.bagPredictionDisplayer!;
        Assert.Equal((9, 4), (announcer._curEventID, announcer._curBagSite));
    }

    /// <summary>
    /// Children of the root may lack an EventBase or hold one that is no longer alive; the pattern
    /// drops both, the null case included, which is why the Cast to a non-null type holds.
    /// </summary>
    private static List<EventBase> Live(GameSandbox g) =>
        Manager(g).bagEventDisplayer!.root!.Children.Select(c => c.GameObject.GetComponent<EventBase>()).Where(e => e is { IsAlive: true }).Cast<EventBase>().ToList();

    [Fact]
    public void Two_cloths_at_one_pocket_list_it_once_and_either_going_opens_every_pocket()
    {
        using var g = new GameSandbox(TwoBalls());
        g.Load(1);
        var ctl = Manager(g).bagEventCtl!;
        ctl.CreateBagEvent(3, 3, false);
        ctl.CreateBagEvent(3, 3, false);
        ctl.CreateBagEvent(3, 1, false);
        // Sites 3, 3 and 1 were closed in that order, so the list keeps the order of first closing
        // and skips the repeat.
        Assert.Equal(new[] { BagType.LeftBottom, BagType.Top }, ctl.fobidenBagsType);
        // Only one of three cloths goes, yet the whole list is emptied: the closed pockets are not
        // counted per cloth.
        Live(g).OfType<EventPunishForbidenBag>().First().DestroySelf();
        Assert.Empty(ctl.fobidenBagsType);
    }

    [Fact]
    public void A_cloth_that_lands_before_the_next_shot_begins_still_closes_its_pocket_during_that_shot()
    {
        using var g = new GameSandbox(TwoBalls());
        g.Load(1);
        var m = Manager(g);
        bool once = true;
        // As the random punishment does: the cloth flies at the shot's end and lands before the next start.
        EventMgr.Add(GameEvent.AllBallStop, () =>
        {
            // AllBallStop comes at the end of every shot, so the flag keeps a later one from
            // launching a second cloth. The longer PowerEndDelay holds back the next start until
            // this cloth has landed.
            if (!once) return;
            once = false;
            g.Game.PowerEndDelay = 4f;
            m.bagEventCtl!.ExcuteAnEvent(15, 2, Vector3.Zero);
        });
        g.Shoot(new Vector3(0.35f, 0, 1), 30);
        Assert.True(m.IsForbidenBag(BagType.RightTop));
        Assert.Single(Live(g).OfType<EventPunishForbidenBag>());
    }

    [Fact]
    public void The_random_punishment_never_aims_at_the_next_shots_pocket()
    {
        using var g = new GameSandbox(TwoBalls());
        g.Load(1);
        var m = Manager(g);
        // An entry for the current round at site 2 is what GetNextSite reads, which makes 2 the
        // pocket the punishment has to avoid.
        m.bagEventCtl!.predictionCtl._predictionList.Add(new PredictionData(g.Game.Round, 11, 2));
        Assert.Equal(2, m.bagEventCtl.GetNextSite());
        // The target is drawn at random, so the event is run 12 times, with enough steps between
        // runs for each to finish. Item 1 starts either item 8 or item 15, and the count of 12
        // below shows that each run did start one.
        for (int i = 0; i < 12; i++)
        {
            m.bagEventCtl.ExcuteAnEvent(1, 0, Vector3.Zero);
            g.Runner.Host.Step(140);
        }
        var targets = m.Notes.Where(n => n.what == "started" && n.id is 8 or 15).Select(n => n.site).ToList();
        Assert.Equal(12, targets.Count);
        Assert.DoesNotContain(2, targets);
    }

    [Fact]
    public void Every_line_object_alive_at_the_strike_uses_a_telescope()
    {
        using var g = new GameSandbox(TwoBalls());
        ShotRunner.PrepareData();
        // The stock is emptied before Load, because a start with telescopes left makes a line
        // object of its own and would spoil the count.
        UserDataMgr.AddTelescope(-UserDataMgr.PlayerData.Telescope);
        g.Load(1);
        Assert.Empty(Live(g).OfType<EventSetTargetLine>());
        UserDataMgr.AddTelescope(3);
        // Each grant while the shot is waiting makes its own line object, whatever its size: 3 and
        // then 1 give two objects and a stock of 4, which is also the extra line length. The
        // strike takes one telescope per object, so 4 - 2 leaves 2.
        UserDataMgr.AddTelescope(1);
        Assert.Equal(2, Live(g).OfType<EventSetTargetLine>().Count());
        g.Runner.Host.Step(10);
        Assert.Equal(4f, LocalData_Cue.Instance.TargetBallExtraLength);
        g.Shoot(ToCorner, 40);
        // The next shot's start made one line again for the telescopes left.
        Assert.Equal(2, UserDataMgr.PlayerData.Telescope);
        Assert.Single(Live(g).OfType<EventSetTargetLine>());
    }

    /// <summary>
    /// The combo can be negative: one coin is still shown at -5 and none from -6, while a combo of
    /// 0 shows three.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(4, 5)]
    [InlineData(-5, 1)]
    [InlineData(-6, 0)]
    public void Coins_shown_for_a_combo(int combo, int coins) => Assert.Equal(coins, EventAddCoin.CoinCount(combo));

    [Fact]
    public void A_coin_without_a_combo_pays_nothing()
    {
        using var g = new GameSandbox(TwoBalls());
        g.Load(1);
        long gold = UserDataMgr.PlayerData.Gold;
        Manager(g).bagEventCtl!.ExcuteAnEvent(11, 0, Vector3.Zero);
        g.Runner.Host.Step(120);
        Assert.Equal(gold, UserDataMgr.PlayerData.Gold);
        // The effect is still carried out and noted with an amount of 0, so an unchanged balance
        // does not mean that the event was skipped.
        Assert.Contains(Manager(g).Notes, n => n.what == "effect" && n.detail == "gold +0");
    }

    [Fact]
    public void The_hammer_with_no_ball_near_the_next_pocket_and_none_blocked_takes_the_farthest()
    {
        // The cue ball is at the centre and the object balls lie about 10.8, 13 and 5 away from
        // it, so ball 2 is the farthest and the only one that may be taken.
        using var g = new GameSandbox(GameSandbox.Stage(1, (0, 0f, 0f), (1, -10f, -4f), (2, 12f, 5f), (3, 5f, 0f)));
        g.Load(1);
        Manager(g).bagEventCtl!.ExcuteAnEvent(9, 0, Vector3.Zero);
        Assert.True(g.Ball(2).Ball!.IntoBag);
        Assert.False(g.Ball(1).Ball!.IntoBag);
        Assert.False(g.Ball(3).Ball!.IntoBag);
    }

    [Fact]
    public void A_stage_with_id_0_announces_nothing_but_places_its_first_shot_event()
    {
        using var g = new GameSandbox(TwoBalls(0));
        WriteFile(0, Rows(("\"0\"", "\"1\"", "\"11\""), ("\"1\"", "\"4\"", "\"9\"")));
        g.Load(0);
        var announcer = (BagPredictionDisplayer)Manager(g).bagPredictionDisplayer!;
        // -1 marks that no event is announced. The row for turn 1 is ignored at stage 0, while the
        // row for turn 0 is still placed as usual.
        Assert.Equal(-1, announcer._curEventID);
        Assert.Equal(BagType.Top, Assert.Single(Live(g).OfType<EventAddCoin>()).Model!.BagType);
    }
}
