using System.Globalization;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core;
using Baize.Game.Core.Audio;
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Items;
using Baize.Game.Monetisation;
using Baize.Game.Player;

namespace Baize.Game.Flow.UI;

/// <summary>The price and size of an undo refill: the undos missing to the limit, 2000 gold each; an advert gives 5.</summary>
public static class RegretBallRefill
{
    public const int UnitPrice = 2000, AdvertCount = 5;
    /// <summary>Up to this normal-stage progress the out-of-lives offer's undo costs nothing.</summary>
    public const int OfferFreeProgress = 21;

    /// <summary>The undos missing to the limit (never below 0).</summary>
    public static int Missing
    {
        get
        {
            var p = UserDataMgr.PlayerData;
            return Math.Max(0, LocalData_User.GetLimit_RegretBall(p.Lv_RegretBall) - p.RegretBall);
        }
    }

    public static long Price => (long)Missing * UnitPrice;

    /// <summary>Whether the player can pay for the refill (and there is something to refill).</summary>
    public static bool Affordable => Missing > 0 && UserDataMgr.PlayerData.Gold >= Price;

    /// <summary>Shows the price, the count ("+" and the undos missing) and whether the buy button can be pressed.</summary>
    public static void Show(Text? price, Text? count, Button? buy)
    {
        if (!UserDataMgr.IsLoaded) return;
        Strings.SetPlain(price, Tools.Convert_Gold(Price));
        Strings.SetPlain(count, "+" + Missing.ToString(CultureInfo.InvariantCulture));
        if (buy != null) buy.Interactable = Affordable;
    }

    /// <summary>Takes the gold and adds the undos, saved together; false (nothing changed) when the player cannot pay.</summary>
    public static bool Buy(out int added)
    {
        added = 0;
        if (!UserDataMgr.IsLoaded || !Affordable) return false;
        long price = Price;
        int missing = Missing;
        UserDataMgr.Together(() =>
        {
            UserDataMgr.AddGold(-price);
            UserDataMgr.AddRegretBall(missing);
        });
        added = missing;
        return true;
    }

    /// <summary>
    /// Undoes the last shot with one undo from the stock: refused (nothing spent) when the shot cannot be
    /// taken back now; returns whether the undo started.
    /// </summary>
    public static bool UseOne()
    {
        if (!RegretBallFunction.Request()) return false;
        UserDataMgr.AddRegretBall(-1);
        return true;
    }
}

/// <summary>
/// The undo refill, opened by the game screen's undo button when the stock is empty: the undos missing
/// to the limit for 2000 gold each (the buy button greys when the gold is short), or 5 for watching an
/// advert (capped at the limit). Buying does not undo by itself.
/// </summary>
public sealed class BuyRegretBallWindow : WindowBase
{
    public Button? btn_buy;
    public Text? text_price;
    public Text? text_count;

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        base.Show(isFade, fadeTime, call);
        UpdateUI();
    }

    public void UpdateUI() => RegretBallRefill.Show(text_price, text_count, btn_buy);

    public void OnBtn_Buy()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        UpdateUI();
        if (!RegretBallRefill.Buy(out _)) return;
        Hide(true, FadeTime, null);
    }

    public void OnBtn_Ads()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        AdsMgr.Instance?.Show(AdsType.AddRegretBall, () =>
        {
            UserDataMgr.AddRegretBall(RegretBallRefill.AdvertCount);
            Hide(true, FadeTime, null);
        }, AdsPlatform.All);
    }

    public void OnBtn_Close()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Hide(true, FadeTime, null);
    }

    public override void OnEscape() => OnBtn_Close();
}

/// <summary>
/// The out-of-lives window's offer to take back the shot that cost the last life: free up to progress
/// <see cref="RegretBallRefill.OfferFreeProgress"/>, else one undo from the stock (with none left the
/// refill frame takes its place). On a normal stage it counts down 5 seconds and then closes the window
/// and restarts the stage; on a special stage it waits for the player. The countdown stops once the
/// player turns to the lives advert.
/// </summary>
public sealed class HNEW_RegretBallFrame : Component
{
    public const float CountdownSeconds = 5f;

    public HPNotEnoughWindow window = null!;
    public HNEW_ItemEnougnFrame? itemEnougnFrame;
    public Text? text_RegretBallItemCount;
    public Text? text_downCount;
    /// <summary>The badge that holds the seconds left (shown while the countdown runs).</summary>
    public GameObject? go_downCount;
    public float downCountTime;
    public bool isClosed;

    private static bool OfferIsFree => UserDataMgr.PlayerData.NormalStageProgress <= RegretBallRefill.OfferFreeProgress;

    protected override void OnEnable()
    {
        isClosed = false;
        downCountTime = CountdownSeconds;
        if (UserDataMgr.IsLoaded)
        {
            if (OfferIsFree) Strings.Set(text_RegretBallItemCount, "Free");
            else Strings.SetPlain(text_RegretBallItemCount, "= " + UserDataMgr.PlayerData.RegretBall.ToString(CultureInfo.InvariantCulture));
        }
        UpdateCountdown();
    }

    /// <summary>Stops the countdown (the player chose something else in the window).</summary>
    public void StopCountdown()
    {
        isClosed = true;
        go_downCount?.SetActive(false);
    }

    protected override void Update()
    {
        if (isClosed || GameCtl.Instance?.Stage == null) return;
        downCountTime -= Scene.Clock.FrameDeltaTime;
        UpdateCountdown();
        if (GameCtl.Instance.Stage.Type == StageType.Normal && downCountTime <= 0f)
        {
            isClosed = true;
            OnBtn_Close();
        }
    }

    private void UpdateCountdown()
    {
        var stage = GameCtl.Instance?.Stage;
        bool special = stage?.Type == StageType.Special;
        bool shown = !special && !isClosed;
        if (go_downCount != null && go_downCount.ActiveSelf != shown) go_downCount.SetActive(shown);
        // The seconds begun and not yet over: 5 at the start, 1 in the last one.
        if (shown) Strings.SetPlain(text_downCount, Math.Max(1, (int)MathF.Ceiling(downCountTime)).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The undo: free in the first stages; later one from the stock, or with none the refill frame in
    /// this one's place. Refused with its tip (nothing spent, the window stays) while the shot cannot
    /// be taken back yet.
    /// </summary>
    public void OnBtn_RegretBall()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        if (!UserDataMgr.IsLoaded) return;
        if (!OfferIsFree && UserDataMgr.PlayerData.RegretBall <= 0)
        {
            StopCountdown();
            GameObject.SetActive(false);
            itemEnougnFrame?.GameObject.SetActive(true);
            return;
        }
        bool started = OfferIsFree ? RegretBallFunction.Request() : RegretBallRefill.UseOne();
        if (!started) return;
        isClosed = true;
        window.Hide(true, WindowBase.FadeTime, null);
    }

    /// <summary>Close, or the countdown's end: the window goes and the stage starts again (a special stage is left instead).</summary>
    public void OnBtn_Close()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        isClosed = true;
        var game = GameCtl.Instance;
        if (game?.Stage is { Type: StageType.Special } stage)
        {
            AnalyticsMgr.AddEvent(AnalyticsEvent.QuitSpecialStage, new[]
            {
                new AnalyticsParameter(AnalyticsKey.CheckpointID, stage.StageID.ToString(CultureInfo.InvariantCulture)),
            });
            window.Hide(true, WindowBase.FadeTime, null);
            // The special-stage function takes the stage off the table and goes back to the stage window.
            EventMgr.Tigger(GameEvent.QuitSpecialStage);
            return;
        }
        window.OnBtn_Close();
    }
}

/// <summary>
/// The refill in the out-of-lives window, in place of the undo offer when the stock is empty: the same
/// price and count as the refill window. Buying, or watching the advert, refills and takes the shot
/// back at once (nothing is bought while the shot cannot be taken back yet); Close restarts the stage.
/// </summary>
public sealed class HNEW_ItemEnougnFrame : Component
{
    public HPNotEnoughWindow window = null!;
    public Button? btn_buy;
    public Text? text_price;
    public Text? text_count;

    protected override void OnEnable() => UpdateUI();

    public void UpdateUI() => RegretBallRefill.Show(text_price, text_count, btn_buy);

    /// <summary>Adds n undos, then takes the last shot back with one of them.</summary>
    public static bool AddRegretBallAndUse(int n)
    {
        UserDataMgr.AddRegretBall(n);
        return RegretBallRefill.UseOne();
    }

    public void OnBtn_Buy()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        UpdateUI();
        if (!UserDataMgr.IsLoaded || !RegretBallRefill.Affordable) return;
        // Paid for only when the shot can be taken back now.
        if (RegretBallFunction.Refusal(GameCtl.Instance) is { } why)
        {
            UIMgr.Instance?.Tips(why);
            return;
        }
        window.Hide(true, WindowBase.FadeTime, null);
        if (RegretBallRefill.Buy(out _)) RegretBallRefill.UseOne();
    }

    public void OnBtn_Ads()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        AdsMgr.Instance?.Show(AdsType.AddRegretBall, () =>
        {
            window.Hide(true, WindowBase.FadeTime, null);
            if (RegretBallFunction.Refusal(GameCtl.Instance) is null) AddRegretBallAndUse(RegretBallRefill.AdvertCount);
            else UserDataMgr.AddRegretBall(RegretBallRefill.AdvertCount);
        }, AdsPlatform.All);
    }

    public void OnBtn_Close()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        window.OnBtn_Close();
    }
}
