using Baize.Game.Core.Locale;
using Baize.Game.Core;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Core.Settings;

namespace Baize.Game.Core.UI;

/// <summary>
/// The screen manager: one per screen, on the canvas object "Canvas". It holds the screen's panels and
/// windows, shows short tips (<see cref="Tips"/>, <see cref="TipsDebug"/>), makes input masks
/// (<see cref="CreateMask"/>) and runs the full-screen fade (<see cref="FadeInAndFadeOut"/>). When it
/// starts it shows <see cref="StartPanel"/> (the map). Escape hides the newest open window, else the
/// screen's own rule runs (<see cref="EscapeRule"/>: over the game panel or the map, the settings).
///
/// The manager belongs to the window framework and knows no screen of the game's: the panels and
/// windows that only some screens have are kept by their type (<see cref="Screen{T}"/>), and each
/// subsystem gives them their names where it defines them (<c>UIMgr.Instance.ShopWindow</c> is declared
/// beside the shop). Panels and windows that a screen does not build stay null.
/// </summary>
public sealed class UIMgr : Component
{
    public const float PanelFadeTime = ShowHide.PanelFadeTime;
    public const string InoperableTip = "Currently inoperable";

    // The current game's UIMgr.
    private static UIMgr? _instance { get => GameContext.Current.Find<UIMgr>(); set => GameContext.Current.Set(value); }

    private readonly Dictionary<Type, Component> _screens = new();
    private readonly List<Component> _modal = new();

    /// <summary>The canvas the screen is drawn on (the one on this object).</summary>
    public Canvas canvas { get; private set; } = null!;

    /// <summary>The screen manager of the live screen, or null.</summary>
    public static UIMgr? Instance => _instance is { IsAlive: true } ? _instance : null;

    // ---- panels ----
    /// <summary>The panel shown when the screen starts (the map), or none.</summary>
    public PanelBase? StartPanel;
    public PanelBase? CountryPanel;
    public PanelBase? LoadingPanel;
    public PanelBase? debugPanel { get; private set; }

    // ---- windows ----
    public WindowBase? ReportWindow;
    public WindowBase? CultivateWindow { get; set; }
    public WindowBase? cueTableWindow { get; set; }
    public WindowBase? overviewWindow;
    public WindowBase? buyRegretBallWindow;

    /// <summary>The screen's one panel or window of type T, or null when it has none (or it was destroyed).</summary>
    public T? Screen<T>() where T : Component =>
        _screens.TryGetValue(typeof(T), out var c) && c is T t && !c.IsDestroyed ? t : null;

    /// <summary>Gives the screen its panel or window of type T (null takes it away).</summary>
    public void SetScreen<T>(T? screen) where T : Component
    {
        if (screen == null) _screens.Remove(typeof(T));
        else _screens[typeof(T)] = screen;
    }

    /// <summary>
    /// Counts a made window (one that is not on the window stack) as modal while its object is active:
    /// the table takes no input under it.
    /// </summary>
    /// <param name="window">A made window or panel; one that is an <see cref="IFocusScopeOwner"/> says where the keys' focus goes while it is up.</param>
    public void AddModal(Component window)
    {
        if (!_modal.Contains(window)) _modal.Add(window);
    }

    /// <summary>The focus scope of a panel shown over the windows, or null when none shows.</summary>
    public Func<FocusScope?>? OverWindowsScope;

    /// <summary>What Escape does when no window is open to take it; the screen's builder sets it.</summary>
    public Action<UIMgr>? EscapeRule;

    // ---- tips, masks, fade ----
    /// <summary>Where tips appear (the tips show and leave through it).</summary>
    public TipsView tipsContainer = null!;
    /// <summary>Builds one tip element; null draws the house tip (a dark pill with white text).</summary>
    public Func<Transform, string, TipSlot>? tipsSlotPrefab { get; private set; }
    public ScreenFade cg_FadeInAndFadeOut = null!;
    /// <summary>The parent of input masks (stretched over the canvas).</summary>
    public Transform maskContainer = null!;
    /// <summary>The mask shown while an undo runs.</summary>
    public GameObject? mask_RegretBall;

    /// <summary>Debug tips show only while this is on (the debug switch of the main scene).</summary>
    public bool showDebug;

    /// <summary>Every debug tip's text, also while debug tips are off (the debug console reads it).</summary>
    public event Action<string>? DebugConsole;

    protected override void Awake()
    {
        _instance = this;
        canvas ??= GetComponent<Canvas>()!;
        FocusNavigator.Ensure(Scene).Scope = FocusScopeNow;
    }

    /// <summary>
    /// Where the keys' and pad's focus goes: the newest open window (its own default control first, the
    /// arrows moving the focus), else a made window that is up, else the whole screen with the arrows
    /// left to the screen (they turn the aim and page the map).
    /// </summary>
    public FocusScope FocusScopeNow()
    {
        if (!IsAlive) return new FocusScope(null, false);
        // An input mask (a presentation, an undo) takes the keys as it takes the pointer.
        if (maskContainer != null)
            foreach (var m in maskContainer.Children)
                if (m.GameObject.ActiveSelf) return new FocusScope(maskContainer.GameObject, false);
        // A panel laid over the windows (a guide pointing into one) keeps the keys from the window under it.
        if (OverWindowsScope?.Invoke() is { } over) return over;
        switch (WindowStack.Of(Scene).Top)
        {
            case WindowBase w: return new FocusScope(w.GameObject, true, w.DefaultFocus);
            case GameWindowBase g: return new FocusScope(g.GameObject, true, g.DefaultFocus);
        }
        foreach (var m in _modal)
            if (!m.IsDestroyed && m.GameObject.ActiveSelf) return m is IFocusScopeOwner owner ? owner.FocusScope : new FocusScope(m.GameObject, true);
        return new FocusScope(null, false);
    }

    protected override void Start()
    {
        if (StartPanel != null) StartPanel.Show(true, PanelFadeTime, null);
    }

    protected override void OnDestroy()
    {
        GameContext.Current.Unset(this);
    }

    /// <summary>A window or made window is open over the panels: the table takes no input.</summary>
    public bool IsModalOpen
    {
        get
        {
            if (WindowStack.Of(Scene).Top != null) return true;
            foreach (var w in _modal)
                if (!w.IsDestroyed && w.GameObject.ActiveSelf) return true;
            return false;
        }
    }

    // ---- tips ----

    /// <summary>
    /// A short message to the player: it pops up and leaves on its own; several may show at once. A
    /// content that is a key of the string table is shown in the player's language.
    /// </summary>
    public TipSlot Tips(string content)
    {
        content = Strings.Known(content);
        Log.Info("Tip: " + content);
        if (tipsSlotPrefab != null) tipsContainer.SlotFactory = tipsSlotPrefab;
        tipsContainer.Transform.SetAsLastSibling();
        return tipsContainer.Tips(content);
    }

    /// <summary>A message for developers: a tip only while <see cref="showDebug"/> is on, and a line of the debug console.</summary>
    public TipSlot? TipsDebug(string content)
    {
        Log.Info("Debug tip: " + content);
        DebugConsole?.Invoke(content);
        if (!showDebug) return null;
        return Tips(content);
    }

    // ---- masks and fade ----

    /// <summary>
    /// A full-screen element that swallows touches, over everything else in the mask container; with
    /// delayDestroy above 0 it removes itself after that many seconds, otherwise the caller removes it.
    /// </summary>
    public InputMask CreateMask(float delayDestroy)
    {
        maskContainer.SetAsLastSibling();
        return InputMask.Create(maskContainer, delayDestroy);
    }

    /// <summary>
    /// The full-screen fade: transparent and shown, opaque in inTime, then inEvent; after waitTime, back
    /// to transparent in outTime, then outEvent and hidden.
    /// </summary>
    public void FadeInAndFadeOut(float inTime, Action? inEvent, float waitTime, float outTime, Action? outEvent)
    {
        cg_FadeInAndFadeOut.Transform.SetAsLastSibling();
        cg_FadeInAndFadeOut.FadeInAndFadeOut(inTime, inEvent, waitTime, outTime, outEvent);
    }

    // ---- Escape ----

    protected override void Update()
    {
        var input = Scene.GetService<InputState>();
        if (input == null) return;
        if (input.WasKeyPressed(Key.Escape)) { OnEscape(); return; }
        // The settings key (when the player gave it one of its own) and the pad's Start open the settings where nothing is open.
        var keys = PlayerSettings.Current.Keys;
        bool settingsKey = keys[GameAction.Settings] != Key.Escape && keys.WasPressed(input, GameAction.Settings);
        if ((settingsKey || input.WasPadPressed(PadButton.Start)) && WindowStack.Of(Scene).Top == null && !IsModalOpen
            && !(cg_FadeInAndFadeOut != null && cg_FadeInAndFadeOut.IsRunning))
            EscapeRule?.Invoke(this);
    }

    /// <summary>
    /// Escape: the newest open window takes it; with none open, the screen's <see cref="EscapeRule"/>
    /// runs. Nothing happens while the full-screen fade runs.
    /// </summary>
    public void OnEscape()
    {
        if (cg_FadeInAndFadeOut != null && cg_FadeInAndFadeOut.IsRunning) return;
        var top = WindowStack.Of(Scene).Top;
        switch (top)
        {
            case WindowBase w: w.OnEscape(); return;
            case GameWindowBase g: g.OnEscape(); return;
        }
        EscapeRule?.Invoke(this);
    }
}
