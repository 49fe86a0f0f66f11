using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Game.Ball;
using Baize.Game.Data;
using Baize.Game.Flow;

namespace Baize.Game.Table;

/// <summary>
/// One pocket. Its trigger volume (tagged "Bag") spans the pocket's mouth. During a shot a ball that
/// crosses it starts its pocketing sequence first, and then the pocket posts MainBallIntoBag or
/// TargetBallIntoBag with a <see cref="BallIntoBagParameter"/>, so listeners find the ball already on
/// its way in; a pocket that the pocket events have closed lets the ball be (the cushions and the
/// tube's back deal with it). Outside a shot a ball placed into the mouth leaves the table at once,
/// with no event.
/// </summary>
public sealed class BagCtl : Component, ITriggerHandler
{
    public BagType bagType;
    /// <summary>The point inside the pocket that a pocketed ball is drawn to; also where pocket markers stand.</summary>
    public Transform? intoPos;
    /// <summary>The point at which automatic aiming aims a ball into this pocket.</summary>
    public Transform? autoAimPointTrans;

    private readonly List<IForbiddenBags> _gates = new();

    public Vector3 GetAutoAimPoint() => (autoAimPointTrans ?? Transform).Position;

    public void OnTriggerEnter(Collider other)
    {
        var go = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        bool isMain = go.Tag == "MainBall";
        if (!isMain && go.Tag != "Ball") return;
        var game = GameCtl.Instance;
        if (game != null && game.GameState == GameState.Active)
        {
            _gates.Clear();
            game.GameObject.GetComponents(_gates);
            foreach (var gate in _gates)
                if (gate.IsForbidenBag(bagType)) return;
            BallCtlBase? ball = isMain ? go.GetComponent<MainBallCtl>() : go.GetComponent<TargetBallCtl>();
            if (ball == null) return;
            var parameter = new BallIntoBagParameter(ball, this);
            ball.IntoBag(this);
            EventMgr.Tigger(isMain ? GameEvent.MainBallIntoBag : GameEvent.TargetBallIntoBag, parameter);
        }
        else
        {
            go.GetComponent<BallCtlBase>()?.Hide();
        }
    }

    public void OnTriggerExit(Collider other) { }
}
