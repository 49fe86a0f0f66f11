/*
 * Runs the start-up flow on a headless host that is stepped frame by frame. Run opens the loading
 * screen; from there ScreenLoader goes to the setup when the save holds no finished one, or else
 * straight to the main screen. Tests drive the setup by clicks, by keys or through its model, then
 * read the result from UserDataMgr, the panels and the recorded analytics. The store belongs to
 * the test instance and outlives each Run, which is how a second run finds the first one's
 * choices.
 */
using Baize.Game.Core;
using Baize.Game.Player;
using Baize.Game.Flow.UI;
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.Startup;
using Baize.Game.Core.UI;
using Baize.Game.Monetisation;
using Baize.Game.Progression;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Startup;

/// <summary>
/// The start of the game as a player meets it, headless at 1920 × 1080: the loading screen, the
/// first-run setup driven by clicks, the game; and a second run on the same save.
/// </summary>
public sealed class StartupFlowTests : IDisposable, IAnalyticsSink
{
    private readonly DataSandbox _data;
    /// <summary>
    /// Kept apart from the sandbox so that NewGame does not replace it: a later Run reads what the
    /// earlier one saved.
    /// </summary>
    private readonly IKeyValueStore _store = new MemoryKeyValueStore();
    private readonly List<string> _analytics = new();
    /// <summary>
    /// The host of the latest Run, or null before the first; Run and Dispose use it to dispose the
    /// scene that is still open.
    /// </summary>
    private HeadlessHost? _host;

    public StartupFlowTests()
    {
        _data = new DataSandbox(DataSandbox.ShippedContent);
    }

    /// <summary>
    /// Keeps the event names alone, in order of arrival; times and parameters are dropped because
    /// the tests compare names.
    /// </summary>
    void IAnalyticsSink.Record(DateTime time, AnalyticsEvent type, IReadOnlyList<AnalyticsParameter> parameters) => _analytics.Add(type.ToString());

    /// <summary>A new run of the game on the same save: every process-wide static starts afresh.</summary>
    private HeadlessHost Run(int width = 1920, int height = 1080)
    {
        // The old scene goes before the statics are reset, so that its components are not torn
        // down against a fresh game.
        if (_host != null) { _host.Scene.Dispose(); _data.NewGame(); }
        // The store and the sink are set again on each run because the reset clears them, and
        // before Begin because loading reads the save and records events.
        UserDataMgr.Store = _store;
        AnalyticsMgr.AddSink(this);
        _host = new HeadlessHost(new SceneGraph("StartupTest"), width, height);
        StartupFlow.Begin(_host.Scene);
        return _host;
    }

    private static ScreenLoader Loader(HeadlessHost h) => ScreenLoader.Of(h.Scene);

    private static void Click(HeadlessHost h, Component c) => h.ClickCentre(c);

    /// <summary>
    /// Finds something only while the setup screen is open; on other screens the result is null
    /// despite the null-forgiving mark.
    /// </summary>
    private static AvatarCtrl Setup(HeadlessHost h) => h.Scene.FindComponent<AvatarCtrl>()!;

    /// <summary>
    /// Uses the whole hierarchy, so a button under a hidden parent counts as hidden too.
    /// </summary>
    private static bool Shown(Button b) => b.GameObject.ActiveInHierarchy;

    [Fact]
    public void A_first_run_loads_then_sets_up_table_cue_and_room_and_opens_the_game_with_them()
    {
        var h = Run();
        var loading = h.Scene.FindComponent<Loading>()!;
        Assert.Equal(ScreenLoader.LoadingScene, Loader(h).Current);

        // The count-up: one percent a frame at most, shown as "N%", to 100 before the next screen.
        var labels = new List<int>();
        // The condition doubles as a sampler: it notes the percentage each time it is checked and
        // ends the wait when the setup is the current screen.
        Assert.True(h.StepUntil(() =>
        {
            // The loading component is destroyed with its screen, so it is read only while alive.
            // The cast cuts the fraction off, so 41.7 is noted as 41.
            if (loading.IsAlive) labels.Add((int)loading.currProgress);
            return Loader(h).Current == ScreenLoader.AvatarScene;
        }, 600), "the setup did not open");
        Assert.Equal(100, labels[^1]);
        // Neighbouring samples may repeat or rise by one: 41, 41, 42 passes, while 41, 43 or 42,
        // 41 fails.
        for (int i = 1; i < labels.Count; i++) Assert.InRange(labels[i] - labels[i - 1], 0, 1);
        Assert.Equal(new[] { "Loading" }, _analytics);
        // Init stays false until Done is accepted, and it decides whether the setup is shown on
        // the next run.
        Assert.False(UserDataMgr.PlayerData.Init);
        Assert.Null(h.Scene.FindComponent<Loading>());

        h.Step(2); // the row of choices is laid out
        var avatar = Setup(h);
        var list = avatar.avatarListCtrl;
        var period = avatar.periodCtrl;
        Assert.Equal("Table", list.titleTxt!.Content);
        Assert.Equal(5, list.itemList.Count);
        // With no table chosen there is nothing to go on with, and the first step has nothing to
        // go back to, so all three buttons are hidden.
        Assert.False(Shown(period.nextButton) || Shown(period.preButton) || Shown(period.doneButton));
        // The picture of the current step is drawn at double size.
        Assert.Equal(new Vector3(2f, 2f, 1f), period.periodImages[0].LocalScale);

        // Table 2, by a click on its picture: Next shows and the table stands in the showroom.
        Click(h, list.itemList[1].img_icon!);
        Assert.Equal(2, avatar.Model.GetModel(SelectPeriod.TABLE)!.CurID);
        Assert.True(Shown(period.nextButton));
        Assert.Equal("table2", avatar.model3dCtrl.ModelOn(ListDataModel.DataType.TABLE)!.Name);

        Click(h, period.nextButton);
        // The row is filled again for the new step, and the cards need these frames to reach their
        // places before a click can hit them.
        h.Step(2);
        Assert.Equal(SelectPeriod.CUE, avatar.Model.curPeriod);
        Assert.Equal(6, list.itemList.Count);
        Assert.True(Shown(period.preButton));
        // Next depends on the choice of the current step, so the table chosen before does not keep
        // it showing here.
        Assert.False(Shown(period.nextButton));
        Click(h, list.itemList[2].img_icon!);
        // A click on the card that is on keeps it on: the last choice cannot be cleared.
        Click(h, list.itemList[2].toggle);
        Assert.True(list.itemList[2].toggle.IsOn);
        Assert.Equal(3, avatar.Model.GetModel(SelectPeriod.CUE)!.CurID);

        // Back to the table: the earlier choice is on, with Next.
        Click(h, period.preButton);
        h.Step(2);
        Assert.Equal(SelectPeriod.TABLE, avatar.Model.curPeriod);
        Assert.True(list.itemList[1].toggle.IsOn);
        // The cards are one toggle group; a cue's card left on from the previous step would make
        // this two.
        Assert.Single(list.group.ActiveToggles());
        Assert.True(Shown(period.nextButton));
        Assert.False(Shown(period.preButton));

        Click(h, period.nextButton);
        // The second click needs no new choice: cue 3 was kept, so Next is already showing when
        // the cue step returns.
        Click(h, period.nextButton);
        h.Step(2);
        Assert.Equal(SelectPeriod.ROOM, avatar.Model.curPeriod);
        Assert.False(Shown(period.doneButton));
        Click(h, list.itemList[2].img_icon!);
        // The last step offers Done in the place of Next, and only once a room is chosen.
        Assert.True(Shown(period.doneButton));
        Assert.False(Shown(period.nextButton));
        Assert.Equal("Field_3", avatar.model3dCtrl.ModelOn(ListDataModel.DataType.ROOM)!.Name);

        Click(h, period.doneButton);
        Assert.True(UserDataMgr.PlayerData.Init);
        // The save is written by Done itself, before the main screen starts to load.
        Assert.NotNull(_store.Get("PlayerData_1.0"));
        Assert.True(h.StepUntil(() => Loader(h).Current == ScreenLoader.MainScene, 600), "the game did not open");
        // The reference held here outlives the setup screen, so its final progress can still be
        // read after the change.
        Assert.Equal(100, avatar.currProgress);

        var p = UserDataMgr.PlayerData;
        // Order is cue, table, room. The clicked positions 2, 1 and 2 give the ids 3, 2 and 3, as
        // ids start at 1.
        Assert.Equal((3, 2, 3), (p.NowCueID, p.NowTableID, p.NowFieldID));
        Assert.Null(h.Scene.FindComponent<AvatarCtrl>());
        h.Step(5);
        Assert.True(UIMgr.Instance!.MapPanel!.IsShown, "the game opens on the map");
        Assert.Contains("LoginGame", _analytics);
    }

    /// <summary>
    /// Corners 0 and 2 lie opposite each other, so their smaller and larger coordinates bound the
    /// rectangle whichever comes first: (300, 200) and (100, 400) give (100, 200) to (300, 400).
    /// This holds for rectangles that are not rotated.
    /// </summary>
    private static (Vector2 min, Vector2 max) CanvasBox(Component c)
    {
        Span<Vector2> k = stackalloc Vector2[4];
        c.GameObject.GetComponent<RectTransform>()!.GetCanvasCorners(k);
        return (Vector2.Min(k[0], k[2]), Vector2.Max(k[0], k[2]));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: 0 to 100 and
    /// 100 to 200 are clear of each other.
    /// </summary>
    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    [Theory]
    [InlineData(1024, 768)]   // 4:3, where Back and Next used to lie over the first and last cards
    [InlineData(1280, 1024)]  // 5:4
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_setup_keeps_its_buttons_clear_of_the_choices_and_inside_the_window(int width, int height)
    {
        var h = Run(width, height);
        Assert.True(h.StepUntil(() => Loader(h).Current == ScreenLoader.AvatarScene, 600));
        h.Step(2);
        var avatar = Setup(h);
        // The widest row: the six cues, with Back and Next both showing.
        avatar.Model.GetModel(SelectPeriod.TABLE)!.Select(0);
        avatar.Model.NextPeriod();
        h.Step(2);
        // Back shows from the second step on, and this choice brings up Next, so both buttons are
        // measured together.
        Click(h, avatar.avatarListCtrl.itemList[0].img_icon!);
        var period = avatar.periodCtrl;
        Assert.True(Shown(period.preButton) && Shown(period.nextButton));
        var canvas = period.nextButton.GameObject.GetComponent<RectTransform>()!.Canvas!;
        var window = (Vector2.Zero, canvas.Size);
        foreach (var b in new[] { period.preButton, period.nextButton })
        {
            var box = CanvasBox(b);
            // Sizes are in canvas units rather than window pixels, so the limit is the canvas
            // width and not the width parameter.
            Assert.True(box.min.X >= 0 && box.max.X <= canvas.Size.X, $"{b.GameObject.Name} leaves the window at {width}x{height}");
            foreach (var item in avatar.avatarListCtrl.itemList)
                Assert.False(Overlap(box, CanvasBox(item)), $"{b.GameObject.Name} lies over a card at {width}x{height}");
        }
        foreach (var item in avatar.avatarListCtrl.itemList)
        {
            var box = CanvasBox(item);
            Assert.True(box.min.X >= window.Item1.X && box.max.X <= window.Item2.X);
        }
    }

    /// <summary>
    /// Climbs from the test's output folder to the one holding Baize.sln, so the scripts are found
    /// whatever the depth of the build folder. Past the top folder d is null and the search ends in
    /// the exception.
    /// </summary>
    private static string Walkthrough(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Baize.sln"))) return Path.Combine(d.FullName, "src", "Baize.App", "Walkthroughs", name);
        throw new InvalidOperationException("Baize.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Plays a walkthrough headless, frame by frame as the window would (its pictures are not taken); returns the frame it quit on.</summary>
    private static int Play(HeadlessHost h, HostScript script)
    {
        var player = new HostScriptPlayer(script);
        for (int frame = 1; frame <= script.LastFrame; frame++)
        {
            // A for loop shares one variable among its closures, so the queued action gets a copy
            // of its own frame number.
            int f = frame;
            // The script's input is queued before the step so that this frame handles it; EndFrame
            // comes after the step and says whether the script quits here.
            h.Enqueue(i => player.BeginFrame(f, i));
            h.Step();
            player.EndFrame(f, out bool quit);
            if (quit) return f;
        }
        // A script that never asks to quit ends on its last frame.
        return script.LastFrame;
    }

    /// <summary>The README's two walkthroughs still reach what their pictures are named after.</summary>
    [Fact]
    public void The_shipped_walkthroughs_reach_the_game_on_a_first_and_a_second_run()
    {
        var first = HostScript.Load(Walkthrough("first-run.txt"));
        var h = Run();
        var seen = new List<string?>();
        // Notes a screen only when it differs from the last one noted, so hundreds of frames
        // shrink to the list of screens visited.
        h.AfterFrame += () => { if (seen.Count == 0 || seen[^1] != Loader(h).Current) seen.Add(Loader(h).Current); };
        Play(h, first);
        Assert.Equal(new[] { ScreenLoader.LoadingScene, ScreenLoader.AvatarScene, ScreenLoader.MainScene }, seen);
        var p = UserDataMgr.PlayerData;
        // Ocean, the third cue, the third room (Back and Next on the way kept the choices).
        Assert.Equal((3, 2, 3), (p.NowCueID, p.NowTableID, p.NowFieldID));
        Assert.Equal(1, GameCtl.Instance!.Stage!.StageID);
        Assert.True(UIMgr.Instance!.GamePanel.GameObject.ActiveSelf, "the walkthrough's Start did not reach the table");

        var second = HostScript.Load(Walkthrough("second-run.txt"));
        h = Run();
        seen.Clear();
        // AfterFrame belongs to one host, so the new host needs a handler of its own, and the list
        // is emptied first to hold this run alone.
        h.AfterFrame += () => { if (seen.Count == 0 || seen[^1] != Loader(h).Current) seen.Add(Loader(h).Current); };
        Play(h, second);
        Assert.Equal(new[] { ScreenLoader.LoadingScene, ScreenLoader.MainScene }, seen);
        // The second script opens no setup, so these ids can only have come from the store.
        Assert.Equal((3, 2, 3), (UserDataMgr.PlayerData.NowCueID, UserDataMgr.PlayerData.NowTableID, UserDataMgr.PlayerData.NowFieldID));
        Assert.Equal(1, GameCtl.Instance!.Stage!.StageID);
        Assert.True(UIMgr.Instance!.GamePanel.GameObject.ActiveSelf, "the second walkthrough did not reach the table");
    }

    /// <summary>The stage-1 tutorial walkthrough still wins stage 1 through its guide, by keyboard.</summary>
    [Fact]
    public void The_tutorial_walkthrough_wins_stage_one_through_its_guide()
    {
        var h = Run();
        Play(h, HostScript.Load(Walkthrough("tutorial-stage1.txt")));
        // Two separate records are checked: the guide's step is marked as done, and the win has
        // moved the normal stages' progress to 1.
        Assert.Contains(GuideStep.Stage1, UserDataMgr.PlayerData.GuideStepSet);
        Assert.Equal(1, UserDataMgr.PlayerData.NormalStageProgress);
    }

    [Fact]
    public void Escape_on_the_map_opens_the_settings_but_leaves_the_country_panel_to_go_back()
    {
        var h = Run();
        Assert.True(h.StepUntil(() => Loader(h).Current == ScreenLoader.AvatarScene, 600));
        var model = Setup(h).Model;
        // Makes the choices through the model, without clicks, since this test needs only a
        // finished setup; the first position in each list will do.
        foreach (var step in new[] { SelectPeriod.TABLE, SelectPeriod.CUE, SelectPeriod.ROOM })
        {
            model.SetPeriod(step);
            model.GetModel(step)!.Select(0);
        }
        Setup(h).OnBtn_Done();
        Assert.True(h.StepUntil(() => Loader(h).Current == ScreenLoader.MainScene, 600));
        h = Run(); // a later run opens on the map with nothing over it
        // The manager and its panel do not exist until the main screen is built, which the pattern
        // treats as not yet. Being shown is not enough either: the group must also take input
        // before a key is pressed.
        Assert.True(h.StepUntil(() => UIMgr.Instance?.MapPanel is { IsShown: true } m && m.Group.Interactable, 900));
        var ui = UIMgr.Instance!;
        var settings = ui.SetWindow!;
        // The extra frames let a window finish opening or closing before its state is checked.
        void Escape() { h.PressKey(Key.Escape); h.Step(20); }

        Escape();
        Assert.True(settings.GameObject.ActiveSelf, "Escape on the map should open the settings");
        // Away from the table: the volumes and OK, nothing of a stage.
        Assert.False(settings.text_stage!.GameObject.ActiveSelf);
        Assert.False(settings.btn_restart!.GameObject.ActiveSelf || settings.btn_quit!.GameObject.ActiveSelf);
        Assert.True(settings.btn_ok!.GameObject.ActiveSelf);
        Escape();
        Assert.False(settings.GameObject.ActiveSelf);

        ui.MapPanel!.OnBtn_Country();
        Assert.True(h.StepUntil(() => ui.CountryPanel is { IsShown: true } c && c.Group.Interactable, 120));
        Escape();
        // Escape starts a change of panels, so the map is waited for before checking that the same
        // key press did not reach it as well.
        Assert.True(h.StepUntil(() => ui.MapPanel!.IsShown && ui.MapPanel!.Group.Interactable, 120));
        Assert.False(ui.CountryPanel!.IsShown);
        Assert.False(settings.GameObject.ActiveSelf, "the Escape that left the country panel opened the settings too");
    }

    [Fact]
    public void A_second_run_goes_from_loading_straight_to_the_game_with_the_choices_kept()
    {
        var h = Run();
        Assert.True(h.StepUntil(() => Loader(h).Current == ScreenLoader.AvatarScene, 600));
        var model = Setup(h).Model;
        // These are positions, not ids: 3, 4 and 0 become table 4, cue 5 and room 1 in the save.
        foreach (var (step, index) in new[] { (SelectPeriod.TABLE, 3), (SelectPeriod.CUE, 4), (SelectPeriod.ROOM, 0) })
        {
            model.SetPeriod(step);
            model.GetModel(step)!.Select(index);
        }
        Setup(h).OnBtn_Done();
        Assert.True(h.StepUntil(() => Loader(h).Current == ScreenLoader.MainScene, 600));

        h = Run();
        var seen = new List<string?>();
        // The screen is noted on each check, so a setup that opened only briefly would still be
        // found in the list.
        Assert.True(h.StepUntil(() => { seen.Add(Loader(h).Current); return Loader(h).Current == ScreenLoader.MainScene; }, 600));
        Assert.DoesNotContain(ScreenLoader.AvatarScene, seen);
        var p = UserDataMgr.PlayerData;
        Assert.Equal((5, 4, 1), (p.NowCueID, p.NowTableID, p.NowFieldID));
        // Filtering for 4 and expecting a single 4 shows both that the chosen table is owned and
        // that it is not entered twice.
        Assert.Equal(new[] { 4 }, p.BuyTableSet.Where(t => t == 4));
    }

    [Fact]
    public void The_main_screen_opened_directly_reads_everything_once_and_equips_the_defaults()
    {
        // Run is not used because it would begin at the loading screen; here the store and the
        // host are set by hand and MainScene.Build must do the loading itself.
        UserDataMgr.Store = _store;
        _host = new HeadlessHost(new SceneGraph("MainOnly"), 1920, 1080);
        // Checked before Build to show that the build does the reading, and not something left
        // over from an earlier test.
        Assert.False(Loading.isInit);
        MainScene.Build(_host.Scene);
        Assert.True(Loading.isInit);
        Assert.True(UserDataMgr.IsLoaded);
        var p = UserDataMgr.PlayerData;
        Assert.True(p.Init);
        // The defaults are cue 1, table 1 and room 2, and Init is set although no setup was shown.
        Assert.Equal((1, 1, 2), (p.NowCueID, p.NowTableID, p.NowFieldID));
        Assert.NotNull(LocalData_Table.Instance);
        Assert.NotNull(UIMgr.Instance!.MapPanel);
        Assert.False(UIMgr.Instance!.GamePanel.IsShown, "no stage is on the table before one is chosen");
    }

    [Fact]
    public void The_keys_choose_go_on_and_go_back()
    {
        var h = Run();
        Assert.True(h.StepUntil(() => Loader(h).Current == ScreenLoader.AvatarScene, 600));
        h.Step(2);
        var avatar = Setup(h);
        h.PressKey(Key.Enter);      // nothing chosen yet: Enter does nothing
        Assert.Equal(SelectPeriod.TABLE, avatar.Model.curPeriod);
        // From no choice Right takes position 0, then 1, and Left returns to 0, which is table id
        // 1.
        h.PressKey(Key.Right);
        h.PressKey(Key.Right);
        h.PressKey(Key.Left);
        Assert.Equal(1, avatar.Model.GetModel(SelectPeriod.TABLE)!.CurID);
        h.PressKey(Key.Enter);
        Assert.Equal(SelectPeriod.CUE, avatar.Model.curPeriod);
        // Position -1 steps back to the end of the six cues, giving id 6.
        h.PressKey(Key.Left);       // from nothing, Left takes the last cue
        Assert.Equal(6, avatar.Model.GetModel(SelectPeriod.CUE)!.CurID);
        h.PressKey(Key.Escape);
        Assert.Equal(SelectPeriod.TABLE, avatar.Model.curPeriod);
        h.PressKey(Key.Escape);     // nothing before the table
        Assert.Equal(SelectPeriod.TABLE, avatar.Model.curPeriod);
    }

    [Fact]
    public void Done_is_refused_until_all_three_are_chosen()
    {
        var h = Run();
        Assert.True(h.StepUntil(() => Loader(h).Current == ScreenLoader.AvatarScene, 600));
        var avatar = Setup(h);
        avatar.Model.GetModel(SelectPeriod.TABLE)!.Select(0);
        // Called directly, since the button is hidden at this step; the refusal must come from the
        // handler itself.
        avatar.OnBtn_Done();
        // An accepted Done would need some frames to change the screen, so time passes before
        // checking that nothing moved.
        h.Step(60);
        Assert.False(avatar.IsDone);
        Assert.False(UserDataMgr.PlayerData.Init);
        Assert.Equal(ScreenLoader.AvatarScene, Loader(h).Current);
    }

    /// <summary>
    /// Stands for a save held by another process: reading, writing, checking and deleting all end
    /// in the exception thrown by Get, and only Flush succeeds. SetMany needs at least one pair, as
    /// it takes the key from the first.
    /// </summary>
    private sealed class BusyStore : IKeyValueStore
    {
        public string? Get(string key) => throw new KeyValueStoreBusyException("/saves/baize.db", "the store is locked by another copy of the game");
        public void Set(string key, string value) => Get(key);
        public void SetMany(IReadOnlyList<KeyValuePair<string, string>> values) => Get(values[0].Key);
        public bool Has(string key) => Get(key) != null;
        public void Delete(string key) => Get(key);
        public void Flush() { }
    }

    [Fact]
    public void A_save_that_cannot_be_read_stops_the_loading_with_the_reason_and_touches_no_screen_after_it()
    {
        UserDataMgr.Store = new BusyStore();
        _host = new HeadlessHost(new SceneGraph("Busy"), 1920, 1080);
        string? reason = null;
        // The failure arrives through this callback with its message; it is not thrown out of the
        // host's step.
        StartupFlow.Begin(_host.Scene, onFailed: r => reason = r);
        Assert.True(_host.StepUntil(() => reason != null, 120), "no failure was reported");
        Assert.Contains("locked by another copy", reason);
        // Goes on stepping after the failure to show that the loader neither moves on later nor
        // has a screen waiting.
        _host.Step(120);
        Assert.Equal(ScreenLoader.LoadingScene, Loader(_host).Current);
        Assert.Null(Loader(_host).Pending);
    }

    public void Dispose()
    {
        // Scene first, then the sandbox, in the same order as in Run; the host is null if a test
        // failed before making one.
        _host?.Scene.Dispose();
        _data.Dispose();
    }
}
