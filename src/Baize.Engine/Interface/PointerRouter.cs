using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;

namespace Baize.Engine.Interface;

/// <summary>
/// Sends the pointer to interface elements and scene objects, once a frame before the fixed steps.
///
/// Each frame: the top-most interface element under the pointer that accepts raycasts (a graphic with
/// raycastTarget, under groups that take the pointer, inside its masks; later siblings and higher
/// canvases are on top) is the target. When no element is hit, the scene's <see cref="IScenePicker"/>
/// is asked (a ray from the camera into the colliders) and the object it hits is the target. Events go
/// to the nearest object, from the target up its ancestors, with a component implementing the handler
/// interface (every such component of that object is called):
/// - pointer down (the object that took it, or else the nearest click handler, becomes the press target);
/// - begin-drag once the pointer has moved <see cref="DragThreshold"/> pixels from where it went down
///   (at once when the drag target turned the threshold off), then drag every frame it moves, end-drag at
///   release; a drag begun on another object than the press target sends that target pointer up and
///   cancels its click (a button inside a scroll view does not click when the view is dragged);
/// - pointer up to the press target wherever the pointer is released, then click when it is released
///   over the same click handler it went down on;
/// - scroll to the nearest scroll handler under the pointer;
/// - enter and exit to the interface elements the pointer moves onto and off (the whole ancestor chain).
/// Only the left button drives these events. A scene service (<see cref="Ensure"/>).
/// </summary>
public sealed class PointerRouter : IFrameSystem
{
    private readonly SceneGraph _scene;
    private readonly PointerEventData _data = new();
    private readonly List<Component> _buffer = new();
    private bool _bufferBusy;
    private bool _pressed;
    private GameObject? _lastClickObject;
    private double _lastClickTime;

    private static readonly Action<IPointerDownHandler, PointerEventData> DownFn = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> UpFn = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> ClickFn = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitDragFn = static (h, e) => h.OnInitializePotentialDrag(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDragFn = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> DragFn = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDragFn = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IScrollHandler, PointerEventData> ScrollFn = static (h, e) => h.OnScroll(e);
    private static readonly Action<IPointerEnterHandler, PointerEventData> EnterFn = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> ExitFn = static (h, e) => h.OnPointerExit(e);

    public PointerRouter(SceneGraph scene) { _scene = scene; }

    /// <summary>The router of a scene, created (and registered as a frame system) on first use.</summary>
    public static PointerRouter Ensure(SceneGraph scene) => scene.GetOrAddService(s => new PointerRouter(s));

    public int Order => FrameOrder.Input;

    /// <summary>Pixels the pointer must move from where it went down before a drag begins. Default 10.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds within which a second click on the same object counts as a double click. Default 0.3.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    /// <summary>The event data of the pointer (current position, press and drag targets).</summary>
    public PointerEventData Pointer => _data;

    /// <summary>True when the pointer was over an interface element this frame.</summary>
    public bool IsPointerOverInterface { get; private set; }

    /// <summary>True while the left button is held after going down this router saw.</summary>
    public bool IsPressed => _pressed;

    public void FrameStep(float dt)
    {
        var input = _scene.GetService<InputState>();
        if (input == null) return;
        var canvases = CanvasList.Of(_scene).Items;
        for (int i = 0; i < canvases.Count; i++) canvases[i].SyncTransforms();

        var pos = input.PointerPosition;
        bool pressed = input.WasPressed(PointerButton.Left);
        bool released = input.WasReleased(PointerButton.Left);
        bool wheel = input.WheelDelta != 0f;

        var uiHit = Raycast(pos, out var canvas);
        IsPointerOverInterface = uiHit != null;
        GameObject? current = uiHit;
        _data.HasWorldPosition = false;
        if (uiHit == null && (pressed || released || wheel || _pressed))
        {
            var picker = _scene.GetService<IScenePicker>();
            if (picker != null && picker.Pick(pos, out var hit, out var world) && hit != null)
            {
                current = hit;
                _data.WorldPosition = world;
                _data.HasWorldPosition = true;
            }
        }

        canvas ??= canvases.Count > 0 ? canvases[^1] : null;
        _data.Button = PointerButton.Left;
        _data.Position = pos;
        _data.Delta = input.PointerDelta;
        _data.ScrollDelta = input.WheelDelta;
        _data.Canvas = canvas;
        _data.CanvasPosition = canvas?.ScreenToCanvas(pos) ?? pos;
        _data.CanvasDelta = canvas?.ScreenToCanvasDelta(input.PointerDelta) ?? input.PointerDelta;
        _data.CurrentTarget = current;
        _data.IsOverInterface = uiHit != null;
        _data.Used = false;

        UpdateHover(uiHit);

        if (pressed) ProcessPress(current);
        if (_pressed) ProcessDrag(pos);
        if (released && _pressed) ProcessRelease(current);
        else if (_pressed && !input.IsDown(PointerButton.Left)) ProcessRelease(current); // release missed (focus lost)
        if (wheel && current != null) ExecuteHierarchy(current, ScrollFn);
    }

    private void ProcessPress(GameObject? current)
    {
        _pressed = true;
        _data.PressPosition = _data.Position;
        _data.Dragging = false;
        _data.EligibleForClick = true;
        _data.UseDragThreshold = true;
        _data.RawPointerPress = current;
        GameObject? press = null;
        if (current != null)
        {
            press = ExecuteHierarchy(current, DownFn) ?? FindHandler<IPointerClickHandler>(current);
        }
        double now = _scene.Clock.UnscaledTime;
        if (press != null && press == _lastClickObject && now - _lastClickTime < DoubleClickTime) _data.ClickCount++;
        else _data.ClickCount = 1;
        _data.PointerPress = press;
        _data.ClickTime = now;
        _data.PointerDrag = current != null ? FindHandler<IDragHandler>(current) : null;
        if (_data.PointerDrag != null) Execute(_data.PointerDrag, InitDragFn);
    }

    private void ProcessDrag(Vector2 pos)
    {
        var drag = _data.PointerDrag;
        if (drag == null || drag.IsDestroyed) return;
        if (!_data.Dragging)
        {
            bool moved = _data.UseDragThreshold ? (pos - _data.PressPosition).Length() >= DragThreshold : _data.Delta != Vector2.Zero || pos != _data.PressPosition;
            if (!moved) return;
            Execute(drag, BeginDragFn);
            _data.Dragging = true;
            if (_data.PointerPress != drag)
            {
                if (_data.PointerPress != null) Execute(_data.PointerPress, UpFn);
                _data.EligibleForClick = false;
                _data.PointerPress = null;
                _data.RawPointerPress = null;
            }
        }
        if (_data.Delta != Vector2.Zero) Execute(drag, DragFn);
    }

    private void ProcessRelease(GameObject? current)
    {
        var press = _data.PointerPress;
        if (press != null && !press.IsDestroyed) Execute(press, UpFn);
        var clickHandler = current != null ? FindHandler<IPointerClickHandler>(current) : null;
        if (press != null && !press.IsDestroyed && press == clickHandler && _data.EligibleForClick)
        {
            Execute(press, ClickFn);
            _lastClickObject = press;
            _lastClickTime = _data.ClickTime;
        }
        var drag = _data.PointerDrag;
        if (drag != null && _data.Dragging && !drag.IsDestroyed) Execute(drag, EndDragFn);
        _data.PointerPress = null;
        _data.RawPointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
        _data.EligibleForClick = false;
        _pressed = false;
    }

    private void UpdateHover(GameObject? target)
    {
        var old = _data.PointerEnter;
        if (old == target) return;
        // The nearest object above both; exits and enters stop there.
        GameObject? common = null;
        if (old != null && target != null)
        {
            for (var t = target.Transform; t != null && common == null; t = t.Parent)
                if (old.Transform.IsChildOf(t)) common = t.GameObject;
        }
        if (old != null && !old.IsDestroyed)
            for (var t = old.Transform; t != null && t.GameObject != common; t = t.Parent) Execute(t.GameObject, ExitFn);
        _data.PointerEnter = target;
        if (target != null)
            for (var t = target.Transform; t != null && t.GameObject != common; t = t.Parent) Execute(t.GameObject, EnterFn);
    }

    // ---- raycasting ----

    /// <summary>The top-most interface element under a screen point that takes the pointer, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint) => Raycast(screenPoint, out _);

    public GameObject? Raycast(Vector2 screenPoint, out Canvas? canvas)
    {
        var canvases = CanvasList.Of(_scene).Items;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var p = c.ScreenToCanvas(screenPoint);
            GameObject? hit = null;
            Visit(c.Transform, p, Matrix3x2.Identity, GroupState.Default, true, ref hit);
            if (hit != null) { canvas = c; return hit; }
        }
        canvas = null;
        return null;
    }

    private static void Visit(Transform t, Vector2 point, Matrix3x2 parentToCanvas, GroupState gs, bool root, ref GameObject? hit)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return;
        if (!root && go.GetComponent<Canvas>() != null) return; // a nested canvas is cast on its own
        var m = root ? rt.LocalToCanvas : rt.LocalMatrix * parentToCanvas;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled) gs = gs.Apply(group);
        bool haveLocal = Matrix3x2.Invert(m, out var inv);
        var local = haveLocal ? Vector2.Transform(point, inv) : default;
        var mask = go.GetComponent<RectMask>();
        if (mask != null && mask.Enabled)
        {
            if (!haveLocal) return;
            var r = rt.Rect; float pad = mask.Padding;
            if (!new UiRect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad).Contains(local)) return;
        }
        if (haveLocal && gs.TakesPointer)
        {
            var g = go.GetComponent<Graphic>();
            if (g != null && g.IsActiveAndEnabled && g.RaycastTarget && g.IsRaycastHit(local)) hit = go;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], point, m, gs, false, ref hit);
    }

    // ---- dispatch ----

    /// <summary>The nearest object from go up its ancestors with an active component implementing T.</summary>
    public static GameObject? FindHandler<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Sends the event to the nearest handler from go upwards; returns the object that took it.</summary>
    public GameObject? ExecuteHierarchy<T>(GameObject go, Action<T, PointerEventData> fn) where T : class
    {
        var target = FindHandler<T>(go);
        if (target != null) Execute(target, fn);
        return target;
    }

    /// <summary>Calls fn on every active component of go implementing T; returns whether there was one.</summary>
    public bool Execute<T>(GameObject go, Action<T, PointerEventData> fn) where T : class
    {
        var buffer = _bufferBusy ? new List<Component>() : _buffer;
        bool own = !_bufferBusy;
        _bufferBusy = true;
        try
        {
            buffer.Clear();
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is T) buffer.Add(comps[i]);
            bool any = false;
            for (int i = 0; i < buffer.Count; i++)
            {
                var c = buffer[i];
                if (!c.IsActiveAndEnabled) continue;
                any = true;
                fn((c as T)!, _data);
            }
            buffer.Clear();
            return any;
        }
        finally { if (own) _bufferBusy = false; }
    }
}
