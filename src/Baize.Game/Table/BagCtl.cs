using System.Numerics;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Game.Data;

namespace Baize.Game.Table;

/// <summary>
/// One pocket. Its trigger volume (tagged "Bag") spans the pocket's mouth: during a shot a ball that
/// crosses it starts its pocketing sequence and the pocket posts MainBallIntoBag or TargetBallIntoBag;
/// outside a shot a ball placed into it is taken off the table at once.
/// </summary>
public sealed class BagCtl : Component, ITriggerHandler
{
    public BagType bagType;
    /// <summary>The point inside the pocket that a pocketed ball is drawn to; also where pocket markers stand.</summary>
    public Transform? intoPos;
    /// <summary>The point at which automatic aiming aims a ball into this pocket.</summary>
    public Transform? autoAimPointTrans;

    public Vector3 GetAutoAimPoint() => (autoAimPointTrans ?? Transform).Position;

    public void OnTriggerEnter(Collider other)
    {
        throw new NotImplementedException();
    }

    public void OnTriggerExit(Collider other) { }
}
