/*
 * Pins down how key bindings and display settings treat bad input, and how stored values combine
 * with command-line overrides. Key changes go through TryBind, whose two out values tell a clash
 * with another action from a refusal of the key itself. Saved text goes through FromJson, which
 * swaps each unusable value for a fallback and reports it to the callback the test passes in, so
 * counting log lines counts rejected values. The last test loads a PlayerSettings from a memory
 * store and reads that store back, to tell the value in effect from the value kept.
 */
using Baize.Engine.Hosting;
using Baize.Game.Core.Settings;
using Baize.Game.Flow.Game;

namespace Baize.Game.Tests.Settings;

public class PlayerSettingsTests
{
    [Fact]
    public void A_key_another_action_holds_or_the_menus_keep_is_refused_and_nothing_changes()
    {
        var keys = new KeyBindings();
        Assert.False(keys.TryBind(GameAction.Undo, Key.H, out var conflict, out _));
        Assert.Equal(GameAction.HitPoint, conflict);
        // A modifier counts for both its sides.
        Assert.False(keys.TryBind(GameAction.Restart, Key.RightShift, out conflict, out _));
        Assert.Equal(GameAction.AimCoarse, conflict);
        // Here the second out value carries the reason. Escape is refused for Strike, though
        // Settings may take it below.
        foreach (var k in new[] { Key.Tab, Key.Enter, Key.F11, Key.Escape })
        {
            Assert.False(keys.TryBind(GameAction.Strike, k, out _, out var refusal));
            Assert.NotNull(refusal);
        }
        Assert.True(keys.IsDefault);

        // Counting starts after the refused attempts, so the expected 4 is three successful binds
        // plus one for Reset as a whole, not one per key.
        int changes = 0;
        keys.Changed += () => changes++;
        Assert.True(keys.TryBind(GameAction.AimRight, Key.D, out _, out _));
        Assert.Equal(Key.D, keys[GameAction.AimRight]);
        // The settings key may leave Escape for another and take it back.
        Assert.True(keys.TryBind(GameAction.Settings, Key.P, out _, out _));
        Assert.True(keys.TryBind(GameAction.Settings, Key.Escape, out _, out _));
        keys.Reset();
        Assert.True(keys.IsDefault);
        Assert.Equal(4, changes);
    }

    [Fact]
    public void Kept_keys_come_back_and_each_bad_entry_falls_back_with_a_log_line()
    {
        var keys = new KeyBindings();
        keys.TryBind(GameAction.Strike, Key.B, out _, out _);
        keys.TryBind(GameAction.AimLeft, Key.A, out _, out _);
        // The callback fails the test on any complaint, so a clean round trip must also be a
        // silent one.
        var back = KeyBindings.FromJson(keys.ToJson(), _ => Assert.Fail("nothing to complain of"));
        Assert.Equal(Key.B, back[GameAction.Strike]);
        Assert.Equal(Key.A, back[GameAction.AimLeft]);

        var log = new List<string>();
        // Six of the seven entries earn a line: Tab is kept by the menus, "Nope" names no key, 7
        // is not text, "65" is a number in quotes, Jump is no action, and the second H is a
        // duplicate.
        var bad = KeyBindings.FromJson("""
            {"Strike":"Tab","Undo":"Nope","Restart":7,"FreeBall":"65","Jump":"J","AimFine":"H","HitPoint":"H"}
            """, log.Add);
        Assert.Equal(Key.Space, bad[GameAction.Strike]);
        Assert.Equal(Key.U, bad[GameAction.Undo]);
        Assert.Equal(Key.R, bad[GameAction.Restart]);
        Assert.Equal(Key.F, bad[GameAction.FreeBall]);
        // H was kept twice: the first action in the page's order keeps it, the other gets its default.
        Assert.Equal(Key.H, bad[GameAction.AimFine]);
        // H is also HitPoint's own default, and AimFine now holds it, so HitPoint is left without
        // a key.
        Assert.Equal(Key.None, bad[GameAction.HitPoint]);
        Assert.Equal(6, log.Count);
        Assert.Contains(log, l => l.Contains("\"Jump\""));

        log.Clear();
        Assert.True(KeyBindings.FromJson("{not json", log.Add).IsDefault);
        Assert.Single(log);
    }

    [Theory]
    [InlineData("""{"Mode":"Borderless","VSync":false,"FrameCap":0,"Msaa":true,"UiScale":130}""", 0)]
    [InlineData("""{"Mode":"Huge","VSync":"yes","FrameCap":45,"Msaa":1,"UiScale":155}""", 5)]
    [InlineData("""{"Mode":"2","FrameCap":99999999999,"UiScale":85}""", 3)]
    [InlineData("""[1,2]""", 1)]
    [InlineData("", 0)]
    public void Display_values_out_of_range_or_unknown_fall_back_to_their_defaults_each_with_a_log_line(string json, int complaints)
    {
        var log = new List<string>();
        var d = DisplaySettings.FromJson(json, log.Add);
        Assert.Equal(complaints, log.Count);
        Assert.True(DisplaySettings.IsFrameCap(d.FrameCap) && DisplaySettings.IsScale(d.UiScale));
        if (complaints == 0 && json.Length > 0)
            Assert.Equal(new DisplaySettings { Mode = WindowMode.Borderless, VSync = false, FrameCap = 0, Msaa = true, UiScale = 130 }, d);
        // In these rows each value given is bad, so the result must equal a fresh object. The row
        // with an array at the root logs once and is left out here.
        if (complaints > 1) Assert.Equal(new DisplaySettings(), d with { });
    }

    [Fact]
    public void The_command_line_wins_for_the_run_until_the_player_changes_that_value_and_only_choices_are_kept()
    {
        using var game = new TestGame("settings");
        var store = new MemoryKeyValueStore();
        store.Set(PlayerSettings.DisplayKey, new DisplaySettings { Mode = WindowMode.Windowed, FrameCap = 120 }.ToJson());
        var s = new PlayerSettings();
        s.Load(store, new DisplayOverrides { Mode = WindowMode.Fullscreen, FrameCap = 30 });
        Assert.Equal((WindowMode.Fullscreen, 30), (s.Display.Mode, s.Display.FrameCap));

        // Vsync changed in the window: kept; the overrides of the run still hold.
        s.ChangeDisplay(s.Display with { VSync = false });
        // Reading the store directly shows that 120 and Windowed survive: saving the vsync change
        // must not write the run's Fullscreen and 30 over them.
        var kept = DisplaySettings.FromJson(store.Get(PlayerSettings.DisplayKey), _ => { });
        Assert.Equal((WindowMode.Windowed, 120, false), (kept.Mode, kept.FrameCap, kept.VSync));
        Assert.Equal((WindowMode.Fullscreen, 30), (s.Display.Mode, s.Display.FrameCap));

        // Windowed chosen in the window although the kept value already says so: the choice wins now.
        s.ChangeDisplay(s.Display with { Mode = WindowMode.Windowed });
        Assert.Equal(WindowMode.Windowed, s.Display.Mode);
        // Choosing a mode lifts the override of the mode alone; the frame cap still comes from the
        // command line.
        Assert.Equal(30, s.Display.FrameCap);
    }
}
