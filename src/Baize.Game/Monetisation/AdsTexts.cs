/*
 * Looks up each advert, sharing and statistics text by its English wording, through Strings.T for
 * fixed lines and Strings.F for lines with values put in. Nothing is cached here, so every read
 * asks again, but a label keeps the string it was given until it is assigned anew. Rewording a
 * literal changes what is looked up, so its row in the string table must change with it.
 */
using Baize.Game.Core.Locale;

namespace Baize.Game.Monetisation;

/// <summary>
/// Every text the player reads on the adverts, the sharing switch and the statistics, in the current
/// language (their rows are in the string table).
/// </summary>
public static class AdsTexts
{
    public static string Brand => Strings.T("BAIZE CLUB  ·  ADVERT");
    /// <summary>
    /// AdvertCard.Play picks this only for a rewarded run that does not grant at its start;
    /// otherwise leaving early costs nothing and Skip is used.
    /// </summary>
    public static string SkipNoReward => Strings.T("Skip (no reward)");
    public static string Skip => Strings.T("Skip");
    public static string RewardEarned => Strings.T("Reward earned!");
    public static string RewardGiven => Strings.T("Your reward is already yours. Thanks for watching!");
    /// <summary>
    /// Replaces InterstitialLine when an unrewarded advert's countdown reaches zero.
    /// </summary>
    public static string ThanksForWatching => Strings.T("Thanks for watching. Your next stage is ready.");
    public static string InterstitialLine => Strings.T("A word from the club");
    public static string AdvertFailed => Strings.T("The advert stopped before the end, so no reward was given");
    public static string NoAdvert => Strings.T("No advert is ready just now. Try again in a moment");
    public static string AdvertFinishedTip => Strings.T("The advert has finished");
    public static string RoomBody => Strings.T("Soft light, quiet walls. Play your stages in it.");

    /// <summary>
    /// The switch only chooses the English line and the one Strings.T call then translates it, so
    /// each line needs its own row. None and undefined values get the general line.
    /// </summary>
    public static string RewardComing(AdsType t) => Strings.T(t switch
    {
        AdsType.AddHP => "Your lives come when the advert ends",
        AdsType.AddGold => "Your gold comes when the advert ends",
        AdsType.AddGem => "Your diamonds come when the advert ends",
        AdsType.AddRegretBall => "Your undo items come when the advert ends",
        _ => "Your reward comes when the advert ends",
    });

    public static string CueHeadline(string name) => Strings.F("The {0} cue", name);
    public static string TableHeadline(string name) => Strings.F("The {0} table", name);
    public static string RoomHeadline(string name) => Strings.F("The {0} room", name);

    /// <summary>
    /// A cup count of 0 or less means no cups are needed, so the number is left out: 3 gives "Yours
    /// with 3 cups.", 0 gives "Yours from the first stage."
    /// </summary>
    public static string CueBody(int cups) => cups > 0
        ? Strings.F("Straight, light and true. Yours with {0} cups.", cups)
        : Strings.T("Straight, light and true. Yours from the first stage.");

    public static string TableBody(int cups) => cups > 0
        ? Strings.F("Fast cloth, true cushions. Yours with {0} cups.", cups)
        : Strings.T("Fast cloth, true cushions. Yours from the first stage.");

    // ---- the sharing switch and the statistics in the settings ----
    public static string ShareLabel => Strings.T("Share play data");
    public static string ShareOn => Strings.T("On");
    public static string ShareOff => Strings.T("Off");
    public static string ShareOnTip => Strings.T("Play data is now sent to the address in the settings");
    public static string ShareOnNoEndpointTip => Strings.T("Sharing is on, but no address is set, so nothing is sent");
    public static string ShareOffTip => Strings.T("Play data stays on this computer");
    public static string StatsButton => Strings.T("Stats");
    public static string StatsTitle => Strings.T("Your stats");
    public static string StatsReading => Strings.T("Counting...");
    public static string StatsNone => Strings.T("Nothing played yet on this computer.");

    /// <summary>
    /// Values fill the placeholders by position, played as {0} through adverts as {6}. All seven
    /// are ints, so swapped arguments still compile and show under the wrong label.
    /// </summary>
    public static string StatsLines(int played, int won, int shots, int potting, int misses, int cueBalls, int adverts) =>
        Strings.F("Stages played: {0}\nStages won: {1}\nShots: {2}\nShots that potted: {3}\nShots that missed: {4}\nCue balls pocketed: {5}\nAdverts asked for: {6}",
            played, won, shots, potting, misses, cueBalls, adverts);
}
