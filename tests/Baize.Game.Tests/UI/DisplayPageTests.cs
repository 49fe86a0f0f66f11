/*
 * Checks the interface scale and the display page of the settings window on a headless screen. The
 * first test sets InterfaceScale directly and compares the canvas factor with the panel's own
 * scale; the second presses the page's buttons and reads the result from the live scale, the
 * settings and the store. The window is shown again after each change of the factor, before its
 * panel is measured.
 */
using Baize.Engine.Interface;
using Baize.Game.Core.Settings;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.UI;
using Baize.Game.Player;
using Baize.Game.Tests.UI.Framework;

namespace Baize.Game.Tests.UI;

public sealed class DisplayPageTests
{
    [Fact]
    public void The_interface_scale_shrinks_every_canvas_below_100_and_grows_only_the_windows_above_it_within_the_screen()
    {
        using var f = new ScreenFixture();
        var panel = f.Settings.Transform.Find("panel")!;
        // Taken before the factor is touched, as the measure for both cases below.
        float baseScale = f.Canvas.ScaleFactor;

        InterfaceScale.Of(f.Scene).Factor = 0.8f;
        f.Settings.Show(false, 0f, null);
        Assert.Equal(baseScale * 0.8f, f.Canvas.ScaleFactor, 4);
        Assert.Equal(1f, panel.LocalScale.X, 4);

        f.Settings.Hide(false, 0f, null);
        InterfaceScale.Of(f.Scene).Factor = 1.5f;
        f.Settings.Show(false, 0f, null);
        // At 1.5 the canvas keeps its base factor and the panel takes the growth, but only to
        // 1036.8 / 860, about 1.206.
        Assert.Equal(baseScale, f.Canvas.ScaleFactor, 4);
        // 860 units tall in a canvas of 1080: it grows only as far as 96% of the height.
        Assert.Equal(1080f * 0.96f / 860f, panel.LocalScale.X, 3);
    }

    [Fact]
    public void A_display_choice_without_a_window_is_kept_and_the_scale_applies_at_once()
    {
        using var f = new ScreenFixture();
        var store = new MemoryKeyValueStore();
        UserDataMgr.Store = store;
        var settings = PlayerSettings.Current;
        settings.Load(store);
        var pages = f.Settings.pages!;
        f.Settings.Show(false, 0f, null);
        pages.Show(SetWindowPages.Page.Display);

        pages.btn_cap[120].Submit();
        pages.btn_scaleUp.Submit();
        pages.btn_scaleUp.Submit();
        pages.btn_vsync.Submit();
        // UiScale is kept in percent and Factor is a ratio, so 120 gives 1.2.
        Assert.Equal(1.2f, InterfaceScale.Of(f.Scene).Factor, 4);
        // Read from the store rather than from settings, so the button presses themselves must
        // have saved the choices.
        var kept = DisplaySettings.FromJson(store.Get(PlayerSettings.DisplayKey), _ => Assert.Fail("a bad value was kept"));
        Assert.Equal((120, 120, false), (kept.FrameCap, kept.UiScale, kept.VSync));
        // Ten more presses run into the upper limit, where the value must stop and the button
        // switch off.
        for (int i = 0; i < 10; i++) pages.btn_scaleUp.Submit();
        Assert.Equal(DisplaySettings.MaxScale, settings.Display.UiScale);
        Assert.False(pages.btn_scaleUp.Interactable);
    }
}
