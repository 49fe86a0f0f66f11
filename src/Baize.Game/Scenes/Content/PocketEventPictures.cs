/*
 * Draws the pocket events' sprites from shape functions and keeps them in one locked dictionary.
 * Load checks a resource path, sends it to Corner or Picture, and passes the drawing through
 * Cached, so a repeated request returns the same Sprite. FlyingCoin and LineBar use the same
 * dictionary under fixed keys of their own. DrawAhead calls these same entry points to spread the
 * cost over several calls; nothing relies on it having run, because a missing sprite is drawn on
 * first request. Within a drawing, shapes are layered from back to front, so the order of the
 * paint calls is part of the picture.
 */
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Storage;
using Baize.Game.Core;
using static Baize.Game.Core.MapPainter;

namespace Baize.Game.Scenes.Content;

/// <summary>
/// The pocket events' pictures by resource path, drawn in code in the map's style (flat colours, a dark
/// rim, a soft shadow, light from the top): "Textures/BagEvent/" + a picture name (the event's artwork,
/// 150 × 150, for the prediction card) and "Textures/BagEvent/" + a corner name (a 96 × 64 table seen
/// from above with the meant pocket lit: "角袋1" top left, "中袋1" top middle, "角袋2" top right,
/// "角袋3" bottom right, "中袋2" bottom middle, "角袋4" bottom left; corners count clockwise from the
/// top left). Each picture is drawn once and kept for the process.
/// </summary>
public static class PocketEventPictures
{
    /// <summary>
    /// Load strips this prefix to get the name, while the cache key keeps the whole path.
    /// </summary>
    public const string Prefix = "Textures/BagEvent/";
    /// <summary>
    /// Corner derives its layout from its two sizes, but the shapes in Picture use literal pixel
    /// positions for a 150 square, so changing PictureSize would not scale them.
    /// </summary>
    public const int PictureSize = 150, CornerWidth = 96, CornerHeight = 64;

    /// <summary>The corner pictures' names by pocket (0 to 5, the pockets' order).</summary>
    public static readonly string[] CornerNames = { "角袋1", "中袋1", "角袋2", "角袋4", "中袋2", "角袋3" };

    /// <summary>
    /// Keyed by full resource path, plus "coin_fly" and "uiline", which cannot clash with a path
    /// because they lack the prefix. Read and written only inside the lock in Cached.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>The corner picture's name for a pocket; any value outside 0 to 5 gives "角袋1".</summary>
    public static string CornerName(int site) => site is >= 0 and < 6 ? CornerNames[site] : CornerNames[0];

    /// <summary>Every path this serves.</summary>
    public static IEnumerable<string> Paths => PocketEventModels.Names.Concat(CornerNames).Select(n => Prefix + n);

    /// <summary>How many parts <see cref="DrawAhead"/> splits the pictures into.</summary>
    public const int AheadParts = 5;

    /// <summary>
    /// Draws one part of the pictures ahead of time (about 40 ms a picture): parts 0 to 3 the kinds'
    /// pictures, three each, part 4 the corners, the flying coin and the line.
    /// </summary>
    public static void DrawAhead(int part)
    {
        // Part 2, for example, skips 6 names and draws the 7th to 9th. Four parts of three cover
        // 12 names; any beyond that would be left to their first Load. A part of 4 or more takes
        // the other branch.
        if (part < AheadParts - 1)
            foreach (var n in PocketEventModels.Names.Skip(part * 3).Take(3)) Load(Prefix + n);
        else
        {
            foreach (var n in CornerNames) Load(Prefix + n);
            FlyingCoin();
            LineBar();
        }
    }

    /// <summary>The picture at a resource path, or null (logged) for a path that names none.</summary>
    public static Sprite? Load(string path)
    {
        // Null is tested before StartsWith, which would throw on it. A refused path is not cached,
        // so each repeat of the request logs again.
        if (path == null || !path.StartsWith(Prefix, StringComparison.Ordinal))
        {
            Log.Warning($"No pocket-event picture \"{path}\".");
            return null;
        }
        var name = path[Prefix.Length..];
        // The index serves both as the test for a corner name and as the pocket number handed to
        // Corner, which is why it is always 0 to 5 there.
        int site = Array.IndexOf(CornerNames, name);
        if (site >= 0) return Cached(path, () => Corner(site, path));
        // Keeps unknown names away from Picture, whose switch has no default and would return a
        // sprite with nothing painted. A name added to PocketEventModels.Names therefore needs its
        // own case there.
        if (Array.IndexOf(PocketEventModels.Names, name) < 0)
        {
            Log.Warning($"No pocket-event picture \"{path}\".");
            return null;
        }
        return Cached(path, () => Picture(name, path));
    }

    /// <summary>
    /// The lock is held while the picture is drawn, so two threads asking for one key draw it once
    /// and share the result. The price is that a request for any other key, even one already drawn,
    /// waits for that drawing to end.
    /// </summary>
    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (Cache)
        {
            // The entry is stored after make returns, so if it throws, nothing is kept and the
            // next request tries again.
            if (!Cache.TryGetValue(key, out var s)) Cache[key] = s = make();
            return s;
        }
    }

    private static readonly Color Ink = new(0.10f, 0.13f, 0.30f);

    // A shape with its soft shadow, a dark rim and a face lit from the top.
    private static void Solid(MapPainter p, Func<Vector2, float> shape, Color face, float rim = 4f)
    {
        // A shape function is negative inside its outline, so subtracting rim grows the shape by
        // that many pixels. Sampling at q minus (0, 5) moves the shadow 5 pixels down.
        p.Fill(q => shape(q - new Vector2(0, 5)) - rim, new Color(0, 0, 0, 0.28f));
        // The grown shape is painted whole and the face then covers its middle, leaving a dark
        // band rim pixels wide. A solid thus reaches rim pixels beyond the size its caller gives.
        p.Fill(q => shape(q) - rim, Shade(face, 0.45f));
        // Brightness falls from 1.18 at the picture's top to 0.78 at its bottom, with 0.98 at y
        // 75. It depends on the position in the picture, not in the shape, so all solids share one
        // light.
        p.Fill(shape, q => Shade(face, 1.18f - q.Y / PictureSize * 0.4f));
    }

    /// <summary>
    /// A translucent white stroke with no rim or shadow; it must follow the solid it shines on, or
    /// that solid would cover it.
    /// </summary>
    private static void Gloss(MapPainter p, Vector2 a, Vector2 b, float w) =>
        p.Fill(q => Segment(q, a, b, w), new Color(1f, 1f, 1f, 0.55f));

    /// <summary>
    /// Y grows downward, so a positive angle turns clockwise on screen: (0, -58) turned by 18
    /// degrees becomes about (17.9, -55.2), leaning right.
    /// </summary>
    private static Vector2 Rot(Vector2 v, float deg)
    {
        float r = deg * Mathf.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private static Sprite Picture(string name, string path)
    {
        const int n = PictureSize;
        var p = new MapPainter(n, n);
        var c = new Vector2(n / 2f);
        var gold = new Color(1f, 0.78f, 0.2f);
        switch (name)
        {
            case "goodChance":
            {
                var violet = new Color(0.6f, 0.28f, 0.9f);
                Solid(p, q => Box(q, new Vector2(75, 95), new Vector2(44, 34), 5f), violet);
                Solid(p, q => Box(q, new Vector2(75, 56), new Vector2(52, 12), 5f), Shade(violet, 1.15f));
                // Filled without a rim so that the ribbon lies flat on the box. It runs from y 46
                // to 130, over both the lid and the body, so it has to follow them.
                p.Fill(q => Box(q, new Vector2(75, 88), new Vector2(9, 42)), gold);
                p.Fill(q => Box(q, new Vector2(75, 56), new Vector2(10, 12)), Shade(gold, 1.1f));
                Solid(p, q => Union(Circle(q, new Vector2(57, 34), 14f), Circle(q, new Vector2(93, 34), 14f)), gold, 3f);
                // The two loops end at x 71 and 79; this knot, reaching from 67 to 83, closes the
                // gap between them.
                Solid(p, q => Circle(q, new Vector2(75, 40), 8f), Shade(gold, 0.9f), 3f);
                p.Fill(q => Star(q, new Vector2(122, 24), 12f, 5f), new Color(1f, 0.97f, 0.75f));
                p.Fill(q => Star(q, new Vector2(24, 70), 8f, 3.5f), new Color(1f, 0.97f, 0.75f));
                Gloss(p, new Vector2(40, 78), new Vector2(40, 110), 3f);
                break;
            }
            case "gun":
            {
                var red = new Color(0.88f, 0.18f, 0.16f);
                var dark = new Color(0.2f, 0.22f, 0.27f);
                // The lambda runs for each sampled point, so the corners go on the stack instead
                // of into a new array every time. The grip comes first because the body, which
                // reaches down to y 82, must cover its top at y 78.
                Solid(p, q => Polygon(q, stackalloc Vector2[] { new(48, 78), new(72, 78), new(62, 128), new(36, 124) }), dark);
                Solid(p, q => Box(q, new Vector2(104, 62), new Vector2(26, 9), 3f), dark);
                Solid(p, q => Box(q, new Vector2(68, 64), new Vector2(44, 18), 7f), red);
                p.Fill(q => Box(q, new Vector2(68, 66), new Vector2(40, 3.5f)), new Color(1f, 0.85f, 0.3f));
                p.Fill(q => Box(q, new Vector2(132, 62), new Vector2(4, 10), 2f), new Color(1f, 0.55f, 0.1f));
                p.Fill(q => Ring(Circle(q, new Vector2(70, 90), 10f), 3f), dark);
                p.Fill(q => Star(q, new Vector2(140, 40), 11f, 5f), new Color(1f, 0.85f, 0.3f));
                Gloss(p, new Vector2(34, 54), new Vector2(96, 54), 3f);
                break;
            }
            case "chalk":
            {
                var blue = new Color(0.24f, 0.52f, 0.96f);
                // The whole silhouette is one solid, so a single rim surrounds the block. The top
                // and right faces are then filled flat over it, and the left face keeps the colour
                // from here.
                Solid(p, q => Polygon(q, stackalloc Vector2[] { new(30, 70), new(75, 50), new(120, 70), new(120, 116), new(75, 136), new(30, 116) }), blue);
                p.Fill(q => Polygon(q, stackalloc Vector2[] { new(30, 70), new(75, 50), new(120, 70), new(75, 90) }), Shade(blue, 1.3f));
                p.Fill(q => Polygon(q, stackalloc Vector2[] { new(75, 90), new(120, 70), new(120, 116), new(75, 136) }), Shade(blue, 0.8f));
                p.Fill(q => MathF.Max(Polygon(q, stackalloc Vector2[] { new(30, 100), new(75, 120), new(120, 100), new(120, 116), new(75, 136), new(30, 116) }), -1f), new Color(0.96f, 0.96f, 0.93f));
                // Stretching y by 2.2 about the centre line squashes the circle into an ellipse:
                // 16 pixels to each side but only about 7.3 up and down, to match the slanted view
                // of the top face.
                p.Fill(q => Circle(new Vector2(q.X, 70 + (q.Y - 70) * 2.2f), new Vector2(75, 70), 16f), Shade(blue, 0.95f));
                // A heart over it: a life.
                var h = new Vector2(108, 34);
                // Joining the lobes and the triangle into one function gives the heart a single
                // outer rim, with no dark lines where the parts meet.
                float Heart(Vector2 q) => Union(Union(Circle(q, h + new Vector2(-9, -4), 11f), Circle(q, h + new Vector2(9, -4), 11f)),
                    Triangle(q, h + new Vector2(-19, 0), h + new Vector2(19, 0), h + new Vector2(0, 22)));
                Solid(p, Heart, new Color(0.95f, 0.22f, 0.32f), 3f);
                Gloss(p, h + new Vector2(-12, -8), h + new Vector2(-6, -12), 2.5f);
                break;
            }
            case "bu":
            {
                // The pocket under a checked cloth.
                p.Fill(q => Circle(q, new Vector2(75, 56), 36f), new Color(0.05f, 0.05f, 0.07f));
                // The larger of two distances is their intersection. The wave cuts the box between
                // y 106 and 118, always above its own bottom edge at 122, so the hem is wavy all
                // along. The black pocket painted before it shows only above the cloth.
                float ClothShape(Vector2 q) => MathF.Max(Box(q, new Vector2(75, 80), new Vector2(56, 42), 10f), q.Y - 112f - 6f * MathF.Sin(q.X * 0.25f));
                Solid(p, ClothShape, new Color(0.85f, 0.12f, 0.14f));
                p.Fill(ClothShape, q =>
                {
                    // Cells are 14 pixels wide and the rows sway by up to 4. At (60, 60) the
                    // column is 4 and the row, from about 58.9, is also 4: both even, so near
                    // white. One even gives a faint pink, and none leaves the red cloth showing.
                    bool a = ((int)(q.X / 14)) % 2 == 0, b = ((int)((q.Y + 4 * MathF.Sin(q.X * 0.1f)) / 14)) % 2 == 0;
                    return a && b ? new Color(1f, 0.96f, 0.92f, 0.95f) : a || b ? new Color(1f, 0.6f, 0.6f, 0.45f) : new Color(0, 0, 0, 0);
                });
                for (int i = 0; i < 8; i++)
                {
                    // Beads run from x 28 to 122.5 and repeat the hem's wave 8 pixels lower. The
                    // factors 6 and 0.25 must stay equal to those in ClothShape for them to follow
                    // the edge.
                    float x = 28 + i * 13.5f;
                    Solid(p, q => Circle(q, new Vector2(x, 120 + 6f * MathF.Sin(x * 0.25f)), 5f), gold, 2f);
                }
                // A no-entry sign on it.
                Solid(p, q => Circle(q, new Vector2(118, 34), 20f), new Color(0.95f, 0.2f, 0.2f), 3f);
                p.Fill(q => Box(q, new Vector2(118, 34), new Vector2(12, 4), 2f), Color.White);
                break;
            }
            case "yaowan":
            {
                var a = new Vector2(42, 108); var b = new Vector2(108, 42);
                var mid = (a + b) / 2;
                var dir = Vector2.Normalize(b - a);
                Solid(p, q => Segment(q, a, b, 26f), new Color(0.95f, 0.95f, 0.93f));
                // The dot product is negative on the side of a, so only the lower left half turns
                // red: (55, 95) gives about -28. The shading repeats the formula in Solid so that
                // this half is lit like the other.
                p.Fill(q => MathF.Max(Segment(q, a, b, 26f), Vector2.Dot(q - mid, dir)), q => Shade(new Color(0.93f, 0.2f, 0.26f), 1.15f - q.Y / PictureSize * 0.4f));
                // Taking the absolute distance from the middle, less 2.5, leaves a band 5 pixels
                // wide across the join.
                p.Fill(q => MathF.Max(Segment(q, a, b, 26f), MathF.Abs(Vector2.Dot(q - mid, dir)) - 2.5f), gold);
                Gloss(p, a + new Vector2(-8, -12), mid + new Vector2(-12, -16), 4f);
                p.Fill(q => Star(q, new Vector2(122, 110), 10f, 4.5f), new Color(1f, 0.85f, 0.9f));
                break;
            }
            case "jiandao":
            {
                var steel = new Color(0.82f, 0.85f, 0.9f);
                var red = new Color(0.9f, 0.16f, 0.22f);
                var pivot = new Vector2(75, 72);
                // Each pass draws one blade with its handle and ring, mirrored by side. The blade
                // goes up and the handle down from the pivot, so for side 1 the tip leans right
                // and the ring falls to the left, which makes the halves cross.
                foreach (float side in new[] { -1f, 1f })
                {
                    var tip = pivot + Rot(new Vector2(0, -58), side * 18f);
                    var heel = pivot + Rot(new Vector2(0, 30), side * 18f);
                    var nrm = Rot(new Vector2(7, 0), side * 18f);
                    Solid(p, q => Polygon(q, stackalloc Vector2[] { pivot - nrm, pivot + nrm, tip }), steel, 3f);
                    Solid(p, q => Segment(q, pivot, heel, 4f), steel, 3f);
                    var ring = pivot + Rot(new Vector2(0, 46), side * 18f);
                    Solid(p, q => Ring(Circle(q, ring, 14f), 6f), red, 3f);
                }
                // Comes after both halves so that it covers the place where they cross.
                Solid(p, q => Circle(q, pivot, 5f), gold, 2f);
                break;
            }
            case "shitou":
            {
                float Rock(Vector2 q)
                {
                    var d = q - new Vector2(75, 82);
                    float ang = MathF.Atan2(d.Y, d.X);
                    // The radius swings between 35 and 57 with the angle. The multiples 3 and 5
                    // are whole numbers, so the outline closes where Atan2 jumps from pi to minus
                    // pi; a fraction would leave a notch there.
                    float r = 46f + 7f * MathF.Sin(ang * 3f + 1f) + 4f * MathF.Sin(ang * 5f + 2f);
                    return new Vector2(d.X, d.Y * 1.3f).Length() - r;
                }
                Solid(p, Rock, new Color(0.6f, 0.6f, 0.64f));
                // Paints only where the point is inside the rock and the noise exceeds 0.62, so
                // raising that threshold shrinks the dark patches.
                p.Fill(q => MathF.Max(Rock(q), -(Noise(q * 0.08f, 4) - 0.62f) * 30f), new Color(0.45f, 0.45f, 0.5f));
                p.Fill(q => Box(q, new Vector2(60, 52), new Vector2(18, 5), 5f), new Color(0.38f, 0.65f, 0.3f));
                Gloss(p, new Vector2(48, 66), new Vector2(62, 58), 4f);
                break;
            }
            case "hammer":
            {
                var wood = new Color(0.86f, 0.62f, 0.36f);
                var red = new Color(0.9f, 0.18f, 0.16f);
                Solid(p, q => Segment(q, new Vector2(62, 70), new Vector2(118, 128), 7f), wood);
                var hc = new Vector2(55, 58);
                // Turning the sample point by -45 degrees turns the drawn head 45 degrees
                // clockwise. The box is then described in its own upright coordinates around hc:
                // local (36, 0) appears near (80, 83).
                float Head(Vector2 q) { var l = Rot(q - hc, -45f); return Box(l, Vector2.Zero, new Vector2(36, 22), 8f); }
                Solid(p, Head, red);
                // Uses the same turn as Head so that the bands stay fixed to it; change both
                // angles together.
                p.Fill(q => { var l = Rot(q - hc, -45f); return Union(Box(l, new Vector2(-26, 0), new Vector2(3.5f, 23)), Box(l, new Vector2(26, 0), new Vector2(3.5f, 23))); }, gold);
                Solid(p, q => Circle(q, new Vector2(120, 130), 8f), gold, 2f);
                p.Fill(q => Star(q, new Vector2(122, 40), 12f, 5f), new Color(1f, 0.95f, 0.6f));
                break;
            }
            case "baiqiuyanchang":
            {
                var brass = new Color(0.96f, 0.72f, 0.3f);
                var leather = new Color(0.5f, 0.25f, 0.12f);
                var a = new Vector2(30, 112);
                // A unit vector, about (0.78, -0.62), so the numbers multiplied by it are pixels
                // along the tube. The sections meet at 40 and 76, and the far end at 104 lies near
                // (111, 47).
                var dir = Vector2.Normalize(new Vector2(1f, -0.8f));
                Solid(p, q => Segment(q, a, a + dir * 40, 18f), leather);
                Solid(p, q => Segment(q, a + dir * 40, a + dir * 76, 14f), brass);
                Solid(p, q => Segment(q, a + dir * 76, a + dir * 104, 10f), Shade(brass, 1.1f));
                // The collars hide the joints, each one pixel larger than the narrower section
                // starting there: 15 against 14, then 11 against 10.
                p.Fill(q => Circle(q, a + dir * 40, 15f), Shade(brass, 0.85f));
                p.Fill(q => Circle(q, a + dir * 76, 11f), Shade(brass, 0.85f));
                p.Fill(q => Circle(q, a - dir * 2, 13f), new Color(0.55f, 0.82f, 1f));
                Gloss(p, a + dir * 44 + new Vector2(-4, -8), a + dir * 70 + new Vector2(-4, -8), 2.5f);
                Solid(p, q => Circle(q, new Vector2(112, 118), 20f), new Color(0.97f, 0.97f, 0.95f));
                Gloss(p, new Vector2(104, 110), new Vector2(108, 106), 3f);
                break;
            }
            case "coin":
            {
                Solid(p, q => Circle(q, c + new Vector2(0, 4), 56f), new Color(1f, 0.74f, 0.14f));
                p.Fill(q => Ring(Circle(q, c + new Vector2(0, 4), 44f), 3f), new Color(0.78f, 0.5f, 0.05f));
                Solid(p, q => Star(q, c + new Vector2(0, 6), 28f, 12f), new Color(1f, 0.9f, 0.45f), 2f);
                Gloss(p, new Vector2(44, 52), new Vector2(56, 40), 4f);
                p.Fill(q => Star(q, new Vector2(128, 22), 10f, 4f), new Color(1f, 0.97f, 0.75f));
                break;
            }
            case "birdPocket":
            case "birdIdle":
            {
                // Both names share one bird; this flag picks its colour and height, and whether it
                // gets a nest and ball or legs and wings.
                bool nest = name == "birdPocket";
                var body = nest ? new Color(0.28f, 0.64f, 0.98f) : new Color(1f, 0.8f, 0.2f);
                var bc = new Vector2(72, nest ? 70 : 76);
                // Legs and wings go before the body because the wings start about 34 pixels from
                // its centre, inside the radius of 40, and the body hides their roots.
                if (!nest)
                {
                    p.Fill(q => Union(Segment(q, new Vector2(62, 118), new Vector2(58, 132), 4f), Segment(q, new Vector2(84, 118), new Vector2(88, 132), 4f)), new Color(1f, 0.52f, 0.12f));
                    Solid(p, q => Segment(q, bc + new Vector2(-34, -4), bc + new Vector2(-56, -34), 10f), Shade(body, 0.9f), 3f);
                    Solid(p, q => Segment(q, bc + new Vector2(34, -4), bc + new Vector2(56, -34), 10f), Shade(body, 0.9f), 3f);
                }
                Solid(p, q => Circle(q, bc, 40f), body);
                Solid(p, q => Circle(q, bc + new Vector2(0, -44), 8f), body, 3f);
                // The stretch is about the body's centre, not the belly's, so it also moves the
                // belly: it ends up centred about 13 pixels below bc instead of 16, and reaches 20
                // up and down.
                p.Fill(q => Circle(new Vector2(q.X, bc.Y + (q.Y - bc.Y) * 1.2f), bc + new Vector2(0, 16), 24f), new Color(1f, 0.96f, 0.86f));
                foreach (float sx in new[] { -14f, 14f })
                {
                    p.Fill(q => Circle(q, bc + new Vector2(sx, -10), 8f), Color.White);
                    p.Fill(q => Circle(q, bc + new Vector2(sx, -9), 4f), Ink);
                }
                Solid(p, q => Triangle(q, bc + new Vector2(-8, 0), bc + new Vector2(8, 0), bc + new Vector2(0, 12)), new Color(1f, 0.55f, 0.12f), 2f);
                if (nest)
                {
                    // Cutting away everything above y 96 gives the rounded box a straight top
                    // edge. It is painted after the bird, whose body reaches y 110, so the bird
                    // sits in the nest.
                    Solid(p, q => MathF.Max(Box(q, new Vector2(75, 112), new Vector2(56, 18), 16f), 96f - q.Y), new Color(0.72f, 0.5f, 0.25f));
                    // The sine is near zero along evenly spaced slanted lines, and keeping values
                    // below 0.25 turns those into thin twigs.
                    p.Fill(q => MathF.Max(Box(q, new Vector2(75, 112), new Vector2(56, 18), 16f), MathF.Abs(MathF.Sin(q.X * 0.3f + q.Y * 0.2f)) - 0.25f), new Color(0.55f, 0.36f, 0.16f));
                    Solid(p, q => Circle(q, new Vector2(122, 96), 15f), new Color(0.97f, 0.97f, 0.95f));
                }
                break;
            }
        }
        return p.ToSprite(path);
    }

    // The small table: a wooden rail, the cloth, six pockets, the meant one lit with a glow.
    private static Sprite Corner(int site, string path)
    {
        const int w = CornerWidth, h = CornerHeight;
        var p = new MapPainter(w, h);
        p.Fill(q => Box(q, new Vector2(w / 2f, h / 2f + 2), new Vector2(w / 2f - 3, h / 2f - 4), 9f), new Color(0, 0, 0, 0.3f));
        p.Fill(q => Box(q, new Vector2(w / 2f, h / 2f), new Vector2(w / 2f - 4, h / 2f - 4), 9f), new Color(0.55f, 0.3f, 0.13f));
        p.Fill(q => Box(q, new Vector2(w / 2f, h / 2f), new Vector2(w / 2f - 11, h / 2f - 11), 3f), q => Color.Lerp(new Color(0.12f, 0.62f, 0.32f), new Color(0.06f, 0.45f, 0.22f), q.Y / h));
        // Filled row by row, left to right, in the order of CornerNames, so index 3 is the bottom
        // left pocket, "角袋4". The two arrays must change together.
        var pockets = new Vector2[6];
        // The inset of 11 equals the cloth's, which centres the corner pockets on the cloth's
        // corners; the middle ones sit one pixel further out.
        float x0 = 11, x1 = w - 11, y0 = 11, y1 = h - 11;
        pockets[0] = new(x0, y0); pockets[1] = new(w / 2f, y0 - 1); pockets[2] = new(x1, y0);
        pockets[3] = new(x0, y1); pockets[4] = new(w / 2f, y1 + 1); pockets[5] = new(x1, y1);
        for (int i = 0; i < 6; i++)
        {
            var at = pockets[i];
            if (i == site)
            {
                // Glow, disc and bright centre shrink from 13 to 5.5, so each has to be painted
                // after the larger one.
                p.Fill(q => Circle(q, at, 13f), new Color(1f, 0.9f, 0.3f, 0.35f));
                p.Fill(q => Circle(q, at, 9.5f), new Color(1f, 0.86f, 0.2f));
                p.Fill(q => Circle(q, at, 5.5f), new Color(1f, 1f, 0.85f));
            }
            else p.Fill(q => Circle(q, at, 5.5f), new Color(0.05f, 0.05f, 0.07f));
        }
        // An arrow from the middle of the cloth toward the lit pocket.
        var from = new Vector2(w / 2f, h / 2f);
        var to = pockets[site];
        // No pocket lies at the middle of the cloth, so the vector has a length to normalize. For
        // site 0 it runs from (48, 32) to (11, 11), giving about (-0.87, -0.49) and a tip near
        // (20.6, 16.4), just outside the lit disc.
        var d = Vector2.Normalize(to - from);
        var tip = to - d * 11f;
        var side = new Vector2(-d.Y, d.X);
        // The shaft stops 4 pixels short of the tip so that its end stays under the head, which is
        // 8 long and 10 wide.
        p.Fill(q => Segment(q, from, tip - d * 4f, 2.2f), new Color(1f, 1f, 1f, 0.9f));
        p.Fill(q => Triangle(q, tip, tip - d * 8f + side * 5f, tip - d * 8f - side * 5f), new Color(1f, 1f, 1f, 0.95f));
        return p.ToSprite(path);
    }

    /// <summary>A small gold coin for the flying coins (64 × 64).</summary>
    public static Sprite FlyingCoin() => Cached("coin_fly", () =>
    {
        const int n = 64;
        var p = new MapPainter(n, n);
        var c = new Vector2(32, 31);
        p.Fill(q => Circle(q, c + new Vector2(0, 2), 28f), new Color(0, 0, 0, 0.3f));
        p.Fill(q => Circle(q, c, 28f), new Color(0.78f, 0.48f, 0.05f));
        // Painted by hand because Solid divides by 150: over 64 pixels its light would only fall
        // from 1.18 to about 1.01, while this runs from 1.2 to 0.8. The smaller radius leaves 3
        // pixels of the darker disc as a rim.
        p.Fill(q => Circle(q, c, 25f), q => Shade(new Color(1f, 0.76f, 0.16f), 1.2f - q.Y / n * 0.4f));
        p.Fill(q => Ring(Circle(q, c, 19f), 1.5f), new Color(0.85f, 0.55f, 0.08f));
        p.Fill(q => Star(q, c + new Vector2(0, 1), 12f, 5.5f), new Color(1f, 0.92f, 0.5f));
        p.Fill(q => Segment(q, new Vector2(20, 22), new Vector2(26, 15), 2.5f), new Color(1f, 1f, 1f, 0.6f));
        return p.ToSprite("Prefabs/UIeffect/coin_fly");
    });

    /// <summary>The prediction line's bar: a bright core in a soft glow with round ends, nine-sliced to any length.</summary>
    public static Sprite LineBar() => Cached("uiline", () =>
    {
        const int w = 48, h = 16;
        var p = new MapPainter(w, h);
        // The corner radius equals the half height of 7, which makes both ends half circles.
        p.Fill(q => Box(q, new Vector2(24, 8), new Vector2(23, 7), 7f), new Color(1f, 0.9f, 0.45f, 0.35f));
        p.Fill(q => Box(q, new Vector2(24, 8), new Vector2(20, 3f), 3f), new Color(1f, 1f, 1f, 1f));
        // The borders of 12 must stay wider than the rounded ends, which finish 8 pixels in; then
        // only the straight middle 24 pixels stretch and the ends keep their shape.
        return p.ToSprite("Prefabs/Common/UILine", new Vector4(12, 0, 12, 0));
    });
}
