using System.Numerics;
using Baize.Game.Data;

namespace Baize.Solver;

/// <summary>
/// How far apart two stage layouts are. The table is the same turned end for end or side for side, so
/// a layout is compared with the other one as it stands and in its three mirror images (across the long
/// axis, across the short one, and both: the half turn). Under each, the cue balls are paired, the object
/// balls are paired with each other whatever their numbers, and the obstacles with obstacles of the same
/// kind, in the pairing that makes the longest move smallest. The distance is that longest move: the
/// furthest any one ball or obstacle must go to turn one layout into the other. Layouts with different
/// counts of object balls or of obstacles of a kind are not comparable (infinitely far).
/// </summary>
public static class LayoutSimilarity
{
    /// <summary>
    /// Below this (table units; a ball is 1.0 across) two layouts are near-copies: every ball and
    /// obstacle of one stands within a ball's width of its partner in the other.
    /// </summary>
    public const float NearCopy = 1.0f;

    /// <summary>The four ways the table maps onto itself: as it stands, mirrored across x, across z, and both.</summary>
    public static readonly (float x, float z, string name)[] Symmetries =
    {
        (1, 1, "as it stands"), (1, -1, "mirrored side for side"), (-1, 1, "mirrored end for end"), (-1, -1, "turned half round"),
    };

    /// <summary>The distance between two layouts, and the symmetry that gives it.</summary>
    public static (float distance, string how) Distance(Stage a, Stage b)
    {
        var (cueA, ballsA, obsA) = Parts(a);
        var (cueB, ballsB, obsB) = Parts(b);
        if (cueA == null || cueB == null || ballsA.Count != ballsB.Count || obsA.Count != obsB.Count) return (float.PositiveInfinity, "");
        var kindsA = obsA.GroupBy(o => o.type).ToDictionary(g => g.Key, g => g.Select(o => o.at).ToList());
        var kindsB = obsB.GroupBy(o => o.type).ToDictionary(g => g.Key, g => g.Select(o => o.at).ToList());
        if (kindsA.Count != kindsB.Count || kindsA.Any(k => !kindsB.TryGetValue(k.Key, out var l) || l.Count != k.Value.Count))
            return (float.PositiveInfinity, "");

        float best = float.PositiveInfinity;
        string how = "";
        foreach (var (sx, sz, name) in Symmetries)
        {
            Vector2 M(Vector2 p) => new(p.X * sx, p.Y * sz);
            float d = Vector2.Distance(cueA.Value, M(cueB.Value));
            if (d >= best) continue;
            d = MathF.Max(d, Bottleneck(ballsA, ballsB.Select(M).ToList(), best));
            foreach (var (kind, list) in kindsA)
            {
                if (d >= best) break;
                d = MathF.Max(d, Bottleneck(list, kindsB[kind].Select(M).ToList(), best));
            }
            if (d < best) { best = d; how = name; }
        }
        return (best, how);
    }

    private static (Vector2? cue, List<Vector2> balls, List<(ObstacleType type, Vector2 at)> obstacles) Parts(Stage s)
    {
        Vector2? cue = null;
        var balls = new List<Vector2>();
        foreach (var b in s.BallList ?? new List<Ball>())
        {
            if (b.IntoBag) continue;
            var p = new Vector2(b.Point.X, b.Point.Z);
            if (b.Number == 0) cue = p;
            else balls.Add(p);
        }
        var obstacles = (s.ObstacleList ?? new List<Obstacle>()).Select(o => (o.Type, new Vector2(o.X, o.Z))).ToList();
        return (cue, balls, obstacles);
    }

    /// <summary>
    /// The smallest possible longest distance over the pairings of two equal lists of points (a
    /// bottleneck assignment): the candidate distances are tried in rising order until one lets every
    /// point be paired within it. Stops early at <paramref name="bound"/> (returning it) when even that
    /// is not enough.
    /// </summary>
    public static float Bottleneck(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b, float bound = float.PositiveInfinity)
    {
        int n = a.Count;
        if (n == 0) return 0f;
        var d = new float[n, n];
        var all = new List<float>(n * n);
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                d[i, j] = Vector2.Distance(a[i], b[j]);
                all.Add(d[i, j]);
            }
        all.Sort();
        foreach (var limit in all)
        {
            if (limit >= bound) return bound;
            if (PerfectMatching(d, n, limit)) return limit;
        }
        return all[^1];
    }

    // Kuhn's augmenting paths over the pairs no further apart than limit.
    private static bool PerfectMatching(float[,] d, int n, float limit)
    {
        var partner = new int[n];
        Array.Fill(partner, -1);
        for (int i = 0; i < n; i++)
        {
            var seen = new bool[n];
            if (!Augment(i, d, n, limit, partner, seen)) return false;
        }
        return true;
    }

    private static bool Augment(int i, float[,] d, int n, float limit, int[] partner, bool[] seen)
    {
        for (int j = 0; j < n; j++)
        {
            if (seen[j] || d[i, j] > limit) continue;
            seen[j] = true;
            if (partner[j] < 0 || Augment(partner[j], d, n, limit, partner, seen))
            {
                partner[j] = i;
                return true;
            }
        }
        return false;
    }

    /// <summary>Every pair of stages closer than <paramref name="threshold"/>, closest first.</summary>
    public static List<(Stage a, Stage b, float distance, string how)> NearPairs(IReadOnlyList<Stage> stages, float threshold = NearCopy)
    {
        var pairs = new List<(Stage, Stage, float, string)>();
        for (int i = 0; i < stages.Count; i++)
            for (int j = i + 1; j < stages.Count; j++)
            {
                var (dist, how) = Distance(stages[i], stages[j]);
                if (dist < threshold) pairs.Add((stages[i], stages[j], dist, how));
            }
        pairs.Sort((x, y) => x.Item3.CompareTo(y.Item3));
        return pairs;
    }
}
