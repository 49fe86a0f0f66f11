using Baize.Game.Core.Locale;
using Baize.Game.Player;
using Baize.Game.Flow.UI;
using Baize.Game.Core;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Engine.Timing;
using Baize.Engine.Tweening;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Core.UI;
using Baize.Game.Progression;
using Baize.Game.Core.Audio;

namespace Baize.Game.Replay;

/// <summary>
/// The stage window: it pages through the stages of one city and plays a recorded solution of the
/// selected stage on the table, which shows through the window's screen (<see cref="videoCamera"/>
/// films it into that rectangle). Shown without a fade through <see cref="Show(VideoWindowOperate)"/>
/// or <see cref="Show(City, VideoWindowOperate)"/>; the operation decides the stage it opens on. After
/// a won stage (<see cref="VideoWindowOperate.Next"/>) the cup flies to its place and the window moves
/// on to the next stage, or back to the map after the city's last.
/// </summary>
public sealed class VideoWindow : WindowBase
{
    public const string LockText = "Need to pass level {0}";
    public const float CurtainTime = 0.25f, HideTime = 0.2f;

    public VideoWindowOperate operate { get; private set; }
    /// <summary>The city whose stages the window pages through.</summary>
    public City? city { get; private set; }
    /// <summary>The position of the shown stage in the city's stage list.</summary>
    public int index { get; private set; }
    public MinVideoSlot? minVideoSlot;
    public GameObject? go_btn_start;
    public Text? text_lock;
    /// <summary>The invitation to a special stage (shown by the special stages once they exist).</summary>
    public GameObject? joinSpecialStagePropmt { get; set; }
    public GameObject? go_previous;
    public GameObject? go_next;
    public CanvasGroup? curtain;
    /// <summary>Builds the cup that flies after a won stage.</summary>
    public Func<Transform, int, RectTransform>? cupPrefab;
    public RectTransform? flyPos;
    /// <summary>The camera that films the table into the window's screen.</summary>
    public Camera? videoCamera;
    /// <summary>The window's screen: the camera's picture fills this rectangle.</summary>
    public RectTransform? screenRect;

    private RoutineHandle _cupSequence;
    private InputMask? _mask;
    private bool _curtainRunning;
    private Tween? _curtainTween;

    /// <summary>The stage shown, or 0 with no city.</summary>
    public int CurrentStage => city == null || city.StageList.Count == 0 ? 0 : city.StageList[Math.Clamp(index, 0, city.StageList.Count - 1)];

    /// <summary>The cup sequence of a won stage or the curtain between stages is running.</summary>
    public bool IsBusy => _cupSequence.IsRunning || _curtainRunning;

    /// <summary>Shows the window on the current city for the given reason.</summary>
    public void Show(VideoWindowOperate operate)
    {
        this.operate = operate;
        city ??= CityOfNextStage();
        Show(false, 0f, null);
    }

    /// <summary>Shows the window on a city for the given reason.</summary>
    public void Show(City city, VideoWindowOperate operate)
    {
        // A position kept from another city means nothing here: a new city opens as Init would.
        if (this.city != city && operate != VideoWindowOperate.Init && operate != VideoWindowOperate.Next)
            index = InitIndex(city);
        this.city = city;
        Show(operate);
    }

    // The next stage to play when the city holds it, otherwise the city's last stage.
    private static int InitIndex(City city)
    {
        int pos = city.StageList.IndexOf(UserDataMgr.PlayerData.NormalStageProgress + 1);
        return pos >= 0 ? pos : city.StageList.Count - 1;
    }

    /// <summary>Points the window at a stage (its city and position) without showing it; false when no city holds it.</summary>
    public bool SetStage(int stageID)
    {
        var c = LocalData_Map.Instance.GetStageFromCity(stageID);
        if (c == null) return false;
        city = c;
        index = c.StageList.IndexOf(stageID);
        return true;
    }

    /// <summary>The upgrades button: shown only once the upgrade window is on the screen and the upgrades are revealed.</summary>
    public Button? btn_cultivate;

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        base.Show(isFade, fadeTime, call);
        btn_cultivate?.GameObject.SetActive(UIMgr.Instance?.CultivateWindow != null && Progression.Upgrades.FeatureReveals.IsOpen(UIType.Cultivate));
        // The replay needs the table: a stage still on it (the window opened from within a stage) goes.
        var game = GameCtl.Instance;
        var ui = UIMgr.Instance;
        if (game?.Stage != null)
        {
            game.ClearStage();
            if (ui?.GamePanel is { IsShown: true } gamePanel) gamePanel.Hide(false, 0f, null);
        }
        // The table shows through the window's screen, so no panel may lie under it.
        if (ui?.MapPanel is { IsShown: true } map) map.Hide(false, 0f, null);
        if (ui?.CountryPanel is { IsShown: true } countryPanel) countryPanel.Hide(false, 0f, null);
        SetCamera(true);
        if (city == null || city.StageList.Count == 0)
        {
            Log.Warning("The stage window has no city to show.");
            return;
        }
        if (operate == VideoWindowOperate.Init) index = InitIndex(city);
        index = Math.Clamp(index, 0, city.StageList.Count - 1);
        Log.Info("The stage window opens on stage " + CurrentStage.ToString(CultureInfo.InvariantCulture) + ".");
        ShowStage();
        if (operate == VideoWindowOperate.Next) _cupSequence = StartRoutine(CupSequence());
        var country = LocalData_Map.Instance.GetStageFromCountry(CurrentStage);
        EventMgr.Tigger(GameEvent.Guide_OpenVideoWindow, country?.ID ?? 0);
    }

    public override void Hide(bool isFade, float fadeTime, Action? call)
    {
        minVideoSlot?.StopVideo();
        base.Hide(isFade, fadeTime, call);
    }

    protected override void OnDisable()
    {
        SetCamera(false);
        minVideoSlot?.StopVideo();
        RemoveMask();
        // A curtain cut short leaves the stage as it was: nothing of it runs after the window is gone.
        _curtainTween?.Kill();
        _curtainTween = null;
        if (curtain != null) curtain.GameObject.SetActive(false);
        _curtainRunning = false;
        base.OnDisable();
    }

    /// <summary>Escape is Return.</summary>
    public override void OnEscape()
    {
        if (_mask != null) return;
        OnBtn_Return();
    }

    // The replay panel on the stage at index, its first replay playing, and the buttons.
    private void ShowStage()
    {
        if (minVideoSlot == null) return;
        minVideoSlot.StopVideo();
        minVideoSlot.Init(CurrentStage);
        minVideoSlot.PlayVideo();
        RefreshButtons();
        PocketEvents.PocketEventFile.ReadAhead(CurrentStage);
    }

    public void RefreshButtons()
    {
        int count = city?.StageList.Count ?? 0;
        go_previous?.SetActive(index > 0);
        go_next?.SetActive(index < count - 1);
        int stage = CurrentStage;
        bool open = UserDataMgr.PlayerData.NormalStageProgress + 1 >= stage;
        go_btn_start?.SetActive(open);
        if (text_lock != null)
        {
            text_lock.GameObject.SetActive(!open);
            if (!open) Strings.Set(text_lock, LockText, stage - 1);
        }
    }

    // ---- buttons ----

    public void OnBtn_Previous()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Move(-1);
    }

    public void OnBtn_Next()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Move(1);
    }

    public void OnBtn_Start()
    {
        if (IsBusy) return;
        AudioMgr.Instance?.PlaySE(SE.startGame);
        minVideoSlot?.OnBtn_Start();
    }

    public void OnBtn_Return()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Hide(true, HideTime, null);
        UIMgr.Instance?.MapPanel?.Show(true, ShowHide.PanelFadeTime, null);
    }

    public void OnBtn_Cultivate()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        var w = UIMgr.Instance?.CultivateWindow;
        if (w == null) UIMgr.Instance?.Tips(UIMgr.InoperableTip);
        else w.Show(true, FadeTime, null);
    }

    /// <summary>Moves to the stage before or after within the city, behind the curtain.</summary>
    public void Move(int step)
    {
        if (city == null || _curtainRunning) return;
        int to = index + step;
        if (to < 0 || to >= city.StageList.Count) return;
        index = to;
        if (curtain == null)
        {
            ShowStage();
            return;
        }
        _curtainRunning = true;
        curtain.GameObject.SetActive(true);
        curtain.Transform.SetAsLastSibling();
        curtain.Alpha = 0f;
        _curtainTween?.Kill();
        _curtainTween = curtain.DOFade(1f, CurtainTime).OnComplete(() =>
        {
            ShowStage();
            _curtainTween = curtain.DOFade(0f, CurtainTime).OnComplete(() =>
            {
                curtain.GameObject.SetActive(false);
                _curtainRunning = false;
                _curtainTween = null;
            });
        });
    }

    // ---- after a won stage ----

    private IEnumerator CupSequence()
    {
        var ui = UIMgr.Instance;
        RemoveMask();
        _mask = ui?.CreateMask(0f);
        go_btn_start?.SetActive(false);
        int s = CurrentStage;
        if (UserDataMgr.PlayerData.CupSet.Contains(s) && cupPrefab != null)
        {
            var cup = cupPrefab(Transform, MinVideoSlot.CupLook(s));
            cup.AnchoredPosition = new Vector2(0, -250);
            cup.Transform.LocalScale = new Vector3(0.8f);
            yield return Wait.Seconds(0.6f);
            if (flyPos != null && cup.IsAlive)
            {
                var target = flyPos.CanvasPosition;
                var from = cup.CanvasPosition;
                AddTweener(this.Tweens().Value(this, 0f, 1f, 0.3f, t =>
                {
                    if (!cup.IsAlive) return;
                    cup.CanvasPosition = Vector2.Lerp(from, target, t);
                    cup.Transform.LocalScale = new Vector3(0.8f + (0.4f - 0.8f) * t);
                }));
            }
            yield return Wait.Seconds(0.5f);
            if (cup.IsAlive) GameObject.Destroy(cup.GameObject);
        }
        RefreshButtons();

        var special = LocalData_Stage.Instance.GetSpecialStageOpenConfig(s);
        int specialID = special?.OpenSpecialStageID ?? 0;
        // Without its invitation on this screen the special stage stays unoffered (and is offered once it is).
        bool invite = special != null && joinSpecialStagePropmt != null && SpecialStageExists(specialID)
            && !UserDataMgr.PlayerData.IntoSpecialStageSet.Contains(specialID);
        if (!invite)
        {
            GoOnAfterStage(s);
        }
        else
        {
            UserDataMgr.AddIntoSpecialStage(specialID);
            if (joinSpecialStagePropmt!.GetComponent<PocketEvents.Special.JoinSpecialStagePropmt>() is { } prompt) prompt.Show(specialID);
            else joinSpecialStagePropmt.SetActive(true);
        }
        RemoveMask();
    }

    /// <summary>After a won stage s with no special stage to offer (or one declined): the next stage, or the map after the city's last.</summary>
    public void GoOnAfterStage(int s)
    {
        bool last = city == null || index >= city.StageList.Count - 1;
        if (!last)
        {
            Move(1);
        }
        else
        {
            minVideoSlot?.StopVideo();
            Hide(true, HideTime, null);
            var map = UIMgr.Instance?.MapPanel;
            if (map != null) map.Show(s);
        }
    }

    private static bool SpecialStageExists(int id)
    {
        var game = GameCtl.Instance;
        if (game == null) return false;
        var list = game.StageListSource(StageType.Special);
        return list != null && StageLoader.GetStage(list, id) != null;
    }

    /// <summary>Plays a special stage from its invitation, behind the loading panel.</summary>
    public void JoinSpecialStage(int stageId, bool isTest = false)
    {
        if (GameCtl.Instance is { } game) game.specialStage.isTest = isTest;
        minVideoSlot?.StopVideo();
        StageLoading.Run(() =>
        {
            Hide(false, 0f, null);
            if (GameCtl.Instance?.LoadStage(StageType.Special, stageId, false) != true) return;
            UIMgr.Instance?.GamePanel?.Show(false, 0f, null);
        });
    }

    private void RemoveMask()
    {
        if (_mask != null && _mask.IsAlive) _mask.Remove();
        _mask = null;
    }

    // ---- the camera ----

    private void SetCamera(bool on)
    {
        if (videoCamera == null || !videoCamera.IsAlive) return;
        if (on)
        {
            var main = ResMgr.Instance?.MainCamera;
            if (main != null && main.IsAlive)
            {
                var rect = videoCamera.Rect;
                float depth = videoCamera.Depth;
                videoCamera.CopyFrom(main);
                videoCamera.Rect = rect;
                videoCamera.Depth = depth;
                videoCamera.Transform.Position = main.Transform.Position;
                videoCamera.Transform.Rotation = main.Transform.Rotation;
            }
            FitCamera();
        }
        if (videoCamera.GameObject.ActiveSelf != on) videoCamera.GameObject.SetActive(on);
    }

    protected override void LateUpdate()
    {
        if (videoCamera != null && videoCamera.GameObject.ActiveSelf) FitCamera();
    }

    // The camera's picture on the window's screen, wherever the canvas has put it.
    private void FitCamera()
    {
        if (videoCamera == null || screenRect == null) return;
        var canvas = screenRect.Canvas;
        if (canvas == null) return;
        Span<Vector2> c = stackalloc Vector2[4];
        screenRect.GetCanvasCorners(c);
        var a = canvas.CanvasToScreen(c[1]);
        var b = canvas.CanvasToScreen(c[3]);
        var screen = canvas.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        var r = new ViewRect(a.X / screen.X, a.Y / screen.Y, (b.X - a.X) / screen.X, (b.Y - a.Y) / screen.Y);
        if (r != videoCamera.Rect) videoCamera.Rect = r;
    }

    // The city of the next stage to play, or of the last stage won.
    internal static City? CityOfNextStage()
    {
        var map = LocalData_Map.Instance;
        int progress = UserDataMgr.PlayerData.NormalStageProgress;
        return map.GetStageFromCity(progress + 1) ?? map.GetStageFromCity(Math.Max(1, progress));
    }
}
