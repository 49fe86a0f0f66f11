using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Engine.Interface;

/// <summary>
/// An on-screen stick: pressing inside its area and dragging moves the thumb up to
/// <see cref="Radius"/> from the centre, and the axis is the thumb's offset divided by the radius
/// (each component -1..1, length at most 1, y up). <see cref="OnTouchStart"/> runs at pointer down,
/// <see cref="OnMove"/> every frame the axis changes while held, <see cref="OnTouchUp"/> at release
/// with whether the pointer moved since the press; the thumb then returns to the centre.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Canvas units from the centre to the thumb's furthest position. Default 100.</summary>
    public float Radius { get; set; } = 100f;
    public RectTransform? Thumb { get; set; }
    public Vector2 Axis { get; private set; }
    public bool IsHeld { get; private set; }
    public bool Moved { get; private set; }

    public UiEvent OnTouchStart { get; } = new();
    public UiEvent<Vector2> OnMove { get; } = new();
    public UiEvent<bool> OnTouchUp { get; } = new();

    private RectTransform Area => GameObject.GetComponent<RectTransform>()!;

    private Vector2 _pressAt;

    public void OnPointerDown(PointerEventData e)
    {
        IsHeld = true; Moved = false; _pressAt = e.Position;
        OnTouchStart.Invoke();
        Follow(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (!IsHeld) return;
        if (e.Position != _pressAt) Moved = true;
        Follow(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!IsHeld) return;
        IsHeld = false;
        Axis = Vector2.Zero;
        if (Thumb != null) Thumb.AnchoredPosition = Vector2.Zero;
        OnTouchUp.Invoke(Moved);
    }

    private void Follow(Vector2 screen)
    {
        if (!Area.ScreenToLocalPoint(screen, out var local) || Radius <= 0f) return;
        var offset = local - Area.Rect.Center;
        if (offset.Length() > Radius) offset = Vector2.Normalize(offset) * Radius;
        var axis = offset / Radius;
        if (Thumb != null) Thumb.AnchoredPosition = offset;
        if (axis == Axis) return;
        Axis = axis;
        OnMove.Invoke(axis);
    }
}
