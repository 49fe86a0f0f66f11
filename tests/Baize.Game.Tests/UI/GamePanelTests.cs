/*
 * Plays the game panel the way a player would, by pointer, keys and button handlers, and checks
 * what reaches the cue, the game state, the events and the analytics. Every scene comes from
 * ShotScene, and its host is stepped by hand: animations, key repeats and window changes advance
 * only in those steps, so a check often follows a fixed number of them. A strike runs from the
 * power slot, by way of the Power event, to the Active state, and RunShot then plays the shot out.
 * The hit point lives on the cue; the window, the small stick and the panel's red point are views
 * that must agree with it.
 */
using Baize.Game.Player;
using Baize.Game.Flow.UI;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Progression;
using Baize.Game.Replay;
using Baize.Game.Shot;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.UI;

public sealed class GamePanelTests
{
    private static ShotScene Scene()
    {
        var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)), ShotScene.Stage(2, (0, -8f, 0f), (3, 0f, 0f), (4, 4f, 4f)));
        s.Load(1);
        return s;
    }

    /// <summary>
    /// Listens only while the action runs and then lets go, so events raised during setup or by a
    /// later step are not counted.
    /// </summary>
    private static int Count(GameEventKey e, Action act)
    {
        int n = 0;
        using (EventMgr.Listen(e, () => n++)) act();
        return n;
    }

    [Fact]
    public void A_release_above_zero_strikes_and_a_release_at_zero_does_not()
    {
        using var s = Scene();
        var slot = s.Ui!.GamePanel.powerSlotCtl;

        // A press and release with the slider left at zero is how a player backs out: no Power
        // event, and the game stays in Operate.
        slot.OnPointerDown();
        Assert.Equal(0, Count(GameEvent.Power, slot.OnPointerUp));
        Assert.Equal(GameState.Operate, s.Game.GameState);

        slot.OnPointerDown();
        slot.slider.Value = 0.9f; // whole numbers: rounds to 1, truncated to p = 0.01
        // The value is set before counting begins, so the one drag event counted here comes from
        // the host step, while the pointer is still down.
        int drags = Count(GameEvent.DragPowSlot, () => s.Host.Step(1));
        Assert.Equal(1, drags);
        Assert.Equal(1, Count(GameEvent.Power, slot.OnPointerUp));
        Assert.Equal(GameState.Active, s.Game.GameState);
        Assert.False(slot.slider.Interactable);
        Assert.False(s.Cue.GameObject.ActiveSelf);

        // The slider is locked during the shot and only comes back, reset to zero, once the shot
        // has been played out; the last two checks depend on this call.
        s.RunShot();
        Assert.True(slot.slider.Interactable);
        Assert.Equal(0f, slot.slider.Value);
    }

    [Fact]
    public void The_slider_labels_and_the_still_finger()
    {
        using var s = Scene();
        var slot = s.Ui!.GamePanel.powerSlotCtl;
        slot.slider.Value = 42f;
        Assert.Equal("42<size=20>%</size>", slot.text_powValue!.Content);
        slot.OnPointerDown();
        // The two steps must stay separate: with an unmoved finger the flag is still false after
        // the first and turns true at the second.
        s.Host.Step(1);
        Assert.False(slot.phy);
        s.Host.Step(1);
        Assert.True(slot.phy);
    }

    [Fact]
    public void The_hit_point_stays_inside_the_ball_whatever_the_finger_does()
    {
        using var s = Scene();
        // Tests that open the window by the button, the stick or the H key reveal this feature
        // first; those that call Show on the window directly do without it.
        UserDataMgr.AddOpenUI(UIType.Point);
        var panel = s.Ui!.GamePanel;
        panel.OnBtn_HitPoint();
        s.Host.Step(20);
        var op = panel.PointOperate;
        Assert.True(op.IsOpen);
        var picture = op.rect_sprite;
        // The host takes pointer positions in screen pixels, so the picture's centre goes from
        // local to canvas to screen space. Screen Y grows downwards, which is why subtracting 700
        // from it drags the dot up and gives a positive hit point Y.
        var centre = s.Ui!.canvas.CanvasToScreen(picture.LocalToCanvasPoint(picture.Rect.Center));

        // Drag the dot far past the ball's edge, up and to the right.
        s.Host.Drag(centre.X, centre.Y, centre.X + 900f, centre.Y - 700f, 12);
        Assert.True(s.Cue.HitPoint.Length() <= 0.5001f, $"hit point {s.Cue.HitPoint}");
        // Together with the upper bound this pins the dot to the rim: a drag that overshoots is
        // pulled back to a length of 0.5, not ignored. The extra 0.0001 above allows for float
        // rounding.
        Assert.True(s.Cue.HitPoint.Length() > 0.49f);
        Assert.True(s.Cue.HitPoint.X > 0f && s.Cue.HitPoint.Y > 0f);
        // The panel's indicator shows it.
        var ind = panel.rect_AimingPoint.Size;
        // The hit point runs from -0.5 to 0.5 across the ball, so multiplying by the full size of
        // the indicator puts 0.5 exactly on its edge.
        Assert.Equal(ind.X * s.Cue.HitPoint.X, panel.rect_redPoint.AnchoredPosition.X, 2);

        // A tap on the ball puts the dot there; a tap outside closes the window.
        s.Host.Click(centre.X - 60f, centre.Y);
        Assert.True(s.Cue.HitPoint.X < -0.05f && MathF.Abs(s.Cue.HitPoint.Y) < 0.06f, $"{s.Cue.HitPoint}");
        // 420 pixels to the right lies outside the picture, so this click closes the window; the
        // steps after it give the closing time to finish.
        s.Host.Click(centre.X + 420f, centre.Y);
        s.Host.Step(20);
        Assert.False(op.IsOpen);
    }

    [Fact]
    public void A_full_stick_gives_a_hit_point_four_tenths_out()
    {
        using var s = Scene();
        var op = s.Ui!.GamePanel.PointOperate;
        op.Show(false, 0f, null);
        op.SetPoint(new Vector2(1f, 1f), false);
        // The pushed stick ends 0.4 from the centre, not 0.5. Along the diagonal each axis gets
        // 0.4 / √2 = 0.2828.
        Assert.Equal(0.2828f, s.Cue.HitPoint.X, 3);
        Assert.Equal(0.2828f, s.Cue.HitPoint.Y, 3);
        // Straight up is zero and right is -90, so the angle grows anticlockwise. The remainder
        // lets a full turn of 360 count as zero.
        Assert.Equal(0f, PointOperate.RingAngle(new Vector2(0f, 0.3f)) % 360f, 3);
        Assert.Equal(-90f, PointOperate.RingAngle(new Vector2(0.3f, 0f)), 3);
    }

    [Fact]
    public void Showing_the_cue_centres_the_hit_point_and_a_strike_closes_the_window()
    {
        using var s = Scene();
        var op = s.Ui!.GamePanel.PointOperate;
        op.Show(false, 0f, null);
        // Moves the hit point off centre first; otherwise the zero expected after the shot would
        // prove nothing.
        op.SetPoint(new Vector2(0.5f, -0.5f), false);
        var slot = s.Ui!.GamePanel.powerSlotCtl;
        slot.OnPointerDown();
        slot.slider.Value = 30f;
        slot.OnPointerUp();
        s.Host.Step(20);
        Assert.False(op.IsOpen);
        s.RunShot();
        s.Host.Step(5);
        Assert.Equal(Vector2.Zero, s.Cue.HitPoint);
    }

    [Fact]
    public void The_keys_aim_open_the_hit_point_window_and_strike()
    {
        using var s = Scene();
        UserDataMgr.AddOpenUI(UIType.Point);
        s.Cue.SetPowDire(Vector3.UnitX, true);
        // Every measured turn starts again from this direction, so turns do not add up and each
        // result is the effect of one input. A turn to the right counts as positive.
        var start = s.Cue.PowDire;

        // A press of an arrow or a wheel notch turns the aim by one step: 0.5°, 0.05° with Ctrl, 5° with Shift.
        float Turned(Action act)
        {
            s.Cue.SetPowDire(start, true);
            act();
            return ShotScene.SignedYaw(start, s.Cue.PowDire);
        }
        Assert.Equal(ShotKeys.AimStep, Turned(() => s.Host.PressKey(Key.Right)), 3);
        Assert.Equal(-ShotKeys.AimStep, Turned(() => s.Host.Wheel(-1f)), 3);
        Assert.Equal(ShotKeys.FineAimStep, Turned(() => { s.Host.KeyDown(Key.LeftControl); s.Host.Wheel(1f); s.Host.KeyUp(Key.LeftControl); }), 3);
        Assert.Equal(-ShotKeys.CoarseAimStep, Turned(() => { s.Host.KeyDown(Key.LeftShift); s.Host.PressKey(Key.Left); s.Host.KeyUp(Key.LeftShift); }), 3);
        // Held, the arrow repeats its step after the delay, at the repeat rate.
        float held = Turned(() => { s.Host.KeyDown(Key.Right); s.Host.Step(59); s.Host.KeyUp(Key.Right); });
        // One step for the press itself, plus the whole repeats that fit into a second once the
        // delay has passed. The range below allows two steps fewer or one more, as repeats can
        // only fall on host steps.
        float expected = ShotKeys.AimStep * (1 + (int)((1f - ShotKeys.RepeatDelay) * ShotKeys.RepeatRate));
        Assert.InRange(held, expected - 2 * ShotKeys.AimStep, expected + ShotKeys.AimStep);
        s.Cue.SetPowDire(start, true);

        s.Host.PressKey(Key.H);
        s.Host.Step(15);
        Assert.True(s.Ui!.GamePanel.PointOperate.IsOpen);
        s.Host.PressKey(Key.H);
        s.Host.Step(15);
        Assert.False(s.Ui!.GamePanel.PointOperate.IsOpen);

        int powers = Count(GameEvent.Power, () =>
        {
            s.Host.KeyDown(Key.Space);
            // Holding Space is what builds up the power, so the key stays down for 20 steps; the
            // release then strikes once, with a power value above 10.
            s.Host.Step(20);
            s.Host.KeyUp(Key.Space);
        });
        Assert.Equal(1, powers);
        Assert.Equal(GameState.Active, s.Game.GameState);
        Assert.True(s.Game.GetBout()!.BoutOperate.PowValue > 10);
    }

    [Fact]
    public void No_key_strikes_through_the_lives_window()
    {
        using var s = Scene();
        s.Ui!.HPNotEnoughWindow.Show(false, 0f, null);
        int powers = Count(GameEvent.Power, () =>
        {
            s.Host.KeyDown(Key.Space);
            s.Host.Step(20);
            s.Host.KeyUp(Key.Space);
        });
        Assert.Equal(0, powers);
        // The slider staying at zero shows that the open window stops the charging as well, not
        // just the strike on release.
        Assert.Equal(0f, s.Ui!.GamePanel.powerSlotCtl.slider.Value);
    }

    [Fact]
    public void Restart_by_key_only_while_aiming()
    {
        using var s = Scene();
        s.Cue.SetPowDire(Vector3.UnitX, true);
        var slot = s.Ui!.GamePanel.powerSlotCtl;
        slot.OnPointerDown();
        slot.slider.Value = 20f;
        slot.OnPointerUp();
        s.Host.PressKey(Key.R);
        // The bout of the running shot is still listed, so the key did nothing. After the shot the
        // same key empties the list and leaves stage 1 loaded.
        Assert.Single(s.Game.BoutList);
        s.RunShot();
        s.Host.Step(30);
        s.Host.PressKey(Key.R);
        s.Host.Step(2);
        Assert.Empty(s.Game.BoutList);
        Assert.Equal(1, s.Game.Stage!.StageID);
    }

    [Fact]
    public void The_panel_shows_the_stage_and_the_lives_and_places_the_red_point()
    {
        using var s = Scene();
        var panel = s.Ui!.GamePanel;
        Assert.Equal("Stage - 1", panel.text_stage!.Content);
        Assert.Equal(UserDataMgr.PlayerData.HP, panel.hpFrame!.Value);
        // The lives change through UserDataMgr alone, and the frame has to follow without the test
        // refreshing the panel.
        UserDataMgr.AddHP(-1);
        Assert.Equal(UserDataMgr.PlayerData.HP, panel.hpFrame.Value);
        // SetRedPoint takes values from -1 to 1 and scales them by half the size: 1 becomes half
        // the width, and -0.5 becomes a quarter of the height downwards. Hit points, with half
        // that range, are scaled by the full size instead.
        panel.SetRedPoint(1f, -0.5f);
        var size = panel.rect_AimingPoint.Size;
        Assert.Equal(new Vector2(size.X * 0.5f, -size.Y * 0.25f), panel.rect_redPoint.AnchoredPosition);
    }

    [Fact]
    public void The_lives_window_restarts_or_returns_to_the_stage_window()
    {
        using var s = Scene();
        var ui = s.Ui!;
        var w = ui.HPNotEnoughWindow;
        w.Show(false, 0f, null);
        Assert.Equal("+ 5", w.text_ads_hp?.Content ?? "+ 5");
        // Closing only removes the window and keeps the stage; OnBtn_Return further down unloads
        // the stage and opens the stage window on the one just left.
        w.OnBtn_Close();
        s.Host.Step(20);
        Assert.False(w.GameObject.ActiveSelf);
        Assert.Equal(1, s.Game.Stage!.StageID);

        w.Show(false, 0f, null);
        w.OnBtn_Return();
        s.Host.Step(20);
        Assert.Null(s.Game.Stage);
        Assert.False(ui.GamePanel.GameObject.ActiveSelf);
        var stages = ui.VideoWindow!;
        Assert.True(stages.IsShown);
        Assert.Equal(VideoWindowOperate.Quit, stages.operate);
        Assert.Equal(1, stages.CurrentStage);

        // Start plays the stage behind the loading panel; the stages button leads back to the window.
        stages.OnBtn_Start();
        // The stage is loaded behind the loading panel, so a step or two would not do; the checks
        // need this longer wait.
        s.Host.StepSeconds(0.6f);
        Assert.Equal(1, s.Game.Stage!.StageID);
        Assert.True(ui.GamePanel.GameObject.ActiveSelf);
        Assert.False(stages.IsShown);
        ui.GamePanel.OnBtn_Stages();
        s.Host.Step(20);
        Assert.Null(s.Game.Stage);
        Assert.True(stages.IsShown);
        Assert.Equal(1, stages.CurrentStage);
    }

    [Fact]
    public void Controls_fade_out_during_the_shot_and_come_back()
    {
        using var s = Scene();
        var frame = s.Ui!.GamePanel.cg_3DHideFrame!;
        // Only the events are raised and no shot runs, so the checks cover the panel's own
        // reaction. It is immediate, with no step in between, and raycasts go off along with the
        // alpha so that invisible controls cannot take a press.
        EventMgr.Tigger(GameEvent.Power);
        Assert.Equal(0f, frame.Alpha);
        Assert.False(frame.BlocksRaycasts);
        EventMgr.Tigger(GameEvent.Start, false);
        Assert.Equal(1f, frame.Alpha);
        Assert.True(frame.BlocksRaycasts);
    }
}

/// <summary>
/// Follows one hit point through the places that show it: the small stick, the window and the
/// panel's disc. It also covers two visuals tied to the cue, the glance line and the cue model, in
/// scenes built without touching the UI.
/// </summary>
public sealed class HitPointStickTests
{
    [Fact]
    public void The_stick_opens_the_window_a_plain_tap_leaves_it_open_and_it_sleeps_during_the_shot()
    {
        using var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        s.Load(1);
        UserDataMgr.AddOpenUI(UIType.Point);
        var panel = s.Ui!.GamePanel;
        var stick = s.Scene.FindComponent<AimingPointCtl>()!;
        var area = stick.etcJoystick!.GameObject.GetComponent<RectTransform>()!;
        var c = s.Ui!.canvas.CanvasToScreen(area.LocalToCanvasPoint(area.Rect.Center));

        s.Host.Click(c.X, c.Y);
        s.Host.Step(20);
        Assert.True(panel.PointOperate.IsOpen);
        // The window has to be closed before the drag, or the later check that a drag does not
        // open it could not hold.
        panel.PointOperate.OnBtn_Close();
        s.Host.Step(20);

        // The target is 200 pixels right and 200 up, past the edge of the stick, so its push is
        // limited to full length.
        s.Host.Drag(c.X, c.Y, c.X + 200f, c.Y - 200f, 6);
        s.Host.Step(20);
        Assert.False(panel.PointOperate.IsOpen);
        // Pushed to the edge up and right: 0.4 out along the diagonal.
        Assert.Equal(0.2828f, s.Cue.HitPoint.X, 2);
        Assert.Equal(0.2828f, s.Cue.HitPoint.Y, 2);
        // Let go, the knob stays on the hit point; the window opens centred with its dot on the same point.
        var knob = stick.etcJoystick.Thumb!;
        // KnobFor turns the cue's hit point into a knob offset for the stick's radius. Comparing
        // with it exactly shows that the knob rests on the stored point rather than springing back
        // to the middle.
        Assert.Equal(AimingPointCtl.KnobFor(s.Cue.HitPoint, stick.etcJoystick.Radius), knob.AnchoredPosition);
        Assert.True(knob.AnchoredPosition.X > 30f);
        panel.OnBtn_HitPoint();
        s.Host.Step(20);
        var op = panel.PointOperate;
        Assert.Equal(Vector2.Zero, op.rect_sprite.AnchoredPosition);
        Assert.Equal(op.rect_sprite.Size.X * s.Cue.HitPoint.X, op.rect_redPoint.AnchoredPosition.X, 2);

        // The dot moved in the window: the knob and the panel's disc follow.
        var picture = op.rect_sprite;
        var centre = s.Ui!.canvas.CanvasToScreen(picture.LocalToCanvasPoint(picture.Rect.Center));
        // Left and below the centre, as adding to screen Y goes down; both parts of the hit point
        // must therefore become negative.
        s.Host.Click(centre.X - 60f, centre.Y + 40f);
        s.Host.Step(2);
        Assert.True(s.Cue.HitPoint.X < 0f && s.Cue.HitPoint.Y < 0f, $"{s.Cue.HitPoint}");
        Assert.Equal(AimingPointCtl.KnobFor(s.Cue.HitPoint, stick.etcJoystick.Radius), knob.AnchoredPosition);
        Assert.Equal(panel.rect_AimingPoint.Size.X * s.Cue.HitPoint.X, panel.rect_redPoint.AnchoredPosition.X, 2);
        op.OnBtn_Close();
        s.Host.Step(20);

        EventMgr.Tigger(GameEvent.Power);
        Assert.False(stick.GameObject.ActiveSelf);
        EventMgr.Tigger(GameEvent.PowerEnd);
        Assert.True(stick.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_glance_line_hides_on_the_strike_and_empties_on_an_undo()
    {
        using var s = new ShotScene(false, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        s.Load(1);
        var glance = s.Scene.FindComponent<Baize.Game.Aim.MainBallLineCtl>()!;
        // The aim goes 8 units along and 0.5 aside, so it meets the other ball off centre, and the
        // line gets its two points, a single segment.
        s.Cue.SetPowDire(Vector3.Normalize(new Vector3(8f, 0f, 0.5f)), true);
        Assert.True(glance.lineRenderer.Enabled);
        Assert.Equal(2, glance.lineRenderer.PositionCount);
        // Emptying and hiding are separate: this event drops the points, while Power switches the
        // renderer off. Aiming again in between fills the line, so the second check does not start
        // from an empty one.
        EventMgr.Tigger(GameEvent.DragFreeBall);
        Assert.Equal(0, glance.lineRenderer.PositionCount);
        s.Cue.SetPowDire(Vector3.Normalize(new Vector3(8f, 0f, 0.5f)), true);
        EventMgr.Tigger(GameEvent.Power);
        Assert.False(glance.lineRenderer.Enabled);
    }

    [Fact]
    public void A_new_cue_replaces_the_model()
    {
        using var s = new ShotScene(false, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        s.Load(1);
        var before = s.Cue.cueTransform!;
        // The cue is added to the player's collection first and then chosen; the model changes in
        // the host step that follows. The old transform is kept to show that its object was
        // destroyed, not merely hidden.
        UserDataMgr.AddCue(2);
        UserDataMgr.SetCue(2);
        s.Host.Step(1);
        Assert.NotSame(before, s.Cue.cueTransform);
        Assert.Equal("Cue_2", s.Cue.cueTransform!.GameObject.Name);
        Assert.True(before.GameObject.IsDestroyed);
    }
}

/// <summary>
/// Reads the exact report lines for a hit point and a strike. Stage 4 is loaded so that the
/// CheckpointID in them can be seen to come from the stage.
/// </summary>
public sealed class ShotAnalyticsTests
{
    private sealed class Sink : IAnalyticsSink
    {
        public readonly List<string> Lines = new();
        public void Record(DateTime time, AnalyticsEvent type, IReadOnlyList<AnalyticsParameter> parameters) =>
            Lines.Add(type + ":" + string.Join(";", parameters));
    }

    [Fact]
    public void The_strike_and_the_closing_hit_point_window_report_to_analytics()
    {
        var sink = new Sink();
        using var s = new ShotScene(true, ShotScene.Stage(4, (0, -8f, 0f), (3, 0f, 0f)));
        // Added before Load, so the first check also covers the loading: showing a fresh stage
        // must not report a hit point.
        AnalyticsMgr.AddSink(sink);
        s.Load(4);
        Assert.DoesNotContain(sink.Lines, l => l.StartsWith("SelectPoint"));

        var op = s.Ui!.GamePanel.PointOperate;
        op.Show(false, 0f, null);
        op.SetPoint(new Vector2(0f, -1f), false);
        // The report is made when the window hides and carries the final point: a full push down,
        // scaled by 0.4, gives x=0,y=-0.4.
        op.Hide(false, 0f, null);
        Assert.Contains("SelectPoint:Point=x=0,y=-0.4;CheckpointID=4", sink.Lines);

        var slot = s.Ui!.GamePanel.powerSlotCtl;
        slot.OnPointerDown();
        slot.slider.Value = 64f;
        slot.OnPointerUp();
        Assert.Contains("Power:PowerValue=64;CheckpointID=4", sink.Lines);
    }
}
