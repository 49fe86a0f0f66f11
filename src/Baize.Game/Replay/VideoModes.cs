namespace Baize.Game.Replay;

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
