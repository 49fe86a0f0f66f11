/*
 * Checks that a picker turns a screen pixel into the object whose collider lies under it, subject
 * to the layer masks and the camera's viewport. Setup gives both tests the same scene: a 1280×720
 * host, a camera looking straight down and a ball on layer 9. The tests project the ball's centre
 * to a pixel, pick there, and dispose the scene's physics world last.
 */
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Physics;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;

namespace Baize.Engine.Tests.Rendering;

public class CameraScenePickerTests
{
    private static (SceneGraph scene, Camera cam, GameObject ball) Setup()
    {
        var s = new SceneGraph();
        _ = new HeadlessHost(s, 1280, 720);
        var cam = s.CreateObject("Top");
        cam.Transform.Position = new Vector3(0, 40, 0);
        cam.Transform.Rotation = Mathf.Euler(90, 0, 0);
        // Nine units cover half the height, 360 pixels, so one unit is 40 pixels and the ball at
        // (4, 0, 3) projects to pixel (800, 240).
        var c = cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 9, NearClip = 1, FarClip = 100 });
        var ball = s.CreateObject("Ball");
        ball.Transform.Position = new Vector3(4, 0, 3);
        ball.Layer = 9;
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        return (s, c, ball);
    }

    [Fact]
    public void PicksTheColliderUnderThePointAndItsSurface()
    {
        var (s, cam, ball) = Setup();
        var picker = CameraScenePicker.Install(s);
        Assert.Same(picker, s.GetService<IScenePicker>());
        var sp = cam.WorldToScreenPoint(ball.Transform.Position);
        Assert.True(picker.Pick(new Vector2(sp.X, sp.Y), out var hit, out var world));
        Assert.Same(ball, hit);
        Assert.Equal(0.5f, world.Y, 2); // the top of the ball
        Assert.False(picker.Pick(new Vector2(100, 100), out hit, out _));
        Assert.Null(hit);
        PhysicsWorld.For(s).Dispose();
    }

    [Fact]
    public void LayersTheCameraSkipsCannotBePicked()
    {
        var (s, cam, ball) = Setup();
        var picker = new CameraScenePicker(s);
        var sp = cam.WorldToScreenPoint(ball.Transform.Position);
        cam.CullingMask = ~(1 << 9);
        Assert.False(picker.Pick(new Vector2(sp.X, sp.Y), out _, out _));
        // Reopening the camera's mask leaves the picker's own mask as the reason for the next
        // miss.
        cam.CullingMask = -1;
        picker.LayerMask = 1 << 4;
        Assert.False(picker.Pick(new Vector2(sp.X, sp.Y), out _, out _));
        picker.LayerMask = -1;
        Assert.True(picker.Pick(new Vector2(sp.X, sp.Y), out _, out _));
        // Outside a camera's viewport, that camera does not pick.
        cam.Rect = new ViewRect(0, 0, 0.25f, 0.25f);
        // The viewport is now 320 pixels wide, while the ball's pixel, computed before the change,
        // is at x = 800.
        Assert.False(picker.Pick(new Vector2(sp.X, sp.Y), out _, out _));
        PhysicsWorld.For(s).Dispose();
    }
}
