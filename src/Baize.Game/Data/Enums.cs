namespace Baize.Game.Data;

// The values below are stored in stage files, tables and saves; never renumber them.

public enum BallType
{
    Main = 0,
    Pure = 1,
    Flower = 2,
    Black = 3,
}

/// <summary>The six pockets. Top and Bottom are the middle pockets of the long cushions.</summary>
public enum BagType
{
    LeftTop = 0,
    Top = 1,
    RightTop = 2,
    LeftBottom = 3,
    Bottom = 4,
    RightBottom = 5,
}

/// <summary>The six cushion pieces between the pockets.</summary>
public enum EdgeType
{
    LeftTop = 0,
    RightTop = 1,
    Left = 2,
    Right = 3,
    LeftBottom = 4,
    RightBottom = 5,
}

/// <summary>Stage kinds. The names are also part of resource paths ("Json/StageConfig/Normal/Stages").</summary>
public enum StageType
{
    Normal = 10,
    Special = 20,
}

public enum ObstacleType
{
    None = 0,
    Bottle = 1,
    Cigeratte = 2,
    Triangle = 3,
    Cube = 4,
    /// <summary>The target of a special stage: concentric rings on the bed that the cue ball must stop in. Balls roll over it.</summary>
    Ring = 5,
}

public enum GameState
{
    /// <summary>No stage on the table.</summary>
    NotStarted = 0,
    /// <summary>The player is aiming; the balls rest.</summary>
    Operate = 1,
    /// <summary>A shot is running.</summary>
    Active = 2,
}

public enum RewardType
{
    None = 0,
    Gold = 100,
    Diamonds = 101,
    HP = 102,
    RegretBall = 200,
    Telescope = 201,
}

/// <summary>A high or low hit point on the cue ball.</summary>
public enum PointType
{
    High = 0,
    Low = 1,
}

/// <summary>How custom stages join the built-in list: DEVELOPMENT lets them replace built-in stages.</summary>
public enum LoadMode
{
    DEVELOPMENT = 0,
    RELEASE = 1,
}
