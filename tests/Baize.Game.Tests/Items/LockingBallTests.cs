using System.Numerics;
using Baize.Game.Aim;
using Baize.Game.Data;
using Baize.Game.Items;
using Baize.Game.Tests.Flow.Game;

namespace Baize.Game.Tests.Items;

/// <summary>The strike's correction when the object ball's line already runs into a pocket.</summary>
public class LockingBallTests
{
    // The cue ball at the centre spot, one object ball almost straight on to the right-hand top corner.
    private static readonly Vector3 BallAt = new(9f, 0f, 4.5f), CornerAim = new(15f, 0f, 7.5f);

    private static GameSandbox Table(Vector3 ball)
    {
        var g = new GameSandbox(GameSandbox.Stage(1, (0, 0f, 0f), (1, ball.X, ball.Z)));
        g.Load(1);
        g.Game.StopAimTurn();
        g.Runner.BallLocking = true;
        return g;
    }

    private static Vector3 Turned(Vector3 d, float degrees) => AimMath.SafeNormalize(AimMath.RotateY(d, degrees));

    [Fact]
    public void A_shot_whose_line_runs_into_a_pocket_is_struck_at_the_pockets_aim_point_and_drops()
    {
        using var g = Table(BallAt);
        var exact = LockingBallFunction.CorrectedAim(Vector3.Zero, BallAt, CornerAim);
        var locking = g.Game.GetComponent<LockingBallFunction>()!;
        var played = Turned(exact, 0.05f);

        g.Runner.Handles.CueCtl.SetPowDire(played, true);
        Assert.True(locking.Check());
        Assert.Equal(BagType.RightTop, locking.bagCtl!.bagType);
        Assert.Equal(1, locking.lockBallCtl!.Ball!.ID);
        var corrected = locking.GetHollowIntoBagDire();
        Assert.True(Vector3.Distance(exact, corrected) < 1e-5f);

        var report = g.Shoot(played, 45);
        // The bout holds the aim that was struck: the corrected one, so that a replay plays the same shot.
        Assert.True(Vector3.Distance(corrected, g.Game.GetBout()!.BoutOperate.PowDire!.ToVector()) < 1e-6f);
        Assert.Contains(report.pocketed, p => p.ball == 1 && p.pocket == nameof(BagType.RightTop));
    }

    [Theory]
    // A ball whose line meets the right cushion between the corners: nothing to correct.
    [InlineData(5f, 0f, 0f)]
    // Aimed past the ball at the cushion: no ball, no lock.
    [InlineData(9f, 4.5f, 25f)]
    public void No_correction_without_a_ball_heading_into_a_pocket(float x, float z, float offDegrees)
    {
        using var g = Table(new Vector3(x, 0f, z));
        var locking = g.Game.GetComponent<LockingBallFunction>()!;
        var aim = Turned(Vector3.Normalize(new Vector3(x, 0f, z)), offDegrees);
        g.Runner.Handles.CueCtl.SetPowDire(aim, true);
        Assert.False(locking.Check());
        Assert.Null(locking.bagCtl);

        g.Shoot(aim, 30);
        Assert.Equal(aim, g.Game.GetBout()!.BoutOperate.PowDire!.ToVector());
    }

    [Fact]
    public void The_runner_plays_aims_as_given_unless_asked_for_locking()
    {
        using var g = Table(BallAt);
        g.Runner.BallLocking = false;
        var played = Turned(LockingBallFunction.CorrectedAim(Vector3.Zero, BallAt, CornerAim), 0.05f);
        g.Shoot(played, 45);
        Assert.Equal(played, g.Game.GetBout()!.BoutOperate.PowDire!.ToVector());
    }
}
