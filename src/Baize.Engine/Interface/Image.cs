using System.Numerics;

namespace Baize.Engine.Interface;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left, Right. Vertical: Bottom, Top. Radial: Bottom, Right, Top, Left (Radial90: the corners from lower-left, clockwise).</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1, Bottom = 0, Top = 1;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
    public const int Radial90BottomLeft = 0, Radial90TopLeft = 1, Radial90TopRight = 2, Radial90BottomRight = 3;
}

/// <summary>
/// A sprite (or plain colour when there is none) stretched over the element's rectangle: simple,
/// nine-sliced (the sprite's border keeps its size, the centre stretches) or filled (a fraction shown,
/// horizontally, vertically or radially, for bars and timers). A filled image whose sprite has a
/// border keeps its slices for horizontal and vertical fills, so a rounded bar stays rounded.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    public int FillOrigin { get; set; }
    /// <summary>The fraction shown by a filled image, 0..1 (clamped). Default 1.</summary>
    public float FillAmount { get => _fill; set => _fill = Mathf.Clamp01(value); }
    /// <summary>Radial fills turn clockwise. Default true.</summary>
    public bool FillClockwise { get; set; } = true;
    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>An optional vertical colour gradient multiplied into the tint.</summary>
    public UiGradient? Gradient { get; set; }
    /// <summary>Scales the slice borders (1 = the sprite's own size in canvas units).</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Sizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) RectTransform.SizeDelta = Sprite.NativeSize;
    }

    /// <summary>Builds the triangles in the element's local frame, colours multiplied by tint.</summary>
    public void BuildMesh(UiMesh mesh, Color tint) => BuildMesh(mesh, tint, skipClear: true);

    /// <param name="skipClear">Leaves out a large picture's clear cells (see <see cref="ClearCells"/>); without it the picture is one quad.</param>
    internal void BuildMesh(UiMesh mesh, Color tint, bool skipClear)
    {
        mesh.Clear();
        var r = RectTransform.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        if (PreserveAspect && Sprite != null && Type != ImageType.Sliced) r = FitAspect(r, Sprite.NativeSize);
        var full = RectTransform.Rect;
        bool sliced = Sprite is { HasBorder: true } && (Type == ImageType.Sliced || (Type == ImageType.Filled && FillMethod is FillMethod.Horizontal or FillMethod.Vertical));
        var clip = r;
        if (Type == ImageType.Filled)
        {
            if (_fill <= 0f) return;
            switch (FillMethod)
            {
                case FillMethod.Horizontal:
                    clip = FillOrigin == Interface.FillOrigin.Right
                        ? new UiRect(r.XMax - r.Width * _fill, r.Y, r.Width * _fill, r.Height)
                        : new UiRect(r.X, r.Y, r.Width * _fill, r.Height);
                    break;
                case FillMethod.Vertical:
                    clip = FillOrigin == Interface.FillOrigin.Top
                        ? new UiRect(r.X, r.YMax - r.Height * _fill, r.Width, r.Height * _fill)
                        : new UiRect(r.X, r.Y, r.Width, r.Height * _fill);
                    break;
                default:
                    BuildRadial(mesh, r, full, tint);
                    return;
            }
        }
        if (sliced) BuildSliced(mesh, r, clip, full, tint);
        else if (skipClear && Sprite?.Cells is { } cells) BuildShowing(mesh, cells, r, clip, full, tint);
        else Cell(mesh, r.X, r.XMax, r.Y, r.YMax, 0f, 1f, 0f, 1f, clip, full, tint);
    }

    /// <summary>A large picture with clear cells: per row of cells, one quad for each run of cells that shows something.</summary>
    private void BuildShowing(UiMesh mesh, ClearCells cells, UiRect r, UiRect clip, UiRect full, Color tint)
    {
        for (int row = 0; row < cells.Rows; row++)
        {
            // Rows count from the picture's top; v (and y) run upwards.
            float v1 = 1f - row * ClearCells.Size / (float)cells.Height;
            float v0 = MathF.Max(0f, 1f - (row + 1) * ClearCells.Size / (float)cells.Height);
            float y0 = r.Y + r.Height * v0, y1 = r.Y + r.Height * v1;
            int c = 0;
            while (c < cells.Columns)
            {
                if (!cells.Shows(c, row)) { c++; continue; }
                int start = c;
                while (c < cells.Columns && cells.Shows(c, row)) c++;
                float u0 = start * ClearCells.Size / (float)cells.Width;
                float u1 = MathF.Min(1f, c * ClearCells.Size / (float)cells.Width);
                Cell(mesh, r.X + r.Width * u0, r.X + r.Width * u1, y0, y1, u0, u1, v0, v1, clip, full, tint);
            }
        }
    }

    private static UiRect FitAspect(UiRect r, Vector2 native)
    {
        if (native.X <= 0f || native.Y <= 0f) return r;
        float aspect = native.X / native.Y;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new UiRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    private void BuildSliced(UiMesh mesh, UiRect r, UiRect clip, UiRect full, Color tint)
    {
        var s = Sprite!;
        var b = s.Border / s.PixelsPerUnit * BorderScale; // left, bottom, right, top in canvas units
        // Borders larger than the rectangle shrink in proportion.
        float kx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1f;
        float ky = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1f;
        Span<float> xs = stackalloc float[] { r.X, r.X + b.X * kx, r.XMax - b.Z * kx, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + b.Y * ky, r.YMax - b.W * ky, r.YMax };
        float sw = s.Source.Width, sh = s.Source.Height;
        Span<float> us = stackalloc float[] { 0f, s.Border.X / sw, 1f - s.Border.Z / sw, 1f };
        Span<float> vs = stackalloc float[] { 0f, s.Border.Y / sh, 1f - s.Border.W / sh, 1f };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                Cell(mesh, xs[i], xs[i + 1], ys[j], ys[j + 1], us[i], us[i + 1], vs[j], vs[j + 1], clip, full, tint);
    }

    /// <summary>One quad of the rectangle x0..x1, y0..y1 showing sprite fractions u0..u1, v0..v1 (v up), cut to clip.</summary>
    private void Cell(UiMesh mesh, float x0, float x1, float y0, float y1, float u0, float u1, float v0, float v1, UiRect clip, UiRect full, Color tint)
    {
        if (x1 - x0 <= 1e-6f || y1 - y0 <= 1e-6f) return;
        float cx0 = MathF.Max(x0, clip.X), cx1 = MathF.Min(x1, clip.XMax);
        float cy0 = MathF.Max(y0, clip.Y), cy1 = MathF.Min(y1, clip.YMax);
        if (cx1 - cx0 <= 1e-6f || cy1 - cy0 <= 1e-6f) return;
        float cu0 = u0 + (u1 - u0) * (cx0 - x0) / (x1 - x0), cu1 = u0 + (u1 - u0) * (cx1 - x0) / (x1 - x0);
        float cv0 = v0 + (v1 - v0) * (cy0 - y0) / (y1 - y0), cv1 = v0 + (v1 - v0) * (cy1 - y0) / (y1 - y0);
        mesh.Quad(Vert(cx0, cy0, cu0, cv0, full, tint), Vert(cx0, cy1, cu0, cv1, full, tint),
                  Vert(cx1, cy1, cu1, cv1, full, tint), Vert(cx1, cy0, cu1, cv0, full, tint));
    }

    private UiVertex Vert(float x, float y, float fu, float fv, UiRect full, Color tint)
    {
        var uv = Sprite?.Uv(fu, fv) ?? new Vector2(fu, 1f - fv);
        var c = tint;
        if (Gradient is { } g) c *= g.At(full.Height > 0f ? (y - full.Y) / full.Height : 0f);
        return new UiVertex(new Vector2(x, y), uv, c);
    }

    private void BuildRadial(UiMesh mesh, UiRect r, UiRect full, Color tint)
    {
        // Work in the unit square (0..1 each way), mapped onto the rectangle; angles are measured there.
        Vector2 centre; float start, sweepMax;
        switch (FillMethod)
        {
            case FillMethod.Radial90:
                (centre, start) = (FillOrigin & 3) switch
                {
                    0 => (new Vector2(0, 0), 90f),
                    1 => (new Vector2(0, 1), 0f),
                    2 => (new Vector2(1, 1), 270f),
                    _ => (new Vector2(1, 0), 180f),
                };
                sweepMax = 90f;
                if (!FillClockwise) start -= 90f;
                break;
            case FillMethod.Radial180:
                (centre, start) = (FillOrigin & 3) switch
                {
                    0 => (new Vector2(0.5f, 0), 180f),
                    1 => (new Vector2(1, 0.5f), 270f),
                    2 => (new Vector2(0.5f, 1), 0f),
                    _ => (new Vector2(0, 0.5f), 90f),
                };
                sweepMax = 180f;
                if (!FillClockwise) start -= 180f;
                break;
            default:
                centre = new Vector2(0.5f, 0.5f);
                start = (FillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                sweepMax = 360f;
                break;
        }
        float sweep = sweepMax * _fill;
        // Clockwise on screen (y up) is decreasing angle.
        float dir = FillClockwise ? -1f : 1f;
        float a0 = start, a1 = start + dir * sweep;
        var c = Map(r, centre);
        var prev = Map(r, SquareHit(centre, a0));
        // Walk the boundary: every corner strictly between the two angles, then the end point.
        Span<Vector2> corners = stackalloc Vector2[] { new(1, 1), new(0, 1), new(0, 0), new(1, 0) };
        int steps = 0;
        float travelled = 0f;
        float cur = a0;
        while (travelled < sweep - 1e-4f && steps < 8)
        {
            // The next corner in the sweep direction from cur.
            float best = float.MaxValue; Vector2 bestCorner = default;
            for (int k = 0; k < 4; k++)
            {
                var d = corners[k] - centre;
                if (d.LengthSquared() < 1e-8f) continue;
                float ang = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
                float delta = Mathf.Wrap360(dir * (ang - cur));
                if (delta < 1e-3f) continue;
                if (delta < best) { best = delta; bestCorner = corners[k]; }
            }
            Vector2 nextPoint;
            if (travelled + best >= sweep) { nextPoint = SquareHit(centre, a1); travelled = sweep; cur = a1; }
            else { nextPoint = bestCorner; travelled += best; cur += dir * best; }
            var np = Map(r, nextPoint);
            mesh.Triangle(RVert(c, r, full, tint), RVert(prev, r, full, tint), RVert(np, r, full, tint));
            prev = np;
            steps++;
        }
    }

    private UiVertex RVert(Vector2 p, UiRect r, UiRect full, Color tint) =>
        Vert(p.X, p.Y, (p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height, full, tint);

    private static Vector2 Map(UiRect r, Vector2 unit) => new(r.X + unit.X * r.Width, r.Y + unit.Y * r.Height);

    /// <summary>Where the ray from centre at angle (degrees) leaves the unit square.</summary>
    private static Vector2 SquareHit(Vector2 centre, float angle)
    {
        float rad = angle * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (1f - centre.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -centre.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1f - centre.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -centre.Y / d.Y);
        if (t == float.MaxValue || t < 0f) t = 0f;
        var p = centre + d * t;
        return new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }
}
