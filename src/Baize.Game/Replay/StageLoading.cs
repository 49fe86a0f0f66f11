using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Flow.UI.Framework;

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

    public static void Run(Action work)
    {
        var panel = UIMgr.Instance?.LoadingPanel;
        if (panel == null)
        {
            work();
            return;
        }
        panel.Transform.SetAsLastSibling();
        panel.Show(true, ShowHide.PanelFadeTime, () =>
        {
            work();
            panel.Hide(true, FadeOutTime, null);
        });
    }
}
