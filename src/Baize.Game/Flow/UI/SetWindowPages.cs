/*
 * Builds and runs the settings window's tabbed pages, with PlayerSettings.Current as the store and
 * the widgets only a view of it. Build adds the component, makes the tabs and pages and ends with
 * Show, which turns one page on and calls Refresh. A click on a setting changes the stored value
 * first and then calls Refresh to redraw from it. Remapping a key spans frames: OnBtn_Key sets
 * Capturing and pauses the focus navigator, Update hands the next pressed key to Capture, and
 * CancelCapture ends the wait. Refresh touches the widgets of all four pages, so it must not run
 * before Build has made them.
 */
using System.Globalization;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Core.Audio;
using Baize.Game.Core.Locale;
using Baize.Game.Core.Settings;
using Baize.Game.Core.UI;
using Baize.Game.Player;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Flow.UI;

/// <summary>
/// The settings window's pages behind its tabs: General (volumes, language, sharing), Display (window
/// mode, size, vsync, frame cap, anti-aliasing, interface scale: each applied at once and kept, the
/// anti-aliasing at the next start), Controls (a key for every action, remapped by pressing it, with
/// its conflicts refused and a reset to the defaults) and Access (colour-blind balls, reduced motion,
/// a high-contrast aim line).
/// </summary>
public sealed class SetWindowPages : Component
{
    public enum Page { General, Display, Controls, Access }

    public const string TabGeneral = "General", TabDisplay = "Display", TabControls = "Controls", TabAccess = "Access";
    /// <summary>
    /// {0} is the action in PressKeyTip but the key in ConflictTip and RefusedTip, where {1} is the
    /// action that already holds the key. Strings.F fills them in, so a reworded text must keep its
    /// placeholders.
    /// </summary>
    public const string PressKeyTip = "Press a key for {0} (Esc cancels)", ConflictTip = "{0} is already used for {1}",
        RefusedTip = "{0} is kept for the menus", ResetTip = "Every key is back to its default", RestartNote = "(after a restart)";

    /// <summary>
    /// Show walks this to turn pages on and off. The General page is built elsewhere and handed to
    /// Build; the other three are made here.
    /// </summary>
    public readonly Dictionary<Page, GameObject> pages = new();
    public readonly Dictionary<Page, Button> tabs = new();
    /// <summary>
    /// Buttons are keyed by the value they choose, so that Refresh can light the one whose key
    /// equals the value in effect.
    /// </summary>
    public readonly Dictionary<WindowMode, Button> btn_mode = new();
    public readonly List<(WindowSize Size, Button Button)> btn_size = new();
    public readonly Dictionary<int, Button> btn_cap = new();
    /// <summary>
    /// These stay null until BuildDisplay has run; Refresh uses them without a check.
    /// </summary>
    public Button btn_vsync = null!, btn_msaa = null!, btn_scaleDown = null!, btn_scaleUp = null!;
    public Text text_scale = null!, text_msaaNote = null!;
    public readonly Dictionary<GameAction, Button> btn_keys = new();
    public Button btn_resetKeys = null!;
    public Button btn_colourBlind = null!, btn_reducedMotion = null!, btn_highContrast = null!;

    public Page Current { get; private set; } = Page.General;

    /// <summary>The action waiting for its new key, or null.</summary>
    public GameAction? Capturing { get; private set; }

    /// <summary>
    /// Looked up at each use and not cached, so a change of PlayerSettings.Current is seen by the
    /// next Refresh.
    /// </summary>
    private static PlayerSettings Settings => PlayerSettings.Current;

    /// <summary>
    /// Turns on the chosen page alone and lights its tab, then redraws everything, so a page shows
    /// present values as it appears.
    /// </summary>
    public void Show(Page page)
    {
        Current = page;
        foreach (var (p, go) in pages) go.SetActive(p == page);
        foreach (var (p, b) in tabs) Lit(b, p == page);
        // Leaving Controls ends a wait for a key; otherwise the next key pressed on another page
        // would be bound to the action.
        if (page != Page.Controls) CancelCapture();
        Refresh();
    }

    /// <summary>
    /// The click sound is played here and not in Show, because Build also calls Show to open the
    /// first page and that must be silent.
    /// </summary>
    public void OnBtn_Tab(Page page)
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Show(page);
    }

    /// <summary>Every page shows what is in effect.</summary>
    public void Refresh()
    {
        var d = Settings.Display;
        var display = Scene.GetService<IDisplay>();
        // The window's real mode wins over the stored one; the stored one is shown only where
        // there is no display service.
        var mode = display?.Current.Mode ?? d.Mode;
        foreach (var (m, b) in btn_mode) Lit(b, m == mode);
        // The size is looked for in three places in turn: the live window, the size kept in the
        // user's store, then the default.
        var size = display?.Current.Size ?? WindowSizeSetting.Load(UserDataMgr.Store) ?? WindowSize.Default;
        var monitor = display?.MonitorSize ?? default;
        foreach (var (s, b) in btn_size)
        {
            // With no display service the monitor size is the default, whose width is 0, and the
            // test then leaves every preset on offer. With a 1366 x 768 screen, a preset 1920 wide
            // would be disabled.
            Lit(b, s == size);
            // A size larger than the screen is not offered.
            b.Interactable = monitor.Width <= 0 || (s.Width <= monitor.Width && s.Height <= monitor.Height);
        }
        SetOnOff(btn_vsync, d.VSync);
        foreach (var (c, b) in btn_cap) Lit(b, c == d.FrameCap);
        SetOnOff(btn_msaa, d.Msaa);
        // The note shows only while the anti-aliasing now running differs from the stored choice,
        // so switching it there and back hides it again.
        bool restart = display != null && display.MsaaActive != d.Msaa;
        text_msaaNote.GameObject.SetActive(restart);
        Strings.SetPlain(text_scale, d.UiScale.ToString(CultureInfo.InvariantCulture) + "%");
        // Each button is disabled at its end of the range, where OnBtn_Scale would clamp the step
        // to no change.
        btn_scaleDown.Interactable = d.UiScale > DisplaySettings.MinScale;
        btn_scaleUp.Interactable = d.UiScale < DisplaySettings.MaxScale;
        var keys = Settings.Keys;
        foreach (var (a, b) in btn_keys)
            SetLabel(b, Capturing == a ? "…" : KeyBindings.KeyName(keys[a]));
        var access = Settings.Access;
        SetOnOff(btn_colourBlind, access.ColourBlindBalls);
        SetOnOff(btn_reducedMotion, access.ReducedMotion);
        SetOnOff(btn_highContrast, access.HighContrastAim);
    }

    // ---- display ----

    private void ChangeDisplay(Func<DisplaySettings, DisplaySettings> change)
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        var chosen = change(Settings.Display);
        Settings.ChangeDisplay(chosen);
        // Applies what the settings now hold rather than chosen, so that the window and the store
        // agree. The null keeps the window at its present size.
        ApplyDisplay(Scene, Settings.Display, null);
        Refresh();
    }

    /// <summary>Puts the display in effect: the window (where there is one) and the interface scale; size null keeps the window's size.</summary>
    public static void ApplyDisplay(SceneGraph scene, DisplaySettings d, WindowSize? size)
    {
        // UiScale is a percentage, so 125 gives a factor of 1.25. The factor is set before the
        // open windows are fitted, so that they are fitted under the new scale.
        InterfaceScale.Of(scene).Factor = d.UiScale / 100f;
        // The open windows take the new size at once.
        foreach (var w in WindowStack.Of(scene).Open) if (w is WindowBase wb && wb.IsShown) wb.FitToCanvas();
        // Without a display service the interface scale has still been applied above, and only the
        // window part is skipped.
        if (scene.GetService<IDisplay>() is not { } display) return;
        // Starting from display.Current keeps whatever these settings don't name.
        display.Apply(display.Current with { Mode = d.Mode, VSync = d.VSync, FrameCap = d.FrameCap, Msaa = d.Msaa, Size = size ?? display.Current.Size });
    }

    public void OnBtn_Mode(WindowMode mode) => ChangeDisplay(d => d with { Mode = mode });
    public void OnBtn_VSync() => ChangeDisplay(d => d with { VSync = !d.VSync });
    public void OnBtn_FrameCap(int cap) => ChangeDisplay(d => d with { FrameCap = cap });
    public void OnBtn_Msaa() => ChangeDisplay(d => d with { Msaa = !d.Msaa });
    /// <summary>
    /// step is -1 or +1 from the two buttons and is multiplied by ScaleStep; the clamp keeps the
    /// result between MinScale and MaxScale whatever the step.
    /// </summary>
    public void OnBtn_Scale(int step) => ChangeDisplay(d => d with
    {
        UiScale = Math.Clamp(d.UiScale + step * DisplaySettings.ScaleStep, DisplaySettings.MinScale, DisplaySettings.MaxScale),
    });

    /// <summary>A size preset: the window takes it at once (brought inside the screen) and keeps it for the next start.</summary>
    public void OnBtn_Size(WindowSize size)
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        var display = Scene.GetService<IDisplay>();
        // Choosing a size also makes the window Windowed. Apply's result gives the size actually
        // taken, which may differ from the preset, and that is the one saved below; without a
        // display the preset itself is saved.
        var applied = display?.Apply(display.Current with { Size = size, Mode = WindowMode.Windowed }).Size ?? size;
        // The stored mode must follow, or the next ApplyDisplay, after a VSync click for instance,
        // would put the window back to fullscreen or borderless.
        if (display != null && Settings.Display.Mode != WindowMode.Windowed) Settings.ChangeDisplay(Settings.Display with { Mode = WindowMode.Windowed });
        if (UserDataMgr.Store is { } store)
        {
            // A store that fails costs only the memory of the size: the failure is logged, the
            // window keeps its new size and the page is still redrawn.
            try
            {
                WindowSizeSetting.Save(store, applied);
                store.Flush();
            }
            catch (KeyValueStoreException e)
            {
                Log.Warning($"The window size {applied} could not be kept in {e.FilePath}: {e.Message}");
            }
        }
        Refresh();
    }

    // ---- controls ----

    public void OnBtn_Key(GameAction action)
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Capturing = action;
        // The pause is lifted only in CancelCapture, so each way of ending the wait must go
        // through it.
        FocusNavigator.Ensure(Scene).Paused = true;
        UIMgr.Instance?.Tips(Strings.F(PressKeyTip, Strings.T(ActionName(action))));
        Refresh();
    }

    /// <summary>
    /// Ends the wait, whether a key was bound, refused or never pressed. Calling it with no wait
    /// open does nothing, so callers need not check first.
    /// </summary>
    public void CancelCapture()
    {
        if (Capturing == null) return;
        Capturing = null;
        FocusNavigator.Ensure(Scene).Paused = false;
        // Before Build has registered a page there are no widgets to redraw, and Refresh would
        // fail on them.
        if (pages.Count > 0) Refresh();
    }

    public void OnBtn_ResetKeys()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        // The wait is closed before the reset, so that no key pressed afterwards is bound over the
        // restored defaults.
        CancelCapture();
        Settings.Keys.Reset();
        UIMgr.Instance?.Tips(ResetTip);
        Refresh();
    }

    /// <summary>Gives the waiting action the key pressed, unless another action has it or it is kept for the menus (a tip says which).</summary>
    public void Capture(Key key)
    {
        if (Capturing is not { } action) return;
        var keys = Settings.Keys;
        // A successful binding needs no tip, hence the empty branch: the redraw in CancelCapture
        // shows the new key on the button.
        if (keys.TryBind(action, key, out var conflict, out var refusal)) { }
        else if (conflict is { } other)
            UIMgr.Instance?.Tips(Strings.F(ConflictTip, KeyBindings.KeyName(key), Strings.T(ActionName(other))));
        else if (refusal != null)
            UIMgr.Instance?.Tips(Strings.F(RefusedTip, KeyBindings.KeyName(key)));
        // Runs after a refusal too, so a refused key leaves the old binding shown and the player
        // must click the button again to retry.
        CancelCapture();
    }

    protected override void Update()
    {
        if (Capturing == null) return;
        var input = Scene.GetService<InputState>();
        if (input == null) return;
        // Escape is the window's: it cancels (see SetWindow.OnEscape).
        foreach (var k in input.PressedKeys)
        {
            if (k == Key.Escape) return;
            Capture(k);
            return;
        }
    }

    /// <summary>
    /// Closing the window in the middle of a wait would otherwise leave the focus navigator paused.
    /// </summary>
    protected override void OnDisable() => CancelCapture();

    /// <summary>
    /// Gives the untranslated text, which callers pass through Strings.T. An action with no case
    /// here shows its enum name, so a new action works but wants a line of its own.
    /// </summary>
    public static string ActionName(GameAction a) => a switch
    {
        GameAction.AimLeft => "Aim left",
        GameAction.AimRight => "Aim right",
        GameAction.AimFine => "Fine aim",
        GameAction.AimCoarse => "Coarse aim",
        GameAction.HitPoint => "Hit point",
        GameAction.Strike => "Strike",
        GameAction.Restart => "Restart",
        GameAction.Undo => "Undo",
        GameAction.FreeBall => "Free ball",
        GameAction.ToggleView => "2D/3D view",
        GameAction.Settings => "Settings",
        _ => a.ToString(),
    };

    // ---- access ----

    private void ChangeAccess(Func<AccessSettings, AccessSettings> change)
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Settings.SaveAccess(change(Settings.Access));
        Refresh();
    }

    public void OnBtn_ColourBlind() => ChangeAccess(a => a with { ColourBlindBalls = !a.ColourBlindBalls });
    public void OnBtn_ReducedMotion() => ChangeAccess(a => a with { ReducedMotion = !a.ReducedMotion });
    public void OnBtn_HighContrast() => ChangeAccess(a => a with { HighContrastAim = !a.HighContrastAim });

    // ---- looks ----

    private static void Lit(Button b, bool lit)
    {
        var group = b.GameObject.GetComponent<CanvasGroup>() ?? b.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = lit ? 1f : 0.55f;
    }

    private static void SetOnOff(Button b, bool on)
    {
        SetLabel(b, Strings.T(on ? "On" : "Off"));
        // The colour lies on the child named "face"; a button without one still gets its On or Off
        // text.
        var face = b.Transform.Find("face")?.GameObject.GetComponent<Image>();
        if (face != null) face.Gradient = on ? new UiGradient(Hex("#8BE86A"), Hex("#2FA33A")) : new UiGradient(Hex("#9AA8D8"), Hex("#5C6BA8"));
    }

    private static void SetLabel(Button b, string text)
    {
        var t = b.Transform.Find("text")?.GameObject.GetComponent<Text>();
        // Written only when it differs, so a Refresh that changes nothing leaves the text alone.
        if (t != null && t.Content != text) t.Content = text;
    }

    // ---- building ----

    /// <summary>Builds the tabs over the window's body and the pages under them; general holds the page of volumes, language and sharing.</summary>
    public static SetWindowPages Build(SetWindow window, Transform body, GameObject general)
    {
        // The component comes first because the click handlers below capture it, and Show comes
        // last because its Refresh reads the widgets that the page builders make.
        var c = window.GameObject.AddComponent(new SetWindowPages());
        window.pages = c;
        c.pages[Page.General] = general;
        var names = new[] { (Page.General, TabGeneral), (Page.Display, TabDisplay), (Page.Controls, TabControls), (Page.Access, TabAccess) };
        for (int i = 0; i < names.Length; i++)
        {
            // page is declared inside the loop, so each handler keeps its own; capturing i would
            // give them all its final value. Tab centres run -285, -95, 95, 285, with 12 between
            // tabs 178 wide.
            var (page, label) = names[i];
            var tab = BigButton(body, "tab_" + page, label, new Vector2(0.5f, 0.5f), new Vector2(-285 + i * 190, 200), new Vector2(178, 60),
                Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), null);
            tab.OnClick.AddListener(() => c.OnBtn_Tab(page));
            c.tabs[page] = tab;
        }
        c.pages[Page.Display] = BuildDisplay(c, body);
        c.pages[Page.Controls] = BuildControls(c, body);
        c.pages[Page.Access] = BuildAccess(c, body);
        c.Show(Page.General);
        return c;
    }

    private static GameObject NewPage(Transform body, string name) => Ui.Element(body, name).Stretch().GameObject;

    private static Transform Row(Transform page, string name, string label, float y, float labelWidth = 230f)
    {
        var row = Ui.Image(page, "row_" + name, ProceduralSprites.RoundedRect(24), new Color(0.05f, 0.07f, 0.18f, 0.55f));
        row.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(780, 64), new Vector2(0, y));
        row.RaycastTarget = false;
        var t = Ui.Text(row.Transform, "text_label", Strings.T(label), 28f, Hex("#D8E2FF"), TextAnchor.MiddleLeft);
        t.FontStyle = FontStyle.Bold;
        // The centre is set half a width plus 20 from the row's left edge, so the label starts at
        // 20 whatever its width: a width of 170 puts the centre at 105 and the end at 190.
        t.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(labelWidth, 50), new Vector2(20 + labelWidth * 0.5f, 0), new Vector2(0.5f, 0.5f));
        return row.Transform;
    }

    private static Button Choice(Transform row, string name, string label, float x, float width) =>
        BigButton(row, name, label, new Vector2(0, 0.5f), new Vector2(x, 3), new Vector2(width, 50), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), null);

    private static Button OnOff(Transform row, string name) =>
        BigButton(row, name, "Off", new Vector2(1, 0.5f), new Vector2(-95, 3), new Vector2(150, 50), Hex("#9AA8D8"), Hex("#5C6BA8"), Hex("#3C4A88"), null);

    private static GameObject BuildDisplay(SetWindowPages c, Transform body)
    {
        var page = NewPage(body, "page_display");
        var p = page.Transform;
        var mode = Row(p, "mode", "Window", 130, 170);
        var modes = new[] { (WindowMode.Windowed, "Windowed"), (WindowMode.Fullscreen, "Fullscreen"), (WindowMode.Borderless, "Borderless") };
        for (int i = 0; i < modes.Length; i++)
        {
            var (m, label) = modes[i];
            // A step of 182 for buttons 172 wide leaves 10 between them; the row's label is
            // narrowed to 170 to make room.
            var b = Choice(mode, "btn_mode_" + m, label, 290 + i * 182, 172);
            b.OnClick.AddListener(() => c.OnBtn_Mode(m));
            c.btn_mode[m] = b;
        }
        var size = Row(p, "size", "Size", 58, 110);
        for (int i = 0; i < DisplaySettings.SizePresets.Length; i++)
        {
            var s = DisplaySettings.SizePresets[i];
            var b = Choice(size, "btn_size_" + s, "", 230 + i * 150, 142);
            SetLabel(b, s.ToString());
            b.OnClick.AddListener(() => c.OnBtn_Size(s));
            c.btn_size.Add((s, b));
        }
        var vsync = Row(p, "vsync", "VSync", -14);
        c.btn_vsync = OnOff(vsync, "btn_vsync");
        c.btn_vsync.OnClick.AddListener(c.OnBtn_VSync);
        var cap = Row(p, "cap", "Frame cap", -86, 200);
        for (int i = 0; i < DisplaySettings.FrameCaps.Length; i++)
        {
            int v = DisplaySettings.FrameCaps[i];
            // A cap of 0 is labelled None. Other caps are written as plain numbers by SetLabel, in
            // the invariant culture.
            var b = Choice(cap, "btn_cap_" + v, v == 0 ? "None" : "", 300 + i * 128, 118);
            if (v != 0) SetLabel(b, v.ToString(CultureInfo.InvariantCulture));
            b.OnClick.AddListener(() => c.OnBtn_FrameCap(v));
            c.btn_cap[v] = b;
        }
        var msaa = Row(p, "msaa", "Anti-aliasing", -158, 230);
        c.btn_msaa = OnOff(msaa, "btn_msaa");
        c.btn_msaa.OnClick.AddListener(c.OnBtn_Msaa);
        c.text_msaaNote = Ui.Text(msaa, "text_note", Strings.T(RestartNote), 24f, Hex("#FFE27A"), TextAnchor.MiddleCenter);
        c.text_msaaNote.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(260, 50), new Vector2(60, 0));
        var scale = Row(p, "scale", "Interface", -230, 230);
        c.btn_scaleDown = BigButton(scale, "btn_scale_down", "", new Vector2(1, 0.5f), new Vector2(-330, 3), new Vector2(70, 50), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), IconKind.Minus);
        c.btn_scaleDown.OnClick.AddListener(() => c.OnBtn_Scale(-1));
        // The 100% is only a first text; the Refresh at the end of Build replaces it with the
        // stored scale.
        c.text_scale = Ui.Text(scale, "text_scale", "100%", 32f, Color.White);
        c.text_scale.FontStyle = FontStyle.Bold;
        c.text_scale.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(130, 50), new Vector2(-200, 0), new Vector2(0.5f, 0.5f));
        c.btn_scaleUp = BigButton(scale, "btn_scale_up", "", new Vector2(1, 0.5f), new Vector2(-70, 3), new Vector2(70, 50), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), IconKind.Plus);
        c.btn_scaleUp.OnClick.AddListener(() => c.OnBtn_Scale(1));
        return page;
    }

    private static GameObject BuildControls(SetWindowPages c, Transform body)
    {
        var page = NewPage(body, "page_controls");
        var p = page.Transform;
        var actions = KeyBindings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            // Six actions to a column, filled downwards: i = 7 gives column 1, row 1, so x = 195
            // and y = 66.
            int col = i / 6, row = i % 6;
            var cell = Ui.Image(p, "row_" + a, ProceduralSprites.RoundedRect(20), new Color(0.05f, 0.07f, 0.18f, 0.55f));
            cell.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(380, 58), new Vector2(-195 + col * 390, 130 - row * 64));
            cell.RaycastTarget = false;
            var t = Ui.Text(cell.Transform, "text_label", Strings.T(ActionName(a)), 25f, Hex("#D8E2FF"), TextAnchor.MiddleLeft);
            t.FontStyle = FontStyle.Bold;
            t.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(220, 50), new Vector2(125, 0), new Vector2(0.5f, 0.5f));
            var b = BigButton(cell.Transform, "btn_key_" + a, "", new Vector2(1, 0.5f), new Vector2(-72, 3), new Vector2(128, 46), Hex("#FFD35C"), Hex("#E8A317"), Hex("#9A6A0A"), null);
            if (b.Transform.Find("text")?.GameObject.GetComponent<Text>() is { } keyText) keyText.FontSize = 28f;
            b.OnClick.AddListener(() => c.OnBtn_Key(a));
            c.btn_keys[a] = b;
        }
        // Stands in the sixth place of the second column, at y = -190. The grid can therefore hold
        // 11 actions; a twelfth would land on this button.
        c.btn_resetKeys = BigButton(p, "btn_resetKeys", "Reset keys", new Vector2(0.5f, 0.5f), new Vector2(195, 130 - 5 * 64), new Vector2(380, 54),
            Hex("#FF7A7F"), Hex("#D0343A"), Hex("#8E1F25"), IconKind.Restart);
        c.btn_resetKeys.OnClick.AddListener(c.OnBtn_ResetKeys);
        return page;
    }

    private static GameObject BuildAccess(SetWindowPages c, Transform body)
    {
        var page = NewPage(body, "page_access");
        var p = page.Transform;
        // The label is given 500 of the row's 780, as the switch at the right end is the only
        // other thing in it.
        c.btn_colourBlind = OnOff(Row(p, "colourBlind", "Colour-blind balls", 110, 500), "btn_colourBlind");
        c.btn_colourBlind.OnClick.AddListener(c.OnBtn_ColourBlind);
        c.btn_reducedMotion = OnOff(Row(p, "reducedMotion", "Reduced motion", 30, 500), "btn_reducedMotion");
        c.btn_reducedMotion.OnClick.AddListener(c.OnBtn_ReducedMotion);
        c.btn_highContrast = OnOff(Row(p, "highContrast", "High-contrast aim line", -50, 500), "btn_highContrast");
        c.btn_highContrast.OnClick.AddListener(c.OnBtn_HighContrast);
        return page;
    }
}
