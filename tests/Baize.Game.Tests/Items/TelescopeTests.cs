/*
 * Checks two displays that follow the player's stock of telescopes: the cue ball's predicted path
 * in PhysicsSimulate and the gauge on the game panel. Each test changes the stock through
 * UserDataMgr, steps the host so that the display can react, then reads what is drawn.
 */
using System.Numerics;
using Baize.Game.Aim;
using Baize.Game.Data;
using Baize.Game.Player;
using Baize.Game.Flow.UI;
using Baize.Game.Items;
using Baize.Game.Tests.Flow.Game;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.Items;

/// <summary>What the telescopes show on the table.</summary>
public class TelescopeTests
{
    private static GameSandbox Table()
    {
        // Ball 1 lies 0.3 off the cue ball's line along X, so the predicted contact is a little
        // off centre.
        var g = new GameSandbox(GameSandbox.Stage(1, (0, -6f, 0f), (1, 0f, 0.3f), (2, 6f, -4f)));
        g.Load(1);
        g.Game.StopAimTurn();
        g.Runner.Handles.CueCtl.SetPowDire(Vector3.UnitX, true);
        return g;
    }

    [Fact]
    public void Cue_ball_telescopes_bought_while_aiming_draw_the_cue_balls_path_at_once_and_the_strike_takes_it_away()
    {
        using var g = Table();
        var sim = PhysicsSimulate.Instance!;
        Assert.False(sim.Open);
        UserDataMgr.AddMainBallTelescope(5);
        g.Runner.Host.Step(60);
        Assert.True(sim.Open);
        Assert.True(sim.PathPoints.Count > 2, $"{sim.PathPoints.Count} points");
        float length = 0f;
        for (int i = 1; i < sim.PathPoints.Count; i++) length += Vector3.Distance(sim.PathPoints[i - 1], sim.PathPoints[i]);
        // The summed segments may run past the configured length by up to one unit, but must not
        // fall short of it.
        Assert.InRange(length, LocalData_Cue.Instance.MainBallLineLength, LocalData_Cue.Instance.MainBallLineLength + 1f);
        // The path starts where the aim line's marker stands: where the cue ball meets the 1-ball.
        Assert.True(Vector3.Distance(g.Game.aimLineCtl!.aimSphere!.Transform.Position, sim.PathPoints[0]) < 1e-4f);

        g.Shoot(Vector3.UnitX, 20f);
        Assert.False(sim.Open);
        Assert.Empty(sim.PathPoints);
    }

    [Fact]
    public void The_gauge_shows_the_stock_with_new_segments_one_by_one_and_warns_at_one_or_none()
    {
        using var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 3f)));
        s.Load(1);
        var gauge = s.Ui!.GamePanel.telescopeUI!;
        int Shown() => gauge.imgList.Count(i => i.GameObject.ActiveSelf);

        // None: no segment, the base blinks, and so does the warning light.
        s.Host.Step(40);
        Assert.Equal(0, Shown());
        Assert.Same(gauge.fristImg, gauge.Blinking);
        var alphas = new List<float>();
        // One reading could fall anywhere in the blink, so the alpha is sampled over 40 steps and
        // its spread is judged.
        for (int i = 0; i < 40; i++) { s.Host.Step(1); alphas.Add(gauge.redLight!.Color.A); }
        Assert.True(alphas.Max() - alphas.Min() > 0.5f);

        UserDataMgr.AddTelescope(3);
        // The stock is 3 at once, but the segments follow in turn: one after a step, two after a
        // further 0.25 s, three after 0.4 s more. The last of them then blinks.
        s.Host.Step(1);
        Assert.Equal(1, Shown());
        s.Host.StepSeconds(0.25f);
        Assert.Equal(2, Shown());
        s.Host.StepSeconds(0.4f);
        Assert.Equal(3, Shown());
        Assert.Same(gauge.imgList[2], gauge.Blinking);
        Assert.Equal(new Baize.Engine.Color(0.76f, 1f, 0f, gauge.imgList[0].Color.A), gauge.imgList[0].Color);
        Assert.Equal(1f, gauge.imgList[0].Color.A);
        // Three left: no warning.
        for (int i = 0; i < 40; i++) { s.Host.Step(1); Assert.Equal(0f, gauge.redLight!.Color.A); }

        // A negative amount takes from the stock: 3 - 2 leaves 1, shown after a single step.
        UserDataMgr.AddTelescope(-2);
        s.Host.Step(1);
        Assert.Equal(1, Shown());
        // The alpha is levelled before comparing, since the last segment may be caught in
        // mid-blink; only the red matters.
        Assert.Equal(new Baize.Engine.Color(1f, 0f, 0f, 1f), gauge.imgList[0].Color.WithAlpha(1f));
    }
}
