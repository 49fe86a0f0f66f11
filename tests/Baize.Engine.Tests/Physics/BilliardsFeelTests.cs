/*
 * Plays short billiard shots on a TestTable and checks the speeds, angles and resting places
 * against what real balls would do. The table lies in the XZ plane with Y up, and balls have a
 * radius of 0.5, so two of them touch when their centres are 1 apart. A test places the balls,
 * gives them a velocity or an impulse, and then steps a set time or runs until a condition holds
 * within a time limit. Each shot gets a fresh table, and a ContactModel switches cloth,
 * deceleration or swept contacts where a test needs one effect alone.
 */
using System.Numerics;
using Baize.Engine.Physics;

namespace Baize.Engine.Tests.Physics;

public class BilliardsFeelTests
{
    /// <summary>
    /// Drops the height first, so a small vertical bounce can't add to an angle measured on the
    /// table.
    /// </summary>
    private static float Deg(Vector3 a, Vector3 b) => Mathf.Angle(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HeadOnHitPassesNearlyAllTheSpeed(bool rolling)
    {
        using var t = new TestTable();
        var v = new Vector3(10, 0, 0);
        var cue = t.Ball("Cue", -2, 0, v, rolling ? TestTable.Rolling(v) : default);
        var obj = t.Ball("Object", 0, 0);
        // Holds the cue ball's speed at the last check before the object ball moved. The launch
        // speed would not do, since the cloth changes it on the way to the contact.
        float before = 0;
        Assert.True(t.RunUntil(() =>
        {
            if (obj.Velocity.Length() > 0.01f) return true;
            before = cue.Velocity.Length();
            return false;
        }, 1f));
        Assert.True(obj.Velocity.Length() >= 0.9f * before, $"object ball got {obj.Velocity.Length()}");
        Assert.True(cue.Velocity.Length() < 0.1f * before, $"cue ball kept {cue.Velocity.Length()}");
    }

    /// <summary>
    /// The offset b is the sideways distance between the centres in ball diameters, and the object
    /// ball should leave at asin(b) from the shot: 30° for 0.5, about 58° for 0.85.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f)]
    [InlineData(40f, 0.5f)]
    [InlineData(10f, 0.85f)]
    [InlineData(40f, 0.2f)]
    public void CutShotSendsTheObjectBallAlongTheLineOfCentres(float speed, float offset)
    {
        using var t = new TestTable();
        t.Ball("Cue", -4, offset, new Vector3(speed, 0, 0));
        var obj = t.Ball("Object", 0, 0);
        Assert.True(t.RunUntil(() => obj.Velocity.Length() > 0.01f, 1f));
        // At first touch the cue ball's centre is at (-sqrt(1 - b²), b): the line of centres runs from there.
        var line = Vector3.Normalize(new Vector3(MathF.Sqrt(1 - offset * offset), 0, -offset));
        Assert.True(Deg(obj.Velocity, line) <= 0.5f, $"object ball left {Deg(obj.Velocity, line)}° off the line of centres");
    }

    // Without the cloth the measure is the cushion's alone; with it, the cloth takes a little in the same step.
    [Theory]
    [InlineData(2f, false)]
    [InlineData(10f, false)]
    [InlineData(10f, true)]
    [InlineData(30f, true)]
    public void CushionReturnsMostOfThePerpendicularSpeed(float speed, bool cloth)
    {
        using var t = new TestTable(new ContactModel { Cloth = cloth });
        var v = new Vector3(speed, 0, 0);
        var ball = t.Ball("Ball", 13, 0, v, TestTable.Rolling(v));
        float approach = speed;
        Assert.True(t.RunUntil(() =>
        {
            // Keeps the latest speed towards the cushion and stops at the first check where the
            // ball no longer approaches. Arriving at 10 and leaving at 7.7 gives a ratio of 0.77.
            if (ball.Velocity.X > 0) { approach = ball.Velocity.X; return false; }
            return true;
        }, 3f));
        float ratio = -ball.Velocity.X / approach;
        Assert.InRange(ratio, 0.70f, 0.85f);
    }

    [Fact]
    public void SlowBallsBounceApart()
    {
        using var t = new TestTable();
        // The centres start 1.006 apart, a gap of 0.006, and close at only 0.5 units/s. Even so
        // gentle a contact must turn both balls round.
        var a = t.Ball("A", -0.503f, 0, new Vector3(0.25f, 0, 0));
        var b = t.Ball("B", 0.503f, 0, new Vector3(-0.25f, 0, 0));
        Assert.True(t.RunUntil(() => a.Velocity.X < 0 || b.Velocity.X > 0, 0.5f));
        Assert.True(a.Velocity.X < 0 && b.Velocity.X > 0, $"after contact: {a.Velocity.X}, {b.Velocity.X}");
        t.Run(0.5f);
        Assert.True(b.Position.X - a.Position.X > 1.005f, "the balls moved off together");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a trigger volume carried by the ball weighs nothing
    public void StruckBallSlidesThenRollsThenRests(bool carriesTrigger)
    {
        using var t = new TestTable();
        var ball = t.Ball("Ball", -10, 0, new Vector3(8, 0, 0));
        if (carriesTrigger)
        {
            var aura = t.Scene.CreateObject("Aura", ball.Transform);
            // The volume sits off centre on purpose: if it had weight, it would shift the balance
            // of the ball and change the speed at which rolling starts.
            aura.Transform.LocalPosition = new Vector3(0, 0, 1);
            var c = aura.AddComponent<SphereCollider>();
            c.Radius = 2f;
            c.IsTrigger = true;
        }
        // Speed of the ball's lowest point over the cloth. Rolling along +X means a Z spin of -v /
        // r, so the sum is 0; a ball struck at 8 without spin slips at 8.
        float Slip() => MathF.Abs(ball.Velocity.X + ball.AngularVelocity.Z * TestTable.Radius);
        t.Step();
        Assert.True(Slip() > 1f, "a ball struck through its centre starts by sliding");
        Assert.True(t.RunUntil(() => Slip() < 1e-3f, 2f), "the ball never started rolling");
        // A solid sphere starts rolling at 5/7 of the speed it was struck with.
        Assert.InRange(ball.Velocity.X, 8f * 5 / 7 * 0.97f, 8f * 5 / 7 * 1.01f);
        // The speed at this point is near 8 * 5 / 7 = 5.71. Half a second more shows that rolling,
        // once reached, lasts.
        t.Run(0.5f);
        Assert.True(Slip() < 1e-3f, "a rolling ball keeps rolling");
        Assert.InRange(ball.AngularVelocity.Z * TestTable.Radius, -ball.Velocity.X - 1e-3f, -ball.Velocity.X + 1e-3f);
        Assert.True(t.RunUntil(() => ball.IsSleeping, 40f), "the ball never came to rest");
        // Exactly zero, not just small: a sleeping ball must not keep a remnant of its speed.
        Assert.Equal(Vector3.Zero, ball.Velocity);
    }

    [Fact]
    public void ASlowRollingBallIsNotPutToSleep()
    {
        // Slower than the engine's own sleep threshold (about 0.32 units/s), with a long roll ahead.
        using var t = new TestTable(new ContactModel { RollingDeceleration = 0.1f });
        var v = new Vector3(0.3f, 0, 0);
        var ball = t.Ball("Ball", 0, 0, v, TestTable.Rolling(v));
        // Two seconds at 0.1 units/s² take 0.3 down to 0.1, the middle of the range checked below.
        // The ball stops by itself after 3 s.
        t.Run(2f);
        Assert.False(ball.IsSleeping);
        Assert.InRange(ball.Velocity.X, 0.05f, 0.15f);
        Assert.True(t.RunUntil(() => ball.IsSleeping, 10f));
        Assert.InRange(ball.Position.X, 0.4f, 0.5f); // v² / 2a = 0.45
    }

    // The cue strikes at height h above the centre (0.2 = 2r/5 would roll at once). The object ball is
    // struck at x = -1; 0.8 s later a top-spun cue ball has followed it, a back-spun one has come back,
    // and a stun shot has stopped close to the contact.
    [Theory]
    [InlineData(0.4f, 2f, 20f)]
    [InlineData(-0.4f, -20f, -3f)]
    [InlineData(0f, -1f, -0.3f)]
    public void SpinAfterAHeadOnHit(float height, float minX, float maxX)
    {
        using var t = new TestTable();
        var cue = t.Ball("Cue", -1.5f, 0);
        t.Ball("Object", 0, 0);
        // An impulse off the centre gives speed and spin together: above the centre it spins
        // forwards, below it backwards.
        cue.AddImpulseAtPosition(new Vector3(20, 0, 0), cue.Position + new Vector3(0, height, 0));
        t.Run(0.8f);
        // The contact is at x = -1, so the wide ranges mostly test direction. The stun shot may
        // creep a little past -1 because the cloth gives it some roll before the hit.
        Assert.InRange(cue.Position.X, minX, maxX);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(40f)]
    [InlineData(60f)]
    public void NoBallPassesThroughACushion(float speed)
    {
        for (int k = 0; k < 24; k++)
        {
            using var t = new TestTable();
            // Covers the full circle in steps of 15°, turned by 0.1 rad so that no shot meets a
            // cushion exactly square.
            float a = k * MathF.PI / 12 + 0.1f;
            var ball = t.Ball("Ball", 0, 0, new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * speed);
            for (int s = 0; s < 75; s++)
            {
                t.Step();
                var p = ball.Position;
                // Checked after every step, so a ball that got out and came back would be caught
                // too.
                Assert.True(MathF.Abs(p.X) < 15.01f && MathF.Abs(p.Z) < 7.51f, $"at {speed} units/s, angle {a}: the ball left the table at {p}");
            }
        }
    }

    // At 50 units/s one 0.01 s engine step carries a ball half a diameter: a cut thinner than about 0.87
    // would fall between two steps without swept contacts.
    [Theory]
    [InlineData(20f)]
    [InlineData(35f)]
    [InlineData(50f)]
    public void ThinCutsAtAnySpeedFindTheObjectBall(float speed)
    {
        // Collects the failures so that one run names all the offsets that go wrong at this speed.
        var missed = new List<string>();
        // The limit is slightly above 0.995 so that rounding in the repeated additions doesn't
        // drop the last case. Offsets stay below 1, where the balls would miss each other and the
        // square root below would have no real value.
        for (float offset = 0.80f; offset < 0.9951f; offset += 0.005f)
        {
            using var t = new TestTable();
            t.Ball("Cue", -6, offset, new Vector3(speed, 0, 0));
            var obj = t.Ball("Object", 0, 0);
            // Without a contact there is no direction to measure, so the angle check is skipped.
            if (!t.RunUntil(() => obj.Velocity.Length() > 1e-3f, 0.5f)) { missed.Add($"{offset:0.000}: no contact"); continue; }
            var line = Vector3.Normalize(new Vector3(MathF.Sqrt(1 - offset * offset), 0, -offset));
            float off = Deg(obj.Velocity, line);
            if (off > 1f) missed.Add($"{offset:0.000}: {off:0.00}° off the line of centres");
        }
        Assert.True(missed.Count == 0, $"at {speed} units/s: " + string.Join("; ", missed));
    }

    [Fact]
    public void AFastBallDoesNotPassAThinWall()
    {
        for (int k = 0; k < 12; k++)
        {
            using var t = new TestTable();
            var wall = t.Scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(3, 0, 0);
            wall.AddComponent(new BoxCollider { Size = new Vector3(0.02f, 1, 6) });
            // Angles run from -0.72 to 0.6 rad. Even the steepest path crosses x = 3 at z = -2.63,
            // inside the wall's half length of 3, so no ball can go round the end.
            float a = (k - 6) * 0.12f;
            // At 60 units/s a 0.01 s step covers 0.6 units, thirty times the thickness of the
            // wall.
            var ball = t.Ball("Ball", 0, 0, new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 60f);
            for (int s = 0; s < 10; s++) t.Step();
            Assert.True(ball.Position.X < 3f, $"angle {a}: the ball went through the wall to {ball.Position}");
        }
    }

    /// <summary>
    /// The counterpart of the thin cut test: with swept contacts off, some cuts have to be missed,
    /// or that test would prove nothing. At an offset of 0.995 the balls overlap along just 0.2
    /// units of the path, while one 0.01 s step covers 0.5.
    /// </summary>
    [Fact]
    public void ThinCutsFallBetweenStepsWithoutSweptContacts()
    {
        int missed = 0;
        for (float offset = 0.85f; offset < 0.9951f; offset += 0.01f)
        {
            using var t = new TestTable(new ContactModel { SweptContacts = false });
            t.Ball("Cue", -6, offset, new Vector3(50, 0, 0));
            var obj = t.Ball("Object", 0, 0);
            if (!t.RunUntil(() => obj.Velocity.Length() > 1e-3f, 0.5f)) missed++;
        }
        Assert.True(missed > 0, "the fixture no longer shows the fault the swept contacts mend");
    }

    /// <summary>
    /// For a solid ball the spin speed at the surface is 5vh / 2r. Height 0.2 gives 20, a match for
    /// the speed, so it rolls at once; 0.45 gives 45, far more than rolling needs. That surplus
    /// must fade without pushing the ball past its starting speed.
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.45f)]
    public void ATopSpunBallNeverRunsFasterThanTheCueSentIt(float height)
    {
        using var t = new TestTable(new ContactModel { SlidingDeceleration = 28f, RollingDeceleration = 1.4f });
        var ball = t.Ball("Ball", -12, 0);
        ball.AddImpulseAtPosition(new Vector3(20, 0, 0), ball.Position + new Vector3(0, height, 0));
        t.Step();
        // Takes the impulse of 20 as a speed of 20, which holds for a ball of mass 1.
        float struck = 20f, top = 0f;
        for (int i = 0; i < 50; i++) { t.Step(); top = MathF.Max(top, ball.Velocity.Length()); }
        Assert.True(top <= struck + 1e-3f, $"the ball sped up to {top}");
        // The extra spin is gone: it rolls.
        Assert.True(MathF.Abs(ball.Velocity.X + ball.AngularVelocity.Z * TestTable.Radius) < 1e-2f);
    }

    [Fact]
    public void ARubberCushionGivesBackLessTheHarderItIsHitAndLeavesARollingBallSomeSpin()
    {
        // Starting at 1 makes the first cushion return less than it got; after that each ratio
        // must be below the one before.
        float last = 1f;
        foreach (float speed in new[] { 3f, 15f, 30f, 50f })
        {
            using var t = new TestTable(new ContactModel { Cloth = false }, cushion: TestTable.RubberCushion());
            var v = new Vector3(speed, 0, 0);
            var ball = t.Ball("Ball", 13.5f, 0, v, TestTable.Rolling(v));
            Assert.True(t.RunUntil(() => ball.Velocity.X < 0, 1f));
            // With the cloth off, the launch speed can stand for the speed at the cushion.
            float ratio = -ball.Velocity.X / speed;
            Assert.True(ratio < last, $"at {speed} the cushion gave back {ratio}, not less than {last} at the speed before");
            last = ratio;
            // Spin left after the bounce as a share of the rolling spin it came with, about
            // whatever axis: 1 would be all of it.
            float spin = ball.AngularVelocity.Length() * TestTable.Radius / speed;
            Assert.InRange(spin, 0.2f, 0.8f);
        }
        Assert.InRange(last, 0.6f, 0.72f);
    }

    // Struck at 45° into the long cushion with side spin one way, none, and the other way.
    [Fact]
    public void SideSpinWidensOrNarrowsTheRebound()
    {
        // Gives the angle of the rebound from the cushion's normal in degrees, so a mirror-like
        // bounce would read 45 and a larger number is a wider one.
        float Rebound(float side)
        {
            using var t = new TestTable(new ContactModel { Cloth = false }, cushion: TestTable.RubberCushion());
            var v = Vector3.Normalize(new Vector3(1, 0, 1)) * 15f;
            var ball = t.Ball("Ball", 0, 5.5f, v, TestTable.Rolling(v) + new Vector3(0, side, 0));
            Assert.True(t.RunUntil(() => ball.Velocity.Z < 0, 1f));
            return MathF.Atan2(ball.Velocity.X, -ball.Velocity.Z) * 180f / MathF.PI;
        }
        float none = Rebound(0f), running = Rebound(-30f), reverse = Rebound(30f);
        Assert.True(running - none > 5f && none - reverse > 5f, $"running {running}°, none {none}°, reverse {reverse}°");
        // Compares the two shifts: 10° wider against 8° narrower gives 1.25. Opposite spins of
        // equal size may differ in effect by a factor of two at most.
        float ratio = (running - none) / (none - reverse);
        Assert.InRange(ratio, 0.5f, 2f);
    }

    // A ball put on the table with the turn it had after rolling is a plain sphere to the contacts, as
    // one that never moved: the sphere's own contact rules and the swept contacts see it.
    [Fact]
    public void ATurnedBallIsAPlainSphere()
    {
        // The fixed seed repeats the same 50 places and turns on each run, so a failure can be
        // reproduced.
        var rng = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            using var t = new TestTable();
            // Under a container, as the game keeps its balls, somewhere on the table.
            var container = t.Scene.CreateObject("Balls");
            container.Transform.Position = new Vector3(0.3f, 0, -0.2f);
            var ball = t.Ball("Ball", (float)rng.NextDouble() * 28f - 14f, (float)rng.NextDouble() * 13f - 6.5f);
            ball.Transform.SetParent(container.Transform, true);
            // Four random numbers aren't a rotation until they are scaled to length 1.
            var q = Quaternion.Normalize(new Quaternion((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble()));
            ball.Transform.Rotation = q;
            t.World.Step(0.02f);
            var collider = ball.GetComponent<SphereCollider>()!;
            // Asks for this exact type, so a sphere wrapped in another shape to carry the turn
            // would fail.
            Assert.IsType<Jitter2.Collision.Shapes.SphereShape>(collider.Shape);
        }
    }
}
