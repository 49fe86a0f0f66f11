namespace Baize.Game.Data;

// Records of the stage files, the shot history and the replays. Public fields are written to JSON under
// their names in declaration order; a key missing from a file keeps the constructor's value.

/// <summary>One stage. Lists are not created by the constructor (an absent obstacle list stays null).</summary>
public sealed class Stage
{
    public int StageID;
    public StageType Type;
    public List<Ball>? BallList;
    public BagType StartBagReward;
    public List<Obstacle>? ObstacleList;

    /// <summary>A deep copy of the record, the same as a copy through its JSON text, made without the text.</summary>
    public Stage Copy() => new()
    {
        StageID = StageID,
        Type = Type,
        BallList = BallList?.ConvertAll(b => b?.Copy()!),
        StartBagReward = StartBagReward,
        ObstacleList = ObstacleList?.ConvertAll(o => o?.Copy()!),
    };
}

/// <summary>One ball of a stage.</summary>
public sealed class Ball
{
    public int ID;
    public int Number;
    public Point3 Point = new();
    public Point3 Rotate = new();
    public bool IntoBag;

    /// <summary>
    /// A deep copy of the record, the same as a copy through its JSON text (an absent point stays absent),
    /// made without the text: the game copies every ball before every shot.
    /// </summary>
    public Ball Copy() => new()
    {
        ID = ID,
        Number = Number,
        Point = Point == null ? null! : new Point3(Point.X, Point.Y, Point.Z),
        Rotate = Rotate == null ? null! : new Point3(Rotate.X, Rotate.Y, Rotate.Z),
        IntoBag = IntoBag,
    };

    /// <summary>0 is the cue ball, 8 black, below 8 (negatives too) a solid, above 8 a stripe.</summary>
    public BallType GetBallType()
    {
        if (Number == 0) return BallType.Main;
        if (Number == 8) return BallType.Black;
        return Number < 8 ? BallType.Pure : BallType.Flower;
    }
}

/// <summary>One obstacle of a stage. Only Rotate.Y is applied when it is placed.</summary>
public sealed class Obstacle
{
    public int ID;
    public ObstacleType Type;
    public float X;
    public float Z;
    public Point3 Rotate = new();
    public Point3 Scale = new(1f, 1f, 1f);

    /// <summary>A deep copy of the record, the same as a copy through its JSON text.</summary>
    public Obstacle Copy() => new()
    {
        ID = ID,
        Type = Type,
        X = X,
        Z = Z,
        Rotate = Rotate == null ? null! : new Point3(Rotate.X, Rotate.Y, Rotate.Z),
        Scale = Scale == null ? null! : new Point3(Scale.X, Scale.Y, Scale.Z),
    };
}

/// <summary>The player's input for one shot.</summary>
public sealed class BoutOperate
{
    /// <summary>The power slider's value, truncated toward zero.</summary>
    public int PowValue;
    /// <summary>The cue's aiming direction.</summary>
    public Point3? PowDire;
    /// <summary>The hit point on the cue ball.</summary>
    public Point2? Point;
    /// <summary>Copies of every ball record as it stood before the shot.</summary>
    public List<Ball> BallList = new();
    /// <summary>
    /// Where the player put the cue ball by hand (the free ball) before striking, or null. The ball list
    /// keeps the cue ball where it stood before, which is where an undo puts it back; a replay starts the
    /// shot from here. Absent from records written before there was a free ball, and left out when null.
    /// </summary>
    [Newtonsoft.Json.JsonProperty(NullValueHandling = Newtonsoft.Json.NullValueHandling.Ignore)]
    public Point3? FreeBallPoint;

    /// <summary>A deep copy of the record, the same as a copy through its JSON text, made without the text.</summary>
    public BoutOperate Copy() => new()
    {
        PowValue = PowValue,
        PowDire = PowDire == null ? null : new Point3(PowDire.X, PowDire.Y, PowDire.Z),
        Point = Point == null ? null : new Point2(Point.X, Point.Y),
        BallList = BallList?.ConvertAll(b => b?.Copy()!)!,
        FreeBallPoint = FreeBallPoint == null ? null : new Point3(FreeBallPoint.X, FreeBallPoint.Y, FreeBallPoint.Z),
    };
}

/// <summary>One shot and what it achieved.</summary>
public sealed class Bout
{
    public BoutOperate BoutOperate = new();
    public int IntoTargetBallCount;
    public int IntoObstacleBallCount;
    public int Combo;
    public int FaultCount;
}

/// <summary>A recorded solution of a stage.</summary>
public sealed class VideoData
{
    public int StageID;
    public List<BoutOperate> BoutOperateList = new();

    /// <summary>A deep copy of the record, the same as a copy through its JSON text, made without the text.</summary>
    public VideoData Copy() => new()
    {
        StageID = StageID,
        BoutOperateList = BoutOperateList?.ConvertAll(b => b?.Copy()!)!,
    };
}
