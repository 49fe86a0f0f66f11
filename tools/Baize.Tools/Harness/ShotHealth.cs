using Baize.Game.Data;
using Baize.Game.Flow.Game;

namespace Baize.Tools.Harness;

/// <summary>What is wrong with a played shot's outcome: a position that is not a number, a ball off the table, a shot that never ended.</summary>
public static class ShotHealth
{
    /// <summary>A ball left on the table lies within the cushions, with some room for a ball resting against one.</summary>
    public const float EscapeMargin = 1f;

    public static string? FindProblem(ShotReport report)
    {
        foreach (var b in report.final)
        {
            if (!float.IsFinite(b.x) || !float.IsFinite(b.y) || !float.IsFinite(b.z))
                return $"ball {b.id} ends at a position that is not a number ({b.x}, {b.y}, {b.z})";
            if (b.pocketed) continue;
            if (MathF.Abs(b.x) > StageCheck.HalfLength + EscapeMargin || MathF.Abs(b.z) > StageCheck.HalfWidth + EscapeMargin || b.y < -2f || b.y > 3f)
                return $"ball {b.id} escaped the table to ({b.x:0.###}, {b.y:0.###}, {b.z:0.###})";
        }
        if (report.timedOut) return $"the shot did not end within {report.seconds:0} s of game time";
        return null;
    }

    public static bool IsNaN(string problem) => problem.Contains("not a number", StringComparison.Ordinal);
    public static bool IsEscape(string problem) => problem.Contains("escaped", StringComparison.Ordinal);
}
