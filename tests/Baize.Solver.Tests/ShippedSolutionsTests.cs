using Baize.Game.Data;
using Baize.Tools;

namespace Baize.Solver.Tests;

/// <summary>
/// Every shipped solution, of every page and of the special stages, replayed as verify replays it
/// (from the start with its pocket events live, and shot by shot from its recorded balls) on every core.
/// </summary>
public class ShippedSolutionsTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Theory]
    [InlineData(StageType.Normal, 580)]
    [InlineData(StageType.Special, 30)]
    public void Every_shipped_stage_is_cleared_by_its_solution(StageType type, int atLeast)
    {
        var failures = VerifyCommand.Verify(type, null, Content, Environment.ProcessorCount, out int count, out _);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(count >= atLeast, $"only {count} {type} stages were checked");
    }
}
