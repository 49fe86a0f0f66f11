using Baize.Tools;

namespace Baize.Solver.Tests;

/// <summary>The rules by which stage designs place pocket events around a recorded solution.</summary>
public class PocketEventsCommandTests
{
    // Three shots: the first pots into pocket 1, the second into 2, the last into 4.
    private static readonly List<HashSet<int>> Pots = new() { new() { 1 }, new() { 2 }, new() { 4 } };

    [Theory]
    [InlineData(1, 1, 11, true)]   // a coin may pay anywhere
    [InlineData(1, 2, 7, true)]    // the scissors take a telescope, nothing on the table
    [InlineData(1, 2, 8, false)]   // a stone where the solution pots would stand on the table
    [InlineData(2, 4, 8, false)]   // ... even after the winning shot
    [InlineData(1, 0, 8, true)]    // a stone where the solution does not pot never drops
    [InlineData(1, 2, 1, false)]   // the gun may throw a stone
    [InlineData(1, 2, 9, false)]   // a hammer before the last shot knocks off a ball the solution needs
    [InlineData(2, 4, 9, true)]    // after the winning shot it finds none
    [InlineData(0, 2, 9, false)]   // a first-shot event stands during every shot played from its recorded balls
    [InlineData(0, 4, 9, true)]
    [InlineData(1, 2, -1, false)]  // from stage 22 on a random reward may be a hammer
    [InlineData(0, 1, 15, true)]   // a cloth over pocket 1 during the second shot, which pots into 2
    [InlineData(1, 2, 15, true)]
    [InlineData(1, 4, 15, true)]   // not won in the second shot: it never closes anything
    public void An_event_stands_only_where_it_cannot_spoil_the_solution(int shot, int site, int item, bool allowed) =>
        Assert.Equal(allowed, PocketEventsCommand.Allowed(40, Pots, shot, site, item));

    [Fact]
    public void A_cloth_never_closes_the_pocket_of_the_next_shot_and_a_random_reward_is_safe_before_stage_22()
    {
        var pots = new List<HashSet<int>> { new() { 3 }, new() { 3 } };
        Assert.False(PocketEventsCommand.Allowed(40, pots, 0, 3, 15));
        Assert.True(PocketEventsCommand.Allowed(40, pots, 1, 3, 15));
        Assert.True(PocketEventsCommand.Allowed(21, pots, 0, 3, -1));
    }

    [Fact]
    public void A_seed_gives_the_same_design_and_the_tutorial_stages_get_theirs()
    {
        var a = PocketEventsCommand.Design(50, Pots, new Random(7), 36, false);
        var b = PocketEventsCommand.Design(50, Pots, new Random(7), 36, false);
        Assert.Equal(a, b);
        Assert.Equal(0, a[0].Turn);
        Assert.Equal(a.Count, a.Select(r => r.Turn).Distinct().Count());
        Assert.All(a, r => Assert.True(PocketEventsCommand.Allowed(50, Pots, r.Turn, r.Site, r.Item)));

        Assert.Equal(new PocketEventsCommand.Row(0, 1, 14), PocketEventsCommand.Design(6, Pots, new Random(1), 36, false)[0]);
        Assert.Contains(PocketEventsCommand.Design(22, Pots, new Random(1), 36, false), r => r.Turn == 1);
        // Before the middle of the first page, rewards only.
        for (int seed = 0; seed < 50; seed++)
            Assert.All(PocketEventsCommand.Design(20, Pots, new Random(seed), 36, false), r => Assert.Contains(r.Item, new[] { 6, 10, 11, 14, -1 }));
    }
}
