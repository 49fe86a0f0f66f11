using Baize.Engine.Storage;

namespace Baize.Game.Monetisation;

/// <summary>
/// Network B: a rewarded video and an interstitial, each created for its placement, loaded, shown once,
/// disposed and replaced. The rewarded video's reward is granted as soon as the video starts (this
/// network does not report how it ended). A show asked for while no video is loaded starts loading a
/// new one and reports that nothing was shown.
/// </summary>
public sealed class NetworkBAds : IAdsProvider
{
    private readonly Func<AdvertCard?> _card;
    private readonly HouseAdFill _fill;
    private readonly Action<string> _devTip;
    private string _rewardedPlacement = "", _interstitialPlacement = "";

    public HouseAdUnit? rewardedVideoAd { get; private set; }
    public bool networkBIsLoaded { get; private set; }
    public HouseAdUnit? interstitialAdNetworkB { get; private set; }
    public bool interstitialAdNetworkBIsLoaded { get; set; }
    public bool didClose { get; private set; }
    public bool IsInitialized { get; private set; }

    public NetworkBAds(Func<AdvertCard?> card, HouseAdFill fill, Action<string> devTip)
    {
        _card = card;
        _fill = fill;
        _devTip = devTip;
    }

    public string Name => "Network B";

    public bool Serves(AdsPlatform platform) => platform is AdsPlatform.All or AdsPlatform.NetworkB;

    /// <summary>Starts the library (once), then loads a rewarded video and an interstitial.</summary>
    public void Initialize(string rewardedPlacement, string interstitialPlacement)
    {
        if (string.IsNullOrWhiteSpace(rewardedPlacement) || string.IsNullOrWhiteSpace(interstitialPlacement))
            throw new ArgumentException("Network B needs both placement ids.");
        _rewardedPlacement = rewardedPlacement;
        _interstitialPlacement = interstitialPlacement;
        IsInitialized = true;
        LoadRewardedVideo();
        LoadInterstitial();
    }

    public void LoadRewardedVideo()
    {
        if (!IsInitialized) return;
        if (rewardedVideoAd is { IsDisposed: false, IsLoading: true }) return;
        rewardedVideoAd?.Dispose();
        networkBIsLoaded = false;
        var v = new HouseAdUnit(_rewardedPlacement, rewarded: true, _card, _fill) { GrantsAtStart = true };
        v.OnLoaded = () => { if (ReferenceEquals(rewardedVideoAd, v)) networkBIsLoaded = true; };
        v.OnFailedToLoad = e => _devTip("Network B rewarded video failed to load: " + e);
        v.OnClosed = () => { v.Dispose(); LoadRewardedVideo(); };
        rewardedVideoAd = v;
        v.Load();
    }

    public void LoadInterstitial()
    {
        if (!IsInitialized) return;
        interstitialAdNetworkB?.Dispose();
        interstitialAdNetworkBIsLoaded = false;
        didClose = false;
        var ad = new HouseAdUnit(_interstitialPlacement, rewarded: false, _card, _fill);
        ad.OnLoaded = () =>
        {
            Log.Info("Interstitial ad loaded.");
            if (ReferenceEquals(interstitialAdNetworkB, ad)) interstitialAdNetworkBIsLoaded = true;
        };
        ad.OnFailedToLoad = e => Log.Info("Interstitial ad failed to load with error: " + e);
        ad.OnStarted = () => Log.Info("Interstitial ad logged impression.");
        ad.OnEnded = end => { if (end == AdvertEnd.Failed) ActivityDestroyed(); };
        ad.OnClosed = () =>
        {
            if (ad.IsDisposed) return; // broken off: reported as destroyed, replaced there
            Log.Info("Interstitial ad did close.");
            didClose = true;
            ad.Dispose();
            LoadInterstitial();
        };
        interstitialAdNetworkB = ad;
        ad.Load();
    }

    // The interstitial went away without being closed (the screen left under it).
    private void ActivityDestroyed()
    {
        if (didClose) return;
        Log.Info("Interstitial activity destroyed without being closed first.");
        Log.Info("Game should resume.");
        interstitialAdNetworkB?.Dispose();
        LoadInterstitial();
    }

    public bool TryShow(AdsType adsType, Action granted)
    {
        if (!networkBIsLoaded || rewardedVideoAd == null)
        {
            LoadRewardedVideo();
            return false;
        }
        var v = rewardedVideoAd;
        v.OnStarted = granted; // granted when the video starts
        if (!v.Show(adsType))
        {
            v.OnStarted = null;
            if (!v.IsLoaded) LoadRewardedVideo();
            return false;
        }
        networkBIsLoaded = false;
        return true;
    }

    /// <summary>Shows the loaded interstitial; false when none is loaded.</summary>
    public bool ShowInterstitial()
    {
        if (!interstitialAdNetworkBIsLoaded || interstitialAdNetworkB == null) return false;
        if (!interstitialAdNetworkB.Show(AdsType.None)) return false;
        interstitialAdNetworkBIsLoaded = false;
        return true;
    }

    public void Tick(float dt)
    {
        rewardedVideoAd?.Tick(dt);
        interstitialAdNetworkB?.Tick(dt);
    }

    public void Dispose()
    {
        rewardedVideoAd?.Dispose();
        networkBIsLoaded = false;
        interstitialAdNetworkB?.Dispose();
        interstitialAdNetworkBIsLoaded = false;
    }
}
