/*
 * Restores the table from the ball copies kept in the last bout and checks what comes back. Played
 * prepares this by hand: it records a clone of each ball in a new Bout, then moves the live balls
 * as a shot would. The tests start the undo by calling the function, by raising the RegretBall
 * event or through Request. The parameter's flag chooses the form: true puts the balls back at
 * once, false glides them over about a second, so the host must be stepped before the result is
 * read. Raised as an event, the false form also takes the bout out of the history.
 */
using Baize.Game.Core;
using System.Numerics;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Items;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Flow.Game;

namespace Baize.Game.Tests.Items;

/// <summary>The restoration of the balls from the last shot's copy.</summary>
public class RegretBallFunctionTests
{
    /// <summary>
    /// Each tuple is ID, x and z, with ID 0 as the cue ball. The tests repeat these coordinates as
    /// the places to return to, so change both together.
    /// </summary>
    private static Stage ThreeBalls() => GameSandbox.Stage(1, (0, -8f, 0f), (1, 4f, 2f), (2, 6f, -3f));

    /// <summary>Takes a shot's copy as it stood, then changes the table as a shot might.</summary>
    private static GameSandbox Played(bool secondAlreadyPocketed)
    {
        var g = new GameSandbox(ThreeBalls());
        g.Load(1);
        // Set before the copies are taken, so the record has ball 2 as pocketed too. Set after
        // them, the record would have it still on the table.
        if (secondAlreadyPocketed) g.Ball(2).Ball!.IntoBag = true;
        var bout = new Bout();
        // Cloned because the lines below change the live Ball; a shared object would carry the
        // table after the shot into the record.
        foreach (var b in g.Game.AllBallCtlList) bout.BoutOperate.BallList.Add(Tools.Clone(b.Ball!));
        g.Game.BoutList.Add(bout);
        // The shot: ball 1 pocketed and moved, the cue ball elsewhere.
        var one = g.Ball(1);
        one.Ball!.IntoBag = true;
        // The tests expect layer 9 for an object ball in play and 10 for a pocketed one. Layer and
        // constraints are altered here so that the undo has to put them back.
        one.GameObject.SetLayerRecursively(10);
        one.rgd.Constraints = Baize.Engine.Physics.RigidbodyConstraints.None;
        one.SetPos(new Point3(15f, -2f, 7.5f));
        g.Game.MainBallCtl!.SetPos(new Point3(2f, 0f, 2f));
        return g;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Balls_go_back_as_the_copy_has_them_with_their_layers(bool auto)
    {
        using var g = Played(secondAlreadyPocketed: true);
        var fn = g.Game.GetComponent<RegretBallFunction>()!;
        fn.ResetBallPos(new RegretBallParameter(0, auto));
        // At 60 steps a second this is about 1.08 s, just past the one second of the object ball's
        // glide. The automatic form is checked without a single step.
        if (!auto) g.Runner.Host.Step(65); // the glide back

        var cue = g.Game.MainBallCtl!;
        Assert.Equal(new Vector3(-8f, 0f, 0f), cue.Transform.Position);
        Assert.Equal(13, cue.GameObject.Layer);
        var one = g.Ball(1);
        Assert.Equal(new Vector3(4f, 0f, 2f), one.Transform.Position);
        Assert.False(one.Ball!.IntoBag);
        Assert.Equal(9, one.GameObject.Layer);
        Assert.Equal(Baize.Engine.Physics.RigidbodyConstraints.FreezePositionY, one.rgd.Constraints);
        // Pocketed before the shot: stays pocketed.
        Assert.True(g.Ball(2).Ball!.IntoBag);
        // Played set this ball's IntoBag but not its layer, so the restoration has to bring the
        // layer into line with the recorded flag.
        Assert.Equal(10, g.Ball(2).GameObject.Layer);
        // The history keeps its own copy: putting a ball back does not tie the record to it.
        Assert.NotSame(g.Game.GetBout()!.BoutOperate.BallList[1].Point, one.Ball.Point);
    }

    [Fact]
    public void A_ball_without_a_record_is_skipped()
    {
        using var g = Played(secondAlreadyPocketed: false);
        var two = g.Ball(2);
        // Hide leaves the controller without a Ball, while the bout still holds a copy with ID 2.
        // The undo must pass over it and still move ball 1.
        two.Hide();
        g.Game.GetComponent<RegretBallFunction>()!.ImmediatelyHandler(new RegretBallParameter(0, true));
        Assert.Null(two.Ball);
        Assert.False(two.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(4f, 0f, 2f), g.Ball(1).Transform.Position);
    }

    [Fact]
    public void A_ball_added_during_the_shot_goes_with_the_player_undo_and_stays_after_the_automatic_one()
    {
        using var g = Played(secondAlreadyPocketed: false);
        // Created after the copies were taken, so the bout has no entry for ID 50.
        g.Game.CreateBall(new List<Baize.Game.Data.Ball> { new() { ID = 50, Number = 7, Point = new Point3(0f, 0f, 5f) } });
        var added = g.Ball(50);

        // The automatic form leaves the bout in the history, which is what the second event below
        // then takes back.
        EventMgr.Tigger(GameEvent.RegretBall, new RegretBallParameter(0, true));
        Assert.Contains(added, g.Game.AllBallCtlList);
        Assert.Single(g.Game.BoutList);

        // No host step follows: the added ball and the bout must go while the event is handled,
        // not when the glide ends.
        EventMgr.Tigger(GameEvent.RegretBall, new RegretBallParameter(0, false));
        Assert.DoesNotContain(added, g.Game.AllBallCtlList);
        Assert.True(added.GameObject.IsDestroyed);
        Assert.Empty(g.Game.BoutList);
    }

    [Fact]
    public void The_player_undo_glides_the_balls_back_and_ends_a_second_after_it_began()
    {
        using var g = Played(secondAlreadyPocketed: false);
        var cue = g.Game.MainBallCtl!;
        var one = g.Ball(1);
        var ends = g.Count(GameEvent.RegretBallEnd);
        var fn = g.Game.GetComponent<RegretBallFunction>()!;

        Assert.True(RegretBallFunction.Request());
        Assert.True(fn.IsRunning);
        Assert.False(g.Runner.Handles.CueCtl.GameObject.ActiveSelf);
        Assert.False(one.Collider!.Enabled);
        // Asked again during the glide: refused, so nothing more is taken back or spent.
        Assert.False(RegretBallFunction.Request());

        g.Runner.Host.Step(12); // 0.2 s: the cue ball halfway (0.4 s), the object ball a fifth of the way (1 s)
        // On a straight run the cue ball goes from x = 2 to -8 and is at -3 halfway; ball 1 goes
        // from 15 to 4 and is at 12.8 after a fifth. The ranges leave room around both.
        Assert.InRange(cue.Transform.Position.X, -3.6f, -2.4f);
        Assert.InRange(one.Transform.Position.X, 12f, 14.2f);
        Assert.Equal(0, ends());

        g.Runner.Host.Step(20); // 0.53 s: the cue ball is home, the object ball still on its way
        Assert.Equal(new Vector3(-8f, 0f, 0f), cue.Transform.Position);
        Assert.NotEqual(new Vector3(4f, 0f, 2f), one.Transform.Position);

        // 32 steps have run, so the end is due some 28 steps on, well within 60.
        g.Runner.Host.StepUntil(() => ends() > 0, 60);
        Assert.Equal(1, ends());
        Assert.False(fn.IsRunning);
        Assert.Equal(new Vector3(4f, 0f, 2f), one.Transform.Position);
        Assert.True(one.Collider!.Enabled);
        Assert.Equal(9, one.GameObject.Layer);
        Assert.True(g.Runner.Handles.CueCtl.GameObject.ActiveSelf);
        // The cue comes back at the restored cue ball, not where the shot had left it.
        Assert.Equal(cue.Transform.Position, g.Runner.Handles.CueCtl.Transform.Position);
    }

    [Fact]
    public void An_undo_is_refused_with_nothing_to_take_back_and_while_a_shot_runs()
    {
        // Built without Played, so there is no bout to take back and the refusal is the general
        // tip, not the busy one.
        using var g = new GameSandbox(ThreeBalls());
        g.Load(1);
        var undos = g.Count(GameEvent.RegretBall);
        Assert.Equal(GameCtl.RegretTip, RegretBallFunction.Refusal(g.Game));
        Assert.False(RegretBallFunction.Request());

        // Struck and not yet stopped.
        var cue = g.Runner.Handles.CueCtl;
        // A strike made by hand: the aim, the push on the cue ball's body, then the Power event
        // that tells the game a shot has begun.
        cue.SetPowDire(Vector3.UnitX, true);
        cue.Power(g.Game.MainBallCtl!.rgd, 60f, false);
        EventMgr.Tigger(GameEvent.Power);
        g.Runner.Host.Step(3);
        Assert.Equal(RegretBallFunction.BusyTip, RegretBallFunction.Refusal(g.Game));
        Assert.False(RegretBallFunction.Request());

        // Judged, and the next round not yet begun: still refused.
        g.Runner.Host.StepUntil(() => g.Game.GameState == GameState.Operate, 60 * 60);
        // The Operate state alone does not reopen the undo; it is allowed again only within the
        // next 15 steps, a quarter of a second.
        Assert.Equal(RegretBallFunction.BusyTip, RegretBallFunction.Refusal(g.Game));
        g.Runner.Host.Step(15);
        Assert.Null(RegretBallFunction.Refusal(g.Game));
        // A refused Request must not raise the event, or its listeners would act on an undo that
        // never happens.
        Assert.Equal(0, undos());
    }

    [Fact]
    public void Leaving_the_stage_during_the_glide_ends_it_without_announcing_an_end()
    {
        using var g = Played(secondAlreadyPocketed: false);
        var ends = g.Count(GameEvent.RegretBallEnd);
        Assert.True(RegretBallFunction.Request());
        g.Runner.Host.Step(10);
        g.Game.ClearStage();
        // With the 10 steps before, this makes 1.5 s, beyond the glide's full second, so an end
        // announced late would still be counted.
        g.Runner.Host.Step(80);
        Assert.False(g.Game.GetComponent<RegretBallFunction>()!.IsRunning);
        Assert.Equal(0, ends());
    }
}
