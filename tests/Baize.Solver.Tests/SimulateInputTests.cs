/*
 * Feeds bad stages, shots and free-ball spots to the simulator and the solver and checks the
 * wording of each refusal. Errors in the arguments themselves surface as a FormatException from
 * SimulateOptions.Parse, before Simulator.Run is reached. Errors in stage or shot files, and spots
 * that turn out to be taken, come back in the Error of the result instead. The tests that need
 * files write them into a temporary folder and delete it in a finally block.
 */
using Baize.Game.Data;
using Baize.Tools.Simulation;

namespace Baize.Solver.Tests;

using DataBall = Baize.Game.Data.Ball;

/// <summary>The tools refuse a bad stage or shot with one line, before anything is played.</summary>
public class SimulateInputTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// A shot is a direction X,Y,Z, then the power, then optionally the hit point on the ball. 3e38
    /// still fits in a float, but its square does not; "0,1,0" points straight up, which leaves
    /// nothing along the table. The power 2147483647 is reported as 2147483648 because that is the
    /// nearest float.
    /// </summary>
    [Theory]
    [InlineData("3e38,0,3e38,35", "is too long")]
    [InlineData("0,1,0,35", "has no length along the table")]
    [InlineData("1,0,0,2147483647", "its power 2147483648 is outside 0 to 100")]
    [InlineData("1,0,0,-5", "its power -5 is outside")]
    [InlineData("1,0,0,30,5,5", "lies off the ball")]
    [InlineData("NaN,0,1,30", "is not a number")]
    public void A_bad_shot_on_the_command_line_is_refused(string shot, string why)
    {
        var e = Assert.Throws<FormatException>(() => SimulateOptions.Parse(new[] { "--stage", "1", "--shot", shot }));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_refused_stage_of_a_stage_file_is_named_and_the_others_play()
    {
        var dir = Directory.CreateTempSubdirectory("baize-simulate-test-").FullName;
        try
        {
            var file = Path.Combine(dir, "stages.json");
            // Only stage 1 is bad, with its cue ball at X = 1e30; stage 2 is playable, so an error
            // from a run on stage 2 must come from its shots.
            File.WriteAllText(file, "[" +
                "{\"StageID\":1,\"BallList\":[{\"ID\":0,\"Number\":0,\"Point\":{\"X\":1e30,\"Y\":0,\"Z\":0}},{\"ID\":1,\"Number\":1,\"Point\":{\"X\":5,\"Y\":0,\"Z\":2}}]}," +
                "{\"StageID\":2,\"BallList\":[{\"ID\":0,\"Number\":0,\"Point\":{\"X\":-8,\"Y\":0,\"Z\":0}},{\"ID\":1,\"Number\":1,\"Point\":{\"X\":5,\"Y\":0,\"Z\":2}}]}]");
            var shots = Path.Combine(dir, "shots.json");
            // A bare NaN is not standard JSON, but the JSON reader lets it through, so the refusal
            // has to come from the check of the shot itself.
            File.WriteAllText(shots, "[{\"PowDire\":{\"X\":0,\"Y\":0,\"Z\":1},\"PowValue\":30,\"Point\":{\"X\":NaN,\"Y\":0}}]");
            Simulator.Result Run(int stage, params string[] shot) => Simulator.Run(
                SimulateOptions.Parse(new[] { "--stage-file", file, "--stage", stage.ToString(System.Globalization.CultureInfo.InvariantCulture), "--content", Content }.Concat(shot).ToArray()),
                dir);

            Assert.Equal($"Stage 1 of \"{file}\" was refused: ball 0 at (1E+30, 0, 0) lies off the table.", Run(1, "--shot", "1,0,0,30").Error);
            Assert.Null(Run(2, "--shot", "1,0,0,30").Error);
            Assert.Contains("shot 1 cannot be played: its hit point (NaN, 0) is not a point", Run(2, "--shots-file", shots).Error);

            // The game's own solution file plays its first solution; a row that is not a shot is refused.
            var solutions = Path.Combine(dir, "solutions.json");
            // Here the row is a whole solution whose shots sit in BoutOperateList, whereas the
            // file above lists the shots directly; both shapes go through the same option.
            File.WriteAllText(solutions, "[{\"StageID\":2,\"BoutOperateList\":[{\"PowDire\":{\"X\":1,\"Y\":0,\"Z\":0},\"PowValue\":30,\"Point\":{\"X\":0,\"Y\":0}}]}]");
            var played = Run(2, "--shots-file", solutions);
            Assert.Null(played.Error);
            var report = Assert.Single((List<Baize.Game.Flow.Game.ShotReport>)played.Output["shots"]!);
            Assert.Equal(30f, report.power);
            var notShots = Path.Combine(dir, "notshots.json");
            // With neither a shot list nor a direction, the row is taken as a shot and refused for
            // its missing PowDire.
            File.WriteAllText(notShots, "[{\"StageID\":2}]");
            Assert.Contains("shot 1 cannot be played: it gives no direction (PowDire)", Run(2, "--shots-file", notShots).Error);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A spot belongs to the shot that follows it. That is why a spot after the last shot is
    /// refused, and so are two spots before the same shot.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--place", "15,0", "--shot", "1,0,0,30" }, "lies off the bed")]
    [InlineData(new[] { "--place", "1,2,3", "--shot", "1,0,0,30" }, "A free-ball spot is X,Z")]
    [InlineData(new[] { "--shot", "1,0,0,30", "--place", "1,2" }, "none follows")]
    [InlineData(new[] { "--place", "1,2", "--place", "1,3", "--shot", "1,0,0,30" }, "given twice")]
    public void A_bad_free_ball_spot_on_the_command_line_is_refused(string[] args, string why)
    {
        var e = Assert.Throws<FormatException>(() => SimulateOptions.Parse(new[] { "--stage", "1" }.Concat(args).ToArray()));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_free_ball_spot_plays_the_shot_from_there_and_a_taken_one_stops_the_run_at_that_shot()
    {
        var dir = Directory.CreateTempSubdirectory("baize-simulate-test-").FullName;
        try
        {
            var file = Path.Combine(dir, "stages.json");
            File.WriteAllText(file, "[{\"StageID\":2,\"BallList\":[{\"ID\":0,\"Number\":0,\"Point\":{\"X\":-8,\"Y\":0,\"Z\":0}},{\"ID\":1,\"Number\":1,\"Point\":{\"X\":5,\"Y\":0,\"Z\":2}}]}]");
            Simulator.Result Run(params string[] shots) => Simulator.Run(
                SimulateOptions.Parse(new[] { "--stage-file", file, "--stage", "2", "--content", Content, "--no-events" }.Concat(shots).ToArray()), dir);

            // From (0, -3) straight up the table: only the cue ball moves, along x = 0.
            var placed = Run("--place", "0,-3", "--shot", "0,0,1,10");
            Assert.Null(placed.Error);
            var report = Assert.Single((List<Baize.Game.Flow.Game.ShotReport>)placed.Output["shots"]!);
            // The report gives the spot as X then Z, in the order of the option; the stage's own
            // cue ball position (-8, 0) is not used.
            Assert.Equal(new[] { 0f, -3f }, report.freeBall);
            var cue = report.final.Single(b => b.number == 0);
            Assert.Equal(0f, cue.x, 3);
            Assert.True(cue.z > -3f);

            // The first shot has no spot, so it plays from (-8, 0) and heads away from ball 1. The
            // second asks for (5.2, 2.1), only about 0.22 from ball 1 at (5, 2), so the run stops
            // there, and the report of the first shot is still in the output.
            var taken = Run("--shot", "-1,0,0,5", "--place", "5.2,2.1", "--shot", "0,0,1,10");
            Assert.Contains("Shot 2", taken.Error);
            Assert.Contains("free-ball spot (5.2, 2.1) is too close", taken.Error);
            Assert.Single((List<Baize.Game.Flow.Game.ShotReport>)taken.Output["shots"]!);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_solver_does_not_search_a_stage_the_game_would_refuse()
    {
        // Balls 1 and 2 lie 0.3 apart along X, so they overlap.
        var stage = new Stage
        {
            StageID = 901,
            BallList = new List<DataBall>
            {
                new() { ID = 0, Number = 0, Point = new Point3(-6f, 0, -2f) },
                new() { ID = 1, Number = 3, Point = new Point3(6f, 0, 3f) },
                new() { ID = 2, Number = 4, Point = new Point3(6.3f, 0, 3f) },
            },
        };
        // Solve does not throw for such a stage: it returns no video and gives the reason in
        // Problem.
        var r = new StageSolver(stage, new SolverOptions { Workers = 1, ContentRoot = Content }).Solve();
        Assert.Null(r.Video);
        Assert.Contains("balls 1 and 2 overlap", r.Problem);
    }
}
