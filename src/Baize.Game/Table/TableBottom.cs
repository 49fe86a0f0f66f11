using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Game.Table;

/// <summary>
/// The table bed's touch surface: a drag turns the aim, a tap aims at the tapped point.
/// </summary>
public sealed class TableBottom : Component, IPointerDownHandler, IPointerUpHandler
{
    public enum Dire { None = 0, Horizontal = 1, Vertical = 2 }

    public Dire dire;
    public TouchDrag? touchDrag;
    public Vector3 mousePos;
    public bool isDrag;
    public bool z_left;
    public bool x_right;

    public void OnPointerDown(PointerEventData e)
    {
        throw new NotImplementedException();
    }

    public void OnPointerUp(PointerEventData e)
    {
        throw new NotImplementedException();
    }

    public void UpKey()
    {
        if (touchDrag != null) touchDrag.isTouch = false;
    }
}
