/*
 * Checks the aim predictor PhysicsSimulate on a table with a cue ball and object balls 3 and 5.
 * Each test sets an aim on the cue controller and steps the host so the predictor can react, then
 * reads the outcome from its line. A closed predictor must draw nothing; an open one must give a
 * bounded, repeatable path without moving the real balls. The last test then strikes a real shot
 * and measures how far it strays from the predicted points.
 */
using Baize.Game.Core;
using System.Numerics;
using Baize.Game.Aim;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.Aim;

public sealed class PhysicsSimulateTests
{
    /// <summary>
    /// Ball 3 lies 8 units from the cue ball along +X, so aims near UnitX meet it first; ball 5
    /// stands off that line.
    /// </summary>
    private static ShotScene Scene()
    {
        var s = new ShotScene(false, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f), (5, 6f, 4f)));
        s.Load(1);
        return s;
    }

    [Fact]
    public void Closed_it_draws_nothing_and_builds_no_second_scene()
    {
        using var s = Scene();
        var sim = PhysicsSimulate.Instance!;
        s.Cue.SetPowDire(Vector3.UnitX, true);
        s.Host.Step(3);
        Assert.Null(sim.SimulationScene);
        Assert.Equal(0, sim.line!.PositionCount);
    }

    [Fact]
    public void Open_it_draws_the_cue_ball_path_from_the_marker_after_the_first_contact_and_leaves_the_table_alone()
    {
        using var s = Scene();
        var sim = PhysicsSimulate.Instance!;
        sim.Open = true;
        // ToArray takes the positions now; a lazy query would read them after the prediction and
        // compare the table with itself.
        var before = s.Game.AllBallCtlList.Select(b => b.Transform.Position).ToArray();
        // A cut: the cue ball glances off and runs on.
        s.Cue.SetPowDire(Vector3.Normalize(new Vector3(8f, 0f, -0.6f)), true);
        s.Host.Step(2);
        var marker = s.Game.aimLineCtl!.aimSphere!.Transform.Position;

        Assert.NotNull(sim.SimulationScene);
        Assert.True(sim.line!.PositionCount >= 2);
        Assert.Equal(marker, sim.line.GetPosition(0));
        // The path may run past the limit by less than one unit, and a step count below MaxSteps
        // shows that the cap did not cut it short.
        float limit = LocalData_Cue.Instance.MainBallLineLength;
        Assert.True(sim.line.Length >= limit, $"path {sim.line.Length}");
        Assert.True(sim.line.Length < limit + 1f, $"path {sim.line.Length}");
        Assert.True(sim.LastStepCount < PhysicsSimulate.MaxSteps);
        Assert.Equal(before, s.Game.AllBallCtlList.Select(b => b.Transform.Position).ToArray());
        Assert.Equal(Baize.Game.Data.GameState.Operate, s.Game.GameState);

        // The same request gives the same path.
        var first = Enumerable.Range(0, sim.line.PositionCount).Select(sim.line.GetPosition).ToArray();
        sim.SimulatePath(100f);
        s.Host.Step(2);
        Assert.Equal(first, Enumerable.Range(0, sim.line.PositionCount).Select(sim.line.GetPosition).ToArray());

        // The strike ends the prediction.
        EventMgr.Tigger(GameEvent.Power);
        Assert.Equal(0, sim.line.PositionCount);
    }

    [Fact]
    public void The_predicted_path_follows_the_real_shot()
    {
        using var s = Scene();
        var sim = PhysicsSimulate.Instance!;
        sim.Open = true;
        LocalData_Cue.Instance.MainBallLineLength = 6f;
        // This line passes about 0.6 from ball 3's centre (8 × 0.6 / √64.36), enough for a cut
        // instead of a full hit.
        var aim = Vector3.Normalize(new Vector3(8f, 0f, -0.6f));
        s.Cue.SetPowDire(aim, true);
        s.Host.Step(2);
        var path = Enumerable.Range(0, sim.line!.PositionCount).Select(sim.line.GetPosition).ToArray();
        Assert.True(path.Length > 3);

        // The real cue ball passes close by every point the copy stood on after a step, and meets the
        // object ball where the marker stands: the object ball leaves along the line from the marker
        // through its centre.
        var main = s.Game.MainBallCtl!;
        var target = s.Game.AllBallCtlList.Single(b => b.Ball!.Number == 3);
        var line = Vector3.Normalize(target.Transform.Position - path[0]);
        Vector3? leaves = null;
        var nearest = new float[path.Length];
        // Starting at MaxValue lets the first measured distance win the Min.
        Array.Fill(nearest, float.MaxValue);
        s.Cue.Power(main.rgd, 100f, false);
        EventMgr.Tigger(GameEvent.Power);
        var last = main.Transform.Position;
        for (int f = 0; f < 240; f++)
        {
            s.Host.Step(1);
            var p = main.Transform.Position;
            // Measured to the stretch covered in this frame, because a fast ball can jump over a
            // predicted point between two frames.
            for (int i = 1; i < path.Length; i++) nearest[i] = MathF.Min(nearest[i], DistanceToSegment(path[i], last, p));
            last = p;
            // Only the first movement counts, since later contacts could turn the object ball.
            if (leaves == null && target.rgd.Velocity.LengthSquared() > 1e-4f) leaves = Vector3.Normalize(target.rgd.Velocity);
        }
        // The loop skips point 0, the marker, so its MaxValue has to be cleared before Max is
        // taken.
        nearest[0] = 0f;
        Assert.True(nearest.Max() < 0.05f, $"furthest predicted point {nearest.Max():F3} from the real path");
        Assert.NotNull(leaves);
        Assert.True(Baize.Engine.Mathf.Angle(leaves!.Value, line) < 1f, $"the object ball left {Baize.Engine.Mathf.Angle(leaves.Value, line):F2}° off the marker's line");
    }

    /// <summary>
    /// Projects p onto the segment and clamps to its ends: from (0,0) to (4,0), a point at (5,1)
    /// gives t = 20/16, clamped to 1, and distance √2. A ball at rest gives a zero-length segment,
    /// where t = 0 avoids dividing by zero.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }
}
