using System.Numerics;
using Baize.Engine.Physics;
using Jitter2.Dynamics;

namespace Baize.Engine.Tests.Physics;

/// <summary>What the world does to keep a step cheap must not change what a step does.</summary>
public class StepCostTests
{
    [Fact]
    public void FixedPartsSleepAfterTheirFirstStepAndAMovedOneStillPushesTheSleepingBallItMeets()
    {
        using var t = new TestTable();
        var ball = t.Ball("Ball", 14.4f, 0);
        // Awake for the step after they were placed, asleep from the one after.
        t.Step(2);
        Assert.All(t.World.Engine.RigidBodies.Where(b => b.MotionType == MotionType.Static), b => Assert.False(b.IsActive));
        Assert.True(t.RunUntil(() => ball.IsSleeping, 3f), "the ball at rest did not sleep");
        t.Run(2f);

        // The right cushion (inner face at x = 15) moves half a unit in, into the sleeping ball.
        var right = t.Cushions[1];
        right.Transform.Position -= new Vector3(0.5f, 0, 0);
        t.Step(5);
        Assert.True(ball.Position.X < 14.4f - 0.05f, $"the ball stayed at x = {ball.Position.X}");
        Assert.All(t.World.Engine.RigidBodies.Where(b => b.MotionType == MotionType.Static), b => Assert.False(b.IsActive));
    }

    [Fact]
    public void ATableWithMorePairsThanItsFirstPairTableStillSeesEveryOverlap()
    {
        // 24 triggers over the same spot and 24 balls inside them: 576 pairs, more than half the table a
        // new world starts with, so it grows during the step; every trigger must still hold every ball.
        using var t = new TestTable();
        var triggers = new List<Collider>();
        for (int i = 0; i < 24; i++)
        {
            var go = t.Scene.CreateObject("Zone" + i);
            var c = go.AddComponent<BoxCollider>();
            c.Size = new Vector3(12, 2, 12);
            c.IsTrigger = true;
            triggers.Add(c);
        }
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 24; i++) balls.Add(t.Ball("Ball" + i, -5f + (i % 6) * 2f, -3f + (i / 6) * 2f, new Vector3(0.5f, 0, 0)));
        Assert.True(PhysicsWorld.PairTableSlots < 2 * triggers.Count * balls.Count);
        t.Step(2);
        var inside = new List<Collider>();
        foreach (var trigger in triggers) Assert.Equal(balls.Count, t.World.GetTriggerOverlaps(trigger, inside));
    }
}
