using Baize.Game.Core.UI;
using Baize.Game.Flow;
using Baize.Game.Core.Audio;

namespace Baize.Game.Flow.UI;

/// <summary>The function menu: Close, Quit (leaves the stage whatever the game is doing) and Restart.</summary>
public sealed class FunctionWindow : WindowBase
{
    public void OnBtn_Close()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Hide(true, FadeTime, null);
    }

    public void OnBtn_Quit()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        QuitStage(this);
    }

    public void OnBtn_Restart()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        GameCtl.Instance?.ResetStage(false);
        Hide(true, FadeTime, null);
    }

    /// <summary>
    /// Clears the stage, hides the window and the game panel, and opens where the player goes next:
    /// the stage list.
    /// </summary>
    internal static void QuitStage(WindowBase from)
    {
        GameCtl.Instance?.ClearStage();
        from.Hide(true, FadeTime, null);
        var ui = UIMgr.Instance;
        ui?.GamePanel?.Hide(true, UIMgr.PanelFadeTime, null);
        ui?.OpenStageList();
    }
}
