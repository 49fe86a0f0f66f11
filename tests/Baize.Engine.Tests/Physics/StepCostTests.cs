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
    public void TouchingFixedPartsMakeNoPairsAndPartsMovedThroughTheirParentAreFollowed()
    {
        using var t = new TestTable();
        // A rack of fixed blocks that all overlap one another under a parent, away from the ball.
        var rack = t.Scene.CreateObject("Rack");
        rack.Transform.Position = new Vector3(-10, 0, 0);
        for (int i = 0; i < 6; i++)
        {
            var go = t.Scene.CreateObject("Block" + i, rack.Transform);
            go.Transform.LocalPosition = new Vector3(0, 0, i * 0.5f - 1.25f);
            go.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        }
        var ball = t.Ball("Ball", 0, 0);
        t.Step(2);
        // Only the ball makes a pair (with the bed it rests on); the blocks, the bed and the cushions touch
        // one another but are all fixed.
        Assert.Equal(1, t.World.Engine.DynamicTree.HashSetInfo.Count);

        // The rack is carried onto the ball by its parent: its bodies follow and push the ball away.
        Assert.True(t.RunUntil(() => ball.IsSleeping, 3f), "the ball at rest did not sleep");
        rack.Transform.Position = new Vector3(-0.6f, 0, 0);
        t.Step(5);
        Assert.True(ball.Position.X > 0.05f, $"the ball stayed at x = {ball.Position.X}");

        // A ball moved by its parent between steps starts from the new place.
        var holder = t.Scene.CreateObject("Holder");
        ball.Transform.SetParent(holder.Transform);
        ball.Sleep();
        t.Step();
        holder.Transform.Position = new Vector3(0, 0, 3);
        Vector3 expected = ball.Transform.Position;
        t.Step();
        Assert.True(Vector3.Distance(expected, ball.Position) < 0.05f, $"the body is at {ball.Position}, its object at {expected}");
    }

    [Fact]
    public void AQueryOnlySheetIsHitByQueriesAndReportsNoOverlaps()
    {
        using var t = new TestTable();
        Collider Sheet(string name, float y, bool queryOnly)
        {
            var go = t.Scene.CreateObject(name);
            go.Transform.Position = new Vector3(0, y, 0);
            return go.AddComponent(new BoxCollider { Size = new Vector3(40, 0.02f, 25), IsTrigger = true, QueryOnly = queryOnly });
        }
        // Two sheets through the lower half of a rolling ball, the one that only queries see on top.
        var pick = Sheet("Pick", -0.2f, true);
        var plain = Sheet("Plain", -0.3f, false);
        t.Ball("Ball", 3, 0, new Vector3(1, 0, 0));
        t.Step(2);
        var inside = new List<Collider>();
        Assert.Equal(1, t.World.GetTriggerOverlaps(plain, inside));
        Assert.Equal(0, t.World.GetTriggerOverlaps(pick, inside));
        Assert.True(t.World.Raycast(new Vector3(-3, 5, 0), -Vector3.UnitY, out var hit, 10f, triggers: QueryTriggers.Collide));
        Assert.Same(pick, hit.Collider);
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
