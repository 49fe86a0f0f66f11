using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Game.Data;

/// <summary>A 2D value stored in stage and replay files. The operators return new points.</summary>
public sealed class Point2
{
    public float X;
    public float Y;

    public Point2() { }
    public Point2(float x, float y) { X = x; Y = y; }
    public Point2(Vector2 v) { X = v.X; Y = v.Y; }

    /// <summary>A new point (0, 0) on every read.</summary>
    public static Point2 Zero => new();

    public Vector2 ToVector() => new(X, Y);

    public static Point2 operator +(Point2 a, Point2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Point2 operator -(Point2 a, Point2 b) => new(a.X - b.X, a.Y - b.Y);

    /// <summary>Approximate equality of both components (<see cref="Tools.FloatEquals"/>); null equals only null.</summary>
    public static bool operator ==(Point2? a, Point2? b)
    {
        if (a is null || b is null) return a is null && b is null;
        return Tools.FloatEquals(a.X, b.X) && Tools.FloatEquals(a.Y, b.Y);
    }

    public static bool operator !=(Point2? a, Point2? b) => !(a == b);

    /// <summary>Exact equality, so that the hash code stays consistent; use == for the approximate test.</summary>
    public override bool Equals(object? obj) => obj is Point2 p && p.X.Equals(X) && p.Y.Equals(Y);
    public override int GetHashCode() => HashCode.Combine(X, Y);
    public override string ToString() => $"({X}, {Y})";
}

/// <summary>
/// A 3D value stored in stage and replay files. It has no value equality: two points are the same only when
/// they are the same object. The operators return new points.
/// </summary>
public sealed class Point3
{
    public float X;
    public float Y;
    public float Z;

    public Point3() { }
    public Point3(float x, float y, float z) { X = x; Y = y; Z = z; }
    public Point3(Vector3 v) { X = v.X; Y = v.Y; Z = v.Z; }

    /// <summary>A new point (0, 0, 0) on every read.</summary>
    public static Point3 Zero => new();

    public Vector3 ToVector() => new(X, Y, Z);

    public static Point3 operator +(Point3 a, Point3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Point3 operator -(Point3 a, Point3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public override string ToString() => $"({X}, {Y}, {Z})";
}

public sealed class KeyValue
{
    public int Key { get; private set; }
    public int Value { get; private set; }

    public KeyValue(int key, int value) { Key = key; Value = value; }

    public override string ToString() => $"{Key}={Value}";
}

/// <summary>
/// The argument of the ball-into-pocket events: the ball behaviour that entered the pocket and the pocket.
/// Typed as components here because the ball and pocket behaviours live in their own folders.
/// </summary>
public sealed class BallIntoBagParameter
{
    public Component? ballCtl { get; private set; }
    public Component? bagCtl { get; private set; }

    public BallIntoBagParameter() { }
    public BallIntoBagParameter(Component? ballCtl, Component? bagCtl) { this.ballCtl = ballCtl; this.bagCtl = bagCtl; }
}

/// <summary>The argument of the undo event.</summary>
public sealed class RegretBallParameter
{
    /// <summary>Index, in the shot history, of the shot to take back.</summary>
    public int Round { get; private set; }
    /// <summary>True when the game takes the shot back by itself (the cue ball fell in).</summary>
    public bool Auto { get; private set; }

    public RegretBallParameter() { }
    public RegretBallParameter(int round, bool auto) { Round = round; Auto = auto; }
}
