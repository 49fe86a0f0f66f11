using Baize.Game.Core;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core.UI;

namespace Baize.Game.Replay;

/// <summary>
/// The loading panel between the stage window and a stage: it fades in over everything, the work runs
/// behind it, and it fades out again.
/// </summary>
public sealed class StageLoadingPanel : PanelBase
{
    public Text? text_loading;
}

/// <summary>Runs work behind the screen's loading panel (at once when the screen has none).</summary>
public static class StageLoading
{
    public const float FadeOutTime = 0.18f;

    /// <summary>The loading panel is fading in with work waiting behind it.</summary>
    public static bool IsRunning => _pending != null && _pending.IsAlive && _pending.IsShown;

    private sealed class Waiting { public PanelBase? Panel; }

    // The panel the current game's work waits behind.
    private static PanelBase? _pending
    {
        get => GameContext.Current.State<Waiting>().Panel;
        set => GameContext.Current.State<Waiting>().Panel = value;
    }

    /// <summary>Runs work once the panel has faded in; refused (false) while an earlier run still waits.</summary>
    public static bool Run(Action work)
    {
        if (IsRunning) return false;
        var panel = UIMgr.Instance?.LoadingPanel;
        if (panel == null)
        {
            work();
            return true;
        }
        _pending = panel;
        panel.Transform.SetAsLastSibling();
        panel.Show(true, ShowHide.PanelFadeTime, () =>
        {
            _pending = null;
            work();
            panel.Hide(true, FadeOutTime, null);
        });
        return true;
    }
}
