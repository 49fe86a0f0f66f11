/*
 * Checks the cue from aim to strike: the impulse and its point, the spin that results, the cue's
 * pose and pull-back, and the two ways of turning the aim, by roller and by tapping a ball. The
 * pure calculations are called directly on CueCtl. The rest run in a ShotScene, where a stage is
 * loaded first if balls are needed, the aim is set with SetPowDire, and the host is stepped when
 * physics or a turn needs time to act.
 */
using Baize.Game.Flow.UI;
using Baize.Game.Core.Audio;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Game.Aim;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Shot;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Shot;

public sealed class CueTests
{
    [Theory]
    [InlineData(37.9f, 18.5f)]
    [InlineData(100f, 50f)]
    [InlineData(0.9f, 0f)]
    [InlineData(50f, 25f)]
    public void The_impulse_is_the_whole_percent_of_fifty_along_the_aim(float slider, float impulse)
    {
        // The slider is cut down to a whole percent before scaling: 37.9 becomes 37, and 37 × 0.5
        // = 18.5, while 0.9 becomes 0 and gives no impulse.
        var j = CueCtl.StrikeImpulse(Vector3.UnitZ, slider);
        Assert.Equal(impulse, j.Z, 4);
        Assert.Equal(0f, j.X);
    }

    [Fact]
    public void A_low_right_hit_acts_right_of_and_below_the_centre_and_gives_back_and_side_spin()
    {
        var centre = new Vector3(2f, 0f, 1f);
        // With the aim along +z, right is +x, so the hit point's 0.3 is added to x (2 to 2.3) and
        // its -0.2 to y.
        Assert.Equal(new Vector3(2.3f, -0.2f, 1f), CueCtl.StrikePoint(centre, Vector3.UnitZ, new Vector2(0.3f, -0.2f)));

        // The second ball stands at z = 5, off the line of the shot, so that nothing but the
        // strike shapes the cue ball's motion.
        using var s = new ShotScene(false, ShotScene.Stage(1, (0, -8f, 0f), (3, 8f, 5f)));
        s.Load(1);
        s.Cue.SetPowDire(Vector3.UnitX, true);
        s.Cue.SetPoint(0.3f, -0.2f);
        var rgd = s.Game.MainBallCtl!.rgd;
        s.Cue.Power(rgd, 50f, false);
        s.Host.Step(1);
        Assert.True(rgd.Velocity.X > 5f);
        // Back spin turns the ball about -z when it runs along +x (its bottom runs forward); side spin about y.
        Assert.True(rgd.AngularVelocity.Z > 0.5f, $"spin {rgd.AngularVelocity}");
        // Only the size of the side spin is checked, not its direction.
        Assert.True(MathF.Abs(rgd.AngularVelocity.Y) > 0.5f, $"spin {rgd.AngularVelocity}");
    }

    [Fact]
    public void The_strike_records_the_marker_zeroes_the_balls_and_needs_no_active_state_to_be_silent()
    {
        using var s = new ShotScene(false, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        s.Load(1);
        s.Cue.SetPowDire(Vector3.UnitX, true);
        var other = s.BallOf(3).rgd;
        // The ball is set moving beforehand, so that finding it at rest proves the strike stopped
        // it. No step runs between the strike and the checks.
        other.Velocity = new Vector3(1f, 0f, 0f);
        s.Cue.Power(s.Game.MainBallCtl!.rgd, 30f, false);
        Assert.Equal(s.Game.aimLineCtl!.aimSphere!.Transform.Position, s.Game.aimPos);
        Assert.Equal(Vector3.Zero, other.Velocity);
        // The samples fit eight equal bands: 0.12 lies below 1/8 and gives 1, 0.125 opens the
        // second band, and full strength stays at 8 instead of running on to 9.
        Assert.Equal(SE(1), CueCtl.HitSound(0.12f));
        Assert.Equal(SE(2), CueCtl.HitSound(0.125f));
        Assert.Equal(SE(8), CueCtl.HitSound(1f));
    }

    private static Baize.Game.Core.Audio.SE SE(int n) => Enum.Parse<Baize.Game.Core.Audio.SE>($"hit_0{n}");

    [Fact]
    public void Small_hit_point_components_become_zero()
    {
        using var s = new ShotScene(false, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        // Each component is judged alone and by its size: 0.04 is dropped while -0.06 stays, so
        // the limit lies between them.
        s.Cue.SetPoint(0.04f, -0.06f);
        Assert.Equal(new Vector2(0f, -0.06f), s.Cue.HitPoint);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 180f)]
    [InlineData(1f, 0f, 0f, 270f)]
    [InlineData(-1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, -1f, 0f)]
    public void The_cue_lies_behind_the_ball_along_the_aim(float x, float y, float z, float yaw)
    {
        var q = CueCtl.PoseRotation(new Vector3(x, y, z));
        var flat = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0f, yaw, 0f));
        // The cue's +z (where its model lies) points back from the ball, raised.
        var back = Vector3.Transform(Vector3.UnitZ, q);
        // The cue is raised by 10 degrees, so the dot product is about -cos 10° = -0.985 and not
        // -1.
        Assert.True(Vector3.Dot(back, new Vector3(x, 0f, z)) < -0.9f);
        Assert.True(Vector3.Dot(Vector3.Normalize(back with { Y = 0f }), flat) > 0.9999f);
        Assert.Equal(MathF.Sin(10f * Mathf.Deg2Rad), back.Y, 3);
    }

    [Theory]
    // The aimed ball 7 away: 0.1 / (7 / 3.5) = 0.05 degrees a report.
    [InlineData(8f, 0f, 0.05f)]
    // Only a cushion within 2.8: 4 / 0.8 = 5 degrees a report.
    [InlineData(null, 5f, 5f)]
    public void The_roller_turns_a_fixed_step_per_report(float? ballAt, float cushionGap, float degrees)
    {
        using var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, ballAt.HasValue ? -8f + ballAt.Value : 0f, ballAt.HasValue ? 0f : 5f)));
        s.Load(1);
        var dir = ballAt.HasValue ? Vector3.UnitX : -Vector3.UnitZ;
        if (!ballAt.HasValue)
        {
            // Put the cue ball near the bottom cushion so that the aim meets it within 2.8.
            Assert.True(Tools.SphereCast(s.Scene, new Vector3(-8f, 0f, 0f), -Vector3.UnitZ, out var hit, 100f));
            // The hit point plus 0.5 along the normal is the ball's centre when it touches the
            // cushion; the row's 5 × 0.4 then sets it 2 units back from there.
            float z = (hit.Point + hit.Normal * 0.5f).Z + cushionGap * 0.4f;
            s.Game.MainBallCtl!.SetPos(new Point3(-8f, 0f, z));
            s.Host.Step(1);
        }
        s.Cue.SetPowDire(dir, true);
        var roller = s.Ui!.GamePanel.rollerCtl;
        // The drag of 37 still turns the aim by one step: its size does not count, only its sign.
        roller.OnDrag(new Vector3(0f, 37f, 0f));
        Assert.Equal(degrees, ShotScene.SignedYaw(dir, s.Cue.PowDire), 3);
        roller.OnDrag(new Vector3(0f, 0f, 0f));
        Assert.Equal(degrees, ShotScene.SignedYaw(dir, s.Cue.PowDire), 3);
        // A negative y undoes the step, and the x part of the drag has no effect.
        roller.OnDrag(new Vector3(5f, -1f, 0f));
        Assert.Equal(0f, ShotScene.SignedYaw(dir, s.Cue.PowDire), 2);
    }

    [Fact]
    public void The_roller_stripe_wraps()
    {
        using var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        s.Load(1);
        var roller = s.Ui!.GamePanel.rollerCtl;
        // 590 + 4 = 594 is still within the stripe's range, but 594 + 2 = 596 is not, and the
        // position restarts at 0 without carrying a remainder.
        roller.lineRect!.AnchoredPosition = new Vector2(0f, 590f);
        roller.OnDrag(new Vector3(0f, 4f, 0f));
        Assert.Equal(594f, roller.lineRect.AnchoredPosition.Y);
        roller.OnDrag(new Vector3(0f, 2f, 0f));
        Assert.Equal(0f, roller.lineRect.AnchoredPosition.Y);
    }

    [Fact]
    public void A_tap_on_a_ball_turns_the_aim_to_it_and_a_tap_on_the_aimed_ball_only_sparkles()
    {
        using var s = new ShotScene(false, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f), (5, 0f, 4f)));
        s.Load(1);
        s.Cue.SetPowDire(Vector3.UnitX, true);
        var onAim = s.BallOf(3).GetComponent<TargetClick>()!;
        int effects = s.Scene.FindComponents<Baize.Engine.Rendering.ParticleEffect>().Count;
        onAim.OnPointerDown(null!);
        // Ball 3 already lies on the aim, so no turn may even begin; the higher effect count below
        // shows that the tap was noticed.
        Assert.Null(s.Cue.turnTween);
        Assert.Equal(Vector3.UnitX, s.Cue.PowDire);
        Assert.True(s.Scene.FindComponents<Baize.Engine.Rendering.ParticleEffect>().Count > effects);

        s.BallOf(5).GetComponent<TargetClick>()!.OnPointerDown(null!);
        // The turn is spread over several frames, so the aim is compared only after it has had
        // time to finish. From (-8, 0) to (0, 4) the direction is (8, 0, 4).
        s.Host.Step(15);
        var want = Vector3.Normalize(new Vector3(8f, 0f, 4f));
        Assert.True(Vector3.Distance(want, s.Cue.PowDire) < 1e-5f, $"{s.Cue.PowDire}");

        // Not while touches may not aim.
        s.Game.isClickTableSetPowerDire = false;
        // Ball 3 is no longer on the aim, so this tap would turn it back to +x if the flag were
        // ignored.
        onAim.OnPointerDown(null!);
        s.Host.Step(15);
        Assert.True(Vector3.Distance(want, s.Cue.PowDire) < 1e-5f);
    }

    [Fact]
    public void The_power_slot_pulls_the_cue_back()
    {
        using var s = new ShotScene(false, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        s.Load(1);
        EventMgr.Tigger(GameEvent.DragPowSlot, 44f);
        // The cue rests at z = 1, so a pull of 44 moves it back by 2; hiding it must undo the
        // pull.
        Assert.Equal(new Vector3(0f, 0f, 3f), s.Cue.cueTransform!.LocalPosition);
        s.Cue.Hide();
        Assert.Equal(new Vector3(0f, 0f, 1f), s.Cue.cueTransform.LocalPosition);
    }
}
