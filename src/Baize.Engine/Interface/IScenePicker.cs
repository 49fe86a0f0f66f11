using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Engine.Interface;

/// <summary>
/// Finds the scene object under a screen point (a physics ray from the camera that shows it), so
/// that pointer events not taken by the interface reach scene colliders. A scene service.
/// </summary>
public interface IScenePicker
{
    bool Pick(Vector2 screenPoint, out GameObject? hit, out Vector3 worldPoint);
}
