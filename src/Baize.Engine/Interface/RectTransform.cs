using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Engine.Interface;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size (y up).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y), x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new UiRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

/// <summary>
/// Where an interface element sits inside its parent's rectangle. Units are canvas units (the canvas
/// is laid out on a 1920 x 1080 reference, see <see cref="Canvas"/>), y points up, and every element has
/// its own local frame whose origin is its pivot.
///
/// The anchors (min, max) are fractions of the parent's rectangle; with equal anchors the element has a
/// fixed size (<see cref="SizeDelta"/>), with different anchors it stretches and SizeDelta is what it
/// adds to the anchored span. <see cref="AnchoredPosition"/> is the pivot's offset from the anchor
/// reference point (the anchors' span sampled at the pivot). Scale and rotation (about Z, degrees,
/// counter-clockwise) come from the object's <see cref="Transform"/>.
///
/// The canvas writes the pivot's position into Transform.LocalPosition once a frame (so Transform.Position
/// of an element is its pivot in canvas units, origin at the canvas's lower-left corner); a change made to
/// Transform.LocalPosition by other code between frames is folded back into AnchoredPosition. Hidden
/// elements are left alone until they are shown again.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _writtenLocal;
    private bool _hasWritten;

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    /// <summary>The point of the rectangle that stays put when it scales or rotates, as fractions (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size with equal anchors; otherwise what is added to the anchored span. Default 100 x 100.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The nearest RectTransform above this one, if any.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
            {
                var r = p.GameObject.GetComponent<RectTransform>();
                if (r != null) return r;
            }
            return null;
        }
    }

    /// <summary>The canvas this element belongs to (on this object or above).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    internal bool IsCanvasRoot => GameObject.GetComponent<Canvas>() != null;

    /// <summary>Size of the rectangle in local units.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsCanvasRoot) return GameObject.GetComponent<Canvas>()!.Size;
            var parent = ParentRect;
            var ps = parent?.Size ?? Vector2.Zero;
            return (_anchorMax - _anchorMin) * ps + SizeDelta;
        }
    }

    /// <summary>The rectangle in local coordinates (the pivot at the origin).</summary>
    public UiRect Rect
    {
        get
        {
            var s = Size;
            return new UiRect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The pivot's position in the parent's local frame (what the canvas writes into the Transform).</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            if (IsCanvasRoot) return _pivot * Size;
            var parent = ParentRect;
            if (parent == null) return AnchoredPosition;
            var pr = parent.Rect;
            var amin = pr.Min + _anchorMin * pr.Size;
            var amax = pr.Min + _anchorMax * pr.Size;
            return amin + (amax - amin) * _pivot + AnchoredPosition;
        }
    }

    /// <summary>Z rotation in degrees, counter-clockwise, from the Transform.</summary>
    public float RotationDegrees => Transform.LocalEulerAngles.Z;

    /// <summary>Local scale (x, y) from the Transform.</summary>
    public Vector2 Scale2 => new(Transform.LocalScale.X, Transform.LocalScale.Y);

    /// <summary>From this element's local frame to its parent's.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var m = Matrix3x2.CreateScale(Scale2);
            float rot = RotationDegrees;
            if (rot != 0f) m *= Matrix3x2.CreateRotation(rot * Mathf.Deg2Rad);
            m *= Matrix3x2.CreateTranslation(LocalPivotPosition);
            return m;
        }
    }

    /// <summary>From this element's local frame to canvas units (origin at the canvas's lower-left corner).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            if (IsCanvasRoot) return Matrix3x2.CreateTranslation(LocalPivotPosition);
            var parent = ParentRect;
            return parent == null ? LocalMatrix : LocalMatrix * parent.LocalToCanvas;
        }
    }

    public Vector2 LocalToCanvasPoint(Vector2 local) => Vector2.Transform(local, LocalToCanvas);

    /// <summary>A canvas point in this element's local frame; false when the element is collapsed (zero scale).</summary>
    public bool CanvasToLocalPoint(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inv)) { local = default; return false; }
        local = Vector2.Transform(canvasPoint, inv);
        return true;
    }

    /// <summary>A screen point (window pixels, origin top-left) in this element's local frame.</summary>
    public bool ScreenToLocalPoint(Vector2 screenPoint, out Vector2 local)
    {
        var canvas = Canvas;
        if (canvas == null) { local = default; return false; }
        return CanvasToLocalPoint(canvas.ScreenToCanvas(screenPoint), out local);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenToLocalPoint(screenPoint, out var l) && Rect.Contains(l);

    /// <summary>The pivot in canvas units; setting it moves <see cref="AnchoredPosition"/>.</summary>
    public Vector2 CanvasPosition
    {
        get => LocalToCanvasPoint(Vector2.Zero);
        set
        {
            var parent = ParentRect;
            if (parent == null || IsCanvasRoot) { AnchoredPosition += value - CanvasPosition; return; }
            if (!parent.CanvasToLocalPoint(value, out var inParent)) return;
            AnchoredPosition += inParent - LocalPivotPosition;
        }
    }

    /// <summary>The four corners in canvas units: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var r = Rect; var m = LocalToCanvas;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>Fills the parent: anchors 0..1, no offset, no extra size.</summary>
    public RectTransform Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; AnchoredPosition = Vector2.Zero; SizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a fixed size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        _anchorMin = anchor; _anchorMax = anchor; _pivot = pivot ?? anchor; SizeDelta = size; AnchoredPosition = position;
        return this;
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var ps = ParentRect?.Size ?? Vector2.Zero;
        var sd = SizeDelta;
        if (axis == 0) sd.X = size - (_anchorMax.X - _anchorMin.X) * ps.X;
        else sd.Y = size - (_anchorMax.Y - _anchorMin.Y) * ps.Y;
        SizeDelta = sd;
    }

    /// <summary>Writes the pivot into the Transform, first folding in any move made through the Transform.</summary>
    internal void SyncTransform()
    {
        var lp = Transform.LocalPosition;
        var cur = new Vector2(lp.X, lp.Y);
        if (_hasWritten && cur != _writtenLocal && !IsCanvasRoot) AnchoredPosition += cur - _writtenLocal;
        var p = LocalPivotPosition;
        _writtenLocal = p;
        _hasWritten = true;
        if (cur != p) Transform.LocalPosition = new Vector3(p.X, p.Y, lp.Z);
    }

    /// <summary>
    /// <see cref="SyncTransform()"/> for a walk down the tree that hands each element its parent's rectangle
    /// (hasParent false: none above) and, for a canvas's own element, the canvas size: the same result
    /// without looking up the chain of parents. Returns this element's <see cref="Rect"/>.
    /// </summary>
    internal UiRect SyncTransform(bool hasParent, in UiRect parentRect, Vector2? canvasSize)
    {
        var lp = Transform.LocalPosition;
        var cur = new Vector2(lp.X, lp.Y);
        if (_hasWritten && cur != _writtenLocal && canvasSize == null) AnchoredPosition += cur - _writtenLocal;
        Vector2 size, p;
        if (canvasSize is { } cs) { size = cs; p = _pivot * cs; }
        else if (!hasParent) { size = SizeDelta; p = AnchoredPosition; }
        else
        {
            var ps = parentRect.Size;
            size = (_anchorMax - _anchorMin) * ps + SizeDelta;
            var amin = parentRect.Min + _anchorMin * ps;
            var amax = parentRect.Min + _anchorMax * ps;
            p = amin + (amax - amin) * _pivot + AnchoredPosition;
        }
        _writtenLocal = p;
        _hasWritten = true;
        if (cur != p) Transform.LocalPosition = new Vector3(p.X, p.Y, lp.Z);
        return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>
    /// The canvas skips hidden elements when it writes pivots, so one shown again catches up at once:
    /// code that runs before the next frame (a tween from where the element sits) reads its place.
    /// </summary>
    protected internal override void OnEnable()
    {
        if (_hasWritten) SyncTransform();
    }
}
