/*
 * Tests two measures used to compare stages and shots. LayoutSimilarity gives the distance between
 * two layouts, trying mirror images and pairing balls so that the longest move is smallest, and
 * the shipped stages are then run through the command that looks for near copies. ShotTechniques
 * labels a shot from its report, which is built by hand here from contacts, pocketed balls and one
 * trace step.
 */
using System.Numerics;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Solver;

namespace Baize.Solver.Tests;

using DataBall = Baize.Game.Data.Ball;

public class CurveMeasuresTests
{
    /// <summary>
    /// The first ball becomes the cue ball with number 0 and the others are numbered from 3 in list
    /// order, so listing them differently renumbers them. With no obstacles the list is null, not
    /// empty.
    /// </summary>
    private static Stage Layout(int id, (float x, float z)[] balls, params (ObstacleType type, float x, float z)[] obstacles) => new()
    {
        StageID = id,
        BallList = balls.Select((b, i) => new DataBall { ID = i, Number = i == 0 ? 0 : i + 2, Point = new Point3(b.x, 0, b.z) }).ToList(),
        ObstacleList = obstacles.Length == 0 ? null : obstacles.Select((o, i) => new Obstacle { ID = i + 1, Type = o.type, X = o.x, Z = o.z }).ToList(),
    };

    [Fact]
    public void A_mirror_image_with_its_balls_renumbered_is_a_copy_and_a_moved_ball_counts_by_its_move()
    {
        var a = Layout(1, new[] { (-6f, -2f), (4f, 3f), (9f, -4f) }, (ObstacleType.Cube, 2f, 1f));
        // Mirrored end for end, object balls listed the other way round.
        var b = Layout(2, new[] { (6f, -2f), (-9f, -4f), (-4f, 3f) }, (ObstacleType.Cube, -2f, 1f));
        var (d, how) = LayoutSimilarity.Distance(a, b);
        Assert.Equal(0f, d, 4);
        Assert.Equal("mirrored end for end", how);

        var moved = Layout(3, new[] { (-6f, -2f), (4f, 3.6f), (9f, -4f) }, (ObstacleType.Cube, 2f, 1f));
        // Only one ball differs, its z going from 3 to 3.6, so the distance is that single move of
        // 0.6.
        Assert.Equal(0.6f, LayoutSimilarity.Distance(a, moved).distance, 4);
        // Of the three possible pairs only a with b is near; the last layout has the same counts
        // and obstacle kind, so it is ruled out by distance alone.
        Assert.Single(LayoutSimilarity.NearPairs(new[] { a, b, Layout(4, new[] { (0f, 0f), (10f, 5f), (-10f, -5f) }, (ObstacleType.Cube, 0f, 3f)) }));

        // Another count of balls, or an obstacle of another kind, is never near.
        Assert.True(float.IsPositiveInfinity(LayoutSimilarity.Distance(a, Layout(5, new[] { (-6f, -2f), (4f, 3f) }, (ObstacleType.Cube, 2f, 1f))).distance));
        Assert.True(float.IsPositiveInfinity(LayoutSimilarity.Distance(a, Layout(6, new[] { (-6f, -2f), (4f, 3f), (9f, -4f) }, (ObstacleType.Bottle, 2f, 1f))).distance));
    }

    [Fact]
    public void The_pairing_minimises_the_longest_move_where_pairing_nearest_first_would_not()
    {
        // Pairing a0 with its nearest b0 leaves a1 to go 4 to b1; the best pairing moves nothing further than 2.
        var a = new[] { new Vector2(0, 0), new Vector2(2, 0) };
        var b = new[] { new Vector2(0.5f, 0), new Vector2(-2, 0) };
        // Here the nearest-first pairing is also the best: moves of 0.5 and 2.5, against 4.5 when
        // swapped.
        Assert.Equal(2.5f, LayoutSimilarity.Bottleneck(a, new[] { b[0], new Vector2(4.5f, 0) }), 4);
        // Swapping gives moves of 2 and 1.5, so the result is 2 where nearest first would give 4.
        Assert.Equal(2f, LayoutSimilarity.Bottleneck(a, b), 4);
    }

    [Fact]
    public void No_two_shipped_stages_are_near_copies_or_mirror_images()
    {
        using var game = new Baize.Game.Core.GameContext("distinct").Enter();
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var type in new[] { "normal", "special" })
            Assert.Equal(0, new Baize.Tools.DistinctCommand().Run(new[] { "--type", type, "--content", content }));
    }

    /// <summary>
    /// The other party is text: a ball's ID when with is "ball", a cushion's name when it is
    /// "edge".
    /// </summary>
    private static ContactRecord Hit(float t, int ball, string with, string other) => new() { t = t, ball = ball, with = with, other = other };

    public static TheoryData<string, string[]> Shots => new()
    {
        { "plain pot", new[] { "straight" } },
        { "cut pot", new[] { "cut" } },
        { "kick", new[] { "kick" } },
        { "bank", new[] { "bank" } },
        { "combination", new[] { "combination", "draw", "side" } },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_shot_is_labelled_by_its_contacts_and_its_hit_point(string shot, string[] expected)
    {
        // The shot runs along +x from a cue ball at the origin. For the cut, the object ball sits
        // at 0.7 radians, about 40 degrees, from that line.
        var r = new ShotReport { direction = new[] { 1f, 0f, 0f } };
        // The trace puts the object ball straight ahead of the cue ball, or 40 degrees off for the cut.
        r.trace = new List<TraceStep>
        {
            new() { t = 0f, balls = { new TraceBall { id = 0, p = new[] { 0f, 0f, 0f } }, new TraceBall { id = 1, p = new[] { shot == "cut pot" ? MathF.Cos(0.7f) : 1f, 0f, shot == "cut pot" ? MathF.Sin(0.7f) : 0f } } } },
        };
        switch (shot)
        {
            // Both pots have identical contacts, so only the position in the trace can tell
            // straight from cut.
            case "plain pot" or "cut pot":
                r.contacts.Add(Hit(0.1f, 0, "ball", "1"));
                r.pocketed.Add(new PocketRecord { t = 1f, ball = 1, number = 5 });
                break;
            case "kick":
                // The cue ball meets a cushion before any ball, which makes a kick; in the bank it
                // is the object ball that does, after being hit.
                r.contacts.Add(Hit(0.05f, 0, "edge", "Top"));
                r.contacts.Add(Hit(0.1f, 0, "ball", "1"));
                r.pocketed.Add(new PocketRecord { t = 1f, ball = 1, number = 5 });
                break;
            case "bank":
                r.contacts.Add(Hit(0.1f, 0, "ball", "1"));
                r.contacts.Add(Hit(0.5f, 1, "edge", "Left"));
                r.pocketed.Add(new PocketRecord { t = 1f, ball = 1, number = 5 });
                break;
            case "combination":
                // The only case struck off centre, on both axes, which is what adds draw and side
                // to its labels.
                r.hitPoint = new[] { 0.3f, -0.4f };
                r.contacts.Add(Hit(0.1f, 0, "ball", "1"));
                r.contacts.Add(Hit(0.3f, 1, "ball", "2"));
                r.pocketed.Add(new PocketRecord { t = 1f, ball = 2, number = 7 });
                break;
        }
        // The cue ball dropping too is not a technique.
        r.pocketed.Add(new PocketRecord { t = 2f, ball = 0, number = 0 });
        // Only the expected labels are sorted, so ShotTechniques.Of must itself return them in
        // ordinal order.
        Assert.Equal(expected.OrderBy(s => s, StringComparer.Ordinal), ShotTechniques.Of(r));
    }
}
