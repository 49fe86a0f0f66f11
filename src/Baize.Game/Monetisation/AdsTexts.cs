using System.Globalization;

namespace Baize.Game.Monetisation;

/// <summary>
/// Every text the player reads on the adverts, the sharing switch and the statistics, in one place.
/// </summary>
public static class AdsTexts
{
    public const string Brand = "BAIZE CLUB  ·  ADVERT";
    public const string SkipNoReward = "Skip (no reward)";
    public const string Skip = "Skip";
    public const string RewardEarned = "Reward earned!";
    public const string RewardGiven = "Your reward is already yours. Thanks for watching!";
    public const string ThanksForWatching = "Thanks for watching. Your next stage is ready.";
    public const string InterstitialLine = "A word from the club";
    public const string AdvertFailed = "The advert stopped before the end, so no reward was given";
    public const string NoAdvert = "No advert is ready just now. Try again in a moment";
    public const string AdvertFinishedTip = "The advert has finished";
    public const string RoomBody = "Soft light, quiet walls. Play your stages in it.";

    public static string RewardComing(AdsType t) => t switch
    {
        AdsType.AddHP => "Your lives come when the advert ends",
        AdsType.AddGold => "Your gold comes when the advert ends",
        AdsType.AddGem => "Your diamonds come when the advert ends",
        AdsType.AddRegretBall => "Your undo items come when the advert ends",
        _ => "Your reward comes when the advert ends",
    };

    public static string CueHeadline(string name) => "The " + name + " cue";
    public static string TableHeadline(string name) => "The " + name + " table";
    public static string RoomHeadline(string name) => "The " + name + " room";

    public static string CueBody(int cups) => cups > 0
        ? string.Format(CultureInfo.InvariantCulture, "Straight, light and true. Yours with {0} cups.", cups)
        : "Straight, light and true. Yours from the first stage.";

    public static string TableBody(int cups) => cups > 0
        ? string.Format(CultureInfo.InvariantCulture, "Fast cloth, true cushions. Yours with {0} cups.", cups)
        : "Fast cloth, true cushions. Yours from the first stage.";

    // ---- the sharing switch and the statistics in the settings ----
    public const string ShareLabel = "Share play data";
    public const string ShareOn = "On";
    public const string ShareOff = "Off";
    public const string ShareOnTip = "Play data is now sent to the address in the settings";
    public const string ShareOnNoEndpointTip = "Sharing is on, but no address is set, so nothing is sent";
    public const string ShareOffTip = "Play data stays on this computer";
    public const string StatsButton = "Stats";
    public const string StatsTitle = "Your stats";
    public const string StatsReading = "Counting...";
    public const string StatsNone = "Nothing played yet on this computer.";

    public static string StatsLines(int played, int won, int shots, int potting, int misses, int cueBalls, int adverts) =>
        string.Format(CultureInfo.InvariantCulture,
            "Stages played: {0}\nStages won: {1}\nShots: {2}\nShots that potted: {3}\nShots that missed: {4}\nCue balls pocketed: {5}\nAdverts asked for: {6}",
            played, won, shots, potting, misses, cueBalls, adverts);
}
