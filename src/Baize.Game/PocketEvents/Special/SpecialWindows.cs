using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core;
using Baize.Game.Core.Audio;
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.UI;
using Baize.Game.Player;
using Baize.Game.Progression.Currency;
using Baize.Game.Replay;

namespace Baize.Game.PocketEvents.Special;

/// <summary>The texts of the special stages' screens (keys of the string table).</summary>
public static class SpecialTexts
{
    public const string Title = "Special stage {0}";
    public const string Goal = "Pocket every ball in one shot and stop the cue ball inside the ring";
    public const string GoalShort = "Stop the cue ball in the ring";
    public const string Reward = "Reward: {0} gold";
    public const string Unlocked = "Special stage unlocked!";
    public const string Offer = "Try it now? It is offered only this once.";
    public const string Later = "Later";
    public const string OpenedBy = "Opened by stage {0}";
    public const string Entered = "Entered";
    public const string Locked = "Win stage {0} to open";
    public const string Barb = "Kick shot +{0}";
    public const string Relay = "Relay +{0}";
    public const string Many = "Two in one +{0}";
}

/// <summary>
/// The game panel's frame on a special stage: the stage's title, the gold counter that the ring's coins
/// fly to, the goal and the reward. Shown outside the editor, it opens the stage explanation 2.8 s later.
/// </summary>
public sealed class GP_SpecialFrame : Component
{
    public const float InfoDelay = 2.8f, InfoFade = 0.2f;
    public SpecialStageInfoWindow? stageInfoWindow;
    public GoldFrame? goldFrame;
    public Text? text_title;
    public Text? text_reward;

    private readonly Action _openInfo;

    public GP_SpecialFrame() => _openInfo = OpenInfo;

    /// <summary>The special frame of the current screen.</summary>
    public static GP_SpecialFrame? Current => UIMgr.Instance?.Screen<GP_SpecialFrame>();

    // The combo reward bar forecasts pocket gold, which a special stage does not pay: it makes way for the frame.
    private GameObject? _hiddenBar;

    public void Show()
    {
        var bar = Transform.Parent?.GameObject.Find("comboRewardCtl");
        if (bar != null && bar.ActiveSelf) { bar.SetActive(false); _hiddenBar = bar; }
        GameObject.SetActive(true);
        UpdateUI();
        CancelInvoke(_openInfo);
        if (GameCtl.Instance is not { isEditor: true }) Invoke(_openInfo, InfoDelay);
    }

    public void Hide()
    {
        CancelInvoke(_openInfo);
        if (stageInfoWindow != null && stageInfoWindow.IsShown) stageInfoWindow.Hide(false, 0f, null);
        if (_hiddenBar != null && !_hiddenBar.IsDestroyed) _hiddenBar.SetActive(true);
        _hiddenBar = null;
        GameObject.SetActive(false);
    }

    public void UpdateUI()
    {
        var stage = GameCtl.Instance?.Stage;
        int id = stage?.StageID ?? 0;
        Strings.Set(text_title, SpecialTexts.Title, id);
        Strings.Set(text_reward, SpecialTexts.Reward, LocalData_Stage.Instance.GetSpecialStageConfig(id)?.GoldReward ?? 0);
        goldFrame?.UpdateUI();
    }

    private void OpenInfo()
    {
        if (GameCtl.Instance?.Stage?.Type != StageType.Special) return;
        stageInfoWindow?.Show(true, InfoFade, null);
    }
}

/// <summary>The explanation of a special stage: its goal and its reward; OK closes it.</summary>
public sealed class SpecialStageInfoWindow : WindowBase
{
    public Text? text_title;
    public Text? text_reward;

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        int id = GameCtl.Instance?.Stage?.StageID ?? 0;
        Strings.Set(text_title, SpecialTexts.Title, id);
        Strings.Set(text_reward, SpecialTexts.Reward, LocalData_Stage.Instance.GetSpecialStageConfig(id)?.GoldReward ?? 0);
        base.Show(isFade, fadeTime, call);
    }

    public void OnBtn_Close()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Hide(true, FadeTime, null);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Only a real hiding tells the guides, not the screen being torn down.
        if (IsAlive) EventMgr.Tigger(GameEvent.Guide_CloseStageInfoWindow);
    }
}

/// <summary>
/// The stage window's invitation to a special stage, shown once after the normal stage that opens it:
/// Play goes in behind the full-screen fade; Later lets the window go on as after any won stage.
/// </summary>
public sealed class JoinSpecialStagePropmt : Component
{
    public const float CoverTime = 0.5f, WaitTime = 0.5f, UncoverTime = 0.5f;
    public int specialStageID { get; private set; }
    public VideoWindow? videoWindow;
    public Text? text_title;
    public Text? text_reward;

    public bool IsShown => GameObject.ActiveSelf;

    public void Show(int specialStageID)
    {
        this.specialStageID = specialStageID;
        Strings.Set(text_title, SpecialTexts.Title, specialStageID);
        Strings.Set(text_reward, SpecialTexts.Reward, LocalData_Stage.Instance.GetSpecialStageConfig(specialStageID)?.GoldReward ?? 0);
        GameObject.Transform.SetAsLastSibling();
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Play: behind the fade, the replay stops, the window goes and the special stage starts.</summary>
    public void OnBtn()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        var ui = UIMgr.Instance;
        int id = specialStageID;
        void Enter()
        {
            videoWindow?.minVideoSlot?.StopVideo();
            Hide();
            if (GameCtl.Instance is { } game) game.specialStage.isTest = false;
            // A special stage that cannot be played says why (a tip) and the stage window stays.
            if (GameCtl.Instance?.LoadStage(StageType.Special, id, false) != true)
            {
                videoWindow?.GoOnAfterStage(videoWindow.CurrentStage);
                return;
            }
            videoWindow?.Hide(false, 0.2f, null);
            ui?.GamePanel?.Show(true, UIMgr.PanelFadeTime, null);
        }
        if (ui == null) { Enter(); return; }
        ui.FadeInAndFadeOut(CoverTime, Enter, WaitTime, UncoverTime, null);
    }

    /// <summary>Later: the invitation closes and the window goes on to the next stage (the offer does not come back).</summary>
    public void OnBtn_Later()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Hide();
        videoWindow?.GoOnAfterStage(videoWindow.CurrentStage);
    }
}

/// <summary>
/// The map's list of special stages: each with the stage that opens it and its reward, marked entered
/// once offered. Its one button closes it.
/// </summary>
public sealed class SpecialStageSelectWindow : GameWindowBase
{
    public const int RowsPerPage = 5;

    public readonly List<(int id, Text state)> rows = new();
    /// <summary>Each row's object, in the order of <see cref="rows"/>.</summary>
    public readonly List<GameObject> rowObjects = new();
    public Text? text_page;
    public Button? btn_prevPage, btn_nextPage;
    public int page;

    public int PageCount => Math.Max(1, (rows.Count + RowsPerPage - 1) / RowsPerPage);

    public override void Open()
    {
        Refresh();
        // The page of the first special stage not yet entered.
        var entered = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.IntoSpecialStageSet : new List<int>();
        int first = rows.FindIndex(r => !entered.Contains(r.id));
        ShowPage(first < 0 ? PageCount - 1 : first / RowsPerPage);
        base.Open();
    }

    public void TurnPage(int step)
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        ShowPage(page + step);
    }

    public void ShowPage(int p)
    {
        page = Math.Clamp(p, 0, PageCount - 1);
        for (int i = 0; i < rowObjects.Count; i++) rowObjects[i].SetActive(i / RowsPerPage == page);
        if (text_page != null) Strings.SetPlain(text_page, $"{page + 1} / {PageCount}");
        if (btn_prevPage != null) btn_prevPage.Interactable = page > 0;
        if (btn_nextPage != null) btn_nextPage.Interactable = page < PageCount - 1;
    }

    public void Refresh()
    {
        var entered = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.IntoSpecialStageSet : new List<int>();
        foreach (var (id, state) in rows)
        {
            var row = LocalData_Stage.Instance.GetSpecialStageConfig(id);
            if (entered.Contains(id)) Strings.Set(state, SpecialTexts.Entered);
            else Strings.Set(state, SpecialTexts.Locked, row?.StageID ?? 0);
        }
    }

    public void OnBtn_Close()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Close();
    }
}
