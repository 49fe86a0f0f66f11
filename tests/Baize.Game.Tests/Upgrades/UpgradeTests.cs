/*
 * Exercises the upgrade tracks, the cue and table windows, the feature reveals and the repair of
 * old saves through the game's own managers and interface objects. Most tests open a ShotScene on
 * stage 1, set UserDataMgr.PlayerData directly, then call a button handler or manager method and
 * read the result back from the data, the frames or the tips. The save tests use a ProgressSandbox
 * instead, where JSON tables and a raw save are put in place before Load. Player data is reached
 * through static members, so a test builds its scene or sandbox first and disposes it at its end.
 */
using Baize.Engine.Interface;
using Baize.Game.Core;
using Baize.Game.Core.UI;
using Baize.Game.Flow.UI;
using Baize.Game.Data;
using Baize.Game.Player;
using Baize.Game.Progression.Upgrades;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Shot;
using Baize.Game.Progression;

namespace Baize.Game.Tests.Upgrades;

public sealed class UpgradeTests
{
    /// <summary>
    /// Supplies stages 1 and 3 and opens on stage 1. Stage 3 has to exist because the table test
    /// and the reveal test go on to load it.
    /// </summary>
    private static ShotScene Scene()
    {
        var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)), ShotScene.Stage(3, (0, -8f, 0f), (3, 0f, 0f)));
        s.Load(1);
        return s;
    }

    /// <summary>
    /// The interface manager exposes the window under a broader type, so the cast is what gives the
    /// tests its frames.
    /// </summary>
    private static CultivateWindow Cultivate(ShotScene s) => (CultivateWindow)s.Ui!.CultivateWindow!;
    private static CueTableWindow CueTable(ShotScene s) => (CueTableWindow)s.Ui!.cueTableWindow!;

    /// <summary>
    /// Writes the level field directly, so no gold is spent and no purchase runs. A frame already
    /// on screen has to be redrawn by something else afterwards. Free ball is the default arm, so a
    /// track added to the enum would land there unless it gets its own case.
    /// </summary>
    private static void SetLevel(UpgradeTrack track, int lv)
    {
        var p = UserDataMgr.PlayerData;
        switch (track)
        {
            case UpgradeTrack.Telescope: p.Lv_Telescope = lv; break;
            case UpgradeTrack.HP: p.Lv_Hp = lv; break;
            case UpgradeTrack.RegretBall: p.Lv_RegretBall = lv; break;
            default: p.Lv_FreeBall = lv; break;
        }
    }

    /// <summary>
    /// Gathers the content of the Text components under the tips container. Callers look for a
    /// whole tip in this list, so the text must match exactly, arguments included; part of a tip is
    /// not enough.
    /// </summary>
    private static List<string> Tips(ShotScene s)
    {
        var tips = new List<string>();
        s.Ui!.tipsContainer.Transform.GameObject.GetComponentsInChildren<Text>(true).ForEach(t => tips.Add(t.Content));
        return tips;
    }

    // track, level, gold: what a press does, the level and gold after it
    [Theory]
    [InlineData(UpgradeTrack.Telescope, 0, 5000, UpgradeResult.Bought, 1, 0)]
    [InlineData(UpgradeTrack.Telescope, 19, 300000, UpgradeResult.Bought, 20, 40000)]
    [InlineData(UpgradeTrack.Telescope, 20, 999999, UpgradeResult.Full, 20, 999999)]
    [InlineData(UpgradeTrack.Telescope, 3, 19999, UpgradeResult.NoGold, 3, 19999)]
    [InlineData(UpgradeTrack.HP, 0, 10000, UpgradeResult.Bought, 1, 0)]
    [InlineData(UpgradeTrack.HP, 5, 60000, UpgradeResult.Full, 5, 60000)]
    [InlineData(UpgradeTrack.RegretBall, 8, 200000, UpgradeResult.Bought, 9, 0)]
    [InlineData(UpgradeTrack.FreeBall, 0, 4999, UpgradeResult.NoGold, 0, 4999)]
    public void A_level_is_bought_with_its_price_and_refused_at_the_top_or_without_the_gold(UpgradeTrack track, int lv, long gold, UpgradeResult expected, int lvAfter, long goldAfter)
    {
        using var s = Scene();
        SetLevel(track, lv);
        UserDataMgr.PlayerData.Gold = gold;
        // Read after the level and gold are set, so the comparison below covers only what Buy
        // itself writes.
        var saved = UserDataMgr.Store!.Get(UserDataMgr.PlayerDataKey);
        // Telescope 19 with 300000 gold costs 260000 and leaves 40000. HP 5 with 60000 is refused
        // as Full, not NoGold, and keeps its gold. The rows with 19999 and 4999 sit one coin under
        // a price, which pins the boundary.
        Assert.Equal(expected, UpgradeTracks.Buy(track));
        Assert.Equal(lvAfter, UpgradeTracks.Level(track));
        Assert.Equal(goldAfter, UserDataMgr.PlayerData.Gold);
        // A refusal must not touch the store at all, so the stored text has to be identical, not
        // merely equal in gold and level.
        if (expected != UpgradeResult.Bought) Assert.Equal(saved, UserDataMgr.Store!.Get(UserDataMgr.PlayerDataKey));
        // The price in the no-gold tip is taken at the level before the press, which a refusal
        // leaves unchanged. A purchase maps to an empty string, which skips the tip check.
        string tip = expected switch
        {
            UpgradeResult.Full => Strings(UpgradeTracks.FullTip),
            UpgradeResult.NoGold => Baize.Game.Core.Locale.Strings.F(UpgradeTracks.NoGoldTip, Tools.Convert_Gold(UpgradeTracks.Cost(track, lv))),
            _ => "",
        };
        if (tip.Length > 0) Assert.Contains(tip, Tips(s));
    }

    /// <summary>
    /// Inside this class the simple name Strings means this method, so the localisation class has
    /// to be written with its full namespace wherever its F or T is called.
    /// </summary>
    private static string Strings(string key) => Baize.Game.Core.Locale.Strings.T(key);

    [Fact]
    public void Each_level_changes_what_the_player_gets()
    {
        using var s = Scene();
        var p = UserDataMgr.PlayerData;
        // Has to cover all four purchases below, whose return values are not checked; a refused
        // one would only show up as a wrong effect further on.
        p.Gold = 1_000_000;
        // Taken before the purchase, so the test checks the step of 0.2 for one level and not an
        // absolute length.
        float line = Baize.Game.Aim.AimMath.TargetBallLineLength;
        UpgradeTracks.Buy(UpgradeTrack.Telescope);
        Assert.Equal(line + 0.2f, Baize.Game.Aim.AimMath.TargetBallLineLength, 4);

        // A life level raises the cap and gives the life at once.
        int cap = LocalData_User.GetLimit_MaxHP(p.Lv_Hp), hp = p.HP;
        UpgradeTracks.Buy(UpgradeTrack.HP);
        Assert.Equal(cap + 1, LocalData_User.GetLimit_MaxHP(p.Lv_Hp));
        // The level adds one life and does not refill: 3 lives under a cap of 5 become 4 under 6.
        // The Min holds the expected value to the raised cap.
        Assert.Equal(Math.Min(hp + 1, cap + 1), p.HP);

        // The stocks hold one more.
        p.RegretBall = 0; p.FreeBall = 0;
        // Five is more than either stock can hold here, so what remains after the add reads out
        // the limit: 1 at level 0. After one level the same add on top of 1 stops at 2.
        UserDataMgr.AddRegretBall(5);
        UserDataMgr.AddFreeBall(5);
        Assert.Equal((1, 1), (p.RegretBall, p.FreeBall));
        UpgradeTracks.Buy(UpgradeTrack.RegretBall);
        UpgradeTracks.Buy(UpgradeTrack.FreeBall);
        UserDataMgr.AddRegretBall(5);
        UserDataMgr.AddFreeBall(5);
        Assert.Equal((2, 2), (p.RegretBall, p.FreeBall));
    }

    [Fact]
    public void A_purchase_whose_save_fails_leaves_the_gold_and_the_level_together_on_the_next_run()
    {
        using var s = Scene();
        UserDataMgr.PlayerData.Gold = 5000;
        // Puts gold 5000 and level 0 into the store as the state a failed purchase must fall back
        // to. It runs before the store is wrapped, so it is not counted in Writes.
        UserDataMgr.Save_PlayerData();
        // Wraps the store already in use, so reads still return what was really written while
        // writes can be made to fail.
        var store = new FailingStore(UserDataMgr.Store!);
        UserDataMgr.Store = store;
        store.Fail = true;
        // The failed write must not escape from Buy as an exception, or the test would stop here.
        // The purchase stays in memory, waiting for RetryPendingSave.
        UpgradeTracks.Buy(UpgradeTrack.Telescope);
        // Nothing of it reached the disk: a kill now keeps the old gold and the old level.
        var saved = store.Get(UserDataMgr.PlayerDataKey)!;
        // The comma closes the number: without it, 5000 would also match 50000.
        Assert.Contains("\"Gold\":5000,", saved);
        Assert.Contains("\"Lv_Telescope\":0,", saved);
        // Once the disk takes it again, both go in one write.
        store.Fail = false;
        Assert.True(UserDataMgr.RetryPendingSave());
        saved = store.Get(UserDataMgr.PlayerDataKey)!;
        Assert.Contains("\"Gold\":0,", saved);
        Assert.Contains("\"Lv_Telescope\":1,", saved);
        // One successful write carrying both values shows that gold and level cannot be split by a
        // kill between two saves.
        Assert.Equal(1, store.Writes);
    }

    /// <summary>
    /// Passes reads and deletes to the inner store and fails writes on demand. Set goes through
    /// SetMany, so one switch and one counter cover both ways of writing.
    /// </summary>
    private sealed class FailingStore(Baize.Engine.Storage.IKeyValueStore inner) : Baize.Engine.Storage.IKeyValueStore
    {
        public bool Fail;
        public int Writes;
        public string? Get(string key) => inner.Get(key);
        public bool Has(string key) => inner.Has(key);
        public void Set(string key, string value) => SetMany([new(key, value)]);
        public void SetMany(IReadOnlyList<KeyValuePair<string, string>> values)
        {
            // Throws before the counter and the inner store are reached, so a failed write is
            // neither counted nor partly applied.
            if (Fail) throw new Baize.Engine.Storage.KeyValueStoreException("/saves/baize.db", "disk full (test)", null, Baize.Engine.Storage.KeyValueStoreFault.DiskFull);
            Writes++;
            inner.SetMany(values);
        }
        public void Delete(string key) => inner.Delete(key);
        public void Flush() { }
    }

    [Fact]
    public void The_frames_show_levels_prices_and_the_top_level_and_the_dot_lights_when_gold_pays_for_one()
    {
        using var s = Scene();
        var p = UserDataMgr.PlayerData;
        p.Gold = 0;
        FeatureReveals.Reveal(UIType.Cultivate);
        var w = Cultivate(s);
        w.Show(false, 0f, null);
        s.Host.Step(2);
        // A new player: every buy button but the lives' is off, and no dot.
        Assert.False(w.telescopeFrame.btnLvUp!.Interactable);
        Assert.False(w.regretBallFrame.btnLvUp!.Interactable);
        Assert.False(w.freeBallFrame.btnLvUp!.Interactable);
        // The lives button stays pressable with no gold, so for this track the refusal has to come
        // from the press and not from a disabled button.
        Assert.True(w.hpFrame.btnLvUp!.Interactable);
        var dot = s.Ui!.GamePanel.btn_cultivate!.GameObject.GetComponentInChildren<RedPoint_Cultivate>(true)!;
        // Brings the dot up to date by hand for the zero-gold case. After AddGold below there is
        // no such call, so the dot must follow the gold by itself.
        dot.UpdateRedPoint();
        Assert.False(dot.isShow);
        // AddGold also refreshes the open frames and the dot: the assertions that follow run with
        // no Step or UpdateUI in between. Assigning p.Gold is not used here for that reason.
        UserDataMgr.AddGold(5000);
        Assert.True(w.telescopeFrame.btnLvUp.Interactable && w.regretBallFrame.btnLvUp.Interactable);
        Assert.True(dot.isShow);
        Assert.Equal("5000", w.telescopeFrame.text_needGold.Content);

        // Telescope 19: 260000; bought, the frame is at its top.
        p.Lv_Telescope = 19;
        // Tops the 5000 already held up to exactly 260000, the price at level 19, and redraws the
        // frame, which the direct level write above did not.
        UserDataMgr.AddGold(255000);
        Assert.Equal("Lv.19", w.telescopeFrame.text_lv.Content);
        // Large prices are shortened while 5000 and 60000 are shown in full, so the expected text
        // depends on the size of the price.
        Assert.Equal("260.0K", w.telescopeFrame.text_needGold.Content);
        // At level 19 the bar is nine steps of 29 wide, 261 in all, not nineteen steps.
        Assert.Equal(9 * 29f, w.telescopeFrame.rect_Cur_Telescope.SizeDelta.X);
        w.telescopeFrame.OnBtn_UpTelescopeLv();
        Assert.Equal("Lv.Max", w.telescopeFrame.text_lv.Content);
        Assert.Equal("", w.telescopeFrame.text_needGold.Content);
        Assert.False(w.telescopeFrame.btnLvUp.GameObject.ActiveSelf);
        Assert.Equal(0f, w.telescopeFrame.rect_Light_Telescope.SizeDelta.X);
        Assert.Equal(1, w.telescopeFrame.LevelUpsPlayed);

        // Undo 8: 200000; bought, "Lv.Max" and 10/10.
        p.Lv_RegretBall = 8;
        // The telescope purchase left no gold, so this is exactly the price of undo level 8, and
        // the call redraws the frame for the level just written.
        UserDataMgr.AddGold(200000);
        Assert.Equal("Lv.8", w.regretBallFrame.text_lv.Content);
        Assert.Equal("9/9", w.regretBallFrame.text_now.Content);
        // The next limit is wrapped in rich-text tags, so the comparison includes the markup; a
        // change of highlight colour or size breaks it.
        Assert.Equal("9/<color=#0BFF00FF><size=57>10</size></color>", w.regretBallFrame.text_next.Content);
        w.regretBallFrame.OnBtn_UpLv(false);
        Assert.Equal("Lv.Max", w.regretBallFrame.text_lv.Content);
        Assert.Equal("10/10", w.regretBallFrame.text_now.Content);
        Assert.False(w.regretBallFrame.go_arrow.ActiveSelf || w.regretBallFrame.btnLvUp.GameObject.ActiveSelf);

        // Lives at their top still show a price; the press says it is the top.
        p.Lv_Hp = 5;
        // No gold is added this time, so the frame has to be told to redraw after the direct level
        // write.
        w.hpFrame.UpdateUI();
        Assert.Equal("60000", w.hpFrame.text_needGold.Content);
        // The frame holds one chalk object for each life the cap allows.
        Assert.Equal(LocalData_User.GetLimit_MaxHP(5), w.hpFrame.chalkGoList.Count);
        Assert.False(w.hpFrame.go_addText!.ActiveSelf);
        // Gold is back at 0 after the two purchases, yet the tip expected is the one for the top
        // level. The top is therefore checked before the gold.
        w.hpFrame.OnBtn_UpLv();
        Assert.Equal(5, p.Lv_Hp);
        Assert.Contains(Strings(UpgradeTracks.FullTip), Tips(s));
    }

    [Fact]
    public void Cue_slots_show_what_the_cups_bring_and_an_owned_cue_is_equipped_on_the_table()
    {
        using var s = Scene();
        var p = UserDataMgr.PlayerData;
        UserDataMgr.InitPlayerData(1, 1, 1);
        // Three cups, short of the 5 that cue 2 needs, so cue 2 is the next goal and not yet
        // owned.
        foreach (var stage in new[] { 1, 2, 3 }) UserDataMgr.AddCup(stage);
        var w = CueTable(s);
        w.Show(false, 0f, null);
        s.Host.Step(2);
        var cues = w.cueWindow;
        Assert.True(cues.GameObject.ActiveSelf);
        Assert.Equal(LocalData_Cue.Instance.GetCueList().Count, cues.cueSlotList.Count);
        // Shipped: cue 2 at 5 cups is the next, cue 3 at 12 beyond it.
        var next = cues.GetSlot(1)!;
        var beyond = cues.GetSlot(2)!;
        Assert.Equal("5 cups", next.text_needCupCount.Content);
        Assert.True(next.ShowsPicture && next.go_cup.ActiveSelf && !next.go_lock.ActiveSelf);
        Assert.Equal("12 cups", beyond.text_needCupCount.Content);
        Assert.True(!beyond.ShowsPicture && beyond.go_lock.ActiveSelf);
        Assert.True(cues.GetSlot(0)!.select.ActiveSelf);
        // Slots are looked up by position from 0 while cue IDs start at 1, so GetSlot(1) is cue 2.
        // A position past the end gives null and does not throw.
        Assert.Null(cues.GetSlot(99));

        // A cue out of reach changes nothing; one the player has goes on the table at once.
        next.SetCue();
        Assert.Equal(1, p.NowCueID);
        // Ownership is what SetCue tests: the same call on the same slot was ignored a moment ago
        // and now equips the cue.
        UserDataMgr.AddCue(2);
        next.SetCue();
        Assert.Equal(2, p.NowCueID);
        Assert.True(next.select.ActiveSelf && !cues.GetSlot(0)!.select.ActiveSelf);
        // The model in the scene is swapped without reloading the stage, and its name ends with
        // the cue's ID.
        var model = s.Cue.cueTransform!.GameObject.Name;
        Assert.True(model.EndsWith('2'), model);
    }

    [Fact]
    public void An_unlocked_table_shows_its_price_and_buying_it_pays_and_equips_it_or_says_the_gold_is_short()
    {
        using var s = Scene();
        var p = UserDataMgr.PlayerData;
        UserDataMgr.InitPlayerData(1, 1, 1);
        // Unlocks table 2 without buying it, which is the state that shows the buy frame with its
        // price.
        UserDataMgr.AddTable(2);
        // A set marker decides which page the window opens on, so it is cleared and the page is
        // chosen by the tab press below.
        UserDataMgr.SetNewTablePrompt(false);
        var w = CueTable(s);
        w.Show(false, 0f, null);
        w.OnBtn_Table();
        s.Host.Step(2);
        var slot = w.tableWindow.GetSlot(1)!;
        Assert.True(slot.buyFrame.ActiveSelf && !slot.selectFrame.ActiveSelf);
        Assert.Equal("20000", slot.text_price.Content);
        Assert.True(w.tableWindow.GetSlot(2)!.NotGetFrame.ActiveSelf);
        // A free table unlocked by the cups (a player who chose another at the start) needs no purchase.
        p.BuyTableSet.Remove(1);
        // Editing the set directly does not reach the slot, so it is redrawn by hand. The table
        // must still count as usable because it costs nothing.
        w.tableWindow.GetSlot(0)!.UpdateUI();
        Assert.True(w.tableWindow.GetSlot(0)!.selectFrame.ActiveSelf);

        // One coin under the price of 20000: gold, equipped table and bought set must all stay as
        // they were.
        p.Gold = 19999;
        slot.OnBtn_BuyTable();
        Assert.Equal((19999L, 1), (p.Gold, p.NowTableID));
        Assert.DoesNotContain(2, p.BuyTableSet);
        Assert.Contains(Strings(TableSlot.NoGoldTip), Tips(s));

        p.Gold = 25000;
        slot.OnBtn_BuyTable();
        // One press both pays and equips: 25000 less 20000 leaves 5000, and table 2 is in use.
        Assert.Equal((5000L, 2), (p.Gold, p.NowTableID));
        Assert.Contains(2, p.BuyTableSet);
        Assert.True(slot.select.ActiveSelf && !slot.buyFrame.ActiveSelf);
        Assert.Equal(2, w.tableWindow.shownTableID);
        // The stage on the table keeps its table; the next stage is played on the new one.
        Assert.EndsWith("1", s.Handles.TableCtl.go_Table!.Name);
        s.Load(3);
        var table = s.Handles.TableCtl.go_Table!.Name;
        Assert.True(table.EndsWith('2'), table);
    }

    [Fact]
    public void The_window_opens_on_the_new_cue_first_then_on_the_new_table_clearing_one_marker_each_time()
    {
        using var s = Scene();
        UserDataMgr.InitPlayerData(1, 1, 1);
        UserDataMgr.SetNewCuePrompt(true);
        UserDataMgr.SetNewTablePrompt(true);
        var w = CueTable(s);
        w.Show(false, 0f, null);
        s.Host.Step(2);
        Assert.True(w.cueWindow.GameObject.ActiveSelf && !w.tableWindow.GameObject.ActiveSelf);
        // Showing the cue page uses up only the cue marker; the table marker has to survive for
        // the next opening.
        Assert.False(UserDataMgr.PlayerData.ShowNewCuePrompt);
        Assert.True(UserDataMgr.PlayerData.ShowNewTablePrompt);
        w.Hide(false, 0f, null);
        w.Show(false, 0f, null);
        s.Host.Step(2);
        Assert.True(w.tableWindow.GameObject.ActiveSelf && !w.cueWindow.GameObject.ActiveSelf);
        Assert.False(UserDataMgr.PlayerData.ShowNewTablePrompt);
        // With no marker it stays on the page it showed.
        w.Hide(false, 0f, null);
        w.Show(false, 0f, null);
        Assert.True(w.tableWindow.GameObject.ActiveSelf);
    }

    [Fact]
    public void Features_appear_at_their_stage_with_their_reveal_but_not_in_a_replay()
    {
        using var s = Scene();
        var panel = s.Ui!.GamePanel;
        var lockCtl = panel.rect_AimingPoint.GameObject.GetComponent<UIOpenCtl_AimingPoint>()!;
        s.Host.Step(1);
        Assert.True(lockCtl.lockImg!.ActiveSelf);
        Assert.False(lockCtl.stick!.Enabled);
        // Pressed while the feature is still locked. The 20 frames give a panel that wrongly
        // opened time to show itself before the check.
        panel.OnBtn_HitPoint();
        s.Host.Step(20);
        Assert.False(panel.PointOperate.IsOpen);
        Assert.Contains(Baize.Game.Core.Locale.Strings.F(FeatureReveals.PointLockedTip, FeatureReveals.PointStage), Tips(s));

        // Stage 3 played as a replay reveals nothing.
        EventMgr.Tigger(GameEvent.PlayVideo, VideoPlayMode.StagePanel);
        // Loading the stage is what reveals the feature, so the replay event has to come first.
        // The same load is repeated after CloseVideo to show that the replay alone held it back.
        s.Load(3);
        Assert.False(FeatureReveals.IsOpen(UIType.Point));
        EventMgr.Tigger(GameEvent.CloseVideo, VideoPlayMode.StagePanel);
        s.Load(3);
        Assert.True(FeatureReveals.IsOpen(UIType.Point));
        s.Host.Step(1);
        Assert.False(lockCtl.lockImg.ActiveSelf);
        Assert.True(lockCtl.stick.Enabled);

        // A button's reveal plays its pop when it comes.
        var undo = panel.btn_regretBall!.GameObject.GetComponent<UIOpenCtl>()!;
        Assert.False(undo.GameObject.ActiveSelf);
        FeatureReveals.Reveal(UIType.RegretBall);
        Assert.True(undo.GameObject.ActiveSelf);
        Assert.Equal(1, undo.RevealsPlayed);
        Assert.Contains(Strings(FeatureReveals.RevealTip(UIType.RegretBall)!), Tips(s));

        // The chest's prize at the cue button reveals the cues and tables once there is a second one.
        UserDataMgr.InitPlayerData(1, 1, 1);
        // With a single cue and table there is nothing to choose between, so the event reveals
        // nothing. It is sent again once cue 2 is owned.
        EventMgr.Tigger(GameEvent.Guide_GetChest);
        Assert.False(FeatureReveals.IsOpen(UIType.SetCue));
        UserDataMgr.AddCue(2);
        EventMgr.Tigger(GameEvent.Guide_GetChest);
        Assert.True(panel.btn_cueTable!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_save_from_before_the_reveals_gets_what_its_progress_earned_in_one_write()
    {
        using var box = new Progression.ProgressSandbox();
        // Three countries holding stages 1 to 12, 13 to 24 and 25 to 27. The catch-up works from
        // these bounds, so the progress values below are chosen to sit on them.
        box.Data.Resource("Json/L_Map",
            "[{\"ID\":1,\"Name\":\"A\",\"CityList\":[{\"ID\":11,\"Name\":\"a\",\"StageList\":[1,2,3,4,5,6,7,8,9,10,11,12]}]}," +
            "{\"ID\":2,\"Name\":\"B\",\"CityList\":[{\"ID\":21,\"Name\":\"b\",\"StageList\":[13,14,15,16,17,18,19,20,21,22,23,24]}]}," +
            "{\"ID\":3,\"Name\":\"C\",\"CityList\":[{\"ID\":31,\"Name\":\"c\",\"StageList\":[25,26,27]}]}]");
        LocalData_Map.Instance.Init();
        // Seeded through the inner store, so the saves counted below are those made by loading and
        // catching up. The save has two cues and no list of opened features.
        box.Store.Inner.Set("PlayerData_1.0", "{\"PlayerID\":5,\"NormalStageProgress\":12,\"HaveCueSet\":[1,2]}");
        box.Load();
        FeatureReveals.CatchUp();
        Assert.Equal(new[] { UIType.Point, UIType.RegretBall, UIType.Telescope, UIType.SetCue }, UserDataMgr.PlayerData.OpenUISet);
        // Four features are opened, yet the player data is saved once.
        Assert.Single(box.Timeline, l => l == "save PlayerData_1.0");

        // Reaching the country of stage 26 brings the upgrades; a second catch-up writes nothing.
        UserDataMgr.PlayerData.NormalStageProgress = 24;
        box.Timeline.Clear();
        // Progress 24 ends the second country, so the third, which holds stage 26, counts as
        // reached although 26 itself has not been played.
        FeatureReveals.CatchUp();
        Assert.Contains(UIType.Cultivate, UserDataMgr.PlayerData.OpenUISet);
        Assert.Contains(UIType.Prodiction, UserDataMgr.PlayerData.OpenUISet);
        // Cleared again so that the timeline shows only the repeated catch-up, which must leave no
        // entry of any kind.
        box.Timeline.Clear();
        FeatureReveals.CatchUp();
        Assert.Empty(box.Timeline);
    }

    [Fact]
    public void A_saved_cue_or_table_the_game_no_longer_has_gives_way_to_the_first_and_the_rest_stays()
    {
        using var box = new Progression.ProgressSandbox();
        box.Data.Resource("Json/L_Cue", "[{\"CueID\":1,\"UnlockCup\":0},{\"CueID\":2,\"UnlockCup\":5}]");
        // Table IDs start at 3 here, so falling back to the first table is told apart from falling
        // back to ID 1.
        box.Data.Resource("Json/L_Table", "[{\"TableID\":3,\"UnlockCup\":0,\"Price\":0},{\"TableID\":4,\"UnlockCup\":8,\"Price\":20000}]");
        LocalData_Cue.Instance.Init();
        LocalData_Table.Instance.Init();
        // Cue 9 and table 8 exist in neither table above. Gold and cups are included to show that
        // the repair leaves them alone.
        box.Store.Inner.Set("PlayerData_1.0",
            "{\"PlayerID\":5,\"Init\":true,\"Gold\":777,\"NowCueID\":9,\"HaveCueSet\":[2,9],\"NowTableID\":3,\"HaveTableSet\":[8],\"BuyTableSet\":[8],\"CupSet\":[1,2]}");
        box.Load();
        var p = UserDataMgr.PlayerData;
        Assert.Equal((1, 3), (p.NowCueID, p.NowTableID));
        Assert.Contains(1, p.HaveCueSet);
        // The equipped table 3 is valid but missing from both saved sets. The unknown table 8 in
        // those sets is enough to have 3 added and the replacement logged.
        Assert.Contains(3, p.BuyTableSet);
        Assert.Equal(777, p.Gold);
        Assert.Equal(new[] { 1, 2 }, p.CupSet);
        Assert.True(DataSandbox.Logged("The saved cue 9 is not among the game's cues; cue 1 is equipped instead."));
        Assert.True(DataSandbox.Logged("The saved table 8 is not among the game's tables; table 3 is equipped instead."));
    }
}

/// <summary>
/// Checks the same reveals on the map screen, where the buttons start hidden and must appear
/// without the screen being reopened.
/// </summary>
public sealed class MapRevealTests
{
    [Fact]
    public void The_maps_buttons_appear_when_their_features_are_revealed_and_lead_to_their_windows()
    {
        using var screen = new MainScreenSandbox("MapReveals");
        screen.Host.Step(20);
        var map = Baize.Game.Core.UI.UIMgr.Instance!.MapPanel!;
        Assert.False(map.btn_cultivate!.GameObject.ActiveSelf);
        Assert.False(map.btn_cueTable!.GameObject.ActiveSelf);
        FeatureReveals.Reveal(UIType.SetCue);
        FeatureReveals.Reveal(UIType.Cultivate);
        Assert.True(map.btn_cultivate.GameObject.ActiveSelf && map.btn_cueTable.GameObject.ActiveSelf);
        // Raises the button's click event directly, so no screen position is involved; the frames
        // after it let the window open.
        map.btn_cueTable.OnClick.Invoke();
        screen.Host.Step(20);
        Assert.True(Baize.Game.Core.UI.UIMgr.Instance!.cueTableWindow!.IsShown);
    }
}
