namespace Baize.Game.Monetisation;

/// <summary>
/// An advert network that can play a rewarded advert (networks A, B and C, each over the game's own
/// house adverts). <see cref="AdsMgr"/> asks its providers in order and stops at the first that shows one.
/// </summary>
public interface IAdsProvider
{
    /// <summary>A short name for the development tips ("Network A", "Network B"...).</summary>
    string Name { get; }

    /// <summary>Whether this provider answers a request for the given network (All asks every provider).</summary>
    bool Serves(AdsPlatform platform);

    /// <summary>
    /// Shows a rewarded advert for adsType. Returns false when none can be shown (nothing happens then).
    /// When it returns true, granted runs once if and when the player has earned the reward, and never
    /// otherwise.
    /// </summary>
    bool TryShow(AdsType adsType, Action granted);
}
