/*
 * Shows one stage's replays and serves as the display a running replay draws on. Init rebuilds the
 * whole panel for a stage from the replay list and the player's progress, and selects the first
 * entry without playing it. PlayVideo hands this panel to VideoCtl, which reads
 * currentVideoTableSlot for the shots and then calls back into ShowHand, HandOn, SetPower and
 * PlaceMarkers step by step. StopVideo clears those displays and closes the player. The public
 * element fields have to be filled in before Init; those left null are skipped.
 */
using Baize.Game.Core.Locale;
using Baize.Game.Player;
using Baize.Game.Flow.UI;
using System.Globalization;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Outcome;
using Baize.Game.Flow.Startup;
using Baize.Game.Core.UI;
using Baize.Game.Core.Audio;

namespace Baize.Game.Replay;

/// <summary>
/// The stage window's replay panel: the stage's label and page dots, its list of replays, the cup (or
/// the ball while the cup is not won), the start button or the lock text, and the demonstration
/// elements the replay drives: the hand, the power slider with its value, and the small and large
/// hit-point displays.
/// </summary>
public sealed class MinVideoSlot : UIComponentBase
{
    /// <summary>
    /// Goes to the log only; the player sees NeedPassTip, both in the lock label and as a tip.
    /// </summary>
    public const string LockedLog = "需通过第{0}关";
    public const string NoVideoTip = "No video data", NoLevelTip = "No level data", NeedPassTip = "Need to pass the level {0} first";
    /// <summary>
    /// The pitch from one entry's top to the next, not the entry's own height.
    /// </summary>
    public const float EntryHeight = 85f;

    public int Stage { get; private set; }
    public Text? text_stage;
    /// <summary>Builds one list entry under the container.</summary>
    public Func<Transform, VideoTableSlot>? videoTableSlotPrefab;
    public RectTransform? container;
    /// <summary>
    /// VideoCtl copies the replay from here when it starts and again each time it loops.
    /// </summary>
    public VideoTableSlot? currentVideoTableSlot { get; private set; }
    public readonly List<VideoTableSlot> videoTableSlotList = new();
    /// <summary>
    /// Changed only by PlayVideo and StopVideo. It stays true when VideoCtl.Play returns early
    /// without showing a shot, until StopVideo runs.
    /// </summary>
    public bool isPlaying { get; private set; }

    public Transform? pageContainer;
    public Func<Transform, GameObject>? pagePrefab_max;
    public Func<Transform, GameObject>? pagePrefab_min;
    /// <summary>
    /// Measured from centre to centre, so it does not depend on the dots' sizes.
    /// </summary>
    public float pageSpacing { get; private set; } = 44f;
    private readonly List<GameObject> _pages = new();

    public GameObject? go_start;
    public Text? text_unLock;
    public GameObject? cup;
    public Image? cupImage;
    public GameObject? cup_ball;
    public Image? img_cue;

    // The demonstration.
    public RectTransform? hand;
    public RectTransform? powerSlotBlock;
    public Slider? slider_powerSlot;
    public Text? text_powerValue;
    public RectTransform? minRedPoint;
    public RectTransform? minRedPointBG;
    public GameObject? go_PointFrame;
    public RectTransform? redPoint;
    public RectTransform? redPointBG;

    /// <summary>Where the stage lists come from (the game controller's source when null).</summary>
    public Func<int, List<VideoData>>? VideoSource;

    /// <summary>
    /// One ready string per whole percent, so the label builds no text while the power tween calls
    /// SetPower step after step.
    /// </summary>
    private static readonly string[] PercentTexts = MakePercentTexts();
    /// <summary>
    /// The percent on the label now. -1 matches no clamped value, so the first SetPower always
    /// writes the label.
    /// </summary>
    private int _shownPower = -1;

    private static string[] MakePercentTexts()
    {
        var t = new string[101];
        for (int i = 0; i <= 100; i++) t[i] = i.ToString(CultureInfo.InvariantCulture) + VideoCtl.PercentSuffix;
        return t;
    }

    /// <summary>
    /// Reads the equipped cue again on each enable, so a cue changed meanwhile shows up; a picture
    /// that fails to load leaves the old one.
    /// </summary>
    protected override void OnEnable()
    {
        if (img_cue != null && UserDataMgr.IsLoaded)
        {
            var sprite = AvatarIcons.Load(AvatarListCtrl.CueIconPrefix + UserDataMgr.PlayerData.NowCueID.ToString(CultureInfo.InvariantCulture));
            if (sprite != null) img_cue.Sprite = sprite;
        }
    }

    /// <summary>Fills the panel for a stage: its replays (the first selected), its city's page dots, its lock and its cup.</summary>
    public void Init(int stage)
    {
        Stage = stage;
        foreach (var s in videoTableSlotList) if (s.IsAlive) GameObject.Destroy(s.GameObject);
        videoTableSlotList.Clear();
        currentVideoTableSlot = null;
        foreach (var p in _pages) GameObject.Destroy(p);
        _pages.Clear();
        Strings.Set(text_stage, "Stage - {0}", stage);

        // Falls back to the stored replays both when no source is set and when the source returns
        // null.
        var videos = VideoSource?.Invoke(stage) ?? LocalData_Video.Instance.GetVideoDataList(StageType.Normal, stage);
        if (container != null && videoTableSlotPrefab != null)
        {
            for (int i = 0; i < videos.Count; i++)
            {
                var entry = videoTableSlotPrefab(container.Transform);
                entry.Init(i, videos[i], OnSelectEntry);
                // Entries hang downwards from the top: the third (i = 2) sits at -170.
                entry.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -EntryHeight * i);
                videoTableSlotList.Add(entry);
            }
            container.SizeDelta = new Vector2(container.SizeDelta.X, EntryHeight * videos.Count);
        }
        if (videoTableSlotList.Count > 0)
        {
            videoTableSlotList[0].Select(true);
            currentVideoTableSlot = videoTableSlotList[0];
        }

        var city = LocalData_Map.Instance.GetStageFromCity(stage);
        if (city != null && pageContainer != null)
            foreach (var id in city.StageList)
            {
                var make = id == stage ? pagePrefab_max : pagePrefab_min;
                if (make != null) _pages.Add(make(pageContainer));
            }
        // Centres the row of dots on the container: five dots at spacing 44 land at -88, -44, 0,
        // 44 and 88.
        for (int i = 0; i < _pages.Count; i++)
        {
            var r = _pages[i].GetComponent<RectTransform>();
            if (r != null) r.AnchoredPosition = new Vector2((i - (_pages.Count - 1) / 2f) * pageSpacing, 0);
        }

        int progress = UserDataMgr.PlayerData.NormalStageProgress;
        // The stage right after the last passed one is open. With progress 3, stage 4 can start,
        // while stage 5 is locked and names level 4.
        if (progress + 1 < stage)
        {
            go_start?.SetActive(false);
            if (text_unLock != null)
            {
                text_unLock.GameObject.SetActive(true);
                Strings.Set(text_unLock, NeedPassTip, stage - 1);
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, LockedLog, stage - 1));
        }
        else
        {
            go_start?.SetActive(true);
            text_unLock?.GameObject.SetActive(false);
        }

        bool hasCup = UserDataMgr.PlayerData.CupSet.Contains(stage);
        cup?.SetActive(hasCup);
        cup_ball?.SetActive(!hasCup);
        if (hasCup && cupImage != null) cupImage.Color = OutcomeSprites.CupMetal(CupLook(stage));
    }

    /// <summary>The cup's look for a stage: 1 to 5 along the city.</summary>
    public static int CupLook(int stage) => ((stage - 1) % 5 + 5) % 5 + 1;

    private void OnSelectEntry(VideoTableSlot entry)
    {
        // Choosing the selected entry again neither restarts nor stops its replay.
        if (entry == currentVideoTableSlot) return;
        AudioMgr.Instance?.PlaySE(SE.click_button);
        foreach (var s in videoTableSlotList) s.Select(false);
        entry.Select(true);
        // Has to come before PlayVideo, which refuses while isPlaying is set.
        StopVideo();
        currentVideoTableSlot = entry;
        PlayVideo();
    }

    public void PlayVideo()
    {
        if (isPlaying)
        {
            Log.Info("视频已经在播放了");
            return;
        }
        if (currentVideoTableSlot == null)
        {
            UIMgr.Instance?.Tips(NoVideoTip);
            return;
        }
        var ctl = VideoCtl.Instance;
        if (ctl == null) return;
        isPlaying = true;
        ctl.Play(this, VideoPlayMode.StagePanel);
    }

    public void StopVideo()
    {
        // Without this guard, Close would run for a panel that is not playing, and its cleanup
        // deletes the balls on the table.
        if (!isPlaying) return;
        // VideoCtl.Close resets the slider and the small marker but not the hand or the large
        // display, so they are hidden here.
        ShowHand(false);
        SetPower(0f);
        go_PointFrame?.SetActive(false);
        VideoCtl.Instance?.Close();
        isPlaying = false;
    }

    /// <summary>Starts the stage: behind the loading panel the replay stops, the window goes and the stage loads.</summary>
    public void OnBtn_Start()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        // The same test as the lock in Init, so the rule holds even if the button is reached while
        // locked.
        if (UserDataMgr.PlayerData.NormalStageProgress < Stage - 1)
        {
            UIMgr.Instance?.Tips(Strings.F(NeedPassTip, Stage - 1));
            return;
        }
        var game = GameCtl.Instance;
        // Kept only when there is no game; otherwise FindStage overwrites it with its own reason.
        string? problem = "no game on this screen";
        if (game == null || game.FindStage(StageType.Normal, Stage, out problem) == null)
        {
            Log.Warning(NoLevelTip + ": stage " + Stage.ToString(CultureInfo.InvariantCulture) + " (" + problem + ")");
            UIMgr.Instance?.Tips(NoLevelTip);
            return;
        }
        // The work runs after the fade-in, by which time Init may have put another stage in Stage.
        int stage = Stage;
        StageLoading.Run(() =>
        {
            Log.Info("Starting stage " + stage.ToString(CultureInfo.InvariantCulture) + ".");
            // Must precede LoadStage: closing a stage-panel replay clears the table, which would
            // wipe the stage just loaded.
            StopVideo();
            UIMgr.Instance?.VideoWindow?.Hide(false, 0f, null);
            if (!game.LoadStage(StageType.Normal, stage, false)) return;
            UIMgr.Instance?.GamePanel?.Show(false, 0f, null);
        });
    }

    // ---- what the replay drives ----

    public void ShowHand(bool on) => hand?.GameObject.SetActive(on);

    /// <summary>Puts the hand's fingertip on an element.</summary>
    public void HandOn(RectTransform? target)
    {
        if (hand == null || target == null) return;
        // The hand is built with its pivot at the fingertip, so setting its position puts the tip,
        // not the middle, on the target.
        hand.CanvasPosition = target.CanvasPosition;
    }

    /// <summary>The slider at a power, its label the whole percent.</summary>
    public void SetPower(float value)
    {
        if (slider_powerSlot != null) slider_powerSlot.Value = value;
        // The label drops the fraction and stays within the table of texts: 57.9 shows 57, and 104
        // shows 100. The slider gets the value as it came.
        int shown = Math.Clamp((int)value, 0, 100);
        if (text_powerValue != null && shown != _shownPower)
        {
            _shownPower = shown;
            text_powerValue.Content = PercentTexts[shown];
        }
    }

    /// <summary>Both hit-point markers at a hit point (each half of the ball's face is half its display).</summary>
    public void PlaceMarkers(Vector2 point)
    {
        // The same point scales to each display's size: X = 0.2 moves the dot 30 units on a face
        // 150 wide and 72 on one 360 wide.
        PlaceSmallMarker(point);
        if (redPoint != null && redPointBG != null)
            redPoint.AnchoredPosition = new Vector2(redPointBG.SizeDelta.X * point.X, redPointBG.SizeDelta.Y * point.Y);
    }

    /// <summary>
    /// Separate from PlaceMarkers because VideoCtl recentres only this marker between shots.
    /// </summary>
    public void PlaceSmallMarker(Vector2 point)
    {
        if (minRedPoint != null && minRedPointBG != null)
            minRedPoint.AnchoredPosition = new Vector2(minRedPointBG.SizeDelta.X * point.X, minRedPointBG.SizeDelta.Y * point.Y);
    }
}
