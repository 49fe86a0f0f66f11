using System.Numerics;
using Baize.Engine;
using Baize.Engine.Rendering;

namespace Baize.Game.Scenes.Content;

/// <summary>The textures of the game, drawn in code: the balls, felt, woods, floors, walls and line dashes.</summary>
public static class PoolTextures
{
    /// <summary>The colour of each ball number (0 the cue ball, 8 black; 9–15 repeat 1–7 as stripes; 16, the penalty ball, a magenta stripe).</summary>
    public static Color BallColor(int number) => number == 16 ? PenaltyColor : (number % 8 == 0 && number != 0) ? new Color(0.04f, 0.04f, 0.045f) : (number == 0 ? new Color(0.97f, 0.96f, 0.92f) : BaseColors[(number - 1) % 8]);

    private static readonly Color PenaltyColor = new(0.85f, 0.1f, 0.55f);

    private static readonly Color[] BaseColors =
    {
        new(0.99f, 0.77f, 0.05f), // 1 yellow
        new(0.05f, 0.22f, 0.72f), // 2 blue
        new(0.86f, 0.08f, 0.07f), // 3 red
        new(0.36f, 0.12f, 0.56f), // 4 purple
        new(0.99f, 0.43f, 0.03f), // 5 orange
        new(0.03f, 0.47f, 0.22f), // 6 green
        new(0.50f, 0.07f, 0.07f), // 7 maroon
        new(0.04f, 0.04f, 0.045f), // 8 black
    };

    /// <summary>
    /// The colour of each ball number in the palette for colour-blind players: seven hues told apart
    /// without red and green (yellow, blue, vermilion, reddish purple, orange, bluish green, sky blue),
    /// black for the 8, the same for the stripes; the penalty ball stays magenta.
    /// </summary>
    public static Color BallColor(int number, bool colourBlind) =>
        !colourBlind || number == 0 || number == 16 || number % 8 == 0 ? BallColor(number) : SafeColors[(number - 1) % 8];

    private static readonly Color[] SafeColors =
    {
        Color.FromBytes(240, 228, 66, 255),  // 1 yellow
        Color.FromBytes(0, 114, 178, 255),   // 2 blue
        Color.FromBytes(213, 94, 0, 255),    // 3 vermilion
        Color.FromBytes(204, 121, 167, 255), // 4 reddish purple
        Color.FromBytes(230, 159, 0, 255),   // 5 orange
        Color.FromBytes(0, 158, 115, 255),   // 6 bluish green
        Color.FromBytes(86, 180, 233, 255),  // 7 sky blue
        new(0.04f, 0.04f, 0.045f),           // 8 black
    };

    public static bool IsStripe(int number) => number >= 9 && number <= 16;

    /// <summary>Half the stripe's width as latitude, in radians: the white caps are 33 degrees round the poles.</summary>
    public const float StripeHalfAngle = 1.0f;

    /// <summary>
    /// A ball's texture for the UV sphere (u around from +X toward +Z, v from the top): solids are
    /// coloured all over, stripes have a wide coloured band round the equator (small white caps), each numbered ball has two
    /// white discs (at +X and −X) with the number upright in black. The cue ball is plain white.
    /// </summary>
    /// <remarks>
    /// In the colour-blind palette (<paramref name="colourBlind"/>) the number sits on six discs (at
    /// ±X, ±Y and ±Z) and a little larger, so that whichever way the ball has rolled a number faces up
    /// and reads from above.
    /// </remarks>
    public static Texture Ball(int number, int width = 512, int height = 256, bool colourBlind = false)
    {
        if (number < 0 || number > 16) throw new ArgumentOutOfRangeException(nameof(number), number, "Ball numbers run from 0 to 16.");
        var t = new Texture(colourBlind ? $"Ball_{number}_safe" : $"Ball_{number}", width, height) { Wrap = TextureWrapMode.Repeat };
        var white = new Color(0.97f, 0.96f, 0.92f);
        var color = BallColor(number, colourBlind);
        // The band reaches 57 degrees either side of the equator, as on a real stripe: seen from above,
        // a stripe shows its colour round a small white cap and never reads as a second cue ball.
        float discRadius = colourBlind ? 0.46f : 0.42f;
        const float stripeHalf = StripeHalfAngle;
        int discs = colourBlind ? 6 : 2;
        float texel = MathF.PI / height;
        // Two digits are set smaller so that they fit inside the disc.
        float digitHeight = (number >= 10 ? 0.36f : 0.44f) * (colourBlind ? 1.08f : 1f);
        Parallel.For(0, height, y =>
        {
            float v = (y + 0.5f) / height;
            float lat = MathF.PI * (0.5f - v);
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width, lon = u * MathF.Tau;
                var d = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                Color c;
                if (number == 0) c = white;
                else
                {
                    c = IsStripe(number) ? (MathF.Abs(lat) < stripeHalf ? color : white) : color;
                    // Number discs at +X and −X (and at ±Y and ±Z in the colour-blind palette).
                    for (int side = 0; side < discs; side++)
                    {
                        var centre = DiscCentres[side];
                        float ang = MathF.Acos(Math.Clamp(Vector3.Dot(d, centre), -1f, 1f));
                        if (ang > discRadius + 2 * texel) continue;
                        float discCov = Math.Clamp((discRadius - ang) / texel + 0.5f, 0f, 1f);
                        c = Color.Lerp(c, white, discCov);
                        // Seen from outside, the disc's right is +Z at +X and −Z at −X; up is +Y.
                        var right = DiscRights[side];
                        var up = Vector3.Cross(right, centre);
                        var p = new Vector2(Vector3.Dot(d, right), -Vector3.Dot(d, up)) / digitHeight;
                        float dist = TexturePainter.NumberDistance(number, p) * digitHeight;
                        float stroke = 0.2f * digitHeight;
                        float cov = Math.Clamp((stroke * 0.5f - dist) / texel + 0.5f, 0f, 1f);
                        if (cov > 0) c = Color.Lerp(c, new Color(0.05f, 0.05f, 0.06f), cov);
                    }
                }
                t.SetPixel(x, y, c);
            }
        });
        return t;
    }

    // The discs' centres, and each disc's right as seen from outside (up is right × centre).
    private static readonly Vector3[] DiscCentres = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
    private static readonly Vector3[] DiscRights = { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitX };

    /// <summary>Felt: the cloth colour with a fine, subtle noise; tiles seamlessly.</summary>
    public static Texture Felt(Color cloth, int seed = 7, int size = 256)
    {
        var t = new Texture("Felt", size, size);
        var p = new TexturePainter(t);
        p.Fill(cloth);
        p.Noise(24f, 0.06f, seed, 3);
        p.Noise(2.5f, 0.05f, seed + 31, 2);
        return t;
    }

    /// <summary>Wood with long grain along u, growth rings and fine streaks; tiles along both axes.</summary>
    public static Texture Wood(Color light, Color dark, int seed = 3, int width = 512, int height = 256)
    {
        var t = new Texture("Wood", width, height);
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
            {
                float warp = TexturePainter.ValueNoise(x / 64f, y / 16f, seed, width / 64f, height / 16f) * 3.5f
                           + TexturePainter.ValueNoise(x / 16f, y / 8f, seed + 5, width / 16f, height / 8f) * 0.6f;
                float rings = 0.5f + 0.5f * MathF.Sin((y / (float)height * 18f + warp) * MathF.Tau);
                rings = MathF.Pow(rings, 3f);
                float streak = TexturePainter.ValueNoise(x / 96f, y / 1.5f, seed + 9, width / 96f, height / 1.5f);
                float k = Math.Clamp(rings * 0.65f + streak * 0.35f, 0f, 1f);
                t.SetPixel(x, y, Color.Lerp(light, dark, k));
            }
        });
        return t;
    }

    /// <summary>Parquet planks: staggered boards of slightly different tones with dark seams.</summary>
    public static Texture Planks(Color light, Color dark, int seed = 11, int size = 512)
    {
        var grain = Wood(light, dark, seed, size, size);
        var t = new Texture("Planks", size, size);
        const int rows = 8;
        int rowH = size / rows;
        for (int y = 0; y < size; y++)
        {
            int row = y / rowH;
            int boardLen = size / 2, shift = (row * 197) % boardLen;
            for (int x = 0; x < size; x++)
            {
                int bx = (x + shift) % size;
                int board = (x + shift) / boardLen + row * 7;
                var c = grain.GetPixel((bx * 3 + board * 57) % size, (y * 2 + board * 31) % size);
                float tone = 0.88f + 0.24f * TexturePainter.ValueNoise(board * 1.7f, row * 2.3f, seed + 3);
                c = new Color(c.R * tone, c.G * tone, c.B * tone);
                bool seam = y % rowH < 2 || (bx % boardLen) < 2;
                if (seam) c = new Color(c.R * 0.45f, c.G * 0.42f, c.B * 0.40f);
                t.SetPixel(x, y, c);
            }
        }
        return t;
    }

    /// <summary>A painted plaster wall with a soft mottle.</summary>
    public static Texture Plaster(Color paint, int seed = 5)
    {
        var t = new Texture("Plaster", 256, 256);
        var p = new TexturePainter(t);
        p.Fill(paint);
        p.Noise(40f, 0.07f, seed, 3);
        p.Noise(3f, 0.03f, seed + 2, 1);
        return t;
    }

    /// <summary>A rug: a border and a field with a diamond lattice.</summary>
    public static Texture Rug(Color field, Color border, Color pattern)
    {
        var t = new Texture("Rug", 512, 256) { Wrap = TextureWrapMode.Clamp };
        var p = new TexturePainter(t);
        p.Fill(border);
        p.FillRect(24, 24, 488, 232, pattern);
        p.FillRect(32, 32, 480, 224, field);
        for (int y = 32; y < 224; y++)
            for (int x = 32; x < 480; x++)
            {
                float a = MathF.Abs(((x - 32) % 48) - 24) + MathF.Abs(((y - 32) % 48) - 24);
                if (a > 21 && a < 25) p.Blend(x, y, pattern, 0.8f);
            }
        p.Noise(1.5f, 0.08f, 77, 1);
        return t;
    }

    /// <summary>White dashes on transparent, one dash per unit of u: the aim line's texture.</summary>
    public static Texture Dashes()
    {
        var t = new Texture("Dashes", 64, 16) { Wrap = TextureWrapMode.Repeat, Filter = TextureFilterMode.Bilinear };
        var p = new TexturePainter(t);
        p.Fill(Color.White.WithAlpha(0f));
        p.FillRect(4, 3, 40, 13, Color.White);
        return t;
    }

    /// <summary>A ring with a cross: the aim marker's face.</summary>
    public static Texture AimMarker()
    {
        var t = new Texture("AimMarker", 128, 128) { Wrap = TextureWrapMode.Clamp, Filter = TextureFilterMode.Bilinear };
        var p = new TexturePainter(t);
        p.Fill(Color.White.WithAlpha(0f));
        p.Ring(64, 64, 52, 60, Color.White);
        p.Ring(64, 64, 0, 8, Color.White);
        return t;
    }
}
