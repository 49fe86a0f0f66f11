/*
 * Follows the announcement of the next shot's event from card to pocket, and checks the parts
 * around it. The displayer holds a shown card and a flying one: when a shot starts, the shown card
 * becomes the flying one, and its event is placed once the flight ends, unless an undo or a clear
 * stops it first. Timing is measured on the scene clock while the host is stepped by hand.
 * Separate tests lay out the line bar alone, open and close the rewards window on the full game
 * screen, and read the weights of the random reward for set-up tables and stocks.
 */
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Core;
using Baize.Game.Core.UI;
using Baize.Game.Flow.UI;
using Baize.Game.Data;
using Baize.Game.Player;
using Baize.Game.PocketEvents;
using Baize.Game.Scenes.Content;
using Baize.Game.Tests.Flow.Game;
using Baize.Game.Tests.Outcome;

namespace Baize.Game.Tests.PocketEvents;

/// <summary>The next shot's card: its line, its flight onto the pocket, undo and clearing; the line's bar; the explanation window.</summary>
public class PredictionTests
{
    private static Stage TwoBalls(int id = 1) => GameSandbox.Stage(id, (0, 0f, 0f), (1, 10f, 5f), (2, -10f, -4f));
    // A soft shot that pockets nothing.
    private static readonly Vector3 Soft = new(0.35f, 0, 1);

    private static void WriteFile(int stage, string text) => File.WriteAllText(IOUtil.GetFullPath($"BagEvent{stage}.json"), text);

    // A coin at the top-left pocket for the first shot; the hammer announced for the second at the bottom pocket.
    private const string CoinThenHammer = "{\"root\":{\"bagEvent\":[{\"turn\":\"0\",\"site\":\"0\",\"item\":\"11\"},{\"turn\":\"1\",\"site\":\"4\",\"item\":\"9\"}]}}";

    private static BagPredictionDisplayer Displayer(GameSandbox g) =>
        (BagPredictionDisplayer)g.Game.GetComponent<GameEventManager>()!.bagPredictionDisplayer!;

    /// <summary>
    /// Destroyed objects are left out, so a line that has gone does not count even if it is still
    /// listed under the root.
    /// </summary>
    private static int Lines(BagPredictionDisplayer d) => d.Root.Transform.Children.Count(c => c.GameObject.GetComponent<UILine>() != null && !c.GameObject.IsDestroyed);

    private static List<EventBase> Live(GameSandbox g) =>
        g.Game.GetComponent<GameEventManager>()!.bagEventDisplayer!.root!.Children
            .Select(c => c.GameObject.GetComponent<EventBase>()).Where(e => e is { IsAlive: true }).Cast<EventBase>().ToList();

    [Fact]
    public void On_the_first_shot_the_line_waits_three_seconds_and_on_later_shots_it_is_drawn_with_the_card()
    {
        using var g = new GameSandbox(TwoBalls());
        WriteFile(1, "{\"root\":{\"bagEvent\":[{\"turn\":\"0\",\"site\":\"0\",\"item\":\"11\"},{\"turn\":\"1\",\"site\":\"4\",\"item\":\"9\"},{\"turn\":\"2\",\"site\":\"2\",\"item\":\"6\"}]}}");
        double shownAt = -1;
        // The handler is added before Load because the first Start is raised during it; the flag
        // is true only for the stage's first shot, so later starts leave the time alone.
        EventMgr.Add(GameEvent.Start, first => { if (first) shownAt = g.Scene.Clock.Time; });
        g.Load(1);
        var d = Displayer(g);
        Assert.Equal((9, 4), (d._curEventID, d._curBagSite));
        Assert.NotNull(d.showedPredictionTrans);
        g.Runner.Host.StepUntil(() => Lines(d) > 0, 400);
        Assert.InRange(g.Scene.Clock.Time - shownAt, 3.0 - 0.05, 3.0 + 0.05);
        // It runs to its pocket in 1 s, stays half a second and goes.
        g.Runner.Host.Step(80);
        Assert.Equal(1, Lines(d));
        // At 60 steps a second the 80 steps before this make 1.33 s and these 12 bring it to 1.53
        // s, so the line's total of 1.5 s ends between the two checks.
        g.Runner.Host.Step(12);
        Assert.Equal(0, Lines(d));

        int linesAtStart = -1;
        // Counted inside the Start handler, so a line that waited as on the first shot would give
        // 0, and -1 would mean that no Start came at all.
        EventMgr.Add(GameEvent.Start, _ => linesAtStart = Lines(d));
        g.Shoot(Soft, 30);
        Assert.Equal((6, 2), (d._curEventID, d._curBagSite));
        Assert.Equal(1, linesAtStart);
    }

    [Fact]
    public void When_the_next_shot_begins_the_card_flies_for_1_3_seconds_and_then_its_event_stands_at_its_pocket()
    {
        using var g = new GameSandbox(TwoBalls());
        WriteFile(1, CoinThenHammer);
        g.Load(1);
        var d = Displayer(g);
        // The card is kept here because the displayer moves the same object from
        // showedPredictionTrans to prePredictionTrans at the start, and the test follows it until
        // it is destroyed.
        var card = d.showedPredictionTrans!;
        double? startedAt = null;
        Vector3 scaleAtCentre = default;
        EventMgr.Add(GameEvent.Start, _ => startedAt = g.Scene.Clock.Time);
        // Without settling, Shoot returns before the next shot begins, so the test can step up to
        // that Start and time the flight from its first moment.
        g.Runner.SettleAfterShot = false;
        g.Shoot(Soft, 30);
        g.Runner.Host.StepUntil(() => startedAt != null, 120);
        Assert.NotNull(startedAt);
        Assert.True(d.IsFlying);
        Assert.Same(card, d.prePredictionTrans);
        Assert.Equal((9, 4), (d._preEventID, d._preSite));
        Assert.Null(d.showedPredictionTrans);

        g.Runner.Host.Step(36);
        scaleAtCentre = card.LocalScale;
        // After 36 steps the card is on its way and has reached its size for the centre of the
        // screen; its event must not stand at the pocket yet.
        Assert.Equal(BagPredictionDisplayer.CentreScale, scaleAtCentre.X, 2);
        Assert.Empty(Live(g).OfType<EventHammer>());

        g.Runner.Host.StepUntil(() => Live(g).OfType<EventHammer>().Any(), 240);
        double took = g.Scene.Clock.Time - startedAt!.Value;
        // The end of the flight is seen through the hammer's appearance, so this bounds the whole
        // time from Start to placing, with 0.05 s allowed for stepping.
        Assert.InRange(took, 1.3 - 0.05, 1.3 + 0.05);
        Assert.Equal(BagType.Bottom, Assert.Single(Live(g).OfType<EventHammer>()).Model!.BagType);
        Assert.False(d.IsFlying);
        g.Runner.Host.Step(1);
        Assert.True(card.GameObject.IsDestroyed);
    }

    [Fact]
    public void An_undo_during_the_flight_shows_the_second_shots_card_again_and_a_cleared_card_places_nothing()
    {
        using var g = new GameSandbox(TwoBalls());
        WriteFile(1, CoinThenHammer);
        g.Load(1);
        var d = Displayer(g);
        g.Shoot(Soft, 30);
        Assert.True(d.IsFlying);
        // The undo comes while the second shot's card is in the air. It must stop the flight and
        // put the card back as the shown one, still item 9 at site 4.
        EventMgr.Tigger(GameEvent.RegretBall, new RegretBallParameter(g.Game.BoutList.Count - 1, false));
        Assert.False(d.IsFlying);
        Assert.Equal((9, 4), (d._curEventID, d._curBagSite));
        Assert.NotNull(d.showedPredictionTrans);
        // 150 steps are well past the 1.3 s of a flight, so a flight that had only been hidden,
        // not stopped, would have placed its hammer by now.
        g.Runner.Host.Step(150);
        Assert.Empty(Live(g).OfType<EventHammer>());
        // The first shot's coin is back at its pocket.
        Assert.Single(Live(g).OfType<EventAddCoin>());

        // The next start flies the card; clearing it on the way places nothing.
        g.Shoot(Soft, 30);
        Assert.True(d.IsFlying);
        // Clearing in mid-flight must drop the pending placement along with the picture. The count
        // below covers every child of the root, so neither card nor line may remain.
        d.ClearPrediction();
        g.Runner.Host.Step(150);
        Assert.Empty(Live(g).OfType<EventHammer>());
        Assert.Equal(0, d.Root.Transform.Children.Count(c => !c.GameObject.IsDestroyed));
    }

    /// <summary>
    /// The columns are start, end, length and angle. From (0, 0) to (-30, -40) the length is √(900
    /// + 1600) = 50 and the angle -126.87°, which needs the signs of both differences. When start
    /// and end coincide, the bar has length 0 and is not turned.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 300f, 0f, 300f, 0f)]
    [InlineData(100f, 50f, 100f, 250f, 200f, 90f)]
    [InlineData(0f, 0f, -30f, -40f, 50f, -126.87f)]
    [InlineData(20f, 20f, 20f, 20f, 0f, 0f)]
    public void The_line_bar_starts_at_the_start_spans_to_the_end_and_points_at_it(float sx, float sy, float ex, float ey, float length, float degrees)
    {
        var scene = new SceneGraph("Line");
        // Instantiate looks the line up by its path among the scene's templates, so they have to
        // be registered first.
        GameContent.RegisterAll(scene.Templates);
        var line = scene.Instantiate(PocketEventUi.LinePath)!.GetComponent<UILine>()!;
        line.startPos!.AnchoredPosition = new Vector2(sx, sy);
        line.endPos!.AnchoredPosition = new Vector2(ex, ey);
        line.Layout();
        Assert.Equal(new Vector2(sx, sy), line.rect!.AnchoredPosition);
        Assert.Equal(length, line.rect.SizeDelta.X, 2);
        Assert.Equal(PocketEventUi.LineWidth, line.rect.SizeDelta.Y);
        // Turning a unit vector and comparing its components avoids comparing angles, where
        // -126.87° and 233.13° are the same direction but different numbers.
        var turned = Vector2.Transform(Vector2.UnitX, line.rect.Transform.LocalRotation);
        var expected = new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));
        Assert.Equal(expected.X, turned.X, 3);
        Assert.Equal(expected.Y, turned.Y, 3);
    }

    [Fact]
    public void The_cards_are_built_in_their_corner_on_the_game_screen_and_the_rewards_window_flies_its_panel_out_and_back()
    {
        using var s = new OutcomeScene(OutcomeScene.Stage(3, 2));
        var ui = UIMgr.Instance!;
        var d = (BagPredictionDisplayer)s.Game.GetComponent<GameEventManager>()!.bagPredictionDisplayer!;
        Assert.Equal("prodictionRoot", d.prodictionRoot!.GameObject.Name);
        Assert.Same(ui.GamePanel!.Transform, d.prodictionRoot.Transform.Parent);

        var w = ui.bagRwardInfoWindow!;
        ui.GamePanel.OnBtn_BagRwardInfo();
        Assert.True(w.IsShown);
        Assert.Equal(BagRwardInfoWindow.OpenType.Frame2, w.openType);
        Assert.False(w.frame1.GameObject.ActiveSelf);
        Assert.True(w.frame2.GameObject.ActiveSelf);
        // Opening starts the panel at its fly-out position with scale 0; by 35 steps later it must
        // stand at the centre in full size.
        Assert.Equal(w.flyProdictionPos.AnchoredPosition, w.frame2.AnchoredPosition);
        Assert.Equal(0f, w.frame2.Transform.LocalScale.X);
        s.Host.Step(35);
        Assert.Equal(Vector2.Zero, w.frame2.AnchoredPosition);
        Assert.Equal(1f, w.frame2.Transform.LocalScale.X);

        w.OnBtn_Close();
        s.Host.Step(15);
        // Checked partway through closing, when the panel is already shrinking. The window is
        // hidden only after the flight back, and its panel is then reset to centre and full scale.
        Assert.True(w.frame2.Transform.LocalScale.X < 1f);
        s.Host.Step(25);
        Assert.False(w.IsShown);
        // Ready for the next opening.
        Assert.Equal(Vector2.Zero, w.frame2.AnchoredPosition);
        Assert.Equal(1f, w.frame2.Transform.LocalScale.X);

        // The other frame has its own fly-out position, and showing it must switch the first frame
        // off, as only one of the two may be active.
        w.Show(BagRwardInfoWindow.OpenType.Frame1);
        Assert.True(w.frame1.GameObject.ActiveSelf);
        Assert.False(w.frame2.GameObject.ActiveSelf);
        Assert.Equal(w.flyTelescopePos.AnchoredPosition, w.frame1.AnchoredPosition);
    }
}

/// <summary>The weights of the random reward as the table and the player stand.</summary>
public class RandomRewardRateTests
{
    private static int[] Rates(GameSandbox g) =>
        g.Game.GetComponent<GameEventManager>()!.bagEventCtl!.predictionCtl.GetRates().Select(r => r.rate).ToArray();

    // Straight into the record: the stock's cap depends on the upgrade level.
    private static void SetRegret(int n) => UserDataMgr.PlayerData.RegretBall = n;

    /// <summary>
    /// No shot has been played and the regret stock is 0, so the other weights stay the same in
    /// each row and only the third, the hammer's, changes with stage and layout.
    /// </summary>
    [Theory]
    // Two object balls touching (centres 1 apart): from stage 22 on the hammer weighs 80, below it never.
    [InlineData(22, "touching", 80)]
    [InlineData(21, "touching", 0)]
    // Two object balls against the cushions, apart from each other.
    [InlineData(22, "cushions", 60)]
    [InlineData(22, "apart", 0)]
    // Pocketed balls against a cushion and against each other, and one against a ball on the table.
    [InlineData(22, "pocketed", 0)]
    public void The_hammer_weighs_by_the_balls_left_near_each_other_or_a_cushion(int stage, string layout, int hammer)
    {
        // In the last layout balls 1 and 2 touch, and balls 3 and 4 touch each other at a cushion.
        // Once 2, 3 and 4 count as pocketed, only 1 and 5 are left, far from each other and from
        // the cushions, so the hammer must weigh 0.
        var balls = layout switch
        {
            "touching" => new[] { (0, -8f, 0f), (1, 0f, 0f), (2, 1f, 0f), (3, -10f, -4f) },
            "cushions" => new[] { (0, 0f, 0f), (1, -6f, 6.6f), (2, 6f, -6.6f) },
            "apart" => new[] { (0, 0f, 0f), (1, -6f, 2f), (2, 6f, -2f) },
            _ => new[] { (0, -8f, -3f), (1, 0f, 0f), (2, 1f, 0f), (3, 6f, 6.6f), (4, 7f, 6.6f), (5, -6f, -2f) },
        };
        using var g = new GameSandbox(GameSandbox.Stage(stage, balls));
        g.Load(stage);
        // The balls are marked as pocketed through their layer alone and stay where they are, so a
        // check that went only by position would still find them near each other.
        if (layout == "pocketed")
            foreach (int n in new[] { 2, 3, 4 }) g.Game.AllBallCtlList.First(b => b.Ball?.Number == n).GameObject.Layer = GameLayers.IntoBag;
        SetRegret(0);
        var rates = Rates(g);
        Assert.Equal(new[] { 30, 70, hammer, 0, 0 }, rates);
    }

    [Fact]
    public void Before_any_shot_gold_and_the_free_ball_weigh_nothing_and_after_one_they_do()
    {
        using var g = new GameSandbox(GameSandbox.Stage(5, (0, 0f, 0f), (1, 10f, 5f), (2, -10f, -4f)));
        g.Load(5);
        // Set after Load and directly on the record. The first weight falls as this stock grows:
        // 30 at 0, 15 at 5 and 0 at 10.
        SetRegret(10);
        // Only the telescopes can be drawn, and the leftover chance gives gold.
        Assert.Equal(new[] { 0, 70, 0, 0, 0 }, Rates(g));
        SetRegret(5);
        Assert.Equal(15, Rates(g)[0]);

        g.Shoot(new System.Numerics.Vector3(0.35f, 0, 1), 30);
        // The faults of the latest shot are overwritten, so the weights do not depend on how the
        // shot went. With one fault the telescopes weigh 40 and with two 60, against 70 before any
        // shot.
        g.Game.BoutList[^1].FaultCount = 1;
        Assert.Equal(new[] { 15, 40, 0, 100, 30 }, Rates(g));
        g.Game.BoutList[^1].FaultCount = 2;
        Assert.Equal(60, Rates(g)[1]);
    }
}
