using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Engine.Tweening;

public enum RotateMode
{
    /// <summary>The shorter way to the end rotation (never more than 180 degrees).</summary>
    Fast,
    /// <summary>Turns each Euler angle from its current value to the one given, whole turns included (0 to 720 spins twice).</summary>
    FastBeyond360,
}

/// <summary>
/// Tween shortcuts for transforms. Each is owned by the transform (it stops when its object is destroyed,
/// and <see cref="DOKill(Transform, bool)"/> finds it) and names its property, so a new move replaces a
/// running move, a new scale a running scale, and so on. The blendable moves name no property: they add
/// their change to whatever else moves the object.
/// </summary>
public static class TransformTweens
{
    private static TweenSystem Sys(Transform t) => t.GameObject.Scene.Tweens();

    // ---- position ----

    public static Tweener<Vector3> DOMove(this Transform t, Vector3 end, float duration) =>
        Sys(t).To(t, () => t.Position, v => t.Position = v, end, duration).SetProperty("position");

    public static Tweener<float> DOMoveX(this Transform t, float end, float duration) =>
        Sys(t).To(t, () => t.Position.X, x => { var p = t.Position; p.X = x; t.Position = p; }, end, duration).SetProperty("position.x");

    public static Tweener<float> DOMoveY(this Transform t, float end, float duration) =>
        Sys(t).To(t, () => t.Position.Y, y => { var p = t.Position; p.Y = y; t.Position = p; }, end, duration).SetProperty("position.y");

    public static Tweener<float> DOMoveZ(this Transform t, float end, float duration) =>
        Sys(t).To(t, () => t.Position.Z, z => { var p = t.Position; p.Z = z; t.Position = p; }, end, duration).SetProperty("position.z");

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 end, float duration) =>
        Sys(t).To(t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetProperty("localPosition");

    public static Tweener<float> DOLocalMoveX(this Transform t, float end, float duration) =>
        Sys(t).To(t, () => t.LocalPosition.X, x => { var p = t.LocalPosition; p.X = x; t.LocalPosition = p; }, end, duration).SetProperty("localPosition.x");

    public static Tweener<float> DOLocalMoveY(this Transform t, float end, float duration) =>
        Sys(t).To(t, () => t.LocalPosition.Y, y => { var p = t.LocalPosition; p.Y = y; t.LocalPosition = p; }, end, duration).SetProperty("localPosition.y");

    public static Tweener<float> DOLocalMoveZ(this Transform t, float end, float duration) =>
        Sys(t).To(t, () => t.LocalPosition.Z, z => { var p = t.LocalPosition; p.Z = z; t.LocalPosition = p; }, end, duration).SetProperty("localPosition.z");

    /// <summary>Moves by offset in world space, adding to any other motion of the object.</summary>
    public static Tweener<Vector3> DOBlendableMoveBy(this Transform t, Vector3 offset, float duration)
    {
        var applied = Vector3.Zero;
        return Sys(t).To(t, () => Vector3.Zero, v => { t.Position += v - applied; applied = v; }, offset, duration);
    }

    /// <summary>Moves by offset in the parent's space, adding to any other motion of the object.</summary>
    public static Tweener<Vector3> DOBlendableLocalMoveBy(this Transform t, Vector3 offset, float duration)
    {
        var applied = Vector3.Zero;
        return Sys(t).To(t, () => Vector3.Zero, v => { t.LocalPosition += v - applied; applied = v; }, offset, duration);
    }

    // ---- rotation ----

    /// <summary>Turns to the world rotation given by Euler degrees.</summary>
    public static Tween DORotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? t.DORotateQuaternion(Mathf.Euler(euler), duration)
            : Sys(t).To(t, () => t.EulerAngles, v => t.Rotation = Mathf.Euler(v), euler, duration).SetProperty("rotation");

    public static Tweener<Quaternion> DORotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Sys(t).To(t, () => t.Rotation, q => t.Rotation = q, end, duration).SetProperty("rotation");

    /// <summary>Turns to the local rotation given by Euler degrees.</summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? t.DOLocalRotateQuaternion(Mathf.Euler(euler), duration)
            : Sys(t).To(t, () => t.LocalEulerAngles, v => t.LocalRotation = Mathf.Euler(v), euler, duration).SetProperty("localRotation");

    public static Tweener<Quaternion> DOLocalRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Sys(t).To(t, () => t.LocalRotation, q => t.LocalRotation = q, end, duration).SetProperty("localRotation");

    // ---- scale ----

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 end, float duration) =>
        Sys(t).To(t, () => t.LocalScale, v => t.LocalScale = v, end, duration).SetProperty("scale");

    /// <summary>Scales uniformly to end on every axis.</summary>
    public static Tweener<Vector3> DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end), duration);

    public static Tweener<float> DOScaleX(this Transform t, float end, float duration) =>
        Sys(t).To(t, () => t.LocalScale.X, x => { var s = t.LocalScale; s.X = x; t.LocalScale = s; }, end, duration).SetProperty("scale.x");

    public static Tweener<float> DOScaleY(this Transform t, float end, float duration) =>
        Sys(t).To(t, () => t.LocalScale.Y, y => { var s = t.LocalScale; s.Y = y; t.LocalScale = s; }, end, duration).SetProperty("scale.y");

    public static Tweener<float> DOScaleZ(this Transform t, float end, float duration) =>
        Sys(t).To(t, () => t.LocalScale.Z, z => { var s = t.LocalScale; s.Z = z; t.LocalScale = s; }, end, duration).SetProperty("scale.z");

    // ---- stopping ----

    /// <summary>Kills the tweens made by these shortcuts on this transform; returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => Sys(t).KillTarget(t, complete);
}
