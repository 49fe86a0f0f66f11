/*
 * Builds a picture in float colour channels and turns it into a sprite. A caller lays down layers
 * back to front with the instance Shade and Fill methods, then calls ToSprite; later layers cover
 * earlier ones, so call order shapes the result. Shapes are functions from a pixel centre to a
 * signed distance, made with the static shape methods and combined by Union, Cut and Ring. Fill
 * turns distance into coverage, and both painting methods write pixels through Blend.
 */
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;

namespace Baize.Game.Core;

/// <summary>
/// A small raster painter for the map's pictures: shapes given as signed distances (pixels, y down,
/// negative inside) are blended over each other with a one-pixel soft edge.
/// </summary>
internal sealed class MapPainter
{
    public readonly int Width, Height;
    private readonly float[] _r, _g, _b, _a;

    public MapPainter(int width, int height)
    {
        Width = width; Height = height;
        // Row-major, indexed y * Width + x; the zeroed arrays start as a fully transparent
        // picture.
        _r = new float[width * height]; _g = new float[width * height]; _b = new float[width * height]; _a = new float[width * height];
    }

    /// <summary>Fills the whole picture from a colour function of the pixel centre.</summary>
    public void Shade(Func<Vector2, Color> colour)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Blend(y * Width + x, colour(new Vector2(x + 0.5f, y + 0.5f)), 1f);
    }

    /// <summary>Blends a shape in one colour; bounds limits the pixels looked at (all when null).</summary>
    public void Fill(Func<Vector2, float> shape, Color colour, (float x0, float y0, float x1, float y1)? bounds = null) =>
        Fill(shape, _ => colour, bounds);

    /// <summary>Blends a shape whose colour varies over it.</summary>
    public void Fill(Func<Vector2, float> shape, Func<Vector2, Color> colour, (float x0, float y0, float x1, float y1)? bounds = null)
    {
        var (x0, y0, x1, y1) = bounds ?? (0, 0, Width, Height);
        // Widened by a pixel for the soft edge and clipped to the picture; the upper limits are
        // exclusive. An x range of 10.4 to 20.2 visits columns 9 to 21.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int ix1 = Math.Min(Width, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(Height, (int)MathF.Ceiling(y1) + 1);
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape(p);
                if (d >= 0.5f) continue;
                // Coverage falls linearly across the edge: d = -0.5 gives 1, d = 0 gives 0.5, and
                // d = 0.5 was skipped above.
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                Blend(y * Width + x, colour(p), cover);
            }
    }

    /// <summary>
    /// Source-over blending with colours not premultiplied by alpha, hence the division by the new
    /// alpha. The early return also prevents 0 / 0 on an empty pixel.
    /// </summary>
    private void Blend(int i, Color c, float cover)
    {
        float a = c.A * cover;
        if (a <= 0f) return;
        float da = _a[i] * (1f - a);
        float oa = a + da;
        _r[i] = (c.R * a + _r[i] * da) / oa;
        _g[i] = (c.G * a + _g[i] * da) / oa;
        _b[i] = (c.B * a + _b[i] * da) / oa;
        _a[i] = oa;
    }

    public Sprite ToSprite(string name, Vector4 border = default)
    {
        var tex = new UiTexture(Width, Height, UiPixelFormat.Rgba32, name);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                tex.SetPixel(x, y, new Color(Math.Clamp(_r[i], 0f, 1f), Math.Clamp(_g[i], 0f, 1f), Math.Clamp(_b[i], 0f, 1f), Math.Clamp(_a[i], 0f, 1f)));
            }
        return new Sprite(tex, null, border, 1f, name);
    }

    // ---- shapes (signed distances, negative inside) ----

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
    {
        // Outside, the positive parts of q give the distance; inside, the larger, less negative
        // component does. With half (10, 5) the centre yields -5, whatever the radius up to 5.
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a; var ba = b - a;
        // Clamping the projection to the segment gives round ends. The points a and b must differ,
        // as their squared distance is the divisor.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    }

    /// <summary>A convex polygon with its points in either winding.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        // Distances stay squared until the single root at the end. Needs at least one point, and
        // neighbouring points must differ.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            // Each edge crossed by the horizontal ray from p flips the sign, so an odd count means
            // inside. The >= and < pair counts a vertex level with p once.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) => Polygon(p, stackalloc Vector2[] { a, b, c });

    /// <summary>A five-pointed star.</summary>
    public static float Star(Vector2 p, Vector2 c, float outer, float inner)
    {
        Span<Vector2> v = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up with y down; even indices are the tips.
            float ang = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
        }
        // The star is not convex: take the union of its five points as triangles round the centre.
        float d = float.MaxValue;
        Span<Vector2> kite = stackalloc Vector2[4];
        for (int i = 0; i < 10; i += 2)
        {
            // The + 9 wraps to the previous inner point: tip 0 takes points 9, 0 and 1.
            kite[0] = c; kite[1] = v[(i + 9) % 10]; kite[2] = v[i]; kite[3] = v[i + 1];
            d = MathF.Min(d, Polygon(p, kite));
        }
        return d;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Cut(float a, float b) => MathF.Max(a, -b);
    /// <summary>
    /// Turns an outline into a band: a circle of radius 20 with halfWidth 2 covers radii 18 to 22.
    /// </summary>
    public static float Ring(float d, float halfWidth) => MathF.Abs(d) - halfWidth;

    // ---- colour helpers ----

    public static Color Shade(Color c, float f) => new(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f), c.A);

    /// <summary>Smooth value noise in 0..1 (deterministic, seeded).</summary>
    public static float Noise(Vector2 p, int seed)
    {
        // Floor, not truncation, keeps fractions in 0..1 for negative positions: -0.25 gives cell
        // -1 and fraction 0.75. Neighbouring cells hash the same shared corners, so they join
        // without a step.
        int ix = (int)MathF.Floor(p.X), iy = (int)MathF.Floor(p.Y);
        float fx = p.X - ix, fy = p.Y - iy;
        float ux = fx * fx * (3f - 2f * fx), uy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * ux + (c - a) * uy + (a - b - c + d) * ux * uy;
    }

    public static float Hash(int x, int y, int seed)
    {
        // The products are meant to wrap on overflow.
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // A float holds 24 bits exactly, so the result stays below 1.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
