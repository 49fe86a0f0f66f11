using Baize.Engine;
using Baize.Game.Scenes.Content;

namespace Baize.Game.Tests.Content;

public sealed class BallTextureTests
{
    // The share of a ball's top view (the disc seen from straight above, the ball at rest upright)
    // that shows the ball's colour rather than white.
    private static float ColouredFromAbove(int number)
    {
        var t = PoolTextures.Ball(number, 256, 128);
        var white = new Color(0.97f, 0.96f, 0.92f);
        int coloured = 0, all = 0;
        for (float x = -0.95f; x <= 0.95f; x += 0.05f)
            for (float z = -0.95f; z <= 0.95f; z += 0.05f)
            {
                float r2 = x * x + z * z;
                if (r2 > 0.95f) continue;
                float y = MathF.Sqrt(1f - r2);
                float lat = MathF.Asin(y), lon = MathF.Atan2(z, x);
                if (lon < 0f) lon += MathF.Tau;
                int px = Math.Clamp((int)(lon / MathF.Tau * t.Width), 0, t.Width - 1);
                int py = Math.Clamp((int)((0.5f - lat / MathF.PI) * t.Height), 0, t.Height - 1);
                var c = t.GetPixel(px, py);
                all++;
                if (MathF.Abs(c.R - white.R) + MathF.Abs(c.G - white.G) + MathF.Abs(c.B - white.B) > 0.3f) coloured++;
            }
        return coloured / (float)all;
    }

    [Theory]
    [InlineData(9)]
    [InlineData(11)]
    [InlineData(14)]
    public void A_stripe_seen_from_above_shows_mostly_its_colour_not_a_white_ball(int number) =>
        Assert.InRange(ColouredFromAbove(number), 0.5f, 1f);

    [Fact]
    public void The_cue_ball_from_above_is_white() => Assert.Equal(0f, ColouredFromAbove(0));

    // The share of the top view (within 25 degrees of straight above) drawn in the digits' near-black.
    private static float DigitFromAbove(int number, bool colourBlind)
    {
        var t = PoolTextures.Ball(number, 256, 128, colourBlind);
        int dark = 0, all = 0;
        for (float x = -0.42f; x <= 0.42f; x += 0.02f)
            for (float z = -0.42f; z <= 0.42f; z += 0.02f)
            {
                float r2 = x * x + z * z;
                if (r2 > 0.42f * 0.42f) continue;
                float lat = MathF.Asin(MathF.Sqrt(1f - r2)), lon = MathF.Atan2(z, x);
                if (lon < 0f) lon += MathF.Tau;
                var c = t.GetPixel(Math.Clamp((int)(lon / MathF.Tau * t.Width), 0, t.Width - 1), Math.Clamp((int)((0.5f - lat / MathF.PI) * t.Height), 0, t.Height - 1));
                all++;
                if (c.R + c.G + c.B < 0.4f) dark++;
            }
        return dark / (float)all;
    }

    [Fact]
    public void In_the_colour_blind_palette_every_number_reads_from_above_and_the_seven_hues_differ()
    {
        for (int n = 1; n <= 15; n++)
        {
            if (n == 8) continue; // black all over: its digit is not told from its colour
            Assert.InRange(DigitFromAbove(n, true), 0.03f, 0.6f);
        }
        // The usual palette keeps its number on the sides only.
        Assert.Equal(0f, DigitFromAbove(3, false));
        var hues = Enumerable.Range(1, 7).Select(n => PoolTextures.BallColor(n, true)).ToList();
        for (int i = 0; i < hues.Count; i++)
            for (int j = i + 1; j < hues.Count; j++)
                Assert.True(MathF.Abs(hues[i].R - hues[j].R) + MathF.Abs(hues[i].G - hues[j].G) + MathF.Abs(hues[i].B - hues[j].B) > 0.25f, $"{i + 1} and {j + 1} look alike");
    }
}
