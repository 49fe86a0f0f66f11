namespace Baize.Engine.Scene;

/// <summary>Runs once per fixed step, after the components' FixedUpdate (the physics world is one).</summary>
public interface IFixedStepSystem
{
    void FixedStep(float dt);
}

/// <summary>
/// Runs once per frame. Systems with a negative <see cref="Order"/> run before the fixed steps (input
/// routing); the others after the components' Update, lowest order first (delayed calls and sequences
/// at <see cref="FrameOrder.Timers"/>, then tweens at <see cref="FrameOrder.Tweens"/>). The order is read
/// once, when the system is added; systems of equal order run in the order they were added.
/// </summary>
public interface IFrameSystem
{
    int Order { get; }
    void FrameStep(float dt);
}

public static class FrameOrder
{
    public const int Input = -100;
    public const int Timers = 100;
    public const int Tweens = 200;
}
