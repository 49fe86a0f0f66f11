using System.Numerics;

namespace Baize.Game.Shot;

/// <summary>
/// The ball-locking function as the cue's strike sees it: whether the shot is on a locked ball that it
/// should pocket, and the perfected direction that pockets it. The cue looks for it on the game
/// controller's object; without one the strike is never corrected.
/// </summary>
public interface IBallLocking
{
    bool Check();
    Vector3 GetHollowIntoBagDire();
    /// <summary>The object ball the aim rests on (null when none is, or locking is off).</summary>
    Baize.Game.Ball.TargetBallCtl? LockedBall { get; }
}
