using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// The bold interface font at the large sizes the map's zoom into a country passes through (its names,
/// plates and buttons grow to three times their size and more), drawn into their glyph atlases behind
/// the loading screen. Made during the zoom, each new size was a new atlas of up to 5 MB with every
/// common letter drawn on the CPU, one or two a frame. Without a window no text is drawn, and none is made.
/// </summary>
public static class GlyphsAhead
{
    /// <summary>The size steps of the zoom, in the groups one loading frame makes.</summary>
    public static readonly int[][] Groups =
    {
        new[] { 36, 40, 44, 48, 56 },
        new[] { 64, 72, 80 },
        new[] { 96, 112 },
        new[] { 128 },
        new[] { 160 },
    };

    /// <summary>Makes the atlases of one group (nothing without a window).</summary>
    public static void Make(SceneGraph scene, int group)
    {
        if (!WindowHost.AnyWindowOpen) return;
        Make(CanvasRenderer.Ensure(scene).Atlases, FontLibrary.Get(FontStyle.Bold), Groups[group]);
    }

    /// <summary>Makes the atlases of a font's first face at the given size steps, with their common letters drawn.</summary>
    public static void Make(GlyphAtlases atlases, UiFont font, IEnumerable<int> steps)
    {
        foreach (int step in steps) atlases.Get(font.Primary, step).Flush();
    }
}
