using System.Numerics;
using Baize.Engine.Storage;
using Baize.Engine.Scene;

namespace Baize.Game.PocketEvents.Special;

/// <summary>
/// One ring of a ring target: its index (0 is the innermost and best), its radius (half the width of its
/// picture on the bed, times the object's scale) and whether the object it watches (the cue ball) is
/// inside. It raises <see cref="onTargetIn"/> and <see cref="onTargetOut"/> as the target crosses it.
/// </summary>
public sealed class RingRadius : Component
{
    public int index;
    /// <summary>The width of the ring's picture on the bed at scale 1.</summary>
    public float spriteWidth = 1f;
    public float Radius { get; private set; }
    /// <summary>The object tested (the cue ball, set by the ring target).</summary>
    public Transform? target;
    public bool isInSide { get; private set; }
    public event Action<int>? onTargetIn;
    public event Action<int>? onTargetOut;

    protected override void Start()
    {
        UpdateRadius();
        Log.Info(Name + "直径= " + (Radius * 2f).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
    }

    private void UpdateRadius() => Radius = spriteWidth * Transform.LossyScale.X / 2f;

    /// <summary>Whether point lies within the ring: its distance from the ring's centre is at most the radius.</summary>
    public bool ContainPoint(Vector3 point)
    {
        return Vector3.Distance(Transform.Position, point) <= Radius;
    }

    protected override void Update() => Track();

    /// <summary>Tests the target now and raises an entry or an exit when it crossed the ring since the last test.</summary>
    public void Track()
    {
        UpdateRadius();
        if (target == null || target.GameObject.IsDestroyed) return;
        bool inside = ContainPoint(target.Position);
        if (isInSide && !inside)
        {
            isInSide = false;
            onTargetOut?.Invoke(index);
        }
        else if (!isInSide && inside)
        {
            isInSide = true;
            onTargetIn?.Invoke(index);
        }
    }
}
