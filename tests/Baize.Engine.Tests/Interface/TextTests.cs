using System.Numerics;
using Baize.Engine.Interface;

namespace Baize.Engine.Tests.Interface;

public class TextTests
{
    public static TheoryData<string, string> RichCases => new()
    {
        // input, expected runs as "text|size|#RRGGBBAA" separated by " ; "
        { "plain", "plain|30|#FFFFFFFF" },
        { "37<size=20>%</size>", "37|30|#FFFFFFFF ; %|20|#FFFFFFFF" },
        { "<color=#f00>力的方向=1,2,3</color>", "力的方向=1,2,3|30|#FF0000FF" },
        { "5/<color=#0BFF00FF><size=57>6</size></color>", "5/|30|#FFFFFFFF ; 6|57|#0BFF00FF" },
        { "<size=40>a<color=#00ff00>b<size=10>c</size>d</color>e</size>f", "a|40|#FFFFFFFF ; b|40|#00FF00FF ; c|10|#00FF00FF ; d|40|#00FF00FF ; e|40|#FFFFFFFF ; f|30|#FFFFFFFF" },
        { "<color=#ff0>open to the end", "open to the end|30|#FFFF00FF" },
        { "a </size> b", "a </size> b|30|#FFFFFFFF" },
        { "<b>bold?</b>", "<b>bold?</b>|30|#FFFFFFFF" },
        { "<size=abc>x</size>", "<size=abc>x</size>|30|#FFFFFFFF" },
        { "<color=#12345>x", "<color=#12345>x|30|#FFFFFFFF" },
        { "1 < 2 > 0", "1 < 2 > 0|30|#FFFFFFFF" },
        { "<color=red>r</color><color=#00000080>h</color>", "r|30|#FF0000FF ; h|30|#00000080" },
    };

    [Theory]
    [MemberData(nameof(RichCases))]
    public void RichTextParsesTheGamesSubset(string input, string expected)
    {
        var runs = RichText.Runs(input, 30f, Color.White);
        var got = string.Join(" ; ", runs.Select(r =>
        {
            var (cr, cg, cb, ca) = r.Color.ToBytes();
            return $"{r.Text}|{r.Size:0.##}|#{cr:X2}{cg:X2}{cb:X2}{ca:X2}";
        }));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void ChineseComesFromTheFallbackFaceAndLatinFromTheFirst()
    {
        var font = FontLibrary.Regular;
        Assert.Equal(0, font.FaceIndexOf('A'));
        Assert.Equal(1, font.FaceIndexOf('袋'));
        foreach (var ch in FontLibrary.PreloadCharacters) Assert.True(font.HasGlyph(ch), $"no font has '{ch}'");
        // A Chinese character is about one em wide; Latin letters are narrower.
        Assert.InRange(font.Advance('袋', 40f), 36f, 44f);
        Assert.InRange(font.Advance('i', 40f), 5f, 20f);
    }

    [Fact]
    public void TextWrapsAtSpacesAndAtAnyChineseCharacterAndAligns()
    {
        using var f = new UiFixture();
        var t = Ui.Text(f.Root, "t", "alpha beta gamma delta", 40f, align: TextAnchor.UpperLeft);
        t.RectTransform.SizeDelta = new Vector2(260, 400);
        Assert.True(t.LineCount >= 2);
        var rect = t.RectTransform.Rect;
        foreach (var g in t.Glyphs) Assert.InRange(g.X, rect.X - 0.01f, rect.XMax);
        // No line starts with a space, and words are not split.
        var lines = t.Glyphs.GroupBy(g => g.Baseline).Select(l => new string(l.Select(g => (char)g.Codepoint).ToArray())).ToList();
        Assert.All(lines, l => Assert.False(l.StartsWith(' ')));
        Assert.Contains("gamma", string.Join("|", lines));

        var cjk = Ui.Text(f.Root, "c", "拿离开奖励袋口最远球拿离开奖励袋口最远球", 40f);
        cjk.RectTransform.SizeDelta = new Vector2(400, 400);
        Assert.True(cjk.LineCount >= 2);
        Assert.InRange(cjk.PreferredWidth, 700f, 900f);

        // Centred lines sit symmetrically in the rectangle.
        var mid = Ui.Text(f.Root, "m", "Stage - 12", 40f, align: TextAnchor.MiddleCenter);
        mid.RectTransform.SizeDelta = new Vector2(600, 100);
        float left = mid.Glyphs[0].X - mid.RectTransform.Rect.X;
        float right = mid.RectTransform.Rect.XMax - (mid.Glyphs[^1].X + mid.ResolvedFont.Advance('2', 40f));
        Assert.Equal(left, right, 1);
    }

    [Fact]
    public void EveryGlyphRectangleLiesInsideItsAtlas()
    {
        var atlases = new GlyphAtlases();
        var font = FontLibrary.Regular;
        foreach (int px in new[] { 12, 24, 48, 128 })
            foreach (var face in font.Faces)
            {
                var a = atlases.Get(face, GlyphAtlases.StepFor(px));
                // Also a few characters added later, on demand (and the probes below, which an atlas of a
                // display size holds only once asked for).
                a.RequestAll("龙虎€A袋");
                a.Flush();
                Assert.True(a.Count > 0);
                foreach (var (cp, g) in a.Entries)
                {
                    Assert.True(g.Rect.X >= 0 && g.Rect.Y >= 0 && g.Rect.XMax <= a.Texture.Width && g.Rect.YMax <= a.Texture.Height,
                        $"glyph U+{cp:X4} at {g.Rect} is outside the {a.Texture.Width}x{a.Texture.Height} atlas {a.Texture.Name}");
                }
                // The pixels of 'A' or '袋' really are there.
                int probe = face == font.Primary ? 'A' : '袋';
                Assert.True(a.TryGet(probe, out var pg));
                float ink = 0;
                for (int y = (int)pg.Rect.Y; y < pg.Rect.YMax; y++)
                    for (int x = (int)pg.Rect.X; x < pg.Rect.XMax; x++) ink += a.Texture.GetPixel(x, y).A;
                Assert.True(ink > pg.Rect.Width * pg.Rect.Height * 0.1f);
            }
    }

    [Fact]
    public void AnAtlasOfADisplaySizeRasterisesOnlyWhatIsAskedOfIt()
    {
        // A number popping in passes through several big sizes: each new size is a glyph or two of work and
        // a small texture, while a text size starts with the common characters.
        var atlases = new GlyphAtlases();
        var face = FontLibrary.Regular.Primary;
        var text = atlases.Get(face, GlyphAtlases.StepFor(GlyphAtlases.LargestPreloadedStep));
        text.Flush();
        Assert.True(text.TryGet('A', out _) && text.TryGet('z', out _));

        foreach (float px in new[] { 60f, 100f, 150f })
        {
            var big = atlases.Get(face, GlyphAtlases.StepFor(px));
            Assert.False(big.HasPending);
            big.RequestAll("12");
            Assert.Equal(2, big.Flush());
            Assert.Equal(2, big.Count);
            Assert.False(big.TryGet('A', out _));
            Assert.True(big.Texture.Height <= Math.Max(128, big.PixelSize * 2) && big.Texture.Width <= big.PixelSize * 8,
                $"{big.Texture.Name} is {big.Texture.Width} x {big.Texture.Height} for two glyphs");
        }
    }

    [Fact]
    public void ASizeMetOnlyInPassingDrawsFromALargerAtlasAndOneThatStaysGetsItsOwn()
    {
        var atlases = new GlyphAtlases();
        var face = FontLibrary.Regular.Primary;
        // Nothing larger to stand in: the size gets its atlas at once.
        var rest = atlases.ForDrawing(face, 48);
        Assert.Equal(48, rest.PixelSize);

        // A label popping in from 24 to 48 units, one size a frame: every size in between draws from 48.
        foreach (int step in new[] { 28, 32, 36, 40, 44 })
        {
            atlases.NextFrame();
            Assert.Same(rest, atlases.ForDrawing(face, step));
            Assert.Same(rest, atlases.ForDrawing(face, step)); // the same all frame long
        }
        // Too far below 48 for it to stand in: its own atlas at once.
        atlases.NextFrame();
        Assert.Equal(20, atlases.ForDrawing(face, 20).PixelSize);

        // A size that stays gets its own atlas once it has been drawn for a few frames running.
        GlyphAtlas? got = null;
        for (int f = 0; f < GlyphAtlases.SettleFrames; f++)
        {
            atlases.NextFrame();
            got = atlases.ForDrawing(face, 40);
        }
        Assert.Equal(40, got!.PixelSize);
        atlases.NextFrame();
        Assert.Same(got, atlases.ForDrawing(face, 40));
    }

    [Fact]
    public void ABrokenFontFileIsRefusedWithItsName()
    {
        var dir = Directory.CreateTempSubdirectory("baize-font");
        try
        {
            var path = Path.Combine(dir.FullName, "Broken.ttf");
            File.WriteAllBytes(path, new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0, 1, 2 });
            var e = Assert.Throws<InvalidDataException>(() => FontFace.Load(path));
            Assert.Contains("Broken.ttf", e.Message);
        }
        finally { dir.Delete(true); }
    }
}
