using System.Globalization;
using System.Numerics;
using Baize.Game.Data;

namespace Baize.Game.Editor;

using Ball = Baize.Game.Data.Ball;

/// <summary>The balls the editor placed: its own copies, so a test shot never moves what is saved.</summary>
public sealed class EditorBallManager
{
    public sealed class BallInfo
    {
        public int id;
        public int number;
        public Vector3 position;
        /// <summary>Only x goes into the stage file.</summary>
        public Vector3 rotation;

        public BallInfo Copy() => new() { id = id, number = number, position = position, rotation = rotation };
    }

    public readonly List<BallInfo> ballsInfo = new();

    public BallInfo? Find(int id) => ballsInfo.Find(b => b.id == id);

    /// <summary>The largest id + 1 (1 when there is no ball).</summary>
    public int NextId()
    {
        int max = 0;
        foreach (var b in ballsInfo) max = Math.Max(max, b.id);
        return ballsInfo.Count == 0 ? 1 : max + 1;
    }

    public int CueBallCount() => ballsInfo.Count(b => b.number == 0);

    public void Fill(IEnumerable<Ball>? balls)
    {
        ballsInfo.Clear();
        if (balls == null) return;
        foreach (var b in balls)
            ballsInfo.Add(new BallInfo
            {
                id = b.ID,
                number = b.Number,
                position = new Vector3(b.Point.X, b.Point.Y, b.Point.Z),
                rotation = new Vector3(b.Rotate.X, b.Rotate.Y, b.Rotate.Z),
            });
    }

    /// <summary>New stage records of the infos; a ball's rotation is written as (x, 0, 0).</summary>
    public List<Ball> ToBalls() => ballsInfo.Select(i => new Ball
    {
        ID = i.id,
        Number = i.number,
        Point = new Point3(i.position.X, 0f, i.position.Z),
        Rotate = new Point3(i.rotation.X, 0f, 0f),
    }).ToList();
}

/// <summary>The obstacles the editor placed, as its own copies of their records.</summary>
public sealed class EditorObstacleManager
{
    public readonly List<Obstacle> obstaclesInfo = new();

    public Obstacle? Find(int id) => obstaclesInfo.Find(o => o.ID == id);

    public int NextId()
    {
        int max = 0;
        foreach (var o in obstaclesInfo) max = Math.Max(max, o.ID);
        return obstaclesInfo.Count == 0 ? 1 : max + 1;
    }

    public void Fill(IEnumerable<Obstacle>? obstacles)
    {
        obstaclesInfo.Clear();
        if (obstacles == null) return;
        foreach (var o in obstacles) obstaclesInfo.Add(Copy(o));
    }

    public List<Obstacle> ToObstacles() => obstaclesInfo.Select(Copy).ToList();

    public static Obstacle Copy(Obstacle o) => new()
    {
        ID = o.ID,
        Type = o.Type,
        X = o.X,
        Z = o.Z,
        Rotate = new Point3(0f, o.Rotate?.Y ?? 0f, 0f),
        Scale = o.Scale == null ? new Point3(1f, 1f, 1f) : new Point3(o.Scale.X, o.Scale.Y, o.Scale.Z),
    };
}

/// <summary>What is selected on the table: a ball or an obstacle, by its id.</summary>
public readonly record struct EditorSelection(bool IsBall, int Id);

/// <summary>
/// The stage being edited: its balls, obstacles and start pocket, with the rules every edit passes
/// (centres inside the valid area, nothing placed into anything else, at most one cue ball) and an
/// undo history of whole layouts. Every change goes through here, so the table, the keys and the
/// sticks all refuse the same things.
/// </summary>
public sealed class EditorLayout
{
    /// <summary>The valid area for ball and obstacle centres.</summary>
    public float xMin = -14.4f, xMax = 14.4f, zMin = -7f, zMax = 7f;
    /// <summary>A placed ball keeps this far from every other ball's centre (a 0.6 sphere against a 0.5 ball).</summary>
    public const float BallClearance = 1.1f;
    /// <summary>How far a ball's edge keeps from an obstacle's outline.</summary>
    public const float ObstacleGap = 0.1f;
    /// <summary>Layouts kept for undo.</summary>
    public const int MaxUndo = 100;
    public const float ScaleMin = 0.3f, ScaleMax = 3f;

    public readonly EditorBallManager editorBallManager = new();
    public readonly EditorObstacleManager editorObstacleManager = new();
    public BagType startBagType;
    /// <summary>Whether obstacles keep their scale (special stages place them scaled; normal stages at the model's size).</summary>
    public bool scalable;

    private readonly List<Snapshot> _undo = new();

    private sealed record Snapshot(List<EditorBallManager.BallInfo> Balls, List<Obstacle> Obstacles, BagType Start);

    public int UndoCount => _undo.Count;

    /// <summary>Takes the stage's balls, obstacles and start pocket; the undo history starts empty.</summary>
    public void Load(Stage stage)
    {
        editorBallManager.Fill(stage.BallList);
        editorObstacleManager.Fill(stage.ObstacleList);
        startBagType = stage.StartBagReward;
        _undo.Clear();
    }

    /// <summary>Rounds to 2 decimals, halves away from zero.</summary>
    public static float Round2(float v) => (float)Math.Round(v, 2, MidpointRounding.AwayFromZero);

    public static Vector3 Round2(Vector3 v) => new(Round2(v.X), 0f, Round2(v.Z));

    public bool InArea(Vector3 p) => p.X >= xMin && p.X <= xMax && p.Z >= zMin && p.Z <= zMax;

    // ---- undo ----

    /// <summary>Keeps the layout as it stands, before a change.</summary>
    public void Remember()
    {
        _undo.Add(new Snapshot(editorBallManager.ballsInfo.Select(b => b.Copy()).ToList(),
            editorObstacleManager.obstaclesInfo.Select(EditorObstacleManager.Copy).ToList(), startBagType));
        if (_undo.Count > MaxUndo) _undo.RemoveAt(0);
    }

    /// <summary>Puts back the layout before the last change; false when there is none.</summary>
    public bool Undo()
    {
        if (_undo.Count == 0) return false;
        var s = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        editorBallManager.ballsInfo.Clear();
        editorBallManager.ballsInfo.AddRange(s.Balls);
        editorObstacleManager.obstaclesInfo.Clear();
        editorObstacleManager.obstaclesInfo.AddRange(s.Obstacles);
        startBagType = s.Start;
        return true;
    }

    /// <summary>Drops the last kept layout (a change that was begun and then refused).</summary>
    public void Forget()
    {
        if (_undo.Count > 0) _undo.RemoveAt(_undo.Count - 1);
    }

    // ---- the rules ----

    /// <summary>Whether a ball centred at p would meet another ball or an obstacle (the object itself left out).</summary>
    public bool BallBlocked(Vector3 p, EditorSelection? self = null)
    {
        foreach (var b in editorBallManager.ballsInfo)
        {
            if (self is { IsBall: true } s && s.Id == b.id) continue;
            float dx = b.position.X - p.X, dz = b.position.Z - p.Z;
            if (dx * dx + dz * dz < BallClearance * BallClearance) return true;
        }
        foreach (var o in editorObstacleManager.obstaclesInfo)
            if (ObstacleFootprint.Blocks(o.Type) && ObstacleFootprint.Distance(o, p) < StageCheck.BallRadius + ObstacleGap) return true;
        return false;
    }

    /// <summary>Whether obstacle o (at its own place, turn and scale) would meet a ball or another obstacle.</summary>
    public bool ObstacleBlocked(Obstacle o)
    {
        if (ObstacleFootprint.Blocks(o.Type))
            foreach (var b in editorBallManager.ballsInfo)
                if (ObstacleFootprint.Distance(o, b.position) < StageCheck.BallRadius + ObstacleGap) return true;
        foreach (var other in editorObstacleManager.obstaclesInfo)
        {
            if (other.ID == o.ID) continue;
            float dx = other.X - o.X, dz = other.Z - o.Z;
            float reach = ObstacleFootprint.Reach(other) + ObstacleFootprint.Reach(o);
            if (dx * dx + dz * dz < reach * reach) return true;
        }
        return false;
    }

    /// <summary>Where the object stands now (null when it is gone).</summary>
    public Vector3? PositionOf(EditorSelection sel)
    {
        if (sel.IsBall) return editorBallManager.Find(sel.Id)?.position;
        var o = editorObstacleManager.Find(sel.Id);
        return o == null ? null : new Vector3(o.X, 0f, o.Z);
    }

    /// <summary>
    /// Moves the object to p rounded to 2 decimals; refused (false, nothing changes) when it would meet
    /// something. The centre may leave the valid area while it moves: letting go there removes it.
    /// </summary>
    public bool TryMove(EditorSelection sel, Vector3 p)
    {
        p = Round2(p);
        // Never past the table's rail: off the valid area is far enough to mean "remove".
        p = new Vector3(Math.Clamp(p.X, -StageCheck.HalfLength - 2f, StageCheck.HalfLength + 2f), 0f, Math.Clamp(p.Z, -StageCheck.HalfWidth - 2f, StageCheck.HalfWidth + 2f));
        if (sel.IsBall)
        {
            var b = editorBallManager.Find(sel.Id);
            if (b == null || BallBlocked(p, sel)) return false;
            b.position = p;
            return true;
        }
        var o = editorObstacleManager.Find(sel.Id);
        if (o == null) return false;
        var moved = EditorObstacleManager.Copy(o);
        moved.X = p.X; moved.Z = p.Z;
        if (ObstacleBlocked(moved)) return false;
        o.X = p.X; o.Z = p.Z;
        return true;
    }

    /// <summary>Turns an obstacle about the vertical; refused when the turned outline would meet something.</summary>
    public bool TryTurn(int obstacleId, float degrees)
    {
        var o = editorObstacleManager.Find(obstacleId);
        if (o == null) return false;
        var turned = EditorObstacleManager.Copy(o);
        float y = ((turned.Rotate.Y + degrees) % 360f + 360f) % 360f;
        turned.Rotate = new Point3(0f, Round2(y), 0f);
        if (ObstacleBlocked(turned)) return false;
        o.Rotate = turned.Rotate;
        return true;
    }

    /// <summary>Scales an obstacle's x and z by step (special stages only), within <see cref="ScaleMin"/>..<see cref="ScaleMax"/>.</summary>
    public bool TryScale(int obstacleId, float step)
    {
        var o = editorObstacleManager.Find(obstacleId);
        if (o == null || !scalable) return false;
        var s = EditorObstacleManager.Copy(o);
        float x = Round2(Math.Clamp(s.Scale.X + step, ScaleMin, ScaleMax));
        float z = Round2(Math.Clamp(s.Scale.Z + step, ScaleMin, ScaleMax));
        if (x == s.Scale.X && z == s.Scale.Z) return false;
        s.Scale = new Point3(x, s.Scale.Y, z);
        if (ObstacleBlocked(s)) return false;
        o.Scale = s.Scale;
        return true;
    }

    /// <summary>
    /// A new ball at p (rounded), with a new id; refused (null) outside the valid area, into something, or
    /// for a second cue ball.
    /// </summary>
    public EditorBallManager.BallInfo? AddBall(int number, Vector3 p, float rotationX)
    {
        p = Round2(p);
        if (number < 0 || number > StageCheck.MaxBallNumber) return null;
        if (number == 0 && editorBallManager.CueBallCount() > 0) return null;
        if (editorBallManager.ballsInfo.Count >= StageCheck.MaxBalls) return null;
        if (!InArea(p) || BallBlocked(p)) return null;
        var info = new EditorBallManager.BallInfo { id = number == 0 && editorBallManager.Find(0) == null ? 0 : editorBallManager.NextId(), number = number, position = p, rotation = new Vector3(rotationX, 0f, 0f) };
        editorBallManager.ballsInfo.Add(info);
        return info;
    }

    /// <summary>A new obstacle at p (rounded), unturned and at scale one; refused (null) outside the area or into something.</summary>
    public Obstacle? AddObstacle(ObstacleType type, Vector3 p)
    {
        p = Round2(p);
        if (editorObstacleManager.obstaclesInfo.Count >= StageCheck.MaxObstacles || !InArea(p)) return null;
        var o = new Obstacle { ID = editorObstacleManager.NextId(), Type = type, X = p.X, Z = p.Z, Rotate = new Point3(), Scale = new Point3(1f, 1f, 1f) };
        if (ObstacleBlocked(o)) return null;
        editorObstacleManager.obstaclesInfo.Add(o);
        return o;
    }

    /// <summary>Takes the object out of the layout.</summary>
    public bool Remove(EditorSelection sel) => sel.IsBall
        ? editorBallManager.ballsInfo.RemoveAll(b => b.id == sel.Id) > 0
        : editorObstacleManager.obstaclesInfo.RemoveAll(o => o.ID == sel.Id) > 0;

    /// <summary>The next start pocket: + 1, wrapping from 5 to 0.</summary>
    public void NextStartBag() => startBagType = (BagType)(((int)startBagType + 1) % 6);

    /// <summary>A random free spot in the valid area for a ball or an obstacle of that type (null when none is found).</summary>
    public Vector3? RandomSpot(Random random, ObstacleType? obstacle = null)
    {
        for (int tries = 0; tries < 400; tries++)
        {
            var p = Round2(new Vector3(xMin + (float)random.NextDouble() * (xMax - xMin), 0f, zMin + (float)random.NextDouble() * (zMax - zMin)));
            if (obstacle == null)
            {
                if (!BallBlocked(p)) return p;
            }
            else if (!ObstacleBlocked(new Obstacle { ID = -1, Type = obstacle.Value, X = p.X, Z = p.Z, Rotate = new Point3(), Scale = new Point3(1f, 1f, 1f) }))
            {
                return p;
            }
        }
        return null;
    }

    // ---- saving ----

    /// <summary>Why the layout cannot be saved, or null: exactly one cue ball, at least one object ball, and the game's own check of a stage.</summary>
    public string? SaveProblem(Stage stage)
    {
        int cue = editorBallManager.CueBallCount();
        if (cue != 1) return cue == 0 ? "Place the cue ball before saving" : "A stage has only one cue ball";
        if (editorBallManager.ballsInfo.Count < 2) return "Place at least one object ball before saving";
        var problem = StageCheck.FindProblem(ToStage(stage));
        return problem == null ? null : Baize.Game.Core.Locale.Strings.F("This stage can't be saved: {0}", problem);
    }

    /// <summary>A new stage record with the stage's id and type and this layout's balls, start pocket and obstacles.</summary>
    public Stage ToStage(Stage stage) => new()
    {
        StageID = stage.StageID,
        Type = stage.Type,
        BallList = editorBallManager.ToBalls(),
        StartBagReward = startBagType,
        ObstacleList = editorObstacleManager.ToObstacles(),
    };

    /// <summary>The text of the information line for an object.</summary>
    public string Describe(EditorSelection sel)
    {
        var c = CultureInfo.InvariantCulture;
        if (sel.IsBall)
        {
            var b = editorBallManager.Find(sel.Id);
            if (b == null) return "";
            var cue = editorBallManager.ballsInfo.Find(x => x.number == 0);
            float slope = 0f;
            if (cue != null && cue != b && b.position.X != cue.position.X)
                slope = Round2((b.position.Z - cue.position.Z) / (b.position.X - cue.position.X));
            return $"{b.id}-ID: X:{b.position.X.ToString("#0.00", c)} | Y:{b.position.Z.ToString("#0.00", c)} | A:{slope.ToString("0.##", c)}";
        }
        var o = editorObstacleManager.Find(sel.Id);
        return o == null ? "" : $"     X:{o.X.ToString("#0.00", c)} | Y:{o.Z.ToString("#0.00", c)} | R:{o.Rotate.Y.ToString("0.#", c)}";
    }
}

/// <summary>
/// The outline of each obstacle on the bed, as the models' colliders stand: the bottle a circle, the
/// cigarette and the cube boxes, the prism the circle around its triangle. Turned by Rotate.Y and
/// stretched by the x and z of Scale.
/// </summary>
public static class ObstacleFootprint
{
    /// <summary>Whether balls keep clear of the obstacle: the four standing models do; any other type (a ring laid on the bed) lets them roll over it.</summary>
    public static bool Blocks(ObstacleType type) => (int)type is >= 1 and <= 4;

    /// <summary>Half-extents along the obstacle's own x and z; a radius in x for a round outline (z 0).</summary>
    public static (bool round, float hx, float hz) Shape(ObstacleType type) => (int)type switch
    {
        1 => (true, 0.64f, 0f),
        2 => (false, 1.3f, 0.2f),
        3 => (true, 2.2f / MathF.Sqrt(3f), 0f),
        4 => (false, 0.7f, 0.7f),
        _ => (true, 1f, 0f),
    };

    /// <summary>The distance from point p to the obstacle's outline (0 inside it).</summary>
    public static float Distance(Obstacle o, Vector3 p)
    {
        var (round, hx, hz) = Shape(o.Type);
        float sx = o.Scale?.X ?? 1f, sz = o.Scale?.Z ?? 1f;
        float dx = p.X - o.X, dz = p.Z - o.Z;
        if (round)
            return MathF.Max(0f, MathF.Sqrt(dx * dx + dz * dz) - hx * MathF.Max(sx, sz));
        // Into the obstacle's own frame: a turn of Rotate.Y degrees about the vertical.
        float a = (o.Rotate?.Y ?? 0f) * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float lx = c * dx - s * dz, lz = s * dx + c * dz;
        float ox = MathF.Max(0f, MathF.Abs(lx) - hx * sx), oz = MathF.Max(0f, MathF.Abs(lz) - hz * sz);
        return MathF.Sqrt(ox * ox + oz * oz);
    }

    /// <summary>The radius of the circle around the outline.</summary>
    public static float Reach(Obstacle o)
    {
        var (round, hx, hz) = Shape(o.Type);
        float sx = o.Scale?.X ?? 1f, sz = o.Scale?.Z ?? 1f;
        return round ? hx * MathF.Max(sx, sz) : MathF.Sqrt(hx * sx * hx * sx + hz * sz * hz * sz);
    }
}
