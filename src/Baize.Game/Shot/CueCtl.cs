using System.Numerics;
using Baize.Engine.Physics;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Aim;

namespace Baize.Game.Shot;

/// <summary>
/// The cue: stands at the cue ball and carries the cue model. Every aim input ends in
/// <see cref="SetPowDire"/>; the hit point is set with <see cref="SetPoint"/>; the strike is
/// <see cref="Power"/>, one impulse at an off-centre point of the cue ball.
/// </summary>
public sealed class CueCtl : Component
{
    /// <summary>The current cue model (a child of this object); replaced when the cue changes.</summary>
    public Transform? cueTransform;
    /// <summary>The aim direction; unit length and horizontal whenever an aim input sets it.</summary>
    public Vector3 PowDire = Vector3.UnitZ;
    /// <summary>The hit point: x to the right of the aim, y up, scene units from the cue ball's centre.</summary>
    public Vector2 HitPoint;
    /// <summary>Aim-turn rate while the aim is on a ball. Default 0.1.</summary>
    public float minAngleVelocity = 0.1f;
    /// <summary>Aim-turn rate otherwise. Default 2.</summary>
    public float angleVelocity = 2f;
    public LineMaterialCtl? lineMaterialCtl_main;
    public Material? material_targetLine;

    public void SetPowDire(Vector3 direction, bool sendEvent) => throw new NotImplementedException();
    public void UpdateUI() => throw new NotImplementedException();
    public bool HasColliderBall(out RaycastHit hit) => throw new NotImplementedException();
    public void SetPoint(float x, float y) => throw new NotImplementedException();
    public void Power(Rigidbody rgd, float sliderValue, bool isSimulation) => throw new NotImplementedException();
    public void Show() => throw new NotImplementedException();
    public void Hide() => throw new NotImplementedException();
    public void UpdateSkin() => throw new NotImplementedException();
    public void UpdateLine(float targetBallLineLength) => throw new NotImplementedException();
}
