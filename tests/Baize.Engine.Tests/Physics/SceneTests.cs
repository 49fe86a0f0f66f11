/*
 * Tests how the physics world and the scene graph work together: collision and trigger callbacks,
 * Transforms written by game code, layers, sleep, queued forces and collider shapes. Recorder
 * components write callbacks to a shared log, and Trigger builds the zones that raise some of
 * them. The two tests that use a HeadlessHost hand its scene to TestTable, so stepping the host
 * also steps the physics; the others step the table directly. Forces and moved Transforms show up
 * in the bodies at the next step, while Sleep and SetActive act at once.
 */
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Physics;
using Baize.Engine.Scene;

namespace Baize.Engine.Tests.Physics;

public class SceneTests
{
    /// <summary>
    /// Give several recorders the same list to compare the order of callbacks across objects. Log
    /// has no default and must be set before the first callback arrives.
    /// </summary>
    private sealed class Recorder : Component, ICollisionHandler, ITriggerHandler
    {
        public List<string> Log = null!;
        public readonly List<Collision> Hits = new();
        public Action<Collision>? OnHit;
        public void OnCollisionEnter(Collision c)
        {
            Log.Add($"{Name} hit {c.GameObject.Name}");
            Hits.Add(c);
            // Runs after the hit is logged and stored, so a hook that destroys objects can't lose
            // the record of it.
            OnHit?.Invoke(c);
        }
        public void OnTriggerEnter(Collider other) => Log.Add($"{Name} enter {other.Name}");
        public void OnTriggerExit(Collider other) => Log.Add($"{Name} exit {other.Name}");
    }

    /// <summary>
    /// The zone is 2 high around pos and size wide in x and z: size 1 at x = 5 covers 4.5 to 5.5.
    /// </summary>
    private static GameObject Trigger(TestTable t, string name, Vector3 pos, float size)
    {
        var go = t.Scene.CreateObject(name);
        go.Transform.Position = pos;
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, 2, size);
        c.IsTrigger = true;
        return go;
    }

    [Fact]
    public void HeadlessSceneDeliversContactsAndTriggersInOrder()
    {
        var host = new HeadlessHost(new SceneGraph("Game"));
        using var t = new TestTable(scene: host.Scene);
        var log = new List<string>();
        // Starting with the matching roll spin avoids a sliding phase that would cost speed before
        // the cushion.
        var ball = t.Ball("Ball", 0, 0, new Vector3(10, 0, 0), TestTable.Rolling(new Vector3(10, 0, 0)));
        ball.GameObject.AddComponent(new Recorder { Log = log });
        var gate = Trigger(t, "Gate", new Vector3(5, 0, 0), 1f);
        gate.AddComponent(new Recorder { Log = log });
        t.Cushions[1].AddComponent(new Recorder { Log = log });

        // At 10 units a second the ball's centre needs at least 1.45 s to reach x = 14.5, where it
        // touches the cushion. The rest of the 1.8 s is too short for it to roll back to the gate.
        host.StepSeconds(1.8f);

        // The trigger's side hears first, then the other; a contact is heard by both colliders.
        Assert.Equal(new[] { "Gate enter Ball", "Ball enter Gate", "Gate exit Ball", "Ball exit Gate", "Right hit Ball", "Ball hit Right" }, log.Take(6));
        var seen = ball.GetComponent<Recorder>()!.Hits[0];
        Assert.Same(t.Cushions[1].GetComponent<Collider>(), seen.Other);
        // The normal points from the other collider towards the one being told, so the ball sees
        // -x and the cushion, below, sees +x for the same contact.
        Assert.True(Vector3.Distance(seen.Normal, -Vector3.UnitX) < 1e-3f, $"normal {seen.Normal}");
        Assert.InRange(seen.NormalSpeed, 7f, 10f);
        Assert.InRange(seen.Point.X, 14.9f, 15.1f);
        var cushionSide = t.Cushions[1].GetComponent<Recorder>()!.Hits[0];
        Assert.Equal(seen.NormalSpeed, cushionSide.NormalSpeed, 4);
        Assert.True(Vector3.Distance(cushionSide.Normal, Vector3.UnitX) < 1e-3f);
        Assert.True(ball.Velocity.X < 0, "the ball came back off the cushion");
    }

    [Fact]
    public void ACallbackMayDestroyAndStopThings()
    {
        var host = new HeadlessHost(new SceneGraph("Game"));
        using var t = new TestTable(scene: host.Scene);
        var log = new List<string>();
        // The centres start 1.2 apart and touch at 1, so contact comes after 0.2 units, with the
        // cue ball near x = -1.
        var cue = t.Ball("Cue", -1.2f, 0, new Vector3(8, 0, 0));
        var obj = t.Ball("Object", 0, 0);
        cue.GameObject.AddComponent(new Recorder
        {
            Log = log,
            OnHit = c =>
            {
                GameObject.Destroy(c.GameObject);
                // Collider is the receiver's own side of the contact, so this stops the cue ball,
                // while GameObject above is the ball it hit.
                c.Collider.AttachedRigidbody!.Sleep();
            },
        });
        obj.GameObject.AddComponent(new Recorder { Log = log });

        host.StepSeconds(1f);
        // The object ball was destroyed by the first callback, so its own handler never ran.
        Assert.Equal(new[] { "Cue hit Object" }, log);
        Assert.True(obj.GameObject.IsDestroyed);
        Assert.Null(obj.Body);
        Assert.True(cue.IsSleeping);
        // Still near the contact point after a full second: the sleep asked for inside the
        // callback held.
        Assert.InRange(cue.Position.X, -1.1f, -0.9f);
    }

    [Fact]
    public void SleepingBallInsideATriggerStaysInside()
    {
        using var t = new TestTable();
        var log = new List<string>();
        var ball = t.Ball("Ball", 0, 0, new Vector3(0.5f, 0, 0));
        // The zone spans x from -0.7 to 1.3, so the ball starts inside it, and that first overlap
        // counts as an enter.
        Trigger(t, "Zone", new Vector3(0.3f, 0, 0), 2f).AddComponent(new Recorder { Log = log });
        Assert.True(t.RunUntil(() => ball.IsSleeping, 10f));
        t.Run(2f);
        // A single entry means that falling asleep raised neither an exit nor a second enter.
        Assert.Equal(new[] { "Zone enter Ball" }, log);
        var inside = new List<Collider>();
        // The zone also reaches down into the bed, yet the count is 1: the fixed bed is not
        // reported as an overlap.
        Assert.Equal(1, t.World.GetTriggerOverlaps(t.Scene.Find("Zone")!.GetComponent<Collider>()!, inside));
    }

    [Fact]
    public void BodiesFollowTheirTransformAndLeaveWithTheirObject()
    {
        using var t = new TestTable();
        var ball = t.Ball("Ball", 0, 0, new Vector3(3, 0, 0));
        t.Run(0.5f);
        Assert.True(ball.Transform.Position.X > 0.5f, "the Transform follows the body");
        // Game code puts the ball back between steps.
        ball.Transform.Position = new Vector3(-4, 0, 2);
        // Moving the Transform leaves the velocities alone; without clearing both, the ball would
        // roll on during the step and miss the exact position checked below.
        ball.Velocity = Vector3.Zero;
        ball.AngularVelocity = Vector3.Zero;
        t.Step();
        Assert.Equal(new Vector3(-4, 0, 2), ball.Position);

        // A collider on a child belongs to the Rigidbody above it and moves with it.
        var child = t.Scene.CreateObject("Bumper", ball.Transform);
        // The ball has rolled along x only, which turns it about z, so this offset still lands at
        // (-4, 0, 3) in the world.
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.AddComponent<SphereCollider>().Radius = 0.25f;
        t.Step();
        Assert.Same(ball, child.GetComponent<Collider>()!.AttachedRigidbody);
        // The ball's surface ends at z = 2.5 and the probe starts at 2.9, so only the child's
        // collider can answer.
        Assert.True(t.World.CheckSphere(new Vector3(-4, 0, 3), 0.1f));

        ball.GameObject.SetActive(false);
        // No step is needed: deactivating removes the body and both colliders at once, and
        // reactivating brings them back just as directly.
        Assert.Null(ball.Body);
        Assert.False(t.World.CheckSphere(new Vector3(-4, 0, 3), 0.1f));
        Assert.False(t.World.CheckSphere(new Vector3(-4, 0, 2), 0.1f));
        ball.GameObject.SetActive(true);
        Assert.True(t.World.CheckSphere(new Vector3(-4, 0, 2), 0.1f));
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        using var t = new TestTable();
        t.Layers.SetName(9, "Ball");
        t.Layers.SetName(13, "Prepare");
        Assert.Equal(9, t.Layers.NameToLayer("Ball"));
        Assert.Equal(-1, t.Layers.NameToLayer("Nothing"));
        // A name that was never set adds no bit to the mask, in line with the -1 that NameToLayer
        // gives for it.
        Assert.Equal((1 << 9) | (1 << 13), t.Layers.GetMask("Ball", "Prepare", "Nothing"));
        t.Layers.IgnoreLayerCollision(9, 13);

        var a = t.Ball("A", -3, 0, new Vector3(6, 0, 0));
        var b = t.Ball("B", 0, 0);
        a.GameObject.Layer = 13;
        b.GameObject.Layer = 9;
        t.Run(1f);
        Assert.True(a.Position.X > 0.5f && b.Velocity == Vector3.Zero, "ignored layers collided");
        // Moving the object to another layer takes effect at the next step.
        a.GameObject.Layer = 9;
        a.Velocity = new Vector3(-6, 0, 0);
        // The leftover spin belongs to rolling towards +x and would work against the new
        // direction.
        a.AngularVelocity = Vector3.Zero;
        // A is at x = 3 at most and meets B at x = 1, so it has 2 units to cover at most; half a
        // second at 6 allows for about 3.
        t.Run(0.5f);
        Assert.True(b.Velocity.X < -1f, "the balls should collide once on the same layer");
    }

    [Fact]
    public void SleepStopsAtOnceAndAQueuedImpulseStillActs()
    {
        using var t = new TestTable();
        var ball = t.Ball("Ball", 0, 0, new Vector3(5, 0, 0));
        t.Step();
        ball.Sleep();
        Assert.True(ball.IsSleeping);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        var at = ball.Position;
        t.Run(0.5f);
        // Exact equality is intended: over 25 steps a sleeping body must not drift by even a
        // rounding error.
        Assert.Equal(at, ball.Position);

        // Put back by game code, then struck: the queued impulse acts about where the ball now is, and
        // zeroing velocities after the strike does not cancel it.
        ball.Transform.Position = new Vector3(-6, 0, 3);
        ball.AddImpulseAtPosition(new Vector3(0, 0, 4), ball.Position);
        ball.Velocity = Vector3.Zero;
        Assert.False(ball.IsSleeping);
        t.Step();
        Assert.True(ball.Velocity.Z > 3f, $"the impulse gave {ball.Velocity.Z}");
        // Friction with the bed may spin the ball up to rolling without slip, which is speed
        // divided by radius, so a speed of 4 allows 8. The factor 1.01 leaves room for rounding.
        Assert.True(ball.AngularVelocity.Length() < 1e-3f + MathF.Abs(ball.Velocity.Z) / TestTable.Radius * 1.01f, $"a centre strike gave spin {ball.AngularVelocity}");
        // Had the impulse been taken about the old centre, the sideways arm of about 6 units would
        // show up here as spin about y.
        Assert.True(MathF.Abs(ball.AngularVelocity.Y) < 1e-4f);
    }

    /// <summary>
    /// With a push of 10, mass 2 and a step of 0.02 s: Force gives 10 × 0.02 / 2 = 0.1,
    /// Acceleration leaves out the mass (0.2), Impulse leaves out the time (5), and VelocityChange
    /// leaves out both (10).
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesActOverTheNextStep(ForceMode mode, float expected)
    {
        using var t = new TestTable();
        var go = t.Scene.CreateObject("Floating");
        go.Transform.Position = new Vector3(0, 5, 0);
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>();
        // Without gravity and 5 units up, nothing but the added force can change the velocity.
        rb.UseGravity = false;
        rb.Mass = 2f;
        rb.AddForce(new Vector3(0, 0, 10), mode);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        t.Step();
        Assert.Equal(expected, rb.Velocity.Z, 4);
        t.Step();
        // The same speed after a second step shows that the force was used up by the first and not
        // applied again.
        Assert.Equal(expected, rb.Velocity.Z, 4);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("cylinder")]
    [InlineData("hull")]
    [InlineData("sphere")]
    public void ObstaclesOfEveryShapeTurnABallBack(string kind)
    {
        using var t = new TestTable();
        var go = t.Scene.CreateObject("Obstacle");
        go.Transform.Position = new Vector3(20, 0, 0); // placed after creation, as the game does
        Collider c = kind switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "cylinder" => go.AddComponent<CylinderCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<ConvexHullCollider>(),
        };
        // The eight corners of a box 1 wide, 2 high and 1 deep, built from each combination of
        // signs.
        if (c is ConvexHullCollider hull)
            hull.Points = new[] { -1f, 1f }.SelectMany(x => new[] { -1f, 1f }.SelectMany(y => new[] { -1f, 1f }.Select(z => new Vector3(x * 0.5f, y, z * 0.5f)))).ToArray();
        c.Material = TestTable.CushionMaterial;
        // This step runs with the obstacle at x = 20, behind the right cushion, so the move that
        // follows has to carry an existing body along.
        t.Step();
        go.Transform.Position = new Vector3(3, 0, 0);
        var ball = t.Ball("Ball", 0, 0, new Vector3(6, 0, 0));
        t.Run(1f);
        // Unhindered, the ball would be near x = 6 by now; it must be moving back instead, with
        // its centre still short of 2.5.
        Assert.True(ball.Velocity.X < -1f && ball.Position.X < 2.5f, $"{kind}: the ball is at {ball.Position} moving {ball.Velocity}");
    }
}
