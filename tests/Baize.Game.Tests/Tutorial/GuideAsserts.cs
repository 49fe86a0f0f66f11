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
}
