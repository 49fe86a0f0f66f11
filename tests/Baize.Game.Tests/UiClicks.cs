using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Game.Tests;

/// <summary>Pressing interface elements the way a player does: at the middle of what they show.</summary>
internal static class UiClicks
{
    /// <summary>The screen point at the middle of the element on the object.</summary>
    public static Vector2 ScreenCentre(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetCanvasCorners(corners);
        return rt.Canvas!.CanvasToScreen((corners[0] + corners[2]) * 0.5f);
    }

    /// <summary>Clicks the middle of the element and lets two frames pass for the press to be heard.</summary>
    public static void ClickCentre(this HeadlessHost host, Component c)
    {
        var p = ScreenCentre(c.GameObject);
        host.Click(p.X, p.Y);
        host.Step(2);
    }
}
