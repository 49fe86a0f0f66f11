/*
 * Drives a ball into a pocket by calling IntoBag directly, with no shot played, and checks how the
 * glide ends. Both tests load a two-ball stage in a GameSandbox, set the ball's velocity first and
 * then step the host until IsGlidingIntoBag clears. One counts the physics steps through a
 * StepCounter registered with the scene; the other then moves the ball below the table and expects
 * it to count as pocketed.
 */
using System.Numerics;
using Baize.Engine.Scene;
using Baize.Game.Ball;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Flow.Game;

namespace Baize.Game.Tests.Simulation;

/// <summary>The glide into a pocket runs on physics steps, and a ball that misses its tube still ends the shot.</summary>
public class PocketDropTests
{
    private sealed class StepCounter : IFixedStepSystem
    {
        public int Steps;
        public void FixedStep(float dt) => Steps++;
    }

    [Theory]
    [InlineData(5f, 0, 5)]   // 0.1 s
    [InlineData(5f, 1, 5)]   // a frame later: the same steps
    [InlineData(5f, 2, 5)]
    [InlineData(0.5f, 1, 25)] // 0.5 s
    public void The_glide_takes_its_time_in_physics_steps_whatever_the_frame(float speed, int framesBefore, int steps)
    {
        using var g = new GameSandbox(GameSandbox.Stage(1, (0, -10f, 0f), (1, 5f, 0f)));
        g.Load(1);
        g.Runner.Host.Step(framesBefore);
        var ball = g.Ball(1);
        var bag = g.Game.TableCtl!.bags[0];
        ball.rgd.Velocity = new Vector3(speed, 0f, 0f);
        var counter = new StepCounter();
        // Registered before IntoBag, so the count starts with the glide: 5 steps for 0.1 s and 25
        // for 0.5 s both mean 0.02 s a step.
        g.Scene.AddFixedSystem(counter);
        ball.IntoBag(bag);
        Assert.True(ball.IsGlidingIntoBag);
        Assert.False(ball.Collider!.Enabled);
        g.Runner.Host.StepUntil(() => !ball.IsGlidingIntoBag, 120);
        g.Scene.RemoveFixedSystem(counter);
        Assert.Equal(steps, counter.Steps);
        Assert.True(ball.Collider!.Enabled);
        Assert.Equal(10, ball.GameObject.Layer);
    }

    [Fact]
    public void A_ball_that_flies_out_of_its_tube_counts_as_pocketed_and_rests_in_the_hole()
    {
        using var g = new GameSandbox(GameSandbox.Stage(1, (0, -10f, 0f), (1, 5f, 0f)));
        g.Load(1);
        var ball = g.Ball(1);
        var bag = g.Game.TableCtl!.bags[0];
        var into = (bag.intoPos ?? bag.Transform).Position;
        ball.rgd.Velocity = new Vector3(5f, 0f, 0f);
        ball.IntoBag(bag);
        g.Runner.Host.StepUntil(() => !ball.IsGlidingIntoBag, 120);
        // The end of the glide alone does not pocket the ball, so the flag found set below comes
        // from the drop.
        Assert.False(ball.Ball!.IntoBag);
        // As if it had cleared the tube's walls and dropped past the table.
        ball.rgd.Position = new Vector3(40f, BallCtlBase.LostDropY - 1f, 0f);
        g.Runner.Host.Step(2);
        Assert.True(ball.Ball!.IntoBag);
        Assert.True(ball.IsSleep());
        Assert.True(Vector3.Distance(into, ball.Transform.Position) < 0.05f, $"the ball stands at {ball.Transform.Position}, the hole's inner point is {into}");
    }
}
