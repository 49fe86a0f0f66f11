using Baize.Game.Player;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Game.Aim;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.Aim;

public sealed class AimLineTests
{
    // The cue ball on the left, an object ball at the centre: the aim that sends the object ball along
    // `cut` degrees from +x (its ghost ball one diameter behind it).
    private static Vector3 AimFor(Vector3 cue, Vector3 target, float cutDeg, out Vector3 leave)
    {
        float r = cutDeg * Mathf.Deg2Rad;
        leave = new Vector3(MathF.Cos(r), 0f, MathF.Sin(r));
        var ghost = target - leave;
        return Vector3.Normalize(ghost - cue);
    }

    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(15f, 60f)]
    [InlineData(30f, 40f)]
    [InlineData(45f, 80f)]
    [InlineData(-35f, 25f)]
    [InlineData(55f, 100f)]
    public void Struck_as_drawn_the_cue_ball_meets_the_marker_and_the_object_ball_leaves_along_its_line(float cut, float power)
    {
        using var s = new ShotScene(false, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        s.Load(1);
        var aim = AimFor(new Vector3(-8f, 0f, 0f), Vector3.Zero, cut, out var leave);
        s.Cue.SetPowDire(aim, true);
        var marker = s.Game.aimLineCtl!.aimSphere!.Transform.Position;
        var drawn = s.Game.targetBallLineCtl!.GetDire();
        Assert.True(ShotScene.AngleDeg(drawn, leave) < 0.05f, $"drawn {drawn} vs geometry {leave}");

        var target = s.BallOf(3);
        Vector3? leftAlong = null, cueAtContact = null;
        Action first = () => { leftAlong = target.rgd.Velocity; cueAtContact = s.Game.aimPos; };
        EventMgr.Add(GameEvent.MainBallHitFirstBall, first);
        s.Cue.Power(s.Game.MainBallCtl!.rgd, power, false);
        EventMgr.Tigger(GameEvent.Power);
        s.RunShot();
        EventMgr.Remove(GameEvent.MainBallHitFirstBall, first);

        Assert.True(Vector3.Distance(s.Game.aimPos, marker) < 1e-4f, $"snap point {s.Game.aimPos} vs marker {marker}");
        Assert.NotNull(leftAlong);
        Assert.True(ShotScene.AngleDeg(leftAlong!.Value, drawn) < 1f, $"left along {leftAlong} ({ShotScene.AngleDeg(leftAlong.Value, drawn):F2}° off the drawn line)");
    }

    [Fact]
    public void A_cushion_first_draws_only_the_aim_line_and_hides_the_glance_line()
    {
        using var s = new ShotScene(false, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 1.2f)));
        s.Load(1);
        s.Cue.SetPowDire(Vector3.Normalize(new Vector3(1f, 0f, 0.2f)), true);
        Assert.Equal(2, s.Game.targetBallLineCtl!.line.PositionCount);
        s.Cue.SetPowDire(-Vector3.UnitZ, true);
        Assert.True(s.Game.aimLineCtl!.GameObject.ActiveSelf);
        Assert.Equal(0, s.Game.targetBallLineCtl.line.PositionCount);
        Assert.False(s.Game.targetBallLineCtl.GameObject.ActiveSelf);
        var glance = s.Scene.FindComponent<MainBallLineCtl>()!;
        Assert.False(glance.lineRenderer.Enabled);
        // The aim line ends half a ball short of the marker, which stands where the cue ball meets the cushion.
        var m = s.Game.aimLineCtl.aimSphere!.Transform.Position;
        Assert.Equal(-8f, m.X, 3);
        Assert.True(m.Z < -6.5f && m.Z > -7.6f, $"marker {m}");
        Assert.Equal(Vector3.Distance(new Vector3(-8f, 0f, 0f), m) - 0.5f, s.Game.aimLineCtl.line.Length, 3);
    }

    [Fact]
    public void The_object_ball_line_is_one_more_than_its_free_run_capped_by_the_configured_or_given_length()
    {
        // An object ball whose centre runs 2 units along a 45° line before it meets the right cushion, struck full.
        using var s = new ShotScene(false, ShotScene.Stage(1, (0, -10f, 3f), (3, -5f, 3f)));
        s.Load(1);
        float xc = CentreAtCushion(s, Vector3.Zero, Vector3.UnitX);
        var d = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        var o = new Vector3(xc, 0f, 0f) - d * 2f;
        s.BallOf(3).SetPos(new Point3(o.X, 0f, o.Z));
        s.BallOf(0).SetPos(new Point3(o.X - d.X * 5f, 0f, o.Z - d.Z * 5f));
        s.Host.Step(1);
        s.Cue.SetPowDire(d, true);
        var line = s.Game.targetBallLineCtl!;
        // L = 2 + 1 = 3, drawn to 3 - 0.5 = 2.5 from the centre.
        Assert.Equal(2.5f, line.line.Length, 2);
        Assert.True(Vector3.Distance(o, line.line.GetPosition(0)) < 1e-3f);
        // The continuation off the cushion keeps the whole line within the configured length: 3.5 - 2.
        float cap = AimMath.TargetBallLineLength;
        Assert.Equal(3.5f, cap, 3);
        var end = line.reflexLine!.GetPosition(1);
        Assert.Equal(MathF.Max(cap - 2f, 0f), Vector3.Distance(end, new Vector3(xc, 0f, 0f)), 2);
        Assert.True(end.X < xc && end.Z > 0f, $"the continuation runs back off the cushion: {end}");

        // A free run longer than the cap: capped at 3.5, or at the length ChangeLine gives.
        s.BallOf(3).SetPos(new Point3(-4f, 0f, 3f));
        s.BallOf(0).SetPos(new Point3(-10f, 0f, 3f));
        s.Host.Step(1);
        s.Cue.SetPowDire(Vector3.UnitX, true);
        Assert.Equal(3.5f - 0.5f, line.line.Length, 2);
        EventMgr.Tigger(GameEvent.ChangeLine, 5.7f);
        Assert.Equal(5.7f - 0.5f, line.line.Length, 2);
    }

    private static float CentreAtCushion(ShotScene s, Vector3 from, Vector3 dir)
    {
        Assert.True(Tools.SphereCast(s.Scene, from, dir, out var hit, 100f));
        Assert.Equal("Edge", hit.Collider?.Tag);
        return (hit.Point + hit.Normal * 0.5f).X;
    }

    [Theory]
    [InlineData(999, true)]
    [InlineData(998, false)]
    public void On_the_special_stages_a_ball_headed_into_a_pocket_draws_green(int stageId, bool green)
    {
        // The object ball on the diagonal to the top-right corner pocket, the cue ball behind it on the same line.
        var corner = Vector3.Normalize(new Vector3(15f, 0f, 7.5f));
        var o = corner * 6f;
        var c = o - corner * 5f;
        using var s = new ShotScene(false, ShotScene.Stage(stageId, (0, c.X, c.Z), (3, o.X, o.Z)));
        s.Load(stageId);
        s.Cue.SetPowDire(corner, true);
        var tint = s.Cue.material_targetLine!.GetColor(Baize.Engine.Rendering.Material.TintColorProperty);
        var expected = green ? new Color(0f, 1f, 0f, 1f) : LocalData_Ball.GetBallColor(3);
        Assert.Equal(expected, tint);
        // Headed clean into the pocket, the line still shows, at its full length.
        Assert.Equal(AimMath.TargetBallLineLength - 0.5f, s.Game.targetBallLineCtl!.line.Length, 2);
    }

    [Fact]
    public void A_full_hit_gives_a_glance_line_of_no_length_and_a_cut_glances_to_the_other_side()
    {
        using var s = new ShotScene(false, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        s.Load(1);
        var glance = s.Scene.FindComponent<MainBallLineCtl>()!;
        s.Cue.SetPowDire(Vector3.UnitX, true);
        Assert.True(glance.lineRenderer.Enabled);
        Assert.Equal(0f, glance.lineRenderer.Length, 4);

        // The object ball leaves to the left (+z): the cue ball glances right (−z), at right angles.
        var aim = AimFor(new Vector3(-8f, 0f, 0f), Vector3.Zero, 30f, out var leave);
        s.Cue.SetPowDire(aim, true);
        var a = glance.lineRenderer.GetPosition(0);
        var b = glance.lineRenderer.GetPosition(1);
        Assert.Equal(1f, Vector3.Distance(a, b), 3);
        Assert.True(b.Z < a.Z);
        Assert.Equal(90f, ShotScene.AngleDeg(b - a, leave), 1);
    }

    [Theory]
    [InlineData(360f, 0)]
    [InlineData(30f, -1)]
    [InlineData(269.9f, -1)]
    [InlineData(270f, 1)]
    [InlineData(330f, 1)]
    public void Glance_side_by_the_angle_between_the_lines(float angle, int side) => Assert.Equal(side, MainBallLineCtl.GlanceSide(angle));

    [Theory]
    [InlineData(15.1f, false)]
    [InlineData(15f, true)]
    [InlineData(0f, true)]
    public void The_marker_hides_off_the_table(float x, bool shown)
    {
        using var s = new ShotScene(false, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        var marker = s.Game.aimLineCtl!.aimSphere!;
        var sphere = marker.GetComponent<AimSphere>()!;
        marker.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        sphere.Refresh();
        Assert.Equal(shown, sphere.mr!.Enabled);
        Assert.Equal(shown, sphere.child!.ActiveSelf);
    }
}
