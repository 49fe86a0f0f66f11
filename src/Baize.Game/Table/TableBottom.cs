using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Shot;

namespace Baize.Game.Table;

/// <summary>
/// The table bed's touch surface (on the bed, tagged "TableBottom"), all while the player aims:
/// - a drag turns the aim about the cue ball: the first movement locks the drag to horizontal or
///   vertical until the finger lifts, the sign follows the side of the cue the finger went down on,
///   and the turn is slow (the cue's minAngleVelocity, 0.1) while the aim is on a ball (see <see cref="TurnFor"/>),
///   fast (angleVelocity, 2) otherwise, and slower the farther the aimed thing is beyond 2.8 units;
/// - a tap (no movement) aims at the tapped point over 0.15 s, when the controller allows it.
/// The finger's movement comes from the <see cref="TouchDrag"/> on the same object.
/// </summary>
public sealed class TableBottom : Component, IPointerDownHandler, IPointerUpHandler
{
    public enum Dire { None = 0, Horizontal = 1, Vertical = 2 }

    public Dire dire { get; private set; }
    public TouchDrag? touchDrag;
    /// <summary>The last touch position on the table (world space).</summary>
    public Vector3 mousePos { get; private set; }
    public bool isDrag { get; private set; }
    /// <summary>At touch-down, the touch was on the lower-z side of the cue.</summary>
    public bool z_left;
    /// <summary>At touch-down, the touch was on the higher-x side of the cue.</summary>
    public bool x_right;

    private Action<Vector3>? _onDrag;
    private Func<bool>? _isOperate;

    protected override void Awake()
    {
        touchDrag ??= GetComponent<TouchDrag>() ?? GameObject.AddComponent(new TouchDrag());
        _onDrag = OnDrag;
        _isOperate = static () => IsOperate;
        touchDrag.Init(_onDrag, null, _isOperate);
    }

    private static bool IsOperate => GameCtl.Instance is { GameState: GameState.Operate };

    private static CueCtl? Cue => GameCtl.Instance?.cueCtl;

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsOperate) return;
        isDrag = false;
        if (!PointerOnTable(e.Position, out var p)) return;
        mousePos = p;
        var cue = Cue;
        if (cue == null) return;
        var c = cue.Transform.Position;
        z_left = p.Z < c.Z;
        x_right = p.X > c.X;
    }

    private void OnDrag(Vector3 delta)
    {
        if (!IsOperate) return;
        var input = Scene.GetService<InputState>();
        if (input != null && PointerOnTable(input.PointerPosition, out var p)) mousePos = new Vector3(p.X, 0f, p.Z);
        isDrag = true;
        var cue = Cue;
        if (cue == null) return;
        bool hit = cue.HasColliderBall(out var info);
        float distance = info.Collider != null ? info.Distance : 0f;
        float turn = TurnFor(delta.X, delta.Y, hit, distance, cue.minAngleVelocity, cue.angleVelocity);
        if (turn == 0f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Baize.Engine.Mathf.Deg2Rad);
        cue.SetPowDire(Vector3.Transform(cue.PowDire, q), true);
    }

    /// <summary>
    /// The turn in degrees for one drag report of (dx, dy) pixels: locks <see cref="dire"/> on the
    /// first report, flips the axes by the side of the cue the touch began on, and scales by the speed
    /// (slow on a ball) over max(distance / 3.5, 0.8).
    /// </summary>
    public float TurnFor(float dx, float dy, bool hit, float distance, float slow, float fast)
    {
        float h = dx / 10f * 2f, v = dy / 10f * 2f;
        if (dire == Dire.None) dire = MathF.Abs(h) < MathF.Abs(v) ? Dire.Vertical : Dire.Horizontal;
        if (x_right) v = -v;
        if (z_left) h = -h;
        float k = MathF.Max(distance / 3.5f, 0.8f);
        float speed = hit ? slow : fast;
        if (dire == Dire.Vertical) return v * speed / k;
        return (MathF.Abs(h) > MathF.Abs(v) ? h : v) * speed / k;
    }

    public void OnPointerUp(PointerEventData e)
    {
        var game = GameCtl.Instance;
        bool tapped = touchDrag != null ? !touchDrag.drag && !isDrag : !isDrag;
        if (tapped && game is { GameState: GameState.Operate, isClickTableSetPowerDire: true } && e.HasWorldPosition && game.MainBallCtl != null)
        {
            var from = game.MainBallCtl.Transform.Position;
            var to = new Vector3(e.WorldPosition.X, 0f, e.WorldPosition.Z);
            var d = to - new Vector3(from.X, 0f, from.Z);
            if (d.LengthSquared() > 1e-8f) Cue?.TurnTo(Vector3.Normalize(d));
        }
        dire = Dire.None;
    }

    public void UpKey()
    {
        if (touchDrag != null) touchDrag.isTouch = false;
    }

    // The pointer's point on the plane of the ball centres, through the main camera.
    private bool PointerOnTable(Vector2 screen, out Vector3 point)
    {
        point = default;
        var cam = ResMgr.Instance?.MainCamera;
        return cam != null && cam.IsActiveAndEnabled && Baize.Game.Data.Tools.ScreenPointOnBallPlane(cam, screen, out point);
    }
}
