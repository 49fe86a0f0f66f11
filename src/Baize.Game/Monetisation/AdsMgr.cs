using Baize.Game.Core;
using System.Globalization;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Core.UI;

namespace Baize.Game.Monetisation;

/// <summary>
/// The single way the game offers a rewarded advert (<see cref="Show"/>) and shows an interstitial
/// (<see cref="ShowInterstitialAd"/>). A rewarded request is reported as the analytics event PlayAds
/// first, then handed to the networks: for All, network B, then A, then C, until one shows an advert;
/// for one network, that network only. The reward action runs when that network grants the reward
/// (B: when its video starts; A: when the advert finishes; C: when the player has earned it), at most
/// once, and never when no advert could be shown. Only the latest request can be granted: a new request
/// replaces the reward of one still running. Every network plays the game's own house adverts on the
/// <see cref="AdvertCard"/>. One per game screen (on the canvas), reached through <see cref="Instance"/>.
/// Main thread only.
/// </summary>
public sealed class AdsMgr : Component
{
    // The current game's AdsMgr.
    private static AdsMgr? _instance { get => GameContext.Current.Find<AdsMgr>(); set => GameContext.Current.Set(value); }

    /// <summary>The advert service of the live screen, or null.</summary>
    public static AdsMgr? Instance => _instance is { IsAlive: true } ? _instance : null;

    /// <summary>The reward action of the request in progress (cleared once granted).</summary>
    public Action? finishedCall { get; private set; }

    /// <summary>Asked in this order for All: network B, network A, network C.</summary>
    public readonly List<IAdsProvider> providers = new();

    public NetworkAAds? NetworkA { get; private set; }
    public NetworkBAds? NetworkB { get; private set; }
    public NetworkCAdsMgr? NetworkC { get; private set; }
    public AdvertCard? Card { get; private set; }
    public AdsSettings Settings { get; private set; } = new();

    /// <summary>How each network's adverts load (one fill per network).</summary>
    public readonly HouseAdFill FillA = new(), FillB = new(), FillC = new();

    /// <summary>Whether an interstitial is on the screen.</summary>
    public bool InterstitialShowing { get; private set; }
    private Action? _interstitialGone;

    private int _request;

    protected override void Awake() => _instance = this;

    /// <summary>Starts the three networks over the house advert card.</summary>
    public void UseHouseAdverts(AdvertCard card, AdsSettings? settings = null)
    {
        Card = card;
        Settings = settings ?? new AdsSettings();
        AdvertCard? Live() => Card is { IsAlive: true } c ? c : null;
        NetworkA = new NetworkAAds(Live, FillA);
        NetworkA.Initialize(Settings.NetworkAGameId, Settings.NetworkARewardedPlacement, Settings.NetworkADefaultPlacement);
        NetworkB = new NetworkBAds(Live, FillB, DevTip);
        NetworkB.Initialize(Settings.NetworkBRewardedPlacement, Settings.NetworkBInterstitialPlacement);
        var c = new NetworkCAdsMgr
        {
            appId = Settings.NetworkCAppId, rewardVideoAndID = Settings.NetworkCRewardedPlacement,
            mInterstitialAdID = Settings.NetworkCInterstitialPlacement, card = Live, fill = FillC,
        };
        NetworkC = GameObject.AddComponent(c);
        providers.Clear();
        providers.Add(NetworkB);
        providers.Add(NetworkA);
        providers.Add(NetworkC);
    }

    protected override void Update()
    {
        float dt = Scene.Clock.UnscaledDeltaTime;
        NetworkA?.Tick(dt);
        NetworkB?.Tick(dt);
    }

    protected override void OnDestroy()
    {
        NetworkB?.Dispose();
        DevTip("RewardedVideoAdTest被破坏了！");
        GameContext.Current.Unset(this);
    }

    /// <summary>
    /// Requests a rewarded advert for adsType; finishedCall runs when the advert grants its reward.
    /// Returns whether an advert is showing.
    /// </summary>
    public bool Show(AdsType adsType, Action finishedCall, AdsPlatform adsPlatform)
    {
        ArgumentNullException.ThrowIfNull(finishedCall);
        if (!Enum.IsDefined(adsPlatform)) adsPlatform = AdsPlatform.All;
        this.finishedCall = finishedCall;
        int request = ++_request;
        AnalyticsMgr.AddEvent(AnalyticsEvent.PlayAds, new[] { new AnalyticsParameter(AnalyticsKey.AdsType, adsType.ToString()) });
        foreach (var p in providers)
        {
            if (!p.Serves(adsPlatform)) continue;
            if (Try(p, adsType, request)) return true;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "No advert could be shown for {0} ({1})", adsType, adsPlatform));
        if (request == _request) this.finishedCall = null;
        return false;
    }

    private bool Try(IAdsProvider p, AdsType adsType, int request)
    {
        if (Card is { IsBusy: true })
        {
            DevTip(p.Name + " advert not loaded");
            return false;
        }
        bool shown = p.TryShow(adsType, () => Grant(request));
        DevTip(p.Name + (shown ? " advert played" : " advert not loaded"));
        return shown;
    }

    /// <summary>Tries network B alone with the current request; whether it showed an advert.</summary>
    public bool ShowNetworkBAds() => NetworkB != null && Try(NetworkB, AdsType.None, _request);

    /// <summary>Tries network A alone with the current request; whether it showed an advert.</summary>
    public bool ShowNetworkAAds()
    {
        if (NetworkA == null || Card is { IsBusy: true } || !NetworkA.IsReady()) { DevTip("Network A advert not loaded"); return false; }
        int request = _request;
        bool shown = NetworkA.Show(NetworkAAds.RewardedPlacement, r => { if (request == _request) AdsCall(r); });
        DevTip("Network A advert " + (shown ? "played" : "not loaded"));
        return shown;
    }

    /// <summary>Tries network C alone with the current request; whether it showed an advert.</summary>
    public bool ShowNetworkCAds() => NetworkC != null && Try(NetworkC, AdsType.None, _request);

    /// <summary>Network A's show result: only finished grants the reward.</summary>
    public void AdsCall(ShowResult result)
    {
        if (result == ShowResult.Finished) Grant(_request);
    }

    // Only the latest request's reward is granted, and once.
    private void Grant(int request)
    {
        if (request != _request) return;
        var call = finishedCall;
        finishedCall = null;
        call?.Invoke();
    }

    /// <summary>
    /// Shows an interstitial: network C's when it is loaded (callBack runs when it closes), else network
    /// A's default placement when network B has none loaded, else network B's. Only network C's runs
    /// callBack. Nothing shows while another advert is on the card. Returns whether one shows.
    /// </summary>
    public bool ShowInterstitialAd(Action? callBack)
    {
        if (Card is not { IsAlive: true } card || card.IsBusy)
        {
            Log.Info("No interstitial: another advert is on the screen.");
            return false;
        }
        bool shown;
        if (NetworkC != null && NetworkC.IsInterstitialReady())
        {
            NetworkC.ShowInterstitial(callBack);
            shown = card.IsBusy;
        }
        else if (NetworkB == null || !NetworkB.interstitialAdNetworkBIsLoaded)
        {
            Log.Info("The interstitial is not ready; network A's default advert is shown instead.");
            shown = NetworkA != null && NetworkA.Show(NetworkAAds.DefaultPlacement, null);
        }
        else shown = NetworkB.ShowInterstitial();
        if (shown) Watch(card);
        return shown;
    }

    // Follows the interstitial on the card until it goes.
    private void Watch(AdvertCard card)
    {
        InterstitialShowing = true;
        card.Gone += OnGone;
        void OnGone()
        {
            card.Gone -= OnGone;
            InterstitialShowing = false;
            var then = _interstitialGone;
            _interstitialGone = null;
            then?.Invoke();
        }
    }

    /// <summary>Runs then when the interstitial on the screen has gone (at once when none shows).</summary>
    public void WhenInterstitialGone(Action then)
    {
        if (!InterstitialShowing) { then(); return; }
        _interstitialGone += then;
    }

    private static void DevTip(string text)
    {
        if (UIMgr.Instance is { } ui) ui.TipsDebug(text);
        else Log.Info("Debug tip: " + text);
    }
}
