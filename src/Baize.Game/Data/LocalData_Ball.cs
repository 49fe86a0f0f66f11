using System.Numerics;
using Baize.Engine;

namespace Baize.Game.Data;

/// <summary>Ball constants and where the cue ball goes back after it fell into a pocket (no data file).</summary>
public sealed class LocalData_Ball : LocalDataBase
{
    /// <summary>The current game's table (made with its defaults on first use).</summary>
    public static LocalData_Ball Instance => EngineContext.Current.State<LocalData_Ball>();

    /// <summary>Ball radius in scene units.</summary>
    public const float Radius = 0.5f;
    public const float SpeedStopDiff = 0.01f;
    public const float RotateStopDiff = 0.25f;
    /// <summary>Collision layer mask of the balls (layer 9).</summary>
    public const int BallLayerMask = GameLayers.BallMask;

    private static readonly float[] ResetZ = { 0, 1, 2, 3, 4, 5, 6, -1, -2, -3, -4, -5, -6 };

    /// <summary>
    /// The first free point of (−7.45, 0, z) for z = 0..6 then −1..−6, where checkSphere(centre, radius,
    /// layerMask) tells whether a sphere overlaps a collider; (0, 0, 0) when all are taken. The physics
    /// scene's sphere-overlap query is passed in.
    /// </summary>
    public static Vector3 GetMainBallResetPos(Func<Vector3, float, int, bool> checkSphere)
    {
        foreach (var z in ResetZ)
        {
            var p = new Vector3(-7.45f, 0f, z);
            if (!checkSphere(p, Radius, BallLayerMask)) return p;
        }
        return Vector3.Zero;
    }

    /// <summary>Opaque white for every ball.</summary>
    public static Color GetBallColor(int number) => Color.FromBytes(255, 255, 255, 255);
}
