using System.Numerics;
using Baize.Game.Aim;
using Baize.Game.Data;
using Baize.Game.Player;
using Baize.Game.Tests.Flow.Game;

namespace Baize.Game.Tests.Items;

/// <summary>What the telescopes show on the table.</summary>
public class TelescopeTests
{
    private static GameSandbox Table()
    {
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
        Assert.InRange(length, LocalData_Cue.Instance.MainBallLineLength, LocalData_Cue.Instance.MainBallLineLength + 1f);
        // The path starts where the aim line's marker stands: where the cue ball meets the 1-ball.
        Assert.True(Vector3.Distance(g.Game.aimLineCtl!.aimSphere!.Transform.Position, sim.PathPoints[0]) < 1e-4f);

        g.Shoot(Vector3.UnitX, 20f);
        Assert.False(sim.Open);
        Assert.Empty(sim.PathPoints);
    }
}
