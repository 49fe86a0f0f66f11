/*
 * Draws every sprite of the map in code. A public method hands Cached a key and a drawing
 * function; the first request paints on a MapPainter canvas and turns it into a Sprite, and later
 * requests get that same Sprite until ClearCache empties the shared dictionary. Shapes are signed
 * distances in pixels, negative inside: subtracting a number grows a shape, adding one shrinks it,
 * and MathF.Max keeps the part two shapes share. Fills go from back to front, so their order is
 * part of the picture. Scattered details come from Hash and Noise fed with ids and loop counters,
 * not from a random source, so a page or city is drawn with the same seeds each time.
 */
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using static Baize.Game.Core.MapPainter;

namespace Baize.Game.Core;

/// <summary>
/// The map's pictures, drawn in code in one style (flat colours, soft rims, a light from the top): the
/// sea, a land picture per page, country medallions with their landmarks, flags, country backdrops,
/// city badges, chests, cups, the lock, the slot frames, the title plate, the harbour and the medals.
/// Each is drawn once and kept.
/// </summary>
public static class MapArt
{
    /// <summary>
    /// Shared by the whole process, and also the object that Cached and ClearCache lock on. A key
    /// is a word plus the raw argument, such as "land0" or "countryBG3", so a new picture needs a
    /// word of its own or it would be given another picture's sprite.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>Draws what the map shows first (the sea, the first page, the medallions) ahead of time.</summary>
    public static void DrawFirstLook()
    {
        // The returned sprites are dropped on purpose: the calls matter for what they leave in
        // Cache, so that the map's own requests find the pictures ready.
        Sea();
        // The other pages are left to their first request, because a land picture takes a distance
        // field and several fills over 960 × 540 pixels.
        PageLand(0);
        for (int id = 1; id <= 6; id++) CountryIcon(id);
        Lock();
        Harbour();
    }

    /// <summary>Forgets the drawn pictures, for every game in the process (the map-art bench times first drawings).</summary>
    public static void ClearCache() { lock (Cache) Cache.Clear(); }

    /// <summary>
    /// Looks key up and runs make when nothing is kept under it. If make throws, nothing is stored,
    /// and the next request draws again.
    /// </summary>
    private static Sprite Cached(string key, Func<Sprite> make)
    {
        // The lock is held while make draws, so two threads asking for one key can't draw it
        // twice; the price is that a request for any other picture waits too. The lock is
        // re-entrant, so a drawing function may itself ask for a cached picture on the same
        // thread.
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var s)) Cache[key] = s = make();
            return s;
        }
    }

    private static readonly Color Ink = new(0.10f, 0.13f, 0.30f);

    // ---- the sea and the land ----

    /// <summary>The sea under every page: deep blue with a lighter middle, latitude lines and soft waves.</summary>
    public static Sprite Sea() => Cached("sea", () =>
    {
        const int w = 960, h = 540;
        var p = new MapPainter(w, h);
        var deep = new Color(0.07f, 0.30f, 0.55f); var light = new Color(0.20f, 0.58f, 0.82f);
        p.Shade(q =>
        {
            // The offset from the middle as a fraction of width and height, which makes the light
            // patch an ellipse that fits the picture. At the middle of an edge the length is 0.5,
            // so t is 1 - 0.725 = 0.275; in a corner it is about 0.707 and t is clamped to 0, the
            // pure deep colour.
            var c = new Vector2(q.X / w - 0.5f, q.Y / h - 0.5f);
            float t = Math.Clamp(1f - c.Length() * 1.45f, 0f, 1f);
            var col = Color.Lerp(deep, light, t);
            // Latitude and longitude lines, very faint.
            float lat = MathF.Abs(((q.Y + 30f) % 90f) - 45f), lon = MathF.Abs(((q.X + 20f) % 120f) - 60f);
            // Each value runs from 0 up to half its period and peaks where the period wraps, so
            // the test leaves lines about 1.6 pixels wide: across at y = 60, 150, 240 and so on,
            // down at x = 100, 220, 340 and so on.
            if (lat > 44.2f || lon > 59.2f) col = Color.Lerp(col, new Color(0.6f, 0.85f, 1f), 0.10f);
            // Small wave strokes scattered over the water.
            float wy = (q.Y % 36f) - 18f;
            // Every 36-pixel band is shifted by another 53 pixels, so the strokes of neighbouring
            // bands don't stand in columns.
            float wx = q.X + MathF.Floor(q.Y / 36f) * 53f;
            float cell = wx % 110f;
            // A stroke fills the first 26 of each 110 pixels: one full sine wave, 2.2 pixels high
            // either way from the band's middle and 0.9 pixels thick on each side.
            if (cell > 0 && cell < 26f && MathF.Abs(wy - MathF.Sin(cell / 26f * MathF.PI * 2f) * 2.2f) < 0.9f)
                col = Color.Lerp(col, new Color(0.75f, 0.92f, 1f), 0.28f);
            return col;
        });
        return p.ToSprite("Textures/Map/Sea");
    });

    // Map units (centre origin, y up) to pixels of a 960 × 540 picture.
    private static Vector2 ToPixels(Vector2 map) => new((map.X + MapLayout.Width / 2f) / 2f, (MapLayout.Height / 2f - map.Y) / 2f);

    /// <summary>
    /// A page's land: an island under every drawn country and a few islets, in the page's colours, with a
    /// beach rim and shallow water round it (transparent elsewhere, laid over <see cref="Sea"/>).
    /// </summary>
    public static Sprite PageLand(int page) => Cached("land" + page, () =>
    {
        const int w = 960, h = 540;
        var p = new MapPainter(w, h);
        // A page past the end of the table takes the last pair of colours and a negative one the
        // first. The seed below uses the unclamped page, so such a page still gets a coastline of
        // its own.
        var (low, high) = MapLayout.LandColours[Math.Clamp(page, 0, MapLayout.LandColours.Length - 1)];
        var blobs = new List<(Vector2 c, float r)>();
        int seed = 17 + page * 31;
        for (int id = 1; id <= 6; id++)
        {
            // ToPixels halves map units and flips y. The extra 18 pixels move the island down,
            // since y grows downward in the picture, so it shows more below the country's place
            // than above it.
            var c = ToPixels(MapLayout.CountryPlace(id)) + new Vector2(0, 18);
            blobs.Add((c, 74f));
            for (int k = 0; k < 4; k++)
            {
                // Four lobes break up the round core. The swapped and scaled arguments give angle,
                // distance and radius separate hash values. With a hash from 0 to 1 the distance
                // is 34 to 68, less than the core's radius of 74, so a lobe's centre stays inside
                // the core and no lobe comes loose.
                float a = Hash(id, k, seed) * MathF.Tau;
                float d = 34f + Hash(k, id, seed) * 34f;
                blobs.Add((c + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.7f) * d, 30f + Hash(id * 7, k, seed) * 22f));
            }
        }
        // The harbour's coast at the left edge.
        var entry = ToPixels(MapLayout.Entry);
        // These two blobs follow MapLayout.Entry, so the coast moves along when the entry point is
        // moved.
        blobs.Add((entry + new Vector2(-40, 10), 58f));
        blobs.Add((entry + new Vector2(-55, 80), 45f));
        // Islets.
        for (int k = 0; k < 9; k++)
            blobs.Add((new Vector2(60f + Hash(k, 3, seed) * 840f, 50f + Hash(5, k, seed) * 440f), 10f + Hash(k, k, seed) * 12f));

        // The coast as a distance field, worked out once: a smooth union of the blobs (each felt only
        // near itself) with a ragged edge.
        const float soft = 12f, reach = 60f;
        // Adds up exp(-(distance - r) / soft) for every blob. A blob gives 1 on its own edge, more
        // inside and quickly less outside.
        var sum = new float[w * h];
        foreach (var (c, r) in blobs)
        {
            // The loops cover just the blob's box plus reach. At 60 pixels outside the edge its
            // share is exp(-5), about 0.007, so little is lost, and the 41 blobs don't each visit
            // all 518,400 pixels. The clamps keep the indices in the array; a blob far off the
            // picture gives an empty range.
            int x0 = Math.Max(0, (int)(c.X - r - reach)), x1 = Math.Min(w - 1, (int)(c.X + r + reach));
            int y0 = Math.Max(0, (int)(c.Y - r - reach)), y1 = Math.Min(h - 1, (int)(c.Y + r + reach));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    sum[y * w + x] += MathF.Exp(-(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) - r) / soft);
        }
        var field = new float[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                // Turns the sum back into a distance. On the edge of a single blob the sum is 1
                // and the logarithm 0; where the edges of two blobs cross it is 2, giving -12 ×
                // 0.69 = -8.3, well inside, so neighbours melt together. The floor of 1e-6 avoids
                // the logarithm of 0 and reads as about 166 pixels out at sea. The noise then
                // moves the coast by up to 5 pixels either way, if it runs from 0 to 1.
                field[i] = -soft * MathF.Log(MathF.Max(sum[i], 1e-6f)) + (Noise(new Vector2(x + 0.5f, y + 0.5f) / 12f, seed) - 0.5f) * 10f;
            }
        // Reads the finished field at the pixel under q, clamped so that a point on or past the
        // border still has an answer. The fills and the scattering below share this one coast.
        float Land(Vector2 q) => field[Math.Clamp((int)q.Y, 0, h - 1) * w + Math.Clamp((int)q.X, 0, w - 1)];

        var shallow = new Color(0.45f, 0.80f, 0.92f, 0.55f);
        var sand = new Color(0.96f, 0.88f, 0.62f);
        // The three fills go from widest to narrowest: shallow water reaches 16 pixels past the
        // coast, sand ends at the coast, and the green starts 7 pixels inland. In another order
        // the wider fill would cover the narrower ones.
        p.Fill(q => Land(q) - 16f, shallow);
        p.Fill(q => Land(q), sand);
        p.Fill(q => Land(q) + 7f, q =>
        {
            // The stretch by 1.2 and -0.1 leaves flat patches at both ends: noise below about 0.08
            // gives pure low, above about 0.92 pure high.
            float n = Noise(q / 22f, seed + 1);
            var col = Color.Lerp(low, high, Math.Clamp(n * 1.2f - 0.1f, 0f, 1f));
            // Light from the top: the upper parts a little brighter.
            return Shade(col, 0.92f + 0.16f * (1f - q.Y / h));
        });
        // Little hills and trees, scattered on the land.
        for (int k = 0; k < 70; k++)
        {
            var c = new Vector2(30f + Hash(k, 11, seed) * 900f, 30f + Hash(13, k, seed) * 480f);
            // A spot must lie at least 18 pixels inland. A hill reaches about 11 pixels from c, so
            // it stays on the green, which starts at 7. Spots in the water are skipped and not
            // drawn again elsewhere, so 70 is an upper limit.
            if (Land(c) > -18f) continue;
            bool tree = Hash(k, 29, seed) > 0.45f;
            if (tree)
            {
                // The last argument is the box to paint, as left, top, right and bottom, which
                // spares a pass over the whole picture for each tree. It has to hold the entire
                // shape: this shadow spans c.Y - 4.5 to c.Y + 8.5, so enlarging it means enlarging
                // the box as well.
                p.Fill(q => Circle(q, c + new Vector2(0, 2), 6.5f), Shade(low, 0.55f), (c.X - 8, c.Y - 6, c.X + 8, c.Y + 10));
                p.Fill(q => Circle(q, c, 6f), Shade(low, 0.8f), (c.X - 7, c.Y - 7, c.X + 7, c.Y + 7));
            }
            else
            {
                var a = c + new Vector2(-10, 5); var b = c + new Vector2(10, 5); var t = c + new Vector2(0, -8);
                p.Fill(q => Triangle(q, a, b, t), Shade(high, 0.78f), (c.X - 11, c.Y - 9, c.X + 11, c.Y + 6));
            }
        }
        return p.ToSprite("Textures/Map/Land_" + page);
    });

    /// <summary>A soft round glow, white, fading out from the centre (tinted by the image).</summary>
    public static Sprite Glow() => Cached("glow", () =>
    {
        const int s = 128;
        var p = new MapPainter(s, s);
        p.Shade(q =>
        {
            // 1 in the centre and 0 at a radius of 64, clamped so the corners stay clear. Squaring
            // it for the alpha softens the rim: halfway out the glow is at 0.25, not 0.5.
            float t = Math.Clamp(1f - Vector2.Distance(q, new Vector2(s / 2f)) / (s / 2f), 0f, 1f);
            return new Color(1f, 1f, 1f, t * t);
        });
        return p.ToSprite("Textures/Map/Glow");
    });

    // ---- the country medallion ----

    /// <summary>"Textures/CountryIcon/{id}": a round medallion in the country's colours with its landmark.</summary>
    public static Sprite CountryIcon(int countryID) => Cached("country" + countryID, () =>
    {
        const int s = 192;
        var p = new MapPainter(s, s);
        var (a, b) = MapLayout.FlagColours(countryID);
        var c = new Vector2(s / 2f);
        // The shadow is moved 5 pixels down and ends at y = 191 of 192, so a larger radius or
        // offset would be cut off by the picture's edge.
        p.Fill(q => Circle(q, c + new Vector2(0, 5), 90f), new Color(0, 0, 0, 0.35f));
        p.Fill(q => Circle(q, c, 90f), a);
        // A radius of 76 on top of the disc of 90 leaves a 14-pixel rim in the first flag colour.
        p.Fill(q => Circle(q, c, 76f), q => Color.Lerp(new Color(0.62f, 0.86f, 1f), new Color(1f, 0.93f, 0.78f), q.Y / s));
        // The ground band and the landmark.
        p.Fill(q => MathF.Max(Circle(q, c, 76f), 132f - q.Y), Shade(b, 0.95f));
        // The silhouette is cut to the inner disc, because some landmarks are wider: the pyramids'
        // base is 136 pixels across at a height where the disc is only about 75 wide.
        p.Fill(q => MathF.Max(Circle(q, c, 76f), Landmark(q, countryID, c)), Ink);
        // 83 is the middle of the rim between 76 and 90, so the white line runs along its centre.
        p.Fill(q => Ring(Circle(q, c, 83f), 3f), new Color(1f, 1f, 1f, 0.85f));
        return p.ToSprite("Textures/CountryIcon/" + countryID);
    });

    // The landmark silhouettes, centred on c in a 192-pixel medallion.
    private static float Landmark(Vector2 q, int countryID, Vector2 c)
    {
        // Gives the signed distance to the silhouette, with coordinates taken from c and negative
        // y upward. CountryIcon calls it at its own size and CountryBG enlarged, so a change to a
        // shape shows in both pictures.
        float x = q.X - c.X, y = q.Y - c.Y;
        var v = new Vector2(x, y);
        switch (countryID)
        {
            case 1: // a clock tower
            {
                float d = Box(v, new Vector2(0, 20), new Vector2(16, 48));
                d = Union(d, Triangle(v, new Vector2(-18, -28), new Vector2(18, -28), new Vector2(0, -66)));
                d = Union(d, Box(v, new Vector2(-42, 48), new Vector2(22, 20)));
                d = Union(d, Box(v, new Vector2(40, 44), new Vector2(18, 24)));
                // The clock face is a hole that lets the background through. It is cut after the
                // unions, so that no part added later can fill it.
                return Cut(d, Circle(v, new Vector2(0, -6), 9f));
            }
            case 2: // a lattice tower
            {
                float d = Polygon(v, stackalloc Vector2[] { new(-40, 68), new(-8, -52), new(8, -52), new(40, 68) });
                d = Cut(d, Polygon(v, stackalloc Vector2[] { new(-24, 68), new(0, 30), new(24, 68) }));
                d = Cut(d, Polygon(v, stackalloc Vector2[] { new(-12, 18), new(0, -24), new(12, 18) }));
                // The platform joins after the cuts: it spans y 14 to 22 and crosses the foot of
                // the upper opening at 18, so cutting later would take a piece out of its middle.
                d = Union(d, Box(v, new Vector2(0, 18), new Vector2(28, 4)));
                return Union(d, Segment(v, new Vector2(0, -52), new Vector2(0, -70), 2.5f));
            }
            case 3: // an arena with rows of arches
            {
                float d = Box(v, new Vector2(0, 30), new Vector2(62, 38), 6f);
                for (int row = 0; row < 2; row++)
                    for (int i = -2; i <= 2; i++)
                    {
                        var ac = new Vector2(i * 24, 14 + row * 30);
                        // One arch is a circle of radius 7 on a box of the same half-width. The
                        // centres lie at x = -48 to 48 in steps of 24, and at y = 14 and 44.
                        d = Cut(d, Union(Box(v, ac + new Vector2(0, 6), new Vector2(7, 8)), Circle(v, ac, 7f)));
                    }
                return d;
            }
            case 4: // pyramids under the sun
            {
                float d = Triangle(v, new Vector2(-66, 66), new Vector2(20, 66), new Vector2(-23, -12));
                d = Union(d, Triangle(v, new Vector2(0, 66), new Vector2(70, 66), new Vector2(35, 8)));
                return Union(d, Circle(v, new Vector2(38, -38), 14f));
            }
            case 5: // a pagoda
            {
                float d = Box(v, new Vector2(0, 50), new Vector2(22, 18));
                // One buffer is reserved ahead of the loop and refilled for each roof. Stack
                // memory is released when the method returns, not at the end of a turn, and this
                // method runs for every painted pixel.
                Span<Vector2> roof = stackalloc Vector2[4];
                for (int i = 0; i < 3; i++)
                {
                    // From the lowest roof up, yy is 28, 0 and -28 and the half-width 46, 36 and
                    // 26.
                    float yy = 28 - i * 28, wdt = 46 - i * 10;
                    roof[0] = new(-wdt, yy); roof[1] = new(wdt, yy); roof[2] = new(wdt * 0.55f, yy - 12); roof[3] = new(-wdt * 0.55f, yy - 12);
                    d = Union(d, Polygon(v, roof));
                    d = Union(d, Box(v, new Vector2(0, yy + 8), new Vector2(wdt * 0.45f, 8)));
                }
                return Union(d, Segment(v, new Vector2(0, -56), new Vector2(0, -72), 3f));
            }
            case 6: // two rounded peaks over the bay, a figure with open arms on the higher
            {
                float d = Union(Circle(v, new Vector2(-30, 40), 40f), Circle(v, new Vector2(34, 56), 30f));
                // Cuts both hills off level at y = 66; the circles alone would reach down to 80
                // and 86.
                d = MathF.Max(d, y - 66);
                // The body spans y -30 to 2 and the higher hill's top is at 0, so the figure
                // overlaps it and doesn't float.
                d = Union(d, Box(v, new Vector2(-30, -14), new Vector2(4, 16)));
                return Union(d, Box(v, new Vector2(-30, -22), new Vector2(18, 3)));
            }
            default:
                // Any id outside 1 to 6 gets a star, so a country without a landmark still has a
                // medallion and a backdrop.
                return Star(v, new Vector2(0, 10), 50f, 22f);
        }
    }

    // ---- flags ----

    /// <summary>"Flag_{id}": the country's flag, 120 × 80 with rounded corners.</summary>
    public static Sprite Flag(int countryID) => Cached("flag" + countryID, () =>
    {
        const int w = 120, h = 80;
        var p = new MapPainter(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        // The card leaves a 2-pixel margin round the flag. Patterns that reach past it are held in
        // either by using Card as the filled shape or by MathF.Max with it.
        float Card(Vector2 q) => Box(q, c, new Vector2(58, 38), 6f);
        var white = new Color(0.97f, 0.97f, 0.97f);
        switch (countryID)
        {
            case 1:
                p.Fill(Card, white);
                p.Fill(q => MathF.Max(Card(q), Union(Box(q, c, new Vector2(60, 8)), Box(q, c, new Vector2(9, 40)))), new Color(0.80f, 0.07f, 0.17f));
                break;
            case 2: case 3:
            {
                var (left, right) = countryID == 2 ? (new Color(0f, 0.22f, 0.6f), new Color(0.93f, 0.16f, 0.22f)) : (new Color(0f, 0.55f, 0.27f), new Color(0.81f, 0.17f, 0.21f));
                p.Fill(Card, q => q.X < 40 ? left : q.X < 80 ? white : right);
                break;
            }
            case 4:
                p.Fill(Card, q => q.Y < 27 ? new Color(0.81f, 0.07f, 0.15f) : q.Y < 53 ? white : new Color(0.1f, 0.1f, 0.1f));
                p.Fill(q => Circle(q, c, 8f), new Color(0.78f, 0.6f, 0.2f));
                break;
            case 5:
                p.Fill(Card, new Color(0.87f, 0.16f, 0.06f));
                p.Fill(q => Star(q, new Vector2(26, 26), 13f, 5.5f), new Color(1f, 0.87f, 0f));
                for (int i = 0; i < 4; i++)
                {
                    // Places the four stars at (46, 12), (52, 21), (46, 30) and (52, 39), a zigzag
                    // beside the large one.
                    var sc = new Vector2(46 + (i % 2) * 6, 12 + i * 9);
                    p.Fill(q => Star(q, sc, 4.5f, 2f), new Color(1f, 0.87f, 0f));
                }
                break;
            case 6:
                p.Fill(Card, new Color(0f, 0.61f, 0.23f));
                p.Fill(q => Polygon(q, stackalloc Vector2[] { new(10, 40), new(60, 8), new(110, 40), new(60, 72) }), new Color(1f, 0.87f, 0f));
                p.Fill(q => Circle(q, c, 17f), new Color(0.0f, 0.15f, 0.46f));
                // The band is an arc of a circle of radius 36 centred 30 pixels below the middle,
                // so its crest is at y = 34; the maximum keeps the part inside the disc.
                p.Fill(q => MathF.Max(Circle(q, c, 17f), Ring(Circle(q, c + new Vector2(0, 30), 36f), 2f)), white);
                break;
            default:
            {
                // An id without a case of its own gets two level bands in the colours MapLayout
                // gives for it.
                var (a, b) = MapLayout.FlagColours(countryID);
                p.Fill(Card, q => q.Y < 40 ? a : b);
                break;
            }
        }
        p.Fill(q => Ring(Card(q), 1.5f), new Color(0, 0, 0, 0.25f));
        return p.ToSprite("Flag_" + countryID);
    });

    // ---- the country panel's backdrop ----

    /// <summary>"Textures/CountryBG/CountryBG_{id}": a sky in the country's colours over a row of houses, the landmark at the left.</summary>
    public static Sprite CountryBG(int countryID) => Cached("countryBG" + countryID, () =>
    {
        const int w = 960, h = 540;
        var p = new MapPainter(w, h);
        var (a, b) = MapLayout.FlagColours(countryID);
        var top = Color.Lerp(new Color(0.16f, 0.24f, 0.52f), a, 0.25f);
        var bottom = Color.Lerp(new Color(0.98f, 0.78f, 0.58f), b, 0.15f);
        p.Shade(q => Color.Lerp(top, bottom, q.Y / h));
        p.Fill(q => Circle(q, new Vector2(760, 150), 80f), new Color(1f, 0.85f, 0.5f, 0.25f));
        p.Fill(q => Circle(q, new Vector2(760, 150), 60f), new Color(1f, 0.88f, 0.55f));
        // Far houses, a seeded skyline.
        var far = new Color(0.22f, 0.26f, 0.45f, 0.55f);
        var near = Color.Lerp(new Color(0.12f, 0.14f, 0.28f), a, 0.15f);
        // The pale far row is drawn first, so the darker near row stands in front of it.
        for (int layer = 0; layer < 2; layer++)
        {
            var col = layer == 0 ? far : near;
            float baseY = layer == 0 ? 420 : 470;
            float x = -10;
            int k = 0;
            while (x < w)
            {
                // Hash arguments in swapped order give width and height different values. A house
                // is at least 40 wide, so x grows each turn and the loop ends.
                float bw = 40 + Hash(k, layer, countryID) * 60, bh = 40 + Hash(layer, k, countryID) * (layer == 0 ? 120 : 80);
                var bc = new Vector2(x + bw / 2, baseY - bh / 2 + 40);
                // The box runs from baseY - bh down to baseY + 80. For the far row that is y =
                // 500, just where the ground painted below begins, so no sky shows under the
                // houses.
                p.Fill(q => Box(q, bc, new Vector2(bw / 2, bh / 2 + 40)), col, (x, baseY - bh, x + bw, h));
                x += bw + 4; k++;
            }
        }
        // The landmark, large, at the centre of the skyline.
        var lc = new Vector2(190, 330);
        // Dividing the offset by 2.6 enlarges the silhouette 2.6 times: a point 26 pixels right of
        // lc is read 10 pixels right of the landmark's centre. The result is multiplied by 2.6
        // again so that it is still a distance in this picture's pixels.
        p.Fill(q => Landmark((q - lc) / 2.6f + new Vector2(96, 96), countryID, new Vector2(96)) * 2.6f, near, (0, 120, 400, 540));
        p.Fill(q => q.Y < 500 ? 1f : -1f, Shade(near, 0.8f));
        return p.ToSprite("Textures/CountryBG/CountryBG_" + countryID);
    });

    // ---- city badges ----

    /// <summary>"CityIcon_{id}": a rounded badge with a seeded skyline of the city at dusk or day.</summary>
    public static Sprite CityIcon(int cityID) => Cached("city" + cityID, () =>
    {
        const int s = 160;
        var p = new MapPainter(s, s);
        var c = new Vector2(s / 2f);
        float Card(Vector2 q) => Box(q, c, new Vector2(74, 74), 26f);
        // One number per city mixes both ends of the sky, from blue day at 0 to warm dusk at 1, so
        // the two colours of the gradient match.
        float hue = Hash(cityID, 1, 7);
        var sky1 = Color.Lerp(new Color(0.35f, 0.62f, 0.95f), new Color(0.95f, 0.55f, 0.40f), hue);
        var sky2 = Color.Lerp(new Color(0.80f, 0.92f, 1f), new Color(1f, 0.86f, 0.55f), hue);
        p.Fill(q => Card(q) - 2f, new Color(0, 0, 0, 0.3f));
        p.Fill(Card, q => Color.Lerp(sky1, sky2, q.Y / s));
        p.Fill(q => MathF.Max(Card(q), Circle(q, new Vector2(112, 48), 16f)), new Color(1f, 0.97f, 0.8f));
        float x = 6; int k = 0;
        while (x < s - 6)
        {
            float bw = 14 + Hash(k, cityID, 3) * 18, bh = 30 + Hash(cityID, k, 5) * 60;
            float x0 = x;
            var bc = new Vector2(x0 + bw / 2, 150 - bh / 2);
            var col = Color.Lerp(new Color(0.16f, 0.18f, 0.36f), new Color(0.28f, 0.30f, 0.52f), Hash(k, k, cityID));
            p.Fill(q => MathF.Max(Card(q), Box(q, bc, new Vector2(bw / 2, bh / 2))), col, (x0, 150 - bh, x0 + bw, s));
            // Window rows are 14 pixels apart, starting 10 below the roof. A house 30 high gets
            // one row and one 89 high five; the last row stays at least 18 pixels above the foot.
            for (int wy = 0; wy < (int)(bh / 14) - 1; wy++)
            {
                var wc = new Vector2(x0 + bw / 2, 150 - bh + 10 + wy * 14);
                if (Hash(k, wy, cityID) > 0.45f)
                    p.Fill(q => Box(q, wc, new Vector2(bw / 2 - 5, 2.5f)), new Color(1f, 0.88f, 0.5f, 0.85f), (x0, wc.Y - 4, x0 + bw, wc.Y + 4));
            }
            x += bw + 2; k++;
        }
        p.Fill(q => Ring(Card(q), 2.5f), new Color(1f, 1f, 1f, 0.9f));
        return p.ToSprite("CityIcon_" + cityID);
    });

    // ---- markers ----

    /// <summary>A treasure chest: golden for the current city (1), blue-grey for a city still ahead (0).</summary>
    public static Sprite Chest(int kind) => Cached("chest" + kind, () =>
    {
        const int w = 96, h = 84;
        var p = new MapPainter(w, h);
        // Any kind other than 1 is drawn in the blue-grey colours.
        var wood = kind == 1 ? new Color(0.78f, 0.42f, 0.16f) : new Color(0.42f, 0.46f, 0.58f);
        var metal = kind == 1 ? new Color(1f, 0.84f, 0.25f) : new Color(0.74f, 0.78f, 0.86f);
        p.Fill(q => Box(q, new Vector2(48, 52), new Vector2(40, 26), 6f), Shade(wood, 0.6f));
        p.Fill(q => Box(q, new Vector2(48, 50), new Vector2(38, 24), 5f), wood);
        // The strong rounding shapes the lid's top, while the cut at y = 36 gives it a flat
        // underside. The metal band drawn next, y 32 to 40, covers the seam.
        p.Fill(q => MathF.Max(Box(q, new Vector2(48, 30), new Vector2(40, 22), 18f), q.Y - 36f), Shade(wood, 1.15f));
        p.Fill(q => Box(q, new Vector2(48, 36), new Vector2(42, 4), 2f), metal);
        p.Fill(q => Box(q, new Vector2(22, 48), new Vector2(4, 26)), metal);
        p.Fill(q => Box(q, new Vector2(74, 48), new Vector2(4, 26)), metal);
        p.Fill(q => Box(q, new Vector2(48, 42), new Vector2(9, 11), 3f), metal);
        p.Fill(q => Circle(q, new Vector2(48, 42), 3f), Shade(wood, 0.5f));
        if (kind == 1) p.Fill(q => Star(q, new Vector2(80, 14), 11f, 4.5f), new Color(1f, 1f, 0.8f));
        return p.ToSprite("Textures/Map/Chest_" + kind);
    });

    /// <summary>
    /// The order counts: Cup takes variant - 1 as the index.
    /// </summary>
    private static readonly Color[] CupColours =
    {
        // The metals of the results window's cups, in the same order: a stage's cup looks alike everywhere.
        new(1.00f, 0.70f, 0.40f), new(0.86f, 0.90f, 0.98f), new(1.00f, 0.83f, 0.25f), new(0.45f, 0.95f, 0.62f), new(1.00f, 0.45f, 0.55f),
    };

    /// <summary>A trophy cup; variant 1..5 picks bronze, silver, gold, green or rose, as the results window's cups (0 is an empty outline).</summary>
    public static Sprite Cup(int variant) => Cached("cup" + variant, () =>
    {
        const int s = 96;
        var p = new MapPainter(s, s);
        bool none = variant <= 0;
        // Variants past the last colour start again, so 6 looks like 1. Zero and negative variants
        // take the faint white instead, which also keeps the index from going negative.
        var col = none ? new Color(1f, 1f, 1f, 0.25f) : CupColours[(variant - 1) % CupColours.Length];
        float Shape(Vector2 q)
        {
            float bowl = MathF.Max(Circle(q, new Vector2(48, 26), 30f), q.Y - 60f);
            // Cuts the circle off level at y = 14, which makes the cup's open rim.
            bowl = MathF.Max(bowl, 14f - q.Y);
            float d = Union(bowl, Box(q, new Vector2(48, 66), new Vector2(6, 10)));
            d = Union(d, Box(q, new Vector2(48, 82), new Vector2(22, 6), 3f));
            d = Union(d, Ring(Circle(q, new Vector2(20, 30), 12f), 3.5f));
            return Union(d, Ring(Circle(q, new Vector2(76, 30), 12f), 3.5f));
        }
        // Subtracting 3 from the sampled point moves the shape down by 3. The empty cup is
        // see-through, so its shadow gets alpha 0; otherwise it would show through the fill.
        p.Fill(q => Shape(q - new Vector2(0, 3)), new Color(0, 0, 0, none ? 0f : 0.3f));
        p.Fill(Shape, q => none ? col : Shade(col, 1.15f - q.Y / s * 0.45f));
        if (!none)
        {
            p.Fill(q => Segment(q, new Vector2(36, 22), new Vector2(38, 44), 3f), new Color(1f, 1f, 1f, 0.55f));
            p.Fill(q => Star(q, new Vector2(52, 32), 9f, 4f), Shade(col, 0.7f));
        }
        return p.ToSprite("Textures/Map/Cup_" + variant);
    });

    /// <summary>A puff of cloud that hides a country still to be discovered.</summary>
    public static Sprite Cloud() => Cached("cloud", () =>
    {
        const int w = 240, h = 150;
        var p = new MapPainter(w, h);
        float Puff(Vector2 q)
        {
            float d = Circle(q, new Vector2(70, 88), 44f);
            d = Union(d, Circle(q, new Vector2(120, 62), 56f));
            d = Union(d, Circle(q, new Vector2(172, 88), 42f));
            return Union(d, Box(q, new Vector2(120, 108), new Vector2(92, 26), 24f));
        }
        // The shadow is the same outline 6 pixels lower and ends at y = 140, inside the picture's
        // 150.
        p.Fill(q => Puff(q - new Vector2(0, 6)), new Color(0.1f, 0.2f, 0.4f, 0.35f));
        p.Fill(Puff, q => Color.Lerp(new Color(1f, 1f, 1f), new Color(0.80f, 0.86f, 0.96f), q.Y / h));
        return p.ToSprite("Textures/Map/Cloud");
    });

    /// <summary>A padlock.</summary>
    public static Sprite Lock() => Cached("lock", () =>
    {
        const int s = 96;
        var p = new MapPainter(s, s);
        var body = new Color(0.55f, 0.60f, 0.72f);
        // The ring is cut at y = 44 to leave an arch. The body, drawn afterwards, starts at y = 41
        // and hides the cut ends.
        p.Fill(q => MathF.Max(Ring(Circle(q, new Vector2(48, 40), 20f), 6f), q.Y - 44f), new Color(0.78f, 0.82f, 0.90f));
        p.Fill(q => Box(q, new Vector2(48, 65), new Vector2(30, 24), 7f), Shade(body, 0.7f));
        p.Fill(q => Box(q, new Vector2(48, 62), new Vector2(28, 21), 6f), q => Shade(body, 1.2f - q.Y / s * 0.5f));
        p.Fill(q => Union(Circle(q, new Vector2(48, 58), 6f), Box(q, new Vector2(48, 68), new Vector2(2.5f, 8))), new Color(0.2f, 0.22f, 0.32f));
        return p.ToSprite("Textures/Map/Lock");
    });

    /// <summary>The ring round a country's medallion, in the page's accent (one per page).</summary>
    public static Sprite SlotFrame(int page) => Cached("frame" + page, () =>
    {
        const int s = 208;
        var p = new MapPainter(s, s);
        // The clamp gives pages outside the table the nearest accent, though each page number
        // still has its own entry in the cache.
        var accent = MapLayout.PageAccent[Math.Clamp(page, 0, MapLayout.PageAccent.Length - 1)];
        var c = new Vector2(s / 2f);
        p.Fill(q => Ring(Circle(q, c, 96f), 7f), q => Shade(accent, 1.15f - q.Y / s * 0.4f));
        for (int i = 0; i < 12; i++)
        {
            // Twelve studs, 30 degrees apart, sit on the ring's own radius of 96; changing one
            // radius means changing the other.
            float a = i * MathF.Tau / 12f;
            var dc = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 96f;
            p.Fill(q => Circle(q, dc, 5f), new Color(1f, 1f, 1f, 0.9f), (dc.X - 6, dc.Y - 6, dc.X + 6, dc.Y + 6));
        }
        return p.ToSprite("Textures/Map/Frame_" + page);
    });

    /// <summary>The ribbon that carries a page's title (nine-sliced).</summary>
    public static Sprite TitlePlate() => Cached("plate", () =>
    {
        const int w = 240, h = 110;
        var p = new MapPainter(w, h);
        var red = new Color(0.86f, 0.25f, 0.22f);
        // The notched tails come first, because the plate starts at x = 24 and has to cover their
        // inner ends, which reach to 40.
        p.Fill(q => Polygon(q, stackalloc Vector2[] { new(0, 34), new(40, 34), new(40, 94), new(0, 94), new(16, 64) }), Shade(red, 0.7f));
        p.Fill(q => Polygon(q, stackalloc Vector2[] { new(240, 34), new(200, 34), new(200, 94), new(240, 94), new(224, 64) }), Shade(red, 0.7f));
        p.Fill(q => Box(q, new Vector2(120, 55), new Vector2(96, 42), 10f), q => Shade(red, 1.2f - q.Y / h * 0.45f));
        p.Fill(q => Ring(Box(q, new Vector2(120, 55), new Vector2(90, 36), 8f), 1.8f), new Color(1f, 0.9f, 0.6f, 0.9f));
        // The side borders of 60 take in the tails and the plate's rounded corners, so these keep
        // their shape when the ribbon is stretched to a title's width.
        return p.ToSprite("Textures/Map/TitlePlate", new Vector4(60, 20, 60, 20));
    });

    /// <summary>The harbour the journey leaves from: a lighthouse on a rock.</summary>
    public static Sprite Harbour() => Cached("harbour", () =>
    {
        const int s = 140;
        var p = new MapPainter(s, s);
        // The circle's centre lies below the picture, so just its cap, from y = 92 down, shows as
        // the rock.
        p.Fill(q => Circle(q, new Vector2(70, 150), 58f), new Color(0.45f, 0.40f, 0.38f));
        // Stripes are 17 pixels high and counted from the picture's top: y 34 to 51 is stripe 2
        // and white, 51 to 68 stripe 3 and red.
        p.Fill(q => Polygon(q, stackalloc Vector2[] { new(52, 104), new(88, 104), new(80, 36), new(60, 36) }), q => (int)(q.Y / 17f) % 2 == 0 ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.86f, 0.22f, 0.22f));
        p.Fill(q => Box(q, new Vector2(70, 28), new Vector2(13, 9), 2f), new Color(1f, 0.88f, 0.35f));
        p.Fill(q => Triangle(q, new Vector2(54, 20), new Vector2(86, 20), new Vector2(70, 4)), new Color(0.86f, 0.22f, 0.22f));
        p.Fill(q => Polygon(q, stackalloc Vector2[] { new(84, 24), new(138, 4), new(138, 48) }), new Color(1f, 0.95f, 0.6f, 0.35f));
        return p.ToSprite("Textures/Map/Harbour");
    });

    /// <summary>The little boat that sails along a path line as it is drawn (bow toward +x).</summary>
    public static Sprite Boat() => Cached("boat", () =>
    {
        const int s = 96;
        var p = new MapPainter(s, s);
        p.Fill(q => Polygon(q, stackalloc Vector2[] { new(8, 56), new(88, 56), new(74, 74), new(20, 74) }), new Color(0.86f, 0.25f, 0.22f));
        p.Fill(q => Box(q, new Vector2(48, 58), new Vector2(40, 3)), new Color(1f, 0.9f, 0.6f));
        p.Fill(q => Triangle(q, new Vector2(50, 50), new Vector2(50, 10), new Vector2(82, 50)), new Color(0.97f, 0.97f, 0.97f));
        p.Fill(q => Triangle(q, new Vector2(44, 50), new Vector2(44, 18), new Vector2(22, 50)), new Color(0.85f, 0.90f, 1f));
        // The mast is drawn last, over the 6-pixel gap between the two sails.
        p.Fill(q => Segment(q, new Vector2(47, 54), new Vector2(47, 8), 2f), new Color(0.4f, 0.28f, 0.18f));
        return p.ToSprite("Textures/Map/Boat");
    });

    /// <summary>A city medal: 0 not reached (grey), 1 reached (silver), 2 every cup won (gold).</summary>
    public static Sprite Medal(int kind) => Cached("medal" + kind, () =>
    {
        const int s = 96;
        var p = new MapPainter(s, s);
        // Any kind other than 1 and 2 counts as not reached.
        var col = kind switch { 2 => new Color(1f, 0.8f, 0.2f), 1 => new Color(0.80f, 0.84f, 0.92f), _ => new Color(0.35f, 0.38f, 0.48f) };
        // Both ribbons end at y = 40, below the disc's upper edge at about 30, so the disc drawn
        // after them hides their ends.
        p.Fill(q => Polygon(q, stackalloc Vector2[] { new(30, 0), new(46, 0), new(40, 40), new(24, 40) }), new Color(0.25f, 0.45f, 0.9f));
        p.Fill(q => Polygon(q, stackalloc Vector2[] { new(50, 0), new(66, 0), new(72, 40), new(56, 40) }), new Color(0.9f, 0.3f, 0.3f));
        p.Fill(q => Circle(q, new Vector2(48, 60), 30f), Shade(col, 0.7f));
        p.Fill(q => Circle(q, new Vector2(48, 58), 27f), q => Shade(col, 1.2f - q.Y / s * 0.4f));
        p.Fill(q => Star(q, new Vector2(48, 59), 15f, 6.5f), Shade(col, kind == 0 ? 0.8f : 0.75f));
        return p.ToSprite("Textures/Map/Medal_" + kind);
    });
}
