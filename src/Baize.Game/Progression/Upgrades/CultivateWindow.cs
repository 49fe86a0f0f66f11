using System.Globalization;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Core;
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Player;
using Baize.Game.Progression.Currency;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Progression.Upgrades;

/// <summary>
/// The upgrade window: four frames side by side (telescope length, life cap, undo cap, free-ball cap),
/// each with its level, what the next level gives, its price and its buy button, and the gold balance
/// along the bottom. It always hides without a fade.
/// </summary>
public sealed class CultivateWindow : WindowBase
{
    public CW_TelescopeCultivateFrame telescopeFrame = null!;
    public CW_HPCultivateFrame hpFrame = null!;
    public CW_RegretBallCultivateFrame regretBallFrame = null!;
    public CW_FreeBallCultivateFrame freeBallFrame = null!;

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        base.Show(isFade, fadeTime, call);
        ShowHide.Pop(Transform.GetChild(Transform.ChildCount - 1));
    }

    public override void Hide(bool isFade, float fadeTime, Action? call) => base.Hide(false, 0f, call);

    public void OnBtn_Close()
    {
        CurrencyUi.Click();
        Hide(false, 0f, null);
    }
}

/// <summary>
/// One upgrade's frame: the level label, the price and the buy button, redrawn when shown, when its
/// level rises and (except the lives) when the gold changes; a bought level plays the frame's
/// level-up animation and effect.
/// </summary>
public abstract class CultivateFrame : Component
{
    public Text text_lv = null!;
    public Text text_needGold = null!;
    public Button? btnLvUp;
    /// <summary>The plate under the price, hidden with it at the top level.</summary>
    public GameObject? goldPlate;
    /// <summary>What the level-up animation moves, and where its effect appears.</summary>
    public Transform? animator;

    public abstract UpgradeTrack Track { get; }
    protected abstract GameEvent<int> LevelEvent { get; }
    protected virtual bool FollowsGold => true;

    /// <summary>How many level-ups played their animation (the screens' tests count them).</summary>
    public int LevelUpsPlayed { get; private set; }

    protected override void OnEnable()
    {
        this.ListenWhileEnabled(LevelEvent, _ => UpdateUI());
        if (FollowsGold) this.ListenWhileEnabled(GameEvent.PO_AddGold, _ => UpdateUI());
        UpdateUI();
    }

    public int Level => UserDataMgr.IsLoaded ? UpgradeTracks.Level(Track) : 0;
    public bool IsTop => UpgradeTracks.IsFull(Track, Level);
    public int Cost => UpgradeTracks.Cost(Track, Level);

    public abstract void UpdateUI();

    /// <summary>The buy button is usable only with the gold for the next level.</summary>
    protected void SetInteractable()
    {
        if (btnLvUp != null) btnLvUp.Interactable = UserDataMgr.IsLoaded && UserDataMgr.PlayerData.Gold >= Cost;
    }

    /// <summary>At the top level the price, its plate and the buy button go.</summary>
    protected void ShowPrice(bool top)
    {
        if (top) Strings.SetPlain(text_needGold, "");
        else Strings.SetPlain(text_needGold, Tools.Convert_Gold(Cost));
        goldPlate?.SetActive(!top);
        btnLvUp?.GameObject.SetActive(!top);
    }

    protected UpgradeResult Buy(bool isFree, bool animate)
    {
        CurrencyUi.Click();
        if (!UserDataMgr.IsLoaded) return UpgradeResult.NoGold;
        var result = UpgradeTracks.Buy(Track, isFree);
        if (result == UpgradeResult.Bought && animate) PlayLevelUp();
        return result;
    }

    /// <summary>The level-up: the frame's picture jumps and a burst of light spreads from it.</summary>
    protected void PlayLevelUp()
    {
        LevelUpsPlayed++;
        var at = animator ?? Transform;
        at.DOKill();
        at.LocalScale = new Vector3(1.35f, 1.35f, 1f);
        at.DOScale(Vector3.One, 0.5f).SetEase(Ease.OutBack);
        var burst = Ui.Image(at, "levelUpEffect", ProceduralSprites.SoftShadow(40, 36), Hex("#FFE27A"));
        burst.RaycastTarget = false;
        burst.RectTransform.SizeDelta = new Vector2(160, 160);
        burst.Transform.SetAsFirstSibling();
        burst.Transform.DOScale(new Vector3(2.4f, 2.4f, 1f), 0.8f).SetEase(Ease.OutQuad);
        burst.DOFade(0f, 0.8f).SetEase(Ease.Linear).OnComplete(() => GameObject.Destroy(burst.GameObject));
    }

    /// <summary>"Lv.{0}" with the level, or "Lv.Max" at the top.</summary>
    protected void SetLv(bool top, int lv)
    {
        if (top) Strings.Set(text_lv, "Lv.Max");
        else Strings.Set(text_lv, "Lv.{0}", lv);
    }
}

/// <summary>The telescope: two bars of the level (the current one and the next one lit), up to level 20.</summary>
public sealed class CW_TelescopeCultivateFrame : CultivateFrame
{
    public const float BarStep = 29f, BarHeight = 40f;

    public RectTransform rect_Cur_Telescope = null!;
    public RectTransform rect_Light_Telescope = null!;
    public Image? img_light_Telescope;
    /// <summary>The length the object-ball line starts at, and at the next level.</summary>
    public Text? text_length;

    public override UpgradeTrack Track => UpgradeTrack.Telescope;
    protected override GameEvent<int> LevelEvent => GameEvent.PO_UpLv_Telescope;

    protected override void Start()
    {
        img_light_Telescope?.DOFade(0.1f, 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    public override void UpdateUI()
    {
        int lv = Level;
        bool top = IsTop;
        SetLv(top, lv);
        ShowPrice(top);
        float cur = lv / 2 * BarStep;
        rect_Cur_Telescope.SizeDelta = new Vector2(cur, BarHeight);
        rect_Light_Telescope.SizeDelta = new Vector2(top ? 0f : cur + BarStep, BarHeight);
        var inv = CultureInfo.InvariantCulture;
        string now = LocalData_Cue.GetTargetBallInitLength(lv).ToString("0.0", inv);
        if (top) Strings.Set(text_length, "Line {0}", now);
        else Strings.Set(text_length, "Line {0} → {1}", now, LocalData_Cue.GetTargetBallInitLength(lv + 1).ToString("0.0", inv));
        SetInteractable();
    }

    public void OnBtn_UpTelescopeLv() => Buy(false, true);
}

/// <summary>
/// The lives: one chalk per life of the cap and, below the top level, one more fading in and out (the
/// life the next level adds). Its price always shows; its button stays usable (a press without the
/// gold says what is missing).
/// </summary>
public sealed class CW_HPCultivateFrame : CultivateFrame
{
    public const float ChalkSize = 60f;
    /// <summary>The row of chalks never gets wider than this; the chalks shrink to fit.</summary>
    public float containerWidth = 320f;

    public Sprite chalkSprite = null!;
    public Transform container = null!;
    public readonly List<GameObject> chalkGoList = new();
    public RectTransform chalkFrame = null!;
    public GameObject? go_addText;

    public override UpgradeTrack Track => UpgradeTrack.HP;
    protected override GameEvent<int> LevelEvent => GameEvent.PO_UpLv_HP;
    protected override bool FollowsGold => false;

    public override void UpdateUI()
    {
        foreach (var go in chalkGoList) GameObject.Destroy(go);
        chalkGoList.Clear();
        int lv = Level;
        SetLv(false, lv);
        int cap = LocalData_User.GetLimit_MaxHP(lv);
        bool more = lv < LocalData_User.Limit_HPLv;
        int count = cap + (more ? 1 : 0);
        float size = MathF.Min(ChalkSize, containerWidth / Math.Max(1, count));
        for (int i = 0; i < count; i++)
        {
            var chalk = Ui.Image(container, "chalk", chalkSprite, Color.White);
            chalk.RaycastTarget = false;
            chalk.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(size * 0.9f, size * 0.9f), new Vector2(size * (i + 0.5f), 0), new Vector2(0.5f, 0.5f));
            if (i == cap) chalk.DOFade(0f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            chalkGoList.Add(chalk.GameObject);
        }
        chalkFrame.SizeDelta = new Vector2(size * count, ChalkSize);
        go_addText?.SetActive(more);
        Strings.SetPlain(text_needGold, Tools.Convert_Gold(Cost));
    }

    public void OnBtn_UpLv() => Buy(false, false);
}

/// <summary>
/// The undo and free-ball caps: "cap/cap" now and the next cap highlighted; at the top level only
/// "Lv.Max" and the cap. The picture bobs while the frame shows.
/// </summary>
public abstract class ItemCapCultivateFrame : CultivateFrame
{
    public static readonly Color Highlight = Hex("#0BFF00");

    public GameObject go_arrow = null!;
    public RectTransform go_img = null!;
    public Text text_now = null!;
    public Text text_next = null!;
    public Vector2 orignPos { get; private set; }
    private bool _placed;

    protected abstract int Cap { get; }

    protected override void OnEnable()
    {
        if (!_placed)
        {
            orignPos = go_img.AnchoredPosition;
            _placed = true;
        }
        base.OnEnable();
        go_img.AnchoredPosition = orignPos;
        AddArrowTween();
    }

    private void AddArrowTween() =>
        go_img.Tweens().To(go_img, () => go_img.AnchoredPosition.Y, y => go_img.AnchoredPosition = go_img.AnchoredPosition with { Y = y }, orignPos.Y + 10f, 1f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

    protected override void OnDisable()
    {
        go_img.Tweens().KillTarget(go_img);
        go_img.AnchoredPosition = orignPos;
        base.OnDisable();
    }

    public override void UpdateUI()
    {
        bool top = IsTop;
        ShowPrice(top);
        SetLv(top, Level);
        go_arrow.SetActive(!top);
        text_next.GameObject.SetActive(!top);
        SetText(top ? Color.White : Highlight);
        SetInteractable();
    }

    /// <summary>The cap now, and the next cap in the highlight colour, larger.</summary>
    public void SetText(Color colour)
    {
        int cap = Cap;
        var inv = CultureInfo.InvariantCulture;
        Strings.SetPlain(text_now, string.Format(inv, "{0}/{1}", cap, cap));
        Strings.SetPlain(text_next, string.Format(inv, "{0}/<color=#{2}><size=57>{1}</size></color>", cap, cap + 1, Hex8(colour)));
    }

    private static string Hex8(Color c)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}", B(c.R), B(c.G), B(c.B), B(c.A));
    }
}

public sealed class CW_RegretBallCultivateFrame : ItemCapCultivateFrame
{
    public override UpgradeTrack Track => UpgradeTrack.RegretBall;
    protected override GameEvent<int> LevelEvent => GameEvent.PO_UpLv_RegretBall;
    protected override int Cap => LocalData_User.GetLimit_RegretBall(Level);

    /// <summary>The buy button; a free level (one the game grants) skips the payment.</summary>
    public void OnBtn_UpLv(bool isFree) => Buy(isFree, true);
}

public sealed class CW_FreeBallCultivateFrame : ItemCapCultivateFrame
{
    public override UpgradeTrack Track => UpgradeTrack.FreeBall;
    protected override GameEvent<int> LevelEvent => GameEvent.PO_UpLv_FreeBall;
    protected override int Cap => LocalData_User.GetLimit_FreeBall(Level);

    public void OnBtn_UpLv() => Buy(false, true);
}
