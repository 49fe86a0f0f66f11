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
/// touch was a plain tap. Switched off while a shot runs.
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
}
