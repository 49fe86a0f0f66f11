using System.Globalization;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Core;
using Baize.Game.Core.Locale;
using Baize.Game.Data;
using Baize.Game.Player;

namespace Baize.Game.Items;

/// <summary>
/// An item button's display on the game screen: its picture by the stock (none left, some left, full),
/// its label ("Free" in the first stages, else the stock and the limit), the refill animation when
/// items come (<see cref="getAnimator"/>, "RegBall" 1 for a refill below the limit, 2 for one that hit
/// it) and the use animation when one goes (<see cref="useAnimator"/>). Each lasts a second.
/// </summary>
public abstract class ItemBtnCtl : Component
{
    public const float AnimationTime = 1f;

    public Image? img;
    /// <summary>Three pictures: none left, some left, full.</summary>
    public readonly List<Sprite> spriteList = new();
    public Text? text_count;
    public ItemRefillAnim? getAnimator;
    public GameObject? useAnimator;

    private Action _endUse = null!, _endGet = null!;

    protected abstract int Stock { get; }
    protected abstract int Limit { get; }
    protected abstract bool IsFree { get; }

    protected override void Awake()
    {
        _endUse = () => useAnimator?.SetActive(false);
        _endGet = () =>
        {
            if (getAnimator == null) return;
            getAnimator.RegBall = 0;
            getAnimator.GameObject.SetActive(false);
        };
    }

    protected override void OnEnable() => Refresh();

    /// <summary>The picture for a stock: the first at 0 or less, the second below the limit, the third at it.</summary>
    public static int PictureIndex(int stock, int limit) => stock <= 0 ? 0 : stock < limit ? 1 : 2;

    public void Refresh()
    {
        if (!UserDataMgr.IsLoaded) return;
        int i = PictureIndex(Stock, Limit);
        if (img != null && i < spriteList.Count) img.Sprite = spriteList[i];
        // "Free" while the item costs nothing (kept for a language switch), else the stock and the limit.
        if (IsFree) Strings.Set(text_count, "Free");
        else Strings.SetPlain(text_count, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Stock, Limit));
    }

    /// <summary>The use animation: on for a second.</summary>
    public void PlayUse()
    {
        if (useAnimator == null) return;
        useAnimator.SetActive(false);
        useAnimator.SetActive(true);
        CancelInvoke(_endUse);
        Invoke(_endUse, AnimationTime);
    }

    /// <summary>The refill animation: "RegBall" 2 for a refill that reached the limit, else 1, back to 0 a second later.</summary>
    public void PlayGet(bool full)
    {
        if (getAnimator == null) return;
        getAnimator.GameObject.SetActive(true);
        getAnimator.RegBall = full ? 2 : 1;
        CancelInvoke(_endGet);
        Invoke(_endGet, AnimationTime);
    }
}

/// <summary>The undo button's display: its stock, free up to the undo's free progress.</summary>
public sealed class RegretBallBtnCtl : ItemBtnCtl
{
    /// <summary>Up to this normal-stage progress the game screen's undo costs nothing.</summary>
    public const int FreeProgress = 20;

    protected override int Stock => UserDataMgr.PlayerData.RegretBall;
    protected override int Limit => LocalData_User.GetLimit_RegretBall(UserDataMgr.PlayerData.Lv_RegretBall);
    protected override bool IsFree => UserDataMgr.PlayerData.NormalStageProgress <= FreeProgress;

    protected override void OnEnable()
    {
        this.ListenWhileEnabled(GameEvent.PO_AddRegretBall, n =>
        {
            Refresh();
            if (n < 0) PlayUse();
        });
        this.ListenWhileEnabled(GameEvent.PO_AddRegretBallFull, () => PlayGet(true));
        this.ListenWhileEnabled(GameEvent.PO_AddRegretBallNotFull, () => PlayGet(false));
        this.ListenWhileEnabled(GameEvent.PO_UpLv_RegretBall, Refresh);
        this.ListenWhileEnabled(GameEvent.StageLoadComplete, Refresh);
        base.OnEnable();
    }
}

/// <summary>The free-ball button's display: its stock, free up to the free ball's free progress.</summary>
public sealed class FreeBallBtnCtl : ItemBtnCtl
{
    /// <summary>Up to this normal-stage progress the free ball costs nothing.</summary>
    public const int FreeProgress = 10;

    protected override int Stock => UserDataMgr.PlayerData.FreeBall;
    protected override int Limit => LocalData_User.GetLimit_FreeBall(UserDataMgr.PlayerData.Lv_FreeBall);
    protected override bool IsFree => UserDataMgr.PlayerData.NormalStageProgress <= FreeProgress;

    protected override void OnEnable()
    {
        this.ListenWhileEnabled(GameEvent.PO_AddFreeBall, Refresh);
        this.ListenWhileEnabled(GameEvent.PO_UseFreeBall, () =>
        {
            Refresh();
            PlayUse();
        });
        this.ListenWhileEnabled(GameEvent.PO_AddFreeBallFull, () => PlayGet(true));
        this.ListenWhileEnabled(GameEvent.PO_AddFreeBallNotFull, () => PlayGet(false));
        this.ListenWhileEnabled(GameEvent.PO_UpLv_FreeBall, Refresh);
        this.ListenWhileEnabled(GameEvent.StageLoadComplete, Refresh);
        base.OnEnable();
    }
}

/// <summary>
/// The refill animation of an item button: a ring that swells and fades around the button, green for a
/// refill below the limit ("RegBall" 1), gold with a "Full" flag for one that filled the stock (2);
/// 0 shows nothing.
/// </summary>
public sealed class ItemRefillAnim : Component
{
    public static readonly Color RefillColor = new(0.55f, 1f, 0.45f, 1f), FullColor = new(1f, 0.85f, 0.25f, 1f);

    public Image ring = null!;
    public GameObject? go_full;
    private int _regBall;
    private float _t;

    public int RegBall
    {
        get => _regBall;
        set
        {
            _regBall = value;
            _t = 0f;
            if (go_full != null) go_full.SetActive(value == 2);
            Apply();
        }
    }

    protected override void Update()
    {
        if (_regBall == 0) return;
        _t += Scene.Clock.FrameDeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (ring == null) return;
        float k = Math.Clamp(_t / ItemBtnCtl.AnimationTime, 0f, 1f);
        var c = _regBall == 2 ? FullColor : RefillColor;
        ring.Color = _regBall == 0 ? Color.Clear : c.WithAlpha(1f - k);
        float s = 1f + 0.6f * k;
        ring.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>The use animation of an item button: a "-1" that rises and fades over a second whenever it is switched on.</summary>
public sealed class ItemUseAnim : Component
{
    public Text text = null!;
    private float _t;
    private Vector2 _home;
    private bool _homeKnown;

    protected override void OnEnable()
    {
        _t = 0f;
        var rt = text.RectTransform;
        if (!_homeKnown) { _home = rt.AnchoredPosition; _homeKnown = true; }
        Apply();
    }

    protected override void Update()
    {
        _t += Scene.Clock.FrameDeltaTime;
        Apply();
    }

    private void Apply()
    {
        float k = Math.Clamp(_t / ItemBtnCtl.AnimationTime, 0f, 1f);
        text.RectTransform.AnchoredPosition = _home + new Vector2(0f, 60f * Ease(k));
        text.Color = text.Color.WithAlpha(1f - k * k);
    }

    private static float Ease(float k) => Easing.Evaluate(Baize.Engine.Tweening.Ease.OutCubic, k);
}
