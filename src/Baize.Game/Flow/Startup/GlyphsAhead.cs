using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// The interface fonts drawn into their glyph atlases behind the loading screen: both at the sizes of
/// the windows' texts, and the bold one at the large sizes the map's zoom into a country passes through
/// (its names, plates and buttons grow to three times their size and more). Made when first needed,
/// each new size was a new atlas (up to 5 MB for the zoom's largest) with every common letter drawn on
/// the CPU, in the frame that first showed it: one or two a frame through the zoom, a few on the first
/// frame of the stage window and of the table. Without a window no text is drawn, and none is made.
/// </summary>
public static class GlyphsAhead
{
    /// <summary>The size steps of the windows' texts, both fonts.</summary>
    public static readonly int[] WindowSteps = { 10, 12, 14, 16, 18, 20, 22, 24, 28, 32 };

    /// <summary>The size steps of the zoom, bold, in the groups one loading frame makes.</summary>
    public static readonly int[][] ZoomGroups =
    {
        new[] { 36, 40, 44, 48, 56 },
        new[] { 64, 72, 80 },
        new[] { 96, 112 },
        new[] { 128 },
        new[] { 160 },
    };

    /// <summary>Makes the atlases of one group, one loading frame's work: 0 and 1 the windows' sizes of the regular and the bold font, 2 on the zoom's groups (nothing without a window).</summary>
    public static void Make(SceneGraph scene, int group)
    {
        if (!WindowHost.AnyWindowOpen) return;
        var atlases = CanvasRenderer.Ensure(scene).Atlases;
        if (group == 0) Make(atlases, FontLibrary.Get(FontStyle.Normal), WindowSteps);
        else if (group == 1) Make(atlases, FontLibrary.Get(FontStyle.Bold), WindowSteps);
        else Make(atlases, FontLibrary.Get(FontStyle.Bold), ZoomGroups[group - 2]);
    }

    /// <summary>
    /// Makes the atlases of a font's first face at the given size steps, with their common letters drawn.
    /// A display size's atlas starts empty and is filled only with what is asked of it, so the printable
    /// letters are asked for here, ahead of the zoom that shows them.
    /// </summary>
    public static void Make(GlyphAtlases atlases, UiFont font, IEnumerable<int> steps)
    {
        foreach (int step in steps)
        {
            var atlas = atlases.Get(font.Primary, step);
            atlas.RequestPrintable();
            atlas.Flush();
        }
    }
}
