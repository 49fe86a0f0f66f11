using Baize.Game.Data;
using Baize.Game.PocketEvents;
using Newtonsoft.Json.Linq;

namespace Baize.Solver.Tests;

using DataBall = Baize.Game.Data.Ball;

/// <summary>The solver with a stage's pocket events live: each candidate meets the event of its own shot.</summary>
public class PocketEventSolverTests : IDisposable
{
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");
    private readonly DirectoryInfo _content = Directory.CreateTempSubdirectory("baize-solver-events-");

    public void Dispose() => _content.Delete(true);

    private static Stage ThreeBalls() => new()
    {
        StageID = 901,
        Type = StageType.Normal,
        BallList = new List<DataBall>
        {
            new() { ID = 0, Number = 0, Point = new Point3(-6f, 0, -2f) },
            new() { ID = 1, Number = 3, Point = new Point3(6f, 0, 3f) },
            new() { ID = 2, Number = 11, Point = new Point3(-8f, 0, 4f) },
            new() { ID = 3, Number = 6, Point = new Point3(2f, 0, -4f) },
        },
    };

    private static string Rows(params (int turn, int site, int item)[] rows) =>
        new JObject { ["root"] = new JObject { ["bagEvent"] = new JArray(rows.Select(r => new JObject { ["turn"] = r.turn.ToString(), ["site"] = r.site.ToString(), ["item"] = r.item.ToString() })) } }.ToString();

    private void CopyContent(string? events)
    {
        foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_content.FullName, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        if (events != null) File.WriteAllText(Path.Combine(_content.FullName, "Json/BagEvent/BagEvent901.json"), events);
    }

    [Fact]
    public void A_position_after_shot_t_carries_the_event_of_shot_t_first_and_the_later_ones_after_it()
    {
        var events = new StageEvents();
        events.ByShot[0] = (1, 11);
        events.ByShot[2] = (4, 9);
        events.ByShot[3] = (5, 15);
        var cfg = events.DocumentFor(2);
        Assert.Equal((0, 4, 9), (PocketEventFile.Cell(cfg, 0, "turn"), PocketEventFile.Cell(cfg, 0, "site"), PocketEventFile.Cell(cfg, 0, "item")));
        Assert.Equal((1, 5, 15), (PocketEventFile.Cell(cfg, 1, "turn"), PocketEventFile.Cell(cfg, 1, "site"), PocketEventFile.Cell(cfg, 1, "item")));
        // A shot without an event of its own: no first-shot event, the next one announced as before.
        var none = events.DocumentFor(1);
        Assert.Equal(-1, PocketEventFile.Cell(none, 0, "turn"));
        Assert.Equal((1, 4, 9), (PocketEventFile.Cell(none, 1, "turn"), PocketEventFile.Cell(none, 1, "site"), PocketEventFile.Cell(none, 1, "item")));
        Assert.Null(PocketEventFile.FindProblem(cfg._jd!.ToString()));
    }

    [Fact]
    public void Where_the_first_shot_would_drop_a_stone_the_solution_clears_the_stone_too_for_one_or_three_workers()
    {
        CopyContent(null);
        var plain = new StageSolver(ThreeBalls(), new SolverOptions { Seed = 3, Workers = 2, ContentRoot = _content.FullName }).Solve();
        Assert.NotNull(plain.Video);
        // A stone wherever the plain solution's first shot pots, and a hammer standing for the second shot.
        int pocket = plain.Shots[0].Pocket;
        File.WriteAllText(Path.Combine(_content.FullName, "Json/BagEvent/BagEvent901.json"), Rows((0, pocket, 8), (1, pocket, 9)));

        var one = new StageSolver(ThreeBalls(), new SolverOptions { Seed = 3, Workers = 1, ContentRoot = _content.FullName }).Solve();
        var three = new StageSolver(ThreeBalls(), new SolverOptions { Seed = 3, Workers = 3, ContentRoot = _content.FullName }).Solve();
        Assert.NotNull(one.Video);
        Assert.Equal(Baize.Game.Data.Tools.ToJson(one.Video), Baize.Game.Data.Tools.ToJson(three.Video));

        // Replayed from the start with the stage's events live, the solution clears the stage.
        using var lab = new ShotLab(_content.FullName, ThreeBalls());
        Assert.NotNull(lab.Events);
        Assert.Equal((pocket, 8), lab.Events!.ByShot[0]);
        var check = lab.Check(one.Video!);
        Assert.True(check.Ok, check.Problem);
        // Without the events the search may take another path; with them it never relies on a shot the events spoil.
        var off = new StageSolver(ThreeBalls(), new SolverOptions { Seed = 3, Workers = 1, ContentRoot = _content.FullName, PocketEvents = false }).Solve();
        Assert.Equal(Baize.Game.Data.Tools.ToJson(plain.Video), Baize.Game.Data.Tools.ToJson(off.Video));
    }
}
