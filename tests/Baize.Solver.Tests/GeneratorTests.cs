/*
 * Lays out thirty stages from consecutive seeds with two separately built generators and checks
 * each layout against the limits in the options. Equal JSON from both shows that a layout depends
 * on the options and the number passed in, not on which generator object made it.
 */
using System.Numerics;
using Baize.Game.Data;
using Baize.Solver;

namespace Baize.Solver.Tests;

public class GeneratorTests
{
    [Fact]
    public void Layouts_repeat_for_a_seed_and_keep_balls_apart_and_off_the_pocket_mouths()
    {
        var g = new GeneratorOptions { Seed = 7, MinBalls = 3, MaxBalls = 6, MinObstacles = 1, MaxObstacles = 2, BlockPath = true };
        var a = new StageGenerator(g, new SolverOptions());
        var b = new StageGenerator(g, new SolverOptions());
        for (int i = 0; i < 30; i++)
        {
            var s = a.Layout(100 + i);
            Assert.Equal(Baize.Game.Data.Tools.ToJson(s), Baize.Game.Data.Tools.ToJson(b.Layout(100 + i)));
            Assert.Single(s.BallList!, x => x.Number == 0);
            // One is taken off for the cue ball, number 0, so the range of 3 to 6 applies to
            // object balls only.
            Assert.InRange(s.BallList!.Count - 1, 3, 6);
            Assert.InRange(s.ObstacleList!.Count, 1, 2);
            Assert.Equal(s.BallList.Count, s.BallList.Select(x => x.Number).Distinct().Count());
            // The table's Z becomes the vector's Y, so the Y range below limits Z.
            var spots = s.BallList.Select(x => new Vector2(x.Point.X, x.Point.Z)).ToList();
            for (int p = 0; p < spots.Count; p++)
            {
                Assert.InRange(spots[p].X, -13f, 13f);
                Assert.InRange(spots[p].Y, -6f, 6f);
                Assert.All(Aims.PocketTargets, pocket => Assert.True(Vector2.Distance(pocket, spots[p]) >= 2.2f));
                for (int q = p + 1; q < spots.Count; q++) Assert.True(Vector2.Distance(spots[p], spots[q]) > 1.05f);
            }
        }
    }
}
