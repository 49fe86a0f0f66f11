/*
 * Checks the glyphs made ahead of time in two ways. The listed size steps must include what
 * StepFor returns for each sampled pixel size, and the atlases filled by GlyphsAhead.Make must
 * match ones filled on demand, pixel by pixel.
 */
using Baize.Engine.Interface;
using Baize.Game.Flow.Startup;

namespace Baize.Game.Tests.Startup;

public class GlyphsAheadTests
{
    [Fact]
    public void The_letters_made_ahead_cover_every_size_of_the_windows_and_the_zoom_as_a_text_drawn_then_would_get_them()
    {
        using var game = new TestGame("glyphs ahead");
        var font = FontLibrary.Get(FontStyle.Bold);
        var steps = GlyphsAhead.WindowSteps.Concat(GlyphsAhead.ZoomGroups.SelectMany(g => g)).ToArray();
        // Every size step a text of 10 to 160 pixels is drawn from is among them, one group a loading frame.
        for (float px = 10f; px <= 160f; px += 0.5f) Assert.Contains(GlyphAtlases.StepFor(px), steps);
        // A step listed in two groups would be made twice.
        Assert.Equal(steps.Length, steps.Distinct().Count());

        var ahead = new GlyphAtlases();
        GlyphsAhead.Make(ahead, font, steps);
        foreach (int step in steps)
        {
            var made = ahead.Get(font.Primary, step);
            Assert.False(made.HasPending);
            var onDemand = new GlyphAtlas(font.Primary, step);
            onDemand.RequestAll("England PLAY");
            onDemand.Flush();
            foreach (char c in "EnglandPLAY")
            {
                Assert.True(made.TryGet(c, out var a), $"'{c}' at {step}");
                Assert.True(onDemand.TryGet(c, out var b));
                // Rect.X and Rect.Y are left out because each atlas may pack a glyph in a
                // different place; the pixel loop adds each atlas's own origin instead.
                Assert.Equal((a.Rect.Width, a.Rect.Height, a.OffsetX, a.Top), (b.Rect.Width, b.Rect.Height, b.OffsetX, b.Top));
                for (int y = 0; y < a.Rect.Height; y++)
                    for (int x = 0; x < a.Rect.Width; x++)
                        Assert.Equal(onDemand.Texture.GetPixel((int)b.Rect.X + x, (int)b.Rect.Y + y), made.Texture.GetPixel((int)a.Rect.X + x, (int)a.Rect.Y + y));
            }
        }
    }
}
