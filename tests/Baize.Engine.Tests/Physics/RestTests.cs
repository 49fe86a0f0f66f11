using System.Numerics;
using Baize.Engine.Physics;

namespace Baize.Engine.Tests.Physics;

/// <summary>A body put to rest starts afresh: what it went through before leaves no trace in what follows.</summary>
public class RestTests
{
    // A cue ball, a pair of balls frozen against each other and one more: the pair keeps a contact
    // (and its warm-start impulses) for as long as it touches.
    private static readonly (float x, float z)[] Layout = { (-8f, 0.2f), (0f, 0f), (1f, 0f), (4f, 3f) };

    private static List<Rigidbody> Place(TestTable t) =>
        Layout.Select((p, i) => t.Ball("B" + i, p.x, p.z)).ToList();

    // Rest every ball, strike the first, and the raw bits of every pose and velocity after each step.
    private static List<int> Strike(TestTable t, List<Rigidbody> balls)
    {
        foreach (var b in balls) b.Rest();
        balls[0].AddImpulseAtPosition(new Vector3(28f, 0f, -0.6f), balls[0].Position + new Vector3(0f, 0.2f, 0f));
        var bits = new List<int>();
        for (int step = 0; step < 300; step++)
        {
            t.Step();
            foreach (var b in balls)
                foreach (var v in new[] { b.Position, b.Velocity, b.AngularVelocity })
                {
                    bits.Add(BitConverter.SingleToInt32Bits(v.X));
                    bits.Add(BitConverter.SingleToInt32Bits(v.Y));
                    bits.Add(BitConverter.SingleToInt32Bits(v.Z));
                }
        }
        return bits;
    }

    [Fact]
    public void A_shot_after_rest_plays_as_on_a_fresh_table_whatever_came_before()
    {
        List<int> fresh;
        using (var t = new TestTable())
        {
            var balls = Place(t);
            t.Step(40); // long enough for the engine to put the still balls to sleep
            fresh = Strike(t, balls);
        }

        foreach (int wait in new[] { 3, 17, 90 })
        using (var t = new TestTable())
        {
            var balls = Place(t);
            // Another history on the same spot: struck sooner or later, so that the engine has had the
            // still balls asleep or not, and one of them woken by hand.
            t.Step(wait);
            balls[3].WakeUp();
            t.Step(1);
            var again = Strike(t, balls);
            Assert.Equal(fresh.Count, again.Count);
            int first = fresh.Zip(again).Select((p, i) => p.First == p.Second ? -1 : i).FirstOrDefault(i => i >= 0, -1);
            Assert.True(first < 0, $"struck {wait + 1} steps after placing, the shot differs from step {first / (balls.Count * 9) + 1} on");
        }
    }

    [Fact]
    public void Rest_keeps_a_queued_strike_and_stops_the_body_at_once()
    {
        using var t = new TestTable();
        var ball = t.Ball("B", 0f, 0f, new Vector3(3f, 0f, 0f));
        t.Step(2);
        ball.AddForce(new Vector3(0f, 0f, 5f), ForceMode.Impulse);
        ball.Rest();
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.False(ball.IsSleeping);
        t.Step();
        Assert.True(ball.Velocity.Z > 4f && MathF.Abs(ball.Velocity.X) < 1e-3f, $"velocity {ball.Velocity}");
    }
}
