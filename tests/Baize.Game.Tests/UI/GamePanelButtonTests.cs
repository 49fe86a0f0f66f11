/*
 * Checks the buttons of the game panel in a ShotScene with one loaded stage: where they lie on the
 * canvas, when they show, what their stock labels say and how a free ball is spent. Layout is
 * compared as rectangles in canvas space, so controls with different parents can be measured
 * against each other. Player data, events and analytics are reached through static managers, so
 * the tests set progress and stock there and then read the panel. The free-ball test presses the
 * button, places the ball and raises Power, in that order, because the stock is only charged at
 * the last step.
 */
using Baize.Game.Player;
using Baize.Game.Core;
using System.Numerics;
using System.Text.Json;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.UI;
using Baize.Game.Progression;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.UI;

public sealed class GamePanelButtonTests
{
    private static ShotScene Scene()
    {
        var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        s.Load(1);
        return s;
    }

    /// <summary>
    /// Goes through the whole UIType enum, so a newly added feature is revealed here without a
    /// change to the test.
    /// </summary>
    private static void RevealAll()
    {
        foreach (var t in Enum.GetValues<UIType>()) UserDataMgr.AddOpenUI(t);
    }

    /// <summary>
    /// Converts two opposite corners to canvas space and sorts them per axis, so the result is a
    /// proper min and max even if the conversion flips an axis.
    /// </summary>
    private static (Vector2 min, Vector2 max) CanvasRect(RectTransform rt)
    {
        var a = rt.LocalToCanvasPoint(rt.Rect.Min);
        var b = rt.LocalToCanvasPoint(rt.Rect.Max);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans 0 to
    /// 10 and 10 to 20 fail at 10 &lt; 10.
    /// </summary>
    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    private static RectTransform Rt(GameObject go) => go.GetComponent<RectTransform>()!;

    [Fact]
    public void Every_button_is_on_the_canvas_and_clear_of_the_other_controls_and_of_each_other()
    {
        using var s = Scene();
        RevealAll();
        var panel = s.Ui!.GamePanel;
        // The buttons that show with every feature revealed (those whose windows are still to come stay hidden).
        var added = new[]
        {
            panel.btn_freeBall, panel.btn_telescope, panel.btn_mainBallTelescope, panel.btn_shop, panel.btn_cultivate, panel.btn_cueTable,
            panel.telescopeUI!.GameObject.GetComponent<Button>(),
        };
        // Checked before any geometry: a hidden button could pass the overlap tests without ever
        // being seen next to its neighbours.
        Assert.All(added, b => Assert.True(b is { } && b.GameObject.ActiveInHierarchy));
        Assert.Equal(5, panel.sideButtons.Count);

        var root = panel.Transform;
        // First throws when no child bears the name, so a renamed control breaks the test instead
        // of quietly dropping out of the comparison.
        RectTransform Named(string n) => root.GameObject.GetComponentsInChildren<RectTransform>(true).First(r => r.GameObject.Name == n);
        var others = new List<(string, RectTransform)>
        {
            ("function", Rt(panel.btn_function!.GameObject)), ("restart", Rt(panel.btn_restart!.GameObject)),
            ("stages", Rt(panel.btn_stages!.GameObject)), ("undo", Rt(panel.btn_regretBall!.GameObject)),
            ("camera", Rt(panel.commonFrame!.GameObject)), ("hit point", panel.rect_AimingPoint),
            ("power", Named("powerSlot")), ("roller", Named("roller")), ("keys", Named("keysHelp")),
            ("spin", Named("AimingPoint")), ("stage", Named("text_stage")), ("lives", Named("hpFrame")),
        };
        var screen = CanvasRect(Rt(s.Ui!.canvas.GameObject));
        for (int i = 0; i < added.Length; i++)
        {
            var r = CanvasRect(Rt(added[i]!.GameObject));
            Assert.True(r.min.X >= screen.min.X && r.min.Y >= screen.min.Y && r.max.X <= screen.max.X && r.max.Y <= screen.max.Y,
                $"{added[i]!.GameObject.Name} leaves the screen: {r}");
            foreach (var (name, o) in others)
                Assert.False(Overlap(r, CanvasRect(o)), $"{added[i]!.GameObject.Name} overlaps {name}");
            // Starting at i + 1 compares each pair once and never a button with itself; the seven
            // buttons give 21 pairs.
            for (int j = i + 1; j < added.Length; j++)
                Assert.False(Overlap(r, CanvasRect(Rt(added[j]!.GameObject))), $"{added[i]!.GameObject.Name} overlaps {added[j]!.GameObject.Name}");
        }
    }

    [Fact]
    public void Buttons_show_once_their_feature_is_revealed_and_they_lead_somewhere_and_the_column_closes_up()
    {
        using var s = Scene();
        var panel = s.Ui!.GamePanel;
        Assert.Empty(UserDataMgr.PlayerData.OpenUISet);
        Assert.True(panel.btn_freeBall!.GameObject.ActiveSelf);
        Assert.True(panel.btn_shop!.GameObject.ActiveSelf);
        // The item controls work from the start, so they show without a reveal.
        Assert.True(panel.btn_telescope!.GameObject.ActiveSelf);
        Assert.True(panel.btn_mainBallTelescope!.GameObject.ActiveSelf);
        Assert.True(panel.telescopeUI!.GameObject.ActiveSelf);
        // The shop button heads the side column at sideTop. Its height is kept so the end of the
        // test can show that revealing the other buttons and reopening the panel leave it in
        // place.
        float shopY = Rt(panel.btn_shop.GameObject).AnchoredPosition.Y;
        Assert.Equal(panel.sideTop, shopY);

        UserDataMgr.AddOpenUI(UIType.Telescope);
        Assert.True(panel.btn_telescope.GameObject.ActiveSelf);
        Assert.True(panel.btn_mainBallTelescope.GameObject.ActiveSelf);

        // The video button never shows (the stage button opens the stage's solution); the upgrades, the
        // cues and tables and the pocket rewards do once revealed, for their windows are there.
        Assert.False(panel.btn_cultivate!.GameObject.ActiveSelf);
        Assert.False(panel.btn_regretBall!.GameObject.ActiveSelf);
        RevealAll();
        Assert.False(panel.btn_video!.GameObject.ActiveSelf);
        Assert.False(panel.Leads(panel.btn_video));
        foreach (var b in new[] { panel.btn_cultivate!, panel.btn_cueTable!, panel.btn_bagRwardInfo!, panel.btn_regretBall! })
            Assert.True(b.GameObject.ActiveSelf, b.GameObject.Name);
        // Hiding and showing again makes the panel work out its buttons afresh, which must give
        // the same result as the live updates above.
        panel.Hide(false, 0f, null);
        panel.Show(false, 0f, null);
        Assert.True(panel.btn_telescope.GameObject.ActiveSelf);
        Assert.Equal(shopY, Rt(panel.btn_shop.GameObject).AnchoredPosition.Y);
    }

    [Fact]
    public void The_item_labels_follow_the_stock()
    {
        using var s = Scene();
        var panel = s.Ui!.GamePanel;
        // 10 is the last progress at which the label says Free; from 11 on it shows the stock
        // instead. Both sides of that edge are tested.
        UserDataMgr.SetNormalStageProgress(10);
        Assert.Equal("Free", panel.text_freeBall!.Content);
        UserDataMgr.SetNormalStageProgress(11);
        UserDataMgr.AddFreeBall(1);
        Assert.Equal("1/1", panel.text_freeBall.Content);

        // The stock is written straight into the player data here, so the panel is refreshed by
        // hand. The Add calls further down change the labels without an UpdateUI from the test.
        // The text is grey at zero and yellow with stock in hand.
        UserDataMgr.PlayerData.Telescope = 0;
        panel.UpdateUI();
        Assert.Equal("0", panel.text_telescope!.Content);
        Assert.Equal(new Baize.Engine.Color(0.5f, 0.5f, 0.5f), panel.text_telescope.Color);
        UserDataMgr.AddTelescope(3);
        Assert.Equal("3", panel.text_telescope.Content);
        Assert.Equal(new Baize.Engine.Color(1f, 1f, 0f), panel.text_telescope.Color);
        UserDataMgr.AddMainBallTelescope(5);
        Assert.Equal("5", panel.text_mainBallTelescope!.Content);
    }

    /// <summary>
    /// Flattens each record to one string, the type, a colon and the parameters joined by
    /// semicolons, so a test can match a whole report such as UseFreeBall:CheckpointID=1.
    /// </summary>
    private sealed class Sink : IAnalyticsSink
    {
        public readonly List<string> Lines = new();
        public void Record(DateTime time, AnalyticsEvent type, IReadOnlyList<AnalyticsParameter> parameters) =>
            Lines.Add(type + ":" + string.Join(";", parameters));
    }

    /// <summary>
    /// The rows stand on both sides of the progress limit. At 10 an empty stock still gives a free
    /// ball and stays at 0; at 11 a stock of 1 falls to 0, and a stock of 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(10, 0, true, 0)]    // free up to progress 10
    [InlineData(11, 1, true, 0)]    // then one from the stock
    [InlineData(11, 0, false, 0)]   // an empty stock uses nothing, and the press is still reported
    public void The_free_ball_is_free_at_first_then_costs_one(int progress, int stock, bool used, int stockAfter)
    {
        using var s = Scene();
        var sink = new Sink();
        AnalyticsMgr.AddSink(sink);
        UserDataMgr.SetNormalStageProgress(progress);
        UserDataMgr.PlayerData.FreeBall = stock;
        int uses = 0;
        Action l = () => uses++;
        // EventMgr is static, so this listener would outlive the test and go on counting; the
        // finally block removes it even when an assertion fails.
        EventMgr.Add(GameEvent.PO_UseFreeBall, l);
        try
        {
            s.Game.GameState = GameState.Active;
            // The state is forced to Active by hand, with no ball moving. The press must neither
            // start a free ball nor be reported.
            s.Ui!.GamePanel.OnBtn_FreeBall();                // not while a shot runs
            Assert.False(s.Game.freeBall.IsFreeBall);
            Assert.DoesNotContain(sink.Lines, x => x.StartsWith("UseFreeBall"));

            s.Game.GameState = GameState.Operate;
            s.Ui!.GamePanel.OnBtn_FreeBall();
            Assert.Equal(used, s.Game.freeBall.IsFreeBall);
            // The item goes with the strike that follows a placement.
            if (used) Assert.True(s.Game.freeBall.TryPlace(new Vector3(-6f, 0f, 3f)));
            // A placement alone costs nothing. Charging only at the strike means a player who
            // places the ball and has not yet shot still holds the item.
            Assert.Equal(0, uses);
            // Power is raised directly, without the slider, as it is the event that settles the
            // item. In the empty-stock row no free ball is active, so the count stays at 0.
            EventMgr.Tigger(GameEvent.Power);
            Assert.Equal(used ? 1 : 0, uses);
            Assert.Equal(stockAfter, UserDataMgr.PlayerData.FreeBall);
            Assert.Contains("UseFreeBall:CheckpointID=1", sink.Lines);
        }
        finally { EventMgr.Remove(GameEvent.PO_UseFreeBall, l); }
    }
}
