/*
 * Rasterises small vector pictures into sprites at run time. A picture is a list of parts, each
 * pairing a shape test with a colour, in a frame from -1 to 1 with y up. Draw samples every pixel
 * against those tests, using InPolygon, InEllipse and InStar, and stores the sprite in a shared
 * cache under its key. The public methods build their part list on each call, but the tests run
 * only the first time a key is drawn.
 */
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;

namespace Baize.Game.Progression.Currency;

/// <summary>
/// The pictures of the lives and currency displays, drawn in code from flat polygons and ellipses with
/// 4 × 4 supersampled edges: the chalk cube of a life (lit and spent), the diamond, the gold coin with
/// its rim. Each is made once and cached.
/// </summary>
public static class CurrencySprites
{
    /// <summary>
    /// Shared by all callers and touched only under its own lock in Draw. Nothing is removed, so a
    /// sprite lives as long as the program.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>One flat-coloured part of a picture, tested in the unit frame (x and y in -1..1, y up).</summary>
    internal readonly record struct Part(Func<Vector2, bool> Inside, Color Color);

    /// <summary>
    /// Counts how many edges a ray going right from the point crosses: an odd count means inside.
    /// The winding order of the corners does not matter, and the last corner joins the first
    /// without being repeated.
    /// </summary>
    internal static bool InPolygon(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            // The first test skips horizontal edges, which also keeps the division from meeting
            // zero. For the point (0, 0) in ChalkFront only the edge at x = 0.42 lies to the
            // right, so the result flips once and is true.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    internal static bool InEllipse(Vector2 p, Vector2 c, Vector2 r)
    {
        // Dividing by the radii turns the ellipse into a unit circle, so both radii must be
        // non-zero. With centre (0, 0.53) and radii (0.3, 0.1), the point (0.15, 0.53) becomes
        // (0.5, 0), whose squared length 0.25 is inside.
        var d = (p - c) / r;
        return d.LengthSquared() <= 1f;
    }

    /// <summary>Draws the parts in order (later parts over earlier ones) into a cached sprite.</summary>
    internal static Sprite Draw(string key, int w, int h, IReadOnlyList<Part> parts)
    {
        // Held while drawing, so a second caller for the same key waits and gets the finished
        // sprite. The key alone decides a hit: size and parts are then ignored, so different
        // pictures need different keys.
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            var tex = new UiTexture(w, h, UiPixelFormat.Rgba32, key);
            const int n = 4;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float r = 0, g = 0, b = 0, a = 0;
                    for (int sy = 0; sy < n; sy++)
                        for (int sx = 0; sx < n; sx++)
                        {
                            // Takes the centre of each of the 16 sub-cells and flips y, as row 0
                            // is the top. In a 96 pixel picture the first sample lies at about
                            // (-0.997, 0.997).
                            var p = new Vector2((x + (sx + 0.5f) / n) / w * 2f - 1f, 1f - (y + (sy + 0.5f) / n) / h * 2f);
                            // Goes from the last part back, so the last listed part that covers a
                            // sample decides its colour.
                            for (int i = parts.Count - 1; i >= 0; i--)
                            {
                                if (!parts[i].Inside(p)) continue;
                                var c = parts[i].Color;
                                r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                                break;
                            }
                        }
                    float samples = n * n;
                    // Colours were summed weighted by alpha, so dividing by the alpha sum restores
                    // the true colour. With 8 of 16 samples in an opaque part, the pixel keeps
                    // that part's full colour at alpha 0.5, without a dark fringe. An uncovered
                    // pixel has a sum of 0 and skips the division.
                    var col = a > 0 ? new Color(r / a, g / a, b / a, a / samples) : Color.Clear;
                    tex.SetPixel(x, y, col);
                }
            s = new Sprite(tex, null, default, 1f, key);
            Cache[key] = s;
            return s;
        }
    }

    /// <summary>
    /// A string that does not parse gives white instead of an error.
    /// </summary>
    private static Color C(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>
    /// The cube's faces share corners, and its depth is the offset (0.36, 0.38): the front corner
    /// (0.42, 0.34) becomes (0.78, 0.72) at the back. Move a shared corner in every face that uses
    /// it, or a gap opens.
    /// </summary>
    private static readonly Vector2[] ChalkFront = { new(-0.78f, -0.86f), new(0.42f, -0.86f), new(0.42f, 0.34f), new(-0.78f, 0.34f) };
    private static readonly Vector2[] ChalkTop = { new(-0.78f, 0.34f), new(0.42f, 0.34f), new(0.78f, 0.72f), new(-0.42f, 0.72f) };
    private static readonly Vector2[] ChalkSide = { new(0.42f, -0.86f), new(0.78f, -0.48f), new(0.78f, 0.72f), new(0.42f, 0.34f) };
    private static readonly Vector2[] ChalkBand = { new(-0.78f, -0.34f), new(0.42f, -0.34f), new(0.42f, -0.12f), new(-0.78f, -0.12f) };
    /// <summary>
    /// Continues the front band round the corner by the same depth offset, so (0.42, -0.34) leads
    /// to (0.78, 0.04).
    /// </summary>
    private static readonly Vector2[] ChalkBandSide = { new(0.42f, -0.34f), new(0.78f, 0.04f), new(0.78f, 0.26f), new(0.42f, -0.12f) };
    private static readonly Vector2[] ChalkShine = { new(-0.66f, -0.74f), new(-0.5f, -0.74f), new(-0.5f, 0.22f), new(-0.66f, 0.22f) };

    /// <summary>A life: a cube of cue chalk seen from above the front, blue with a paper band and the tip's dimple on top.</summary>
    public static Sprite ChalkLit() => Draw("lives/chalkLit", 96, 96, new Part[]
    {
        new(p => InPolygon(p, ChalkSide), C("#1E5FB8")),
        new(p => InPolygon(p, ChalkFront), C("#3C8DF0")),
        new(p => InPolygon(p, ChalkTop), C("#8CC6FF")),
        new(p => InPolygon(p, ChalkBand), C("#F4F1E6")),
        new(p => InPolygon(p, ChalkBandSide), C("#C9C3AE")),
        new(p => InPolygon(p, ChalkShine), new Color(1f, 1f, 1f, 0.35f)),
        new(p => InEllipse(p, new Vector2(0f, 0.53f), new Vector2(0.3f, 0.1f)), C("#2D72D2")),
    });

    /// <summary>A spent life: the same cube, hollow and grey.</summary>
    public static Sprite ChalkOff() => Draw("lives/chalkOff", 96, 96, new Part[]
    {
        new(p => InPolygon(p, ChalkSide), C("#2A3155")),
        new(p => InPolygon(p, ChalkFront), C("#39426E")),
        new(p => InPolygon(p, ChalkTop), C("#4B5688")),
        new(p => InPolygon(p, ChalkBand), C("#5A6494")),
        new(p => InEllipse(p, new Vector2(0f, 0.53f), new Vector2(0.3f, 0.1f)), C("#313A63")),
    });

    /// <summary>
    /// Drawn first as the backing; it stays visible in the middle triangle below y = 0.2, between
    /// GemLeft and GemRight.
    /// </summary>
    private static readonly Vector2[] GemOutline = { new(-0.5f, 0.66f), new(0.5f, 0.66f), new(0.92f, 0.2f), new(0f, -0.9f), new(-0.92f, 0.2f) };
    private static readonly Vector2[] GemTable = { new(-0.5f, 0.66f), new(0.5f, 0.66f), new(0.92f, 0.2f), new(-0.92f, 0.2f) };
    private static readonly Vector2[] GemTableMid = { new(-0.24f, 0.66f), new(0.24f, 0.66f), new(0.4f, 0.2f), new(-0.4f, 0.2f) };
    private static readonly Vector2[] GemLeft = { new(-0.92f, 0.2f), new(-0.4f, 0.2f), new(0f, -0.9f) };
    private static readonly Vector2[] GemRight = { new(0.4f, 0.2f), new(0.92f, 0.2f), new(0f, -0.9f) };
    private static readonly Vector2[] GemSpark = { new(-0.36f, 0.58f), new(-0.22f, 0.58f), new(-0.3f, 0.3f), new(-0.44f, 0.3f) };

    /// <summary>A cut diamond in cyan facets.</summary>
    public static Sprite Diamond() => Draw("currency/diamond", 96, 96, new Part[]
    {
        new(p => InPolygon(p, GemOutline), C("#1FB6D9")),
        new(p => InPolygon(p, GemTable), C("#7FE3FF")),
        new(p => InPolygon(p, GemTableMid), C("#C8F6FF")),
        new(p => InPolygon(p, GemLeft), C("#4CCDEB")),
        new(p => InPolygon(p, GemRight), C("#1290B8")),
        new(p => InPolygon(p, GemSpark), new Color(1f, 1f, 1f, 0.9f)),
    });

    /// <summary>A gold coin: a darker rim, a bright face and a raised star.</summary>
    public static Sprite Coin() => Draw("currency/coin", 96, 96, new Part[]
    {
        new(p => InEllipse(p, Vector2.Zero, new Vector2(0.94f, 0.94f)), C("#B7740C")),
        new(p => InEllipse(p, new Vector2(0f, 0.04f), new Vector2(0.82f, 0.82f)), C("#FFC83D")),
        new(p => InEllipse(p, new Vector2(0f, 0.04f), new Vector2(0.64f, 0.64f)), C("#FFD966")),
        new(p => InStar(p, new Vector2(0f, 0.02f), 0.5f), C("#E79A14")),
        new(p => InEllipse(p, new Vector2(-0.38f, 0.44f), new Vector2(0.14f, 0.09f)), new Color(1f, 1f, 1f, 0.75f)),
    });

    /// <summary>
    /// Builds ten corners, 36 degrees apart from straight up, alternating between r and 0.45 r: for
    /// r = 0.5 that is 0.5 and 0.225. The stack buffer avoids a heap allocation for every sample
    /// tested.
    /// </summary>
    private static bool InStar(Vector2 p, Vector2 c, float r)
    {
        Span<Vector2> star = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            star[i] = c + new Vector2(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
        }
        return InPolygon(p, star);
    }
}
