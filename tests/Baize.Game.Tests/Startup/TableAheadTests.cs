using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Physics;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.Startup;
using Baize.Game.Scenes.Content;

namespace Baize.Game.Tests.Startup;

public class TableAheadTests
{
    [Fact]
    public void The_looks_drawn_behind_the_loading_screen_touch_no_physics_and_leave_nothing_behind()
    {
        using var game = new TestGame("table ahead");
        var scene = new SceneGraph("Loading");
        var host = new HeadlessHost(scene, 1280, 720);
        GameScene.SetUpWorld(scene);
        GameContent.RegisterAll(scene.Templates);
        int rootsBefore = scene.Roots.Count;

        TableAhead.Show(scene);
        host.Step();

        var reg = RenderRegistry.For(scene);
        var materials = reg.MeshRenderers.Select(r => r.DrawMaterial!.Name).ToHashSet();
        // The table's cloth, the room's floor and the balls are among the looks, with a camera to draw them first.
        Assert.Contains("felt", materials);
        Assert.Contains("Floor", materials);
        Assert.Contains(GameContent.BallMaterial(0), reg.MeshRenderers.Select(r => r.DrawMaterial));
        var cam = Assert.Single(reg.AllCameras);
        Assert.True(cam.Depth < 0f);
        // Nothing of it in the physics: no body, and the bed and cushions stop no ray.
        var world = PhysicsWorld.For(scene);
        Assert.Empty(world.Rigidbodies);
        Assert.Empty(scene.FindComponents<Collider>(true));
        Assert.False(world.Raycast(new Vector3(0, 50f, 0), -Vector3.UnitY, out _));
        Assert.False(world.Raycast(new Vector3(-40f, 1f, 0), Vector3.UnitX, out _));

        TableAhead.Remove(scene);
        host.Step();
        Assert.Equal(rootsBefore, scene.Roots.Count);
        Assert.Empty(reg.MeshRenderers);
        Assert.Empty(reg.AllCameras);
        Assert.Empty(reg.AllLights);
        // A second load shows them again; not behind a screen that films things of its own.
        TableAhead.Show(scene);
        Assert.NotEmpty(reg.MeshRenderers);
        TableAhead.Remove(scene);
        scene.CreateObject("ScreenCamera").AddComponent(new Camera());
        TableAhead.Show(scene);
        Assert.Empty(reg.MeshRenderers);
        Assert.Single(reg.AllCameras);
        scene.Dispose();
    }
}
