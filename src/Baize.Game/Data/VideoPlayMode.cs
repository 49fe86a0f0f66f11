namespace Baize.Game.Data;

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
