using System.Numerics;
using Baize.Engine;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Shot;
using Baize.Game.Table;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Table;

public class TableBottomTests
{
    // (dx, dy) of each report, x_right, z_left, whether the aim is on a ball, the cast distance, the expected turns.
    [Theory]
    [InlineData(10f, 0f, false, false, true, 7f, 0.1f)]            // on a ball 7 away: 2 × 0.1 / 2
    [InlineData(10f, 0f, false, false, false, 2f, 5f)]             // on a cushion 2 away: 2 × 2 / 0.8
    [InlineData(-10f, 3f, false, true, false, 0f, 5f)]             // touch below the cue flips h; nothing met: k = 0.8
    [InlineData(3f, 10f, true, false, false, 3.5f, -4f)]           // vertical, touch right of the cue flips v
    [InlineData(0f, -10f, false, false, true, 14f, -0.05f)]
    public void OneReportTurnsByTheRulesRate(float dx, float dy, bool xRight, bool zLeft, bool hit, float distance, float expected)
    {
        var tb = new TableBottom { x_right = xRight, z_left = zLeft };
        Assert.Equal(expected, tb.TurnFor(dx, dy, hit, distance, 0.1f, 2f), 4);
    }

    [Fact]
    public void AHorizontalDragThatTurnsVerticalKeepsItsLockAndUsesTheLargerPart()
    {
        var tb = new TableBottom();
        Assert.Equal(5f, tb.TurnFor(10f, 2f, false, 0f, 0.1f, 2f), 4);
        Assert.Equal(TableBottom.Dire.Horizontal, tb.dire);
        Assert.Equal(2.5f, tb.TurnFor(1f, 5f, false, 0f, 0.1f, 2f), 4); // v is the larger part now
        Assert.Equal(TableBottom.Dire.Horizontal, tb.dire);
    }

    [Fact]
    public void AVerticalDragUsesOnlyVUntilRelease()
    {
        var tb = new TableBottom();
        Assert.Equal(5f, tb.TurnFor(0f, 10f, false, 0f, 0.1f, 2f), 4);
        Assert.Equal(TableBottom.Dire.Vertical, tb.dire);
        Assert.Equal(0f, tb.TurnFor(10f, 0f, false, 0f, 0.1f, 2f), 4);
    }

    // The cue at a cue ball at (-7.5, 0, 0) aiming along +X, seen by the top camera.
    private sealed class AimScene : IDisposable
    {
        public readonly TableScene T = new();
        public readonly CueCtl Cue;

        public AimScene()
        {
            T.Ball(0, -7.5f, 0f);
            Cue = T.AddCueAndCamera();
            Cue.SetPowDire(Vector3.UnitX, false);
            T.Game.GameState = GameState.Operate;
            T.Host.Step();
        }

        public static Vector2 Screen(float x, float z) => TableScene.Screen(x, z);

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void ATapOnTheClothAimsAtThePointOverAFewFrames()
    {
        using var s = new AimScene();
        var p = AimScene.Screen(0f, 5f);
        s.T.Host.Click(p.X, p.Y);
        s.T.Run(0.4f);
        var want = Vector3.Normalize(new Vector3(7.5f, 0, 5f));
        Assert.True(Mathf.Angle(s.Cue.PowDire, want) < 0.5f, $"aim {s.Cue.PowDire}, wanted {want}");
    }

    [Fact]
    public void ATapDoesNothingWhenTheControllerForbidsIt()
    {
        using var s = new AimScene();
        s.T.Game.isClickTableSetPowerDire = false;
        var p = AimScene.Screen(0f, 5f);
        s.T.Host.Click(p.X, p.Y);
        s.T.Run(0.4f);
        Assert.Equal(Vector3.UnitX, s.Cue.PowDire);
    }

    [Fact]
    public void ADragTurnsTheAimAndIsNoTap()
    {
        using var s = new AimScene();
        var from = AimScene.Screen(0f, 3f);
        s.T.Host.Drag(from.X, from.Y, from.X + 100f, from.Y, steps: 10);
        s.T.Run(0.4f);
        // Ten reports of 10 px with the aim on the right cushion 22 away: 10 × 2 × 2 / (22 / 3.5) ≈ 6.4°.
        float turned = Mathf.Angle(s.Cue.PowDire, Vector3.UnitX);
        Assert.InRange(turned, 5.5f, 7.5f);
        Assert.True(MathF.Abs(s.Cue.PowDire.Y) < 1e-5f);
        var bed = s.T.Table!.Transform.Find("TableBottom")!.GameObject.GetComponent<TableBottom>()!;
        Assert.Equal(TableBottom.Dire.None, bed.dire);
        Assert.True(bed.isDrag);
    }

    [Fact]
    public void DraggingOutsideTheAimingStateDoesNothing()
    {
        using var s = new AimScene();
        s.T.Game.GameState = GameState.Active;
        var from = AimScene.Screen(0f, 3f);
        s.T.Host.Drag(from.X, from.Y, from.X + 100f, from.Y, steps: 10);
        Assert.Equal(Vector3.UnitX, s.Cue.PowDire);
    }
}
