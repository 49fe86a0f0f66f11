using System.Numerics;

namespace Baize.Solver;

using DataBall = Baize.Game.Data.Ball;

/// <summary>How an aim means to pot its ball.</summary>
public enum AimKind
{
    /// <summary>The cue ball drives the object ball straight or cut into the pocket.</summary>
    Pot = 0,
    /// <summary>The object ball comes off a cushion into the pocket.</summary>
    Bank = 1,
    /// <summary>The cue ball comes off a cushion onto the object ball.</summary>
    Kick = 2,
    /// <summary>The cue ball drives one ball onto another, which drops.</summary>
    Combination = 3,
}

/// <summary>One aim line: the direction from the cue ball, and what it means to do.</summary>
public readonly record struct Aim(AimKind Kind, int BallID, int Pocket, Vector2 Direction, float CutDegrees);

/// <summary>
/// The aims worth trying from a position: ghost-ball aims for every object ball and pocket, banks off
/// each cushion, kicks off each cushion and two-ball combinations. Table plane only: x along the length,
/// z across; a ball's centre meets a cushion at |x| = 14.5 or |z| = 7.
/// </summary>
public static class Aims
{
    public const float Radius = 0.5f;
    public const float CushionX = 15f - Radius, CushionZ = 7.5f - Radius;
    /// <summary>Cuts beyond this are not tried: the object ball would barely move.</summary>
    public const float MaxCutDegrees = 78f;

    /// <summary>Where a ball's centre is sent to drop into each pocket (BagType order), a little inside the mouth.</summary>
    public static readonly Vector2[] PocketTargets =
    {
        new(-14.7f, 7.2f), new(0f, 7.35f), new(14.7f, 7.2f),
        new(-14.7f, -7.2f), new(0f, -7.35f), new(14.7f, -7.2f),
    };

    private static Vector2 Flat(DataBall b) => new(b.Point.X, b.Point.Z);

    /// <summary>Every aim from the position, in a fixed order; banks, kicks and combinations only when asked.</summary>
    public static List<Aim> From(IReadOnlyList<DataBall> balls, bool indirect)
    {
        var aims = new List<Aim>();
        DataBall? cue = null;
        var targets = new List<DataBall>();
        foreach (var b in balls)
        {
            if (b.Number == 0) cue = b;
            else if (!b.IntoBag) targets.Add(b);
        }
        if (cue == null) return aims;
        var c = Flat(cue);
        foreach (var t in targets)
        {
            var b = Flat(t);
            for (int p = 0; p < PocketTargets.Length; p++)
            {
                Add(aims, AimKind.Pot, t.ID, p, c, b, PocketTargets[p]);
                if (!indirect) continue;
                foreach (var mirrored in Mirrors(PocketTargets[p]))
                    Add(aims, AimKind.Bank, t.ID, p, c, b, mirrored);
                var ghost = Ghost(b, PocketTargets[p]);
                if (Cut(c, ghost, b, PocketTargets[p]) > MaxCutDegrees) continue;
                foreach (var kick in Mirrors(ghost))
                {
                    var d = kick - c;
                    if (d.LengthSquared() > 1e-6f) aims.Add(new Aim(AimKind.Kick, t.ID, p, Vector2.Normalize(d), 0));
                }
            }
        }
        if (indirect)
            foreach (var first in targets)
                foreach (var second in targets)
                {
                    if (first == second) continue;
                    var b1 = Flat(first);
                    var b2 = Flat(second);
                    for (int p = 0; p < PocketTargets.Length; p++)
                    {
                        var g2 = Ghost(b2, PocketTargets[p]);
                        if (Cut(b1, g2, b2, PocketTargets[p]) > 60f) continue;
                        Add(aims, AimKind.Combination, second.ID, p, c, b1, g2);
                    }
                }
        return aims;
    }

    private static void Add(List<Aim> aims, AimKind kind, int id, int pocket, Vector2 cue, Vector2 ball, Vector2 target)
    {
        var ghost = Ghost(ball, target);
        var d = ghost - cue;
        if (d.LengthSquared() < 1e-6f) return;
        float cut = Cut(cue, ghost, ball, target);
        if (cut > MaxCutDegrees) return;
        aims.Add(new Aim(kind, id, pocket, Vector2.Normalize(d), cut));
    }

    /// <summary>Where the cue ball's centre must be at contact to send the ball toward target.</summary>
    public static Vector2 Ghost(Vector2 ball, Vector2 target)
    {
        var d = target - ball;
        return d.LengthSquared() < 1e-9f ? ball : ball - Vector2.Normalize(d) * (2 * Radius);
    }

    /// <summary>The angle in degrees between the cue ball's path to the ghost and the ball's path to its target.</summary>
    public static float Cut(Vector2 cue, Vector2 ghost, Vector2 ball, Vector2 target)
    {
        var a = ghost - cue;
        var b = target - ball;
        if (a.LengthSquared() < 1e-9f || b.LengthSquared() < 1e-9f) return 180f;
        float cos = Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>The point mirrored in each of the four cushion lines.</summary>
    public static IEnumerable<Vector2> Mirrors(Vector2 p)
    {
        yield return new Vector2(2 * CushionX - p.X, p.Y);
        yield return new Vector2(-2 * CushionX - p.X, p.Y);
        yield return new Vector2(p.X, 2 * CushionZ - p.Y);
        yield return new Vector2(p.X, -2 * CushionZ - p.Y);
    }

    /// <summary>Turns a table-plane direction by degrees about the vertical.</summary>
    public static Vector2 Turn(Vector2 d, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float cs = MathF.Cos(r), sn = MathF.Sin(r);
        return new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs);
    }
}
