/*
 * Drives the keyboard focus through a scene: keys go in through the fixture's host, and the
 * navigator's focused control and ring are read back. Each test builds its own Grid and presses
 * keys in sequence, so an assertion depends on the presses before it. The Scope delegate, swapped
 * in mid-test, decides which controls take part and whether arrows move the focus. A separate
 * class at the end checks how MotionScale changes tween durations.
 */
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;

namespace Baize.Engine.Tests.Interface;

public class FocusNavigatorTests
{
    // Buttons on a 3 x 2 grid (reading order a b c / d e f), each counting its presses.
    private sealed class Grid : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly Dictionary<string, int> Presses = new();
        /// <summary>
        /// Tests set Scope through one read and rely on it in later ones, so Ensure has to return
        /// the same navigator for a scene.
        /// </summary>
        public FocusNavigator Nav => FocusNavigator.Ensure(Ui.Scene);

        public Grid()
        {
            var names = new[] { "a", "b", "c", "d", "e", "f" };
            for (int i = 0; i < names.Length; i++)
            {
                // A fresh variable in each pass, so each handler counts under its own name;
                // capturing i would give them all its final value.
                var n = names[i];
                // Built out of order, so reading order is the navigator's own.
                var b = Baize.Engine.Interface.Ui.Button(Ui.Root, n, n, new Vector2(100, 60), Color.White, () => Presses[n] = Presses.GetValueOrDefault(n) + 1);
                // Columns lie at x -200, 0 and 200, rows at y 100 and -100. For i = 4 (e) this
                // gives (0, -100), straight below b.
                b.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-200 + (i % 3) * 200, i < 3 ? 100 : -100);
                Buttons[n] = b;
            }
            // Puts c ahead of a among the siblings, so a navigator that followed the hierarchy
            // instead of the positions would fail the Tab test.
            Buttons["c"].Transform.SetAsFirstSibling();
            // Read only for its effect: the navigator is in place before the first step.
            _ = Nav;
            Ui.Host.Step();
        }

        public string? Focused => Nav.Focused?.Name;
        public void Press(Key k, bool shift = false)
        {
            // Shift goes down before the key and up after it, so it is held while the key is
            // handled.
            if (shift) Ui.Host.KeyDown(Key.LeftShift);
            Ui.Host.PressKey(k);
            if (shift) Ui.Host.KeyUp(Key.LeftShift);
        }
        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Tab_goes_in_reading_order_and_wraps_and_Shift_Tab_goes_back()
    {
        using var g = new Grid();
        Assert.Null(g.Focused);
        g.Press(Key.Tab);
        Assert.Equal("a", g.Focused);
        Assert.True(g.Nav.RingVisible);
        var order = new List<string?>();
        // Six presses from a visit the other five and return to a, the forward wrap; Shift+Tab
        // from a then shows the backward wrap to f.
        for (int i = 0; i < 6; i++) { g.Press(Key.Tab); order.Add(g.Focused); }
        Assert.Equal(new[] { "b", "c", "d", "e", "f", "a" }, order);
        g.Press(Key.Tab, shift: true);
        Assert.Equal("f", g.Focused);
    }

    [Fact]
    public void Arrows_go_to_the_nearest_control_that_way_only_where_the_scope_lets_them()
    {
        using var g = new Grid();
        g.Nav.Scope = () => new FocusScope(null, true);
        g.Press(Key.Down);                // the first key shows the ring on the first control
        Assert.Equal("a", g.Focused);
        g.Press(Key.Right); Assert.Equal("b", g.Focused);
        g.Press(Key.Down); Assert.Equal("e", g.Focused);
        g.Press(Key.Down); Assert.Equal("e", g.Focused);   // nothing below: it stays
        // With the flag off Left does nothing, although d lies to the left of e: the scope holds
        // the focus here, not the layout.
        g.Nav.Scope = () => new FocusScope(null, false);
        g.Press(Key.Left);
        Assert.Equal("e", g.Focused);
    }

    [Fact]
    public void Enter_presses_the_focused_control_once_and_the_screen_does_not_see_it()
    {
        using var g = new Grid();
        bool screenSawEnter = false;
        var probe = g.Ui.Root.GameObject.AddComponent(new KeyProbe { Seen = () => screenSawEnter = true });
        g.Press(Key.Enter);               // no ring yet on the whole screen: Enter is the screen's
        Assert.True(screenSawEnter);
        Assert.Empty(g.Presses);
        screenSawEnter = false;
        // The first Tab shows the ring on a, the second moves it to b. From then on Enter belongs
        // to the focused button, and the probe must not see it.
        g.Press(Key.Tab); g.Press(Key.Tab);
        g.Press(Key.Enter);
        Assert.Equal(1, g.Presses["b"]);
        Assert.False(screenSawEnter);
        _ = probe;
    }

    [Fact]
    public void Hidden_disabled_and_out_of_scope_controls_are_skipped_and_a_click_hides_the_ring()
    {
        using var g = new Grid();
        g.Buttons["b"].Interactable = false;
        // Three different reasons to be skipped: b is not interactable, c is active but fully
        // transparent, and e is inactive. That leaves a, d and f.
        g.Buttons["c"].GameObject.AddComponent(new CanvasGroup { Alpha = 0f });
        g.Buttons["e"].GameObject.SetActive(false);
        g.Press(Key.Tab);
        var order = new List<string?> { g.Focused };
        for (int i = 0; i < 2; i++) { g.Press(Key.Tab); order.Add(g.Focused); }
        Assert.Equal(new[] { "a", "d", "f" }, order);

        // A window as the scope: the focus starts inside it at once for a player on the keys, on its largest control.
        var window = Ui.Element(g.Ui.Root, "window");
        var small = Ui.Button(window.Transform, "small", "s", new Vector2(50, 50), Color.White);
        var big = Ui.Button(window.Transform, "big", "b", new Vector2(300, 80), Color.White);
        big.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -300);
        g.Nav.Scope = () => new FocusScope(window.GameObject, true);
        // No key is pressed here: the step alone moves the focus into the new scope. The larger
        // button wins (300 x 80 against 50 x 50) although small was made first.
        g.Ui.Host.Step();
        Assert.Same(big, g.Nav.Focused);
        g.Press(Key.Tab);
        Assert.Same(small, g.Nav.Focused);

        // The click lands on a, outside the window's scope, and hides the ring all the same.
        g.Ui.Click(g.Ui.ScreenOf(g.Buttons["a"].GetComponent<RectTransform>()!));
        Assert.False(g.Nav.RingVisible);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_and_up_and_down_leave_it()
    {
        using var g = new Grid();
        var slider = Ui.GradientSlider(g.Ui.Root, "slider", new Vector2(300, 30), new Vector2(0, 300), 40);
        slider.MinValue = 0; slider.MaxValue = 100; slider.Value = 50;
        g.Nav.Scope = () => new FocusScope(null, true, slider);
        g.Press(Key.Tab);
        Assert.Same(slider, g.Nav.Focused);
        // A press is worth 5 on this 0 to 100 slider: 50 + 5 = 55, then two presses back give 45.
        g.Press(Key.Right);
        Assert.Equal(55f, slider.Value);
        g.Press(Key.Left); g.Press(Key.Left);
        Assert.Equal(45f, slider.Value);
        g.Press(Key.Down);
        Assert.NotSame(slider, g.Nav.Focused);
    }

    /// <summary>
    /// Plays a screen that reads Enter in its own Update, to tell whether the navigator kept the
    /// key from it.
    /// </summary>
    private sealed class KeyProbe : Component
    {
        /// <summary>
        /// Has to be set in the initializer, because Update calls it without a null check.
        /// </summary>
        public Action Seen = null!;
        protected internal override void Update()
        {
            if (Scene.GetService<InputState>()!.WasKeyPressed(Key.Enter)) Seen();
        }
    }
}

public class MotionScaleTests
{
    [Fact]
    public void Less_motion_shortens_the_interface_flights_but_not_the_fades()
    {
        using var ui = new UiFixture();
        var tweens = ui.Scene.Tweens();
        tweens.MotionScale = 0.35f;
        var rt = Ui.Element(ui.Root, "coin");
        var group = rt.GameObject.AddComponent(new CanvasGroup());
        var flight = rt.DOAnchorPos(new Vector2(100, 0), 1f);
        var fade = group.DOFade(0f, 1f);
        // The movement takes 1 x 0.35 = 0.35 seconds, while the fade keeps its full second.
        Assert.Equal(0.35f, flight.Duration, 4);
        Assert.Equal(1f, fade.Duration, 4);
        // NaN is not kept: the scale reads back as 1, which leaves durations unchanged.
        tweens.MotionScale = float.NaN;
        Assert.Equal(1f, tweens.MotionScale);
    }
}
