using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Game.Shot;

/// <summary>The touch area of the hit-point window: drags move the red dot, a tap places it.</summary>
public sealed class PointBGCtl : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler, IPointerDownHandler
{
    public PointOperate pointOperate = null!;
    public float redPointMaxDistance = 157f;
    public Image? Bg;
    public bool isDrag;

    public void OnPointerDown(PointerEventData e) { }
    public void OnBeginDrag(PointerEventData e) => throw new NotImplementedException();
    public void OnDrag(PointerEventData e) => throw new NotImplementedException();
    public void OnEndDrag(PointerEventData e) => throw new NotImplementedException();
    public void OnPointerUp(PointerEventData e) => throw new NotImplementedException();
}
