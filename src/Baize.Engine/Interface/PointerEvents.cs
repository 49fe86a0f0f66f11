using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;

namespace Baize.Engine.Interface;

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Called at pointer down on the element that would be dragged; it may turn the drag threshold off.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// The pointer as the handlers see it. One instance is reused for every event of a router. Screen
/// values are window pixels with the origin at the top-left and y down (as <see cref="InputState"/>);
/// the canvas values are canvas units with y up, on the canvas that was hit (or the first canvas).
/// </summary>
public sealed class PointerEventData
{
    public PointerButton Button { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, window pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel movement; positive away from the player.</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>The pointer in canvas units (y up) on <see cref="Canvas"/>.</summary>
    public Vector2 CanvasPosition { get; internal set; }
    /// <summary>Movement since the last frame in canvas units (y up).</summary>
    public Vector2 CanvasDelta { get; internal set; }
    public Canvas? Canvas { get; internal set; }

    /// <summary>What the pointer is over now: an interface element, or a scene object the picker found.</summary>
    public GameObject? CurrentTarget { get; internal set; }
    public bool IsOverInterface { get; internal set; }
    /// <summary>The world point where the scene picker hit, when the pointer is over a scene object.</summary>
    public Vector3 WorldPosition { get; internal set; }
    public bool HasWorldPosition { get; internal set; }

    /// <summary>What was under the pointer when it went down.</summary>
    public GameObject? RawPointerPress { get; internal set; }
    /// <summary>The object that took the pointer down (or that would take the click).</summary>
    public GameObject? PointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public GameObject? PointerEnter { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    /// <summary>When false the drag begins at the first movement; otherwise after <see cref="PointerRouter.DragThreshold"/> pixels.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; internal set; }
    public double ClickTime { get; internal set; }
    /// <summary>Set by a handler to mark the event as dealt with (informational).</summary>
    public bool Used { get; set; }
}

/// <summary>A list of parameterless listeners (onClick). Copy-on-write, so invoking allocates nothing.</summary>
public sealed class UiEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;
    public void AddListener(Action a) { var n = new Action[_listeners.Length + 1]; _listeners.CopyTo(n, 0); n[^1] = a; _listeners = n; }
    public void RemoveListener(Action a)
    {
        int i = Array.IndexOf(_listeners, a);
        if (i < 0) return;
        var n = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, n, 0, i); Array.Copy(_listeners, i + 1, n, i, n.Length - i);
        _listeners = n;
    }
    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();
    public void Invoke() { var l = _listeners; for (int i = 0; i < l.Length; i++) l[i](); }
}

/// <summary>A list of listeners taking one value (onValueChanged). Copy-on-write, so invoking allocates nothing.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Length;
    public void AddListener(Action<T> a) { var n = new Action<T>[_listeners.Length + 1]; _listeners.CopyTo(n, 0); n[^1] = a; _listeners = n; }
    public void RemoveListener(Action<T> a)
    {
        int i = Array.IndexOf(_listeners, a);
        if (i < 0) return;
        var n = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, n, 0, i); Array.Copy(_listeners, i + 1, n, i, n.Length - i);
        _listeners = n;
    }
    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();
    public void Invoke(T value) { var l = _listeners; for (int i = 0; i < l.Length; i++) l[i](value); }
}
