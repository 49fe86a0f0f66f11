/*
 * Draws the pictures for the setup's table, cue and room choices and supplies their labels. Load
 * looks in a cache under a lock and calls Make on a miss; Make reads the kind and number from the
 * path and picks a shader, a function that gives the colour at a point of the picture. It samples
 * that function four times a pixel and wraps the result in a sprite. The shaders test shapes from
 * front to back with the distance helpers and return at the first hit, so the order of their tests
 * is the drawing order.
 */
using System.Globalization;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Storage;
using Baize.Game.Scenes.Content;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// The pictures of the first-run setup's choices, drawn in code from the looks of the tables, cues and
/// rooms: "Textures/Table/n" (the table from above with two balls), "Textures/Cue/n" (the cue across
/// the picture) and "Textures/Room/n" (the room's wall, floor, rug and lamp), n counting from 1.
/// Each is drawn once and kept.
/// </summary>
public static class AvatarIcons
{
    /// <summary>
    /// Side of a picture in pixels. The cost grows with its square: 192 by 192 with four samples
    /// means 147,456 shader calls a picture.
    /// </summary>
    public const int Size = 192;

    /// <summary>How many rooms have a picture.</summary>
    public static int RoomCount => RoomNames.Length;

    /// <summary>
    /// Keyed by the full path, case-sensitive, and also the lock object. A null value records a
    /// path without a picture.
    /// </summary>
    private static readonly Dictionary<string, Sprite?> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Looked up by id - 1, so the order of the names must follow the order of the ids; the same
    /// holds for the next two lists.
    /// </summary>
    private static readonly string[] TableNames = { "Classic", "Ocean", "Crimson", "Royal", "Lagoon" };
    private static readonly string[] CueNames = { "Maple", "Onyx", "Azure", "Ruby", "Forest", "Regal" };
    /// <summary>
    /// RoomCount counts these names while Make checks Rooms, so a new room needs an entry at the
    /// same place in both.
    /// </summary>
    private static readonly string[] RoomNames = { "Club", "Lounge", "Parlour" };

    /// <summary>
    /// The entries in Rooms are positional and the seven values share one type, so two swapped
    /// colours would still compile.
    /// </summary>
    private sealed record RoomLook(Color Wall, Color FloorLight, Color FloorDark, Color Rug, Color RugBorder, Color Pattern, Color Lamp);

    // The rooms' colours (wall, floor planks, rug with its border and pattern, lamp shade).
    private static readonly RoomLook[] Rooms =
    {
        new(new(0.16f, 0.30f, 0.24f), new(0.62f, 0.42f, 0.24f), new(0.42f, 0.26f, 0.13f), new(0.45f, 0.10f, 0.10f), new(0.20f, 0.06f, 0.05f), new(0.80f, 0.62f, 0.30f), new(0.10f, 0.28f, 0.16f)),
        new(new(0.25f, 0.30f, 0.38f), new(0.36f, 0.24f, 0.15f), new(0.20f, 0.12f, 0.07f), new(0.12f, 0.18f, 0.34f), new(0.06f, 0.08f, 0.16f), new(0.75f, 0.75f, 0.80f), new(0.12f, 0.12f, 0.14f)),
        new(new(0.42f, 0.12f, 0.12f), new(0.76f, 0.62f, 0.45f), new(0.58f, 0.43f, 0.28f), new(0.20f, 0.30f, 0.22f), new(0.08f, 0.14f, 0.10f), new(0.85f, 0.75f, 0.45f), new(0.45f, 0.08f, 0.08f)),
    };

    /// <summary>The picture at a resource path, or null (logged) for a path that names none.</summary>
    public static Sprite? Load(string path)
    {
        // Held while drawing too, so two threads asking for the same path draw it once; a request
        // for another path waits meanwhile.
        lock (Cache)
        {
            // A stored null counts as found, so a bad path is tried and logged a single time.
            if (Cache.TryGetValue(path, out var s)) return s;
            s = Make(path);
            if (s == null) Log.Warning($"No picture \"{path}\" for the setup's list.");
            Cache[path] = s;
            return s;
        }
    }

    /// <summary>The label under a choice ("Classic", "Maple", ...).</summary>
    public static string DisplayName(ListDataModel.DataType type, int id)
    {
        var names = type switch
        {
            ListDataModel.DataType.TABLE => TableNames,
            ListDataModel.DataType.CUE => CueNames,
            _ => RoomNames,
        };
        // Ids start at 1. One outside the list gets a number instead of an exception: cue 6 is
        // "Regal", cue 7 is "#7".
        return id >= 1 && id <= names.Length ? names[id - 1] : "#" + id.ToString(CultureInfo.InvariantCulture);
    }

    private static Sprite? Make(string path)
    {
        int slash = path.LastIndexOf('/');
        // NumberStyles.None refuses signs and spaces, so "Textures/Cue/-1" and a path with no
        // number both end here, as does 0.
        if (slash < 0 || !int.TryParse(path.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) return null;
        // Keeps the closing slash, so the prefix constants must end in one to match.
        var prefix = path[..(slash + 1)];
        // A number beyond the content fails its guard and falls to the last case, giving null
        // instead of an index error.
        Func<Vector2, Color>? shade = prefix switch
        {
            AvatarListCtrl.TableIconPrefix when n <= GameContent.Tables.Length => TableShader(GameContent.Tables[n - 1]),
            AvatarListCtrl.CueIconPrefix when n <= GameContent.Cues.Length => CueShader(GameContent.Cues[n - 1]),
            AvatarListCtrl.RoomIconPrefix when n <= Rooms.Length => RoomShader(Rooms[n - 1]),
            _ => null,
        };
        if (shade == null) return null;
        var tex = new UiTexture(Size, Size, UiPixelFormat.Rgba32, path);
        // Four samples a pixel smooth the edges.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < 2; sy++)
                    for (int sx = 0; sx < 2; sx++)
                    {
                        // Maps the pixel to -1..1 with y pointing up, so row 0 is the top. The
                        // samples sit at 0.25 and 0.75 of the pixel in both directions.
                        var p = new Vector2((x + 0.25f + sx * 0.5f) / Size * 2f - 1f, 1f - (y + 0.25f + sy * 0.5f) / Size * 2f);
                        var c = shade(p);
                        // Colour is weighted by its alpha, so that transparent samples, which are
                        // black, do not darken the edges.
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                // Two opaque red samples and two clear ones sum to r = 2 and a = 2, which gives
                // pure red at alpha 0.5. The test avoids dividing by zero where nothing was hit.
                tex.SetPixel(x, y, a > 0f ? new Color(r / a, g / a, b / a, a / 4f) : new Color(0, 0, 0, 0));
            }
        return new Sprite(tex, null, default, 1f, path);
    }

    // ---- shapes (unit coordinates, y up; negative inside) ----

    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float r)
    {
        // Shrinks the box by the corner radius and takes the radius off at the end, so half is the
        // full outer half size. On the right edge of a box with half (0.92, 0.55) and r 0.16, q is
        // (0.16, -0.39) and the result 0.
        var q = Vector2.Abs(p - centre) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Circle(Vector2 p, Vector2 centre, float r) => Vector2.Distance(p, centre) - r;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a; var ba = b - a;
        // Clamping to 0..1 measures from the nearer end beyond the segment, which makes the ends
        // round. The two ends must differ, or this divides zero by zero.
        float h = Mathf.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length() - thickness;
    }

    /// <summary>
    /// Factors above 1 brighten until a channel reaches 1; alpha is left as it is.
    /// </summary>
    private static Color Shade(Color c, float f) => new(Mathf.Clamp01(c.R * f), Mathf.Clamp01(c.G * f), Mathf.Clamp01(c.B * f), c.A);

    private static readonly Color Clear = new(0, 0, 0, 0);

    // ---- the table from above ----

    private static Func<Vector2, Color> TableShader(TableStyle st)
    {
        var pockets = new[] { new Vector2(-0.74f, 0.38f), new Vector2(0f, 0.41f), new Vector2(0.74f, 0.38f), new Vector2(-0.74f, -0.38f), new Vector2(0f, -0.41f), new Vector2(0.74f, -0.38f) };
        // Fetched once here and captured, instead of once for each sample.
        var red = PoolTextures.BallColor(3);
        var white = PoolTextures.BallColor(0);
        return p =>
        {
            // Clear outside both the table and its shadow, which is the same box moved right and
            // down. A point that passes this and is still outside the table must be in the shadow.
            if (Box(p, new Vector2(0.03f, -0.06f), new Vector2(0.92f, 0.55f), 0.16f) > 0f && Box(p, Vector2.Zero, new Vector2(0.92f, 0.55f), 0.16f) > 0f) return Clear;
            if (Box(p, Vector2.Zero, new Vector2(0.92f, 0.55f), 0.16f) > 0f) return new Color(0, 0, 0, 0.35f);
            // Tested before the cloth and the cushions, which the pockets overlap and would
            // otherwise be hidden by.
            foreach (var k in pockets)
                if (Circle(p, k, 0.085f) < 0f) return new Color(0.04f, 0.04f, 0.04f);
            // Brightness falls with the distance from a spot up and left of the centre: 1.05 at
            // the spot, 0.85 at 0.09 from it.
            if (Circle(p, new Vector2(-0.38f, -0.02f), 0.09f) < 0f) return Shade(white, 1.05f - 0.4f * Vector2.Distance(p, new Vector2(-0.41f, 0.02f)) / 0.09f * 0.5f);
            if (Circle(p, new Vector2(0.36f, 0.08f), 0.09f) < 0f) return Shade(red, 1.15f - 0.5f * Vector2.Distance(p, new Vector2(0.33f, 0.12f)) / 0.09f * 0.5f);
            if (Box(p, Vector2.Zero, new Vector2(0.74f, 0.38f), 0.02f) < 0f)
            {
                // The cloth, lighter under the lamp.
                float light = 1.15f - 0.35f * (p / new Vector2(0.74f, 0.38f)).Length();
                // The factor is 1.15 in the middle, 0.80 at the middle of a side and about 0.66 in
                // the corners.
                return Shade(st.Cloth, light);
            }
            // The cloth has returned already, so what this larger box still catches is the rim
            // around it, the cushions.
            if (Box(p, Vector2.Zero, new Vector2(0.80f, 0.44f), 0.05f) < 0f) return Shade(st.Cloth, 0.7f);
            // The rails, with a diamond every sixth of the long side.
            for (int i = -2; i <= 2; i++)
            {
                if (Circle(p, new Vector2(i * 0.25f, 0.5f), 0.018f) < 0f || Circle(p, new Vector2(i * 0.25f, -0.5f), 0.018f) < 0f) return new Color(0.95f, 0.93f, 0.86f);
            }
            float grain = 0.92f + 0.08f * MathF.Sin(p.X * 40f + MathF.Sin(p.Y * 9f) * 2f);
            // Mixes in more of the light wood toward the top: about 0.80 at the upper edge and
            // 0.30 at the lower.
            return Shade(Color.Lerp(st.WoodDark, st.WoodLight, 0.55f + 0.45f * p.Y), grain);
        };
    }

    // ---- the cue across the picture ----

    private static Func<Vector2, Color> CueShader(CueStyle st)
    {
        var dir = Vector2.Normalize(new Vector2(1f, 1f));
        Vector2 At(float t) => dir * t;
        return p =>
        {
            // Along the cue from the butt (-1.1) to the tip (1.1), thinning toward the tip.
            float t = Vector2.Dot(p, dir);
            float across = MathF.Abs(p.X * -dir.Y + p.Y * dir.X);
            // The half width runs from 0.105 at the butt to 0.038 at the tip. Because it changes
            // along the cue, Segment is called with thickness 0 and the radius is taken off
            // afterwards.
            float radius = Mathf.Lerp(0.105f, 0.038f, Mathf.Clamp01((t + 1.05f) / 2.1f));
            float d = Segment(p, At(-1.05f), At(1.02f), 0f) - radius;
            float shadow = Segment(p - new Vector2(0.03f, -0.05f), At(-1.05f), At(1.02f), 0f) - radius;
            if (d > 0f) return shadow < 0f ? new Color(0, 0, 0, 0.3f) : Clear;
            // Shades the cue as a cylinder: 1.2 on its axis, falling with the square of the
            // distance to 0.65 at the edge.
            float round = 1.2f - 0.55f * (across / radius) * (across / radius) + 0.1f * (p.Y * -dir.X + p.X * dir.Y > 0 ? 0f : 0f);
            Color c;
            // The limits must rise from butt to tip, as the first match wins. In the wrap, stripes
            // are 0.025 long; adding 2 keeps the number positive, since a cast to int rounds
            // toward zero and would make a double stripe there.
            if (t < -0.98f) c = new Color(0.06f, 0.06f, 0.06f);
            else if (t < -0.55f) c = st.Butt;
            else if (t < -0.50f) c = st.Trim;
            else if (t < -0.12f) c = Shade(st.Wrap, (((int)((t + 2f) * 40f)) & 1) == 0 ? 1f : 0.8f);
            else if (t < 0.28f) c = st.Forearm;
            else if (t < 0.33f) c = st.Trim;
            else if (t < 0.93f) c = st.Shaft;
            else if (t < 0.99f) c = new Color(0.96f, 0.95f, 0.9f);
            else c = st.Tip;
            return Shade(c, round);
        };
    }

    // ---- the room: wall, panelling, floor, rug, lamp ----

    private static Func<Vector2, Color> RoomShader(RoomLook st)
    {
        var felt = GameContent.Tables[0].Cloth;
        return p =>
        {
            if (Box(p, Vector2.Zero, new Vector2(0.94f, 0.94f), 0.2f) > 0f) return Clear;
            // The lamp: a cord, a shade and its glow.
            if (Segment(p, new Vector2(0f, 0.95f), new Vector2(0f, 0.62f), 0.012f) < 0f) return new Color(0.1f, 0.1f, 0.1f);
            // Runs from 0 at the shade's lower rim (y 0.45) to 1 at its top (0.62), while the half
            // width narrows from 0.38 to 0.18.
            float shadeY = (p.Y - 0.45f) / 0.17f;
            if (shadeY is >= 0f and <= 1f && MathF.Abs(p.X) < 0.38f - 0.2f * shadeY) return Shade(st.Lamp, 1.1f + 0.3f * shadeY);
            // The table under the lamp.
            if (Box(p, new Vector2(0f, -0.28f), new Vector2(0.48f, 0.09f), 0.03f) < 0f) return Shade(felt, 1.1f);
            if (Box(p, new Vector2(0f, -0.40f), new Vector2(0.52f, 0.05f), 0.02f) < 0f) return new Color(0.35f, 0.2f, 0.1f);
            if (Box(p, new Vector2(-0.40f, -0.55f), new Vector2(0.05f, 0.12f), 0.02f) < 0f || Box(p, new Vector2(0.40f, -0.55f), new Vector2(0.05f, 0.12f), 0.02f) < 0f) return new Color(0.28f, 0.15f, 0.07f);
            // The glow of the lamp on everything else.
            float glow = 1f + 0.45f * MathF.Max(0f, 1f - Vector2.Distance(p, new Vector2(0f, 0.25f)) / 0.9f);
            if (p.Y > -0.15f)
            {
                // The panelling, from -0.15 up to 0.08, in upright strips 0.125 wide that
                // alternate in brightness.
                if (p.Y < 0.08f) return Shade(Color.Lerp(st.FloorDark, st.FloorLight, 0.3f), glow * (((int)((p.X + 2f) * 8f)) % 2 == 0 ? 0.9f : 1f));
                return Shade(st.Wall, glow * 1.4f);
            }
            // The rug on the floor.
            float rugHalf = 0.55f + (-0.15f - p.Y) * 0.45f;
            if (p.Y < -0.3f && p.Y > -0.85f && MathF.Abs(p.X) < rugHalf)
            {
                // The border is 0.07 wide on the four sides, and its limits must move along with
                // those of the rug above.
                bool border = MathF.Abs(p.X) > rugHalf - 0.07f || p.Y < -0.78f || p.Y > -0.37f;
                if (border) return Shade(st.RugBorder, glow);
                // Colours one cell in three on a grid of 0.1, which lines up as diagonals.
                bool dot = ((int)((p.X + 2f) * 10f) + (int)((p.Y + 2f) * 10f)) % 3 == 0;
                return Shade(dot ? st.Pattern : st.Rug, glow);
            }
            bool plank = ((int)((p.Y + 2f) * 12f)) % 2 == 0;
            return Shade(plank ? st.FloorLight : st.FloorDark, glow);
        };
    }
}
