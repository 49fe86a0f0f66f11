using System.Numerics;
using Baize.Engine;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;

namespace Baize.Engine.Tests.Rendering;

public class CameraNarrowWindowTests
{
    private static Camera TopDown(SceneGraph s, bool ortho, ViewRect rect)
    {
        var go = s.CreateObject("Top");
        go.Transform.Position = new Vector3(0, 40, 0);
        go.Transform.Rotation = Mathf.Euler(90, 0, 0);
        return go.AddComponent(new Camera { Orthographic = ortho, OrthographicSize = 9, FieldOfView = 40, NearClip = 1, FarClip = 100, Rect = rect });
    }

    /// <summary>Where a point lands, as a share of the picture's width and height (0..1).</summary>
    private static Vector2 Share(Camera cam, Vector3 p, Vector2 screen)
    {
        var sp = cam.WorldToScreenPoint(p, screen);
        return new Vector2(sp.X / screen.X, sp.Y / screen.Y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWindowNarrowerThanSixteenByNineKeepsTheSidesAndSeesMoreAboveAndBelow(bool ortho)
    {
        var s = new SceneGraph();
        var cam = TopDown(s, ortho, ViewRect.Full);
        var side = new Vector3(14f, 0, 0);     // near the right edge of the 16:9 view
        var top = new Vector3(0, 0, 8f);      // near its top edge
        var wide = new Vector2(1920, 1080);
        var square = new Vector2(1024, 768);   // 4:3
        Assert.Equal(Share(cam, side, wide).X, Share(cam, side, square).X, 3);
        Assert.True(Share(cam, top, square).Y > Share(cam, top, wide).Y + 0.05f, "the top edge should move in from the top");
        // Wider than 16:9: the height of view is kept.
        Assert.Equal(Share(cam, top, wide).Y, Share(cam, top, new Vector2(2560, 1080)).Y, 3);
        // The conversions and the renderer's projection agree in the narrow window too.
        var clip = Vector4.Transform(new Vector4(side, 1), cam.GlViewMatrix * cam.GlProjectionMatrix(square.X / square.Y));
        Assert.Equal(Share(cam, side, square).X, (clip.X / clip.W + 1) / 2, 3);
        // And the ray back through the point's pixel passes through it.
        var sp = cam.WorldToScreenPoint(side, square);
        var ray = cam.ScreenPointToRay(new Vector2(sp.X, sp.Y), square);
        float t = Vector3.Dot(side - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(t), side) < 1e-3f);
    }

    [Fact]
    public void ACameraInPartOfTheWindowOrWithTheRuleOffKeepsItsFraming()
    {
        var s = new SceneGraph();
        var inset = TopDown(s, true, new ViewRect(0.7f, 0f, 0.3f, 0.3f));
        Assert.Equal(1f, inset.ViewStretch(1f));
        var off = TopDown(s, true, ViewRect.Full);
        off.MinAspect = 0f;
        Assert.Equal(1f, off.ViewStretch(4f / 3f));
        Assert.Equal(9f, off.HalfHeightOfView(4f / 3f), 4);
        off.MinAspect = 16f / 9f;
        Assert.Equal(9f * (16f / 9f) / (4f / 3f), off.HalfHeightOfView(4f / 3f), 3);
    }
}
