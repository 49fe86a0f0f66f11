/*
 * Plays real balls against the table's pockets and cushions in a headless physics scene and checks
 * where they end up and which pocketing events fire. A test builds a TableScene, records the
 * events it cares about, places balls, puts the controller in a game state, sets a velocity by
 * hand and steps the host before asserting. Recording has to come before the ball moves, since
 * only events raised after it are collected. Hole, Outward and Turn supply the geometry, so one
 * body serves every pocket or cushion in the theory data. During a shot a pocketed ball drops into
 * its tube and is announced, while outside one it leaves the table silently.
 */
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Game.Ball;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Scenes.Content;
using Baize.Game.Table;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Table;

public class PocketTests
{
    /// <summary>
    /// The enum value doubles as the index into PocketCenters, and the centre's second coordinate
    /// becomes world Z, with the height at the cloth's 0.
    /// </summary>
    private static Vector3 Hole(BagType t) { var c = TableModel.PocketCenters[(int)t]; return new Vector3(c.X, 0, c.Y); }

    private static Vector3 Outward(BagType t) { var o = TablePhysics.PocketOutward((int)t); return new Vector3(o.X, 0, o.Y); }

    /// <summary>
    /// Rotates about the vertical axis and keeps the length. A positive angle swings +Z toward +X,
    /// so (0, 0, 1) turned by 90 gives (1, 0, 0).
    /// </summary>
    private static Vector3 Turn(Vector3 v, float degrees) => Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));

    // Straight down each pocket's axis, and from either side of it (steeper for the middle pockets,
    // whose mouth faces the table square on), fast and slow.
    public static TheoryData<BagType, float, float> Shots()
    {
        var d = new TheoryData<BagType, float, float>();
        foreach (var t in Enum.GetValues<BagType>())
        {
            bool corner = TableModel.IsCorner((int)t);
            // Gives six shots a pocket: three angles at speed 8, then the straight line again at
            // 5, 30 and 55.
            foreach (float angle in corner ? new[] { 0f, 25f, -25f } : new[] { 0f, 35f, -35f }) d.Add(t, angle, 8f);
            d.Add(t, 0f, 5f);
            d.Add(t, 0f, 30f);
            d.Add(t, 0f, 55f);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Shots))]
    public void ABallStruckAtAPocketDropsIntoItsTube(BagType type, float angle, float speed)
    {
        using var t = new TableScene();
        t.Record(GameEvent.TargetBallIntoBag);
        // Turning the outward axis and then backing off along the result keeps the line through
        // the pocket's centre at any angle.
        var dir = Turn(Outward(type), angle);
        // A slow ball would stop on its way from farther off.
        var start = Hole(type) - dir * (speed < 6f ? 2.5f : 5f);
        var ball = t.Ball(3, start.X, start.Z);
        t.StartShot();
        ball.rgd.Velocity = dir * speed;
        t.Run(4f);

        // A count with a message replaces Assert.Single here, so a failure tells where the ball
        // stopped and how fast it was going.
        Assert.True(t.Events.Count == 1, $"{t.Events.Count} pocketings; the ball stands at {ball.Transform.Position}, moving at {ball.rgd.Velocity}");
        var p = Assert.IsType<BallIntoBagParameter>(t.Events[0].arg);
        Assert.Same(ball, p.ballCtl);
        Assert.Same(t.Bag(type), p.bagCtl);
        // In a shot the ball keeps its record and only gets marked, unlike outside a shot, where
        // the record is gone.
        Assert.True(ball.Ball!.IntoBag, "the tube did not mark the ball pocketed");
        Assert.Equal(GameLayers.IntoBag, ball.GameObject.Layer);
        var pos = ball.Transform.Position;
        // The height is dropped and the offset from the pocket's centre is then tested per axis,
        // so the tube counts as a square of half-width TubeInner.
        var flat = new Vector3(pos.X, 0, pos.Z) - Hole(type);
        Assert.True(pos.Y < TablePhysics.TubeFloorY + 0.6f, $"the ball stands at {pos}, not on the tube's floor");
        Assert.True(MathF.Abs(flat.X) < TablePhysics.TubeInner && MathF.Abs(flat.Z) < TablePhysics.TubeInner, $"the ball left the tube: {pos}");
        Assert.True(ball.rgd.Velocity.Length() < 0.5f, $"the ball still moves at {ball.rgd.Velocity}");
    }

    [Fact]
    public void DuringAShotTheCueBallStartsItsSequenceBeforeThePocketAnnouncesIt()
    {
        using var t = new TableScene();
        bool colliderOffWhenAnnounced = false;
        // The collider has to be read inside the listener: by the time the run ends it could be
        // off whichever came first. A missing collider leaves the flag false and fails the test
        // too.
        EventMgr.Add(GameEvent.MainBallIntoBag, p =>
        {
            var ball = (BallCtlBase)p.ballCtl!;
            colliderOffWhenAnnounced = ball.GetComponent<SphereCollider>() is { Enabled: false };
        });
        t.Record(GameEvent.MainBallIntoBag);
        t.Record(GameEvent.TargetBallIntoBag);
        var cue = (MainBallCtl)t.Ball(0, 10f, -2.5f);
        t.StartShot();
        // As a strike leaves them: the aim point lies beyond the pocket, so the cue ball never snaps to it.
        cue.initPos = cue.Transform.Position;
        t.Game.aimPos = Hole(BagType.RightBottom) + new Vector3(5f, 0, -5f);
        cue.rgd.Velocity = Vector3.Normalize(Hole(BagType.RightBottom) - cue.Transform.Position) * 10f;
        // Until the tube marks it (the controller puts a pocketed cue ball back once the balls rest).
        Assert.True(t.Host.StepUntil(() => cue.Ball?.IntoBag == true, 180), $"the cue ball stands at {cue.Transform.Position}");

        // Both event types are recorded, so a single entry also proves that the cue ball was not
        // announced as an object ball as well.
        var e = Assert.Single(t.Events);
        Assert.Equal(GameEvent.MainBallIntoBag, e.type);
        var p = (BallIntoBagParameter)e.arg!;
        Assert.Same(cue, p.ballCtl);
        Assert.Same(t.Bag(BagType.RightBottom), p.bagCtl);
        Assert.True(colliderOffWhenAnnounced, "listeners should find the ball already in its pocketing sequence");
        Assert.True(cue.Transform.Position.Y < TableModel.BedY, "the cue ball should be below the cloth");
    }

    /// <summary>
    /// Forbids exactly one pocket. The test adds it to the game controller's own object, before the
    /// ball is struck.
    /// </summary>
    private sealed class ClosedPocket(BagType closed) : Component, IForbiddenBags
    {
        public bool IsForbidenBag(BagType bagType) => bagType == closed;
    }

    /// <summary>
    /// One corner pocket and one middle pocket, as their mouths differ in shape.
    /// </summary>
    [Theory]
    [InlineData(BagType.LeftTop)]
    [InlineData(BagType.Bottom)]
    public void AClosedPocketLetsTheBallBeAndItComesBack(BagType type)
    {
        using var t = new TableScene();
        t.Game.GameObject.AddComponent(new ClosedPocket(type));
        t.Record(GameEvent.TargetBallIntoBag);
        var dir = Outward(type);
        var start = Hole(type) - dir * 5f;
        var ball = t.Ball(5, start.X, start.Z);
        t.StartShot();
        ball.rgd.Velocity = dir * 8f;
        t.Run(3f);

        Assert.Empty(t.Events);
        Assert.False(ball.Ball!.IntoBag);
        Assert.Equal(GameLayers.Ball, ball.GameObject.Layer);
        Assert.True(ball.GetComponent<SphereCollider>()!.Enabled);
        // It bounced back out of the pocket, onto the cloth.
        var pos = ball.Transform.Position;
        // dir points out of the table, so a negative dot product puts the ball on the table side
        // of the pocket's centre: one unit short of it gives -1.
        Assert.True(Vector3.Dot(pos - Hole(type), dir) < 0f, $"the ball stayed in the closed pocket at {pos}");
        Assert.Equal(0f, pos.Y, 3);
    }

    [Theory]
    [InlineData(GameState.Operate)]
    [InlineData(GameState.NotStarted)]
    public void OutsideAShotABallPutIntoAPocketMouthLeavesTheTableWithNoEvent(GameState state)
    {
        using var t = new TableScene();
        t.Record(GameEvent.TargetBallIntoBag);
        t.Record(GameEvent.MainBallIntoBag);
        // The state is set directly and StartShot is not called, because that would make the state
        // Active.
        t.Game.GameState = state;
        var hole = Hole(BagType.Top);
        // The ball rests 0.9 short of the pocket's centre with no velocity, so its position alone
        // has to take it off the table. The cue ball is put in the bottom right corner in the same
        // way.
        var ball = t.Ball(7, hole.X, hole.Z - 0.9f);
        var cue = t.Ball(0, 14.5f, -7f);
        // Six frames are enough, as neither ball has to travel.
        t.Run(0.1f);

        Assert.Empty(t.Events);
        Assert.False(ball.GameObject.ActiveSelf);
        Assert.Null(ball.Ball);
        Assert.False(cue.GameObject.ActiveSelf);
    }

    [Fact]
    public void OtherBodiesCrossingAPocketAreIgnored()
    {
        using var t = new TableScene();
        t.Record(GameEvent.TargetBallIntoBag);
        t.StartShot();
        var hole = Hole(BagType.Bottom);
        // This body has the balls' layer, a collider and a rigidbody, but no ball controller.
        // Being on the layer must not be enough to count as a pocketed ball.
        var stray = t.Scene.CreateObject("Stray");
        stray.Layer = GameLayers.Ball;
        stray.Transform.Position = new Vector3(hole.X, 0, hole.Z + 3f);
        stray.AddComponent(new SphereCollider { Radius = 0.5f });
        // With its height frozen it cannot fall. At 6 units a second it covers the 3 units to the
        // pocket's centre in about half a second, well inside the run.
        var rb = stray.AddComponent(new Rigidbody { Constraints = RigidbodyConstraints.FreezePositionY });
        rb.Velocity = new Vector3(0, 0, -6f);
        t.Run(1.5f);

        Assert.Empty(t.Events);
        Assert.True(stray.ActiveSelf);
    }

    // Square on to the middle of each cushion piece, and at 40° to it; the hardest strike does not pass through.
    public static TheoryData<EdgeType, float, float> Cushions()
    {
        var d = new TheoryData<EdgeType, float, float>();
        foreach (var e in Enum.GetValues<EdgeType>()) { d.Add(e, 0f, 12f); d.Add(e, 40f, 12f); d.Add(e, 0f, 55f); }
        return d;
    }

    /// <summary>
    /// Returns the middle of the cushion's line and the direction out of the table there. The last
    /// arm serves RightBottom and would also catch any value without an arm of its own.
    /// </summary>
    private static (Vector3 point, Vector3 outward) CushionMiddle(EdgeType e) => e switch
    {
        EdgeType.LeftTop => (new(-7.5f, 0, 7.5f), Vector3.UnitZ),
        EdgeType.RightTop => (new(7.5f, 0, 7.5f), Vector3.UnitZ),
        EdgeType.Left => (new(-15f, 0, 0), -Vector3.UnitX),
        EdgeType.Right => (new(15f, 0, 0), Vector3.UnitX),
        EdgeType.LeftBottom => (new(-7.5f, 0, -7.5f), -Vector3.UnitZ),
        _ => (new(7.5f, 0, -7.5f), -Vector3.UnitZ),
    };

    [Theory]
    [MemberData(nameof(Cushions))]
    public void ABallComesBackOffEveryCushion(EdgeType type, float angle, float speed)
    {
        using var t = new TableScene();
        var (point, outward) = CushionMiddle(type);
        var dir = Turn(outward, angle);
        // Backing off along the turned direction makes the angled shot meet the same middle point.
        // At 40° the ball starts about 3.1 from the cushion line instead of 4.
        var start = point - dir * 4f;
        var ball = t.Ball(2, start.X, start.Z);
        t.StartShot();
        ball.rgd.Velocity = dir * speed;
        float before = 0f;
        bool back = false;
        // Reads the speed toward the cushion ahead of each step. While it is positive, before
        // keeps the latest value, so it ends as the speed just ahead of the bounce, without the
        // loss on the way there. The first reading at or below zero after that sets back and ends
        // the loop after one more step; the limit is 120 frames, or 2 seconds.
        for (int i = 0; i < 120 && !back; i++)
        {
            float vn = Vector3.Dot(ball.rgd.Velocity, outward);
            if (vn > 0) before = vn; else if (before > 0) back = true;
            t.Host.Step();
        }
        Assert.True(back, "the ball never came back");
        float after = -Vector3.Dot(ball.rgd.Velocity, outward);
        // Compares only the parts square to the cushion, so one range fits both angles. For
        // example, 11.5 going in and 8.6 coming out give about 0.75.
        Assert.InRange(after / before, 0.6f, 0.9f);
        var edge = Assert.Single(ball.CollisionEdgeList);
        Assert.Equal(type, edge.GetComponent<EdgeCtl>()!.edgeType);
        Assert.Equal("Edge", edge.Tag);
        // Another half second shows that the ball stays inside the cushion lines after the bounce.
        t.Run(0.5f);
        var pos = ball.Transform.Position;
        Assert.True(MathF.Abs(pos.X) < 15f && MathF.Abs(pos.Z) < 7.5f, $"the ball left the table: {pos}");
    }

    // The pockets' aim points work with the controller's automatic aim: it finds a cut into the pocket
    // that it aims for, and the struck object ball drops there.
    [Theory]
    [InlineData(BagType.LeftTop)]
    [InlineData(BagType.Top)]
    [InlineData(BagType.RightTop)]
    [InlineData(BagType.LeftBottom)]
    [InlineData(BagType.Bottom)]
    [InlineData(BagType.RightBottom)]
    public void TheAutomaticAimFindsEachPocketFromItsAimPoint(BagType type)
    {
        using var t = new TableScene();
        t.Record(GameEvent.TargetBallIntoBag);
        var o = Outward(type);
        // Perpendicular to the pocket's axis in the table plane. The object ball stands 4 from the
        // pocket and the cue ball 9 back and 2 aside, so the line between the balls is about 22°
        // off the axis (2 across, 5 along) and a straight shot would not do.
        var side = new Vector3(-o.Z, 0, o.X);
        var target = Hole(type) - o * 4f;
        var cueStart = Hole(type) - o * 9f + side * 2f;
        var ball = t.Ball(6, target.X, target.Z);
        var cue = (MainBallCtl)t.Ball(0, cueStart.X, cueStart.Z);
        var cueCtl = t.AddCueAndCamera();
        // The aim is found in the Operate state after one frame; StartShot then switches to
        // Active, so it has to come after the aim.
        t.Game.GameState = GameState.Operate;
        t.Host.Step();

        Assert.True(t.Game.AutoAimSelectBallBag(ball), "the automatic aim found no pocket");
        t.StartShot();
        cue.initPos = cue.Transform.Position;
        t.Game.aimPos = new Vector3(100, 0, 100);
        // The strike follows whatever direction the automatic aim left on the cue, so a poor aim
        // shows up as a missed pocket.
        cue.rgd.Velocity = cueCtl.PowDire * 16f;
        t.Run(4f);

        var e = Assert.Single(t.Events);
        Assert.Same(t.Bag(type), ((BallIntoBagParameter)e.arg!).bagCtl);
        Assert.Same(ball, ((BallIntoBagParameter)e.arg!).ballCtl);
    }
}
