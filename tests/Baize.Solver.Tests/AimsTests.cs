/*
 * Checks the geometry that turns a ball layout into candidate shots: the ghost-ball point, the cut
 * angle, the cushion mirrors and the list that Aims.From builds from them. Layouts are flat, with
 * a ball's x and z becoming the X and Y of a Vector2.
 */
using System.Numerics;
using Baize.Game.Data;
using Baize.Solver;

namespace Baize.Solver.Tests;

using DataBall = Baize.Game.Data.Ball;

public class AimsTests
{
    /// <summary>
    /// IDs follow list order, so the first ball gets ID 0, whatever its number.
    /// </summary>
    private static List<DataBall> Balls(params (int number, float x, float z)[] balls) =>
        balls.Select((b, i) => new DataBall { ID = i, Number = b.number, Point = new Point3(b.x, 0, b.z) }).ToList();

    [Fact]
    public void A_ball_on_the_line_to_a_pocket_is_aimed_at_dead_centre_with_no_cut()
    {
        // Cue ball, object ball and the right middle-top... the right top corner's target, all on one line.
        var target = Aims.PocketTargets[(int)BagType.RightTop];
        // Both balls lie on the ray from the origin through the target, 4 and 12 units short of
        // it, so the cut is zero.
        var ball = target - Vector2.Normalize(target) * 4f;
        var cue = target - Vector2.Normalize(target) * 12f;
        var aims = Aims.From(Balls((0, cue.X, cue.Y), (3, ball.X, ball.Y)), indirect: false);
        var straight = aims.Single(a => a.Pocket == (int)BagType.RightTop);
        Assert.Equal(AimKind.Pot, straight.Kind);
        Assert.True(straight.CutDegrees < 0.01f);
        Assert.True(Vector2.Distance(straight.Direction, Vector2.Normalize(target - cue)) < 1e-5f);
        // Pockets behind the ball from the cue ball's side are cut beyond reach and left out.
        Assert.DoesNotContain(aims, a => a.Pocket == (int)BagType.LeftBottom);
    }

    [Fact]
    public void The_ghost_ball_touches_the_object_ball_on_the_far_side_from_the_target()
    {
        var ghost = Aims.Ghost(new Vector2(2, 1), new Vector2(12, 1));
        Assert.Equal(new Vector2(1, 1), ghost);
        // The cue ball travels along +Y to the ghost while the object ball leaves along +X, hence
        // 90 degrees.
        Assert.Equal(90f, Aims.Cut(new Vector2(1, -5), new Vector2(1, 1), new Vector2(2, 1), new Vector2(12, 1)), 3);
    }

    [Fact]
    public void Indirect_aims_add_banks_kicks_and_combinations_and_skip_pocketed_balls()
    {
        var balls = Balls((0, -8, 0), (1, 0, 2), (2, 6, -3), (5, 3, 3));
        // Index 3 is also ID 3, though that ball's number is 5.
        balls[3].IntoBag = true;
        var direct = Aims.From(balls, indirect: false);
        var all = Aims.From(balls, indirect: true);
        Assert.DoesNotContain(all, a => a.BallID == 3);
        Assert.All(direct, a => Assert.Equal(AimKind.Pot, a.Kind));
        foreach (var kind in new[] { AimKind.Bank, AimKind.Kick, AimKind.Combination })
            Assert.Contains(all, a => a.Kind == kind);
        Assert.All(all, a => Assert.Equal(1f, a.Direction.Length(), 4));
    }

    [Fact]
    public void Mirrors_reflect_in_each_cushion_line()
    {
        var m = Aims.Mirrors(new Vector2(10, 2)).ToList();
        // The cushion lines are at 14.5 and 7 either side of centre: 2 × 14.5 − 10 = 19, and 2 × 7
        // − 2 = 12.
        Assert.Equal(new Vector2(19, 2), m[0]);
        Assert.Equal(new Vector2(-39, 2), m[1]);
        Assert.Equal(new Vector2(10, 12), m[2]);
        Assert.Equal(new Vector2(10, -16), m[3]);
    }
}
