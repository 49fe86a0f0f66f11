using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Engine.Interface;

public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (its parent, which should
/// carry a <see cref="RectMask"/>) by dragging and by the wheel, keeps gliding after a flick
/// (<see cref="Inertia"/>) and is held inside the viewport (<see cref="Movement"/>: clamped, or elastic
/// that lets it overshoot and springs back).
///
/// Paging: with <see cref="Paging"/> on, the content is a row (or column) of pages each one viewport
/// wide (tall); a release snaps to the nearest page, or to the next page in the flick's direction when
/// the release is fast (<see cref="FlickSpeed"/>), and a wheel notch turns one page. <see cref="CurrentPage"/>
/// is the page snapped to; <see cref="OnPageChanged"/> runs when it changes.
/// Units: canvas units and seconds; motion uses unscaled time, so a paused game still scrolls.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart, _contentStart;
    private int _page;
    private int _dragStartPage;
    private bool _snapping;
    private Vector2 _snapTarget;
    private Vector2 _prevPos;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;
    /// <summary>Time the elastic spring takes to pull the content back, seconds. Default 0.1.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed left after one second of gliding. Default 0.135.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units a wheel notch scrolls. Default 60.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public bool Paging { get; set; }
    /// <summary>Pages in the content; 0 = as many viewport widths (heights) as the content holds.</summary>
    public int PageCount { get; set; }
    /// <summary>Release speed (canvas units per second) above which a flick turns the page. Default 400.</summary>
    public float FlickSpeed { get; set; } = 400f;
    /// <summary>Time constant of the snap to a page, seconds. Default 0.08 (about 0.3 s to settle).</summary>
    public float SnapSmoothTime { get; set; } = 0.08f;
    public UiEvent<int> OnPageChanged { get; } = new();
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity => _velocity;
    public bool IsDragging => _dragging;
    public int CurrentPage => _page;

    private RectTransform ViewRect => Viewport ?? GameObject.GetComponent<RectTransform>()!;

    protected internal override void Awake() => PointerRouter.Ensure(Scene);

    // ---- geometry: the content's bounds in the viewport's frame ----

    private UiRect ContentBoundsInView()
    {
        if (Content == null) return default;
        Span<Vector2> c = stackalloc Vector2[4];
        Content.GetCanvasCorners(c);
        var view = ViewRect;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            view.CanvasToLocalPoint(c[i], out var l);
            min = Vector2.Min(min, l); max = Vector2.Max(max, l);
        }
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>How far the content must move (in the viewport's frame) to sit inside the viewport.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (Movement == ScrollMovement.Unrestricted || Content == null) return Vector2.Zero;
        var b = ContentBoundsInView();
        b = new UiRect(b.X + delta.X, b.Y + delta.Y, b.Width, b.Height);
        var v = ViewRect.Rect;
        var off = Vector2.Zero;
        if (Horizontal) off.X = AxisOffset(b.X, b.XMax, v.X, v.XMax, b.Width <= v.Width, true);
        if (Vertical) off.Y = AxisOffset(b.Y, b.YMax, v.Y, v.YMax, b.Height <= v.Height, false);
        return off;
    }

    private static float AxisOffset(float cMin, float cMax, float vMin, float vMax, bool smaller, bool pinLow)
    {
        if (smaller)
        {
            // Content smaller than the view rests at its start (left, or top).
            return pinLow ? vMin - cMin : vMax - cMax;
        }
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    /// <summary>0..1 across the scrollable range (x: 0 left, 1 right; y: 0 bottom, 1 top).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var b = ContentBoundsInView(); var v = ViewRect.Rect;
            float nx = b.Width > v.Width ? (v.X - b.X) / (b.Width - v.Width) : 0f;
            float ny = b.Height > v.Height ? (v.Y - b.Y) / (b.Height - v.Height) : 0f;
            return new Vector2(nx, ny);
        }
        set
        {
            if (Content == null) return;
            var b = ContentBoundsInView(); var v = ViewRect.Rect;
            var move = Vector2.Zero;
            if (Horizontal && b.Width > v.Width) move.X = (v.X - value.X * (b.Width - v.Width)) - b.X;
            if (Vertical && b.Height > v.Height) move.Y = (v.Y - value.Y * (b.Height - v.Height)) - b.Y;
            MoveContent(move);
            _velocity = Vector2.Zero;
        }
    }

    private void MoveContent(Vector2 viewDelta)
    {
        if (Content == null || viewDelta == Vector2.Zero) return;
        // The content's parent is normally the viewport; convert through canvas space to be safe.
        var view = ViewRect;
        var parent = Content.ParentRect ?? view;
        var a = view.LocalToCanvasPoint(Vector2.Zero); var b = view.LocalToCanvasPoint(viewDelta);
        parent.CanvasToLocalPoint(a, out var pa); parent.CanvasToLocalPoint(b, out var pb);
        Content.AnchoredPosition += pb - pa;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private Vector2 ContentPosInView() => ContentBoundsInView().Min;

    // ---- paging ----

    private bool PageAxisX => Horizontal || !Vertical;

    public int PageTotal
    {
        get
        {
            if (PageCount > 0) return PageCount;
            var b = ContentBoundsInView(); var v = ViewRect.Rect;
            float span = PageAxisX ? v.Width : v.Height;
            float whole = PageAxisX ? b.Width : b.Height;
            return span > 0f ? Math.Max(1, (int)MathF.Round(whole / span)) : 1;
        }
    }

    private Vector2 PageTarget(int page)
    {
        // The content position (its min corner in the view) that shows the page.
        var b = ContentBoundsInView(); var v = ViewRect.Rect;
        var cur = b.Min;
        if (PageAxisX) return new Vector2(v.X - page * v.Width, cur.Y);
        // Vertical pages run from the top down.
        return new Vector2(cur.X, v.YMax - b.Height + page * v.Height);
    }

    private int NearestPage()
    {
        var b = ContentBoundsInView(); var v = ViewRect.Rect;
        float f = PageAxisX ? (v.X - b.X) / MathF.Max(1e-3f, v.Width) : (b.YMax - v.YMax) / MathF.Max(1e-3f, v.Height);
        return Math.Clamp((int)MathF.Round(f), 0, PageTotal - 1);
    }

    /// <summary>Turns to a page, gliding there or at once.</summary>
    public void ScrollToPage(int page, bool animate = true)
    {
        page = Math.Clamp(page, 0, PageTotal - 1);
        _velocity = Vector2.Zero;
        _snapTarget = PageTarget(page);
        if (animate) _snapping = true;
        else { MoveContent(_snapTarget - ContentPosInView()); _snapping = false; }
        SetPage(page);
    }

    private void SetPage(int page)
    {
        if (page == _page) return;
        _page = page;
        OnPageChanged.Invoke(page);
    }

    // ---- input ----

    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    // A drag mostly up or down that starts on a sideways strip inside a vertical list moves the list.
    private ScrollRect? _handedTo;

    private ScrollRect? OuterVertical => Horizontal && !Vertical
        ? Transform.Parent?.GameObject.GetComponentInParent<ScrollRect>() is { Vertical: true } outer ? outer : null
        : null;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled) return;
        var moved = e.Position - e.PressPosition;
        if (OuterVertical is { } outer && MathF.Abs(moved.Y) > MathF.Abs(moved.X))
        {
            _handedTo = outer;
            outer.OnInitializePotentialDrag(e);
            outer.OnBeginDrag(e);
            return;
        }
        _handedTo = null;
        _dragging = true;
        _snapping = false;
        _dragStartPage = Paging ? NearestPage() : 0;
        ViewRect.ScreenToLocalPoint(e.Position, out _pointerStart);
        _contentStart = ContentPosInView();
        _prevPos = _contentStart;
    }

    public void OnDrag(PointerEventData e)
    {
        if (_handedTo != null) { _handedTo.OnDrag(e); return; }
        if (!_dragging || !IsActiveAndEnabled) return;
        if (!ViewRect.ScreenToLocalPoint(e.Position, out var p)) return;
        var wanted = _contentStart + (p - _pointerStart);
        var cur = ContentPosInView();
        var delta = wanted - cur;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        if (Movement == ScrollMovement.Clamped) delta += CalculateOffset(delta);
        else if (Movement == ScrollMovement.Elastic)
        {
            // Past the edge the content follows the finger less and less.
            var off = CalculateOffset(delta);
            var v = ViewRect.Rect;
            if (off.X != 0f) delta.X += off.X - RubberDelta(off.X, v.Width);
            if (off.Y != 0f) delta.Y += off.Y - RubberDelta(off.Y, v.Height);
        }
        MoveContent(delta);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretching);

    public void OnEndDrag(PointerEventData e)
    {
        if (_handedTo != null)
        {
            var outer = _handedTo;
            _handedTo = null;
            outer.OnEndDrag(e);
            return;
        }
        if (!_dragging) return;
        _dragging = false;
        if (!Paging) return;
        float speed = PageAxisX ? _velocity.X : -_velocity.Y;
        int target = NearestPage();
        if (MathF.Abs(speed) >= FlickSpeed)
            target = Math.Clamp(_dragStartPage + (speed < 0f ? 1 : -1), 0, PageTotal - 1);
        ScrollToPage(target, true);
    }

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || e.ScrollDelta == 0f) return;
        // A strip that scrolls only sideways inside a list that scrolls up and down (a row of cards in
        // a list of rows) leaves the wheel to the list, which the player means to move.
        if (!Paging && OuterVertical is { } outer)
        {
            outer.OnScroll(e);
            return;
        }
        if (Paging)
        {
            int step = e.ScrollDelta > 0f ? -1 : 1;
            ScrollToPage((_snapping ? _page : NearestPage()) + step, true);
            return;
        }
        // The wheel moves the content down the list (up on screen for a vertical list).
        var d = Vertical ? new Vector2(0f, -e.ScrollDelta * ScrollSensitivity) : new Vector2(e.ScrollDelta * ScrollSensitivity, 0f);
        if (Vertical && !Horizontal) d = new Vector2(0f, -e.ScrollDelta * ScrollSensitivity);
        if (Movement != ScrollMovement.Unrestricted) d += CalculateOffset(d);
        _velocity = Vector2.Zero;
        MoveContent(d);
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Scene.Clock.UnscaledDeltaTime;
        if (dt <= 0f) return;
        if (_snapping)
        {
            var cur = ContentPosInView();
            var d = _snapTarget - cur;
            if (d.LengthSquared() < 0.01f) { MoveContent(d); _snapping = false; return; }
            float k = 1f - MathF.Exp(-dt / MathF.Max(1e-3f, SnapSmoothTime));
            MoveContent(d * k);
            return;
        }
        if (_dragging)
        {
            // The speed the content follows the finger, smoothed; a finger held still brings it to 0.
            var cur = ContentPosInView();
            _velocity = Vector2.Lerp(_velocity, (cur - _prevPos) / dt, 0.5f);
            _prevPos = cur;
            return;
        }
        var offset = CalculateOffset(Vector2.Zero);
        var move = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float off = axis == 0 ? offset.X : offset.Y;
            float vel = axis == 0 ? _velocity.X : _velocity.Y;
            if (Movement == ScrollMovement.Elastic && off != 0f)
            {
                // Spring back: cover most of the overshoot within Elasticity seconds.
                float step = off * (1f - MathF.Exp(-dt / MathF.Max(1e-3f, Elasticity * 0.5f)));
                if (MathF.Abs(off - step) < 0.05f) step = off;
                vel = 0f;
                if (axis == 0) move.X = step; else move.Y = step;
            }
            else if (Inertia)
            {
                vel *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(vel) < 1f) vel = 0f;
                if (axis == 0) move.X = vel * dt; else move.Y = vel * dt;
            }
            else vel = 0f;
            if (axis == 0) _velocity.X = vel; else _velocity.Y = vel;
        }
        if (!Horizontal) move.X = 0f;
        if (!Vertical) move.Y = 0f;
        if (Movement == ScrollMovement.Clamped) { move += CalculateOffset(move); }
        if (move != Vector2.Zero) MoveContent(move);
    }
}
