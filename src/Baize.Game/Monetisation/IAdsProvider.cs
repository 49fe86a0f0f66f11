namespace Baize.Game.Monetisation;

/// <summary>
/// Something that can play a rewarded advert: the in-game advert card today, the advert networks
/// later. <see cref="AdsMgr"/> asks its providers in order and stops at the first that shows one.
/// </summary>
public interface IAdsProvider
{
    /// <summary>A short name for the development tips ("local card", "network B"...).</summary>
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
