namespace Baize.Game.Flow.Game;

/// <summary>
/// The ring of a special stage as the game controller judges it: whether the cue ball is staying in it,
/// and which ring it is. The special-stage function on the controller's object answers it; without one
/// a special stage is not judged.
/// </summary>
public interface ISpecialStageRing
{
    bool IsStaying();
    int RingIndex { get; }
}
