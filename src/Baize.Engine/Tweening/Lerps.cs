using System.Numerics;

namespace Baize.Engine.Tweening;

/// <summary>Interpolations and additions for the value types tweens drive. Cached delegates: no allocation per use.</summary>
public static class Lerps
{
    public static readonly TweenLerp<float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly TweenLerp<double> Double = static (a, b, t) => a + (b - a) * t;

    /// <summary>Whole numbers round to the nearest (halves away from zero), so counters tick evenly.</summary>
    public static readonly TweenLerp<int> Int = static (a, b, t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    public static readonly TweenLerp<long> Long = static (a, b, t) => (long)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    public static readonly TweenLerp<Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly TweenLerp<Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly TweenLerp<Vector4> Vector4 = static (a, b, t) => a + (b - a) * t;

    /// <summary>Channel by channel, not clamped (an overshooting ease may leave 0..1 for a moment).</summary>
    public static readonly TweenLerp<Color> Color = static (a, b, t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The shorter arc between two rotations.</summary>
    public static readonly TweenLerp<Quaternion> Rotation = static (a, b, t) => System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Slerp(a, b, t));

    internal static readonly Func<float, float, float> AddFloat = static (a, b) => a + b;
    internal static readonly Func<double, double, double> AddDouble = static (a, b) => a + b;
    internal static readonly Func<int, int, int> AddInt = static (a, b) => a + b;
    internal static readonly Func<long, long, long> AddLong = static (a, b) => a + b;
    internal static readonly Func<Vector2, Vector2, Vector2> AddVector2 = static (a, b) => a + b;
    internal static readonly Func<Vector3, Vector3, Vector3> AddVector3 = static (a, b) => a + b;
    internal static readonly Func<Vector4, Vector4, Vector4> AddVector4 = static (a, b) => a + b;
    internal static readonly Func<Color, Color, Color> AddColor = static (a, b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    internal static readonly Func<Quaternion, Quaternion, Quaternion> AddRotation = static (a, b) => System.Numerics.Quaternion.Normalize(a * b);
}
