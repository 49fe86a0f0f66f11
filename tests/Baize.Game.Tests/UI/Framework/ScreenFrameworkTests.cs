/*
 * Tests the window framework itself, with bare panels and windows on a ScreenFixture: fades, tips,
 * masks, the full-screen fade, named tweens, windows made from templates, and the order in which
 * Escape closes them. Nearly all of it is timing. A test starts an effect, steps the host to a
 * moment just before or after its end, and checks alpha, interactability and whether the object is
 * still active or alive. Values read with no step in between show what a call does at once, the
 * others what the frames bring about. Callback counters and logs show that each end event comes
 * once and in order.
 */
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Engine.Tweening;
using Baize.Game.Core.UI;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.UI.Framework;

public sealed class ScreenFrameworkTests
{
    /// <summary>
    /// The three bare types add nothing to their bases, so what the tests see is the behaviour of
    /// the base classes.
    /// </summary>
    private sealed class TestPanel : PanelBase { }
    private sealed class TestWindow : WindowBase { }
    private sealed class MadeWindow : GameWindowBase { }

    /// <summary>
    /// Builds a full-size element on the canvas, with its CanvasGroup in place before the component
    /// is added. It is left switched off, so a test starts from a closed element and Show has to
    /// switch it on.
    /// </summary>
    private static T Element<T>(ScreenFixture f, string name) where T : UIComponentBase, new()
    {
        var rt = Ui.Element(f.Canvas.Transform, name).Stretch();
        rt.GameObject.AddComponent<CanvasGroup>();
        var c = rt.GameObject.AddComponent(new T());
        rt.GameObject.SetActive(false);
        return c;
    }

    [Fact]
    public void A_show_during_a_fading_hide_starts_transparent_and_ends_visible_and_interactive()
    {
        using var f = new ScreenFixture();
        var window = Element<TestWindow>(f, "window");
        var panel = Element<TestPanel>(f, "panel");
        window.Show(false, 0f, null);
        panel.Show(false, 0f, null);

        window.Hide(true, 0.2f, null);
        panel.Hide(true, 0.18f, null);
        // Half of the window's 0.2 s fade, so its alpha should be near 0.5; the range leaves room
        // for the easing and a frame.
        f.Host.StepSeconds(0.1f);
        Assert.False(window.Group.Interactable);
        Assert.InRange(window.Group.Alpha, 0.3f, 0.7f);

        int shown = 0;
        window.Show(true, 0.2f, () => shown++);
        panel.Show(true, 0.18f, () => shown++);
        // Read before any frame has run: the new show starts from 0, not from the half-faded
        // value.
        Assert.Equal(0f, window.Group.Alpha);
        // Long enough for the old hides to have ended as well. Had one kept running, it would have
        // switched its object off by now.
        f.Host.StepSeconds(0.3f);
        foreach (var g in new[] { window.Group, panel.Group })
        {
            Assert.True(g.GameObject.ActiveSelf);
            Assert.Equal(1f, g.Alpha);
            Assert.True(g.Interactable);
        }
        // One call from each show; a second call from either would make it three.
        Assert.Equal(2, shown);
    }

    [Fact]
    public void A_hide_ends_switched_off_and_ready_for_the_next_showing()
    {
        using var f = new ScreenFixture();
        var window = Element<TestWindow>(f, "window");
        window.Show(false, 0f, null);
        int hidden = 0;
        window.Hide(true, 0.2f, () => hidden++);
        f.Host.StepSeconds(0.25f);
        Assert.False(window.GameObject.ActiveSelf);
        // Hiding takes the interactability away while it fades and must give it back at the end,
        // or the next showing would start with a dead window.
        Assert.True(window.Group.Interactable);
        Assert.Equal(0f, window.Group.Alpha);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void Two_tips_shown_apart_stack_and_each_leaves_on_its_own_time()
    {
        using var f = new ScreenFixture();
        var first = f.Ui.Tips("Not enough gold coins");
        f.Host.StepSeconds(0.3f);
        var second = f.Ui.Tips("Can't regret the ball");

        // t = 0.8: both on screen, the first fully in.
        f.Host.StepSeconds(0.5f);
        // Tips returns the live tip, so the test can follow each one by itself while both share
        // the container.
        Assert.True(first.IsAlive && second.IsAlive);
        Assert.Equal(1f, first.cg.Alpha, 3);
        Assert.Equal(2, f.Ui.tipsContainer.Live.Count);

        // t = 1.45: the first is leaving upward, the second (begun at 0.3) still holds.
        f.Host.StepSeconds(0.65f);
        Assert.InRange(first.RectTransform.AnchoredPosition.Y, 20f, 99f);
        Assert.InRange(first.cg.Alpha, 0.05f, 0.95f);
        Assert.Equal(1f, second.cg.Alpha, 3);
        Assert.Equal(0f, second.RectTransform.AnchoredPosition.Y, 3);

        // t = 1.75: the first is gone, 1.7 s after it began; the second stays until 2.0.
        f.Host.StepSeconds(0.3f);
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        // t = 1.95, just short of the second tip's end at 0.3 + 1.7 = 2.0.
        f.Host.StepSeconds(0.2f);
        Assert.True(second.IsAlive);
        // t = 2.05: the second tip is past its end, and the container must have let go of both.
        f.Host.StepSeconds(0.1f);
        Assert.False(second.IsAlive);
        Assert.Empty(f.Ui.tipsContainer.Live);
    }

    [Fact]
    public void Debug_tips_show_only_with_the_debug_switch_but_always_reach_the_console()
    {
        using var f = new ScreenFixture();
        var console = new List<string>();
        f.Ui.DebugConsole += console.Add;
        // With the switch off the call returns null and makes no tip, yet the text still goes to
        // DebugConsole.
        Assert.Null(f.Ui.TipsDebug("调试一"));
        Assert.Empty(f.Ui.tipsContainer.Live);
        f.Ui.showDebug = true;
        Assert.NotNull(f.Ui.TipsDebug("调试二"));
        Assert.Single(f.Ui.tipsContainer.Live);
        Assert.Equal(new[] { "调试一", "调试二" }, console);
    }

    [Fact]
    public void A_mask_with_a_delay_removes_itself_and_one_without_waits_for_its_owner()
    {
        using var f = new ScreenFixture();
        var timed = f.Ui.CreateMask(0.5f);
        var held = f.Ui.CreateMask(0f);
        // Checked on both sides of the limit: at 0.45 s the mask of 0.5 s is still there, at 0.55
        // s it is gone.
        f.Host.StepSeconds(0.45f);
        Assert.True(timed.IsAlive);
        f.Host.StepSeconds(0.1f);
        Assert.False(timed.IsAlive);
        // A delay of 0 means no time limit rather than immediate removal, so this mask outlives
        // two more seconds.
        f.Host.StepSeconds(2f);
        Assert.True(held.IsAlive);
        held.Remove();
        // The removed mask is looked at only after a frame has run.
        f.Host.Step(1);
        Assert.False(held.IsAlive);
    }

    [Fact]
    public void The_full_screen_fade_runs_its_events_in_order_and_hides_at_the_end()
    {
        using var f = new ScreenFixture();
        var log = new List<string>();
        // The times add up to 0.2 in, 0.3 held and 0.2 out, 0.7 s in all. The checks at 0.25 and
        // 0.75 s fall into the hold and after the end.
        f.Ui.FadeInAndFadeOut(0.2f, () => log.Add("in"), 0.3f, 0.2f, () => log.Add("out"));
        var overlay = f.Ui.cg_FadeInAndFadeOut;
        Assert.True(overlay.GameObject.ActiveSelf);
        f.Host.StepSeconds(0.25f);
        Assert.Equal(new[] { "in" }, log);
        Assert.Equal(1f, overlay.Group.Alpha);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(new[] { "in", "out" }, log);
        Assert.False(overlay.GameObject.ActiveSelf);
    }

    [Fact]
    public void Named_tweens_replace_each_other_at_their_end_and_hiding_ends_them_all()
    {
        using var f = new ScreenFixture();
        var window = Element<TestWindow>(f, "window");
        window.Show(false, 0f, null);
        float count = 0f, fill = 0f;
        var tweens = f.Scene.Tweens();
        // The name is the key in twDict: a second tween under "gold" takes this one's place.
        window.AddTweener(tweens.To(window, () => count, v => count = v, 100f, 2f), "gold");
        f.Host.StepSeconds(0.5f);
        Assert.InRange(count, 1f, 99f);

        // A new count on the same key: the old one jumps to 100 first, the new one starts from there.
        window.AddTweener(tweens.To(window, () => count, v => count = v, 250f, 2f), "gold");
        // No frame has run since the last call, so AddTweener itself must have brought the old
        // tween to its end.
        Assert.Equal(100f, count);
        window.AddTweener(tweens.To(window, () => fill, v => fill = v, 1f, 2f));
        window.AddTweener(tweens.To(window, () => fill, v => fill = v, 1f, 2f));
        // One entry for "gold" and one for each unnamed tween, so unnamed tweens get keys of their
        // own.
        Assert.Equal(3, window.twDict.Count); // two unnamed tweens never end each other

        // Nothing steps after this call: hiding jumps every tween to its end value, 250 and 1, and
        // empties twDict.
        window.Hide(false, 0f, null);
        Assert.Equal(250f, count);
        Assert.Equal(1f, fill);
        Assert.Empty(window.twDict);
    }

    [Fact]
    public void Made_windows_open_from_their_template_and_are_destroyed_when_closed()
    {
        using var f = new ScreenFixture();
        var path = WindowMgr.TemplatePath(WindowType.SpecialStageSelectWindow);
        Assert.Equal("GameWindow/SpecialStageSelectWindow", path);
        // Nothing is registered under the path yet, so the window manager must return null and log
        // the path instead of throwing.
        Assert.Null(WindowMgr.Instance!.CreateWindow(WindowType.SpecialStageSelectWindow));
        Assert.True(DataSandbox.Logged("No window template \"GameWindow/SpecialStageSelectWindow\""));

        // The template is a function that builds a new object in the given scene, so closing one
        // window does not use it up.
        f.Scene.Templates.Register(path, s =>
        {
            var go = s.CreateObject("SpecialStageSelectWindow");
            go.AddComponent<RectTransform>();
            go.AddComponent<CanvasGroup>();
            go.AddComponent<MadeWindow>();
            return go;
        });
        var w = WindowMgr.Instance.CreateWindow(WindowType.SpecialStageSelectWindow)!;
        Assert.Same(WindowMgr.Instance.windowContainer, w.Transform.Parent);
        // CreateWindow also starts the showing: right after the call the window is transparent and
        // takes no input until the fade ends.
        Assert.Equal(0f, w.Group.Alpha);
        Assert.False(w.Group.Interactable);
        f.Host.StepSeconds(0.25f);
        Assert.Equal(1f, w.Group.Alpha);
        Assert.True(w.Group.Interactable);
        Assert.True(f.Ui.IsModalOpen);

        // Close stops the input at once, but the object lives on until its fade is over. Only then
        // is it destroyed and no longer counted as modal.
        w.Close();
        Assert.False(w.Group.Interactable);
        f.Host.StepSeconds(0.25f);
        Assert.False(w.IsAlive);
        Assert.False(f.Ui.IsModalOpen);
    }

    [Fact]
    public void Escape_goes_to_the_newest_open_window_first()
    {
        using var f = new ScreenFixture();
        // The menu is opened first, so the settings are the newest and must take the first Escape
        // alone.
        f.Menu.Show(false, 0f, null);
        f.Settings.Show(false, 0f, null);
        f.PressEscape();
        // The closing fade has to end before the next Escape, so that IsShown is settled for both
        // windows.
        f.Host.StepSeconds(0.25f);
        Assert.False(f.Settings.IsShown);
        Assert.True(f.Menu.IsShown);
        f.PressEscape();
        f.Host.StepSeconds(0.25f);
        Assert.False(f.Menu.IsShown);
        Assert.False(f.Ui.IsModalOpen);
    }

    [Fact]
    public void The_shared_instances_follow_the_live_canvas()
    {
        var f = new ScreenFixture();
        Assert.Same(f.Ui, UIMgr.Instance);
        Assert.NotNull(WindowMgr.Instance);
        // After a frame both shared instances must be null, so that later code does not reach a
        // destroyed canvas through them.
        GameObject.Destroy(f.Canvas.GameObject);
        f.Host.Step(1);
        Assert.Null(UIMgr.Instance);
        Assert.Null(WindowMgr.Instance);
        f.Dispose();
    }
}
