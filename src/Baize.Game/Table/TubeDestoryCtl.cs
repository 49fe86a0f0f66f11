using Baize.Engine.Physics;
using Baize.Engine.Scene;

namespace Baize.Game.Table;

/// <summary>
/// Sits on the solid tube under a pocket. A ball that lands in it is stopped and its record marked
/// pocketed; from then on it counts as at rest.
/// </summary>
public sealed class TubeDestoryCtl : Component, ICollisionHandler
{
    public void OnCollisionEnter(Collision collision)
    {
        throw new NotImplementedException();
    }
}
