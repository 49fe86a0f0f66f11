using Newtonsoft.Json.Linq;

namespace Baize.Game.Core;

/// <summary>
/// The player's own figures, counted from the local analytics log (its current and its older file):
/// stages played and won, shots, shots that potted nothing, cue balls pocketed, adverts asked for.
/// Lines that cannot be read are skipped. Reads files: call it off the frame thread.
/// </summary>
public sealed class AnalyticsStats
{
    public int StagesPlayed, StagesWon, Shots, Misses, CueBallsPocketed, Adverts;

    /// <summary>Shots that pocketed at least one object ball.</summary>
    public int PottingShots => Math.Max(0, Shots - Misses);

    public static AnalyticsStats Read(string logPath)
    {
        var s = new AnalyticsStats();
        foreach (var path in new[] { logPath + ".1", logPath })
        {
            IEnumerable<string> lines;
            try
            {
                if (!File.Exists(path)) continue;
                lines = File.ReadAllLines(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var line in lines) s.Count(line);
        }
        return s;
    }

    private void Count(string line)
    {
        string? name;
        try { name = JObject.Parse(line).Value<string>("event"); }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException or FormatException) { return; }
        if (!Enum.TryParse<AnalyticsEvent>(name, out var ev)) return;
        switch (ev)
        {
            case AnalyticsEvent.LoadStage or AnalyticsEvent.LoadSpecialStage or AnalyticsEvent.ResetStage: StagesPlayed++; break;
            case AnalyticsEvent.Win or AnalyticsEvent.PassSpecialStage: StagesWon++; break;
            case AnalyticsEvent.Power: Shots++; break;
            case AnalyticsEvent.NoBallIntoBag: Misses++; break;
            case AnalyticsEvent.MainBallIntoBag: CueBallsPocketed++; break;
            case AnalyticsEvent.PlayAds: Adverts++; break;
        }
    }
}
