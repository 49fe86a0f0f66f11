using System.Numerics;
using Baize.Engine.Interface;
using Baize.Game.Core.UI;
using Baize.Game.Tutorial;

namespace Baize.Game.Tests.Tutorial;

/// <summary>What every guide's panel must do wherever it shows.</summary>
internal static class GuideAsserts
{
    /// <summary>The callout never covers what it points at, and stays on the canvas.</summary>
    public static void AssertClear(GuideStepBase step)
    {
        step.Layout();
        var target = step.Target();
        Assert.NotNull(target);
        var box = GuideTargets.RectOf(step.callout);
        Assert.Equal(0f, GuideLayout.Area(box, target!.Value), 1);
        var canvas = UIMgr.Instance!.canvas.Size;
        Assert.True(box.X >= 0f && box.Y >= 0f && box.XMax <= canvas.X + 0.5f && box.YMax <= canvas.Y + 0.5f, $"{box} on {canvas}");
    }

    /// <summary>
    /// The same on a 16:9, a 4:3 and a 21:9 window (the canvas keeps its height; the projection follows
    /// the window); with keepClear, the callout keeps off that rectangle too.
    /// </summary>
    public static void AssertClearOnEveryShape(GuideStepBase step, Func<UiRect?>? keepClear = null)
    {
        var canvas = UIMgr.Instance!.canvas;
        try
        {
            foreach (var size in new[] { new Vector2(1920, 1080), new Vector2(1440, 1080), new Vector2(2520, 1080) })
            {
                canvas.ScreenSize = size;
                AssertClear(step);
                if (keepClear?.Invoke() is { } other) Assert.Equal(0f, GuideLayout.Area(GuideTargets.RectOf(step.callout), other), 1);
            }
        }
        finally
        {
            canvas.ScreenSize = new Vector2(1920, 1080);
            step.Layout();
        }
    }
}
