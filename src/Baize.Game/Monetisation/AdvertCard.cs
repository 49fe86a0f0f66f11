using Baize.Game.Core.Locale;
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

/// <summary>
/// The in-game advert: a card over everything that presents one of the club's own cues or tables for
/// a few seconds with a visible countdown. The reward is granted when the countdown completes; then a
/// close button appears. Skipping before the end (the skip button or Escape) grants nothing. While it
/// shows, nothing under it takes the pointer or the keys.
/// </summary>
public sealed class AdvertCard : WindowBase
{
    /// <summary>Seconds an advert runs before it grants.</summary>
    public float duration { get; private set; } = 5f;

    public Text text_countDown { get; private set; } = null!;
    public Image img_ring { get; private set; } = null!;
    public Text text_headline { get; private set; } = null!;
    public Text text_body { get; private set; } = null!;
    public Text text_reward { get; private set; } = null!;
    public Image img_picture { get; private set; } = null!;
    public Image img_progress { get; private set; } = null!;
    public Button btn_close { get; private set; } = null!;
    public Button btn_skip { get; private set; } = null!;

    /// <summary>Seconds left of the advert playing; 0 when none plays.</summary>
    public float Left { get; private set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Which of the club's items the last advert presented: "cue 3", "table 2".</summary>
    public string Featured { get; private set; } = string.Empty;

    private Action? _granted;
    private GameObject? Dial => img_ring.Transform.Parent?.GameObject;
    private int _shown;

    /// <summary>Starts an advert; granted runs once if the countdown completes.</summary>
    public void Play(AdsType adsType, Action granted)
    {
        _granted = granted;
        Left = duration;
        IsPlaying = true;
        Feature(_shown++);
        Strings.Set(text_reward, RewardText(adsType));
        btn_close.GameObject.SetActive(false);
        btn_skip.GameObject.SetActive(true);
        Dial?.SetActive(true);
        UpdateCount();
        if (!IsShown) Show(true, FadeTime, null);
        else Transform.SetAsLastSibling();
    }

    private static string RewardText(AdsType t) => t switch
    {
        AdsType.AddHP => "Your lives come when the advert ends",
        AdsType.AddGold => "Your gold comes when the advert ends",
        AdsType.AddGem => "Your diamonds come when the advert ends",
        AdsType.AddRegretBall => "Your undo items come when the advert ends",
        _ => "Your reward comes when the advert ends",
    };

    // Cues and tables by turns, each in its own colours.
    private void Feature(int n)
    {
        var inv = CultureInfo.InvariantCulture;
        var cues = LocalData_Cue.Instance.GetCueList();
        var tables = LocalData_Table.Instance.TableDict.Keys.OrderBy(k => k).ToList();
        bool cue = n % 2 == 0 ? cues.Count > 0 : tables.Count == 0 && cues.Count > 0;
        if (cue)
        {
            var c = cues[(n / 2) % cues.Count];
            var name = AvatarIcons.DisplayName(ListDataModel.DataType.CUE, c.CueID);
            img_picture.Sprite = OutcomeSprites.Cue(c.CueID);
            img_picture.RectTransform.SizeDelta = new Vector2(620, 120);
            Strings.Set(text_headline, "The {0} cue", name);
            Strings.Set(text_body, c.UnlockCup > 0 ? "Straight, light and true. Yours with {0} cups." : "Straight, light and true. Yours from the first stage.", c.UnlockCup);
            Featured = "cue " + c.CueID.ToString(inv);
        }
        else if (tables.Count > 0)
        {
            var id = tables[(n / 2) % tables.Count];
            var t = LocalData_Table.Instance.TableDict[id];
            var name = AvatarIcons.DisplayName(ListDataModel.DataType.TABLE, id);
            img_picture.Sprite = OutcomeSprites.Table(id);
            img_picture.RectTransform.SizeDelta = new Vector2(420, 230);
            Strings.Set(text_headline, "The {0} table", name);
            Strings.Set(text_body, t.UnlockCup > 0 ? "Fast cloth, true cushions. Yours with {0} cups." : "Fast cloth, true cushions. Yours from the first stage.", t.UnlockCup);
            Featured = "table " + id.ToString(inv);
        }
        else
        {
            img_picture.Sprite = OutcomeSprites.Cup();
            img_picture.RectTransform.SizeDelta = new Vector2(220, 220);
            Strings.Set(text_headline, "Baize club");
            Strings.Set(text_body, "Trick shots for every table.");
            Featured = "club";
        }
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        Left -= Scene.Clock.UnscaledDeltaTime;
        if (Left <= 0f)
        {
            Left = 0f;
            IsPlaying = false;
            UpdateCount();
            _shownCount = -1;
            text_countDown.Content = string.Empty;
            // The spent dial goes; the close button takes its corner.
            Dial?.SetActive(false);
            btn_skip.GameObject.SetActive(false);
            btn_close.GameObject.SetActive(true);
            ShowHide.Pop(btn_close.Transform);
            Strings.Set(text_reward, "Reward earned!");
            var g = _granted;
            _granted = null;
            g?.Invoke();
            return;
        }
        UpdateCount();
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
        float done = duration > 0f ? 1f - Left / duration : 1f;
        img_progress.FillAmount = done;
        img_ring.FillAmount = duration > 0f ? Left / duration : 0f;
    }

    /// <summary>The close button, shown once the advert has ended.</summary>
    public void OnBtn_Close()
    {
        if (IsPlaying) return;
        Hide(true, FadeTime, null);
    }

    /// <summary>Leaves before the end: nothing is granted.</summary>
    public void OnBtn_Skip()
    {
        IsPlaying = false;
        _granted = null;
        Left = 0f;
        Hide(true, FadeTime, null);
    }

    public override void OnEscape()
    {
        if (IsPlaying) OnBtn_Skip();
        else OnBtn_Close();
    }

    protected override void OnDisable()
    {
        // Taken off the screen while it played (the screen closed): nothing is granted.
        IsPlaying = false;
        _granted = null;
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
        var brand = Ui.Text(band.Transform, "text_brand", Strings.T("BAIZE CLUB  ·  ADVERT"), 40f, Hex("#3A2300"));
        brand.FontStyle = FontStyle.Bold;
        brand.RectTransform.Stretch();

        var glow = Ui.Image(c, "glow", ProceduralSprites.SoftShadow(60, 56), new Color(1f, 0.95f, 0.7f, 0.25f));
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 360), new Vector2(0, 95));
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
            img_picture = picture, img_progress = fill,
        });
        w.btn_close = CloseButton(c);
        w.btn_close.OnClick.AddListener(w.OnBtn_Close);
        w.btn_close.GameObject.SetActive(false);
        var skip = Ui.Image(c, "btn_skip", ProceduralSprites.RoundedRect(22, 2, new Color(1f, 1f, 1f, 0.35f)), new Color(0f, 0f, 0f, 0.35f));
        skip.RectTransform.Place(new Vector2(0, 1), new Vector2(250, 48), new Vector2(150, -140));
        var skipText = Ui.Text(skip.Transform, "text", Strings.T("Skip (no reward)"), 24f, new Color(1f, 1f, 1f, 0.75f));
        skipText.RectTransform.Stretch();
        w.btn_skip = skip.GameObject.AddComponent(new Button { TargetGraphic = skip, PressedScale = 0.95f });
        w.btn_skip.OnClick.AddListener(w.OnBtn_Skip);
        return w;
    }
}

/// <summary>The advert provider of the game itself: its own advert card, always ready.</summary>
public sealed class LocalAdsProvider(AdvertCard card) : IAdsProvider
{
    public AdvertCard Card { get; } = card;

    public string Name => "Local card";

    public bool Serves(AdsPlatform platform) => platform == AdsPlatform.All;

    public bool TryShow(AdsType adsType, Action granted)
    {
        if (!Card.IsAlive) return false;
        Card.Play(adsType, granted);
        return true;
    }
}
