using System.Numerics;
using Baize.Game.Aim;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow;

namespace Baize.Game.Tutorial;

/// <summary>
/// Stage 8, from its second shot on: tap the ball, turn the aim onto the line that pots it in its
/// nearest pocket (worked out from where the cue ball then lies), open the hit-point window, put the
/// hit point low so the cue ball holds back, strike at the marked power. It waits while that ball is
/// already pocketed.
/// </summary>
public sealed class Guide_Stage8_2 : GuideBase
{
    public enum Step { ClickTargetBall, DragLine, ClickPointOperate, DragPoint, DargPower }
    public const int StageID = 8, TargetBallIndex = 1;
    public const float Wait = 1f;

    public override GuideStep GuideStep => GuideStep.Stage8;

    protected override void Awake()
    {
        base.Awake();
        this.ListenWhileAlive(GameEvent.Start, OnStart);
    }

    private void OnStart(bool first)
    {
        if (first || Done || IsRunning || !Playing(StageType.Normal, StageID)) return;
        if (Target() == null) return;
        step = 0;
        MaskThenCheck(Wait);
    }

    private static Baize.Game.Ball.BallCtlBase? Target()
    {
        var g = GameCtl.Instance;
        if (g == null || g.AllBallCtlList.Count <= TargetBallIndex) return null;
        var b = g.AllBallCtlList[TargetBallIndex];
        return b.IsAlive && b.Ball is { IntoBag: false } ? b : null;
    }

    /// <summary>The aim that pots the target ball in the pocket nearest it, from the cue ball where it lies.</summary>
    public static Vector3? PotAim()
    {
        var g = GameCtl.Instance;
        var ball = Target();
        if (g?.MainBallCtl == null || ball == null || g.TableCtl == null) return null;
        var b = ball.Transform.Position;
        Vector3? best = null;
        float near = float.MaxValue;
        foreach (var bag in g.TableCtl.bags)
        {
            var p = bag.intoPos?.Position ?? bag.Transform.Position;
            float d = (p - b).Length();
            if (d < near) { near = d; best = p; }
        }
        return best is { } pocket ? GhostBallAim(g.MainBallCtl.Transform.Position, b, pocket) : null;
    }

    /// <summary>
    /// The direction from the cue ball to the place it must take against the object ball (one ball's
    /// width short of it, on the line from the pocket through the ball), on the table's plane.
    /// </summary>
    public static Vector3? GhostBallAim(Vector3 cue, Vector3 ball, Vector3 pocket)
    {
        var toPocket = new Vector3(pocket.X - ball.X, 0f, pocket.Z - ball.Z);
        if (toPocket.LengthSquared() < 1e-8f) return null;
        var ghost = new Vector3(ball.X, 0f, ball.Z) - Vector3.Normalize(toPocket) * (2f * LocalData_Ball.Radius);
        var aim = AimMath.SafeNormalize(ghost - new Vector3(cue.X, 0f, cue.Z));
        return aim == Vector3.Zero ? null : aim;
    }
}
