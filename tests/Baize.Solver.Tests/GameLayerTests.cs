using Baize.Tools;

namespace Baize.Solver.Tests;

/// <summary>The game's lowest folders use nothing above them, read from the built game (method bodies included).</summary>
public class GameLayerTests
{
    private static readonly DependencyGraph Graph = DependencyGraph.Read(typeof(Baize.Game.Flow.GameCtl).Assembly.Location);

    [Fact]
    public void TheRecordsTheCoreAndThePlayersDataUseNothingAboveThem()
    {
        // Lowest first; everything else sits above Player.
        string[] bottom = { "Data", "Core", "Player" };
        var above = Graph.Folders.Except(bottom).ToList();
        Assert.Contains("Flow", above);
        var upward = Graph.Violations(bottom.Concat(above).ToList())
            .Where(e => bottom.Contains(e.From))
            .Select(e => $"{e.From} -> {e.To}: {string.Join(", ", e.Examples(3).Select(x => x.From + " -> " + x.To))}");
        Assert.Empty(upward);
    }

    [Fact]
    public void TheGraphSeesUsesThatOnlyMethodBodiesMake()
    {
        // The shot runner names the player's data only inside its methods (it loads the tables and a save).
        var edge = Graph.Find("Flow", "Player");
        Assert.NotNull(edge);
        Assert.Contains(edge.TypePairs.Keys, p => p.From.EndsWith("ShotRunner", StringComparison.Ordinal) && p.To.EndsWith("UserDataMgr", StringComparison.Ordinal));
        Assert.Null(Graph.Find("Data", "Flow"));
    }
}
