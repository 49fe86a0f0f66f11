/*
 * Checks the physics world's sphere casts, ray casts and overlap tests against distances worked
 * out from the table's layout. Each test puts balls of radius 0.5 on its own TestTable and queries
 * them straight away; only the sleeping-ball test steps the world first.
 */
using System.Numerics;
using Baize.Engine.Physics;

namespace Baize.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void SphereCastFromARestingBallLooksPastTheBedAndItself()
    {
        using var t = new TestTable();
        var cue = t.Ball("Cue", -5, 0);
        var obj = t.Ball("Object", 0, 0.3f);
        // The cast sphere starts exactly on the cue ball and touching the bed, so hitting the
        // object ball proves that both starting contacts were passed over.
        Assert.True(t.World.SphereCast(cue.Position, 0.5f, Vector3.UnitX, out var hit, 100f));
        Assert.Same(obj.GetComponent<SphereCollider>(), hit.Collider);
        // Two balls touch when their centres are 1 apart. With 0.3 of that sideways, sqrt(1 -
        // 0.09) = 0.954 is left along x, so the cast travels 5 - 0.954 = 4.046.
        float expected = 5 - MathF.Sqrt(1 - 0.3f * 0.3f);
        Assert.Equal(expected, hit.Distance, 3);
        // The normal points back at the caster: hit point + normal × r is the caster's centre at contact.
        var centre = cue.Position + Vector3.UnitX * hit.Distance;
        Assert.True(Vector3.Distance(hit.Point + hit.Normal * 0.5f, centre) < 1e-3f);
        Assert.True(Vector3.Distance(hit.Normal, Vector3.Normalize(centre - obj.Position)) < 1e-4f);

        // Asked to, the cast reports what it starts in contact with, at distance 0.
        Assert.True(t.World.SphereCast(cue.Position, 0.5f, Vector3.UnitX, out var start, 100f, includeStartContacts: true));
        Assert.Equal(0f, start.Distance);
    }

    [Fact]
    public void SphereCastMissesAndMeetsCushionsAndHonoursTheMask()
    {
        using var t = new TestTable();
        var cue = t.Ball("Cue", 0, 0);
        var obj = t.Ball("Object", 5, 0);
        obj.GameObject.Layer = 9;
        // The centres are 5 apart and contact comes after 4, so a range of 3.9 stops just short.
        Assert.False(t.World.SphereCast(cue.Position, 0.5f, Vector3.UnitX, out _, 3.9f));
        Assert.True(t.World.SphereCast(cue.Position, 0.5f, Vector3.UnitX, out var hit, 100f, ~(1 << 9)));
        Assert.Equal("Right", hit.GameObject!.Name);
        // With layer 9 masked out the cast goes through the object ball to the cushion face at 15,
        // less the radius.
        Assert.Equal(14.5f, hit.Distance, 3);
        Assert.True(Vector3.Distance(hit.Normal, -Vector3.UnitX) < 1e-3f);
    }

    [Fact]
    public void RaycastOverlapAndCheckSphere()
    {
        using var t = new TestTable();
        var a = t.Ball("A", 2, 0);
        var b = t.Ball("B", 3, 0);
        b.GameObject.Layer = 9;
        Assert.True(t.World.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit, 50f));
        Assert.Same(a.GameObject, hit.GameObject);
        Assert.Equal(6.5f, hit.Distance, 3);
        Assert.True(Vector3.Distance(hit.Normal, -Vector3.UnitX) < 1e-3f);

        var found = new List<Collider>();
        // A and B touch at x = 2.5, so a small probe there reaches both.
        Assert.Equal(2, t.World.OverlapSphere(new Vector3(2.5f, 0, 0), 0.1f, found));
        Assert.Equal(1, t.World.OverlapSphere(new Vector3(2.5f, 0, 0), 0.1f, found, 1 << 9));
        Assert.Same(b.GameObject, found[0].GameObject);
        Assert.False(t.World.CheckSphere(new Vector3(0, 0, 3), 0.5f, 1 << 9));
        // The centres are 1.05 apart and the radii add up to 1.1, a narrow overlap.
        Assert.True(t.World.CheckSphere(new Vector3(3, 0, 1.05f), 0.6f, 1 << 9));
    }

    [Fact]
    public void QueriesSeeSleepingBalls()
    {
        using var t = new TestTable();
        var ball = t.Ball("Sleeper", 4, 2);
        ball.Sleep();
        t.Run(1f);
        Assert.True(ball.IsSleeping);
        Assert.True(t.World.CheckSphere(new Vector3(4, 0, 3.05f), 0.6f));
        Assert.True(t.World.SphereCast(new Vector3(0, 0, 2), 0.5f, Vector3.UnitX, out var hit, 10f));
        Assert.Same(ball.GameObject, hit.GameObject);
        // The ray ends at z = 5, short of the cushion at 7.5, so only the ball can stop it.
        Assert.True(t.World.Raycast(new Vector3(4, 0, -5), Vector3.UnitZ, out hit, 10f));
        Assert.Same(ball.GameObject, hit.GameObject);
    }
}
