/*
 * Drives the free-ball mode on the game screen by button, pointer, keys and direct calls to
 * FreeBallManager, and checks the ball, the aim and the stock after each. The mode runs from
 * StartFreeBall or the panel button, through any number of placements, to a strike, a second press
 * or an undo. A strike makes the placement final and charges for it, while the other two put the
 * ball back and charge nothing. Scene sets up the table and the player's progress and stock, on
 * which the price depends.
 */
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.UI;
using Baize.Game.Items;
using Baize.Game.Player;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.Items;

/// <summary>The free ball: the button, picking the cue ball up and putting it down, and what it costs.</summary>
public sealed class FreeBallTests
{
    // The cue ball at (-8, 0), a yellow ball at (0, 0).
    private static ShotScene Scene(int progress, int stock = 0)
    {
        // Up to progress 10 the item costs nothing, so tests with progress 1 can start the mode
        // with an empty stock. From 11 on the stock has to cover it.
        var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (1, 0f, 0f)));
        s.Load(1);
        UserDataMgr.SetNormalStageProgress(progress);
        UserDataMgr.PlayerData.Lv_FreeBall = 3;
        UserDataMgr.PlayerData.FreeBall = stock;
        return s;
    }

    private static FreeBallManager Manager(ShotScene s) => s.Game.freeBall;
    private static Vector3 Cue(ShotScene s) => s.Game.MainBallCtl!.Transform.Position;

    /// <summary>
    /// Holding the key builds up power and the release strikes; the last two steps let the game
    /// take in the release.
    /// </summary>
    private static void Strike(ShotScene s)
    {
        s.Host.KeyDown(Key.Space);
        s.Host.Step(20);
        s.Host.KeyUp(Key.Space);
        s.Host.Step(2);
    }

    [Theory]
    [InlineData(15f, 0f, 14.4f, 0f)]
    [InlineData(0f, -7f, 0f, -6.8f)]
    [InlineData(3.14159f, 2f, 3.14f, 2f)]
    [InlineData(-20f, 9f, -14.4f, 6.8f)]
    public void A_proposed_spot_is_rounded_to_hundredths_and_kept_on_the_bed(float px, float pz, float x, float z)
    {
        // Rounding and clamping are checked apart from any table: (-20, 9) comes back as the bed's
        // corner (-14.4, 6.8), and 3.14159 as 3.14. Whether the spot is free is a separate
        // question, answered by TryPlace.
        var p = FreeBallManager.Proposed(new Vector3(px, 0f, pz), Vector3.Zero);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(z, p.Z, 4);
        Assert.Equal(0f, p.Y);
    }

    [Theory]
    [InlineData(1.05f, 0f, false)]  // within 0.6 of the yellow ball's surface
    [InlineData(1.15f, 0f, true)]   // a little farther: free
    [InlineData(14.4f, 6.8f, false)] // in a corner pocket's mouth
    [InlineData(0f, 6.8f, false)]   // in the middle pocket's mouth
    [InlineData(14.4f, 0f, true)]   // against the end cushion, clear of it
    [InlineData(-5f, -6.8f, true)]  // along a side cushion
    public void The_cue_ball_goes_only_where_it_is_clear_of_balls_pockets_and_cushions(float x, float z, bool moves)
    {
        using var s = Scene(progress: 1);
        var fb = Manager(s);
        Assert.True(fb.StartFreeBall(true));
        var before = Cue(s);
        Assert.Equal(moves, fb.TryPlace(new Vector3(x, 0f, z)));
        // A refused spot leaves the ball exactly where it was; it is not moved to the nearest free
        // place.
        Assert.Equal(moves ? new Vector3(x, 0f, z) : before, Cue(s));
        // The marker says which: green under the ball, or red with a ghost where it was asked to go.
        Assert.Equal(moves ? FreeBallManager.ValidColor : FreeBallManager.InvalidColor, fb.MarkerColor);
        Assert.Equal(!moves, fb.ShowsRefusedSpot);
    }

    [Fact]
    public void An_obstacle_refuses_the_spot()
    {
        using var s = Scene(progress: 1);
        s.Game.CreateObstacle(new Obstacle { Type = ObstacleType.Cube, X = 6f, Z = 3f });
        // The new obstacle is given two steps in the running scene before a placement is tested
        // against it.
        s.Host.Step(2);
        var fb = Manager(s);
        fb.StartFreeBall(true);
        // 0.9 from the cube's centre is refused, 2.5 from it is accepted.
        Assert.False(fb.TryPlace(new Vector3(6f, 0f, 3.9f)));
        Assert.True(fb.TryPlace(new Vector3(6f, 0f, 5.5f)));
    }

    [Fact]
    public void Dragging_the_ball_in_the_top_view_moves_it_and_the_aim_follows_after_the_release()
    {
        using var s = Scene(progress: 1);
        s.Ui!.GamePanel.OnBtn_FreeBall();
        Assert.True(Manager(s).IsFreeBall);
        int grabs = 0;
        EventMgr.Add(GameEvent.DragFreeBall, () => grabs++);
        var cam = Baize.Game.Core.ResMgr.Instance!.MainCamera!;
        var size = new Vector2(1920, 1080);
        // The world points are turned into pixels with the game's own camera, so the drag lands
        // where a player's pointer would. The size must match the screen the host runs at.
        var from = cam.WorldToScreenPoint(Cue(s), size);
        var to = cam.WorldToScreenPoint(new Vector3(-4f, 0f, 3f), size);
        s.Host.PointerDown(from.X, from.Y);
        // The grab is announced on the press, before any movement, and the cue is hidden as long
        // as the ball is held.
        Assert.Equal(1, grabs);
        Assert.False(s.Cue.GameObject.ActiveSelf);
        // The way is covered in ten equal moves, the last one ending exactly on the target.
        for (int i = 1; i <= 10; i++) s.Host.PointerMove(from.X + (to.X - from.X) * i / 10f, from.Y + (to.Y - from.Y) * i / 10f);
        s.Host.PointerUp(to.X, to.Y);
        s.Host.Step(2);

        // One decimal is enough here, since the point has gone to screen coordinates and back.
        Assert.Equal(-4f, Cue(s).X, 1);
        Assert.Equal(3f, Cue(s).Z, 1);
        Assert.True(s.Cue.GameObject.ActiveSelf);
        Assert.Equal(Cue(s), s.Cue.Transform.Position);
        // The record keeps the spot of the last shot until the next one ends.
        Assert.Equal(-8f, s.Game.MainBallCtl!.Ball!.Point.X);
        // Letting go of the ball does not end the mode, so it can be picked up again.
        Assert.True(Manager(s).IsFreeBall);
    }

    [Fact]
    public void In_the_mode_the_arrow_keys_nudge_the_ball_across_the_screen_instead_of_turning_the_aim()
    {
        using var s = Scene(progress: 1);
        var panel = s.Ui!.GamePanel;
        panel.OnBtn_FreeBall();
        var aim = s.Cue.PowDire;
        var start = Cue(s);
        s.Host.PressKey(Key.Right);
        s.Host.Step(1);
        var right = Cue(s) - start;
        // The aim is compared as well as the ball, because the same arrow keys serve both and must
        // act on one at a time.
        Assert.Equal(FreeBallManager.NudgeStep, right.Length(), 2);
        Assert.Equal(aim, s.Cue.PowDire);
        s.Host.PressKey(Key.Up);
        s.Host.Step(1);
        var up = Cue(s) - start - right;
        Assert.Equal(FreeBallManager.NudgeStep, up.Length(), 2);
        // A dot product of zero means the two nudges are at right angles, whichever way the camera
        // is turned.
        Assert.Equal(0f, Vector3.Dot(right, up), 3);
        // The lines start from the new spot.
        Assert.Equal(Cue(s), s.Cue.Transform.Position);
        // Out of the mode the arrows turn the aim again.
        panel.OnBtn_FreeBall();
        s.Host.PressKey(Key.Right);
        s.Host.Step(1);
        Assert.NotEqual(aim, s.Cue.PowDire);
    }

    [Theory]
    [InlineData(10, 0, true, 0)]  // the first stages: free, the label reads "Free"
    [InlineData(11, 2, true, 1)]  // later: one from the stock
    [InlineData(11, 2, false, 2)] // the mode on but the ball not moved: nothing goes
    public void The_item_goes_at_the_strike_and_only_when_the_ball_was_moved(int progress, int stock, bool move, int left)
    {
        using var s = Scene(progress, stock);
        var panel = s.Ui!.GamePanel;
        // Progress and stock were changed after the scene was built, so the panel is refreshed
        // before its label is read.
        panel.UpdateUI();
        if (progress <= 10) Assert.Equal("Free", panel.text_freeBall!.Content);
        int uses = 0;
        EventMgr.Add(GameEvent.PO_UseFreeBall, () => uses++);
        panel.OnBtn_FreeBall();
        Assert.True(Manager(s).IsFreeBall);
        if (move) Assert.True(Manager(s).TryPlace(new Vector3(-6f, 0f, 2f)));
        // Placing the ball costs nothing yet: both the use and the charge wait for the strike.
        Assert.Equal(0, uses);
        Assert.Equal(stock, UserDataMgr.PlayerData.FreeBall);

        Strike(s);
        Assert.False(Manager(s).IsFreeBall);
        // The strike also takes the FreeBall component off the cue ball, so nothing of the mode
        // stays on it during the shot.
        Assert.Null(s.Game.MainBallCtl!.GameObject.GetComponent<FreeBall>());
        Assert.Equal(move ? 1 : 0, uses);
        Assert.Equal(left, UserDataMgr.PlayerData.FreeBall);
    }

    [Fact]
    public void With_an_empty_stock_the_button_starts_nothing()
    {
        using var s = Scene(progress: 11, stock: 0);
        s.Ui!.GamePanel.OnBtn_FreeBall();
        Assert.False(Manager(s).IsFreeBall);
        Assert.Null(s.Game.MainBallCtl!.GameObject.GetComponent<FreeBall>());
        Assert.Equal(0, UserDataMgr.PlayerData.FreeBall);
    }

    [Fact]
    public void Pressing_again_or_an_undo_ends_the_mode_with_the_ball_back_and_nothing_spent()
    {
        using var s = Scene(progress: 11, stock: 1);
        var panel = s.Ui!.GamePanel;
        panel.OnBtn_FreeBall();
        Manager(s).TryPlace(new Vector3(-5f, 0f, -3f));
        panel.OnBtn_FreeBall();
        Assert.False(Manager(s).IsFreeBall);
        // Back to the position before the mode began, although the ball had been put at (-5, -3)
        // in between.
        Assert.Equal(new Vector3(-8f, 0f, 0f), Cue(s));
        Assert.True(s.Cue.GameObject.ActiveSelf);

        panel.OnBtn_FreeBall();
        Assert.True(Manager(s).IsFreeBall);
        EventMgr.Tigger(GameEvent.RegretBall, new RegretBallParameter(0, false));
        Assert.False(Manager(s).IsFreeBall);
        // A strike after both cancelled rounds shows that the earlier placement is not charged
        // late.
        Strike(s);
        Assert.Equal(1, UserDataMgr.PlayerData.FreeBall);
    }

    [Fact]
    public void Outside_aiming_the_mode_does_not_start()
    {
        using var s = Scene(progress: 1);
        // Once the ball has been struck the game is no longer in Operate, the state in which the
        // mode may start.
        Strike(s);
        Assert.NotEqual(GameState.Operate, s.Game.GameState);
        Assert.False(Manager(s).StartFreeBall(true));
    }
}
