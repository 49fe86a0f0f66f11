using Baize.Game.Player;
using Baize.Game.Core;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Core.UI;
using Baize.Game.Monetisation;
using Baize.Game.Progression;
using Baize.Game.Core.Audio;

namespace Baize.Game.Flow.UI;

/// <summary>
/// The lives-exhausted window, opened by a miss with no life left: Close restarts the stage, Return
/// clears it and leads back to the stage list, and the advert button gives 5 lives (within the cap) to
/// play on. With a shot to take back it also offers the undo (<see cref="regretBallFrame"/>, with its
/// countdown), or the undo refill in its place when the stock is empty (<see cref="itemEnougnFrame"/>).
/// </summary>
public sealed class HPNotEnoughWindow : WindowBase
{
    /// <summary>The offer to undo the last shot.</summary>
    public HNEW_RegretBallFrame? regretBallFrame;
    /// <summary>The undo refill shown in place of that offer when the stock is empty.</summary>
    public HNEW_ItemEnougnFrame? itemEnougnFrame;
    public Text? text_ads_hp;

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        if (text_ads_hp != null) text_ads_hp.Content = string.Format("+ {0}", LocalData_User.AdsAddHP);
        ShowStageKind();
        // The offer comes up afresh each time, when there is a shot to take back.
        itemEnougnFrame?.GameObject.SetActive(false);
        if (regretBallFrame != null)
        {
            regretBallFrame.GameObject.SetActive(false);
            if (GameCtl.Instance is { BoutList.Count: > 0 }) regretBallFrame.GameObject.SetActive(true);
        }
        base.Show(isFade, fadeTime, call);
    }

    // ---- a failed special stage: undo the shot or quit, no lives to buy ----

    public const string SpecialFailText = "The cue ball must stop inside the ring. Undo the shot or quit.";
    public const string SpecialFailTitle = "Missed the ring";
    public Text? text_title;
    public GameObject? go_chalk;
    public Text? text_content;
    public Text? text_close;
    public GameObject? go_ads;

    private static bool OnSpecialStage => GameCtl.Instance?.Stage?.Type == StageType.Special;

    private void ShowStageKind()
    {
        bool special = OnSpecialStage;
        Baize.Game.Core.Locale.Strings.Set(text_content, special ? SpecialFailText : "No lives left for this stage.");
        Baize.Game.Core.Locale.Strings.Set(text_close, special ? "Undo" : "Restart");
        Baize.Game.Core.Locale.Strings.Set(text_title, special ? SpecialFailTitle : "Out of lives");
        go_ads?.SetActive(!special);
        go_chalk?.SetActive(!special);
    }

    // Undo through the game panel's button (free, from the stock, or the shop when it is empty).
    private void UndoSpecialShot()
    {
        Hide(true, FadeTime, null);
        UIMgr.Instance?.GamePanel?.OnBtn_RegretBall();
    }

    private void QuitSpecialStage()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        if (GameCtl.Instance?.Stage is { } stage)
            AnalyticsMgr.AddEvent(AnalyticsEvent.QuitSpecialStage, new[]
            {
                new AnalyticsParameter(AnalyticsKey.CheckpointID, stage.StageID.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            });
        Hide(true, FadeTime, null);
        EventMgr.Tigger(GameEvent.QuitSpecialStage);
    }

    /// <summary>The advert button: when the advert grants, 5 lives (within the cap) and the window closes; the stage goes on.</summary>
    public void OnBtn_Ads()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        // Chosen the lives: the undo offer's countdown must not restart the stage under the advert.
        regretBallFrame?.StopCountdown();
        AdsMgr.Instance?.Show(AdsType.AddHP, () =>
        {
            UserDataMgr.AddHP(LocalData_User.AdsAddHP);
            Hide(true, FadeTime, null);
        }, AdsPlatform.All);
    }

    /// <summary>Escape is the Close button: the stage starts again.</summary>
    public override void OnEscape() => OnBtn_Close();

    /// <summary>Restarts the stage and closes.</summary>
    public void OnBtn_Close()
    {
        if (OnSpecialStage) { UndoSpecialShot(); return; }
        GameCtl.Instance?.ResetStage(false);
        Hide(true, FadeTime, null);
    }

    /// <summary>Clears the stage, closes, hides the game panel and opens the stage list.</summary>
    public void OnBtn_Return()
    {
        if (OnSpecialStage) { QuitSpecialStage(); return; }
        GameCtl.Instance?.ClearStage();
        Hide(true, FadeTime, null);
        var ui = UIMgr.Instance;
        ui?.GamePanel?.Hide(true, ShowHide.PanelFadeTime, null);
        ui?.OpenStageList();
    }
}
