using Baize.Game.Core;
using System.Diagnostics;
using System.Globalization;
using Baize.Game.Progression.Map;

namespace Baize.Bench;

/// <summary>
/// "mapart": what drawing the map's pictures costs. Each round forgets the drawn pictures and draws a
/// page's land (the baseline is the sea under every page, a plain shaded picture of the same size),
/// a country medallion and a country backdrop. The last line is
/// "mapart land_median_ms=L sea_median_ms=S ratio=L/S medallion_median_ms=M backdrop_median_ms=B".
/// Options: --rounds N (7).
/// </summary>
public sealed class MapArtBench : IBenchMode
{
    public string Name => "mapart";
    public string Description => "cost of drawing a map page, the sea, a medallion and a country backdrop";

    public int Run(string[] args)
    {
        int i = Array.IndexOf(args, "--rounds");
        int rounds = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 7;
        var land = new double[rounds]; var sea = new double[rounds]; var medal = new double[rounds]; var backdrop = new double[rounds];
        for (int n = 0; n < rounds; n++)
        {
            MapArt.ClearCache();
            sea[n] = Time(() => MapArt.Sea());
            land[n] = Time(() => MapArt.PageLand(n % 5));
            medal[n] = Time(() => MapArt.CountryIcon(1 + n % 6));
            backdrop[n] = Time(() => MapArt.CountryBG(1 + n % 6));
        }
        MapArt.ClearCache();
        double L = Median(land), S = Median(sea), M = Median(medal), B = Median(backdrop);
        Console.WriteLine($"mapart: {rounds} rounds of a 960 x 540 page, the sea, a 192-pixel medallion and a 960 x 540 backdrop");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mapart land_median_ms={L:F1} sea_median_ms={S:F1} ratio={L / S:F1} medallion_median_ms={M:F1} backdrop_median_ms={B:F1}"));
        return 0;
    }

    private static double Time(Action a)
    {
        long t0 = Stopwatch.GetTimestamp();
        a();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
