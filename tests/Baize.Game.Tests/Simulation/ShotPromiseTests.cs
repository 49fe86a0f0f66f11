/*
 * Plays shots on small made-up stages and compares them with what was known beforehand: the drawn
 * aim, the power, or an identical run. The aim test reads the marker and the target line first,
 * then shoots while an event handler and a per-step Sampler record where the object ball goes. The
 * reach test adds up a traced path, and the repeat test compares two whole runs as JSON.
 */
using Baize.Game.Core;
using System.Numerics;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Flow.Game;

namespace Baize.Game.Tests.Simulation;

/// <summary>What the aim lines promise, the shot's reach, and that a run repeats exactly.</summary>
public class ShotPromiseTests
{
    [Theory]
    [InlineData(0.18f, 35f, 0f, 0f)]
    [InlineData(-0.3f, 60f, 0f, 0f)]
    [InlineData(0.42f, 80f, 0.2f, -0.3f)]
    [InlineData(-0.05f, 100f, -0.3f, 0.35f)]
    // Thin cuts at full power, 0.87 to 0.96 of a ball across: one physics step carries the cue ball
    // half a ball, yet the contact is found where the marker stood.
    [InlineData(0.9f, 100f, 0f, 0f)]
    [InlineData(-0.99f, 100f, 0f, 0f)]
    [InlineData(0.99f, 70f, 0f, 0.3f)]
    public void The_cue_ball_meets_the_ball_at_the_marker_and_the_ball_leaves_along_its_line(float turn, float power, float hx, float hy)
    {
        using var g = new GameSandbox(GameSandbox.Stage(1, (0, -9f, -1f), (3, 3f, 0.5f), (5, 9f, -5f)));
        g.Load(1);
        var main = g.Game.MainBallCtl!;
        var target = g.Ball(1);
        var toBall = Vector3.Normalize(target.Transform.Position - main.Transform.Position);
        // The turn is a share of 0.08 rad, about a ball's width at this distance. The balls are
        // about 12.09 apart, so 0.9 gives 0.072 rad and passes 12.09 * sin(0.072) = 0.87 beside
        // the target's centre.
        var dir = Vector3.Transform(toBall, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * 0.08f));
        var cue = g.Runner.Handles.CueCtl;
        cue.SetPowDire(dir, true);
        // Marker and line are read before the shot, while they still show the aim just set.
        var marker = g.Runner.Handles.AimLine.aimSphere!.Transform.Position;
        var drawn = g.Runner.Handles.TargetLine.GetDire();
        Assert.NotEqual(Vector3.Zero, drawn);

        // Watch the object ball's first steps after the contact.
        Vector3? start = null, later = null;
        int seen = 0;
        Baize.Game.Core.EventMgr.Add(Baize.Game.Core.GameEvent.MainBallHitFirstBall, _ => start = target.Transform.Position);
        var sampler = new Sampler(() =>
        {
            // Idle until the contact event has set the start, and again once the later point is
            // taken; the sixth call in between takes it.
            if (start == null || later != null) return;
            if (++seen == 6) later = target.Transform.Position;
        });
        g.Scene.AddFixedSystem(sampler);
        var r = g.Shoot(dir, power, hx, hy);
        g.Scene.RemoveFixedSystem(sampler);

        Assert.Equal("ball", r.contacts[0].with);
        Assert.Equal(0, r.contacts[0].ball);
        Assert.True(Vector3.Distance(marker, g.Game.aimPos) < 1e-4f);
        Assert.NotNull(later);
        var left = Vector3.Normalize(later!.Value - start!.Value);
        Assert.True(ShotAngle(left, drawn) < 1f, $"the ball left {ShotAngle(left, drawn)}° off its line");
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN,
    /// hence the clamp.
    /// </summary>
    private static float ShotAngle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    private sealed class Sampler(Action each) : Baize.Engine.Scene.IFixedStepSystem
    {
        public void FixedStep(float dt) => each();
    }

    [Theory]
    // At least one and a half table lengths at full power, four tenths of one at 30.
    [InlineData(100f, 45f, 70f)]
    [InlineData(30f, 12f, 20f)]
    public void A_centre_hit_on_an_empty_table_runs_about_as_far_as_the_power_says(float power, float min, float max)
    {
        using var g = new GameSandbox(GameSandbox.Stage(1, (0, -13f, 0f), (1, 0f, 6.5f)));
        g.Load(1);
        var r = g.Runner.Play(new ShotInput(new Vector3(1, 0, 0), power, Vector2.Zero), trace: true);
        // Length of the path, summed from point to point, so the way back from a cushion adds to
        // it instead of cancelling out.
        float run = 0;
        for (int i = 1; i < r.trace!.Count; i++)
        {
            var a = r.trace[i - 1].balls[0].p;
            var b = r.trace[i].balls[0].p;
            run += Vector3.Distance(new Vector3(a[0], a[1], a[2]), new Vector3(b[0], b[1], b[2]));
        }
        Assert.InRange(run, min, max);
    }

    [Fact]
    public void The_same_shots_give_the_same_reports()
    {
        // The second shot starts from the balls as the first left them, so a difference in the
        // first carries on into the second.
        string Run()
        {
            using var g = new GameSandbox(GameSandbox.Stage(1, (0, -9f, 0f), (1, 2f, 1f), (2, 6f, -2f), (3, 9f, 3f)));
            g.Load(1);
            var a = g.Runner.Play(new ShotInput(new Vector3(1f, 0, 0.1f), 85f, new Vector2(0.1f, -0.2f)), trace: true);
            var b = g.Runner.Play(new ShotInput(new Vector3(-0.4f, 0, 1f), 55f, Vector2.Zero), trace: true);
            return Tools.ToJson(new[] { a, b });
        }
        Assert.Equal(Run(), Run());
    }
}
