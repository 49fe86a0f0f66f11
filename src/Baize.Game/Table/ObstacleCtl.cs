using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Game.Data;

namespace Baize.Game.Table;

/// <summary>An obstacle on the table, showing its stage record.</summary>
public sealed class ObstacleCtl : Component, ICollisionHandler
{
    public Obstacle? Obstacle;
    /// <summary>Plays the reaction to being hit; may be absent.</summary>
    public ObstacleAnimator? animator;

    public void Init(Obstacle obstacle)
    {
        throw new NotImplementedException();
    }

    public void HideRenderer()
    {
        throw new NotImplementedException();
    }

    public void OnCollisionEnter(Collision collision)
    {
        throw new NotImplementedException();
    }
}
