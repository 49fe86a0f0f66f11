using Baize.Game.Core;
using System.Numerics;
using Baize.Game.Data;
using Baize.Game.Flow;

namespace Baize.Game.Ball;

/// <summary>
/// The cue ball. On top of the base rules it remembers where a shot was struck from and, once it has
/// travelled as far as the aim marker stood, snaps exactly onto that point, so that its first contact
/// is where the aim line showed it.
/// </summary>
public sealed class MainBallCtl : BallCtlBase
{
    /// <summary>Layer of the cue ball between shots, and once it has reached its aim point.</summary>
    public const int PrepareLayer = GameLayers.Prepare, BallLayer = GameLayers.Ball;

    /// <summary>Where the cue ball stood when the shot was struck.</summary>
    public Vector3 initPos;
    /// <summary>The cue ball has reached its aim point in this shot.</summary>
    public bool isCollision { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        this.ListenWhileEnabled(GameEvent.Power, OnPower);
        this.ListenWhileEnabled(GameEvent.PowerEnd, OnPowerEnd);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        AimSnap();
    }

    public override void ResetForShot()
    {
        base.ResetForShot();
        isCollision = false;
    }

    private void OnPower() => initPos = Transform.Position;

    private void OnPowerEnd()
    {
        isCollision = false;
        TouchedSinceStrike = false;
        GameObject.SetLayerRecursively(PrepareLayer);
    }

    /// <summary>
    /// Once per shot: on reaching the aim point's distance, stand exactly on it. The physics finds the
    /// first contact where the aim line's sweep did, so the snap only mends rounding; once the cue ball
    /// has met something it has already made that contact, and it is left where the contact sent it
    /// (pulled back to the aim point it would stand on a ball that has since moved away).
    /// </summary>
    private void AimSnap()
    {
        var game = GameCtl.Instance;
        if (game == null || game.GameState != GameState.Active || isCollision) return;
        var pos = Transform.Position;
        if (Vector3.Distance(initPos, pos) < Vector3.Distance(initPos, game.aimPos)) return;
        if (TouchedSinceStrike)
        {
            isCollision = true;
            GameObject.SetLayerRecursively(BallLayer);
            return;
        }
        // Onto the aim point across the table, at the height the ball rolls at: the marker's own height
        // comes from a sweep against a cushion or a ball and can be a little off, and a height-frozen
        // ball would keep that offset for the rest of the stage.
        var aim = game.aimPos;
        rgd.Position = new Vector3(aim.X, pos.Y, aim.Z);
        isCollision = true;
        GameObject.SetLayerRecursively(BallLayer);
    }
}
