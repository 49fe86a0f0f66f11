using System.Globalization;
using Baize.Engine;
using Baize.Engine.Storage;

namespace Baize.Game.Data;

/// <summary>
/// The one check a stage passes where it enters the game (the built-in and custom lists, the tools'
/// stage files): every number finite, the balls resting on the bed inside the cushions and apart from
/// each other, one cue ball and at least one object ball, obstacles on the table. A stage that fails is
/// refused with one line naming it and what is wrong; the rest of its list is used.
/// </summary>
public static class StageCheck
{
    /// <summary>Largest stage list file read (the shipped normal list is about 45 KB).</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;
    /// <summary>The cue ball and fifteen numbered balls.</summary>
    public const int MaxBalls = 16;
    public const int MaxBallNumber = 15;
    /// <summary>The shipped stages use at most two obstacles.</summary>
    public const int MaxObstacles = 32;
    public const float BallRadius = 0.5f;
    /// <summary>The playing area: x from −15 to 15, z from −7.5 to 7.5.</summary>
    public const float HalfLength = 15f, HalfWidth = 7.5f;
    /// <summary>How far a ball's centre may stand off the bed's height 0 (the shipped stages use exactly 0).</summary>
    public const float HeightTolerance = 0.01f;
    /// <summary>The largest obstacle scale on any axis (the shipped obstacles are at 1).</summary>
    public const float MaxObstacleScale = 5f;
    /// <summary>The largest rotation angle, in degrees, on any axis (a saved rotation lies within one turn).</summary>
    public const float MaxAngle = 720f;
    /// <summary>Rounding allowed on the cushion and ball-to-ball distances (the editor saves positions as they stand).</summary>
    public const float PlacementTolerance = 1e-3f;

    /// <summary>What is wrong with a stage, or null when it can be played.</summary>
    public static string? FindProblem(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var balls = stage.BallList;
        if (balls == null) return "it has no ball list";
        if (balls.Count > MaxBalls) return $"it has {balls.Count} balls (at most {MaxBalls})";
        int cueBalls = 0;
        for (int i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            if (ball == null) return $"ball entry {i} is empty";
            if (ball.Point == null || ball.Rotate == null) return $"ball {Id(ball.ID)} has no Point or Rotate";
            var p = ball.Point;
            if (!Finite(p)) return $"ball {Id(ball.ID)} has no usable position ({Text(p)})";
            if (!Finite(ball.Rotate) || !WithinAngle(ball.Rotate)) return $"ball {Id(ball.ID)} has no usable rotation ({Text(ball.Rotate)}); each angle lies within ±{Text(MaxAngle)} degrees";
            if (ball.ID < 0) return $"ball {Id(ball.ID)} has a negative id";
            for (int k = 0; k < i; k++)
                if (balls[k] != null && balls[k].ID == ball.ID) return $"two balls have the id {Id(ball.ID)}";
            if (ball.Number < 0 || ball.Number > MaxBallNumber) return $"ball {Id(ball.ID)} has number {Id(ball.Number)} (0 to {MaxBallNumber})";
            if (MathF.Abs(p.X) > HalfLength - BallRadius + PlacementTolerance || MathF.Abs(p.Z) > HalfWidth - BallRadius + PlacementTolerance)
            {
                bool off = MathF.Abs(p.X) > HalfLength || MathF.Abs(p.Z) > HalfWidth;
                return $"ball {Id(ball.ID)} at ({Text(p)}) lies {(off ? "off the table" : "inside a cushion")}";
            }
            if (MathF.Abs(p.Y) > HeightTolerance) return $"ball {Id(ball.ID)} at ({Text(p)}) is not on the table bed (height 0)";
            if (ball.Number == 0) cueBalls++;
        }
        if (cueBalls != 1) return $"it has {cueBalls} cue balls (number 0); a stage needs exactly one";
        if (balls.Count < 2) return "it has no object ball";
        float minDistance = 2f * BallRadius - PlacementTolerance;
        for (int i = 0; i < balls.Count; i++)
            for (int j = i + 1; j < balls.Count; j++)
            {
                var a = balls[i].Point;
                var b = balls[j].Point;
                float dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
                if (dx * dx + dy * dy + dz * dz < minDistance * minDistance)
                    return $"balls {Id(balls[i].ID)} and {Id(balls[j].ID)} overlap (centres {MathF.Sqrt(dx * dx + dy * dy + dz * dz).ToString("0.###", CultureInfo.InvariantCulture)} apart, at least {Text(2f * BallRadius)})";
            }

        var obstacles = stage.ObstacleList;
        if (obstacles == null) return stage.Type == StageType.Special ? RingProblem(stage) : null;
        if (obstacles.Count > MaxObstacles) return $"it has {obstacles.Count} obstacles (at most {MaxObstacles})";
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (o == null) return $"obstacle entry {i} is empty";
            if (o.Rotate == null || o.Scale == null) return $"obstacle {Id(o.ID)} has no Rotate or Scale";
            if (!float.IsFinite(o.X) || !float.IsFinite(o.Z)) return $"obstacle {Id(o.ID)} has no usable position ({Text(o.X)}, {Text(o.Z)})";
            if (MathF.Abs(o.X) > HalfLength || MathF.Abs(o.Z) > HalfWidth) return $"obstacle {Id(o.ID)} at ({Text(o.X)}, {Text(o.Z)}) lies off the table";
            if (!Finite(o.Rotate) || !WithinAngle(o.Rotate)) return $"obstacle {Id(o.ID)} has no usable rotation ({Text(o.Rotate)}); each angle lies within ±{Text(MaxAngle)} degrees";
            if (!(o.Scale.X > 0f && o.Scale.Y > 0f && o.Scale.Z > 0f) || !Finite(o.Scale) ||
                o.Scale.X > MaxObstacleScale || o.Scale.Y > MaxObstacleScale || o.Scale.Z > MaxObstacleScale)
                return $"obstacle {Id(o.ID)} has scale ({Text(o.Scale)}); each part must be above 0 and at most {Text(MaxObstacleScale)}";
        }
        return stage.Type == StageType.Special ? RingProblem(stage) : null;
    }

    /// <summary>
    /// A special stage is judged by where the cue ball stops against its ring (the first obstacle of type
    /// <see cref="ObstacleType.Ring"/>): it must have one, with its centre where the cue ball can rest.
    /// </summary>
    private static string? RingProblem(Stage stage)
    {
        if (stage.ObstacleList != null)
            foreach (var o in stage.ObstacleList)
            {
                if (o.Type != ObstacleType.Ring) continue;
                if (MathF.Abs(o.X) > HalfLength - BallRadius || MathF.Abs(o.Z) > HalfWidth - BallRadius)
                    return $"its ring (obstacle {Id(o.ID)}) at ({Text(o.X)}, {Text(o.Z)}) lies off the table: its centre must be where the cue ball can rest (x within ±{Text(HalfLength - BallRadius)}, z within ±{Text(HalfWidth - BallRadius)})";
                return null;
            }
        return $"it is a special stage without a ring (an obstacle of type {(int)ObstacleType.Ring}), so no shot of it can be judged";
    }

    private static bool WithinAngle(Point3 v) => MathF.Abs(v.X) <= MaxAngle && MathF.Abs(v.Y) <= MaxAngle && MathF.Abs(v.Z) <= MaxAngle;

    /// <summary>
    /// The stages of a list that pass <see cref="FindProblem"/>, in order. Each refused stage and each empty
    /// entry is logged once as "source: stage entry i (stage id) was skipped: why." and the refusals of stage
    /// ids are kept for the game (<see cref="RefusedStages"/>) under type, naming the list as name.
    /// </summary>
    public static List<Stage> Usable(IReadOnlyList<Stage?> list, StageType type, string source, string name)
    {
        ArgumentNullException.ThrowIfNull(list);
        var refused = RefusedStages.Current;
        refused?.Forget(type, name);
        var result = new List<Stage>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var stage = list[i];
            var problem = stage == null ? "the entry is empty" : FindProblem(stage);
            if (problem == null)
            {
                result.Add(stage!);
                continue;
            }
            Log.Warning($"{source}: stage entry {i}{(stage == null ? "" : $" (stage {Id(stage.StageID)})")} was skipped: {problem}.");
            if (stage != null) refused?.Add(type, name, stage.StageID, $"Stage {Id(stage.StageID)} of \"{name}\" was refused: {problem}.");
        }
        return result;
    }

    /// <summary>Null when the file may be read, otherwise why not (its size is checked before any reading).</summary>
    public static string? FileTooLarge(string path)
    {
        long length;
        try { length = new FileInfo(path).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return length > MaxFileBytes
            ? $"it is {length} bytes, more than a stage list can be ({MaxFileBytes} bytes)"
            : null;
    }

    private static bool Finite(Point3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);
    private static string Id(int n) => n.ToString(CultureInfo.InvariantCulture);
    private static string Text(float f) => f.ToString("G6", CultureInfo.InvariantCulture);
    private static string Text(Point3 p) => $"{Text(p.X)}, {Text(p.Y)}, {Text(p.Z)}";
}

/// <summary>
/// The stages of this game's lists that were refused when read, with why, so that starting one can say
/// why it cannot be played. Each read of a list replaces what was kept for it.
/// </summary>
public sealed class RefusedStages
{
    /// <summary>The current game's (none outside a game: a list read then keeps no refusals).</summary>
    public static RefusedStages? Current => EngineContext.CurrentOrNull?.State<RefusedStages>();

    private readonly List<(StageType type, string source, int id, string why)> _entries = new();
    private readonly object _lock = new();

    internal void Forget(StageType type, string source)
    {
        lock (_lock) _entries.RemoveAll(e => e.type == type && e.source == source);
    }

    internal void Add(StageType type, string source, int id, string why)
    {
        lock (_lock) _entries.Add((type, source, id, why));
    }

    /// <summary>Why the last read of a list of this type refused the stage with that id, or null.</summary>
    public string? Find(StageType type, int stageID)
    {
        lock (_lock)
            for (int i = _entries.Count - 1; i >= 0; i--)
                if (_entries[i].type == type && _entries[i].id == stageID) return _entries[i].why;
        return null;
    }
}
