using System.Numerics;
using Baize.Engine.Physics;
using Baize.Engine.Scene;

namespace Baize.Game.Data;

/// <summary>The aiming sphere cast of the aim aids.</summary>
public static partial class Tools
{
    /// <summary>Radius of the aiming cast: a ball's.</summary>
    public const float AimCastRadius = 0.5f;

    /// <summary>Every layer except 8, 11 and 17: -133377.</summary>
    public const int AimCastLayerMask = GameLayers.AimCastMask;

    /// <summary>
    /// Sweeps a ball-sized sphere (radius 0.5) from origin along direction, up to maxDistance, against
    /// every layer except 8, 11 and 17, in the physics world of the scene. True on a hit, with the hit in
    /// hitInfo: hitInfo.Point + hitInfo.Normal × 0.5 is the moving ball's centre at contact, and
    /// hitInfo.Distance how far it travelled. What the sphere touches where it starts (the bed under the
    /// cue ball, the cue ball's own collider) is looked past. A direction of no length hits nothing.
    /// </summary>
    public static bool SphereCast(SceneGraph scene, Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity) =>
        SphereCast(PhysicsWorld.For(scene), origin, direction, out hitInfo, maxDistance);

    /// <summary>The aiming cast in a given world (the prediction world of the aim aids, for one).</summary>
    public static bool SphereCast(PhysicsWorld world, Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity)
    {
        hitInfo = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        return world.SphereCast(origin, AimCastRadius, direction, out hitInfo, maxDistance, AimCastLayerMask);
    }
}
