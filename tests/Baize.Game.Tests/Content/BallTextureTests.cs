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
}
