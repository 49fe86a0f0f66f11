/*
 * Renders interface sprites pixel by pixel on the CPU from signed distance functions, negative
 * inside a shape and positive outside. Each public method clamps its sizes, builds a cache key and
 * passes Cached a drawing callback, which runs only when that key is missing. The callback samples
 * pixel centres, takes a distance from RoundedBoxDistance, a circle formula or IconDistance, and
 * turns it into alpha, through Coverage for crisp edges or a wider ramp for shadows. Coverage
 * expects pixels, so Icon scales its unit distances first. The cache is the only shared state, and
 * callers with equal parameters receive the same Sprite instance.
 */
using System.Numerics;

namespace Baize.Engine.Interface;

/// <summary>
/// A new kind also needs a case in IconDistance; without one it falls to the default there and
/// draws fully transparent.
/// </summary>
public enum IconKind { Check, Cross, Plus, Minus, ArrowRight, ArrowLeft, Play, Star, Heart, Coin, Gear, Pause, ArrowUp, Telescope, Cue, Ball, Info, Restart }

/// <summary>
/// Sprites drawn in code, so that screens need no image files: rounded rectangles (with a border,
/// nine-sliced so the corners stay round at any size), circles, soft shadows and simple white icons to
/// be tinted. Colour gradients are applied per vertex by <see cref="Image.Gradient"/>. Each sprite is
/// made once per set of parameters and cached for the whole process (they never change).
/// Edges are anti-aliased by coverage from a signed distance.
/// </summary>
public static class ProceduralSprites
{
    /// <summary>
    /// Guarded by locking the dictionary itself. Entries are not evicted, so every new combination
    /// of parameters keeps one more texture alive.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();


    /// <summary>
    /// The key must spell out everything make depends on, or two different shapes would share one
    /// sprite. make runs while the lock is held, so a key is not drawn twice by competing threads,
    /// but other requests wait meanwhile. If make throws, nothing is stored and the next call tries
    /// again.
    /// </summary>
    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var s)) Cache[key] = s = make();
            return s;
        }
    }

    /// <summary>A white rounded rectangle (radius in pixels) with an optional border of another colour, nine-sliced.</summary>
    public static Sprite RoundedRect(int radius, int borderWidth = 0, Color? borderColor = null, Color? fill = null)
    {
        // Clamping comes before the key is built, so radius 300 and radius 256 share one entry.
        radius = Math.Clamp(radius, 1, 256);
        var f = fill ?? Color.White; var bc = borderColor ?? Color.White;
        return Cached($"rr{radius}/{borderWidth}/{bc}/{f}", () =>
        {
            int size = radius * 2 + 4;
            var tex = new UiTexture(size, size, UiPixelFormat.Rgba32, $"RoundedRect{radius}");
            float half = size * 0.5f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
                    // The box stops one pixel short of the texture's edge, which leaves room for
                    // the anti-aliased rim.
                    float d = RoundedBoxDistance(p, new Vector2(half - 1f), radius);
                    float outer = Coverage(d);
                    Color c = f;
                    // Adding borderWidth moves the edge inwards. With a border of 3, a pixel at d
                    // = -1 gives Coverage(2) = 0 and takes the border colour, while one at d = -5
                    // gives Coverage(-2) = 1 and takes the fill.
                    if (borderWidth > 0) c = Color.Lerp(bc, f, Coverage(d + borderWidth));
                    tex.SetPixel(x, y, c with { A = c.A * outer });
                }
            // Each inset is half the texture, so the slices meet in the middle: radius 8 gives
            // size 20 and insets of 10. Keep this in step with size above.
            int b = radius + 2;
            return new Sprite(tex, null, new Vector4(b, b, b, b), 1f, tex.Name);
        });
    }

    /// <summary>A white filled circle of the given diameter in pixels.</summary>
    public static Sprite Circle(int diameter, int borderWidth = 0, Color? borderColor = null)
    {
        diameter = Math.Clamp(diameter, 2, 1024);
        var bc = borderColor ?? Color.White;
        return Cached($"ci{diameter}/{borderWidth}/{bc}", () =>
        {
            int size = diameter + 2;
            var tex = new UiTexture(size, size, UiPixelFormat.Rgba32, $"Circle{diameter}");
            float half = size * 0.5f, r = diameter * 0.5f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float d = new Vector2(x + 0.5f - half, y + 0.5f - half).Length() - r;
                    var c = borderWidth > 0 ? Color.Lerp(bc, Color.White, Coverage(d + borderWidth)) : Color.White;
                    // Alpha is set from the circle's coverage alone, so the alpha of borderColor
                    // has no effect here, whereas RoundedRect multiplies the two.
                    tex.SetPixel(x, y, c with { A = Coverage(d) });
                }
            return new Sprite(tex, null, default, 1f, tex.Name);
        });
    }

    /// <summary>A soft black shadow of a rounded rectangle: radius and blur in pixels, nine-sliced. Draw it under a panel, a little larger and lower.</summary>
    public static Sprite SoftShadow(int radius, int blur)
    {
        radius = Math.Clamp(radius, 0, 256); blur = Math.Clamp(blur, 1, 128);
        return Cached($"sh{radius}/{blur}", () =>
        {
            // The corner radius is at least 2, so radii 0, 1 and 2 draw the same shadow under
            // separate keys.
            int inner = Math.Max(2, radius);
            int size = (inner + blur) * 2 + 4;
            var tex = new UiTexture(size, size, UiPixelFormat.Rgba32, $"Shadow{radius}/{blur}");
            float half = size * 0.5f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
                    // half - blur - 2 works out to inner, which leaves the blur width plus two
                    // pixels around the shape for the fade.
                    float d = RoundedBoxDistance(p, new Vector2(half - blur - 2f), inner);
                    // A smooth falloff over the blur width, like a gaussian's tail.
                    float t = Mathf.Clamp01(1f - (d + blur * 0.5f) / blur);
                    float a = t * t * (3f - 2f * t);
                    tex.SetPixel(x, y, new Color(0f, 0f, 0f, a));
                }
            int b = inner + blur + 2;
            return new Sprite(tex, null, new Vector4(b, b, b, b), 1f, tex.Name);
        });
    }

    /// <summary>A white icon on a transparent square of the given size in pixels.</summary>
    public static Sprite Icon(IconKind kind, int size = 64)
    {
        size = Math.Clamp(size, 8, 512);
        return Cached($"ic{kind}/{size}", () =>
        {
            var tex = new UiTexture(size, size, UiPixelFormat.Rgba32, $"Icon{kind}");
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    // Unit coordinates: -1..1, y up.
                    var p = new Vector2((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f);
                    // One unit is half the icon's width, so at size 64 a distance of 0.1 becomes
                    // 3.2 pixels. Without this scaling the edge blur would grow with the icon.
                    float d = IconDistance(kind, p) * size * 0.5f;
                    tex.SetPixel(x, y, new Color(1f, 1f, 1f, Coverage(d)));
                }
            return new Sprite(tex, null, default, 1f, tex.Name);
        });
    }

    /// <summary>
    /// Turns a distance in pixels into opacity over a one-pixel ramp: -0.5 or less gives 1, 0 gives
    /// 0.5, and 0.5 or more gives 0.
    /// </summary>
    private static float Coverage(float d) => Mathf.Clamp01(0.5f - d);

    /// <summary>
    /// Shrinks the box by r, measures to that inner box, then subtracts r to round the corners. The
    /// Length term acts outside the inner box and the Min term inside it. For half size 10, r = 4
    /// and p = (10, 0), q is (4, -6) and the result is 4 + 0 - 4 = 0, exactly on the edge.
    /// </summary>
    private static float RoundedBoxDistance(Vector2 p, Vector2 halfSize, float r)
    {
        var q = Vector2.Abs(p) - halfSize + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>
    /// Distance to a line with round ends; thickness is half the stroke's width. The ends a and b
    /// must differ, since equal points divide zero by zero.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a; var ba = b - a;
        float h = Mathf.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length() - thickness;
    }

    /// <summary>
    /// Signed distance to a closed polygon, convex or not, in either winding order. It keeps the
    /// smallest squared distance to an edge and takes one root at the end. Neighbouring vertices
    /// must differ, or the projection divides by zero.
    /// </summary>
    private static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        // j trails i by one and starts at the last vertex, so the closing edge is included.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Mathf.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, b.LengthSquared());
            // The sign flips for each edge crossed by a horizontal ray from p, so an odd count
            // means inside. Pairing >= with < counts a vertex shared by two edges once.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>
    /// Returns distances in unit coordinates (-1..1, y up). Shapes combine by arithmetic: Min joins
    /// two, and Max with a negated distance cuts the second out of the first.
    /// </summary>
    private static float IconDistance(IconKind kind, Vector2 p)
    {
        const float t = 0.12f;
        switch (kind)
        {
            case IconKind.Check:
                return MathF.Min(Segment(p, new(-0.6f, 0.0f), new(-0.18f, -0.45f), t), Segment(p, new(-0.18f, -0.45f), new(0.65f, 0.5f), t));
            case IconKind.Cross:
                return MathF.Min(Segment(p, new(-0.55f, -0.55f), new(0.55f, 0.55f), t), Segment(p, new(-0.55f, 0.55f), new(0.55f, -0.55f), t));
            case IconKind.Plus:
                return MathF.Min(Segment(p, new(-0.6f, 0f), new(0.6f, 0f), t), Segment(p, new(0f, -0.6f), new(0f, 0.6f), t));
            case IconKind.Minus:
                return Segment(p, new(-0.6f, 0f), new(0.6f, 0f), t);
            case IconKind.ArrowRight:
            case IconKind.ArrowLeft:
            {
                // Mirroring the sample point mirrors the arrow, so both directions share one set
                // of coordinates.
                if (kind == IconKind.ArrowLeft) p.X = -p.X;
                return MathF.Min(Segment(p, new(-0.25f, 0.55f), new(0.3f, 0f), t), Segment(p, new(0.3f, 0f), new(-0.25f, -0.55f), t));
            }
            case IconKind.Play:
            {
                Span<Vector2> tri = stackalloc Vector2[] { new(-0.4f, 0.6f), new(0.6f, 0f), new(-0.4f, -0.6f) };
                // Subtracting 0.04 grows the triangle by that much and rounds its corners.
                return Polygon(p, tri) - 0.04f;
            }
            case IconKind.Pause:
                return MathF.Min(Segment(p, new(-0.3f, -0.55f), new(-0.3f, 0.55f), 0.14f), Segment(p, new(0.3f, -0.55f), new(0.3f, 0.55f), 0.14f));
            case IconKind.Star:
            {
                Span<Vector2> star = stackalloc Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    // Starts straight up and steps 36 degrees, with even points at radius 0.9 and
                    // odd ones at 0.38, so the first vertex lands at (0, 0.85) after the shift
                    // down.
                    float a = MathF.PI / 2f + i * MathF.PI / 5f;
                    float r = i % 2 == 0 ? 0.9f : 0.38f;
                    star[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.05f);
                }
                return Polygon(p, star);
            }
            case IconKind.Heart:
            {
                // Folding x onto its absolute value means only the right half is described; adding
                // 0.1 to y lowers the whole heart.
                var q = new Vector2(MathF.Abs(p.X), p.Y + 0.1f);
                float circle = (q - new Vector2(0.33f, 0.3f)).Length() - 0.37f;
                Span<Vector2> tri = stackalloc Vector2[] { new(0f, -0.75f), new(0.66f, 0.14f), new(0f, 0.45f) };
                return MathF.Min(circle, Polygon(q, tri));
            }
            case IconKind.Coin:
            {
                float outer = p.Length() - 0.85f;
                float ring = MathF.Abs(p.Length() - 0.6f) - 0.06f;
                // Cuts a clear band between radii 0.54 and 0.66 out of the disc.
                return MathF.Max(outer, -ring);
            }
            case IconKind.Gear:
            {
                float ang = MathF.Atan2(p.Y, p.X);
                // cos(8 * angle) gives eight teeth between radii 0.58 and 0.86. Multiplying by 3
                // and capping at 1 flattens tops and gaps and leaves steep flanks: a cosine of 0.1
                // gives 0.762, and 1/3 or more gives the full 0.86.
                float teeth = 0.72f + 0.14f * MathF.Sign(MathF.Cos(ang * 8f)) * MathF.Min(1f, MathF.Abs(MathF.Cos(ang * 8f)) * 3f);
                float body = p.Length() - teeth;
                float hole = 0.28f - p.Length();
                return MathF.Max(body, hole);
            }
            case IconKind.ArrowUp:
                return MathF.Min(MathF.Min(Segment(p, new(-0.5f, 0.05f), new(0f, 0.6f), t), Segment(p, new(0f, 0.6f), new(0.5f, 0.05f), t)),
                    Segment(p, new(0f, 0.55f), new(0f, -0.65f), t));
            case IconKind.Telescope:
            {
                // A tube rising to the right, its wide end up, on a short stand.
                var a = new Vector2(-0.62f, -0.2f); var b = new Vector2(0.55f, 0.42f);
                float tube = MathF.Min(Segment(p, a, (a + b) * 0.5f, 0.13f), Segment(p, (a + b) * 0.5f, b, 0.19f));
                float stand = MathF.Min(Segment(p, new(-0.02f, 0.08f), new(-0.35f, -0.72f), 0.08f), Segment(p, new(-0.02f, 0.08f), new(0.3f, -0.72f), 0.08f));
                return MathF.Min(tube, stand);
            }
            case IconKind.Cue:
            {
                // A cue across the icon with a ball at its tip.
                float cue = Segment(p, new(-0.75f, -0.75f), new(0.2f, 0.2f), 0.09f);
                // The ball's edge stays about 0.07 units clear of the cue's rounded tip, so the
                // two read as separate shapes.
                float ball = (p - new Vector2(0.5f, 0.5f)).Length() - 0.26f;
                return MathF.Min(cue, ball);
            }
            case IconKind.Ball:
            {
                // A ball with a ring for its spot.
                float ball = p.Length() - 0.8f;
                float spot = MathF.Abs((p - new Vector2(0.12f, 0.18f)).Length() - 0.3f) - 0.07f;
                return MathF.Max(ball, -spot);
            }
            case IconKind.Restart:
            {
                // Three quarters of a ring, open at the top right, with an arrowhead at its top end
                // pointing on round the ring.
                const float r = 0.52f;
                // In the open quarter the nearest part of the ring is one of its two ends, which
                // gives them round caps. Both formulas agree on the axes, so no seam appears
                // there.
                float ring = p.X > 0f && p.Y > 0f
                    ? MathF.Min((p - new Vector2(r, 0f)).Length(), (p - new Vector2(0f, r)).Length()) - t
                    : MathF.Abs(p.Length() - r) - t;
                // The base is centred on the ring's top end at y = 0.52 and starts slightly left
                // of it to overlap the stroke; the tip points right, which is clockwise.
                Span<Vector2> head = stackalloc Vector2[] { new(-0.04f, 0.86f), new(0.38f, r), new(-0.04f, 0.18f) };
                return MathF.Min(ring, Polygon(p, head));
            }
            case IconKind.Info:
                return MathF.Min((p - new Vector2(0f, 0.55f)).Length() - 0.15f, Segment(p, new(0f, 0.18f), new(0f, -0.65f), 0.14f));
            default:
                // One unit is at least 4 pixels at the smallest icon size, so Coverage gives 0
                // everywhere and an unknown kind yields an empty sprite.
                return 1f;
        }
    }
}
