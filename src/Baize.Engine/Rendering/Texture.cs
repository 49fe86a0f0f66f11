using System.Numerics;

namespace Baize.Engine.Rendering;

public enum TextureWrapMode { Repeat, Clamp }
public enum TextureFilterMode { Point, Bilinear, Trilinear }

/// <summary>
/// An RGBA8 picture held on the CPU (row 0 at the top) and uploaded to the GPU at its first draw.
/// Change <see cref="Pixels"/> and call <see cref="MarkChanged"/> to upload it again.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' must be at least 1 × 1 (got {width} × {height}).");
        Name = name; Width = width; Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }
    public TextureWrapMode Wrap { get; set; } = TextureWrapMode.Repeat;
    public TextureFilterMode Filter { get; set; } = TextureFilterMode.Trilinear;
    /// <summary>Bumped by <see cref="MarkChanged"/>; the GPU copy is refreshed when it differs.</summary>
    public int Version { get; private set; }
    internal object? GpuHandle;
    internal int GpuVersion = -1;

    public void MarkChanged() => Version++;

    private byte[]? _mipChain;
    private int _mipVersion = -1, _mipLevels;

    /// <summary>Makes the levels ahead (any thread) for a texture not yet on the GPU; one already there needs none.</summary>
    public void PrepareMipChain()
    {
        if (Filter != TextureFilterMode.Trilinear || (GpuHandle != null && GpuVersion == Version)) return;
        MipChain();
    }

    /// <summary>Forgets the levels made by <see cref="MipChain"/> (the GPU copy holds them; a new one makes them again).</summary>
    public void ReleaseMipChain()
    {
        lock (Pixels) { _mipChain = null; _mipVersion = -1; }
    }

    /// <summary>
    /// The pixels and their halvings down to 1 × 1 (each texel the average of the four above it), one
    /// level after another in one buffer, and the number of levels: what the GPU copy is made from when
    /// the texture is filtered between levels. Made on first need for the current pixels and kept; any
    /// thread may make it ahead (the software renderer makes levels far more slowly than this does).
    /// </summary>
    public (byte[] data, int levels) MipChain()
    {
        lock (Pixels)
        {
            if (_mipChain != null && _mipVersion == Version) return (_mipChain, _mipLevels);
            int levels = 1, total = Width * Height;
            for (int w = Width, h = Height; w > 1 || h > 1; levels++)
            {
                w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
                total += w * h;
            }
            var data = new byte[total * 4];
            Buffer.BlockCopy(Pixels, 0, data, 0, Pixels.Length);
            int src = 0, sw = Width, sh = Height, dst = Pixels.Length;
            for (int level = 1; level < levels; level++)
            {
                int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
                for (int y = 0; y < dh; y++)
                {
                    int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                    for (int x = 0; x < dw; x++)
                    {
                        int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                        int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4, c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                        int o = dst + (y * dw + x) * 4;
                        for (int k = 0; k < 4; k++) data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
                    }
                }
                src = dst;
                dst += dw * dh * 4;
                sw = dw; sh = dh;
            }
            _mipChain = data;
            _mipLevels = levels;
            _mipVersion = Version;
            return (data, levels);
        }
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    /// <summary>A one-colour texture.</summary>
    public static Texture Solid(string name, Color c, int size = 4)
    {
        var t = new Texture(name, size, size);
        new TexturePainter(t).Fill(c);
        return t;
    }
}

/// <summary>
/// Draws into a <see cref="Texture"/> in code: fills, gradients, antialiased discs, rings, rectangles,
/// thick strokes, value noise and the digits 0–9 (stroke glyphs, so no font is needed).
/// Coordinates are pixels, origin top-left; colours blend over what is there by their alpha.
/// </summary>
public sealed class TexturePainter
{
    private readonly Texture _t;
    public TexturePainter(Texture target) { _t = target; }
    public Texture Target => _t;

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var p = _t.Pixels;
        for (int i = 0; i < p.Length; i += 4) { p[i] = r; p[i + 1] = g; p[i + 2] = b; p[i + 3] = a; }
    }

    /// <summary>Blends c over the pixel with coverage (0..1) times c's alpha.</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)_t.Width || (uint)y >= (uint)_t.Height) return;
        float a = Math.Clamp(coverage, 0f, 1f) * c.A;
        if (a <= 0f) return;
        int i = (y * _t.Width + x) * 4;
        var p = _t.Pixels;
        float ia = 1f - a;
        p[i] = (byte)Math.Clamp(MathF.Round(p[i] * ia + c.R * 255f * a), 0, 255);
        p[i + 1] = (byte)Math.Clamp(MathF.Round(p[i + 1] * ia + c.G * 255f * a), 0, 255);
        p[i + 2] = (byte)Math.Clamp(MathF.Round(p[i + 2] * ia + c.B * 255f * a), 0, 255);
        p[i + 3] = (byte)Math.Clamp(MathF.Round(p[i + 3] * ia + 255f * a), 0, 255);
    }

    /// <summary>Multiplies the colour channels by factor (shading, vignettes).</summary>
    public void Shade(int x, int y, float factor)
    {
        if ((uint)x >= (uint)_t.Width || (uint)y >= (uint)_t.Height) return;
        int i = (y * _t.Width + x) * 4;
        var p = _t.Pixels;
        for (int k = 0; k < 3; k++) p[i + k] = (byte)Math.Clamp(MathF.Round(p[i + k] * factor), 0, 255);
    }

    public void VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < _t.Height; y++)
        {
            var c = Color.Lerp(top, bottom, _t.Height == 1 ? 0 : y / (float)(_t.Height - 1));
            for (int x = 0; x < _t.Width; x++) _t.SetPixel(x, y, c);
        }
    }

    public void FillRect(float x0, float y0, float x1, float y1, Color c)
    {
        int ix0 = (int)MathF.Floor(x0), iy0 = (int)MathF.Floor(y0), ix1 = (int)MathF.Ceiling(x1), iy1 = (int)MathF.Ceiling(y1);
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++)
            {
                float cx = MathF.Min(x + 1, x1) - MathF.Max(x, x0), cy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
                if (cx > 0 && cy > 0) Blend(x, y, c, cx * cy);
            }
    }

    /// <summary>An antialiased disc.</summary>
    public void FillCircle(float cx, float cy, float radius, Color c) => Ring(cx, cy, 0f, radius, c);

    /// <summary>An antialiased ring between inner and outer radius (inner 0 gives a disc).</summary>
    public void Ring(float cx, float cy, float inner, float outer, Color c)
    {
        int x0 = (int)MathF.Floor(cx - outer - 1), x1 = (int)MathF.Ceiling(cx + outer + 1);
        int y0 = (int)MathF.Floor(cy - outer - 1), y1 = (int)MathF.Ceiling(cy + outer + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float cov = Math.Clamp(outer - d + 0.5f, 0f, 1f) * (inner <= 0 ? 1f : Math.Clamp(d - inner + 0.5f, 0f, 1f));
                if (cov > 0) Blend(x, y, c, cov);
            }
    }

    /// <summary>A soft radial spot: alpha 1 at the centre falling to 0 at radius (blob shadows, particles).</summary>
    public void SoftSpot(float cx, float cy, float radius, Color c, float hardness = 0f)
    {
        for (int y = 0; y < _t.Height; y++)
            for (int x = 0; x < _t.Width; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / radius;
                if (d >= 1f) continue;
                float t = d <= hardness ? 1f : 1f - (d - hardness) / (1f - hardness);
                Blend(x, y, c, t * t * (3 - 2 * t));
            }
    }

    /// <summary>A thick antialiased line with round ends.</summary>
    public void Stroke(Vector2 a, Vector2 b, float width, Color c)
    {
        float r = width / 2;
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) - r - 1), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r + 1);
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r - 1), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = SegmentDistance(new Vector2(x + 0.5f, y + 0.5f), a, b);
                float cov = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (cov > 0) Blend(x, y, c, cov);
            }
    }

    internal static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a; float l2 = ab.LengthSquared();
        float t = l2 < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Multiplies every pixel by 1 ± amount × smooth value noise of the given cell size (felt, plaster).</summary>
    public void Noise(float cellSize, float amount, int seed, int octaves = 3)
    {
        for (int y = 0; y < _t.Height; y++)
            for (int x = 0; x < _t.Width; x++)
            {
                float n = 0, norm = 0, f = 1f / cellSize, w = 1f;
                for (int o = 0; o < octaves; o++)
                {
                    n += w * (ValueNoise(x * f, y * f, seed + o * 101, _t.Width * f, _t.Height * f) * 2 - 1);
                    norm += w; w *= 0.5f; f *= 2f;
                }
                Shade(x, y, 1f + amount * n / norm);
            }
    }

    /// <summary>Tileable value noise in 0..1 (period px, py in cells).</summary>
    public static float ValueNoise(float x, float y, int seed, float px = 0, float py = 0)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        int pxi = Math.Max(1, (int)MathF.Round(px)), pyi = Math.Max(1, (int)MathF.Round(py));
        float H(int i, int j)
        {
            if (px > 0) i = ((i % pxi) + pxi) % pxi;
            if (py > 0) j = ((j % pyi) + pyi) % pyi;
            uint h = (uint)(i * 374761393 + j * 668265263 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = H(xi, yi), b = H(xi + 1, yi), c = H(xi, yi + 1), d = H(xi + 1, yi + 1);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    // ---- digits ----

    /// <summary>
    /// The strokes of a digit in a unit box (x 0..1 right, y 0..1 down; the glyph is 0.6 wide), as
    /// polylines. Arcs are sampled, so a digit is a few short segments.
    /// </summary>
    public static IReadOnlyList<Vector2[]> DigitStrokes(int digit) => Glyphs.Get(digit);

    /// <summary>The distance (in glyph units) from p to the nearest stroke centre line of the digit.</summary>
    public static float DigitDistance(int digit, Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var line in Glyphs.Get(digit))
            for (int i = 0; i + 1 < line.Length; i++) best = MathF.Min(best, SegmentDistance(p, line[i], line[i + 1]));
        return best;
    }

    /// <summary>
    /// The width (in glyph units) of a number's glyphs side by side, with spacing between them.
    /// Each digit box is 0.6 wide and 1 tall.
    /// </summary>
    public static float NumberWidth(int number, float spacing = 0.12f)
    {
        int n = number.ToString(System.Globalization.CultureInfo.InvariantCulture).Length;
        return n * 0.6f + (n - 1) * spacing;
    }

    /// <summary>
    /// The distance in glyph units from p (glyph units, origin at the number's centre, y down) to the
    /// number's strokes: lets callers draw a number onto any surface (a ball's number disc).
    /// </summary>
    public static float NumberDistance(int number, Vector2 p, float spacing = 0.12f)
    {
        var s = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float w = NumberWidth(number, spacing);
        float x0 = -w / 2, best = float.MaxValue;
        foreach (var ch in s)
        {
            best = MathF.Min(best, DigitDistance(ch - '0', new Vector2(p.X - x0, p.Y + 0.5f)));
            x0 += 0.6f + spacing;
        }
        return best;
    }

    /// <summary>Draws a number centred at (cx, cy), height pixels tall, stroke width as a fraction of the height.</summary>
    public void DrawNumber(int number, float cx, float cy, float height, Color c, float strokeWidth = 0.16f)
    {
        float w = NumberWidth(number) * height;
        int x0 = (int)MathF.Floor(cx - w / 2 - height * strokeWidth), x1 = (int)MathF.Ceiling(cx + w / 2 + height * strokeWidth);
        int y0 = (int)MathF.Floor(cy - height * (0.5f + strokeWidth)), y1 = (int)MathF.Ceiling(cy + height * (0.5f + strokeWidth));
        float half = strokeWidth / 2;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2((x + 0.5f - cx) / height, (y + 0.5f - cy) / height);
                float d = NumberDistance(number, p);
                float cov = Math.Clamp((half - d) * height + 0.5f, 0f, 1f);
                if (cov > 0) Blend(x, y, c, cov);
            }
    }

    private static class Glyphs
    {
        private static readonly Vector2[][][] All = Build();

        public static Vector2[][] Get(int d)
        {
            if ((uint)d > 9) throw new ArgumentOutOfRangeException(nameof(d), d, "A digit is 0..9.");
            return All[d];
        }

        private static Vector2[] Arc(float cx, float cy, float rx, float ry, float a0, float a1, int n = 14)
        {
            var pts = new Vector2[n + 1];
            for (int i = 0; i <= n; i++)
            {
                float a = (a0 + (a1 - a0) * i / n) * MathF.PI / 180f;
                pts[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a)); // y down: 90° points down
            }
            return pts;
        }

        private static Vector2[] L(params float[] xy)
        {
            var p = new Vector2[xy.Length / 2];
            for (int i = 0; i < p.Length; i++) p[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
            return p;
        }

        private static Vector2[] Join(params Vector2[][] parts) => parts.SelectMany(x => x).ToArray();

        private static Vector2[][][] Build()
        {
            const float l = 0.08f, r = 0.52f, cx = 0.3f, rx = 0.22f;
            return new[]
            {
                // 0: an oval
                new[] { Arc(cx, 0.5f, rx, 0.40f, 0, 360, 28) },
                // 1: a stem with a flag and a foot
                new[] { L(0.14f, 0.24f, 0.32f, 0.1f, 0.32f, 0.9f), L(0.14f, 0.9f, 0.5f, 0.9f) },
                // 2: a hook, a diagonal and a base
                new[] { Join(Arc(cx, 0.32f, rx, 0.22f, 200, 360 + 20), L(0.46f, 0.5f, l, 0.9f, r, 0.9f)) },
                // 3: two bowls
                new[] { Arc(cx, 0.31f, 0.2f, 0.21f, 210, 360 + 90, 16), Arc(cx, 0.69f, rx, 0.21f, 270, 360 + 150, 16) },
                // 4: a diagonal, a bar and a stem
                new[] { L(0.42f, 0.9f, 0.42f, 0.1f, 0.06f, 0.64f, 0.56f, 0.64f) },
                // 5: a top bar, a stem and a bowl
                new[] { Join(L(0.5f, 0.1f, 0.14f, 0.1f, 0.12f, 0.46f), Arc(0.3f, 0.65f, 0.22f, 0.25f, 230, 360 + 145, 18)) },
                // 6: a curve into a lower loop
                new[] { Join(Arc(cx, 0.5f, rx, 0.4f, 300, 180, 12), Arc(cx, 0.67f, rx, 0.23f, 180, 180 + 360, 20)) },
                // 7: a bar and a diagonal
                new[] { L(0.08f, 0.1f, 0.52f, 0.1f, 0.24f, 0.9f) },
                // 8: two loops
                new[] { Arc(cx, 0.3f, 0.18f, 0.2f, 0, 360, 20), Arc(cx, 0.7f, rx, 0.2f, 0, 360, 22) },
                // 9: an upper loop with a tail
                new[] { Join(Arc(cx, 0.33f, rx, 0.23f, 0, 360, 20), Arc(cx, 0.5f, rx, 0.4f, 0, 120, 10)) },
            };
        }
    }
}
