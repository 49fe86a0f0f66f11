using Baize.Engine.Storage;
using System.Globalization;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Data;
using Baize.Game.Flow.Outcome;
using Baize.Game.Flow.Startup;
using Baize.Game.Core.UI;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Monetisation;

/// <summary>How a played advert ended.</summary>
public enum AdvertEnd
{
    /// <summary>Watched to the end of its countdown.</summary>
    Finished,
    /// <summary>Left before the end by the player.</summary>
    Skipped,
    /// <summary>Broke off before the end (the screen went away, or the advert could not go on).</summary>
    Failed,
}

/// <summary>
/// What one advert on the card tells the network that showed it. Started runs when it appears, Earned
/// when a rewarded advert's countdown completes (before Ended), Ended once with how it ended, Closed
/// when the card goes (after Ended). Each runs at most once.
/// </summary>
public sealed class AdvertRun
{
    public AdsType Kind;
    /// <summary>False for an interstitial: no reward, a shorter countdown.</summary>
    public bool Rewarded = true;
    /// <summary>The network grants as the advert starts: the card says the reward is already given.</summary>
    public bool GrantsAtStart;
    public Action? Started;
    public Action? Earned;
    public Action<AdvertEnd>? Ended;
    public Action? Closed;
}

/// <summary>
/// The house advert that every network plays: a card over everything that presents one of the club's
/// own cues, tables or rooms, animated, for a few seconds with a visible countdown. A rewarded advert
/// earns its reward when the countdown completes; then a close button appears. Skipping before the end
/// (the skip button or Escape) earns nothing; nor does an advert that breaks off (<see cref="Fail"/>, or
/// the card taken off the screen), and the player is told so. While it shows, nothing under it takes
/// the pointer or the keys.
/// </summary>
public sealed class AdvertCard : WindowBase
{
    /// <summary>Seconds a rewarded advert runs before it earns.</summary>
    public float duration { get; private set; } = 5f;
    /// <summary>Seconds an interstitial runs before its close button appears.</summary>
    public float interstitialDuration { get; private set; } = 3f;

    public Text text_countDown { get; private set; } = null!;
    public Image img_ring { get; private set; } = null!;
    public Text text_headline { get; private set; } = null!;
    public Text text_body { get; private set; } = null!;
    public Text text_reward { get; private set; } = null!;
    public Image img_picture { get; private set; } = null!;
    public Image img_progress { get; private set; } = null!;
    public Image img_glow { get; private set; } = null!;
    public Button btn_close { get; private set; } = null!;
    public Button btn_skip { get; private set; } = null!;
    public Text text_skip { get; private set; } = null!;

    /// <summary>Seconds left of the advert playing; 0 when none plays.</summary>
    public float Left { get; private set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Whether an advert is on the card (playing, or ended and waiting to be closed).</summary>
    public bool IsBusy => _run != null;
    /// <summary>Which of the club's items the last advert presented: "cue 3", "table 2", "room 1".</summary>
    public string Featured { get; private set; } = string.Empty;

    private AdvertRun? _run;

    /// <summary>Raised when an advert leaves the card (closed, skipped, broken off).</summary>
    public event Action? Gone;
    private GameObject? Dial => img_ring.Transform.Parent?.GameObject;
    private int _shown;
    private float _length = 5f;
    private float _clock;
    private Vector2 _pictureHome;
    private Vector2 _pictureSize;

    /// <summary>Starts a rewarded advert; granted runs once if the countdown completes.</summary>
    public void Play(AdsType adsType, Action granted) => Play(new AdvertRun { Kind = adsType, Earned = granted });

    /// <summary>Starts an advert (replacing one on the card, which then ends as skipped).</summary>
    public void Play(AdvertRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (_run != null) End(AdvertEnd.Skipped, close: true);
        _run = run;
        _length = run.Rewarded ? duration : interstitialDuration;
        Left = _length;
        _clock = 0f;
        IsPlaying = true;
        Feature(_shown++);
        text_reward.Content = !run.Rewarded ? AdsTexts.InterstitialLine : run.GrantsAtStart ? AdsTexts.RewardGiven : AdsTexts.RewardComing(run.Kind);
        text_skip.Content = run.Rewarded && !run.GrantsAtStart ? AdsTexts.SkipNoReward : AdsTexts.Skip;
        btn_close.GameObject.SetActive(false);
        btn_skip.GameObject.SetActive(true);
        Dial?.SetActive(true);
        _shownCount = -1;
        UpdateCount();
        if (!IsShown) Show(true, FadeTime, null);
        else Transform.SetAsLastSibling();
        run.Started?.Invoke();
    }

    // Cues, tables and rooms by turns, each in its own colours.
    private void Feature(int n)
    {
        var inv = CultureInfo.InvariantCulture;
        var cues = LocalData_Cue.Instance.GetCueList();
        var tables = LocalData_Table.Instance.TableDict.Keys.OrderBy(k => k).ToList();
        int kind = n % 3, round = n / 3;
        if (kind == 0 && cues.Count == 0) kind = 1;
        if (kind == 1 && tables.Count == 0) kind = cues.Count > 0 ? 0 : 2;
        if (kind == 0)
        {
            var c = cues[round % cues.Count];
            var name = AvatarIcons.DisplayName(ListDataModel.DataType.CUE, c.CueID);
            img_picture.Sprite = OutcomeSprites.Cue(c.CueID);
            _pictureSize = new Vector2(620, 120);
            text_headline.Content = AdsTexts.CueHeadline(name);
            text_body.Content = AdsTexts.CueBody(c.UnlockCup);
            Featured = "cue " + c.CueID.ToString(inv);
        }
        else if (kind == 1)
        {
            var id = tables[round % tables.Count];
            var t = LocalData_Table.Instance.TableDict[id];
            var name = AvatarIcons.DisplayName(ListDataModel.DataType.TABLE, id);
            img_picture.Sprite = OutcomeSprites.Table(id);
            _pictureSize = new Vector2(420, 230);
            text_headline.Content = AdsTexts.TableHeadline(name);
            text_body.Content = AdsTexts.TableBody(t.UnlockCup);
            Featured = "table " + id.ToString(inv);
        }
        else
        {
            int room = round % AvatarIcons.RoomCount + 1;
            var picture = AvatarIcons.Load(AvatarListCtrl.RoomIconPrefix + room.ToString(inv));
            img_picture.Sprite = picture ?? OutcomeSprites.Cup();
            _pictureSize = new Vector2(260, 260);
            text_headline.Content = AdsTexts.RoomHeadline(AvatarIcons.DisplayName(ListDataModel.DataType.ROOM, room));
            text_body.Content = AdsTexts.RoomBody;
            Featured = "room " + room.ToString(inv);
        }
        img_picture.RectTransform.SizeDelta = _pictureSize;
        img_picture.RectTransform.AnchoredPosition = _pictureHome;
    }

    protected override void Update()
    {
        if (_run == null) return;
        float dt = Scene.Clock.UnscaledDeltaTime;
        _clock += dt;
        Animate();
        if (!IsPlaying) return;
        Left -= dt;
        if (Left <= 0f)
        {
            Left = 0f;
            IsPlaying = false;
            UpdateCount();
            text_countDown.Content = string.Empty;
            // The spent dial goes; the close button takes its corner.
            Dial?.SetActive(false);
            btn_skip.GameObject.SetActive(false);
            btn_close.GameObject.SetActive(true);
            ShowHide.Pop(btn_close.Transform);
            var run = _run;
            text_reward.Content = run.Rewarded ? AdsTexts.RewardEarned : AdsTexts.ThanksForWatching;
            if (run.Rewarded) Once(ref run.Earned);
            EndOnce(run, AdvertEnd.Finished);
            return;
        }
        UpdateCount();
    }

    // The featured item moves: a cue strokes to and fro, a table breathes, a room pans; the glow turns.
    private void Animate()
    {
        var rt = img_picture.RectTransform;
        float t = _clock;
        if (Featured.StartsWith("cue", StringComparison.Ordinal))
        {
            float stroke = MathF.Sin(t * 2.4f);
            rt.AnchoredPosition = _pictureHome + new Vector2(stroke * 60f, 0f);
            rt.SizeDelta = _pictureSize;
        }
        else if (Featured.StartsWith("table", StringComparison.Ordinal))
        {
            float s = 1f + 0.05f * MathF.Sin(t * 2f);
            rt.AnchoredPosition = _pictureHome;
            rt.SizeDelta = _pictureSize * s;
        }
        else
        {
            rt.AnchoredPosition = _pictureHome + new Vector2(MathF.Sin(t * 0.9f) * 120f, MathF.Sin(t * 1.8f) * 10f);
            rt.SizeDelta = _pictureSize;
        }
        img_glow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * 0.6f);
    }

    private static void Once(ref Action? call)
    {
        var c = call;
        call = null;
        c?.Invoke();
    }

    private static void EndOnce(AdvertRun run, AdvertEnd end)
    {
        var e = run.Ended;
        run.Ended = null;
        run.Earned = null;
        e?.Invoke(end);
    }

    // Ends the advert on the card: nothing more is earned; closing takes the card down.
    private void End(AdvertEnd end, bool close)
    {
        var run = _run;
        if (run == null) return;
        IsPlaying = false;
        Left = 0f;
        EndOnce(run, end);
        if (!close) return;
        _run = null;
        if (IsShown) Hide(true, FadeTime, null);
        Once(ref run.Closed);
        Gone?.Invoke();
    }

    // Over everything, also over a window that opened while the advert played.
    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (parent != null && parent.ChildCount > 0 && parent.GetChild(parent.ChildCount - 1) != Transform) Transform.SetAsLastSibling();
    }

    private int _shownCount = -1;

    private void UpdateCount()
    {
        int count = (int)MathF.Ceiling(Left);
        if (count != _shownCount)
        {
            _shownCount = count;
            text_countDown.Content = count.ToString(CultureInfo.InvariantCulture);
        }
        float done = _length > 0f ? 1f - Left / _length : 1f;
        img_progress.FillAmount = done;
        img_ring.FillAmount = _length > 0f ? Left / _length : 0f;
    }

    /// <summary>The close button, shown once the advert has ended.</summary>
    public void OnBtn_Close()
    {
        if (IsPlaying) return;
        if (_run != null) End(AdvertEnd.Finished, close: true);
        else Hide(true, FadeTime, null);
    }

    /// <summary>Leaves before the end: nothing is earned.</summary>
    public void OnBtn_Skip()
    {
        if (!IsPlaying) { OnBtn_Close(); return; }
        End(AdvertEnd.Skipped, close: true);
    }

    /// <summary>The advert breaks off before its end: it earns nothing, and the player is told so.</summary>
    public void Fail(string why)
    {
        if (!IsPlaying) return;
        Log.Warning("The advert broke off: " + why);
        bool rewarded = _run?.Rewarded ?? false;
        End(AdvertEnd.Failed, close: true);
        if (rewarded) UIMgr.Instance?.Tips(AdsTexts.AdvertFailed);
    }

    public override void OnEscape()
    {
        if (IsPlaying) OnBtn_Skip();
        else OnBtn_Close();
    }

    protected override void OnDisable()
    {
        // Taken off the screen while it played (the screen closed): it broke off and earns nothing.
        if (IsPlaying)
        {
            Log.Warning("The advert broke off: the card left the screen.");
            End(AdvertEnd.Failed, close: false);
        }
        if (_run is { } run) { _run = null; Once(ref run.Closed); Gone?.Invoke(); }
        base.OnDisable();
    }

    /// <summary>Builds the card under root (hidden until an advert plays).</summary>
    public static AdvertCard Build(Transform root)
    {
        var rt = Ui.Element(root, "AdvertCard").Stretch();
        rt.GameObject.SetActive(false);
        var cg = rt.GameObject.AddComponent<CanvasGroup>();
        rt.GameObject.AddComponent(new Image { Color = new Color(0.01f, 0.02f, 0.06f, 0.86f), RaycastTarget = true });

        var shadow = Ui.Image(rt.Transform, "shadow", ProceduralSprites.SoftShadow(48, 44), new Color(0, 0, 0, 0.6f));
        shadow.RectTransform.SizeDelta = new Vector2(1200, 760); shadow.RectTransform.AnchoredPosition = new Vector2(0, -22);
        shadow.RaycastTarget = false;
        var card = Ui.Image(rt.Transform, "card", ProceduralSprites.RoundedRect(40, 4, Hex("#FFE27A")), Color.White);
        card.RectTransform.SizeDelta = new Vector2(1100, 660);
        card.Gradient = new UiGradient(Hex("#1F6B45"), Hex("#0C2E22"));
        var c = card.Transform;

        // A felt stripe with the club's name across the top.
        var band = Ui.Image(c, "band", ProceduralSprites.RoundedRect(34), Color.White);
        band.RectTransform.AnchorMin = new Vector2(0, 1); band.RectTransform.AnchorMax = new Vector2(1, 1);
        band.RectTransform.Pivot = new Vector2(0.5f, 1);
        band.RectTransform.SizeDelta = new Vector2(-16, 96); band.RectTransform.AnchoredPosition = new Vector2(0, -8);
        band.Gradient = new UiGradient(Hex("#FFD35C"), Hex("#E8A317"));
        band.RaycastTarget = false;
        var brand = Ui.Text(band.Transform, "text_brand", AdsTexts.Brand, 40f, Hex("#3A2300"));
        brand.FontStyle = FontStyle.Bold;
        brand.RectTransform.Stretch();

        var glow = Ui.Image(c, "img_glow", OutcomeSprites.Burst(), new Color(1f, 0.95f, 0.7f, 0.22f));
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 520), new Vector2(0, 95));
        glow.RaycastTarget = false;
        var picture = Ui.Image(c, "img_picture", null, Color.White, ImageType.Simple);
        picture.PreserveAspect = true;
        picture.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(620, 120), new Vector2(0, 95));
        picture.RaycastTarget = false;

        var headline = Ui.Text(c, "text_headline", "", 54f, Color.White);
        headline.FontStyle = FontStyle.Bold;
        headline.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -4));
        headline.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 70), new Vector2(0, -105));
        var body = Ui.Text(c, "text_body", "", 32f, Hex("#D9F2E4"));
        body.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 50), new Vector2(0, -160));
        var reward = Ui.Text(c, "text_reward", "", 28f, Hex("#FFE27A"));
        reward.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(900, 40), new Vector2(0, 62));

        var track = Ui.Image(c, "progress_bg", ProceduralSprites.RoundedRect(10), new Color(0f, 0f, 0f, 0.45f));
        track.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(900, 20), new Vector2(0, 32));
        track.RaycastTarget = false;
        var fill = Ui.Image(track.Transform, "img_progress", ProceduralSprites.RoundedRect(10), Color.White, ImageType.Filled);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Gradient = new UiGradient(Hex("#FFE066"), Hex("#FF9F3C"));
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;

        // The countdown: a shrinking ring round the seconds left, at the top-right corner.
        var dial = Ui.Image(c, "countDown", ProceduralSprites.Circle(128), new Color(0f, 0f, 0f, 0.45f));
        dial.RectTransform.Place(new Vector2(1, 1), new Vector2(104, 104), new Vector2(-80, -170), new Vector2(0.5f, 0.5f));
        dial.RaycastTarget = false;
        var ring = Ui.Image(dial.Transform, "img_ring", ProceduralSprites.Circle(128), Hex("#FFE27A"), ImageType.Filled);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Radial360Top;
        ring.RectTransform.Stretch();
        ring.RaycastTarget = false;
        var hole = Ui.Image(dial.Transform, "hole", ProceduralSprites.Circle(128), Hex("#0E3A28"));
        hole.RectTransform.SizeDelta = new Vector2(84, 84);
        hole.RaycastTarget = false;
        var count = Ui.Text(dial.Transform, "text_countDown", "5", 50f, Color.White);
        count.FontStyle = FontStyle.Bold;
        count.RectTransform.Stretch();

        var w = rt.GameObject.AddComponent(new AdvertCard
        {
            cg = cg, text_countDown = count, img_ring = ring, text_headline = headline, text_body = body, text_reward = reward,
            img_picture = picture, img_progress = fill, img_glow = glow, _pictureHome = new Vector2(0, 95),
        });
        w.btn_close = CloseButton(c);
        w.btn_close.OnClick.AddListener(w.OnBtn_Close);
        w.btn_close.GameObject.SetActive(false);
        var skip = Ui.Image(c, "btn_skip", ProceduralSprites.RoundedRect(22, 2, new Color(1f, 1f, 1f, 0.35f)), new Color(0f, 0f, 0f, 0.35f));
        skip.RectTransform.Place(new Vector2(0, 1), new Vector2(250, 48), new Vector2(150, -140));
        var skipText = Ui.Text(skip.Transform, "text", AdsTexts.SkipNoReward, 24f, new Color(1f, 1f, 1f, 0.75f));
        skipText.RectTransform.Stretch();
        w.text_skip = skipText;
        w.btn_skip = skip.GameObject.AddComponent(new Button { TargetGraphic = skip, PressedScale = 0.95f });
        w.btn_skip.OnClick.AddListener(w.OnBtn_Skip);
        return w;
    }
}
