using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow;

namespace Baize.Game.Aim;

/// <summary>
/// The short line along which the cue ball glances off the object ball: one unit long, at right angles
/// to the object ball's line, starting half a ball from the marker. Listens from creation to destruction.
/// </summary>
public sealed class MainBallLineCtl : Component
{
    public LineRenderer lineRenderer = null!;
    public LineCtl aimLine = null!;
    public LineCtl targetLineCtl = null!;

    private readonly Vector3[] _two = new Vector3[2];

    protected override void Awake()
    {
        this.ListenWhileAlive(GameEvent.SetPowerDire, Redraw);
        this.ListenWhileAlive(GameEvent.Power, Hide);
        this.ListenWhileAlive(GameEvent.ClearStage, Hide);
        this.ListenWhileAlive(GameEvent.CloseVideo, Hide);
        this.ListenWhileAlive(GameEvent.RegretBall, Empty);
        this.ListenWhileAlive(GameEvent.DragFreeBall, Empty);
    }

    private void Hide()
    {
        if (lineRenderer != null) lineRenderer.Enabled = false;
    }

    private void Empty()
    {
        if (lineRenderer != null) lineRenderer.PositionCount = 0;
    }

    /// <summary>The side the cue ball glances to: 0 on a full hit, -1 when the object ball leaves to the right, +1 to the left.</summary>
    public static int GlanceSide(float angle360)
    {
        if (Tools.FloatEquals(angle360, 360f)) return 0;
        if (angle360 > 0f && angle360 < 270f) return -1;
        return angle360 >= 270f ? 1 : 0;
    }

    /// <summary>Redraws the glance line from the two aim lines.</summary>
    public void Redraw()
    {
        if (targetLineCtl == null || aimLine == null || lineRenderer == null) return;
        if (targetLineCtl.line.PositionCount == 0 || !targetLineCtl.GameObject.ActiveSelf)
        {
            lineRenderer.Enabled = false;
            return;
        }
        lineRenderer.Enabled = true;
        var targetDir = targetLineCtl.GetDire();
        float a = Tools.Angle_360(aimLine.GetDire(), targetDir);
        int s = GlanceSide(a);
        var p = AimMath.RotateY(targetDir, 90f) * s;
        var marker = aimLine.aimSphere != null ? aimLine.aimSphere.Transform.Position : aimLine.line.GetPosition(1);
        _two[0] = marker + p * 0.5f;
        _two[1] = _two[0] + p;
        lineRenderer.SetPositions(_two);
    }
}
