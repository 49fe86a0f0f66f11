using Baize.Engine.Storage;

namespace Baize.Game.Monetisation;

/// <summary>How network A reports the end of an advert it showed.</summary>
public enum ShowResult
{
    Finished,
    Skipped,
    Failed,
}

/// <summary>
/// Network A: initialised with a game id, it keeps its rewarded placement and its default placement
/// loaded by itself. An advert is ready when its placement is loaded. Showing the rewarded placement
/// reports finished, skipped or failed to the result callback when it ends; only finished earns the
/// reward. The default placement (used for interstitials) shows without a callback.
/// </summary>
public sealed class NetworkAAds : IAdsProvider
{
    public const string RewardedPlacement = "rewardedVideo", DefaultPlacement = "video";

    private readonly Func<AdvertCard?> _card;
    private readonly HouseAdFill _fill;
    private HouseAdUnit? _rewarded, _default;

    public NetworkAAds(Func<AdvertCard?> card, HouseAdFill fill)
    {
        _card = card;
        _fill = fill;
    }

    public string Name => "Network A";
    public string? GameId { get; private set; }
    public bool IsInitialized => GameId != null;

    public bool Serves(AdsPlatform platform) => platform is AdsPlatform.All or AdsPlatform.NetworkA;

    public void Initialize(string gameId, string rewardedPlacement = RewardedPlacement, string defaultPlacement = DefaultPlacement)
    {
        if (string.IsNullOrWhiteSpace(gameId)) throw new ArgumentException("Network A needs a game id.", nameof(gameId));
        GameId = gameId;
        _rewarded = Unit(rewardedPlacement, rewarded: true);
        _default = Unit(defaultPlacement, rewarded: false);
    }

    private HouseAdUnit Unit(string placement, bool rewarded)
    {
        var u = new HouseAdUnit(placement, rewarded, _card, _fill);
        // The library reloads a placement by itself: after a failed load on its next turn, after a show.
        u.OnFailedToLoad = e => Log.Info("Network A could not load " + placement + ": " + e);
        u.OnClosed = u.Load;
        u.Load();
        return u;
    }

    /// <summary>Whether the placement (the rewarded one by default) has an advert ready.</summary>
    public bool IsReady(string? placement = null)
    {
        var u = Placement(placement ?? RewardedPlacement);
        if (u == null) return false;
        if (!u.IsLoaded) u.Load();
        return u.IsLoaded;
    }

    private HouseAdUnit? Placement(string placement) =>
        placement == _default?.PlacementId || placement == DefaultPlacement ? _default : _rewarded;

    /// <summary>Shows a placement; result (may be null) hears how it ended. False when it is not ready.</summary>
    public bool Show(string placement, Action<ShowResult>? result)
    {
        var u = Placement(placement);
        if (u == null || !u.IsLoaded) return false;
        u.OnEnded = end => result?.Invoke(end switch
        {
            AdvertEnd.Finished => ShowResult.Finished,
            AdvertEnd.Skipped => ShowResult.Skipped,
            _ => ShowResult.Failed,
        });
        return u.Show(AdsType.None);
    }

    public bool TryShow(AdsType adsType, Action granted)
    {
        if (!IsReady()) return false;
        _rewarded!.OnEnded = end => { if (end == AdvertEnd.Finished) granted(); };
        return _rewarded.Show(adsType);
    }

    public void Tick(float dt)
    {
        _rewarded?.Tick(dt);
        _default?.Tick(dt);
    }
}
