/*
 * Tests the rules that govern a ball's sounds, damping, rest and contacts. Static lookups are
 * checked directly around their thresholds, while the rest count, the pocketed flag and the
 * first-contact event run in a loaded GameSandbox level. The damping, stop and follower tests
 * build a bare SceneGraph with gravity off, so the body does not fall while it is measured. For
 * BallAttenuationCtl they set its remembered speeds, call Step by hand, then run the host long
 * enough for the delayed effect to arrive.
 */
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Game.Ball;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Core.Audio;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Flow.Game;

namespace Baize.Game.Tests.Ball;

/// <summary>The balls' own rules: sounds, glide times, the motion test, contacts and the attenuation.</summary>
public class BallRuleTests
{
    /// <summary>
    /// The argument is a squared speed, so the loudest band, which includes 350 itself, begins at
    /// about 18.7 units per second.
    /// </summary>
    [Theory]
    [InlineData(0f, SE.collide_08)]
    [InlineData(49f, SE.collide_08)]
    [InlineData(120f, SE.collide_06)]
    [InlineData(349f, SE.collide_02)]
    [InlineData(350f, SE.collide_01)]
    [InlineData(4000f, SE.collide_01)]
    public void Contact_sound_by_the_larger_squared_speed(float s, SE expected) => Assert.Equal(expected, BallCtlBase.CollideSound(s));

    /// <summary>
    /// The glide times fit 0.5 divided by the speed, with speeds under 1 counted as 1: 0.5 / 8 =
    /// 0.0625 s and 0.5 / 20 = 0.025 s, while 0 and 1 both give 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, SE.inpocket_01)]
    [InlineData(1f, 0.5f, SE.inpocket_01)]
    [InlineData(5f, 0.1f, SE.inpocket_01)]
    [InlineData(8f, 0.0625f, SE.inpocket_02)]
    [InlineData(20f, 0.025f, SE.inpocket_07)]
    public void Pocketing_glide_and_sound_by_speed(float speed, float seconds, SE sound)
    {
        Assert.Equal(seconds, BallCtlBase.IntoBagTravelTime(speed), 5);
        Assert.Equal(sound, BallCtlBase.IntoBagSound(speed));
    }

    /// <summary>
    /// A value on the threshold falls in the slower band: 15.01 keeps its full speed and 15 is cut
    /// to 0.6. As the input is squared, that edge lies at a speed of about 3.87.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(15.01f, 1f)]
    [InlineData(15f, 0.6f)]
    [InlineData(9f, 0.6f)]
    [InlineData(0.5f, 0.18f)]
    [InlineData(0.36f, 0.18f)]
    public void Speed_damping_by_squared_speed(float squared, float factor) => Assert.Equal(factor, BallAttenuationCtl.SpeedFactor(squared));

    /// <summary>
    /// Spin is compared unsquared, and both edges, 60 and 5, belong to the band below them.
    /// </summary>
    [Theory]
    [InlineData(61f, 1f)]
    [InlineData(60f, 0.6f)]
    [InlineData(5.01f, 0.6f)]
    [InlineData(5f, 0.18f)]
    public void Spin_damping_by_angular_speed(float w, float factor) => Assert.Equal(factor, BallAttenuationCtl.RotateFactor(w));

    [Fact]
    public void A_ball_reports_rest_after_thirty_still_steps_and_a_move_resets_the_count()
    {
        using var g = new GameSandbox(GameSandbox.Stage(1, (0, -10f, 0f), (1, 5f, 0f)));
        g.Load(1);
        var ball = g.Ball(1);
        g.Game.GameState = GameState.Active;
        ball.state = BallCtlBase.State.Active;
        // A count known to be zero here makes the 29 and 30 below exact.
        ball.interval = 0;
        g.Game.isStop = true; // keep the controller's stop check out of the way
        var world = PhysicsWorld.For(g.Scene);
        // Counts physics steps, not host frames, because the rest count is compared with world
        // steps and a frame need not hold exactly one.
        void Steps(int n) { long end = world.StepCount + n; g.Runner.Host.StepUntil(() => world.StepCount >= end, 1000); }
        Steps(29);
        Assert.Equal(BallCtlBase.State.Active, ball.state);
        Assert.Equal(29, ball.interval);
        // Moved by 0.5 when one step short of rest. The next step must zero the count, so a full
        // thirty still steps are needed again: 29 leave the ball Active and the thirtieth makes it
        // Wait.
        ball.SetPos(new Point3(5f, 0f, 0.5f));
        Steps(1);
        Assert.Equal(BallCtlBase.State.Active, ball.state);
        Assert.Equal(0, ball.interval);
        Steps(29);
        Assert.Equal(BallCtlBase.State.Active, ball.state);
        Steps(1);
        Assert.Equal(BallCtlBase.State.Wait, ball.state);
        Assert.True(ball.IsSleep());
    }

    [Fact]
    public void A_pocketed_record_counts_as_rest_while_the_ball_still_moves()
    {
        using var g = new GameSandbox(GameSandbox.Stage(1, (0, -10f, 0f), (1, 5f, 0f)));
        g.Load(1);
        var ball = g.Ball(1);
        ball.state = BallCtlBase.State.Active;
        Assert.False(ball.IsSleep());
        // Only the record changes; the state stays Active, so IsSleep must look at both.
        ball.Ball!.IntoBag = true;
        Assert.True(ball.IsSleep());
    }

    [Fact]
    public void The_cue_ball_announces_its_first_object_ball_once()
    {
        // Cue ball → A → B in a line: the cue ball's first contact is A, A's contact with B raises nothing.
        using var g = new GameSandbox(GameSandbox.Stage(1, (0, -6f, 0f), (1, 0f, 0f), (2, 3f, 0f)));
        g.Load(1);
        var first = new List<object?>();
        // Added before the shot so that no raise is missed; the list keeps each one, which lets
        // Assert.Single catch a second announcement.
        EventMgr.Add(GameEvent.MainBallHitFirstBall, a => first.Add(a));
        var r = g.Shoot(new Vector3(1, 0, 0), 40);
        Assert.Single(first);
        Assert.Same(g.Ball(1), first[0]);
        var main = g.Game.MainBallCtl!;
        Assert.Same(g.Ball(1), main.CollisionBallList[0]);
        Assert.Contains(g.Ball(1), g.Ball(2).CollisionBallList);
        // The cue ball's own edge list is checked against the contacts the sandbox logged for ball
        // 0 during the same shot.
        Assert.Equal(r.contacts.Count(c => c.with == "edge" && c.ball == 0), main.CollisionEdgeList.Count);
    }

    [Theory]
    [InlineData(10f, 10f)]  // squared 100: time accumulates, no damping
    [InlineData(3f, 1.8f)]  // squared 9: × 0.6
    [InlineData(0.6f, 0.108f)] // squared 0.36: × 0.18
    public void Damping_comes_0_1_s_after_0_18_s_of_slowing(float speed, float after)
    {
        var scene = new SceneGraph("Attenuation");
        using var _ = Disposer(scene);
        var world = PhysicsWorld.For(scene);
        world.Gravity = Vector3.Zero;
        var host = new HeadlessHost(scene);
        var go = scene.CreateObject("Ball");
        var rb = go.AddComponent(new Rigidbody { UseGravity = false });
        go.AddComponent(new SphereCollider());
        var att = go.AddComponent<BallAttenuationCtl>();
        rb.Velocity = new Vector3(speed, 0, 0);
        // A remembered speed just above the current one makes the first Step already count as
        // slowing.
        att.lastSpeed = speed + 0.001f;
        float v = speed;
        // Drive the rule by hand: the body slows by a hair each step, as cloth would make it.
        for (int i = 0; i < 10; i++)
        {
            v *= 0.9999f;
            rb.Velocity = new Vector3(v, 0, 0);
            att.Step(0.02f);
        }
        Assert.Equal(0f, att.speedTime);  // 10 × 0.02 passed 0.18: reset, damping pending
        // 0.12 s spans the 0.1 s delay. Ten cuts of 0.9999 leave 0.999 of the speed, so a start of
        // 3 ends near 3 × 0.999 × 0.6 = 1.798, inside the range around 1.8.
        host.StepSeconds(0.12f);
        Assert.InRange(rb.Velocity.X, after * 0.995f, after * 1.0001f);
    }

    /// <summary>
    /// Both limits must hold together: the second row fails by its spin alone and the third by its
    /// squared speed alone. The edges lie between 0.39 and 0.41 for spin, and between 0.009 and
    /// 0.011 for squared speed.
    /// </summary>
    [Theory]
    [InlineData(0.009f, 0.39f, true)]
    [InlineData(0.009f, 0.41f, false)]
    [InlineData(0.011f, 0.1f, false)]
    public void The_stop_condition_sleeps_the_body_if_it_still_holds_0_1_s_later(float squaredSpeed, float spin, bool sleeps)
    {
        var scene = new SceneGraph("Stop");
        using var _ = Disposer(scene);
        var world = PhysicsWorld.For(scene);
        world.Gravity = Vector3.Zero;
        var go = scene.CreateObject("Ball");
        var rb = go.AddComponent(new Rigidbody { UseGravity = false });
        go.AddComponent(new SphereCollider());
        var att = go.AddComponent<BallAttenuationCtl>();
        var host = new HeadlessHost(scene);
        host.Step(1);
        rb.Velocity = new Vector3(MathF.Sqrt(squaredSpeed), 0, 0);
        rb.AngularVelocity = new Vector3(0, spin, 0);
        Assert.Equal(sleeps, att.IsStopCondition());
        // Both remembered values lie above the current ones, so Step sees speed and spin falling.
        att.lastSpeed = 1f;
        att.lastRotate = 1f;
        att.Step(0.02f);
        host.StepSeconds(0.12f);
        Assert.Equal(sleeps, rb.IsSleeping);
    }

    [Fact]
    public void The_follower_stands_under_its_ball_after_the_ball_its_container_or_the_follower_itself_moves()
    {
        using var game = new TestGame();
        var scene = new SceneGraph("Follow");
        using var _ = Disposer(scene);
        PhysicsWorld.For(scene).Gravity = Vector3.Zero;
        var ballObject = scene.CreateObject("Ball");
        ballObject.AddComponent(new Rigidbody { UseGravity = false });
        ballObject.AddComponent(new SphereCollider());
        var ball = ballObject.AddComponent<TargetBallCtl>();
        var container = scene.CreateObject("Followers");
        // The offset parent exposes a follower that writes world coordinates into its local
        // position.
        container.Transform.Position = new Vector3(1f, 2f, 3f);
        var follower = scene.CreateObject("Follower", container.Transform).AddComponent<BallFollowCtl>();
        follower.ballCtlBase = ball;
        var host = new HeadlessHost(scene);

        void Expect(Vector3 ballAt)
        {
            host.Step(1);
            var at = follower.Transform.Position;
            Assert.Equal(ballAt.X, at.X, 4);
            Assert.Equal(ballAt.Y - BallFollowCtl.Drop, at.Y, 4);
            Assert.Equal(ballAt.Z, at.Z, 4);
            // A dot product above 0.9999 means within about 1.6 degrees of upright, in world
            // space.
            Assert.True(Quaternion.Dot(follower.Transform.Rotation, Quaternion.Identity) > 0.9999f);
        }

        ballObject.Transform.Position = new Vector3(4f, 0f, -2f);
        Expect(new Vector3(4f, 0f, -2f));
        Expect(new Vector3(4f, 0f, -2f)); // at rest: nothing to do
        ballObject.Transform.Position = new Vector3(-3f, 0f, 5f);
        Expect(new Vector3(-3f, 0f, 5f));
        // The ball stands still here, but the moved parent carries the follower along, so watching
        // the ball alone would leave it in the wrong place.
        container.Transform.Position = new Vector3(-7f, 1f, 0f);
        container.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        Expect(new Vector3(-3f, 0f, 5f));
        // Now only the follower is displaced; it must return under the ball and upright within one
        // frame.
        follower.Transform.Position = Vector3.Zero;
        follower.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        Expect(new Vector3(-3f, 0f, 5f));
    }

    /// <summary>
    /// Lets a test hold the scene in a using declaration, so it is disposed even when an assertion
    /// throws.
    /// </summary>
    private sealed class SceneDisposer(SceneGraph scene) : IDisposable
    {
        public void Dispose() => scene.Dispose();
    }

    private static IDisposable Disposer(SceneGraph scene) => new SceneDisposer(scene);
}
