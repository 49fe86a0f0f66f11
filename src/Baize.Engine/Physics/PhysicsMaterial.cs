namespace Baize.Engine.Physics;

/// <summary>How two materials' values make the value of a contact between them.</summary>
public enum PhysicsCombine
{
    /// <summary>(a + b) / 2.</summary>
    Average = 0,
    /// <summary>The smaller of the two.</summary>
    Minimum = 1,
    /// <summary>a × b.</summary>
    Multiply = 2,
    /// <summary>The larger of the two.</summary>
    Maximum = 3,
}

/// <summary>
/// Surface values of a collider. A contact between two colliders uses, for friction and for bounce
/// separately, the combine mode of higher rank among the two materials (Average &lt; Minimum &lt;
/// Multiply &lt; Maximum) applied to the two values. So a cushion with bounce 0.75 and
/// <see cref="BounceCombine"/> = Minimum returns 75% of a ball's speed whatever the ball's own bounce is,
/// while two balls of bounce 0.95 meet with 0.95.
/// </summary>
public sealed class PhysicsMaterial
{
    private float _friction = 0.2f;
    private float _bounciness;

    public PhysicsMaterial() { }

    public PhysicsMaterial(float friction, float bounciness, PhysicsCombine frictionCombine = PhysicsCombine.Average, PhysicsCombine bounceCombine = PhysicsCombine.Average)
    {
        Friction = friction;
        Bounciness = bounciness;
        FrictionCombine = frictionCombine;
        BounceCombine = bounceCombine;
    }

    /// <summary>The material of colliders given none: friction 0.2, bounce 0, both averaged. Never handed out, so never changed.</summary>
    internal static readonly PhysicsMaterial Fallback = new();

    /// <summary>Coulomb friction coefficient, 0 or more. Default 0.2.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be a finite value >= 0.");
    }

    /// <summary>Restitution: the share of the approach speed along the normal that a contact gives back, 0..1. Default 0.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness must be in 0..1.");
    }

    /// <summary>
    /// Bounce lost per unit/s of approach speed along the normal, so that a hard hit gives back less than a
    /// soft one (a cushion's rubber), down to <see cref="MinimumBounce"/>. Default 0: the same bounce at
    /// every speed.
    /// </summary>
    public float BounceFalloff
    {
        get => _falloff;
        set => _falloff = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The bounce falloff must be a finite value >= 0.");
    }
    private float _falloff;

    /// <summary>The least bounce that <see cref="BounceFalloff"/> leaves, 0..1. Default 0.</summary>
    public float MinimumBounce
    {
        get => _minBounce;
        set => _minBounce = value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The minimum bounce must be in 0..1.");
    }
    private float _minBounce;

    /// <summary>
    /// Friction up and down a face that a ball on the cloth strikes (a cushion): against a height-frozen
    /// body, the impact's friction is split into the part along the table plane (<see cref="Friction"/>,
    /// which side spin works through) and this part, which can only take the ball's top or back spin.
    /// Null (the default): one friction in every direction, the engine's own.
    /// </summary>
    public float? VerticalFriction
    {
        get => _verticalFriction;
        set => _verticalFriction = value is null || (value >= 0f && float.IsFinite(value.Value)) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be a finite value >= 0.");
    }
    private float? _verticalFriction;

    /// <summary>The bounce at an approach speed (units/s along the normal).</summary>
    public float BounceAt(float approachSpeed) =>
        _falloff == 0f ? _bounciness : MathF.Max(_bounciness - _falloff * MathF.Abs(approachSpeed), MathF.Min(_minBounce, _bounciness));

    public PhysicsCombine FrictionCombine { get; set; } = PhysicsCombine.Average;
    public PhysicsCombine BounceCombine { get; set; } = PhysicsCombine.Average;

    /// <summary>The friction and bounce of a contact between the two materials (see the class comment).</summary>
    public static (float friction, float bounce) CombinePair(PhysicsMaterial a, PhysicsMaterial b) =>
        (Combine(a.Friction, b.Friction, Max(a.FrictionCombine, b.FrictionCombine)),
         Combine(a.Bounciness, b.Bounciness, Max(a.BounceCombine, b.BounceCombine)));

    /// <summary>The friction up and down a face between the two materials (see <see cref="VerticalFriction"/>).</summary>
    public static float CombineVertical(PhysicsMaterial a, PhysicsMaterial b) =>
        Combine(a.VerticalFriction ?? a.Friction, b.VerticalFriction ?? b.Friction, Max(a.FrictionCombine, b.FrictionCombine));

    /// <summary>The bounce of a contact between the two materials at an approach speed.</summary>
    public static float CombineBounce(PhysicsMaterial a, PhysicsMaterial b, float approachSpeed) =>
        Combine(a.BounceAt(approachSpeed), b.BounceAt(approachSpeed), Max(a.BounceCombine, b.BounceCombine));

    private static PhysicsCombine Max(PhysicsCombine a, PhysicsCombine b) => (int)a >= (int)b ? a : b;

    private static float Combine(float a, float b, PhysicsCombine mode) => mode switch
    {
        PhysicsCombine.Minimum => MathF.Min(a, b),
        PhysicsCombine.Multiply => a * b,
        PhysicsCombine.Maximum => MathF.Max(a, b),
        _ => (a + b) * 0.5f,
    };
}
