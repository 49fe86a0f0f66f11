namespace Baize.Game.Replay;

/// <summary>Where a replay is playing.</summary>
public enum VideoPlayMode
{
    /// <summary>No replay.</summary>
    None = 0,
    /// <summary>A replay on the table behind the stage window.</summary>
    StagePanel = 1,
    /// <summary>Announced only; it has no playback of its own.</summary>
    GamePanel = 2,
}

/// <summary>Why the stage window opens, which decides the stage it opens on.</summary>
public enum VideoWindowOperate
{
    /// <summary>On the next stage to play.</summary>
    Init = 0,
    /// <summary>Back from a stage.</summary>
    Quit = 1,
    /// <summary>After a won stage.</summary>
    Next = 2,
    /// <summary>On a stage the caller chose.</summary>
    Appoint = 3,
}
