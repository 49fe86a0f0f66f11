using Baize.Game.Core;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Game.Ball;
using Baize.Game.Data;
using Baize.Game.Flow;

namespace Baize.Game.Items;

/// <summary>
/// Takes back the last shot: every ball that was on the table when it was struck goes back to where it
/// stood, pocketed balls come out of their pockets. Sits on the game controller's object, which calls
/// <see cref="ResetBallPos"/> when it handles an undo.
/// </summary>
public sealed class RegretBallFunction : Component
{
    public const int CueBallLayer = GameLayers.Prepare, BallLayer = GameLayers.Ball, PocketedLayer = GameLayers.IntoBag;

    /// <summary>
    /// The restoration: the automatic one (after a pocketed cue ball) and the player's own undo both
    /// put the balls back at once; the undo then announces its end.
    /// </summary>
    public void ResetBallPos(RegretBallParameter par)
    {
        ArgumentNullException.ThrowIfNull(par);
        if (par.Auto) ImmediatelyHandler(par);
        else Handler(par);
    }

    /// <summary>The player's undo: restores the balls at once, then signals that the undo is over.</summary>
    private void Handler(RegretBallParameter par)
    {
        ImmediatelyHandler(par);
        EventMgr.Tigger(GameEvent.RegretBallEnd);
    }

    /// <summary>Puts every ball back as the last shot's copy has it, at once (no glide, no mask, no cue).</summary>
    public void ImmediatelyHandler(RegretBallParameter par)
    {
        var game = GameCtl.Instance;
        var bout = game?.GetBout();
        if (game == null || bout == null) return;
        foreach (var ballCtl in game.AllBallCtlList)
        {
            var own = ballCtl.Ball;
            if (own == null || !ballCtl.IsAlive) continue; // hidden outside a shot: no record to match
            var copy = FindById(bout.BoutOperate.BallList, own.ID);
            if (copy == null) continue;
            Restore(ballCtl, copy);
        }
    }

    private static Data.Ball? FindById(List<Data.Ball> list, int id)
    {
        foreach (var b in list) if (b.ID == id) return b;
        return null;
    }

    private static void Restore(BallCtlBase ballCtl, Data.Ball copy)
    {
        var own = ballCtl.Ball!;
        ballCtl.GameObject.SetActive(true);
        ballCtl.Sleep();
        ballCtl.SetPos(new Point3(copy.Point.X, copy.Point.Y, copy.Point.Z));
        ballCtl.SetRotate(new Point3(copy.Rotate.X, copy.Rotate.Y, copy.Rotate.Z));
        own.IntoBag = copy.IntoBag;
        ballCtl.rgd.Constraints = RigidbodyConstraints.FreezePositionY;
        var col = ballCtl.Collider;
        if (col != null) col.Enabled = true;
        int layer = own.Number == 0 ? CueBallLayer : copy.IntoBag ? PocketedLayer : BallLayer;
        ballCtl.GameObject.SetLayerRecursively(layer);
        ballCtl.state = BallCtlBase.State.Wait;
    }
}
