using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Engine.Rendering;

/// <summary>One slot of a <see cref="CameraTargetGroup"/>: a target (may be empty), its weight and radius.</summary>
public sealed class CameraTarget
{
    public Transform? Target { get; set; }
    public float Weight { get; set; } = 1f;
    public float Radius { get; set; } = 1f;
}

/// <summary>A group of targets that a camera rig frames together (the cue ball and the ball it hit).</summary>
public sealed class CameraTargetGroup : Component
{
    public CameraTargetGroup() : this(2) { }
    public CameraTargetGroup(int slots)
    {
        Targets = new CameraTarget[slots];
        for (int i = 0; i < slots; i++) Targets[i] = new CameraTarget();
    }

    public CameraTarget[] Targets { get; }

    /// <summary>The weighted centre of the live targets and a radius that holds them all; false when none.</summary>
    public bool TryGetBounds(out Vector3 center, out float radius)
    {
        center = Vector3.Zero; radius = 0;
        float w = 0;
        foreach (var t in Targets)
        {
            if (t.Target == null || t.Weight <= 0 || t.Target.GameObject.IsDestroyed || !t.Target.GameObject.ActiveInHierarchy) continue;
            center += t.Target.Position * t.Weight; w += t.Weight;
        }
        if (w <= 0) { center = Transform.Position; return false; }
        center /= w;
        foreach (var t in Targets)
        {
            if (t.Target == null || t.Weight <= 0 || t.Target.GameObject.IsDestroyed || !t.Target.GameObject.ActiveInHierarchy) continue;
            radius = MathF.Max(radius, Vector3.Distance(center, t.Target.Position) + t.Radius);
        }
        return true;
    }
}

/// <summary>
/// A camera rig: keeps its object at an offset from what it follows (a transform or a target group),
/// looking at it, and poses every active camera with <see cref="Camera.FollowsRig"/>. Among active
/// rigs, the one with the highest <see cref="Priority"/> wins. Motion is smoothed by
/// <see cref="Damping"/> seconds (0 follows at once) and never depends on the frame rate.
/// </summary>
public sealed class CameraRig : Component
{
    private bool _snapped;

    public Transform? Follow { get; set; }
    public CameraTargetGroup? Group { get; set; }
    /// <summary>Where the rig stands relative to the target, world axes.</summary>
    public Vector3 Offset { get; set; } = new(0, 14, -18);
    /// <summary>Extra distance per unit of group radius, so that a spread group stays in view.</summary>
    public float DistancePerRadius { get; set; } = 0.8f;
    public float Damping { get; set; } = 0.35f;
    public float FieldOfView { get; set; } = 45f;
    public int Priority { get; set; }

    protected internal override void OnEnable() { Rigs.Add(this); _snapped = false; }
    protected internal override void OnDisable() => Rigs.Remove(this);

    private List<CameraRig> Rigs => Scene.GetOrAddService(_ => new RigList()).Items;

    private sealed class RigList { public readonly List<CameraRig> Items = new(); }

    protected internal override void LateUpdate()
    {
        Vector3 target; float radius = 0;
        if (Group != null) Group.TryGetBounds(out target, out radius);
        else if (Follow != null && !Follow.GameObject.IsDestroyed) target = Follow.Position;
        else target = Transform.Position - Offset;

        var dir = Offset.LengthSquared() > 1e-8f ? Vector3.Normalize(Offset) : Vector3.UnitY;
        var wanted = target + Offset + dir * (radius * DistancePerRadius);
        float dt = Scene.Clock.FrameDeltaTime;
        if (!_snapped || Damping <= 0) { Transform.Position = wanted; _snapped = true; }
        else
        {
            float k = 1f - MathF.Exp(-dt / Damping);
            Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        }
        Transform.LookAt(target);

        // Only the winning rig poses the cameras.
        foreach (var r in Rigs) if (r != this && r.IsActiveAndEnabled && r.Priority > Priority) return;
        foreach (var c in RenderRegistry.For(Scene).Cameras)
        {
            if (!c.FollowsRig) continue;
            c.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            if (!c.Orthographic) c.FieldOfView = FieldOfView;
        }
    }
}
