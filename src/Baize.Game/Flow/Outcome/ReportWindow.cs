using Baize.Game.Core.Locale;
using Baize.Game.Core;
using Baize.Game.Player;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Engine.Timing;
using Baize.Engine.Tweening;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Game.Core.UI;
using Baize.Game.Core.Audio;

namespace Baize.Game.Flow.Outcome;

/// <summary>
/// The results window of a won normal stage. When shown it records the win (analytics, progress),
/// pays the all-combo reward (1000 gold and the stage's cup, then every cue and table whose cup count
/// is reached), and plays its presentation: the three gold lines count up one after another, the cup
/// flies, the progress towards the next cue fills, and a chest is armed when something was unlocked.
/// Return and Next go on to the next stage, Restart plays the stage again, and the export button keeps
/// the winning shots as a replay under "Stage_" + the stage id.
/// </summary>
public sealed class ReportWindow : WindowBase
{
    public const int AllComboRewardGold = 1000;
    public const int CupAnimationCount = 5;
    public const string StageTitleFormat = "Stage {0}";
    public const string AlreadySavedTip = "已经保存过了";
    public const string NoRoundsTip = "No rounds";
    public const string SavedTip = "视频数据已保存";
    public const string SaveFailedTip = "The replay could not be saved";
    public static readonly Vector2 ChestPlace = new(759f, -197f);

    // Supplied with the scene.
    public Image? flag;
    public Text? text_countryName;
    public Text text_cityName = null!;
    public OutcomeAnimator allComboAnimator = null!;
    public OutcomeAnimator animatorReportWindow = null!;
    public GameObject go_AllCombo = null!;
    public GameObject go_Normal = null!;
    public GameObject cup_AllCombo = null!;
    public Text text_combo = null!;
    public Text imgText_Combo = null!;
    public Text text_gold = null!;
    public Text text_bag_gold = null!;
    public Text text_total_gold = null!;
    /// <summary>The three gold lines, in order: stage gold, pocket gold, total.</summary>
    public GameObject[] goldLines = Array.Empty<GameObject>();
    public GameObject chestInfoFrame = null!;
    public Text text_NextChestStage = null!;
    public Slider slider_cupCount = null!;
    public GameObject go_btn_return = null!;
    public GameObject go_btn_restart = null!;
    public GameObject go_btn_next = null!;
    public GameObject go_bottom_allCombo = null!;
    public Text? text_bottom_allCombo;
    public GameObject go_bottom_max = null!;
    public GameObject? go_btn_exportVideo;
    public ButtonCue? buttonCue;
    public OutcomeAnimator chestAnimator = null!;
    public RectTransform chestRect = null!;
    public ChestClick chestClick = null!;
    public GameObject chestMask = null!;
    /// <summary>The window's body with its buttons; it stays above the chest's mask so Next answers the first tap.</summary>
    public GameObject? go_body;
    public GameObject? click_C;
    public string flyPrefab { get; private set; } = UiEffects.CupFly;
    public RectTransform flyStartPos = null!;
    public RectTransform flyEndPos = null!;
    /// <summary>Where the game goes after the window: the next stage.</summary>
    public StageFlow? stageFlow;
    /// <summary>Shows an interstitial as the player moves on, when it is due.</summary>
    public Monetisation.InterAdListener? interAdListener;

    /// <summary>The gold paid for special kinds of pot in this attempt (the special-goal function supplies it).</summary>
    public Func<int> specialShotGold = () => GameCtl.Instance?.specialGoal?.SpecialBallTotalGold ?? 0;
    /// <summary>The gold claimed from pocket events in this attempt (the pocket-event manager supplies it).</summary>
    public Func<int> bagGoldClaimed = () => PocketEvents.GameEventManager.Current?.GoldClaimed ?? 0;

    // State.
    public int cache_gold { get; private set; }
    public int cache_bag_gold { get; private set; }
    public bool isExport { get; private set; }
    public int cueUnlock { get; private set; }
    public int tableUnlock { get; private set; }
    public bool isAllCombo { get; private set; }

    private int _stageID;
    private StageType _stageType;
    private InputMask? _mask;
    private RoutineHandle _presentation;

    /// <summary>The stage this showing is about.</summary>
    public int StageID => _stageID;
    /// <summary>The cup look shown: ((id - 1) mod 5) + 1 with all combos, 0 otherwise.</summary>
    public int CupAnimationIndex => allComboAnimator.GetInteger("combo");
    /// <summary>The presentation is still playing (input blocked).</summary>
    public bool IsPresenting => _presentation.IsRunning;

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        DefaultFocus ??= go_btn_next.GetComponent<Button>();
        base.Show(isFade, fadeTime, call);
        OnShown();
    }

    /// <summary>The window always hides without a fade.</summary>
    public override void Hide(bool isFade, float fadeTime, Action? call) => base.Hide(false, 0f, call);

    public override void OnEscape()
    {
        if (IsPresenting) return;
        OnBtn_Next();
    }

    protected override void OnDisable()
    {
        _presentation.Stop();
        RemoveMask();
        chestRect.DOKill();
        chestRect.AnchoredPosition = ChestPlace;
        chestRect.Transform.LocalScale = Vector3.One;
        chestRect.GameObject.SetActive(true);
        chestAnimator.SetInteger("state", 0);
        chestClick.canOpen = false;
        chestMask.SetActive(false);
        cueUnlock = 0;
        tableUnlock = 0;
        cache_bag_gold = 0;
        base.OnDisable();
    }

    private void OnShown()
    {
        isExport = false;
        var game = GameCtl.Instance;
        var stage = game?.Stage;
        _stageID = stage?.StageID ?? 0;
        _stageType = stage?.Type ?? StageType.Normal;

        AnalyticsMgr.AddEvent(AnalyticsEvent.Win, new[] { new AnalyticsParameter(AnalyticsKey.CheckpointID, _stageID.ToString(CultureInfo.InvariantCulture)) });
        isAllCombo = game?.IsAllCombo() ?? false;
        animatorReportWindow.SetInteger("AllCombo", isAllCombo ? 1 : 2);

        go_AllCombo.SetActive(isAllCombo);
        cup_AllCombo.SetActive(isAllCombo);
        go_Normal.SetActive(!isAllCombo);
        allComboAnimator.SetInteger("combo", isAllCombo ? (_stageID - 1) % CupAnimationCount + 1 : 0);

        ShowCountry(_stageID);
        Strings.Set(text_cityName, StageTitleFormat, _stageID);
        int maxCombo = game?.MaxCombo ?? 0;
        Strings.Set(text_combo, "Max combo");
        imgText_Combo.Content = "x" + maxCombo.ToString(CultureInfo.InvariantCulture);
        if (text_bottom_allCombo != null)
            Strings.Set(text_bottom_allCombo, isAllCombo ? "All combo! +{0} gold and the stage's cup" : "Pot every ball without a miss to win the cup", AllComboRewardGold);

        cache_gold = specialShotGold() + AllComboRewardGold;
        cache_bag_gold = bagGoldClaimed();

        // Everything the win grants is saved together: the progress, and with all combos the gold, the
        // cup and each cue and table the cups unlock.
        if (UserDataMgr.IsLoaded)
            UserDataMgr.Together(() =>
            {
                UserDataMgr.SetNormalStageProgress(_stageID);
                if (!isAllCombo) return;
                UserDataMgr.AddGold(AllComboRewardGold);
                UserDataMgr.AddCup(_stageID);
                UnlockByCups();
            });
        OutcomeUi.PlaySE(Scene, isAllCombo ? SE.win_allCombo : SE.win);
        _presentation = StartRoutine(Present());
    }

    // Every cue, then every table, whose cup count is reached and which the player did not own yet.
    private void UnlockByCups()
    {
        int cups = UserDataMgr.PlayerData.CupSet.Count;
        foreach (var cue in LocalData_Cue.Instance.GetCueList())
            if (cue.UnlockCup <= cups && !UserDataMgr.PlayerData.HaveCueSet.Contains(cue.CueID) && UserDataMgr.AddCue(cue.CueID))
                cueUnlock = cue.CueID;
        foreach (var table in LocalData_Table.Instance.GetTableList())
            if (table.UnlockCup <= cups && !UserDataMgr.PlayerData.HaveTableSet.Contains(table.TableID) && UserDataMgr.AddTable(table.TableID))
                tableUnlock = table.TableID;
    }

    private void ShowCountry(int stageID)
    {
        var country = LocalData_Map.Instance.GetStageFromCountry(stageID);
        Strings.Set(text_countryName, country?.Name ?? "");
        if (flag != null) flag.Color = OutcomeSprites.FlagColor(country?.ID ?? 0);
    }

    private IEnumerator Present()
    {
        buttonCue?.Hide();
        RemoveMask();
        _mask = OutcomeUi.CreateMask(this, 0f);
        go_btn_return.SetActive(false);
        go_btn_restart.SetActive(false);
        go_btn_next.SetActive(false);
        foreach (var line in goldLines) line.SetActive(false);
        go_bottom_allCombo.SetActive(false);
        go_bottom_max.SetActive(false);
        chestInfoFrame.SetActive(false);
        yield return Wait.Seconds(0.75f);

        Line(0);
        go_bottom_allCombo.SetActive(true);
        go_bottom_max.SetActive(true);
        Count(text_gold, cache_gold, "gold");
        yield return Wait.Seconds(0.25f);

        Line(1);
        Count(text_bag_gold, cache_bag_gold, "bag_gold");
        yield return Wait.Seconds(0.25f);

        Line(2);
        Count(text_total_gold, cache_gold + cache_bag_gold, "total_gold");
        yield return Wait.Seconds(0.25f);

        if (isAllCombo) FlyCup();
        ShowCupProgress();

        if (cueUnlock != 0 || tableUnlock != 0)
        {
            chestMask.SetActive(true);
            chestMask.Transform.SetAsLastSibling();
            chestRect.Transform.SetAsLastSibling();
            // The mask dims the table and catches taps meant for the chest, never the window's own buttons.
            go_body?.Transform.SetAsLastSibling();
            go_btn_exportVideo?.Transform.SetAsLastSibling();
            chestAnimator.SetInteger("state", 3);
            yield return Wait.Seconds(0.5f);
            chestClick.state = cueUnlock != 0 ? 1 : 2;
            chestClick.unlockID = cueUnlock != 0 ? cueUnlock : tableUnlock;
            chestClick.canOpen = true;
            click_C?.SetActive(true);
        }

        RemoveMask();
        go_btn_return.SetActive(true);
        go_btn_restart.SetActive(true);
        go_btn_next.SetActive(true);
    }

    private void Line(int index)
    {
        if (index >= goldLines.Length) return;
        var line = goldLines[index];
        line.SetActive(true);
        line.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        AddTweener(line.Transform.DOScale(1f, 0.25f).SetEase(Ease.OutBack), "line" + index);
    }

    private void Count(Text label, int amount, string key)
    {
        label.Content = "+0";
        AddTweener(this.Tweens().Value(label, 0, amount, 1f, v => label.Content = "+" + v.ToString(CultureInfo.InvariantCulture)).SetEase(Ease.Linear), key);
    }

    private void FlyCup()
    {
        var parent = flyStartPos.Transform.Parent ?? Transform;
        var cup = Scene.Instantiate(flyPrefab, parent);
        if (cup == null) return;
        var rt = cup.GetComponent<RectTransform>()!;
        rt.CanvasPosition = flyStartPos.CanvasPosition;
        var end = flyEndPos.CanvasPosition;
        this.Tweens().To(rt, () => rt.CanvasPosition, p => rt.CanvasPosition = p, end, 1f).SetEase(Ease.InOutQuad);
        cup.Transform.DOScale(0.6f, 1f);
        var img = cup.GetComponentInChildren<Image>();
        _ = img;
        Scene.Scheduler.Invoke(this, () => GameObject.Destroy(cup), 3f);
    }

    // The bar towards the next cue, unless every cue is unlocked already.
    private void ShowCupProgress()
    {
        int c = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.CupSet.Count : 0;
        var last = LocalData_Cue.Instance.GetLastCue();
        var next = LocalData_Cue.Instance.GetCueByCupCount(c);
        if (last == null || c >= last.UnlockCup || next == null || next.UnlockCup <= 0) return;
        float u = next.UnlockCup;
        float from, to;
        if (cueUnlock != 0 || tableUnlock != 0)
        {
            text_NextChestStage.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", c, c);
            from = (u - 1f) / u;
            to = 1f;
        }
        else
        {
            text_NextChestStage.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", c, next.UnlockCup);
            from = (c - 1f) / u;
            to = c / u;
        }
        slider_cupCount.Value = Math.Clamp(from, 0f, 1f);
        chestInfoFrame.SetActive(true);
        AddTweener(slider_cupCount.DOValue(Math.Clamp(to, 0f, 1f), 1f).SetDelay(1f), "cupCount");
    }

    private void RemoveMask()
    {
        if (_mask != null && _mask.IsAlive) _mask.Remove();
        _mask = null;
    }

    // ---- buttons ----

    public void OnBtn_Next()
    {
        OutcomeUi.PlaySE(Scene, SE.click_button);
        int id = _stageID;
        var type = _stageType;
        GameCtl.Instance?.ClearStage();
        Hide(false, 0f, null);
        bool advert = type == StageType.Normal && interAdListener != null && interAdListener.OnNextStage();
        var flow = stageFlow;
        if (flow == null) return;
        // The next window opens once the interstitial has gone, so it never shows over it.
        if (advert && Monetisation.AdsMgr.Instance is { } ads) ads.WhenInterstitialGone(() => { if (flow.IsAlive) flow.GoOn(type, id); });
        else flow.GoOn(type, id);
    }

    public void OnBtn_Return() => OnBtn_Next();

    public void OnBtn_Restart()
    {
        OutcomeUi.PlaySE(Scene, SE.click_button);
        GameCtl.Instance?.ResetStage(false);
        Hide(false, 0f, null);
    }

    public void OnBtn_ExportVideo()
    {
        OutcomeUi.PlaySE(Scene, SE.click_button);
        if (isExport)
        {
            OutcomeUi.Tips(AlreadySavedTip);
            return;
        }
        isExport = true;
        var game = GameCtl.Instance;
        if (game == null || game.BoutList.Count == 0)
        {
            OutcomeUi.Tips(NoRoundsTip);
            return;
        }
        var store = UserDataMgr.Store;
        if (store == null)
        {
            Log.Error($"The replay of stage {_stageID} could not be saved: there is no settings store.");
            isExport = false;
            OutcomeUi.Tips(SaveFailedTip);
            return;
        }
        try
        {
            StoredReplays.Append(store, StoredReplays.FromBouts(_stageID, game.BoutList));
        }
        catch (KeyValueStoreException e)
        {
            Log.Error($"The replay of stage {_stageID} could not be saved in \"{e.FilePath}\": {e.Message}");
            isExport = false;
            OutcomeUi.Tips(SaveFailedTip);
            return;
        }
        OutcomeUi.Tips(SavedTip);
    }
}
