using Baize.Game.Player;
using System.Numerics;
using Baize.Engine;
using Baize.Game.Data;

namespace Baize.Game.Aim;

/// <summary>Small helpers of the aim aids.</summary>
public static class AimMath
{
    /// <summary>v turned by degrees about the vertical axis; +90 turns forward (0, 0, 1) into right (1, 0, 0).</summary>
    public static Vector3 RotateY(Vector3 v, float degrees) =>
        Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathf.Deg2Rad));

    /// <summary>Normalised, or zero for a vector of no length.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-9f && float.IsFinite(l) ? v / l : Vector3.Zero;
    }

    /// <summary>The player's telescope level, 0 before the save is loaded.</summary>
    public static int TelescopeLevel => UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.Lv_Telescope : 0;

    /// <summary>The object-ball line's configured length: the telescope level's length plus the extra length.</summary>
    public static float TargetBallLineLength => LocalData_Cue.Instance.GetTargetBallLineLength(TelescopeLevel);
}
