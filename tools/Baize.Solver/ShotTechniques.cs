using System.Numerics;
using Baize.Game.Flow.Game;

namespace Baize.Solver;

/// <summary>
/// What a played shot actually did, read from its contacts (and, for the cut, its trace) rather than
/// from the aim it was chosen by: a kick is a cue ball that met a cushion before its first ball, a
/// bank an object ball that met a cushion on its way into the pocket, a combination a potted ball set
/// rolling by another object ball. The spin labels come from the hit point the cue struck.
/// </summary>
public static class ShotTechniques
{
    /// <summary>Every label a shot can carry, in the order the curve prints them.</summary>
    public static readonly string[] All = { "straight", "cut", "bank", "kick", "combination", "obstacle", "draw", "follow", "side", "multi-pot" };

    /// <summary>A cut of less than this (degrees between the cue's line and the object ball's) is a straight pot.</summary>
    public const float StraightDegrees = 8f;

    /// <summary>A hit point this far off centre (in the hit-point circle's radius) is a spin shot.</summary>
    public const float SpinOffset = 0.15f;

    /// <summary>The labels of one shot. The cut needs the shot's trace (<see cref="ShotRunner.Play"/> with trace on).</summary>
    public static SortedSet<string> Of(ShotReport report)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        const int cue = 0;
        var contacts = report.contacts.OrderBy(c => c.t).ToList();
        var potted = report.pocketed.Where(p => p.number != 0).ToList();
        if (potted.Count > 1) set.Add("multi-pot");

        // The cue ball's path up to its first ball.
        ContactRecord? firstBall = null;
        bool cushionFirst = false;
        foreach (var c in contacts)
        {
            if (c.ball != cue) continue;
            if (c.with == "ball") { firstBall = c; break; }
            if (c.with == "edge") cushionFirst = true;
        }
        if (cushionFirst && firstBall != null) set.Add("kick");
        if (contacts.Any(c => c.with == "obstacle" && (c.ball == cue || potted.Any(p => p.ball == c.ball)))) set.Add("obstacle");

        foreach (var p in potted)
        {
            // The first ball that touched the potted one, and what it met after that before it dropped.
            var hits = contacts.Where(c => c.t <= p.t && Touches(c, p.ball)).ToList();
            if (hits.Count == 0) continue;
            var first = hits[0];
            int by = first.ball == p.ball ? ParseID(first.other) : first.ball;
            if (by != cue && by >= 0) set.Add("combination");
            if (contacts.Any(c => c.ball == p.ball && c.with == "edge" && c.t >= first.t && c.t <= p.t)) set.Add("bank");
            else if (by == cue && !cushionFirst && Cut(report, first.t, p.ball) is { } cut) set.Add(cut < StraightDegrees ? "straight" : "cut");
        }

        float hx = report.hitPoint.Length > 0 ? report.hitPoint[0] : 0f, hy = report.hitPoint.Length > 1 ? report.hitPoint[1] : 0f;
        if (hy <= -SpinOffset) set.Add("draw");
        if (hy >= SpinOffset) set.Add("follow");
        if (MathF.Abs(hx) >= SpinOffset) set.Add("side");
        return set;
    }

    private static bool Touches(ContactRecord c, int ball) =>
        c.with == "ball" && (c.ball == ball || ParseID(c.other) == ball);

    private static int ParseID(string s) => int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : -1;

    /// <summary>
    /// The cut in degrees: the angle between the cue's line and the line from the cue ball to the object
    /// ball at their contact (the way the object ball leaves), from the last traced step before it.
    /// </summary>
    public static float? Cut(ShotReport report, float t, int ball)
    {
        if (report.trace is not { Count: > 0 } trace || report.direction.Length < 3) return null;
        TraceStep? at = null;
        foreach (var s in trace)
        {
            if (s.t > t) break;
            at = s;
        }
        if (at == null) return null;
        var c = at.balls.FirstOrDefault(b => b.id == 0);
        var o = at.balls.FirstOrDefault(b => b.id == ball);
        if (c == null || o == null) return null;
        var line = new Vector2(o.p[0] - c.p[0], o.p[2] - c.p[2]);
        var aim = new Vector2(report.direction[0], report.direction[2]);
        if (line.LengthSquared() < 1e-8f || aim.LengthSquared() < 1e-8f) return null;
        float cos = Math.Clamp(Vector2.Dot(Vector2.Normalize(line), Vector2.Normalize(aim)), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }
}
