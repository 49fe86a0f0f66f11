using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Flow;

namespace Baize.Game.Shot;

/// <summary>
/// The on-screen stick for the hit point: a touch opens the hit-point window, moving the stick moves
/// the dot (a full deflection gives 0.4 from the centre), and letting go closes the window unless the
/// touch was a plain tap. Between touches its knob shows the hit point, however it was set. Switched
/// off while a shot runs.
/// </summary>
public sealed class AimingPointCtl : Component
{
    public Joystick? etcJoystick;
    /// <summary>The pointer when the touch began.</summary>
    public Vector3 startPos { get; private set; }
    public PointOperate? pointOperate;

    private Action _onStart = null!;
    private Action<Vector2> _onMove = null!;
    private Action<bool> _onUp = null!;

    protected override void Awake()
    {
        etcJoystick ??= GetComponent<Joystick>();
        _onStart = OnTouchStart;
        _onMove = OnMove;
        _onUp = OnTouchUp;
        if (etcJoystick != null)
        {
            etcJoystick.OnTouchStart.AddListener(_onStart);
            etcJoystick.OnMove.AddListener(_onMove);
            etcJoystick.OnTouchUp.AddListener(_onUp);
        }
        // The stick comes back when the shot ends, so it listens for as long as it exists.
        this.ListenWhileAlive(GameEvent.Power, HideStick);
        this.ListenWhileAlive(GameEvent.PowerEnd, ShowStick);
        this.ListenWhileAlive(GameEvent.ClearStage, ShowStick);
    }

    private void HideStick() => GameObject.SetActive(false);

    private void ShowStick() => GameObject.SetActive(true);

    private Vector3 Pointer => Scene.GetService<InputState>() is { } i ? new Vector3(i.PointerPosition, 0f) : Vector3.Zero;

    public void OnTouchStart()
    {
        startPos = Pointer;
        pointOperate?.Show(true, PointOperate.FadeTime, null);
    }

    public void OnMove(Vector2 axis) => pointOperate?.SetPoint(axis, true);

    public void OnTouchUp(bool moved)
    {
        if (Pointer != startPos || moved) pointOperate?.Hide(true, PointOperate.FadeTime, null);
    }

    /// <summary>
    /// Where the stick's knob shows a hit point: the deflection that gives it (a hit point of 0.4 at
    /// 0.8 of the radius), so the knob and the window's dot always show the same point.
    /// </summary>
    public static Vector2 KnobFor(Vector2 hitPoint, float radius)
    {
        var axis = hitPoint / 0.5f;
        if (axis.Length() > 1f) axis = Vector2.Normalize(axis);
        return axis * radius;
    }

    // Between touches the knob rests on the hit point, wherever it was set (the window, the stick, a replay).
    protected override void LateUpdate()
    {
        if (etcJoystick is not { IsHeld: false, Thumb: { } thumb } stick) return;
        var hit = GameCtl.Instance?.cueCtl?.HitPoint ?? Vector2.Zero;
        var at = KnobFor(hit, stick.Radius);
        if (thumb.AnchoredPosition != at) thumb.AnchoredPosition = at;
    }
}
