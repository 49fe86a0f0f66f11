/*
 * Drives the keyboard and the pad through the host's input and checks what reaches the cue, the
 * strike event, the key bindings and the focus. The shot tests share a small loaded stage and
 * count strikes by listening for GameEvent.Power, while the settings and menu tests run on a
 * ScreenFixture with no stage loaded. Bindings are read from PlayerSettings.Current, the object
 * the game itself uses, so a change made there or on the controls page is seen at once by both
 * sides. Input takes effect only when the host steps, so each change is followed by frames before
 * it is checked.
 */
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Game.Core;
using Baize.Game.Core.Settings;
using Baize.Game.Data;
using Baize.Game.Flow.UI;
using Baize.Game.Shot;
using Baize.Game.Tests.Shot;
using Baize.Game.Tests.UI.Framework;

namespace Baize.Game.Tests.UI;

public sealed class ControlsTests
{
    /// <summary>
    /// Loads a stage with ball 0 at (-8, 0) and ball 3 at the centre, ready for aiming. The caller
    /// disposes the scene.
    /// </summary>
    private static ShotScene Scene()
    {
        var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        s.Load(1);
        return s;
    }

    /// <summary>
    /// Counts the Power events posted while act runs. The listener is gone before n is returned, so
    /// act has to step the frames in which the strike is due.
    /// </summary>
    private static int Strikes(Action act)
    {
        int n = 0;
        using (EventMgr.Listen(GameEvent.Power, () => n++)) act();
        return n;
    }

    /// <summary>
    /// Connects the pad and changes it in one queued action, then steps one frame so that the game
    /// reads both. Connecting every time also plugs a pulled-out pad back in.
    /// </summary>
    private static void Pad(ShotScene s, Action<InputState> change)
    {
        s.Host.Enqueue(i => { i.SetPadConnected(true); change(i); });
        s.Host.Step();
    }

    [Fact]
    public void A_remapped_key_does_the_action_and_its_old_key_no_longer_does_and_the_help_strip_says_so()
    {
        using var s = Scene();
        var keys = PlayerSettings.Current.Keys;
        Assert.True(keys.TryBind(GameAction.AimRight, Key.D, out _, out _));
        Assert.True(keys.TryBind(GameAction.Strike, Key.B, out _, out _));
        s.Host.Step();
        var start = s.Cue.PowDire;
        // Right is the old key and must leave the aim exactly as it was; D then turns it by one
        // AimStep.
        s.Host.PressKey(Key.Right);
        Assert.Equal(start, s.Cue.PowDire);
        s.Host.PressKey(Key.D);
        Assert.Equal(ShotKeys.AimStep, ShotScene.SignedYaw(start, s.Cue.PowDire), 3);
        // The strip is read after the bindings changed in the running scene, so its text has to
        // follow them without a reload.
        var help = s.Scene.FindComponent<ShotKeys>()!.text_help!.Content;
        Assert.Contains("← D", help);
        Assert.Contains("hold B", help);
        Assert.True(keys.TryBind(GameAction.HitPoint, Key.J, out _, out _));
        s.Host.Step();
        Assert.Equal("Hit point (J)", s.Scene.FindComponent<ShotKeys>()!.text_hitPoint!.Content);

        // Both keys get the same 20-frame hold and release, so the binding alone makes the
        // difference between no strike and one.
        Assert.Equal(0, Strikes(() => { s.Host.KeyDown(Key.Space); s.Host.Step(20); s.Host.KeyUp(Key.Space); }));
        Assert.Equal(1, Strikes(() => { s.Host.KeyDown(Key.B); s.Host.Step(20); s.Host.KeyUp(Key.B); }));
    }

    [Fact]
    public void The_pad_turns_the_aim_moves_the_hit_point_and_strikes_on_the_release_of_A()
    {
        using var s = Scene();
        var start = s.Cue.PowDire;
        Pad(s, i => i.SetPadAxis(PadAxis.LeftX, 1f));
        // Pad has already stepped one frame with the stick over, so 29 more make 30.
        s.Host.Step(29);
        Pad(s, i => i.SetPadAxis(PadAxis.LeftX, 0f));
        // Half a second at full tilt: half the rate, give or take a frame.
        Assert.InRange(ShotScene.SignedYaw(start, s.Cue.PowDire), ShotKeys.PadAimRate * 0.45f, ShotKeys.PadAimRate * 0.55f);
        Pad(s, i => i.SetPadAxis(PadAxis.RightY, -1f));
        // One frame from Pad and 59 here hold the stick for 60, long enough to reach MaxHit, where
        // the point must stop. A stick value of -1 moves it up.
        s.Host.Step(59);
        Pad(s, i => i.SetPadAxis(PadAxis.RightY, 0f));
        Assert.Equal(ShotKeys.MaxHit, s.Cue.HitPoint.Y, 3);
        Assert.Equal(InputDevice.Gamepad, s.Host.Input.LastDevice);
        Assert.Contains("hold A", s.Scene.FindComponent<ShotKeys>()!.text_help!.Content);

        Assert.Equal(1, Strikes(() =>
        {
            // Pressing and holding A only builds the power; the Power event is due in the frame
            // Pad steps for the release.
            Pad(s, i => i.SetPadButton(PadButton.A, true));
            s.Host.Step(20);
            Pad(s, i => i.SetPadButton(PadButton.A, false));
        }));
        Assert.Equal(GameState.Active, s.Game.GameState);
    }

    [Fact]
    public void A_pad_pulled_out_while_A_builds_the_power_strikes_nothing_and_keeps_the_aim()
    {
        using var s = Scene();
        s.Cue.SetPowDire(Vector3.UnitX, true);
        var aim = s.Cue.PowDire;
        int strikes = Strikes(() =>
        {
            Pad(s, i => i.SetPadButton(PadButton.A, true));
            s.Host.Step(20);
            // Queued directly, because Pad would connect the pad again before the change.
            s.Host.Enqueue(i => i.SetPadConnected(false));
            s.Host.Step(10);
        });
        Assert.Equal(0, strikes);
        Assert.Equal(GameState.Operate, s.Game.GameState);
        // The power built up during the hold must be back at zero, so that none of it is left for
        // the next strike.
        Assert.Equal(0f, s.Ui!.GamePanel.powerSlotCtl.slider.Value);
        Assert.Equal(aim, s.Cue.PowDire);
        // Plugged back in, the pad plays on.
        Assert.Equal(1, Strikes(() =>
        {
            Pad(s, i => i.SetPadButton(PadButton.A, true));
            s.Host.Step(20);
            Pad(s, i => i.SetPadButton(PadButton.A, false));
        }));
    }

    [Fact]
    public void On_the_controls_page_a_pressed_key_is_bound_a_taken_one_is_refused_and_Escape_cancels_without_closing()
    {
        using var f = new ScreenFixture();
        var pages = f.Settings.pages!;
        f.Settings.Show(false, 0f, null);
        pages.Show(SetWindowPages.Page.Controls);
        var keys = PlayerSettings.Current.Keys;

        // Submit starts waiting for a key. Capturing returns to null however that ends: with a
        // bound key, a refused one or Escape.
        pages.btn_keys[GameAction.Undo].Submit();
        Assert.Equal(GameAction.Undo, pages.Capturing);
        f.Host.PressKey(Key.Z);
        Assert.Null(pages.Capturing);
        Assert.Equal(Key.Z, keys[GameAction.Undo]);

        pages.btn_keys[GameAction.Undo].Submit();
        f.Host.PressKey(Key.R);                       // Restart's
        Assert.Equal(Key.Z, keys[GameAction.Undo]);
        Assert.Null(pages.Capturing);

        pages.btn_keys[GameAction.Undo].Submit();
        // Escape closes the settings when no key is awaited, so the capture has to take it before
        // the window does.
        f.Host.PressKey(Key.Escape);
        Assert.Null(pages.Capturing);
        Assert.True(f.Settings.IsShown);
        Assert.Equal(Key.Z, keys[GameAction.Undo]);

        pages.btn_resetKeys.Submit();
        // keys was fetched before the reset, so the reset must change that same object rather than
        // replace it.
        Assert.True(keys.IsDefault);
    }

    [Fact]
    public void Any_window_of_the_framework_takes_the_keys_its_main_button_first_and_Enter_presses_it()
    {
        using var f = new ScreenFixture();
        var nav = Baize.Engine.Interface.FocusNavigator.Ensure(f.Scene);
        f.Host.PressKey(Key.Q);                  // the player is on the keys
        f.Menu.Show(true, 0.2f, null);
        // The fade of 0.2 s is 12 frames at 60 a second, so 20 frames are enough for it to end and
        // the focus to be given.
        f.Host.Step(20);
        // The menu knows nothing of the focus: its first large button (Resume) takes it once it has faded in.
        Assert.Equal("btn_resume", nav.Focused?.Name);
        f.Host.PressKey(Key.Down);
        Assert.Equal("btn_restart", nav.Focused?.Name);
        f.Host.PressKey(Key.Up);
        // Up has brought the focus back to btn_resume, so Enter closes the menu. With no window
        // left open the focus must be null, not stay on a hidden button.
        f.Host.PressKey(Key.Enter);
        f.Host.Step(20);
        Assert.False(f.Menu.IsShown);
        Assert.Null(nav.Focused);

        // The settings open on their first tab, set as the window's default.
        f.Settings.Show(true, 0.2f, null);
        f.Host.Step(20);
        Assert.Same(f.Settings.pages!.tabs[SetWindowPages.Page.General], nav.Focused);
    }
}
