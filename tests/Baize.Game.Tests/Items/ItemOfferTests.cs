/*
 * Checks how undos are offered, bought and spent across three places: the refill window, the undo
 * button and the two frames inside the out-of-lives window. Scene loads a small stage, Miss plays
 * a shot that can be taken back, and Player then sets progress, stock, level and gold. Tests call
 * the button handlers directly, step the host and read the player data, the RegretBall event and
 * the bout list. An empty bout list means that the shot was undone or the stage restarted.
 */
using System.Numerics;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow.UI;
using Baize.Game.Items;
using Baize.Game.Player;
using Baize.Game.Tests.Progression;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.Items;

/// <summary>The undo refill window, the undo button's display and the out-of-lives window's two undo offers, on the game screen.</summary>
public sealed class ItemOfferTests
{
    /// <summary>
    /// The type is set on the stage and passed to LoadStage, so the two agree. It matters to the
    /// out-of-lives window, which counts down on a normal stage but not on a special one.
    /// </summary>
    private static ShotScene Scene(StageType type = StageType.Normal)
    {
        var stage = ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 3f));
        stage.Type = type;
        var s = new ShotScene(true, stage);
        Assert.True(s.Game.LoadStage(type, 1, false), s.Game.LastLoadProblem);
        s.Host.Step(30);
        s.Game.StopAimTurn();
        return s;
    }

    // A soft shot away from the ball: a miss, and a shot to take back.
    private static void Miss(ShotScene s)
    {
        s.Cue.SetPowDire(-Vector3.UnitX, true);
        s.Cue.Power(s.Game.MainBallCtl!.rgd, 10f, false);
        // The cue is struck by a direct call here, so the Power event is posted by hand to go with
        // it.
        EventMgr.Tigger(GameEvent.Power);
        s.RunShot();
        s.Host.Step(20);
        // The game must be back in Operate, because an undo is refused while a shot is still
        // running.
        Assert.Equal(GameState.Operate, s.Game.GameState);
        Assert.Single(s.Game.BoutList);
    }

    /// <summary>
    /// Counting starts with this call, so anything posted earlier, for instance during Miss, is
    /// left out.
    /// </summary>
    private static Func<int> Count(GameEventKey e)
    {
        int n = 0;
        EventMgr.Add(e, () => n++);
        return () => n;
    }

    /// <summary>
    /// The stock limit in these tests is lvRegret + 1: level 0 allows one undo, level 2 allows
    /// three.
    /// </summary>
    private static void Player(int progress, int stock, int lvRegret = 0, long gold = 0)
    {
        var p = UserDataMgr.PlayerData;
        p.NormalStageProgress = progress;
        p.Lv_RegretBall = lvRegret;
        p.RegretBall = stock;
        p.Gold = gold;
        // The undo button has been revealed, as it is by the time a player has stock to spend.
        p.OpenUISet.Add(UIType.RegretBall);
    }

    [Theory]
    [InlineData(3999L, false)]
    [InlineData(4000L, true)]
    public void The_refill_costs_2000_a_missing_undo_and_cannot_be_bought_short_of_gold(long gold, bool bought)
    {
        using var s = Scene();
        Player(progress: 30, stock: 1, lvRegret: 2, gold: gold); // limit 3: two missing
        var undos = Count(GameEvent.RegretBall);
        var w = (BuyRegretBallWindow)s.Ui!.buyRegretBallWindow!;
        w.Show(false, 0f, null);
        // Two are missing up to the limit of 3, so the price is 2 × 2000 = 4000; one gold less
        // leaves the button disabled.
        Assert.Equal("4000", w.text_price!.Content);
        Assert.Equal("+2", w.text_count!.Content);
        Assert.Equal(bought, w.btn_buy!.Interactable);

        // The handler is called even when the button is disabled, so the refusal has to come from
        // the handler itself. Gold, stock and window then stay as they were.
        w.OnBtn_Buy();
        s.Host.Step(20);
        Assert.Equal(bought ? 0 : 3999, UserDataMgr.PlayerData.Gold);
        Assert.Equal(bought ? 3 : 1, UserDataMgr.PlayerData.RegretBall);
        Assert.Equal(!bought, w.IsShown);
        Assert.Equal(0, undos()); // buying does not undo
    }

    [Fact]
    public void An_advert_refill_gives_five_within_the_limit_and_the_button_shows_the_refill_and_the_use()
    {
        using var s = Scene();
        Player(progress: 30, stock: 0, lvRegret: 1); // limit 2
        var ctl = s.Ui!.GamePanel.btn_regretBall!.GameObject.GetComponent<RegretBallBtnCtl>()!;
        ctl.Refresh();
        // The three sprites follow the stock: the first when it is empty, the second at 1 of 2,
        // the third when it is full.
        Assert.Same(ctl.spriteList[0], ctl.img!.Sprite);

        var w = (BuyRegretBallWindow)s.Ui!.buyRegretBallWindow!;
        w.Show(false, 0f, null);
        w.OnBtn_Ads();
        AdvertTests.FinishAdvert(s);
        // Five would exceed the limit, so the stock stops at 2.
        Assert.Equal(2, UserDataMgr.PlayerData.RegretBall);
        Assert.False(w.IsShown);
        Assert.Same(ctl.spriteList[2], ctl.img.Sprite);
        Assert.Equal("2/2", ctl.text_count!.Content);

        UserDataMgr.AddRegretBall(-1);
        Assert.True(ctl.useAnimator!.ActiveSelf);
        Assert.Same(ctl.spriteList[1], ctl.img.Sprite);
        UserDataMgr.AddRegretBall(5);
        Assert.Equal(2, ctl.getAnimator!.RegBall); // the refill hit the limit
        // Both animations are over within these steps and reset themselves, which lets the next
        // change start from a clean display.
        s.Host.Step(65);
        Assert.Equal(0, ctl.getAnimator.RegBall);
        Assert.False(ctl.getAnimator.GameObject.ActiveSelf);
        Assert.False(ctl.useAnimator.ActiveSelf);
        // Emptying the stock first makes the following +1 end at 1 of 2, the case where a gain
        // does not fill it.
        UserDataMgr.AddRegretBall(-2);
        UserDataMgr.AddRegretBall(1);
        Assert.Equal(1, ctl.getAnimator.RegBall); // below the limit
    }

    [Theory]
    [InlineData(21, 0, "Free", 0)] // the offer is still free where the game screen's button is not
    [InlineData(22, 1, "= 1", 0)]  // then it takes one from the stock
    public void The_offer_takes_the_shot_back(int progress, int stock, string label, int stockAfter)
    {
        using var s = Scene();
        Miss(s);
        // The player data is set before the window is shown, so the offer's label is read from the
        // new values.
        Player(progress, stock);
        var undos = Count(GameEvent.RegretBall);
        var w = s.Ui!.HPNotEnoughWindow!;
        w.Show(false, 0f, null);
        var offer = w.regretBallFrame!;
        Assert.True(offer.GameObject.ActiveInHierarchy);
        Assert.False(w.itemEnougnFrame!.GameObject.ActiveSelf);
        Assert.Equal(label, offer.text_RegretBallItemCount!.Content);

        offer.OnBtn_RegretBall();
        s.Host.Step(70);
        Assert.Equal(1, undos());
        Assert.Equal(stockAfter, UserDataMgr.PlayerData.RegretBall);
        Assert.False(w.IsShown);
        Assert.Empty(s.Game.BoutList);
        // The shot is really taken back: the cue ball stands at its start again, besides the bout
        // being gone.
        Assert.Equal(new Vector3(-8f, 0f, 0f), s.Game.MainBallCtl!.Transform.Position);
    }

    [Fact]
    public void With_none_left_the_refill_frame_takes_the_offers_place_and_buying_there_undoes_at_once()
    {
        using var s = Scene();
        Miss(s);
        Player(progress: 30, stock: 0, gold: 2500); // limit 1: one missing, 2000 gold
        var undos = Count(GameEvent.RegretBall);
        var w = s.Ui!.HPNotEnoughWindow!;
        w.Show(false, 0f, null);
        // With nothing to spend, the press swaps the frames instead of undoing.
        w.regretBallFrame!.OnBtn_RegretBall();
        var refill = w.itemEnougnFrame!;
        Assert.False(w.regretBallFrame.GameObject.ActiveSelf);
        Assert.True(refill.GameObject.ActiveInHierarchy);
        Assert.Equal(0, undos());
        Assert.Equal("2000", refill.text_price!.Content);
        Assert.Equal("+1", refill.text_count!.Content);
        Assert.True(refill.btn_buy!.Interactable);

        refill.OnBtn_Buy();
        s.Host.Step(70);
        // Unlike the refill window, which only adds to the stock, buying here goes straight on to
        // the undo. Gold falls from 2500 to 500 and the stock goes from 0 to 1 and back.
        Assert.Equal(1, undos());
        Assert.Equal(500, UserDataMgr.PlayerData.Gold);
        Assert.Equal(0, UserDataMgr.PlayerData.RegretBall); // bought one, used it
        Assert.False(w.IsShown);
        Assert.Empty(s.Game.BoutList);
    }

    [Fact]
    public void The_offer_refuses_while_the_shot_still_runs_and_spends_nothing()
    {
        using var s = Scene();
        Miss(s);
        Player(progress: 30, stock: 1);
        var w = s.Ui!.HPNotEnoughWindow!;
        w.Show(false, 0f, null);
        // The next shot struck under the open window (as a replayed frame might): not stopped yet.
        s.Cue.Power(s.Game.MainBallCtl!.rgd, 40f, false);
        EventMgr.Tigger(GameEvent.Power);
        s.Host.Step(2);
        // The refused press must leave the event, the stock and the window untouched, so the
        // player can try again after the balls stop.
        var undos = Count(GameEvent.RegretBall);
        w.regretBallFrame!.OnBtn_RegretBall();
        Assert.Equal(0, undos());
        Assert.Equal(1, UserDataMgr.PlayerData.RegretBall);
        Assert.True(w.IsShown);
    }

    [Fact]
    public void On_a_normal_stage_the_offer_counts_five_seconds_then_restarts_the_stage()
    {
        using var s = Scene();
        Miss(s);
        Player(progress: 5, stock: 0);
        var w = s.Ui!.HPNotEnoughWindow!;
        w.Show(false, 0f, null);
        var offer = w.regretBallFrame!;
        Assert.Equal("5", offer.text_downCount!.Content);
        // The label rounds up: after 4.5 seconds half a second is left and it reads 1. The next
        // 0.7 brings the total to 5.2, past the end.
        s.Host.StepSeconds(4.5f);
        Assert.Equal("1", offer.text_downCount.Content);
        Assert.Single(s.Game.BoutList);
        s.Host.StepSeconds(0.7f);
        Assert.True(offer.isClosed);
        Assert.Empty(s.Game.BoutList); // the stage started again
        s.Host.Step(20);
        Assert.False(w.IsShown);
    }

    [Fact]
    public void On_a_special_stage_the_offer_waits_for_the_player()
    {
        using var s = Scene(StageType.Special);
        Miss(s);
        var w = s.Ui!.HPNotEnoughWindow!;
        w.Show(false, 0f, null);
        // Longer than the five seconds of a normal stage, so a countdown running unseen would have
        // closed the offer by now.
        s.Host.StepSeconds(6f);
        Assert.False(w.regretBallFrame!.isClosed);
        Assert.False(w.regretBallFrame.go_downCount!.ActiveSelf);
        Assert.True(w.IsShown);
        Assert.Single(s.Game.BoutList);
    }

    [Fact]
    public void The_countdown_stops_once_the_player_turns_to_the_lives_advert()
    {
        using var s = Scene();
        Miss(s);
        var w = s.Ui!.HPNotEnoughWindow!;
        w.Show(false, 0f, null);
        // Choosing the advert closes the undo offer at once, and its countdown must not run out
        // later and restart the stage.
        w.OnBtn_Ads();
        s.Host.StepSeconds(6f);
        Assert.True(w.regretBallFrame!.isClosed);
        Assert.Single(s.Game.BoutList); // not restarted under the advert
    }
}
