using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Data;

namespace Baize.Game.Flow.UI;

/// <summary>
/// The lives-exhausted window, opened by a miss with no life left: Close restarts the stage, Return
/// clears it and leads back to the stage list. (Its advert offer comes with the adverts.)
/// </summary>
public sealed class HPNotEnoughWindow : Component
{
    public const float FadeTime = 0.2f;

    public CanvasGroup cg = null!;
    public Text? text_ads_hp;

    protected override void Awake() => cg ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    public void Show(bool isFade, float fadeTime, Action? call)
    {
        if (text_ads_hp != null) text_ads_hp.Content = string.Format("+ {0}", LocalData_User.AdsAddHP);
        GameObject.Transform.SetAsLastSibling();
        ShowHide.Show(cg, isFade, fadeTime, call);
    }

    public void Hide(bool isFade, float fadeTime, Action? call) => ShowHide.Hide(cg, isFade, fadeTime, call);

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
        var ui = StandInUIMgr.Instance;
        ui?.GamePanel?.Hide(true, ShowHide.PanelFadeTime, null);
        ui?.OpenStageList();
    }
}
