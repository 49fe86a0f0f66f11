using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Physics;
using Baize.Engine.Scene;

namespace Baize.Engine.Rendering;

/// <summary>
/// Finds the scene object under a screen point for the interface's pointer routing: a physics ray from
/// each active camera whose viewport holds the point, the camera drawn last first, against the layers
/// that camera draws (and <see cref="LayerMask"/>). The first camera whose ray meets a collider wins.
/// </summary>
public sealed class CameraScenePicker : IScenePicker
{
    private readonly SceneGraph _scene;

    public CameraScenePicker(SceneGraph scene) { _scene = scene; }

    /// <summary>Layers that can be picked at all (every layer by default).</summary>
    public int LayerMask { get; set; } = -1;
    public QueryTriggers Triggers { get; set; } = QueryTriggers.UseWorld;

    /// <summary>Makes a picker the scene's <see cref="IScenePicker"/> service and returns it.</summary>
    public static CameraScenePicker Install(SceneGraph scene)
    {
        var p = new CameraScenePicker(scene);
        scene.AddService<IScenePicker>(p);
        return p;
    }

    public bool Pick(Vector2 screenPoint, out GameObject? hit, out Vector3 worldPoint)
    {
        hit = null; worldPoint = default;
        var cameras = RenderRegistry.For(_scene).AllCameras;
        var screen = _scene.GetService<Hosting.InputState>()?.ScreenSize ?? new Vector2(1280, 720);
        var world = PhysicsWorld.For(_scene);
        for (int i = cameras.Count - 1; i >= 0; i--)
        {
            var cam = cameras[i];
            if (!cam.IsActiveAndEnabled) continue;
            var (x, y, w, h) = cam.PixelRect(screen);
            if (screenPoint.X < x || screenPoint.Y < y || screenPoint.X >= x + w || screenPoint.Y >= y + h) continue;
            var ray = cam.ScreenPointToRay(screenPoint, screen);
            if (!world.Raycast(ray.Origin, ray.Direction, out var rh, cam.FarClip - cam.NearClip, cam.CullingMask & LayerMask, Triggers)) continue;
            hit = rh.GameObject;
            worldPoint = rh.Point;
            return hit != null;
        }
        return false;
    }
}
