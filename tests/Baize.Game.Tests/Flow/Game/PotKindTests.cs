/*
 * Builds a pocketing by hand instead of playing one: the tests fill the contact lists of the cue
 * ball and the object ball, open a bout and post TargetBallIntoBag, then read the bout's counters
 * and the events that came back. The order matters, because contacts, bout and listeners must be
 * in place before the event is posted. Each test loads stage 1 in a GameSandbox of its own, with
 * ball 0 as the cue ball.
 */
using Baize.Game.Core;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Table;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Flow.Game;

/// <summary>How a pocketed object ball is counted and named from what it and the cue ball touched.</summary>
public class PotKindTests
{
    /// <summary>
    /// The theory listens to all four, so a second, wrong announcement is caught as well as a
    /// missing one.
    /// </summary>
    private static readonly GameEvent<BallIntoBagParameter>[] Kinds = { GameEvent.BarbBall, GameEvent.RelayBall, GameEvent.ManyBall, GameEvent.HollowBall };

    // cueContacts: what the cue ball touched in order ("E:<edge>" or "B:<ball id>"); ballEdges: the
    // pocketed ball's cushions; ballBalls: the balls it touched; earlier: object balls already pocketed in the shot;
    // expected: the kind announced, null for none.
    [Theory]
    [InlineData("clean pot", BagType.Bottom, "B:1", "", "0", 0, nameof(GameEvent.HollowBall))]
    [InlineData("counted cushion for Bottom", BagType.Bottom, "B:1", "Left", "0", 0, null)]
    [InlineData("cushion facing away from Bottom is not counted, but it is no clean pot", BagType.Bottom, "B:1", "LeftBottom", "0", 0, null)]
    [InlineData("counted cushion for LeftTop", BagType.LeftTop, "B:1", "RightBottom", "0", 0, null)]
    [InlineData("driven in by another object ball", BagType.Bottom, "B:2", "", "2", 0, nameof(GameEvent.RelayBall))]
    [InlineData("second ball of the shot", BagType.Bottom, "B:1", "LeftBottom", "0", 1, nameof(GameEvent.ManyBall))]
    [InlineData("kick off a cushion", BagType.Bottom, "E:Left,B:1", "", "0", 0, nameof(GameEvent.BarbBall))]
    [InlineData("kick beats a counted cushion", BagType.Bottom, "E:Right,B:1", "Left", "0", 0, nameof(GameEvent.BarbBall))]
    public void The_kind_of_pot(string why, BagType bag, string cueContacts, string ballEdges, string ballBalls, int earlier, string? expected)
    {
        using var g = new GameSandbox(GameSandbox.Stage(1, (0, -10f, 0f), (1, 0f, 0f), (2, 5f, 3f), (3, 8f, -3f)));
        g.Load(1);
        var game = g.Game;
        // Keyed by the edge type's name, as the test rows spell it. ToDictionary throws on a
        // duplicate key, so the scene may hold just one EdgeCtl of each type.
        var edges = g.Scene.FindComponents<EdgeCtl>().ToDictionary(e => e.edgeType.ToString(), e => e.GameObject);
        var bagCtl = game.TableCtl!.GetBag(bag)!;
        var main = game.MainBallCtl!;
        var ball = g.Ball(1);

        // Both counters start at the number of balls already down, so the event has to add one to
        // each: earlier = 1 must end as 2.
        game.BoutList.Add(new Bout { IntoTargetBallCount = earlier, Combo = earlier });
        foreach (var c in Split(cueContacts))
        {
            // The two-character prefix is cut off: "E:Left" finds the cushion Left, "B:1" the ball
            // with ID 1. Cushions and balls go into one list, which keeps their order of contact.
            var go = c.StartsWith("E:") ? edges[c[2..]] : g.Ball(int.Parse(c[2..])).GameObject;
            main.CollisionBallAndEdgeList.Add(go);
        }
        foreach (var e in Split(ballEdges)) ball.CollisionEdgeList.Add(edges[e]);
        foreach (var b in Split(ballBalls)) ball.CollisionBallList.Add(g.Ball(int.Parse(b)));

        var heard = new List<string>();
        foreach (var k in Kinds) { var kind = k; EventMgr.Add(kind, () => heard.Add(kind.Name)); }
        int? combo = null;
        EventMgr.Add(GameEvent.Combo, (int a) => combo = a);

        EventMgr.Tigger(GameEvent.TargetBallIntoBag, new BallIntoBagParameter(ball, bagCtl));

        // The whole list is compared, so a pot that meets two conditions must still give a single
        // name.
        if (expected == null) Assert.Empty(heard);
        else Assert.Equal(new[] { expected }, heard);
        // These hold for rows without a kind too: the naming of a pot does not decide whether it
        // counts.
        var bout = game.GetBout()!;
        Assert.Equal(earlier + 1, bout.IntoTargetBallCount);
        Assert.Equal(earlier + 1, combo);
        Assert.Equal(0, bout.FaultCount);
        Assert.Equal(earlier + 1, game.MaxCombo);
        _ = why;
    }

    /// <summary>
    /// Splitting an empty string would give one empty entry, which matches no cushion and does not
    /// parse as an ID, so it becomes no entries.
    /// </summary>
    private static IEnumerable<string> Split(string s) => s.Length == 0 ? Array.Empty<string>() : s.Split(',');

    [Fact]
    public void A_replay_counts_the_ball_but_announces_nothing()
    {
        using var g = new GameSandbox(GameSandbox.Stage(1, (0, -10f, 0f), (1, 0f, 0f)));
        g.Load(1);
        g.Game.BoutList.Add(new Bout());
        // The game has to be in replay before the pot is posted; the bout below still gets its
        // combo.
        EventMgr.Tigger(GameEvent.PlayVideo, VideoPlayMode.StagePanel);
        var combos = g.Count(GameEvent.Combo);
        var hollow = g.Count(GameEvent.HollowBall);
        EventMgr.Tigger(GameEvent.TargetBallIntoBag, new BallIntoBagParameter(g.Ball(1), g.Game.TableCtl!.GetBag(BagType.Top)));
        Assert.Equal(1, g.Game.GetBout()!.Combo);
        Assert.Equal(0, combos());
        Assert.Equal(0, hollow());
    }

    [Fact]
    public void A_ball_that_drops_into_a_pocket_again_in_the_same_shot_is_counted_once()
    {
        using var g = new GameSandbox(GameSandbox.Stage(1, (0, -10f, 0f), (1, 0f, 0f), (2, 5f, 3f)));
        g.Load(1);
        var bag = g.Game.TableCtl!.GetBag(BagType.Top);
        g.Game.BoutList.Add(new Bout());
        var combos = g.Count(GameEvent.Combo);
        EventMgr.Tigger(GameEvent.TargetBallIntoBag, new BallIntoBagParameter(g.Ball(1), bag));
        EventMgr.Tigger(GameEvent.TargetBallIntoBag, new BallIntoBagParameter(g.Ball(1), bag));
        Assert.Equal(1, g.Game.GetBout()!.IntoTargetBallCount);
        Assert.Equal(1, combos());

        // In the next shot the same ball is a new pocketing.
        g.Game.BoutList.Add(new Bout());
        EventMgr.Tigger(GameEvent.TargetBallIntoBag, new BallIntoBagParameter(g.Ball(1), bag));
        Assert.Equal(1, g.Game.GetBout()!.IntoTargetBallCount);
    }
}
