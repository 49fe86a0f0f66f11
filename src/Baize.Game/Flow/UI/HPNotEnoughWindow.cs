using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow.UI.Framework;

namespace Baize.Game.Flow.UI;

/// <summary>
/// The lives-exhausted window, opened by a miss with no life left: Close restarts the stage, Return
/// clears it and leads back to the stage list. (Its advert offer comes with the adverts.)
/// </summary>
public sealed class HPNotEnoughWindow : WindowBase
{
    public Text? text_ads_hp;

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        if (text_ads_hp != null) text_ads_hp.Content = string.Format("+ {0}", LocalData_User.AdsAddHP);
        base.Show(isFade, fadeTime, call);
    }

    /// <summary>Escape is the Close button: the stage starts again.</summary>
    public override void OnEscape() => OnBtn_Close();

    /// <summary>Restarts the stage and closes.</summary>
    public void OnBtn_Close()
    {
        GameCtl.Instance?.ResetStage(false);
        Hide(true, FadeTime, null);
    }

    /// <summary>Clears the stage, closes, hides the game panel and opens the stage list.</summary>
    public void OnBtn_Return()
    {
        GameCtl.Instance?.ClearStage();
        Hide(true, FadeTime, null);
        var ui = UIMgr.Instance;
        ui?.GamePanel?.Hide(true, ShowHide.PanelFadeTime, null);
        ui?.OpenStageList();
    }
}
