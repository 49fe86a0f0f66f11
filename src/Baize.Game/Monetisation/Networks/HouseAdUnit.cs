using Baize.Engine.Storage;

namespace Baize.Game.Monetisation;

/// <summary>
/// How a network's adverts load: the seconds a load takes, and an error that makes loads fail (none by
/// default; tests and the development tools set it).
/// </summary>
public sealed class HouseAdFill
{
    public float LoadSeconds = 0.4f;
    public string? LoadError;
}

/// <summary>
/// One advert slot of a network (a rewarded video or an interstitial for one placement), served from the
/// game's own house adverts on the <see cref="AdvertCard"/>. It loads over a few frames
/// (<see cref="Tick"/>), holds at most one loaded advert, and shows it once; the network loads the next.
/// The callbacks arrive on the main thread, on a later frame than the call that caused them.
/// </summary>
public sealed class HouseAdUnit
{
    private readonly Func<AdvertCard?> _card;
    private readonly HouseAdFill _fill;
    private float _loadLeft = -1f;
    private bool _loaded, _disposed, _showing;

    public HouseAdUnit(string placementId, bool rewarded, Func<AdvertCard?> card, HouseAdFill fill)
    {
        if (string.IsNullOrWhiteSpace(placementId)) throw new ArgumentException("An advert needs a placement id.", nameof(placementId));
        PlacementId = placementId;
        Rewarded = rewarded;
        _card = card;
        _fill = fill;
    }

    public string PlacementId { get; }
    public bool Rewarded { get; }
    /// <summary>The network grants the reward as the advert starts (the card says so).</summary>
    public bool GrantsAtStart { get; init; }

    public Action? OnLoaded;
    public Action<string>? OnFailedToLoad;
    public Action? OnOpening;
    public Action? OnStarted;
    public Action? OnEarned;
    public Action<AdvertEnd>? OnEnded;
    public Action? OnClosed;

    public bool IsLoaded => _loaded && !_disposed;
    public bool IsLoading => _loadLeft >= 0f && !_disposed;
    public bool IsShowing => _showing;
    public bool IsDisposed => _disposed;

    /// <summary>Starts loading (nothing when loaded, loading, showing or disposed).</summary>
    public void Load()
    {
        if (_disposed || _loaded || _showing || _loadLeft >= 0f) return;
        _loadLeft = Math.Max(0f, _fill.LoadSeconds);
    }

    /// <summary>Lets a load in progress go on by dt seconds; its result arrives when it is due.</summary>
    public void Tick(float dt)
    {
        if (_disposed || _loadLeft < 0f) return;
        _loadLeft -= dt;
        if (_loadLeft > 0f) return;
        _loadLeft = -1f;
        string? error = _card() is not { IsAlive: true } ? "no advert card on this screen" : _fill.LoadError;
        if (error != null) OnFailedToLoad?.Invoke(error);
        else
        {
            _loaded = true;
            OnLoaded?.Invoke();
        }
    }

    /// <summary>Shows the loaded advert; false (and nothing happens) when none is loaded or the card is taken.</summary>
    public bool Show(AdsType kind)
    {
        if (!IsLoaded) return false;
        var card = _card();
        if (card is not { IsAlive: true } || card.IsBusy) return false;
        _loaded = false;
        _showing = true;
        card.Play(new AdvertRun
        {
            Kind = kind,
            Rewarded = Rewarded,
            GrantsAtStart = GrantsAtStart,
            Started = () => { OnOpening?.Invoke(); OnStarted?.Invoke(); },
            Earned = () => OnEarned?.Invoke(),
            Ended = end => OnEnded?.Invoke(end),
            Closed = () => { _showing = false; OnClosed?.Invoke(); },
        });
        return true;
    }

    /// <summary>Lets the advert go: it can no longer load or show.</summary>
    public void Dispose()
    {
        _disposed = true;
        _loaded = false;
        _loadLeft = -1f;
    }
}

/// <summary>The ids the networks are started with. None is a secret; all are the game's own house slots.</summary>
public sealed class AdsSettings
{
    public string NetworkAGameId = "baize-house-a";
    public string NetworkARewardedPlacement = NetworkAAds.RewardedPlacement;
    public string NetworkADefaultPlacement = NetworkAAds.DefaultPlacement;
    public string NetworkBRewardedPlacement = "baize-house-b-rewarded";
    public string NetworkBInterstitialPlacement = "baize-house-b-interstitial";
    public string NetworkCAppId = "baize-house-c";
    public string NetworkCRewardedPlacement = "baize-house-c-rewarded";
    public string NetworkCInterstitialPlacement = "baize-house-c-interstitial";
}

internal static class AdsLog
{
    public static void Info(string text) => Log.Info(text);
}
