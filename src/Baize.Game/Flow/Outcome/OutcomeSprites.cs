using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Game.Scenes.Content;

namespace Baize.Game.Flow.Outcome;

/// <summary>
/// The pictures of the results screen and its effects, drawn in code from signed distances: the cup,
/// the chest (body and lid), a cue seen from the side in its own colours, a small table seen from
/// above, a rising light ring, a burst star and a bird. White where they are meant to be tinted. Each is
/// made once and cached.
/// </summary>
public static class OutcomeSprites
{
    private static readonly Dictionary<string, Sprite> Cache = new();

    private static Sprite Cached(string key, int w, int h, Func<Vector2, Color> shade)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            var tex = new UiTexture(w, h, UiPixelFormat.Rgba32, key);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Unit frame: x in -1..1 across, y in -1..1 up (squares stay square only on square textures).
                    var p = new Vector2((x + 0.5f) / w * 2f - 1f, 1f - (y + 0.5f) / h * 2f);
                    tex.SetPixel(x, y, shade(p));
                }
            s = new Sprite(tex, null, default, 1f, key);
            Cache[key] = s;
            return s;
        }
    }

    private static float Cover(float d, float px) => Math.Clamp(0.5f - d * px, 0f, 1f);

    private static float Box(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    private static Color Over(Color under, Color top, float a) =>
        a <= 0f ? under : Color.Lerp(under with { A = MathF.Max(under.A, a) }, top with { A = MathF.Max(under.A, a) }, a);

    /// <summary>A trophy cup: bowl with handles, stem and a two-step base, shaded from a bright rim down; tint it with the cup's metal.</summary>
    public static Sprite Cup() => Cached("outcome/cup", 192, 192, p =>
    {
        const float px = 96f;
        float bowl = MathF.Max(Circle(p, new Vector2(0, 0.35f), 0.6f), p.Y - 0.35f);
        bowl = MathF.Min(bowl, Box(p, new Vector2(0, 0.6f), new Vector2(0.6f, 0.27f), 0.06f));
        float handles = MathF.Min(MathF.Abs(Circle(p, new Vector2(-0.62f, 0.5f), 0.24f)) - 0.07f, MathF.Abs(Circle(p, new Vector2(0.62f, 0.5f), 0.24f)) - 0.07f);
        float stem = Box(p, new Vector2(0, -0.42f), new Vector2(0.1f, 0.25f), 0.03f);
        float base1 = Box(p, new Vector2(0, -0.68f), new Vector2(0.34f, 0.07f), 0.04f);
        float base2 = Box(p, new Vector2(0, -0.84f), new Vector2(0.48f, 0.1f), 0.05f);
        float d = MathF.Min(MathF.Min(bowl, handles), MathF.Min(stem, MathF.Min(base1, base2)));
        float a = Cover(d, px);
        float light = 0.86f + 0.14f * Math.Clamp((p.Y + 1f) * 0.5f, 0f, 1f);
        // A highlight stripe down the left of the bowl.
        float shine = Cover(Box(p, new Vector2(-0.28f, 0.45f), new Vector2(0.06f, 0.3f), 0.05f), px) * 0.5f;
        float v = MathF.Min(1f, light + shine);
        // The star on the bowl.
        float star = Cover(StarDistance((p - new Vector2(0.05f, 0.38f)) / 0.24f) * 0.24f, px);
        var c = new Color(v, v, v, a);
        return Color.Lerp(c, new Color(1f, 1f, 1f, a), star * 0.85f) with { A = a };
    });

    private static float StarDistance(Vector2 p)
    {
        Span<Vector2> star = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.95f : 0.42f;
            star[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        float d = Vector2.DistanceSquared(p, star[0]);
        float s = 1f;
        for (int i = 0, j = star.Length - 1; i < star.Length; j = i, i++)
        {
            var e = star[j] - star[i]; var w = p - star[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= star[i].Y, c2 = p.Y < star[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>The metal of the five cup looks, 1 to 5 (bronze, silver, gold, emerald, ruby).</summary>
    public static Color CupMetal(int look) => look switch
    {
        1 => new Color(1.00f, 0.70f, 0.40f),
        2 => new Color(0.86f, 0.90f, 0.98f),
        3 => new Color(1.00f, 0.83f, 0.25f),
        4 => new Color(0.45f, 0.95f, 0.62f),
        5 => new Color(1.00f, 0.45f, 0.55f),
        _ => new Color(0.55f, 0.58f, 0.70f),
    };

    /// <summary>The chest's body: a wooden box with gold bands and a lock plate.</summary>
    public static Sprite ChestBody() => Cached("outcome/chestBody", 224, 160, p =>
    {
        const float px = 80f;
        float body = Box(p, Vector2.Zero, new Vector2(0.95f, 0.9f), 0.12f);
        float a = Cover(body, px);
        if (a <= 0f) return Color.Clear;
        var wood = Color.Lerp(PanelColor("#8A4B1F"), PanelColor("#C2773A"), Math.Clamp((p.Y + 1f) * 0.5f, 0f, 1f));
        // Planks.
        if (MathF.Abs(MathF.Sin(p.Y * 9f)) < 0.08f) wood = Color.Lerp(wood, PanelColor("#5E3112"), 0.6f);
        var gold = PanelColor("#FFD255");
        float bands = MathF.Min(Box(p, new Vector2(-0.62f, 0), new Vector2(0.09f, 0.95f), 0.02f), Box(p, new Vector2(0.62f, 0), new Vector2(0.09f, 0.95f), 0.02f));
        float rim = MathF.Abs(body) - 0.05f;
        float plate = Box(p, new Vector2(0, 0.55f), new Vector2(0.17f, 0.3f), 0.06f);
        float hole = Circle(p, new Vector2(0, 0.55f), 0.06f);
        var c = wood with { A = a };
        c = Over(c, gold, Cover(MathF.Min(bands, rim), px) * a);
        c = Over(c, PanelColor("#FFE89A"), Cover(plate, px) * a);
        c = Over(c, PanelColor("#3B2208"), Cover(hole, px) * a);
        return c with { A = a };
    });

    /// <summary>The chest's lid: a rounded top in wood with its gold bands.</summary>
    public static Sprite ChestLid() => Cached("outcome/chestLid", 224, 112, p =>
    {
        const float px = 56f;
        float lid = MathF.Max(Box(p, new Vector2(0, -0.2f), new Vector2(0.98f, 0.8f), 0.5f), -(p.Y + 1f));
        float a = Cover(lid, px);
        if (a <= 0f) return Color.Clear;
        var wood = Color.Lerp(PanelColor("#A65A26"), PanelColor("#D88B45"), Math.Clamp((p.Y + 1f) * 0.5f, 0f, 1f));
        var gold = PanelColor("#FFD255");
        float bands = MathF.Min(Box(p, new Vector2(-0.62f, 0), new Vector2(0.09f, 1f), 0.02f), Box(p, new Vector2(0.62f, 0), new Vector2(0.09f, 1f), 0.02f));
        float rim = MathF.Abs(lid) - 0.06f;
        var c = Over(wood with { A = a }, gold, Cover(MathF.Min(bands, rim), px) * a);
        return c with { A = a };
    });

    /// <summary>A cue lying across, tip at the right, in the colours of its model ("Textures/Cue/" + id in the chest).</summary>
    public static Sprite Cue(int cueID)
    {
        int i = Math.Clamp(cueID, 1, GameContent.Cues.Length) - 1;
        var style = GameContent.Cues[i];
        return Cached("outcome/cue" + (i + 1), 360, 36, p =>
        {
            float x = (p.X + 1f) * 0.5f; // 0 butt .. 1 tip
            float half = 0.82f - 0.5f * x;
            float d = MathF.Abs(p.Y) - half;
            float ends = MathF.Max(-(x - 0.01f), x - 0.995f);
            float a = Cover(MathF.Max(d, ends * 8f), 18f);
            if (a <= 0f) return Color.Clear;
            Color c = x switch
            {
                < 0.06f => style.Trim,
                < 0.30f => style.Butt,
                < 0.36f => style.Wrap,
                < 0.55f => style.Forearm,
                < 0.97f => style.Shaft,
                _ => style.Tip,
            };
            if (x is > 0.08f and < 0.30f && MathF.Abs(MathF.Sin(x * 60f)) > 0.92f) c = style.Trim;
            float shade = 0.8f + 0.35f * (0.5f - MathF.Abs(p.Y) * 0.5f);
            return new Color(MathF.Min(1f, c.R * shade), MathF.Min(1f, c.G * shade), MathF.Min(1f, c.B * shade), a);
        });
    }

    /// <summary>A table seen from above in the colours of its model ("Textures/Table/" + id in the chest).</summary>
    public static Sprite Table(int tableID)
    {
        int i = Math.Clamp(tableID, 1, GameContent.Tables.Length) - 1;
        var style = GameContent.Tables[i];
        return Cached("outcome/table" + (i + 1), 320, 176, p =>
        {
            const float px = 88f;
            float outer = Box(p, Vector2.Zero, new Vector2(0.97f, 0.95f), 0.12f);
            float a = Cover(outer, px);
            if (a <= 0f) return Color.Clear;
            var c = Color.Lerp(style.WoodDark, style.WoodLight, Math.Clamp((p.Y + 1f) * 0.5f, 0f, 1f)) with { A = a };
            float cloth = Box(p, Vector2.Zero, new Vector2(0.84f, 0.72f), 0.04f);
            c = Over(c, style.Cloth, Cover(cloth, px) * a);
            for (int k = 0; k < 6; k++)
            {
                var pc = new Vector2(k % 3 - 1, k < 3 ? 0.74f : -0.74f) * new Vector2(0.86f, 1f);
                c = Over(c, new Color(0.04f, 0.04f, 0.04f), Cover(Circle(p, pc, 0.11f), px) * a);
            }
            c = Over(c, Color.White, Cover(Circle(p, new Vector2(-0.45f, 0f), 0.07f), px) * a);
            c = Over(c, new Color(0.9f, 0.15f, 0.1f), Cover(Circle(p, new Vector2(0.4f, 0.1f), 0.07f), px) * a);
            c = Over(c, new Color(1f, 0.8f, 0.1f), Cover(Circle(p, new Vector2(0.52f, -0.06f), 0.07f), px) * a);
            return c with { A = a };
        });
    }

    /// <summary>A soft light ring (white, tinted by the effect).</summary>
    public static Sprite LightRing() => Cached("outcome/lightRing", 128, 128, p =>
    {
        float r = p.Length();
        float ring = MathF.Exp(-MathF.Pow((r - 0.72f) / 0.12f, 2f));
        float glow = MathF.Max(0f, 1f - r) * 0.35f;
        return new Color(1f, 1f, 1f, Math.Clamp(ring + glow, 0f, 1f));
    });

    /// <summary>A burst: eight soft rays round a bright centre.</summary>
    public static Sprite Burst() => Cached("outcome/burst", 192, 192, p =>
    {
        float r = p.Length();
        float ang = MathF.Atan2(p.Y, p.X);
        float rays = MathF.Pow(MathF.Abs(MathF.Cos(ang * 4f)), 12f) * MathF.Max(0f, 1f - r);
        float core = MathF.Max(0f, 1f - r * 2.2f);
        return new Color(1f, 1f, 1f, Math.Clamp(rays + core, 0f, 1f));
    });

    /// <summary>A small bird in flight, wings up (white, tinted).</summary>
    public static Sprite Bird() => Cached("outcome/bird", 128, 96, p =>
    {
        const float px = 48f;
        float body = (new Vector2(p.X / 0.5f, (p.Y + 0.1f) / 0.22f)).Length() - 1f;
        body *= 0.22f;
        float head = Circle(p, new Vector2(0.5f, 0.05f), 0.16f);
        float wingL = MathF.Abs(Circle(p, new Vector2(-0.35f, -0.55f), 0.75f)) - 0.08f;
        wingL = MathF.Max(wingL, -(p.Y - 0.0f));
        wingL = MathF.Max(wingL, p.X - 0.05f);
        float wingR = MathF.Abs(Circle(p, new Vector2(0.25f, -0.65f), 0.75f)) - 0.08f;
        wingR = MathF.Max(wingR, -(p.Y - 0.0f));
        wingR = MathF.Max(wingR, -(p.X + 0.05f));
        float beak = Box(p, new Vector2(0.7f, 0.05f), new Vector2(0.1f, 0.04f), 0.02f);
        float d = MathF.Min(MathF.Min(body, head), MathF.Min(MathF.Min(wingL, wingR), beak));
        return new Color(1f, 1f, 1f, Cover(d, px));
    });

    /// <summary>The colour of a country's pennant, by its id (a fixed palette, repeating).</summary>
    public static Color FlagColor(int countryID)
    {
        string[] palette = { "#E5484D", "#3E7BFA", "#2FA33A", "#FF9A1F", "#8E4EC6", "#12A594" };
        return PanelColor(palette[((countryID % palette.Length) + palette.Length) % palette.Length]);
    }

    private static Color PanelColor(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
