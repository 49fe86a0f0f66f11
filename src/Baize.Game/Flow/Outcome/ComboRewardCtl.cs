using Baize.Game.Player;
using Baize.Game.Core;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Timing;
using Baize.Engine.Tweening;
using Baize.Game.Core.Audio;

namespace Baize.Game.Flow.Outcome;

/// <summary>
/// The combo reward bar of the game panel: it fills with the running combo over the stage's object
/// balls and forecasts the gold the next pot's combo is worth (b x 100, or b x 200 once b reaches the
/// ball count). <see cref="GetReward"/> pays a combo's gold with a shower of coins; nothing in the
/// game calls it, so during play the bar is a forecast.
/// </summary>
public sealed class ComboRewardCtl : Component
{
    public const float FillSeconds = 0.5f, CountSeconds = 0.5f;
    public const int CoinCount = 10;

    public Image img_fill = null!;
    /// <summary>The stage's object-ball count (balls minus one), set when a stage loads.</summary>
    public int maxCombo { get; private set; }
    public int TotalGetGold { get; private set; }
    public Text text_gold = null!;
    public string goldPrefab { get; private set; } = UiEffects.GoldCoin;
    public RectTransform goldFlyStartPos = null!;
    public RectTransform goldFlyEndPos = null!;

    private int _shownGold;

    /// <summary>The number the forecast label shows (or is counting to).</summary>
    public int ForecastGold { get; private set; }

    private static bool Replaying => GameCtl.Instance?.VideoPlaying ?? false;

    protected override void OnEnable()
    {
        this.ListenWhileEnabled(GameEvent.Start, UpdateGold);
        this.ListenWhileEnabled(GameEvent.Combo, OnCombo);
        this.ListenWhileEnabled(GameEvent.HitBallAnError, OnError);
        this.ListenWhileEnabled(GameEvent.RegretBall, OnRegret);
        this.ListenWhileEnabled(GameEvent.ClearStage, OnClear);
        UpdateGold();
    }

    private void OnCombo(int combo)
    {
        if (!Replaying) Fill(maxCombo > 0 ? (float)combo / maxCombo : 0f);
    }

    private void OnError()
    {
        if (!Replaying) Fill(0f);
    }

    private void OnRegret()
    {
        var bout = GameCtl.Instance?.GetBout();
        Fill(bout != null && maxCombo > 0 ? (float)bout.Combo / maxCombo : 0f);
        UpdateGold();
    }

    private void OnClear()
    {
        TotalGetGold = 0;
        Fill(0f);
    }

    /// <summary>Takes the stage's object-ball count from the stage on the table.</summary>
    public void Init()
    {
        var stage = GameCtl.Instance?.Stage;
        maxCombo = Math.Max(0, (stage?.BallList?.Count ?? 1) - 1);
    }

    /// <summary>Gold of a combo: combo x 100, or x 200 from the stage's ball count on.</summary>
    public int GoldFor(int combo) => combo >= maxCombo ? combo * 200 : combo * 100;

    private void Fill(float to) => img_fill.DOFillAmount(to, FillSeconds);

    /// <summary>Counts the forecast label to the gold of the next pot's combo.</summary>
    public void UpdateGold()
    {
        var bout = GameCtl.Instance?.GetBout();
        int b = bout != null ? bout.Combo + 1 : 1;
        ForecastGold = GoldFor(b);
        this.Tweens().Value(text_gold, _shownGold, ForecastGold, CountSeconds, v =>
        {
            _shownGold = v;
            text_gold.Content = "+" + v.ToString(CultureInfo.InvariantCulture);
        }).SetProperty("count");
    }

    /// <summary>Pays the gold of a combo and sends ten coins from the bar to the gold display.</summary>
    public void GetReward(int combo)
    {
        int gold = GoldFor(combo);
        TotalGetGold += gold;
        if (UserDataMgr.IsLoaded) UserDataMgr.AddGold(gold);
        StartRoutine(Coins());
    }

    private IEnumerator Coins()
    {
        yield return Wait.Seconds(0.8f);
        OutcomeUi.PlaySE(Scene, SE.sfx_coins);
        var parent = goldFlyStartPos.Canvas?.Transform ?? Transform;
        for (int i = 0; i < CoinCount; i++)
        {
            var coin = Scene.Instantiate(goldPrefab, parent);
            if (coin != null) FlyCoin(coin);
            if (i < CoinCount - 1) yield return Wait.Seconds(0.15f);
        }
    }

    private void FlyCoin(GameObject coin)
    {
        var rt = coin.GetComponent<RectTransform>()!;
        var cg = coin.GetComponent<CanvasGroup>() ?? coin.AddComponent<CanvasGroup>();
        rt.CanvasPosition = goldFlyStartPos.CanvasPosition;
        coin.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        cg.Alpha = 0f;
        cg.DOFade(1f, 0.3f);
        coin.Transform.DOScale(1f, 0.2f);
        var rise = rt.CanvasPosition + new Vector2(0f, 40f);
        var end = goldFlyEndPos;
        var seq = this.Tweens().Sequence(rt);
        seq.Append(this.Tweens().To(rt, () => rt.CanvasPosition, p => rt.CanvasPosition = p, rise, 0.3f));
        seq.Append(this.Tweens().To(rt, () => rt.CanvasPosition, p => rt.CanvasPosition = p, end.CanvasPosition, 1f).SetEase(Ease.InCubic));
        seq.OnComplete(() =>
        {
            GameObject.Destroy(coin);
            var t = end.Transform;
            var pulse = this.Tweens().Sequence(t);
            pulse.Append(t.DOScale(1.3f, 0.1f));
            pulse.Append(t.DOScale(1f, 0.1f));
        });
    }
}
