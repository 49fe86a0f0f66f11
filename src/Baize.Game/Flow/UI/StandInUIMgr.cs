using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;

namespace Baize.Game.Flow.UI;

/// <summary>
/// Retired: the game's canvas is now run by <see cref="Framework.UIMgr"/>, and nothing builds this any
/// more (<see cref="Instance"/> stays null). Kept only until the last code that names it moves over;
/// then it goes.
/// </summary>
public sealed class StandInUIMgr : Component
{
    public static StandInUIMgr? Instance { get; private set; }

    public Canvas canvas = null!;
    public GamePanel GamePanel = null!;
    public HPNotEnoughWindow HPNotEnoughWindow = null!;
    public StageListWindow? StageListWindow;
    public TipsView tips = null!;
    /// <summary>Debug tips show only while this is on (the debug switch of the app).</summary>
    public bool showDebug;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A window that covers the game (the lives window, the stage list) is open: the table takes no input.</summary>
    public bool IsModalOpen =>
        (HPNotEnoughWindow != null && HPNotEnoughWindow.GameObject.ActiveSelf) || (StageListWindow != null && StageListWindow.GameObject.ActiveSelf);

    /// <summary>A short message to the player; it pops up and leaves on its own.</summary>
    public void Tips(string content)
    {
        Log.Info("Tip: " + content);
        tips.Tips(content);
    }

    /// <summary>A message for developers: shown only while debugging.</summary>
    public void TipsDebug(string content)
    {
        tips.DebugEnabled = showDebug;
        tips.TipsDebug(content);
    }

    /// <summary>Where the lives window's Return leads until the stage window exists: the stage list.</summary>
    public void OpenStageList()
    {
        if (StageListWindow != null) StageListWindow.Show(true, ShowHide.WindowFadeTime, null);
    }

    /// <summary>Forgets the shared instance (tests).</summary>
    public static void ResetInstance() => Instance = null;
}
