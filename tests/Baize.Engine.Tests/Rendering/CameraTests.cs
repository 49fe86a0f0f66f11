/*
 * Pins down the camera's conversions between world points, screen pixels and rays, and checks them
 * against the matrices handed to the renderer. TopDown and Angled build the cameras: the first
 * gives positions that can be worked out by hand, the second a tilted view for round trips.
 * Conversions are given the same 1280×720 screen size, with pixel y growing downward and z holding
 * depth. The last tests cover moving a point from one camera's view to another's, and the order
 * and layer mask of registered cameras.
 */
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;

namespace Baize.Engine.Tests.Rendering;

public class CameraTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    private static Camera TopDown(SceneGraph s, bool ortho = true)
    {
        var go = s.CreateObject("Top");
        go.Transform.Position = new Vector3(0, 40, 0);
        go.Transform.Rotation = Mathf.Euler(90, 0, 0);
        return go.AddComponent(new Camera { Orthographic = ortho, OrthographicSize = 9, FieldOfView = 40, NearClip = 1, FarClip = 100 });
    }

    private static Camera Angled(SceneGraph s, ViewRect rect)
    {
        var go = s.CreateObject("Angled");
        go.Transform.Position = new Vector3(3, 20, -25);
        go.Transform.LookAt(new Vector3(-1, 0, 2));
        return go.AddComponent(new Camera { FieldOfView = 50, Rect = rect });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TopDownCameraShowsPlusXRightAndPlusZUp(bool ortho)
    {
        var s = new SceneGraph();
        var cam = TopDown(s, ortho);
        var centre = cam.WorldToScreenPoint(Vector3.Zero, Screen);
        var p = cam.WorldToScreenPoint(new Vector3(5, 0, 3), Screen);
        Assert.Equal(640, centre.X, 3);
        Assert.Equal(360, centre.Y, 3);
        Assert.True(p.X > centre.X, "+X should be to the right");
        Assert.True(p.Y < centre.Y, "+Z should be toward the top of the screen");
        // Depth is measured along the view direction, not straight to the point: (5, 0, 3) is
        // about 40.4 units from the camera but 40 below it.
        Assert.Equal(40, p.Z, 3);
    }

    [Fact]
    public void OrthographicSizeIsHalfTheViewHeight()
    {
        var s = new SceneGraph();
        var cam = TopDown(s);
        // Half the height is 9 units over 360 pixels, or 40 pixels a unit, so z = 9 lands 360
        // pixels above the centre, on row 0.
        Assert.Equal(0, cam.WorldToScreenPoint(new Vector3(0, 0, 9), Screen).Y, 3);
        Assert.Equal(720, cam.WorldToScreenPoint(new Vector3(0, 0, -9), Screen).Y, 3);
        // The half width is 9 × 16 / 9 = 16 units, and 640 + 16 × 40 = 1280, the right edge.
        Assert.Equal(1280, cam.WorldToScreenPoint(new Vector3(9 * 1280f / 720f, 0, 0), Screen).X, 2);
    }

    /// <summary>
    /// Each row is the orthographic flag, then the viewport's x, y, width and height as fractions
    /// of the screen; 0.5 by 0.5 is 640×360 pixels.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> RoundTripCases => new()
    {
        { true, 0, 0, 1, 1 },
        { false, 0, 0, 1, 1 },
        { false, 0.5f, 0.25f, 0.5f, 0.5f },
        { true, 0.7f, 0.02f, 0.25f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void WorldToScreenToWorldRoundTrips(bool ortho, float x, float y, float w, float h)
    {
        var s = new SceneGraph();
        var cam = Angled(s, new ViewRect(x, y, w, h));
        cam.Orthographic = ortho;
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(12, -0.5f, 7), new Vector3(-14, 3, -6) })
        {
            var sp = cam.WorldToScreenPoint(p, Screen);
            // The z returned by the first conversion has to be passed back, since a pixel without
            // its depth matches a whole line of points.
            var back = cam.ScreenToWorldPoint(sp, Screen);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
        // The viewport's corners are the screen's pixels of its rectangle.
        var (px, py, pw, ph) = cam.PixelRect(Screen);
        var corner = cam.ScreenToWorldPoint(new Vector3(px, py, 10), Screen);
        var again = cam.WorldToScreenPoint(corner, Screen);
        Assert.Equal(px, again.X, 2);
        Assert.Equal(py, again.Y, 2);
        Assert.Equal(1280 * w, pw, 2);
        Assert.Equal(720 * h, ph, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ScreenPointToRayPassesThroughThePointUnderIt(bool ortho)
    {
        var s = new SceneGraph();
        var cam = Angled(s, ViewRect.Full);
        cam.Orthographic = ortho;
        var target = new Vector3(6, -0.5f, 4);
        var sp = cam.WorldToScreenPoint(target, Screen);
        var ray = cam.ScreenPointToRay(new Vector2(sp.X, sp.Y), Screen);
        // Closest approach of the ray to the target.
        float t = Vector3.Dot(target - ray.Origin, ray.Direction);
        // The dot product is a distance along the ray only because the direction has unit length,
        // which the last assert confirms. A positive value puts the target in front of the origin.
        Assert.True(t > 0);
        Assert.True(Vector3.Distance(ray.GetPoint(t), target) < 1e-3f);
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GlMatricesProjectWhereTheConversionsSay(bool ortho)
    {
        // The renderer's mirrored view and projection must land a point on the same pixel as WorldToScreenPoint.
        var s = new SceneGraph();
        var cam = Angled(s, ViewRect.Full);
        cam.Orthographic = ortho;
        cam.OrthographicSize = 12;
        // System.Numerics transforms row vectors, so the view matrix comes first in the product
        // and the projection second; swapped, the points would be projected before being moved
        // into view space.
        var m = cam.GlViewMatrix * cam.GlProjectionMatrix(1280f / 720f);
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(10, 1, 5), new Vector3(-12, -0.5f, -3) })
        {
            var clip = Vector4.Transform(new Vector4(p, 1), m);
            // Dividing by W gives the perspective its shrinking with distance.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var sp = cam.WorldToScreenPoint(p, Screen);
            Assert.Equal((ndc.X + 1) / 2 * 1280, sp.X, 1);
            // Normalized y points up and pixel rows run down, hence 1 - y here against x + 1
            // above: y = 1 is row 0.
            Assert.Equal((1 - ndc.Y) / 2 * 720, sp.Y, 1);
            // OpenGL's clip range for depth is -1 to 1, unlike the 0 to 1 of the System.Numerics
            // projection helpers.
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }

    [Fact]
    public void PositionTranslaterKeepsTheScreenPointAndDropsDepth()
    {
        var s = new SceneGraph();
        var scene = Angled(s, ViewRect.Full);
        var uiGo = s.CreateObject("UICamera");
        uiGo.Transform.Position = new Vector3(100, 0, -10);
        var ui = uiGo.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5 });
        var world = new Vector3(7, 0, 3);
        var p = PositionTranslater.CalculateWorldPosition(scene, world, ui);
        var a = scene.WorldToScreenPoint(world, Screen);
        var b = ui.WorldToScreenPoint(p, Screen);
        Assert.Equal(a.X, b.X, 2);
        Assert.Equal(a.Y, b.Y, 2);
        // Zero depth puts the translated point in the UI camera's own plane, whatever its distance
        // from the scene camera was.
        Assert.Equal(0, b.Z, 3);
    }

    [Fact]
    public void CamerasRenderInDepthOrderAndHonourTheirMask()
    {
        var s = new SceneGraph();
        var a = s.CreateObject("A").AddComponent(new Camera { Depth = 5 });
        var b = s.CreateObject("B").AddComponent(new Camera { Depth = -1, CullingMask = ~(1 << 5) });
        var c = s.CreateObject("C").AddComponent(new Camera { Depth = 2 });
        Assert.Equal(new[] { b, c, a }, RenderRegistry.For(s).AllCameras);
        // Changing Depth after registration must reorder the list: -1, 0, 2 now, where it was -1,
        // 2, 5.
        a.Depth = 0;
        Assert.Equal(new[] { b, a, c }, RenderRegistry.For(s).AllCameras);
        Assert.False(b.RendersLayer(5));
        Assert.True(b.RendersLayer(9));
        c.GameObject.SetActive(false);
        Assert.Equal(new[] { b, a }, RenderRegistry.For(s).AllCameras);
    }
}
