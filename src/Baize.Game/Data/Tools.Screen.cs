using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;

namespace Baize.Game.Data;

/// <summary>
/// Screen helpers: where a point of the 3D scene appears on the interface. The interface's space is
/// canvas units (origin at the window's lower-left corner, y up), the space of
/// <see cref="RectTransform.CanvasPosition"/> and of an interface element's Transform.Position; the
/// canvas stands in for an interface camera.
/// </summary>
public static partial class Tools
{
    /// <summary>The name of the scene object carrying the main camera.</summary>
    public const string MainCameraName = "MainCamera";

    /// <summary>The canvas point over worldPoint as the camera sees it (z is 0).</summary>
    public static Vector3 WorldToScreenPoint(Vector3 worldPoint, Camera camera, Canvas canvas)
    {
        var px = camera.WorldToScreenPoint(worldPoint, canvas.ScreenSize);
        var c = canvas.ScreenToCanvas(new Vector2(px.X, px.Y));
        return new Vector3(c.X, c.Y, 0f);
    }

    /// <summary>
    /// The canvas point over worldPoint in a scene: seen by the camera on the object "MainCamera", on
    /// the canvas of the object "Canvas" (the first canvas when there is none of that name). Null when the
    /// scene has no such camera or no canvas.
    /// </summary>
    public static Vector3? WorldToScreenPoint(SceneGraph scene, Vector3 worldPoint)
    {
        var camera = MainCamera(scene);
        var canvas = scene.Find("Canvas")?.GetComponent<Canvas>() ?? FirstCanvas(scene);
        if (camera == null || canvas == null) return null;
        return WorldToScreenPoint(worldPoint, camera, canvas);
    }

    /// <summary>
    /// Puts interface element ui over worldPoint as the main camera sees it (its anchored position's
    /// depth stays 0). Returns false, leaving ui where it is, when there is no main camera or ui is on
    /// no canvas.
    /// </summary>
    public static bool UIFollowWorldPoint(RectTransform ui, Vector3 worldPoint)
    {
        var camera = MainCamera(ui.Scene);
        var canvas = ui.Canvas;
        if (camera == null || canvas == null) return false;
        var p = WorldToScreenPoint(worldPoint, camera, canvas);
        ui.CanvasPosition = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>The point under a screen position on the plane of the ball centres (y 0), as the camera sees it; false when its ray runs along the plane or away from it.</summary>
    public static bool ScreenPointOnBallPlane(Camera camera, Vector2 screen, out Vector3 point)
    {
        point = default;
        var ray = camera.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return false;
        float t = -ray.Origin.Y / ray.Direction.Y;
        if (t < 0f) return false;
        point = ray.GetPoint(t);
        return true;
    }

    private static Camera? MainCamera(SceneGraph scene)
    {
        var cam = scene.FindByName(MainCameraName)?.GetComponent<Camera>();
        return cam ?? scene.FindWithTag(MainCameraName)?.GetComponent<Camera>();
    }

    private static Canvas? FirstCanvas(SceneGraph scene)
    {
        var list = CanvasList.Of(scene).Items;
        return list.Count > 0 ? list[0] : null;
    }
}
