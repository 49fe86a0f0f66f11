/*
 * Checks software drawing into textures and the chain of smaller levels built from them. The
 * painter tests draw on a plain background and read pixels back, judging results by ink counts,
 * extents or summed coverage rather than by exact images. The mip tests compare buffer sizes and
 * bytes worked out by hand. Painting changes the texture's pixels in place, and MarkChanged raises
 * its Version to announce that.
 */
using System.Numerics;
using Baize.Engine.Rendering;

namespace Baize.Engine.Tests.Rendering;

public class TexturePainterTests
{
    private static Texture Digit(int d)
    {
        var t = new Texture("d", 40, 60);
        var p = new TexturePainter(t);
        p.Fill(Color.White);
        p.DrawNumber(d, 20, 30, 48, Color.Black);
        return t;
    }

    /// <summary>
    /// Reduces a black-on-white texture to one flag per pixel, row by row; antialiased edge pixels
    /// count as ink when darker than half.
    /// </summary>
    private static bool[] Ink(Texture t)
    {
        var ink = new bool[t.Width * t.Height];
        for (int y = 0; y < t.Height; y++) for (int x = 0; x < t.Width; x++) ink[y * t.Width + x] = t.GetPixel(x, y).R < 0.5f;
        return ink;
    }

    [Fact]
    public void EveryDigitDrawsInkAndNoTwoDigitsLookAlike()
    {
        var shapes = Enumerable.Range(0, 10).Select(d => Ink(Digit(d))).ToArray();
        for (int a = 0; a < 10; a++)
        {
            int count = shapes[a].Count(x => x);
            // The canvas has 2400 pixels, so a digit may cover at most half of it, which catches a
            // filled block as well as a nearly empty one.
            Assert.InRange(count, 60, 40 * 60 / 2);
            for (int b = a + 1; b < 10; b++)
            {
                int diff = shapes[a].Zip(shapes[b]).Count(p => p.First != p.Second);
                Assert.True(diff > 40, $"digits {a} and {b} differ in only {diff} pixels");
            }
        }
    }

    [Fact]
    public void TwoDigitNumbersAreCentredAndWiderThanOne()
    {
        Assert.True(TexturePainter.NumberWidth(12) > TexturePainter.NumberWidth(7));
        var t = new Texture("n", 120, 60);
        var p = new TexturePainter(t);
        p.Fill(Color.White);
        p.DrawNumber(15, 60, 30, 40, Color.Black);
        // The extremes start the wrong way round, so the first ink pixel sets both; with no ink
        // the right edge would stay at -1.
        int left = int.MaxValue, right = -1;
        for (int y = 0; y < 60; y++) for (int x = 0; x < 120; x++) if (t.GetPixel(x, y).R < 0.5f) { left = Math.Min(left, x); right = Math.Max(right, x); }
        // The number is drawn around x = 60, and the middle of its ink may be 4 pixels off, since
        // glyph shapes are not symmetric.
        Assert.InRange((left + right) / 2f, 56f, 64f);
    }

    [Fact]
    public void DiscCoverageMatchesItsArea()
    {
        var t = new Texture("c", 64, 64);
        var p = new TexturePainter(t);
        p.Fill(Color.Black);
        p.FillCircle(32, 32, 20, Color.White);
        float sum = 0;
        for (int y = 0; y < 64; y++) for (int x = 0; x < 64; x++) sum += t.GetPixel(x, y).R;
        // White on black makes each pixel's red its covered fraction, so the sum is the disc's
        // area: π × 20², about 1257, within 2%.
        Assert.Equal(MathF.PI * 400, sum, MathF.PI * 400 * 0.02f);
        // Antialiased: the rim has in-between values.
        Assert.Contains(Enumerable.Range(0, 64 * 64).Select(i => t.GetPixel(i % 64, i / 64).R), v => v > 0.05f && v < 0.95f);
    }

    [Fact]
    public void BlendMixesByAlphaAndCoverage()
    {
        var t = new Texture("b", 2, 1);
        var p = new TexturePainter(t);
        p.Fill(Color.Black);
        // Alpha and coverage multiply into one weight: 0.5 × 1 here and 1 × 0.25 on the next line.
        p.Blend(0, 0, new Color(1, 0, 0, 0.5f), 1f);
        p.Blend(1, 0, Color.White, 0.25f);
        p.Blend(5, 5, Color.White, 1f); // outside: ignored
        Assert.Equal(0.5f, t.GetPixel(0, 0).R, 2);
        Assert.Equal(0f, t.GetPixel(0, 0).G, 2);
        Assert.Equal(0.25f, t.GetPixel(1, 0).B, 2);
    }

    [Fact]
    public void ValueNoiseTilesWithItsPeriod()
    {
        for (float x = 0; x < 8; x += 0.37f)
            for (float y = 0; y < 4; y += 0.41f)
            {
                float a = TexturePainter.ValueNoise(x, y, 9, 8, 4);
                // The last two arguments are the periods in x and y, so shifting by 8 or 4 must
                // return the same value.
                Assert.Equal(a, TexturePainter.ValueNoise(x + 8, y, 9, 8, 4), 4);
                Assert.Equal(a, TexturePainter.ValueNoise(x, y + 4, 9, 8, 4), 4);
                Assert.InRange(a, 0f, 1f);
            }
    }

    [Fact]
    public void TexturesRejectEmptySizesAndCountChanges()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture("none", 0, 4));
        var t = Texture.Solid("s", Color.Red);
        int v = t.Version;
        t.MarkChanged();
        Assert.Equal(v + 1, t.Version);
        Assert.Equal(Color.Red, t.GetPixel(3, 3));
    }
}

public class MipChainTests
{
    [Theory]
    [InlineData(4, 2, 3)] // 4×2, 2×1, 1×1
    [InlineData(5, 3, 3)] // odd sides round down: 5×3, 2×1, 1×1
    [InlineData(1, 1, 1)]
    [InlineData(1, 8, 4)]
    public void LevelsHalveDownToOnePixelInOneBuffer(int width, int height, int levels)
    {
        var t = new Texture("t", width, height);
        var (data, n) = t.MipChain();
        Assert.Equal(levels, n);
        int total = 0;
        // Adds up the texels of each level. The minimum of 1 keeps a short side from reaching
        // zero: 1×8 gives 8 + 4 + 2 + 1 = 15.
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h;
        // Four bytes a texel: 4×2 has 8 + 2 + 1 = 11 texels, or 44 bytes.
        Assert.Equal(total * 4, data.Length);
    }

    [Fact]
    public void EachTexelAveragesTheFourAboveAndNewPixelsMakeANewChain()
    {
        var t = new Texture("t", 4, 2);
        // Left half black, right half white; one red texel top right.
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
                t.SetPixel(x, y, x < 2 ? Color.Black : Color.White);
        t.SetPixel(3, 0, new Color(1f, 0f, 0f));
        var (data, _) = t.MipChain();
        // The levels lie one after another, so level 1 starts after the 8 texels of level 0, at
        // byte 32.
        int l1 = 4 * 2 * 4;
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, data[l1..(l1 + 4)]);
        // (255 + 255 + 255 + 255) / 4 red, (0 + 255 + 255 + 255) / 4 green and blue, rounded.
        Assert.Equal(new byte[] { 255, 191, 191, 255 }, data[(l1 + 4)..(l1 + 8)]);
        // Level 1 is 2×1 texels, 8 bytes, which puts the last level at byte 40.
        int l2 = l1 + 2 * 1 * 4;
        // Averages the two level 1 texels and rounds: (0 + 255) / 2 gives 128 and (0 + 191) / 2
        // gives 96.
        Assert.Equal(new byte[] { 128, 96, 96, 255 }, data[l2..(l2 + 4)]);

        new TexturePainter(t).Fill(Color.White);
        // The change is announced after painting and before the chain is read again, so the next
        // chain must show the new white pixels down to its last level.
        t.MarkChanged();
        var (again, _) = t.MipChain();
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, again[l2..(l2 + 4)]);
    }
}
