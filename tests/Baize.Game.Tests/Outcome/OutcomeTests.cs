/*
 * Tests what follows a won stage: rewards, saving, the chest, replay export and the way on to the
 * next stage. OutcomeScene builds the whole game headless on the test's own stages and records
 * tips and analytics events. A test loads a stage with Load, then Win puts bouts in the list,
 * raises StageWin and steps until the results window has finished presenting; only then are
 * buttons pressed and values read. Player data, the event manager and the log are static, so each
 * scene must be disposed before the next.
 */
using Baize.Game.Core.Locale;
using Baize.Game.Player;
using Baize.Game.Replay;
using Baize.Game.Flow.UI;
using Baize.Game.Core;
using Baize.Engine.Hosting;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.Outcome;
using Baize.Game.Core.UI;
using Baize.Game.Monetisation;
using Baize.Game.Progression;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Outcome;

using DataBall = Baize.Game.Data.Ball;

/// <summary>
/// The game with its interface, headless, on a stage list of the test's own. A win is handed over as
/// the controller hands it: the attempt's bouts in place, then <see cref="GameEvent.StageWin"/>.
/// </summary>
internal sealed class OutcomeScene : IDisposable
{
    private readonly DataSandbox _data;
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was added.
    /// </summary>
    private readonly Action<Log.Level, string> _sink;
    public HeadlessHost Host { get; }
    public GameScene.Handles Handles { get; }
    public StageFlow Flow { get; }
    /// <summary>
    /// The stages the game can load. The list is read on each request, and the game receives clones
    /// of its entries.
    /// </summary>
    public List<Stage> Stages { get; } = new();
    /// <summary>
    /// The texts of the tips shown, without the "Tip: " prefix, in the order they were logged.
    /// </summary>
    public List<string> Tips { get; } = new();
    public List<AnalyticsEvent> Analytics { get; } = new();

    /// <summary>
    /// Keeps only the event type, in the order recorded; the parameters are dropped.
    /// </summary>
    private sealed class AnalyticsList(List<AnalyticsEvent> list) : IAnalyticsSink
    {
        public void Record(DateTime time, AnalyticsEvent type, IReadOnlyList<AnalyticsParameter> parameters) => list.Add(type);
    }
    public GameCtl Game => Handles.GameCtl;
    public ReportWindow Report => Flow.Screens!.ReportWindow;

    public OutcomeScene(params Stage[] stages)
    {
        // The sandbox with the shipped content comes first, because the preparation and the scene
        // built below read game data.
        _data = new DataSandbox(DataSandbox.ShippedContent);
        ShotRunner.PrepareData();
        _sink = (_, line) => { if (line.StartsWith("Tip: ", StringComparison.Ordinal)) Tips.Add(line[5..]); };
        // Hooked up before the scene is built, so tips logged while it starts are kept too.
        Log.LineWritten += _sink;
        AnalyticsMgr.AddSink(new AnalyticsList(Analytics));
        Stages.AddRange(stages);
        Host = new HeadlessHost(new SceneGraph("OutcomeTest"), 1280, 720);
        Handles = GameScene.Build(Host.Scene);
        // Each request gets fresh clones, so playing a stage cannot alter the test's copy, and
        // loading it again starts from the same balls.
        Handles.GameCtl.StageListSource = _ => Stages.Select(Tools.Clone).ToList();
        Flow = Handles.GameCtl.GameObject.AddComponent<StageFlow>();
        Host.Step(2);
    }

    /// <summary>A stage with a cue ball and n object balls in a row.</summary>
    public static Stage Stage(int id, int objectBalls)
    {
        var balls = new List<DataBall> { new() { ID = 0, Number = 0, Point = new Point3(-8f, 0f, 0f) } };
        // Object balls stand 2 apart in x from 0 on: ball 1 at 0, ball 2 at 2, ball 3 at 4. Their
        // third coordinate is 3, off the cue ball's line at 0.
        for (int i = 1; i <= objectBalls; i++) balls.Add(new DataBall { ID = i, Number = i, Point = new Point3(-2f + i * 2f, 0f, 3f) });
        return new Stage { StageID = id, Type = StageType.Normal, BallList = balls };
    }

    public void Load(int id)
    {
        // A refused load fails the test here, with the game's own reason as the message.
        Assert.True(Game.LoadStage(StageType.Normal, id, false), Game.LastLoadProblem);
        Host.Step(10);
    }

    /// <summary>Wins the stage on the table with these combos, one bout each, and waits for the presentation to end.</summary>
    public void Win(params int[] combos)
    {
        foreach (var c in combos)
        {
            // A combo of 0 stands for a miss, a bout that pots no ball; any higher combo pots one.
            var bout = new Bout { Combo = c, IntoTargetBallCount = c > 0 ? 1 : 0 };
            // The power marks the bout with its combo, so a replay can be recognised later: combos
            // 1 and 2 are stored as 41 and 42.
            bout.BoutOperate.PowValue = 40 + c;
            bout.BoutOperate.PowDire = new Point3(1f, 0f, 0f);
            bout.BoutOperate.Point = new Point2(0f, 0f);
            Game.BoutList.Add(bout);
            Game.MaxCombo = Math.Max(Game.MaxCombo, c);
        }
        // The event's argument is the game's own verdict on the bouts just added, so they must be
        // in the list before this line.
        EventMgr.Tigger(GameEvent.StageWin, Game.IsAllCombo());
        Assert.True(Report.GameObject.ActiveSelf, "the results window did not open");
        // Gives up after 600 steps, so a presentation that hangs fails the test and does not block
        // the run.
        Assert.True(Host.StepUntil(() => !Report.IsPresenting, 60 * 10), "the presentation did not end");
        // The cup bar fills 1 s after it shows, in 1 s.
        Host.Step(150);
    }


    public void Dispose()
    {
        // The log is static and would otherwise keep this scene alive and go on filling its tips.
        // The scene is disposed before the sandbox that holds its data.
        Log.LineWritten -= _sink;
        Host.Scene.Dispose();
        _data.Dispose();
    }
}

public class ReportWindowTests
{
    [Fact]
    public void A_win_with_all_combos_pays_the_gold_and_the_cup_and_counts_the_lines()
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(7, 5));
        s.Load(7);
        // Read before the win, so the later comparison shows exactly what the win paid.
        long gold = UserDataMgr.PlayerData.Gold;
        s.Win(1, 2, 3, 4, 5);

        var r = s.Report;
        Assert.True(r.isAllCombo);
        Assert.Equal(gold + ReportWindow.AllComboRewardGold, UserDataMgr.PlayerData.Gold);
        Assert.Contains(7, UserDataMgr.PlayerData.CupSet);
        Assert.Equal(7, UserDataMgr.PlayerData.NormalStageProgress);
        // The cup animations repeat every five stages, numbered from 1: stage 7 gives (7 - 1) % 5
        // + 1 = 2.
        Assert.Equal((7 - 1) % 5 + 1, r.CupAnimationIndex);
        // The animator takes 1 for a win with all combos and 2 for any other win.
        Assert.Equal(1, r.animatorReportWindow.GetInteger("AllCombo"));
        Assert.True(r.go_AllCombo.ActiveSelf && r.cup_AllCombo.ActiveSelf);
        Assert.False(r.go_Normal.ActiveSelf);
        Assert.Equal("Stage 7", r.text_cityName.Content);
        Assert.Equal("x5", r.imgText_Combo.Content);
        // The lines counted to their amounts, and the buttons came back.
        Assert.Equal("+1000", r.text_gold.Content);
        Assert.Equal("+0", r.text_bag_gold.Content);
        Assert.Equal("+1000", r.text_total_gold.Content);
        Assert.All(r.goldLines, l => Assert.True(l.ActiveSelf));
        Assert.True(r.go_btn_next.ActiveSelf && r.go_btn_restart.ActiveSelf && r.go_btn_return.ActiveSelf);
        // One cup of five for the next cue: no unlock, the bar shows 1/5.
        Assert.Equal(0, r.cueUnlock);
        Assert.True(r.chestInfoFrame.ActiveSelf);
        Assert.Equal("1/5", r.text_NextChestStage.Content);
        Assert.Equal(0.2f, r.slider_cupCount.Value, 3);
        Assert.False(r.chestClick.canOpen);
        Assert.Contains(AnalyticsEvent.Win, s.Analytics);
    }

    /// <summary>
    /// Both cases end with five pots in a row on a five-ball stage, so the last combo alone equals
    /// the ball count. The earlier miss must still rule out the cup.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 })]    // a miss first, then every ball in a row
    [InlineData(new[] { 1, 2, 0, 1, 2, 3, 4, 5 })]
    public void Every_ball_in_a_row_after_a_miss_is_no_all_combo(int[] combos)
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(7, 5));
        s.Load(7);
        s.Win(combos);
        Assert.False(s.Report.isAllCombo);
        Assert.False(s.Report.go_AllCombo.ActiveSelf);
        Assert.Empty(UserDataMgr.PlayerData.CupSet);
    }

    [Fact]
    public void A_win_with_a_miss_between_pays_no_cup_yet_the_first_line_still_counts_1000()
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(7, 5));
        s.Load(7);
        long gold = UserDataMgr.PlayerData.Gold;
        s.Win(1, 2, 0, 1, 2, 3);

        var r = s.Report;
        Assert.False(r.isAllCombo);
        // The purse is unchanged, although the lines asserted below count up to 1000.
        Assert.Equal(gold, UserDataMgr.PlayerData.Gold);
        Assert.Empty(UserDataMgr.PlayerData.CupSet);
        // 0 means that no cup animation was chosen.
        Assert.Equal(0, r.CupAnimationIndex);
        Assert.Equal(2, r.animatorReportWindow.GetInteger("AllCombo"));
        Assert.True(r.go_Normal.ActiveSelf);
        Assert.False(r.go_AllCombo.ActiveSelf || r.cup_AllCombo.ActiveSelf);
        Assert.Equal("+1000", r.text_gold.Content);
        Assert.Equal("+1000", r.text_total_gold.Content);
        Assert.Equal("0/5", r.text_NextChestStage.Content);
        Assert.Equal(7, UserDataMgr.PlayerData.NormalStageProgress);
    }

    /// <summary>Counts the writes of the player's records and can refuse them.</summary>
    private sealed class CountingStore(IKeyValueStore inner) : IKeyValueStore
    {
        public int Writes;
        public bool Fail;
        public string? Get(string key) => inner.Get(key);
        public bool Has(string key) => inner.Has(key);
        /// <summary>
        /// Goes through SetMany, so single and grouped writes are counted and refused in the same
        /// way.
        /// </summary>
        public void Set(string key, string value) => SetMany([new(key, value)]);
        public void SetMany(IReadOnlyList<KeyValuePair<string, string>> values)
        {
            // Thrown before the count and before the inner store is touched, so a refused write
            // leaves no trace in either.
            if (Fail) throw new KeyValueStoreException("/saves/baize.db", "disk full (test)", null, KeyValueStoreFault.DiskFull);
            Writes++;
            inner.SetMany(values);
        }
        public void Delete(string key) => inner.Delete(key);
        public void Flush() { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Everything_a_win_grants_is_saved_in_one_write_or_not_at_all(bool failing)
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(9, 2));
        // Seven cups, so the win's own cup is the eighth. They are added before the counting store
        // is put in place, and their writes are not counted.
        for (int i = 100; i < 107; i++) UserDataMgr.AddCup(i);
        s.Load(9);
        var store = new CountingStore(UserDataMgr.Store!) { Fail = failing };
        // Reads are not counted, so taking this baseline through the wrapper leaves Writes at 0.
        var before = store.Get(UserDataMgr.PlayerDataKey);
        // Swapped in only after loading, so whatever is written from here on comes from the win.
        UserDataMgr.Store = store;
        s.Win(1, 2);

        if (failing)
        {
            // Nothing of the win reached the store; the game holds it and saves it all once it can.
            Assert.Equal(before, store.Get(UserDataMgr.PlayerDataKey));
            Assert.Contains("disk is full", UserDataMgr.SaveProblem);
            store.Fail = false;
            // The refused save is still pending, and one retry writes all of it.
            Assert.True(UserDataMgr.RetryPendingSave());
        }
        // One write in both cases: the win's own save, or the retry alone, since refused attempts
        // are not counted.
        Assert.Equal(1, store.Writes);
        var saved = store.Get(UserDataMgr.PlayerDataKey)!;
        // Progress, gold, the cup for stage 9 at the end of its list, the new table and the cue
        // prompt must all be in the one saved record.
        foreach (var part in new[] { "\"NormalStageProgress\":9,", "\"Gold\":" + (UserDataMgr.PlayerData.Gold).ToString(System.Globalization.CultureInfo.InvariantCulture) + ",", "106,9]", "\"HaveTableSet\":[1,2]", "\"ShowNewCuePrompt\":true" })
            Assert.Contains(part, saved);
        // The cue set is checked on the parsed record, which also proves that the saved text can
        // be read back.
        Assert.Contains(2, Tools.ReadJson<PlayerData>(saved, null)!.HaveCueSet);
    }

    [Fact]
    public void The_cup_that_reaches_a_cues_count_unlocks_it_and_the_chest_reveals_the_cue_before_the_table()
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(9, 2));
        // Seven cups already: the eighth reaches the table of 8; with the cue of 5 still missing, both unlock.
        for (int i = 100; i < 107; i++) UserDataMgr.AddCup(i);
        s.Load(9);
        s.Win(1, 2);

        var r = s.Report;
        // Both are the player's as soon as the win is handled; the chest opened further down only
        // reveals them.
        Assert.Contains(2, UserDataMgr.PlayerData.HaveCueSet);
        Assert.Contains(2, UserDataMgr.PlayerData.HaveTableSet);
        Assert.Equal(2, r.cueUnlock);
        Assert.Equal(2, r.tableUnlock);
        Assert.True(r.chestClick.canOpen);
        Assert.Equal(1, r.chestClick.state);
        // The chest holds the cue first although a table was unlocked too.
        Assert.Equal(2, r.chestClick.unlockID);
        Assert.Equal(3, r.chestAnimator.GetInteger("state"));
        Assert.True(r.chestMask.ActiveSelf);
        // Cups 8 of the next cue's 12: the bar shows 8/8 and fills from 11/12 to full.
        Assert.Equal("8/8", r.text_NextChestStage.Content);
        Assert.Equal(1f, r.slider_cupCount.Value, 3);

        // Tap: the cue shows; tap again once open: it flies to the cue button, whose markers come back.
        int guide = 0;
        // Counts how often the chest's content is taken, to tell an accepted tap from an ignored
        // one.
        EventMgr.Add(GameEvent.Guide_GetChest, () => guide++);
        r.chestClick.OnTap();
        Assert.True(r.chestClick.img_cue.GameObject.ActiveSelf);
        Assert.Equal(1, r.chestAnimator.GetInteger("state"));
        // Too early: the chest is still opening, so this tap does nothing and the guide count
        // stays 0.
        r.chestClick.OnTap();
        Assert.Equal(0, guide);
        // Lets the opening finish, after which the same tap is accepted.
        s.Host.Step(40);
        r.chestClick.OnTap();
        Assert.Equal(1, guide);
        Assert.Equal(5, r.chestAnimator.GetInteger("state"));
        // Time for the cue to fly to its button; then the chest and the mask are gone and the
        // button is back.
        s.Host.Step(45);
        Assert.False(r.chestClick.GameObject.ActiveSelf);
        Assert.False(r.chestMask.ActiveSelf);
        Assert.False(r.buttonCue!.isHide);
        Assert.True(r.buttonCue.newImage.GameObject.ActiveSelf);

        // Hidden, the chest is back in its place for the next win.
        r.OnBtn_Restart();
        Assert.True(r.chestClick.GameObject.ActiveSelf);
        // The flight moved the chest, so hiding the window has to restore its position, animator
        // state and unlock number, or the next win would start from the old ones.
        Assert.Equal(ReportWindow.ChestPlace, r.chestRect.AnchoredPosition);
        Assert.Equal(0, r.chestAnimator.GetInteger("state"));
        Assert.Equal(0, r.cueUnlock);
    }

    [Fact]
    public void With_the_chest_armed_the_first_click_on_Next_goes_on_and_a_tap_beside_it_opens_the_chest()
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(5, 1), OutcomeScene.Stage(6, 1));
        // Four cups and the one this win brings make five, the count that unlocks the next cue and
        // arms the chest.
        for (int i = 100; i < 104; i++) UserDataMgr.AddCup(i);
        s.Load(5);
        s.Win(1);
        var r = s.Report;
        Assert.True(r.chestClick.canOpen);
        Assert.True(r.chestMask.ActiveSelf);

        // A tap on the dimmed table beside the window still opens the chest.
        var screen = ScreenCentre(r.chestMask);
        // A height of 700 on a screen of 720 lies near the edge, on the mask but clear of the
        // window.
        s.Host.Click(screen.X, 700f);
        s.Host.Step(2);
        Assert.False(r.chestClick.canOpen);
        Assert.True(r.chestClick.img_cue.GameObject.ActiveSelf);

        // One click on Next: the window goes, the cue is the player's all the same.
        var next = ScreenCentre(r.go_btn_next);
        // A single click has to be enough; the open chest must not swallow it.
        s.Host.Click(next.X, next.Y);
        s.Host.Step(2);
        Assert.False(r.GameObject.ActiveSelf);
        Assert.Null(s.Game.Stage);
        // The cue was granted with the win, so leaving before the chest is tapped through loses
        // nothing.
        Assert.Contains(2, UserDataMgr.PlayerData.HaveCueSet);
    }

    [Fact]
    public void The_all_combo_cup_stands_clear_of_the_gold_lines()
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(3, 1));
        s.Load(3);
        s.Win(1);
        var r = s.Report;
        Span<System.Numerics.Vector2> cup = stackalloc System.Numerics.Vector2[4], line = stackalloc System.Numerics.Vector2[4];
        r.cup_AllCombo.GetComponent<Baize.Engine.Interface.RectTransform>()!.GetCanvasCorners(cup);
        r.goldLines[0].GetComponent<Baize.Engine.Interface.RectTransform>()!.GetCanvasCorners(line);
        // Corners 0 and 2 lie opposite each other, so their smaller and larger Y span the full
        // height whichever way the canvas runs.
        float cupBottom = MathF.Min(cup[0].Y, cup[2].Y), cupTop = MathF.Max(cup[0].Y, cup[2].Y);
        float lineTop = MathF.Max(line[0].Y, line[2].Y), lineBottom = MathF.Min(line[0].Y, line[2].Y);
        // Either the canvas runs up or down: the two must not share a row.
        Assert.True(cupBottom >= lineTop || cupTop <= lineBottom, $"the cup ({cupBottom}..{cupTop}) overlaps the first gold line ({lineBottom}..{lineTop})");
    }

    internal static System.Numerics.Vector2 ScreenCentre(GameObject go) => UiClicks.ScreenCentre(go);

    [Fact]
    public void With_every_cue_unlocked_no_cup_progress_shows()
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(3, 1));
        // Sixty cups are enough that no cue is left to work towards, and the frame with the bar
        // stays hidden.
        for (int i = 100; i < 160; i++) UserDataMgr.AddCup(i);
        s.Load(3);
        s.Win(1);
        Assert.False(s.Report.chestInfoFrame.ActiveSelf);
    }

    [Fact]
    public void The_export_button_stores_each_win_once_under_the_stages_key()
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(7, 2));
        var store = UserDataMgr.Store!;
        // A value under the stage's key that cannot be read as replays, which the first export has
        // to get past.
        store.Set("Stage_7", "not a replay list");
        s.Load(7);
        s.Win(1, 2);
        s.Report.OnBtn_ExportVideo();
        // The same win again: this must add nothing and only say that it is already saved.
        s.Report.OnBtn_ExportVideo();
        // Other tips are filtered out, and the comparison also fixes the order: saved first,
        // already saved second.
        Assert.Equal(new[] { Strings.T(ReportWindow.SavedTip), Strings.T(ReportWindow.AlreadySavedTip) }, s.Tips.Where(t => t == Strings.T(ReportWindow.SavedTip) || t == Strings.T(ReportWindow.AlreadySavedTip)));
        // The unreadable list was kept aside, not lost.
        Assert.Equal("not a replay list", store.Get("Stage_7" + StoredReplays.UnreadableSuffix));

        // A second win of the same stage appends a second replay.
        s.Report.OnBtn_Restart();
        s.Host.Step(10);
        s.Win(1, 0, 1, 2);
        s.Report.OnBtn_ExportVideo();
        var replays = StoredReplays.Read(store, 7);
        Assert.Equal(2, replays.Count);
        Assert.All(replays, v => Assert.Equal(7, v.StageID));
        // The powers are 40 plus the combo, so the first replay shows combos 1 and 2.
        Assert.Equal(new[] { 41, 42 }, replays[0].BoutOperateList.Select(b => b.PowValue));
        // Combos 1, 0, 1, 2 of the second win: the miss is stored as a bout too, and nothing of
        // the first win is mixed in.
        Assert.Equal(new[] { 41, 40, 41, 42 }, replays[1].BoutOperateList.Select(b => b.PowValue));
    }

    [Fact]
    public void Exporting_an_attempt_without_bouts_says_so_and_then_counts_as_saved()
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(4, 1));
        s.Load(4);
        // Called without combos, so the win comes with an empty list of bouts.
        s.Win();
        s.Report.OnBtn_ExportVideo();
        s.Report.OnBtn_ExportVideo();
        Assert.Contains(Strings.T(ReportWindow.NoRoundsTip), s.Tips);
        Assert.Contains(Strings.T(ReportWindow.AlreadySavedTip), s.Tips);
        // The second click was answered as already saved, yet nothing was written under the
        // stage's key.
        Assert.False(UserDataMgr.Store!.Has("Stage_4"));
    }

    [Fact]
    public void Next_clears_the_stage_and_the_stage_window_moves_on_to_the_following_one()
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(1, 1), OutcomeScene.Stage(2, 2));
        s.Load(1);
        s.Win(1);
        s.Report.OnBtn_Next();
        s.Host.Step(5);
        Assert.False(s.Report.GameObject.ActiveSelf);
        Assert.Null(s.Game.Stage);
        var stages = UIMgr.Instance!.VideoWindow!;
        Assert.True(stages.IsShown);
        Assert.Equal(Baize.Game.Replay.VideoWindowOperate.Next, stages.operate);
        // The window first shows the old stage and then moves on, so the test waits until it has
        // arrived and is idle.
        Assert.True(s.Host.StepUntil(() => stages.CurrentStage == 2 && !stages.IsBusy, 600));
        Assert.False(UIMgr.Instance!.GamePanel.IsShown);
    }
}

public class ReportWindowEscapeTests
{
    [Fact]
    public void Escape_waits_for_the_presentation_then_goes_on_like_Next()
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(1, 1), OutcomeScene.Stage(2, 1));
        s.Load(1);
        // Done by hand because Win would wait for the presentation to end, and this test needs to
        // press Escape while it is running.
        s.Game.BoutList.Add(new Bout { Combo = 1, IntoTargetBallCount = 1 });
        EventMgr.Tigger(GameEvent.StageWin, true);
        s.Host.Step(5);
        s.Host.PressKey(Key.Escape);
        s.Host.Step(2);
        Assert.True(s.Report.GameObject.ActiveSelf);
        // The early key press is ignored: the window is still open and the stage still loaded.
        Assert.Equal(1, s.Game.Stage?.StageID);
        Assert.True(s.Host.StepUntil(() => !s.Report.IsPresenting, 600));
        // With the presentation over, the same key clears the stage and opens the stage window, as
        // Next does.
        s.Host.PressKey(Key.Escape);
        s.Host.Step(2);
        Assert.False(s.Report.GameObject.ActiveSelf);
        Assert.Null(s.Game.Stage);
        Assert.True(UIMgr.Instance!.VideoWindow!.IsShown);
    }
}
