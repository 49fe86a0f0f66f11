using Baize.Game.Core;
using System.Globalization;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Core.UI;

namespace Baize.Game.Monetisation;

/// <summary>
/// The single way the game offers a rewarded advert: <see cref="Show"/>. A request is reported as the
/// analytics event PlayAds first, then handed to the providers in order (for All, every provider; for
/// one network, only the providers serving it) until one shows an advert. The reward action runs when
/// that advert grants it, and never when no advert could be shown. Only the latest request can be
/// granted: a new request replaces the reward of one still running.
/// One per game screen (on the canvas), reached through <see cref="Instance"/>. Main thread only.
/// </summary>
public sealed class AdsMgr : Component
{
    // The current game's AdsMgr.
    private static AdsMgr? _instance { get => GameContext.Current.Find<AdsMgr>(); set => GameContext.Current.Set(value); }

    /// <summary>The advert service of the live screen, or null.</summary>
    public static AdsMgr? Instance => _instance is { IsAlive: true } ? _instance : null;

    /// <summary>The reward action of the request in progress (cleared once granted).</summary>
    public Action? finishedCall { get; private set; }

    /// <summary>Asked in this order. The screen adds the in-game advert card; the networks go before it.</summary>
    public readonly List<IAdsProvider> providers = new();

    private int _request;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        GameContext.Current.Unset(this);
    }

    /// <summary>
    /// Requests a rewarded advert for adsType; finishedCall runs when the advert grants its reward.
    /// Returns whether an advert is showing.
    /// </summary>
    public bool Show(AdsType adsType, Action finishedCall, AdsPlatform adsPlatform)
    {
        ArgumentNullException.ThrowIfNull(finishedCall);
        this.finishedCall = finishedCall;
        int request = ++_request;
        AnalyticsMgr.AddEvent(AnalyticsEvent.PlayAds, new[] { new AnalyticsParameter(AnalyticsKey.AdsType, adsType.ToString()) });
        foreach (var p in providers)
        {
            if (!p.Serves(adsPlatform)) continue;
            if (p.TryShow(adsType, () => Grant(request)))
            {
                DevTip(p.Name + " advert played");
                return true;
            }
            DevTip(p.Name + " advert not loaded");
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "No advert could be shown for {0} ({1})", adsType, adsPlatform));
        this.finishedCall = null;
        return false;
    }

    // Only the latest request's reward is granted, and once.
    private void Grant(int request)
    {
        if (request != _request) return;
        var call = finishedCall;
        finishedCall = null;
        call?.Invoke();
    }

    private static void DevTip(string text)
    {
        if (UIMgr.Instance is { } ui) ui.TipsDebug(text);
        else Log.Info("Debug tip: " + text);
    }

}
