using Baize.Game.Flow;
using Baize.Game.Flow.UI;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;

namespace Baize.Game.Core.UI;

/// <summary>
/// The screen manager: one per screen, on the canvas object "Canvas". It holds the screen's panels and
/// windows, shows short tips (<see cref="Tips"/>, <see cref="TipsDebug"/>), makes input masks
/// (<see cref="CreateMask"/>) and runs the full-screen fade (<see cref="FadeInAndFadeOut"/>). When it
/// starts it shows the map panel. Escape hides the newest open window, or, while the game panel or the
/// map shows with nothing over it, opens the settings.
/// Panels and windows that a screen does not build stay null.
/// </summary>
public sealed class UIMgr : Component
{
    public const float PanelFadeTime = ShowHide.PanelFadeTime;
    public const string InoperableTip = "Currently inoperable";

    private static UIMgr? _instance;

    /// <summary>The canvas the screen is drawn on (the one on this object).</summary>
    public Canvas canvas = null!;

    /// <summary>The screen manager of the live screen, or null.</summary>
    public static UIMgr? Instance => _instance is { IsAlive: true } ? _instance : null;

    // ---- panels ----
    public Progression.Map.MapPanel? MapPanel;
    public PanelBase? CountryPanel;
    /// <summary>The in-stage panel (the game's screen always has it).</summary>
    public GamePanel GamePanel = null!;
    public PanelBase? LoadingPanel;
    public PanelBase? debugPanel;

    // ---- windows ----
    public FunctionWindow? FunctionWindow;
    public WindowBase? ReportWindow;
    public SetWindow? SetWindow;
    /// <summary>The lives window (the game's screen always has it).</summary>
    public HPNotEnoughWindow HPNotEnoughWindow = null!;
    public Replay.VideoWindow? VideoWindow;
    public Progression.Currency.ShopWindow? ShopWindow;
    public WindowBase? CultivateWindow;
    public Progression.Currency.AdsAddHPWindow? adsAddHPWindow;
    public Progression.Currency.AdsAddGoldWindow? adsAddGoldWindow;
    public Replay.EditVideoWindow? editVideoWindow;
    public WindowBase? cueTableWindow;
    public WindowBase? overviewWindow;
    public WindowBase? bagRwardInfoWindow;
    public WindowBase? buyRegretBallWindow;

    // ---- tips, masks, fade ----
    /// <summary>Where tips appear (the tips show and leave through it).</summary>
    public TipsView tipsContainer = null!;
    /// <summary>Builds one tip element; null draws the house tip (a dark pill with white text).</summary>
    public Func<Transform, string, TipSlot>? tipsSlotPrefab;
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
    }

    protected override void Start()
    {
        if (MapPanel != null) MapPanel.Show(true, PanelFadeTime, null);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>A window or made window is open over the panels: the table takes no input.</summary>
    public bool IsModalOpen =>
        WindowStack.Of(Scene).Top != null
        || (HPNotEnoughWindow != null && HPNotEnoughWindow.GameObject.ActiveSelf);

    // ---- tips ----

    /// <summary>A short message to the player: it pops up and leaves on its own; several may show at once.</summary>
    public TipSlot Tips(string content)
    {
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

    // ---- where the game goes ----

    /// <summary>
    /// Back from a stage to the stage window (in its Quit mode) on the stage that was being played: the
    /// stage leaves the table and the game panel goes, so that the window's replay has the table.
    /// </summary>
    public void OpenStageList()
    {
        var game = GameCtl.Instance;
        if (game?.Stage != null)
        {
            if (game.Stage.Type == Data.StageType.Normal) VideoWindow?.SetStage(game.Stage.StageID);
            game.ClearStage();
        }
        if (GamePanel != null && GamePanel.IsShown) GamePanel.Hide(true, PanelFadeTime, null);
        VideoWindow?.Show(Replay.VideoWindowOperate.Quit);
    }

    // ---- Escape ----

    protected override void Update()
    {
        var input = Scene.GetService<InputState>();
        if (input != null && input.WasKeyPressed(Key.Escape)) OnEscape();
    }

    /// <summary>
    /// Escape: the newest open window takes it; the lives window keeps its own
    /// rule; over the bare game panel, or the map once it has come in (the music and sound volumes are
    /// there too), it opens the settings. The hit-point window closes through the shot keys and is left
    /// alone here; the country panel takes Escape itself (back to the map).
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
        if (HPNotEnoughWindow != null && HPNotEnoughWindow.GameObject.ActiveSelf) return;
        if (SetWindow == null) return;
        bool overTable = GamePanel != null && GamePanel.GameObject.ActiveSelf;
        if (overTable && GamePanel!.PointOperate is { IsOpen: false })
            SetWindow.Show(true, WindowBase.FadeTime, null);
        else if (!overTable && MapPanel != null && MapPanel.IsShown && MapPanel.Group.Interactable)
            SetWindow.Show(true, WindowBase.FadeTime, null);
    }

    /// <summary>Forgets the shared instance (tests).</summary>
    public static void ResetInstance() => _instance = null;
}
