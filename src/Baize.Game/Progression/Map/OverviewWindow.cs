using Baize.Game.Replay;
using Baize.Game.Core.Locale;
using Baize.Game.Player;
using Baize.Game.Core;
using System.Collections;
using Baize.Engine.Interface;
using Baize.Engine.Timing;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Core.UI;
using Baize.Game.Core.Audio;

namespace Baize.Game.Progression.Map;

/// <summary>
/// The scrolling overview of every normal stage, city by city: the list rolls to the next stage to
/// play, the city column follows it, and the centred stage's cup shows when the list rests.
/// </summary>
public sealed class OverviewWindow : WindowBase
{
    public const string CountryPicturePath = "Textures/OverviewWindow/CountryIcon/";

    public CupShow? cupShow;
    public OW_StageScroll stageScroll = null!;
    public OW_CityGroup cityGroup = null!;
    public Image img_country = null!;
    public Text? text_country;
    public Country? country { get; private set; }

    /// <summary>How many normal stages the overview lists (1 to this).</summary>
    public Func<int> stageCount { get; private set; } = CountNormalStages;

    public void SetCountry(Country c) => country = c;

    /// <summary>The country picture over the list.</summary>
    public void SetCountryPicture(int countryID)
    {
        img_country.Sprite = ResMgr.LoadCountryIcon(countryID);
        Strings.Set(text_country, LocalData_Map.Instance.GetCountry(countryID)?.Name ?? "");
    }

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        base.Show(isFade, fadeTime, call);
        int total = stageCount();
        cityGroup.total = total;
        stageScroll.Build(total);
        stageScroll.container.AnchoredPosition = stageScroll.container.AnchoredPosition with { Y = 0f };
        int next = Math.Clamp(UserDataMgr.PlayerData.NormalStageProgress + 1, 1, Math.Max(1, total));
        var city = LocalData_Map.Instance.GetStageFromCity(next);
        if (city != null) { cityGroup.city = null; cityGroup.SetCity(city); }
        var c = LocalData_Map.Instance.GetStageFromCountry(next) ?? country;
        if (c != null) SetCountryPicture(c.ID);
        StartRoutine(ScrollToNext(next));
    }

    private IEnumerator ScrollToNext(int next)
    {
        yield return Wait.Seconds(0.1f);
        stageScroll.Goto(next);
    }

    public override void Hide(bool isFade, float fadeTime, Action? call) =>
        base.Hide(isFade, fadeTime, () =>
        {
            stageScroll.HideComplete();
            call?.Invoke();
        });

    /// <summary>Plays the stage at the middle of the list.</summary>
    public Button? btn_start;

    /// <summary>The stage at the middle of the list (1 before the list has moved).</summary>
    public int CentredStage => Math.Max(0, stageScroll.index) + 1;

    /// <summary>
    /// Start: the stage at the middle of the list, when it is open, plays through its stage window's
    /// start; a stage not yet reached says which stage to win first.
    /// </summary>
    public void OnBtn_Start()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        int stage = CentredStage;
        if (UserDataMgr.PlayerData.NormalStageProgress < stage - 1)
        {
            UIMgr.Instance?.Tips(Strings.F(VideoWindow.LockText, stage - 1));
            return;
        }
        var stages = UIMgr.Instance?.VideoWindow;
        if (stages == null || !stages.SetStage(stage)) return;
        Hide(false, 0f, null);
        stages.Show(VideoWindowOperate.Appoint);
        stages.minVideoSlot?.OnBtn_Start();
    }

    public void OnBtn_Close()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Hide(true, FadeTime, null);
    }

    /// <summary>The cue and table window, once the game has it.</summary>
    public void OnBtn_Cue()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        cupShow?.GameObject.SetActive(false);
        UIMgr.Instance?.cueTableWindow?.Show(true, FadeTime, null);
    }

    // The shipped and custom normal stages, counted from 1 while they run on without a gap.
    private static int CountNormalStages()
    {
        var list = new StageLoader(StageType.Normal, LoadMode.RELEASE).stageList;
        int n = 0;
        while (StageLoader.HasStage(list, n + 1)) n++;
        return n;
    }
}
