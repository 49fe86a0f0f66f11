using Baize.Engine.Rendering;
using Baize.Engine.Scene;

namespace Baize.Game.Aim;

/// <summary>Predicts the cue ball's path in a second physics scene and draws it while <see cref="Open"/> is set.</summary>
public sealed class PhysicsSimulate : Component
{
    public const string ObjectName = "PhysicsSimulate";
    public const string BallTemplatePath = "Prefabs/PhysicsSimulate/PS_Ball";

    public static PhysicsSimulate? Instance { get; private set; }

    public bool Open;
    public LineRenderer? line;

    public void SimulatePath(float sliderValue) => throw new NotImplementedException();
    public void Stop() => throw new NotImplementedException();
    public void ClearObstacle() => throw new NotImplementedException();
}
