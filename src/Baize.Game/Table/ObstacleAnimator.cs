using Baize.Engine.Scene;

namespace Baize.Game.Table;

/// <summary>An obstacle's reaction to a hit: the trigger "hit" gives its model a short wobble.</summary>
public sealed class ObstacleAnimator : Component
{
    /// <summary>The part that wobbles; the object itself when none is set.</summary>
    public Transform? model;

    public void SetTrigger(string name)
    {
        throw new NotImplementedException();
    }
}
