using System.Globalization;
using System.Numerics;

namespace Baize.Game.Data;

/// <summary>
/// The one check a shot passes where it enters the game from outside the player's own hands (the tools'
/// shots, the shipped solutions, the stored replays and their playback): an aim with length along the
/// table, a power the slider can give and a hit point on the ball.
/// </summary>
public static class ShotCheck
{
    /// <summary>The power slider's range.</summary>
    /// <summary>The largest shots file (a list of shots or a stored replay) that is read; a real one is a few kilobytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;
    /// <summary>The most shots one file may hold.</summary>
    public const int MaxShots = 1000;

    public const float MinPower = 0f, MaxPower = 100f;
    /// <summary>
    /// The hit point lies on the ball's face: the hit-point window's dot stays within 157 of the centre of its
    /// 314-wide ball picture, which is 0.5, the ball's radius (rounding allowed).
    /// </summary>
    public const float MaxHitPoint = 0.5f + 1e-4f;
    /// <summary>
    /// The aim's length along the table: above this it turns into a unit direction in single precision
    /// (the shipped aims are unit length) ...
    /// </summary>
    public const double MinAimLength = 1e-6;
    /// <summary>... and at most this, so that its square stays finite.</summary>
    public const double MaxAimLength = 1e6;

    /// <summary>How far from the table's centre the cue ball's centre may be put by hand, along and across the table.</summary>
    public const float MaxFreeBallX = 14.4f, MaxFreeBallZ = 6.8f;

    /// <summary>What is wrong with a spot the cue ball is put on by hand, or null when it lies within the bed's allowed range.</summary>
    public static string? FindFreeBallProblem(Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z))
            return $"its free-ball spot ({Text(p.X)}, {Text(p.Z)}) is not a point";
        if (MathF.Abs(p.X) > MaxFreeBallX || MathF.Abs(p.Z) > MaxFreeBallZ)
            return $"its free-ball spot ({Text(p.X)}, {Text(p.Z)}) lies off the bed (x within ±{Text(MaxFreeBallX)}, z within ±{Text(MaxFreeBallZ)})";
        return null;
    }

    /// <summary>What is wrong with a shot, or null when it can be struck. The height of the aim is not used.</summary>
    public static string? FindProblem(Vector3 direction, float power, Vector2 hitPoint)
    {
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || !float.IsFinite(direction.Z))
            return $"its aim ({Text(direction.X)}, {Text(direction.Y)}, {Text(direction.Z)}) is not a direction";
        // In double: the square of a large float overflows, of a tiny one vanishes.
        double along = Math.Sqrt((double)direction.X * direction.X + (double)direction.Z * direction.Z);
        if (!(along > MinAimLength))
            return $"its aim ({Text(direction.X)}, {Text(direction.Y)}, {Text(direction.Z)}) has no length along the table";
        if (along > MaxAimLength)
            return $"its aim ({Text(direction.X)}, {Text(direction.Y)}, {Text(direction.Z)}) is too long (at most {MaxAimLength.ToString("G", CultureInfo.InvariantCulture)} along the table)";
        if (!(power >= MinPower && power <= MaxPower))
            return $"its power {((double)power).ToString("0.####", CultureInfo.InvariantCulture)} is outside {Text(MinPower)} to {Text(MaxPower)}";
        if (!float.IsFinite(hitPoint.X) || !float.IsFinite(hitPoint.Y))
            return $"its hit point ({Text(hitPoint.X)}, {Text(hitPoint.Y)}) is not a point";
        double off = Math.Sqrt((double)hitPoint.X * hitPoint.X + (double)hitPoint.Y * hitPoint.Y);
        if (off > MaxHitPoint)
            return $"its hit point ({Text(hitPoint.X)}, {Text(hitPoint.Y)}) lies off the ball (more than 0.5 from its centre)";
        return null;
    }

    /// <summary>
    /// What is wrong with a recorded shot, or null. An absent aim or hit point is allowed (the replay keeps the
    /// cue's aim, the hit point is the centre); every recorded ball needs a finite position and rotation.
    /// </summary>
    public static string? FindProblem(BoutOperate bout)
    {
        ArgumentNullException.ThrowIfNull(bout);
        var problem = FindProblem(bout.PowDire?.ToVector() ?? Vector3.UnitZ, bout.PowValue, bout.Point?.ToVector() ?? Vector2.Zero);
        if (problem != null) return problem;
        if (bout.FreeBallPoint is { } spot && FindFreeBallProblem(spot.ToVector()) is { } placed) return placed;
        if (bout.BallList == null) return null;
        foreach (var ball in bout.BallList)
        {
            if (ball == null) return "it records an empty ball";
            if (ball.Point == null || !Finite(ball.Point) || ball.Rotate == null || !Finite(ball.Rotate))
                return $"its ball {ball.ID.ToString(CultureInfo.InvariantCulture)} has no usable position or rotation";
        }
        return null;
    }

    /// <summary>What is wrong with a recorded solution or replay ("shot 2: ..."), or null.</summary>
    public static string? FindProblem(VideoData video)
    {
        ArgumentNullException.ThrowIfNull(video);
        if (video.BoutOperateList == null) return "it has no shots";
        for (int i = 0; i < video.BoutOperateList.Count; i++)
        {
            var bout = video.BoutOperateList[i];
            var problem = bout == null ? "it is empty" : FindProblem(bout);
            if (problem != null) return $"shot {(i + 1).ToString(CultureInfo.InvariantCulture)}: {problem}";
        }
        return null;
    }

    private static bool Finite(Point3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);
    private static string Text(float f) => f.ToString("G6", CultureInfo.InvariantCulture);
}
