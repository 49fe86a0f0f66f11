using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Scenes.Content;

namespace Baize.Game.Flow.UI;

/// <summary>
/// Frames the top view of the table in the part of the window that the game panel leaves free: the
/// bars along the top, the bottom and the two sides are measured on the screen every frame, and the
/// camera's height of view and centre are set so that the whole bed, its cushions and every pocket's
/// mouth lie between them, at any shape of window. While the panel is hidden the camera has its own
/// framing back (the stage window copies it).
/// </summary>
public sealed class TableFraming : Component
{
    /// <summary>Half the size of what must stay in view, in table units: the bed to the far side of the corner pockets' mouths, and a little cloth beyond.</summary>
    public const float HalfLength = TableModel.HalfLength + TableModel.CornerPocketRadius + Margin;
    public const float HalfWidth = TableModel.HalfWidth + TableModel.CornerPocketRadius + Margin;
    public const float Margin = 0.35f;

    /// <summary>The camera of the top view.</summary>
    public Camera? camera;

    /// <summary>The panel's elements by the edge they stand along; the table is framed between them.</summary>
    public readonly List<RectTransform> top = new(), bottom = new(), left = new(), right = new();

    private bool _kept;
    private float _keptSize;
    private Vector3 _keptPosition;

    /// <summary>The free part of the screen last framed into, in window pixels (origin top-left).</summary>
    public UiRect FreeArea { get; private set; }

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    protected override void OnDisable()
    {
        if (!_kept || camera == null || !camera.IsAlive) return;
        camera.OrthographicSize = _keptSize;
        camera.Transform.Position = _keptPosition;
        _kept = false;
    }

    /// <summary>Measures the bars and sets the camera; nothing when the view is not the top view.</summary>
    public void Fit()
    {
        if (camera == null || !camera.IsAlive || !camera.Orthographic) return;
        var canvas = (top.Count > 0 ? top[0] : null)?.Canvas;
        if (canvas == null) return;
        var screen = canvas.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        if (!_kept)
        {
            _keptSize = camera.OrthographicSize;
            _keptPosition = camera.Transform.Position;
            _kept = true;
        }

        var free = Free(canvas, screen);
        FreeArea = free;
        // Table units per pixel: the larger of what the length and the width need.
        float perPixel = MathF.Max(2f * HalfLength / free.Width, 2f * HalfWidth / free.Height);
        float aspect = camera.Aspect(screen);
        float halfHeight = perPixel * screen.Y * 0.5f;
        camera.OrthographicSize = halfHeight / camera.ViewStretch(aspect);
        // The camera looks straight down with the table's +x to the right and +z up the screen.
        var centre = free.Center - screen * 0.5f;
        var p = _keptPosition;
        camera.Transform.Position = new Vector3(p.X - centre.X * perPixel, p.Y, p.Z + centre.Y * perPixel);
    }

    // The window less the bars: below the lowest of the top bar, above the highest of the bottom bar,
    // and between the side columns.
    private UiRect Free(Canvas canvas, Vector2 screen)
    {
        float y0 = 0f, y1 = screen.Y, x0 = 0f, x1 = screen.X;
        foreach (var r in top) if (Measure(canvas, r) is { } b) y0 = MathF.Max(y0, b.YMax);
        foreach (var r in bottom) if (Measure(canvas, r) is { } b) y1 = MathF.Min(y1, b.Y);
        foreach (var r in left) if (Measure(canvas, r) is { } b) x0 = MathF.Max(x0, b.XMax);
        foreach (var r in right) if (Measure(canvas, r) is { } b) x1 = MathF.Min(x1, b.X);
        // A window too small for the bars still shows the table, over them.
        if (x1 - x0 < screen.X * 0.3f) { x0 = 0f; x1 = screen.X; }
        if (y1 - y0 < screen.Y * 0.3f) { y0 = 0f; y1 = screen.Y; }
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>An element's box on the screen in window pixels, or null when it is not shown.</summary>
    public static UiRect? Measure(Canvas canvas, RectTransform r)
    {
        if (!r.IsAlive || !r.GameObject.ActiveInHierarchy) return null;
        Span<Vector2> c = stackalloc Vector2[4];
        r.GetCanvasCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in c)
        {
            var s = canvas.CanvasToScreen(p);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return UiRect.FromMinMax(min, max);
    }
}
