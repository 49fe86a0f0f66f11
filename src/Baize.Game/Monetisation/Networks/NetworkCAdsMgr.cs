using System.Globalization;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Core;
using Baize.Game.Core.UI;

namespace Baize.Game.Monetisation;

/// <summary>
/// Network C: started with its app id, it keeps one rewarded advert and one interstitial loaded. The
/// reward is granted when the network reports that the player earned it (the countdown completed);
/// a closed rewarded advert is replaced by a fresh one, a closed interstitial too, and the interstitial's
/// close runs the callback it was shown with. One per game screen, reached through <see cref="Instance"/>.
/// </summary>
public sealed class NetworkCAdsMgr : Component, IAdsProvider
{
    private static NetworkCAdsMgr? _instance { get => GameContext.Current.Find<NetworkCAdsMgr>(); set => GameContext.Current.Set(value); }

    /// <summary>Network C of the live screen, or null.</summary>
    public static NetworkCAdsMgr? Instance => _instance is { IsAlive: true } ? _instance : null;

    public string appId = "";
    public string rewardVideoAndID = "";
    public string mInterstitialAdID = "";
    public string rewardVideoIosID = "";

    /// <summary>Where the adverts are drawn, and how they load; the advert service sets them.</summary>
    public Func<AdvertCard?> card = () => null;
    public HouseAdFill fill = new();

    public HouseAdUnit? rewardedAd { get; private set; }
    public HouseAdUnit? mInterstitialAd { get; private set; }
    public Action? finishedCall { get; private set; }
    private Action? _callBack;
    public bool IsInitialized { get; private set; }

    string IAdsProvider.Name => "Network C";

    public bool Serves(AdsPlatform platform) => platform is AdsPlatform.All or AdsPlatform.NetworkC;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        if (string.IsNullOrWhiteSpace(appId))
        {
            Log.Warning("Network C has no app id; it shows no adverts.");
            return;
        }
        IsInitialized = true;
        CreateAndRequest();
        RequestInterstitial();
    }

    protected override void Update()
    {
        float dt = Scene.Clock.UnscaledDeltaTime;
        rewardedAd?.Tick(dt);
        mInterstitialAd?.Tick(dt);
    }

    protected override void OnDestroy()
    {
        rewardedAd?.Dispose();
        mInterstitialAd?.Dispose();
        GameContext.Current.Unset(this);
    }

    public void CreateAndRequest()
    {
        if (!IsInitialized) return;
        rewardedAd?.Dispose();
        var ad = new HouseAdUnit(rewardVideoAndID, rewarded: true, card, fill);
        ad.OnLoaded = HandleRewardBasedVideoLoaded;
        ad.OnFailedToLoad = HandleRewardBasedVideoFailedToLoad;
        ad.OnOpening = HandleRewardBasedVideoOpened;
        ad.OnStarted = HandleRewardBasedVideoStarted;
        ad.OnEarned = () => HandleRewardBasedVideoRewarded(1, "reward");
        ad.OnClosed = HandleRewardBasedVideoClosed;
        rewardedAd = ad;
        RequestRewardVideo();
    }

    public void RequestRewardVideo() => rewardedAd?.Load();

    public void RequestInterstitial()
    {
        if (!IsInitialized) return;
        mInterstitialAd?.Dispose();
        var ad = new HouseAdUnit(mInterstitialAdID, rewarded: false, card, fill);
        ad.OnClosed = HandleOnAdClosed;
        mInterstitialAd = ad;
        ad.Load();
    }

    public bool IsReady() => rewardedAd is { IsLoaded: true };

    public bool IsInterstitialReady() => mInterstitialAd is { IsLoaded: true };

    public void Show(Action finishedCall)
    {
        if (!IsReady())
        {
            DevTip("广告没加载");
            return;
        }
        this.finishedCall = finishedCall;
        if (!rewardedAd!.Show(AdsType.None)) this.finishedCall = null;
    }

    public bool TryShow(AdsType adsType, Action granted)
    {
        if (!IsReady())
        {
            // A failed load is not retried by the network itself: ask again for the next request.
            if (rewardedAd is { IsLoading: false, IsShowing: false }) RequestRewardVideo();
            return false;
        }
        finishedCall = granted;
        if (rewardedAd!.Show(adsType)) return true;
        finishedCall = null;
        return false;
    }

    public void ShowInterstitial(Action? callBack)
    {
        if (!IsInterstitialReady())
        {
            Log.Info("Network C interstitial is not loaded.");
            return;
        }
        Log.Info("Network C shows its interstitial.");
        _callBack = callBack;
        if (!mInterstitialAd!.Show(AdsType.None)) _callBack = null;
    }

    public void HandleRewardBasedVideoLoaded() => DevTip("Network C rewarded advert loaded");
    public void HandleRewardBasedVideoFailedToLoad(string message) => DevTip("Network C rewarded advert failed to load: " + message);
    public void HandleRewardBasedVideoOpened() => DevTip("Network C rewarded advert opening");
    public void HandleRewardBasedVideoStarted() => DevTip("Network C rewarded advert started");

    public void HandleRewardBasedVideoRewarded(double amount, string type)
    {
        DevTip(string.Format(CultureInfo.InvariantCulture, "Network C reward earned: {0} {1}", amount, type));
        var call = finishedCall;
        finishedCall = null;
        call?.Invoke();
    }

    public void HandleRewardBasedVideoClosed()
    {
        DevTip("Network C rewarded advert closed");
        finishedCall = null;
        CreateAndRequest();
    }

    public void HandleOnAdClosed()
    {
        mInterstitialAd?.Dispose();
        RequestInterstitial();
        var call = _callBack;
        _callBack = null;
        call?.Invoke();
    }

    private static void DevTip(string text)
    {
        if (UIMgr.Instance is { } ui) ui.TipsDebug(text);
        else Log.Info("Debug tip: " + text);
    }
}
