using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Ball;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Engine.Storage;

namespace Baize.Game.Items;

/// <summary>
/// On the cue ball while the free-ball mode is on: pressing the ball picks it up, dragging carries it
/// across the bed through whichever view shows the table (a spot that is not clear is refused and the
/// ball stays at its last good one), letting go puts it down. The ball keeps the offset from the
/// pointer that it had when it was picked up, so it does not jump to the finger.
/// </summary>
public sealed class FreeBall : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public FreeBallManager? manager;
    /// <summary>The ball position minus the point under the pointer when it was picked up.</summary>
    public Vector3 offset { get; private set; }
    /// <summary>The ball is being carried.</summary>
    public bool IsHeld { get; private set; }
    /// <summary>The last spot asked for was refused.</summary>
    public bool LastRefused { get; private set; }

    public BallCtlBase Ball => GetComponent<BallCtlBase>()!;

    private static bool CanHandle => GameCtl.Instance is { GameState: GameState.Operate, VideoPlaying: false };

    public void OnPointerDown(PointerEventData e)
    {
        if (manager == null || !CanHandle || !PointerOnBed(e.Position, out var p)) return;
        var b = Transform.Position;
        offset = new Vector3(b.X - p.X, 0f, b.Z - p.Z);
        IsHeld = true;
        LastRefused = false;
        Log.Info(" click down");
        manager.OnGrab();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsHeld || manager == null || !CanHandle || !PointerOnBed(e.Position, out var p)) return;
        LastRefused = !manager.TryPlace(FreeBallManager.Proposed(p, offset));
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!IsHeld) return;
        IsHeld = false;
        if (manager != null && CanHandle) manager.OnRelease(LastRefused);
    }

    /// <summary>The camera that shows the table now: the 3D view when it is on, else the top view; null when neither is.</summary>
    public static Camera? ViewCamera()
    {
        var res = ResMgr.Instance;
        Camera? cam = res?.Camera3D is { IsActiveAndEnabled: true } c3 ? c3 : res?.MainCamera;
        return cam != null && cam.IsActiveAndEnabled ? cam : null;
    }

    /// <summary>The point under a screen position on the plane of the ball centres, through the camera showing the table (the 3D view when it is on).</summary>
    public bool PointerOnBed(Vector2 screen, out Vector3 point)
    {
        point = default;
        var cam = ViewCamera();
        return cam != null && Baize.Game.Data.Tools.ScreenPointOnBallPlane(cam, screen, out point);
    }
}
