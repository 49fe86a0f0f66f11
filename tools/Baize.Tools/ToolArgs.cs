/*
 * Turns the text after an option into a typed value for the commands. A missing value arrives as
 * null and fails like a malformed one, with a FormatException whose message the caller prints.
 */
using System.Globalization;
using Baize.Game.Data;

namespace Baize.Tools;

/// <summary>Reading a tool's options: a bad value throws <see cref="FormatException"/> naming the option.</summary>
public static class ToolArgs
{
    /// <summary>"normal" or "special" (or their numbers, 10 and 20).</summary>
    public static StageType StageTypeOf(string? value) => value?.ToLowerInvariant() switch
    {
        "normal" or "10" => StageType.Normal,
        "special" or "20" => StageType.Special,
        _ => throw new FormatException($"unknown stage type \"{value}\"."),
    };

    /// <summary>
    /// Overflow fails like any other bad text. With min 1, "--workers 0" gives "--workers needs a
    /// whole number of at least 1."
    /// </summary>
    public static int Int(string? value, string option, int min = int.MinValue) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min
            ? n
            : throw new FormatException(min == int.MinValue ? $"{option} needs a whole number." : $"{option} needs a whole number of at least {min}.");

    /// <summary>
    /// NaN and the infinities are refused even when no minimum is given.
    /// </summary>
    public static float Float(string? value, string option, float min = float.NegativeInfinity) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f >= min
            ? f
            : throw new FormatException($"{option} needs a number{(float.IsNegativeInfinity(min) ? "" : " of at least " + min.ToString(CultureInfo.InvariantCulture))}.");

    /// <summary>
    /// Only null is refused; an empty string passes through.
    /// </summary>
    public static string Value(string? value, string option) => value ?? throw new FormatException($"{option} needs a value.");
}
