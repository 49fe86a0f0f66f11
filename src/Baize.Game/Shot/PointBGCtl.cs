using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Game.Shot;

/// <summary>
/// The touch area of the hit-point window (it covers the screen). A drag moves the red dot with the
/// finger, held inside the ball's circle; a tap on the ball puts the dot there; a tap outside the ball
/// closes the window. Every change is confirmed to the cue at once.
/// </summary>
public sealed class PointBGCtl : Component, IPointerDownHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    public PointOperate pointOperate = null!;
    /// <summary>The red dot's furthest distance from the picture's centre, interface units.</summary>
    public float redPointMaxDistance { get; private set; } = 157f;
    /// <summary>The ball picture, whose centre the dot's distance is measured from.</summary>
    public Image? Bg;
    public bool isDrag { get; private set; }

    private bool _dragged;

    public void OnPointerDown(PointerEventData e) => _dragged = false;

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e)
    {
        isDrag = true;
        _dragged = true;
    }

    public void OnDrag(PointerEventData e)
    {
        var dot = pointOperate.rect_redPoint;
        // Interface units are this game's world units for the window: the dot follows the finger.
        var p = dot.AnchoredPosition + e.CanvasDelta / Scale;
        if (p.Length() >= redPointMaxDistance) p = Vector2.Normalize(p) * redPointMaxDistance;
        dot.AnchoredPosition = p;
        pointOperate.Confirm(true);
    }

    public void OnEndDrag(PointerEventData e)
    {
        isDrag = false;
        pointOperate.Confirm(true);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (_dragged || isDrag) { _dragged = false; return; }
        var picture = Bg != null ? Bg.RectTransform : pointOperate.rect_sprite;
        if (!picture.ScreenToLocalPoint(e.Position, out var local)) return;
        var offset = local - picture.Rect.Center;
        if (offset.Length() > redPointMaxDistance)
        {
            pointOperate.OnBtn_Close();
            return;
        }
        pointOperate.rect_redPoint.AnchoredPosition = offset;
        pointOperate.Confirm(true);
    }

    // The picture's scale on the canvas (1 unless a parent is scaled).
    private float Scale
    {
        get
        {
            var s = pointOperate.rect_sprite.Transform.LossyScale.X;
            return s > 1e-6f ? s : 1f;
        }
    }
}
