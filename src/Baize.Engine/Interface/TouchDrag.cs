using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;

namespace Baize.Engine.Interface;

/// <summary>
/// Tracks one touch on its object (the table bed, the aim roller) and reports the finger's movement
/// every frame it moves.
///
/// Pointer down (routed to this object): ignored when <see cref="operateCond"/> exists and is false;
/// otherwise clears <see cref="drag"/>, sets <see cref="isTouch"/> and remembers the pointer in
/// <see cref="oldPos"/>. Every frame while isTouch: when the pointer is elsewhere than oldPos, sets drag
/// and dragDire to the movement, moves oldPos and calls <see cref="dragCall"/> with (dx, dy, 0). Pointer
/// up: when a touch was tracked and did not drag, calls <see cref="upCall"/>; then clears drag, isTouch and
/// dragDire. Other code may clear isTouch to cancel the touch.
///
/// Units: screen pixels with y pointing up the screen (the window's y flipped), so dy &gt; 0 is a finger
/// moving up, towards the world's +Z when the camera looks down on the table. oldPos is in the same
/// coordinates (origin at the window's lower-left corner).
/// </summary>
public sealed class TouchDrag : Component, IPointerDownHandler, IPointerUpHandler
{
    public Vector2 dragDire;
    public bool isTouch;
    public Vector2 oldPos;
    public bool drag;
    public Action<Vector3>? dragCall;
    public Action? upCall;
    public Func<bool>? operateCond;

    public void Init(Action<Vector3>? dragCall, Action? upCall, Func<bool>? operateCond)
    {
        this.dragCall = dragCall;
        this.upCall = upCall;
        this.operateCond = operateCond;
    }

    protected internal override void Awake() => PointerRouter.Ensure(Scene);

    private Vector2 PointerUp(Vector2 windowPoint)
    {
        var input = Scene.GetService<InputState>();
        float h = input?.ScreenSize.Y ?? 0f;
        return new Vector2(windowPoint.X, h - windowPoint.Y);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (operateCond != null && !operateCond()) return;
        drag = false;
        isTouch = true;
        oldPos = PointerUp(e.Position);
    }

    protected internal override void Update()
    {
        if (!isTouch) return;
        var input = Scene.GetService<InputState>();
        if (input == null) return;
        var pos = PointerUp(input.PointerPosition);
        if (pos == oldPos) return;
        drag = true;
        dragDire = pos - oldPos;
        oldPos = pos;
        dragCall?.Invoke(new Vector3(dragDire.X, dragDire.Y, 0f));
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (isTouch && !drag) upCall?.Invoke();
        drag = false;
        isTouch = false;
        dragDire = Vector2.Zero;
    }
}
